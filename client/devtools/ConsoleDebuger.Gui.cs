/*
 * Draws the debug console and handles its input in the same pass. Draw first lets ReadPointer turn
 * the pointer's state into press, release and drag data, then lays out the folded button or the
 * open window with its tabs; Button and ScrollView draw and react to that data as they go. The
 * draw list in gui is set only during that pass, so the drawing helpers must be called from within
 * Draw. ConsoleTab and SystemTab have scrolling layouts, while the other tabs show the lines and
 * actions that TabLines builds.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The console's window, laid out and drawn anew every frame (no retained widgets): a control reports a click when
/// the pointer was pressed and released on it. The small form is the frame-rate button in the top-left corner; both
/// forms drag by their top 40 pixels. The log list and the system tab scroll with the wheel or a drag inside them.
/// </summary>
public partial class ConsoleDebuger
{
    static readonly string[] TabNames = { "Console", "Memory", "System", "Screen", "Quality", "Environment" };
    const float TextSize = 18, RowHeight = 32, LineHeight = 26, DragBarHeight = 40;
    static readonly Color32 WindowColor = new(20, 20, 20, 255), ButtonColor = new(70, 70, 70, 255), BoxColor = new(40, 40, 40, 255);

    /// <summary>Screen width and height over 7, taken once when the console is first used.</summary>
    static int fpsWidth = -1, fpsHeight = -1;

    /// <summary>
    /// X and Y hold the top-left corner, Z the width and W the height.
    /// </summary>
    public Vector4 _windowRect;
    public Vector2 _scrollLogView, _scrollSystemView;
    /// <summary>
    /// pressAt and releaseAt keep the two ends of a click for Button. Once ReadPointer has run,
    /// lastPointer is this frame's position and prevPointer the one before it.
    /// </summary>
    Vector2 pressAt, releaseAt, lastPointer, prevPointer;
    bool wasDown, pressed, draggingWindow;
    int scrollingView = -1; // 0 the log list, 1 the system tab, -1 none
    DrawList? gui;
    Vector4 clip;

    /// <summary>
    /// A dimension that is not positive is replaced on its own, the width by 1280 and the height by
    /// 720.
    /// </summary>
    static (int w, int h) ScreenSize() =>
        (PointerInput.screenWidth > 0 ? PointerInput.screenWidth : 1280, PointerInput.screenHeight > 0 ? PointerInput.screenHeight : 720);

    /// <summary>Pixels the console's folded box covers from the screen's left edge (the frame-rate lines stand right of it).</summary>
    public static int FoldedWidth => SmallSide();

    static int SmallSide()
    {
        // A negative width marks the size as not yet taken. At 1280 by 720 the integer divisions
        // give 182 and 102, so the side is 182; a later change of the screen size does not alter
        // it.
        if (fpsWidth < 0)
        {
            var (sw, sh) = ScreenSize();
            (fpsWidth, fpsHeight) = (sw / 7, sh / 7);
        }
        return Math.Max(fpsWidth, fpsHeight);
    }

    protected override void Draw(DrawList list)
    {
        if (!AllowDebugging) return;
        var (sw, sh) = ScreenSize();
        int w = SmallSide();
        if (!_expansion) _windowRect = new Vector4(0, 0, w, w - w / 4);
        // Must run before the first Button or ScrollView, which use the press, release and
        // movement it records.
        ReadPointer();
        gui = list;
        clip = _windowRect;
        list.AddRect(_windowRect.X, _windowRect.Y, _windowRect.Z, _windowRect.W, WindowColor);
        Label(_windowRect.X + 4, _windowRect.Y + 2, "DEBUGGER", White);
        float x = _windowRect.X + 4, y = _windowRect.Y + 22;
        if (!_expansion)
        {
            // Opening takes the full screen width and about four fifths of the height, 576 of 720;
            // the tabs appear from the next Draw, as this one returns.
            if (Button(x, y, w - 8, w - w / 4 - 26, "FPS:" + _fps, _fpsColor)) { _expansion = true; _windowRect = new Vector4(_windowRect.X, _windowRect.Y, sw, sh - sh / 5); }
            gui = null;
            return;
        }
        // Seven columns: the frame-rate button, which folds the window, and the six tabs.
        float tabW = (_windowRect.Z - 8) / 7f;
        if (Button(x, y, tabW - 4, m_TabHeight, "FPS:" + _fps, _fpsColor)) { _expansion = false; _windowRect = new Vector4(0, 0, w, w - w / 4); }
        for (int i = 0; i < TabNames.Length; i++)
            if (Button(x + tabW * (i + 1), y, tabW - 4, m_TabHeight, TabNames[i], (int)_debugType == i ? Green : White)) _debugType = (DebugType)i;
        y += m_TabHeight + 6;
        switch (_debugType)
        {
            case DebugType.Console: ConsoleTab(x, y, sw); break;
            case DebugType.System: SystemTab(x, y, sw); break;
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
        var shown = new List<int>();
        // Holds indexes into the full log list rather than row numbers, so changing a filter does
        // not shift the selection in _currentLogIndex to another entry.
        for (int i = 0; i < _logInformations.Count; i++) if (Passes(_logInformations[i].type)) shown.Add(i);
        var view = new Vector4(x, y, sw - 30, _windowRect.Y + _windowRect.W - y - 4);
        float top = ScrollView(0, view, shown.Count * RowHeight, ref _scrollLogView);
        // Starts at the row that crosses the top edge instead of walking the rows above it: a
        // scroll of 100 gives row 3, whose top lies 4 pixels above the view.
        int first = Math.Max(0, (int)(_scrollLogView.Y / RowHeight));
        for (int k = first; k < shown.Count; k++)
        {
            float ry = top + k * RowHeight;
            if (ry > view.Y + view.W) break;
            var e = _logInformations[shown[k]];
            var c = e.type is "Fatal" or "Error" ? Red : e.type == "Info" ? Green : Yellow;
            // AddRect gets no clip, unlike the text, so a row cut by the top edge goes without its
            // button.
            if (ry >= view.Y && Button(x + 2, ry + 2, 26, 26, _currentLogIndex == shown[k] ? "x" : "", White)) _currentLogIndex = shown[k];
            Label(x + 34, ry + 6, "[" + e.type + "] ", c);
            Label(x + 120, ry + 6, "[" + e.time + "] ", c);
            Label(x + 220, ry + 6, e.message.Length > 160 ? e.message[..160] : e.message, c);
        }
        // ScrollView left the clip at the list's box; it is set back to the window for whatever is
        // drawn next.
        clip = _windowRect;
    }

    void SystemTab(float x, float y, int sw)
    {
        var lines = SystemLines();
        // Drawn before the scroll view, so the heading stays in place while the lines move.
        Label(x, y, lines[0], Green);
        y += LineHeight + 4;
        var view = new Vector4(x, y, sw - 30, _windowRect.Y + _windowRect.W - y - 4);
        // The heading is not counted: fourteen lines of 26 pixels and 8 of padding make 372.
        float top = ScrollView(1, view, (lines.Count - 1) * LineHeight + 8, ref _scrollSystemView);
        for (int i = 1; i < lines.Count; i++) Label(x + 6, top + 4 + (i - 1) * LineHeight, lines[i], Green);
        clip = _windowRect;
    }

    /// <summary>
    /// A scroll view's box; the wheel over it or a drag that began inside it moves <paramref name="scroll"/> (y, kept
    /// within the content). Returns the y of the content's top and clips what follows to the box.
    /// </summary>
    float ScrollView(int id, Vector4 view, float contentHeight, ref Vector2 scroll)
    {
        gui!.AddRect(view.X, view.Y, view.Z, view.W, BoxColor);
        var p = Pointer();
        bool over = Inside(p.Position, view.X, view.Y, view.Z, view.W);
        // One wheel unit moves three rows, 96 pixels, and a positive value moves toward the top.
        if (over && PointerInput.scrollDelta != 0) scroll.Y -= PointerInput.scrollDelta * RowHeight * 3;
        // wasDown already holds this frame's state here, so the copy that ReadPointer took
        // beforehand tells a fresh press from a held one. A drag that began outside is therefore
        // not taken over when it enters the box.
        if (p.Down && !wasDownForScroll && over) scrollingView = id;
        if (scrollingView == id)
        {
            // Subtracting the movement makes the content follow the pointer; this goes on outside
            // the box until the release.
            if (p.Down) scroll.Y -= p.Position.Y - prevPointer.Y;
            else scrollingView = -1;
        }
        // With 372 pixels of content in a 300-pixel view the scroll ends at 72; content shorter
        // than the view stays at 0.
        scroll.Y = Math.Clamp(scroll.Y, 0, Math.Max(0, contentHeight - view.W));
        clip = view;
        return view.Y - scroll.Y;
    }

    bool wasDownForScroll;

    /// <summary>
    /// Any type other than the three named ones, not just "Error", follows the error filter.
    /// </summary>
    bool Passes(string type) => type switch
    {
        "Info" => _showInfoLog, "Warning" => _showWarningLog, "Fatal" => _showFatalLog, _ => _showErrorLog,
    };

    /// <summary>
    /// Returns the state after this frame's click and moves x on by 176, the width of 170 plus a
    /// gap of 6, so successive calls form a row.
    /// </summary>
    bool Toggle(ref float x, float y, string text, bool on)
    {
        bool click = Button(x, y, 170, m_TabHeight, text, on ? Cyan : White);
        x += 176;
        return click ? !on : on;
    }

    void Lines(float x, float y, List<string> lines, List<(string label, Action act)> actions)
    {
        foreach (var l in lines) { Label(x, y, l, Green); y += LineHeight; }
        y += 10;
        foreach (var (label, act) in actions)
        {
            // The action runs at once, inside Draw, before the remaining buttons are laid out.
            if (Button(x, y, 360, 100, label, White)) act();
            y += 106;
        }
    }

    static string Mb(long bytes) => (bytes / 1048576.0).ToString(CultureInfo.InvariantCulture) + "MB";

    /// <summary>The heading and the fourteen lines of the system tab.</summary>
    public static List<string> SystemLines() =>
    [
        "System Information",
        "操作系统：" + SystemInfo.operatingSystem,
        "系统内存：" + SystemInfo.systemMemorySize + "MB",
        "处理器：" + SystemInfo.processorType,
        "处理器数量：" + Environment.ProcessorCount,
        "显卡：" + SystemInfo.graphicsDeviceName,
        "显卡类型：" + SystemInfo.graphicsDeviceType,
        "显存：" + SystemInfo.graphicsMemorySize + "MB",
        "显卡标识：" + SystemInfo.graphicsDeviceID,
        "显卡供应商：" + SystemInfo.graphicsDeviceVendor,
        "显卡供应商标识码：" + SystemInfo.graphicsDeviceVendorID,
        "设备模式：" + SystemInfo.deviceModel,
        "设备名称：" + SystemInfo.deviceName,
        "设备类型：" + SystemInfo.deviceType,
        "设备标识：" + SystemInfo.deviceUniqueIdentifier,
    ];

    /// <summary>The lines and the actions of an information tab (the system tab: <see cref="SystemLines"/>).</summary>
    public static List<string> TabLines(DebugType tab, out List<(string label, Action act)> actions)
    {
        // Lines and actions are built anew on each call; Draw calls this every frame while such a
        // tab is open, which keeps the figures current.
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
                // Clamped so that the free amount does not show as negative if the allocated
                // figure exceeds the reserved one.
                lines.Add("空闲中内存：" + Mb(Math.Max(0, engineReserved - engineAllocated)));
                lines.Add("托管堆内存：" + Mb(committed));
                lines.Add("托管已占用内存：" + Mb(used));
                // The loader is looked up when the action runs, not when it is listed; without one
                // the click does nothing.
                actions.Add(("卸载未使用的资源", () => { if (GameVars.loader != null) AssetUnloader.UnloadUnusedAssets(GameVars.loader); }));
                actions.Add(("使用GC垃圾回收", () => GC.Collect()));
                break;
            }
            case DebugType.System:
                lines.AddRange(SystemLines());
                break;
            case DebugType.Screen:
            {
                lines.Add("Screen Information");
                lines.Add("DPI：" + Screen.dpi.ToString(CultureInfo.InvariantCulture));
                lines.Add("分辨率：" + Screen.currentResolution);
                actions.Add(("全屏", () =>
                {
                    // Passes the present size back, so only the full-screen state flips.
                    var (w, h) = ScreenSize();
                    Screen.SetResolution(w, h, !Screen.fullScreen);
                }));
                break;
            }
            case DebugType.Quality:
            {
                int level = QualitySettings.GetQualityLevel();
                lines.Add("Quality Information");
                // Level 0 is tested first, so with a single level the mark is the one for the
                // lowest.
                lines.Add("图形质量：" + QualitySettings.names[level] + (level == 0 ? " [最低]" : level == QualitySettings.Count - 1 ? " [最高]" : ""));
                // The level is read again at the click, so the step starts from the setting in
                // force then.
                actions.Add(("降低一级图形质量", () => QualitySettings.SetQualityLevel(QualitySettings.GetQualityLevel() - 1)));
                actions.Add(("提升一级图形质量", () => QualitySettings.SetQualityLevel(QualitySettings.GetQualityLevel() + 1)));
                break;
            }
            case DebugType.Environment:
                lines.Add("Environment Information");
                lines.Add("项目名称：" + Application.productName);
                lines.Add("项目ID：" + Application.identifier);
                lines.Add("项目版本：" + Application.version);
                lines.Add("Engine版本：" + typeof(EngineHost).Assembly.GetName().Version);
                lines.Add("公司名称：" + Application.companyName);
                actions.Add(("退出程序", () => BridgeControl.Quit(false)));
                break;
        }
        return lines;
    }

    static Pointer Pointer() => PointerInput.pointers.FirstOrDefault(q => q.Id == 0);

    /// <summary>This frame's press and release, and the window's drag by its top 40 pixels.</summary>
    void ReadPointer()
    {
        // True only in the frame of a release, so that a click is reported once.
        pressed = false;
        var p = Pointer();
        wasDownForScroll = wasDown;
        if (p.Down && !wasDown)
        {
            pressAt = p.Position;
            // The width of 10000 leaves the strip practically open to the right; its height is
            // what limits a drag's start.
            draggingWindow = Inside(p.Position, _windowRect.X, _windowRect.Y, 10000, DragBarHeight);
        }
        else if (p.Down && draggingWindow)
        {
            // lastPointer still holds the previous frame's position here, so the window moves by
            // this frame's step.
            var d = p.Position - lastPointer;
            _windowRect.X += d.X;
            _windowRect.Y += d.Y;
        }
        if (!p.Down && wasDown) { pressed = true; releaseAt = p.Position; draggingWindow = false; }
        wasDown = p.Down;
        // Saved before lastPointer is overwritten, because ScrollView runs later in the frame and
        // needs the earlier position for its drag step.
        prevPointer = lastPointer;
        lastPointer = p.Position;
    }

    /// <summary>
    /// Left and top edges count, right and bottom ones do not, so a point on the border of two
    /// adjoining boxes belongs to one of them.
    /// </summary>
    static bool Inside(Vector2 v, float x, float y, float w, float h) => v.X >= x && v.X < x + w && v.Y >= y && v.Y < y + h;

    bool Button(float x, float y, float w, float h, string text, Color32 color)
    {
        gui!.AddRect(x, y, w, h, ButtonColor);
        Label(x + 6, y + (h - TextSize) / 2, text, color);
        // Both ends of the click are tested against the rectangle drawn this frame, so pressing
        // and sliding off before the release cancels it.
        return pressed && Inside(pressAt, x, y, w, h) && Inside(releaseAt, x, y, w, h);
    }

    /// <summary>
    /// Text is cut at the current clip, which is the window or, between ScrollView and the reset
    /// after it, the scroll box.
    /// </summary>
    void Label(float x, float y, string text, Color32 color) =>
        gui!.AddText(text, x, y, TextSize, color, BuiltinResources.Font, clip);
}
