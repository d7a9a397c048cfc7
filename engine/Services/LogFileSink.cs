using System.Text;

namespace Engine;

/// <summary>
/// Appends every kept log line to a file (by default "log.txt" in the persistent folder), one line per message
/// with time and level, flushed at once. Thread-safe; <see cref="Dispose"/> unhooks and closes the file.
/// A file that cannot be opened is reported on the console log and the sink stays inert.
/// </summary>
public sealed class LogFileSink : IDisposable
{
    public const string DefaultFileName = "log.txt";

    readonly object gate = new();
    StreamWriter? writer;

    public string FilePath { get; }

    public LogFileSink(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            writer = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot open the log file {FilePath}: {e.Message}");
            return;
        }
        Log.MessageReceived += OnMessage;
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
                writer.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // Logging the failure would come back here; stop writing instead.
                writer = null;
            }
        }
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
