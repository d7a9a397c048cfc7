using System.Text;

namespace Engine;

/// <summary>
/// Appends every kept log line to a file (by default "log.txt" in the persistent folder), one line per message
/// with time and level. Lines go through a buffer: an error or exception line is flushed at once, the rest at
/// the latest after <see cref="FlushInterval"/> (a background timer), and everything at <see cref="Dispose"/>
/// or when the process exits. Thread-safe; <see cref="Dispose"/> unhooks and closes the file.
/// A file that cannot be opened is reported on the console log and the sink stays inert.
/// The file is bounded (<see cref="LogSettings"/>): a line that would take it past <c>maxFileBytes</c> first moves it
/// to <see cref="PreviousPath"/> (one previous file, replaced each time) and starts it afresh; a message or stack
/// longer than <c>maxLineChars</c> is cut there, with a note of its length.
/// </summary>
public sealed class LogFileSink : IDisposable
{
    public const string DefaultFileName = "log.txt";
    /// <summary>The note after a cut message; "{0}" is its length in characters.</summary>
    public const string CutNote = " … [cut: {0} characters]";
    public static readonly TimeSpan DefaultFlushInterval = TimeSpan.FromSeconds(1);

    readonly object gate = new();
    StreamWriter? writer;
    Timer? timer;
    bool dirty;
    /// <summary>Bytes in the file (what it held when opened, and what was written since).</summary>
    long length;
    static readonly UTF8Encoding Utf8 = new(false);

    public string FilePath { get; }
    /// <summary>The previous file: "log.1.txt" beside "log.txt".</summary>
    public string PreviousPath { get; }
    public TimeSpan FlushInterval { get; }
    public LogSettings Limits { get; }

    public LogFileSink(string filePath) : this(filePath, DefaultFlushInterval) { }

    public LogFileSink(string filePath, TimeSpan flushInterval, LogSettings? limits = null)
    {
        if (flushInterval <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(flushInterval));
        FilePath = Path.GetFullPath(filePath);
        PreviousPath = Path.Combine(Path.GetDirectoryName(FilePath) ?? "", Path.GetFileNameWithoutExtension(FilePath) + ".1" + Path.GetExtension(FilePath));
        FlushInterval = flushInterval;
        Limits = limits ?? LogSettings.Current;
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            writer = Open(FileMode.Append);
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

    StreamWriter Open(FileMode mode)
    {
        var fs = new FileStream(FilePath, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 64 * 1024);
        length = fs.Length;
        return new StreamWriter(fs, Utf8, 16 * 1024) { AutoFlush = false };
    }

    /// <summary><paramref name="text"/>, or its first <c>maxLineChars</c> characters and the note of its length.</summary>
    string Cut(string text)
    {
        int max = Limits.maxLineChars;
        if (text.Length <= max) return text;
        int keep = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return string.Concat(text.AsSpan(0, keep), string.Format(CutNote, text.Length));
    }

    /// <summary>The file moves to <see cref="PreviousPath"/> (replacing it) and a new one starts; failing that, it starts afresh in place.</summary>
    void Rotate()
    {
        writer!.Flush();
        writer.Dispose();
        writer = null;
        try { File.Move(FilePath, PreviousPath, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        writer = Open(FileMode.Create);
    }

    void OnMessage(LogLevel level, string message, string stackTrace)
    {
        lock (gate)
        {
            if (writer == null) return;
            try
            {
                var line = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff") + (level == LogLevel.Info ? " " : $" [{level}] ") + Cut(message);
                var stack = stackTrace.Length > 0 ? Cut(stackTrace) : null;
                long bytes = Utf8.GetByteCount(line) + 1 + (stack == null ? 0 : Utf8.GetByteCount(stack) + 1);
                if (length > 0 && length + bytes > Limits.maxFileBytes) Rotate();
                writer!.WriteLine(line);
                if (stack != null) writer.WriteLine(stack);
                length += bytes;
                if (level >= LogLevel.Error) { writer.Flush(); dirty = false; }
                else dirty = true;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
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
