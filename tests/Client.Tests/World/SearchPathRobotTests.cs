/*
 * Runs the auto-move robot inside RobotWorld and compares the list of state codes it announces
 * with the expected sequence. In these sequences 1 is a start, 2 the pause for another map, 3 the
 * return from it, 4 a plain break, 5 a hand stop and 6 a finish. A test issues a move, steps the
 * world or sends a notice, then reads the codes, the notices sent out and the hero's position. Got
 * gathers codes from the start of the test, so later assertions repeat the earlier part unless the
 * list was cleared.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.World;

/// <summary>The auto-move robot on the field map: its announced states, arrival, restarts, map changes and stops.</summary>
public sealed class SearchPathRobotTests : IDisposable
{
    readonly RobotWorld w = new();

    public void Dispose() => w.Dispose();

    static readonly Vector3 Far = new(40, 0, 24);

    [Theory]
    [InlineData(SearchPathTargetType.NONE, 4)]
    [InlineData(SearchPathTargetType.TASK, 4)]
    [InlineData(SearchPathTargetType.TASK_NPC, 4)]
    [InlineData(SearchPathTargetType.MAP, 5)]
    [InlineData(SearchPathTargetType.NPC, 5)]
    public void A_new_move_over_a_running_one_announces_the_break_its_own_kind_decides_then_the_start(int kind, int breakState)
    {
        // The running move is of kind NPC in all rows, yet the code varies, so the kind of the new
        // move picks 4 or 5.
        w.Move.SearchPathToMapPoint(2, Far, null, SearchPathTargetType.NPC, 2, null, 0);
        w.Move.SearchPathToMapPoint(2, new Vector3(30, 0, 30), null, kind, 2, null, 0);
        Assert.Equal(new[] { 1, breakState, 1 }, w.Got.States);
        Assert.True(w.Hero.moveControl.isMoving);
    }

    [Fact]
    public void A_move_walks_the_hero_there_calls_back_once_and_finishes()
    {
        int ends = 0;
        // The asked end distance of 45 is clamped to 30, and this finish already accounts for the
        // first of the two callbacks.
        w.Move.SearchPathToMapPoint(2, Far, () => ends++, SearchPathTargetType.TASK, 45, null, 0);
        Assert.Equal(30f, w.Move.m_dstEndDist);
        Assert.Equal(new[] { 1, 6 }, w.Got.States);          // 30 units: the hero is near enough already
        // At 1.5 the hero is too far away to finish at once, so this second move has to walk.
        w.Move.SearchPathToMapPoint(2, Far, () => ends++, SearchPathTargetType.TASK, 1.5f, null, 0);
        Assert.True(w.StepUntil(() => !w.Move.IsAutoMoveUse));
        Assert.Equal(new[] { 1, 6, 1, 6 }, w.Got.States);
        Assert.Equal(2, ends);
        Assert.True(BattleTools.GetDistanceFor2D(w.HeroAt, Far) <= 1.5f);
        Assert.NotEmpty(w.Got.Bodies(NoticeConst.CS_PLAYER_STOP_MOVE));
        Assert.Equal(2, w.LuaCount(NoticeConst.AUTO_MOVE_STATE_CHANGE, 6));
    }

    [Theory]
    [InlineData(-3f, false, new[] { 1, 6 })]   // 0 squared is at most 0
    [InlineData(-3f, true, new[] { 1 })]       // but not less than 0: the walk starts
    [InlineData(2f, true, new[] { 1, 6 })]
    public void A_destination_under_the_hero_finishes_at_once_within_the_clamped_distance(float endDist, bool run, int[] states)
    {
        BattleTools.GetFixYPosition(w.HeroAt, out var here);
        // Putting the hero on the destination's own x and z makes the flat distance exactly 0,
        // which is where the two comparisons differ.
        w.Hero.SetPosition(here.X, here.Z);
        if (run) w.Move.SearchPathToMapPointRun(2, here, null, SearchPathTargetType.NONE, endDist);
        else w.Move.SearchPathToMapPoint(2, here, null, SearchPathTargetType.NONE, endDist, null, 0);
        Assert.Equal(Math.Clamp(endDist, 0f, 30f), w.Move.m_dstEndDist);
        Assert.Equal(states, w.Got.States);
    }

    [Fact]
    public void Another_map_pauses_asks_the_world_map_and_goes_on_once_that_map_is_entered()
    {
        int ends = 0;
        w.Move.SearchPathToMapPoint(3, Far, () => ends++, SearchPathTargetType.MAP, 2, null, 5);
        Assert.Equal(new[] { 1, 2 }, w.Got.States);
        var ask = Assert.Single(w.ToLua, n => n.name == NoticeConst.MAP_MODULE_WANNA_ENTER_WORLD_MAP);
        // The request carries the target map and the last argument of the move, here 3 and 5.
        Assert.Equal(new object[] { 3, 5 }, (object[])ask.body!);
        Assert.True(w.Move.isOnTransfer);

        w.Send(NoticeConst.SCENE_ENTERMAP_START, 3);    // on transfer: the move is left alone
        Assert.Equal(new[] { 1, 2 }, w.Got.States);
        Assert.False(w.Move.CanAutoMove);
        // The module must already report map 3 when the end notice arrives, because the waiting
        // move goes on only on its own map.
        w.W.Module.mapId = 3;
        w.Send(NoticeConst.SCENE_ENTERMAP_END, 3);
        // After the return, 3, the move is issued again over itself, so a MAP move's break, 5,
        // comes before the new start.
        Assert.Equal(new[] { 1, 2, 3, 5, 1 }, w.Got.States);
        Assert.True(w.StepUntil(() => !w.Move.IsAutoMoveUse));
        Assert.Equal(6, w.Got.States[^1]);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_map_entry_during_a_move_on_the_map_is_a_hand_stop()
    {
        w.Move.SearchPathToMapPoint(2, Far, null, SearchPathTargetType.TASK, 2, null, 0);
        w.Got.All.Clear();
        // The move is not on transfer, so even an entry into the same map 2 ends it. The code is 5
        // although a TASK move replaced by another announces 4.
        w.Send(NoticeConst.SCENE_ENTERMAP_START, 2);
        Assert.Equal(new[] { 5 }, w.Got.States);
        Assert.Single(w.Got.Bodies(NoticeConst.CS_PLAYER_STOP_MOVE));
        Assert.False(w.Move.IsAutoMoveUse);
        Assert.False(w.Hero.moveControl.isMoving);
    }

    [Theory]
    [InlineData(SearchPathTargetType.TASK, 4)]
    [InlineData(SearchPathTargetType.NPC, 5)]
    public void A_hero_standing_still_is_sent_again_and_after_the_restart_cap_the_move_is_dropped(int kind, int breakState)
    {
        w.Hero.stateControl.SetState(EnumState.State_CantMove, true);   // the hero refuses every move
        w.Move.SearchPathToMapPoint(2, Far, null, kind, 2, null, 0);
        // A standing hero is sent again about every three frames, so four frames hold the first
        // restart.
        w.Step(4);
        Assert.Equal(new[] { 1, breakState, 1 }, w.Got.States.Take(3));
        // 600 frames leave room for far more restarts than the cap, so the loop ends because the
        // robot gives up.
        Assert.True(w.StepUntil(() => !w.Move.IsAutoMoveUse, 30 * 20));
        var states = w.Got.States;
        Assert.Equal(SearchPathStateType.BREAK_PATH, states[^1]);
        // The first start is not a restart, hence the minus one.
        Assert.Equal(SearchPathRobot.MAX_STILL_RESTART_COUNT, states.Count(s => s == 1) - 1);
        Assert.Contains(w.W.Fx.Lines, l => l.StartsWith("SearchPathRobot: the hero stood still through"));
        int count = states.Length;
        // Thirty more frames would hold about ten restarts if the move were still alive.
        w.Step(30);
        Assert.Equal(count, w.Got.States.Length);
    }

    [Fact]
    public void A_hero_that_moves_again_after_standing_still_keeps_the_move()
    {
        w.Hero.stateControl.SetState(EnumState.State_CantMove, true);
        w.Move.SearchPathToMapPoint(2, Far, null, SearchPathTargetType.TASK, 2, null, 0);
        w.Step(30 * 3);                                   // 30 restarts, under the cap
        Assert.True(w.Move.IsAutoMoveUse);
        w.Hero.stateControl.SetState(EnumState.State_CantMove, false);
        Assert.True(w.StepUntil(() => !w.Move.IsAutoMoveUse));
        Assert.Equal(SearchPathStateType.FINISH_PATH, w.Got.States[^1]);
    }

    [Fact]
    public void Manual_control_stops_the_move_as_a_hand_stop_and_a_joystick_move_as_a_plain_one()
    {
        w.Move.SearchPathToMapPoint(2, Far, null, SearchPathTargetType.TASK, 2, null, 0);
        w.Send(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL);
        Assert.Equal(new[] { 1, 5 }, w.Got.States);
        w.Move.SearchPathToMapPoint(2, Far, null, SearchPathTargetType.TASK, 2, null, 0);
        w.Hero.MoveByDirection_Interrupted(new Vector3(1, 0, 0));
        Assert.Equal(new[] { 1, 5, 1, 4 }, w.Got.States);
        // The hero is still moving, but now under the joystick direction; the break must not halt
        // that new movement.
        Assert.True(w.Hero.moveControl.isMoving);
    }

    [Fact]
    public void A_move_without_a_hero_starts_and_sends_the_hero_once_one_exists()
    {
        w.W.Module.hero = null;
        w.Move.SearchPathToMapPoint(2, Far, null, SearchPathTargetType.TASK, 2, null, 0);
        // Six frames would be enough for a restart of a standing hero, but without a hero no
        // restart is announced or counted.
        w.Step(6);
        Assert.Equal(new[] { 1 }, w.Got.States);
        w.W.Module.hero = w.Hero;
        Assert.True(w.StepUntil(() => !w.Move.IsAutoMoveUse));
        // Once the hero is back the move is restarted as a TASK move, which adds 4 and 1 before
        // the finish.
        Assert.Equal(new[] { 1, 4, 1, 6 }, w.Got.States);
    }

    [Fact]
    public void Near_an_npc_the_find_finishes_without_moving_and_a_far_one_is_clicked_when_the_hero_comes_near()
    {
        var npc = Characters.FieldMap.Walker<DummyCharacter>(new CCharacterInfo_Fight { id = 900, type = CharacterType.Npc, tmpId = 77, hp = 1 }, 24, 22);
        w.Move.SearchPathToMapPoint(2, Far, null, SearchPathTargetType.TASK, 2, null, 0);
        int found = 0;
        w.Move.SearchPathToFindNpc(77, () => found++, SearchPathTargetType.NPC);
        // The find adds 4, 1 and 6 on its own. Its break is 4 here, not the 5 that a path move of
        // kind NPC announces.
        Assert.Equal(new[] { 1, 4, 1, 6 }, w.Got.States);
        Assert.Equal(1, found);
        Assert.True(w.Move.IsAutoMoveUse);               // the running move keeps going

        // The character is moved away first, so the click has to wait for the walk; it is sent
        // once the hero is within 25 units.
        npc.SetPosition(48, 28);
        w.Move.SearchAndClickNpc(77);
        Assert.Empty(w.Got.Bodies(NoticeConst.CHARACTER_CLICKED));
        Assert.True(w.StepUntil(() => w.Got.Bodies(NoticeConst.CHARACTER_CLICKED).Count > 0));
        // Single also fails if the click was sent twice.
        Assert.Equal(77, w.Got.Bodies(NoticeConst.CHARACTER_CLICKED).Single());
        Assert.True(BattleTools.GetDistanceFor2D(w.HeroAt, npc.cacheTransform.Position) <= 25f);
    }
}
