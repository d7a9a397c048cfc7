using System.Diagnostics;
using System.Numerics;
using Client;
using Client.LoadUtil;
using ConfigData;
using Engine;
using Engine.Raylib;
using Tools.Content;
using Widgets;

namespace Bench;

/// <summary>
/// Effects and models in the interface, in a window: a figure turning in a panel (dragged by the pointer), a
/// particle effect cut by its scroll view, the smithy close transition mid-way, and photo mode with its buttons
/// clicked (real X clicks through xdotool when it is there). Screenshots into the folder given (default ".").
/// </summary>
sealed partial class UiFxDemo : IBenchmark
{
    public string Name => "ui-fx";

    EngineHost host = null!;
    RaylibBackend? window;
    UIRoot root = null!;
    string dir = ".";

    public void Run(string[] args)
    {
        dir = args.Length > 0 ? args[0] : ".";
        Directory.CreateDirectory(dir);
        window = RaylibBackend.TryCreate(1280, 720, "ui-fx");
        using var h = window != null ? new EngineHost(new ManualClock(), window) : EngineHost.CreateHeadless();
        host = h;
        host.MakeCurrent();
        window?.CompileBuiltinShaders();
        var package = Directory.CreateTempSubdirectory("ui-fx-");
        try
        {
            FxDemoContent.Use(package.FullName);
            AppFacade.Reset();
            WorldScene.Setup(new Vector3(0, 2.2f, -5.5f), new Vector3(0, 1.1f, 0));
            WorldScene.Place(WorldScene.Hero, new Vector3(1.6f, 0, 0.5f), "Stand", 0.2f);
            root = FxDemoContent.InterfaceRoot();
            var model = ModelWindow();
            var (scroll, effect) = ScrollWithEffect();
            Drag(model);
            host.Step(1f / 30f, 20);
            Console.WriteLine($"ui-fx: model turned to {model.currRenderModel.m_uiAvatar?.localEulerAngles.Y:0}°, effect loaded {effect.currEffectMovie?.isLoaded}, " +
                $"effect queue {effect.m_listMat.FirstOrDefault()?.renderQueue}, scroll clip {scroll.worldClipRect}");
            Shot("ui-fx-model-effect.png");
            Smithy();
            Photo();
        }
        finally
        {
            GameVars.loader = null;
            EffectManager.Reset();
            package.Delete(true);
        }
    }

    void Shot(string name)
    {
        if (window == null) { Console.WriteLine($"ui-fx: no display, no screenshot {name}"); return; }
        var path = Path.Combine(dir, name);
        window.RequestScreenshot(path);
        host.Step(1f / 30f);
        Console.WriteLine($"ui-fx: screenshot {path}");
    }

    UIPanel Panel(string name, int depth, Vector3 at)
    {
        var go = new GameObject(name) { Layer = 8 };
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = at;
        var p = go.AddComponent<UIPanel>();
        p.depth = depth;
        p.startingRenderQueue = 3000 + depth * 10;
        return p;
    }

    static T Widget<T>(Component parent, string name, int depth, Vector3 at, int w, int h) where T : UIWidget
    {
        var go = new GameObject(name) { Layer = 8 };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        var wd = go.AddComponent<T>();
        wd.depth = depth;
        wd.SetDimensions(w, h);
        return wd;
    }

    static UILabel Label(Component parent, string text, int depth, Vector3 at, int size = 22)
    {
        var l = Widget<UILabel>(parent, "label", depth, at, 400, size + 6);
        l.fontSize = size;
        l.alignment = UILabel.Alignment.Center;
        l.text = text;
        return l;
    }

    UIModelRender ModelWindow()
    {
        var p = Panel("ModelWindow", 10, new Vector3(-380, 0, 0));
        Widget<UISprite>(p, "bg", 0, Vector3.Zero, 420, 560).color = new Color32(34, 40, 62, 235);
        Label(p, "Model in a panel (drag to turn)", 1, new Vector3(0, 250, 0));
        var m = Widget<UIModelRender>(p, "model", 2, new Vector3(0, -230, 0), 360, 460);
        m.GameObject.AddComponent<UIBoxCollider>();
        Widget<UISprite>(p, "front", 3, new Vector3(0, -250, 0), 420, 60).color = new Color32(90, 70, 40, 255);
        Label(p, "a bar drawn over the model's feet", 4, new Vector3(0, -250, 0), 18);
        m.SetDragState(true);
        m.RenderNpc(FxDemoContent.NpcId, 0, "Stand", null);
        return m;
    }

    (UIPanel, UIEffectWidget) ScrollWithEffect()
    {
        var outer = Panel("ScrollWindow", 20, new Vector3(330, 40, 0));
        Widget<UISprite>(outer, "bg", 0, Vector3.Zero, 480, 420).color = new Color32(28, 60, 52, 235);
        Label(outer, "Effect clipped by its scroll view", 1, new Vector3(0, 185, 0));
        var go = new GameObject("Scroll View") { Layer = 8 };
        go.Transform.SetParent(outer.Transform, false);
        var clip = go.AddComponent<UIPanel>();
        clip.depth = 21;
        clip.startingRenderQueue = 3300;
        clip.clipping = UIPanel.Clipping.SoftClip;
        clip.baseClipRegion = new Vector4(0, -20, 420, 300);
        go.AddComponent<UIScrollView>();
        go.AddComponent<UIPanelEffectClip>();
        for (int i = 0; i < 5; i++)
        {
            var item = Widget<UISprite>(clip, "item" + i, 1, new Vector3(0, 110 - i * 72, 0), 400, 64);
            item.color = new Color32((byte)(70 + i * 25), 90, 140, 255);
            Label(clip, "item " + (i + 1), 2, new Vector3(-120, 110 - i * 72, 0), 20);
        }
        var ew = Widget<UIEffectWidget>(clip, "effect", 3, new Vector3(120, 120, 0), 100, 100);
        ew.m_needClipChild = true;
        ew.EffId = FxDemoContent.EffectId;
        clip.clipOffset = new Vector2(0, 0);
        return (clip, ew);
    }

    /// <summary>A flick on the model: press, drag left, release (real pointer events when xdotool is there).</summary>
    void Drag(UIModelRender model)
    {
        host.Step(1f / 30f, 3);
        var at = ScreenOf(model.worldRect);
        if (!RealInput(() => model.m_rotationSpeed.Y != 0,
                $"mousemove --window %1 {at.X:0} {at.Y:0} sleep 0.3 mousedown 1 sleep 0.3 mousemove --window %1 {at.X - 30:0} {at.Y:0} sleep 0.2 " +
                $"mousemove --window %1 {at.X - 90:0} {at.Y:0} sleep 0.1 mousemove --window %1 {at.X - 160:0} {at.Y:0} sleep 0.2 mouseup 1"))
        {
            model.OnPress(true);
            model.OnDrag(new Vector2(-60, 0));
            model.OnPress(false);
        }
    }

    static Vector2 ScreenOf(Widgets.Rect r) => new(640 + r.x + r.width / 2, 360 - (r.y + r.height / 2));

    /// <summary>Runs xdotool on this window and steps frames until <paramref name="done"/>; false when it could not.</summary>
    bool RealInput(Func<bool> done, string commands)
    {
        if (window == null) return false;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", "search --sync --name ui-fx " + commands) { UseShellExecute = false, RedirectStandardError = true });
            if (p == null) return false;
            var sw = Stopwatch.StartNew();
            while (!done() && sw.Elapsed.TotalSeconds < 10) { host.Step(1f / 30f); Thread.Sleep(5); }
            p.WaitForExit(5000);
            var err = p.StandardError.ReadToEnd();
            if (err.Length > 0) Console.WriteLine("ui-fx: xdotool: " + err.Trim());
            if (done()) { Console.WriteLine("ui-fx: pointer events from xdotool: " + commands.Split(' ')[0] + " …"); return true; }
        }
        catch (System.ComponentModel.Win32Exception) { }
        Console.WriteLine("ui-fx: no xdotool events; the demo drives the widgets' input directly");
        return false;
    }
}
