using System.Globalization;
using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The console's window, laid out and drawn anew every frame (no retained widgets): a control reports a click when
/// the pointer was pressed and released on it. The small form is the frame-rate button in the top-left corner.
/// </summary>
public partial class ConsoleDebuger
{
    static readonly string[] TabNames = { "Console", "Memory", "System", "Screen", "Quality", "Environment" };
    const float TextSize = 18;

    Vector4 _windowRect;
    Vector2 pressAt;
    bool wasDown, pressed;
    Vector2 releaseAt;
    DrawList? gui;
    Vector4 clip;

    static (int w, int h) ScreenSize() =>
        (PointerInput.screenWidth > 0 ? PointerInput.screenWidth : 1280, PointerInput.screenHeight > 0 ? PointerInput.screenHeight : 720);

    protected override void Draw(DrawList list)
    {
        if (!AllowDebugging) return;
        ReadPointer();
        var (sw, sh) = ScreenSize();
        int w = Math.Max(sw / 7, sh / 7);
        if (!_expansion) _windowRect = new Vector4(0, 0, w, w - w / 4);
        gui = list;
        clip = _windowRect;
        list.AddRect(_windowRect.X, _windowRect.Y, _windowRect.Z, _windowRect.W, new Color32(0, 0, 0, 200));
        Label(_windowRect.X + 4, _windowRect.Y + 2, "DEBUGGER", White);
        float x = _windowRect.X + 4, y = _windowRect.Y + 22;
        if (!_expansion)
        {
            if (Button(x, y, w - 8, w - w / 4 - 26, "FPS:" + _fps, _fpsColor)) { _expansion = true; _windowRect = new Vector4(0, 0, sw, sh - sh / 5); }
            gui = null;
            return;
        }
        float tabW = (_windowRect.Z - 8) / 7f;
        if (Button(x, y, tabW - 4, m_TabHeight, "FPS:" + _fps, _fpsColor)) { _expansion = false; _windowRect = new Vector4(0, 0, w, w - w / 4); }
        for (int i = 0; i < TabNames.Length; i++)
            if (Button(x + tabW * (i + 1), y, tabW - 4, m_TabHeight, TabNames[i], (int)_debugType == i ? Green : White)) _debugType = (DebugType)i;
        y += m_TabHeight + 6;
        switch (_debugType)
        {
            case DebugType.Console: ConsoleTab(x, y, sw); break;
            default: Lines(x, y, TabLines(_debugType, out var actions), actions); break;
        }
        gui = null;
    }

    void ConsoleTab(float x, float y, int sw)
    {
        if (Button(x, y, 100, m_TabHeight, "Clear", White)) ClearLogs();
        float tx = x + 110;
        _showInfoLog = Toggle(ref tx, y, "Info [" + _infoLogCount + "]", _showInfoLog);
        _showWarningLog = Toggle(ref tx, y, "Warning [" + _warningLogCount + "]", _showWarningLog);
        _showErrorLog = Toggle(ref tx, y, "Error [" + _errorLogCount + "]", _showErrorLog);
        _showFatalLog = Toggle(ref tx, y, "Fatal [" + _fatalLogCount + "]", _showFatalLog);
        y += m_TabHeight + 6;
        gui!.AddRect(x, y, sw - 30, _windowRect.Y + _windowRect.W - y - 4, new Color32(40, 40, 40, 220));
        // the newest rows that fit, oldest first
        int rows = (int)((_windowRect.Y + _windowRect.W - y - 8) / 32);
        var shown = new List<int>();
        for (int i = 0; i < _logInformations.Count; i++) if (Passes(_logInformations[i].type)) shown.Add(i);
        foreach (int i in shown.Skip(Math.Max(0, shown.Count - rows)))
        {
            var e = _logInformations[i];
            var c = e.type is "Fatal" or "Error" ? Red : e.type == "Info" ? Green : Yellow;
            if (Button(x + 2, y + 2, 26, 26, _currentLogIndex == i ? "x" : "", White)) _currentLogIndex = i;
            Label(x + 34, y + 6, "[" + e.type + "] ", c);
            Label(x + 120, y + 6, "[" + e.time + "] ", c);
            Label(x + 220, y + 6, e.message.Length > 160 ? e.message[..160] : e.message, c);
            y += 32;
        }
    }

    bool Passes(string type) => type switch
    {
        "Info" => _showInfoLog, "Warning" => _showWarningLog, "Fatal" => _showFatalLog, _ => _showErrorLog,
    };

    bool Toggle(ref float x, float y, string text, bool on)
    {
        bool click = Button(x, y, 170, m_TabHeight, text, on ? Cyan : White);
        x += 176;
        return click ? !on : on;
    }

    void Lines(float x, float y, List<string> lines, List<(string label, Action act)> actions)
    {
        foreach (var l in lines) { Label(x, y, l, Green); y += 26; }
        y += 10;
        foreach (var (label, act) in actions)
        {
            if (Button(x, y, 360, 100, label, White)) act();
            y += 106;
        }
    }

    static string Mb(long bytes) => (bytes / 1048576.0).ToString(CultureInfo.InvariantCulture) + "MB";

    /// <summary>The lines and the actions of an information tab.</summary>
    public static List<string> TabLines(DebugType tab, out List<(string label, Action act)> actions)
    {
        actions = new();
        var lines = new List<string>();
        switch (tab)
        {
            case DebugType.Memory:
            {
                var (used, committed) = FPSText.ManagedMemory();
                var (engineAllocated, engineReserved) = FPSText.EngineMemory();
                lines.Add("Memory Information");
                lines.Add("总内存：" + Mb(engineReserved));
                lines.Add("已占用内存：" + Mb(engineAllocated));
                lines.Add("空闲中内存：" + Mb(Math.Max(0, engineReserved - engineAllocated)));
                lines.Add("托管堆内存：" + Mb(committed));
                lines.Add("托管已占用内存：" + Mb(used));
                actions.Add(("卸载未使用的资源", () => { if (GameVars.loader != null) AssetUnloader.UnloadUnusedAssets(GameVars.loader); }));
                actions.Add(("使用GC垃圾回收", () => GC.Collect()));
                break;
            }
            case DebugType.System:
                lines.Add("System Information");
                lines.Add("操作系统：" + Environment.OSVersion);
                lines.Add("系统内存：" + (GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 1048576) + "MB");
                lines.Add("处理器：" + SystemInfo.processorType);
                lines.Add("处理器数量：" + Environment.ProcessorCount);
                lines.Add("显卡：" + SystemInfo.graphicsDeviceVersion);
                lines.Add("设备模式：" + SystemInfo.deviceModel);
                lines.Add("设备名称：" + Environment.MachineName);
                break;
            case DebugType.Screen:
            {
                var (sw, sh) = ScreenSize();
                lines.Add("Screen Information");
                lines.Add("DPI：96");
                lines.Add("分辨率：" + sw + " x " + sh);
                break;
            }
            case DebugType.Quality:
            {
                int level = QualitySettings.GetQualityLevel();
                lines.Add("Quality Information");
                lines.Add("图形质量：" + level + (level == 0 ? " [最低]" : level == QualitySettings.Count - 1 ? " [最高]" : ""));
                actions.Add(("降低一级图形质量", () => QualitySettings.SetQualityLevel(QualitySettings.GetQualityLevel() - 1)));
                actions.Add(("提升一级图形质量", () => QualitySettings.SetQualityLevel(QualitySettings.GetQualityLevel() + 1)));
                break;
            }
            case DebugType.Environment:
                lines.Add("Environment Information");
                lines.Add("项目名称：" + GameVersion.platform);
                lines.Add("项目版本：" + GameVersion.logicVersion);
                lines.Add("Engine版本：" + typeof(EngineHost).Assembly.GetName().Version);
                actions.Add(("退出程序", () => BridgeControl.Quit(false)));
                break;
        }
        return lines;
    }

    void ReadPointer()
    {
        pressed = false;
        var p = PointerInput.pointers.FirstOrDefault(q => q.Id == 0);
        if (p.Down && !wasDown) pressAt = p.Position;
        if (!p.Down && wasDown) { pressed = true; releaseAt = p.Position; }
        wasDown = p.Down;
    }

    static bool Inside(Vector2 v, float x, float y, float w, float h) => v.X >= x && v.X < x + w && v.Y >= y && v.Y < y + h;

    bool Button(float x, float y, float w, float h, string text, Color32 color)
    {
        gui!.AddRect(x, y, w, h, new Color32(70, 70, 70, 230));
        Label(x + 6, y + (h - TextSize) / 2, text, color);
        return pressed && Inside(pressAt, x, y, w, h) && Inside(releaseAt, x, y, w, h);
    }

    void Label(float x, float y, string text, Color32 color) =>
        gui!.AddText(text, x, y, TextSize, color, BuiltinResources.Font, clip);
}
