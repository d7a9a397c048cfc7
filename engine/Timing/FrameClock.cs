namespace Engine;

/// <summary>
/// The frame times of one host, derived from its <see cref="IClock"/> once per frame. Scaled time moves
/// by the real frame time (capped at <see cref="MaximumDeltaTime"/>) times <see cref="TimeScale"/>;
/// the physics step runs as often as scaled time has passed <see cref="FixedDeltaTime"/> steps.
/// Unscaled time is the real frame time, uncapped.
/// </summary>
public sealed class FrameClock
{
    readonly IClock source;
    double lastReal, sceneStart;
    float timeScale = 1f, fixedDelta = 0.02f;
    int targetFrameRate = 30;

    public FrameClock(IClock source)
    {
        this.source = source;
        lastReal = source.Now;
        StartReal = lastReal;
    }

    public IClock Source => source;
    internal double StartReal { get; }

    /// <summary>Frames begun so far; 0 before the first frame.</summary>
    public int FrameCount { get; private set; }
    /// <summary>Scaled seconds since start (inside a physics step: the fixed time of that step).</summary>
    public double ScaledTime { get; private set; }
    public double UnscaledTime { get; private set; }
    /// <summary>Scaled seconds of this frame (inside a physics step: <see cref="FixedDeltaTime"/>).</summary>
    public float DeltaTime => InFixedStep ? fixedDelta : FrameDelta;
    public float FrameDelta { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double RealtimeSinceStartup => source.Now - StartReal;
    public double TimeSinceSceneLoad => ScaledTime - sceneStart;
    public double FixedTime { get; private set; }
    public bool InFixedStep { get; private set; }
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    public float FixedDeltaTime
    {
        get => fixedDelta;
        set => fixedDelta = value > 0.0001f ? value : 0.0001f;
    }

    /// <summary>Frames per second the windowed backend holds; 0 or less runs unthrottled.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = value;
    }

    /// <summary>Starts a frame: reads the clock and moves the frame times.</summary>
    internal void BeginFrame()
    {
        double now = source.Now;
        float real = (float)(now - lastReal);
        lastReal = now;
        FrameCount++;
        UnscaledDeltaTime = real;
        UnscaledTime += real;
        FrameDelta = MathF.Min(real, MaximumDeltaTime) * timeScale;
        ScaledTime += FrameDelta;
    }

    /// <summary>True while another physics step is due; moves fixed time by one step.</summary>
    internal bool NextFixedStep()
    {
        if (FixedTime + fixedDelta > ScaledTime + 1e-9) { InFixedStep = false; return false; }
        FixedTime += fixedDelta;
        InFixedStep = true;
        return true;
    }

    internal void SceneLoaded() => sceneStart = ScaledTime;
}
