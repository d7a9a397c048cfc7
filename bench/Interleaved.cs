using System.Diagnostics;

namespace Bench;

/// <summary>
/// Times a set of operations in interleaved rounds and keeps each one's best round, so load from elsewhere on the
/// machine affects all alike. Also counts the bytes each call allocates.
/// </summary>
internal static class Interleaved
{
    public static (double us, long alloc)[] Run((string name, Action op)[] ops, double seconds, int rounds = 7)
    {
        foreach (var (_, op) in ops) for (int i = 0; i < 300; i++) op();
        var best = new (double us, long alloc)[ops.Length];
        Array.Fill(best, (double.MaxValue, 0L));
        for (int r = 0; r < rounds; r++)
            for (int k = 0; k < ops.Length; k++)
            {
                var m = Measure(ops[k].op, seconds / rounds);
                best[k] = (Math.Min(best[k].us, m.us), m.alloc);
            }
        return best;
    }

    /// <summary>Microseconds and bytes allocated per call of <paramref name="op"/>, run for about <paramref name="seconds"/>.</summary>
    private static (double us, long alloc) Measure(Action op, double seconds)
    {
        GC.Collect();
        long calls = 0;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            for (int i = 0; i < 20; i++) op();
            calls += 20;
        }
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds * 1000 / calls, (GC.GetAllocatedBytesForCurrentThread() - alloc0) / calls);
    }
}
