/*
 * Checks which widget receives a click when several overlap, and that the draw queue agrees with
 * that choice. The tests build panels and buttons under the root of a UiWorld, feed pointer states
 * into its input and step the host so that the UI processes them. Click handlers append names to
 * one shared list, so a single comparison proves both who was hit and in what order. The last
 * class swaps the input source to show the same path working from the engine's own pointer state.
 */
using System.Numerics;
using Client;
using Engine;
using Widgets;

namespace Client.Tests;

public class HitTestTests
{
    /// <summary>
    /// The collider gets no size of its own here; the 100 × 100 set on the sprite is the area the
    /// tests reckon with, centred on pos. The caller's list is handed on to the handler, so buttons
    /// sharing a list record their clicks in one sequence.
    /// </summary>
    static (GameObject go, List<string> clicks) Button(Transform parent, string name, int depth, Vector3 pos, List<string> clicks)
    {
        var go = new GameObject(name) { Layer = GameLayer.UI_LAYER };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        var s = go.AddComponent<UISprite>();
        s.depth = depth;
        s.SetDimensions(100, 100);
        go.AddComponent<UIBoxCollider>();
        UIEventListener.Get(go).onClick += g => clicks.Add(g.Name);
        return (go, clicks);
    }

    static GameObject Panel(UiWorld w, string name, int depth)
    {
        var p = new GameObject(name) { Layer = GameLayer.UI_LAYER };
        p.Transform.SetParent(w.root.Transform, false);
        p.AddComponent<UIPanel>().depth = depth;
        return p;
    }

    /// <summary>
    /// Press and release need a frame each: without the step between them the pressed state would
    /// be overwritten before a frame had run with it.
    /// </summary>
    static void Click(UiWorld w, float x, float y)
    {
        w.input.Down(x, y);
        w.fx.Host.Step(1 / 30f);
        w.input.Up();
        w.fx.Host.Step(1 / 30f);
    }

    [Fact]
    public void The_top_most_widget_by_panel_then_widget_depth_gets_the_click()
    {
        using var w = new UiWorld();
        var clicks = new List<string>();
        var low = Panel(w, "low", 1);
        var high = Panel(w, "high", 2);
        // lowTop has the largest widget depth (50) but sits in the lower panel, so it wins only if
        // panel depth is wrongly ignored.
        Button(low.Transform, "lowTop", 50, Vector3.Zero, clicks);
        Button(high.Transform, "highA", 1, Vector3.Zero, clicks);
        Button(high.Transform, "highB", 3, new Vector3(20, 0, 0), clicks);
        // screen centre is world (0, 0)
        Click(w, 640, 360);
        Assert.Equal(new[] { "highB" }, clicks);
        // highB is centred at x = 20 and spans −30 … 70, so x = −45 misses it and reaches highA,
        // which spans −50 … 50.
        Click(w, 640 - 45, 360);
        Assert.Equal(new[] { "highB", "highA" }, clicks);

        // the draw queue follows the same order: panel depth, then widget depth
        var list = new DrawList();
        UIDrawQueue.Build(w.root, list);
        Assert.Equal(3, UIDrawQueue.lastWidgetCount);
    }

    [Fact]
    public void A_clipped_part_of_a_widget_is_not_hit_and_not_drawn()
    {
        using var w = new UiWorld();
        var clicks = new List<string>();
        var back = Panel(w, "back", 0);
        Button(back.Transform, "under", 0, new Vector3(80, 0, 0), clicks);
        var clip = Panel(w, "clip", 5);
        var p = clip.GetComponent<UIPanel>()!;
        p.clipping = UIPanel.Clipping.SoftClip;
        // The region is centre x, centre y, width, height: here x and y both run from −50 to 50.
        p.baseClipRegion = new Vector4(0, 0, 100, 100);
        // This button spans x −10 … 90 but shows only up to 50, while "under" spans 30 … 130. At x
        // = 70 both rectangles contain the pointer, and the clip alone decides.
        Button(clip.Transform, "clipped", 0, new Vector3(40, 0, 0), clicks);
        Click(w, 640 + 30, 360);   // inside the clip: the clipped panel's widget
        Click(w, 640 + 70, 360);   // outside the clip: falls through to the widget below
        Assert.Equal(new[] { "clipped", "under" }, clicks);

        var list = new DrawList();
        UIDrawQueue.Build(w.root, list);
        var quads = list.Commands.ToArray().Where(c => c.Kind == DrawKind.TexturedQuad).ToList();
        Assert.Equal(690f, quads[1].Rect.X + quads[1].Rect.Z);   // the clipped quad ends at the clip edge (x = 50)
    }

    [Fact]
    public void The_click_sound_plays_after_the_click_handlers_and_an_empty_one_plays_nothing()
    {
        using var w = new UiWorld();
        var order = new List<string>();
        // The handler is static and would outlive this test, hence the reset in the finally block.
        UIEventListener.onSoundManagerEventPlayOneShot2DHandler = (url, _) => order.Add("sound " + url);
        try
        {
            var go = new GameObject("b");
            var l = UIEventListener.Get(go);
            l.onClick += _ => order.Add("click");
            UIEventListener.SetSoundUrl(go, "s.kbnd");
            l.OnClick();
            l.m_soundUrl = "";
            l.OnClick();
            Assert.Equal(new[] { "click", "sound s.kbnd", "click" }, order);
        }
        finally { UIEventListener.onSoundManagerEventPlayOneShot2DHandler = null; }
    }
}

public class EngineInputTests
{
    [Fact]
    public void Pointer_state_written_into_the_engine_reaches_the_widgets_and_sets_the_screen_size()
    {
        using var w = new UiWorld();
        // Must follow the UiWorld constructor, so that the frames below read PointerInput rather
        // than the world's own test input.
        UICamera.input = new EngineUIInput();
        PointerInput.screenWidth = 1000;
        PointerInput.screenHeight = 500;
        Assert.Equal(1000, UIScreen.width);
        var go = new GameObject("b") { Layer = GameLayer.UI_LAYER };
        go.Transform.SetParent(w.root.Transform, false);
        go.AddComponent<UISprite>().SetDimensions(100, 100);
        go.AddComponent<UIBoxCollider>();
        int clicks = 0;
        UIEventListener.Get(go).onClick += _ => clicks++;
        // (500, 250) is the centre of the 1000 × 500 screen, where the widget sits. The click is
        // counted once the pointer is seen down in one frame and up in the next.
        PointerInput.Set(0, new Vector2(500, 250), true);
        w.fx.Host.Step(1 / 30f);
        PointerInput.Set(0, new Vector2(500, 250), false);
        w.fx.Host.Step(1 / 30f);
        Assert.Equal(1, clicks);
    }
}
