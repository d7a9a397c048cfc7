using System.Numerics;
using Engine;
using Client.Tests.Characters;
using Protocol;
using Tools;

namespace Client.Tests.Combat;

/// <summary>The skill request command and proxy against a local game server, and the hero's skill-use control.</summary>
public sealed class SkillRequestTests : IDisposable
{
    readonly SkillWorld s = new();
    public void Dispose() => s.Dispose();

    ControlUIProxy Proxy => AppFacade.instance!.GetProxy<ControlUIProxy>(ControlUIProxy.NAME)!;

    static map.ReleaseSkillNewReq Req(GameFrame f) => ProtoCodec.Decode<map.ReleaseSkillNewReq>(f.Payload);

    [Fact]
    public void The_joystick_position_becomes_the_scene_panels_steering_direction()
    {
        UIPanelMainCity.moveDir = new Vector3(0, 7, 0);
        s.W.Send(ControlUICommand.CONTROL_CHANGE_JGGOLE_POINT_POS, new Vector3(30, 40, 5));
        Assert.Equal(new Vector3(30, 7, 40), UIPanelMainCity.moveDir);
        UIPanelMainCity.moveDir = Vector3.Zero;
    }

    [Fact]
    public void Golden_bytes_of_the_use_and_cancel_requests()
    {
        s.Hero.cacheTransform.Position = new Vector3(1, 0, 2);
        Proxy.SendUseSkill(SkillWorld.Area, 9, new Vector3(1, 0, 4), 0);
        Proxy.SendCanCelSkill(SkillWorld.Strike);
        var frames = s.Frames();
        Assert.Equal(new ushort[] { 3450, 3455 }, frames.Select(f => f.Id).ToArray());
        // playerID 7001, skill 202000001, pos (1, 2), map 2, target 9, targetPos (1, 4), angle π/2 as a float (slot 0 is left out)
        var expected = new byte[]
        {
            0x08, 0xD9, 0x36, 0x10, 0x81, 0x8D, 0xA9, 0x60, 0x1A, 0x0A, 0x0D, 0x00, 0x00, 0x80, 0x3F, 0x15, 0x00, 0x00, 0x00, 0x40,
            0x20, 0x02, 0x28, 0x09, 0x32, 0x0A, 0x0D, 0x00, 0x00, 0x80, 0x3F, 0x15, 0x00, 0x00, 0x80, 0x40,
            0x3D, 0xDB, 0x0F, 0xC9, 0x3F,
        };
        Assert.Equal(expected, frames[0].Payload);
        Assert.Equal(new byte[] { 0x08, 0xC1, 0x88, 0xEC, 0x5F }, frames[1].Payload);
    }

    [Fact]
    public void Every_send_rewrites_every_field_of_the_reused_record()
    {
        Proxy.SendUseSkill(SkillWorld.Area, 9, new Vector3(3, 0, 3), 4);
        Proxy.SendUseSkill(SkillWorld.Strike);
        var frames = s.Frames();
        var second = Req(frames[1]);
        Assert.Equal(0u, second.targetID);
        Assert.Null(second.targetPos);
        Assert.Equal(0u, second.petArrayPos);
        Assert.Equal(4u, Req(frames[0]).petArrayPos);
    }

    [Theory]
    [InlineData(0f, MathF.PI / 2)]
    [InlineData(90f, 0f)]
    [InlineData(180f, -MathF.PI / 2)]
    [InlineData(270f, -MathF.PI)]
    public void The_facing_as_a_server_angle_inverts_the_client_conversion(float yaw, float angle)
    {
        Assert.Equal(angle, ControlUIProxy.ServerAngleOfYaw(yaw), 4);
        Assert.Equal(((yaw % 360) + 360) % 360, ((BattleTools.GetServerAngleToClient(angle) % 360) + 360) % 360, 3);
    }

    [Fact]
    public void The_throttle_blocks_for_2_5_seconds_and_a_pet_slot_1_request_sets_none()
    {
        Proxy.SendUseSkill(SkillWorld.Pet, 1);
        Assert.False(s.Help.isMsgSending);
        Proxy.SendUseSkill(SkillWorld.Pet, 2);
        Assert.True(s.Help.isMsgSending);
        s.W.Fx.Host.Step(0.1f, 24);
        Assert.True(s.Help.isMsgSending);
        s.W.Send(NoticeConst.WANT_USE_SKILL_BY_KEY, SkillWorld.Strike);
        s.W.Fx.Host.Step(0.1f, 2);
        Assert.False(s.Help.isMsgSending);
        Assert.Equal(2, s.Frames().Count);
    }

    [Fact]
    public void Normal_attacks_go_out_with_combo_ids_that_restart_after_two_seconds()
    {
        var m = s.Monster(50, new Vector3(0, 0, 2));
        var ids = new List<uint>();
        for (int i = 0; i < 4; i++)
        {
            s.Help.isMsgSending = false;
            s.W.Skills.m_globleCDTime = 0;
            s.W.Send(NoticeConst.WANT_USE_SKILL_BY_KEY, SkillWorld.Normal);
            // the server's accept starts the cast, which advances the index
            s.Hero.skillControl!.UseSkill((int)SkillWorld.Normal, m, false, Vector3.Zero, Vector3.Zero, 0, 1f);
            s.W.Fx.Host.Step(0.3f);
        }
        s.W.Fx.Host.Step(0.5f, 5);
        s.Help.isMsgSending = false;
        s.W.Send(NoticeConst.WANT_USE_SKILL_BY_KEY, SkillWorld.Normal);
        ids.AddRange(s.Frames().Select(f => Req(f).skillTypeID));
        const uint b = SkillWorld.Normal;
        Assert.Equal(new[] { b, b + 100, b + 200, b, b }, ids);
        Assert.Equal(50u, s.Help.focusTargetId);
    }

    [Fact]
    public void A_normal_attack_at_empty_air_swings_locally_and_sends_nothing()
    {
        SkillWorld.Config(SkillWorld.Normal, c => { c.isNormalSkill = true; c.useDistance = 3; c.canAttackNull = true; });
        s.Hero.cacheTransform.Rotation = Quaternion.Identity;
        s.Hero.SetAvatarCell(AvatarCellType.mounts, 100101);
        s.W.Send(NoticeConst.WANT_USE_SKILL_BY_KEY, SkillWorld.Normal);
        Assert.False(s.Hero.isOnMounts);
        Assert.Equal(0, s.W.Record.m_mounts);
        Assert.Equal("false", s.W.Lua.DoString("return table.concat(MountCalls, ',')", "t")[0]);
        Assert.True(s.Hero.skillControl!.isRuning);
        Assert.Equal(new Vector3(0, 0, 3), s.Hero.skillControl.helpFightData.tPosition);
        Assert.True(s.W.Skills.isSkilling);
        Assert.True(ColdControl.GetCDTime(7001, SkillWorld.Normal) > 0 || s.W.Skills.GetSkillItem(SkillWorld.Normal)!.cdTime == 0);
        Assert.Empty(s.Frames());
    }

    [Fact]
    public void Without_a_target_and_without_empty_air_only_the_tip_shows()
    {
        s.W.Send(NoticeConst.WANT_USE_SKILL_BY_KEY, SkillWorld.Normal);
        Assert.Empty(s.Frames());
        Assert.False(s.Help.SkillWaitInfo.isQueued);
        Assert.False(s.Hero.skillControl!.isRuning);
    }

    [Fact]
    public void A_cancelable_skill_during_the_global_cooldown_sends_a_cancel_by_key_and_queues_by_id()
    {
        s.W.Skills.m_globleCDTime = Time.RealtimeSinceStartup + 5;
        s.W.Send(NoticeConst.WANT_USE_SKILL_BY_KEY, SkillWorld.Cancelable);
        s.W.Send(NoticeConst.WANT_USE_SKILL_BY_ID, SkillWorld.Cancelable);
        Assert.Equal(SkillWorld.Cancelable, s.Help.SkillWaitInfo.skillId);
        Assert.Equal(new ushort[] { 3455 }, s.Frames().Select(f => f.Id).ToArray());
    }

    [Fact]
    public void An_aimed_release_8_units_from_the_target_with_range_6_drops_the_target()
    {
        FieldMap.Load();
        s.Hero.cacheTransform.Position = new Vector3(20, 0, 80);
        NavPathUtils.SampleNavPosition(s.Hero.cacheTransform.Position, out var onMesh, -1, 20);
        s.Hero.cacheTransform.Position = onMesh;
        var m = s.Monster(60, onMesh + new Vector3(0, 0, 8));
        s.Help.SetFocusCharacter(60);
        var drag = new SkillDragReleaseInfo { skillId = SkillWorld.Area, pressPoint = new Vector2(0, 0) };
        s.W.Send(NoticeConst.CONTROL_WANT_USE_SKILL, drag);
        var req = Req(s.Frames().Single());
        Assert.Equal(0u, req.targetID);
        Assert.Equal(onMesh.X, req.targetPos!.x, 2);
        Assert.Equal(onMesh.Z, req.targetPos.y, 2);

        s.Help.isMsgSending = false;
        m.cacheTransform.Position = onMesh + new Vector3(0, 0, 2);
        s.W.Send(NoticeConst.CONTROL_WANT_USE_SKILL, drag);
        Assert.Equal(60u, Req(s.Frames().Single()).targetID);
    }

    [Fact]
    public void A_queued_drag_release_is_a_copy_of_the_shared_record()
    {
        var shared = new SkillDragReleaseInfo { skillId = SkillWorld.Area, pressPoint = new Vector2(0.5f, 0) };
        s.Help.SetWaitSkillId(SkillWorld.Area, shared);
        shared.skillId = SkillWorld.Strike;
        shared.pressPoint = new Vector2(-1, -1);
        Assert.Equal(SkillWorld.Area, s.Help.SkillWaitInfo.skillId);
        Assert.Equal(new Vector2(0.5f, 0), s.Help.SkillWaitInfo.dragInfo!.pressPoint);
        // the same id again keeps the first entry
        s.Help.SetWaitSkillId(SkillWorld.Area, null);
        Assert.NotNull(s.Help.SkillWaitInfo.dragInfo);
    }

    [Fact]
    public void A_queued_skill_released_and_refused_again_is_not_queued_a_second_time()
    {
        s.Monster(70, new Vector3(0, 0, 2));
        s.Help.SetFocusCharacter(70);
        var strike = s.W.Skills.GetSkillItem(SkillWorld.Strike)!;
        strike.cdTime = 3f;
        ColdControl.ActiveCDForUid(7001, SkillWorld.Strike);
        s.W.Send(NoticeConst.WANT_USE_SKILL_BY_ID, SkillWorld.Strike);
        Assert.Equal(SkillWorld.Strike, s.Help.SkillWaitInfo.skillId);

        // the late step sends it again while the skill still cools down: refused, and dropped
        s.W.Fx.Host.Step(0.1f);
        Assert.False(s.Help.SkillWaitInfo.isQueued);
        s.W.Fx.Host.Step(0.1f, 35);
        Assert.Equal(0f, ColdControl.GetCDTime(7001, SkillWorld.Strike));
        Assert.DoesNotContain(s.Frames(), f => f.Id == NetConst.MSG_CG_MAP_RELEASE_SKILL_NEW);
    }

    [Fact]
    public void Losing_the_focus_drops_a_queued_skill_but_not_a_normal_attack()
    {
        s.Monster(70, new Vector3(0, 0, 2));
        s.Help.SetFocusCharacter(70);
        s.Help.SetWaitSkillId(SkillWorld.Strike, null);
        s.Help.SetFocusCharacter(0);
        Assert.False(s.Help.SkillWaitInfo.isQueued);
        s.Help.SetFocusCharacter(70);
        s.Help.SetWaitSkillId(SkillWorld.Normal, null);
        s.Help.SetFocusCharacter(0);
        Assert.True(s.Help.SkillWaitInfo.isQueued);
    }

    [Fact]
    public void The_stop_point_lies_short_of_the_target_and_a_hero_on_the_target_gets_the_target_point()
    {
        var r = Vector3.Zero;
        s.Help.GetTargetForSkill(new Vector3(0, 1, 10), 5, ref r, 0.8f);
        Assert.Equal(new Vector3(0, 1, 6), r);
        s.Help.GetTargetForSkill(new Vector3(0, 3, 0), 5, ref r, 0.8f);
        Assert.Equal(new Vector3(0, 3, 0), r);
        Assert.False(float.IsNaN(r.X));
    }

    [Fact]
    public void The_range_test_without_focus_answers_for_skills_that_need_a_target()
    {
        SkillWorld.Config(SkillWorld.Strike, c => { c.useDistance = 6; c.canUseByNoTarget = false; });
        Assert.True(s.Help.CheckAndAIToUseSkill(SkillWorld.Strike, true, 0.8f, false));
        SkillWorld.Config(SkillWorld.Strike, c => { c.useDistance = 6; c.canUseByNoTarget = true; });
        Assert.False(s.Help.CheckAndAIToUseSkill(SkillWorld.Strike, true, 0.8f, false));
        Assert.Equal(0, s.Help.useSkillID);
    }

    [Fact]
    public void A_run_in_to_a_target_out_of_reach_puts_the_panels_next_direction_resend_0_4_s_ahead()
    {
        SkillWorld.Config(SkillWorld.Strike, c => { c.useDistance = 3; c.canUseByNoTarget = false; });
        var m = s.Monster(60, new Vector3(0, 0, 10));
        s.Help.SetFocusCharacter(m.id);
        var panel = MainCityModule.instance!.touchPanel!;
        Assert.Equal(float.MaxValue, panel.m_nextHandleTime);
        Assert.False(s.Help.CheckAndAIToUseSkill(SkillWorld.Strike, true, 0.8f, false));
        Assert.Equal(Time.TimeSinceSceneLoad + 0.4f, panel.m_nextHandleTime, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(30f, 1f, 0f, 120f)]
    [InlineData(30f, -1f, 0f, -60f)]
    [InlineData(30f, 0f, -1f, -150f)]
    public void The_aim_rotation_adds_the_drag_angle_to_the_camera_yaw(float camYaw, float x, float y, float expected)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.EulerAngles = new Vector3(0, camYaw, 0);
        GameVars.mainCamera = cam;
        var q = UseSkillHelpControl.CalcSkillRangeRotate(SkillWorld.Area, new Vector2(x, y));
        var help = new GameObject("h").Transform;
        help.Rotation = q;
        float got = help.EulerAngles.Y;
        Assert.Equal(((expected % 360) + 360) % 360, ((got % 360) + 360) % 360, 2);
        if (camYaw == 0f) Assert.Equal(new Vector3(0, 0, 6), UseSkillHelpControl.CalcSkillDispPos(SkillWorld.Area, new Vector2(x, y)));
        GameVars.mainCamera = null;
    }

    [Fact]
    public void A_normal_attack_near_a_monster_is_accepted_and_its_hit_comes_back_from_the_local_server()
    {
        GameServerSkill.Install(s.Server);
        s.Monster(90, new Vector3(0, 0, 2));
        map.ReleaseSkillNewNtf? accepted = null;
        map.HpChangeNewNtf? hit = null;
        s.Net.AddCallBack(NetConst.MSG_GC_MAP_RELEASE_SKILL_NEW_NTF, e => accepted = (map.ReleaseSkillNewNtf)((NetMsgData)e.data!).data!, typeof(map.ReleaseSkillNewNtf));
        s.Net.AddCallBack(NetConst.MSG_GC_MAP_HP_CHANGE_NEW_NTF, e => hit = (map.HpChangeNewNtf)((NetMsgData)e.data!).data!, typeof(map.HpChangeNewNtf));
        s.W.Send(NoticeConst.WANT_USE_SKILL_BY_KEY, SkillWorld.Normal);
        Assert.True(s.Help.isMsgSending);
        s.Until(() => accepted != null && hit != null, "the answers");
        Assert.Equal((0u, 7001u, (uint)SkillWorld.Normal, 90u), (accepted!.returnCode, accepted.playerID, accepted.skillTypeID, accepted.targetID));
        Assert.Equal((90u, -GameServerSkill.Damage, 7001u), (hit!.playerID, hit.changeHp, hit.attackerID));

        // the map side's answer handling: the throttle is cleared and the hero plays the accepted cast
        s.Help.isMsgSending = false;
        var target = FightControl.GetFightRole(accepted.targetID);
        Assert.True(s.Hero.skillControl!.UseSkill((int)accepted.skillTypeID, target, false, new Vector3(accepted.targetPos!.x, 0, accepted.targetPos.y),
            Vector3.Zero, (int)accepted.playID, accepted.rate));
        Assert.Equal(SkillWorld.Normal, s.Hero.skillControl.CurRuningSkillId);
        Assert.Equal(90u, s.Hero.skillControl.helpFightData.targetId);
        Assert.Equal(1, s.Help.normalComboIndex);
    }

    [Fact]
    public void A_position_skill_that_runs_to_a_target_sends_nothing_when_its_approach_point_finds_no_mesh()
    {
        SkillWorld.Config(SkillWorld.Area, c => { c.useDistance = 6; c.targetType = SkillTargetType.To_Position; c.moveToTarget = true; });
        s.Monster(95, new Vector3(0, 0, 5));
        s.Help.SetFocusCharacter(95);
        s.W.Send(NoticeConst.WANT_USE_SKILL_BY_ID, SkillWorld.Area);
        Assert.Empty(s.Frames());
        Assert.False(s.Help.isMsgSending);
    }

    [Fact]
    public void Keys_1_to_3_attack_dash_and_aim_at_the_nearest_monster()
    {
        s.W.Run("Places[1] = 201000001; Places[2] = 202000001");
        SkillWorld.Config(SkillWorld.Area, c => { c.useDistance = 6; c.targetType = SkillTargetType.To_Position; c.guideData.radius = 3; });
        Client.Tests.Characters.FieldMap.Load();
        NavPathUtils.SampleNavPosition(new Vector3(20, 0, 80), out var here, -1, 20);
        s.Hero.cacheTransform.Position = here;
        s.Monster(91, here + new Vector3(2, 0, 1));
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.EulerAngles = new Vector3(30, 40, 0);
        GameVars.mainCamera = cam;
        var sent = new List<uint>();
        foreach (var key in new[] { SkillKeys.KeyOne, SkillKeys.KeyTwo, SkillKeys.KeyThree })
        {
            s.Help.isMsgSending = false;
            s.W.Skills.m_globleCDTime = 0;
            PointerInput.keysPressed.Add(key);
            s.W.Fx.Host.Step(1f / 30f);
            PointerInput.keysPressed.Clear();
        }
        var reqs = s.Frames().Select(Req).ToList();
        Assert.Equal(new uint[] { SkillWorld.Normal, SkillWorld.Strike, SkillWorld.Area }, reqs.Select(r => r.skillTypeID).ToArray());
        var aim = reqs[2].targetPos!;
        Assert.Equal(here.X + 2, aim.x, 1);
        Assert.Equal(here.Z + 1, aim.y, 1);
        Assert.Equal(91u, reqs[2].targetID);
        GameVars.mainCamera = null;
    }
}
