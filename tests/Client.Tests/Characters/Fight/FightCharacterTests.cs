/*
 * Covers what fighting characters share: choice of clips, pause and speed, death and clean-up,
 * falling, display weight, avatar building, afterimages and invisibility. Each test makes a
 * FighterWorld, creates a DummyCharacter or the hero in it, and moves time on with Step, so time
 * limits are checked by counting frames. Tests that walk a character load FieldMap before they
 * create it. Settings that the game reads from Lua are changed by running small scripts in the
 * same world.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Characters;

public class FightCharacterTests
{
    /// <summary>
    /// Fighting or riding gives Stand and Run with either clip set. Otherwise a player stands with
    /// Stand_Idle even on the "hero" clips, a monster does so only on the "idle" clips, and
    /// Run_Idle is used only with the "idle" clips.
    /// </summary>
    [Theory]
    [InlineData(CharacterType.Player, false, false, "hero", "Stand_Idle", "Run")]
    [InlineData(CharacterType.Player, true, false, "hero", "Stand", "Run")]
    [InlineData(CharacterType.Player, false, true, "hero", "Stand", "Run")]
    [InlineData(CharacterType.Monster, false, false, "hero", "Stand", "Run")]
    [InlineData(CharacterType.Monster, false, false, "idle", "Stand_Idle", "Run_Idle")]
    [InlineData(CharacterType.Player, false, false, "idle", "Stand_Idle", "Run_Idle")]
    [InlineData(CharacterType.Player, true, false, "idle", "Stand", "Run")]
    [InlineData(CharacterType.Monster, false, true, "idle", "Stand", "Run")]
    public void Stand_and_run_follow_fight_riding_kind_and_clips(int type, bool fighting, bool riding, string clips, string stand, string run)
    {
        using var f = new FighterWorld();
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3, type), clips);
        c.IsFighting = fighting;
        c.isRide = riding;
        c.PlayStand(false);
        Assert.Equal(stand, c.curAnimationName);
        c.PlayRun();
        Assert.Equal(run, c.curAnimationName);
    }

    [Fact]
    public void The_end_of_the_fight_is_noticed_within_six_frames_and_swaps_the_stand()
    {
        using var f = new FighterWorld();
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3), "idle");
        c.IsFighting = true;
        c.PlayStand(true);
        Assert.Equal("Stand", c.curAnimationName);
        // ended holds the first frame on which the clock has passed m_leaveFightTime, while frame
        // runs on until the clip changes. Their difference is the delay in noticing, and the cap
        // of 400 stops the loop if the clip never changes.
        int frame = 0, ended = -1;
        while (c.curAnimationName == "Stand" && frame < 400)
        {
            f.Step();
            frame++;
            if (ended < 0 && Time.RealtimeSinceStartup > c.m_leaveFightTime) ended = frame;
        }
        Assert.Equal("Stand_Idle", c.curAnimationName);
        Assert.InRange(frame - ended, 0, 6);
        // This guards the measurement itself: a fight that ended too early would also give a small
        // difference above.
        Assert.InRange(ended, 145, 155);
        // Once the end has been handled, the time is back at float.MinValue, which here means that
        // no fight is running.
        Assert.Equal(float.MinValue, c.m_leaveFightTime);
    }

    /// <summary>
    /// Both infinities share one log line and NaN has its own.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, "animationSpeed Set Infinity!!")]
    [InlineData(float.NegativeInfinity, "animationSpeed Set Infinity!!")]
    [InlineData(float.NaN, "animationSpeed Set NaN!!")]
    public void A_non_finite_animation_speed_is_logged_and_still_applied(float speed, string line)
    {
        using var f = new FighterWorld();
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3));
        c.animationSpeed = speed;
        Assert.Contains(f.Lines, l => l.Contains(line));
        // The comparison goes through Equals, under which NaN equals NaN, so the NaN row can pass.
        Assert.Equal(speed, c.avatarControl!.animationSpeed);
    }

    [Fact]
    public void Un_pausing_applies_the_speed_set_while_paused_and_the_pause_time_runs_out()
    {
        using var f = new FighterWorld();
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3));
        var body = FighterWorld.Body(c)!;
        c.PlayStand(false);
        c.SetPauseTime(0.2f);
        Assert.True(c.isPause);
        // The new speed is only remembered for now: the animator stays at 0 until the pause ends
        // and then takes 2.
        c.animationSpeed = 2f;
        Assert.Equal(0f, body.animator!.speed);
        // The pause of 0.2 s must still hold after three frames and be over after seven.
        f.Step(3);
        Assert.True(c.isPause);
        f.Step(4);
        Assert.False(c.isPause);
        Assert.Equal(2f, body.animator!.speed);
    }

    [Fact]
    public void Walking_variants_replace_actions_while_moving_and_a_name_registers_once()
    {
        using var f = new FighterWorld();
        FieldMap.Load();
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3), "hero", 60, 30);
        // This pairs an action with the clip that replaces it while the character moves. The
        // action is the key, so registering "Attack" again throws even with another variant.
        c.SetWalkAttack("Attack", "Walk");
        Assert.Throws<ArgumentException>(() => c.SetWalkAttack("Attack", "Run"));
        // Standing still, the action plays under its own name; the same call after the walk has
        // started gives the variant.
        c.Play("Attack", null);
        Assert.Equal("Attack", c.curAnimationName);
        c.NetGotoPosition(c.cacheTransform.Position, new Vector3(65, 0, 30));
        Assert.True(c.isMoving);
        c.Play("Attack", null);
        Assert.Equal("Walk", c.curAnimationName);
        // a skill that lets the character move: the stand returns from the variant to the normal action
        c.isFreeMoveBySkill = true;
        c.PlayStand(true);
        Assert.Equal("Attack", c.curAnimationName);
        // With the free-move flag set and a paired action playing, PlayRun goes back to that
        // action's variant instead of the plain Run clip.
        c.PlayRun();
        Assert.Equal("Walk", c.curAnimationName);
        c.ClearWalkAttack();
        // This would throw as above if ClearWalkAttack had not emptied the pairs.
        c.SetWalkAttack("Attack", "Run");
    }

    [Fact]
    public void Hurt_plays_only_from_a_stand_and_returns_to_it_mounting_during_an_attack_stands()
    {
        using var f = new FighterWorld();
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3, CharacterType.Monster));
        c.PlayStand(false);
        c.PlayHurt();
        Assert.Equal("Hurt", c.curAnimationName);
        // Sixty frames outlast the hurt clip, after which the character returns to its stand by
        // itself.
        f.Step(60);
        Assert.Equal("Stand", c.curAnimationName);
        c.Play("Attack", null);
        // An attack is not broken off by a hit, and CheckShowAction below leaves it running as
        // well.
        c.PlayHurt();
        Assert.Equal("Attack", c.curAnimationName);
        c.CheckShowAction();
        Assert.Equal("Attack", c.curAnimationName);
        // Filling the mounts cell sets isRide and, unlike a hit, does replace the attack with the
        // stand.
        c.SetAvatarCell(AvatarCellType.mounts, 5);
        Assert.True(c.isRide);
        Assert.Equal("Stand", c.curAnimationName);
    }

    /// <summary>
    /// Only the first five kinds receive a deadClearControl; players and pets keep their bodies,
    /// and their rows stop at the early return.
    /// </summary>
    [Theory]
    [InlineData(CharacterType.Monster, true)]
    [InlineData(CharacterType.Fight_Robot, true)]
    [InlineData(CharacterType.TREASURE_BOX, true)]
    [InlineData(CharacterType.TOWER, true)]
    [InlineData(CharacterType.TRANSFORMER, true)]
    [InlineData(CharacterType.Player, false)]
    [InlineData(CharacterType.Pet, false)]
    public void Dead_monster_like_bodies_get_a_clean_up(int type, bool cleared)
    {
        using var f = new FighterWorld();
        var c = f.Make<DummyCharacter>(FighterWorld.Info(40, type));
        c.Dead();
        Assert.True(c.isDead);
        Assert.Equal(cleared, c.deadClearControl != null);
        if (!cleared) return;
        // The body is filed again under 3001, so id 40 is free in the module's table while the
        // corpse is still lying there.
        Assert.Equal(3001u, c.id);
        Assert.False(f.W.Module.things.ContainsKey(40));
        Assert.Same(c, f.W.Module.things[3001]);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(5, true)]
    public void A_dead_monster_is_removed_after_its_death_action_or_its_death_effect(float effectLife, bool withEffect)
    {
        using var f = new FighterWorld();
        // The row gives the effect a lifetime of 5 but the id 0, and the removal time expected
        // below is the same as without it.
        if (withEffect) f.W.Run($"DB.monster[501].deathEffectID = 0; DB.monster[501].deathEffectLifeTime = {effectLife}");
        var c = f.Make<DummyCharacter>(FighterWorld.Info(40, CharacterType.Monster));
        float dead = c.deathActTime;
        Assert.True(dead > 0);
        c.Dead();
        c.PlayAction("Dead");
        // The body stays for the length of the death action plus 0.2 s, compared to three
        // decimals.
        Assert.Equal(dead + 0.2f, c.deadClearControl!.deadTime, 3);
        // These steps stop about two frames short of the removal and the next four cross it, so
        // both a removal that is too early and one that is too late are caught.
        f.Step((int)((dead + 0.2f) / FighterWorld.Dt) - 2);
        Assert.True(c.IsAlive);
        f.Step(4);
        Assert.False(c.IsAlive);
        Assert.Empty(f.W.Module.things);
    }

    [Fact]
    public void A_body_revived_before_its_time_switches_its_removal_off_and_stands()
    {
        using var f = new FighterWorld();
        var c = f.Make<DummyCharacter>(FighterWorld.Info(40, CharacterType.Monster));
        c.Dead();
        c.PlayAction("Dead");
        f.Step(5);
        c.ToAlive();
        Assert.False(c.isDead);
        Assert.Equal("Stand", c.curAnimationName);
        // A hundred frames are meant to run well past the removal time; the clean-up part is still
        // attached, only disabled.
        f.Step(100);
        Assert.True(c.IsAlive);
        Assert.False(c.deadClearControl!.Enabled);
    }

    [Fact]
    public void Monsters_keep_falling_while_the_player_casts_and_the_casting_hero_does_not()
    {
        using var f = new FighterWorld();
        FieldMap.Load();
        var hero = f.Hero(7, 62, 30);
        var monster = f.Make<DummyCharacter>(FighterWorld.Info(3, CharacterType.Monster), null, 60, 30);
        // Both are lifted 3 units off the ground, so that each has room to fall.
        monster.cacheTransform.Position += new Vector3(0, 3, 0);
        hero.cacheTransform.Position += new Vector3(0, 3, 0);
        // An end time in the future is what makes isSkilling true; ten seconds outlast the ten
        // frames stepped below.
        GameDataManager.Inst.playerSkillData.m_globleCDTime = Time.RealtimeSinceStartup + 10;
        Assert.True(GameDataManager.Inst.playerSkillData.isSkilling);
        float m0 = monster.cacheTransform.Position.Y, h0 = hero.cacheTransform.Position.Y;
        f.Step(10);
        Assert.True(monster.cacheTransform.Position.Y < m0 - 0.5f);
        Assert.Equal(h0, hero.cacheTransform.Position.Y, 3);
        // The cast belongs to the player, so it takes gravity away from the hero alone.
        Assert.True(hero.stateCanApplyGravity == false && monster.stateCanApplyGravity);
    }

    /// <summary>
    /// The rows fit six times the part of 25 still left, rounded up: 12.5 gives 3, 24 gives 0.24
    /// and so 1, and 30 gives -1.2 and so -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 6)]
    [InlineData(12.5f, 3)]
    [InlineData(24f, 1)]
    [InlineData(25f, 0)]
    [InlineData(30f, -1)]
    public void The_display_weight_falls_with_distance_to_zero_at_25(float d, int weight)
    {
        using var f = new FighterWorld();
        f.Hero(7);
        var other = f.Make<DummyCharacter>(FighterWorld.Info(8), null);
        other.cacheTransform.LocalPosition = new Vector3(d, 0, 0);
        Assert.Equal(weight, other.showWeight);
        // At this spot a fresh reading is 6. The 12.5 row still reads its old 3, while the rows
        // for 25 and 30 work the weight out again.
        other.cacheTransform.LocalPosition = Vector3.Zero;
        // a weight of 0 or less is not kept; a positive one is until the path ends
        Assert.Equal(weight > 0 ? weight : 6, other.showWeight);
        other.PathOver();
        Assert.Equal(6, other.showWeight);
    }

    [Fact]
    public void The_own_player_and_non_players_have_fixed_weights()
    {
        using var f = new FighterWorld();
        var hero = f.Hero(7);
        // The largest int ranks the own player above any other weight. The monster below gets 0
        // without regard to distance.
        Assert.Equal(int.MaxValue, hero.showWeight);
        Assert.Equal(0, f.Make<DummyCharacter>(FighterWorld.Info(9, CharacterType.Monster), null).showWeight);
    }

    [Fact]
    public void A_disguise_rebuilds_the_avatar_as_the_template_and_leaving_it_while_dead_plays_dead()
    {
        using var f = new FighterWorld();
        var info = FighterWorld.Info(8);
        // The record carries the disguise from the start, so the first avatar built is already the
        // template's and not the body in cell 100.
        info.roleInfo = new role.ThinRole { change_model_res_id = 14 };
        info.m_body = 100;
        // The character's own body is looked up here once the disguise is gone. The dictionary is
        // static and outlives the test, hence the Remove at the end.
        Config_AvatarCellInfo.dicCellInfo[100] = new AvatarCellInfo { resUrl = UrlManager.GetBodyPath("hero"), aniId = "hero" };
        var c = f.Make<DummyCharacter>(info);
        var disguise = (AvatarControl)c.avatarControl!;
        var disguiseBody = FighterWorld.Body(c)!;
        Assert.Equal(14, c.m_pretendId);
        Assert.True(c.stateControl.GetState(EnumState.State_Transfiguration));
        Assert.Equal(UrlManager.GetBodyPath("Role/Warrior"), disguiseBody.modelUrl);
        // A single child shows that the disguise stands in the container alone, not beside another
        // body.
        Assert.Equal(1, c.container!.Transform.ChildCount);
        c.Dead();
        // The model id is cleared first and the state after it. Switching the state off then
        // builds a new avatar, which has to take up the death action because the character is
        // still dead.
        info.roleInfo.change_model_res_id = 0;
        c.stateControl.SetState(EnumState.State_Transfiguration, false);
        Assert.Equal(0, c.m_pretendId);
        Assert.NotSame(disguise, c.avatarControl);
        Assert.Equal("Dead", c.curAnimationName);
        // The old body gets two frames to go before it is checked.
        f.Step(2);
        Assert.False(disguiseBody.IsAlive);
        Assert.Equal(UrlManager.GetBodyPath("hero"), FighterWorld.Body(c)!.modelUrl);
        Config_AvatarCellInfo.dicCellInfo.Remove(100);
    }

    [Theory]
    [InlineData("hero", typeof(AvatarControlComplex), 0f)]
    [InlineData("", typeof(AvatarControlLite), 0.25f)]
    public void The_model_is_a_complex_avatar_with_a_clip_key_and_a_lite_one_without(string clipKey, Type kind, float bodyY)
    {
        using var f = new FighterWorld();
        var info = FighterWorld.Info(3);
        info.avatarY = 0.25f;
        var c = f.Make<DummyCharacter>(info, clipKey);
        Assert.IsType(kind, c.avatarControl);
        var body = FighterWorld.Body(c)!;
        Assert.Same(c.container!.Transform, body.Transform.Parent);
        // the assembled complex body stands at the container's origin; the lite one at the record's height
        Assert.Equal(new Vector3(0, bodyY, 0), body.Transform.LocalPosition);
        Assert.NotNull(body.view);
        // The bone is found through the character, and its parent movie must be this very body,
        // not another model's.
        Assert.Same(body, c.FindBone("Head")?.GameObject.GetComponentInParent<SkeletonMovie>());
    }

    [Fact]
    public void The_afterimage_trail_leaves_unpooled_copies_of_the_model_where_the_character_stands()
    {
        using var f = new FighterWorld();
        FieldMap.Load();
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3), "hero", 60, 30);
        c.container!.Transform.LocalScale = new Vector3(2f);
        c.PlayStand(false);
        // The first value paces the copies and the second is how long each one lives, as the
        // lifeTime check shows.
        c.StartMakeShadow(0.5f, 0.3f);
        f.Step();
        var thing = GameObject.Find("ShadowThing")!.GetComponent<ShadowThing>()!;
        Assert.Equal(0.3f, thing.lifeTime);
        Assert.False(thing.isRecover);
        Assert.Equal(c.cacheTransform.Position, thing.Transform.Position);
        Assert.Equal(new Vector3(2f), thing.Transform.LocalScale);
        Assert.Equal(FighterWorld.Body(c)!.modelUrl, Assert.Single(thing.list).key);
        // The trail is stopped first, since a fresh copy would carry the same name and spoil the
        // search below.
        c.StopMakeShadow();
        f.Step(12);
        Assert.False(thing.IsAlive);
        Assert.Null(GameObject.Find("ShadowThing"));
    }

    [Fact]
    public void A_stun_stops_the_walk_and_a_slow_runs_the_run_clip_at_ten_frames()
    {
        using var f = new FighterWorld();
        FieldMap.Load();
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3), "hero", 60, 30);
        c.NetGotoPosition(c.cacheTransform.Position, new Vector3(66, 0, 30));
        // The stun has to end the pause as well as the walk, so both are set up beforehand.
        c.isPause = true;
        c.stateControl.SetState(EnumState.State_Dizziness, true);
        Assert.False(c.isMoving);
        Assert.False(c.isPause);
        c.stateControl.SetState(EnumState.State_JianSu, true);
        // The slow changes the frame rate of the Run clip itself, and ending it must bring back
        // 30.
        Assert.Equal(10f, c.GetAnimationClip("Run")!.frameRate);
        c.stateControl.SetState(EnumState.State_JianSu, false);
        Assert.Equal(30f, c.GetAnimationClip("Run")!.frameRate);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_turning_invisible_vanishes_for_strangers_and_turns_half_transparent_for_team_mates(bool mate)
    {
        using var f = new FighterWorld();
        // The script's answer decides whether the hero and the other player count as one team.
        f.W.Run($"function LuaPort_CheckIsSameTeam(id) return {(mate ? "true" : "false")} end");
        var hero = f.Hero(7);
        var other = f.Make<DummyCharacter>(FighterWorld.Info(8));
        // The hero takes the other player as its target first, so that losing it can be seen; the
        // focus falls back to 0 for team mates and strangers alike.
        hero.useSkillHelpControl!.SetFocusCharacter(other.id);
        Assert.Equal(other.id, hero.useSkillHelpControl.focusTargetId);
        // Changing the table alone does nothing here; CheckInvisible is called after each change
        // to take it over.
        f.W.Run("Others[8] = { invisible = 1 }");
        other.CheckInvisible();
        Assert.Equal(mate, other.isAvatarShow);
        // A stranger keeps full alpha because it is hidden by moving its body to the HIDE layer,
        // not by fading.
        Assert.Equal(mate ? 0.5f : 1f, other.avatarControl!.avatarMaterial.GetColor().a);
        Assert.Equal(0u, hero.useSkillHelpControl.focusTargetId);
        Assert.Equal(!mate, other.container!.Transform.GetChild(0).GameObject.Layer == GameLayer.HIDE);
        f.W.Run("Others[8] = { invisible = 0 }");
        other.CheckInvisible();
        Assert.True(other.isAvatarShow);
        Assert.Equal(1f, other.avatarControl.avatarMaterial.GetColor().a);
    }
}
