/*
 * Times AutoFightRobot.Step by itself on a crowded field, or with --window plays the booted client
 * until a death notice arrives. The headless path sets up the field, the Lua answers and the
 * module first, then Make registers the hero and the monsters, and only then is the robot started
 * and given some frames to settle. Measure calls Step directly without stepping the host, so the
 * rest of a frame is outside the figures. RunWindow shares none of that setup: it boots against a
 * local server and follows the game through its log lines and network notices.
 */
using System.Diagnostics;
using System.Numerics;
using Client;
using Engine;

namespace Bench;

/// <summary>
/// robots: the auto-fight robot's late step on the field map with 300 monsters in the registry, headless (goal:
/// under 0.5 ms per frame). Two cases: fighting a focused monster in reach, and searching every frame when none is
/// within the fight area (the costly case: two searches over the whole registry).
/// <c>--window [FILE]</c> runs the client in a window instead and saves a screenshot once the sample tour's auto-fight
/// has taken its first enemy.
/// </summary>
public sealed class RobotsBench : IBenchmark
{
    public string Name => "robots";

    const int Count = 300, Frames = 1000;
    /// <summary>
    /// Minimal Lua answers for the game code. Monster 501 matches the tmpId given to the monsters
    /// below, id 7 is the hero and the only one that may not be attacked, and the target sort
    /// returns its list unchanged.
    /// </summary>
    const string Scripts = """
        DB = { monster = { [501] = { grade = 2 } } }
        function LuaPort_Get_DBSingleCfg(name, id) local t = DB[name]; return t and t[id] end
        function LuaPort_Get_DBSingleCfgValue(name, id, key) local r = DB[name] and DB[name][id]; return r and r[key] end
        function LuaPort_CheckCanBeAttack(id) return id ~= 7 end
        function LuaPort_GetSearchTargetSort(t, add) return t end
        function LuaPort_GetTeamFollowState() return false end
        function LuaPort_GetSkillIDBySkillBtnPlace(place) return 0 end
        """;

    public void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--window") { RunWindow(args.Length > 1 ? args[1] : "robots.png"); return; }
        using var host = EngineHost.CreateHeadless();
        WorldQueriesBench.LoadField();
        // Make puts the hero and the monsters on this layer, so with this they do not collide with
        // one another.
        Engine.Physics.IgnoreLayerCollision(GameLayer.CHARACTER, GameLayer.CHARACTER);
        using var lua = new LuaMainState();
        lua.Start();
        lua.DoString(Scripts, "robots");
        ScriptSeams.Install();
        var module = new GameObject("MainCity").AddComponent<MainCityModule>();
        module.mapId = 2;
        module.mapInfo = MapConfigUtil.GetMapItemCfg(2);
        GameDataManager.Inst.playerBaseData.userId = 7;

        var hero = Make<HeroCharacter>(new CCharacterInfo_Fight_Hero { id = 7, type = CharacterType.Player, hp = 10, moveSpeed = 6 }, new Vector3(60, 0, 56));
        module.hero = hero;
        var rng = new Random(3);
        var monsters = new DummyCharacter[Count];
        for (int i = 0; i < Count; i++)
        {
            // far from the hero: nobody is inside the fight area until one is brought near
            var at = new Vector3(100 + rng.NextSingle() * 55, 0, 5 + rng.NextSingle() * 115);
            monsters[i] = Make<DummyCharacter>(new CCharacterInfo_Fight { id = (uint)(20000 + i), type = CharacterType.Monster, tmpId = 501, hp = 100 }, at);
        }
        var robot = AutoFightRobot.ins;
        robot.Init();
        AppFacade.instance!.SendNotification(NoticeConst.SCENE_ENTERMAP_END, 2);
        robot.IsAutoFightUse = true;
        host.Step(1 / 30f, 40);   // past the first second's pause

        var near = monsters[0];
        // About 3.2 from the hero at (60, 56): 3 along x and 1 along z.
        near.SetPosition(63, 57);
        robot.Step();
        Console.WriteLine($"robots: {Count} monsters and the hero in the registry ({module.things.Count} characters); the late step alone");
        Measure("fighting (a focused monster in reach)", robot, () => hero.useSkillHelpControl!.focusTargetId == near.id);

        near.SetPosition(130, 60);
        // The focus is dropped as well as the monster moved 70 away; the check below holds only
        // while the robot finds nobody to focus.
        hero.useSkillHelpControl!.SetFocusCharacter(0);
        Measure("searching (nobody within the fight area)", robot, () => hero.useSkillHelpControl.focusTargetId == 0);
    }

    /// <summary>
    /// Builds a character and enters it in the module's registry under its id, where a second one
    /// with that id would replace it. The module must exist already, and info and position are set
    /// before Init runs.
    /// </summary>
    static T Make<T>(CCharacterInfo_Fight info, Vector3 at) where T : FightCharacter
    {
        var go = new GameObject("c" + info.id) { Layer = GameLayer.CHARACTER };
        go.AddComponent<CharacterController>();
        var c = go.AddComponent<T>();
        c.info = info;
        c.SetPosition(at.X, at.Z);
        c.Init();
        MainCityModule.instance!.things[info.id] = c;
        return c;
    }

    /// <summary>
    /// Runs one case: warm-up steps, a check that the case really holds, then the timed steps. A
    /// failed check only prints a note, and the figures still follow it.
    /// </summary>
    static void Measure(string name, AutoFightRobot robot, Func<bool> check)
    {
        for (int i = 0; i < 100; i++) robot.Step();   // warm
        if (!check()) Console.WriteLine("  (the case did not hold: " + name + ")");
        var times = new double[Frames];
        // This counter covers the current thread only; the times array is allocated before it is
        // read, so it is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < Frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            robot.Step();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"  {name}: median {times[Frames / 2]:F3} ms, 95th {times[(int)(Frames * 0.95)]:F3} ms, max {times[^1]:F3} ms per frame " +
                          $"(goal < 0.5 ms); {allocated / Frames} bytes allocated per frame");
    }

    static void RunWindow(string file)
    {
        var window = Engine.Raylib.RaylibBackend.TryCreate(1280, 720, "robots");
        if (window == null) { Console.Error.WriteLine("robots --window: no display"); return; }
        var root = Path.Combine(Path.GetTempPath(), "robots-" + Guid.NewGuid().ToString("N")[..8]);
        // Sends the client's data to the temporary folder, so the run starts empty and stays apart
        // from the user's own files.
        AppPaths.ApplyArguments(["--persistent", Path.Combine(root, "persistent"), "--data", Path.Combine(root, "data"), "--package", Path.Combine(root, "package")]);
        var options = LaunchOptions.Parse([], out _)!;
        LogEnableVars.enableAllLogLevels = true;
        LaunchOptions.Current = options;
        Log.ToConsole = false;
        var lines = new List<string>();
        Log.MessageReceived += (_, m, _) => { lock (lines) lines.Add(m); };
        bool Seen(string line) { lock (lines) return lines.Contains(line); }
        try
        {
            using var host = new EngineHost(new SystemClock(), window);
            var gameServer = Tools.GameServerLogin.StartDemoAsync().GetAwaiter().GetResult();
            GameServerAddress.url = gameServer.Url;
            var resources = App.Program.Boot(host, options);
            try
            {
                int kills = 0, frame = 0, shotAt = -1;
                bool listening = false;
                for (; frame < 20000 && !host.ShouldStop; frame++)
                {
                    host.RunFrame();
                    // Deaths are counted only once auto-fight is on; the flag keeps the callback
                    // from being added again on later frames.
                    if (!listening && Seen("MapTour: auto-fight on"))
                    {
                        listening = true;
                        GameNetWork.GetInstance(GameNetWork.NormalKey).AddCallBack(Tools.GameServerSkill.HpChangeNtfId, e =>
                        {
                            if (((NetMsgData)e.data!).data is map.HpChangeNewNtf { dead: true }) kills++;
                        }, typeof(map.HpChangeNewNtf));
                    }
                    // Only the first death sets the shot, 20 frames on. With a death seen at frame
                    // 500, the shot is requested after frame 520 and the loop ends after 523,
                    // leaving frames to draw and save it.
                    if (kills > 0 && shotAt < 0) { shotAt = frame + 20; }
                    if (frame == shotAt) window.RequestScreenshot(file);
                    if (shotAt >= 0 && frame > shotAt + 2) break;
                }
                var robot = AutoFightRobot.ins;
                Console.WriteLine(shotAt < 0 ? "robots --window: the fight did not begin" :
                    $"robots --window: {file} at frame {shotAt}, auto-fight {(robot.IsAutoFightUse ? "on" : "off")}, {kills} taken, target {robot.focusTargetId}");
            }
            finally
            {
                // The client's resources go before the server; the host is disposed after both,
                // and the folder is deleted last.
                resources?.DisposeAsync().AsTask().GetAwaiter().GetResult();
                gameServer.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
