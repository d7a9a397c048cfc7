/*
 * Checks the non-fighting things of a map (NPCs, area markers, resources, drops, buff objects) and
 * two movers, a pet and a physics NPC. Each test writes the Lua or effect rows a thing needs
 * before creating it, because the thing reads them while it is being set up. Time passes only
 * through w.Host.Step with frames of 1/30 s, so the waits below are counted in steps. Outgoing
 * messages are counted with w.Sent.
 */
using System.Numerics;
using Client.Tests.Resources;
using ConfigData;

namespace Client.Tests.Things;

[Collection(EngineCollection.Name)]
public class FixtureAndNpcTests
{
    const float Dt = 1 / 30f;

    /// <summary>
    /// An interval of 0 in the row falls back to 8 s, while a row without an action name yields no
    /// idle control at all.
    /// </summary>
    [Theory]
    [InlineData("{ idleActionName = 'Wave', idleActionRate = 5 }", "Wave", 5f)]
    [InlineData("{ idleActionName = 'Wave', idleActionRate = 0 }", "Wave", 8f)]
    [InlineData("{ }", null, 0f)]
    public void An_npc_takes_its_idle_act_and_interval_from_its_row(string row, string? act, float interval)
    {
        using var w = new ThingWorld();
        w.W.Run($"DB.npc[42] = {row}");
        var npc = w.Thing<NpcCharacter>(new CCharacterInfo { id = 42, tmpId = 42, modelID = "Npc/Guard", anID = "Npc/Guard_ani",
            pos = new Vector3(3, 0, 4), angle = 90 });
        // lookEuler is static and so shared by NPCs; it is read here before another one is made.
        Assert.Equal(90f, NpcCharacter.lookEuler.Y);
        Assert.Equal(90f, npc.curLookAngle, 1);
        var c = npc.GetCustomControl<IdleRandomActControl>(false);
        if (act == null) { Assert.Null(c); return; }
        Assert.NotNull(c);
        Assert.Equal(act, c!.act);
        Assert.Equal(interval, c.configIntervalTime);
        // The control gets a few frames to start, after which it must hold the avatar it acts on.
        w.Host.Step(Dt, 3);
        Assert.True(c.IsAlive);
        Assert.NotNull(c.avatarControl);
    }

    /// <summary>
    /// The word null in either case still makes an avatar object, only without a body; an empty key
    /// makes none.
    /// </summary>
    [Theory]
    [InlineData("NULL", true)]
    [InlineData("null", true)]
    [InlineData("", false)]
    public void A_null_body_key_gives_an_avatar_without_a_body_and_an_empty_one_no_avatar(string key, bool hasAvatar)
    {
        using var w = new ThingWorld();
        var npc = w.Thing<NpcCharacter>(new CCharacterInfo { id = 43, modelID = key });
        Assert.Equal(hasAvatar, npc.avatarControl != null);
        // Play has to tolerate both cases, with and without an avatar, and a bone that can't be
        // found resolves to the NPC's own transform instead of null.
        npc.Play(ActionType.Stand, null);
        Assert.Same(npc.Transform, npc.FindBone("__FootBone"));
    }

    [Fact]
    public void An_area_marker_scales_its_effect_by_its_row_with_zero_axes_as_one_and_leaves_its_removal_effect()
    {
        using var w = new ThingWorld();
        w.W.Run("DB.aoe[31] = { effectId = 501, removeEffectId = 502 }");
        // The cast relies on the world having already put an effect table of this exact type into
        // the cache; a missing entry would throw here.
        var rows = (Dictionary<int, EffectInfo>)ConfigManager.dbCache[typeof(EffectInfo)];
        rows[501] = new() { id = 501, imgId = "circle", scaleX = 0, scaleY = 2, scaleZ = 0 };
        rows[502] = new() { id = 502, imgId = "boom" };
        var aoe = w.Thing<AoeCharacter>(new CCharacterInfo { id = 60, tmpId = 31, pos = new Vector3(5, 0, 6) });
        // Each zero axis counts as 1, so the row's (0, 2, 0) becomes (1, 2, 1) and the effect
        // isn't flattened.
        Assert.Equal(new Vector3(1, 2, 1), aoe.effect!.Transform.LocalScale);
        aoe.OnRemoveFromScene();
        Assert.Null(aoe.effect);
        var scenes = Engine.EngineHost.Current!.Scenes;
        // The removal effect outlives the marker, so it is looked for among the roots of both the
        // active and the kept scene, and recognised by its bundle and the marker's position.
        Assert.Contains(scenes.ActiveScene.GetRootGameObjects().Concat(scenes.KeptScene.GetRootGameObjects()).SelectMany(go => go.GetComponentsInChildren<EffectThing>()),
            e => e.bundleName == "Effect/boom.kbnd" && e.Transform.Position == new Vector3(5, 0, 6));
    }

    [Fact]
    public void A_resource_shows_one_effect_however_often_asked_and_drops_it_on_hide()
    {
        using var w = new ThingWorld();
        var rows = (Dictionary<int, EffectInfo>)ConfigManager.dbCache[typeof(EffectInfo)];
        rows[700] = new() { id = 700, imgId = "mark" };
        var res = w.Thing<ResourceCharacter>(new CCharacterInfo { id = 61 });
        res.ShowEffect(true, 700);
        var first = res.effectThing;
        res.ShowEffect(true, 700);
        // The same instance after a second request shows that the running effect was neither
        // replaced nor restarted as a new object.
        Assert.Same(first, res.effectThing);
        res.ShowEffect(false, 700);
        Assert.Null(res.effectThing);
        Assert.True(res.IsValid());
    }

    [Fact]
    public void A_drop_adds_no_effect_for_an_empty_key()
    {
        using var w = new ThingWorld();
        var drop = w.Thing<DropItemModelCharacter>(new CCharacterInfo { id = 62, modelID = "Npc/Guard", angle = 45 });
        drop.AddEffectToSelf("");
        Assert.Null(drop.effect);
        drop.AddEffectToSelf("mark");
        Assert.NotNull(drop.effect);
    }

    /// <summary>
    /// The interval of 0.1 s follows from the player's map: map 9 has a row whose sceneId is 24.
    /// Both that row and the player's mapId must be in place before Init reads them.
    /// </summary>
    [Fact]
    public void A_buff_object_is_checked_every_tenth_second_in_scene_24_and_waits_the_next_touch_time_after_a_touch()
    {
        using var w = new ThingWorld();
        w.W.Run("""
            DB.map = { [9] = { sceneId = 24 } }
            DB.buffObject = { [12] = { clientTouchBuffDistance = 2 } }
            function LuaPort_Get_NextTouchTime(t) return 3 end
            """);
        GameDataManager.Inst.playerBaseData.mapId = 9;
        var hero = w.Hero(1, 0);
        var go = new Engine.GameObject("buff");
        var buff = go.AddComponent<BuffCharacter>();
        buff.info = new CCharacterInfo { id = 70, tmpId = 12 };
        buff.Init();
        buff.enableAutoGravity = false;
        Assert.Equal(0.1f, buff.checkDuration);
        Assert.Equal(2f, buff.checkDis);
        // Four frames are about 0.13 s, enough for one check, and the hero at distance 1 is inside
        // the touch distance of 2.
        w.Host.Step(Dt, 4);
        Assert.Equal(1, w.Sent("MAP_MODULE_TOUCH_BUFF_OBJ"));
        Assert.Equal(3f, buff.nextCheckDuration);
        // the next-touch time holds the checks for 3 s
        w.Host.Step(Dt, 80);
        // Eighty frames are about 2.67 s, still short of the 3 s wait, so the hero standing in
        // range sends nothing more.
        Assert.Equal(1, w.Sent("MAP_MODULE_TOUCH_BUFF_OBJ"));
        hero.cacheTransform.Position = new Vector3(9, 0, 0);
        // These 0.5 s bring the total to about 3.17 s, so the wait runs out while the hero is 9
        // units away. Coming back to 0.5 units then gives the second touch within the next 0.5 s.
        w.Host.Step(Dt, 15);
        hero.cacheTransform.Position = new Vector3(0.5f, 0, 0);
        w.Host.Step(Dt, 15);
        Assert.Equal(2, w.Sent("MAP_MODULE_TOUCH_BUFF_OBJ"));
    }

    [Fact]
    public void A_pet_called_to_a_point_within_half_a_unit_calls_back_at_once_and_always_stands_in_fight()
    {
        using var w = new ThingWorld();
        var pet = w.Fighter<PetClientCharacter>(new CCharacterInfo_Fight { id = 4001, heroTmpId = 30 });
        bool back = false;
        // The target is 0.4 units away, below the half-unit limit, so the callback must run inside
        // the call; no frame is stepped before the assert.
        pet.GoToPosition(pet.cacheTransform.Position + new Vector3(0.4f, 0, 0), () => back = true);
        Assert.True(back);
        Assert.True(pet.IsFighting);
        Assert.False(pet.canHaveShadow);
    }

    [Fact]
    public void A_physics_npc_sent_where_no_path_leads_stands_and_calls_back_at_once()
    {
        using var w = new ThingWorld();
        var go = new Engine.GameObject("walker");
        go.AddComponent<Engine.CharacterController>();
        var npc = go.AddComponent<NpcPhysicCharacter>();
        npc.info = new CCharacterInfo_Fight { id = 6001, moveSpeed = 4 };
        npc.Init();
        // Init passes the speed from the info on to the move control, so info has to be set first.
        Assert.Equal(4f, npc.moveControl!.moveSpeed);
        bool called = false;
        npc.PlayMove(Vector3.Zero, new Vector3(30, 0, 0), () => called = true);
        // No frame runs after PlayMove, so a caller waiting on the callback is released by the
        // call itself even though the NPC hasn't moved.
        Assert.True(called);
        Assert.False(npc.moveControl.isMoving);
    }
}
