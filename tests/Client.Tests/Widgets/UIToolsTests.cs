/*
 * Tests the UITools helpers for panel depths, material render queues, safe rectangles, layers and
 * screen points, along with the anchor throttle and UISafeArea. Most cases call one static method
 * on a small object tree and compare exact numbers. The safe-area cases first set the screen size,
 * UITools.screen_height and a factor stored in PlayerPrefs, because the result depends on all of
 * these and on the UIRoot's height. ClientFixture supplies the engine environment, and its host is
 * stepped where a component has to run.
 */
using System.Numerics;
using Client;
using Engine;
using Widgets;

namespace Client.Tests;

public class UIToolsTests
{
    [Fact]
    public void ChangeDepth_rebases_every_panel_keeping_their_differences()
    {
        using var fx = new ClientFixture();
        var top = new GameObject("w");
        var depths = new[] { 5, 7, 6 };
        var panels = new List<UIPanel>();
        GameObject parent = top;
        foreach (var d in depths)
        {
            // The first pass puts a panel on the top object itself; after that it has one, so
            // later passes create children of it. This covers a panel on the root as well as below
            // it.
            var p = parent.GetComponent<UIPanel>() == null ? parent : new GameObject("p");
            if (p != parent) p.Transform.SetParent(top.Transform, false);
            var panel = p.AddComponent<UIPanel>();
            panel.depth = d;
            panels.Add(panel);
        }
        // An inactive panel has to be renumbered too, or it would come back with its old depth.
        panels[2].GameObject.SetActive(false);
        UITools.ChangeDepth(top.Transform, 4401);
        // All depths move by the same 4401 − 5 = 4396, so 7 becomes 4403 and 6 becomes 4402.
        Assert.Equal(new[] { 4401, 4403, 4402 }, panels.Select(p => p.depth));
        Assert.All(panels, p => Assert.Equal(p.depth, p.startingRenderQueue));
        Assert.All(panels, p => Assert.Equal(UIPanel.RenderQueue.StartAt, p.renderQueue));
    }

    /// <summary>
    /// Numbering starts at 4000 and goes up by one at each new queue value. Sorted, 2000 comes
    /// first and gets 4000; unsorted, the list order counts and it comes last with 4002.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 4001, 4001, 4002, 4000 })]
    [InlineData(false, new[] { 4000, 4000, 4001, 4002 })]
    public void SortMatsRenderQ_numbers_equal_queues_alike_without_gaps(bool sort, int[] expected)
    {
        // One-element arrays stand in for materials: being reference types, they show the written
        // queue through both lists.
        var mats = new[] { 3000, 3000, 3010, 2000 }.Select(q => new int[] { q }).ToList();
        // Sorting may reorder mats, so a copy keeps the order in which the expected values are
        // given.
        var original = mats.ToList();
        UITools.SortMatsRenderQ(mats, 4000, sort, m => m[0], (m, q) => m[0] = q);
        Assert.Equal(expected, original.Select(m => m[0]));
    }

    /// <summary>
    /// The rectangle is in root units, not pixels. In the last row 2400 px at 960 / 1080 are
    /// 2133.33 units, and centring 1760 in them leaves 186.67 on each side. A capWidth of 0 skips
    /// the width check.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 720, 0f, 1f, 0, 64f)]          // no left inset, slider in the middle
    [InlineData(1280, 720, 720, 0f, 0f, 0, 0f)]           // factor 0: the full screen
    [InlineData(1280, 720, 720, 88f, 1f, 0, 57.2f)]       // notched device
    [InlineData(2400, 1080, 960, 0f, 0f, 1760, 186.6667f)] // wide screen: the centred 1760 band
    public void Safe_rectangle(int sw, int sh, int designHeight, float inset, float factor, int capWidth, float expectedX)
    {
        using var fx = new ClientFixture();
        UIScreen.width = sw;
        UIScreen.height = sh;
        UITools.screen_height = sh;
        // The override is in screen pixels and takes the same inset from both sides.
        if (inset > 0) UIScreen.safeAreaOverride = new Rect(inset, 0, sw - 2 * inset, sh);
        PlayerPrefs.SetFloat(UITools.safeRectOffsetXStr, factor);
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        root.manualHeight = designHeight;
        var r = UITools.GetSafeRect(root, true);
        Assert.Equal(expectedX, r.x, 3);
        if (capWidth > 0) Assert.Equal(capWidth, r.width, 3);
    }

    [Fact]
    public void Without_the_preference_and_the_script_port_the_factor_is_zero()
    {
        using var fx = new ClientFixture();
        UITools.screen_height = UIScreen.height;
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        // No factor is stored here, and the result equals that of a stored factor of 0.
        Assert.Equal(0f, UITools.GetSafeRect(root, true).x);
    }

    [Fact]
    public void Layers_parents_and_text_forms()
    {
        using var fx = new ClientFixture();
        var a = new GameObject("a") { Layer = 8 };
        var b = new GameObject("b") { Layer = 3 };
        b.Transform.SetParent(a.Transform, false);
        // The top object is already on layer 8, so the call stops there and the child keeps 3.
        // With 31 the top differs and the whole tree is changed.
        UITools.SetAllLayerCheck(a.Transform, 8);
        Assert.Equal(3, b.Layer);
        UITools.SetAllLayerCheck(a.Transform, 31);
        Assert.Equal(31, b.Layer);

        var child = new GameObject("c") { Layer = 0 };
        child.Transform.LocalPosition = new Vector3(5, 5, 5);
        UITools.SetParent(child, a, true);
        Assert.Equal(31, child.Layer);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal("1,2.5,-3", UITools.Vector3ToString(new Vector3(1, 2.5f, -3)));
    }

    [Fact]
    public void Anchor_throttle_is_true_first_then_every_sixth_call_and_resets_once_per_frame()
    {
        using var fx = new ClientFixture();
        var a = new GameObject("a").AddComponent<UIAnchorAutoUpdate>();
        fx.Host.Step(1 / 30f);
        Assert.Contains(a, UIAnchorAutoUpdate.list);
        var calls = Enumerable.Range(0, 8).Select(_ => a.CanUpdate()).ToList();
        // Calls 0 and 6 pass and the five between them are refused; the count is per call, as no
        // frame runs in between.
        Assert.Equal(new[] { true, false, false, false, false, false, true, false }, calls);
        UIAnchorAutoUpdate.UpdateAll();
        a.updateDelayCount = 2;
        // Still the same frame, so this second call must not reset the counter, and the 2 written
        // by hand survives.
        UIAnchorAutoUpdate.UpdateAll();
        Assert.Equal(2, a.updateDelayCount);
        // The list is static; clearing it keeps this anchor out of later tests.
        UIAnchorAutoUpdate.list.Clear();
    }
}

public class SafeAreaAndPointTests
{
    [Fact]
    public void A_safe_area_made_before_any_root_fits_in_the_first_frame_with_one()
    {
        using var fx = new ClientFixture();
        UITools.screen_height = UIScreen.height;
        PlayerPrefs.SetFloat(UITools.safeRectOffsetXStr, 1f);
        var go = new GameObject("safe");
        var widget = go.AddComponent<UIWidget>();
        var area = go.AddComponent<UISafeArea>();
        fx.Host.Step(1 / 30f, 2);
        // Without a root there is nothing to fit to, so the request stays pending instead of being
        // used up by the first frames.
        Assert.True(area.foceUpdate);
        new GameObject("UI Root").AddComponent<UIRoot>();
        fx.Host.Step(1 / 30f);
        Assert.False(area.foceUpdate);
        Assert.Equal(1280 - 128, widget.width);   // 64 px each side at k = 1
        Assert.Equal(720, widget.height);
        // Equal insets on both sides narrow the widget but leave it centred.
        Assert.Equal(0f, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_screen_point_lands_on_a_transform_plane_in_its_local_units()
    {
        using var fx = new ClientFixture();
        var t = new GameObject("t").Transform;
        t.LocalPosition = new Vector3(100, 50, 0);
        t.LocalScale = new Vector3(2, 2, 1);
        // The point is 120 right of and 70 above the screen centre, as screen y runs down.
        // Subtracting the position (100, 50) leaves (20, 20), and the scale of 2 turns that into
        // (10, 10).
        Assert.True(UITools.ScreenPointToLocalPointInTransform(t, new Vector2(640 + 120, 360 - 70), null, out var local));
        Assert.Equal(10f, local.X, 3);
        Assert.Equal(10f, local.Y, 3);
    }
}
