/*
 * Asks the thing registry which characters may be attacked, which belong to the team, which target
 * wins, and whether a point lies in a skill area. The constructor replaces the script side with
 * small Lua tables and registers a hero with id 100 at the origin. Add puts further characters
 * straight into the registry, and the tests then change the tables, the health or the positions
 * and repeat the question. Positions lie on the ground plane, so the expected distances can be
 * worked out from x and z.
 */
using System.Numerics;
using Client.Tests.Characters;
using Engine;

namespace Client.Tests.World;

/// <summary>The registry's target questions against real scripts: attackable, team, priority, nearest, skill areas.</summary>
public sealed class TargetQueryTests : IDisposable
{
    /// <summary>
    /// The skill settings live in a static dictionary, so Dispose removes this id; otherwise it
    /// would leak into other tests.
    /// </summary>
    const int SkillId = 7701;
    readonly CharacterWorld w = new();
    readonly HeroCharacter hero;
    ThingsContainer T => w.Module.thingsContainer;

    public TargetQueryTests()
    {
        // An id missing from Attackable may be attacked, while an id missing from Team is a
        // stranger. Sort gives the priority: 3 for a player, 8 for a player marked as an enemy,
        // and otherwise the monster's grade as key, so template 501 gets 5, 502 gets 1 and 503
        // gets -1. The looped names just need to exist and return nil.
        w.Run("""
            Attackable = {}
            function LuaPort_CheckCanBeAttack(id) return Attackable[id] ~= false end
            Sort = { [10] = 3, [11] = 8, [5] = 5, [1] = 1, [2] = -1 }
            Team = {}
            function LuaPort_CheckIsSameTeam(id) return Team[id] == true end
            function LuaPort_GetSearchTargetSort(kind, same) return Sort[kind] or 0 end
            for _, n in ipairs({ "LuaPort_ChangeMountsState", "LuaPort_CheckToShowTipBySkillBtnIndex", "LuaPort_GetArraySkillList", "LuaPort_GetCanShowSkillBtn", "LuaPort_GetCurUsePlanSkillList", "LuaPort_GetPetStarArrayIsUnLockByPetSkillIndex", "LuaPort_GetSkillArrayIndexBySkillID", "LuaPort_GetSkillAutoFightWeight", "LuaPort_GetSkillCDTime", "LuaPort_GetSkillCountBySkillID", "LuaPort_GetSkillGongSu", "LuaPort_GetSkillIDBySkillBtnPlace", "LuaPort_GetSkillIconById", "LuaPort_GetSkillIsAutoFight", "LuaPort_GetSkillIsForbiddenBySkillID", "LuaPort_GetSkillPlanSkillIndexBySkillID", "LuaPort_GetSkillPosByBtnIndex", "LuaPort_GetSkillPostPoseCDTime", "LuaPort_GetSkillTagStr", "LuaPort_GetSkillUpgradeBaseCfgByIdAndLevel", "LuaPort_GetSkillUpgradeSkillCfgByIdAndLevel", "LuaPort_GetTerritorialWarSkillIDByIndex", "LuaPort_GetUnlockLevelBySkillBtnPlace", "LuaPort_OpenOrCloseSkillDescTip", "LuaPort_OpenTheNewSkillTip" }) do
                _G[n] = function() return nil end
            end
            DB.monster[501] = { grade = 5 }
            DB.monster[502] = { grade = 1 }
            DB.monster[503] = { grade = 2 }
            """);
        hero = new GameObject("hero").AddComponent<HeroCharacter>();
        hero.info = new CCharacterInfo_Fight_Hero { id = 100, type = CharacterType.Player, hp = 10 };
        w.Module.hero = hero;
        // The hero is registered like the others, so the searches must pass over him although he
        // is nearest to himself.
        w.Module.things[100] = hero;
    }

    public void Dispose()
    {
        PlayerSkillData.SkillConfigDic.Remove(SkillId);
        w.Dispose();
    }

    /// <summary>
    /// The defaults make a living monster of priority 1. A reused id replaces the earlier registry
    /// entry.
    /// </summary>
    FightCharacter Add(uint id, float x, float z = 0, int type = CharacterType.Monster, int tmpId = 502, int hp = 10)
    {
        var c = new GameObject("c" + id).AddComponent<DummyCharacter>();
        c.info = new CCharacterInfo_Fight { id = id, type = type, tmpId = tmpId, hp = hp };
        c.cacheTransform.Position = new Vector3(x, 0, z);
        w.Module.things[id] = c;
        return c;
    }

    [Fact]
    public void Priority_beats_distance_ties_keep_the_first_and_the_edge_of_range_counts()
    {
        Add(1, 2, type: CharacterType.Player, tmpId: 1);         // priority 3, near
        var monster = Add(2, 14, tmpId: 501);           // priority 5, far
        // Priority 5 at 14 units beats priority 3 at 2 units.
        Assert.Same(monster, T.SearchNearestEnemy(0));

        // an attacker of the hero outranks both
        var attacker = Add(3, 10, type: CharacterType.Player, tmpId: 1);
        T.CacheEnemyPlayerCharacter(3, attacker);
        Assert.Same(attacker, T.SearchNearestEnemy(0));
        // Removal must also drop the enemy mark, or a later player with the same id would inherit
        // it.
        T.DelCharacter(3, false);
        Assert.False(T.CheckPlayerCharacterIsEnemy(3));

        // equal priority at equal distance: the first met stays; a squared distance equal to the limit is accepted
        var first = Add(10, 0, 5, tmpId: 502);
        Add(11, 5, 0, tmpId: 502);
        // The template filter leaves out player 1, who stands closer at 2 units.
        Assert.Same(first, T.SearchPosNearestEnemy(Vector3.Zero, 25f, 502, 0));
        Assert.Null(T.SearchPosNearestEnemy(Vector3.Zero, 24.9f, 502, 0));
    }

    [Fact]
    public void Negative_priorities_zero_hp_and_the_missing_hero_are_never_picked()
    {
        Add(1, 1, tmpId: 503);                // priority −1
        Add(2, 2, hp: 0);
        Assert.Null(T.SearchNearestEnemy(0));
        var ok = Add(3, 3);
        Assert.Same(ok, T.SearchNearestEnemy(0));
        // The one character within this range is number 1 with priority -1, so the range check
        // does not look at priority.
        Assert.True(T.CheckHaveEnemyInRange(Vector3.Zero, 1.5f));
        // Without a hero the answers fall to the cautious side: nothing found, nothing attackable,
        // and level protection reported as on.
        w.Module.hero = null;
        Assert.Null(T.SearchNearestEnemy(0));
        Assert.False(T.IsCharacterCanAttacked(ok));
        Assert.True(T.IsTargetOnLevelDiffProtect(ok));
    }

    /// <summary>
    /// A living monster passes; death or the script's refusal is enough to rule it out. The last
    /// three types are refused although the script allows them.
    /// </summary>
    [Theory]
    [InlineData(CharacterType.Monster, false, true, true)]
    [InlineData(CharacterType.Monster, true, true, false)]
    [InlineData(CharacterType.Monster, false, false, false)]
    [InlineData(CharacterType.Race_Fight_Soul, false, true, false)]
    [InlineData(CharacterType.TREASURE_BOX, false, true, false)]
    [InlineData(CharacterType.Pet_Client, false, true, false)]
    public void Who_may_be_attacked(int type, bool dead, bool scriptSays, bool expected)
    {
        var c = Add(5, 1, type: type);
        c.isDead = dead;
        if (!scriptSays) w.Run("Attackable[5] = false");
        // The lookup by id and the two checks by object must agree with the registry's own
        // verdict.
        Assert.Equal(expected, T.IsCharacterCanAttacked(5u));
        Assert.Equal(expected, FightControl.IsCharacterCanAttacked(c));
        Assert.Equal(expected, T.IsEnemyCharacter(c));
        Assert.False(T.IsCharacterCanAttacked(hero));
        // An id that is not registered gives false instead of an exception.
        Assert.False(T.IsCharacterCanAttacked(999u));
    }

    [Fact]
    public void Team_mates_are_the_hero_the_team_and_the_players_own_summons()
    {
        // The summon is on the team because its masterId equals this user id; the Team table has
        // no entry for it.
        GameDataManager.Inst.playerBaseData.userId = 100;
        var mate = Add(1, 1, type: CharacterType.Player);
        var stranger = Add(2, 1, type: CharacterType.Player);
        var summon = Add(3, 1);
        ((CCharacterInfo_Fight)summon.info!).masterId = 100;
        w.Run("Team[1] = true");
        Assert.True(T.IsTeamateCharacter(hero));
        Assert.True(T.IsTeamateCharacter(mate));
        Assert.True(T.IsTeamateCharacter(summon));
        Assert.False(T.IsTeamateCharacter(stranger));
        Assert.False(T.IsTeamateCharacter(null));
    }

    [Fact]
    public void The_nearest_of_a_template_is_found_up_to_the_given_distance()
    {
        Add(1, 0, 6, tmpId: 900);
        var near = Add(2, 3, 4, tmpId: 900);   // squared distance 25
        Add(3, 1, 0, tmpId: 901);
        // This search takes a plain distance, so 5 reaches squared distance 25 and 4.99 does not.
        // Character 3 is closer but has another template.
        Assert.Same(near, T.GetTheNearCharacterByCfgId(900, 5));
        Assert.Null(T.GetTheNearCharacterByCfgId(900, 4.99f));
    }

    [Theory]
    [InlineData(0f, 1.9f, -3f, true)]      // rectangle: beside and behind
    [InlineData(0f, 2f, 1f, false)]        // half the width is outside
    [InlineData(0f, 0f, 9.9f, true)]
    [InlineData(0f, 0f, 10f, false)]
    [InlineData(90f, 9f, 0f, true)]        // facing +x, the length runs along x
    [InlineData(90f, 0f, 9f, false)]
    public void Rectangle_area_in_the_heros_frame(float yaw, float x, float z, bool inside)
    {
        // At yaw 90 the point (9, 0, 0) is 9 ahead and inside the length of 10, while (0, 0, 9) is
        // 9 to the side and beyond the half width of 2.
        hero.cacheTransform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var guide = new SkillGuideData { skillGuideType = SkillGuideType.CUBE, width = 4, height = 10 };
        Assert.Equal(inside, T.CheckInSkillArea(Vector3.Zero, Vector3.Zero, new Vector3(x, 0, z), guide));
    }

    [Theory]
    [InlineData(59f, true)]
    [InlineData(-59f, true)]
    [InlineData(61f, false)]
    [InlineData(180f, false)]
    public void Sector_area_spans_sixty_degrees_each_side_of_the_facing(float degrees, bool inside)
    {
        float a = degrees * MathF.PI / 180f;
        // Zero degrees points along +z, hence sine for x and cosine for z: 59 degrees gives about
        // (2.57, 0, 1.55).
        var e = new Vector3(3 * MathF.Sin(a), 0, 3 * MathF.Cos(a));
        var guide = new SkillGuideData { skillGuideType = SkillGuideType.SECTOR, radius = 1 };
        Assert.Equal(inside, T.CheckInSkillArea(Vector3.Zero, e, e, guide));
        // With the second point 5 units from the target the radius of 1 is exceeded, so even an
        // angle inside the sector gives false.
        Assert.False(T.CheckInSkillArea(Vector3.Zero, e + new Vector3(5, 0, 0), e, guide));
    }

    [Theory]
    [InlineData(SkillGuideType.NONE, true)]
    [InlineData(SkillGuideType.CIRCLE_Self, true)]
    [InlineData(SkillGuideType.CIRCLE, false)]
    [InlineData(SkillGuideType.QUAD_SCATTERING, false)]
    public void Other_areas(SkillGuideType type, bool farInside)
    {
        var guide = new SkillGuideData { skillGuideType = type, radius = 2 };
        // The point is 50 units away against a radius of 2, so true means that the type does not
        // test the radius at all.
        Assert.Equal(farInside, T.CheckInSkillArea(Vector3.Zero, Vector3.Zero, new Vector3(50, 0, 0), guide));
    }

    [Fact]
    public void Skill_targets_recheck_the_given_list_then_fill_up_to_the_attack_count()
    {
        var cfg = new SkillItemData(SkillId) { useDistance = 6, attackCount = 1 };
        cfg.guideData.skillGuideType = SkillGuideType.CIRCLE_Self;
        PlayerSkillData.SkillConfigDic[SkillId] = cfg;
        Add(1, 1).isDead = true;
        Add(2, 7);                                // beyond the use distance
        Add(3, 2);
        Add(4, 3);
        // All three given ids drop out: 1 is dead, 2 is beyond 6 units and 404 is not registered.
        // The search then fills the one free place with the nearest, 3.
        var ids = T.SearchPosNearetEnemyes(SkillId, Vector3.Zero, Vector3.Zero, new List<uint> { 1, 2, 404 });
        Assert.Equal(new uint[] { 3 }, ids);
        // a full list still gains one id
        Assert.Equal(new uint[] { 3, 4 }, T.SearchPosNearetEnemyes(SkillId, Vector3.Zero, Vector3.Zero, ids));
    }
}
