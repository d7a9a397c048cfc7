/*
 * Gives the wave effect a main camera and its two texture bundles, steps the world until the noise
 * texture arrives, then checks the shader property and the camera's blit.
 */
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.Presentation;

/// <summary>The wave mask's noise texture, loaded from its bundle, reaches the sampler of the built-in shader.</summary>
[Collection(EngineCollection.Name)]
public sealed class WaveMaskTests : IDisposable
{
    readonly ResourceWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void The_loaded_noise_texture_sits_on_a_property_the_wave_shader_samples()
    {
        w.WriteBundle("Texture/ImageEffect/EF_WaveNoise.kbnd", Sample.Texture("EF_WaveNoise", 90));
        w.WriteBundle("Texture/ImageEffect/EF_WaveMask.kbnd", Sample.Texture("EF_WaveMask", 30));
        var cam = new GameObject("Main Camera").AddComponent<Engine.Camera>();
        cam.isMain = true;
        // The effect manager is reached through the main camera, so this must be set before the
        // instance is used.
        GameVars.mainCamera = cam;
        try
        {
            var wave = ImageEffectManager.instance!.GetEffect<ImageEffect_WaveMask>();
            var m = wave.material!;
            Assert.True(w.StepUntil(() => m.GetTexture("_NoiseTex") != null), "the noise texture did not load");
            // A material can hold a texture under a name its shader lacks, so the check above
            // alone would not prove the texture is sampled.
            Assert.True(m.HasProperty("_NoiseTex"), "the wave shader does not sample the noise texture");
            // Runs one more frame so the draw list inspected below is built with the texture in
            // place.
            w.Step();
            var world = w.Host.DrawList.World;
            var blits = Enumerable.Range(0, world.Count).Select(i => world[i]).Single(p => p.Camera == cam).Blits.ToList();
            Assert.Same(m, Assert.Single(blits).Material);
        }
        finally { GameVars.mainCamera = null; }
    }
}
