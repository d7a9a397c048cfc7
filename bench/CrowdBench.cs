/*
 * Boots the client against a demo game server in the same process, fills the field map with remote
 * characters and measures 300 frames of the main thread. Run holds up to two sessions one after
 * the other, headless and then windowed, and both go through Session. There the main thread runs
 * the frames while a second thread sends move frames through the server's session until it is
 * cancelled. The order matters: the hero must stand on the field before routes are made,
 * characters are announced before they move, and the sender is joined before the servers close.
 */
using System.Diagnostics;
using System.Numerics;
using Client;
using Engine;
using Engine.Raylib;
using Tools;

namespace Bench;

/// <summary>
/// crowd: the client booted on the sample content with its local servers; on the field map the game server
/// announces 1,000 remote characters (players and monsters) around the hero and moves each of them 10 times a
/// second with its move frames. Headless, paced at 30 frames a second: the main thread's work a frame (CPU time),
/// its allocations and the collections (goal under 10 ms, no gen-2). In a window (under Xvfb): frames per second.
/// <c>[COUNT] [--window] [--screenshot FILE]</c> (<c>--window</c>: the window only).
/// </summary>
public sealed class CrowdBench : IBenchmark
{
    public string Name => "crowd";

    /// <summary>
    /// Crowd ids run upwards from here, 900001 to 901000 for 1,000 characters. The counting methods
    /// tell the crowd from other characters only by id &gt;= FirstId.
    /// </summary>
    const uint FirstId = 900001;
    const int MovesPerSecond = 10;

    public void Run(string[] args)
    {
        if (AppRuntime.RanInChild()) return;
        // COUNT is read only as the first argument; anything that is not a positive number there,
        // such as "--window" or 0, gives 1000.
        int count = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1000;
        Log.ToConsole = false;
        Console.WriteLine("crowd: " + AppRuntime.Describe());
        int s = Array.IndexOf(args, "--screenshot");
        string shot = s >= 0 && s + 1 < args.Length ? args[s + 1] : "crowd.png";
        if (!args.Contains("--window")) Session(null, count, shot);
        var window = RaylibBackend.TryCreate(1280, 720, "crowd");
        if (window == null) { Console.WriteLine("crowd window: no display, skipped (run under xvfb-run)"); return; }
        Session(window, count, shot);
    }

    /// <summary>
    /// Runs one full boot, measurement and teardown; a null window means headless. Both finally
    /// blocks undo process-wide state, as a second session may follow in the same process.
    /// </summary>
    static void Session(RaylibBackend? window, int count, string shot)
    {
        string mode = window == null ? "headless" : "window";
        // Each session gets its own directory, so no saved data or cache carries over from an
        // earlier one; it is removed at the end, and an IOException there is ignored.
        var root = Path.Combine(Path.GetTempPath(), "crowd-" + Guid.NewGuid().ToString("N")[..8]);
        AppPaths.ApplyArguments(["--persistent", Path.Combine(root, "persistent"), "--data", Path.Combine(root, "data"), "--package", Path.Combine(root, "package")]);
        LaunchOptions.Current = LaunchOptions.Parse(window == null ? ["--headless"] : [], out _)!;
        var errors = new List<string>();
        Log.MessageReceived += OnLog;
        // The list is locked because messages may be logged from threads other than the one that
        // prints the summary.
        void OnLog(LogLevel level, string m, string _) { if (level >= LogLevel.Error) lock (errors) errors.Add(m); }
        try
        {
            // The headless backend does not pace itself; Measure and Frames sleep instead, which
            // keeps the wait out of the measured time.
            using var host = new EngineHost(new SystemClock(), window ?? (IBackend)new HeadlessBackend { Paced = false });
            window?.CompileBuiltinShaders();
            // The server comes first because its address must be set before the client boots and
            // connects.
            var gameServer = GameServerLogin.StartDemoAsync().GetAwaiter().GetResult();
            GameServerAddress.url = gameServer.Url;
            var resourceServer = App.Program.Boot(host, LaunchOptions.Current);
            using var stop = new CancellationTokenSource();
            Thread? mover = null;
            try
            {
                Frames(host, () => SceneManager.ActiveScene.Name == "Field" && MainCityModule.GetHero() is { } h && h.IsAlive, 30000);
                // the bench stays on the field and measures the crowd alone: the tour and the hero's fight stop
                Scripting.LuaState.Main!.DoString("MapTour.Update = function() end AutoFightRobot.ins.IsAutoFightUse = false", "bench");
                var session = gameServer.Sessions.First();
                var routes = Routes(MainCityModule.GetHero()!.cacheTransform.Position, count);
                // Each character enters at its first route point heading for its second, the same
                // leg that Move sends first.
                for (int i = 0; i < count; i++)
                    session.SendFrame(GameServerMapPlay.EnterNtfId, new map.EnterNtf { player = Role(FirstId + (uint)i, routes[i][0], routes[i][1]) });
                mover = new Thread(() => Move(session, routes, stop.Token)) { IsBackground = true, Name = "crowd moves" };
                mover.Start();
                Frames(host, () => Crowd() >= count, 3000, paced: true);
                // The condition is never true, so this runs exactly 90 frames, about three
                // seconds; 90 is below the limit at which Frames throws.
                Frames(host, () => false, 90, paced: true);   // models load, the first moves run
                window?.Stats.Reset();
                // The controllers' counters are running totals, so only the difference over the
                // measured frames counts. The divisor 300.0 must stay equal to the frame count
                // given to Measure.
                int follows0 = GroundFollows();
                var r = Measure(host, 300);
                double follows = (GroundFollows() - follows0) / 300.0;
                if (window != null) Console.WriteLine($"crowd window: {window.Stats}");
                int moving = MainCityModule.instance!.thingsContainer.dicCharacters.Values.Count(c => c is FightCharacter { info: { } i } f && i.id >= FirstId && f.isMoving);
                Console.WriteLine($"crowd {mode}: {Crowd()} crowd characters on the {SceneManager.ActiveScene.Name} map, {moving} moving; {Interlocked.Read(ref movesSent)} moves sent; {follows:F0} controller moves a frame solved as ground follows");
                Console.WriteLine($"crowd {mode}: main-thread work a frame {r.Mean:F2} ms mean, {r.P95:F2} ms p95, {r.Worst:F2} ms worst (CPU time; goal under 10 ms: {(r.Mean < 10 ? "met" : "missed")}); " +
                    $"allocated {r.KbPerFrame:F1} KB a frame; collections {r.Gen0}/{r.Gen1}/{r.Gen2} (gen 0/1/2); {r.Fps:F1} fps");
                if (window != null)
                {
                    window.RequestScreenshot(shot);
                    host.RunFrame();
                    Console.WriteLine($"crowd window: screenshot {shot}");
                }
                lock (errors) if (errors.Count > 0) Console.WriteLine($"crowd {mode}: {errors.Count} error lines, first: {errors[0]}");
            }
            finally
            {
                // The sender uses the session, so it is cancelled and joined before the game
                // server is disposed. It is null if the boot failed before it started.
                stop.Cancel();
                mover?.Join();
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

    /// <summary>
    /// Raised by the sending thread and read by the main thread while sending still goes on, hence
    /// the Interlocked calls.
    /// </summary>
    static long movesSent;

    static int GroundFollows() => MainCityModule.instance!.thingsContainer.dicCharacters.Values
        .Sum(c => c is FightCharacter { info: { } i } f && i.id >= FirstId && f.characterController is { } cc ? cc.groundFollows : 0);

    static int Crowd() => MainCityModule.instance?.thingsContainer.dicCharacters.Keys.Count(id => id >= FirstId) ?? 0;

    /// <summary>Each character's few points on the field's walkable ground near the hero, walked in a loop.</summary>
    static Vector3[][] Routes(Vector3 centre, int count)
    {
        // The fixed seed gives the same random offsets in each session, so runs from the same
        // centre on the same mesh get the same routes.
        var rng = new Random(11);
        // Tries up to 50 random points in a square reaching r to each side of p and returns the
        // first that can be placed on the mesh; if none can, it returns p itself.
        Vector3 Near(Vector3 p, float r)
        {
            for (int k = 0; k < 50; k++)
                if (NavPathUtils.SampleNavPosition(p + new Vector3(rng.NextSingle() * 2 * r - r, 0, rng.NextSingle() * 2 * r - r), out var s, -1, 2f)) return s;
            return p;
        }
        var routes = new Vector3[count][];
        for (int i = 0; i < count; i++)
        {
            var home = Near(centre, 30);
            routes[i] = [home, Near(home, 1.5f), Near(home, 1.5f), Near(home, 1.5f)];
        }
        return routes;
    }

    /// <summary>
    /// The protocol's position is flat: its y carries the world's Z, and the height is dropped.
    /// </summary>
    static role.Position P(Vector3 v) => new() { x = v.X, y = v.Z };

    static role.ThinRole Role(uint id, Vector3 at, Vector3 to)
    {
        // Every fourth id is a player: 900001 to 900003 are monsters and 900004 is a player, so
        // 1,000 characters hold 250 players.
        bool player = id % 4 == 0;
        return new role.ThinRole
        {
            id = id, objectType = player ? 1u : 3u, typeID = player ? 0u : GameServerMapPlay.MonsterTypeId, pro = 71, sex = 1, level = 10,
            name = System.Text.Encoding.UTF8.GetBytes(player ? "玩家" + id % 1000 : "Goblin"),
            pos = P(at), endPos = P(to), hp = 100, maxHp = 100, speed = 3, angle = 0,
        };
    }

    /// <summary>The server's side: every tenth of a second each character's next move, from where it is to its next point.</summary>
    static void Move(GameServerSession session, Vector3[][] routes, CancellationToken stop)
    {
        var step = new int[routes.Length];
        var sw = Stopwatch.StartNew();
        for (long tick = 1; !stop.IsCancellationRequested; tick++)
        {
            for (int i = 0; i < routes.Length; i++)
            {
                var r = routes[i];
                // The end of one leg is the start of the next: with four points the legs are 0-1,
                // 1-2, 2-3, 3-0 and so on. The increment sits in the second index, so the order of
                // these two lines matters.
                var from = r[step[i] % r.Length];
                var to = r[++step[i] % r.Length];
                session.SendFrame(GameServerMapPlay.MoveNtfId, new map.MoveNtf { playerID = FirstId + (uint)i, fromPos = P(from), endPos = P(to), moveStatus = 1, returnCode = 0 });
                Interlocked.Increment(ref movesSent);
            }
            // Deadlines count from the start, not from the last round, so sending time does not
            // add up. If round 7 ends at 0.66 s, the wait is 0.04 s; a late round is followed by
            // the next at once.
            var wait = TimeSpan.FromSeconds(tick / (double)MovesPerSecond) - sw.Elapsed;
            if (wait > TimeSpan.Zero) stop.WaitHandle.WaitOne(wait);
        }
    }

    /// <summary>
    /// Times are in milliseconds of CPU time, while Fps comes from wall time and so includes the
    /// headless sleeps.
    /// </summary>
    readonly record struct Result(double Mean, double P95, double Worst, double KbPerFrame, int Gen0, int Gen1, int Gen2, double Fps);

    /// <summary>
    /// Runs the frames on the calling thread, which must be the main thread, as both CPU time and
    /// allocated bytes are read for the current thread only.
    /// </summary>
    static Result Measure(EngineHost host, int frames)
    {
        var times = new double[frames];
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var all = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            double c0 = ThreadCpuTime.NowMs();
            host.RunFrame();
            times[f] = ThreadCpuTime.NowMs() - c0;
            // headless frames are paced to 30 a second (the wait is not measured), so each sees a frame's share of moves
            double wall = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // A headless frame that took 8 ms of wall time sleeps 25.3 ms. The CPU figure is
            // already stored by then.
            if (host.Backend is HeadlessBackend && wall < 33.3) Thread.Sleep(TimeSpan.FromMilliseconds(33.3 - wall));
        }
        double seconds = all.Elapsed.TotalSeconds;
        var result = new Result(times.Average(), 0, times.Max(), (GC.GetAllocatedBytesForCurrentThread() - a0) / frames / 1024.0,
            GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2, frames / seconds);
        // Sorting comes after the mean and worst are taken and is needed only for the percentile:
        // index 285 of 300.
        Array.Sort(times);
        return result with { P95 = times[frames * 95 / 100] };
    }

    /// <summary>
    /// Runs frames until the condition holds or max is reached. Only a max above 200 makes a missed
    /// condition an error; shorter runs count as plain warm-up.
    /// </summary>
    static void Frames(EngineHost host, Func<bool> until, int max, bool paced = false)
    {
        for (int i = 0; i < max && !until(); i++)
        {
            host.RunFrame();
            if (paced) Thread.Sleep(33);
            else if (i > 20 && i % 4 == 0) Thread.Sleep(1);   // the loader's reads and the server's answers run on other threads
        }
        if (max > 200 && !until()) throw new TimeoutException("crowd: the field map or the crowd was not reached");
    }
}
