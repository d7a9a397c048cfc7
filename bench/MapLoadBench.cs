using System.Diagnostics;
using Client;
using Engine;

namespace Bench;

/// <summary>
/// The headless client after login: the town is entered, then the sample tour walks the hero through the gate to the field. Measures the field's
/// load from the map order to its entry: wall time, the worst frame of main-thread work (goal: none over 33 ms) and
/// the bytes allocated meanwhile (all threads).
/// </summary>
public sealed class MapLoadBench : IBenchmark
{
    public string Name => "map-load";

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3;
        var root = Path.Combine(Path.GetTempPath(), "map-load-" + Guid.NewGuid().ToString("N")[..8]);
        AppPaths.ApplyArguments(["--persistent", Path.Combine(root, "persistent"), "--data", Path.Combine(root, "data"), "--package", Path.Combine(root, "package")]);
        var options = LaunchOptions.Parse(["--headless"], out _)!;
        LogEnableVars.enableAllLogLevels = true;
        LaunchOptions.Current = options;
        Log.ToConsole = false;
        var lines = new List<string>();
        Log.MessageReceived += (_, m, _) => { lock (lines) lines.Add(m); };
        try
        {
            using var host = new EngineHost(new SystemClock(), new HeadlessBackend { Paced = false });
            var gameServer = Tools.GameServerLogin.StartDemoAsync().GetAwaiter().GetResult();
            GameServerAddress.url = gameServer.Url;
            var resourceServer = App.Program.Boot(host, options);
            try
            {
                bool Seen(string s) { lock (lines) return lines.Any(l => l.StartsWith(s, StringComparison.Ordinal)); }
                Frames(host, () => Seen("hero 10001 on map 1001"), 20000);
                Console.WriteLine("map-load: the town is entered; the tour walks the hero through the gate to the field and, once its fight is over, back; later rounds are asked here");
                for (int round = 0; round < rounds; round++)
                {
                    string from = round % 2 == 0 ? "1001 -> 1002" : "1002 -> 1001", to = round % 2 == 0 ? "1002" : "1001";
                    int before; lock (lines) before = lines.Count(l => l.StartsWith("hero 10001 on map " + to));
                    Frames(host, () => Seen("map switch " + from), 20000);
                    var r = Frames(host, () => { lock (lines) return lines.Count(l => l.StartsWith("hero 10001 on map " + to)) > before; }, 20000);
                    Console.WriteLine($"  {from}: {r.Wall:F1} ms wall, {r.Frames} frames, worst frame {r.Worst:F1} ms wall / {r.WorstCpu:F1} ms main-thread CPU " +
                        $"(goal ≤ 33 ms), {r.GcPause:F1} ms in GC pauses (longest frame's share {r.WorstGc:F1} ms), {r.AllocMb:F1} MB allocated");
                    // the scripts' tour goes back to the town itself after the field's fight; later rounds are asked here
                    if (round >= 1 && round + 1 < rounds) RequestMap(host, round % 2 == 0 ? 1001u : 1002u);
                }
            }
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

    /// <summary>A further round: the same request the scripts send, from the scripts.</summary>
    static void RequestMap(EngineHost host, uint mapId) =>
        Scripting.LuaState.Main!.DoString($"GameNetWork.GetInstance(\"SOCKET_NORMAL\"):Lua_SendByteBuffer(2601, pb.encode(\"mainTask.Transfer\", {{ targetID = {mapId} }}))", "bench");

    readonly record struct Load(double Wall, double Worst, double WorstCpu, double GcPause, double WorstGc, int Frames, double AllocMb);

    // wall time of each frame, and the main thread's CPU time (a loaded machine's waits are not work)
    static Load Frames(EngineHost host, Func<bool> until, int max)
    {
        var total = Stopwatch.StartNew();
        var gcStart = GC.GetTotalPauseDuration();
        long alloc0 = GC.GetTotalAllocatedBytes();
        double worst = 0, worstCpu = 0, worstGc = 0;
        int i = 0;
        for (; i < max && !until(); i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            double c0 = ThreadCpuTime.NowMs();
            var g0 = GC.GetTotalPauseDuration();
            host.RunFrame();
            double wall = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (wall > worst) { worst = wall; worstGc = (GC.GetTotalPauseDuration() - g0).TotalMilliseconds; }
            worstCpu = Math.Max(worstCpu, ThreadCpuTime.NowMs() - c0);
            if (i > 20) Thread.Sleep(1);   // the loader's reads and the server's answers run on other threads
        }
        if (i == max) throw new TimeoutException("map-load: no progress after " + max + " frames");
        return new Load(total.Elapsed.TotalMilliseconds, worst, worstCpu, (GC.GetTotalPauseDuration() - gcStart).TotalMilliseconds, worstGc, i,
            (GC.GetTotalAllocatedBytes() - alloc0) / 1048576.0);
    }
}
