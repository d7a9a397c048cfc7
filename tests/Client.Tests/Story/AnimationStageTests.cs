/*
 * Tests what single plot nodes and notifications do on a stage that is already on: creating and
 * changing characters, effects, camera moves, shakes, walks and clicks. The constructor starts a
 * plot that holds at its one node, so the stage stays on until a test stops it. Characters are
 * driven by Operate, which sends an object built by Obj; other nodes are made and started by hand.
 * Times in node data are milliseconds, while Step and StartShaking take seconds.
 */
using System.Numerics;
using com.fenwo.proto;
using Engine;
using Client.Tests.Resources;
using static Client.Tests.Worlds.AnimationWorld;

namespace Client.Tests.Story;

[Collection(EngineCollection.Name)]
public sealed class AnimationStageTests : IDisposable
{
    readonly AnimationWorld a = new();

    public AnimationStageTests()
    {
        // Template 30 and body cell 5001 are the values Obj fills in, so an object made with its
        // defaults finds its model. Both tables are static and must be set before a test creates
        // anything.
        ConfigManager.dbCache[typeof(ConfigData.herotemplate)] = new Dictionary<int, ConfigData.herotemplate>
        {
            [30] = new() { id = 30, modelId = "hero", aniId = "hero", headY = 2 },
        };
        Config_AvatarCellInfo.dicCellInfo = new() { [5001] = new AvatarCellInfo { modelId = "hero", aniId = "hero" } };
        // Time -1 keeps plot 5 at its node for the whole test. If the plot ended, the stage would
        // go off and its objects would be cleared.
        a.With(Plot(5, Node(1, -1)));
        L.StartOnAnimation(5, 0);
    }

    public void Dispose()
    {
        // An empty table replaces the cells, so later tests do not find 5001 by accident.
        Config_AvatarCellInfo.dicCellInfo = new();
        a.Dispose();
    }

    /// <summary>
    /// Builds an operation on a stage object. The tests use operateType 1 to create, 2 to delete, 3
    /// to show and 4 to hide. The born values are optional and their number is not checked here,
    /// which lets tests pass lists that are too short.
    /// </summary>
    static OperateObjectProto Obj(int op, int id, int type, params float[] born)
    {
        var o = new OperateObjectProto { operateType = op, objectID = id, objectType = type, tempID = 30, objectName = "o" + id, equipBodyId = 5001 };
        o.bornPos.AddRange(born);
        return o;
    }

    void Operate(OperateObjectProto o) => a.Send(NoticeConst.ANIMATION_OPERATE_ONE_OBJECT, o);

    [Fact]
    public void A_shake_of_level_10_steps_the_camera_by_a_tenth_and_stopping_leaves_it_at_most_one_step_off()
    {
        var cam = a.Stage.camera!.Transform;
        var start = cam.LocalPosition;
        var shake = a.Stage.shakeCamera!;
        shake.StartShaking(10, 1f);
        var seen = new List<float>();
        // Step is called by hand, so four calls give exactly four samples. They are offsets from
        // the start: two at -0.1, then two back at 0. Rounding to three digits hides float noise.
        for (int i = 0; i < 4; i++) { shake.Step(); seen.Add(cam.LocalPosition.X - start.X); }
        Assert.Equal([-0.1f, -0.1f, 0f, 0f], seen.Select(v => MathF.Round(v, 3)));
        shake.Step();
        shake.StopShake();
        // Stopping does not put the camera back. One step of 0.1 on each of three axes is at most
        // 0.1 * sqrt(3), about 0.173, away, and the small extra absorbs rounding.
        Assert.InRange(Vector3.Distance(cam.LocalPosition, start), 0f, 0.1f * MathF.Sqrt(3) + 1e-4f);
        Assert.False(shake.isShaking);
    }

    [Fact]
    public void The_shake_node_runs_until_its_timer_and_the_stop_event_ends_it()
    {
        var node = new AniShakeCameraNode();
        node.SetNodeAndStart(new NodeProto { nodeType = 7, shakeCamare = new ShakeCamareProto { shakeLevel = 5, shakeTime = 2000 } });
        Assert.True(a.Stage.shakeCamera!.isShaking);
        // The event goes straight to the dispatcher, so this shows that the node itself listens
        // for the stop. No time has passed, which rules out its timer of 2000 ms.
        AnimationModuleLogic.aniEventDispatcher.DispatcherEvent(AnimationModuleEvent.ANIMATION_PLOT_STOP_WITH_ID, 5);
        Assert.False(a.Stage.shakeCamera.isShaking);
        // Started without a node, the shake has to end by its own duration: 0.5 s is over within
        // the step of 0.6 s.
        a.Stage.shakeCamera.StartShaking(5, 0.5f);
        a.W.Step(0.6f);
        Assert.False(a.Stage.shakeCamera.isShaking);
    }

    [Fact]
    public void An_appearance_update_waits_for_its_character_and_is_lost_on_stop()
    {
        // The table holds the character id, then job, sex, body and weapon; the wing is the
        // seventh value. Character 900 does not exist yet, so the update is kept in cacheCharacter
        // under its id.
        a.Send(NoticeConst.ANIMATION_MODULE_PLAYER_EQUIP_UPDATE, a.Table(900, 2, 1, 5001, 7, 0, 3, 0));
        Assert.True(a.Stage.cacheCharacter.ContainsKey(900));
        Operate(Obj(1, 900, 1, 1, 0, 2));
        var hero = Assert.IsType<CCharacterInfo_Fight_Hero>(a.Stage.GetObject(900)!.info);
        // Body 5001 is also what Obj passes as equipBodyId, so job 2, weapon 7 and wing 3 are the
        // values that show the kept update was applied.
        Assert.Equal((2, 1, 5001, 7, 3), (hero.job, hero.sex, hero.m_body, hero.m_weapon, hero.m_wing));
        Assert.Empty(a.Stage.cacheCharacter);
        // Character 901 is not created, so this update is still waiting when the plot stops. Left
        // in the cache, it would dress a character of the same id in a later plot.
        a.Send(NoticeConst.ANIMATION_MODULE_PLAYER_EQUIP_UPDATE, a.Table(901, 2, 1, 5001, 7, 0, 3, 0));
        a.Send(NoticeConst.ANIMATION_MODULE_STOP_ANIMATION_WITH_ID, 5);
        Assert.Empty(a.Stage.cacheCharacter);
        Assert.Null(a.Stage.GetObject(900));                     // the stage was cleared
    }

    [Fact]
    public void A_hero_without_a_body_cell_is_not_made_and_logs()
    {
        var o = Obj(1, 901, 1);
        // The cell table holds 5001 and nothing else, so the lookup of 4444 fails, and no
        // half-made character may be left under the id.
        o.equipBodyId = 4444;
        o.tempID = 0;
        Operate(o);
        Assert.Null(a.Stage.GetObject(901));
        Assert.Contains("[Story city module Add Other Player Error EquipDisplayId : ]4444", a.W.Lines);
    }

    [Fact]
    public void A_monster_under_a_taken_id_replaces_the_old_one_and_faces_its_birth_direction_in_degrees()
    {
        var first = Obj(1, 21, 12, 3, 0, 4);
        Operate(first);
        var old = a.Stage.GetObject(21)!;
        var second = Obj(1, 21, 12, 5, 0, 6);
        second.bornDirY = 90;
        Operate(second);
        var now = a.Stage.GetObject(21)!;
        Assert.NotSame(old, now);
        // The id already belongs to the new monster; the step gives the old one a frame to go
        // before IsAlive is read.
        a.W.Step(0.05f);
        Assert.False(old.IsAlive);
        Assert.Equal(90f, now.info!.angle);
        // The angle is stored as given, but the transform's value has gone through a rotation, so
        // it is compared with a tolerance.
        Assert.Equal(90f, now.Transform.EulerAngles.Y, 0.01f);
        Assert.Equal(new Vector3(5, 0, 6), now.Transform.LocalPosition);
        Assert.Equal(AnimationThingsContainer.AnimationLayer, now.GameObject.Layer);
        Assert.Same(a.Stage.ThingsContainer.thingContainer, now.Transform.Parent);
        // stage fighters stay where the plot puts them and draw at low detail without mip maps
        var fighter = Assert.IsAssignableFrom<DummyCharacter>(now);
        Assert.False(fighter.enableAutoGravity);
        var material = fighter.avatarControl!.avatarMaterial;
        Assert.Equal(LODMaterial_Level.low, material.lodLevel);
        Assert.False(material.useMipMaps);
    }

    [Fact]
    public void Short_birth_points_give_the_origin_and_operations_hide_show_and_delete()
    {
        Operate(Obj(1, 21, 12, 3));                    // one value only
        Operate(Obj(1, 22, 11));
        var wolf = a.Stage.ThingsContainer.GetFightRole(21)!;
        Assert.Equal(Vector3.Zero, wolf.Transform.LocalPosition);
        // Id -1 addresses no single object: the wolf 21 and character 22 are both hidden, although
        // 22 was made with another objectType.
        Operate(Obj(4, -1, 12));
        Assert.False(wolf.isShow);
        Assert.False(a.Stage.ThingsContainer.GetFightRole(22)!.isShow);
        // Operation 3 on an existing id must show that same object. Making a new one would lose
        // its state and break references held elsewhere.
        Operate(Obj(3, 21, 12));                        // exists: shown, not made again
        Assert.Same(wolf, a.Stage.GetObject(21));
        Assert.True(wolf.isShow);
        Operate(Obj(2, 21, 12));
        Assert.Null(a.Stage.GetObject(21));
    }

    [Fact]
    public void The_copy_of_the_hero_faces_the_birth_direction_or_the_heros_own_yaw()
    {
        a.W.Hero.info = new CCharacterInfo_Fight_Hero { id = 1, name = "me", maxHp = 50, m_body = 5001 };
        a.W.Hero.Transform.EulerAngles = new Vector3(0, 30, 0);
        // Object 31 leaves bornDirY unset and takes the yaw of 30 from the hero, while 32 brings
        // its own 200. The name shows that the copy also takes over the hero's record.
        Operate(Obj(1, 31, 5, 1, 0, 1));
        var withDir = Obj(1, 32, 5);
        withDir.bornDirY = 200;
        Operate(withDir);
        Assert.Equal(30f, a.Stage.GetObject(31)!.info!.angle, 0.01f);
        Assert.Equal(200f, a.Stage.GetObject(32)!.info!.angle);
        Assert.Equal("me", a.Stage.GetObject(31)!.info!.name);
    }

    [Fact]
    public void Scripts_see_stage_characters_and_clicks_report_their_ids()
    {
        Operate(Obj(1, 21, 12));
        Assert.Same(a.Stage.GetObject(21), SceneCharacterInfoToLua.GetAniCharacter(21));
        // The script keeps the body of the click notice in a global, which the test reads back.
        // The id arrives there as the string 21, not as a number.
        a.Lua.DoString("Clicked = nil function OnNotice(n, b) if n == 'ANIMATION_CHARACTER_CLICKED' then Clicked = b end end", "click");
        LuaFacade.fnNotification = a.Lua.GetFunction("OnNotice");
        try
        {
            a.Stage.OnClickCharacter(a.Stage.GetObject(21)!);
            Assert.Equal("21", a.Lua.DoString("return Clicked")[0]);
            // There is nothing to assert after this call; it passes by not throwing for a point
            // with a negative x.
            a.Stage.uiAnimation!.ClickAt(new System.Numerics.Vector2(-5, 10));   // off screen: ignored
        }
        finally { LuaFacade.fnNotification = null; }
    }

    /// <summary>
    /// Builds a node that creates an effect. The name becomes the bundle path, so fx_a is loaded as
    /// Effect/fx_a.kbnd, and a life of -1 makes the effect loop.
    /// </summary>
    static NodeProto Effect(int id, string name, int life = 0) => Node(1, 0, 2, n =>
        n.operateObject = new OperateObjectProto { operateType = 1, objectID = id, objectType = 101, objectName = name, lifeTime = life });

    [Fact]
    public void Stage_effects_count_down_without_ids_a_second_under_a_used_id_replaces_the_first_and_stopping_clears_them()
    {
        foreach (var n in new[] { Effect(0, "fx_a"), Effect(0, "fx_b"), Effect(5, "fx_c", -1), Effect(5, "fx_d", -1) }) new AniOperateObjectNode().SetNodeAndStart(n);
        // Effects with id 0 get keys counted down from int.MaxValue, which keeps them clear of ids
        // chosen by a plot. Four nodes leave three entries, because fx_d took key 5 from fx_c.
        Assert.Equal(new[] { 5, int.MaxValue - 1, int.MaxValue }, AniOperateObjectNode.pool.Keys.Order());
        // This is fx_a, one of the two effects made without an id. It is followed to show that the
        // stop reaches those too, not just effects with an id.
        var replaced = AniOperateObjectNode.pool.Values.First(e => e.bundleName == "Effect/fx_a.kbnd");
        var looping = AniOperateObjectNode.GetEffect(5)!;
        Assert.Equal("Effect/fx_d.kbnd", looping.bundleName);
        Assert.True(looping.isLoop);
        Assert.Equal(AnimationThingsContainer.AnimationLayer, looping.GameObject.Layer);
        Assert.Same(a.Stage.ThingsContainer.thingContainer, looping.Transform.Parent);
        a.Send(NoticeConst.ANIMATION_MODULE_STOP_ANIMATION_WITH_ID, 5);
        a.W.Step(0.05f);
        Assert.Empty(AniOperateObjectNode.pool);
        Assert.False(looping.IsAlive);
        Assert.False(replaced.IsAlive);
    }

    [Fact]
    public void The_camera_node_cuts_at_once_skips_short_lists_and_a_jump_stops_its_move_where_it_is()
    {
        var cam = a.Stage.camera!;
        var cut = new NodeProto { nodeType = 5, camareOperate = new CamareOperateproto { moveTime = 0, filedView = 30 } };
        cut.camareOperate.cameraPos.AddRange([1, 2, 3]);
        // Two values cannot give a rotation, so the node leaves it alone, yet it still applies the
        // position from its full list.
        cut.camareOperate.cameraEula.AddRange([10, 20]);             // too short: the rotation stays
        var before = cam.Transform.LocalEulerAngles;
        new AniOperateCameraNode().SetNodeAndStart(cut);
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);
        Assert.Equal(before, cam.Transform.LocalEulerAngles);
        Assert.True(cam.Enabled);
        // The move goes from x 1 to 11 in one second, so half a second brings it to about 6. The
        // range of 4 to 8 allows for frame steps and the closing frame.
        var glide = new NodeProto { nodeType = 5, camareOperate = new CamareOperateproto { moveTime = 1000 } };
        glide.camareOperate.cameraPos.AddRange([11, 2, 3]);
        new AniOperateCameraNode().SetNodeAndStart(glide);
        a.W.Step(0.5f);
        AnimationModuleLogic.aniEventDispatcher.DispatcherEvent(AnimationModuleEvent.ANIMATION_PLOT_STOP_WITH_ID, 5);
        a.W.Step(0.1f);                                              // the move closes at its next frame
        float x = cam.Transform.LocalPosition.X;
        Assert.InRange(x, 4f, 8f);
        // Without the stop, the move would have reached 11 within this time, so an unchanged x
        // shows that it has ended and not just slowed down.
        a.W.Step(0.7f);
        Assert.Equal(x, cam.Transform.LocalPosition.X);
    }

    [Fact]
    public void An_action_with_a_short_walk_target_does_nothing_and_a_full_one_walks_in_a_line()
    {
        Operate(Obj(1, 21, 12, 0, 0, 0));
        var wolf = a.Stage.GetObject(21)!;
        var act = new NodeProto { nodeType = 1, executeAct = new ExecuteActProto { executorID = 21, actionName = "", move = true, moveSpeed = 2 } };
        // A target needs three values. With two, the walk is dropped whole, and the wolf stays at
        // the origin instead of going to a guessed point.
        act.executeAct.movePos.AddRange([4, 0]);
        new AniActionNode().SetNodeAndStart(act);
        a.W.Step(0.5f);
        Assert.Equal(Vector3.Zero, wolf.Transform.LocalPosition);
        // The same node data becomes valid with the third value. Four units at speed 2 take 2 s,
        // so a step of 2.2 s covers the whole way.
        act.executeAct.movePos.Add(0);
        new AniActionNode().SetNodeAndStart(act);
        a.W.Step(2.2f);
        Assert.Equal(new Vector3(4, 0, 0), wolf.Transform.LocalPosition);
    }
}
