/*
 * Gives tests two disposable helpers: a private folder for real files, and a listener that records
 * log messages until it is disposed.
 */
namespace Engine.Tests.Services;

/// <summary>A fresh folder under the system temp folder, deleted on dispose.</summary>
sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "svc-tests-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// Only builds the path; nothing is created, and the name may contain subfolders.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Collects log lines while alive.</summary>
sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Locked on each use, since messages can arrive from background threads.
    /// </summary>
    readonly List<(LogLevel Level, string Message)> lines = new();

    public LogCapture() => Log.MessageReceived += OnMessage;

    void OnMessage(LogLevel level, string message, string _) { lock (lines) lines.Add((level, message)); }

    public bool Has(LogLevel level, string fragment)
    {
        lock (lines) return lines.Any(l => l.Level == level && l.Message.Contains(fragment));
    }

    public void Dispose() => Log.MessageReceived -= OnMessage;
}
