/*
 * Plays a fixed series of scenes in the booted sample game and reports the results on the console
 * with screenshots. Run redirects the data folders, starts the server, packs the samples and
 * creates the first scene, and undoes the redirection at the end. The scene methods share one host
 * and window, and each starts from the state the one before left, so their order matters. They
 * step the frames themselves: Until waits a limited number of frames, and Click steps while an
 * outside process moves the pointer. An unanswered click is printed, not thrown.
 */
using System.Diagnostics;
using System.Numerics;
using Client;
using Engine;
using Engine.Raylib;
using Tools;
using Tools.Packer;
using Widgets;

namespace Bench;

/// <summary>
/// sample-demo [DIR]: the booted sample game in a window (Xvfb) with the local game server: the animation plot that
/// follows the town plot on its stage, the town's go-around elder walking his route, the game-master bloom window
/// before and after its switch and sliders, a routed error in the log window closed by a real click (xdotool) and the
/// next click reaching a game window, and the debug console opened over the frame-rate display. Screenshots go to DIR.
/// </summary>
sealed class SampleGameDemo : IBenchmark
{
    public string Name => "sample-demo";
    EngineHost host = null!;
    RaylibBackend? window;
    string dir = ".";

    public void Run(string[] args)
    {
        dir = Path.GetFullPath(args.Length > 0 ? args[0] : ".");
        Directory.CreateDirectory(dir);
        var root = Directory.CreateTempSubdirectory("sample-demo-").FullName;
        AppPaths.Override(Path.Combine(root, "data"), Path.Combine(root, "persistent"), Path.Combine(root, "package"));
        PlayerPrefs.Use(new PrefsStore(Path.Combine(root, "prefs")));
        LogEnableVars.enableAllLogLevels = true;
        window = RaylibBackend.TryCreate(1280, 720, Name);
        if (window == null) { Console.WriteLine($"{Name}: no display"); return; }
        var font = Path.Combine(SamplePack.SamplesDir!, "fonts/wqy-microhei-subset.ttf");
        if (File.Exists(font)) BuiltinResources.SetDefaultFont(File.ReadAllBytes(font));
        using var h = new EngineHost(new ManualClock(), window);
        host = h;
        host.MakeCurrent();
        window.CompileBuiltinShaders();
        var server = GameServerLogin.StartDemoAsync().GetAwaiter().GetResult();
        try
        {
            // The packed content, the component types and the server address are set up before the
            // first scene, which starts the client.
            ResourcePacker.Pack(SamplePack.SamplesDir!, null, AppPaths.StreamingAssetsPath, new PackOptions { Scramble = false, RemoteResUrl = "http://127.0.0.1:9/PublishResouce/Android" });
            ComponentRegistry.RegisterAssembly(typeof(LoadingUI).Assembly);
            GameServerAddress.url = server.Url;
            ClientBoot.CreateFirstScene();
            AnimationPlot();
            GoAround();
            Bloom();
            LogWindowClose();
            ConsoleOverFrameRate();
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            AppPaths.Reset();
            PlayerPrefs.Use(null);
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The step after the request gives the window a frame to capture; without it the picture would
    /// wait for some later step.
    /// </summary>
    void Shot(string name)
    {
        var path = Path.Combine(dir, name);
        window!.RequestScreenshot(path);
        host.Step(1f / 30f);
        Console.WriteLine($"{Name}: screenshot {path}");
    }

    bool Until(Func<bool> done, int frames) => host.StepUntil(done, frames, 120);

    void GoAround()
    {
        BaseCharacter? Elder() => MainCityModule.instance?.thingsContainer.GetCharacter(801);
        Console.WriteLine($"{Name}: go-around elder made: {Until(() => Elder() != null, 6000)}");
        host.Step(1f / 30f, 10);
        void Where() => Console.WriteLine($"{Name}: elder at {Elder()?.Transform.Position}, on screen at {(Elder() is { } e ? Camera.main?.WorldToScreenPoint(e.Transform.Position + new Vector3(0, 1, 0)) : null)}");
        Where();
        Shot("goaround-1.png");
        host.Step(1f / 30f, 30);
        Where();
        Shot("goaround-2.png");
    }

    void AnimationPlot()
    {
        bool playing = Until(() => AnimationModule.ins != null && AnimationModuleLogic.ins.runningAniLogic?.animationId == 2001, 20000);
        Console.WriteLine($"{Name}: animation plot 2001 playing: {playing}");
        host.Step(1f / 30f, 20);
        var things = AnimationModule.ins?.ThingsContainer;
        Console.WriteLine($"{Name}: stage characters {things?.dicCharacters.Count}, stage camera on {AnimationModule.ins?.camera?.Enabled}");
        Shot("anim-stage.png");
        // The wait runs while the message is being built. It also holds back the next scene until
        // the plot has ended or the 600 frames are used up.
        Console.WriteLine($"{Name}: plot stopped by the scripts: {Until(() => AnimationModuleLogic.ins.runningAniLogic == null, 600)}");
        host.Step(1f / 30f, 10);
    }

    /// <summary>
    /// Turns a widget's centre from interface coordinates (origin in the middle, y up) into window
    /// pixels (origin top left, y down). On a 1280 by 720 screen a rect at (100, 50) sized 80 by 40
    /// gives x = 640 + 100 + 40 = 780 and y = 360 - 70 = 290. The transform must carry a UIWidget.
    /// </summary>
    static Vector2 ScreenOf(Transform t)
    {
        var r = t.GameObject.GetComponent<UIWidget>()!.worldRect;
        return new(UIScreen.width * 0.5f + r.x + r.width / 2, UIScreen.height * 0.5f - (r.y + r.height / 2));
    }

    /// <summary>
    /// Asks for the module by notification, waits up to 300 frames until it is registered and
    /// active, then steps three more. The lookup at the end needs the module to be there by then.
    /// </summary>
    Module Open(string name)
    {
        AppFacade.instance!.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(name, ModuleParams.act_Open));
        Until(() => ModuleManager.instance.dicModules.TryGetValue(name, out var m) && m.GameObject.ActiveInHierarchy, 300);
        host.Step(1f / 30f, 3);
        return ModuleManager.instance.dicModules[name];
    }

    void Bloom()
    {
        var win = Open(ModuleName.GMBloomUI);
        win.Transform.LocalPosition = new Vector3(330, 0, 0);
        host.Step(1f / 30f, 2);
        var cam = Camera.main!;
        var volume = cam.GameObject.GetComponent<PostProcessVolume>()!;
        var bloom = volume.profile.bloom!;
        Shot("bloom-before.png");
        Click(ScreenOf(win.Transform.FindDeep("btnOpen")!), () => volume.Enabled, "bloom on/off box");
        // a quarter of the slider: intensity 5; threshold 1.3 (the bright sky and faces glow)
        Click(ScreenOf(win.Transform.FindDeep("sliderIntensity")!) + new Vector2(-75, 0), () => bloom.intensity > 3, "intensity slider");
        Click(ScreenOf(win.Transform.FindDeep("sliderThreshold")!) + new Vector2(-20, 0), () => bloom.threshold > 1.1f, "threshold slider");
        Console.WriteLine($"{Name}: bloom on {volume.Enabled}, intensity {bloom.intensity:0.00}, threshold {bloom.threshold:0.00}");
        host.Step(1f / 30f, 2);
        Shot("bloom-after.png");
        Click(ScreenOf(win.Transform.FindDeep("btnClose")!), () => !win.GameObject.ActiveSelf, "bloom window close");
    }

    void LogWindowClose()
    {
        var test = Open(ModuleName.TestMonoModule);
        var logs = GameVars.getCommonObj().GetComponent<LogManager>()!;
        logs.LogHandler("NullReferenceException: a routed failure", "at Game.Update ()\nat Engine.HookLoop.RunFrame ()", LogLevel.Exception);
        host.Step(1f / 30f, 3);
        Shot("log-window.png");
        // Taken once and used for both clicks, so they press the same point with and without the
        // log window over it.
        var send = ScreenOf(test.Transform.FindDeep("BtnSendToServer")!);
        bool blocked = !Click(send, () => Logged("发送数据到服务器 to serverdata"), "game button behind the log window", quiet: true);
        Console.WriteLine($"{Name}: the game button is blocked behind the window: {blocked}");
        // Closed means the window is gone and interface events are no longer ignored; the next
        // click relies on both.
        Click(LogWindow.ButtonCentre(0), () => logs.window == null && !UICamera.ignoreAllEvents, "log window Close");
        host.Step(1f / 30f, 2);
        Click(send, () => Logged("发送数据到服务器 to serverdata"), "game button after Close");
        Shot("log-closed.png");
    }

    /// <summary>The frame-rate display in the top-left corner and the debug console opened over it.</summary>
    void ConsoleOverFrameRate()
    {
        var fps = UIFactory.AddLabel(GameVars.uiRoot!.GameObject, "FPSText", "", -560, 300, 300, 140, 20, 50);
        fps.alignment = UILabel.Alignment.Left;
        fps.GameObject.AddComponent<FPSText>();
        GameVars.isDebug = true;
        var console = GameVars.getCommonObj().AddComponent<ConsoleDebuger>();
        host.Step(1f / 30f, 30);
        console.AllowDebugging = true;
        host.Step(1f / 30f, 2);
        Click(new Vector2(50, 60), () => console._expansion, "console rate button");
        // The row is taken as seven equal columns between 4-pixel margins: 1272 / 7 * 3 is about
        // 545, so x is about 629, which lies 80 pixels into the fourth column.
        Click(new Vector2(4 + (1280 - 8) / 7f * 3 + 80, 47), () => console._debugType == ConsoleDebuger.DebugType.System, "console System tab");
        host.Step(1f / 30f, 2);
        Shot("console-system.png");
    }

    readonly List<string> lines = new();
    bool hooked;

    /// <summary>
    /// Subscribes on the first call, so earlier lines are not seen, then looks for a whole line
    /// among those kept. The list is not cleared: a text logged once keeps answering true.
    /// </summary>
    bool Logged(string text)
    {
        if (!hooked) { Log.MessageReceived += (_, m, _) => { lock (lines) lines.Add(m); }; hooked = true; }
        lock (lines) return lines.Contains(text);
    }

    /// <summary>A real press and release through xdotool, frames stepping meanwhile; true when <paramref name="done"/> held.</summary>
    bool Click(Vector2 at, Func<bool> done, string what, bool quiet = false)
    {
        // Called only to subscribe before the press, so that a line logged by the click is not
        // missed.
        Logged("");
        try
        {
            // Finds the window by its title, which is Name, and counts the position from its
            // corner. The pauses leave time for frames between press and release.
            using var p = Process.Start(new ProcessStartInfo("xdotool",
                $"search --sync --name {Name} mousemove --window %1 {at.X:0} {at.Y:0} sleep 0.2 mousedown 1 sleep 0.2 mouseup 1") { UseShellExecute = false, RedirectStandardError = true });
            var sw = Stopwatch.StartNew();
            // The game sees the pointer only while frames run, so the host steps while xdotool
            // works, for 10 seconds at most; up to ten more frames give the answer time to appear.
            while (p != null && !p.HasExited && sw.Elapsed.TotalSeconds < 10) { host.Step(1f / 30f); Thread.Sleep(5); }
            for (int i = 0; i < 10 && !done(); i++) host.Step(1f / 30f);
        }
        catch (System.ComponentModel.Win32Exception) { Console.WriteLine($"{Name}: xdotool is missing"); }
        bool ok = done();
        if (!quiet || ok) Console.WriteLine($"{Name}: click {what} at ({at.X:0}, {at.Y:0}): {(ok ? "answered" : "NOT ANSWERED")}");
        return ok;
    }
}
