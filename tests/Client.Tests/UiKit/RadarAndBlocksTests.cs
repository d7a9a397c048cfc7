/*
 * Covers the five-cornered radar mesh, the toggle and scroll view variants, and small window
 * helpers: storage, scene size, child depth, mask and the pop-up test. The tests build objects by
 * hand, step the host where a component needs a frame to start or update, and then read the
 * resulting mesh, colours, positions or sizes. Screen size and the log switch are static, so the
 * tests that change them restore them in a finally block.
 */
using System.Numerics;
using Engine;
using Scripting;
using Widgets;
using Xunit;
using Bounds = Widgets.Bounds;

namespace Client.Tests;

public sealed class RadarTests
{
    /// <summary>
    /// Builds a radar under a panel on the UI layer and steps one frame so that its mesh and
    /// material exist on return. The texture has to be set before that step, because the material
    /// keeps the texture it was built with.
    /// </summary>
    static WuJiaoXingRender Radar(UiWorld w)
    {
        var p = new GameObject("panel") { Layer = GameLayer.UI_LAYER };
        p.Transform.SetParent(w.root.Transform, false);
        p.AddComponent<UIPanel>();
        var go = new GameObject("radar") { Layer = GameLayer.UI_LAYER };
        go.Transform.SetParent(p.Transform, false);
        // The mesh is about one unit in size, so this scale turns one mesh unit into 100 pixels.
        go.Transform.LocalScale = new Vector3(100, 100, 1);
        var r = go.AddComponent<WuJiaoXingRender>();
        r.texture = TextureAsset.Solid("radar", 4, 4, Color32.White);
        w.fx.Host.Step(1f / 30);
        return r;
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]       // built outline
    [InlineData(0f, 0f, 0f)]       // collapses onto the centre
    [InlineData(1.5f, 0f, 1.5f)]   // beyond the outline
    [InlineData(-1f, 0f, -1f)]     // mirrored through the centre
    public void Corner_one_moves_with_its_rate(float rate, float x, float y)
    {
        using var w = new UiWorld();
        var r = Radar(w);
        r.rate1 = rate;
        w.fx.Host.Step(1f / 30);
        var v = r.mesh!.vertices;
        // The built corner is (0, 1), so the rate scales it straight along y: 1.5 gives (0, 1.5),
        // and −1 gives (0, −1).
        Assert.Equal(new Vector3(x, y, 0), v[0]);
        Assert.Equal(new Vector3(x, y, 0), v[13]);   // the same corner as the last triangle's second vertex
        Assert.Equal(WuJiaoXingRender.pos2, v[1]);   // the others stay
        Assert.Equal(WuJiaoXingRender.pos2, v[3]);
        // The third vertex of the first triangle is the centre, which no rate moves.
        Assert.Equal(Vector3.Zero, v[2]);
    }

    [Fact]
    public void Mesh_material_and_draw()
    {
        using var w = new UiWorld();
        var r = Radar(w);
        Assert.True(r.isInit);
        Assert.Equal("WuJiaoXingRender", r.mesh!.Name);
        // Five triangles with three vertices of their own give the indices 0 to 14 in order.
        // Corners are therefore stored twice, and a rate change has to write both copies.
        Assert.Equal(Enumerable.Range(0, 15), r.mesh.triangles);
        Assert.All(r.mesh.colors, c => Assert.Equal(new Color32(255, 0, 0, 255), c));
        Assert.Equal(new Vector2(0.8f, 0), r.mesh.uv[6]);   // corner 3 opens triangle 2
        var mat = r.meshRender!.sharedMaterial!;
        Assert.Equal(5000, mat.renderQueue);
        Assert.Equal("Unlit/WuJiaoXingRender", mat.shader.Name);
        var first = r.texture;
        // The first texture is kept aside above, so the check can tell the material's texture from
        // the new one.
        r.texture = TextureAsset.Solid("other", 2, 2, Color32.Black);
        w.fx.Host.Step(1f / 30);
        Assert.Same(first, mat.mainTexture);   // a later texture does not change the material

        var list = new DrawList();
        UIDrawQueue.Build(w.root, list);
        var cmd = list.Commands.ToArray().Single(c => c.Kind == DrawKind.Mesh);
        // The draw command carries the transform from mesh space to screen pixels. Corner 1 at (0,
        // 1) becomes 100 pixels, and since screen y grows downwards, the centre (640, 360) leads
        // to y 260.
        var top = Vector3.Transform(r.mesh.vertices[0], cmd.Transform);
        Assert.Equal(new Vector3(640, 260, 0), top);   // corner 1: 100 px above the screen centre
        Assert.Same(first, ((MeshDraw)cmd.Asset!).texture);
    }
}

public sealed class ToggleAndScrollAdvTests
{
    [Theory]
    [InlineData(false, 0f)]   // inactive: the fade widget takes its alpha at once
    [InlineData(true, 0f)]    // active: it fades over 0.15 s
    public void Toggle_adv_recolours_and_fades(bool active, float alphaOn)
    {
        using var fx = new ClientFixture();
        var go = new GameObject("t");
        // Label and fade widget are assigned while the object is inactive, so the toggle has them
        // when it is activated.
        go.SetActive(false);
        var label = new GameObject("l").AddComponent<UILabel>();
        label.color = new Color32(10, 20, 30, 255);
        var fade = new GameObject("f").AddComponent<UISprite>();
        var t = go.AddComponent<UIToggleAdv>();
        t.label = label; t.normalUIWidget = fade;
        go.SetActive(true);
        fx.Host.Step(0.01f);
        // After its first frame the toggle has taken the label's own colour as its normal colour,
        // and the fade widget is still fully opaque.
        Assert.Equal(new Color32(10, 20, 30, 255), t.normalColor);
        Assert.Equal(1f, fade.alpha);
        if (!active) go.SetActive(false);
        t.value = true;
        // The alpha is read before the object is activated again, so the value must have been set
        // without any frame running.
        if (!active) { Assert.Equal(alphaOn, fade.alpha); go.SetActive(true); }
        else
        {
            // Straight after the switch the alpha is still high, which tells a fade from a jump.
            Assert.True(fade.alpha > 0.5f);
            // The loop is timed by the real-time clock and runs to 0.2 s, past the 0.15 s fade, so
            // the end value is reached.
            float t0 = Time.RealtimeSinceStartup;
            while (Time.RealtimeSinceStartup - t0 < 0.2f) fx.Host.Step(0.01f);
            Assert.Equal(alphaOn, fade.alpha);
        }
        Assert.Equal(new Color32(255, 0, 0, 255), label.color);
    }

    [Fact]
    public void Short_content_springs_its_top_to_the_view_top()
    {
        using var fx = new ClientFixture();
        var go = new GameObject("sv");
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIPanel.Clipping.SoftClip;
        // The region is centred on 0 and 300 high, so the view runs from y −150 to 150.
        panel.baseClipRegion = new Vector4(0, 0, 200, 300);
        panel.clipSoftness = new Vector2(4, 4);
        var sv = go.AddComponent<UIScrollViewAdv>();
        sv.movement = UIScrollView.Movement.Vertical;
        var item = new GameObject("item").AddComponent<UISprite>();
        item.Transform.SetParent(go.Transform, false);
        item.SetDimensions(200, 100);
        item.Transform.LocalPosition = new Vector3(0, -50, 0);   // content spans y −100 … 0, inside the view
        // The position is read with no frame in between, so with these arguments the panel has to
        // move at once.
        Assert.True(sv.RestrictWithinBounds(true, true, true));
        // the content's top (0) moves to the view's top (150) less the softness (4)
        Assert.Equal(new Vector3(0, 146, 0), go.Transform.LocalPosition);
        // Without a panel on the object there is nothing to restrict, and the call returns false.
        Assert.False(new GameObject("bare").AddComponent<UIScrollViewAdv>().RestrictWithinBounds(true, true, true));
    }
}

/// <summary>
/// TestPopup reaches UIWindow through a base class and TestTopWindow derives from UITopWindow, so
/// the pop-up check is tried on direct, indirect and unrelated parents.
/// </summary>
public class TestPopupBase : UIWindow { }
public class TestPopup : TestPopupBase { }
public class TestTopWindow : UITopWindow { }

public sealed class WindowBlocksTests
{
    /// <summary>
    /// Fills the items while the object is inactive, so they are in place when the storage is
    /// activated.
    /// </summary>
    static UIStorage Storage(params (string key, EngineObject? obj)[] items)
    {
        var go = new GameObject("win");
        go.SetActive(false);
        var s = go.AddComponent<UIStorage>();
        s.items = items.Select(i => new UIStorageItem { key = i.key, source = i.obj }).ToArray();
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void Storage_later_key_wins_and_missing_logs_only_with_the_switch()
    {
        using var fx = new ClientFixture();
        var a = new GameObject("a"); var b = new GameObject("b");
        // The key "x" appears twice to show which entry wins, and "none" is a listed key with a
        // null source.
        var s = Storage(("x", a), ("x", b), ("none", null));
        Assert.False(s.Enabled);
        Assert.Same(b, s.GetObject("x"));
        Assert.Null(s.GetObject("none"));
        Assert.DoesNotContain(fx.Lines, l => l.StartsWith("UIStorage not found"));
        LogEnableVars.enableLoadLog = true;
        // The finally block turns the static switch off again even if the assertion fails, so
        // later tests do not log.
        try { Assert.Null(s.GetObject("y")); }
        finally { LogEnableVars.enableLoadLog = false; }
        Assert.Contains("UIStorage not found key  y", fx.Lines);
    }

    [Fact]
    public void Storage_fills_script_tables_and_a_copy_names_its_own_parts()
    {
        using var fx = new ClientFixture();
        using var lua = new LuaState();
        UiKitBindings.Register(lua);
        var win = new GameObject("win");
        var part = new GameObject("part"); part.Transform.SetParent(win.Transform, false);
        var other = new GameObject("other");
        var s = win.AddComponent<UIStorage>();
        // The duplicate "p" points first to an object outside the window and then to the window's
        // own child. The later entry is the one expected, and "q" has no source at all.
        s.items = [new UIStorageItem { key = "p", source = other }, new UIStorageItem { key = "p", source = part }, new UIStorageItem { key = "q" }];
        lua.DoString("t = {}");
        var t = (LuaTable)lua.GetGlobal("t")!;
        UIStorage.FillTableAttr(t, win);
        Assert.Same(part, t["p"]);
        // The overload without a window takes it from the table's gameObject field, so the field
        // is set before the call. The empty table below lacks it and makes the call throw.
        t["gameObject"] = win;
        UIStorage.FillTableAttr(t);
        var err = Assert.ThrowsAny<Exception>(() => UIStorage.FillTableAttr((LuaTable)lua.DoString("return {}")[0]!));
        Assert.Equal("lua脚本需要继承LuaBehaviour", err.Message);

        // The storage has already been used when it is copied. The copy must still resolve "p" to
        // its own child, while the source keeps its own part.
        var copy = EngineObject.Instantiate(win);
        var cs = copy.GetComponent<UIStorage>()!;
        Assert.Same(copy.Transform.Find("part")!.GameObject, cs.GetObject("p"));
        Assert.Same(part, s.GetObject("p"));
    }

    [Theory]
    [InlineData(false, 2100, 1050)]
    [InlineData(true, 2080, 960)]
    public void Scene_size_covers_the_screen(bool stretch, int w, int h)
    {
        using var fx = new ClientFixture();
        UIScreen.width = 2340; UIScreen.height = 1080;
        try
        {
            var root = new GameObject("root").AddComponent<UIRoot>();
            root.manualHeight = 960;
            var go = new GameObject("bg");
            go.Transform.SetParent(root.Transform, false);
            go.SetActive(false);
            var sprite = go.AddComponent<UISprite>();
            sprite.SetDimensions(1920, 960);
            var s = go.AddComponent<UIAutoSetSceneSize>();
            s.padding = 10; s.stretch = stretch;
            go.SetActive(true);
            // A 2340 × 1080 screen at a manual height of 960 is 960 · 2340 / 1080 = 2080 units
            // wide. Without stretch, 10 of padding on both sides gives 2100, and the sprite's 2:1
            // shape gives 1050. With stretch the size is exactly 2080 × 960.
            Assert.Equal((w, h), (sprite.width, sprite.height));
        }
        finally { UIScreen.Reset(); }
    }

    [Fact]
    public void Children_depth_is_offset_from_the_recorded_depths()
    {
        using var fx = new ClientFixture();
        var go = new GameObject("w");
        var a = go.AddComponent<UISprite>(); a.depth = 1;
        var child = new GameObject("c").AddComponent<UILabel>(); child.depth = 5;
        child.Transform.SetParent(go.Transform, false);
        var d = go.AddComponent<UIAutoWidgetChildrenDepth>();
        // Two assignments show that the offset replaces the last one and does not add up: 1 + 3 =
        // 4 and 5 + 3 = 8, not 14 and 18.
        d.addDepth = 10;
        d.addDepth = 3;
        Assert.Equal((4, 8), (a.depth, child.depth));
    }

    [Fact]
    public void Mask_gives_the_first_texture_below_the_dark_half_alpha()
    {
        using var fx = new ClientFixture();
        var go = new GameObject("mask");
        var tex = new GameObject("t").AddComponent<UITexture>();
        tex.Transform.SetParent(go.Transform, false);
        // The mask is added after the texture is in place below it, so the texture can be found
        // when the mask starts.
        go.AddComponent<UIMask>();
        fx.Host.Step(0.01f);
        Assert.Same(UIMask.maskTexture, tex.mainTexture);
        Assert.Equal((2, 2), (UIMask.maskTexture!.Width, UIMask.maskTexture.Height));
        // Two decimals leave room for an alpha kept as a byte, such as 128 / 255 ≈ 0.502.
        Assert.Equal(0.5f, tex.alpha, 2);
    }

    [Theory]
    [InlineData(nameof(TestPopup), true)]
    [InlineData(nameof(TestPopupBase), true)]
    [InlineData(nameof(TestTopWindow), false)]
    [InlineData("Module", false)]
    [InlineData("NoSuchWindowClass", false)]
    public void Guide_util_tells_pop_up_windows(string name, bool popup)
    {
        // The classes are looked up by name, so they are registered first. An unknown name gives
        // false and does not throw.
        ComponentRegistry.Register(typeof(TestPopup));
        ComponentRegistry.Register(typeof(TestPopupBase));
        ComponentRegistry.Register(typeof(TestTopWindow));
        Assert.Equal(popup, UIGuideUtil.GetWindowTypeIsUIWindow(name));
    }
}
