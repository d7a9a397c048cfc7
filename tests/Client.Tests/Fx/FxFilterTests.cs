/*
 * Checks how filter widgets and the depth and clip components share out render queues under a
 * panel. Each test opens a ClientFixture, builds objects with the helpers, steps the host so that
 * draw calls are made, then reads queues, lengths or material values back. Queues count up from
 * the panel's startingRenderQueue: a sprite call takes one number and a filter takes a run of
 * them. Objects are made before the step they are meant to affect, because the step builds what
 * the asserts read.
 */
using System.Numerics;
using Client;
using Engine;
using Widgets;

namespace Client.Tests.Fx;

/// <summary>Filter widgets: reserved render queues, batching, clip feeding, depth components, effect depth and clip frames.</summary>
public class FxFilterTests
{
    /// <summary>
    /// The clip region is centre and size, so 200 by 100 has half sizes of 100 and 50. The clip
    /// test expects 1/100 and 1/50 from it.
    /// </summary>
    static UIPanel Panel(int start = 3000, bool clip = false)
    {
        var go = new GameObject("panel") { Layer = 8 };
        var p = go.AddComponent<UIPanel>();
        p.startingRenderQueue = start;
        if (clip) { p.clipping = UIPanel.Clipping.SoftClip; p.baseClipRegion = new Vector4(0, 0, 200, 100); }
        return p;
    }

    /// <summary>
    /// The object goes under the panel before the component is added, so the widget already has a
    /// panel above it from the start.
    /// </summary>
    static T Add<T>(UIPanel p, int depth, string name = "w") where T : UIWidget
    {
        var go = new GameObject(name) { Layer = 8 };
        go.Transform.SetParent(p.Transform, false);
        var w = go.AddComponent<T>();
        w.depth = depth;
        return w;
    }

    [Fact]
    public void A_filter_reserves_its_run_between_the_widgets_around_it()
    {
        using var fx = new ClientFixture();
        var p = Panel(3000);
        var a = Add<UISprite>(p, 1);
        var f = Add<UIFilterDCWidget>(p, 2);
        var b = Add<UISprite>(p, 3);
        fx.Host.Step(1 / 30f);
        // The first sprite uses 3000 alone. The filter starts at 3001 with its default run of 5,
        // up to 3005, so the next sprite lands on 3001 + 5 = 3006.
        Assert.Equal(3000, UIPanelDrawCalls.Find(a)!.mRenderQueue);
        Assert.Equal(3001, f.drawCall!.mRenderQueue);
        Assert.Equal(5, f.drawCall.renderQCount);
        Assert.Equal(3006, UIPanelDrawCalls.Find(b)!.mRenderQueue);
        Assert.Equal("UIFilterDCWidget", f.drawCall.name);
    }

    /// <summary>
    /// The last column only selects the queue expected for the second filter. Batched, both share a
    /// call that starts at 3000 with a run of 7. Unbatched, the second starts after the first one's
    /// run of 3, at 3003.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 7)]
    [InlineData(false, 2, 3)]
    public void Neighbouring_filters_share_a_call_only_when_the_second_batches(bool batch, int filterCalls, int secondLen)
    {
        using var fx = new ClientFixture();
        var p = Panel(3000);
        var f1 = Add<UIFilterDCWidget>(p, 1);
        f1.m_renderQLen = 3;
        var f2 = Add<UIFilterDCWidget>(p, 2);
        f2.m_renderQLen = 7;
        f2.m_needBatch = batch;
        fx.Host.Step(1 / 30f);
        Assert.Equal(filterCalls, UIPanelDrawCalls.Get(p).Count(c => c.isFilter));
        if (batch) Assert.Same(f1.drawCall, f2.drawCall);
        Assert.Equal(batch ? 7 : 3, f1.drawCall!.renderQCount);
        Assert.Equal(secondLen == 3 ? 3003 : 3000, f2.drawCall!.mRenderQueue);
    }

    [Fact]
    public void A_filter_of_length_zero_reserves_one_number_once_started()
    {
        using var fx = new ClientFixture();
        var p = Panel(3000);
        var f = Add<UIFilterDCWidget>(p, 1);
        f.m_renderQLen = 0;
        var b = Add<UISprite>(p, 2);
        // The widget raises its length from 0 to 1 when it starts, so the step must come before
        // both reads.
        fx.Host.Step(1 / 30f);
        Assert.Equal(1, f.m_renderQLen);
        Assert.Equal(3001, UIPanelDrawCalls.Find(b)!.mRenderQueue);
    }

    static MeshRenderer Cube(Transform parent)
    {
        var go = new GameObject("cube") { Layer = 8 };
        go.Transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Box("box", Vector3.One);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Shader.Find("Particles/GameUI/Transparent Additive 1"));
        return r;
    }

    [Fact]
    public void Clipped_materials_are_rewritten_only_when_renderers_change_or_the_widget_moves_in_x_or_y()
    {
        using var fx = new ClientFixture();
        var p = Panel(3000, clip: true);
        var f = Add<UIFilterDCWidget>(p, 1);
        f.m_needClipChild = true;
        var r1 = Cube(f.Transform);
        fx.Host.Step(1 / 30f, 2);   // the first feed records the renderers, the second the position
        var range = UIDrawCall.ClipRangeId(0);
        Assert.Equal(new Vector4(0, 0, 0.01f, 0.02f), r1.sharedMaterial!.GetVector(range));

        r1.sharedMaterial.SetVector(range, Vector4.One);   // a marker: is it rewritten?
        // A move along z alone must leave the marker, since the clip rectangle lies in x and y.
        f.Transform.LocalPosition = new Vector3(0, 0, 50);
        fx.Host.Step(1 / 30f);
        Assert.Equal(Vector4.One, r1.sharedMaterial.GetVector(range));

        // A second renderer changes the set under the widget, so both cubes are written again and
        // the first one loses its marker although the widget stood still.
        var r2 = Cube(f.Transform);
        fx.Host.Step(1 / 30f);
        Assert.NotEqual(Vector4.One, r1.sharedMaterial.GetVector(range));
        Assert.Equal(new Vector4(0, 0, 0.01f, 0.02f), r2.sharedMaterial!.GetVector(range));
    }

    [Fact]
    public void Content_under_a_filter_widget_is_never_drawn_by_the_cameras_even_when_the_interface_skips_the_widget()
    {
        using var fx = new ClientFixture();
        new GameObject("Main Camera").AddComponent<Camera>().isMain = true;   // draws every layer
        var p = Panel(3000);   // under no interface root: the interface queue does not draw it
        var f = Add<UIFilterDCWidget>(p, 1);
        var r = Cube(f.Transform);
        // Same layer, shader and panel, but no filter widget above it. Finding this cube in the
        // list shows that the other one is missing because of the widget.
        var loose = Cube(p.Transform);
        fx.Host.Step(1 / 30f);
        var items = fx.Host.DrawList.World[0].Items;
        Assert.DoesNotContain(items, i => i.Renderer == r);
        Assert.Contains(items, i => i.Renderer == loose);
    }

    /// <summary>
    /// The widget asks for clipping but its panel has none, so the renderer gets arguments that cut
    /// nothing off.
    /// </summary>
    [Fact]
    public void Unclipped_panels_give_their_renderers_an_open_clip_every_frame()
    {
        using var fx = new ClientFixture();
        var p = Panel(3000);
        var f = Add<UIFilterDCWidget>(p, 1);
        f.m_needClipChild = true;
        var r = Cube(f.Transform);
        fx.Host.Step(1 / 30f);
        Assert.Equal(new Vector4(1000, 1000, 0, 0), r.sharedMaterial!.GetVector(UIDrawCall.ClipArgsId(0)));
    }

    [Fact]
    public void Depth_set_applies_once_without_a_panel_and_follows_the_panel_with_one()
    {
        using var fx = new ClientFixture();
        var lone = new GameObject("lone");
        var r = Cube(lone.Transform);
        var d = lone.AddComponent<UIDepthSet>();
        // With no panel the depth is the render queue itself. The component then switches itself
        // off, having nothing to follow.
        d.depth = 3100;
        fx.Host.Step(1 / 30f);
        Assert.Equal(3100, r.materials[0]!.renderQueue);
        Assert.False(d.Enabled);

        var p = Panel(3000);
        var holder = new GameObject("h");
        var r2 = Cube(holder.Transform);
        var d2 = holder.AddComponent<UIDepthSet>();
        // With a panel the depth is an offset from its start: 3000 + 4, then 3200 + 4. The
        // component stays enabled to notice the change.
        d2.uiPanel = p;
        d2.depth = 4;
        fx.Host.Step(1 / 30f);
        Assert.Equal(3004, r2.materials[0]!.renderQueue);
        p.startingRenderQueue = 3200;
        fx.Host.Step(1 / 30f);
        Assert.Equal(3204, r2.materials[0]!.renderQueue);
        Assert.True(d2.Enabled);
    }

    [Fact]
    public void Effect_depth_takes_the_queues_above_the_call_covering_its_depth()
    {
        using var fx = new ClientFixture();
        var p = Panel(3000);
        Add<UISprite>(p, 0); Add<UISprite>(p, 3);
        var f = Add<UIFilterDCWidget>(p, 4);
        f.m_renderQLen = 1;
        var s = Add<UISprite>(p, 6);
        fx.Host.Step(1 / 30f);
        // calls: sprites [0, 3] on 3000, the filter [4, 5] on 3001, the sprite [6, 6] on 3002
        var holder = new GameObject("fx");
        var r = Cube(holder.Transform);
        r.sharedMaterials = [new Material(Shader.Find("Unlit/Color")), new Material(Shader.Find("Unlit/Color"))];
        var depth = r.GameObject.AddComponent<UIEffectDepth>();
        // Depth 5 falls in the filter's span on 3001, whose run is 1. The materials take the
        // numbers above that run in order, 3002 and 3003. The cube is not under the panel, so the
        // panel is passed in.
        depth.m_depth = 5;
        depth.OnRenderPanelRenderQueChange(p);
        Assert.Equal(new[] { 3002, 3003 }, r.materials.Select(m => m!.renderQueue));
    }

    [Theory]
    [InlineData(UIPanel.Clipping.SoftClip, true)]
    [InlineData(UIPanel.Clipping.ConstrainButDontClip, false)]
    [InlineData(UIPanel.Clipping.None, false)]
    public void Only_soft_clipping_panels_get_a_clip_frame(UIPanel.Clipping clipping, bool framed)
    {
        using var fx = new ClientFixture();
        var parent = new GameObject("win");
        var p = Panel();
        p.Transform.SetParent(parent.Transform, false);
        p.clipping = clipping;
        var clip = p.GameObject.AddComponent<UIPanelEffectClip>();
        fx.Host.Step(1 / 30f);
        Assert.Equal(framed, clip.m_goClipPanel != null);
        if (!framed) return;
        var mesh = clip.m_goClipPanel!.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(8, mesh.vertexCount);
        // No clip region is set here, so the panel's default applies; this corner fits a region of
        // 300 by 200 centred on the origin.
        Assert.Equal(new Vector3(-150, -100, 0), mesh.vertices[4]);
        Assert.Equal(new Vector3(0, 0, 10), clip.m_goClipPanel.Transform.LocalPosition);
        // The parent stays alive, so the frame must go with the panel. Either a cleared field or a
        // dead object counts as gone.
        GameObject.DestroyImmediate(p.GameObject);
        Assert.True(clip.m_goClipPanel == null || !clip.m_goClipPanel.IsAlive);
    }
}
