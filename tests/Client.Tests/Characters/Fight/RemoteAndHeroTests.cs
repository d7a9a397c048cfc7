/*
 * Checks how characters follow moves sent by the server and how the hero steers itself. The first
 * tests drive a DummyCharacter through NetGotoPosition and look at its destination, its delayed
 * stand and its fallback position; the hero tests go through MoveByDirection, GotoPosition and the
 * jump, and watch what the hero reports to sound, shader and scene parts. FieldMap has to be
 * loaded before a character is made that will walk, and time passes only through Step.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Characters;

public class RemoteAndHeroTests
{
    /// <summary>
    /// A new target 0.29 from the current destination is still dropped and one 0.6 away is taken,
    /// so the limit lies between the two.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.6f, false)]
    public void A_second_server_move_near_the_current_destination_is_ignored(float offset, bool ignored)
    {
        using var f = new FighterWorld();
        FieldMap.Load();
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3, CharacterType.Monster), "hero", 60, 30);
        var start = c.cacheTransform.Position;
        c.NetGotoPosition(start, new Vector3(66, 0, 30));
        // The offset is measured from the destination the walk really has, not from the point that
        // was asked for.
        var first = c.moveControl.GetDestination();
        f.Step(3);
        c.NetGotoPosition(start, first + new Vector3(0, 0, offset));
        Assert.Equal(ignored, c.moveControl.GetDestination() == first);
        Assert.True(c.isMoving);
    }

    [Fact]
    public void The_stand_comes_60_ms_after_a_stop_and_never_when_a_move_follows_or_the_character_died()
    {
        using var f = new FighterWorld();
        FieldMap.Load();
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3, CharacterType.Monster), "hero", 60, 30);
        var here = c.cacheTransform.Position;
        c.NetGotoPosition(here, new Vector3(66, 0, 30));
        f.Step(2);
        Assert.Equal("Run", c.curAnimationName);
        // a target under 0.5 away stops, the stand waits
        c.NetGotoPosition(here, c.cacheTransform.Position + new Vector3(0.3f, 0, 0));
        Assert.False(c.isMoving);
        Assert.True(c.isLateStand);
        // One frame is shorter than the 60 ms delay, so Run is still showing; two more frames pass
        // it.
        f.Step();
        Assert.Equal("Run", c.curAnimationName);
        f.Step(2);
        Assert.Equal("Stand", c.curAnimationName);
        Assert.False(c.isLateStand);

        c.NetGotoPosition(here, new Vector3(66, 0, 30));
        f.Step();
        c.StopMove();
        // This target lies well over 0.5 away, so it starts a real walk, and the stand still
        // waiting from StopMove must be dropped.
        c.NetGotoPosition(here, new Vector3(60, 0, 31.5f));
        f.Step(5);
        Assert.Equal("Run", c.curAnimationName);

        c.StopMove();
        // Death holds the waiting stand back: the five frames outlast the delay, yet the clip
        // stays and isLateStand remains set.
        c.isDead = true;
        f.Step(5);
        Assert.Equal("Run", c.curAnimationName);
        Assert.True(c.isLateStand);
    }

    [Fact]
    public void An_unreachable_server_target_puts_the_character_at_the_start_on_the_mesh()
    {
        using var f = new FighterWorld();
        FieldMap.Load();
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3, CharacterType.Monster), null, 60, 30);
        // No path leads to the far target, so the character is put at the start named in the
        // message, (62, 31), and does not stay at (60, 30).
        c.NetGotoPosition(new Vector3(62, 0, 31), new Vector3(5000, 0, 5000));
        Assert.False(c.isMoving);
        Assert.True(BattleTools.GetDistanceFor2D(c.cacheTransform.Position, new Vector3(62, 0, 31)) < 0.01f);
    }

    [Fact]
    public void A_monster_made_while_hidden_gets_no_born_effect()
    {
        using var f = new FighterWorld();
        // The row is given a born effect on purpose, so its absence below can only come from
        // hiding.
        f.W.Run("DB.monster[501].bornEffectID = 77");
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3, CharacterType.Monster), null);
        // The character was made without a model, which leaves time to hide it before CreateModel
        // runs.
        c.Hide();
        c.CreateModel("hero", "hero");
        Assert.Null(c.bornEffectThing);
    }

    /// <summary>
    /// The first row is the free case and the others add something that forbids the move; the third
    /// shows that isFreeMoveBySkill lifts the ban of a running cast. A state of 0 means that none
    /// is set.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0u, false, false, true)]
    [InlineData(true, false, 0u, false, false, false)]
    [InlineData(true, true, 0u, false, false, true)]
    [InlineData(false, false, (uint)EnumState.State_CantMove, false, false, false)]
    [InlineData(false, false, (uint)EnumState.State_Dizziness, false, false, false)]
    [InlineData(false, false, 0u, true, false, false)]
    [InlineData(false, false, 0u, false, true, false)]
    public void The_hero_steers_only_when_no_cast_state_lock_or_death_forbids(bool skilling, bool freeMove, uint state, bool locked,
        bool dead, bool moves)
    {
        using var f = new FighterWorld();
        FieldMap.Load();
        var hero = f.Hero(7, 60, 30);
        if (skilling) GameDataManager.Inst.playerSkillData.m_globleCDTime = Time.RealtimeSinceStartup + 10;
        hero.isFreeMoveBySkill = freeMove;
        if (state != 0) hero.stateControl.SetState(state, true);
        hero.isLock = locked;
        hero.isDead = dead;
        hero.MoveByDirection(new Vector3(1, 0, 0));
        Assert.Equal(moves, hero.isMoving);
        // The first walk is stopped so that GotoPosition is judged by itself and not by movement
        // left over from MoveByDirection.
        hero.moveControl.Stop();
        hero.GotoPosition(new Vector3(66, 0, 30), null, null, null);
        Assert.Equal(moves, hero.isMoving);
    }

    [Fact]
    public void A_tap_that_tests_as_arrived_calls_back_without_a_path_and_an_unreachable_one_warns()
    {
        using var f = new FighterWorld();
        FieldMap.Load();
        var hero = f.Hero(7, 60, 30);
        int arrived = 0;
        // The third argument is the arrival test. It answers true at once, so the callback runs
        // inside this call and no walk begins.
        hero.GoToPosition_Interrupted(new Vector3(66, 0, 30), () => arrived++, () => true, null);
        Assert.Equal(1, arrived);
        Assert.False(hero.isMoving);
        hero.GotoPosition(new Vector3(5000, 0, 5000), () => arrived++, null, null);
        Assert.False(hero.isMoving);
        Assert.Contains(f.Lines, l => l.Contains("HeroCharacter GotoPosition no path to"));
    }

    [Fact]
    public void The_hero_publishes_its_position_moving_and_standing_and_tells_the_scene_parts()
    {
        using var f = new FighterWorld();
        FieldMap.Load();
        var hero = f.Hero(7, 60, 30);
        Assert.Same(hero.GameObject, SceneItemCustomLod.m_lockObj);
        Assert.Same(hero.GameObject, SceneShowChange.lookAtTarget);
        var grass = new GameObject("grass");                        // a grass mesh under the hero takes its reports
        grass.AddComponent<MeshFilter>().sharedMesh = Mesh.Plane("grass", 400);
        // PlayerWorlkPos keeps static state, so the finally block sets worlkPoses to null to keep
        // this grass out of later tests.
        grass.AddComponent<PlayerWorlkPos>();
        try
        {
            hero.GotoPosition(new Vector3(66, 0, 30), null, null, null);
            f.Step();
            // W tells the shader whether the hero walks: 1 while moving, 0.7 once it stands.
            Assert.Equal(1f, Shader.GetGlobalVector(HeroCharacter.PlayerPosName).W);
            Assert.Equal(hero.cacheTransform.Position.X, HeroCharacter.PlayerPos.X, 3);
            Assert.True(PlayerWorlkPos.isActive);
            var at = hero.cacheTransform.Position;
            // The grass gets the position flat, with the world's Z as the second value.
            Assert.Equal(new Vector2(at.X, at.Z), PlayerWorlkPos.helpPos2);
            for (int i = 0; i < 200 && hero.isMoving; i++) f.Step();
            Assert.Equal(0.7f, Shader.GetGlobalVector(HeroCharacter.PlayerPosName).W);
        }
        finally { PlayerWorlkPos.worlkPoses = null; }
    }

    [Fact]
    public void The_walking_sound_is_held_during_a_jump_and_comes_back_on_the_walk_after_landing()
    {
        using var f = new FighterWorld();
        f.W.Run(FieldMap.MapRow);
        GameDataManager.Inst.playerBaseData.mapId = 2;
        FieldMap.Load();
        FieldMap.AddJumpLink();
        var hero = f.Hero(7, 60, 30);
        var sound = hero.playerWorlkControl!;
        // The target lies beyond the jump link, so this walk can only bring the hero as far as the
        // jump point.
        hero.GotoPosition(new Vector3(88, 0, 36), null, null, null);
        f.Step();
        Assert.True(sound._isRuning);
        for (int i = 0; i < 600 && hero.isMoving; i++) f.Step();
        // the walk ends at the jump point with the stand, which stops the sound
        Assert.Equal("Stand_Idle", hero.curAnimationName);
        Assert.False(sound._isRuning);
        // a sound still wanted when the jump starts is held through it
        sound.StartRunning();
        // The jump is started by hand from the map's item 1.
        hero.JumpByJumpPos(MapConfigUtil.GetMapItemCfg(2).jumpItemDic[1]);
        f.Step();
        Assert.True(hero.isJumping);
        Assert.True(sound._isPause);
        for (int i = 0; i < 600 && hero.isJumping; i++) f.Step();
        // One more frame after landing lets the walk and its sound take up again.
        f.Step();
        Assert.True(hero.isMoving);
        Assert.False(sound._isPause);
        Assert.True(sound._isRuning);
    }

    [Fact]
    public void The_hero_dies_with_its_action_and_tells_the_facade()
    {
        using var f = new FighterWorld();
        var hero = f.Hero(7);
        var heard = new DeathListener();
        // The listener has to be registered before the hero dies, or the notice would pass
        // unheard.
        AppFacade.instance!.RegisterMediator(heard);
        hero.PlayHeroDead();
        Assert.True(hero.isDead);
        Assert.Equal("Dead", hero.curAnimationName);
        Assert.Equal(1, heard.count);
    }

    /// <summary>
    /// It asks for a single notice name, so it can count each call without looking at the name; a
    /// count of 1 means that the death was announced exactly once.
    /// </summary>
    sealed class DeathListener() : Facade.Mediator("DeathListener")
    {
        public int count;
        public override IEnumerable<string> ListNotificationInterests() => new[] { NoticeConst.PLAYER_CHARACTER_DIE };
        public override void HandleNotification(Facade.INotification n) => count++;
    }
}
