/*
 * Compares figures skinned in the vertex shader with the same figures skinned on the CPU. One
 * theory calls GpuCache.Influences directly and needs no window; the two display tests build their
 * scenes from Box and Figure and drive an EngineHost frame by frame. Both take pictures through
 * Shot, then check two things: the backend's draw counters, which tell the path that ran, and the
 * pixels, which tell whether its result is right. The first test draws one scene by both paths,
 * the second spoils the skinning variant of a shader and expects the CPU path to take over.
 */
using System.Numerics;
using Engine;
using Engine.Raylib;
using StbImageSharp;

namespace Client.Tests.Platform;

/// <summary>Figures skinned in the vertex shader, against the same figures skinned on the CPU, in a real window (under Xvfb).</summary>
public class GpuSkinningWindowTests
{
    /// <summary>
    /// Each name selects an array in the theory's switch, and a name without an arm there gets the
    /// empty array, so a new row needs a new arm.
    /// </summary>
    public static TheoryData<string, int> Weights => new()
    {
        { "one bone each, full weight", 1 },
        { "a second bone weighed 0", 1 },
        { "two bones", 2 },
        { "a third bone", 4 },
        { "only the fourth bone", 4 },
        { "no vertices", 1 },
    };

    /// <summary>
    /// The highest slot with a weight above 0 on any vertex decides, rounded up to 1, 2 or 4. In
    /// "two bones" the second vertex raises the result to 2, a third bone gives 4, and "only the
    /// fourth bone" gives 4 although one weight is set. No vertices still gives 1.
    /// </summary>
    [Theory, MemberData(nameof(Weights))]
    public void The_skinning_program_blends_as_many_bones_as_the_vertices_weigh_on(string weights, int influences)
    {
        BoneWeight4[] w = weights switch
        {
            "one bone each, full weight" => [new() { I0 = 3, W0 = 1 }, new() { I0 = 1, W0 = 1 }],
            "a second bone weighed 0" => [new() { I0 = 3, W0 = 1, I1 = 2, W1 = 0 }],
            "two bones" => [new() { I0 = 0, W0 = 1 }, new() { I0 = 0, W0 = 0.5f, I1 = 1, W1 = 0.5f }],
            "a third bone" => [new() { I0 = 0, W0 = 0.4f, I1 = 1, W1 = 0.3f, I2 = 2, W2 = 0.3f }],
            "only the fourth bone" => [new() { I3 = 2, W3 = 1 }],
            _ => [],
        };
        Assert.Equal(influences, GpuCache.Influences(w));
    }

    /// <summary>
    /// A box of <paramref name="bones"/> bind poses whose top vertices follow the last bones as <paramref name="top"/>
    /// says (the bottom ones follow bone 0).
    /// </summary>
    internal static Mesh Box(string name, int bones, Func<int, BoneWeight4> top)
    {
        // The box is 2 high and the vertices with Y above 0 are its top, so moving the top's bones
        // stretches or leans the box while its bottom stays with bone 0.
        var mesh = Mesh.Box(name, new Vector3(1.4f, 2, 1.4f));
        mesh.boneWeights = mesh.vertices.Select(v => v.Y > 0 ? top(bones) : new BoneWeight4 { I0 = 0, W0 = 1 }).ToArray();
        // Identity bind poses make a vertex follow its bone's transform directly: a bone lifted by
        // 0.61 lifts a fully weighted vertex by 0.61.
        mesh.bindposes = Enumerable.Repeat(Matrix4x4.Identity, bones).ToArray();
        return mesh;
    }

    /// <summary>A figure of the mesh: bone 0 at its root, every other bone lifted and shifted by its number.</summary>
    internal static SkinnedMeshRenderer Figure(Mesh mesh, Material m, Vector3 at)
    {
        var go = new GameObject("figure");
        go.Transform.Position = at;
        // The mesh's bind poses set the number of bones, so they must be filled in before this
        // call, as Box does.
        var bones = new Transform[mesh.bindposes.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var b = new GameObject("bone" + i);
            b.Transform.SetParent(go.Transform, false);
            // The shift to the side runs through -0.4, 0 and 0.4 as i % 3 is 0, 1 and 2, and the
            // lift grows by 0.01 a bone. Bone 1 sits at (0, 0.61), bone 2 at (0.4, 0.62), bone 3
            // at (-0.4, 0.63), so a vertex that follows a wrong bone lands elsewhere.
            b.Transform.LocalPosition = i == 0 ? Vector3.Zero : new Vector3(0.4f * (i % 3 - 1), 0.6f + i * 0.01f, 0);
            bones[i] = b.Transform;
        }
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = mesh;
        r.bones = bones;
        r.sharedMaterial = m;
        return r;
    }

    /// <summary>
    /// The picture is requested before the step that draws it, and the file is read straight after
    /// that step. Resetting the counters in between leaves Stats with the counts of this one frame,
    /// which the callers check next.
    /// </summary>
    static ImageResult Shot(RaylibBackend window, EngineHost host, string path)
    {
        window.RequestScreenshot(path);
        window.Stats.Reset();
        host.Step(1 / 30f);
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
    }

    /// <summary>Pixels off the background, and pixels of the two pictures that differ by more than a little.</summary>
    static (int drawn, int differ) Compare(ImageResult a, ImageResult b)
    {
        int drawn = 0, differ = 0;
        // Three bytes make a pixel, and both pictures must have the same size. Only the first
        // picture decides what counts as drawn: its channels must add up to more than 30 on the
        // black background.
        for (int i = 0; i < a.Data.Length; i += 3)
        {
            if (a.Data[i] + a.Data[i + 1] + a.Data[i + 2] > 30) drawn++;
            // The channel that differs most decides: (200, 100, 50) against (200, 130, 50) gives
            // 30 and counts, while a difference of 24 does not.
            int d = Math.Max(Math.Abs(a.Data[i] - b.Data[i]), Math.Max(Math.Abs(a.Data[i + 1] - b.Data[i + 1]), Math.Abs(a.Data[i + 2] - b.Data[i + 2])));
            if (d > 24) differ++;
        }
        return (drawn, differ);
    }

    [Ui.SystemTipWindowTests.DisplayFact]
    public void Figures_skinned_in_the_vertex_shader_look_as_the_same_figures_skinned_on_the_CPU()
    {
        var window = RaylibBackend.TryCreate(640, 360, "gpu skinning");
        Assert.NotNull(window);
        var dir = Directory.CreateTempSubdirectory("gpu-skinning-").FullName;
        try
        {
            // Declared inside the try, the host is disposed before the finally block deletes the
            // directory.
            using var host = new EngineHost(new ManualClock(), window!);
            // The first picture relies on the backend starting with vertex shader skinning.
            Assert.False(window!.SkinOnCpu);
            var cam = new GameObject("camera");
            cam.Transform.Position = new Vector3(0, 1.5f, -12);
            cam.Transform.LookAt(new Vector3(0, 1, 0));
            var camera = cam.AddComponent<Camera>();
            camera.backgroundColor = Color.black;
            var sun = new GameObject("sun").AddComponent<Light>();
            sun.Transform.EulerAngles = new Vector3(30, 20, 0);
            var shader = Engine.Shader.Find("Cartoon/CartoonNormal_New_4")!;
            Material Colored(string name, Color c) { var m = new Material(shader) { Name = name }; m.SetColor("_Color", c); return m; }
            // the top of each box leans to its bones: two halves (a batch of four, drawn instanced), four quarters, and
            // the last of a rig of 100 bones (more than the 64 a bone array holds by default)
            var two = Box("two", 3, n => new BoneWeight4 { I0 = 1, W0 = 0.5f, I1 = 2, W1 = 0.5f });
            var four = Box("four", 4, n => new BoneWeight4 { I0 = 0, W0 = 0.25f, I1 = 1, W1 = 0.25f, I2 = 2, W2 = 0.25f, I3 = 3, W3 = 0.25f });
            // With n = 100 the top follows bone 99. The index is a byte, so this cast holds for
            // rigs of up to 256 bones.
            var many = Box("many", 100, n => new BoneWeight4 { I0 = (byte)(n - 1), W0 = 1 });
            // The four red figures share this material and one mesh, which is what lets them be
            // drawn instanced.
            var red = Colored("red", new Color(1, 0.2f, 0.2f));
            for (int i = 0; i < 4; i++) Figure(two, red, new Vector3(-6 + i * 2.2f, -1, 0));
            Figure(four, Colored("green", new Color(0.2f, 1, 0.2f)), new Vector3(3, -1, 0));
            var tall = Figure(many, Colored("blue", new Color(0.3f, 0.3f, 1)), new Vector3(5.6f, -1, 0));
            host.Step(1 / 30f, 3);

            var gpu = Shot(window, host, Path.Combine(dir, "gpu.png"));
            var s = window.Stats;
            // Four red figures, the green and the blue one make 6 skinned draws. This has to be
            // checked before the next Shot resets the counters.
            Assert.True(s.CpuSkinnedDraws == 0 && s.SkinnedDraws == 6 && s.InstancedDraws > 0, s.ToString());
            // Nothing in the scene moves and only the skinning path changes, so differing pixels
            // point to the skinning.
            window.SkinOnCpu = true;
            host.Step(1 / 30f);
            var cpu = Shot(window, host, Path.Combine(dir, "cpu.png"));
            Assert.True(window.Stats.CpuSkinnedDraws == 6 && window.Stats.SkinnedDraws == 0, window.Stats.ToString());

            var (drawn, differ) = Compare(gpu, cpu);
            // Two empty pictures would agree perfectly, so a minimum of drawn pixels comes first.
            // The limit below scales with it: 4001 drawn pixels allow at most 39 differing ones.
            Assert.True(drawn > 4000, $"{drawn} pixels drawn");
            // edges may fall a pixel apart; shapes, places and shading may not
            Assert.True(differ < drawn / 100, $"{differ} of {drawn} drawn pixels differ");
            // the tall box's top follows its 100th bone (lifted 1.59 and to the right): its colour above the bind pose
            var top = camera.WorldToScreenPoint(tall.Transform.Position + new Vector3(0.4f, 2.3f, -0.7f));
            // Row times width plus column, times three bytes: in a picture 640 wide, column 400 of
            // row 100 starts at byte 193200.
            int at = ((int)top.Y * gpu.Width + (int)top.X) * 3;
            // (the lights' strength is the process's: blue leads the other channels)
            var (r, g, b) = (gpu.Data[at], gpu.Data[at + 1], gpu.Data[at + 2]);
            Assert.True(b > 150 && b - r > 40 && b - g > 40, $"above the tall box: {(r, g, b)}");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Ui.SystemTipWindowTests.DisplayFact]
    public void Figures_whose_skinning_program_does_not_compile_are_skinned_on_the_CPU_after_one_warning()
    {
        var window = RaylibBackend.TryCreate(640, 360, "skinning fallback");
        Assert.NotNull(window);
        var warnings = new List<string>();
        // The list is locked here and where it is read, so a message logged on another thread
        // cannot disturb either.
        void Listen(LogLevel level, string message, string _) { if (level == LogLevel.Warning) lock (warnings) warnings.Add(message); }
        // The event is static, so the finally block has to take the listener off again or it would
        // outlive the test.
        Log.MessageReceived += Listen;
        var dir = Directory.CreateTempSubdirectory("skinning-fallback-").FullName;
        try
        {
            using var host = new EngineHost(new ManualClock(), window!);
            var cam = new GameObject("camera");
            cam.Transform.Position = new Vector3(0, 1, -10);
            cam.Transform.LookAt(new Vector3(0, 1, 0));
            var camera = cam.AddComponent<Camera>();
            camera.backgroundColor = Color.black;
            new GameObject("sun").AddComponent<Light>().Transform.LookAt(new Vector3(0, 0, 1));
            var plain = Engine.Shader.Find("Cartoon/CartoonNormal_New_4")!;
            // the program compiles without skinning only
            var broken = new Engine.Shader("Test/SkinningBroken",
                plain.VertexSource.Replace("void main() {", "#ifdef SKINNED\nthis is not GLSL;\n#endif\nvoid main() {"),
                plain.FragmentSource, plain.Properties, plain.Keywords);
            var m = new Material(broken) { Name = "yellow" };
            m.SetColor("_Color", new Color(1, 1, 0.2f));
            // Bone 1 carries the top with full weight and no shift to the side, so the box only
            // grows taller, by 0.61.
            var box = Box("lifted", 2, n => new BoneWeight4 { I0 = 1, W0 = 1 });
            var one = Figure(box, m, new Vector3(-2, -1, 0));
            Figure(box, m, new Vector3(2, -1, 0));
            host.Step(1 / 30f, 3);
            var shot = Shot(window!, host, Path.Combine(dir, "fallback.png"));
            // This also proves that the source was really spoiled: had the Replace found no match,
            // the figures would count as SkinnedDraws.
            Assert.True(window!.Stats.CpuSkinnedDraws == 2 && window.Stats.SkinnedDraws == 0, window.Stats.ToString());
            // More frames with two figures give a repeated warning the chance to show up before
            // the list is checked.
            host.Step(1 / 30f, 3);
            lock (warnings)
                Assert.Single(warnings, w => w.Contains("Test/SkinningBroken") && w.Contains("skinned on the CPU"));
            // The spoiled line stands under #ifdef SKINNED, so the variant without skinning
            // compiles and the shader stays supported.
            Assert.True(broken.isSupported);
            // drawn where the bone put the box's top: 0.6 above its bind pose
            var top = camera.WorldToScreenPoint(one.Transform.Position + new Vector3(0.4f, 1.4f, -0.7f));
            int at = ((int)top.Y * shot.Width + (int)top.X) * 3;
            var (r, g, b) = (shot.Data[at], shot.Data[at + 1], shot.Data[at + 2]);
            Assert.True(r > 150 && g > 150 && r - b > 40 && g - b > 40, $"above the box: {(r, g, b)}");
        }
        finally
        {
            Log.MessageReceived -= Listen;
            Directory.Delete(dir, true);
        }
    }
}
