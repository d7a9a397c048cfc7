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
    /// <summary>Saves the next presented frame as PNG (a backend without a picture logs a warning instead).</summary>
    void RequestScreenshot(string path);
}

/// <summary>
/// No window: frames are presented nowhere. Tests pair it with a <see cref="ManualClock"/>; with
/// <see cref="Paced"/> (and a <see cref="SystemClock"/>) it holds the target frame rate by sleeping.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    readonly System.Diagnostics.Stopwatch sw = System.Diagnostics.Stopwatch.StartNew();
    double nextFrame;

    public bool Paced { get; init; }
    public bool CloseRequested { get; set; }
    public int FramesPresented { get; private set; }

    public void Present(DrawList list, FrameClock clock)
    {
        FramesPresented++;
        GpuRequests.AnswerBlank();
        if (!Paced || clock.TargetFrameRate <= 0) return;
        double step = 1.0 / clock.TargetFrameRate, now = sw.Elapsed.TotalSeconds;
        nextFrame = Math.Max(nextFrame + step, now);
        if (nextFrame - now > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(nextFrame - now));
    }

    public void RequestScreenshot(string path) =>
        Log.Warning($"screenshot \"{path}\" not saved: the headless backend has no picture");

    public void Dispose() { }
}
