/*
 * Exercises AvatarMaterial, which keeps queue, tint, self-shadow, reflection, cut and mip-map
 * settings for the render containers added to it. Tests build containers with Model, register them
 * through AddItem and change the state before or after that, so they reach both a setting stored
 * first and taken on by a joining container, and one pushed to containers already held. Results
 * are read back from the renderers, where the identity of sharedMaterial also tells whether the
 * shared material was swapped for a copy.
 */
using System.Numerics;
using Engine;
using Client.Tests.Resources;

namespace Client.Tests.Characters;

[Collection(EngineCollection.Name)]
public sealed class AvatarMaterialTests : IDisposable
{
    readonly ClientFixture fx = new();
    readonly AvatarMaterial state = new();

    public void Dispose() => fx.Dispose();

    /// <summary>A model object with one renderer per material, each material of the given shader and queue.</summary>
    static ARenderContainer Model(params (string shader, int queue)[] mats)
    {
        var root = new GameObject("model");
        foreach (var (shader, queue) in mats)
        {
            var part = new GameObject("part");
            part.Transform.SetParent(root.Transform, false);
            var m = new Material(Shader.Find(shader)) { name = shader, renderQueue = queue };
            m.SetColor("_TintColor", new Color(0.5f, 1, 1)); // the base colour the tint multiplies
            part.AddComponent<MeshRenderer>().sharedMaterial = m;
        }
        return root.AddComponent<ARenderContainer>();
    }

    static IEnumerable<Renderer> Renderers(ARenderContainer c) => c.items.Select(i => i.renderer);

    static int[] Queues(ARenderContainer c) => Renderers(c).SelectMany(r => r.sharedMaterials).Select(m => m!.renderQueue).ToArray();

    const string Body = "Cartoon/CartoonNormal_New_4", Shadow = "Cartoon/CartoonNormalShadow";

    /// <summary>
    /// Distinct old queues are ranked, and equal ones share a rank. With base 3000, queues 2000,
    /// 2000, 2450 become 3000, 3000, 3001; a shadow at 1999 ranks lowest, takes 3000 and moves the
    /// others up by one.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 3000, 3000, 3001 })]
    [InlineData(true, new[] { 3001, 3001, 3002, 3000 })]
    public void Render_queues_are_renumbered_from_the_base(bool withShadow, int[] expected)
    {
        var mats = new List<(string, int)> { (Body, 2000), (Body, 2000), (Body, 2450) };
        if (withShadow) mats.Add((Shadow, 1999));
        var c = Model(mats.ToArray());
        state.SetStartRenderQ(3000);
        state.AddItem(c);
        Assert.Equal(expected, Queues(c));
    }

    [Fact]
    public void A_joining_container_takes_the_colour_and_the_self_shadow_at_once()
    {
        state.SetColor(1, 0, 0, 1);
        state.SetShowSelfShadow(true);
        var c = Model((Body, 2000));
        // Read before AddItem, because joining can put a copy in the renderer and the shared
        // material would then be out of reach.
        var shared = c.items[0].renderer.sharedMaterial;
        state.AddItem(c);

        var r = c.items[0].renderer;
        Assert.NotSame(shared, r.sharedMaterials[0]);
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        // The base tint (0.5, 1, 1) with alpha 1 is multiplied per channel by (1, 0, 0, 1), which
        // gives (0.5, 0, 0, 1).
        Assert.Equal(new Vector4(0.5f, 0, 0, 1), block.GetVector("_Color"));
        Assert.Equal(2, r.sharedMaterials.Length);
        Assert.Equal(Shadow, r.sharedMaterials[1]!.shader.name);
    }

    [Fact]
    public void An_unchanged_colour_does_nothing()
    {
        var c = Model((Body, 2000));
        var shared = c.items[0].renderer.sharedMaterial;
        state.AddItem(c);
        // The alpha differs from 1 by about a millionth, so an exact comparison would see a
        // change, copy the material and write a property block.
        state.SetColor(1, 1, 1, 1 - 1e-6f);
        Assert.Same(shared, c.items[0].renderer.sharedMaterial);
        Assert.False(c.items[0].renderer.HasPropertyBlock());
    }

    [Fact]
    public void Switching_the_self_shadow_off_keeps_the_reflection()
    {
        var c = Model((Body, 2000));
        state.AddItem(c);
        state.SetShowSelfShadow(true);
        state.SetReflectShader(true);
        var r = c.items[0].renderer;
        // Body, self-shadow and reflection take one slot each; switching the shadow off must
        // remove only its own slot and leave the rest in order.
        Assert.Equal(3, r.sharedMaterials.Length);

        state.SetShowSelfShadow(false);
        Assert.Equal(new[] { Body, "Cartoon/CartoonNormal_New_4_Reflect" }, r.sharedMaterials.Select(m => m!.shader.name));
    }

    [Fact]
    public void The_cut_range_is_written_only_while_the_cut_is_on()
    {
        var c = Model((Body, 2000));
        state.AddItem(c);
        state.SetCutYInfo(0.5f, 1.5f);
        var m = c.items[0].renderer.sharedMaterial!;
        Assert.Equal(-1000f, m.GetFloat("_CutYStart"));

        state.SetUseCutY(true);
        m = c.items[0].renderer.sharedMaterial!;
        Assert.True(m.IsKeywordEnabled("N_USE_CUT_Y"));
        Assert.Equal(1f, m.GetFloat("_N_USE_CUT_Y"));
        // Switching the cut on sets the keyword and its float but does not write the stored range
        // to a container already held; one that joins afterwards gets 0.5 to 1.5.
        Assert.Equal(-1000f, m.GetFloat("_CutYStart"));

        var late = Model((Body, 2000));
        state.AddItem(late);
        Assert.Equal(0.5f, late.items[0].renderer.sharedMaterial!.GetFloat("_CutYStart"));
        Assert.Equal(1.5f, late.items[0].renderer.sharedMaterial!.GetFloat("_CutYEnd"));
    }

    [Fact]
    public void Mip_maps_off_switch_the_keyword_on_private_copies()
    {
        var c = Model((Body, 2000));
        var shared = c.items[0].renderer.sharedMaterial!;
        state.AddItem(c);
        state.SetMipMaps(false);
        var m = c.items[0].renderer.sharedMaterial!;
        Assert.NotSame(shared, m);
        Assert.True(m.IsKeywordEnabled("N_UN_USE_MIP"));
        Assert.False(shared.IsKeywordEnabled("N_UN_USE_MIP"));
        state.SetMipMaps(true);
        // Checked on the copy fetched earlier, so switching back has to change that copy in place.
        Assert.False(m.IsKeywordEnabled("N_UN_USE_MIP"));
    }
}
