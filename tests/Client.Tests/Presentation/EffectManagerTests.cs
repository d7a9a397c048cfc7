/*
 * Checks the life of effects: taken from a pool by name, placed in the scene or on a figure, and
 * returned when they end, are replaced or lose their character. EffectManager creates and pools
 * them, BindInfo says where they go, and a figure's EffectLogic keeps the register of those it
 * carries. TestFigure stands in for a character, and EffectWorld supplies the effect templates and
 * the frames. Pool counts serve as the main evidence, because an effect that came home shows up
 * there. A last test runs the same calls from Lua.
 */
using System.Numerics;
using Client.Tests.Resources;
using ConfigData;
using Engine;
using PBFightConfig;
using static Client.Tests.Worlds.EffectWorld;

namespace Client.Tests.Presentation;

/// <summary>A fighting figure: a root, a model container with a spine bone, and its effect registry.</summary>
sealed class TestFigure : IFightThing, IEffectFighter
{
    /// <summary>
    /// The root carries position and turn, while the model below it can be destroyed and replaced,
    /// as a change of model does.
    /// </summary>
    public readonly GameObject root = new("figure");
    public GameObject model;
    public readonly EffectLogic logic = new();
    public int templateId;
    public float head = 2f;

    public TestFigure(uint id = 7)
    {
        characterId = id;
        model = MakeModel();
        // The registry needs its owner and the transform it resolves bones against. Whoever
        // replaces the model has to set rootTrans again.
        logic.owner = this;
        logic.rootTrans = model.Transform;
    }

    /// <summary>
    /// Builds an identical skeleton on every call, so effects can be bound again by bone name after
    /// a model change.
    /// </summary>
    public GameObject MakeModel()
    {
        var m = new GameObject("model");
        m.Transform.SetParent(root.Transform, false);
        var spine = new GameObject("Bip001 Spine");
        spine.Transform.SetParent(m.Transform, false);
        spine.Transform.LocalPosition = new Vector3(0, 1, 0);
        var bone = new GameObject("__FootBone");   // a real bone of the virtual name is never used
        bone.Transform.SetParent(spine.Transform, false);
        return m;
    }

    public uint characterId { get; }
    public Transform? modelContainer => model.Transform;
    public int heroTemplateId => templateId;
    public float headY => head;
    public Transform transform => root.Transform;
    /// <summary>
    /// Between the destruction of one model and the making of the next there is nothing to search,
    /// so the answer is null.
    /// </summary>
    public Transform? FindBone(string name) => model.IsAlive ? model.Transform.FindDeep(name) : null;
    public EffectLogic? GetEffectLogic() => logic;
    public CharacterController? characterController => null;
    public void OnSkillDestroyMe() { }
}

[Collection(EngineCollection.Name)]
public sealed class EffectManagerTests : IDisposable
{
    readonly EffectWorld w = new();
    EffectManager M => EffectManager.ins;

    public EffectManagerTests()
    {
        // The "hit" effect has an authored life of 1 and ends by itself; "aura" loops and stays
        // until something returns it.
        w.Effect("hit", Template("hit", Emitter(0.5f, 0.3f) + """, { "type": "UEffectConfig", "fields": { "lifeTime": 1 } }"""));
        w.Effect("aura", Template("aura", Emitter(1, 1, loop: true)));
        // The rows go straight into the static config cache, so no table is loaded; Dispose has to
        // take them out again. Row 1 leaves its scale at zero on purpose.
        ConfigManager.dbCache[typeof(EffectInfo)] = new Dictionary<int, EffectInfo>
        {
            [1] = new() { id = 1, imgId = "hit", seatType = 0 },
            [2] = new() { id = 2, imgId = "hit", seatType = 0, scaleX = 2, scaleY = 2, scaleZ = 2 },
        };
    }

    public void Dispose()
    {
        ConfigManager.dbCache.Remove(typeof(EffectInfo));
        ConfigManager.dbCache.Remove(typeof(herotemplate));
        EffectManager.fnGetFightRole = null;
        w.Dispose();
    }

    [Fact]
    public void Returning_22_of_one_name_keeps_21_first_in_first_out_and_destroys_the_last()
    {
        // All 22 are created before the first goes back, so the pool cannot hand out one of them
        // twice. The first 21 returns are kept and the last, effects[21], is destroyed, which
        // shows after a step.
        var effects = Enumerable.Range(0, 22).Select(_ => M.CreateEffectByName("hit")!).ToList();
        foreach (var ef in effects) M.RecoverEffect(ef);
        Assert.Equal(21, M.PoolCount("hit"));
        w.Step();
        Assert.False(effects[21].IsAlive);
        M.RecoverEffect(effects[0]);                   // already waiting: no second entry
        Assert.Equal(21, M.PoolCount("hit"));
        Assert.Same(effects[0], M.CreateEffectByName("hit"));
        Assert.Same(effects[1], M.CreateEffectByName("hit"));
        // Pooled effects and the two just taken out again share the CacheEffect parent: taking one
        // from the pool does not move it.
        Assert.All(effects.Take(21), e => Assert.Same(GameObject.Find("CacheEffect")!.Transform, e.Transform.Parent));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(-1, false)]
    public void Seat_types_place_an_effect_and_the_others_take_nothing_from_the_pool(int seat, bool made)
    {
        var figure = new TestFigure();
        // One effect waits in the pool beforehand. A valid seat takes it and leaves 0; an unknown
        // seat must be refused before the pool is touched, which leaves 1.
        M.RecoverEffect(M.CreateEffectByName("hit"));
        var ef = M.CreateEffectCommon("hit", BindInfo.Create(), figure, seat);
        Assert.Equal(made, ef != null);
        Assert.Equal(made ? 0 : 1, M.PoolCount("hit"));
        Assert.Null(M.CreateEffectCommon("hit", BindInfo.Create(), null, SeatType.SceneWithRoleBone));
        if (seat == SeatType.AttachRole) Assert.Same(figure.model.Transform, ef!.Transform.Parent);   // no bone name: the root
    }

    /// <summary>
    /// With a template height the heart stands at 1.5 * 1.2 = 1.8. With a height of zero or no row
    /// at all it stands at 0.7 of the scaled head: 2.5 * 1.2 * 0.7 = 2.1.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1.5f, 2.5f, 1.8f)]
    [InlineData(1.2f, 0f, 2.5f, 2.1f)]
    [InlineData(1.2f, null, 2.5f, 2.1f)]
    public void The_heart_stands_at_the_template_height_or_at_seven_tenths_of_the_head(float scale, float? heartY, float head, float expected)
    {
        if (heartY is { } h) ConfigManager.dbCache[typeof(herotemplate)] = new Dictionary<int, herotemplate> { [5] = new() { id = 5, heartY = h } };
        var figure = new TestFigure { templateId = 5, head = head };
        figure.root.Transform.Position = new Vector3(3, 0, 4);
        figure.model.Transform.LocalScale = new Vector3(scale);
        Assert.Equal(expected, figure.logic.GetBonePos(EffectLogic.HeartBoneName).Y, 4);
        // The foot name is virtual and means the model's root, even though the skeleton has a bone
        // called that. An unknown bone name falls back to the root as well.
        Assert.Same(figure.model.Transform, figure.logic.FindBone(EffectLogic.FootBoneName));
        Assert.Same(figure.model.Transform, figure.logic.FindBone("no such bone"));
    }

    [Fact]
    public void A_zero_scale_in_a_row_means_one_and_in_a_bind_record_stays_zero()
    {
        // A table row cannot tell an unset scale from zero, so zero is read as one. A bind record
        // carries its scale as an object, and a zero in it is taken literally.
        var row = BindInfo.Create();
        row.FillData(new EffectInfo { id = 1 });
        Assert.Equal(Vector3.One, row.scale);
        var bind = BindInfo.Create(new PBindInfo { scale = new PVector3(), position = new PVector3 { y = 2 } });
        Assert.Equal(Vector3.Zero, bind.scale);
        Assert.Equal(new Vector3(0, 2, 0), bind.position);
        var fromRow = M.CreateEffectCommon(1, null, true)!;
        Assert.Equal(Vector3.One, fromRow.Transform.LocalScale);
        Assert.Equal(new Vector3(2), M.CreateEffectCommon(2, null, true)!.Transform.LocalScale);
        // Without a row for the id there is no effect.
        Assert.Null(M.CreateEffectCommon(99, null, true));
    }

    [Fact]
    public void A_bone_placed_effect_stands_above_the_bone_whatever_the_turn()
    {
        var figure = new TestFigure();
        figure.root.Transform.EulerAngles = new Vector3(0, 90, 0);
        var bind = BindInfo.Create();
        bind.boneName = "Bip001 Spine";
        bind.position = new Vector3(0, 1, 0);
        // The bone is at height 1 and the offset adds 1, so the effect stands at height 2. It has
        // no parent: the bone gives the place and does not carry the effect.
        var ef = M.AddEffectSceneWithBone("hit", figure, bind)!;
        var bone = figure.FindBone("Bip001 Spine")!;
        Assert.True(Vector3.Distance(bone.Position + new Vector3(0, 1, 0), ef.Transform.Position) < 1e-4f);
        Assert.Null(ef.Transform.Parent);
    }

    [Fact]
    public void Status_effects_replace_each_other_and_plain_ones_return_at_their_end()
    {
        var figure = new TestFigure();
        var bind = BindInfo.Create();
        bind.boneName = "Bip001 Spine";
        var first = M.AddEffectToRole("aura", figure, bind, 3, true)!;
        Assert.True(first.isLoop);
        Assert.Same(figure.FindBone("Bip001 Spine"), first.Transform.Parent);
        // The second effect takes over status 3 and the first goes home. One aura left in the pool
        // shows that the second was made before the first was returned; otherwise the first would
        // have been reused and the pool would be empty.
        var second = M.AddEffectToRole("aura", figure, bind, 3, true)!;
        Assert.False(first.GameObject.ActiveSelf);               // back in the pool
        Assert.Equal(1, M.PoolCount("aura"));
        Assert.Same(second, figure.logic.dicStatus[3]);

        // Status -1 means no status, so the two hits stand side by side: dicEffect holds three
        // effects, dicStatus still one.
        var a = M.AddEffectToRole("hit", figure, bind, -1, true)!;
        var b = M.AddEffectToRole("hit", figure, bind, -1, true)!;
        Assert.Equal(3, figure.logic.dicEffect.Count);
        Assert.Single(figure.logic.dicStatus);
        Assert.True(w.StepUntil(() => M.PoolCount("hit") == 2));   // authored life 1 s, then home
        Assert.Single(figure.logic.dicEffect);
        w.Step(90);
        Assert.True(second.GameObject.ActiveSelf);              // a status effect loops on
        // Removing by status number also takes the effect out of dicEffect and pools it beside the
        // first aura.
        figure.logic.RemoveEffect(3);
        Assert.Empty(figure.logic.dicEffect);
        Assert.Equal(2, M.PoolCount("aura"));
    }

    [Fact]
    public void A_looping_effect_with_a_max_life_ends_after_that_much_unpaused_play()
    {
        var ef = M.AddEffectToScene("aura", BindInfo.Create())!;
        ef.isLoop = true;
        ef.maxLifeTime = 1.5f;
        // The loop flag and the maximum life are set before the automatic return is armed.
        ef.SetAutoRecover();
        Assert.True(w.StepUntil(() => ef.isLoaded));
        ef.isPause = true;
        // Sixty frames are 2 seconds at 30 a second, longer than the maximum life of 1.5, so an
        // effect that aged while paused would be home by now.
        w.Step(60);
        Assert.Equal(0, M.PoolCount("aura"));
        ef.isPause = false;
        int frames = w.FramesUntil(() => M.PoolCount("aura") == 1);
        // The full 1.5 seconds remain after the pause, about 45 frames; the range allows 42 to 48.
        Assert.InRange(frames / 30f, 1.4f, 1.6f);
    }

    [Fact]
    public void Attached_effects_land_on_the_same_bones_after_a_model_change()
    {
        // Names the parent where effects wait while the figure has no model. It is static and is
        // set back to null at the end of the test.
        EffectLogic.fnParkingRoot = () => GameVars.getCommonObj().Transform;
        var figure = new TestFigure();
        var bind = BindInfo.Create();
        bind.boneName = "Bip001 Spine";
        bind.position = new Vector3(0.1f, 0.2f, 0.3f);
        var ef = M.AddEffectToRole("aura", figure, bind, 4, true)!;
        // The effects must leave the old model before it is destroyed, because children are
        // destroyed with their parent.
        figure.logic.UnBindAll();
        EngineObject.DestroyImmediate(figure.model);
        Assert.True(ef.IsAlive);
        figure.model = figure.MakeModel();
        // BindAll looks the bones up below rootTrans, so the new model has to be entered first.
        figure.logic.rootTrans = figure.model.Transform;
        figure.logic.BindAll();
        Assert.Same(figure.FindBone("Bip001 Spine"), ef.Transform.Parent);
        Assert.Equal(bind.position, ef.Transform.LocalPosition);
        EffectLogic.fnParkingRoot = null;
    }

    [Fact]
    public void A_following_effect_tracks_its_character_and_goes_home_when_it_is_gone()
    {
        var figure = new TestFigure(9);
        IBaseThing? present = figure;
        // The follower finds its character by id through this lookup. Setting present to null
        // below makes the figure vanish without destroying it.
        EffectManager.fnGetFightRole = id => id == 9 ? present : null;
        var bind = BindInfo.Create();
        bind.position = new Vector3(0, 0.5f, 0);
        // The last argument, false, makes the effect follow from the scene and not hang on a bone,
        // so it has no parent.
        var ef = M.AddEffectToRole("aura", figure, bind, 2, false)!;
        Assert.Null(ef.Transform.Parent);
        figure.root.Transform.Position = new Vector3(5, 0, 5);
        w.Step();
        Assert.True(Vector3.Distance(new Vector3(5, 0.5f, 5), ef.Transform.Position) < 1e-4f);
        // With the lookup empty, the next step returns the effect to the pool and also clears its
        // status entry on the figure.
        present = null;
        w.Step();
        Assert.Equal(1, M.PoolCount("aura"));
        Assert.Empty(figure.logic.dicStatus);
        Assert.Null(M.AddEffectToRole("aura", new PlainThing(), bind, -1, false));   // only fighters are followed
    }

    [Fact]
    public void Clearing_a_registry_or_a_container_returns_every_effect()
    {
        var figure = new TestFigure();
        // One effect is attached and has a status, the other follows and has none, so Clear has to
        // go through both registers.
        M.AddEffectToRole("aura", figure, BindInfo.Create(), 1, true);
        M.AddEffectToRole("aura", figure, BindInfo.Create(), -1, false);
        figure.logic.Clear();
        Assert.Empty(figure.logic.dicEffect);
        Assert.Empty(figure.logic.dicNoAttachEffect);
        Assert.Empty(figure.logic.dicStatus);
        Assert.Equal(2, M.PoolCount("aura"));

        var box = new EffectContainer();
        box.AddEffect(M.AddEffectToScene("hit", BindInfo.Create())!);
        box.AddEffect(M.AddEffectToScene("hit", BindInfo.Create())!);
        box.Clear();
        Assert.Empty(box.dic);
        Assert.Equal(2, M.PoolCount("hit"));
        // This empties the pool and also drops the cached templates, so a later effect has to load
        // its template again.
        M.ClearAllCacheEffect();
        Assert.Equal(0, M.PoolCount("hit"));
        Assert.Empty(UEffectMovie.dicCacheTemplate);
    }

    [Fact]
    public void Clearing_the_map_effect_destroys_it()
    {
        var ef = M.CreateEffectByName("aura")!;
        M.m_mapEffect = ef;
        M.ClearMapEffect();
        // The map effect is destroyed and not pooled; the destruction shows after a step.
        w.Step();
        Assert.False(ef.IsAlive);
        Assert.Null(M.m_mapEffect);
        M.ClearMapEffect();                      // none: nothing
    }

    [Fact]
    public void A_tint_set_before_the_instance_applies_once_it_exists_and_going_home_resets_it_to_white()
    {
        w.Effect("tint", Template("tint", Emitter(1, 1, loop: true)));
        var template = GameObject.CreateTemplate("tint");
        var material = new Material(Shader.Find("Legacy Shaders/Diffuse"));   // it has both: "_TintColor" carries the tint
        material.SetColor("_TintColor", new Color(0.5f, 0.5f, 0.5f, 1));
        template.AddComponent<MeshRenderer>().sharedMaterial = material;
        // Putting the template under its bundle path makes the effect use this renderer and
        // material in place of the emitter written above.
        UEffectMovie.dicCacheTemplate["Effect/tint.kbnd"] = template;

        var ef = M.CreateEffectByName("tint")!;
        var tint = ef.GetEffectMaterial(true)!;
        // There is no renderer yet, so the tint is remembered and the component stays enabled
        // until the instance is loaded.
        tint.SetColor(new Color(1, 0, 0, 1), false);
        Assert.True(tint.Enabled);                    // waits for the instance
        ef.Play();
        Assert.True(w.StepUntil(() => ef.isLoaded && !tint.Enabled));
        var renderer = ef.effectObj!.GetComponent<MeshRenderer>()!;
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        // The tint multiplies the material's colour: red 0.5 * 1 = 0.5, green and blue 0.5 * 0 =
        // 0. It is written to the renderer's property block, so other users of the material keep
        // their colour.
        Assert.Equal(new Color(0.5f, 0, 0, 1), block.GetColor("_TintColor"));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), material.GetColor("_TintColor"));   // the material is untouched

        // The block is removed by hand so that the next write can be seen: an unchanged tint
        // writes nothing, a forced one writes the block again.
        renderer.SetPropertyBlock(null);
        tint.SetColor(new Color(1, 0, 0, 1), false);  // the same tint: nothing
        Assert.False(renderer.HasPropertyBlock());
        tint.SetColor(new Color(1, 0, 0, 1), true);   // forced
        Assert.True(renderer.HasPropertyBlock());
        // An effect goes home white, or the next user of the pooled instance would start with the
        // red tint.
        M.RecoverEffect(ef);
        renderer.GetPropertyBlock(block);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), block.GetColor("_TintColor"));
        Assert.Equal(Color.white, tint._color);
    }

    /// <summary>
    /// Has a transform but is no fighter and has no registry, which is what a following effect must
    /// refuse.
    /// </summary>
    sealed class PlainThing : IBaseThing
    {
        readonly GameObject go = new("plain");
        public Transform transform => go.Transform;
        public Transform? FindBone(string name) => null;
        public EffectLogic? GetEffectLogic() => null;
        public CharacterController? characterController => null;
    }
}

[Collection(EngineCollection.Name)]
public sealed class PresentationBindingTests : IDisposable
{
    readonly EffectWorld w = new();

    public void Dispose()
    {
        // The volume set by the script lives in the static sound manager, so it is reset before
        // the world goes.
        SoundManager.Reset();
        w.Dispose();
    }

    [Fact]
    public void Scripts_take_place_and_return_effects_and_set_the_volumes()
    {
        w.Effect("aura", Template("aura", Emitter(1, 1, loop: true)));
        // Preferences are kept in the world's own directory, and the finally block takes this
        // store away again.
        PlayerPrefs.Use(new PrefsStore(w.World.Dir["prefs"]));
        try
        {
            using var lua = new Scripting.LuaState();
            // The bindings are registered before the state starts, so the script finds the classes
            // as globals.
            PresentationBindings.Register(lua);
            lua.Start();
            lua.DoString("""
                local m = EffectManager.ins
                local bind = BindInfo.Create()
                ef = m:AddEffectToScene("aura", bind)
                ef.playSpeed = 2
                waiting = m:PoolCount("aura")
                SoundManager.ins.audioVolume = 0.25
                group = SoundMixGroup.GetMixGroupName("Sound/Battle/x.kbnd")
                """);
            Assert.Equal(0L, Convert.ToInt64(lua.GetGlobal("waiting")));
            // The Lua global gives back the native effect itself, so the speed set by the script
            // can be read from it directly.
            var ef = Assert.IsType<EffectThing>(lua.GetGlobal("ef"));
            Assert.Equal(2f, ef.playSpeed);
            lua.DoString("EffectManager.ins:RecoverEffect(ef)");
            // The pool was empty while the effect was in use; returning it from Lua makes it 1.
            Assert.Equal(1, EffectManager.ins.PoolCount("aura"));
            Assert.Equal(0.25f, SoundManager.ins.audioVolume);
            Assert.Equal("EffectMusic", lua.GetGlobal("group"));
        }
        finally { PlayerPrefs.Use(null); }
    }
}
