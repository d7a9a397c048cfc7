using Engine;
using Widgets;

namespace Client;

/// <summary>
/// A queue of errors and exceptions shown one at a time in a modal log window (Close, Clear, Clipboard). It does not
/// listen to the engine log: only what is handed to <see cref="LogHandler"/> is queued.
/// </summary>
public class LogManager : Component
{
    public readonly record struct LogInfo(string condition, string stackTrace, LogLevel type);

    public readonly Queue<LogInfo> queueInfos = new();
    public bool isHanding;
    public string path = "UI/ErrorLogWindow";
    public string? curStr;
    /// <summary>The window showing the current entry.</summary>
    public LogWindow? window;

    /// <summary>Queues errors and exceptions (other types are ignored) and shows the next when no window is open.</summary>
    public void LogHandler(string condition, string stackTrace, LogLevel type)
    {
        if (type is not (LogLevel.Error or LogLevel.Exception)) return;
        queueInfos.Enqueue(new LogInfo(condition ?? "", stackTrace ?? "", type));
        ShowLog();
    }

    public void ShowLog()
    {
        if (!isHanding) ShowNextLog();
    }

    public void ShowNextLog()
    {
        curStr = null;
        if (queueInfos.Count == 0) return;
        isHanding = true;
        var info = queueInfos.Dequeue();
        // the window draws itself over the interface: no template to load
        var go = new GameObject("ErrorLogWindow");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<UIMatchUtil_EngineGUI>();
        window = go.AddComponent<LogWindow>();
        UICamera.ignoreAllEvents = true;
        window.SetText(info.type + "\n\n" + info.condition + "\n\n" + info.stackTrace);
    }

    public void Clear()
    {
        queueInfos.Clear();
        isHanding = false;
    }
}

/// <summary>
/// The modal window of one log entry, drawn over the interface in every frame: a dimmed screen, the entry's text
/// (clipped to the panel) and the Close, Clear and Clipboard buttons, which answer a press and release on them.
/// </summary>
public class LogWindow : Component
{
    public const float TextSize = 18, LineHeight = 22, ButtonWidth = 160, ButtonHeight = 48;
    public string text = "";
    readonly DevGui gui = new();

    public void SetText(string value) => text = value ?? "";

    static LogManager? Manager => GameVars.getCommonObj().GetComponent<LogManager>();

    /// <summary>The panel in screen pixels (x, y, width, height): centred, 80 % of the screen.</summary>
    public static System.Numerics.Vector4 PanelRect()
    {
        var (w, h) = ScreenSize();
        return new(w * 0.1f, h * 0.1f, w * 0.8f, h * 0.8f);
    }

    /// <summary>The centre of a button (0 Close, 1 Clear, 2 Clipboard) in screen pixels.</summary>
    public static System.Numerics.Vector2 ButtonCentre(int index)
    {
        var (x, y) = ButtonAt(index);
        return new(x + ButtonWidth / 2, y + ButtonHeight / 2);
    }

    static (float x, float y) ButtonAt(int index)
    {
        var r = PanelRect();
        float gap = 20, total = 3 * ButtonWidth + 2 * gap;
        return (r.X + (r.Z - total) / 2 + index * (ButtonWidth + gap), r.Y + r.W - ButtonHeight - 16);
    }

    static (int w, int h) ScreenSize() =>
        (PointerInput.screenWidth > 0 ? PointerInput.screenWidth : 1280, PointerInput.screenHeight > 0 ? PointerInput.screenHeight : 720);

    protected override void Draw(DrawList list)
    {
        var (sw, sh) = ScreenSize();
        var r = PanelRect();
        gui.Begin(list);
        list.AddRect(0, 0, sw, sh, new Color32(0, 0, 0, 140));
        list.AddRect(r.X, r.Y, r.Z, r.W, new Color32(30, 30, 36, 240));
        var clip = new System.Numerics.Vector4(r.X + 12, r.Y + 12, r.Z - 24, r.W - ButtonHeight - 44);
        float y = clip.Y;
        foreach (var line in text.Split('\n'))
        {
            if (y + LineHeight > clip.Y + clip.W) break;
            list.AddText(line, clip.X, y, TextSize, new Color32(255, 120, 110), BuiltinResources.Font, clip);
            y += LineHeight;
        }
        string[] names = { "Close", "Clear", "Clipboard" };
        int clicked = -1;
        for (int i = 0; i < names.Length; i++)
        {
            var (bx, by) = ButtonAt(i);
            if (gui.Button(bx, by, ButtonWidth, ButtonHeight, names[i])) clicked = i;
        }
        if (clicked == 0) OnClickClose();
        else if (clicked == 1) OnClickClear();
        else if (clicked == 2) OnClickClipboard();
    }

    void CloseWindow()
    {
        Destroy(GameObject);
        UICamera.ignoreAllEvents = false;
    }

    public void OnClickClose()
    {
        CloseWindow();
        if (Manager is not { } m) return;
        m.isHanding = false;
        m.window = null;
        m.ShowNextLog();
    }

    public void OnClickClear()
    {
        CloseWindow();
        if (Manager is not { } m) return;
        m.window = null;
        m.Clear();
    }

    public void OnClickClipboard() => Clipboard.SetText(text);
}

/// <summary>Fits a log window's canvas to the screen: match height on screens at least as wide as the reference aspect, else width.</summary>
public class UIMatchUtil_EngineGUI : Component
{
    public float referenceWidth = 1280, referenceHeight = 720;
    /// <summary>0 matches width, 1 matches height.</summary>
    public float matchWidthOrHeight;

    protected override void Awake() => Apply();

    public void Apply()
    {
        int w = PointerInput.screenWidth > 0 ? PointerInput.screenWidth : 1280, h = PointerInput.screenHeight > 0 ? PointerInput.screenHeight : 720;
        matchWidthOrHeight = Match(w, h, referenceWidth, referenceHeight);
    }

    public static float Match(float screenWidth, float screenHeight, float referenceWidth, float referenceHeight) =>
        screenWidth / screenHeight >= referenceWidth / referenceHeight ? 1f : 0f;
}
