namespace Engine;

public enum LogLevel { Info = 0, Warning = 1, Error = 2, Exception = 3 }

/// <summary>
/// The engine log. Thread-safe: background pumps may log. Lines below <see cref="MinLevel"/> are dropped;
/// every kept line goes to the console sink (if on) and to each <see cref="MessageReceived"/> hook.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    public static LogLevel MinLevel { get; set; } = LogLevel.Info;
    /// <summary>Write kept lines to standard output.</summary>
    public static bool ToConsole { get; set; } = true;
    /// <summary>The stream hook: level, message, stack trace (empty unless an exception was logged).</summary>
    public static event Action<LogLevel, string, string>? MessageReceived;

    public static void Info(string message) => Write(LogLevel.Info, message, "");
    public static void Warning(string message) => Write(LogLevel.Warning, message, "");
    public static void Error(string message) => Write(LogLevel.Error, message, "");
    public static void Exception(Exception e) => Write(LogLevel.Exception, e.GetType().Name + ": " + e.Message, e.StackTrace ?? "");

    public static void Write(LogLevel level, string message, string stackTrace)
    {
        if (level >= LogLevel.Error) HookFaults.OnErrorLine(level, message);
        if (level < MinLevel) return;
        Action<LogLevel, string, string>? hooks;
        lock (gate)
        {
            if (ToConsole)
            {
                var w = level >= LogLevel.Error ? Console.Error : Console.Out;
                w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
                if (stackTrace.Length > 0) w.WriteLine(stackTrace);
            }
            hooks = MessageReceived;
        }
        if (hooks == null) return;
        foreach (var h in hooks.GetInvocationList())
        {
            try { ((Action<LogLevel, string, string>)h)(level, message, stackTrace); }
            catch { /* a failing hook must not break logging */ }
        }
    }
}
