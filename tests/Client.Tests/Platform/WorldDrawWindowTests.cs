/*
 * Checks how meshes are prepared for drawing and what a real window then shows. The first tests
 * hand plain vertex, index and weight arrays to GpuCache, so they need no window. The window tests
 * share one path: create a 640x360 window, give it to an EngineHost, build a scene, step the host,
 * request a screenshot, step once more so that the file gets written, then read pixels at points
 * projected by the camera. Each of them works in its own temporary directory, which a finally
 * block deletes.
 */
using System.Numerics;
using Engine;
using Engine.Raylib;
using StbImageSharp;

namespace Client.Tests.Platform;

/// <summary>How the window's world renderer prepares meshes, and skinned figures drawn in a real window (under Xvfb).</summary>
public class WorldDrawWindowTests
{
    static Mesh Box() => Mesh.Box("box", Vector3.One);

    /// <summary>
    /// ToArray gives the caller its own copy, so a test can swap indices without changing the mesh.
    /// </summary>
    static int[] Tris(Mesh m) => m.Indices.ToArray();

    /// <summary>
    /// The names select a case in the test's switch. "box" matches none and so stays whole; a new
    /// name without a case would also test the whole box.
    /// </summary>
    public static TheoryData<string, bool> Surfaces => new()
    {
        { "box", true },
        { "box without its last face", false },
        { "box with one triangle turned over", false },
        { "box split into two sub-meshes (one half)", false },
        { "single quad", false },
    };

    /// <summary>
    /// ClosedWinding answers 0 for an open surface and otherwise a value whose sign tells the
    /// winding. Each case starts from a whole box and narrows the index range or swaps indices; the
    /// vertices stay the same throughout.
    /// </summary>
    [Theory, MemberData(nameof(Surfaces))]
    public void A_surface_counts_as_closed_only_when_every_edge_is_crossed_both_ways(string surface, bool closed)
    {
        var m = Box();
        var t = Tris(m);
        var v = m.vertices;
        int start = 0, count = t.Length;
        switch (surface)
        {
            // Six indices are two triangles, one face. Without them the four edges round the hole
            // are crossed by one triangle only.
            case "box without its last face": count -= 6; break;
            // Swapping two corners reverses the triangle, so its three edges run the same way as
            // in its neighbours instead of against them.
            case "box with one triangle turned over": (t[0], t[1]) = (t[1], t[0]); break;
            case "box split into two sub-meshes (one half)": count = t.Length / 2; break;
            case "single quad": count = 6; break;
        }
        Assert.Equal(closed, GpuCache.ClosedWinding(v, t, start, count) != 0);
    }

    /// <summary>
    /// Builds on the closed box having a winding other than 0, which makes -w a real change of
    /// sign.
    /// </summary>
    [Fact]
    public void A_closed_surface_turned_inside_out_is_wound_the_other_way()
    {
        var m = Box();
        var t = Tris(m);
        int w = GpuCache.ClosedWinding(m.vertices, t, 0, t.Length);
        // Swapping the first two corners of every triangle reverses them all together, so each
        // edge is still crossed both ways and the surface stays closed.
        for (int i = 0; i < t.Length; i += 3) (t[i], t[i + 1]) = (t[i + 1], t[i]);
        Assert.Equal(-w, GpuCache.ClosedWinding(m.vertices, t, 0, t.Length));
        // moved away from the origin it keeps its winding
        var moved = m.vertices.Select(p => p + new Vector3(50, -20, 7)).ToArray();
        Assert.Equal(-w, GpuCache.ClosedWinding(moved, t, 0, t.Length));
    }

    /// <summary>
    /// A sphere is a Vector4 with the centre in X, Y, Z and the radius in W; a radius of -1 marks a
    /// bone that moves no vertex. A vertex shared by two bones counts in full for both, whatever
    /// its share of weight: (2, 0, 0) belongs to bones 0 and 2.
    /// </summary>
    [Fact]
    public void Each_bone_gets_a_sphere_round_the_vertices_it_moves()
    {
        var v = new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 5, 0), new Vector3(0, 9, 0) };
        var w = new[]
        {
            new BoneWeight4 { I0 = 0, W0 = 1 }, new BoneWeight4 { I0 = 0, W0 = 0.5f, I1 = 2, W1 = 0.5f },
            new BoneWeight4 { I0 = 2, W0 = 1 }, new BoneWeight4 { I0 = 2, W0 = 1, I1 = 1, W1 = 0 },
        };
        // Four bones are asked for although the weights name only 0 to 2, so s[3] covers a bone
        // that no vertex mentions.
        var s = GpuCache.SpheresOf(v, w, 4);
        // Bone 0 moves (0, 0, 0) and (2, 0, 0): centre (1, 0, 0), radius 1.
        Assert.Equal(new Vector4(1, 0, 0, 1), s[0]);
        Assert.Equal(-1, s[1].W);   // weighed only with 0
        // Bone 2 moves (2, 0, 0), (0, 5, 0) and (0, 9, 0). Their bounds are 2 wide and 9 high, so
        // the centre is (1, 4.5, 0) and the radius half the diagonal, √85 / 2 ≈ 4.61.
        Assert.Equal(new Vector3(1, 4.5f, 0), new Vector3(s[2].X, s[2].Y, s[2].Z));
        Assert.Equal(new Vector2(2, 9).Length() / 2, s[2].W, 4);
        Assert.Equal(-1, s[3].W);
    }

    /// <summary>
    /// The value is passed in rather than read from the environment, so the cases leave the
    /// process's own variable alone.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("false", false)]
    [InlineData("1", true)]
    [InlineData("true", true)]
    public void Software_GL_is_asked_for_by_a_set_LIBGL_ALWAYS_SOFTWARE(string? value, bool software) =>
        Assert.Equal(software, Display.SoftwareRequested(value));

    /// <summary>A box figure: one bone that lifts the box by <paramref name="lift"/>.</summary>
    static SkinnedMeshRenderer Figure(Mesh mesh, Material m, Vector3 at, float lift, Vector3 scale)
    {
        var go = new GameObject("figure");
        go.Transform.Position = at;
        go.Transform.LocalScale = scale;
        var bone = new GameObject("bone");
        // As a child of the figure the bone takes over its position and scale, so at scale 1 the
        // bone sits at the figure's position plus (0, lift, 0).
        bone.Transform.SetParent(go.Transform, false);
        bone.Transform.LocalPosition = new Vector3(0, lift, 0);
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = mesh;
        // The bone's place in this array is the index the vertex weights use, so the mesh must
        // refer to bone 0 only and carry one bind pose.
        r.bones = [bone.Transform];
        r.sharedMaterial = m;
        return r;
    }

    /// <summary>
    /// The same scene and the same pixel checks run once with skinning on the CPU and once without
    /// it, so both ways must put the figures in the same places.
    /// </summary>
    [Ui.SystemTipWindowTests.DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Figures_sharing_mesh_and_material_are_drawn_where_their_bones_put_them_with_their_outer_faces(bool skinOnCpu)
    {
        var window = RaylibBackend.TryCreate(640, 360, "figures");
        Assert.NotNull(window);
        window!.SkinOnCpu = skinOnCpu;
        var dir = Directory.CreateTempSubdirectory("figures-").FullName;
        try
        {
            // Being declared inside the try, the host is disposed before the finally block deletes
            // the directory.
            using var host = new EngineHost(new ManualClock(), window!);
            var cam = new GameObject("camera");
            cam.Transform.Position = new Vector3(0, 0, -16);
            cam.Transform.LookAt(Vector3.Zero);
            var camera = cam.AddComponent<Camera>();
            camera.backgroundColor = Color.black;
            var sun = new GameObject("sun").AddComponent<Light>();
            sun.Transform.LookAt(new Vector3(0, 0, 1));   // lights the faces turned to the camera
            var mesh = Mesh.Box("figure", new Vector3(2, 2, 2));
            // With every vertex tied fully to bone 0 and an identity bind pose, the bone's matrix
            // alone decides where the box appears.
            mesh.boneWeights = Enumerable.Repeat(new BoneWeight4 { I0 = 0, W0 = 1 }, mesh.vertexCount).ToArray();
            mesh.bindposes = [Matrix4x4.Identity];
            var red = new Material(Engine.Shader.Find("Cartoon/CartoonNormal_New_4")) { Name = "red" };
            red.SetColor("_Color", new Color(1, 0, 0));
            var blue = new Material(red.shader) { Name = "blue" };
            blue.SetColor("_Color", new Color(0, 0, 1));
            // five red figures in one instanced draw, lifted by their bones in turns; a blue one alone, mirrored (its winding turns)
            var figures = new List<(Vector3 at, float lift, bool isRed)>();
            // The figures stand at x = -8, -4, 0, 4 and 8. Even ones keep their centre at y =
            // -2.5, odd ones are lifted to 1.5, so a figure drawn with its neighbour's bone shows
            // up at the wrong height.
            for (int i = 0; i < 5; i++)
            {
                var at = new Vector3(-8 + i * 4, -2.5f, 0);
                float lift = i % 2 == 0 ? 0 : 4;
                Figure(mesh, red, at, lift, Vector3.One);
                figures.Add((at, lift, true));
            }
            // A scale of -1 on one axis reverses the triangles on screen. If the culled side did
            // not turn with it, the outer faces would vanish and the unlit inside would show.
            Figure(mesh, blue, new Vector3(0, 4.5f, 0), 0, new Vector3(-1, 1, 1));
            figures.Add((new Vector3(0, 4.5f, 0), 0, false));

            host.Step(1 / 30f, 3);
            // With FIGURES_SCREENSHOT_DIR set, the picture lands outside the temporary directory
            // and survives the cleanup. The cpu or gpu suffix keeps the two runs from overwriting
            // each other.
            var shot = Path.Combine(Environment.GetEnvironmentVariable("FIGURES_SCREENSHOT_DIR") ?? dir, $"figures-{(skinOnCpu ? "cpu" : "gpu")}.png");
            window!.RequestScreenshot(shot);
            host.Step(1 / 30f);
            // The pixels cannot tell which way a figure was skinned, so the counters prove that
            // the intended path ran.
            Assert.True(skinOnCpu ? window.Stats.CpuSkinnedDraws > 0 && window.Stats.InstancedDraws == 0 : window.Stats.InstancedDraws > 0, window.Stats.ToString());
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            // the brightest pixel of a short column round a point (the projection is matched to a few pixels)
            (int r, int g, int b) Brightest(Vector3 world, bool red)
            {
                // The x coordinate is used without clamping, so callers should pass points that
                // project inside the picture's width.
                var p = camera.WorldToScreenPoint(world);
                (int r, int g, int b) best = (0, 0, 0);
                // Up to 49 rows are searched, 24 on each side of the point, cut off at the top and
                // bottom of the image.
                for (int y = Math.Max(0, (int)p.Y - 24); y <= Math.Min(img.Height - 1, (int)p.Y + 24); y++)
                {
                    int i = (y * img.Width + (int)p.X) * 3;
                    var c = (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
                    // Only the channel asked for is compared. If no pixel has any of it, the
                    // result stays (0, 0, 0), which the background check below accepts.
                    if ((red ? c.Item1 - best.r : c.Item3 - best.b) > 0) best = c;
                }
                return best;
            }
            foreach (var (at, lift, isRed) in figures)
            {
                // lit front faces (an inside face shows the ambient light only, under 0.5)
                var (r, g, b) = Brightest(at + new Vector3(0, lift, -1), isRed);
                Assert.True(isRed ? r > 200 && b < 120 : b > 200 && r < 120, $"figure at {at} lifted {lift}: {(r, g, b)}");
                // where the bone did not put the box: background
                var empty = Brightest(at + new Vector3(0, lift == 0 ? 4 : 0, -1), true);
                // A red figure is looked for at the other of the two heights: 4 above its place
                // when it was not lifted, at its unlifted place when it was. Ignoring the bone
                // would leave red there.
                if (isRed) Assert.True(empty.r < 60, $"figure at {at}: drawn where its bone is not: {empty}");
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Four quads use the same four solid layers but different control maps, each with one channel
    /// at full weight. Quad i must therefore show the colour of layer i alone.
    /// </summary>
    [Ui.SystemTipWindowTests.DisplayFact]
    public void The_four_layer_terrain_shows_the_layer_its_control_map_weighs()
    {
        var window = RaylibBackend.TryCreate(640, 360, "terrain4");
        Assert.NotNull(window);
        var dir = Directory.CreateTempSubdirectory("terrain4-").FullName;
        try
        {
            using var host = new EngineHost(new ManualClock(), window!);
            Assert.DoesNotContain("Scene/Terrain4Textures", window!.CompileBuiltinShaders());
            var cam = new GameObject("camera");
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.Transform.LookAt(Vector3.Zero);
            var camera = cam.AddComponent<Camera>();
            camera.backgroundColor = Color.black;
            var sun = new GameObject("sun").AddComponent<Light>();
            sun.Transform.LookAt(new Vector3(0, 0, 1));
            // The fourth layer lights two channels, so each layer has its own on/off pattern of
            // red, green and blue.
            Color32[] layers = [new(255, 0, 0), new(0, 255, 0), new(0, 0, 255), new(255, 255, 0)];
            var shader = Engine.Shader.Find("Scene/Terrain4Textures")!;
            var quad = Mesh.Quad("ground", 2.5f);
            var at = new List<Vector3>();
            for (int i = 0; i < 4; i++)
            {
                var m = new Material(shader) { Name = "terrain" + i };
                for (int k = 0; k < 4; k++) m.SetTexture("_Splat" + k, TextureAsset.Solid("layer" + k, 4, 4, layers[k]));
                var weight = new byte[4];
                // For i = 2 the control colour is (0, 0, 255, 0): the blue channel weighs _Splat2,
                // so the quad should be blue. The alpha channel weighs _Splat3.
                weight[i] = 255;
                m.SetTexture("_Control", TextureAsset.Solid("control" + i, 4, 4, new Color32(weight[0], weight[1], weight[2], weight[3])));
                var go = new GameObject("ground" + i);
                go.Transform.Position = new Vector3(-4.5f + i * 3, 0, 0);
                go.Transform.LookAt(go.Transform.Position + new Vector3(0, 0, -1));   // the quad's face toward the camera
                go.AddComponent<MeshFilter>().sharedMesh = quad;
                go.AddComponent<MeshRenderer>().sharedMaterial = m;
                at.Add(go.Transform.Position);
            }
            host.Step(1 / 30f, 3);
            var shot = Path.Combine(Environment.GetEnvironmentVariable("FIGURES_SCREENSHOT_DIR") ?? dir, "terrain4.png");
            window.RequestScreenshot(shot);
            host.Step(1 / 30f);
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            for (int i = 0; i < 4; i++)
            {
                var p = camera.WorldToScreenPoint(at[i]);
                // The image has three bytes per pixel, row after row. One pixel is enough here
                // because the whole quad has a single colour.
                int o = ((int)p.Y * img.Width + (int)p.X) * 3;
                var (r, g, b) = (img.Data[o], img.Data[o + 1], img.Data[o + 2]);
                // Light may change how bright a layer looks, so channels are judged only as on or
                // off.
                bool Lit(byte c) => c > 90;
                Assert.True((Lit(r), Lit(g), Lit(b)) == (layers[i].R > 0, layers[i].G > 0, layers[i].B > 0), $"layer {i}: {(r, g, b)}");
            }
        }
        finally { Directory.Delete(dir, true); }
    }
    /// <summary>
    /// Two cameras draw into one window: the lower one fills it with blue, the cut one draws black
    /// and white over it. Blue outside the rectangle thus shows that neither the clear nor the wall
    /// got out, and the draw counter shows what was culled.
    /// </summary>
    [Ui.SystemTipWindowTests.DisplayFact]
    public void A_camera_cut_to_a_scissor_rectangle_clears_and_draws_only_inside_it_and_culls_what_lies_outside()
    {
        var window = RaylibBackend.TryCreate(640, 360, "scissor");
        Assert.NotNull(window);
        var dir = Directory.CreateTempSubdirectory("scissor-").FullName;
        try
        {
            using var host = new EngineHost(new ManualClock(), window!);
            Material Unlit(Color c)
            {
                var m = new Material(Engine.Shader.Find("Unlit/Color")!);
                m.SetColor("_Color", c);
                return m;
            }
            // a camera below that only clears to blue, and the cut camera over it clearing to black
            var under = new GameObject("under").AddComponent<Camera>();
            // An empty mask keeps this camera from drawing any object, so the draw counts below
            // come from the cut camera alone.
            under.cullingMask = 0;
            under.backgroundColor = new Color(0, 0, 1);
            var cam = new GameObject("cut");
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.Transform.LookAt(Vector3.Zero);
            var camera = cam.AddComponent<Camera>();
            // The cut camera has to come after the lower one, or the blue clear would cover its
            // picture.
            camera.depth = 1;
            camera.backgroundColor = Color.black;
            // Position and size: x runs from 160 to 480 and y from 90 to 270, the middle of the
            // 640x360 window.
            camera.scissorRect = new Vector4(160, 90, 320, 180);
            // a white wall across the whole view, half of it outside the cut; four red boxes in view, each beside the cut
            var wall = new GameObject("wall");
            wall.Transform.Position = new Vector3(0, 0, 2);
            wall.Transform.LookAt(wall.Transform.Position + new Vector3(0, 0, -1));
            wall.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad("wall", 40);
            wall.AddComponent<MeshRenderer>().sharedMaterial = Unlit(new Color(1, 1, 1));
            var red = Unlit(new Color(1, 0, 0));
            var boxes = new[] { new Vector3(-8, -0.5f, 0), new Vector3(8, -0.5f, 0), new Vector3(0, 3.8f, 0), new Vector3(0, -4.8f, 0) };
            foreach (var at in boxes)
            {
                var box = new GameObject("box");
                box.Transform.Position = at;
                box.AddComponent<MeshFilter>().sharedMesh = Box();
                box.AddComponent<MeshRenderer>().sharedMaterial = red;
            }

            host.Step(1 / 30f, 2);
            var shot = Path.Combine(dir, "scissor.png");
            window!.RequestScreenshot(shot);
            // Reset just before the step, so the counter holds this one frame and not the earlier
            // two.
            window.Stats.Reset();
            host.Step(1 / 30f);
            Assert.Equal(1, window.Stats.Draws);   // the wall; the boxes outside the cut are culled
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            (int r, int g, int b) At(float x, float y)
            {
                int i = ((int)y * img.Width + (int)x) * 3;
                return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
            }
            bool White((int r, int g, int b) c) => c.r > 230 && c.g > 230 && c.b > 230;
            bool Blue((int r, int g, int b) c) => c.r < 20 && c.g < 20 && c.b > 230;
            // (165, 95) lies 5 pixels inside the corner of the cut. The points in the loop below
            // lie 5 pixels outside each edge, as 155 = 160 - 5 and 275 = 270 + 5, with one more
            // near the window's corner.
            Assert.True(White(At(320, 180)) && White(At(165, 95)), $"inside the cut: {At(320, 180)}, {At(165, 95)}");
            // outside the cut: neither the cut camera's clear nor its wall, the camera below shows
            foreach (var (x, y) in new[] { (155f, 180f), (485f, 180f), (320f, 85f), (320f, 275f), (10f, 10f) })
                Assert.True(Blue(At(x, y)), $"({x}, {y}): {At(x, y)}");
            foreach (var at in boxes)
            {
                var p = camera.WorldToScreenPoint(at + new Vector3(0, 0.5f, 0));
                // Guards the scene itself: each box must project into the window but outside the
                // cut. A box out of view would be culled anyway and prove nothing.
                Assert.True(p.X is > 0 and < 640 && p.Y is > 0 and < 360 && !(p.X is > 160 and < 480 && p.Y is > 90 and < 270), $"box {at} at {p}");
                Assert.True(Blue(At(p.X, p.Y)), $"box {at}: {At(p.X, p.Y)}");
            }

            // uncut, the same camera draws the boxes too
            camera.scissorRect = null;
            // Counts a fresh frame without the cut: the wall and four boxes make 5, so the single
            // draw before was due to the rectangle.
            window.Stats.Reset();
            host.Step(1 / 30f);
            Assert.Equal(1 + boxes.Length, window.Stats.Draws);
        }
        finally { Directory.Delete(dir, true); }
    }
}
