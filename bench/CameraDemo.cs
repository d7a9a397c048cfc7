/*
 * Drives the follow camera, the image effects and the settings window, once for screenshots and
 * once for timings. CameraScene builds the field, hero and camera rig that both benchmarks use in
 * a window, and its Run moves the hero one frame, to be followed by a host step that draws the
 * result. SettingsScene adds the interface on top of a built scene: Open must come before Click,
 * which looks the window up by name. The scenes live in global state, so both benchmarks call
 * ClientRuntime.Reset when they finish with a scene.
 */
using System.Diagnostics;
using System.Numerics;
using Client;
using ConfigData;
using Engine;
using Engine.Raylib;
using Widgets;

namespace Bench;

/// <summary>
/// camera-demo [DIR]: the follow camera behind the running hero on the field map, a level shake mid-cycle, the grey
/// and radial-blur image effects, and the settings window opened through "HANDLE_MODULE" with a clicked tab; one
/// screenshot each in a window (under Xvfb).
/// </summary>
sealed class CameraDemo : IBenchmark
{
    public string Name => "camera-demo";

    public void Run(string[] args)
    {
        string dir = args.Length > 0 ? args[0] : ".";
        Directory.CreateDirectory(dir);
        var window = RaylibBackend.TryCreate(1280, 720, "camera-demo");
        if (window == null) { Console.WriteLine("camera-demo: no display (run under xvfb-run)"); return; }
        using var host = new EngineHost(new ManualClock(), window);
        host.MakeCurrent();
        var failed = window.CompileBuiltinShaders();
        Console.WriteLine(failed.Count == 0 ? "camera-demo: every built-in shader compiled" : "camera-demo: shaders that failed: " + string.Join(", ", failed));
        // Preferences go to a temporary folder because the clicks below change a stored setting;
        // the run neither sees nor alters values kept elsewhere.
        var prefs = Directory.CreateTempSubdirectory("camera-demo-");
        PlayerPrefs.Use(new PrefsStore(Path.Combine(prefs.FullName, "prefs")));
        try
        {
            var (cc, hero) = CameraScene.Build();
            // The request is served by the frame stepped right after it, so each shot also moves
            // the scene on by one frame. The shake shot counts on that.
            void Shot(string name)
            {
                window.RequestScreenshot(Path.Combine(dir, name));
                host.Step(1f / 30f);
                Console.WriteLine($"camera-demo: screenshot {Path.Combine(dir, name)}");
            }
            // Two simulated seconds: the hero turns 40 degrees and covers 8 units. It moves before
            // each step, so the camera follows the position of the same frame.
            for (int i = 0; i < 60; i++) { CameraScene.Run(hero, 1f / 30f); host.Step(1f / 30f); }
            Console.WriteLine($"camera-demo: hero at {hero.Transform.Position}, camera {cc.distance:F1} behind at pitch {cc.xAngle:F0}");
            Shot("camera-follow.png");

            cc.cameraShakeExpend.StartShaking(40, 2);
            host.Step(1f / 30f, 2);   // −b, 0: the next frame draws +b
            Console.WriteLine($"camera-demo: shake offset before the shot {cc.cameraShakeExpend.shakeInfo.X:F2}");
            Shot("camera-shake.png");
            // Ended here so that the effect shots are not displaced by the shake.
            cc.cameraShakeExpend.StopShake();

            var effects = ImageEffectManager.instance!;
            var gray = effects.GetEffect<ImageEffect_Gray>();
            host.Step(1f / 30f, 2);
            Shot("effect-gray.png");
            // Switched off before the blur is fetched, so the next picture shows the blur alone.
            gray.SetActive(false);
            var blur = effects.GetEffect<ImageEffect_RadialBlur>();
            blur.blurStrength = 3;
            blur.blurWidth = 2;
            host.Step(1f / 30f, 2);
            Shot("effect-radial-blur.png");
            blur.SetActive(false);

            SettingsScene.Open(host);
            Shot("settings-system.png");
            SettingsScene.Click(host, "Tab2");
            Shot("settings-sound.png");
            SettingsScene.Click(host, "m_btnBGMChoice");
            Console.WriteLine($"camera-demo: music toggle clicked, stored GameQuality_BGM = {PlayerPrefs.GetInt("GameQuality_BGM")}");
            Shot("settings-sound-music-off.png");
        }
        finally
        {
            // The store is detached before its folder is deleted, so later preference calls do not
            // reach for files that are gone.
            PlayerPrefs.Use(null);
            ClientRuntime.Reset();
            prefs.Delete(true);
        }
    }
}

/// <summary>The field map with the hero and the follow camera on the main camera.</summary>
static class CameraScene
{
    public static (CameraController, GameObject) Build() => Build(new Vector3(40, 0, 30));

    /// <summary>
    /// Starts from a reset runtime and returns the rig with the hero that Run moves. The tick
    /// component and main camera are put in GameVars before the controller is added, and
    /// defaultDistance is set before SetDefaultZoom, so that the zoom can take it up.
    /// </summary>
    public static (CameraController, GameObject) Build(Vector3 at)
    {
        ClientRuntime.Reset();
        WorldQueriesBench.LoadField(withModel: true);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(55, 30, 0);
        var hero = WorldScene.Place(WorldScene.Hero, at, "Run", 0);
        GameVars.tickUtils = GameVars.getCommonObj().AddComponent<TickUtils>();
        var cam = new GameObject("Main Camera").AddComponent<Engine.Camera>();
        cam.isMain = true;
        cam.backgroundColor = new Color(0.45f, 0.62f, 0.85f);
        GameVars.mainCamera = cam;
        var cc = cam.GameObject.AddComponent<CameraController>();
        cc.SetFollowTarget(hero.Transform);
        cc.defaultDistance = 9;
        cc.SetDefaultZoom();
        cc.SetAutoMoveCamera(true, 0);   // swing round behind the hero as it turns
        return (cc, hero);
    }

    /// <summary>The hero runs along +x, turning slowly.</summary>
    public static void Run(GameObject hero, float dt)
    {
        var t = hero.Transform;
        // 20 degrees a second, about 0.67 in a frame of 1/30 s. The turn comes first, so the 4
        // units a second below follow the new heading.
        t.EulerAngles = new Vector3(0, t.EulerAngles.Y + 20 * dt, 0);
        t.Position += t.Forward * 4 * dt;
        // The ray starts 50 above the hero and is 100 long, so it finds ground up to 50 above or
        // below the present height; on a miss the hero is put at height 0.
        float y = Physics.Raycast(t.Position + Vector3.UnitY * 50, -Vector3.UnitY, out var hit, 100, Layers.Mask("Ground")) ? hit.point.Y : 0;
        t.Position = new Vector3(t.Position.X, y, t.Position.Z);
    }
}

/// <summary>The interface root and module framework with the settings window opened through "HANDLE_MODULE".</summary>
static class SettingsScene
{
    public static void Open(EngineHost host)
    {
        var rootGo = new GameObject("UI Root") { Layer = GameLayer.UI_LAYER };
        var root = rootGo.AddComponent<UIRoot>();
        var cam = new GameObject("UICamera") { Layer = GameLayer.UI_LAYER };
        cam.Transform.SetParent(rootGo.Transform, false);
        var c = cam.AddComponent<Engine.Camera>();
        // This camera draws the interface layer alone; depth 10 puts it after the scene's camera,
        // and clearing only the depth buffer keeps the picture already drawn.
        c.cullingMask = 1 << GameLayer.UI_LAYER;
        c.depth = 10;
        c.clearFlags = CameraClearFlags.Depth;
        c.orthographic = true;
        cam.AddComponent<UICamera>();
        var mm = StartModules(root);
        foreach (var (name, container) in new[] { ("GameQualitySetUI", "UIPopupView"), ("GameLockScreenUI", "UITopView") })
            mm.dicModuleInfo[name] = new ModuleInfo { moduleName = name, className = name, viewName = name, viewUrl = SettingsViews.ViewUrl, container = container };
        new GameQualityGroup().Init();
        GameQualityManager.InitManager();
        // The module entries above must exist by now, since the notification names the window only
        // by its key. The frames stepped afterwards give it time to load and show before a shot or
        // click.
        AppFacade.instance!.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams("GameQualitySetUI", ModuleParams.act_Open));
        host.Step(1f / 30f, 4);
    }

    /// <summary>The module framework over an interface root, with windows made from the code templates.</summary>
    public static ModuleManager StartModules(UIRoot root)
    {
        // The root and the asset source are set before the mediator and main view start, so that
        // these find them in place.
        GameVars.uiRoot = root;
        ModuleAssets.loader = new CodeTemplateAssets();
        ModuleWorkMediator.Init();
        var mm = ModuleManager.instance;
        // Adds a handler on each call; calling this twice for one manager instance would handle
        // each loaded module twice.
        mm.onModuleLoadComplete += mm.HandlerModuleLoaded;
        MainView.Create();
        return mm;
    }

    /// <summary>A real press and release at a control of the open settings window, through the backend's pointer input.</summary>
    public static void Click(EngineHost host, string control)
    {
        // Throws if the settings window has not been opened, and the next line fails if it holds
        // no control of that name.
        var win = ModuleManager.instance.dicModules["GameQualitySetUI"];
        var p = win.Transform.FindDeep(control)!.Position;
        // Turns a position measured from the screen centre with y up into pointer coordinates from
        // the top left with y down: on a 1280×720 screen (100, 50) becomes (740, 310). This needs
        // one interface unit per pixel and the root at the origin.
        var at = new Vector2(UIScreen.width / 2f + p.X, UIScreen.height / 2f - p.Y);
        PointerInput.injected = true;
        PointerInput.Set(0, at, true);
        // The press needs a frame of its own; without it the release would overwrite the press
        // before the interface saw it. Three frames after the release let the click take effect.
        host.Step(1f / 30f);
        PointerInput.Set(0, at, false);
        host.Step(1f / 30f, 3);
        PointerInput.injected = false;
    }
}

/// <summary>
/// camera-step: the follow camera's per-frame step headless (100 rigs), then the frame time at 1280×720 in a window
/// with and without the radial blur (under Xvfb).
/// </summary>
sealed class CameraStepBench : IBenchmark
{
    public string Name => "camera-step";

    public void Run(string[] args)
    {
        // Runs first and disposes its own host before the window's host is made, so its figures
        // are printed even without a display.
        Headless();
        var window = RaylibBackend.TryCreate(1280, 720, "camera-step");
        if (window == null) { Console.WriteLine("camera-step: no display, no frame times"); return; }
        using var host = new EngineHost(new ManualClock(), window);
        host.MakeCurrent();
        window.CompileBuiltinShaders();
        // No target rate, so that waiting for the next frame does not count as frame time.
        host.Clock.TargetFrameRate = 0;
        try
        {
            var (_, hero) = CameraScene.Build();
            var blur = ImageEffectManager.instance!.GetEffect<ImageEffect_RadialBlur>();
            host.Step(1f / 30f, 60);   // warm up: shaders, buffers, JIT
            var plain = new List<double>();
            var blurred = new List<double>();
            for (int round = 0; round < 10; round++)   // interleaved: the machine's load falls on both alike
            {
                blur.SetActive(round % 2 == 1);
                // Five untimed frames after each switch keep the cost of the change out of the
                // samples. Five rounds of 60 frames then give each list 300 samples.
                host.Step(1f / 30f, 5);
                var into = round % 2 == 1 ? blurred : plain;
                for (int i = 0; i < 60; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    // Moving the hero is timed in both lists, so it cancels out in the printed
                    // difference.
                    CameraScene.Run(hero, 1f / 30f);
                    host.Step(1f / 30f);
                    into.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            }
            plain.Sort();
            blurred.Sort();
            // The lists must be sorted first. With 300 samples this takes index 150, the upper of
            // the two middle values; a few slow frames hardly shift it, as they would a mean.
            double a = plain[plain.Count / 2], b = blurred[blurred.Count / 2];
            Console.WriteLine($"camera-step window 1280x720: median frame {a:F2} ms without an effect, {b:F2} ms with the radial blur (+{b - a:F2} ms)");
        }
        finally { ClientRuntime.Reset(); }
    }

    static void Headless()
    {
        using var host = EngineHost.CreateHeadless();
        host.MakeCurrent();
        ClientRuntime.Reset();
        var rigs = new List<(CameraController cc, GameObject hero)>();
        for (int i = 0; i < 100; i++)
        {
            var hero = new GameObject("hero" + i);
            var cc = new GameObject("cam" + i).AddComponent<CameraController>();
            cc.SetFollowTarget(hero.Transform);
            rigs.Add((cc, hero));
        }
        // Lets the rigs start up and settle before the allocation and time baselines are taken.
        host.Step(1f / 30f, 30);
        const int frames = 1000;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
            foreach (var (cc, hero) in rigs)
            {
                // Moving the hero and turning the camera gives every step a changed target to
                // follow. Both are part of the measured cost, but no engine frame is.
                hero.Transform.Position += new Vector3(0.1f, 0, 0.05f);
                cc.ChangeYAngle(0.5f);
                cc.UpdateCameraFollow();
            }
        // Averaged over 1000 × 100 = 100,000 steps: 250 ms in total would print 2.5 µs.
        double us = sw.Elapsed.TotalMilliseconds * 1000 / (frames * rigs.Count);
        // Whole-number division: fewer than 100,000 bytes over the entire run prints as 0 per
        // step. The counter covers this thread alone.
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / (frames * rigs.Count);
        Console.WriteLine($"camera-step headless: one follow-camera step {us:F3} µs, {bytes} bytes allocated per step");
        ClientRuntime.Reset();
    }
}
