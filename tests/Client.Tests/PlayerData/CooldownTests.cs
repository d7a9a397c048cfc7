/*
 * Covers two kinds of cooldown that run on different clocks. The global one is an end time
 * compared with Time.RealtimeSinceStartup; the one per skill counts down in scaled time and is
 * kept by character and skill. Tests set the Lua tables first and then add or refresh the skill
 * items, because an item holds its own copy of lengths and weights. Host steps move both clocks,
 * unless Time.TimeScale holds back the scaled one.
 */
using Engine;

namespace Client.Tests.PlayerData;

/// <summary>The global cooldown on real time, per-skill cooldowns on scaled time, the cast check and the auto-fight pick.</summary>
public sealed class CooldownTests : IDisposable
{
    readonly HeroWorld w = new();

    /// <summary>
    /// The login refresh fills Base.userId, which Hero passes on as the owner of the cooldowns.
    /// </summary>
    public CooldownTests() => w.Send("PLAYER_MODULE_INFO_CHANGE", w.Body("{}, {}"));

    public void Dispose() => w.Dispose();

    PlayerSkillData S => w.Skills;
    uint Hero => w.Base.userId;

    [Fact]
    public void A_confirmed_cast_moves_the_global_cooldown_to_now_plus_0_7_on_the_real_clock()
    {
        int strike = w.Int("STRIKE");
        w.Run("Post[STRIKE] = 1");
        S.AddSkillItem(strike);
        // Moves the clock off its start, so that an end time counted from 0 would be noticed.
        w.Fx.Host.Step(1f);
        float now = Time.RealtimeSinceStartup;

        // With Post at 1 the end is 0.2 + 1 × 0.5 = 0.7 from now. The second cast gives 0 + 0.1 ×
        // 1 = 0.1, which ends earlier and so changes nothing.
        Assert.True(S.ExcuteSkill(strike, true, 0.2f, 0.5f));
        Assert.Equal(now + 0.7f, S.m_globleCDTime, 4);
        Assert.True(S.isSkilling);
        Assert.False(S.ExcuteNullNormalSkill());

        // A shorter one does not pull the end back.
        w.Run("Post[STRIKE] = 0.1");
        // The item keeps the old Post value until it is told to read the scripts again.
        S.GetSkillItem(strike)!.UpdateSkillItemData();
        S.ExcuteSkill(strike, true, 0, 1);
        Assert.Equal(now + 0.7f, S.m_globleCDTime, 4);

        // Scaled time frozen: the global cooldown still runs out.
        Time.TimeScale = 0;
        // Two steps of 0.4 make 0.8 real seconds, just past the 0.7.
        w.Fx.Host.Step(0.4f, 2);
        Assert.False(S.isSkilling);
        Assert.True(S.ExcuteNullNormalSkill());
    }

    [Fact]
    public void Per_skill_cooldowns_run_on_scaled_time_and_a_time_scale_of_0_freezes_only_them()
    {
        int strike = w.Int("STRIKE");
        w.Run("CD[STRIKE] = 3; Post[STRIKE] = 0.5");
        S.AddSkillItem(strike);
        S.ExcuteSkill(strike, true, 0, 1);
        var item = S.GetSkillItem(strike)!;
        Assert.Equal(3f, item.leftCDTime, 3);

        Time.TimeScale = 0;
        // Two real seconds pass: enough to end the global cooldown of 0.5, while the skill's own 3
        // seconds stand still.
        w.Fx.Host.Step(0.25f, 8);
        Assert.Equal(3f, item.leftCDTime, 3);
        Assert.True(item.isCDing);
        Assert.False(S.isSkilling);

        Time.TimeScale = 1;
        // Eight steps take 2 of the 3 seconds. The six after that offer 1.5 for the last 1, and
        // the remainder stops at 0 instead of going negative.
        w.Fx.Host.Step(0.25f, 8);
        Assert.Equal(1f, item.leftCDTime, 3);
        w.Fx.Host.Step(0.25f, 6);
        Assert.Equal(0f, item.leftCDTime);
        Assert.False(item.isCDing);
    }

    [Fact]
    public void Cooldown_lengths_follow_the_owner()
    {
        int normal = w.Int("NORMAL"), strike = w.Int("STRIKE");
        // The normal attack's cooldown becomes 2 × 0.5 = 1. STRIKE is not added to the hero's
        // skills on purpose.
        w.Run("CD[NORMAL] = 2; GongSu = 0.5; DB.skill[STRIKE].cd = 4");
        S.AddSkillItem(normal);

        ColdControl.ActiveCDForUid(Hero, normal);
        ColdControl.ActiveCDForUid(Hero, strike);
        ColdControl.ActiveCDForUid(55, strike);

        Assert.Equal(1f, ColdControl.GetCDTime(Hero, normal), 3); // attack speed shortens the normal attack
        Assert.Equal(0f, ColdControl.GetCDTime(Hero, strike));      // not owned
        Assert.Equal(4f, ColdControl.GetCDTime(55, strike), 3);     // another character: the "skill" row's cd

        // Editor mode reports no cooldown although 4 seconds are left. The flag is static, so the
        // finally block must reset it for other tests.
        MainCityModule.isEditorMode = true;
        try { Assert.False(ColdControl.isCdForSkill(55, strike)); }
        finally { MainCityModule.isEditorMode = false; }

        ColdControl.ClearAllCDForUid(55);
        Assert.Equal(0f, ColdControl.GetCDTime(55, strike));
        Assert.Equal(1f, ColdControl.GetCDTime(Hero, normal), 3);
        S.ClearAllSkillCD();
        Assert.Equal(0f, ColdControl.GetCDTime(Hero, normal));
    }

    /// <summary>
    /// False as the second argument only asks whether the skill could be cast; true confirms a cast
    /// and starts its cooldowns.
    /// </summary>
    [Fact]
    public void The_local_check_respects_the_global_cooldown_except_for_pet_array_skills()
    {
        int strike = w.Int("STRIKE"), pet = w.Int("PET1");
        w.Run("PetArray = { PET1 }");
        S.AddSkillItem(strike);
        S.AddSkillItem(pet);
        S.m_globleCDTime = Time.RealtimeSinceStartup + 5;

        Assert.False(S.ExcuteSkill(strike, false, 0, 1));
        Assert.True(S.ExcuteSkill(pet, false, 0, 1));
        // The pet skill escapes the global cooldown but not the scripts' ban, which is read anew
        // at each check.
        w.Run("Forbidden[PET1] = true");
        Assert.False(S.ExcuteSkill(pet, false, 0, 1));
        Assert.False(S.ExcuteSkill(w.Int("SWEEP"), false, 0, 1)); // not owned

        S.ClearGCD();
        Assert.True(S.ExcuteSkill(strike, false, 0, 1));
    }

    [Fact]
    public void The_local_check_refuses_a_skill_on_cooldown_without_power_or_without_uses()
    {
        int strike = w.Int("STRIKE"), power = w.Int("POWER");
        S.AddSkillItem(strike);
        S.AddSkillItem(power);
        var item = S.GetSkillItem(strike)!;

        Assert.True(item.ExecuteSkill(false));
        item.active = false;
        Assert.False(item.ExecuteSkill(false));
        item.active = true;

        w.Run("Count[STRIKE] = 0");
        Assert.False(item.ExecuteSkill(false));
        Assert.Equal((NoticeConst.SHOW_NEW_SYS_POP_TIP, (object?)"没有次数了"), w.Sent.Last());
        w.Run("Count[STRIKE] = 2");

        // The confirmed cast starts the cooldown that makes the next check fail.
        Assert.True(item.ExecuteSkill(true));
        Assert.False(item.ExecuteSkill(false));

        var fury = S.GetSkillItem(power)!;
        Assert.True(fury.ExecuteSkill(false));
        w.Run("Player.combatPower = 99");
        Assert.False(fury.isEnoughCombatPower);
        Assert.False(fury.ExecuteSkill(false));
    }

    [Fact]
    public void Auto_fight_takes_the_heaviest_and_on_a_tie_the_higher_place()
    {
        int normal = w.Int("NORMAL"), strike = w.Int("STRIKE"), aura = w.Int("AURA");
        S.AddSkillItem(normal);
        S.AddSkillItem(strike);
        S.AddSkillItem(aura);
        // Places maps a place to a skill. Both weigh 5, so AURA at place 6 wins over STRIKE at
        // place 3.
        w.Run("Places = { [3] = STRIKE, [6] = AURA }; Weight[STRIKE] = 5; Weight[AURA] = 5");
        S.RefreshSkillItemDicSkillInfo();
        Assert.Equal(aura, S.AutoFightSkillID(false));

        w.Run("Weight[STRIKE] = 6");
        S.RefreshSkillItemDicSkillInfo();
        Assert.Equal(strike, S.AutoFightSkillID(false));

        // STRIKE is still the heaviest with 6, but a skill barred from auto-fight is passed over.
        w.Run("Auto[STRIKE] = false");
        S.RefreshSkillItemDicSkillInfo();
        Assert.Equal(aura, S.AutoFightSkillID(false));

        Assert.Equal(normal, S.AutoFightSkillID(true)); // only pet-array skills count

        // While the global cooldown runs there is no pick at all, whatever the weights.
        S.m_globleCDTime = Time.RealtimeSinceStartup + 1;
        Assert.Equal(-1, S.AutoFightSkillID(false));
    }

    [Fact]
    public void Auto_fight_without_any_skill_gives_minus_one()
    {
        Assert.Equal(-1, S.AutoFightSkillID(false));
    }
}
