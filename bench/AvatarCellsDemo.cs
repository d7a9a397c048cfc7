using System.Numerics;
using Client;
using Engine;
using Engine.Raylib;
using Widgets;

namespace Bench;

/// <summary>
/// The sample figure as complex avatars: one with sword, wing and hair, one with hair and hat riding the mount
/// (its stand replaced by "Ride"), and a window showing an interface avatar through its own camera and render
/// texture; a screenshot in a window, nothing drawn without a display.
/// </summary>
sealed class AvatarCellsDemo : IBenchmark
{
    public string Name => "avatar-cells";
    const int StageLayer = 9;

    public void Run(string[] args)
    {
        string shot = args.Length > 0 ? args[0] : "avatar-cells.png";
        var window = RaylibBackend.TryCreate(1280, 720, "avatar-cells");
        using var host = window != null ? new EngineHost(new ManualClock(), window) : EngineHost.CreateHeadless();
        host.MakeCurrent();
        window?.CompileBuiltinShaders();
        try
        {
            AvatarSamples.Install();
            var cam = WorldScene.Setup(new Vector3(-0.6f, 2.2f, -5.5f), new Vector3(-0.6f, 1.1f, 0));
            cam.cullingMask &= ~(1 << StageLayer);
            var armed = Figure(new Vector3(-2.2f, 0, 0), AvatarSamples.Hair, (3, AvatarSamples.SwordA), (2, AvatarSamples.Wing));
            var rider = Figure(new Vector3(0.4f, 0, 0), AvatarSamples.Hair, (28, AvatarSamples.Hat), (3, AvatarSamples.SwordB), (1, AvatarSamples.Horse));
            var (ui, texture) = InterfaceAvatar();
            host.Step(1f / 30f, 10);
            var riding = rider.avatarMain!;
            Console.WriteLine($"avatar-cells: armed cells {string.Join(",", armed.dicAvatarCell.Keys.Order())}, " +
                $"rider plays {riding.curAnimationName} on {riding.Transform.Parent?.Name}, interface avatar ready {((AvatarControlComplex)ui.renderCharacter!.avatarControl!).isReady}");
            if (window == null) { Console.WriteLine("avatar-cells: no display, no screenshot"); return; }
            Window(texture);
            host.Step(1f / 30f);
            window.RequestScreenshot(shot);
            host.Step(1f / 30f);
            Console.WriteLine($"avatar-cells: screenshot {shot}");
        }
        finally { AvatarSamples.Uninstall(); }
    }

    /// <summary>A complex avatar in a container turned to the camera: cells first, then the body with its hair.</summary>
    static AvatarControlComplex Figure(Vector3 at, int hair, params (int type, int id)[] cells)
    {
        var container = new GameObject("container");
        container.Transform.Position = at;
        container.Transform.EulerAngles = new Vector3(0, 200, 0);
        var avatar = (AvatarControlComplex)AvatarControl.Create(true);
        avatar.objRoot = container;
        foreach (var (type, id) in cells) avatar.SetAvatarCell(type, id);
        avatar.CreateMain(AvatarSamples.HeroModel, "hero", hair);
        avatar.Play(ActionType.Stand);
        return avatar;
    }

    /// <summary>The interface avatar on a stage of its own that only its camera draws, into a render texture.</summary>
    static (AvatarControlUI ui, RenderTexture texture) InterfaceAvatar()
    {
        var stage = new GameObject("UIModelStage") { Layer = StageLayer };
        stage.Transform.Position = new Vector3(100, 0, 0);
        var texture = new RenderTexture(300, 400, 16);
        var cam = new GameObject("UIModelCamera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(100, 1.1f, 3.4f);
        cam.Transform.LookAt(new Vector3(100, 1f, 0));
        cam.cullingMask = 1 << StageLayer;
        cam.targetTexture = texture;
        cam.depth = -1;
        cam.backgroundColor = new Color(0.16f, 0.18f, 0.26f);
        var ui = new AvatarControlUI();
        ui.CreateModel("hero", AvatarSamples.Hair, stage.Transform, "hero", 0, 25, 0, ActionType.Stand, null);
        ui.SetAvatarCell(3, AvatarSamples.SwordB);
        ui.SetAvatarCell(28, AvatarSamples.Hat);
        return (ui, texture);
    }

    /// <summary>A window at the right: a frame, a title and the interface avatar's picture.</summary>
    static void Window(RenderTexture texture)
    {
        var rootGo = new GameObject("UI Root") { Layer = 8 };
        rootGo.AddComponent<UIRoot>();
        var pg = new GameObject("RoleWindow") { Layer = 8 };
        pg.Transform.SetParent(rootGo.Transform, false);
        pg.Transform.LocalPosition = new Vector3(430, 20, 0);
        pg.AddComponent<UIPanel>().depth = 10;
        T Widget<T>(string name, int depth, int w, int h, Vector3 at) where T : UIWidget
        {
            var go = new GameObject(name) { Layer = 8 };
            go.Transform.SetParent(pg.Transform, false);
            go.Transform.LocalPosition = at;
            var widget = go.AddComponent<T>();
            widget.depth = depth;
            widget.SetDimensions(w, h);
            return widget;
        }
        Widget<UISprite>("frame", 0, 330, 470, Vector3.Zero).color = new Color32(30, 30, 40, 230);
        Widget<UITexture>("model", 1, 300, 400, new Vector3(0, -20, 0)).mainTexture = texture;
        var title = Widget<UILabel>("title", 2, 300, 30, new Vector3(0, 212, 0));
        title.text = "Role";
        title.fontSize = 24;
    }
}
