/*
 * Checks the camera's full-screen effects by stepping a CameraWorld and reading back the blits its
 * draw list recorded for the main camera. Tests fetch effects through ImageEffectManager.instance
 * or add them straight to the camera's object, step one or more frames, then compare passes,
 * targets and material values. The graphics version and image effect support are static SystemInfo
 * values that some tests overwrite, so Dispose puts them back before it closes the world.
 */
using System.Numerics;
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.Presentation;

[Collection(EngineCollection.Name)]
public sealed class ImageEffectTests : IDisposable
{
    readonly CameraWorld w = new();

    public void Dispose()
    {
        SystemInfo.graphicsDeviceVersion = "OpenGL 3.3";
        SystemInfo.supportsImageEffects = true;
        w.Dispose();
    }

    /// <summary>The full-screen passes the main camera recorded in the last frame.</summary>
    List<BlitCommand> Blits()
    {
        var world = w.Host.DrawList.World;
        // The entry is found by camera, not by index, since the list can hold entries of other
        // cameras. A camera without an entry gives an empty list, so a count assertion fails
        // instead of an exception being thrown here.
        for (int i = 0; i < world.Count; i++)
            if (world[i].Camera == w.Cam) return world[i].Blits.ToList();
        return new();
    }

    [Fact]
    public void The_manager_adds_each_effect_once_switched_on_and_leaves_its_state_afterwards()
    {
        var m = ImageEffectManager.instance!;
        Assert.Same(m, w.Cam.GameObject.GetComponent<ImageEffectManager>());
        var gray = m.GetEffect<ImageEffect_Gray>();
        Assert.True(gray.Enabled);
        // Switched off before the second GetEffect, which must return the same component and leave
        // it off: only the first request switches an effect on.
        gray.SetActive(false);
        Assert.Same(gray, m.GetEffect<ImageEffect_Gray>());
        Assert.False(gray.Enabled);
        var ui = new GameObject("ui cam").AddComponent<Engine.Camera>();
        // With a separate UI camera set, uiInstance must be another manager while instance stays
        // on the main camera. The finally block clears the static field for the tests that follow.
        GameVars.uiCamera = ui;
        try
        {
            Assert.NotSame(m, ImageEffectManager.uiInstance);
            Assert.Same(m, ImageEffectManager.instance);
        }
        finally { GameVars.uiCamera = null; }
    }

    [Fact]
    public void Grey_and_radial_blur_draw_through_their_shaders_in_order()
    {
        var m = ImageEffectManager.instance!;
        m.GetEffect<ImageEffect_Gray>();
        var blur = m.GetEffect<ImageEffect_RadialBlur>();
        w.Step();
        var blits = Blits();
        Assert.Equal(2, blits.Count);
        Assert.Equal("ImageEffect/ImgEF_Gray", blits[0].Material!.shader.Name);
        Assert.Equal("Image/ImageRadialBlur", blits[1].Material!.shader.Name);
        Assert.Null(blits[1].Destination);   // the last one draws to the camera's output
        Assert.Equal(1280, blur.material!.GetFloat("_imgHeight"));   // the width goes to the height property
        Assert.Equal(720, blur.material.GetFloat("_imgWidth"));
        Assert.Equal(2.2f, blur.material.GetFloat("_BlurStrength"));
    }

    [Fact]
    public void The_radial_blur_off_opengl_gets_one_for_both_sizes()
    {
        // Replaced before the effect is created and stepped, so the Direct3D text is in place
        // whenever it is read. Both sizes then hold 1 instead of 1280 and 720.
        SystemInfo.graphicsDeviceVersion = "Direct3D 11.0";
        var blur = ImageEffectManager.instance!.GetEffect<ImageEffect_RadialBlur>();
        w.Step();
        Assert.Equal(1, blur.material!.GetFloat("_imgHeight"));
        Assert.Equal(1, blur.material.GetFloat("_imgWidth"));
    }

    [Fact]
    public void Without_image_effects_an_effect_stays_off()
    {
        SystemInfo.supportsImageEffects = false;
        var gray = ImageEffectManager.instance!.GetEffect<ImageEffect_Gray>();
        Assert.False(gray.Enabled);
        Assert.False(gray.SetActive(true));
    }

    [Fact]
    public void Hero_centred_effects_pass_the_frame_on_without_a_hero()
    {
        ImageEffectManager.instance!.GetEffect<ImageEffect_Fog>();
        // Creating the fog requests the depth texture at once, before any frame. Switching it off
        // must take the flag away again. The blit between them has no material, so the frame is
        // passed on unprocessed.
        Assert.True((w.Cam.depthTextureMode & DepthTextureMode.Depth) != 0);
        w.Step();
        var blit = Assert.Single(Blits());
        Assert.Null(blit.Material);
        ImageEffectManager.instance.GetEffect<ImageEffect_Fog>().SetActive(false);
        Assert.Equal(DepthTextureMode.None, w.Cam.depthTextureMode);
    }

    [Fact]
    public void A_ripple_runs_for_its_scaled_time_and_restarts_from_the_centre()
    {
        var m = ImageEffectManager.instance!;
        m.PlayScreenRipple(1.5f);
        var ripple = m.GetEffect<ScreenRipple>();
        var tex = ripple.gradTexture!;
        Assert.Equal((512, 1), (tex.Width, tex.Height));
        Assert.Equal(128, tex.Rgba[0]);                       // 0.5 at the start
        // The index is (int)25.6 = 25 texels times 4 bytes, so byte 100, the red channel. The
        // first texel's 128 is 0.5 * 255 = 127.5 rounded.
        Assert.Equal(255, tex.Rgba[(int)(0.05f * 512) * 4]);  // the 1.0 key
        Assert.True(ScreenRipple.isScreenRipple);
        var drop = ripple.material!.GetVector("_Drop1");
        // The centre's X is scaled by the aspect ratio: 1280 / 720 * 0.5 is about 0.8889, while Y
        // stays 0.5.
        Assert.Equal(1280 / 720f * 0.5f, drop.X, 4);
        Assert.Equal(0.5f, drop.Y);
        w.Step(40);
        Assert.True(ScreenRipple.isScreenRipple);
        // Restarted while the first ripple still runs: the gradient texture is reused, and 16
        // frames are enough for 0.5 where 40 did not finish 1.5.
        m.PlayScreenRipple(0.5f);
        Assert.Same(tex, ripple.gradTexture);
        w.Step(16);
        Assert.False(ScreenRipple.isScreenRipple);
        Assert.False(ripple.Enabled);
    }

    /// <summary>
    /// Passes are 2 + 2 * iterations: the bright pass, two blits for each iteration and the
    /// composition, so 3 gives 8 and 0 leaves just 2.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 8)]
    public void Bloom_runs_the_bright_pass_its_iterations_and_the_composition(int iterations, int passes)
    {
        var bloom = w.Cam.GameObject.AddComponent<MobileBloom>();
        bloom.iteration = iterations;
        w.Step();
        var blits = Blits();
        Assert.Equal(passes, blits.Count);
        Assert.Equal(1, blits[0].Pass);
        Assert.Equal(4, blits[^1].Pass);
        Assert.Equal(1280 / 4, blits[0].Destination!.Width);
    }

    [Fact]
    public void Depth_of_field_blurs_at_the_reduced_size()
    {
        var dof = w.Cam.GameObject.AddComponent<ImageEffect_SceneDepth>();
        dof.downSample = 2;
        w.Step();
        var blits = Blits();
        Assert.Equal(4, blits.Count);
        // A downSample of 2 means a quarter of each side, not half: 1280 x 720 becomes 320 x 180.
        Assert.Equal((320, 180), (blits[0].Destination!.Width, blits[0].Destination!.Height));
        Assert.Equal(1, blits[^1].Pass);
    }

    [Fact]
    public void Light_colours_reach_the_shaders_once_from_the_scene()
    {
        var setting = new GameObject("light").AddComponent<CharacterLightSetting>();
        setting.ambienceLightColor = new Color(0.1f, 0.2f, 0.3f, 1);
        setting.directionalLightColor = new Color(0.9f, 0.8f, 0.7f, 1);
        w.Step(2);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 1), (Vector4)Shader.GetGlobalColor("_GlobalAmbienceLightColor"));
        Assert.Equal(new Vector4(0.9f, 0.8f, 0.7f, 1), (Vector4)Shader.GetGlobalColor("_GlobalCharacterLightColor"));
        // The setting object is gone after handing its colours over, yet the global shader values
        // stay.
        Assert.False(setting.IsAlive);
    }
}
