using System.Numerics;
using Client;
using Engine;
using Engine.Raylib;
using Facade;
using Widgets;

namespace Bench;

/// <summary>
/// The sample main-city plot of samples/config/StoryPlot.json, started by its task: a screenshot of its white-screen
/// line and one after its camera glide; nothing drawn without a display. The black screen window is opened here
/// directly, in place of the module framework.
/// </summary>
sealed class StoryPlotDemo : IBenchmark
{
    public string Name => "story-plot";

    public void Run(string[] args)
    {
        string prefix = args.Length > 0 ? args[0] : "story-plot";
        var window = RaylibBackend.TryCreate(1280, 720, "story-plot");
        using var host = window != null ? new EngineHost(new ManualClock(), window) : EngineHost.CreateHeadless();
        host.MakeCurrent();
        window?.CompileBuiltinShaders();
        try
        {
            AppFacade.Reset();
            GameVars.tickUtils = new GameObject("ticks").AddComponent<TickUtils>();
            var rig = new GameObject("CameraRig");
            var cam = WorldScene.Setup(new Vector3(0, 2.2f, -6f), new Vector3(0, 1.1f, 0));
            cam.Transform.SetParent(rig.Transform, true);
            GameVars.mainCamera = cam;
            var npc = WorldScene.Place(WorldScene.Hero, new Vector3(0.5f, 0, 0), "Stand", 0);
            npc.Name = "StoryNpc";
            npc.Transform.EulerAngles = new Vector3(0, 180, 0);
            // story mode takes "Default" from the main camera: the map's ground and characters are on their own layers
            GameLayer.NameLayers();
            BattleTools.ChangeAllLayer(npc.Transform, GameLayer.CHARACTER);
            if ((GameObject.Find("Ground") ?? GameObject.Find("Ground(Clone)")) is { } ground) BattleTools.ChangeAllLayer(ground.Transform, GameLayer.GROUND);

            var uiRoot = new GameObject("UI Root") { Layer = 8 };
            uiRoot.AddComponent<UIRoot>();
            var screen = StoryWindows.BlackScreenView();
            screen.Transform.SetParent(uiRoot.Transform, false);
            screen.Transform.FindDeep("Label_Content")!.GameObject.GetComponent<UILabel>()!.font =
                new FontAsset("Font", Tools.Content.Fonts.SampleFace(SamplesFolder()));
            var blackScreen = screen.AddComponent<StoryBlackScreenUI>();
            blackScreen.ModuleAwake();
            screen.SetActive(false);
            AppFacade.instance!.RegisterMediator(new WindowOpener(screen, blackScreen));

            var dir = Path.Combine(SamplesFolder(), "config");
            ConfigManager.datas["StoryPlot"] = Tools.ConfigPack.Tables(dir).Single(t => t.entry == "StoryPlot.bytes").data;
            Console.WriteLine($"story-plot: camera starts at {cam.Transform.Position} turned {cam.Transform.EulerAngles}");
            StoryModuleLogic.OnLogin();
            StoryModuleLogic.stroyEventDispatcher.DispatcherEvent(StoryEventConst.TRIGGER_TASK_START, 10001L);
            host.Step(1f / 30f, 30);
            Console.WriteLine($"story-plot: running {StoryModuleLogic.ins.RunningStory?.storyId}, white screen shown {screen.ActiveSelf}");
            Shot(window, host, prefix + "-dialog.png");
            host.Step(1f / 30f, 60);   // 3 s: the glide of node 2 has run
            Console.WriteLine($"story-plot: camera at {cam.Transform.Position}, white screen shown {screen.ActiveSelf}, NPC facing {npc.Transform.EulerAngles.Y:F0}");
            Shot(window, host, prefix + "-camera.png");
            host.Step(1f / 30f, 90);
            Console.WriteLine($"story-plot: running after the end {StoryModuleLogic.ins.isRuning}");
        }
        finally
        {
            ConfigManager.datas.Remove("StoryPlot");
            GameVars.tickUtils = null;
        }
    }

    static void Shot(RaylibBackend? window, EngineHost host, string file)
    {
        if (window == null) return;
        window.RequestScreenshot(file);
        host.Step(1f / 30f);
        Console.WriteLine($"story-plot: screenshot {file}");
    }

    static string SamplesFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "samples", "config"))) return Path.Combine(d.FullName, "samples");
        throw new DirectoryNotFoundException("samples/config");
    }

    /// <summary>Opens and closes the black screen on "HANDLE_MODULE", as the module framework would.</summary>
    sealed class WindowOpener(GameObject view, StoryBlackScreenUI win) : Mediator("story-plot-windows")
    {
        public override IEnumerable<string> ListNotificationInterests() => [NoticeConst.HANDLE_MODULE];

        public override void HandleNotification(INotification n)
        {
            if (n.Body is not ModuleParams p || p.moduleName != StoryWindows.blackScreen) return;
            bool open = p.action == ModuleParams.act_Open;
            view.SetActive(open);
            if (open) win.Show(p.data);
            else win.Close();
        }
    }
}
