using System.Text;

namespace Engine;

/// <summary>
/// Appends every kept log line to a file (by default "log.txt" in the persistent folder), one line per message
/// with time and level. Lines go through a buffer: an error or exception line is flushed at once, the rest at
/// the latest after <see cref="FlushInterval"/> (a background timer), and everything at <see cref="Dispose"/>
/// or when the process exits. Thread-safe; <see cref="Dispose"/> unhooks and closes the file.
/// A file that cannot be opened is reported on the console log and the sink stays inert.
/// </summary>
public sealed class LogFileSink : IDisposable
{
    public const string DefaultFileName = "log.txt";
    public static readonly TimeSpan DefaultFlushInterval = TimeSpan.FromSeconds(1);

    readonly object gate = new();
    StreamWriter? writer;
    Timer? timer;
    bool dirty;

    public string FilePath { get; }
    public TimeSpan FlushInterval { get; }

    public LogFileSink(string filePath) : this(filePath, DefaultFlushInterval) { }

    public LogFileSink(string filePath, TimeSpan flushInterval)
    {
        if (flushInterval <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(flushInterval));
        FilePath = Path.GetFullPath(filePath);
        FlushInterval = flushInterval;
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 64 * 1024);
            writer = new StreamWriter(fs, new UTF8Encoding(false), 16 * 1024) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot open the log file {FilePath}: {e.Message}");
            return;
        }
        Log.MessageReceived += OnMessage;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        timer = new Timer(_ => Flush(), null, flushInterval, flushInterval);
    }

    /// <summary>A sink on <see cref="DefaultFileName"/> in <see cref="AppPaths.PersistentDataPath"/>.</summary>
    public static LogFileSink OpenDefault() => new(Path.Combine(AppPaths.PersistentDataPath, DefaultFileName));

    void OnMessage(LogLevel level, string message, string stackTrace)
    {
        lock (gate)
        {
            if (writer == null) return;
            try
            {
                writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff"));
                writer.Write(level == LogLevel.Info ? " " : $" [{level}] ");
                writer.WriteLine(message);
                if (stackTrace.Length > 0) writer.WriteLine(stackTrace);
                if (level >= LogLevel.Error) { writer.Flush(); dirty = false; }
                else dirty = true;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // Logging the failure would come back here; stop writing instead.
                writer = null;
            }
        }
    }

    /// <summary>Writes the buffered lines to the file now.</summary>
    public void Flush()
    {
        lock (gate)
        {
            if (writer == null || !dirty) return;
            try { writer.Flush(); dirty = false; }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { writer = null; }
        }
    }

    void OnProcessExit(object? sender, EventArgs e) => Flush();

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        timer?.Dispose();
        timer = null;
        lock (gate)
        {
            try { writer?.Dispose(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            writer = null;
        }
    }
}
