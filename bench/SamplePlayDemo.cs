/*
 * Plays the booted sample game through a scripted journey with synthetic mouse and key input,
 * leaving a log, printed state reports and screenshots. Run opens a Session, which sets up the
 * window, the input, a temporary folder and a local server, boots the game and hands a Demo to
 * Play or, in the child process, to DebugConsole. The game moves on as Demo runs host frames, so a
 * step sends input, runs frames and then polls module state or captured log lines. Locate has to
 * run before clicks, because it measures the offset MoveTo corrects by. Error lines collect in one
 * shared list during the journey, and Play throws at its end if there are some.
 */
using System.Diagnostics;
using System.Numerics;
using Client;
using Engine;
using Engine.Raylib;
using Facade;
using Widgets;

namespace Bench;

/// <summary>
/// sample-play [DIR]: the sample game played by hand in a window (the real boot, the local servers) under real X
/// input (XTest), the whole journey. In the town the player steers as soon as the tour starts walking (the tour hands
/// over), then runs on the joystick from the square through the west gate into the fields; there every edge is run
/// into (the hero's height checked against the ground each frame); the goblins hurt and fell the hero and the relive
/// prompt's button brings it back; a moving monster is clicked, a press and drag on the aimed skill shows its guide and
/// the release casts it, then every other skill button is pressed; the bag button opens the sample window and its
/// close button closes it; the chat is opened, closed and opened again; Target is clicked twice (each target ringed)
/// and Mount on and off; each screen of the HUD's menu is opened and closed (the smithy through its transition); the
/// hero runs back to the town through the fields' west gate, whose plot hands it back standing; last the local game
/// server is stopped and the lost-connection prompt's button reconnects once it is back. A second run (its own
/// process, the developer switch on) opens the debug console with F2. The run fails on an error line of the content.
/// Screenshots of each step into DIR (default ".").
/// </summary>
sealed partial class SamplePlayDemo : IBenchmark
{
    public string Name => "sample-play";
    /// <summary>
    /// Marks the child process. Run looks for it anywhere in the arguments and does not take it for
    /// the directory when it comes first.
    /// </summary>
    const string DebugRun = "--debug-run";
    /// <summary>
    /// These ids are compared with GetCurrentMapId and also appended to log prefixes, as in
    /// "MapTour: entered map 1002", so both uses have to agree with the content.
    /// </summary>
    const int Town = 1001, Field = 1002;
    Tools.GameServer? server;
    int port;
    /// <summary>
    /// Read by the log handler, which can run on another thread, hence volatile. While it is true,
    /// lines starting with "Socket " are not counted as errors.
    /// </summary>
    volatile bool serverDown;
    /// <summary>
    /// Filled by the log handler in Session; Play turns a non-empty list into an exception at its
    /// end, and Session prints the first 20 entries.
    /// </summary>
    readonly List<string> errors = new();
    /// <summary>
    /// World position on the fields' side of the town. WalkToGate measures its distance to it on
    /// the ground plane and stops inside 1.2 units.
    /// </summary>
    static readonly Vector3 WestGate = new(2.5f, 0, 48);

    /// <summary>
    /// Keeps the skill notifications in the order they arrive, so that PressDragRelease can wait
    /// for the cool-down notice and then read back the cast requests. Only names in the interest
    /// list reach it.
    /// </summary>
    sealed class Recorder() : Mediator("SamplePlayDemo")
    {
        public readonly List<(string name, object? body)> seen = new();
        public override IEnumerable<string> ListNotificationInterests() =>
            [NoticeConst.CONTROL_WANT_USE_SKILL, NoticeConst.PLAYER_PRESS_SKILL, NoticeConst.CONTROL_MODULE_SKILL_CD];
        public override void HandleNotification(INotification n) => seen.Add((n.Name, n.Body));
    }

    public void Run(string[] args)
    {
        // Made absolute, so the child process is given the same folder whatever its working
        // directory is.
        string dir = Path.GetFullPath(args.Length > 0 && args[0] != DebugRun ? args[0] : ".");
        Directory.CreateDirectory(dir);
        // Returning here keeps the child from starting a further child.
        if (args.Contains(DebugRun)) { Session(dir, true, DebugConsole); return; }
        Session(dir, false, Play);
        // Reached only when Play returned normally; an exception from the journey skips the
        // developer run.
        RunDebugProcess(dir);
    }

    /// <summary>The boot holds process-wide state: the developer run is a second process of this benchmark.</summary>
    void RunDebugProcess(string dir)
    {
        var exe = Environment.ProcessPath!;
        var info = new ProcessStartInfo(exe) { UseShellExecute = false };
        // Under the dotnet host the process path is dotnet itself, so the assembly has to be the
        // first argument. An application executable takes the benchmark's arguments directly.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { Name, dir, DebugRun }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        Console.WriteLine($"{Name}: developer run exited with {p.ExitCode}");
    }

    /// <summary>
    /// Surrounds the drive callback with setup and teardown. Both early returns print their reason
    /// and leave before the folder, the server and the boot come into being.
    /// </summary>
    void Session(string dir, bool debug, Action<Demo> drive)
    {
        var window = RaylibBackend.TryCreate(1280, 720, Name);
        if (window == null) { Console.WriteLine($"{Name}: no display (run under xvfb-run)"); return; }
        using var input = XTestPointer.TryOpen();
        if (input == null) { Console.WriteLine($"{Name}: no XTest on this display"); return; }
        // Eight hex digits of a new GUID give each session its own folder, so state saved by one
        // session is not picked up by the next.
        var root = Path.Combine(Path.GetTempPath(), Name + "-" + Guid.NewGuid().ToString("N")[..8]);
        // Has to come before the boot, so that the three directories lie under the root that is
        // deleted at the end.
        AppPaths.ApplyArguments(["--persistent", Path.Combine(root, "persistent"), "--data", Path.Combine(root, "data"), "--package", Path.Combine(root, "package")]);
        var options = LaunchOptions.Parse([], out _)!;
        LaunchOptions.Current = options with { Debug = debug };
        LogEnableVars.enableAllLogLevels = true;
        Log.ToConsole = false;
        var lines = new List<string>();
        // Messages may come from threads other than the frame loop, so the list is locked here and
        // in Demo's Count and Last, which read the same list.
        Log.MessageReceived += (level, m, _) =>
        {
            lock (lines)
            {
                lines.Add(m);
                // a stopped server makes the socket say so: expected while the run has it down
                bool expected = serverDown && m.StartsWith("Socket ", StringComparison.Ordinal);
                // Three things count as errors: level Error or above, a load-failure text at any
                // level, and a FloorGuard line at any level. With serverDown true, an Error line
                // "Socket closed" is dropped; with it false, the same line is kept.
                if (!expected && (level >= LogLevel.Error || m.Contains("载入失败") || m.StartsWith("FloorGuard:", StringComparison.Ordinal))) errors.Add($"[{level}] {m}");
            }
        };
        try
        {
            using var host = new EngineHost(new SystemClock(), window);
            // The server starts before the boot because its port and url are known only once it
            // runs, and the url has to be in GameServerAddress by then.
            server = Tools.GameServerLogin.StartDemoAsync().GetAwaiter().GetResult();
            port = server.Port;
            GameServerAddress.url = server.Url;
            var resources = App.Program.Boot(host, LaunchOptions.Current);
            // The finally block writes the log even when a step throws, for instance on a timeout
            // from Until, so a failed run can still be studied. Resources are released first, then
            // the server, and the host last, when its using scope ends.
            try { drive(new Demo(Name, host, window, input, dir, lines)); }
            finally
            {
                lock (lines)
                {
                    File.WriteAllLines(Path.Combine(dir, Name + (debug ? "-debug" : "") + ".log"), lines);
                    Console.WriteLine($"{Name}: {errors.Count} error lines" + string.Concat(errors.Take(20).Select(e => "\n  " + e)));
                }
                resources?.DisposeAsync().AsTask().GetAwaiter().GetResult();
                server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            // A file still in use leaves the folder behind instead of turning a finished run into
            // a failure.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The hands and eyes of the run: it sends pointer and key events, runs frames, searches the
    /// captured log and takes screenshots. Its lines list is the one the log handler fills.
    /// </summary>
    sealed class Demo(string name, EngineHost host, RaylibBackend window, XTestPointer input, string dir, List<string> lines)
    {
        /// <summary>
        /// Window position minus display position for one and the same pointer; zero until Locate
        /// has run.
        /// </summary>
        Vector2 offset;
        public readonly XTestPointer input = input;

        public void Say(string s) => Console.WriteLine($"{name}: {s}");
        /// <summary>
        /// Counts over the whole session, so a condition "greater than 0" stays true after the
        /// first match. The text must start the line, and case matters.
        /// </summary>
        public int Count(string s) { lock (lines) return lines.Count(l => l.StartsWith(s, StringComparison.Ordinal)); }
        /// <summary>
        /// Gives null when no line matches, which prints as nothing in the reports.
        /// </summary>
        public string? Last(string s) { lock (lines) return lines.LastOrDefault(l => l.StartsWith(s, StringComparison.Ordinal)); }
        public void Frames(int n) { for (int i = 0; i < n; i++) host.RunFrame(); }

        /// <summary>
        /// Tests before each frame, so a condition that already holds costs no frame. The limit is
        /// in frames, not seconds: with max 300 it makes 300 tests and runs 300 frames, then throws
        /// with the name of what was awaited.
        /// </summary>
        public void Until(Func<bool> done, string what, int max = 9000)
        {
            for (int i = 0; i < max; i++)
            {
                if (done()) return;
                host.RunFrame();
            }
            throw new TimeoutException($"{name}: no {what}");
        }

        public void Shot(string file)
        {
            var path = Path.Combine(dir, file);
            // The request is followed by one frame, so each screenshot also moves the game on by a
            // frame.
            window.RequestScreenshot(path);
            host.RunFrame();
            Say("screenshot " + path);
        }

        /// <summary>Where the window sits on the display: the pointer moved to a pixel, read back as the window saw it.</summary>
        public void Locate()
        {
            // Uses the raw move, because MoveTo depends on the offset being measured here.
            input.Move(640, 360);
            Frames(5);
            // With the window at (100, 50) on the display, the pointer sent to (640, 360) is seen
            // at (540, 310), giving an offset of (-100, -50). If the game reports no pointer, the
            // offset stays zero.
            offset = (PointerInput.pointers.Count > 0 ? PointerInput.pointers[0].Position : new Vector2(640, 360)) - new Vector2(640, 360);
        }

        /// <summary>
        /// Undoes the offset: with (-100, -50), window pixel (540, 310) goes to display pixel (640,
        /// 360). Rounding is needed because the pointer moves in whole pixels.
        /// </summary>
        public void MoveTo(Vector2 screen) => input.Move((int)MathF.Round(screen.X - offset.X), (int)MathF.Round(screen.Y - offset.Y));

        /// <summary>
        /// Frames run between move, press and release so that the game sees them as separate
        /// states; with no frame between, press and release could fall into a single update.
        /// </summary>
        public void Click(Vector2 at)
        {
            MoveTo(at);
            Frames(3);
            input.Button(true);
            Frames(3);
            input.Button(false);
            Frames(3);
        }

        public void Key(string key)
        {
            // A key the display cannot send ends the run here, instead of showing up later as a
            // console that did not open.
            if (!input.Key(key, true)) throw new InvalidOperationException($"{name}: no key {key} on this display");
            Frames(3);
            input.Key(key, false);
            Frames(3);
        }
    }

    /// <summary>
    /// Turns interface coordinates, with the origin at the screen centre and y up, into pixels from
    /// the top left with y down. On a 1280x720 screen a widget rect at (100, 50) sized 40x20 has
    /// its centre at (120, 60), which gives (760, 300). The rect's centre is used because a
    /// widget's position need not be its middle; without a widget the position itself serves.
    /// </summary>
    static Vector2 ScreenOf(Transform t)
    {
        if (t.GameObject.GetComponent<UIWidget>() is { } w)
        {
            var r = w.worldRect;
            return new(UIScreen.width * 0.5f + r.x + r.width / 2, UIScreen.height * 0.5f - (r.y + r.height / 2));
        }
        return new(UIScreen.width * 0.5f + t.Position.X, UIScreen.height * 0.5f - t.Position.Y);
    }

    /// <summary>
    /// Drops the height, so that slopes do not count in ground distances.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The screen direction of a world direction at a point: what a joystick drag toward it steers.</summary>
    static Vector2 ScreenDir(Vector3 at, Vector3 dir)
    {
        // Projects the point and a second one a unit further along, then takes the difference on
        // screen. The direction must not have zero length, or normalizing it fails; WalkToGate and
        // Approach both leave their loops before the hero stands on the goal.
        var cam = Camera.main!;
        var a = cam.WorldToScreenPoint(at);
        var b = cam.WorldToScreenPoint(at + Vector3.Normalize(dir));
        var d = new Vector2(b.X - a.X, b.Y - a.Y);
        // When both points fall on practically the same pixel there is no direction to give, and
        // zero leaves the joystick at its centre instead of dividing by zero.
        return d.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(d);
    }

    /// <summary>
    /// Throws when the module is absent, of another type or inactive, so callers get controls that
    /// can be clicked.
    /// </summary>
    static ControlUI Controls() =>
        ModuleManager.instance.dicModules.TryGetValue(ControlUI.MODULE_NAME, out var m) && m is ControlUI ui && ui.GameObject.ActiveInHierarchy
            ? ui : throw new InvalidOperationException("sample-play: the controls are not open");

    void Play(Demo d)
    {
        // Kept as a function and asked again at each use, because the hero can be null, as the
        // waits below allow for.
        var hero = (Func<HeroCharacter?>)MainCityModule.GetHero;
        d.Until(() => d.Count("MapTour: entered map " + Town) > 0 && hero() != null, "town");
        d.Frames(30);
        d.Locate();
        // the player steers as the tour starts walking
        d.Until(() => d.Count("MapTour: walking to map " + Field) > 0 && SearchPathRobot.ins.IsAutoMoveUse, "tour walk");
        d.Frames(2);
        var square = hero()!.cacheTransform.Position;
        d.Say($"in the town (map {MainCityModule.GetCurrentMapId()}), the tour walks the hero from the square at ({square.X:F1}, {square.Z:F1})");
        d.Shot("play-1-town-square.png");
        WalkToGate(d, hero);
        // The map id, the hero and the log line must all be there, so the fields are entered and
        // populated before positions are read.
        d.Until(() => MainCityModule.GetCurrentMapId() == Field && hero() is { } h && d.Count("MapTour: entered map " + Field) > 0, "the fields", 3000);
        d.Frames(60);
        var at = hero()!.cacheTransform.Position;
        d.Say($"on the fields (map {MainCityModule.GetCurrentMapId()}), hero at ({at.X:F1}, {at.Z:F1}); tour auto-fight {AutoFightRobot.ins.IsAutoFightUse}, " +
            $"\"MapTour: handed over to the player\" {d.Count("MapTour: handed over to the player")}");
        d.Shot("play-3-field.png");
        Edges(d, hero);
        DieAndRevive(d, hero);
        AimedCast(d, hero);
        EverySkill(d, hero);
        ReviveIfDown(d, hero, "after the skills");
        TargetAndMount(d, hero);
        ReviveIfDown(d, hero, "after Target and Mount");
        // away from the goblins for the windows
        RunTo(d, hero, QuietPlace, "to a quiet place");
        ReviveIfDown(d, hero, "on the way to a quiet place");
        // Run a second time because a hero that fell on the way and was revived has not
        // necessarily reached the quiet place.
        RunTo(d, hero, QuietPlace, "to a quiet place");
        Bag(d);
        Chat(d);
        Menu(d);
        TownPlot(d, hero);
        LostConnection(d, hero);
        d.Say($"the hero's lowest over the ground all the way: {lowest:F2} ({lowestWhere})");
        // Checked last, so an error line does not cut the journey short and the later steps still
        // leave their reports and screenshots.
        lock (errors) if (errors.Count > 0) throw new InvalidOperationException($"{Name}: {errors.Count} error lines, the first: {errors[0]}");
    }

    /// <summary>
    /// Being in the module dictionary is not enough: the object must also be active and the main
    /// view must report it as shown. MainView is consulted only once the first two hold.
    /// </summary>
    static bool IsOpen(string module) =>
        ModuleManager.instance.dicModules.TryGetValue(module, out var m) && m.GameObject.ActiveInHierarchy && MainView.ins!.CheckUIIsShow(module);

    /// <summary>
    /// The module must already be registered, since the indexer throws otherwise; callers therefore
    /// wait on IsOpen first.
    /// </summary>
    static Transform PartOf(string module, string name) =>
        ModuleManager.instance.dicModules[module].Transform.FindDeep(name) ?? throw new InvalidOperationException($"sample-play: {module} has no {name}");

    /// <summary>The chat from the HUD, closed by its button, opened again: the same 40 lines once.</summary>
    void Chat(Demo d)
    {
        d.Click(ScreenOf(GameObject.Find("Button_Chat")!.Transform));
        // The log count proves that the list was filled on this first opening. It would already be
        // satisfied on the second, which is why that one waits on IsOpen alone.
        d.Until(() => IsOpen("ChatWindowUI") && d.Count("ChatWindow: 40 lines") > 0, "chat window", 300);
        d.Frames(10);
        d.Shot("play-11-chat-open.png");
        d.Click(ScreenOf(PartOf("ChatWindowUI", "Button_Close")));
        d.Until(() => !IsOpen("ChatWindowUI"), "chat closed", 300);
        d.Frames(5);
        d.Shot("play-12-chat-closed.png");
        d.Click(ScreenOf(GameObject.Find("Button_Chat")!.Transform));
        d.Until(() => IsOpen("ChatWindowUI"), "chat again", 300);
        d.Frames(10);
        var list = GameObject.Find("ChatList")!.GetComponent<UIProgressiveCycleListView>()!;
        // The list's count is printed so that lines added twice by reopening would show, for
        // example as 80 instead of 40.
        d.Say($"chat reopened: {d.Last("ChatWindow: shown")}, list holds {list.mMaxCount}");
        d.Click(ScreenOf(PartOf("ChatWindowUI", "Button_Close")));
        d.Until(() => !IsOpen("ChatWindowUI"), "chat closed again", 300);
    }

    /// <summary>Target twice (the ring at each target's feet), then Mount on and off.</summary>
    void TargetAndMount(Demo d, Func<HeroCharacter?> hero)
    {
        var ui = Controls();
        var rings = ((GameSceneLogic)MainCityModule.instance!.sceneLogic!).m_heroInterationLogic;
        for (int i = 1; i <= 2; i++)
        {
            d.Click(ScreenOf(ui.m_btnChangeTarget!.Transform));
            d.Frames(30);
            // Falls back to the world origin when there is no ring, so a report at (0, 0, 0)
            // together with "ring drawn False" means none was made.
            var ring = rings.m_lastEff?.Transform.Position ?? Vector3.Zero;
            var onScreen = Camera.main!.WorldToScreenPoint(ring);
            d.Say($"Target {i}: focus {hero()!.useSkillHelpControl?.focusTargetId}, ringed {rings.selectedId}, ring drawn " +
                $"{rings.m_lastEff?.GameObject.GetComponentsInChildren<MeshRenderer>(false).Length > 0} at ({ring.X:F1}, {ring.Y:F2}, {ring.Z:F1}), " +
                $"on screen ({onScreen.X:F0}, {onScreen.Y:F0})");
            d.Shot($"play-13-target-{i}.png");
        }
        d.Click(ScreenOf(ui.m_mountBtn!.Transform));
        d.Frames(30);
        d.Say($"Mount: riding {hero()!.isOnMounts}, {d.Last("tip: ")}");
        d.Shot("play-14-mounted.png");
        d.Click(ScreenOf(ui.m_mountBtn!.Transform));
        d.Frames(30);
        d.Say($"Mount again: riding {hero()!.isOnMounts}, {d.Last("tip: ")}");
    }

    /// <summary>Each screen of the HUD's menu opened with a click and closed with a click.</summary>
    void Menu(Demo d)
    {
        // Pairs each menu entry with the module it opens. Each round ends with the module closed,
        // so that the next click on the menu button is not covered by it.
        foreach (var (entry, module) in new[] { ("Menu_Settings", "GameQualitySetUI"), ("Menu_Race", "RaceWindowUI"), ("Menu_Photo", "TakePhotoModuleUI"), ("Menu_Smithy", "SmithyModuleUI"), ("Menu_WarSkills", "TerritorialWarSkillUI") })
        {
            d.Click(ScreenOf(GameObject.Find("Button_Menu")!.Transform));
            d.Until(() => IsOpen("SampleMenuUI"), "menu", 300);
            d.Frames(5);
            if (entry == "Menu_Settings") d.Shot("play-15-menu.png");
            d.Click(ScreenOf(PartOf("SampleMenuUI", entry)));
            d.Until(() => IsOpen(module), module, 600);
            d.Frames(45);
            if (module == "TakePhotoModuleUI")
            {
                d.Click(ScreenOf(PartOf(module, "Button_TakePhoto")));
                // Waits for the log line, so the window is not closed before the photo has been
                // taken.
                d.Until(() => d.Count("PhotoMode: photo taken") > 0, "the photo", 300);
                d.Frames(10);
            }
            d.Shot($"play-16-{module}.png");
            // This screen is closed by choosing its menu entry a second time. The smithy has its
            // own path because its transition is observed, and the others use their close button.
            if (module == "TerritorialWarSkillUI")
            {
                d.Click(ScreenOf(GameObject.Find("Button_Menu")!.Transform));
                d.Until(() => IsOpen("SampleMenuUI"), "menu", 300);
                d.Click(ScreenOf(PartOf("SampleMenuUI", entry)));
            }
            else if (module == "SmithyModuleUI") SmithyClose(d);
            else d.Click(ScreenOf(PartOf(module, "Button_Close")));
            d.Until(() => !IsOpen(module), module + " closed", 300);
            d.Frames(5);
            d.Say($"menu {entry}: {module} opened and closed again");
        }
        d.Shot("play-17-menu-screens-closed.png");
    }

    /// <summary>The smithy's close button: the grabbed screen blurs, then shrinks and fades while the window closes underneath.</summary>
    void SmithyClose(Demo d)
    {
        d.Click(ScreenOf(PartOf("SmithyModuleUI", "Button_Close")));
        // Looked up after the click and checked at once, so a missing manager is reported by name.
        var smithy = SmithyModuleUIManager.ins ?? throw new InvalidOperationException($"{Name}: no smithy transition");
        d.Until(() => smithy.isTweening, "the smithy transition", 120);
        // Taken when the tween is first seen running, so the 0.3 s and 0.8 s marks count from
        // there, to within a frame.
        float start = Time.RealtimeSinceStartup;
        // Lists the active panels at the picture's depth or higher, that is, those that could
        // cover the transition. Without a picture panel the depth counts as 0.
        var above = UIPanel.list.Where(p => p.IsActiveAndEnabled && p.depth >= (smithy.texture?.panel?.depth ?? 0)).Select(p => $"{p.GameObject.Name} {p.depth}");
        d.Say($"panels from the transition's up: [{string.Join(", ", above)}]");
        foreach (var (at, file) in new[] { (0.3f, "play-16-smithy-blur.png"), (0.8f, "play-16-smithy-shrink.png") })
        {
            // Waits in real time but still under a limit of 600 frames. The mark is a lower bound,
            // and the screenshot costs one more frame, so the report prints the time actually
            // reached.
            d.Until(() => Time.RealtimeSinceStartup - start >= at, "the transition's " + at + " s", 600);
            d.Shot(file);
            d.Say($"smithy transition at {Time.RealtimeSinceStartup - start:F2} s: blur width {smithy.radialBlurMaterial.GetFloat("_BlurWidth"):F2}, " +
                $"root scale {smithy.textureRoot?.Transform.LocalScale.X:F2}, picture alpha {smithy.texture?.alpha:F2}, window open {IsOpen("SmithyModuleUI")}");
        }
        d.Until(() => !smithy.isTweening, "the transition's end", 600);
        d.Say($"smithy transition over: picture shown {smithy.texture?.Enabled}, mask shown {smithy.blackMask?.Enabled}, window open {IsOpen("SmithyModuleUI")}");
    }

    /// <summary>A joystick hold steered every frame toward the gate: the first push takes the hero from the tour.</summary>
    void WalkToGate(Demo d, Func<HeroCharacter?> hero)
    {
        // The press starts on the joystick's centre; the drag away from it is what steers.
        var joy = ScreenOf(Controls().m_tfJoystickNode!);
        d.MoveTo(joy);
        d.Frames(3);
        d.input.Button(true);
        d.Frames(2);
        bool handed = false, gateShot = false;
        float best = float.MaxValue;
        int sinceBest = 0, frames = 0;
        Vector2 knob = Vector2.Zero;
        try
        {
            while (true)
            {
                var p = hero()!.cacheTransform.Position;
                float left = Vector2.Distance(Flat(p), Flat(WestGate));
                if (left < 1.2f) break;
                // Only a gain of more than 0.05 counts as progress: from a best of 20.0, reaching
                // 19.94 resets the counter and 19.96 does not. After 301 frames in a row without
                // such a gain the hero is declared stuck.
                if (left < best - 0.05f) { best = left; sinceBest = 0; }
                else if (++sinceBest > 300) throw new InvalidOperationException($"{Name}: the hero is stuck at ({p.X:F1}, {p.Z:F1}), {left:F1} from the gate");
                var want = ScreenDir(p, WestGate - p) * 60;
                // The direction is worked out each frame, but the pointer moves only when the
                // knob's goal shifts by more than 3 pixels, about 3 degrees at the 60-pixel
                // radius. The first goal is far from the zero start, so the first push goes
                // through.
                if (Vector2.Distance(want, knob) > 3) { knob = want; d.MoveTo(joy + knob); }
                d.Frames(1);
                frames++;
                // The first five frames are skipped to give the drag time to act; after that, an
                // auto-walk that is off counts as the handover.
                if (!handed && frames > 5 && !SearchPathRobot.ins.IsAutoMoveUse)
                {
                    handed = true;
                    d.Say($"steered: the tour handed over (auto-walk {SearchPathRobot.ins.IsAutoMoveUse}), hero at ({p.X:F1}, {p.Z:F1})");
                }
                if (!gateShot && p.X < 14)
                {
                    gateShot = true;
                    d.Shot("play-2-west-gate.png");
                }
            }
        }
        finally
        {
            // Releases the button on the stuck exception too, so that the joystick is not left
            // held.
            d.input.Button(false);
        }
        d.Until(() => d.Count("MapTour: through entrance") > 0, "the entrance's tip", 300);
        var at = hero()!.cacheTransform.Position;
        d.Say($"walked by joystick in {frames} frames to ({at.X:F1}, {at.Z:F1}) by the west gate; tour walking {SearchPathRobot.ins.IsAutoMoveUse}; " +
            $"entrance tip {d.Count("MapTour: through entrance")}");
        if (!handed) d.Say("the tour did NOT hand over");
    }

    /// <summary>
    /// Leaves out characters dead by their own flag or listed as dead bodies on the client, and
    /// gives null when no living monster remains.
    /// </summary>
    static FightCharacter? NearestMonster(HeroCharacter hero) =>
        MainCityModule.instance!.thingsContainer.dicCharacters.Values.OfType<FightCharacter>()
            .Where(c => c.info?.type == CharacterType.Monster && !c.isDead && !ThingsContainer.IsClientDeadBody(c.id))
            .OrderBy(c => Vector3.Distance(c.cacheTransform.Position, hero.cacheTransform.Position)).FirstOrDefault();

    /// <summary>Walks up to a monster, clicks it, then presses, drags and releases the aimed skill at it.</summary>
    void AimedCast(Demo d, Func<HeroCharacter?> hero)
    {
        var ui = Controls();
        // The skill is found by its button place and the button then by skill id, since entries in
        // skillBtns can be null or have no skill.
        int skillId = GameDataManager.Inst.playerSkillData.GetSkillIDBySkillBtnPlace(2);
        var button = ui.skillBtns.FirstOrDefault(b => b?.skillCfg?.id == skillId) ?? throw new InvalidOperationException($"{Name}: no button for skill {skillId}");
        var cfg = button.skillCfg!.skillData;
        var target = MovingMonster(d, hero()!) ?? NearestMonster(hero()!) ?? throw new InvalidOperationException($"{Name}: no monster on the fields");
        d.Say($"aimed skill {skillId} (guide {cfg.guideData.skillGuideModelType}, reach {cfg.useDistance:F1}); monster {target.id} " +
            $"{Vector3.Distance(target.cacheTransform.Position, hero()!.cacheTransform.Position):F1} away; auto-fight {AutoFightRobot.ins.IsAutoFightUse}");
        var recorder = new Recorder();
        AppFacade.instance!.RegisterMediator(recorder);
        // A button whose skill is null does not match the pattern, so the wait goes on until there
        // is a skill and it is ready.
        d.Until(() => button.skillCfg is { isCDing: false }, "the skill's cool-down", 900);
        // Stops at 60% of the reach, for example 6 units for a reach of 10, which leaves room for
        // the monster to move. The result must be taken over, as Approach can switch to another
        // monster.
        target = Approach(d, hero, target, cfg.useDistance * 0.6f);
        Select(d, hero, target);
        PressDragRelease(d, hero, button, target, recorder);
    }

    /// <summary>
    /// A click on the monster's figure: the hero's focus goes to it, and the aimed skill opens aimed at it. False when
    /// the figure is under the interface and was not clicked.
    /// </summary>
    bool Select(Demo d, Func<HeroCharacter?> hero, FightCharacter target)
    {
        // Aims 0.9 above the monster's position, at its figure instead of the ground at its feet.
        var s = Camera.main!.WorldToScreenPoint(target.cacheTransform.Position + new Vector3(0, 0.9f, 0));
        var at = new Vector2(s.X, s.Y);
        // A hit on the object carrying UIPanelMainCity still lets the click through to the scene;
        // another interface object would take it, so the monster is not clicked.
        if (UICamera.Raycast(at) is { } over && over.GetComponent<UIPanelMainCity>() == null)
        {
            d.Say($"monster {target.id} is under the interface at ({at.X:F0}, {at.Y:F0}): not clicked");
            return false;
        }
        var was = target.cacheTransform.Position;
        d.Click(at);
        d.Frames(5);
        float moved = Vector3.Distance(was, target.cacheTransform.Position);
        var focus = hero()!.useSkillHelpControl?.focusTargetId;
        // The result true means that the click was made; whether the focus followed is only told
        // in this report.
        d.Say($"clicked monster {target.id} at ({at.X:F0}, {at.Y:F0}), moving {moved:F2} over the click: focus {focus}" + (focus == target.id ? "" : " (NOT selected)"));
        return true;
    }

    /// <summary>
    /// Steers again each frame because hero and monster both move, and turns to the nearest living
    /// monster if the target dies. After 900 frames it gives up without an exception and returns
    /// the current target, which may still be out of range.
    /// </summary>
    FightCharacter Approach(Demo d, Func<HeroCharacter?> hero, FightCharacter target, float within)
    {
        var joy = ScreenOf(Controls().m_tfJoystickNode!);
        d.MoveTo(joy);
        d.Frames(3);
        d.input.Button(true);
        d.Frames(2);
        try
        {
            for (int i = 0; i < 900; i++)
            {
                if (target.isDead) target = NearestMonster(hero()!) ?? throw new InvalidOperationException($"{Name}: no monster left");
                var p = hero()!.cacheTransform.Position;
                var to = target.cacheTransform.Position - p;
                if (Flat(to).Length() < within) break;
                d.MoveTo(joy + ScreenDir(p, to) * 60);
                d.Frames(1);
            }
        }
        finally { d.input.Button(false); }
        d.Frames(10);
        return target;
    }

    void PressDragRelease(Demo d, Func<HeroCharacter?> hero, ControlUISkillButton button, FightCharacter target, Recorder recorder)
    {
        var cfg = button.skillCfg!.skillData;
        int skillId = button.skillCfg.id;
        // Remembered because the character object may carry another id by the end; the final
        // report then treats the monster as dead with 0 hp.
        uint targetId = target.id;
        // Cleared before the press, so that an earlier cool-down notice cannot pass for the answer
        // to this cast.
        recorder.seen.Clear();
        var effects = ((GameSceneLogic)MainCityModule.instance!.sceneLogic!).m_playerEffLogic;
        double hpBefore = (target.info as CCharacterInfo_Fight)?.hp ?? 0;
        var from = ScreenOf(button.Transform);
        d.MoveTo(from);
        d.Frames(3);
        d.input.Button(true);
        d.Frames(3);
        // the finger's way from the button centre toward the monster, turned by the camera's yaw as the aim turns it
        var delta = target.cacheTransform.Position - hero()!.cacheTransform.Position;
        // The drag grows with the distance and is capped at the full range: with a reach of 10, a
        // monster 5 away gives half the range and one 15 away all of it. The floor of 0.01 keeps
        // the divisions below from dividing by zero.
        float dist = MathF.Max(Flat(delta).Length(), 0.01f), f = MathF.Min(dist / cfg.useDistance, 1f) * ControlUISkillButton.MAX_JOYSTICK_DRAG_RANGE;
        float hx = f * delta.X / dist, gz = f * delta.Z / dist;
        float psi = Camera.main!.Transform.EulerAngles.Y * MathF.PI / 180f;
        // Turns the world offset into the camera's frame, with y negated because screen y grows
        // downward. At yaw 0 a monster toward +Z gives a drag straight up; at yaw 90 a monster
        // toward +X does.
        var aim = new Vector2(hx * MathF.Cos(psi) - gz * MathF.Sin(psi), -(hx * MathF.Sin(psi) + gz * MathF.Cos(psi)));
        // Eight steps with a frame after each make this a drag the game can follow, and the last
        // lands exactly on the aim point.
        for (int i = 1; i <= 8; i++) { d.MoveTo(from + aim * i / 8f); d.Frames(1); }
        d.Frames(10);
        var guide = ScenePlayerEffLogic.s_dicGuideModel.Values.Where(g => g.IsAlive && g.ActiveInHierarchy).Select(g => g.Name).ToList();
        d.Say($"press and drag on skill {skillId} toward monster {target.id} ({dist:F1} away): guide asked {effects.m_isSkillRangeShow}, " +
            $"guide models drawn [{string.Join(", ", guide)}], can cast {effects.m_isSkillCanUse}, aim ({effects.m_dragPosPct.X:F2}, {effects.m_dragPosPct.Y:F2}), " +
            $"guide bundle loaded {GameVars.loader?.IsLoadedData(ScenePlayerEffLogic.GuideBundle)}");
        d.Shot("play-4-skill-guide.png");
        d.input.Button(false);
        // The cool-down notice is taken as the sign that the cast was accepted; without it the run
        // stops after 300 frames.
        d.Until(() => recorder.seen.Any(s => s.name == NoticeConst.CONTROL_MODULE_SKILL_CD), "cast answer", 300);
        d.Frames(30);
        var asked = recorder.seen.Where(s => s.name == NoticeConst.CONTROL_WANT_USE_SKILL && s.body is SkillDragReleaseInfo i && i.skillId == skillId)
            .Select(s => ((SkillDragReleaseInfo)s.body!).pressPoint).Select(p => $"({p.X:F2}, {p.Y:F2})").ToList();
        var h = hero()!.cacheTransform.Position;
        d.Say($"released: cast requests [{string.Join(", ", asked)}], cooling down {button.skillCfg?.isCDing}; hero at ({h.X:F1}, {h.Z:F1}); " +
            $"monster {targetId} hp {hpBefore} -> {(target.id == targetId ? (target.info as CCharacterInfo_Fight)?.hp : 0)}, dead {target.isDead || target.id != targetId}");
        d.Shot("play-5-skill-cast.png");
    }

    void Bag(Demo d)
    {
        var bag = GameObject.Find("Button_Bag") ?? throw new InvalidOperationException($"{Name}: no bag button");
        // Tests only that the window is registered and active, without asking the main view as
        // IsOpen does.
        bool Open() => ModuleManager.instance.dicModules.TryGetValue("SampleWindowUI", out var m) && m.GameObject.ActiveInHierarchy;
        d.Say($"sample window open before the click: {Open()}");
        d.Click(ScreenOf(bag.Transform));
        d.Until(Open, "sample window", 300);
        d.Frames(10);
        d.Say($"clicked \"背包 Bag\": sample window open {Open()}, \"SampleHud: Button_Bag\" {d.Count("SampleHud: Button_Bag")}");
        d.Shot("play-6-bag-open.png");
        var close = ModuleManager.instance.dicModules["SampleWindowUI"].Transform.FindDeep("Button_Close")
            ?? throw new InvalidOperationException($"{Name}: the sample window has no close button");
        d.Click(ScreenOf(close));
        d.Until(() => !Open(), "sample window closed", 300);
        d.Frames(10);
        d.Say($"clicked \"关闭\": sample window open {Open()}, \"SampleWindow: closed\" {d.Count("SampleWindow: closed")}");
        d.Shot("play-7-bag-closed.png");
    }

    void DebugConsole(Demo d)
    {
        // the tour sets off from the town
        d.Until(() => d.Count("MapTour: walking to map " + Field) > 0, "tour walk", 12000);
        d.Frames(30);
        d.Locate();
        // May be null, so the reports below print an empty value for the console's state instead
        // of throwing.
        var console = GameVars.getCommonObj().GetComponent<ConsoleDebuger>();
        d.Say($"developer run: isDebug {GameVars.isDebug}, console made {console != null}, frame-rate display {FPSText.instance != null}, console open {console?.AllowDebugging}");
        d.Shot("play-8-debug-before.png");
        d.Key("F2");
        d.Frames(45);
        d.Say($"pressed F2: console open {console?.AllowDebugging}");
        d.Shot("play-9-debug-console.png");
        // the console's frame-rate button unfolds it
        d.Click(new Vector2(50, 60));
        d.Frames(10);
        d.Say($"clicked the console's frame-rate button: unfolded {console?._expansion}");
        d.Shot("play-10-debug-console-open.png");
    }
}
