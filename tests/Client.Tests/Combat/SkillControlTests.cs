/*
 * Casts skills on the hero of a SkillWorld and checks the cast record, the timeline and the start
 * and done events. The constructor installs the action rows and subscribes to the scene dispatcher
 * before a test casts, so events holds starts and ends in the order they happen. The tests then
 * step the host's frames to let casts run, end, pause or be interrupted. Cast is the short form of
 * UseSkill, while plain actions go through UseSkillAni.
 */
using System.Numerics;
using Engine;
using PBFightConfig;
using static Client.Tests.Worlds.TimelineRows;

namespace Client.Tests.Combat;

/// <summary>Casts on a fighter's skill control: records, rows, pause, interrupts, combos and the done events.</summary>
public sealed class SkillControlTests : IDisposable
{
    readonly SkillWorld s = new();
    readonly List<string> events = new();

    public SkillControlTests()
    {
        Register();
        // Strike lasts 2 s so that it is still running when a test interrupts or replaces it, and
        // its cancel time of 1.2 s is where a soft interrupt lands. Area lasts 0.5 s and runs out
        // within a few steps.
        s.Rows[SkillWorld.Strike] = Row(Section(2f, Ev(Endless, 0f)));
        s.Rows[SkillWorld.Strike].cancelReleaseTime = 1.2f;
        s.Rows[SkillWorld.Area] = Row(Section(0.5f));
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(SkillControl.MyHeroStartUseSkill, e => events.Add("start " + ((FightData)e.data!).skillId));
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(SkillControl.MyHeroDoneUseSkill, _ => events.Add("done"));
    }

    public void Dispose() => s.Dispose();

    SkillControl C => s.Hero.skillControl!;

    /// <summary>
    /// A zero aim counts as no aim: the record then takes the target's position or, without a
    /// target, the hero's own.
    /// </summary>
    bool Cast(int id, FightCharacter? target = null, Vector3 aim = default, float rate = 1f) =>
        C.UseSkill(id, target, false, aim, Vector3.Zero, 0, rate);

    [Fact]
    public void A_server_rate_of_2_plays_at_half_speed_and_the_end_restores_it()
    {
        var animator = s.Hero.GameObject.AddComponent<Animator>();
        Assert.True(Cast(SkillWorld.Area, rate: 2f));
        // The server's rate is inverted, 1 / 2 = 0.5, and the same value goes to the animator,
        // which is why the animator is added before the cast.
        Assert.Equal(0.5f, C.helpFightData.rate);
        Assert.Equal(0.5f, animator.speed);
        s.W.Fx.Host.Step(0.1f, 8);
        Assert.False(C.isRuning);
        Assert.Equal(1f, animator.speed);
        Assert.Equal(new[] { "start " + SkillWorld.Area, "done" }, events);
    }

    [Fact]
    public void A_new_cast_ends_the_old_one_first_with_its_done_event()
    {
        Cast(SkillWorld.Strike);
        Cast(SkillWorld.Area);
        // The first skill's "done" must come before the second one's "start", or a listener would
        // take the new cast for the finished one.
        Assert.Equal(new[] { "start " + SkillWorld.Strike, "done", "start " + SkillWorld.Area }, events);
        Assert.Equal(SkillWorld.Area, C.CurRuningSkillId);
    }

    [Fact]
    public void A_soft_interrupt_skips_to_the_cancel_time_once_and_a_hard_one_stops()
    {
        Cast(SkillWorld.Strike);
        // At about 0.5 s the cast is short of its cancel time, so the soft interrupt moves the
        // timeline to 1.2 s. Three steps later the time is past that point and a second soft
        // interrupt must leave it alone; only the hard one stops the cast.
        s.W.Fx.Host.Step(0.1f, 5);
        C.TryInterruptSkill(false);
        Assert.True(C.isRuning);
        Assert.Equal(1.2f, C.skTimeLine.curTime, 3);
        s.W.Fx.Host.Step(0.1f, 3);
        float t = C.skTimeLine.curTime;
        C.TryInterruptSkill(false);
        Assert.Equal(t, C.skTimeLine.curTime);
        C.TryInterruptSkill(true);
        Assert.False(C.isRuning);
        Assert.Equal("done", events[^1]);
    }

    [Fact]
    public void Plain_actions_ignore_ordinary_interrupts_and_missing_rows_fall_back_or_fail()
    {
        C.UseSkillAni(SkillWorld.Strike, Vector3.Zero, null);
        C.TryInterruptSkill(false);
        Assert.True(C.isRuning);
        Assert.Equal(s.Hero.cacheTransform.Position, C.helpFightData.tPosition);
        // An unknown id still plays here and logs the missing skill, whereas TestStartSkill throws
        // with the same text.
        C.UseSkillAni(424242, new Vector3(1, 0, 1), null);
        Assert.True(C.isRuning);
        Assert.Contains(s.W.Fx.Lines, l => l.Contains("技能不存在\tskillId:424242"));
        var e = Assert.Throws<InvalidOperationException>(() => C.TestStartSkill(424242, null, Vector3.Zero));
        Assert.Equal("技能不存在\tskillId:424242", e.Message);
    }

    [Fact]
    public void Records_take_the_own_position_without_aim_and_an_off_mesh_aim_stays_unsnapped()
    {
        s.Hero.cacheTransform.Position = new Vector3(3, 0, 4);
        Cast(SkillWorld.Strike);
        Assert.Equal(new Vector3(3, 0, 4), C.helpFightData.tPosition);
        Assert.Equal(7001u, C.helpFightData.launchId);
        // This point is off the walkable mesh, and the record must keep it exactly as given.
        Cast(SkillWorld.Area, aim: new Vector3(500, 0, 500));
        Assert.Equal(new Vector3(500, 0, 500), C.helpFightData.tPosition);
        var m = s.Monster(80, new Vector3(3, 0, 9));
        Cast(SkillWorld.Strike, m);
        Assert.Equal(80u, C.helpFightData.targetId);
        Assert.Equal(m.cacheTransform.Position, C.helpFightData.tPosition);
        m.isDead = true;
        Assert.False(Cast(SkillWorld.Strike, m));
    }

    [Fact]
    public void A_normal_cast_of_the_hero_advances_the_combo_index()
    {
        Assert.Equal(0, s.Help.normalComboIndex);
        Cast(SkillWorld.Normal);
        Assert.Equal(1, s.Help.normalComboIndex);
        // Three normal casts bring the index round to 0. The fourth raises it again, and 2.5 s of
        // stepping without another cast resets it.
        Cast(SkillWorld.Normal);
        Cast(SkillWorld.Normal);
        Assert.Equal(0, s.Help.normalComboIndex);
        Cast(SkillWorld.Normal);
        s.W.Fx.Host.Step(0.5f, 5);
        Assert.Equal(0, s.Help.normalComboIndex);
    }

    [Fact]
    public void Combo_windows_count_the_game_clock_less_the_paused_time()
    {
        // the window's skill id travels as a float: an id that a float holds exactly
        const int follow = 202000016;
        SkillWorld.Config(follow, c => c.targetType = SkillTargetType.To_Self);
        s.Rows[follow] = Row(Section(0.5f));
        Cast(SkillWorld.Strike);
        var combo = SkillManager.ins.CreateComboInputData();
        combo.keyID = 3;
        combo.executeType = 0;
        // Floats between 2^27 and 2^28 are 16 apart, and 202000016 is 16 × 12625001, so the id
        // survives the trip through param1.
        combo.param1 = follow;
        combo.startTime = Time.ScaledTime - 0.1f;
        combo.endTime = Time.ScaledTime + 0.5f;
        C.skTimeLine.shareActData.comboList.Add(combo);
        C.UpdatePause(true);
        // The pause lasts 4 × 0.2 = 0.8 s, which carries the game clock 0.3 s past the window's
        // end. With the paused time taken off, the moment is back inside the window and key 3
        // works; key 4 has no window and fails.
        s.W.Fx.Host.Step(0.2f, 4);
        C.UpdatePause(false);
        Assert.True(C.UseSkillByKeyId(3), $"t={Time.ScaledTime} paused={C.pauseTime} window={combo.startTime}..{combo.endTime} running={C.isRuning} pause={C.isPause}");
        Assert.Equal(follow, C.CurRuningSkillId);
        Assert.False(C.UseSkillByKeyId(4));
    }
}
