/*
 * Checks which skills the hero owns and which button slot each one sits on. Tests change the Lua
 * tables with Run, then either call PlayerSkillData directly or send a notification that makes it
 * read the tables again. The owned skills and the slots must agree: a skill pushed off its slot is
 * no longer owned, and an empty slot reads -1. Notices sent in response are collected by the world
 * and compared as well.
 */
namespace Client.Tests.PlayerData;

/// <summary>Owned skills and button slots: adding, combo stages, pet-array and plan slots, and the rebuild.</summary>
public sealed class SkillSetTests : IDisposable
{
    readonly HeroWorld w = new();

    public void Dispose() => w.Dispose();

    PlayerSkillData S => w.Skills;

    /// <summary>
    /// Four reasons to refuse an id: zero, a negative number, a passive skill, and an id that no
    /// row describes.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("PASSIVE")]
    [InlineData("209000099")] // no "skill" row
    public void Ids_that_are_not_added(string id)
    {
        S.AddSkillItem(w.Int(id));
        Assert.Empty(S.skillItemDic);
        Assert.Equal(0, S.skillCount);
    }

    [Fact]
    public void The_first_normal_stage_takes_its_slot_and_sets_the_combo_time_and_a_later_stage_takes_no_slot()
    {
        w.Run("CD[NORMAL] = 0.9");
        // The later stage goes in first, to show that it is owned without a slot, is not counted
        // by skillCount, and leaves the combo time at 0.6 although CD[NORMAL] is already 0.9.
        S.AddSkillItem(w.Int("NORMAL2"));
        Assert.NotNull(S.GetSkillItem(w.Int("NORMAL2")));
        Assert.Equal(0, S.skillCount);
        Assert.Equal(-1, S.normalSkillId);
        Assert.Equal(0.6f, PlayerSkillData.NormalComboTime);

        S.AddSkillItem(w.Int("NORMAL"));
        Assert.Equal(w.Int("NORMAL"), S.normalSkillId);
        Assert.Equal(w.Int("NORMAL"), S.GetSkillIdByIndex(0));
        Assert.Equal(0.9f, PlayerSkillData.NormalComboTime);
        Assert.Equal(2, S.skillItemDic.Count);
    }

    [Fact]
    public void A_skill_on_an_occupied_slot_drops_the_one_before()
    {
        // AURA is moved to button 2, where STRIKE sits, before its record is first built.
        w.Run("DB.skill[AURA].skillBtnIndex = 2");
        S.AddSkillItem(w.Int("STRIKE"));
        S.AddSkillItem(w.Int("AURA"));

        Assert.Null(S.GetSkillItem(w.Int("STRIKE")));
        Assert.Equal(w.Int("AURA"), S.GetSkillIdByIndex(2));
        Assert.Same(S.GetSkillItem(w.Int("AURA")), S.GetSkillByIndex(2));
        Assert.Equal(1, S.skillCount);
    }

    [Fact]
    public void Clearing_a_slot_forgets_its_skill_and_an_empty_slot_is_left_alone()
    {
        S.AddSkillItem(w.Int("STRIKE"));
        // Slot 7 holds nothing, so the count stays at 1.
        S.ClearSkillItemDataBySkillIndex(7);
        Assert.Equal(1, S.skillCount);
        S.ClearSkillItemDataBySkillIndex(2);
        Assert.Empty(S.skillItemDic);
        Assert.Equal(-1, S.GetSkillIdByIndex(2));
        Assert.Equal(-1, S.GetSkillIndex(w.Int("STRIKE")));
    }

    /// <summary>
    /// Positions 1 to 3 sit five slots further on, at 6 to 8, while position 4 takes slot 5, just
    /// before them.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 7)]
    [InlineData(3, 8)]
    [InlineData(4, 5)]
    public void Pet_array_positions_sit_on_their_slots(int position, int slot)
    {
        Assert.Equal(slot, PlayerSkillData.PetArraySlot(position));
        w.Run($"PetArray = {{0, 0, 0, 0}}; PetArray[{position}] = PET{position}");
        w.Send("SELF_PLAYER_PET_ARRAY_DATA_CHANGE");

        int id = w.Int($"PET{position}");
        Assert.Equal(id, S.GetSkillIdByIndex(slot));
        Assert.Equal(slot, S.GetSkillIndex(id));
        Assert.True(S.GetSkillItem(id)!.skillData.isPetArraySkill);
        Assert.Equal(new[] { NoticeConst.SELF_PLAYER_PET_ARRAY_DATA_CHANGE_TO_SHOW_SKILL }, w.Names());
    }

    [Fact]
    public void A_pet_array_zero_frees_its_position_and_a_moved_pet_skill_leaves_its_old_slot()
    {
        w.Run("PetArray = { PET1, PET2, PET3, PET4 }");
        w.Send("SELF_PLAYER_PET_ARRAY_DATA_CHANGE");
        Assert.Equal(new[] { 5, 6, 7, 8 }, S.skillItemIndexDic.Keys.Order());

        // PET1 moves from position 1 to 2, so it leaves slot 6 and pushes PET2 off slot 7. PET3
        // stays on slot 8. The zeros leave slots 6 and 5 empty, so PET4 is dropped too.
        w.Run("PetArray = { 0, PET1, PET3, 0 }");
        w.Send("SELF_PLAYER_PET_ARRAY_DATA_CHANGE");

        Assert.Equal(w.Int("PET1"), S.GetSkillIdByIndex(7));
        Assert.Equal(w.Int("PET3"), S.GetSkillIdByIndex(8));
        Assert.Equal(-1, S.GetSkillIdByIndex(6));
        Assert.Equal(-1, S.GetSkillIdByIndex(5));
        Assert.Null(S.GetSkillItem(w.Int("PET2")));
        Assert.Null(S.GetSkillItem(w.Int("PET4")));
    }

    [Fact]
    public void The_plan_fills_slots_1_to_4_afresh()
    {
        w.Run("Plan = { PLAN1, PLAN2 }");
        w.Send("SELF_PLAYER_PLAN_DATA_CHANGE");
        Assert.Equal(w.Int("PLAN1"), S.GetSkillIdByIndex(1));
        Assert.Equal(w.Int("PLAN2"), S.GetSkillIdByIndex(2));

        // PLAN1 moves from slot 1 to slot 2 and must survive the clearing of its old slot, while
        // PLAN2 loses its place and is no longer owned.
        w.Run("Plan = { 0, PLAN1 }");
        w.Send("SELF_PLAYER_PLAN_DATA_CHANGE");
        Assert.Equal(-1, S.GetSkillIdByIndex(1));
        Assert.Equal(w.Int("PLAN1"), S.GetSkillIdByIndex(2));
        Assert.Null(S.GetSkillItem(w.Int("PLAN2")));
        Assert.Equal(2, w.Names().Count(n => n == NoticeConst.SELF_PLAYER_SKILL_CHANGE_TO_REFRESH_CONTROL));
    }

    [Fact]
    public void Rebuild_without_replacements_adds_the_learnt_then_pet_and_plan_skills_and_refreshes_once()
    {
        // SWEEP sits on its row's slot 3, which the plan then frees; STRIKE is in the plan.
        w.Run("Learn = { [11] = STRIKE, [12] = SWEEP, [13] = PASSIVE }; PetArray = { PET1 }; Plan = { PLAN1, STRIKE }");
        S.AddSkillItem(w.Int("AURA"));

        // Ids and levels are paired by position. 11 adds STRIKE and 12 adds SWEEP; 99 is paired
        // with level 3, is not in Learn and is logged; 13 is passive and is not added. PET1
        // follows, then the plan puts PLAN1 on slot 1 and STRIKE on slot 2 and empties slot 3,
        // which removes SWEEP. AURA, owned before, does not survive the rebuild.
        w.Send("SELF_PLAYER_REPLACE_SKILL", w.Body("{ 11, 12, 99, 13 }, { 1, 2, 3, 4 }, {}"));

        Assert.Equal(new[] { w.Int("STRIKE"), w.Int("PET1"), w.Int("PLAN1") }.Order(), S.skillItemDic.Keys.Order());
        Assert.Equal(w.Int("STRIKE"), S.GetSkillIdByIndex(2));
        Assert.Contains("skill upgradeBase find error, skill learnID is 99, learn level is 3", w.Fx.Lines);
        Assert.Equal(new[] { NoticeConst.SELF_PLAYER_SKILL_CHANGE_TO_REFRESH_CONTROL, NoticeConst.TERRITORIAL_WAR_SHOW_OR_HIDE }, w.Names());
        // The second notice carries true here, and false when the body brings replacement skills.
        Assert.Equal(true, w.Sent[1].body);
    }

    [Fact]
    public void Rebuild_with_replacements_adds_only_those()
    {
        w.Run("Learn = { [11] = STRIKE }; PetArray = { PET1 }; Plan = { PLAN1 }");
        // With a non-empty third list the learnt STRIKE, the pet skill and the plan skill are all
        // left out, although their tables are filled.
        w.Send("SELF_PLAYER_REPLACE_SKILL", w.Body("{ 11 }, { 1 }, { AURA, SWEEP }"));

        Assert.Equal(new[] { w.Int("SWEEP"), w.Int("AURA") }.Order(), S.skillItemDic.Keys.Order());
        Assert.Equal(false, w.Sent.Single(s => s.name == NoticeConst.TERRITORIAL_WAR_SHOW_OR_HIDE).body);
    }

    [Fact]
    public void The_player_module_is_read_as_the_scripts_read_it_through_its_class()
    {
        w.Run("Learn = { [11] = POWER }");
        // The returned table is empty and finds m_skillMgr through its metatable, so a raw field
        // read would miss it and reject the body.
        var body = w.Lua.DoString("""
            local PlayerModule = { m_skillMgr = { upgradeInfos = { ids = { 11 }, levels = { 1 } } } }
            return setmetatable({}, { __index = PlayerModule })
            """)[0];

        w.Send("SELF_PLAYER_REPLACE_SKILL", body);

        Assert.Equal(new[] { w.Int("POWER") }, S.skillItemDic.Keys);
    }

    /// <summary>
    /// The bodies fail one step further each time: not a table, no m_skillMgr, no upgradeInfos, no
    /// levels, fewer levels than ids, and an id that is not a number.
    /// </summary>
    [Theory]
    [InlineData("return 5")]
    [InlineData("return {}")]
    [InlineData("return { m_skillMgr = {} }")]
    [InlineData("return { m_skillMgr = { upgradeInfos = { ids = { 11 } } } }")]
    [InlineData("return { m_skillMgr = { upgradeInfos = { ids = { 11, 12 }, levels = { 1 } } } }")]
    [InlineData("return { m_skillMgr = { upgradeInfos = { ids = { 11, 'x' }, levels = { 1, 2 } } } }")]
    public void A_malformed_body_is_an_error_that_changes_nothing(string body)
    {
        w.Run("Learn = { [11] = STRIKE }");
        S.AddSkillItem(w.Int("AURA"));
        var value = w.Lua.DoString(body)[0];

        // The body has to be checked in full before the old skills are cleared. AURA still being
        // owned and no notice being sent prove that order, even for the last body, whose first
        // pair is valid.
        var e = Assert.Throws<InvalidDataException>(() => w.Send("SELF_PLAYER_REPLACE_SKILL", value));
        Assert.StartsWith("SELF_PLAYER_REPLACE_SKILL: ", e.Message);
        Assert.Equal(new[] { w.Int("AURA") }, S.skillItemDic.Keys);
        Assert.Empty(w.Sent);

        // The login notification rejects the same bodies, and does so before it marks the hero as
        // logged in.
        Assert.Throws<InvalidDataException>(() => w.Send("PLAYER_MODULE_INFO_CHANGE", value));
        Assert.False(w.Base.isLoginIn);
    }
}
