/*
 * Times the interface build on a scene of 20 panels made by BuildScene. Run measures
 * UIDrawQueue.Build alone, first with nothing changing and then with new text in every label. With
 * the window option it hands over to RunWindow, which times whole engine frames against the same
 * draw commands replayed by WidgetsRaylibDirect. The commands come from a CapturingBackend wrapped
 * around the window, so one frame must be captured before the replay can be built.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Widgets;

namespace Bench;

/// <summary>
/// 500 labels and 500 sprites in 20 panels: the interface's layout and draw-list build per frame, headless.
/// Two figures: a still frame (text layout cached) and a frame in which every label's text changes.
/// With <c>--window</c> (a display is needed, e.g. under xvfb-run) the whole frame is drawn by the Raylib backend,
/// in blocks interleaved with the same frame's commands drawn by plain raylib calls (<see cref="WidgetsRaylibDirect"/>);
/// it reports ours ÷ raylib direct. <c>--screenshot FILE</c> saves the last frame.
/// </summary>
public sealed class WidgetsBench : IBenchmark
{
    public string Name => "widgets";

    public void Run(string[] args)
    {
        // IndexOf gives -1 when the option is absent, and an option with no file after it is
        // ignored. The path is read only by RunWindow, so a headless run saves nothing.
        int shotAt = Array.IndexOf(args, "--screenshot");
        if (shotAt >= 0 && shotAt + 1 < args.Length) args_screenshot = args[shotAt + 1];
        if (args.Contains("--window")) { RunWindow(); return; }
        using var host = EngineHost.CreateHeadless();
        var (root, labels) = BuildScene();
        var list = new DrawList();
        const int frames = 2000;
        // Untimed builds first, so that JIT compilation and the first text layouts do not count in
        // the still figure.
        for (int i = 0; i < 200; i++) { list.Clear(); UIDrawQueue.Build(root, list); }

        long gc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) { list.Clear(); UIDrawQueue.Build(root, list); }
        sw.Stop();
        // Counts this thread's allocations only, and the whole-number division rounds down: 1,999
        // bytes over the 2,000 frames would print as 0.
        long alloc = (GC.GetAllocatedBytesForCurrentThread() - gc0) / frames;
        double still = sw.Elapsed.TotalMilliseconds / frames;

        const int changing = 300;
        sw.Restart();
        for (int f = 0; f < changing; f++)
        {
            // The frame number is part of the text and the wording alternates, so no label gets
            // the same text twice and a cached layout cannot serve. Making the strings is inside
            // the timed part as well.
            for (int i = 0; i < labels.Count; i++) labels[i].text = (f & 1) == 0 ? $"第{i}行 [ff0000]{f}[-] text" : $"Row {i} [00ff00]{f}[-] 文字";
            list.Clear();
            UIDrawQueue.Build(root, list);
        }
        sw.Stop();
        double moving = sw.Elapsed.TotalMilliseconds / changing;
        Console.WriteLine($"widgets: 500 labels + 500 sprites in 20 panels, {list.Count} draw commands, {UIDrawQueue.lastWidgetCount} widgets");
        Console.WriteLine($"  still frame: {still:F3} ms per frame (goal < 2 ms), {alloc} bytes allocated per frame");
        Console.WriteLine($"  every label re-laid out: {moving:F3} ms per frame");
    }

    static void RunWindow()
    {
        var window = Engine.Raylib.RaylibBackend.TryCreate(1280, 720, "widgets bench");
        if (window == null) { Console.Error.WriteLine("widgets --window: no display"); return; }
        var fontPath = Path.Combine(AppContext.BaseDirectory, "../../../../samples/fonts/wqy-microhei-subset.ttf");
        // The same bytes go to the engine and to the raylib side, so both draw with one font. If
        // the file is missing, each falls back to its own default.
        byte[]? ttf = File.Exists(fontPath) ? File.ReadAllBytes(fontPath) : null;
        if (ttf != null) BuiltinResources.SetDefaultFont(ttf);
        var backend = new CapturingBackend(window);
        using var host = new EngineHost(new SystemClock(), backend);
        // A target this high leaves only a 1 ms frame to pace to, so waiting does not hide the
        // cost of longer frames.
        Time.TargetFrameRate = 1000;
        BuildScene();
        for (int i = 0; i < 60; i++) host.RunFrame();
        // Set only after 60 frames of settling. The next frame fills Captured, and the backend
        // then clears the flag, so the timed frames do not pay for a copy.
        backend.Capture = true;
        host.RunFrame();
        using var direct = new WidgetsRaylibDirect(backend.Captured!, ttf);
        for (int i = 0; i < 30; i++) direct.Frame();
        // interleaved blocks, the best block of each side
        const int frames = 100, rounds = 5;
        // Both start at the largest double so that the first block replaces them. Each round times
        // the two sides one after the other, which spreads slow drift over both, and the minimum
        // drops blocks that were disturbed.
        double ours = double.MaxValue, reference = double.MaxValue;
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            sw.Restart();
            for (int i = 0; i < frames; i++) host.RunFrame();
            ours = Math.Min(ours, sw.Elapsed.TotalMilliseconds / frames);
            sw.Restart();
            for (int i = 0; i < frames; i++) direct.Frame();
            reference = Math.Min(reference, sw.Elapsed.TotalMilliseconds / frames);
        }
        var shot = args_screenshot;
        // The request comes before an extra frame that draws the image, outside the timed blocks.
        if (shot != null) { window.RequestScreenshot(shot); host.RunFrame(); }
        Console.WriteLine($"widgets --window: 500 labels + 500 sprites in 20 panels, {backend.Captured!.Count} draw commands, best of {rounds} x {frames} frames");
        Console.WriteLine($"  ours (the engine frame, the interface build and the Raylib backend): {ours:F2} ms per frame");
        Console.WriteLine($"  raylib direct, the same commands:                                 {reference:F2} ms per frame");
        Console.WriteLine($"  ratio {ours / reference:0.00}x (goal <= 1.5x)");
    }

    static string? args_screenshot;

    /// <summary>
    /// Each panel holds 25 sprite and label pairs, 20 * 25 = 500 of each. The labels are returned
    /// so that the caller can change their texts.
    /// </summary>
    static (UIRoot root, List<UILabel> labels) BuildScene()
    {
        var rootGo = new GameObject("UI Root") { Layer = 8 };
        var root = rootGo.AddComponent<UIRoot>();
        var labels = new List<UILabel>();
        for (int p = 0; p < 20; p++)
        {
            var pg = new GameObject("panel" + p) { Layer = 8 };
            pg.Transform.SetParent(rootGo.Transform, false);
            var panel = pg.AddComponent<UIPanel>();
            panel.depth = p;
            // Even panels clip and odd ones do not, so 10 of the 20 exercise the clipped path.
            if (p % 2 == 0) { panel.clipping = UIPanel.Clipping.SoftClip; panel.baseClipRegion = new Vector4(0, 0, 600, 400); }
            for (int i = 0; i < 25; i++)
            {
                var s = new GameObject("s") { Layer = 8 };
                s.Transform.SetParent(pg.Transform, false);
                // Pairs run from x -250 to 230 within a panel, and each panel's row is 15 units
                // above the last.
                s.Transform.LocalPosition = new Vector3(i * 20 - 250, p * 15 - 150, 0);
                var sp = s.AddComponent<UISprite>();
                sp.depth = i;
                // Indices 0, 3, up to 24 are Filled, 9 in each panel or 180 in all; the fill
                // amount of one half matters for those.
                sp.type = i % 3 == 0 ? UISprite.Type.Filled : UISprite.Type.Simple;
                sp.fillAmount = 0.5f;
                sp.SetDimensions(18, 12);
                var l = new GameObject("l") { Layer = 8 };
                l.Transform.SetParent(pg.Transform, false);
                l.Transform.LocalPosition = new Vector3(i * 20 - 250, p * 15 - 140, 0);
                var label = l.AddComponent<UILabel>();
                // One above its own sprite, which puts it at the same depth as the next pair's
                // sprite.
                label.depth = i + 1;
                label.width = 160;
                label.overflowMethod = UILabel.Overflow.ResizeHeight;
                label.text = i % 2 == 0 ? $"[ff0000]等级[-] {i} 战斗力 [b]{p * 1000 + i}[/b]" : $"Level {i}: the [00ff00]quick[-] brown fox {p}";
                labels.Add(label);
            }
        }
        return (root, labels);
    }
}
