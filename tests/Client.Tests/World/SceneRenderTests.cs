/*
 * Runs the scene's drawing helpers on a headless engine host: the cell grid that switches decor on
 * around the hero, the grass trail and grass light parameters, and the water's mirror camera. A
 * test builds its objects by hand, steps the host so that components start and update, and then
 * reads materials, active flags or the frame's draw list. The helpers keep static state such as
 * the current grid, the trail list and the main camera, so Dispose or a finally block clears it
 * between tests.
 */
using System.Numerics;
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.World;

[Collection(EngineCollection.Name)]
public sealed class SceneRenderTests : IDisposable
{
    readonly EngineHost host;
    readonly List<(LogLevel level, string text)> lines = new();
    readonly Action<LogLevel, string, string> hook;

    /// <summary>
    /// Leftover runtime state is reset before the host is created, and the host is made current
    /// before a test builds its first object. The log hook stays in a field so that Dispose can
    /// remove the same delegate.
    /// </summary>
    public SceneRenderTests()
    {
        ClientRuntime.Reset();
        host = EngineHost.CreateHeadless();
        host.MakeCurrent();
        hook = (l, m, _) => lines.Add((l, m));
        Log.MessageReceived += hook;
    }

    /// <summary>
    /// The log hook goes first, so messages from the teardown are not recorded. The statics are
    /// cleared by hand because they would otherwise carry this test's destroyed objects into the
    /// next one.
    /// </summary>
    public void Dispose()
    {
        Log.MessageReceived -= hook;
        SceneItemCustomLod.ins = null;
        SceneItemCustomLod.m_lockObj = null;
        PlayerWorlkPos.worlkPoses = null;
        host.Dispose();
        ClientRuntime.Reset();
    }

    void Step(int frames = 1) => host.Step(1f / 30f, frames);

    /// <summary>
    /// The expected values fit division by 30 cut toward zero, with one taken off on the negative
    /// side: -10 gives 0 and then -1, and -30 gives -1 and then -2, where a plain floor would give
    /// -1. For the hero, zero itself counts as the negative side, so a hero at 0 is in column -1
    /// while an item at 0 is in column 0.
    /// </summary>
    [Theory]
    [InlineData(45f, false, 1)]
    [InlineData(-10f, false, -1)]
    [InlineData(-30f, false, -2)]
    [InlineData(0f, false, 0)]
    [InlineData(0f, true, -1)]
    [InlineData(29.9f, true, 0)]
    [InlineData(-0.5f, true, -1)]
    public void Cells_are_thirty_units_with_the_negative_side_one_lower(float x, bool hero, int column) =>
        Assert.Equal(column, SceneItemCustomLod.CellIndex(x, 30, hero));

    /// <summary>
    /// Each item gets a new material, so two items share one only where a test assigns it. The
    /// position is set after parenting, as a world position.
    /// </summary>
    static GameObject Item(Transform root, float x, float z, bool instanced = false)
    {
        var go = new GameObject($"item {x},{z}");
        go.Transform.SetParent(root, false);
        go.Transform.Position = new Vector3(x, 0, z);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad("q", 1);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Scene/GrassTrail")) { enableInstancing = instanced };
        return go;
    }

    [Fact]
    public void Only_the_five_by_five_cells_around_the_hero_are_on_and_a_move_shifts_one_column()
    {
        var root = new GameObject("decor");
        var items = new Dictionary<(int, int), GameObject>();
        // Ten columns by seven rows give 70 items. The added 15 puts each in the middle of its
        // cell, away from the borders where the rounding rule would matter.
        for (int cx = -4; cx <= 5; cx++)
            for (int cz = -3; cz <= 3; cz++)
                items[(cx, cz)] = Item(root.Transform, cx * 30 + 15, cz * 30 + 15);
        var hero = new GameObject("hero");
        hero.Transform.Position = new Vector3(15, 0, 15);
        // The hero is set before the grid's first frame, so the first switching already centres on
        // cell (0, 0).
        SceneItemCustomLod.SetLockObj(hero);
        var lod = root.AddComponent<SceneItemCustomLod>();
        Step();
        Assert.Contains(lines, l => l.text == "meshRenderers count : " + items.Count);
        bool On(int cx, int cz) => items[(cx, cz)].ActiveSelf;
        // Two cells to either side of the hero's own make 5 × 5 = 25.
        Assert.Equal(25, items.Values.Count(g => g.ActiveSelf));
        Assert.True(On(-2, -2) && On(2, 2) && !On(3, 0) && !On(-3, 0));

        hero.Transform.Position = new Vector3(20, 0, 25);   // same cell: nothing switches
        lod.OnPlayerMove();
        Assert.Equal(25, items.Values.Count(g => g.ActiveSelf));

        // Column 1 keeps columns -1 to 3 on: column 3 comes in, column -2 goes out, and the count
        // stays at 25 because the items reach as far as column 5.
        hero.Transform.Position = new Vector3(45, 0, 15);   // cell (1, 0)
        lod.OnPlayerMove();
        Assert.Equal(25, items.Values.Count(g => g.ActiveSelf));
        Assert.True(On(3, 0) && On(3, -2) && !On(-2, 0) && !On(-2, 2) && On(-1, 0));
    }

    [Fact]
    public void Two_grids_log_the_error_and_the_later_one_wins()
    {
        var a = new GameObject("a").AddComponent<SceneItemCustomLod>();
        Faults.Expect("场景中存在多个GrassCustomLod，请检查此场景!");
        // The first grid must start in a frame of its own, so that b is clearly the later one.
        Step();
        var b = new GameObject("b").AddComponent<SceneItemCustomLod>();
        Step();
        Assert.Contains(lines, l => l.level == LogLevel.Error && l.text == "场景中存在多个GrassCustomLod，请检查此场景!");
        Assert.Same(b, SceneItemCustomLod.ins);
        _ = a;
    }

    [Fact]
    public void Without_instancing_materials_draw_one_by_one_and_grass_tints_share_the_cell_block()
    {
        var root = new GameObject("decor");
        var g1 = Item(root.Transform, 5, 5, instanced: true);
        var g2 = Item(root.Transform, 6, 6, instanced: true);
        // Both items now share one material and lie in cell (0, 0), so the cell needs a single
        // property block for them. The tint component must use that very block, not one of its
        // own.
        g2.GetComponent<MeshRenderer>()!.sharedMaterial = g1.GetComponent<MeshRenderer>()!.sharedMaterial;
        g1.AddComponent<GrassColorRender>().grassColor = new Color(0.5f, 1, 0.5f, 1);
        // A static switch, turned on only while the first grid starts. The second half of the test
        // relies on the finally block having turned it off again.
        SystemInfo.supportsInstancing = true;
        try
        {
            root.AddComponent<SceneItemCustomLod>();
            Step();
        }
        finally { SystemInfo.supportsInstancing = false; }
        var cell = SceneItemCustomLod.ins!.allDic![SceneItemCustomLod.Key(0, 0)];
        var mat = g1.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Same(cell.GetPropertyBlock(mat), g1.GetComponent<GrassColorRender>()!.matB);
        Assert.Equal(2, cell.items.Count);

        var other = new GameObject("other");
        var g3 = Item(other.Transform, 1, 1, instanced: true);
        // Cleared so that the next grid is not taken for a second one in the scene, which would
        // log the error.
        SceneItemCustomLod.ins = null;
        other.AddComponent<SceneItemCustomLod>();
        Step();
        Assert.False(g3.GetComponent<MeshRenderer>()!.sharedMaterial!.enableInstancing);
    }

    [Fact]
    public void Grass_keeps_a_ring_of_trail_points_written_only_over_its_own_rectangle()
    {
        var grass = Item(new GameObject("g").Transform, 0, 0);
        grass.Transform.LocalScale = new Vector3(10, 10, 10);
        grass.Transform.EulerAngles = new Vector3(90, 0, 0);   // the quad flat on the ground, 10 × 10 around the origin
        var trail = grass.AddComponent<PlayerWorlkPos>();
        // This quad lies about 100 units away on both axes, so no step in the test falls on it and
        // its array must stay unset.
        var far = Item(new GameObject("g2").Transform, 100, 100).AddComponent<PlayerWorlkPos>();
        Step();
        Assert.True(PlayerWorlkPos.isActive);
        PlayerWorlkPos.OnExecureWorlk(new Vector3(1, 0, 1));
        int first = trail.index;
        Step();
        // Only one frame, about 0.03 s, has passed since the last call, so the slot is reused and
        // its point overwritten.
        PlayerWorlkPos.OnExecureWorlk(new Vector3(1.1f, 0, 1));
        Assert.Equal(first, trail.index);   // within 0.15 s the same slot is rewritten
        var ring = trail.material!.GetVectorArray("_EffectParams")!;
        Assert.Equal(1.1f, ring[first].X, 4);
        // The third component holds a time, 1.5 s after the moment of writing, not a coordinate.
        Assert.Equal(Time.TimeSinceSceneLoad + 1.5f, ring[first].Z, 3);
        // Five frames are about 0.17 s, just over the 0.15 s for which a slot is reused.
        Step(5);
        PlayerWorlkPos.OnExecureWorlk(new Vector3(50, 0, 50));   // outside: the slot moves on, nothing is written
        // The ring has four slots and wraps round: after slot 3 comes slot 0.
        Assert.Equal((first + 1) % 4, trail.index);
        Assert.Equal(1.1f, trail.material.GetVectorArray("_EffectParams")![first].X, 4);
        Assert.Null(far.material!.GetVectorArray("_EffectParams"));
    }

    [Fact]
    public void The_grass_light_parameters_are_written_once_and_without_a_material_the_component_leaves()
    {
        var mat = new Material(Shader.Find("Scene/GrassTrail"));
        var bind = new GameObject("lights").AddComponent<BindLightToGrass>();
        bind.material = mat;
        // Set before the first step, because the values are written to the material once and a
        // later change would not show.
        bind.lightParams[0] = new Vector4(1, 2, 3, 4);
        var empty = new GameObject("none").AddComponent<BindLightToGrass>();
        Step(2);
        Assert.Equal(new Vector4(1, 2, 3, 4), mat.GetVectorArray("_LightParams")![0]);
        Assert.False(empty.IsAlive);
    }

    [Fact]
    public void The_mirror_camera_of_a_plane_at_height_2_sits_at_minus_6_and_skips_the_water_layer()
    {
        var cam = new GameObject("Main Camera").AddComponent<Engine.Camera>();
        cam.isMain = true;
        cam.Transform.Position = new Vector3(0, 10, -5);
        cam.Transform.EulerAngles = new Vector3(35, 0, 0);
        GameVars.mainCamera = cam;
        try
        {
            var plane = new GameObject("panel");
            plane.Transform.Position = new Vector3(0, 2, 0);
            var water = new GameObject("water") { Layer = Layers.NameToLayer("Water") };
            water.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad("w", 1);
            var mat = new Material(Shader.Find("Scene/WaterReflect"));
            water.AddComponent<MeshRenderer>().sharedMaterial = mat;
            var refl = water.AddComponent<Reflection>();
            refl.Panel = plane.Transform;
            Step(2);
            var rc = refl.RefCamera!;
            // Mirroring in a plane at height 2 turns y into 2 × 2 - y, so the camera's 10 becomes
            // -6; x and z stay as they are.
            Assert.True(Vector3.Distance(new Vector3(0, -6, -5), rc.Transform.Position) < 1e-4f);
            Assert.True(rc.Transform.Forward.Y > 0, "looks up through the water");
            Assert.False(rc.Draws(water.Layer));
            Assert.Same(rc.targetTexture, mat.GetTexture("_RefTexture"));
            Assert.Equal((1280, 720), (rc.targetTexture!.Width, rc.targetTexture.Height));
            var r = Reflection.ReflectionMatrix(Vector3.UnitY, new Vector3(0, 2, 0));
            // The same rule on a point: 5 becomes 4 - 5 = -1.
            Assert.Equal(new Vector3(3, -1, 4), Vector3.Transform(new Vector3(3, 5, 4), r));
        }
        finally { GameVars.mainCamera = null; }
    }
    /// <summary>The pass the last frame's draw list holds for <paramref name="c"/>, if it was drawn.</summary>
    CameraPass? PassOf(Engine.Camera c)
    {
        // Reads the draw list of the last frame stepped, so a change to the scene shows here only
        // after another Step.
        var world = host.DrawList.World;
        for (int i = 0; i < world.Count; i++)
            if (world[i].Camera == c) return world[i];
        return null;
    }

    [Fact]
    public void The_mirror_camera_draws_only_the_mirror_of_the_waters_screen_rectangle_and_nothing_while_the_water_is_not_shown()
    {
        var cam = new GameObject("Main Camera").AddComponent<Engine.Camera>();
        cam.isMain = true;
        cam.Transform.Position = new Vector3(0, 10, -5);
        cam.Transform.EulerAngles = new Vector3(50, 0, 0);
        GameVars.mainCamera = cam;
        try
        {
            // a 4 × 4 pool below the middle of the screen, its surface the mirror plane
            var water = new GameObject("water") { Layer = Layers.NameToLayer("Water") };
            water.Transform.Position = new Vector3(0, 0, 0);
            water.AddComponent<MeshFilter>().sharedMesh = Mesh.Plane("pool", 4);
            water.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Scene/WaterReflect"));
            var refl = water.AddComponent<Reflection>();
            refl.Panel = water.Transform;
            // The mirror camera and its rectangle are read only after frames have run; RefCamera
            // is not expected before that.
            Step(2);
            var rc = refl.RefCamera!;
            // the frame drawn holds the mirror camera's pass, cut to its rectangle
            var drawn = PassOf(rc);
            Assert.NotNull(drawn);
            Assert.NotNull(drawn!.Scissor);
            // The rectangle is x, y, width and height in pixels, so its right edge is X + Z and
            // its lower edge Y + W.
            var cut = drawn.Scissor!.Value;
            Assert.Equal(rc.scissorRect, cut);
            int w = rc.targetTexture!.Width, h = rc.targetTexture.Height;
            Assert.True(cut.Z * cut.W < w * h / 4f, $"{cut} is not much of the {w} × {h} image");
            // the water at screen row y reads the image at row h - y: the cut, turned over, holds every corner of the pool
            foreach (var corner in new[] { new Vector3(-2, 0, -2), new Vector3(2, 0, -2), new Vector3(-2, 0, 2), new Vector3(2, 0, 2) })
            {
                // Screen y grows downwards here: the pool is below the middle and its y is larger
                // than h / 2. The mirror image is upside down, hence h - p.Y.
                var p = cam.WorldToScreenPoint(corner);
                Assert.InRange(p.X, cut.X, cut.X + cut.Z);
                Assert.InRange(h - p.Y, cut.Y, cut.Y + cut.W);
            }
            Assert.True(cam.WorldToScreenPoint(Vector3.Zero).Y > h / 2f + 40, "the pool is off the middle, so a cut not turned over misses it");

            cam.Transform.EulerAngles = new Vector3(-50, 0, 0);   // looking up, away from the water
            Step();
            // The mirror pass must vanish while the main camera is still drawn, which shows that
            // the water's visibility decides it and not a frame that drew nothing.
            Assert.Null(PassOf(rc));
            Assert.NotNull(PassOf(cam));
            cam.Transform.EulerAngles = new Vector3(50, 0, 0);
            Step();
            Assert.NotNull(PassOf(rc));
            // the main camera not drawing the water's layer: nothing shows it either
            cam.cullingMask &= ~(1 << water.Layer);
            Step();
            Assert.Null(PassOf(rc));
            cam.cullingMask = -1;
            water.SetActive(false);
            Step();
            Assert.Null(PassOf(rc));
            water.SetActive(true);
            Step();
            Assert.NotNull(PassOf(rc));
            // Here only the component is switched off and the water itself stays visible, a
            // different case from the inactive object above.
            refl.Enabled = false;
            Step();
            Assert.Null(PassOf(rc));
            refl.Enabled = true;
            Step();
            Assert.NotNull(PassOf(rc));
            // the camera follows the main camera's pose of the frame drawn
            cam.Transform.Position = new Vector3(1, 12, -6);
            // A single step must be enough: the mirror camera uses the pose of the same frame, not
            // of the one before. The plane is at height 0, so y 12 becomes -12.
            Step();
            Assert.True(Vector3.Distance(new Vector3(1, -12, -6), rc.Transform.Position) < 1e-4f);
        }
        finally { GameVars.mainCamera = null; }
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true, false)]     // ahead: a part of the view
    [InlineData(0f, 0f, -10f, false, false)]   // behind: out of view
    [InlineData(40f, 0f, 10f, false, false)]   // far to the right: out of view
    [InlineData(0f, 0f, 0f, true, true)]       // round the camera: all of the view
    public void A_box_covers_the_part_of_the_view_its_corners_project_to(float x, float y, float z, bool shown, bool whole)
    {
        var cam = new GameObject("cam").AddComponent<Engine.Camera>();
        cam.Transform.Position = Vector3.Zero;
        // The box is given around its own origin and the matrix moves it into the world, so the
        // translation alone decides the case.
        var rect = Reflection.ScreenRect(cam, new Bounds(Vector3.Zero, new Vector3(2, 2, 2)), Matrix4x4.CreateTranslation(x, y, z));
        Assert.Equal(shown, rect != null);
        // A null rectangle means out of view, and the shown check above has already covered it.
        if (rect is not { } r) return;
        // This rectangle holds the left, top, right and bottom edges as fractions of the view,
        // unlike the pixel scissor with its width and height. A box around the camera has corners
        // behind it that cannot be projected usefully, so the full view (0, 0, 1, 1) is expected.
        Assert.Equal(whole, r == new Vector4(0, 0, 1, 1));
        Assert.True(r.X < 0.5f && r.Z > 0.5f && r.Y < 0.5f && r.W > 0.5f, $"{r} holds the middle of the view");
        if (!whole) Assert.True(r.Z - r.X < 0.5f, $"{r}: a box of 2 at 10 is a small part of the view");
    }
}
