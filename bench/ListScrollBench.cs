/*
 * Builds a scroll view in a headless engine and measures it in two passes on one thread. Run sets
 * up the panel, item template and list, then scrolls 2,000 frames before it takes any reading. The
 * first timed pass calls only the local function Scroll; the second adds the engine step and the
 * draw list. Both passes continue from the same view position and running offset.
 */
using System.Diagnostics;
using System.Numerics;
using Client;
using Engine;
using Widgets;

namespace Bench;

/// <summary>
/// A virtual list of 10,000 items in a 300 × 600 clipping panel, scrolled by 1,000 px per frame (every shown item
/// leaves and new ones are bound), headless. Figures: the scroll handling alone, the whole frame (engine step and
/// the interface draw list), and the bytes allocated per frame once the render pool has filled. Goal: under 1 ms
/// per frame, no allocation in steady state.
/// </summary>
public sealed class ListScrollBench : IBenchmark
{
    public string Name => "list-scroll";

    public void Run(string[] args)
    {
        using var host = EngineHost.CreateHeadless();
        var rootGo = new GameObject("UI Root");
        var root = rootGo.AddComponent<UIRoot>();
        var go = new GameObject("scroll");
        go.Transform.SetParent(rootGo.Transform, false);
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIPanel.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, 300, 600);
        var view = go.AddComponent<UIScrollView>();
        var template = new GameObject("item");
        var s = template.AddComponent<UISprite>();
        s.pivot = UIWidget.Pivot.TopLeft;
        s.SetDimensions(300, 100);
        template.AddComponent<UIBoxCollider>();
        template.AddComponent<UIListView_DragScrollView>();
        template.SetActive(false);
        var content = new GameObject("content");
        content.Transform.SetParent(go.Transform, false);
        // The clip region is 300 by 600 around the origin, so this is its top left corner, where
        // items with a top-left pivot begin.
        content.Transform.LocalPosition = new Vector3(-150, 300, 0);
        var list = content.AddComponent<UIListView>();
        list.itemPrefab = template;
        for (int i = 0; i < 10_000; i++) list.dataList.Add(i);
        list.Invalidate();
        host.Step(1 / 30f);
        var draw = new DrawList();

        const float step = 1000f, end = 10_000 * 100f - 600f;
        float scrolled = 0;
        void Scroll()
        {
            // With end at 999,400, the 999th call leaves scrolled at 999,000. One more step would
            // pass the end, so the next call first moves back 999,000 to the top, then on to
            // 1,000: two moves in one call.
            if (scrolled + step > end) { view.MoveRelative(new Vector3(0, -scrolled, 0)); scrolled = 0; }
            view.MoveRelative(new Vector3(0, step, 0));
            scrolled += step;
        }
        // Long enough to wrap twice, at calls 1,000 and 1,999, so the jump back is warmed up too.
        for (int i = 0; i < 2000; i++) { Scroll(); host.Step(1 / 30f); }

        const int frames = 20_000;
        long gc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        // No engine step runs between these calls, so work left to a frame shows only in the
        // second figure.
        for (int f = 0; f < frames; f++) Scroll();
        sw.Stop();
        long allocScroll = GC.GetAllocatedBytesForCurrentThread() - gc0;
        double scrollMs = sw.Elapsed.TotalMilliseconds / frames;

        const int full = 3000;
        gc0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int f = 0; f < full; f++)
        {
            Scroll();
            host.Step(1 / 30f);
            draw.Clear();
            UIDrawQueue.Build(root, draw);
        }
        sw.Stop();
        long allocFull = GC.GetAllocatedBytesForCurrentThread() - gc0;
        double fullMs = sw.Elapsed.TotalMilliseconds / full;
        Console.WriteLine($"list-scroll: 10,000 items, 1,000 px per frame, {list.dirCurItems.Count} shown, {list.unUseItems.Count} pooled, {list.itemId} item objects made");
        // The division is between whole numbers: fewer than 20,000 bytes over the entire pass
        // print as 0.
        Console.WriteLine($"  scroll handling: {scrollMs * 1000:F1} µs per frame (goal < 1 ms), {allocScroll / frames} bytes allocated per frame");
        Console.WriteLine($"  whole headless frame (step + draw list): {fullMs:F3} ms, {allocFull / full} bytes allocated per frame");
    }
}
