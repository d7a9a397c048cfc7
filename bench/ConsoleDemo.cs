/*
 * Builds a small UI tree by hand in a 1280 by 720 window, feeds it log entries and injected input,
 * and saves three pictures. Run does it all in one sequence on a manual clock, so time moves only
 * through host.Step. Each change to keys, pointer, tab or console state is therefore followed by a
 * step before the next one depends on it. The pictures show first the rate label with debugging
 * switched off, then the log tab, then the memory tab.
 */
using Client;
using Engine;
using Engine.Raylib;
using Widgets;

namespace Bench;

/// <summary>
/// The debug console and the frame-rate display in a window: a few log lines of each type, F2 pressed, the full
/// form opened by a click on its rate button, then screenshots of the console tab and of the memory tab.
/// Args: [FILE prefix, default "console"].
/// </summary>
sealed class ConsoleDemo : IBenchmark
{
    public string Name => "console-demo";

    public void Run(string[] args)
    {
        string prefix = args.Length > 0 ? args[0] : "console";
        var window = RaylibBackend.TryCreate(1280, 720, "console");
        // Without a window the run ends here, before the host exists, so there is nothing to take
        // down.
        if (window == null) { Console.Error.WriteLine("console-demo: no display"); return; }
        var font = Path.Combine(AppContext.BaseDirectory, "../../../../samples/fonts/wqy-microhei-subset.ttf");
        // The font is optional: if the file is absent, the run goes on with the default font
        // already in place.
        if (File.Exists(font)) BuiltinResources.SetDefaultFont(File.ReadAllBytes(font));
        using var host = new EngineHost(new ManualClock(), window);
        host.MakeCurrent();
        host.Drawing += list => list.AddClear(new Color32(20, 30, 40));
        var rootGo = new GameObject("UI Root") { Layer = 8 };
        rootGo.AddComponent<UIRoot>();
        var panelGo = new GameObject("panel") { Layer = 8 };
        panelGo.Transform.SetParent(rootGo.Transform, false);
        panelGo.AddComponent<UIPanel>();
        var fpsGo = new GameObject("fps") { Layer = 8 };
        fpsGo.Transform.SetParent(panelGo.Transform, false);
        fpsGo.Transform.LocalPosition = new System.Numerics.Vector3(300, 250, 0);
        var label = fpsGo.AddComponent<UILabel>();
        label.width = 400;
        label.fontSize = 20;
        label.overflowMethod = UILabel.Overflow.ResizeHeight;
        fpsGo.AddComponent<FPSText>();
        var console = new GameObject("console").AddComponent<ConsoleDebuger>();
        host.Step(1f / 30, 1);
        Log.Info("资源加载完成 ui/main");
        Log.Warning("texture missing: UI/Icon/item_1001");
        Log.Exception(new InvalidOperationException("role 1230005 has no skill 90001"));
        Log.Info(new string('长', 3100));
        // The key stays in the set for one step and is then cleared; left in, the later steps
        // would see it pressed too.
        PointerInput.keysPressed.Add(ConsoleDebuger.KeyF2);
        host.Step(1f / 30, 1);
        PointerInput.keysPressed.Clear();
        PointerInput.injected = true;
        // Press and release fall in different steps at the same point, so one frame sees the
        // button down and a later one sees it up. The 60 steps after the release make two seconds
        // of clock time.
        PointerInput.Set(0, new System.Numerics.Vector2(50, 60), true);
        host.Step(1f / 30, 1);
        PointerInput.Set(0, new System.Numerics.Vector2(50, 60), false);
        host.Step(1f / 30, 60);
        console.AllowDebugging = false;
        host.Step(1f / 30, 1);
        // A request is followed by a step, which draws the frame for the picture; the state to be
        // shown must be set before that.
        window.RequestScreenshot(prefix + "-fps.png");
        host.Step(1f / 30, 1);
        console.AllowDebugging = true;
        host.Step(1f / 30, 1);
        window.RequestScreenshot(prefix + "-log.png");
        host.Step(1f / 30, 1);
        console._debugType = ConsoleDebuger.DebugType.Memory;
        host.Step(1f / 30, 1);
        window.RequestScreenshot(prefix + "-memory.png");
        host.Step(1f / 30, 1);
        Console.WriteLine($"console-demo: {console._logInformations.Count} entries, screenshots {prefix}-fps.png, {prefix}-log.png and {prefix}-memory.png");
    }
}
