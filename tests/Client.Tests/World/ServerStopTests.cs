/*
 * Sends server frames for stops, moves and forced positions through a test session and checks how
 * the monster and the hero react. WalkingMonster brings fighter 90 to a walk with its model
 * loaded, and StopMessage builds the body that fits a message id. The hero tests enter the map
 * first and then push frames addressed to HeroId. World and session live for one test; the avatars
 * and the jump entry must be in place before anyone enters or jumps.
 */
using System.Numerics;
using Engine;
using Tools;
using static Client.Tests.Worlds.ServerFightWorld;

namespace Client.Tests.World;

/// <summary>The server's stops, teleports and forced positions reaching the characters the registry made from its frames.</summary>
public sealed class ServerStopTests : IDisposable
{
    readonly ServerFightWorld s = new();
    /// <summary>
    /// Single throws unless exactly one client is connected, so use it only after the connection is
    /// up.
    /// </summary>
    GameServerSession Session => s.Server.Sessions.Single();

    public ServerStopTests()
    {
        s.W.WriteAvatars();
        s.Run("DB.map[2].jump = { [5] = { pos = { 30, 0, 30 }, radius = 1, heroTempId = 1, path = { { linkPos = { 12, 0, 20 }, speed = 2, actionId = 1 } } } }");
    }

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The wire position is flat: its y carries the world's Z, and the height is dropped.
    /// </summary>
    static role.Position P(Vector3 v) => new() { x = v.X, y = v.Z };

    /// <summary>
    /// Two action names count as running and two as standing; a null name is neither.
    /// </summary>
    static bool Runs(string? act) => act is FightCharacter.ActRun or FightCharacter.ActRunIdle;
    static bool Stands(string? act) => act is FightCharacter.ActStand or FightCharacter.ActStandIdle;

    /// <summary>A monster of the entry walking away from the hero, its model loaded.</summary>
    FightCharacter WalkingMonster()
    {
        s.Enter(Role(90, 0, 3));
        var m = s.Fighter(90);
        // Animation names are compared below, so the model has to be there before the walk starts.
        s.Until(() => AvatarProbe.Ready(m), "the monster's model");
        var from = m.cacheTransform.LocalPosition;
        // Six units are long enough that the monster is still under way three frames later, when a
        // stop is to catch it.
        s.Push(NetConst.MSG_GC_MAP_MOVE_NTF, new map.MoveNtf { playerID = 90, fromPos = P(from), endPos = P(from + new Vector3(6, 0, 0)) });
        s.W.Step(3);
        Assert.True(m.isMoving);
        Assert.True(Runs(m.curAnimationName), m.curAnimationName);
        return m;
    }

    /// <summary>
    /// The body type must match the id it is sent with. The last arm serves the forced position and
    /// would also take an id not listed here.
    /// </summary>
    object StopMessage(ushort id, Vector3 at) => id switch
    {
        NetConst.MSG_GC_MAP_STOP_RUN_NTF => new map.StopRunNtf { playerID = 90, pos = P(at) },
        NetConst.MSG_GC_MAP_MOVE_TO_POS_NTF => new map.MoveToPosNtf { playerID = 90, pos = P(at) },
        NetConst.MSG_GC_MAP_FORCE_STOP_WALK => new map.ForceStopWalk { playerID = 90, pos = P(at) },
        _ => new map.ForceSynPos { playerID = 90, pos = P(at), synCount = 4 },
    };

    [Theory]
    [InlineData(NetConst.MSG_GC_MAP_STOP_RUN_NTF)]
    [InlineData(NetConst.MSG_GC_MAP_MOVE_TO_POS_NTF)]
    [InlineData(NetConst.MSG_GC_MAP_FORCE_STOP_WALK)]
    [InlineData(NetConst.MSG_GC_MAP_FORCE_SYN_POS)]
    public void A_walking_monster_stopped_by_the_server_stands_where_it_stopped(ushort id)
    {
        var m = WalkingMonster();
        // The stop names the place where the monster already is, so a shift seen afterwards is
        // leftover movement and not a correction.
        s.Push(id, StopMessage(id, m.cacheTransform.LocalPosition));
        Assert.False(m.isMoving);
        var at = m.cacheTransform.Position;
        // The stand follows a few frames after the stop; the next test needs that delay.
        s.W.Step(4);
        Assert.True(Stands(m.curAnimationName), m.curAnimationName);
        Assert.True(BattleTools.GetDistanceFor2D(at, m.cacheTransform.Position) < 0.01f);
        s.W.Step(10);
        Assert.True(Stands(m.curAnimationName), m.curAnimationName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stop_followed_at_once_by_a_move_never_plays_the_stand(bool sameFrame)
    {
        var m = WalkingMonster();
        var here = m.cacheTransform.LocalPosition;
        var next = new map.MoveNtf { playerID = 90, fromPos = P(here), endPos = P(here + new Vector3(0, 0, -5)) };
        var seen = new List<string?>();
        if (sameFrame)
        {
            // The stop is sent without being processed yet, so the push of the move brings both
            // into the same frame.
            Session.SendFrame(NetConst.MSG_GC_MAP_STOP_RUN_NTF, StopMessage(NetConst.MSG_GC_MAP_STOP_RUN_NTF, here));
            s.Push(NetConst.MSG_GC_MAP_MOVE_NTF, next);
        }
        else
        {
            s.Push(NetConst.MSG_GC_MAP_STOP_RUN_NTF, StopMessage(NetConst.MSG_GC_MAP_STOP_RUN_NTF, here));
            // Sampled between stop and move, where a stand played too early would show.
            seen.Add(m.curAnimationName);
            s.Push(NetConst.MSG_GC_MAP_MOVE_NTF, next);
        }
        for (int i = 0; i < 10; i++)
        {
            seen.Add(m.curAnimationName);
            s.W.Step();
        }
        Assert.True(m.isMoving);
        Assert.DoesNotContain(seen, Stands);
    }

    [Fact]
    public void The_server_answering_a_move_of_the_standing_hero_stops_its_states()
    {
        s.Enter();
        var hero = s.Hero;
        hero.SetPauseTime(30);
        Assert.True(hero.isPause);
        var here = hero.cacheTransform.LocalPosition;
        // Start and end are equal, so there is no walk that could end the pause; the accepted
        // answer itself has to do it.
        s.Push(NetConst.MSG_GC_MAP_MOVE_NTF, new map.MoveNtf { playerID = HeroId, fromPos = P(here), endPos = P(here), returnCode = 0 });
        Assert.False(hero.isPause);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_forced_position_during_the_heros_jump_is_ignored_near_its_landing_and_ends_it_elsewhere(bool nearLanding)
    {
        s.Enter();
        var hero = s.Hero;
        s.Push(NetConst.MSG_GC_MAP_JUMP_NTF, new map.JumpNtf { playerID = HeroId, id = 5 });
        s.W.Step(3);
        Assert.True(hero.isJumping);
        // the jump lands at (12, 20)
        var target = new Vector3(12, 0, nearLanding ? 18.5f : 12);
        // Near means (12, 18.5), 1.5 units short of the landing; elsewhere means (12, 12), 8 units
        // away.
        s.Push(NetConst.MSG_GC_MAP_FORCE_SYN_POS, new map.ForceSynPos { playerID = HeroId, pos = P(target), synCount = 7 });
        // The sync count is taken over in both cases, even when the position itself is ignored.
        Assert.Equal(7u, MoveControl.SyncCount);
        if (nearLanding)
        {
            Assert.True(hero.isJumping);
            s.Until(() => !hero.isJumping, "the landing");
            // The hero ends at z = 20 and not at the forced 18.5, so the jump ran on to its own
            // landing.
            Assert.True(BattleTools.GetDistanceFor2D(hero.cacheTransform.Position, new Vector3(12, 0, 20)) < 0.1f);
            return;
        }
        Assert.False(hero.isJumping);
        Assert.False(hero.isMoving);
        Assert.False(hero.stateControl.GetState(EnumState.State_ContControl));
        var at = hero.cacheTransform.Position;
        // Thirty frames give an unfinished jump path time to show itself by moving the hero again.
        s.W.Step(30);
        Assert.True(BattleTools.GetDistanceFor2D(at, hero.cacheTransform.Position) < 0.01f);
        Assert.False(hero.skillControl!.isRuning);
    }
}
