/*
 * Drives HitScript with hand-made hp changes and checks which numbers come out and when. A hit is
 * either shown at once, held per attacker and skill until a release or the end of the cast, or
 * split into timed parts registered per skill. Each number shown raises SkillHitEvent, which the
 * constructor records as "target:amount", so most tests compare that list. Timed parts move only
 * when a test ticks the timer or steps the host.
 */
using System.Numerics;
using Client.Tests.Head;
using Engine;
using map;
using PBFightConfig;

namespace Client.Tests.Combat;

/// <summary>Held, split and immediate hits shown on a map with a camera: the numbers they show and what they clear.</summary>
public sealed class HitPresentationTests : IDisposable
{
    readonly HeadWorld w = new();
    readonly List<string> shown = new();
    readonly TickUtils tick;
    const uint Attacker = 1, Target = 2, Other = 3, Skill = 201000001;

    public HitPresentationTests()
    {
        w.Add<DummyCharacter>(Attacker, CharacterType.Monster, "a", new Vector3(2, 0, 0));
        w.Add<DummyCharacter>(Target, CharacterType.Monster, "t", new Vector3(0, 0, 0));
        w.Add<DummyCharacter>(Other, CharacterType.Monster, "o", new Vector3(-2, 0, 0));
        // The hp change is negative for damage, so the absolute value is recorded, in the order
        // the events arrive.
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(HitScript.SkillHitEvent,
            e => shown.Add(((HpChangeNewNtf)e.data!).playerID + ":" + Math.Abs(((HpChangeNewNtf)e.data!).changeHp)));
        tick = new GameObject("ticks").AddComponent<TickUtils>();
        GameVars.tickUtils = tick;
    }

    public void Dispose()
    {
        // The timer is held in a static field and would otherwise still be there for the next
        // test.
        GameVars.tickUtils = null;
        w.Dispose();
    }

    static HpChangeNewNtf Hit(long hp, uint target = Target, bool dead = false) =>
        new() { playerID = target, attackerID = Attacker, skillTypeID = Skill, changeHp = hp, dead = dead };

    [Fact]
    public void Held_hits_sum_per_target_and_every_release_shows_the_running_total_times_its_ratio()
    {
        HitScript.SetTimeOutHit(Attacker, Skill);
        foreach (var hp in new long[] { -100, -200, -300 }) HitScript.HandlerHitTarget(Hit(hp));
        Assert.Empty(shown);
        // The held sum is 600, and a release with false as its last argument does not use it up,
        // so both releases show 600 * 0.5 = 300.
        Assert.True(HitScript.PlayerRatioHit(Attacker, 0.5f, false));
        Assert.True(HitScript.PlayerRatioHit(Attacker, 0.5f, false));
        Assert.Equal(["2:300", "2:300"], shown);
        // a killing hit is never held
        HitScript.HandlerHitTarget(Hit(-50, dead: true));
        Assert.Equal("2:50", shown[^1]);
    }

    [Theory]
    [InlineData(-101, 1.5f, "151")]
    [InlineData(-1000, 0.4f, "400")]
    [InlineData(-7, 0.5f, "3")]
    public void A_ratio_truncates_toward_zero(long hp, float ratio, string text)
    {
        HitScript.SetTimeOutHit(Attacker, Skill);
        HitScript.HandlerHitTarget(Hit(hp));
        // For example -101 * 1.5 = -151.5 is shown as 151 and -7 * 0.5 = -3.5 as 3. The last
        // argument true ends the hold, so the next release finds nothing and returns false.
        HitScript.PlayerRatioHit(Attacker, ratio, true);
        Assert.Equal(["2:" + text], shown);
        Assert.False(HitScript.PlayerRatioHit(Attacker, 1f, false));
    }

    [Fact]
    public void A_split_shows_its_parts_on_their_timers_and_a_short_ratio_list_splits_only_as_far_as_it_goes()
    {
        var cfg = new Edata_TimeOutSplitHit();
        // There are three times but only two ratios, so the part due at 0.5 s does not exist.
        cfg.showTimes.AddRange([0.1f, 0.3f, 0.5f]);
        cfg.showRatios.AddRange([0.4f, 0.6f]);
        HitScript.SetTimeOutSplitHit((int)Skill, cfg);
        // A second registration for the same skill does not replace the first; otherwise the
        // number would be 1000 after 9 s.
        HitScript.SetTimeOutSplitHit((int)Skill, new Edata_TimeOutSplitHit { showTimes = { 9f }, showRatios = { 1f } });
        HitScript.HandlerHitTarget(Hit(-1000));
        Assert.Empty(shown);
        tick.Tick(0.15f, 0.15f);
        Assert.Equal(["2:400"], shown);
        // These ticks bring the total to 1.15 s, well past the third time, and still only 1000 *
        // 0.6 = 600 is added.
        for (int i = 0; i < 10; i++) tick.Tick(0.1f, 0.1f);
        Assert.Equal(["2:400", "2:600"], shown);
    }

    [Fact]
    public void A_map_change_drops_held_hits_registrations_and_pending_parts()
    {
        var cfg = new Edata_TimeOutSplitHit { showTimes = { 0.1f }, showRatios = { 1f } };
        HitScript.SetTimeOutSplitHit((int)Skill, cfg);
        HitScript.HandlerHitTarget(Hit(-10));
        HitScript.SetTimeOutHit(Attacker, Skill + 1);
        HitScript.HandlerHitTarget(new HpChangeNewNtf { playerID = Target, attackerID = Attacker, skillTypeID = Skill + 1, changeHp = -5 });
        // At this point one hit waits for its timer and another for a release; clearing must drop
        // both, along with the split registration, so the later hit of 20 shows whole and at once.
        HitStatics.ClearMap();
        tick.Tick(1f, 1f);
        Assert.False(HitScript.PlayerRatioHit(Attacker, 1f, false));
        HitScript.HandlerHitTarget(Hit(-20));
        Assert.Equal(["2:20"], shown);
    }

    [Fact]
    public void The_end_of_a_cast_shows_only_what_arrived_after_the_last_release()
    {
        HitScript.SetTimeOutHit(Attacker, Skill);
        HitScript.HandlerHitTarget(Hit(-100));
        HitScript.PlayerRatioHit(Attacker, 1f, false);
        HitScript.HandlerHitTarget(Hit(-40));
        HitScript.HandlerHitTarget(Hit(-70, Other));
        // The 100 was already released, so target 2 gets only the 40 that came later, and target 3
        // its full 70.
        HitScript.FlushTimeOutHit(Attacker);
        // The order of the targets within a flush is not part of the rule, so the entries after
        // the first are sorted before comparing.
        Assert.Equal(["2:100", "2:40", "3:70"], shown.Take(1).Concat(shown.Skip(1).Order()).ToList());
        // holding stopped: the next hit shows at once
        HitScript.HandlerHitTarget(Hit(-1));
        Assert.Equal("2:1", shown[^1]);
    }

    [Fact]
    public void A_hit_on_a_target_off_the_map_shows_nothing_and_a_number_carries_the_absolute_value()
    {
        HitScript.HandlerHitTarget(Hit(-5, target: 99));
        Assert.Empty(shown);
        Assert.Equal(0, DamageTipsManager.ins.activeCount);
        // The same call with a target on the map does produce a number, which shows that the
        // missing target was the reason for the silence above.
        HitScript.HandlerHitTarget(Hit(-300));
        Assert.Equal(1, DamageTipsManager.ins.activeCount);
        var labels = DamageTipsManager.ins.uiHurtPanel!.GetComponentsInChildren<Widgets.UILabel>(true);
        Assert.Contains(labels, l => l.text == "300");
    }

    [Fact]
    public void At_most_25_numbers_fly_and_the_26th_is_dropped()
    {
        // No frame runs between the hits, so no number can finish and free its place. Hit n
        // carries the value n, which makes 26 the one that is missing, although its event is still
        // raised.
        for (int i = 0; i < 26; i++) HitScript.HandlerHitTarget(Hit(-(i + 1)));
        Assert.Equal(25, DamageTipsManager.ins.activeCount);
        Assert.Equal(26, shown.Count);
        Assert.DoesNotContain(DamageTipsManager.ins.uiHurtPanel!.GetComponentsInChildren<Widgets.UILabel>(true), l => l.text == "26");
    }

    [Fact]
    public void The_number_panel_switches_off_after_10_s_without_numbers_and_on_with_the_next()
    {
        DamageTipsManager.Reset();   // a manager made with the tick timer
        HitScript.HandlerHitTarget(Hit(-5));
        var panel = DamageTipsManager.ins.uiHurtPanel!;
        for (int i = 0; i < 90; i++) w.Fx.Host.Step(0.1f);   // 9 s
        // The numbers are gone by now, yet the panel stays on until its idle time has run out.
        Assert.Equal(0, DamageTipsManager.ins.activeCount);
        Assert.True(panel.ActiveSelf);
        for (int i = 0; i < 15; i++) w.Fx.Host.Step(0.1f);   // 10.5 s
        Assert.False(panel.ActiveSelf);
        HitScript.HandlerHitTarget(Hit(-6));
        Assert.True(panel.ActiveSelf);
    }
}
