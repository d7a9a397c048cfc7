/*
 * Tests the effect widget and UIEffectUtil with two looping effects, spark and ring, and three
 * configuration rows that name them. Setting EffId or calling a Create method makes the effect
 * object at once, but its content loads over later frames, so tests step the world until isLoaded
 * or a callback reports it. The widget tests cover scale, render queue, callbacks, clip shaders
 * and cached material values. The utility tests cover replacing old effects, grey tints, particle
 * size and tweens.
 */
using System.Numerics;
using Client;
using Client.Tests.Presentation;
using ConfigData;
using Engine;
using Widgets;
using static Client.Tests.Worlds.EffectWorld;

namespace Client.Tests.Fx;

/// <summary>The effect widget and the effect utilities over real effect bundles and configuration rows.</summary>
public sealed class FxEffectTests : IDisposable
{
    readonly EffectWorld w = new();

    public FxEffectTests()
    {
        // Row 1 stores no scale at all, row 2 only a y scale, and row 3 a uniform scale with an
        // offset; the scale tests depend on these differences.
        ConfigManager.dbCache[typeof(EffectInfo)] = new Dictionary<int, EffectInfo>
        {
            [1] = new() { id = 1, imgId = "spark" },
            [2] = new() { id = 2, imgId = "spark", scaleY = 2 },
            [3] = new() { id = 3, imgId = "ring", scaleX = 1.5f, scaleY = 1.5f, scaleZ = 1.5f, posY = 10 },
        };
        w.Effect("spark", Template("spark", Emitter(1, 1, loop: true)));
        w.Effect("ring", Template("ring", Emitter(1, 1, loop: true)));
    }

    public void Dispose()
    {
        ConfigManager.dbCache.Remove(typeof(EffectInfo));
        w.Dispose();
    }

    /// <summary>
    /// Panels and widgets are put on layer 8 so that the tests can see a created effect take over
    /// the layer of its parent.
    /// </summary>
    static UIPanel Panel(bool clip = false, UIPanel? parent = null)
    {
        var go = new GameObject("panel") { Layer = 8 };
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        var p = go.AddComponent<UIPanel>();
        if (clip) p.clipping = UIPanel.Clipping.SoftClip;
        return p;
    }

    static UIEffectWidget Widget(UIPanel p, int depth = 1)
    {
        var go = new GameObject("fx") { Layer = 8 };
        go.Transform.SetParent(p.Transform, false);
        var ew = go.AddComponent<UIEffectWidget>();
        ew.depth = depth;
        return ew;
    }

    /// <summary>
    /// Unit scale replaces the row's only when all three values are 0. Row 2 has y = 2, so its
    /// zeros for x and z are kept.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 1f, 1f)]   // all scales 0: unit
    [InlineData(2, 0f, 2f, 0f)]   // kept exactly as stored
    public void The_effect_object_takes_the_rows_scale(int id, float x, float y, float z)
    {
        var ew = Widget(Panel());
        ew.EffId = id;
        Assert.Equal(new Vector3(x, y, z), ew.m_goLastEff!.Transform.LocalScale);
        Assert.Same(ew.Transform, ew.m_goLastEff.Transform.Parent);
        Assert.Equal(8, ew.m_goLastEff.Layer);
    }

    [Fact]
    public void The_loaded_effect_follows_the_draw_calls_queue_and_setting_the_same_id_does_nothing()
    {
        var p = Panel();
        p.startingRenderQueue = 3100;
        // Gives the panel something to draw. The effect's materials are then expected one above
        // the panel's starting queue, 3101 for 3100.
        new GameObject("bg").AddComponent<UISprite>().Transform.SetParent(p.Transform, false);
        var ew = Widget(p);
        int loaded = 0;
        ew.callBackLoaded = () => loaded++;
        ew.EffId = 1;
        Assert.True(w.StepUntil(() => ew.currEffectMovie!.isLoaded));
        w.Step(2);
        Assert.Equal(1, loaded);
        Assert.All(ew.m_listMat, m => Assert.Equal(3101, m.renderQueue));
        var first = ew.m_goLastEff;
        // Setting the id it already has must keep the same object and not load the effect again.
        ew.EffId = 1;
        Assert.Same(first, ew.m_goLastEff);
        // The queue is followed while the effect lives: moving the panel to 3200 takes the
        // materials to 3201 without a reload.
        p.startingRenderQueue = 3200;
        w.Step(2);
        Assert.All(ew.m_listMat, m => Assert.Equal(3201, m.renderQueue));
    }

    [Fact]
    public void One_shot_callbacks_fire_once_each()
    {
        var ew = Widget(Panel());
        int loaded = 0, ended = 0;
        ew.IsOneShot = true;
        ew.SetCallBack(() => loaded++, () => ended++);
        // The spark template itself loops, so looping is switched off on the widget before the id
        // is set; the test then waits for the end callback.
        ew.m_IsLoop = false;
        ew.EffId = 1;
        Assert.True(w.StepUntil(() => ew.currEffectMovie!.isLoaded));
        Assert.True(w.StepUntil(() => ended > 0));
        // A second call by hand finds the callback already cleared, so the count stays at 1.
        ew.EffectLoaded();
        Assert.Equal(1, loaded);
        Assert.Equal(1, ended);
        Assert.Null(ew.callBackLoaded);
        Assert.Null(ew.callBackPlayEnd);
    }

    /// <summary>
    /// A name is returned only when the shader must change: the variant ending in 1 becomes 2 for
    /// two clips. Null means keep the shader, as for no clips, for a name that already ends in 2,
    /// or for one without a number.
    /// </summary>
    [Theory]
    [InlineData("Particles/GameUI/Transparent Additive 1", 2, "Particles/GameUI/Transparent Additive 2")]
    [InlineData("Particles/GameUI/Transparent Additive 1", 0, null)]
    [InlineData("Particles/GameUI/Transparent Additive 2", 2, null)]
    [InlineData("Particles/GameUI/Transparent Additive", 1, null)]
    public void The_clip_count_picks_the_shader_variant(string shader, int clips, string? expected)
    {
        Assert.Equal(expected, UIEffectWidget.VariantName(shader, clips));
    }

    [Fact]
    public void A_particle_material_under_two_clipping_panels_takes_the_second_variant_and_keeps_its_queue()
    {
        // Two nested clipping panels above the widget make a clip count of 2, which selects the
        // second variant.
        var outer = Panel(clip: true);
        var inner = Panel(clip: true, parent: outer);
        var ew = Widget(inner);
        var go = new GameObject("r") { Layer = 8 };
        go.Transform.SetParent(ew.Transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad();
        var r = go.AddComponent<MeshRenderer>();
        // The queue is set by hand to an unusual value, so losing it when the shader is replaced
        // would show.
        var m = new Material(Shader.Find("Particles/GameUI/Transparent Additive 1")) { renderQueue = 3456 };
        r.sharedMaterial = m;
        // Marks the clip state as out of date; ResetClipShader does its work and clears the flag
        // again.
        ew.needResetClip = true;
        ew.ResetClipShader();
        Assert.Equal("Particles/GameUI/Transparent Additive 2", m.shader.name);
        Assert.Equal(3456, m.renderQueue);
        Assert.False(ew.needResetClip);
    }

    [Fact]
    public void Speed_and_colour_caches_are_made_again_for_a_new_effect()
    {
        var ew = Widget(Panel());
        ew.EffId = 1;
        Assert.True(w.StepUntil(() => ew.currEffectMovie!.isLoaded));
        var add = ew.m_goLastEff!.AddComponent<MeshFilter>();
        add.sharedMesh = Mesh.Quad();
        var r1 = ew.m_goLastEff.AddComponent<MeshRenderer>();
        r1.sharedMaterial = new Material(Shader.Find("Particles/GameUI/Transparent Additive")) ;
        r1.sharedMaterial.SetFloat("_Speed", 2);
        // The first call with a speed caches the renderers of the current effect, which is why r1
        // is found among the keys.
        ew.SetSpeed(3, true);
        Assert.Contains(r1, ew.dicRenderFloatAttr!.Keys);

        ew.EffId = 3;   // the old effect and its renderers are destroyed
        Assert.True(w.StepUntil(() => ew.currEffectMovie!.isLoaded));
        var r2go = new GameObject("r2");
        r2go.Transform.SetParent(ew.m_goLastEff!.Transform, false);
        r2go.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad();
        var r2 = r2go.AddComponent<MeshRenderer>();
        r2.sharedMaterial = new Material(Shader.Find("Particles/GameUI/Transparent Additive"));
        r2.sharedMaterial.SetFloat("_Speed", 1.5f);
        ew.SetSpeed(4, true);
        ew.SetColor(new Color(1, 0, 0, 1), true);
        Assert.DoesNotContain(r1, ew.dicRenderFloatAttr!.Keys);
        // The cache holds the material's own speed of 1.5, not the 4 just asked for, so later
        // changes can still start from the original value.
        Assert.Equal(1.5f, ew.dicRenderFloatAttr[r2]);
        var block = new MaterialPropertyBlock();
        r2.GetPropertyBlock(block);
        Assert.Contains(r2, ew.dicRenderColorAttr!.Keys);
    }

    [Fact]
    public void By_name_needs_an_effect_widget_above_the_mount_and_has_already_cleared_the_old_effects()
    {
        var mount = new GameObject("mount");
        var old = UIEffectUtil.CreateEffect(mount.Transform, 1, false, true, 0, null, null)!;
        Assert.NotNull(old);
        // The mount has no effect widget on it or above it, so this returns null. The old effect
        // is cleared before that is found out, so the failed call still removes it.
        Assert.Null(UIEffectUtil.CreateEffectByName(mount.Transform, "spark", true, true, 0, null, null));
        w.Step();
        Assert.False(old.IsAlive);

        var ew = Widget(Panel());
        int loaded = 0;
        // The widget's own transform serves as the mount here, which satisfies the search; the new
        // effect takes layer 8 and its materials end up in m_listMat.
        var go = UIEffectUtil.CreateEffectByName(ew.Transform, "spark", false, true, 5, null, () => loaded++);
        Assert.NotNull(go);
        Assert.Equal(8, go!.Layer);
        Assert.True(w.StepUntil(() => loaded == 1));
        Assert.NotEmpty(ew.m_listMat);
    }

    [Fact]
    public void A_missing_row_returns_null_and_keeps_the_old_effects()
    {
        var mount = new GameObject("mount");
        var old = UIEffectUtil.CreateEffect(mount.Transform, 1, false, true, 0, null, null)!;
        // Clearing is asked for here too, but the row is looked up first. Id 99 has none, so the
        // call returns null before touching the old effect, unlike creation by name.
        Assert.Null(UIEffectUtil.CreateEffect(mount.Transform, 99, true, true, 0, null, null));
        w.Step();
        Assert.True(old.IsAlive);
    }

    /// <summary>
    /// Only a vector that is zero throughout falls back to the 1.5 of row 3; (0, 0, 1) is used as
    /// given, zeros included. The row's offset of 10 on y applies in both cases.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1.5f, 1.5f, 1.5f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    public void By_scale_falls_back_to_the_rows_scale_for_a_zero_vector(float x, float y, float z, float ex, float ey, float ez)
    {
        var mount = new GameObject("mount");
        var go = UIEffectUtil.CreateEffectByScale(mount.Transform, 3, new Vector3(x, y, z), false, true, 0, null)!;
        Assert.Equal(new Vector3(ex, ey, ez), go.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 10, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void An_effect_widget_node_replaces_the_old_nodes_and_hosts_the_effect()
    {
        var p = Panel();
        var mount = new GameObject("mount") { Layer = 8 };
        mount.Transform.SetParent(p.Transform, false);
        var first = UIEffectUtil.CreateEffectByUIEffectWidget(mount.Transform, 1, false, true, 0, 3, 80, 60, 4)!;
        // The first node is removed although the third argument is false in both calls.
        var second = UIEffectUtil.CreateEffectByUIEffectWidget(mount.Transform, 3, false, true, 0, 5, 80, 60, 2)!;
        w.Step();
        Assert.False(first.IsAlive);
        var ew = second.GetComponent<UIEffectWidget>()!;
        Assert.Equal((3, 5, 2, 80), (ew.EffId, ew.depth, ew.m_renderQLen, ew.width));
        // The row's scale is applied to the widget node itself.
        Assert.Equal(new Vector3(1.5f), second.Transform.LocalScale);
        Assert.NotNull(ew.m_goLastEff);
    }

    [Fact]
    public void Grey_tints_sprites_and_labels_and_ungrey_gives_labels_the_colour_modulo_256()
    {
        var item = new GameObject("item");
        var s = new GameObject("s"); s.Transform.SetParent(item.Transform, false);
        var sprite = s.AddComponent<UISprite>();
        var l = new GameObject("l"); l.Transform.SetParent(item.Transform, false);
        var label = l.AddComponent<UILabel>();
        // The label is hidden before the tint, so the test also covers inactive children.
        l.SetActive(false);
        // When greying, the three colour values are ignored: both widgets become 127 grey although
        // 0, 0, 0 is passed.
        UIEffectUtil.SetGrey(item.Transform, true, 0, 0, 0);
        Assert.Equal(new Color32(127, 127, 127, 255), sprite.color);
        Assert.Equal(new Color32(127, 127, 127, 255), label.color);
        // Only the label takes the colour passed in, each part modulo 256, so 263 becomes 7; the
        // sprite goes back to white.
        UIEffectUtil.SetGrey(item.Transform, false, 255, 0, 256 + 7);
        Assert.Equal(Color32.White, sprite.color);
        Assert.Equal(new Color32(255, 0, 7, 255), label.color);
    }

    [Fact]
    public void Particle_sizes_follow_the_interface_height()
    {
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        root.scalingStyle = UIRoot.Scaling.Constrained;
        // With constrained scaling the active height is this value, so the expected particle size
        // does not depend on the size of the test screen.
        root.manualHeight = 1280;
        var fx = new GameObject("fx");
        fx.Transform.SetParent(root.Transform, false);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.startSize = 1;
        UIParticleScale.Add(fx);
        w.Step();
        Assert.Equal(1280, root.activeHeight);
        Assert.Equal(0.5f, ps.startSize, 4);
    }

    [Fact]
    public void Tweens_replace_their_finish_callbacks_and_start_from_the_beginning()
    {
        var go = new GameObject("e");
        int ends = 0;
        UIEffectUtil.StartTweenAlpha(go.Transform, 0, 1, 0.5f, () => ends++);
        // The second tween on the same transform replaces the first one's callback: ends becomes
        // 10, where 11 would mean that both had run.
        UIEffectUtil.StartTweenAlpha(go.Transform, 1, 0, 0.5f, () => ends += 10);
        w.Step(30);
        Assert.Equal(10, ends);
        // A null callback is accepted, and the tween must finish exactly on its target position.
        UIEffectUtil.StartTweenPos(go.Transform, Vector3.Zero, new Vector3(10, 0, 0), 0.2f, null);
        w.Step(30);
        Assert.Equal(new Vector3(10, 0, 0), go.Transform.LocalPosition);
    }
}
