/*
 * Covers the rendering helpers around the camera: HDR, post-process volumes, shader lookup,
 * level-of-detail materials, the water mesh, culling masks and the lightmap fade. Each test builds
 * the components it needs, calls the helper or steps frames, and reads the result from the engine
 * objects or the stored preferences. Several helpers are reached through static instances, while
 * preferences live in a temporary folder for each test.
 */
using System.Numerics;
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.Presentation;

[Collection(EngineCollection.Name)]
public sealed class RenderServicesTests : IDisposable
{
    readonly CameraWorld w = new();
    readonly TempDir dir = new();

    public RenderServicesTests() => PlayerPrefs.Use(new PrefsStore(dir["prefs"]));

    public void Dispose()
    {
        // The preferences are released before the folder that holds their store is removed.
        PlayerPrefs.Use(null);
        w.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// The power is 1 + 0.3 * level / 100 with the level held to 0 to 100: 50 gives 1.15, 150
    /// counts as 100 and gives 1.3, and -20 gives 1.
    /// </summary>
    [Theory]
    [InlineData(50, 1.15f)]
    [InlineData(100, 1.3f)]
    [InlineData(150, 1.3f)]
    [InlineData(-20, 1f)]
    [InlineData(0, 1f)]
    public void The_hdr_level_gives_the_power(int level, float power) => Assert.Equal(power, HDRManager.PowerOf(level), 4);

    [Fact]
    public void Hdr_on_off_keeps_the_effect_and_same_values_write_nothing()
    {
        // Stored before InitManager, which reads them and puts the effect on the camera.
        PlayerPrefs.SetInt("GameQuality_HDR_Level", 50);
        PlayerPrefs.SetInt("GameQuality_HDR_Valid", 1);
        var hdr = HDRManager.ins;
        hdr.InitManager();
        var effect = w.Cam.GameObject.GetComponent<ImageEffect_Mul_HDR>()!;
        Assert.Equal(1.15f, effect.power, 4);
        Assert.Equal(0.3f, effect.value);
        hdr.valid = false;
        Assert.False(effect.Enabled);
        Assert.Equal(0, PlayerPrefs.GetInt("GameQuality_HDR_Valid", 9));
        // The level changes while HDR is off, and the kept effect must show the new power, 1.3,
        // once it is on again.
        hdr.hdrLevel = 100;
        hdr.valid = true;
        Assert.Same(effect, w.Cam.GameObject.GetComponent<ImageEffect_Mul_HDR>());
        Assert.True(effect.Enabled);
        Assert.Equal(1.3f, effect.power, 4);
        // 7 is a marker: assigning the level already held must not write, or 100 would replace it.
        PlayerPrefs.SetInt("GameQuality_HDR_Level", 7);
        hdr.hdrLevel = 100;
        Assert.Equal(7, PlayerPrefs.GetInt("GameQuality_HDR_Level"));
    }

    [Fact]
    public void Limiting_hdr_switches_it_off_and_lifting_the_limit_does_not_switch_it_on()
    {
        PlayerPrefs.SetInt("Quality", 1);
        // HDR is on before the limit is set, so the first check sees a real switch-off. Lifting
        // the limit only permits HDR again; valid stays false until something sets it.
        HDRManager.ins.valid = true;
        GameQualityManager.InitManager();
        GameQualityManager.ins!.SetQualityItem(GameQualityItem.QUALITY_ITEM_LIMIT_HDR, true);
        Assert.False(HDRManager.ins.valid);
        GameQualityManager.ins.SetQualityItem(GameQualityItem.QUALITY_ITEM_LIMIT_HDR, false);
        Assert.False(HDRManager.ins.valid);
    }

    [Fact]
    public void A_scene_volume_is_adopted_and_its_post_processing_switches_with_the_setting()
    {
        var layer = w.Cam.GameObject.AddComponent<PostProcessLayer>();
        // The volume has to exist before CreateVolume, which then adopts it instead of making its
        // own.
        var vol = new GameObject("volume").AddComponent<PostProcessVolume>();
        var pp = PostProcessVolumeManager.ins;
        pp.CreateVolume("Field");
        Assert.Same(vol.GameObject, pp.volumeObj);
        // The switch acts on the camera's PostProcessLayer, while enableBloom acts on the settings
        // in the volume's profile.
        pp.enableVolume = false;
        Assert.False(layer.Enabled);
        pp.enableVolume = true;
        Assert.True(layer.Enabled);
        pp.enableBloom = false;
        Assert.True(vol.profile.TryGetSettings(out var bloom));
        Assert.False(bloom.enabled);
        pp.Clear();
        Assert.True(vol.IsAlive);   // the scene's own volume is left to its scene
    }

    [Fact]
    public void Without_a_volume_the_switch_is_only_stored()
    {
        var layer = w.Cam.GameObject.AddComponent<PostProcessLayer>();
        var pp = PostProcessVolumeManager.ins;
        pp.CreateVolume("Field");
        Assert.Null(pp.volumeObj);
        pp.enableVolume = false;
        // The layer stays enabled although the stored switch is off, because no volume was found
        // for it to act on.
        Assert.True(layer.Enabled);
        Assert.False(pp.enableVolume);
    }

    [Fact]
    public void The_shader_manager_falls_back_to_the_engine_and_resolves_the_property_ids()
    {
        var sm = ShaderManager.instance;
        Assert.Same(Shader.Find("ImageEffect/ImgEF_Gray"), sm.LoadShader("ImageEffect/ImgEF_Gray", "ImgEF_Gray"));
        // An unknown shader gives null, not an exception.
        Assert.Null(sm.LoadShader("No/Such", "NoSuch"));
        Assert.Equal(Shader.PropertyToID("_OutlineColor"), sm.property_OutlineColor);
        Assert.Equal(Shader.PropertyToID("_UIWorldtoUIRoot"), sm.property_UIWorldtoUIRoot);
    }

    static Material M(string name, int queue = -1) => new(Shader.Find("Cartoon/CartoonNormal")) { Name = name, renderQueue = queue };

    [Fact]
    public void Lod_levels_fall_to_the_next_lower_level_and_late_renderers_take_their_kind_level()
    {
        var go = new GameObject("model");
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = M("current", 2100);
        // The object is inactive while its LODMaterial is filled in, so activation finds the
        // materials already assigned.
        go.SetActive(false);
        var lod = go.AddComponent<LODMaterial>();
        lod.high_Material = M("high");
        lod.medium_Material = M("medium");
        go.SetActive(true);
        // A level without a material falls to the next lower one that has one. Low has nothing at
        // or below it, so the renderer keeps "current".
        LODMaterial.SetLOD(0, LODMaterial_Level.low);
        Assert.Equal("current", r.sharedMaterial!.Name);   // nothing at low or below
        LODMaterial.SetLOD(0, LODMaterial_Level.medium);
        Assert.Equal("medium", r.sharedMaterial!.Name);
        // The queue 2100 comes from the replaced material; "medium" was made without one, so the
        // swap must carry it over.
        Assert.Equal(2100, r.sharedMaterial.renderQueue);

        var late = new GameObject("late");
        var r2 = late.AddComponent<MeshRenderer>();
        late.SetActive(false);
        var lod2 = late.AddComponent<LODMaterial>();
        lod2.medium_Material = M("late medium");
        late.SetActive(true);
        // No SetLOD call follows this object's creation: it takes the medium level already set for
        // kind 0 when it becomes active.
        Assert.Equal("late medium", r2.sharedMaterial!.Name);

        lod2.SetSelfLOD(LODMaterial_Level.veryHigh);
        LODMaterial.SetLOD(0, LODMaterial_Level.high);
        Assert.Equal("late medium", r2.sharedMaterial!.Name);   // taken out of its kind
    }

    [Fact]
    public void The_low_material_copies_and_swaps_only_shaders_without_alpha()
    {
        var alpha = new Material(Shader.Find("Legacy Shaders/Diffuse Alpha")) { Name = "glass" };
        // The result is a copy named with "_Low". The alpha shader is kept, the outline shader
        // below is replaced by its plain counterpart, and null gives null.
        var low = LODMaterial.GetLowMaterial(alpha)!;
        Assert.Equal("glass_Low", low.Name);
        Assert.Same(alpha.shader, low.shader);
        var outline = new Material(Shader.Find("Cartoon/CartoonNormal_OutLine_New_4")) { Name = "skin" };
        Assert.Equal("Cartoon/CartoonNormal_New_4", LODMaterial.GetLowMaterial(outline)!.shader.Name);
        Assert.Null(LODMaterial.GetLowMaterial(null));
    }

    /// <summary>
    /// A grid has rows * lines vertices and 6 * (rows - 1) * (lines - 1) indices, so 3 by 2 gives 6
    /// and 12. 0 rows count as 2, and 5000 lines are cut to 1000: 2000 vertices and 999 quads.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 6, 12)]
    [InlineData(0, 2, 4, 6)]
    [InlineData(2, 5000, 2000, 6 * 999)]
    public void The_water_grid_has_its_vertices_and_indices(int rows, int lines, int vertices, int indices)
    {
        var go = new GameObject("water");
        var filter = go.AddComponent<MeshFilter>();
        var water = go.AddComponent<WaterLakeMesh>();
        (water.row_num, water.lin_num, water.meshFilter) = (rows, lines, filter);
        w.Step();
        var mesh = filter.sharedMesh!;
        Assert.Equal(vertices, mesh.vertexCount);
        Assert.Equal(indices, mesh.triangles.Length);
        Assert.All(mesh.triangles, i => Assert.InRange(i, 0, vertices - 1));
        if (rows != 3) return;
        // Vertices are numbered along a row, 0 to 2 and then 3 to 5. The first quad is the
        // triangles 0, 4, 1 and 0, 3, 4; the second is the same shifted by one.
        Assert.Equal(new[] { 0, 4, 1, 0, 3, 4, 1, 5, 2, 1, 4, 5 }, mesh.triangles);
        Assert.Equal(new Vector3(0.5f, 0, 0), mesh.vertices[1]);
        Assert.Equal(new Color32(51, 238, 51, 255), mesh.colors[1]);
        Assert.Equal(new Color32(238, 68, 238, 255), mesh.colors[5]);
    }

    [Fact]
    public void Camera_masks_are_remembered_once_and_restored()
    {
        w.Cam.cullingMask = 0x0F;
        CameraExpand.HideAllLayer(w.Cam);
        Assert.Equal(0, w.Cam.cullingMask);
        // This second change must not overwrite the remembered mask: the restore has to give 0x0F,
        // not the 0 left by HideAllLayer.
        CameraExpand.ShowAllLayer(w.Cam);
        Assert.Equal(-1, w.Cam.cullingMask);
        CameraExpand.RestoreShowLayer(w.Cam);
        Assert.Equal(0x0F, w.Cam.cullingMask);
        CameraExpand.RestoreShowLayer(w.Cam);
        Assert.Equal(0x0F, w.Cam.cullingMask);
        CameraExpand.OnlyShowLayer(w.Cam, 0x30);
        Assert.Equal(0x30, w.Cam.cullingMask);
    }

    [Fact]
    public void The_lightmap_fade_is_half_way_at_half_time_and_ends_with_the_loaded_map_once()
    {
        var back = TextureAsset.Solid("back", 2, 2, new Color32(0, 0, 0, 255));
        var load = TextureAsset.Solid("load", 2, 2, new Color32(200, 100, 50, 255));
        LightmapSettings.lightmaps = [new LightmapData { lightmapColor = back }];
        var fade = new GameObject("fade").AddComponent<SceneLightMapLerpChange>();
        fade.backLightMap = back;
        fade.loadLightMap = load;
        int finished = 0;
        fade.InversionStart(null);   // back and load swap: fade from load to back
        // The second start comes while the first fade is running. Two swaps restore the original
        // direction, and only this start has a callback, so finished must end at 1.
        fade.InversionStart(() => finished++);   // and swap again: fade from back to load
        w.Step(150);
        Assert.Equal(0.5f, fade.material!.GetFloat("_LerpValue"), 1);
        var mid = ((TextureAsset)LightmapSettings.lightmaps[0].lightmapColor!).Rgba;
        // Halfway between red 0 and red 200 is 100; the range leaves 5 either way for the frame
        // timing.
        Assert.InRange(mid[0], 95, 105);
        w.Step(160);
        // At the end the lightmap is the loaded texture itself, no longer a blended one.
        Assert.Same(load, LightmapSettings.lightmaps[0].lightmapColor);
        Assert.Equal(1, finished);
        Assert.False(fade.isWorking);
    }
}
