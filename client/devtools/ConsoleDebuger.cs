using System.Text;
using Engine;

namespace Client;

/// <summary>
/// The developer console of debug runs: the last 100 log entries (long messages split in pieces of 3000
/// characters), counts per type, the frame rate, and tabs of memory, system, screen, quality and environment
/// information with a few actions. Shown and hidden with F2, a four-finger touch or the scripts; drawn each frame by
/// <c>ConsoleDebuger.Gui.cs</c>. Log lines from other threads are queued and taken on the main thread.
/// </summary>
public partial class ConsoleDebuger : Component
{
    public readonly record struct LogData(string time, string type, string message, string stackTrace);

    public enum DebugType { Console = 0, Memory = 1, System = 2, Screen = 3, Quality = 4, Environment = 5 }

    /// <summary>The F2 key code of the windowed backend's key list.</summary>
    public const int KeyF2 = 291;
    public const string SplitSuffix = "!!过长,拆分内容:";

    public bool AllowDebugging;
    public DebugType _debugType = DebugType.Console;
    public readonly List<LogData> _logInformations = new();
    public int _currentLogIndex = -1;
    public int _infoLogCount, _warningLogCount, _errorLogCount, _fatalLogCount;
    public bool _showInfoLog = true, _showWarningLog = true, _showErrorLog = true, _showFatalLog = true;
    public bool _expansion;
    public int _fps;
    public Color32 _fpsColor = White;
    public int _frameNumber;
    public float _lastShowFPSTime;
    public StringBuilder? saveString;
    public string path = "";
    public bool touchingScreen;
    public int maxStrCount = 3000;
    public int maxCount = 100;
    public int m_TabHeight = 50;

    public static readonly Color32 Green = new(0, 255, 0), White = new(255, 255, 255), Red = new(255, 0, 0),
        Yellow = new(255, 235, 4), Cyan = new(0, 255, 255);

    readonly System.Collections.Concurrent.ConcurrentQueue<(string message, string stack, LogLevel level)> incoming = new();
    int mainThread;
    bool subscribed;

    protected override void Start()
    {
        if (!GameVars.isDebug)
        {
            Destroy(this);
            return;
        }
        mainThread = Environment.CurrentManagedThreadId;
        Log.MessageReceived += OnLog;
        subscribed = true;
        AllowDebugging = false;
        saveString = new StringBuilder();
        path = AppPaths.PersistentDataPath + "//ConsoleDebuggerInfo.txt";
        touchingScreen = false;
    }

    protected override void OnDestroy()
    {
        if (subscribed) Log.MessageReceived -= OnLog;
        subscribed = false;
    }

    void OnLog(LogLevel level, string message, string stack)
    {
        if (Environment.CurrentManagedThreadId == mainThread) LogHandler(message, stack, level);
        else incoming.Enqueue((message, stack, level));
    }

    /// <summary>One log entry; a message of 3000 characters or more goes in numbered pieces.</summary>
    public void LogHandler(string message, string stackTrace, LogLevel type)
    {
        message ??= "";
        if (message.Length < maxStrCount)
        {
            AddLog(message, stackTrace, type);
            return;
        }
        int pieces = (message.Length + maxStrCount - 1) / maxStrCount;
        for (int i = 1; i <= pieces; i++)
        {
            int start = (i - 1) * maxStrCount;
            AddLog(message.Substring(start, Math.Min(maxStrCount, message.Length - start)) + SplitSuffix + i, stackTrace, type);
        }
    }

    void AddLog(string message, string stackTrace, LogLevel type)
    {
        if (_logInformations.Count >= maxCount)
        {
            _logInformations.RemoveAt(0);
            if (_currentLogIndex >= 0) _currentLogIndex--;
        }
        string name;
        switch (type)
        {
            case LogLevel.Warning: name = "Warning"; _warningLogCount++; break;
            case LogLevel.Info: name = "Info"; _infoLogCount++; break;
            default: name = "Error"; _errorLogCount++; break; // errors and exceptions
        }
        _logInformations.Add(new LogData(DateTime.Now.ToString("HH:mm:ss"), name, message, stackTrace ?? ""));
        if (_warningLogCount > 0) _fpsColor = Yellow;
        if (_errorLogCount > 0) _fpsColor = Red;
    }

    /// <summary>Empties the list and the counts; the frame-rate button turns green.</summary>
    public void ClearLogs()
    {
        _logInformations.Clear();
        _infoLogCount = _warningLogCount = _errorLogCount = _fatalLogCount = 0;
        _currentLogIndex = -1;
        _fpsColor = Green;
    }

    protected override void Update()
    {
        while (incoming.TryDequeue(out var e)) LogHandler(e.message, e.stack, e.level);
        if (KeyInput.GetKeyDown(KeyF2)) AllowDebugging = !AllowDebugging;
        int down = 0;
        foreach (var p in PointerInput.pointers) if (p.Down && p.Id != 0) down++;
        if (down > 0)
        {
            if (down < 4) touchingScreen = false;
            else if (!touchingScreen)
            {
                touchingScreen = true;
                AllowDebugging = !AllowDebugging;
            }
        }
        else touchingScreen = false;
        if (!AllowDebugging) return;
        _frameNumber++;
        float now = Time.RealtimeSinceStartup;
        float elapsed = now - _lastShowFPSTime;
        if (elapsed >= 1f)
        {
            _fps = (int)(_frameNumber / elapsed);
            _frameNumber = 0;
            _lastShowFPSTime = now;
        }
    }

    /// <summary>Keeps <paramref name="text"/> and rewrites the whole kept text to <paramref name="file"/>.</summary>
    public void PrintConsoleInfo(string text, string file)
    {
        saveString ??= new StringBuilder();
        saveString.Append(text).Append('\n');
        try
        {
            if (File.Exists(file)) File.Delete(file);
            File.WriteAllText(file, saveString.ToString(), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("console: cannot write " + file + ": " + e.Message); }
    }
}
