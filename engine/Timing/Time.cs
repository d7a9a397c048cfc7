/*
 * Forwards each access to the current host's clock, looked up anew every time, so values follow a
 * change of host.
 */
namespace Engine;

/// <summary>The running host's frame clock, read statically (zeros when no host runs).</summary>
public static class Time
{
    /// <summary>
    /// Without a host, settings written through this class persist on this shared clock, while its
    /// times stay zero because nothing steps it.
    /// </summary>
    static readonly FrameClock idle = new(new ManualClock());
    static FrameClock Clock => EngineHost.Current?.Clock ?? idle;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    /// <summary>
    /// Narrowed from double, so long runs lose precision: from 131072 seconds on, neighbouring
    /// floats are at least 1/64 second apart.
    /// </summary>
    public static float ScaledTime => (float)Clock.ScaledTime;
    public static float UnscaledTime => (float)Clock.UnscaledTime;
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;
    public static float TimeSinceSceneLoad => (float)Clock.TimeSinceSceneLoad;
    public static float FixedTime => (float)Clock.FixedTime;
    public static int FrameCount => Clock.FrameCount;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    public static float MaximumDeltaTime { get => Clock.MaximumDeltaTime; set => Clock.MaximumDeltaTime = value; }
    public static int TargetFrameRate { get => Clock.TargetFrameRate; set => Clock.TargetFrameRate = value; }
}
