using System.Diagnostics;
using Engine;
using Scripting;

namespace Bench;

/// <summary>
/// The headless client as the executable boots it (local servers in-process, folders in a temp directory), paced
/// at its frame rate, for a number of minutes. Every minute: resident memory, the managed heap, the Lua heap, the
/// bytes allocated per frame (all threads and the main thread) and the collections so far. At the end: resident
/// growth from minute 5 to the last minute, and gen2 collections after the second minute (allocation is counted from there too: the mapping snapshot of minute 2 allocates).
/// Args: [minutes, default 10] [--types: also the types of sampled allocations after the first minute]
/// [--unpaced: frames as fast as they run, to find allocations quickly]. It runs under the runtime settings of the
/// app (App.runtimeconfig.json beside it): without tiered compilation when the app has it off, in a child process
/// of its own when this process has it on.
/// </summary>
public sealed class SoakBench : IBenchmark
{
    public string Name => "soak";

    sealed record Sample(int Minute, long Frames, double RssMb, double ManagedMb, double LuaMb, long Allocated, long MainAllocated, int Gen0, int Gen1, int Gen2);

    public void Run(string[] args)
    {
        if (AppRuntime.RanInChild()) return;
        Console.WriteLine(AppRuntime.Describe());
        double minutes = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10;
        using var types = args.Contains("--types") ? new AllocationTypes() : null;
        var root = Path.Combine(Path.GetTempPath(), "soak-" + Guid.NewGuid().ToString("N")[..8]);
        AppPaths.ApplyArguments(["--persistent", Path.Combine(root, "persistent"), "--data", Path.Combine(root, "data"), "--package", Path.Combine(root, "package")]);
        var options = LaunchOptions.Parse(["--headless"], out _)!;
        LaunchOptions.Current = options;
        Log.ToConsole = false;
        try
        {
            using var logFile = LogFileSink.OpenDefault();
            using var host = new EngineHost(new SystemClock(), new HeadlessBackend { Paced = !args.Contains("--unpaced") });
            var gameServer = Tools.GameServerLogin.StartDemoAsync().GetAwaiter().GetResult();
            Client.GameServerAddress.url = gameServer.Url;
            var resourceServer = App.Program.Boot(host, options);
            try { Soak(host, minutes, types); }
            finally
            {
                resourceServer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
                gameServer.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static void Soak(EngineHost host, double minutes, AllocationTypes? types)
    {
        var samples = new List<Sample> { Take(0, 0) };
        Dictionary<string, long>? mapsAt2 = null;
        Console.WriteLine($"{"min",4} {"frames",8} {"RSS MB",8} {"managed",8} {"Lua MB",7} {"B/frame",8} {"main B/f",8}  gen0/1/2");
        var clock = Stopwatch.StartNew();
        long frames = 0;
        int minute = 1;
        while (clock.Elapsed.TotalMinutes < minutes && !host.ShouldStop && !Application.IsQuitRequested)
        {
            host.RunFrame();
            frames++;
            if (clock.Elapsed.TotalMinutes < minute) continue;
            if (minute == 1) types?.Start();
            if (minute == 2) mapsAt2 = Mappings();
            var s = Take(minute++, frames);
            var p = samples[^1];
            samples.Add(s);
            long df = Math.Max(1, s.Frames - p.Frames);
            Console.WriteLine($"{s.Minute,4} {s.Frames,8} {s.RssMb,8:F1} {s.ManagedMb,8:F1} {s.LuaMb,7:F2} {(s.Allocated - p.Allocated) / df,8} {(s.MainAllocated - p.MainAllocated) / df,8}  {s.Gen0}/{s.Gen1}/{s.Gen2}");
        }
        if (samples.Count > 6)
        {
            var from = samples[5];
            var to = samples[^1];
            Console.WriteLine($"resident growth minute {from.Minute} → {to.Minute}: {to.RssMb - from.RssMb:+0.0;-0.0} MB ({(to.RssMb / from.RssMb - 1) * 100:+0.00;-0.00}%, goal under 2%)");
        }
        if (samples.Count > 3)
        {
            // from minute 2: the mapping snapshot taken then allocates itself
            var first = samples[2];
            var last = samples[^1];
            long df = Math.Max(1, last.Frames - first.Frames);
            Console.WriteLine($"after minute 2: {(last.Allocated - first.Allocated) / df} B allocated per frame (main thread {(last.MainAllocated - first.MainAllocated) / df} B; goal under 1 KB), " +
                              $"{last.Gen2 - first.Gen2} gen2 collections (goal none)");
        }
        types?.Print();
        if (mapsAt2 != null) PrintGrowth(mapsAt2, Mappings());
    }

    static Sample Take(int minute, long frames)
    {
        var lua = LuaState.Main;
        return new Sample(minute, frames, ResidentMb(), GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0,
            lua == null || lua.IsDisposed ? 0 : lua.MemoryKilobytes / 1024.0,
            GC.GetTotalAllocatedBytes(false), GC.GetAllocatedBytesForCurrentThread(),
            GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
    }

    /// <summary>Resident kB per mapping of /proc/self/smaps (Linux), keyed by start address, permissions and path.</summary>
    static Dictionary<string, long> Mappings()
    {
        var d = new Dictionary<string, long>();
        try
        {
            string? key = null;
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    key = parts[0].Split('-')[0] + " " + parts[1] + " " + (parts.Length > 5 ? parts[5].Trim() : "[anon]");
                }
                else if (key != null && line.StartsWith("Rss:", StringComparison.Ordinal))
                    d[key] = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim());
            }
        }
        catch (IOException) { }
        return d;
    }

    /// <summary>The mappings whose resident size grew most since minute 2 (the GC's own are among the anonymous ones).</summary>
    static void PrintGrowth(Dictionary<string, long> before, Dictionary<string, long> after)
    {
        var grown = after.Select(kv => (kv.Key, kb: kv.Value - before.GetValueOrDefault(kv.Key))).Where(x => x.kb != 0)
            .OrderByDescending(x => x.kb).ToList();
        Console.WriteLine($"resident change since minute 2 by mapping: {grown.Sum(x => x.kb)} kB in {grown.Count} mappings; largest:");
        foreach (var (key, kb) in grown.Take(10)) Console.WriteLine($"  {kb,7:+0;-0} kB  {key}");
        Console.WriteLine($"  GC committed now {GC.GetGCMemoryInfo().TotalCommittedBytes / 1024} kB");
    }

    /// <summary>VmRSS of /proc/self/status (Linux), else the working set.</summary>
    static double ResidentMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim()) / 1024.0;
        }
        catch (IOException) { }
        return Environment.WorkingSet / 1048576.0;
    }

    /// <summary>The runtime's allocation samples (one per ~100 KB allocated) counted by type.</summary>
    sealed class AllocationTypes : System.Diagnostics.Tracing.EventListener
    {
        readonly Dictionary<string, int> counts = new();
        volatile bool on;

        public void Start() => on = true;

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
            lock (counts) counts[name] = counts.GetValueOrDefault(name) + 1;
        }

        public void Print()
        {
            lock (counts)
                foreach (var (name, n) in counts.OrderByDescending(kv => kv.Value).Take(15))
                    Console.WriteLine($"  {n,5} samples  {name}");
        }
    }
}
