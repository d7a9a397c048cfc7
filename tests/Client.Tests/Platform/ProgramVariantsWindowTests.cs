/*
 * Draws one scene twice in the same window, first with the cheaper programs allowed and then with
 * FullPrograms set, and compares the two screenshots channel by channel. Still places plain boxes,
 * Figure places skinned meshes and Checker makes the texture some of them share. Shot takes a
 * picture together with the counts of the frame it came from. Those counts are checked as well as
 * the pixels, because two equal images would prove nothing if both had come from the same
 * programs. The test moves no object between the shots, so the scene must stay as it is there for
 * the comparison to hold.
 */
using System.Numerics;
using Engine;
using Engine.Raylib;
using StbImageSharp;

namespace Client.Tests.Platform;

/// <summary>Materials drawn with the cheaper programs their settings allow, against the same drawn with the full programs, in a real window (under Xvfb).</summary>
public class ProgramVariantsWindowTests
{
    // a box whose top follows bones 1 and 2 by halves, its bottom bone 0
    static Mesh Skinned(string name) =>
        GpuSkinningWindowTests.Box(name, 3, n => new BoneWeight4 { I0 = 1, W0 = 0.5f, I1 = 2, W1 = 0.5f });

    static void Figure(Mesh mesh, Material m, Vector3 at) => GpuSkinningWindowTests.Figure(mesh, m, at);

    /// <summary>
    /// Returns the renderer so that a caller can give this one object a property block without
    /// touching the material it shares with others.
    /// </summary>
    static MeshRenderer Still(Mesh mesh, Material m, Vector3 at, Vector3 turn)
    {
        var go = new GameObject("still");
        go.Transform.Position = at;
        go.Transform.EulerAngles = turn;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = m;
        return r;
    }

    /// <summary>
    /// Cells are 4 texels wide and blue climbs with x, so a shifted or mirrored lookup changes the
    /// colour. At x = 5, y = 0 the cell sum is 1, which is odd, so the texel is the dark one: 40,
    /// 90, 75.
    /// </summary>
    static TextureAsset Checker()
    {
        const int n = 16;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int i = (y * n + x) * 4;
                bool light = ((x / 4) + (y / 4)) % 2 == 0;
                px[i] = (byte)(light ? 250 : 40); px[i + 1] = (byte)(light ? 210 : 90); px[i + 2] = (byte)(x * 15); px[i + 3] = 255;
            }
        return new TextureAsset("checker", n, n, px);
    }

    static (ImageResult img, RenderStats stats) Shot(RaylibBackend window, EngineHost host, string path)
    {
        host.Step(1 / 30f, 2);
        window.RequestScreenshot(path);
        // Reset after the two lead-in frames, so the counts cover just the one frame that is also
        // written to the file. The file is read right after that step and has to exist by then.
        window.Stats.Reset();
        host.Step(1 / 30f);
        return (ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue), window.Stats);
    }

    [Ui.SystemTipWindowTests.DisplayFact]
    public void Cheaper_programs_draw_the_same_pixels_as_the_full_programs()
    {
        var window = RaylibBackend.TryCreate(640, 360, "program variants");
        Assert.NotNull(window);
        var dir = Directory.CreateTempSubdirectory("program-variants-").FullName;
        try
        {
            using var host = new EngineHost(new ManualClock(), window!);
            var cam = new GameObject("camera");
            cam.Transform.Position = new Vector3(0, 2.5f, -11);
            cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
            var camera = cam.AddComponent<Camera>();
            camera.backgroundColor = Color.black;
            new GameObject("sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(40, 30, 0);
            var shader = Engine.Shader.Find("Cartoon/CartoonNormal_New_4")!;
            // The materials share one shader and one gloss power, so they differ by colour,
            // texture, outline and keyword alone.
            Material Make(string name, Color c) { var m = new Material(shader) { Name = name }; m.SetColor("_Color", c); m.SetFloat("_GlossPower", 12); return m; }

            // no texture, no outline, no cut: every part left out
            var plain = Make("plain", new Color(0.9f, 0.5f, 0.3f));
            // the white texture named, an outline seen at the edges
            var outlined = Make("outlined", new Color(0.4f, 0.9f, 0.4f));
            outlined.mainTexture = BuiltinResources.White;
            outlined.SetColor("_OutlineColor", new Color(0.1f, 0.2f, 1f, 0.8f));
            // a real texture, cut at a height through the box: the cut must still cut
            var cut = Make("cut", new Color(1, 1, 1));
            cut.mainTexture = Checker();
            cut.EnableKeyword("N_USE_CUT_Y");
            // With the box 1.5 high around y = 0, the start at -1 lies below it and the end at 0.4
            // lies inside it, so part of the box falls on each side of the upper limit.
            cut.SetFloat("_CutYStart", -1);
            cut.SetFloat("_CutYEnd", 0.4f);
            var box = Mesh.Box("box", new Vector3(1.5f, 1.5f, 1.5f));
            Still(box, plain, new Vector3(-4.5f, 0, 0), new Vector3(20, 35, 0));
            Still(box, outlined, new Vector3(-1.5f, 0, 0), new Vector3(-15, 60, 10));
            Still(box, cut, new Vector3(1.5f, 0, 0), new Vector3(10, 20, 0));
            // a textured ground without the cut
            var ground = Make("ground", new Color(0.8f, 0.8f, 0.8f));
            ground.mainTexture = cut.mainTexture;
            Still(Mesh.Box("ground", new Vector3(16, 0.2f, 10)), ground, new Vector3(0, -1.6f, 3), Vector3.Zero);
            // the plain material with a block that gives it a texture and an outline: the block decides
            var block = new MaterialPropertyBlock();
            block.SetTexture("_MainTex", cut.mainTexture);
            block.SetColor("_OutlineColor", new Color(1f, 0.1f, 0.6f, 0.9f));
            // The block belongs to this renderer alone. The first box uses the same material
            // without a block, so one material has to be drawn in two ways within a frame.
            Still(box, plain, new Vector3(-3, 2.2f, 1), new Vector3(30, 10, 20)).SetPropertyBlock(block);
            // skinned alone and in an instanced pair (the cheaper skinning and instanced programs)
            var figure = Skinned("figure");
            Figure(figure, outlined, new Vector3(4.5f, -0.8f, 0));
            // Both figures of the pair share one mesh and one material, so they can go out as an
            // instanced draw. The lone figure has a mesh of its own and stays out of that batch.
            var pair = Skinned("pair");
            Figure(pair, plain, new Vector3(3, -0.8f, 2.5f));
            Figure(pair, plain, new Vector3(6, -0.8f, 2.5f));

            var (cheap, cs) = Shot(window!, host, Path.Combine(dir, "cheap.png"));
            // Guards the comparison: the first picture must really have used variants and
            // instancing, and no skinning may have fallen back to the CPU.
            Assert.True(cs.VariantDraws >= 6 && cs.InstancedDraws > 0 && cs.CpuSkinnedDraws == 0, cs.ToString());
            window!.FullPrograms = true;
            var (full, fs) = Shot(window, host, Path.Combine(dir, "full.png"));
            // The same number of draws shows that switching programs did not change how the scene
            // is split up or leave an object out.
            Assert.True(fs.VariantDraws == 0 && fs.Draws == cs.Draws, fs.ToString());

            int drawn = 0, worst = 0, differ = 0;
            for (int i = 0; i < cheap.Data.Length; i++)
            {
                // Data holds three bytes a pixel, so i % 3 == 0 is a pixel's red byte and the two
                // after it are green and blue. The background is black, so a sum above 30 marks a
                // pixel that something was drawn on. The minimum of 8000 out of 230400 keeps two
                // empty pictures from passing as equal.
                if (i % 3 == 0 && full.Data[i] + full.Data[i + 1] + full.Data[i + 2] > 30) drawn++;
                int d = Math.Abs(cheap.Data[i] - full.Data[i]);
                worst = Math.Max(worst, d);
                // A channel may be off by up to 2 levels, which leaves room for rounding between
                // programs. Beyond that a single channel fails the test.
                if (d > 2) differ++;
            }
            Assert.True(drawn > 8000, $"{drawn} pixels drawn");
            Assert.True(differ == 0, $"{differ} channels differ by more than 2 (at most {worst})");
        }
        finally { Directory.Delete(dir, true); }
    }
}
