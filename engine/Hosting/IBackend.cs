namespace Engine;

/// <summary>
/// What a host needs from a platform: present a frame's draw list, pace frames, report a close request.
/// The headless backend does nothing with the list; the windowed one draws it.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>True when the user asked to close (window closed).</summary>
    bool CloseRequested { get; }
    /// <summary>Presents the frame; a windowed backend also waits here to hold the target frame rate.</summary>
    void Present(DrawList list, FrameClock clock);
    /// <summary>Saves the last presented frame as PNG; false (with a log line) when this backend cannot.</summary>
    bool SaveScreenshot(string path);
}

/// <summary>No window: frames are presented nowhere. Pair it with a <see cref="ManualClock"/>.</summary>
public sealed class HeadlessBackend : IBackend
{
    public bool CloseRequested => false;
    public int FramesPresented { get; private set; }
    public void Present(DrawList list, FrameClock clock) => FramesPresented++;
    public bool SaveScreenshot(string path)
    {
        Log.Warning($"screenshot \"{path}\" not saved: the headless backend has no picture");
        return false;
    }
    public void Dispose() { }
}
