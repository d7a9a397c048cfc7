/*
 * Measures the time and the allocated bytes of one TickUtils pass while 10,000 timers are
 * registered. Run calls Tick directly with a fixed 1/30 s, so no engine frame is part of the
 * figures, and warms up for 200 passes before it reads the counters.
 */
using System.Diagnostics;
using Client;
using Engine;

namespace Bench;

/// <summary>One pass of the tick timer over 10,000 live timers (most pending, a tenth firing each pass).</summary>
public sealed class TickUtilsBench : IBenchmark
{
    public string Name => "tick-utils";

    public void Run(string[] args)
    {
        const int timers = 10_000, passes = 2_000;
        using var host = EngineHost.CreateHeadless();
        var tick = new GameObject("ticks").AddComponent<TickUtils>();
        long calls = 0;
        Action<object?> fn = _ => calls++;
        for (int i = 0; i < timers; i++)
        {
            // The order of the tests sets the mix: 1,000 firing timers, 3,000 scaled ones
            // (multiples of 3 but not of 10) and 6,000 unscaled. The printed callback count
            // includes the warm-up passes.
            if (i % 10 == 0) tick.SetInterval(1, fn, null, false, true);           // fires every pass
            else if (i % 3 == 0) tick.SetInterval(1e9f, fn, null, true, false);    // scaled, pending
            else tick.SetTimeOut(1e9f, fn, null);                                  // unscaled, pending
        }
        for (int i = 0; i < 200; i++) tick.Tick(1f / 30f, 1f / 30f); // warm-up

        long gcBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < passes; i++) tick.Tick(1f / 30f, 1f / 30f);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - gcBefore;

        double ms = sw.Elapsed.TotalMilliseconds / passes;
        Console.WriteLine($"tick-utils: {timers} live timers, {ms:F4} ms per pass (goal < 0.2 ms), {allocated / passes} bytes allocated per pass, {calls} callbacks");
    }
}
