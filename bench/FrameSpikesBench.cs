/*
 * Plays the booted game headless through a fixed tour and reports how long its slowest frames took
 * in each phase. Run boots the game with its servers, then hands one condition after another to a
 * single Pacer, which runs and times frames until the condition holds and returns a Phase. The
 * conditions count lines in a shared, locked log list, so the game's own messages decide where a
 * phase ends. PrintJit and PrintGc run after the tour and match recorded events to phases and
 * frames by their UTC times, which is why Phase keeps them.
 */
using System.Diagnostics;
using Client;
using Engine;

namespace Bench;

/// <summary>
/// The booted default game headless, paced at its frame rate, through the sample tour: login, the town with its
/// windows opening, the walk to the gate, the map change to the field, the auto-fight there, and the change back.
/// Prints each phase's worst frame and p99 in main-thread CPU time and in wall time (the pacing sleep left out),
/// and the collections of each generation (goal: every worst CPU frame under 33 ms, no gen-2 after login). It runs
/// under the app's runtime settings (see <see cref="AppRuntime"/>); --detail lists what each phase's slowest frames logged.
/// </summary>
public sealed class FrameSpikesBench : IBenchmark
{
    public string Name => "frame-spikes";

    const int MaxFrames = 20000;

    public void Run(string[] args)
    {
        // True means a child process has already done the whole run, so this one has nothing left
        // to do.
        if (AppRuntime.RanInChild()) return;
        // A new folder for each run, so no saved state or data of an earlier run changes the
        // figures; the outer finally removes it.
        var root = Path.Combine(Path.GetTempPath(), "frame-spikes-" + Guid.NewGuid().ToString("N")[..8]);
        AppPaths.ApplyArguments(["--persistent", Path.Combine(root, "persistent"), "--data", Path.Combine(root, "data"), "--package", Path.Combine(root, "package")]);
        var options = LaunchOptions.Parse(["--headless"], out _)!;
        LogEnableVars.enableAllLogLevels = true;
        LaunchOptions.Current = options;
        Log.ToConsole = false;
        var lines = new List<string>();
        var clock = Stopwatch.StartNew();
        // The stamp is nine characters and a space, so a message starts at index 10, where Count
        // and the closing filter look. The width holds up to 9999999.9 ms, over two and a half
        // hours.
        Log.MessageReceived += (_, m, _) => { lock (lines) lines.Add($"{clock.Elapsed.TotalMilliseconds,9:F1} {m}"); };
        // Uses the same ten-character stamp, as these lines go into the same list. The compilation
        // time is that of the thread sending the notification.
        LuaFacade.Sent += (n, _) => { if (args.Contains("--detail")) lock (lines) lines.Add($"{clock.Elapsed.TotalMilliseconds,9:F1} notify {n} (compiling so far {System.Runtime.JitInfo.GetCompilationTime(true).TotalMilliseconds:F0} ms)"); };
        try
        {
            // --record-order FILE: with no code warm-up, the methods the main thread compiles, in order, as the warm-up's list
            int record = Array.IndexOf(args, "--record-order");
            // The option given last, with no file after it, counts as not given.
            string? orderFile = record >= 0 && record + 1 < args.Length ? args[record + 1] : null;
            // Has to come before the boot: methods compiled ahead by the warm-up would be missing
            // from the main thread's list.
            if (orderFile != null) App.CodeWarmup.Suppress();
            // --record-bindings FILE: the script members the tour's scripts call, in first-call order, as the list compiled ahead
            int bindings = Array.IndexOf(args, "--record-bindings");
            string? bindingsFile = bindings >= 0 && bindings + 1 < args.Length ? args[bindings + 1] : null;
            using var recording = bindingsFile != null ? Scripting.Binding.ThunkCompiler.Record() : null;
            using var host = new EngineHost(new SystemClock(), new HeadlessBackend());
            var gameServer = Tools.GameServerLogin.StartDemoAsync().GetAwaiter().GetResult();
            // Set before the boot, so that the game finds the local server's address when it logs
            // in.
            GameServerAddress.url = gameServer.Url;
            var resourceServer = App.Program.Boot(host, options);
            try
            {
                // Counts over the whole log since the start, not just the current phase, and only
                // messages that begin with the text.
                int Count(string s) { lock (lines) return lines.Count(l => l.AsSpan(10).StartsWith(s, StringComparison.Ordinal)); }
                bool detail = args.Contains("--detail");
                // One pacer for the whole tour, so the frame schedule runs on from phase to phase.
                var pacer = new Pacer(host, () => { lock (lines) return lines.Count; });
                // --jit: what the main thread compiled in each phase, by method
                using var jitLog = args.Contains("--jit") || orderFile != null ? new MainThreadJit() : null;
                // --gc: the full collections and the sampled large-object allocations of each phase
                using var gcLog = args.Contains("--gc") ? new GcEvents() : null;
                Console.WriteLine($"frame-spikes: {AppRuntime.Describe()}; paced at {host.Clock.TargetFrameRate} fps; times in ms, main-thread CPU / wall (pacing sleep excluded)");
                Console.WriteLine("  phase            frames   worst cpu   p99 cpu  worst wall  p99 wall   gen0 gen1 gen2");
                (string Name, Func<bool> Until)[] phases =
                [
                    ("login", () => Count("Login answer: returnCode=0") > 0),
                    ("town+windows", () => Count("MapTour: walking to map 1002") > 0),
                    ("walk to gate", () => Count("map switch 1001 -> 1002") > 0),
                    ("to field", () => Count("hero 10001 on map 1002") > 0),
                    ("auto-fight", () => Count("MapTour: auto-fight off") > 0),
                    ("to town", () => Count("hero 10001 on map 1001") > 1),
                ];
                var results = new List<(string Name, Phase Result)>();
                // The order matters, as each condition looks at the whole log: a text already
                // logged would end its phase with 0 frames. The last phase waits for a second
                // "hero 10001 on map 1001", so the first arrival in town does not end it.
                foreach (var (name, until) in phases)
                {
                    var r = pacer.Until(until, name);
                    results.Add((name, r));
                    Console.WriteLine($"  {name,-15} {r.Frames,7} {r.WorstCpu,11:F1} {r.P99Cpu,9:F1} {r.WorstWall,11:F1} {r.P99Wall,9:F1} {r.Gen0,6} {r.Gen1,4} {r.Gen2,4}");
                    // --detail: the log lines written during the phase's worst frames, to see what ran there
                    if (detail) Console.WriteLine($"    allocated {r.AllocatedMb:F0} MB; the frames with collections: {string.Join(", ", r.Collections.Select(c => $"{c.Key + 1}{c.Value}"))}");
                    if (detail)
                        foreach (var (ms, jit, gc, from, to, index, startUtc, endUtc) in r.Slowest)
                        {
                            // the frame's span in seconds since 1970, to find its samples in a profile recorded on the real-time clock
                            Console.WriteLine($"    frame {index + 1}: {ms:F1} ms cpu, {jit:F1} ms of it compiling methods, {gc:F1} ms paused for collections{r.Collections.GetValueOrDefault(index)}"
                                + $" (UTC {(startUtc - DateTime.UnixEpoch).TotalSeconds:F4}-{(endUtc - DateTime.UnixEpoch).TotalSeconds:F4}):");
                            // The frame's lines are those from index "from" up to but not
                            // including "to", cut at 40 so one noisy frame does not flood the
                            // output.
                            lock (lines) foreach (var l in lines.Skip(from).Take(Math.Min(to - from, 40))) Console.WriteLine("      " + l);
                        }
                }
                if (jitLog != null && orderFile != null)
                {
                    using var order = new StreamWriter(orderFile);
                    // The bench's own methods are left out, since the list is meant for the app's
                    // warm-up.
                    App.StartupOrder.Write(order, jitLog.All().Select(c => c.Name).Where(n => !n.Contains("Bench.", StringComparison.Ordinal)));
                    Console.WriteLine($"  the main thread's compilation order written to {orderFile}");
                }
                else if (jitLog != null) PrintJit(jitLog.All(), results);
                if (gcLog != null) PrintGc(gcLog.All(), results);
                if (bindingsFile != null)
                {
                    var called = Scripting.Binding.ThunkCompiler.Recorded();
                    File.WriteAllLines(bindingsFile, called.Distinct());
                    Console.WriteLine($"  {called.Count} script members' first calls written to {bindingsFile}");
                }
                lock (lines)
                    foreach (var l in lines.Where(l => l.AsSpan(10).StartsWith("MapTour: auto-fight off", StringComparison.Ordinal) || l.AsSpan(10).StartsWith("code warm-up", StringComparison.Ordinal)))
                        Console.WriteLine("  " + l);
                Console.WriteLine($"  resident memory at the end: {Environment.WorkingSet / 1048576.0:F0} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:F0} MB");
                Console.WriteLine($"  compiled at run time on all threads: {System.Runtime.JitInfo.GetCompiledMethodCount(false)} methods, {System.Runtime.JitInfo.GetCompilationTime(false).TotalSeconds:F1} s");
            }
            finally
            {
                // Runs after a timeout as well. The servers stop first, then the host is disposed
                // as the outer try block ends, and the folder is deleted last.
                resourceServer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
                gameServer.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            // A file still in use leaves the folder behind rather than hiding the run's result or
            // its real exception.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Sorts the recorded events into phases by time; both ends of a phase's span count as inside.
    /// </summary>
    static void PrintGc(List<(DateTime At, string What)> events, List<(string Name, Phase Result)> phases)
    {
        foreach (var (phase, r) in phases)
        {
            var inPhase = events.Where(e => e.At >= r.StartUtc && e.At <= r.EndUtc).ToList();
            Console.WriteLine($"  {phase}: {inPhase.Count(e => e.What.StartsWith("gen-2"))} full collections");
            // A gen-2 event gets its time in its key, so each collection shows on a line of its
            // own, while other events with equal text merge into one line with a count.
            foreach (var g in inPhase.GroupBy(e => e.What.StartsWith("gen-2") ? e.At.ToString("HH:mm:ss.fff") + " " + e.What : e.What).OrderByDescending(g => g.Count()).Take(12))
                Console.WriteLine($"      {g.Count(),4} x {g.Key}");
        }
    }

    /// <summary>Per phase, what the main thread compiled, by class; per slow frame, its slowest compilations.</summary>
    static void PrintJit(List<(DateTime At, string Name, double Ms)> compiled, List<(string Name, Phase Result)> phases)
    {
        // Serves both whole phases and single frames, as both carry a UTC start and end.
        static IEnumerable<(DateTime At, string Name, double Ms)> Within(List<(DateTime At, string Name, double Ms)> all, DateTime from, DateTime to) =>
            all.Where(c => c.At >= from && c.At <= to);
        foreach (var (phase, r) in phases)
        {
            var inPhase = Within(compiled, r.StartUtc, r.EndUtc).ToList();
            Console.WriteLine($"  {phase}: compiled on the main thread: {inPhase.Count} methods, {inPhase.Sum(c => c.Ms):F1} ms");
            // The class is the part of the name before "::", so "A.B::C" adds its time to "A.B".
            foreach (var g in inPhase.GroupBy(c => c.Name.Split("::")[0]).OrderByDescending(g => g.Sum(c => c.Ms)).Take(12))
                Console.WriteLine($"      {g.Sum(c => c.Ms),7:F1} ms {g.Count(),5}  {g.Key}");
            foreach (var f in r.Slowest)
            {
                var inFrame = Within(compiled, f.StartUtc, f.EndUtc).OrderByDescending(c => c.Ms).ToList();
                Console.WriteLine($"    frame {f.Index + 1} ({f.Ms:F1} ms cpu): {inFrame.Count} methods, {inFrame.Sum(c => c.Ms):F1} ms");
                foreach (var c in inFrame.Take(25)) Console.WriteLine($"      {c.Ms,7:F2} ms  {c.Name}");
            }
        }
    }

    /// <summary>
    /// Slowest holds the worst frames by CPU time with the range of log lines each wrote. Index and
    /// the keys of Collections count from 0 within the phase; the printed frame numbers add 1.
    /// </summary>
    readonly record struct Phase(int Frames, double WorstCpu, double P99Cpu, double WorstWall, double P99Wall, int Gen0, int Gen1, int Gen2,
        (double Ms, double Jit, double Gc, int FromLine, int ToLine, int Index, DateTime StartUtc, DateTime EndUtc)[] Slowest, DateTime StartUtc, DateTime EndUtc,
        Dictionary<int, string> Collections, double AllocatedMb);

    /// <summary>Runs frames at the game's target rate, as the paced headless backend does, timing each frame's work apart from its wait.</summary>
    sealed class Pacer(EngineHost host, Func<int> logCount)
    {
        readonly Stopwatch clock = Stopwatch.StartNew();
        /// <summary>
        /// When the next frame is due, in seconds on the clock above.
        /// </summary>
        double next;

        /// <summary>
        /// Tests the condition before each frame, so a phase already over gives 0 frames and zero
        /// figures. The lists grow together by one entry a frame, so one index picks the same frame
        /// in all of them.
        /// </summary>
        public Phase Until(Func<bool> done, string name)
        {
            var cpu = new List<double>();
            var wall = new List<double>();
            var logged = new List<(int, int)>();
            var jit = new List<double>();
            var paused = new List<double>();
            var collections = new Dictionary<int, string>();
            var times = new List<(DateTime, DateTime)>();
            var phaseStart = DateTime.UtcNow;
            long allocated = GC.GetTotalAllocatedBytes();
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            while (!done())
            {
                // Stops a tour that hangs: with no such limit, a message that never comes would
                // keep the loop running for good.
                if (cpu.Count == MaxFrames) throw new TimeoutException($"frame-spikes: {name} not over after {MaxFrames} frames");
                long t0 = Stopwatch.GetTimestamp();
                double c0 = ThreadCpuTime.NowMs();
                int l0 = logCount();
                var j0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                var p0 = GC.GetTotalPauseDuration();
                var start = DateTime.UtcNow;
                host.RunFrame();
                times.Add((start, DateTime.UtcNow));
                logged.Add((l0, logCount()));
                paused.Add((GC.GetTotalPauseDuration() - p0).TotalMilliseconds);
                // A pause in this frame means a collection took place; only the latest one is
                // described, even if there were several. The pause was just added, so Count - 1 is
                // this frame's index.
                if (paused[^1] > 0 && GC.GetGCMemoryInfo(GCKind.Any) is { Index: > 0 } last)
                    collections[paused.Count - 1] = $" (the last: gen {last.Generation}, {last.PromotedBytes / 1048576.0:F1} MB promoted, heap {last.HeapSizeBytes / 1048576.0:F0} MB)";
                jit.Add((System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - j0).TotalMilliseconds);
                cpu.Add(ThreadCpuTime.NowMs() - c0);
                wall.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                double step = 1.0 / Math.Max(1, host.Clock.TargetFrameRate), now = clock.Elapsed.TotalSeconds;
                // A late frame moves the schedule on instead of making later frames hurry. At 30
                // fps with next at 1.000, a frame done at 1.010 makes it 1.033 and sleeps 23 ms;
                // one done at 1.050 makes it 1.050 and does not sleep.
                next = Math.Max(next + step, now);
                // Comes after all the readings, so the wait is in none of the figures. Remainders
                // of half a millisecond or less are skipped.
                if (next - now > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(next - now));
            }
            return new Phase(cpu.Count, Max(cpu), P99(cpu), Max(wall), P99(wall),
                GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2,
                cpu.Select((ms, i) => (ms, jit[i], paused[i], logged[i].Item1, logged[i].Item2, i, times[i].Item1, times[i].Item2)).OrderByDescending(f => f.ms).Take(3).ToArray(),
                phaseStart, DateTime.UtcNow, collections, (GC.GetTotalAllocatedBytes() - allocated) / 1048576.0);
        }

        /// <summary>
        /// An empty phase gives 0, where Max on an empty list would throw.
        /// </summary>
        static double Max(List<double> v) => v.Count == 0 ? 0 : v.Max();

        static double P99(List<double> v)
        {
            if (v.Count == 0) return 0;
            var s = v.Order().ToArray();
            // The nearest-rank percentile: for 250 frames ceil(247.5) = 248 gives index 247, the
            // third slowest. Below 100 frames it is the worst frame itself.
            return s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)];
        }
    }
}
