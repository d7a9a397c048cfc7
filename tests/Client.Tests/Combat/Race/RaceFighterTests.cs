/*
 * Checks how race characters get their ids and records, how hits are scaled, and how the automatic
 * fighter picks skills, runs and casts. xUnit builds a new instance of the class for each case, so
 * each case gets its own RaceWorld and disposes it. Tests place fighters with r.Hero and
 * r.Monster, then call the stage's OnMonsterBeAttack or a control's Decide directly, so the
 * outcome can be checked without waiting for the game loop. Where a delay matters, r.Step moves
 * time on, 30 steps to the second.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Combat.Race;

/// <summary>Race records, hits and the fighters' own fighting.</summary>
public sealed class RaceFighterTests : IDisposable
{
    readonly RaceWorld r = new();

    public void Dispose() => r.Dispose();

    public enum Kind { Hero, Role, Monster, Pet }

    /// <summary>
    /// Makes one record of the given kind and returns only its id. Every call uses up an id, so the
    /// order of calls matters to the expected values.
    /// </summary>
    static uint Build(Kind k) => k switch
    {
        Kind.Hero => RaceCharacterUtil.CreateMainHero(Vector3.Zero).id,
        Kind.Role => RaceCharacterUtil.CreateRaceRole(RaceWorld.Knight, Vector3.Zero, null)!.id,
        Kind.Monster => RaceCharacterUtil.CreateRaceMonster(RaceWorld.Goblin, Vector3.Zero, null)!.id,
        _ => RaceCharacterUtil.CreatePet(RaceWorld.Pet, 0, 3, Vector3.Zero, null)!.id,
    };

    /// <summary>
    /// Returns the static counter by reference, so a test can write to it and jump close to the end
    /// of a range instead of creating every record before it.
    /// </summary>
    static ref uint Counter(Kind k)
    {
        switch (k)
        {
            case Kind.Hero: return ref RaceCharacterUtil.CurrMainPlayerId;
            case Kind.Role: return ref RaceCharacterUtil.CurrMainRaceId;
            case Kind.Monster: return ref RaceCharacterUtil.CurrMonsterId;
            default: return ref RaceCharacterUtil.CurrPetId;
        }
    }

    [Theory]
    [InlineData(Kind.Hero, RaceCharacterUtil.MainPlayIdStart, RaceCharacterUtil.MainPlayIdEnd)]
    [InlineData(Kind.Role, RaceCharacterUtil.MainRaceIdStart, RaceCharacterUtil.MainRaceIdEnd)]
    [InlineData(Kind.Monster, RaceCharacterUtil.MonsterIdStart, RaceCharacterUtil.MonsterIdEnd)]
    [InlineData(Kind.Pet, RaceCharacterUtil.PetIdStart, RaceCharacterUtil.PetIdEnd)]
    public void Ids_count_up_from_the_range_start_and_after_the_end_come_back_to_the_start_itself(Kind kind, uint start, uint end)
    {
        // The counter rests on the start and is raised before it is used, so the first id is start
        // + 1. Array elements are evaluated left to right, which fixes the order of the three ids.
        Assert.Equal([start + 1, start + 2, start + 3], new[] { Build(kind), Build(kind), Build(kind) });
        // From end - 1 the next id is end itself, the one after wraps to start, and counting goes
        // on with start + 1. The start value is therefore handed out only after a wrap.
        Counter(kind) = end - 1;
        Assert.Equal([end, start, start + 1], new[] { Build(kind), Build(kind), Build(kind) });
    }

    [Fact]
    public void Records_take_their_rows_and_a_missing_row_logs_and_gives_nothing_though_a_monster_id_is_used_up()
    {
        var role = RaceCharacterUtil.CreateRaceRole(RaceWorld.Knight, new Vector3(1, 2, 3), null)!;
        Assert.Equal((RaceWorld.Knight, CharacterType.DUMMY, 10000.0, 6f, 1, "hero", "Knight", 3), (role.tmpId, role.type, role.maxHp, role.moveSpeed, role.heroTmpId, role.modelID, role.name, role.grade));
        Assert.Equal(new Vector3(1, 2, 3), role.runToPos);
        var pet = RaceCharacterUtil.CreatePet(RaceWorld.Pet, 77, 4, Vector3.Zero, null)!;
        // A pet's template id equals its own id, and its master is the current main player id.
        // This must be compared before the hero below is created, because that moves the counter
        // on.
        Assert.Equal((pet.id, 3001, "Pup", 77, RaceCharacterUtil.CurrMainPlayerId), ((uint)pet.tmpId, pet.heroTmpId, pet.name, pet.skinID, pet.masterId));
        var hero = RaceCharacterUtil.CreateMainHero(Vector3.Zero);
        // Current health is 100000 although maxHp is 900: a hero copy's hp is not tied to its
        // maximum.
        Assert.Equal((900.0, 100000.0, 5.5f, 14), (hero.maxHp, hero.hp, hero.moveSpeed, hero.heroTmpId));

        // The id is taken before the row is looked up, so a failed creation still moves the
        // counter by one.
        uint before = RaceCharacterUtil.CurrMonsterId;
        Assert.Null(RaceCharacterUtil.CreateRaceMonster(1009, Vector3.Zero, null));
        Assert.Equal(before + 1, RaceCharacterUtil.CurrMonsterId);
        Assert.Contains("Can't find monster herotempinfo with monsterid: 1009", r.W.fx.Lines);
    }

    /// <summary>
    /// Each row gives the number of main roles and the lowest and highest hit count that may be
    /// drawn. Seven is outside the graded cases and gives exactly one hit.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 4)]
    [InlineData(2, 4, 6)]
    [InlineData(3, 5, 7)]
    [InlineData(4, 6, 8)]
    [InlineData(5, 8, 10)]
    [InlineData(6, 10, 12)]
    [InlineData(7, 1, 1)]
    public void A_monster_needs_hits_by_the_number_of_main_roles(int mains, int lo, int hi)
    {
        for (int i = 0; i < mains; i++) r.Hero(-100 - i * 0.5f, -106);
        // A range holds at most three values, so with even draws 200 tries miss one of them with a
        // chance of about 3 × (2/3)^200. The set comparison also fails on any value outside the
        // range.
        var seen = Enumerable.Range(0, 200).Select(_ => r.Stage.GetAttackTime()).ToHashSet();
        Assert.Equal(Enumerable.Range(lo, hi - lo + 1).ToHashSet(), seen);
    }

    [Fact]
    public void A_hit_on_a_monster_of_maxHp_1000_and_count_4_takes_250_to_375_and_the_player_side_loses_nothing()
    {
        var hero = r.Hero(-100, -106);
        var monster = r.Monster(-100, -104);
        var info = (CCharacterInfo_Fight)monster.info!;
        // Overwrites the monster's entry so that the damage has a known base: 1000 / 4 = 250, and
        // at most one and a half times that, 375.
        r.Stage.monsterAttackTimeDic[info.id] = 4;
        var damages = new List<double>();
        for (int i = 0; i < 300; i++)
        {
            // Health is refilled before each hit, so damage is measured from 1000 every time and
            // the monster never dies and leaves in the middle of the loop.
            info.maxHp = info.hp = 1000;
            r.Stage.OnMonsterBeAttack(monster, hero, true);
            damages.Add(1000 - info.hp);
        }
        // The narrow bands at both ends show that the whole spread is used. With even draws over
        // 125 points, 300 hits all miss a band of 10 with a chance of about 0.92^300, or one in
        // tens of billions.
        Assert.InRange(damages.Min(), 250, 260);
        Assert.InRange(damages.Max(), 365, 375);
        Assert.All(damages, d => Assert.Equal(Math.Floor(d), d));
        var heroInfo = (CCharacterInfo_Fight)hero.info!;
        r.Stage.OnMonsterBeAttack(hero, monster, false);
        Assert.Equal(100000.0, heroInfo.hp);
    }

    [Fact]
    public void A_monster_without_a_hit_count_is_ignored_with_its_log_line()
    {
        var hero = r.Hero(-100, -106);
        var info = RaceCharacterUtil.CreateRaceMonster(RaceWorld.Goblin, RaceWorld.At(-100, -104), null)!;
        // The record goes straight to the things container instead of through r.Monster, so no hit
        // count is entered for its id. The hit must then leave its 10000 points untouched.
        var stranger = r.Things.CreateNetRole(info);
        r.Stage.OnMonsterBeAttack(stranger, hero, true);
        Assert.Equal(10000.0, info.hp);
        Assert.Contains("character.info.id can't find", r.W.fx.Lines);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Skills_are_never_used_twice_in_a_row_unless_there_is_only_one(int count)
    {
        var c = RaceAutoFightControl.Add(r.Hero(-100, -106), Enumerable.Range(0, count).Select(i => 101000001 + i).ToList());
        var picks = new List<int>();
        for (int i = 0; i < 60; i++) { c.OnRandomSkillID(); picks.Add(c.skillId); }
        // Zip pairs each pick with the one after it, so every neighbouring pair is compared. With
        // one skill a repeat is unavoidable and must be allowed, or the fighter could never cast
        // again.
        if (count == 1) Assert.All(picks, p => Assert.Equal(101000001, p));
        else Assert.All(picks.Zip(picks.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        if (count == 2) Assert.Equal(2, picks.Distinct().Count());
    }

    [Fact]
    public void A_player_side_fighter_beyond_the_right_edge_runs_back_toward_its_post_before_casting()
    {
        var hero = r.Hero(-97, -106.9f, RaceWorld.Slash);
        var control = hero.GameObject.GetComponent<RaceAutoFightControl>()!;
        control.skillId = RaceWorld.Slash;
        r.Monster(-100, -103);
        // Puts the last cast far in the past, so waiting between skills cannot be the reason for
        // not casting; the position alone decides.
        control.lastSkillT = -100;
        control.Decide();
        Assert.Equal(RaceFightState.RunToPos, control.fightState);
        Assert.True(hero.isPhysicsMove);
        Assert.Equal(control.roleRaceFightSoulStartPos, hero.physicMoveEndPos);
        // One second of walking, in which the fighter must cover more than 1.5 units, from x = -97
        // to beyond -98.5.
        r.Step(30);
        Assert.True(hero.cacheTransform.Position.X < -98.5f, "it walked back inside the edges");
        Assert.InRange(hero.cacheTransform.Position.Y, -100f, -99.85f);   // on the stage floor
    }

    [Fact]
    public void A_monster_out_of_range_walks_to_a_point_short_of_its_target_and_casts_in_range()
    {
        // Tips must be on and the area set before the fight, because the cast is recognised below
        // by the number it shows.
        RaceCharacterUtil.OnIsShowTip(true);
        RaceCharacterUtil.OnInitArea(720, 1280, Vector3.Zero, 550, 550);
        var hero = r.Hero(-100, -106.9f);
        var monster = r.Monster(-100, -100, RaceWorld.Slash);
        var control = monster.GameObject.GetComponent<RaceAutoFightControl>()!;
        control.skillId = RaceWorld.Slash;
        control.lastSkillT = -100;
        control.Decide();
        Assert.Equal(RaceFightState.Runing, control.fightState);
        // The monster stops 1.5 units before the hero: -106.9 + 0.6 × 2.5 = -105.4. No number may
        // appear yet, since walking is not a hit.
        Assert.Equal(-106.9f + 0.6f * 2.5f, monster.physicMoveEndPos.Z, 3);
        Assert.Equal(0, RaceMirrorFightDamageTipsManager.ins.activeCount);
        // Now 1.9 units from the hero instead of 6.9. The state is cleared so that Decide chooses
        // afresh rather than carrying on with the run; lastSkillT is still -100 because nothing
        // was cast.
        monster.cacheTransform.Position = RaceWorld.At(-100, -105);
        control.fightState = RaceFightState.None;
        control.Decide();
        // the cast resolves its hit at once: a number over the hero
        Assert.Equal(Time.RealtimeSinceStartup, control.lastSkillT);
        Assert.Equal(1, RaceMirrorFightDamageTipsManager.ins.activeCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_slain_monster_leaves_after_1_5_s_and_a_new_one_appears_at_once_near_the_centre_with_tips_only_when_shown(bool showTip)
    {
        // The replacement's template and skill are set beforehand, because it is created inside
        // the very hit that kills the first monster.
        RaceCharacterUtil.OnSetReCreateMonsterInfo(RaceWorld.Goblin, RaceWorld.Slash);
        RaceCharacterUtil.OnIsShowTip(showTip);
        var hero = r.Hero(-100, -106);
        var monster = r.Monster(-100, -104, RaceWorld.Slash);
        var info = (CCharacterInfo_Fight)monster.info!;
        info.hp = 1;
        r.Stage.OnMonsterBeAttack(monster, hero, true);
        Assert.True(monster.isDead);
        // The dead monster is still listed at this moment, so it is filtered out by reference.
        // Single also proves that exactly one replacement came.
        var next = r.Things.dicCharacters.Values.OfType<DummyCharacter>().Single(c => !c.isMain && c != monster);
        var p = next.cacheTransform.Position;
        Assert.InRange(p.X, -110f, -90f);
        Assert.InRange(p.Z, -107f, -103f);
        Assert.Equal([RaceWorld.Slash], next.GameObject.GetComponent<RaceAutoFightControl>()!.skillIdList);
        var tips = RaceMirrorFightDamageTipsManager.ins;
        Assert.Equal(showTip ? 1 : 0, tips.activeCoinCount);
        // 40 steps are 1.33 s and 50 are 1.67 s, which puts the removal at 1.5 s between the two
        // checks.
        r.Step(40);
        Assert.True(monster.IsAlive);
        r.Step(10);
        Assert.False(monster.IsAlive);
        Assert.False(r.Things.dicCharacters.ContainsKey(info.id));
    }

    [Fact]
    public void A_hero_copy_so_strong_that_a_hit_exceeds_its_100000_points_bursts_coins_but_loses_none()
    {
        RaceCharacterUtil.OnIsShowTip(true);
        var hero = r.Hero(-100, -106);
        var monster = r.Monster(-100, -104);
        ((CCharacterInfo_Fight)hero.info!).maxHp = 1e9;
        r.Stage.OnMonsterBeAttack(hero, monster, false);
        Assert.Equal(1, RaceMirrorFightDamageTipsManager.ins.activeCoinCount);
        Assert.Equal(100000.0, ((CCharacterInfo_Fight)hero.info).hp);
    }
}
