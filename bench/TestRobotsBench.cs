using System.Diagnostics;
using Client;
using Engine;
using Engine.Raylib;

namespace Bench;

/// <summary>
/// robots-300: the client booted on the sample content with its local servers; once the hero stands on the field
/// map the scripts add 300 test robots (standing, running round the hero and casting). Headless: the main thread's
/// CPU per frame, without and with the robots (goal under 5 ms). In a window (under Xvfb): frames per second
/// (goal 30 or more) and a screenshot. <c>[COUNT] [--screenshot FILE] [--window]</c> (<c>--window</c>: the window only).
/// </summary>
public sealed class TestRobotsBench : IBenchmark
{
    public string Name => "robots-300";

    public void Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 300;
        int s = Array.IndexOf(args, "--screenshot");
        string shot = s >= 0 && s + 1 < args.Length ? args[s + 1] : "robots-300.png";
        Log.ToConsole = false;
        if (!args.Contains("--window")) Session(null, count, shot);
        var window = RaylibBackend.TryCreate(1280, 720, "robots-300");
        if (window == null) { Console.WriteLine("robots-300 window: no display, skipped (run under xvfb-run)"); return; }
        Session(window, count, shot);
    }

    static void Session(RaylibBackend? window, int count, string shot)
    {
        string mode = window == null ? "headless" : "window";
        var root = Path.Combine(Path.GetTempPath(), "robots-" + Guid.NewGuid().ToString("N")[..8]);
        AppPaths.ApplyArguments(["--persistent", Path.Combine(root, "persistent"), "--data", Path.Combine(root, "data"), "--package", Path.Combine(root, "package")]);
        LaunchOptions.Current = LaunchOptions.Parse(window == null ? ["--headless"] : [], out _)!;
        var errors = new List<string>();
        Log.MessageReceived += OnLog;
        void OnLog(LogLevel level, string m, string _) { if (level >= LogLevel.Error) lock (errors) errors.Add(m); }
        try
        {
            using var host = new EngineHost(new SystemClock(), window ?? (IBackend)new HeadlessBackend { Paced = false });
            if (window != null) window.CompileBuiltinShaders();
            var gameServer = Tools.GameServerLogin.StartDemoAsync().GetAwaiter().GetResult();
            GameServerAddress.url = gameServer.Url;
            var resourceServer = App.Program.Boot(host, LaunchOptions.Current);
            try
            {
                Frames(host, () => SceneManager.ActiveScene.Name == "Field" && MainCityModule.GetHero() is { } h && h.IsAlive, 30000);
                // the sample's map tour would walk back to the town: the bench stays on the field
                Scripting.LuaState.Main!.DoString("MapTour.Update = function() end", "bench");
                host.Clock.TargetFrameRate = 0;
                Frames(host, () => false, 60);
                window?.Stats.Reset();
                var (baseMean, _, _, baseCpu) = Measure(host, 120, false);
                if (window != null) Console.WriteLine($"robots-300 window without robots: {window.Stats}");
                Scripting.LuaState.Main!.DoString($"SceneCharacterInfoToLua.AddFiveRobot({count})", "bench");
                // robots change state every 1.5 s and cast every 2 s of real time: headless frames are paced to 60 a
                // second (the sleep is not measured), so the measured frames see them standing, running and casting
                bool paced = window == null;
                Frames(host, () => false, 150, paced);   // models load, robots pick their first states
                window?.Stats.Reset();
                var (mean, p95, seconds, cpu) = Measure(host, 300, paced);
                if (window != null) Console.WriteLine($"robots-300 window: {window.Stats}");
                var robots = Robots();
                Console.WriteLine($"robots-300 {mode}: {robots.Count} robots on the {SceneManager.ActiveScene.Name} map " +
                    $"(ids {robots.Min(r => r.fOwner!.id)}–{robots.Max(r => r.fOwner!.id)}); now standing {robots.Count(r => r._state == EnumRototState.Rotot_Stand)}, " +
                    $"running {robots.Count(r => r.fOwner!.isMoving)}, casting {robots.Count(r => r.fOwner!.skillControl?.isRuning == true)}");
                if (window == null)
                    Console.WriteLine($"robots-300 headless: main-thread CPU per frame {cpu:F2} ms mean with the robots ({baseCpu:F2} ms without) " +
                        $"(goal under 5 ms: {(cpu < 5 ? "met" : "missed")}); wall {mean:F2} ms mean, {p95:F2} ms p95 ({baseMean:F2} ms without)");
                else
                {
                    double fps = 300 / seconds;
                    Console.WriteLine($"robots-300 window: {fps:F1} fps ({mean:F2} ms a frame; {1000 / baseMean:F1} fps without robots) (goal 30 or more: {(fps >= 30 ? "met" : "missed")})");
                    window.RequestScreenshot(shot);
                    host.RunFrame();
                    Console.WriteLine($"robots-300 window: screenshot {shot}");
                }
                lock (errors) if (errors.Count > 0) Console.WriteLine($"robots-300 {mode}: {errors.Count} error lines, first: {errors[0]}");
            }
            finally
            {
                resourceServer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
                gameServer.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            Log.MessageReceived -= OnLog;
            ClientRuntime.Reset();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static List<RobotControl> Robots() =>
        MainCityModule.instance!.thingsContainer.dicCharacters.Values
            .Select(c => c.IsAlive ? c.GetComponent<RobotControl>() : null).OfType<RobotControl>().ToList();

    // wall time of each frame, and the main thread's CPU time (a loaded machine's waits are not work)
    static (double mean, double p95, double seconds, double cpu) Measure(EngineHost host, int frames, bool paced)
    {
        int casts = 0;
        var times = new double[frames];
        double cpu = 0;
        long a0 = GC.GetAllocatedBytesForCurrentThread(); int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var pause0 = GC.GetTotalPauseDuration();
        var all = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            double c0 = ThreadCpuTime.NowMs();
            host.RunFrame();
            cpu += ThreadCpuTime.NowMs() - c0;
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (f % 30 == 0)
            {
                long x0 = GC.GetAllocatedBytesForCurrentThread();
                casts = Math.Max(casts, Robots().Count(r => r.fOwner!.skillControl?.isRuning == true));
                a0 += GC.GetAllocatedBytesForCurrentThread() - x0;   // the count is the bench's, not the frame's
            }
            if (paced && times[f] < 15.6) Thread.Sleep(TimeSpan.FromMilliseconds(16.6 - times[f]));
        }
        double seconds = all.Elapsed.TotalSeconds;
        double mean = times.Average();
        Console.WriteLine($"robots-300: {frames} frames, main thread allocated {(GC.GetAllocatedBytesForCurrentThread() - a0) / frames / 1024.0:F1} KB a frame; " +
            $"collections {GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2} (gen 0/1/2), GC pauses {(GC.GetTotalPauseDuration() - pause0).TotalMilliseconds / frames:F2} ms a frame; " +
            $"at most {casts} casting at once, {seconds:F1} s");
        Array.Sort(times);
        return (mean, times[frames * 95 / 100], seconds, cpu / frames);
    }

    static void Frames(EngineHost host, Func<bool> until, int max, bool paced = false)
    {
        for (int i = 0; i < max && !until(); i++)
        {
            host.RunFrame();
            if (paced) Thread.Sleep(16);
            else if (i > 20 && i % 4 == 0) Thread.Sleep(1);   // the loader's reads and the server's answers run on other threads
        }
        if (max > 200 && !until()) throw new TimeoutException("robots-300: the field map was not reached");
    }
}
