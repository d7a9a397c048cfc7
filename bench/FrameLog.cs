using System.Diagnostics;
using Engine.Raylib;

namespace Bench;

/// <summary>
/// Times each frame a demo runs and says what the slow ones did: wall and main-thread CPU time, method compilation,
/// collections (and their pauses), and in a window the world's draws, the interface's, the swap (with the frame
/// pacing's wait) and the GPU objects made (and the time that took); given the log's length, the lines each frame wrote.
/// </summary>
sealed class FrameLog(RaylibBackend? window, Func<int>? logCount = null)
{
    public readonly record struct Entry(int Index, double Wall, double Cpu, double Jit, double Pause, int Gen0, int Gen1, int Gen2,
        double World, double Interface, double Swap, int Uploads, double UploadMs, int FromLine, int ToLine, bool Counted);

    readonly List<Entry> entries = new();

    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>Runs and times one frame; one not <paramref name="counted"/> (a screenshot's) is left out of the figures.</summary>
    public void Frame(Action run, bool counted = true)
    {
        var before = window?.Stats ?? default;
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        int line = logCount?.Invoke() ?? 0;
        var pause = GC.GetTotalPauseDuration();
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        double cpu = ThreadCpuTime.NowMs();
        long t0 = Stopwatch.GetTimestamp();
        run();
        double wall = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        cpu = ThreadCpuTime.NowMs() - cpu;
        var after = window?.Stats ?? default;
        entries.Add(new Entry(entries.Count, wall, cpu, (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds,
            (GC.GetTotalPauseDuration() - pause).TotalMilliseconds,
            GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2,
            after.WorldMs - before.WorldMs, after.InterfaceMs - before.InterfaceMs, after.SwapMs - before.SwapMs,
            after.Uploads - before.Uploads, after.UploadMs - before.UploadMs, line, logCount?.Invoke() ?? 0, counted));
    }

    IEnumerable<Entry> Counted => entries.Where(e => e.Counted);

    /// <summary>Frames, mean, p99 and worst wall time, the worst CPU time and the collections.</summary>
    public string Summary()
    {
        var c = Counted.ToList();
        if (c.Count == 0) return "no frames";
        var wall = c.Select(e => e.Wall).Order().ToArray();
        double p99 = wall[Math.Min(wall.Length - 1, (int)Math.Ceiling(wall.Length * 0.99) - 1)];
        return $"{c.Count} frames, wall mean {c.Average(e => e.Wall):F1}, p99 {p99:F1}, worst {wall[^1]:F1}; cpu mean {c.Average(e => e.Cpu):F1}, " +
            $"worst {c.Max(e => e.Cpu):F1}; compiling {c.Sum(e => e.Jit):F0}; collections {c.Sum(e => e.Gen0)}/{c.Sum(e => e.Gen1)}/{c.Sum(e => e.Gen2)}";
    }

    /// <summary>The <paramref name="n"/> slowest frames by wall time with where their time went (and the first log lines they wrote).</summary>
    public void PrintWorst(int n, Func<int, int, string[]>? lines = null)
    {
        foreach (var e in Counted.OrderByDescending(e => e.Wall).Take(n))
        {
            Console.WriteLine($"  frame {e.Index,4}: wall {e.Wall,6:F1} cpu {e.Cpu,6:F1} compiling {e.Jit,5:F1} | world {e.World,5:F1} interface {e.Interface,5:F1} " +
                $"swap {e.Swap,5:F1} rest {e.Wall - e.World - e.Interface - e.Swap,5:F1} | GPU objects {e.Uploads,3} in {e.UploadMs,5:F1} | gc {e.Gen0}/{e.Gen1}/{e.Gen2} paused {e.Pause:F1}");
            if (lines == null || e.ToLine <= e.FromLine) continue;
            var l = lines(e.FromLine, Math.Min(e.ToLine, e.FromLine + 6));
            foreach (var s in l) Console.WriteLine("      " + (s.Length > 150 ? s[..150] + "…" : s));
            if (e.ToLine - e.FromLine > l.Length) Console.WriteLine($"      … {e.ToLine - e.FromLine - l.Length} more lines");
        }
    }
}
