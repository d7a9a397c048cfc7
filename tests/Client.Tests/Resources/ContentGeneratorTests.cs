/*
 * Checks the generated pictures, figure, meshes, click sound and extracted font, mostly by
 * decoding them with StbImageSharp and SharpGLTF instead of the code that wrote them. One test
 * goes further and plays the figure in a headless engine host. The tests share no state and can
 * run in any order.
 */
using SharpGLTF.Schema2;
using StbImageSharp;
using Tools.Content;

namespace Client.Tests.Resources;

public class ContentGeneratorTests
{
    [Fact]
    public void Png_encoder_output_decodes_to_the_same_pixels()
    {
        var px = new byte[5 * 3 * 4];
        // The 60 values wrap at 256, for example index 37 gives 259 and is stored as 3, so
        // neighbouring pixels and channels differ and a swapped row or channel would show.
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 7);
        var img = ImageResult.FromMemory(PngEncoder.Encode(5, 3, px), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((5, 3), (img.Width, img.Height));
        Assert.Equal(px, img.Data);
    }

    [Fact]
    public void Generated_textures_are_deterministic_pngs()
    {
        Assert.Equal(Textures.Ground(), Textures.Ground());
        var img = ImageResult.FromMemory(Textures.Ground(), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(256, img.Width);
    }

    /// <summary>
    /// Clip names are compared in order, so reordering them in the generator fails here as well as
    /// renaming them. A single clip file carries the animation but no mesh.
    /// </summary>
    [Fact]
    public void Figure_has_a_biped_skin_of_22_joints_and_the_character_clips()
    {
        var model = ModelRoot.ParseGLB(Figure.Model(new(0.8f, 0.3f, 0.2f, 1)));
        Assert.Equal(22, model.LogicalSkins.Single().JointsCount);
        Assert.Equal(["Stand", "Run", "Walk", "Attack", "Hurt", "Dead", "Jump", "Ride", "Born"], model.LogicalAnimations.Select(a => a.Name));
        Assert.All(model.LogicalAnimations, a => Assert.True(a.Duration > 0));
        Assert.Equal(Figure.Model(new(0.8f, 0.3f, 0.2f, 1)), Figure.Model(new(0.8f, 0.3f, 0.2f, 1)));
        var clip = ModelRoot.ParseGLB(Figure.Clip("Run"));
        Assert.Empty(clip.LogicalMeshes);
        Assert.Equal("Run", clip.LogicalAnimations.Single().Name);
    }

    [Fact]
    public void The_figure_instantiates_with_bones_as_objects_and_plays_its_clips()
    {
        using var host = Engine.EngineHost.CreateHeadless();
        var asset = new Engine.ModelAsset("Model_hero", Figure.Model(new(0.8f, 0.3f, 0.2f, 1), 1.5f));
        var hero = Engine.EngineObject.Instantiate(asset.Prefab);
        var hand = hero.Transform.FindDeep("Bip001 R Hand")!;
        var weapon = hero.Transform.FindDeep("Bip001 Weapon")!;
        Assert.Same(hand, weapon.Parent);
        var skin = hero.GetComponentsInChildren<Engine.SkinnedMeshRenderer>().Single();
        Assert.Equal(22, skin.bones.Length);
        // The bones must belong to this instance's own hierarchy; bones still pointing at the
        // prefab would leave the copy unmoved.
        Assert.All(skin.bones, b => Assert.True(b.IsChildOf(hero.Transform)));
        var animator = hero.GetComponent<Engine.Animator>()!;
        Assert.False(animator.GetCurrentAnimatorStateInfo(0).loop && animator.GetCurrentAnimatorStateInfo(0).IsName("Dead"));
        animator.Play("Dead", 0, 0);
        host.Step(0.1f, 12);
        var dead = animator.GetCurrentAnimatorStateInfo(0);
        Assert.False(dead.loop);
        // Normalized time runs past 1 for a clip that does not loop, so a value above 1 means it
        // has ended, not that it has restarted.
        Assert.True(dead.normalizedTime > 1);
        Assert.True(hero.Transform.FindDeep("Bip001 Pelvis")!.Position.Y < 0.5f);   // scaled figure lies on the ground
        var clip = Engine.AnimationClip.FromGlb("Run", Figure.Clip("Run"));
        Assert.True(clip.isLooping);
        // Compared to three decimal places, since the length is a float read back from the file.
        Assert.Equal(0.7f, clip.length, 3);
    }

    [Fact]
    public void Static_meshes_parse_and_the_ground_embeds_its_texture()
    {
        var ground = ModelRoot.ParseGLB(Meshes.Ground());
        Assert.Single(ground.LogicalImages);
        foreach (var glb in new[] { Meshes.Box("Crate", new(0.6f, 0.4f, 0.2f, 1), new(1, 1, 1)),
                     Meshes.Pyramid("Tent", new(0.2f, 0.5f, 0.8f, 1), 2, 1.5f), Meshes.Cylinder("Pillar", new(0.7f, 0.7f, 0.7f, 1), 0.3f, 3) })
            Assert.Single(ModelRoot.ParseGLB(glb).LogicalMeshes);
    }

    [Fact]
    public void Click_is_a_short_pcm_wav()
    {
        var wav = Sounds.Click();
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        Assert.Equal("WAVE"u8.ToArray(), wav[8..12]);
        // A 44-byte header, then 6/100 of a second at two bytes per sample. A rate of 22050 would
        // give 1323 samples and 2690 bytes in all.
        Assert.Equal(44 + Sounds.SampleRate * 6 / 100 * 2, wav.Length);
    }

    [Fact]
    public void Collection_face_extraction_gives_a_standalone_font()
    {
        // Without the system font collection the test passes with nothing checked.
        if (!File.Exists(Fonts.SystemCollection)) return;
        var ttf = TtcExtractor.ExtractFace(File.ReadAllBytes(Fonts.SystemCollection), 0);
        // These four bytes are the sfnt version 1.0 that opens a TrueType font. Feeding the result
        // back in must fail, because a single face is no longer a collection.
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, ttf[..4]);
        Assert.Throws<InvalidDataException>(() => TtcExtractor.ExtractFace(ttf, 0));
    }
}
