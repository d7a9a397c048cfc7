/*
 * Checks how a skill record is built from the Lua configuration tables and from the digits of the
 * skill id. Each test takes a fresh HeroWorld, changes its tables with Run where it needs to, then
 * asks PlayerSkillData for the record. The order matters: a record is built at the first request
 * and the same object is returned afterwards, so a table change has to come before that request.
 */
namespace Client.Tests.PlayerData;

/// <summary>The skill records: digit rules, row fields, target types, aiming guides and upgrade records.</summary>
public sealed class SkillRecordTests : IDisposable
{
    readonly HeroWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The expected values fit release = id / 100000000 % 10 and shape = id / 1000000 % 100. For
    /// 415000001 that gives 4 and 15; for 1201000001 it gives 2 and 1. Release 1 marks a normal
    /// skill and release 3 a passive one; 999000 is too short to have either digit and yields 0.
    /// </summary>
    [Theory]
    [InlineData(101000001, 1, 1, true, false)]
    [InlineData(201000001, 2, 1, false, false)]
    [InlineData(302000001, 3, 2, false, true)]
    [InlineData(415000001, 4, 15, false, false)]
    [InlineData(1201000001, 2, 1, false, false)] // digits above the release digit are ignored
    [InlineData(999000, 0, 0, false, false)]
    public void Skill_id_digits(int id, int release, int shape, bool normal, bool passive)
    {
        Assert.Equal(release, SkillItemData.ReleaseDigit(id));
        Assert.Equal(shape, SkillItemData.ShapeKind(id));
        Assert.Equal(normal, PlayerSkillData.isNormalSkill(id));
        Assert.Equal(passive, PlayerSkillData.isPassivitySkill(id));
    }

    [Fact]
    public void Collect_skills_are_the_two_gathering_ids()
    {
        Assert.True(PlayerSkillData.IsCollectSkill(201991001));
        Assert.True(PlayerSkillData.IsCollectSkill(201991002));
        Assert.False(PlayerSkillData.IsCollectSkill(201991003));
    }

    [Fact]
    public void A_record_copies_the_row_and_the_scripts_values_and_is_built_once()
    {
        // The position in each Lua array becomes a one-based index in the record: STRIKE is second
        // in PetArray, so skillArrayIndex is 2, and first in Plan, so planSkillIndex is 1.
        w.Run("Weight[STRIKE] = 3; PetArray = { 0, STRIKE }; Plan = { STRIKE }");
        var d = PlayerSkillData.GetSkillItemCfg(w.Int("STRIKE"))!;

        Assert.Equal(("Strike", 2, 6f, "icon_201000001"), (d.name, d.skillIndex, d.useDistance, d.icon));
        Assert.Equal((SkillReleaseType.Active, false, 201000001), (d.skillReleaseType, d.isNormalSkill, d.playID));
        Assert.Equal((3, 2, true, 1), (d.autoFightWeight, d.skillArrayIndex, d.isPetArraySkill, d.planSkillIndex));
        Assert.True(d.canUseByNoTarget);
        Assert.Equal(SkillTargetType.To_Self, d.targetType);
        Assert.Equal(4, d.attackCount);
        Assert.Same(d, PlayerSkillData.GetSkillItemCfg(w.Int("STRIKE")));
        // An id without a row gives null, not an empty record.
        Assert.Null(PlayerSkillData.GetSkillItemCfg(209000099));
    }

    /// <summary>
    /// Shape kind 1 is decided by needTarget, and a missing field counts as true. Shape kind 2 is
    /// decided by needPos: true aims at a position, false in a direction.
    /// </summary>
    [Theory]
    [InlineData("{ needTarget = true }", 201000101, SkillTargetType.To_Target)]
    [InlineData("{ needTarget = false }", 201000102, SkillTargetType.To_Self)]
    [InlineData("{}", 201000103, SkillTargetType.To_Target)]
    [InlineData("{ needPos = true }", 202000101, SkillTargetType.To_Position)]
    [InlineData("{ needPos = false }", 202000102, SkillTargetType.To_Direction)]
    public void Target_types_by_shape_kind(string row, int id, SkillTargetType type)
    {
        w.Run($"DB.skill[{id}] = {row}");
        Assert.Equal(type, PlayerSkillData.GetSkillItemCfg(id)!.targetType);
        Assert.DoesNotContain(w.Fx.Lines, l => l.StartsWith("DB Skill table get targte"));
    }

    [Fact]
    public void Another_shape_kind_logs_the_error_and_aims_at_a_position()
    {
        // AURA is 203000001, so its shape kind is 3, which has no rule of its own: the lookup logs
        // the error and still returns a usable record.
        Assert.Equal(SkillTargetType.To_Position, PlayerSkillData.GetSkillItemCfg(w.Int("AURA"))!.targetType);
        Assert.Contains("DB Skill table get targte got none !! id : 203000001", w.Fx.Lines);
    }

    /// <summary>
    /// In these cases the guide type follows the millions of the area id: 1000001 gives a circle,
    /// 2000002 a cube, 3000001 a sector, and 7000001 passes through as 7 with no model. An area
    /// that has no row, or whose shapeGuide is false, still gets the RANGE model; turning off
    /// shapeGuide on the skill itself gives no model at all.
    /// </summary>
    [Theory]
    // Sweep: direction, move 4, an area of width 0 whose own guide is set: a CUBE 0.8 wide and 4 long.
    [InlineData("SWEEP", "", SkillGuideType.CUBE, SkillGuideModelType.CUBE, 0f, 0.8f, 4f)]
    [InlineData("SWEEP", "DB.aoe[2000002].width = 1.5", SkillGuideType.CUBE, SkillGuideModelType.CUBE, 0f, 1.5f, 4f)]
    // Without the move the area's own type 2 rules: its width and height.
    [InlineData("SWEEP", "DB.skill[SWEEP].move = nil; DB.aoe[2000002].width = 2", SkillGuideType.CUBE, SkillGuideModelType.CUBE, 0f, 2f, 9f)]
    [InlineData("STRIKE", "", SkillGuideType.CIRCLE_Self, SkillGuideModelType.CIRCLE, 3f, 0f, 0f)]
    [InlineData("STRIKE", "DB.skill[STRIKE].aoe = 3000001; DB.aoe[3000001] = { radius = 5, shapeGuide = true }", SkillGuideType.SECTOR, SkillGuideModelType.SECTOR_120, 5f, 0f, 0f)]
    [InlineData("STRIKE", "DB.skill[STRIKE].aoe = 7000001; DB.aoe[7000001] = { radius = 5, shapeGuide = true }", (SkillGuideType)7, SkillGuideModelType.NONE, 0f, 0f, 0f)]
    [InlineData("STRIKE", "DB.aoe[1000001].shapeGuide = false", SkillGuideType.NONE, SkillGuideModelType.RANGE, 0f, 0f, 0f)]
    [InlineData("STRIKE", "DB.skill[STRIKE].aoe = 8000001", SkillGuideType.NONE, SkillGuideModelType.RANGE, 0f, 0f, 0f)]
    [InlineData("STRIKE", "DB.skill[STRIKE].shapeGuide = false", SkillGuideType.NONE, SkillGuideModelType.NONE, 0f, 0f, 0f)]
    public void Aiming_guides(string skill, string setup, SkillGuideType type, SkillGuideModelType model, float radius, float width, float height)
    {
        w.Run(setup);
        var g = PlayerSkillData.GetSkillItemCfg(w.Int(skill))!.guideData;
        Assert.Equal((type, model, radius, width, height), (g.skillGuideType, g.skillGuideModelType, g.radius, g.width, g.height));
    }

    [Fact]
    public void The_guide_starts_where_the_row_says_and_normal_attacks_keep_the_defaults()
    {
        // NORMAL is given a guide and an area on purpose, so that its defaults below prove the row
        // is ignored for a normal attack and not merely empty.
        w.Run("DB.skill[STRIKE].aoeSelf = true; DB.skill[NORMAL].shapeGuide = true; DB.skill[NORMAL].aoe = 1000001");
        var strike = PlayerSkillData.GetSkillItemCfg(w.Int("STRIKE"))!.guideData;
        Assert.Equal((SkillAoeStartType.From_Self, SkillAoeShapeType.To_Circle), (strike.startType, strike.shapType));
        var sweep = PlayerSkillData.GetSkillItemCfg(w.Int("SWEEP"))!.guideData;
        Assert.Equal((SkillAoeStartType.From_TargetPosition, SkillAoeShapeType.To_Rect_Start), (sweep.startType, sweep.shapType));

        var normal = PlayerSkillData.GetSkillItemCfg(w.Int("NORMAL"))!;
        Assert.Equal((SkillGuideModelType.NONE, 0f, 1), (normal.guideData.skillGuideModelType, normal.guideData.radius, normal.attackCount));
    }

    [Fact]
    public void Move_fields_come_from_the_text_of_move()
    {
        var sweep = PlayerSkillData.GetSkillItemCfg(w.Int("SWEEP"))!;
        Assert.Equal((4f, true), (sweep.moveDis, sweep.willMove));
        var strike = PlayerSkillData.GetSkillItemCfg(w.Int("STRIKE"))!;
        Assert.Equal((0f, false), (strike.moveDis, strike.willMove));
    }

    [Fact]
    public void Upgrade_records_are_kept_per_level_each_built_for_its_own()
    {
        // Level 1 is built before level 3, so a record that reused the first level's values would
        // show 11 and 7001 here instead of 13 and 7003.
        var one = PlayerSkillData.GetSkillUpgradeSkillItemDataCfg(501, 1);
        var three = PlayerSkillData.GetSkillUpgradeSkillItemDataCfg(501, 3);

        Assert.Equal((501, 1, 11, 7001, 2), (one.id, one.level, one.hitEffId, one.aoeId, one.cdTime));
        Assert.Equal((3, 13, 7003, 6), (three.level, three.hitEffId, three.aoeId, three.cdTime));
        // Two levels were asked for and two are stored, so the skipped level 2 was not built along
        // the way.
        Assert.Equal(2, PlayerSkillData.skillUpgradeSkillConfigDic[501].Count);
        Assert.Same(one, PlayerSkillData.GetSkillUpgradeSkillItemDataCfg(501, 1));
    }
}
