/*
 * Runs the two ways of showing a model, UIModelRender inside a panel and UIModelTexture through a
 * stage camera into a render texture, against RecordingAvatar fakes. The constructor swaps in the
 * fake's factory and fills the config tables; the tests then ask for NPCs or players and read how
 * many fakes were made and what was called on them. The factory, the tables, the list of fakes and
 * UIModelUtil's dictionaries are static, so they are reset for each test. FxBloomTests works on
 * stage cameras alone, with its own fixture.
 */
using System.Numerics;
using Client;
using ConfigData;
using Engine;
using Widgets;

namespace Client.Tests.Fx;

/// <summary>Models in panels and in render textures: placement, reuse rules, queues, the stage and its cameras, dragging.</summary>
public sealed class FxModelTests : IDisposable
{
    // the display-id rules come from the scripts: here every id displays as itself
    readonly ScriptState s = new("function LuaPort_GetAspectDisplayId(kind, id) return id end");
    EngineHost Host => s.F.Host;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the factory that was in
    /// place before the fake. Dispose puts it back.
    /// </summary>
    readonly Func<IUIModelAvatar> factory = UIModelRenderBase.avatarFactory;

    public FxModelTests()
    {
        RecordingAvatar.made.Clear();
        UIModelRenderBase.avatarFactory = () => new RecordingAvatar();
        UIModelUtil.Reset();
        // 501 and 502 share model npcA but differ in id and scale, which tells reuse by id from
        // reuse by model. 501 has a placement of three zeros; 502 and 503 have none.
        ConfigManager.dbCache[typeof(herotemplate)] = new Dictionary<int, herotemplate>
        {
            [14] = Tpl(14, "hero", 1, [0.1f, -0.5f, 0, 0.8f, 0, 160, 0]),
            [501] = Tpl(501, "npcA", 2, [0, 0, 0]),
            [502] = Tpl(502, "npcA", 3, []),
            [503] = Tpl(503, "npcB", 0, []),
        };
        Config_AvatarCellInfo.dicCellInfo = new()
        {
            [100101] = new AvatarCellInfo { type = 1, modelId = "horse", hideWeapon = true, hideWing = true },
            [300001] = new AvatarCellInfo { type = 3, modelId = "sword", uiScale = 1.5f, interfaceposition = new() { 1, 2, 3, 4 } },
        };
    }

    static herotemplate Tpl(int id, string model, float scale, float[] place)
    {
        var t = new herotemplate { id = id, modelId = model, Scale = scale, aniId = model };
        t.Interfaceposition.AddRange(place);
        return t;
    }

    /// <summary>
    /// Undoes the static changes, so that later tests do not meet the fake factory or these tables.
    /// The script state, which holds the host, goes last.
    /// </summary>
    public void Dispose()
    {
        UIModelRenderBase.avatarFactory = factory;
        UIModelUtil.Reset();
        ConfigManager.dbCache.Remove(typeof(herotemplate));
        Config_AvatarCellInfo.dicCellInfo = new();
        s.Dispose();
    }

    static UIModelRender Render(int start = 3000)
    {
        var p = new GameObject("panel") { Layer = 8 }.AddComponent<UIPanel>();
        p.startingRenderQueue = start;
        var go = new GameObject("model") { Layer = 8 };
        go.Transform.SetParent(p.Transform, false);
        return go.AddComponent<UIModelRender>();
    }

    /// <summary>
    /// The list holds position at 0 to 2, scale at 3 and angles at 4 to 6. A scale argument above
    /// zero wins, then the list's, then 1: 2 beats 0.8, and -1 counts as not given. Two numbers are
    /// too few for a position, which stays at zero. In the last row the z of 5 is dropped.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0.1f, -0.5f, 0, 0.8f, 0, 160, 0 }, 0f, 0.1f, -0.5f, 0.8f, 160f)]
    [InlineData(new float[] { 0.1f, -0.5f, 0, 0.8f, 0, 160, 0 }, 2f, 0.1f, -0.5f, 2f, 160f)]
    [InlineData(new float[] { 3, 4 }, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(new float[] { 3, 4, 5 }, -1f, 3f, 4f, 1f, 0f)]
    public void Placement_reads_position_scale_and_angles_from_the_row(float[] list, float scale, float x, float y, float s, float yaw)
    {
        var m = Render();
        m.ParseAndSaveCameraAdjustData(list, scale);
        Assert.Equal(new Vector3(x, y, 0), m.m_renderInfo.renderPos);
        Assert.Equal(s, m.m_renderInfo.modelScala);
        Assert.Equal(yaw, m.m_data.m_angle.Y);

        var tex = new GameObject("t").AddComponent<UIModelTexture>();
        tex.ParseAndSaveCameraAdjustData(list, scale);
        // For a texture the same list places the camera, with z fixed at 10: [3, 4, 5] gives (3,
        // 4, 10). The scale becomes the camera size, or 1.55 when neither argument nor list has
        // one.
        Assert.Equal(list.Length > 2 ? new Vector3(x, y, 10) : UIModelTexture.MODEL_DEFAULT_POS, tex.m_renderInfo.blendModelStarePos);
        Assert.Equal(scale > 0 ? scale : list.Length > 3 ? list[3] : 1.55f, tex.m_renderInfo.cameraSize);
    }

    [Fact]
    public void The_model_stands_under_the_avatar_root_and_the_same_npc_only_rescales()
    {
        var m = Render();
        int loads = 0;
        m.RenderNpc(501, 0.5f, "Stand", () => loads++);
        var root = m.avatarRoot;
        Assert.Equal(("avatar_render", new Vector3(0, 0, 1800), new Vector3(360)), (root.GameObject.Name, root.LocalPosition, root.LocalScale));
        Assert.Equal(180, root.LocalEulerAngles.Y, 3);
        Assert.Single(RecordingAvatar.made);
        var a = RecordingAvatar.made[0];
        Assert.Equal(1f, a.scale);   // template 2 × 0.5

        // The same id keeps the avatar: it is rescaled to template 2 × 2 = 4 and plays the new
        // animation. The callback must run on this path too, hence the count of 2.
        m.RenderNpc(501, 2f, "Attack", () => loads++);
        Assert.Single(RecordingAvatar.made);
        Assert.Equal(4f, a.scale);
        Assert.Contains("play Attack", a.calls);
        Assert.Equal(2, loads);

        m.RenderNpc(502, 1f, "Stand", null);   // another id rebuilds, even on the same model
        Assert.Equal(2, RecordingAvatar.made.Count);
        Assert.True(a.disposed);
    }

    [Fact]
    public void A_player_keeps_its_model_for_a_new_hat_and_a_mount_that_hides_weapon_and_wing_still_attaches_the_wing()
    {
        var m = Render();
        m.RenderPlayer(1, 1, 300001, 0, 0, 0, 0, 0, "Stand", 0, 0, 0, null);
        Assert.Single(RecordingAvatar.made);
        var a = RecordingAvatar.made[0];
        Assert.Equal(300001, a.cells[3]);
        Assert.Contains("cellscale 3 1.5", a.calls);

        m.m_data.m_hatId = 7;
        m.RenderData();
        Assert.Single(RecordingAvatar.made);

        // The row of 100101 sets hideWeapon and hideWing. Slot 3 then gets no entry, but slot 2 is
        // still filled, with -1 in place of the 9 passed in.
        m.RenderPlayer(1, 1, 300001, 0, 9, 0, 100101, 0, "Stand", 0, 0, 0, null);
        var b = RecordingAvatar.made[^1];
        Assert.False(b.cells.ContainsKey(3));
        Assert.Equal(-1, b.cells[2]);
        Assert.Equal(100101, b.cells[1]);
        Assert.Equal(-1, m.currRenderModel.m_validWeaponId);
    }

    [Fact]
    public void Queues_follow_the_draw_call_and_disabling_rebuilds_on_enable()
    {
        var m = Render(3300);
        m.RenderNpc(501, 1, "Stand", null);
        Host.Step(1 / 30f);
        var a = RecordingAvatar.made[0];
        Assert.Equal(3300, a.renderQ);
        m.panel!.startingRenderQueue = 3400;
        Host.Step(1 / 30f);
        Assert.Equal(3400, a.renderQ);
        // Disabling disposes the avatar but keeps the render data, so enabling builds a second one
        // without a new RenderNpc call.
        m.Enabled = false;
        Assert.True(a.disposed);
        m.Enabled = true;
        Assert.Equal(2, RecordingAvatar.made.Count);
    }

    [Fact]
    public void A_flick_turns_at_most_40_degrees_a_frame_and_decays_after_release()
    {
        var m = Render();
        m.RenderNpc(501, 1, "Stand", null);
        var a = RecordingAvatar.made[0];
        m.SetDragState(true);
        m.OnPress(true);
        m.OnDrag(new Vector2(-100, 0));
        // Released before the first update, so the turns come from the stored speed. The first is
        // held at 40 and each later one is 0.8 of the last: 32, 25.6 and so on. The 27th is 40 ×
        // 0.8^26, about 0.12, well within the 60 passes.
        m.OnPress(false);
        var steps = new List<float>();
        for (int i = 0; i < 60 && (steps.Count == 0 || m.m_rotationSpeed.Y != 0); i++)
        {
            float before = a.euler.Y;
            m.UpdateDragRotation();
            steps.Add(a.euler.Y - before);
        }
        Assert.Equal(40f, steps[0], 3);
        Assert.Equal(32f, steps[1], 3);
        Assert.Equal(25.6f, steps[2], 3);
        Assert.Equal(0f, m.m_rotationSpeed.Y);
        Assert.True(steps[^1] < 0.13f);
    }

    [Fact]
    public void Renderers_marked_with_an_effect_depth_keep_their_queue()
    {
        var m = Render(3000);
        // Both quads start away from the panel's 3000, so 3000 proves a rewrite and 3999 proves
        // that the marked one was left alone.
        var plain = Quad(m.Transform, 3050);
        var marked = Quad(m.Transform, 3999);
        marked.GameObject.AddComponent<UIEffectDepth>();
        Host.Step(1 / 30f);
        m.ResetCache();
        Assert.Equal(3000, plain.materials[0]!.renderQueue);
        Assert.Equal(3999, marked.materials[0]!.renderQueue);
    }

    static MeshRenderer Quad(Transform parent, int queue)
    {
        var go = new GameObject("q") { Layer = 8 };
        go.Transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { renderQueue = queue };
        return r;
    }

    /// <summary>
    /// 500 × 1.2 = 600 and 400 × 1.2 = 480. In the second row the height is under 1024 yet stays
    /// 600, so the two sides are not judged separately.
    /// </summary>
    [Theory]
    [InlineData(500, 400, 600, 480)]
    [InlineData(1024, 600, 1024, 600)]
    public void The_texture_is_a_fifth_larger_below_1024(int w, int h, int tw, int th)
    {
        var t = new GameObject("t").AddComponent<UIModelTexture>();
        t.SetDimensions(w, h);
        var rt = t.RenderTex;
        Assert.Equal((tw, th), (rt.Width, rt.Height));
        // Once read, the texture is kept, and a later size change does not replace it.
        t.SetDimensions(100, 100);
        Assert.Same(rt, t.RenderTex);
    }

    static UIModelTexture Tex()
    {
        var t = new GameObject("t") { Layer = 8 }.AddComponent<UIModelTexture>();
        t.SetDimensions(200, 300);
        return t;
    }

    [Fact]
    public void The_stage_camera_skips_the_creation_frame_and_models_stand_1000_apart()
    {
        var t1 = Tex(); var t2 = Tex(); var t3 = Tex();
        t1.RenderNpc(501, 0, "Stand");
        var cam = UIModelUtil.s_dicCamera[t1.InstId];
        Assert.False(cam.GameObject.ActiveSelf);
        Host.Step(1 / 30f);
        Assert.True(cam.GameObject.ActiveSelf);
        Assert.Same(t1.RenderTex, cam.targetTexture);
        // Mask 32 is 1 << 5, the layer of the avatar root, so the camera sees that layer only.
        // 1.55 is the default size, as the scale is 0 and row 501 has no fourth number.
        Assert.Equal((32, true, 1.55f, -10f), (cam.cullingMask, cam.orthographic, cam.orthographicSize, cam.depth));
        t2.RenderNpc(503, 0, "Stand");
        t3.RenderNpc(501, 0, "Stand");
        Host.Step(1 / 30f);
        var root = UIModelUtil.AvatarRoot;
        Assert.Equal((new Vector3(0, 10000, 0), 5), (root.Position, root.GameObject.Layer));
        // Models stand along x in steps of 1000 and t3 is the third, so its offset is 2 × 1000.
        Assert.Equal(root.Position + new Vector3(2000, 0, 0), UIModelUtil.s_dicModelData[t3.InstId].m_uiAvatar!.Pos);
        Assert.Equal(root.Position + new Vector3(2000, 0, 10), UIModelUtil.s_dicCamera[t3.InstId].Transform.Position);   // the row places the camera 10 in front
        // the camera moves, not the model
        t3.SetLocalPosition(new Vector3(0, 0, 5));
        Host.Step(1 / 30f);
        Assert.Equal(root.Position + new Vector3(2000, 0, 5), UIModelUtil.s_dicCamera[t3.InstId].Transform.Position);
    }

    [Fact]
    public void Textures_share_a_model_between_npcs_of_one_model_and_rebuild_a_player_for_a_new_hat()
    {
        var t = Tex();
        t.RenderNpc(501, 0, "Stand");
        // The ids differ but the model is the same, so the avatar is kept and takes 502's scale of
        // 3, where UIModelRender would rebuild. A zero scale argument leaves the template's value
        // as it is.
        t.RenderNpc(502, 0, "Stand");
        Assert.Single(RecordingAvatar.made);
        Assert.Equal(3f, RecordingAvatar.made[0].scale);

        t.RenderPlayer(1, 1, 0, 0, 0, 0, 0, 0, "Stand");
        int made = RecordingAvatar.made.Count;
        // Changing the data alone makes no new avatar on a frame step; the RenderPlayer call with
        // a different value does.
        t.m_data.m_hairId = 5;
        t.FrameStep();
        Assert.Equal(made, RecordingAvatar.made.Count);
        t.RenderPlayer(1, 1, 0, 0, 0, 8, 0, 0, "Stand");
        Assert.Equal(made + 1, RecordingAvatar.made.Count);
        t.ClearModel();
        Assert.False(UIModelUtil.s_dicModelData.ContainsKey(t.InstId));
        Assert.False(UIModelUtil.s_dicCamera.ContainsKey(t.InstId));
    }
}

/// <summary>
/// UIModelUtil keeps its cameras in static state, so the test resets it before and after.
/// </summary>
public sealed class FxBloomTests
{
    [Fact]
    public void Bloom_is_added_on_first_enable_switched_off_and_tuned_per_widget_or_for_all()
    {
        using var fx = new ClientFixture();
        UIModelUtil.Reset();
        var cam = UIModelUtil.CreateModelCamera(7);
        UIModelUtil.CreateModelCamera(8);
        Assert.False(UIModelUtil.GetBloomEnabled(7));
        UIModelUtil.SetBloomEnabled(7, true);
        Assert.True(UIModelUtil.GetBloomEnabled(7));
        var volume = cam.GameObject.GetComponent<UIModelBloomVolume>()!;
        var b = volume.bloom!;
        Assert.Equal((true, 2f, 0.85f), (volume.fastMode, b.intensity, b.threshold));
        // This call takes no key, yet it reaches the bloom of camera 7. Camera 8 has not had bloom
        // switched on, so the call must also cope with a camera that has none.
        UIModelUtil.SetBloomParam(1.5f, 0.5f);
        Assert.Equal((1.5f, 0.5f), (b.intensity, b.threshold));
        UIModelUtil.SetBloomEnabled(7, false);
        Assert.False(UIModelUtil.GetBloomEnabled(7));
        UIModelUtil.SetBloomEnabled(99, true);   // no camera: nothing
        Assert.False(UIModelUtil.GetBloomEnabled(99));
        UIModelUtil.Reset();
    }
}
