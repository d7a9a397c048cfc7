/*
 * Runs an interface demo from start to cleanup: Run opens a 1280 by 720 window or falls back to a
 * headless host, fills a temporary package, sets up the world and the interface root, and hands
 * over to the subclass's Show. The building helpers hang panels under that root and widgets under
 * a given component, on layer 8. Click and Shot step the host themselves, so time moves on inside
 * them. Panel, Click and Shot lean on fields that Run fills, so they belong inside Show.
 */
using System.Diagnostics;
using System.Numerics;
using Client;
using Engine;
using Engine.Raylib;
using Widgets;

namespace Bench;

/// <summary>
/// What the interface demos share: a window (or headless), an interface root, panels, widgets, labels, buttons,
/// screenshots, and real pointer events through xdotool when it is installed (the interface's own input otherwise).
/// </summary>
abstract class FxDemoBase : IBenchmark
{
    /// <summary>
    /// Serves as window title, temporary folder prefix and xdotool search pattern; it goes unquoted
    /// into a command line, so a space would split it into two arguments.
    /// </summary>
    public abstract string Name { get; }
    protected EngineHost host = null!;
    protected RaylibBackend? window;
    protected UIRoot root = null!;
    protected string dir = ".";

    public void Run(string[] args)
    {
        dir = args.Length > 0 ? args[0] : ".";
        Directory.CreateDirectory(dir);
        window = RaylibBackend.TryCreate(1280, 720, Name);
        // Disposed when Run returns, which is after the finally block, so the resets below still
        // run with a live host.
        using var h = window != null ? new EngineHost(new ManualClock(), window) : EngineHost.CreateHeadless();
        host = h;
        host.MakeCurrent();
        window?.CompileBuiltinShaders();
        var package = Directory.CreateTempSubdirectory(Name + "-");
        try
        {
            FxDemoContent.Use(package.FullName);
            AppFacade.Reset();
            WorldScene.Setup(new Vector3(0, 2.2f, -5.5f), new Vector3(0, 1.1f, 0));
            WorldScene.Place(WorldScene.Hero, new Vector3(1.6f, 0, 0.5f), "Stand", 0.2f);
            root = FxDemoContent.InterfaceRoot();
            Show(package.FullName);
        }
        finally
        {
            GameVars.loader = null;
            EffectManager.Reset();
            TakePhotoModuleUI.Reset();
            package.Delete(true);
        }
    }

    /// <summary>The demo itself, on the world scene and the interface root.</summary>
    protected abstract void Show(string package);

    protected void Shot(string name)
    {
        if (window == null) { Console.WriteLine($"{Name}: no display, no screenshot {name}"); return; }
        var path = Path.Combine(dir, name);
        window.RequestScreenshot(path);
        // The picture needs a frame to be taken from, so one is stepped after the request; time
        // advances by 1/30 s.
        host.Step(1f / 30f);
        Console.WriteLine($"{Name}: screenshot {path}");
    }

    protected UIPanel Panel(string name, int depth, Vector3 at)
    {
        var go = new GameObject(name) { Layer = 8 };
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = at;
        var p = go.AddComponent<UIPanel>();
        p.depth = depth;
        // Ten render queues per depth step keep panels apart: depth 2 starts at 3020, depth 3 at
        // 3030.
        p.startingRenderQueue = 3000 + depth * 10;
        return p;
    }

    protected static T Widget<T>(Component parent, string name, int depth, Vector3 at, int w, int h) where T : UIWidget
    {
        var go = new GameObject(name) { Layer = 8 };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        var wd = go.AddComponent<T>();
        wd.depth = depth;
        wd.SetDimensions(w, h);
        return wd;
    }

    protected static UILabel Label(Component parent, string text, int depth, Vector3 at, int size = 22)
    {
        var l = Widget<UILabel>(parent, "label", depth, at, 400, size + 6);
        l.fontSize = size;
        l.alignment = UILabel.Alignment.Center;
        l.text = text;
        return l;
    }

    protected UIButton Button(UIPanel p, string text, Vector3 at, Action onClick)
    {
        var bg = Widget<UISprite>(p, text, 1, at, 200, 60);
        bg.color = new Color32(60, 110, 200, 255);
        bg.GameObject.AddComponent<UIBoxCollider>();
        var b = bg.GameObject.AddComponent<UIButton>();
        b.tweenTarget = bg;
        b.defaultColor = bg.color;
        EventDelegate.Add(b.onClick, () => onClick());
        Label(bg, text, 2, Vector3.Zero, 22);
        return b;
    }

    /// <summary>
    /// Turns the middle of a rectangle measured from the screen centre with y up into window pixels
    /// from the top left with y down. A 200 by 60 button with its corner at (-100, -30) gives (640,
    /// 360). It holds while one interface unit is one pixel of a 1280 by 720 window.
    /// </summary>
    protected static Vector2 ScreenOf(Widgets.Rect r) => new(640 + r.x + r.width / 2, 360 - (r.y + r.height / 2));

    /// <summary>Clicks the button with the real pointer; without xdotool, through the interface camera's input.</summary>
    protected void Click(UIButton b, Func<bool> done)
    {
        var at = ScreenOf(b.GetComponent<UIWidget>()!.worldRect);
        if (RealInput(done, $"mousemove --window %1 {at.X:0} {at.Y:0} sleep 0.3 mousedown 1 sleep 0.3 mouseup 1")) return;
        var input = new ManualUIInput();
        var prev = UICamera.input;
        UICamera.input = input;
        // Press and release each get their own frame, so the interface camera can see the pointer
        // down before it goes up.
        input.Down(at.X, at.Y); host.Step(1f / 30f);
        input.Up(); host.Step(1f / 30f);
        UICamera.input = prev;
        host.StepUntil(done, 300, 10);
    }

    /// <summary>Runs xdotool on this window and steps frames until <paramref name="done"/>; false when it could not.</summary>
    protected bool RealInput(Func<bool> done, string commands)
    {
        if (window == null) return false;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", $"search --sync --name {Name} " + commands) { UseShellExecute = false, RedirectStandardError = true });
            if (p == null) return false;
            var sw = Stopwatch.StartNew();
            // xdotool sleeps in real time while frames are stepped here, so the window keeps
            // handling events between press and release; the limit is 10 s of wall clock, not of
            // game time.
            while (!done() && sw.Elapsed.TotalSeconds < 10) { host.Step(1f / 30f); Thread.Sleep(5); }
            p.WaitForExit(5000);
            var err = p.StandardError.ReadToEnd();
            if (err.Length > 0) Console.WriteLine($"{Name}: xdotool: " + err.Trim());
            if (done()) { Console.WriteLine($"{Name}: pointer events from xdotool"); return true; }
        }
        catch (System.ComponentModel.Win32Exception) { }
        Console.WriteLine($"{Name}: no xdotool events; the interface's input is driven directly");
        return false;
    }
}
