using System.Diagnostics;

namespace Engine;

/// <summary>A source of real time: seconds since the clock started. The host reads nothing else for time.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>Wall time from a stopwatch.</summary>
public sealed class SystemClock : IClock
{
    readonly Stopwatch sw = Stopwatch.StartNew();
    public double Now => sw.Elapsed.TotalSeconds;
}

/// <summary>Time that moves only when told to; the headless host steps it, so tests are fast and repeatable.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    /// <summary>Moves the clock forward; the host's next frame sees this much real time passed.</summary>
    public void Step(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time only moves forward");
        Now += seconds;
    }
}
