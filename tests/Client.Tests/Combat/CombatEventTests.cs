/*
 * Runs single timeline events against one shared run state and checks what they write there or in
 * the scene. Make starts an event of a given type number on that state; the test then calls Update
 * by hand, where false means the event has finished, and sometimes Done to cut it short. Bullets,
 * flash chains and damage number offsets are reached through their own classes instead. Skill rows
 * for bullets go through the static config cache, so they are put in before a bullet is created
 * and removed afterwards.
 */
using System.Numerics;
using Client.Tests.Head;
using Engine;
using PBFightConfig;

namespace Client.Tests.Combat;

/// <summary>The combat and presentation action events, bullets and the flash chain, stepped by hand on a small map.</summary>
public sealed class CombatEventTests : IDisposable
{
    readonly HeadWorld w = new();
    readonly ShareActData share = new();
    readonly DummyCharacter owner;

    public CombatEventTests()
    {
        // The owner's id 1 matches launchId below and the heroId of the bullets, so lookups by id
        // lead back to this character.
        owner = w.Add<DummyCharacter>(1, CharacterType.Monster, "owner", Vector3.Zero);
        share.owner = owner;
        share.fightData = new FightData { skillId = 9, launchId = 1 };
    }

    public void Dispose() => w.Dispose();

    AEvent_Base Make(int type, PBSkillEventData ed) => TimelineRows.Start(share, type, ed);

    [Theory]
    [InlineData(0.3f, 0.8f, 10.3f, 10.8f)]
    [InlineData(0.3f, 0f, 10.3f, float.MaxValue)]
    public void A_combo_window_is_measured_from_the_run_start(float start, float duration, float from, float to)
    {
        // Both ends count from the run start: 10 + 0.3 = 10.3 and 10 + 0.8 = 10.8, not 10.3 + 0.8
        // = 11.1. The value in receive_duration therefore acts as an end offset, and 0 leaves the
        // window open without limit.
        share.act_startTime = 10f;
        var e = Make(13, new PBSkillEventData { data_ComboInput = new EData_ComboInput { receive_startTime = start, receive_duration = duration, keyID = 2, param1 = 7.9f } });
        Assert.False(e.Update(0f, 0.02f));
        var win = Assert.Single(share.comboList);
        Assert.Equal((from, to, 2), (win.startTime, win.endTime, win.keyID));
    }

    [Fact]
    public void ExecuteAction_without_a_condition_group_ends_the_section_in_its_first_step()
    {
        var e = Make(16, new PBSkillEventData { data_ExecuteAction = new EData_ExecuteAction { actionType = ExecuteActionType.GoToNextSection } });
        Assert.True(e.ignoreWaitEnd);
        Assert.False(e.Update(0f, 0.02f));
        Assert.True(share.isSectionDone);
    }

    [Fact]
    public void A_repeating_ExecuteAction_with_a_half_second_cycle_triggers_at_once_then_every_half_second()
    {
        var group = new PGroupCondition();
        group.conditionList.Add(new PCondition { type = ConditionType.CycleTime, param1 = 0.5f });
        // The fractional 4.7 reaches the trigger list as the whole id 4.
        var e = Make(16, new PBSkillEventData { data_ExecuteAction = new EData_ExecuteAction { actionType = ExecuteActionType.TriggerEvent, param1 = 4.7f, groupCondition = group, repeatExecute = true } });
        var at = new List<int>();
        for (int i = 1; i <= 24; i++)
        {
            Assert.True(e.Update(0f, 0.125f)); // 3 s of steps
            // The list grows by at most one id a step, so comparing its length with the recorded
            // steps finds the steps that triggered.
            if (share.triggerIdList.Count > at.Count) at.Add(i);
        }
        // Step 1 triggers at once and does not restart the cycle: four steps of 0.125 s make 0.5 s
        // at step 4, then another cycle ends at step 8, and so on up to 3 s at step 24.
        Assert.Equal([1, 4, 8, 12, 16, 20, 24], at);
        Assert.All(share.triggerIdList, id => Assert.Equal(4, id));
    }

    [Fact]
    public void DestroyMe_sets_the_request_and_Hit_is_a_placeholder()
    {
        // Type 6 runs first so that the flag can be seen untouched before type 8 sets it; in the
        // other order a stray request from type 6 would go unnoticed.
        Assert.False(Make(6, new PBSkillEventData()).Update(0f, 0.02f));
        Assert.False(share.callDestroyMe);
        Assert.False(Make(8, new PBSkillEventData()).Update(0f, 0.02f));
        Assert.True(share.callDestroyMe);
    }

    [Theory]
    [InlineData(CharacterType.Monster, true, 1.0f, 0f, null)]    // a monster's target within 1.8: nothing
    [InlineData(CharacterType.Player, true, 1.0f, 0f, 1)]        // a player shoots anyway
    [InlineData(CharacterType.Monster, true, 2.0f, 2.5f, null)]  // its own minimum distance
    [InlineData(CharacterType.Player, false, 1.8f, 0f, null)]    // target gone, point 1.8 away: nothing, players too
    [InlineData(CharacterType.Player, false, 2.0f, 0f, 0)]       // 2.0 away: a bullet without target
    public void ShootBullet_keeps_the_minimum_distance(int ownerType, bool targetFound, float dis, float minDis, int? expected)
    {
        var cfg = new EData_ShootBullet { targetMode = TargetMode_ShootBullet.skillTarget, shootMinDis = minDis };
        // With the height of 3 included, a point 1.8 away would measure about 3.5 and the fourth
        // case would wrongly shoot.
        var at = new Vector3(dis, 3, 0); // heights do not count
        // The same point serves as the found target's position and as the fallback point. The
        // answer is null for no bullet, 1 for one with a target and 0 for one without.
        Assert.Equal(expected, AEvent_ShootBullet.Decide(cfg, ownerType, Vector3.Zero, targetFound ? at : null, at));
    }

    [Theory]
    [InlineData(0f, new[] { 0.5f, 1.0f }, 2.5f)]
    [InlineData(-1f, new float[0], 3f)]
    [InlineData(4f, new[] { 9f }, 4f)]
    public void Bullet_life_comes_from_its_configuration_or_its_sections(float configured, float[] sections, float life)
    {
        var row = new PBSkillActInfo();
        foreach (var s in sections) row.sectionList.Add(new PBSkillSectionData { totalTime = s });
        // A configured life above zero wins, so 4 stays 4 despite the 9 s section. With 0 the
        // sections are summed and one second added: 0.5 + 1.0 + 1 = 2.5.
        Assert.Equal(life, BulletThing.LifeOf(true, configured, row), 4);
        // With false as the first argument the answer is 3 whatever the configuration and sections
        // hold.
        Assert.Equal(3f, BulletThing.LifeOf(false, configured, row));
    }

    [Fact]
    public void A_bullet_in_the_air_starts_above_the_ground_under_its_launcher_and_a_missing_row_ends_it_quietly()
    {
        var ground = new GameObject("Ground") { Layer = Layers.NameToLayer("Ground") };
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        // The box is 1 high and centred at 4.4, so its top is at 4.9; the expected 6.2 is that top
        // plus the 1.2 offset plus 0.1.
        ground.Transform.Position = new Vector3(0, 4.4f, 0);
        w.Fx.Host.Step(0.033f);
        var rows = new Dictionary<int, PBSkillActInfo> { [77] = TimelineRows.Row(TimelineRows.Section(1f)) };
        ConfigManager.dbCache[typeof(PBSkillActInfo)] = rows;
        var info = BulletThing.CreateBulletInfo(true);
        info.heroId = 1;
        info.pos = new Vector3(0, 1, 2);
        info.fight_tPosition = new Vector3(0, 0, 10);
        info.data = new EData_ShootBullet { bulletId = 77, posType = Bullet_PosType.Air, offsetY = 1.2f };
        var b = w.Module.thingsContainer.CreateBullet(info);
        Assert.Equal(10u, info.id);   // local ids count from 10
        Assert.Equal(6.2f, b.Transform.Position.Y, 3);
        // The target was given at height 0 but is raised to the bullet's height, so the flight is
        // level.
        Assert.Equal(6.2f, b.helpFightData.tPosition.Y, 3);
        Assert.Equal(2f, b.lifeTime);
        // held hits of the launcher are shown when it ends
        HitScript.SetTimeOutHit(1, 5);
        HitScript.HandlerHitTarget(new map.HpChangeNewNtf { playerID = 1, attackerID = 1, skillTypeID = 5, changeHp = -9 });
        // The limit of 200 steps is 10 s, well beyond the bullet's 2 s, so the loop stops even if
        // the bullet does not end.
        for (int i = 0; i < 200 && b.IsAlive && b.Enabled; i++) b.Step(0.05f);
        Assert.False(w.Module.thingsContainer.dicLocalBullets.ContainsKey(info.id));
        Assert.False(HitScript.cacheHitDic.ContainsKey(1));

        var lost = BulletThing.CreateBulletInfo(true);
        lost.data = new EData_ShootBullet { bulletId = 404 };
        w.Module.thingsContainer.CreateBullet(lost);
        // The failed bullet still uses up the next id, 11, but is not left in the dictionary.
        Assert.Equal(11u, lost.id);
        Assert.False(w.Module.thingsContainer.dicLocalBullets.ContainsKey(lost.id));
        Assert.Contains(w.Fx.Lines, l => l.Contains("shoot bulletId 404 no skill editor config!!!"));
        ConfigManager.dbCache.Remove(typeof(PBSkillActInfo));
    }

    [Fact]
    public void A_homing_bullet_arrives_within_its_width_one_width_of_travel_earlier()
    {
        var move = new PBSkillEventData { eventType = 18, startTime = 0, data_MoveToTarget = new EData_MoveToTarget { speed = 5 } };
        // The 5 s section outlasts the flight, so the bullet cannot expire before it arrives.
        ConfigManager.dbCache[typeof(PBSkillActInfo)] = new Dictionary<int, PBSkillActInfo> { [78] = TimelineRows.Row(TimelineRows.Section(5f, move)) };
        try
        {
            float Arrival(float width)
            {
                var info = BulletThing.CreateBulletInfo(true);
                info.heroId = 1;
                info.pos = new Vector3(0, 0, 2);
                info.fight_tPosition = new Vector3(0, 0, 5);
                info.data = new EData_ShootBullet { bulletId = 78, lifeTime = 5, width = width };
                var b = w.Module.thingsContainer.CreateBullet(info);
                float t = 0f;
                // Exact equality is enough to detect arrival because the bullet is set onto the
                // target point when it gets there, also when its width lets it arrive early. The 2
                // s limit ends a flight that misses.
                while (b.Transform.Position != info.fight_tPosition && t < 2f) { b.Step(0.02f); t += 0.02f; }
                w.Module.thingsContainer.DelBullet(info.id);
                return t;
            }
            float exact = Arrival(0f), wide = Arrival(0.5f);
            Assert.InRange(exact, 0.56f, 0.64f);            // 3 units at 5 a second
            // Width 0.5 leaves 2.5 of the 3 units to fly: 0.5 s instead of 0.6 s. The range allows
            // for one 0.02 s step.
            Assert.InRange(exact - wide, 0.08f, 0.12f);     // 0.5 units sooner
        }
        finally { ConfigManager.dbCache.Remove(typeof(PBSkillActInfo)); }
    }

    [Fact]
    public void A_sound_with_loopCount_3_plays_four_times_on_real_time_and_an_empty_list_plays_nothing()
    {
        var empty = (AEvent_PlaySound)Make(10, new PBSkillEventData { data_PlaySound = new EData_PlaySound { loopCount = 3 } });
        Assert.False(empty.Update(0f, 0.02f));
        Assert.Null(empty.soundUrl);
        var cfg = new EData_PlaySound { loopCount = 3, disTime = 0.2f };
        cfg.soundList.Add("hit");
        var e = (AEvent_PlaySound)Make(10, new PBSkillEventData { data_PlaySound = cfg });
        Assert.Equal("Sound/hit.kbnd", e.soundUrl);
        // The first play belongs to Make, so its time is recorded here; the three repeats show up
        // below as drops in leftCount.
        var plays = new List<float> { Time.RealtimeSinceStartup };
        for (int steps = 0; steps < 100; steps++)
        {
            int left = e.leftCount;
            bool more = e.Update(0f, 0.05f);
            if (e.leftCount < left) plays.Add(Time.RealtimeSinceStartup);
            if (!more) break;
            w.Fx.Host.Step(0.05f);
        }
        Assert.Equal(4, plays.Count);
        // Time is looked at every 0.05 s, so a repeat can come a little after its 0.2 s but not
        // before.
        for (int i = 1; i < plays.Count; i++) Assert.InRange(plays[i] - plays[i - 1], 0.2f, 0.3f);
    }


    [Fact]
    public void ShowUI_announces_its_cue_at_the_start_and_the_opposite_one_when_cut_off()
    {
        var heard = new List<string>();
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(AEvent_ShowUI.Show, _ => heard.Add("show"));
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(AEvent_ShowUI.Hide, _ => heard.Add("hide"));
        var e = Make(24, new PBSkillEventData { data_ShowUI = new EData_ShowUI { duration = 5f, param3 = "0" } });
        Assert.True(e.Update(0f, 0.1f));
        // Only 0.1 of the 5 s has passed, so Done interrupts a running event and must bring the
        // opposite cue.
        e.Done();
        Assert.Equal(["show", "hide"], heard);
    }

    [Fact]
    public void Flashes_chain_A_to_B_to_C_within_2_s_and_a_later_hit_starts_afresh()
    {
        float now = 0f;
        // A clock held by the test makes the gaps between hits exact.
        HitFlashEffectUtil.clock = () => now;
        var a = w.Add<DummyCharacter>(11, CharacterType.Monster, "A", new Vector3(1, 0, 0));
        var b = w.Add<DummyCharacter>(12, CharacterType.Monster, "B", new Vector3(3, 0, 0));
        var c = w.Add<DummyCharacter>(13, CharacterType.Monster, "C", new Vector3(5, 0, 0));
        // The hits land at 0, 0.5 and 1.0 s.
        foreach (var t in new[] { a, b, c }) { HitFlashEffectUtil.hitFlash(1, t.cacheTransform.Position, 1, 2, t); now += 0.5f; }
        var chain = HitFlashEffectUtil.flashEffectDic[1];
        Assert.Equal([1f, 3f, 5f], chain.posList.Select(p => p.X));
        Assert.All(chain.posList, p => Assert.Equal(1.6f, p.Y, 3)); // 0.8 × head height 2
        // This is only 1.1 s after the hit on C but 2.1 s after the one on A, so the 2 s limit
        // counts from the chain's first hit, not its last.
        now = 2.1f;
        HitFlashEffectUtil.hitFlash(1, a.cacheTransform.Position, 1, 9, a);
        var fresh = HitFlashEffectUtil.flashEffectDic[1];
        Assert.Single(fresh.posList);
        Assert.Equal(9, fresh.hitFlashEffId);
    }

    [Fact]
    public void An_effect_on_a_missing_target_lands_at_the_target_point_and_one_bound_to_the_owner_joins_the_run()
    {
        share.fightData!.tPosition = new Vector3(0, 0, 6);
        // No character has id 404, so the effect falls back to tPosition: (0, 0, 6) plus the bind
        // offset (1, 0, 0) gives (1, 0, 6).
        share.fightData.targetId = 404;
        share.fightData.rate = 0.5f;
        var bind = new PBindInfo { position = new PVector3 { x = 1 }, eulerAngle = new PVector3(), scale = new PVector3 { x = 1, y = 1, z = 1 } };
        // Starting the event is enough to place the effect; no Update is called.
        Make(2, new PBSkillEventData { data_AddEffect = new EData_AddEffect { effectName = "fx_point", targetType = EffectTargetType.target, bindInfo = bind } });
        var things = MainCityModule.instance!.thingsContainer.thingContainer!;
        var placed = Assert.Single(things.GameObject.GetComponentsInChildren<EffectThing>());   // in the map's thing container
        Assert.Equal(new Vector3(1, 0, 6), placed.Transform.Position);
        Assert.Equal(0.5f, placed.playSpeed);
        // An effect left at a point is not held by the run, unlike the one attached to the owner
        // below.
        Assert.Empty(share.effectContainer.dic);
        Make(2, new PBSkillEventData { data_AddEffect = new EData_AddEffect { effectName = "fx_body", targetType = EffectTargetType.self, seatType = SeatType.AttachRole, bindInfo = bind, isLoop = 1 } });
        var bound = Assert.Single(share.effectContainer.dic.Keys);
        Assert.True(bound.isLoop);
    }

    [Theory]
    [InlineData(0, 30f, 0f, 0f)]
    [InlineData(1, 30f, 20f, 20f)]
    [InlineData(1, -30f, -20f, 20f)]
    [InlineData(2, 30f, 40f, 40f)]
    [InlineData(2, -30f, -40f, 40f)]
    public void Numbers_on_the_hero_in_one_bucket_fan_out(int count, float randomX, float x, float y)
    {
        // The offset grows by 20 a number already counted, and the sign of randomX picks the side:
        // count 2 with -30 gives x = -40 and y = 40.
        var off = DamageTips.FanOffset(new DamageFpsCount { normalCount = count }, randomX);
        Assert.Equal(new Vector3(x, y, 0), off);
    }

    [Theory]
    [InlineData(0, new[] { 1f, 0.6f, 0.2f }, false)]
    [InlineData(1, new[] { 0f, 0.4f, 0.8f }, true)]
    public void Display_avatar_fades_the_material_alpha_on_real_time_then_restores_the_colour(int isShow, float[] alphas, bool shown)
    {
        owner.avatarControl = new AvatarControl();
        var mat = owner.avatarControl.avatarMaterial;
        mat.SetColor(0.5f, 0.6f, 0.7f, 1f);
        // Starting from the opposite value makes the change of the flag visible.
        owner.isAvatarShow_Fight = !shown;
        var e = Make(20, new PBSkillEventData { data_DisplayAvatar = new EData_DisplayAvatar { isShow = isShow, time = 0.5f } });
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(e.Update(0, 0.1f));   // at 0, 0.2 and 0.4 s
            seen.Add(mat.GetColor().a);
            Assert.Equal(!shown, owner.isAvatarShow_Fight);   // the flag changes only at the end
            // The clock moves 0.2 s between updates although Update is told 0.1, so the expected
            // alphas hold only if the fade reads the clock: hiding at 0.2 of 0.5 s gives 1 - 0.4 =
            // 0.6.
            w.Fx.Host.Step(0.1f);
            w.Fx.Host.Step(0.1f);
        }
        Assert.False(e.Update(0, 0.1f));   // 0.6 s
        Assert.Equal(shown, owner.isAvatarShow_Fight);
        // The full starting colour returns, alpha 1 included, even after hiding; visibility then
        // rests on the flag.
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f, 1f), mat.GetColor());
        Assert.Equal(alphas, seen.Select(a => MathF.Round(a, 3)).ToArray());
    }

    [Fact]
    public void Display_avatar_cut_off_mid_fade_sets_the_flag_and_leaves_the_colour()
    {
        owner.avatarControl = new AvatarControl();
        var mat = owner.avatarControl.avatarMaterial;
        var e = Make(20, new PBSkillEventData { data_DisplayAvatar = new EData_DisplayAvatar { isShow = 0, time = 1f } });
        // The clock moves before the first Update, yet a quarter of the fade is done by then, so
        // the fade is timed from Make.
        w.Fx.Host.Step(0.25f);
        e.Update(0, 0.25f);
        e.Done();
        Assert.False(owner.isAvatarShow_Fight);
        // Done leaves the alpha at 1 - 0.25 = 0.75, whereas a fade that runs out restores the
        // colour.
        Assert.Equal(0.75f, mat.GetColor().a, 3);
    }
}
