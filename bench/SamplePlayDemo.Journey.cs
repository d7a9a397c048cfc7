using System.Numerics;
using Client;
using Engine;

namespace Bench;

/// <summary>
/// The rest of the journey played with XTest input: every edge of the fields at a run (the hero's height checked
/// against the ground under it each frame), hurt and felled by the goblins, revived by a click on the prompt, every
/// sample skill cast from its button at a clicked, moving monster, then back through the fields' west gate to the
/// town, whose plot hands the hero back standing, and last a lost connection and the reconnection by its button.
/// </summary>
sealed partial class SamplePlayDemo
{
    const int BoltSkill = 201000201;
    static readonly Vector3 FieldWestGate = new(3.5f, 0, 64), QuietPlace = new(16, 0, 60);
    /// <summary>How far under the ground under it the hero may be seen before the run fails (the capsule's skin).</summary>
    const float FloorTolerance = 0.3f;
    float lowest = float.MaxValue;
    string lowestWhere = "";

    /// <summary>Fails the run when the hero is under the ground below it (or under the map's floor); keeps the lowest margin seen.</summary>
    void CheckFloor(HeroCharacter h, string where)
    {
        var mesh = EngineHost.Current?.NavMesh;
        if (mesh == null) return;
        var p = h.cacheTransform.Position;
        if (!float.IsFinite(p.Y) || p.Y < mesh.BoundsMin.Y - FloorTolerance)
            throw new InvalidOperationException($"{Name}: the hero fell under the map's floor at ({p.X:F1}, {p.Y:F2}, {p.Z:F1}) {where}");
        if (!mesh.SamplePosition(p, out var hit, 4, -1)) return;
        float above = p.Y - hit.position.Y;
        if (above < lowest) { lowest = above; lowestWhere = $"{where} at ({p.X:F1}, {p.Y:F2}, {p.Z:F1})"; }
        if (above < -FloorTolerance)
            throw new InvalidOperationException($"{Name}: the hero is {-above:F2} under the ground at ({p.X:F1}, {p.Y:F2}, {p.Z:F1}) {where}");
    }

    /// <summary>
    /// Runs the hero on the held joystick along the map's path to <paramref name="target"/> (each corner steered at
    /// as a player would), then keeps pushing on past it for <paramref name="pushFrames"/> frames (into a cliff, or
    /// through a gate). Ends early when <paramref name="stop"/> holds.
    /// </summary>
    void RunTo(Demo d, Func<HeroCharacter?> hero, Vector3 target, string where, int pushFrames = 0, Func<bool>? stop = null, Action<int>? each = null)
    {
        var mesh = EngineHost.Current!.NavMesh!;
        var path = new NavMeshPath();
        var start = hero()!.cacheTransform.Position;
        if (mesh.SamplePosition(target, out var end, 6, -1)) target = end.position;
        // pushed against a cliff the hero may stand just off the mesh: the path starts from the nearest point on it
        var from = mesh.SamplePosition(start, out var near, 4, -1) ? near.position : start;
        bool found = mesh.CalculatePath(from, target, -1, path) && path.Corners.Length > 0;
        var corners = found ? Rounded(mesh, path.corners) : [target];
        if (!found) d.Say($"no path from ({from.X:F1}, {from.Z:F1}) {where}: straight at ({target.X:F1}, {target.Z:F1})");
        var joy = ScreenOf(Controls().m_tfJoystickNode!);
        d.MoveTo(joy);
        d.Frames(3);
        d.input.Button(true);
        d.Frames(2);
        Vector2 knob = Vector2.Zero;
        Vector3 last = target - start;
        int frames = 0, still = 0;
        var was = start;
        try
        {
            while (stop?.Invoke() != true)
            {
                var h = hero();
                if (h == null || h.isDead) break;
                CheckFloor(h, where);
                var p = h.cacheTransform.Position;
                while (corners.Count > 0 && Vector2.Distance(Flat(p), Flat(corners[0])) < 0.8f) corners.RemoveAt(0);
                Vector3 dir;
                if (corners.Count > 0) dir = last = corners[0] - p;
                else if (pushFrames-- > 0) dir = last;
                else break;
                // held against a corner: a step to the side, as a player would
                if (still > 20 && corners.Count > 0) dir = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (still / 40 % 2 == 0 ? 1 : -1) * MathF.PI / 2));
                var want = ScreenDir(p, new Vector3(dir.X, 0, dir.Z)) * 60;
                if (Vector2.Distance(want, knob) > 3) { knob = want; d.MoveTo(joy + knob); }
                d.Frames(1);
                each?.Invoke(++frames);
                still = Vector2.Distance(Flat(was), Flat(p)) < 0.02f ? still + 1 : 0;
                was = p;
                if (corners.Count > 0 && still > 240) throw new InvalidOperationException($"{Name}: the hero is stuck at ({p.X:F1}, {p.Z:F1}) {where}, next corner ({corners[0].X:F1}, {corners[0].Z:F1}); " +
                    $"can steer {h.canSteer}, moving {h.isMoving}, action {h.curAnimationName}, dead {h.isDead}, lock {h.isLock}, jumping {h.isJumping}, " +
                    $"controlled {h.stateControl.GetState(EnumState.State_ContControl)}, move dir {UIPanelMainCity.moveDir}, knob {knob}, at y {p.Y:F2}; " + Probe(h));
                if (frames > 6000) throw new TimeoutException($"{Name}: no arrival {where}");
            }
        }
        finally { d.input.Button(false); }
        d.Frames(5);
    }

    /// <summary>The path's corners after the start, each turned corner moved 0.7 off the obstacle it turns round (a player does not graze it).</summary>
    static List<Vector3> Rounded(NavMesh mesh, Vector3[] c)
    {
        var list = new List<Vector3>();
        for (int i = 1; i < c.Length; i++)
        {
            var at = c[i];
            if (i < c.Length - 1)
            {
                var inDir = Vector3.Normalize(Flat3(c[i] - c[i - 1]));
                var outDir = Vector3.Normalize(Flat3(c[i + 1] - c[i]));
                var away = inDir - outDir;
                if (away.LengthSquared() > 1e-4f)
                {
                    var moved = at + Vector3.Normalize(away) * 0.7f;
                    if (mesh.SamplePosition(moved, out var hit, 0.3f, -1)) at = hit.position;
                }
            }
            list.Add(at);
        }
        return list;
    }

    static Vector3 Flat3(Vector3 v) => new(v.X, 0, v.Z);

    static string Probe(HeroCharacter h)
    {
        var here = h.cacheTransform.Position;
        var n = h.controlDir;
        var wall = Engine.Physics.Raycast(here, n, out var hit, 6.6f, Layers.Mask(BattleTools.layer_ColliderWithWall));
        var mesh = EngineHost.Current!.NavMesh!;
        var blocked = mesh.Raycast(here, here + n * 6.6f, out var block, NavPathUtils.areaMask);
        return $"control dir {n}, wall ray {wall} at {hit.distance:F2} normal {hit.normal} ({hit.collider?.GameObject.Name}), nav ray blocked {blocked} at {block.position}, " +
            $"path [{string.Join(" ", h.moveControl.pathList.Select(v => $"({v.X:F1},{v.Z:F1})"))}] index {h.moveControl.pathIndex}";
    }

    /// <summary>Each edge of the fields at a run: along the map's path to a point at the edge, then on into the cliff.</summary>
    void Edges(Demo d, Func<HeroCharacter?> hero)
    {
        foreach (var (edge, at) in new[] { ("north", new Vector3(66, 0, 127)), ("east", new Vector3(159, 0, 90)), ("south", new Vector3(100, 0, 1)), ("west", new Vector3(1, 0, 30)) })
        {
            bool shot = false;
            RunTo(d, hero, at, "running to the " + edge + " edge", 60, each: f =>
            {
                if (shot || f < 20) return;
                var p = hero()!.cacheTransform.Position;
                if (Vector2.Distance(Flat(p), Flat(at)) > 14) return;
                shot = true;
                d.Shot($"play-e-{edge}-edge-near.png");
            });
            var h = hero()!.cacheTransform.Position;
            d.Say($"{edge} edge at a run: stopped at ({h.X:F1}, {h.Y:F2}, {h.Z:F1}) on map {MainCityModule.GetCurrentMapId()}, lowest over the ground so far {lowest:F2} ({lowestWhere})");
            d.Shot($"play-e-{edge}-edge.png");
        }
        if (d.Count("FloorGuard:") > 0) throw new InvalidOperationException($"{Name}: {d.Last("FloorGuard:")}");
    }

    static double Hp(FightCharacter c) => (c.info as CCharacterInfo_Fight)?.hp ?? 0;

    /// <summary>The hero stands among the goblins until they fell it; the prompt's button, clicked, brings it back.</summary>
    void DieAndRevive(Demo d, Func<HeroCharacter?> hero)
    {
        RunTo(d, hero, new Vector3(60, 0, 56), "back to the goblins");
        double full = Hp(hero()!), seen = full;
        bool hurtShot = false;
        var t0 = DateTime.UtcNow;
        while (!hero()!.isDead)
        {
            if (DateTime.UtcNow - t0 > TimeSpan.FromSeconds(240)) throw new TimeoutException($"{Name}: the goblins never felled the hero (hp {Hp(hero()!)})");
            var h = hero()!;
            var m = NearestMonster(h);
            if (m != null && Vector3.Distance(m.cacheTransform.Position, h.cacheTransform.Position) > 4)
                RunTo(d, hero, m.cacheTransform.Position, "to a goblin", stop: () => hero()!.isDead || NearestMonster(hero()!) is not { } n ||
                    Vector3.Distance(n.cacheTransform.Position, hero()!.cacheTransform.Position) < 1.5f);
            d.Frames(10);
            double hp = Hp(hero()!);
            if (hp < seen - 150 || hp < seen && hp == 0) { seen = hp; d.Say($"hurt: hero hp {hp} of {full}"); }
            if (!hurtShot && hp < full) { hurtShot = true; d.Shot("play-h-hurt.png"); }
            CheckFloor(hero()!, "among the goblins");
        }
        d.Until(() => IsOpen("ReliveUI"), "the relive prompt", 600);
        d.Frames(15);
        d.Say($"the hero fell (hp {Hp(hero()!)}): relive prompt shown {IsOpen("ReliveUI")}, {d.Last("Relive:")}");
        d.Shot("play-h-relive-prompt.png");
        d.Click(ScreenOf(PartOf("ReliveUI", "Button_Relive")));
        d.Until(() => !hero()!.isDead && !IsOpen("ReliveUI"), "the revival", 900);
        d.Frames(20);
        d.Say($"clicked \"复活 Revive\": hero alive {!hero()!.isDead}, hp {Hp(hero()!)}, prompt open {IsOpen("ReliveUI")}, {d.Last("Relive:")}");
        d.Shot("play-h-revived.png");
    }

    static FightCharacter? Healthiest(HeroCharacter h) =>
        MainCityModule.instance!.thingsContainer.dicCharacters.Values.OfType<FightCharacter>()
            .Where(c => c.info?.type == CharacterType.Monster && !c.isDead && !ThingsContainer.IsClientDeadBody(c.id))
            .OrderByDescending(Hp).ThenBy(c => Vector3.Distance(c.cacheTransform.Position, h.cacheTransform.Position)).FirstOrDefault();

    /// <summary>Felled again by the goblins (they keep striking among the windows): the prompt's button brings the hero back.</summary>
    void ReviveIfDown(Demo d, Func<HeroCharacter?> hero, string where)
    {
        if (!hero()!.isDead) return;
        d.Until(() => IsOpen("ReliveUI"), "the relive prompt", 600);
        d.Frames(10);
        d.Click(ScreenOf(PartOf("ReliveUI", "Button_Relive")));
        d.Until(() => !hero()!.isDead && !IsOpen("ReliveUI"), "the revival", 900);
        d.Frames(10);
        d.Say($"felled again {where}: revived by the prompt's button, hp {Hp(hero()!)}");
    }

    /// <summary>A monster that walks (its place changes between frames): the one a click must hit.</summary>
    FightCharacter? MovingMonster(Demo d, HeroCharacter h)
    {
        var all = MainCityModule.instance!.thingsContainer.dicCharacters.Values.OfType<FightCharacter>()
            .Where(c => c.info?.type == CharacterType.Monster && !c.isDead && !ThingsContainer.IsClientDeadBody(c.id)).ToList();
        var before = all.ToDictionary(c => c, c => c.cacheTransform.Position);
        d.Frames(4);
        return all.Where(c => c.IsAlive && !c.isDead && Vector3.Distance(before[c], c.cacheTransform.Position) > 0.02f)
            .OrderBy(c => Vector3.Distance(c.cacheTransform.Position, h.cacheTransform.Position)).FirstOrDefault();
    }

    /// <summary>Each sample skill from its button (the aimed one was pressed and dragged before) at a clicked monster.</summary>
    void EverySkill(Demo d, Func<HeroCharacter?> hero)
    {
        var ui = Controls();
        AppFacade.instance!.RemoveMediator("SamplePlayDemo");
        var recorder = new Recorder();
        AppFacade.instance!.RegisterMediator(recorder);
        var buttons = ui.skillBtns.Where(b => b?.skillCfg != null && b.GameObject.ActiveInHierarchy).Select(b => b!).ToList();
        d.Say($"skill buttons: [{string.Join(", ", buttons.Select(b => $"{b.skillCfg!.id} at {b.m_skillBtnIndex}"))}]");
        foreach (var button in buttons)
        {
            var cfg = button.skillCfg!;
            if (cfg.id == GameDataManager.Inst.playerSkillData.GetSkillIDBySkillBtnPlace(2)) continue;
            ReviveIfDown(d, hero, $"before skill {cfg.id}");
            d.Until(() => button.skillCfg is { isCDing: false } && hero()!.isFree, $"skill {cfg.id} ready", 1800);
            // the bolt needs a target that outlives the server's hit, or it is gone as soon as it flies
            var target = cfg.id == BoltSkill ? Healthiest(hero()!) : MovingMonster(d, hero()!) ?? NearestMonster(hero()!);
            if (target == null) { d.Say($"skill {cfg.id}: no monster left"); break; }
            // the bolt from far enough that it is seen flying
            float within = cfg.id == BoltSkill ? 8f : Math.Clamp(cfg.skillData.useDistance * 0.6f, 1.5f, 3f);
            target = Approach(d, hero, target, within);
            if (cfg.id == BoltSkill && Vector3.Distance(target.cacheTransform.Position, hero()!.cacheTransform.Position) < 6)
            {
                var t = target.cacheTransform.Position;
                var back = Flat3(hero()!.cacheTransform.Position - t);
                back = back.LengthSquared() < 1e-4f ? Vector3.UnitX : Vector3.Normalize(back);
                RunTo(d, hero, t + back * 8.5f, "stepping back for the bolt");
            }
            // a target behind the HUD's buttons cannot be clicked: the hero walks round it until it shows clear
            for (int turn = 1; !Select(d, hero, target) && turn < 4; turn++)
            {
                var t = target.cacheTransform.Position;
                var side = Flat3(hero()!.cacheTransform.Position - t);
                side = side.LengthSquared() < 1e-4f ? Vector3.UnitX : Vector3.Normalize(side);
                side = new Vector3(-side.Z, 0, side.X);   // a quarter turn about the target
                RunTo(d, hero, t + side * within, "round the target, clear of the interface");
            }
            double before = Hp(target);
            recorder.seen.Clear();
            int hits = d.Count("hit on ");
            float from = Vector3.Distance(target.cacheTransform.Position, hero()!.cacheTransform.Position);
            d.Click(ScreenOf(button.Transform));
            // a bullet, a jump or a dash is on screen in the first half second after the release
            float cast = Time.RealtimeSinceStartup;
            var things = MainCityModule.instance!.thingsContainer;
            if (cfg.id == BoltSkill)
            {
                // a target out of its range makes the hero run first: the bolt's shots are timed from its launch
                d.Until(() => things.dicLocalBullets.Values.Any(b => b != null && b.IsAlive), "bolt in flight", 600);
                cast = Time.RealtimeSinceStartup - 0.05f;
            }
            var flying = new List<string>();
            foreach (var (after, shot) in new[] { (0.2f, "a"), (0.45f, "b") })
            {
                d.Until(() => Time.RealtimeSinceStartup - cast >= after, "the cast's " + after + " s", 300);
                var bullets = things.dicBullets.Values.Concat(things.dicLocalBullets.Values).Where(b => b != null && b.IsAlive).ToList();
                flying.Add($"{shot}: {bullets.Count} bullets" + string.Concat(bullets.Select(b => $" at ({b.Transform.Position.X:F1}, {b.Transform.Position.Y:F1}, {b.Transform.Position.Z:F1})")));
                d.Shot($"play-s-{cfg.id}-{shot}.png");
            }
            d.Say($"skill {cfg.id} in flight: {string.Join("; ", flying)}");
            d.Frames(25);
            var asked = recorder.seen.Count(s => s.name == NoticeConst.CONTROL_MODULE_SKILL_CD);
            var h = hero()!.cacheTransform.Position;
            d.Say($"skill {cfg.id} from {from:F1} away: cool-downs started {asked}, cooling {button.skillCfg?.isCDing}, monster {target.id} hp {before} -> {Hp(target)}, " +
                $"hero at ({h.X:F1}, {h.Y:F2}, {h.Z:F1}) hp {Hp(hero()!)}");
            CheckFloor(hero()!, $"after skill {cfg.id}");
        }
        var attack = ui.m_btnNorMalSkill;
        if (attack != null && buttons.All(b => b.GameObject != attack))
        {
            var target = NearestMonster(hero()!);
            if (target != null)
            {
                target = Approach(d, hero, target, 1.5f);
                Select(d, hero, target);
                double before = Hp(target);
                for (int i = 0; i < 3; i++) { d.Click(ScreenOf(attack.Transform)); d.Frames(12); }
                d.Shot("play-s-attack.png");
                d.Say($"attack button thrice: monster {target.id} hp {before} -> {Hp(target)}");
            }
        }
        AppFacade.instance!.RemoveMediator(recorder.MediatorName);
    }

    /// <summary>Back to the town through the fields' west gate at a run; the town plot starts on the first steps there.</summary>
    void TownPlot(Demo d, Func<HeroCharacter?> hero)
    {
        RunTo(d, hero, FieldWestGate, "to the fields' west gate", 120, stop: () => MainCityModule.GetCurrentMapId() == Town);
        d.Until(() => MainCityModule.GetCurrentMapId() == Town && hero() != null && MapReady(), "the town again", 3000);
        d.Frames(30);
        var at = hero()!.cacheTransform.Position;
        d.Say($"back in the town at ({at.X:F1}, {at.Z:F1})");
        d.Shot("play-p-town-again.png");
        // the first steps in the town: the server hands over the task that starts the plot
        var logic = StoryModuleLogic.ins;
        RunTo(d, hero, at + new Vector3(6, 0, 0), "the first steps in the town", 0, stop: () => logic.isRuning);
        d.Until(() => logic.RunningStory?.storyId == 1001, "the town plot", 900);
        float start = Time.RealtimeSinceStartup;
        d.Until(() => Time.RealtimeSinceStartup - start > 1f, "the plot's first second", 3000);
        d.Shot("play-p-plot.png");
        d.Until(() => !logic.isRuning, "the plot's end", 9000);
        d.Until(() => AnimationModuleLogic.ins.runningAniLogic?.animationId == 2001, "the animation plot", 900);
        d.Frames(20);
        d.Shot("play-p-animation-plot.png");
        d.Until(() => AnimationModuleLogic.ins.runningAniLogic == null, "the animation plot's end", 3000);
        d.Frames(20);
        var h = hero()!;
        d.Say($"after the plots: moving {h.isMoving}, action {h.curAnimationName}, controls open {IsOpen(ControlUI.MODULE_NAME)}");
        d.Shot("play-p-after.png");
        var from = h.cacheTransform.Position;
        RunTo(d, hero, from + new Vector3(0, 0, 5), "after the plot");
        d.Frames(15);
        var to = hero()!.cacheTransform.Position;
        d.Say($"the joystick after the plot walked the hero {Vector2.Distance(Flat(from), Flat(to)):F1}; now moving {hero()!.isMoving}, action {hero()!.curAnimationName}");
        if (Vector2.Distance(Flat(from), Flat(to)) < 1) throw new InvalidOperationException($"{Name}: the hero is not in the player's hands after the plot");
    }

    static bool MapReady() => ModuleManager.instance.dicModules.TryGetValue(ControlUI.MODULE_NAME, out var m) && m.GameObject.ActiveInHierarchy;

    /// <summary>The local game server stopped: the prompt; its button while the server is down, then once it is back.</summary>
    void LostConnection(Demo d, Func<HeroCharacter?> hero)
    {
        var before = hero()!.cacheTransform.Position;
        serverDown = true;
        server!.DisposeAsync().AsTask().GetAwaiter().GetResult();
        d.Until(() => d.Count("Connection: prompt shown") > 0, "the lost-connection prompt", 3000);
        d.Frames(10);
        d.Shot("play-r-prompt.png");
        var button = GameObject.Find("Button_Reconnect")!.Transform;
        int walks = d.Count("hero walks to"), steers = d.Count("hero steers");
        d.Click(ScreenOf(button) + new Vector2(0, 150));
        d.Frames(10);
        d.Say($"lost connection: {d.Last("Connection: lost")}; a click beside the prompt walked {d.Count("hero walks to") - walks}, steered {d.Count("hero steers") - steers}");
        int failed = d.Count("Connection: reconnecting failed");
        d.Click(ScreenOf(button));
        d.Until(() => d.Count("Connection: reconnecting failed") > failed, "the failed reconnection", 3000);
        d.Frames(10);
        d.Say($"reconnect while the server is down: {d.Last("Connection: prompt says")}");
        d.Shot("play-r-failed.png");
        int logins = d.Count("Login answer");
        server = Tools.GameServerLogin.StartDemoAsync(port).GetAwaiter().GetResult();
        d.Click(ScreenOf(GameObject.Find("Button_Reconnect")!.Transform));
        d.Until(() => d.Count("Connection: back on map") > 0, "the reconnection", 3000);
        serverDown = false;
        d.Frames(45);
        var at = hero()!.cacheTransform.Position;
        d.Say($"reconnected: {d.Last("Connection: back on map")}, \"Login answer\" {d.Count("Login answer") - logins}, hero at ({at.X:F1}, {at.Z:F1}) " +
            $"(was ({before.X:F1}, {before.Z:F1})), prompt open {IsOpen("ReconnectUI")}");
        d.Shot("play-r-after.png");
    }
}
