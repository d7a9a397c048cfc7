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
        // the built-in resources hold no window template here: the window is its own object
        var go = new GameObject("ErrorLogWindow");
        EngineObject.DontDestroyOnLoad(go);
        window = go.GetComponent<LogWindow>() ?? go.AddComponent<LogWindow>();
        UICamera.ignoreAllEvents = true;
        window.SetText(info.type + "\n\n" + info.condition + "\n\n" + info.stackTrace);
    }

    public void Clear()
    {
        queueInfos.Clear();
        isHanding = false;
    }
}

/// <summary>The modal window of one log entry; the template binds its three buttons to the click handlers.</summary>
public class LogWindow : Component
{
    public string text = "";

    public void SetText(string value) => text = value ?? "";

    static LogManager? Manager => GameVars.getCommonObj().GetComponent<LogManager>();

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
        m.ShowNextLog();
    }

    public void OnClickClear()
    {
        CloseWindow();
        Manager?.Clear();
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
