/*
 * Walks characters over the field map and checks where they end, what is reported and which area
 * changes are announced. The usual path is to open a world, load FieldMap, place a Walker, find a
 * path, hand it to moveControl and step the host until a condition holds. Tests that use hero
 * reports or jump points call SetMap before loading the field. Results are read from the position,
 * the move control's path lists, a MoveRecorder or LuaFacade.Sent, and where a subscription starts
 * decides which announcements a test sees.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Characters;

public class MovementTests
{
    /// <summary>
    /// Seconds per frame. The gravity test derives its expected change from it: 9.8 / 30, about
    /// 0.327 more drop per frame.
    /// </summary>
    const float Dt = 1 / 30f;

    /// <summary>
    /// Type 1 behaves as a player and type 3 as a monster in the area tests below.
    /// </summary>
    static CCharacterInfo_Fight_Hero Info(uint id, int type = 1, float speed = 6) => new() { id = id, type = type, moveSpeed = speed };

    /// <summary>Steps frames until the condition holds, at most <paramref name="maxSteps"/>.</summary>
    static bool Walk(CharacterWorld w, Func<bool> done, int maxSteps)
    {
        // The condition is tested before a step, so one that already holds runs no frame, and
        // again after the loop, so the last step still counts. It is called many times and should
        // have no side effects.
        for (int i = 0; i < maxSteps && !done(); i++) w.Fx.Host.Step(Dt);
        return done();
    }

    /// <summary>
    /// The map row has to be in place before map 2 is looked up. User id 7 matches the id given to
    /// the heroes in tests that count move reports.
    /// </summary>
    static void SetMap(CharacterWorld w)
    {
        w.Run(FieldMap.MapRow);
        GameDataManager.Inst.playerBaseData.mapId = 2;
        GameDataManager.Inst.playerBaseData.userId = 7;
    }

    [Fact]
    public void A_straight_move_past_its_end_returns_the_leftover()
    {
        using var fx = new ClientFixture();
        var c = new GameObject("c").AddComponent<BuffCharacter>();
        // The target's height of 5 doesn't count: the way is 0.3 long, so a step of 0.5 arrives
        // and returns 0.2.
        c.StartPhysicMove(new Vector3(0.3f, 5, 0), 10);
        Assert.Equal(0.2f, c.UpdatePosMove(0.5f), 5);
        Assert.Equal(0.3f, c.transform.Position.X, 5);
        // From 0.3 to 1.3 is 1.0, so a step of 0.5 ends at 0.8. The result -1 means that nothing
        // is left over because the target was not reached.
        c.StartPhysicMove(new Vector3(1.3f, 0, 0), 10);
        Assert.Equal(-1f, c.UpdatePosMove(0.5f));
        Assert.Equal(0.8f, c.transform.Position.X, 5);
        // A step of 0.1 leaves 0.4 to go, and the next step of 0.4 lands exactly and returns 0,
        // not -1. After that there is no move, and -1 comes back again.
        Assert.Equal(-1f, c.UpdateGoOnPhysics(0.1f));
        Assert.Equal(0f, c.UpdateGoOnPhysics(0.4f), 5);
        Assert.False(c.isPhysicsMove);
        Assert.Equal(-1f, c.UpdateGoOnPhysics(1f));
    }

    [Fact]
    public void Gravity_accumulates_while_falling_and_resets_on_landing()
    {
        using var w = new CharacterWorld();
        FieldMap.Load();
        var c = FieldMap.Walker<DummyCharacter>(Info(1), 20, 80);
        float ground = c.transform.Position.Y;
        c.transform.Position += new Vector3(0, 3, 0);
        var drops = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            // Taken before the step, so each entry is one frame's drop, positive downwards.
            float y = c.transform.Position.Y;
            w.Fx.Host.Step(Dt);
            drops.Add(y - c.transform.Position.Y);
        }
        // The drop itself grows by the same amount per frame, so the differences are compared and
        // the first drop's size doesn't matter.
        Assert.Equal(9.8f * Dt, drops[1] - drops[0], 3);
        Assert.Equal(9.8f * Dt, drops[2] - drops[1], 3);
        Assert.Equal(Vector3.Zero, c.curGravity);
        // Precision 0 rounds both heights to whole units, so this is a coarse check; the exact
        // check for resting still follows.
        Assert.Equal(ground, c.transform.Position.Y, 0);
        Assert.False(c.inAir);
        var rest = c.transform.Position;
        w.Fx.Host.Step(Dt, 5);
        Assert.Equal(rest, c.transform.Position);
    }

    [Fact]
    public void A_path_around_the_fence_is_walked_to_its_end_and_arrives_once()
    {
        using var w = new CharacterWorld();
        FieldMap.Load();
        var c = FieldMap.Walker<DummyCharacter>(Info(1, 3), 60, 30);
        var path = new NavMeshPath();
        Assert.True(NavPathUtils.FindPath(c.transform.Position, new Vector3(85, 0, 30), path, -1, 10));
        // More than two corners proves that the path bends, so the walk has to pass corners and
        // not just run straight.
        Assert.True(path.cornerCount > 2);
        int arrived = 0;
        c.moveControl.callFun_Arrive = () => arrived++;
        c.moveControl.StartMoveByPath(path);
        Assert.True(c.moveControl.isMoving);
        Assert.Equal("Run", c.currentAction);
        bool done = Walk(w, () => !c.moveControl.isMoving, 2000);
        // On failure the message shows where the walk got stuck and on which corner.
        Assert.True(done, c.transform.Position + " " + string.Join(";", path.corners) + " idx " + c.moveControl.pathIndex);
        Assert.Equal(1, arrived);
        // a remote character stands a moment after it stops
        w.Fx.Host.Step(Dt, 3);
        Assert.Equal("Stand", c.currentAction);
        Assert.True(BattleTools.GetDistanceFor2D(c.transform.Position, new Vector3(85, 0, 30)) < 0.3f);
        // After an arrival the path is gone and the destination reads as zero. A server stop
        // differs: it keeps the destination.
        Assert.Equal(Vector3.Zero, c.moveControl.GetDestination());
    }

    [Fact]
    public void A_path_through_a_jump_point_ends_there_and_the_rest_waits_for_the_jump()
    {
        using var w = new CharacterWorld();
        SetMap(w);
        FieldMap.Load();
        FieldMap.AddJumpLink();
        var rec = MoveRecorder.Install();
        var hero = FieldMap.Walker<HeroCharacter>(Info(7), 60, 30);
        var path = new NavMeshPath();
        Assert.True(NavPathUtils.FindPath(hero.transform.Position, new Vector3(90, 0, 32), path, -1, 10));
        var corners = path.corners;
        // Finds the first corner within 2 of the jump point at (70, 30). FindIndex gives -1 when
        // there is none, so the check for j > 0 also catches that.
        int j = Array.FindIndex(corners, p => BattleTools.GetDistanceFor2D(p, new Vector3(70, 0, 30)) <= 2);
        Assert.True(j > 0);
        hero.moveControl.StartMoveByPath(path);
        var mc = hero.moveControl;
        // The path is cut at the jump corner. With j = 2 the walk holds corners 0 to 2, three
        // points, and the rest starts at corner 4. Corner 3 is in neither list, yet GetPathList
        // still returns the whole path.
        Assert.Equal(j + 1, mc.pathList.Count);
        Assert.Equal(corners.Skip(j + 2), mc.leftPathList);
        Assert.Equal(corners, mc.GetPathList());
        // The move report ends at the jump point too, so the server isn't told of the far side
        // before the jump.
        var report = Assert.Single(rec.reports);
        Assert.Equal(j + 1, report.Length);
        Assert.Equal((corners[j].X, corners[j].Z), report[^1]);

        Assert.True(Walk(w, () => !mc.isMoving, 2000));
        Assert.True(BattleTools.GetDistanceFor2D(hero.transform.Position, corners[j]) < 0.3f);
        Assert.NotEmpty(mc.leftPathList);

        // the jump: over the fence as a skill, then the rest of the path
        hero.JumpByJumpPos(MapConfigUtil.GetMapItemCfg(2).jumpItemDic[1]);
        // The jump blocks movement until it lands. Landing gives movement back and starts the
        // waiting path without another call, which sends the second report.
        Assert.True(mc.isJumping);
        Assert.False(hero.stateControl.canMove);
        Assert.True(Walk(w, () => !mc.isJumping, 600));
        Assert.True(hero.stateControl.canMove);
        Assert.True(mc.isMoving);
        Assert.Equal(2, rec.reports.Count);
        Assert.True(Walk(w, () => !mc.isMoving, 2000));
        Assert.True(BattleTools.GetDistanceFor2D(hero.transform.Position, new Vector3(90, 0, 32)) < 0.3f);
    }

    [Fact]
    public void A_jump_point_without_action_lands_at_once_and_walks_on()
    {
        using var w = new CharacterWorld();
        SetMap(w);
        FieldMap.Load();
        var c = FieldMap.Walker<DummyCharacter>(Info(3, 3), 70, 30);
        var mc = c.moveControl;
        // Stands in for the rest of a path that was cut at the jump point, so there is something
        // to walk after landing.
        mc.leftPathList.Add(new Vector3(80, 0, 30));
        var jump = MapConfigUtil.GetMapItemCfg(2).jumpItemDic[1];
        // Without an action there is no flight to wait for: the character is at x 76 and walking
        // towards 80 before a frame has run.
        jump.noAction = true;
        jump.endPos = new Vector3(76, 0, 30);
        c.JumpByJumpPos(jump);
        Assert.False(mc.isJumping);
        Assert.True(mc.isMoving);
        Assert.Equal(76f, c.transform.Position.X, 3);
        Assert.True(Walk(w, () => !mc.isMoving, 600));
        Assert.Equal(80f, c.transform.Position.X, 0);
    }

    /// <summary>
    /// The two offsets sit just either side of the limit of 3.
    /// </summary>
    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3.1f, true)]
    public void A_server_stop_snaps_only_from_beyond_three_and_keeps_the_path(float away, bool snaps)
    {
        using var w = new CharacterWorld();
        FieldMap.Load();
        var c = FieldMap.Walker<DummyCharacter>(Info(1, 3), 20, 80);
        var path = new NavMeshPath();
        Assert.True(NavPathUtils.FindPath(c.transform.Position, new Vector3(30, 0, 80), path, -1, 10));
        c.moveControl.StartMoveByPath(path);
        var start = c.transform.Position;
        // The server's y is the world Z, so the offset is purely along X.
        c.moveControl.Stop(new role.Position { x = start.X + away, y = start.Z });
        Assert.False(c.moveControl.isMoving);
        Assert.Equal(snaps ? start.X + away : start.X, c.transform.Position.X, 2);
        // The walk has ended but its path remains, so the destination is still x 30.
        Assert.Equal(30f, c.moveControl.GetDestination().X, 1);
    }

    [Fact]
    public void Area_changes_are_announced_for_the_hero_and_other_players_only()
    {
        using var w = new CharacterWorld();
        FieldMap.Load();
        var sent = new List<(string, object?)>();
        // Subscribed before the characters are placed, because placing them already announces
        // their first area.
        LuaFacade.Sent += (n, b) => sent.Add((n, b));
        var hero = FieldMap.Walker<HeroCharacter>(Info(7), 10, 95);
        var player = FieldMap.Walker<DummyCharacter>(Info(8), 11, 95);
        var monster = FieldMap.Walker<DummyCharacter>(Info(9, 3), 12, 95);
        // The hero's note carries the area index, another player's note carries that player's id,
        // and the monster sends nothing.
        Assert.Equal(new (string, object?)[] { ("PLAYER_MAIN_NAV_AREA_CHANGE", 0), ("OTHER_PLAYER_NAV_AREA_CHANGE", 8u) }, sent);
        sent.Clear();

        // This first walk, to z 99, stays inside area 0, so it must add no announcement. The next
        // one, to z 104, crosses into area 1.
        foreach (var c in new FightCharacter[] { hero, player, monster })
        {
            var path = new NavMeshPath();
            Assert.True(NavPathUtils.FindPath(c.transform.Position, new Vector3(c.transform.Position.X, 0, 99), path, -1, 10));
            c.moveControl.StartMoveByPath(path);
        }
        Assert.True(Walk(w, () => !hero.moveControl.isMoving && !player.moveControl.isMoving, 600));
        Assert.Empty(sent);
        foreach (var c in new FightCharacter[] { hero, player, monster })
        {
            var path = new NavMeshPath();
            Assert.True(NavPathUtils.FindPath(c.transform.Position, new Vector3(c.transform.Position.X - 4, 0, 104), path, -1, 10));
            c.moveControl.StartMoveByPath(path);
        }
        Assert.True(Walk(w, () => !hero.moveControl.isMoving && !player.moveControl.isMoving && !monster.moveControl.isMoving, 600));
        // Distinct lets a repeated note pass: this checks which notes go out and in what order,
        // not how often.
        Assert.Equal(new (string, object?)[] { ("PLAYER_MAIN_NAV_AREA_CHANGE", 1), ("OTHER_PLAYER_NAV_AREA_CHANGE", 8u) }, sent.Distinct());
        Assert.Equal(1, hero.moveControl.currArea);
        // the monster's area is read where it was last checked, on the mesh of that check
        Assert.Equal(1 << 1, NavPathUtils.GetArea(monster.transform.Position));
        EngineHost.Current!.NavMesh = null;
        Assert.Equal(1, monster.moveControl.currArea);
    }

    [Fact]
    public void A_record_whose_kind_changes_is_announced_by_its_new_kind()
    {
        using var w = new CharacterWorld();
        FieldMap.Load();
        var player = FieldMap.Walker<DummyCharacter>(Info(8), 11, 95);
        var monster = FieldMap.Walker<DummyCharacter>(Info(9, 3), 12, 95);
        var sent = new List<(string, object?)>();
        // Subscribed after the placing, so the notes for the first area stay out of the list.
        LuaFacade.Sent += (n, b) => sent.Add((n, b));
        // The target is worked out from the character's own position, so both walk the same way
        // side by side.
        void BothWalk(Func<Vector3, Vector3> to)
        {
            foreach (var c in new FightCharacter[] { player, monster })
            {
                var path = new NavMeshPath();
                Assert.True(NavPathUtils.FindPath(c.transform.Position, to(c.transform.Position), path, -1, 10));
                c.moveControl.StartMoveByPath(path);
            }
            Assert.True(Walk(w, () => !player.moveControl.isMoving && !monster.moveControl.isMoving, 600));
        }
        // both walk a little in area 0, then swap kinds and walk into area 1
        BothWalk(p => new Vector3(p.X, 0, 97));
        // The types are swapped on the live records. Player 8 must now stay silent and 9 must be
        // announced, which shows that the kind is read when the area changes and not remembered
        // from the creation.
        player.info!.type = CharacterType.Monster;
        monster.info!.type = CharacterType.Player;
        BothWalk(p => new Vector3(p.X - 4, 0, 104));
        Assert.Equal(new (string, object?)[] { ("OTHER_PLAYER_NAV_AREA_CHANGE", 9u) }, sent.Distinct());
        // A character that is not announced still keeps its area up to date.
        Assert.Equal(1, player.moveControl.currArea);
    }

    [Fact]
    public void A_stop_where_the_area_was_last_read_reads_it_again_when_the_map_has_another_mesh()
    {
        using var w = new CharacterWorld();
        FieldMap.Load();
        var player = FieldMap.Walker<DummyCharacter>(Info(8), 6, 103);
        var path = new NavMeshPath();
        Assert.True(NavPathUtils.FindPath(player.transform.Position, new Vector3(6, 0, 106), path, -1, 10));
        player.moveControl.StartMoveByPath(path);
        // Ends the wait in mid-walk, past z 104 on the way to 106, so the stop below interrupts a
        // move whose area was already read.
        Assert.True(Walk(w, () => player.transform.Position.Z > 104f, 300));
        Assert.Equal(1, player.moveControl.currArea);
        var sent = new List<(string, object?)>();
        LuaFacade.Sent += (n, b) => sent.Add((n, b));
        // the same point, read on the same mesh: nothing new
        player.moveControl.Stop();
        Assert.Empty(sent);
        player.moveControl.StartMoveByPath(path);
        w.Fx.Host.Step(Dt);
        var at = player.transform.Position;
        EngineHost.Current!.NavMesh = null;   // no mesh: no area under any point
        // No frame runs between losing the mesh and this stop, so the change from area 1 to 0 must
        // come from the stop's own reading, even though the position is the same.
        player.moveControl.Stop();
        Assert.Equal(at, player.transform.Position);
        Assert.Equal(0, player.moveControl.currArea);
        Assert.Equal(new (string, object?)[] { ("OTHER_PLAYER_NAV_AREA_CHANGE", 8u) }, sent);
    }

    [Fact]
    public void A_direction_move_reaches_its_length_times_the_reach_and_reports_are_throttled()
    {
        using var w = new CharacterWorld(new ManualClock());
        SetMap(w);
        FieldMap.Load();
        var rec = MoveRecorder.Install();
        var hero = FieldMap.Walker<HeroCharacter>(Info(7, 1, 5), 20, 80);
        w.Fx.Host.Step(0.1f, 20);
        var start = hero.transform.Position;
        // The direction is not normalised: its length of 2 times a reach of 6 puts the target 12
        // ahead.
        hero.moveControl.StartMoveByDirection(new Vector3(2, 0, 0));
        Assert.Equal(start.X + 12f, hero.moveControl.GetDestination().X, 2);
        // The second move follows without a frame in between, so it is not reported. After 0.6
        // seconds of steps the third one is.
        hero.moveControl.StartMoveByDirection(new Vector3(0, 0, 1));
        Assert.Single(rec.reports);
        w.Fx.Host.Step(0.3f, 2);
        hero.moveControl.StartMoveByDirection(new Vector3(0, 0, 1));
        Assert.Equal(2, rec.reports.Count);
        // the fence stops the ray: the target is the wall point
        var h2 = FieldMap.Walker<DummyCharacter>(Info(8, 3, 5), 68, 20);
        // From x 68 a full reach would end at 74, but the fence's face is at 72.
        h2.moveControl.StartMoveByDirection(new Vector3(1, 0, 0));
        Assert.True(h2.moveControl.GetDestination().X <= 72.01f);
    }

    [Theory]
    [InlineData(72f)]     // on the fence's face, as a run into it leaves a character
    [InlineData(72.4f)]   // pushed a little into it
    public void A_character_against_a_wall_steers_away_from_it_and_not_through_it(float x)
    {
        using var w = new CharacterWorld(new ManualClock());
        SetMap(w);
        FieldMap.Load();
        var c = FieldMap.Walker<DummyCharacter>(Info(9, 3, 5), 68, 20);
        w.Fx.Host.Step(0.1f, 2);
        // The position is written directly and no frame follows, so physics can't push the
        // character out of the wall before it steers.
        c.transform.Position = c.transform.Position with { X = x };
        // Starting on or in the wall must not end the ray at once in this direction; the target
        // has to lie more than 5 away on the open side.
        c.moveControl.StartMoveByDirection(new Vector3(-1, 0, 0));
        Assert.True(c.moveControl.GetDestination().X < x - 5f, $"away from the wall: {c.moveControl.GetDestination()}");
        c.moveControl.StartMoveByDirection(new Vector3(1, 0, 0));
        Assert.True(c.moveControl.GetDestination().X <= x + 0.01f, $"on into the wall: {c.moveControl.GetDestination()}");
        // A slanting direction of length 1, since 0.6 and 0.8 square to 0.36 and 0.64. Movement
        // along the wall may remain, but X must not grow.
        c.moveControl.StartMoveByDirection(new Vector3(0.6f, 0, 0.8f));
        Assert.True(c.moveControl.GetDestination().X <= x + 0.01f, $"slanting into the wall: {c.moveControl.GetDestination()}");
    }
}
