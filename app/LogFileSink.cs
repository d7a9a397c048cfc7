using System.Text;
using Engine;

namespace App;

/// <summary>Copies every kept log line into a file (appending, flushed per line). A file that cannot be opened costs one warning, not the run.</summary>
public sealed class LogFileSink : IDisposable
{
    readonly object gate = new();
    StreamWriter? writer;

    public string Path { get; }

    public LogFileSink(string path)
    {
        Path = path;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            Log.MessageReceived += Write;
        }
        catch (Exception e)
        {
            writer = null;
            Log.Warning($"log file {path} not opened: {e.Message}");
        }
    }

    void Write(LogLevel level, string message, string stackTrace)
    {
        lock (gate)
        {
            if (writer == null) return;
            try
            {
                writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff "));
                if (level != LogLevel.Info) { writer.Write('['); writer.Write(level); writer.Write("] "); }
                writer.WriteLine(message);
                if (stackTrace.Length > 0) writer.WriteLine(stackTrace);
            }
            catch { /* a full disk must not stop the client */ }
        }
    }

    public void Dispose()
    {
        Log.MessageReceived -= Write;
        lock (gate) { writer?.Dispose(); writer = null; }
    }
}
