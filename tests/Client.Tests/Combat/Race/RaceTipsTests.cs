/*
 * Checks the damage numbers and coin bursts that fly over the battle texture, together with the
 * pools they come from. The manager takes an item from its pool or makes one, counts it as active,
 * and puts it back when its animation ends or when it is recovered by hand. The constructor sets
 * the texture area first and then hands over the two panels, because items are placed by that
 * area. Tests drive the animations with r.Step at 30 steps a second and compare the active counts
 * with the pool contents.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client.Tests.Combat.Race;

/// <summary>The race fight's numbers and coin bursts over the texture: drift, rise, fonts, coins, gathering, the idle panel.</summary>
public sealed class RaceTipsTests : IDisposable
{
    readonly RaceWorld r = new();
    readonly GameObject hurt, coins;
    /// <summary>
    /// One unit above the middle of the battle, a point the camera surely has in its picture.
    /// </summary>
    static readonly Vector3 Centre = RaceMirrorFightModule.fightCenterPos + new Vector3(0, 1, 0);

    public RaceTipsTests()
    {
        hurt = UiKitFactory.AddNode(r.W.root.GameObject, "HurtPanel");
        coins = UiKitFactory.AddNode(r.W.root.GameObject, "CoinPanel");
        RaceCharacterUtil.OnInitArea(720, 1280, Vector3.Zero, 550, 550);
        RaceCharacterUtil.OnInitRaceMirrorFightDamageTips(hurt, coins, new Vector3(300, -250, 0));
    }

    public void Dispose() => r.Dispose();

    static RaceMirrorFightDamageTipsManager M => RaceMirrorFightDamageTipsManager.ins;

    /// <summary>
    /// Shows a number and finds its object. Finished tips stay under the panel for reuse, so the
    /// one in flight is told by its enabled follower. Single allows just one at a time, so callers
    /// must finish the previous number first.
    /// </summary>
    RaceMirrorFightDamageTips Show(string text, int hurtType, float disX)
    {
        M.ShowHurtNumber(false, text, Centre, hurtType, disX, r.Stage.camera);
        return hurt.GetComponentsInChildren<RaceMirrorFightDamageTips>(true).Single(t => t.GameObject.ActiveSelf && t.follow3DObj!.Enabled);
    }

    /// <summary>
    /// An offset of 150 either way gives a drift of 90 to the same side. Zero does not mean
    /// straight up: it gives -60.
    /// </summary>
    [Theory]
    [InlineData(150f, 90f)]
    [InlineData(-150f, -90f)]
    [InlineData(0f, -60f)]
    public void A_number_drifts_by_the_screen_offset_rising_to_a_tenth_of_it_and_falling_to_all_of_it(float disX, float randomX)
    {
        var tip = Show("250", HURT_TYPE.HURT_TYPE_NORMAL, disX);
        Assert.Equal(randomX, tip.randomX, 3);
        Assert.Equal("+250", tip.label!.text);
        // placed over the texture: (0.2852 … 0.7148) × 1280 and (0.1181 … 0.8819) × 720 from the bottom-left
        var at = tip.Transform.Position + new Vector3(640, 360, 0);
        Assert.InRange(at.X, 365f, 915f);
        Assert.InRange(at.Y, 85f, 635f);
        // The drift is split over two tweens: for 90 the rise goes to 9, and the fall starts at 9
        // and ends at 90, so the number does not jump between them.
        Assert.Equal(0.1f * randomX, tip.tweenPosition!.to.X, 3);
        r.Step(4);   // past the rise (0.1 s): the fall starts where the rise ended
        Assert.Equal(0.1f * randomX, tip.tweenPosition.from.X, 3);
        Assert.Equal(randomX, tip.tweenPosition.to.X, 3);
        Assert.Equal(-500f, tip.tweenPosition.to.Y, 3);
        // Ten steps in all, a third of a second, end the flight: the follower is off, the count is
        // back to zero and the tip lies in the pool.
        r.Step(6);
        Assert.False(tip.follow3DObj!.Enabled);
        Assert.Equal(0, M.activeCount);
        Assert.Contains(tip, M.tipsPool.list);
    }

    [Fact]
    public void With_upY_100_a_normal_number_rises_4_5_every_fourth_49_5_and_a_critical_one_5_85_to_6_3()
    {
        var rises = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            var tip = Show("1", HURT_TYPE.HURT_TYPE_NORMAL, 10);
            rises.Add(MathF.Round(tip.tweenPosition!.to.Y, 3));
            // Finishes the tip at once, so the next pass reuses it and Show again finds a single
            // one in flight.
            tip.AllDone();
        }
        // The counter is static and runs across all tips, which is why reusing one object still
        // lifts every fourth number. Eight numbers contain two such lifts, each 45 higher than the
        // usual 4.5.
        int fourth = RaceMirrorFightDamageTips.effectIndex;
        Assert.Equal(2, rises.Count(v => v == 49.5f));
        Assert.Equal(6, rises.Count(v => v == 4.5f));
        Assert.Equal(8, fourth);
        // This is the ninth number, so the fourth-number lift is not in play. The rise is 1.3 to
        // 1.4 times the usual: 4.5 × 1.3 = 5.85 and 4.5 × 1.4 = 6.3.
        var crit = Show("1", HURT_TYPE.HURT_TYPE_BAO_JI, 10);
        Assert.InRange(crit.tweenPosition!.to.Y, 5.85f - 1e-4f, 6.3f + 1e-4f);
    }

    [Fact]
    public void A_hurt_type_without_a_font_keeps_the_last_text_and_font()
    {
        var font = new FontAsset("kept", []);
        var tip = Show("12", HURT_TYPE.HURT_TYPE_NORMAL, 150);
        tip.AllDone();
        tip.label!.font = font;
        // The pool returns the same object, still carrying its former text and font. The drift is
        // also 90 as before, though a normal number given -150 would have gone to -90.
        var same = Show("34", HURT_TYPE.HURT_TYPE_PET_FIGHT, -150);
        Assert.Same(tip, same);
        Assert.Equal("+12", same.label!.text);
        Assert.Same(font, same.label.font);
        Assert.Equal(90f, same.randomX, 3);
    }

    [Fact]
    public void Numbers_beyond_25_alive_are_not_shown()
    {
        for (int i = 0; i < 30; i++) M.ShowHurtNumber(false, "1", Centre, HURT_TYPE.HURT_TYPE_NORMAL, 0, r.Stage.camera);
        Assert.Equal(25, M.activeCount);
        // Counts the objects in flight as well, so that the five refused numbers cannot be flying
        // uncounted.
        Assert.Equal(25, hurt.GetComponentsInChildren<RaceMirrorFightDamageTips>(true).Count(t => t.follow3DObj!.Enabled));
    }

    [Fact]
    public void The_number_panel_goes_off_after_10_s_without_numbers_and_the_next_number_turns_it_on()
    {
        Show("1", HURT_TYPE.HURT_TYPE_NORMAL, 0);
        r.Step(10);
        Assert.Equal(0, M.activeCount);
        // The number ended within the first ten steps, so about 9 s of idle time leave the panel
        // on; another 1.5 s take it past 10 s.
        r.Step(270);   // 9 s
        Assert.True(hurt.ActiveSelf);
        r.Step(45);
        Assert.False(hurt.ActiveSelf);
        M.ShowHurtNumber(false, "1", Centre, HURT_TYPE.HURT_TYPE_NORMAL, 0, r.Stage.camera);
        Assert.True(hurt.ActiveSelf);
    }

    [Fact]
    public void A_burst_shows_4_to_7_coins_hides_the_other_nodes_and_a_reused_burst_animates_only_its_own_coins()
    {
        var counts = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            M.ShowCoinEffect(Centre, r.Stage.camera);
            // A new burst is added at the end of the list, and it is recovered below by that same
            // last index.
            var burst = M.coinTipsList[^1];
            counts.Add(burst.allCount);
            var nodes = Enumerable.Range(0, burst.Transform.ChildCount).Select(k => burst.Transform.GetChild(k).GameObject).ToList();
            Assert.Equal(9, nodes.Count);
            Assert.All(nodes.Take(burst.allCount), n => Assert.True(n.ActiveSelf));
            Assert.All(nodes.Skip(burst.allCount), n => Assert.False(n.ActiveSelf));
            // The list must be rebuilt on each reuse. After a burst of 7, one of 4 would otherwise
            // still animate three hidden coins.
            Assert.Equal(burst.allCount, burst.uiCoinObjList.Count);
            Assert.Equal(nodes.Take(burst.allCount), burst.uiCoinObjList);
            M.RecoverCoinTip(burst.GameObject, M.coinTipsList.Count - 1);
        }
        // With even draws, 60 bursts miss one of the four sizes with a chance of about 4 ×
        // (3/4)^60, roughly one in eight million. The single pool entry below shows that one
        // object served them all.
        Assert.Equal([4, 5, 6, 7], counts.Order());
        Assert.Single(M.coinTipsPool.list);
    }

    [Fact]
    public void Gathering_three_bursts_leaves_none_alive_after_a_second_and_all_three_in_the_pool()
    {
        for (int i = 0; i < 3; i++) M.ShowCoinEffect(Centre, r.Stage.camera);
        Assert.Equal(3, M.activeCoinCount);
        r.Step(31);   // the coins have sprung out and hang
        RaceCharacterUtil.RecoverAllCoinTip();
        // Half a second into the gathering all three bursts still count as active; they are given
        // back only when it ends, before 32 steps have passed.
        r.Step(15);
        Assert.Equal(3, M.activeCoinCount);
        r.Step(17);
        Assert.Equal(0, M.activeCoinCount);
        Assert.Empty(M.coinTipsList);
        Assert.Equal(3, M.coinTipsPool.Count);
        // Recovered bursts must be back at full scale, or the next use would start at whatever
        // size the last one ended with.
        Assert.All(M.coinTipsPool.list, b => Assert.Equal(Vector3.One, b.Transform.LocalScale));
    }

    [Fact]
    public void Clearing_the_stage_empties_both_pools_destroys_their_idle_items_and_numbers_still_flying_never_count_below_zero()
    {
        M.ShowCoinEffect(Centre, r.Stage.camera);
        // Recovered before the clearing, so the coin pool holds an idle item to destroy while a
        // number is still in flight.
        M.RecoverCoinTip(M.coinTipsList[0].GameObject, 0);
        var idle = M.coinTipsPool.list.Single();
        M.ShowHurtNumber(false, "1", Centre, HURT_TYPE.HURT_TYPE_NORMAL, 0, r.Stage.camera);
        RaceCharacterUtil.OnClearAll(false);
        r.Step();
        // The active count goes to zero at once, although one number is still flying. Its later
        // return must not lower the count to -1, since that would let one more than the limit
        // through.
        Assert.Equal((0, 0, 0, 0), (M.tipsPool.Count, M.coinTipsPool.Count, M.activeCount, M.activeCoinCount));
        Assert.False(idle.IsAlive);
        // the number that was flying finishes and comes back: 25 may be alive again, not 26
        r.Step(10);
        Assert.Equal(0, M.activeCount);
        Assert.Equal(1, M.tipsPool.Count);
    }

    /// <summary>
    /// The ease is not a steady climb: it reaches 1 after a quarter of the time, is back near one
    /// half at the middle and ends at 1.
    /// </summary>
    [Fact]
    public void The_coins_flashing_ease_starts_at_0_swings_to_1_and_ends_there()
    {
        Assert.Equal(0f, RaceMirrorFightCoinTips.FlashOut(0f, 4, 1));
        Assert.Equal(1f, RaceMirrorFightCoinTips.FlashOut(0.25f, 4, 1), 4);
        Assert.Equal(1f, RaceMirrorFightCoinTips.FlashOut(1f, 4, 1), 4);
        Assert.InRange(RaceMirrorFightCoinTips.FlashOut(0.5f, 4, 1), 0.4f, 0.6f);
    }
}
