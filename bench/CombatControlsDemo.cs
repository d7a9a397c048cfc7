using System.Diagnostics;
using System.Numerics;
using Client;
using Engine;
using Engine.Raylib;
using Facade;

namespace Bench;

/// <summary>
/// combat-controls [DIR]: the sample game in a window (the real boot, the local servers) driven by real X pointer
/// events (XTest): once the map tour is over, a press and drag on the joystick walks the hero, then a click on a skill
/// button casts it. Screenshots before, during the drag and after the cast into DIR (default ".").
/// </summary>
sealed class CombatControlsDemo : IBenchmark
{
    public string Name => "combat-controls";

    sealed class Recorder() : Mediator("CombatControlsDemo")
    {
        public readonly List<(string name, object? body)> seen = new();
        public override IEnumerable<string> ListNotificationInterests() =>
            [NoticeConst.WANT_USE_SKILL_BY_KEY, NoticeConst.CONTROL_MODULE_SKILL_CD, NoticeConst.CONTROL_CHANGE_JGGOLE_POINT_POS];
        public override void HandleNotification(INotification n) => seen.Add((n.Name, n.Body));
    }

    public void Run(string[] args) =>
        BootedWindowDemo.Run(Name, args, d => Drive(d.Host, d.Window, d.Pointer, d.Dir, (s, n) => d.Count(s) >= n));

    static void Drive(EngineHost host, RaylibBackend window, XTestPointer pointer, string dir, Func<string, int, bool> seen)
    {
        // the map tour: town, field, town again, then its tap walks the hero; the controls act after it
        Until(host, () => seen("MapTour: tapped the ground", 1), "map tour");
        var hero = (Func<HeroCharacter?>)MainCityModule.GetHero;
        Until(host, () => hero() is { isMoving: false }, "standing hero");
        Frames(host, 30);
        var ui = ModuleManager.instance.dicModules.TryGetValue(ControlUI.MODULE_NAME, out var m) ? m as ControlUI : null;
        if (ui == null || !ui.GameObject.ActiveInHierarchy) throw new InvalidOperationException("combat-controls: the controls are not open");
        var recorder = new Recorder();
        AppFacade.instance!.RegisterMediator(recorder);

        // where the window sits on the display: move the pointer and read where the window saw it
        pointer.Move(640, 360);
        Frames(host, 5);
        var seenAt = PointerInput.pointers.Count > 0 ? PointerInput.pointers[0].Position : new Vector2(640, 360);
        var offset = seenAt - new Vector2(640, 360);
        void MoveTo(Vector2 screen) => pointer.Move((int)MathF.Round(screen.X - offset.X), (int)MathF.Round(screen.Y - offset.Y));
        static Vector2 ScreenOf(Transform t) => new(Widgets.UIScreen.width * 0.5f + t.Position.X, Widgets.UIScreen.height * 0.5f - t.Position.Y);

        var start = hero()!.cacheTransform.Position;
        Shot(host, window, Path.Combine(dir, "combat-controls-before.png"));

        // a press on the joystick and a drag up and to the right, held 1.5 s
        var joy = ScreenOf(ui.m_tfJoystickNode!);
        MoveTo(joy);
        Frames(host, 3);
        pointer.Button(true);
        Frames(host, 3);
        for (int i = 1; i <= 6; i++) { MoveTo(joy + new Vector2(12 * i, -8 * i)); Frames(host, 1); }
        Frames(host, 40);
        Shot(host, window, Path.Combine(dir, "combat-controls-drag.png"));
        var knob = ui.m_tfJoystickPoint!.LocalPosition;
        Console.WriteLine($"combat-controls: steering {UIPanelMainCity.moveDir}, hero control taken {hero()!.stateControl.GetState(EnumState.State_ContControl)}, moving {hero()!.isMoving}");
        pointer.Button(false);
        Frames(host, 15);
        var moved = hero()!.cacheTransform.Position;
        Console.WriteLine($"combat-controls: knob at ({knob.X:F0}, {knob.Y:F0}) while held; hero from ({start.X:F2}, {start.Z:F2}) to ({moved.X:F2}, {moved.Z:F2}), " +
            $"{Vector2.Distance(new(start.X, start.Z), new(moved.X, moved.Z)):F2} units; {recorder.seen.Count(s => s.name == NoticeConst.CONTROL_CHANGE_JGGOLE_POINT_POS)} knob notices");

        // a click on skill button 2
        var button = ui.skillBtns[1]!;
        int skillId = button.skillCfg?.id ?? 0;
        MoveTo(ScreenOf(button.Transform));
        Frames(host, 3);
        pointer.Button(true);
        Frames(host, 2);
        pointer.Button(false);
        var sw = Stopwatch.StartNew();
        Until(host, () => recorder.seen.Any(s => s.name == NoticeConst.CONTROL_MODULE_SKILL_CD) || sw.Elapsed.TotalSeconds > 5, "answer");
        Frames(host, 10);
        bool asked = recorder.seen.Any(s => s.name == NoticeConst.WANT_USE_SKILL_BY_KEY && s.body is int id && id == skillId);
        bool cast = recorder.seen.Any(s => s.name == NoticeConst.CONTROL_MODULE_SKILL_CD);
        Console.WriteLine($"combat-controls: click on skill {skillId}: asked {asked}, cast accepted {cast}, cooling down {button.skillCfg?.isCDing}, " +
            $"sweep shown {button.m_spriteCoolMask?.GameObject.ActiveSelf}, label \"{button.m_labelOpenLevel?.text}\"");
        Shot(host, window, Path.Combine(dir, "combat-controls-after.png"));
    }

    static void Frames(EngineHost host, int n) => DemoFrames.Frames(host, n);
    static void Until(EngineHost host, Func<bool> done, string what, int max = 6000) => DemoFrames.Until("combat-controls", host, done, what, max);
    static void Shot(EngineHost host, RaylibBackend window, string path) => DemoFrames.Shot("combat-controls", host, window, path);
}
