/*
 * Checks the time left on a skill's cooldown by setting its length in a script table, starting it
 * with ActiveCDForUid and stepping the host clock, with and without the skill in the hero's list.
 */
using Client.Tests.PlayerData;
using Engine;

namespace Client.Tests.Combat;

/// <summary>Per-skill cooldown arithmetic on the game clock.</summary>
public sealed class ColdControlTests : IDisposable
{
    readonly HeroWorld w = new();
    public ColdControlTests() => w.Send("PLAYER_MODULE_INFO_CHANGE", w.Body("{}, {}"));
    public void Dispose() => w.Dispose();

    [Fact]
    public void A_five_second_cooldown_started_at_10_has_2_5_left_at_12_5_and_ends_at_15()
    {
        int strike = w.Int("STRIKE");
        w.Run("CD[STRIKE] = 5");
        w.Skills.AddSkillItem(strike);
        uint hero = w.Base.userId;
        // Whole 0.25 s steps bring the clock to 10 from wherever the world's set-up left it.
        w.Fx.Host.Step(0.25f, (int)MathF.Round((10f - Time.ScaledTime) / 0.25f));
        Assert.Equal(10f, Time.ScaledTime, 3);

        ColdControl.ActiveCDForUid(hero, strike);
        w.Fx.Host.Step(0.25f, 10);
        Assert.Equal(2.5f, ColdControl.GetCDTime(hero, strike), 3);
        Assert.True(ColdControl.isCdForSkill(hero, strike));
        w.Fx.Host.Step(0.25f, 10);
        Assert.Equal(0f, ColdControl.GetCDTime(hero, strike));
    }

    [Fact]
    public void A_skill_the_hero_lost_answers_0_and_keeps_its_cooldown_for_when_it_returns()
    {
        int strike = w.Int("STRIKE");
        w.Run("CD[STRIKE] = 5");
        uint hero = w.Base.userId;
        ColdControl.ActiveCDForUid(hero, strike);
        w.Fx.Host.Step(0.25f, 4);
        // The skill is not in the list yet, so the answer is 0 although 4 of the 5 seconds remain.
        Assert.Equal(0f, ColdControl.GetCDTime(hero, strike));

        w.Skills.AddSkillItem(strike);
        Assert.Equal(4f, ColdControl.GetCDTime(hero, strike), 3);
    }
}
