using System.Numerics;
using Client;
using Engine;
using Engine.Raylib;
using Facade;
using Widgets;

namespace Bench;

/// <summary>
/// map-input [DIR]: the sample game in a window (the real boot, the local servers) under real X pointer events (XTest).
/// Screenshots of the fields with names and health bars, of the plot (no controls, no names) and after it, then, back
/// in the town after the map tour: a short click on Attack (casts, the hero stays), a joystick drag (the hero walks, the
/// camera's yaw stays), a click on a monster (its ring) and a click on a skill (aimed at it). Files into DIR.
/// </summary>
sealed class MapInputDemo : IBenchmark
{
    public string Name => "map-input";

    sealed class Recorder() : Mediator("MapInputDemo")
    {
        public readonly List<(string name, object? body)> seen = new();
        public override IEnumerable<string> ListNotificationInterests() =>
            [NoticeConst.WANT_USE_SKILL_BY_KEY, NoticeConst.WANT_USE_SKILL_BY_ID, NoticeConst.CONTROL_MODULE_SKILL_CD, NoticeConst.CHANGE_SELECT_TARGET_BY_ID];
        public override void HandleNotification(INotification n) => seen.Add((n.Name, n.Body));
    }

    public void Run(string[] args) =>
        BootedWindowDemo.Run(Name, args, d => Drive(new Demo(d.Host, d.Window, d.Pointer, d.Dir, d.Count)));

    sealed class Demo(EngineHost host, RaylibBackend window, XTestPointer pointer, string dir, Func<string, int> count)
    {
        public Vector2 offset;
        public int Count(string s) => count(s);

        public void Frames(int n) { for (int i = 0; i < n; i++) host.RunFrame(); }

        public void Until(Func<bool> done, string what, int max = 9000)
        {
            for (int i = 0; i < max; i++)
            {
                if (done()) return;
                host.RunFrame();
            }
            throw new TimeoutException("map-input: no " + what);
        }

        public void Shot(string name)
        {
            var path = Path.Combine(dir, name);
            window.RequestScreenshot(path);
            host.RunFrame();
            Console.WriteLine("map-input: screenshot " + path);
        }

        public void MoveTo(Vector2 screen) => pointer.Move((int)MathF.Round(screen.X - offset.X), (int)MathF.Round(screen.Y - offset.Y));

        /// <summary>A press and release with no frame between them (shorter than one frame).</summary>
        public void QuickClick(Vector2 at)
        {
            MoveTo(at);
            Frames(3);
            pointer.Button(true);
            pointer.Button(false);
            Frames(3);
        }

        public void Drag(Vector2 from, Vector2 step, int steps, int hold)
        {
            MoveTo(from);
            Frames(3);
            pointer.Button(true);
            Frames(2);
            for (int i = 1; i <= steps; i++) { MoveTo(from + step * i); Frames(1); }
            Frames(hold);
            pointer.Button(false);
            Frames(10);
        }
    }

    static Vector2 ScreenOf(Transform t) => new(UIScreen.width * 0.5f + t.Position.X, UIScreen.height * 0.5f - t.Position.Y);

    static void Drive(Demo d)
    {
        var hero = (Func<HeroCharacter?>)MainCityModule.GetHero;
        // the fields: the hero, the gatekeeper, monsters and players wear their names (and health bars)
        d.Until(() => d.Count("MapTour: entered map 1002") > 0, "fields");
        d.Frames(45);
        d.Shot("map-input-field-names.png");
        var things = MainCityModule.instance!.thingsContainer;
        var logic = (GameSceneLogic)MainCityModule.instance.sceneLogic!;
        foreach (var g in things.dicCharacters.Values.GroupBy(c => c.info?.type ?? -1))
            Console.WriteLine($"map-input: in the fields, type {g.Key}: {g.Count()} characters, {g.Count(c => logic.m_head3DLogic.GetCharacterHeadPanel(c.id) != null)} with panels");
        // the town plot: the controls and the names are gone
        d.Until(() => StoryModuleLogic.ins.isRuning, "plot");
        d.Frames(75);
        d.Shot("map-input-plot.png");
        var controls = ModuleManager.instance.dicModules.TryGetValue(ControlUI.MODULE_NAME, out var cm) ? cm as ControlUI : null;
        var heads = SceneCharacterHead3DLogic.TfUIElementNode.GameObject.GetComponent<WorldSpacePanelDrawer>()!;
        Console.WriteLine($"map-input: during the plot: controls on layer {controls?.GameObject.Layer}, overhead widgets drawn {heads.lastWidgetCount}");
        d.Until(() => !StoryModuleLogic.ins.isRuning, "plot end");
        d.Frames(30);
        Console.WriteLine($"map-input: after the plot: controls on layer {controls?.GameObject.Layer}, overhead widgets drawn {heads.lastWidgetCount}");
        d.Shot("map-input-after-plot.png");


        d.Until(() => d.Count("MapTour: tapped the ground") > 0, "map tour end");
        d.Until(() => hero() is { isMoving: false }, "standing hero");
        d.Frames(30);
        var ui = controls ?? throw new InvalidOperationException("map-input: the controls are not open");
        var recorder = new Recorder();
        AppFacade.instance!.RegisterMediator(recorder);
        d.MoveTo(new Vector2(640, 360));
        d.Frames(5);
        var seenAt = PointerInput.pointers.Count > 0 ? PointerInput.pointers[0].Position : new Vector2(640, 360);
        d.offset = seenAt - new Vector2(640, 360);
        var cam = MainCityModule.instance.cameraController!;
        d.Shot("map-input-before.png");

        // a click on Attack, shorter than one frame: one cast, no walk
        int walks = d.Count("hero walks to");
        var attack = ScreenOf(ui.m_btnNorMalSkill!.Transform);
        d.QuickClick(attack);
        d.Frames(10);
        int asked = recorder.seen.Count(s => s.name == NoticeConst.WANT_USE_SKILL_BY_KEY);
        Console.WriteLine($"map-input: quick click on Attack at ({attack.X:F0}, {attack.Y:F0}): {asked} cast request(s), walks {d.Count("hero walks to") - walks}, hero moving {hero()!.moveControl.isMoving && !hero()!.moveControl.isMoveByDir}");
        d.Shot("map-input-attack.png");
        d.Frames(30);

        // a joystick drag: the hero walks, the camera keeps its yaw
        float yaw = cam.curZoomData.yAngle;
        var start = hero()!.cacheTransform.Position;
        var joy = ScreenOf(ui.m_tfJoystickNode!);
        d.MoveTo(joy);
        d.Frames(3);
        d.Drag(joy, new Vector2(0, -10), 6, 45);
        var moved = hero()!.cacheTransform.Position;
        Console.WriteLine($"map-input: joystick drag: hero moved {Vector2.Distance(new(start.X, start.Z), new(moved.X, moved.Z)):F2} units, camera yaw {yaw:F1} -> {cam.curZoomData.yAngle:F1}");
        d.Shot("map-input-drag.png");
        d.Frames(20);

        // a click on a monster: its ring; then a skill goes at it
        var main = Camera.main!;
        FightCharacter? target = null;
        Vector2 at = default;
        foreach (var c in things.dicCharacters.Values.OfType<FightCharacter>().Where(c => c.info?.type == CharacterType.Monster && !c.isDead)
                     .OrderBy(c => Vector3.Distance(c.cacheTransform.Position, hero()!.cacheTransform.Position)))
        {
            var s = main.WorldToScreenPoint(c.cacheTransform.Position + new Vector3(0, 0.9f, 0));
            var p = new Vector2(s.X, s.Y);
            if (s.Z <= 0 || p.X < 40 || p.Y < 40 || p.X > UIScreen.width - 40 || p.Y > UIScreen.height - 40) continue;
            if (UICamera.Raycast(p) is { } over && over.GetComponent<UIPanelMainCity>() == null) continue;
            target = c; at = p;
            break;
        }
        if (target == null) { Console.WriteLine("map-input: no monster on screen to click"); return; }
        d.QuickClick(at);
        d.Frames(10);
        var ring = ((GameSceneLogic)MainCityModule.instance.sceneLogic!).m_heroInterationLogic;   // this map's scene logic
        Console.WriteLine($"map-input: click on monster {target.id} at ({at.X:F0}, {at.Y:F0}): focus {hero()!.useSkillHelpControl?.focusTargetId}, ring on {ring.selectedId} ({ring.m_lastEff?.bundleName ?? "none"})");
        if (ring.m_lastEff is { } eff)
            Console.WriteLine($"map-input: ring at {eff.Transform.Position} (monster at {target.cacheTransform.Position}), active {eff.GameObject.ActiveInHierarchy}, layer {eff.GameObject.Layer}, " +
                $"particles {eff.GameObject.GetComponentsInChildren<ParticleSystem>(false).Length}, main camera draws it {Camera.main!.Draws(eff.GameObject.Layer)}");
        d.Shot("map-input-ring.png");
        var button = ui.skillBtns[0]!;
        int skillId = button.skillCfg?.id ?? 0;
        d.QuickClick(ScreenOf(button.Transform));
        d.Frames(20);
        Console.WriteLine($"map-input: click on skill {skillId}: requests {string.Join(", ", recorder.seen.Where(s => s.name is NoticeConst.WANT_USE_SKILL_BY_KEY or NoticeConst.WANT_USE_SKILL_BY_ID).Select(s => s.body))}, " +
            $"focus {hero()!.useSkillHelpControl?.focusTargetId}, running skill {hero()!.skillControl?.CurRuningSkillId}, facing the monster {Facing(hero()!, target):F0}°");
        d.Shot("map-input-skill.png");
    }

    /// <summary>The angle between the hero's facing and the direction to the target, in degrees.</summary>
    static float Facing(FightCharacter hero, FightCharacter target)
    {
        var f = Vector3.Transform(Vector3.UnitZ, hero.cacheTransform.Rotation);
        var to = target.cacheTransform.Position - hero.cacheTransform.Position;
        float a = MathF.Atan2(f.X, f.Z) - MathF.Atan2(to.X, to.Z);
        return MathF.Abs(MathF.IEEERemainder(a, 2 * MathF.PI)) * 180f / MathF.PI;
    }
}
