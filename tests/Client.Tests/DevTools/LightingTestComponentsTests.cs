/*
 * Covers four small scene tools by running them in a stepped host and reading what they leave
 * behind. The character light is checked through global shader colours, the light and shadow
 * report through the text commands of the draw list and through clicks at fixed screen points. The
 * lightmap sampler runs on a ground quad whose uv and texture are simple enough to work out by
 * hand, and the effect preview is followed by counting cloned objects over time. Each group has a
 * scene builder that creates the objects before the tool that needs them.
 */
using System.Numerics;
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.DevTools;

/// <summary>The lighting and effect test components: character light, light and shadow report, lightmap sample, effect preview.</summary>
[Collection(EngineCollection.Name)]
public sealed class LightingTestComponentsTests : IDisposable
{
    readonly ClientFixture f = new();

    public LightingTestComponentsTests() => GameLayer.NameLayers();

    /// <summary>
    /// Pointer and lightmap list are static, and some tests end with the pointer still pressed.
    /// </summary>
    public void Dispose()
    {
        PointerInput.Reset();
        LightmapSettings.lightmaps = [];
        f.Dispose();
    }

    void Step(int n = 1) => f.Host.Step(1f / 30f, n);

    [Fact]
    public void The_character_light_sets_both_globals_on_the_first_frame_and_again_only_on_a_change()
    {
        var go = new GameObject("light");
        var tcl = go.AddComponent<TestCharacterLight>();
        // The test never adds a Light; it comes along with the TestCharacterLight component.
        var light = go.GetComponent<Light>()!;
        light.color = new Color(0.9f, 0.8f, 0.7f, 1);
        // Clears the global first, so the 0.4 grey read after the step can only come from the
        // component.
        Shader.SetGlobalColor("_GlobalAmbienceLightColor", new Color(0, 0, 0, 0));
        Step();
        Assert.Equal(new Color(0.9f, 0.8f, 0.7f, 1), Shader.GetGlobalColor("_GlobalCharacterLightColor"));
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 1), Shader.GetGlobalColor("_GlobalAmbienceLightColor"));
        // A marker value: if it survives the next step, the component did not write the global
        // again. The colour change below is about 1e-6, whose square of 1e-12 lies well under the
        // limit.
        Shader.SetGlobalColor("_GlobalCharacterLightColor", new Color(0, 0, 1, 1));
        light.color = new Color(0.9f, 0.8f, 0.7f + 1e-6f, 1);   // within 1e-10 squared: the same colour
        Step();
        Assert.Equal(new Color(0, 0, 1, 1), Shader.GetGlobalColor("_GlobalCharacterLightColor"));
        // Both colours change before a single step, so one frame has to push both.
        tcl.ambienceColor = new Color(1, 0, 0, 1);
        light.color = new Color(0.1f, 0.2f, 0.3f, 1);
        Step();
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1), Shader.GetGlobalColor("_GlobalCharacterLightColor"));
        Assert.Equal(new Color(1, 0, 0, 1), Shader.GetGlobalColor("_GlobalAmbienceLightColor"));
    }

    /// <summary>The report's scene: the main light and the terrain renderer with a material at queue 2450.</summary>
    (Light light, MeshRenderer terrain, Material mat) ReportScene()
    {
        var light = new GameObject("Directional light").AddComponent<Light>();
        light.shadows = LightShadows.Soft;
        light.shadowStrength = 0.75f;
        // 513 is 512 + 1, the bits of layers 9 and 0; layer 9 is the ground layer the terrain is
        // on.
        light.cullingMask = 513;
        light.Transform.LocalRotation = Transform.FromEuler(new Vector3(50, 30, 0));
        var terrain = new GameObject("Scene1_1_Terrain02") { Layer = GameLayer.GROUND };
        terrain.AddComponent<MeshFilter>().sharedMesh = Mesh.Plane();
        var r = terrain.AddComponent<MeshRenderer>();
        var mat = new Material(Shader.Find("Unlit/Color")) { renderQueue = 2450 };
        r.sharedMaterial = mat;
        // Added last and given no references: the report has to find the light and the terrain by
        // itself.
        new GameObject("report").AddComponent<TestLightShadow>();
        return (light, r, mat);
    }

    /// <summary>
    /// Reads the draw list of the latest frame, so a change appears here only after another Step.
    /// </summary>
    List<string> Texts()
    {
        var list = f.Host.DrawList;
        var r = new List<string>();
        foreach (ref readonly var c in list.Commands) if (c.Kind == DrawKind.Text) r.Add(list.GetText(c).ToString());
        return r;
    }

    [Fact]
    public void The_report_shows_the_light_renderer_and_quality_lines()
    {
        ReportScene();
        Step();
        var t = Texts();
        Assert.Contains("lights enabled count : 1", t);
        Assert.Contains("light main renderMode : Auto", t);
        Assert.Contains("light main culling : 513", t);
        Assert.Contains("light main shadow info : Soft : 0.75", t);
        Assert.Contains("renderer receiveShadows : True", t);
        Assert.Contains("renderer layer : 9", t);
        Assert.Contains("render renderQ : 2450", t);
        Assert.Contains("quality  shadowCascades : 1", t);
        Assert.Contains("测试6", t);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the button's effect is in place when
    /// this returns.
    /// </summary>
    void ClickAt(float x, float y)
    {
        PointerInput.Set(0, new Vector2(x, y), true);
        Step();
        PointerInput.Set(0, new Vector2(x, y), false);
        Step();
    }

    [Fact]
    public void The_six_buttons_change_the_queue_the_shadows_the_shader_and_add_a_light()
    {
        var (light, terrain, mat) = ReportScene();
        Step();
        // The buttons stand in one column at x 650, 50 pixels apart from y 320 down: queue 2000,
        // queue 3000, shadows off, terrain shader, diffuse shader, extra light.
        ClickAt(650, 320);
        Assert.Equal(2000, mat.renderQueue);
        ClickAt(650, 370);
        Assert.Equal(3000, mat.renderQueue);
        ClickAt(650, 420);
        Assert.False(terrain.receiveShadows);
        ClickAt(650, 470);
        Assert.Equal("Scene/Terrain4Textures", mat.shader.name);
        ClickAt(650, 520);
        Assert.Equal("Diffuse", mat.shader.name);
        ClickAt(650, 570);
        var extra = GameObject.Find("Directional light test")!.GetComponent<Light>()!;
        Assert.Equal((LightType.Directional, 2f), (extra.type, extra.intensity));
        // The extra light takes over the main light's direction.
        Assert.Equal(light.Transform.LocalRotation, extra.Transform.LocalRotation);
        Step();
        Assert.Contains("lights enabled count : 2", Texts());
        ClickAt(10, 10);   // no button there
        Assert.Equal(3000, mat.renderQueue);
    }

    [Fact]
    public void The_report_without_its_scene_objects_draws_without_failing()
    {
        new GameObject("report").AddComponent<TestLightShadow>();
        Step();
        // The queue button is pressed with no material to change; it must not throw, and the
        // report line keeps its label with nothing after it.
        ClickAt(650, 320);
        Assert.Contains("render renderQ : ", Texts());
    }

    /// <summary>
    /// A 4 × 4 ground quad of two triangles at the origin, uv2 over the whole square, lightmap 0 a 2 × 2 texture
    /// (left column dark red, right column grey 0.4), the camera looking straight down.
    /// </summary>
    LightMapTest LightmapScene(int index = 0)
    {
        // Both rows of the texture are equal, so a sample depends on u alone and the row order
        // does not matter.
        var tex = new TextureAsset("lm", 2, 2, [100, 0, 0, 255, 102, 102, 102, 255, 100, 0, 0, 255, 102, 102, 102, 255]);
        LightmapSettings.lightmaps = [new LightmapData { lightmapColor = tex }];
        var go = new GameObject("ground") { Layer = GameLayer.GROUND };
        var mesh = new Mesh("ground")
        {
            vertices = [new(-2, 0, -2), new(2, 0, -2), new(2, 0, 2), new(-2, 0, 2)],
            uv2 = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        };
        // The two triangles share the diagonal from corner 0 to corner 2. Across the quad u = (x +
        // 2) / 4 and v = (z + 2) / 4, so x = 1.5 gives u = 0.875, in the right column.
        mesh.triangles = [0, 2, 1, 0, 3, 2];
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.lightmapIndex = index;
        // Far wider than the 4 × 4 mesh, so that a click beside the mesh still hits the ground and
        // the two cases can be told apart.
        go.AddComponent<BoxCollider>().size = new Vector3(40, 0.1f, 40);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.isMain = true;
        cam.Transform.Position = new Vector3(0, 20, 0);
        // The tiny z offset keeps the view direction from being exactly parallel to the up axis,
        // where the camera's roll would be undefined.
        cam.Transform.LookAt(new Vector3(0, 0, 0.0001f));
        var t = go.AddComponent<LightMapTest>();
        Step(2);
        return t;
    }

    [Fact]
    public void A_click_on_the_mesh_samples_the_lightmap_twice_as_bright_and_colours_the_marker()
    {
        var t = LightmapScene();
        var cam = Camera.main!;
        var at = cam.WorldToScreenPoint(new Vector3(1.5f, 0, 0));
        // The press alone triggers the pick; no release follows.
        PointerInput.Set(0, new Vector2(at.X, at.Y), true);
        Step();
        Assert.NotNull(t.clickObj);
        Assert.Equal(1.5f, t.clickObj!.Transform.Position.X, 2);
        Assert.Equal(new Vector3(0.1f, 3, 0.1f), t.clickObj.Transform.LocalScale);
        // Without a collider the marker cannot catch the ray of a later click in place of the
        // ground.
        Assert.Null(t.clickObj.GetComponent<Collider>());
        Assert.Equal(0.8f, t.lightMapColor.r, 2);   // right column: 0.4 × 2
        Assert.Equal(1f, t.lightMapColor.a);
        Assert.Equal(t.lightMapColor, t.m_mat!.GetColor("_Color"));
        // The highlight mesh holds just the triangle that was hit, raised by 0.1 above the ground.
        Assert.Equal(3, t.m_showMesh!.vertices.Length);
        Assert.All(t.m_showMesh.vertices, v => Assert.Equal(0.1f, v.Y, 4));
        Assert.Equal(2500, t.m_showObj!.GetComponent<MeshRenderer>()!.sharedMaterial!.renderQueue);
    }

    [Theory]
    [InlineData(-1.9f, 0f, true, 0.784f, 0f)]   // left column: 100/255 red, doubled
    [InlineData(1f, 1f, true, 0.8f, 0.8f)]      // right column: grey 0.4, doubled
    [InlineData(3f, 0f, false, 0f, 0f)]         // ground beyond the mesh
    public void Sampling_reads_the_uv_of_the_triangle_under_the_point(float x, float z, bool found, float red, float green)
    {
        var t = LightmapScene();
        // The point is 5 above the mesh and still counts as over it, so the height is ignored. For
        // x = -1.9, u = 0.1 / 4 = 0.025 lies in the left column, and 100 / 255 × 2 = 0.784.
        Assert.Equal(found, t.GetClickLightMap(new Vector3(x, 5, z), out var c));
        Assert.Equal(red, c.r, 2);
        Assert.Equal(green, c.g, 2);
    }

    [Fact]
    public void A_click_off_the_mesh_or_without_a_lightmap_leaves_the_marker_colour()
    {
        var t = LightmapScene();
        var cam = Camera.main!;
        var on = cam.WorldToScreenPoint(new Vector3(1.5f, 0, 0));
        t.Pick(new Vector2(on.X, on.Y));
        var before = t.m_mat!.GetColor("_Color");
        // Outside the mesh, which ends at 2, but inside the collider, which reaches 20: the marker
        // moves there and keeps its colour.
        var off = cam.WorldToScreenPoint(new Vector3(6, 0, 6));
        t.Pick(new Vector2(off.X, off.Y));
        Assert.Equal(6f, t.clickObj!.Transform.Position.X, 1);
        Assert.Equal(before, t.m_mat.GetColor("_Color"));
        // The list has a single lightmap, so index 3 points past its end and there is nothing to
        // sample.
        t.m_index = 3;
        t.Pick(new Vector2(on.X, on.Y));
        Assert.Equal(before, t.m_mat.GetColor("_Color"));
    }

    [Fact]
    public void A_renderer_without_a_lightmap_is_reported_once()
    {
        LightmapScene(index: 5);
        Assert.Contains(f.Lines, l => l == "LightMapTest: ground has no lightmap (index 5 of 1)");
    }

    [Fact]
    public void A_wall_triangle_standing_on_the_ground_holds_no_point()
    {
        var t = LightmapScene();
        var mesh = t.m_mesh!;
        // The wall's three vertices go in front, so the ground's indices all move up by 3: 0, 2, 1
        // becomes 3, 5, 4. Seen from above the upright wall is only a line with no area, and a
        // point test that ignores height must not accept it. Its uv is 0.5 at every corner, so a
        // wrong hit would differ from the expected (1.5 + 2) / 4 = 0.875.
        mesh.vertices = [new(-2, 0, 0), new(2, 0, 0), new(0, 3, 0), .. mesh.vertices];
        mesh.uv2 = [new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        mesh.triangles = [0, 1, 2, 3, 5, 4, 3, 6, 5];
        Assert.True(t.GetClickUV(new Vector3(1.5f, 0, 1.5f), out var uv));
        Assert.Equal(new Vector2(0.875f, 0.875f), uv);
    }

    [Fact]
    public void Triangle_test_holds_the_inside_and_the_edges_and_rejects_the_outside()
    {
        // A right triangle with legs of 4 along x and z, so a point is inside while x and z are
        // not negative and x + z is at most 4. (2, 0, 0) lies on an edge and counts as inside; (3,
        // 0, 3) adds up to 6 and is out.
        Vector3 a = new(0, 0, 0), b = new(4, 0, 0), c = new(0, 0, 4);
        Assert.True(LightMapTest.IsInTriangle(new Vector3(1, 0, 1), a, b, c));
        Assert.True(LightMapTest.IsInTriangle(new Vector3(2, 0, 0), a, b, c));
        Assert.False(LightMapTest.IsInTriangle(new Vector3(3, 0, 3), a, b, c));
        Assert.False(LightMapTest.IsInTriangle(new Vector3(-0.1f, 0, 1), a, b, c));
    }

    /// <summary>
    /// Builds an inactive effect with a configured life, a particle life, both or neither. A null
    /// configLife or a particleLife of 0 leaves that component out.
    /// </summary>
    static GameObject Effect(string name, float? configLife = null, float particleLife = 0)
    {
        var go = new GameObject(name);
        if (configLife is { } l) go.AddComponent<UEffectConfig>().lifeTime = l;
        if (particleLife > 0)
        {
            // Duration and start lifetime add up to the wanted life: for 6 they are 5 + 1.
            var ps = go.AddComponent<ParticleSystem>();
            (ps.duration, ps.startLifetime, ps.startDelay) = (particleLife - 1, 1, 0);
        }
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// A life of 6 is over 5 and is raised to 8; 12 is already above 8 and stays, but is still
    /// logged; 4 is used as it is without a warning.
    /// </summary>
    [Theory]
    [InlineData(6f, 8f, true)]
    [InlineData(12f, 12f, true)]
    [InlineData(4f, 4f, false)]
    public void A_computed_life_above_5_s_is_at_least_8_s_with_a_warning(float computed, float used, bool warns)
    {
        var fx = Effect("fx", particleLife: computed);
        Assert.Equal(used, FxTestPlay.GetlifeTime(fx), 3);
        Assert.Equal(warns, f.Lines.Contains("默认特效统计时间Fixed:\t" + computed));
    }

    [Fact]
    public void A_configured_life_is_used_and_its_configuration_switched_off()
    {
        var fx = Effect("fx", configLife: 3);
        Assert.Equal(3f, FxTestPlay.GetlifeTime(fx));
        Assert.False(fx.GetComponent<UEffectConfig>()!.Enabled);
    }

    [Fact]
    public void The_preview_plays_by_start_time_then_switches_off_and_replays_when_enabled_again()
    {
        var a = Effect("a", configLife: 1);
        var b = Effect("b", configLife: 1);
        var c = Effect("c", configLife: 1);
        a.SetActive(true); b.SetActive(true); c.SetActive(true);
        var host = new GameObject("preview");
        // The host stays inactive until its items are set, because the preview builds its play
        // list when it is enabled.
        host.SetActive(false);
        var play = host.AddComponent<FxTestPlay>();
        play.items = [new() { fx = c, startTime = 0.5f }, new() { fx = a, startTime = 0.2f }, new() { fx = b, startTime = 0.2f }];
        host.SetActive(true);
        // The items were given as c, a, b and come out by start time; a and b tie at 0.2 and keep
        // their given order.
        Assert.Equal(["a", "b", "c"], play.tmpItems.Select(i => i.fx!.Name));
        // Counts root objects with a clone's name only, so the source effects are left out.
        int Copies(string n) => f.Host.Scenes.ActiveScene.GetRootGameObjects().Count(g => g.Name == n + "(Clone)" || g.Name == n + " (Clone)");
        // Three frames are 0.1 s, before the first start time.
        Step(3);
        Assert.Equal((0, 0), (Copies("a"), Copies("c")));
        Step(4);   // 0.23 s: both items of 0.2 s in the same frame
        Assert.Equal((1, 1, 0), (Copies("a"), Copies("b"), Copies("c")));
        Assert.True(host.ActiveSelf);
        // 16 frames in all, about 0.53 s: the item at 0.5 has started, and with nothing left to
        // play the host switches itself off.
        Step(9);
        Assert.Equal(1, Copies("c"));
        Assert.False(host.ActiveSelf);
        // 40 frames are 1.33 s, longer than the 1 s life. The copies end although the host is
        // inactive by now.
        Step(40);   // each copy ends after its life time
        Assert.Equal(0, Copies("a"));
        // Enabling fills the play list again with all three items; 20 frames, about 0.67 s, then
        // carry it past the last start.
        host.SetActive(true);
        Assert.Equal(3, play.tmpItems.Count);
        Step(20);
        Assert.False(host.ActiveSelf);
    }
}
