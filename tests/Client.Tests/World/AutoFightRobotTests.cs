/*
 * Runs the auto-fight robot in a small world with one hero and checks its switch, its choice of
 * target and its pauses. Tests switch it on through the Fight control, send notices such as a map
 * entry or a manual action, and step the world at about 30 steps a second. They then read the
 * robot's state and the notices recorded by the world. Two conditions meet in RealAutoFightStatus:
 * the switch must be on, and an entered map must allow auto-fight, which is why most tests send
 * SCENE_ENTERMAP_END first.
 */
using System.Numerics;

namespace Client.Tests.World;

/// <summary>The auto-fight robot: its switch notifications, the fight area, standing aside and the instance query.</summary>
public sealed class AutoFightRobotTests : IDisposable
{
    readonly RobotWorld w = new();

    public void Dispose() => w.Dispose();

    const string ToLua = NoticeConst.PLAYER_FIGHT_ROBOT_STATE_CHANGE_TO_LUA;

    /// <summary>
    /// Read anew on each use, so a later assert sees the notices sent since the earlier one, in
    /// order.
    /// </summary>
    List<object?> Switches => w.Got.Bodies(NoticeConst.AUTO_FIGHT_STATE_CHANGE);

    [Fact]
    public void Switching_on_tells_the_scripts_twice_and_the_map_once_and_off_tells_each_twice()
    {
        w.Send(NoticeConst.SCENE_ENTERMAP_END, 2);        // the first map allows auto-fight
        w.Fight.SwitchAutoFightState();
        Assert.Equal(new object?[] { true }, Switches);
        Assert.Equal(2, w.LuaCount(ToLua, true));
        Assert.True(w.Fight.RealAutoFightStatus);

        w.Fight.IsAutoFightUse = true;                     // no change: nothing sent
        Assert.Single(Switches);

        w.Fight.SwitchAutoFightState();
        // The first true is from switching on; switching off adds false twice.
        Assert.Equal(new object?[] { true, false, false }, Switches);
        Assert.Equal(2, w.LuaCount(ToLua, false));
        Assert.False(w.Fight.RealAutoFightStatus);
    }

    /// <summary>
    /// While the script's Follow is true, setting the switch to false leaves it true, and the map
    /// is sent a second true in place of a false.
    /// </summary>
    [Fact]
    public void Following_the_team_leader_keeps_auto_fight_on()
    {
        w.Fight.IsAutoFightUse = true;
        w.W.Run("Follow = true");
        w.Fight.IsAutoFightUse = false;
        Assert.True(w.Fight.IsAutoFightUse);
        Assert.Equal(new object?[] { true, true }, Switches);
        Assert.False(w.Fight.RealAutoFightStatus);         // no map entered yet: not allowed
    }

    /// <summary>
    /// Distances are compared squared. Without an area of its own a normal map uses 400, so 19
    /// (361) is inside and 21 (441) outside; an area of 900 takes in 29 (841) but not 31 (961).
    /// </summary>
    [Theory]
    [InlineData(0, 2, 19f, true)]          // 361 ≤ 400
    [InlineData(0, 2, 21f, false)]
    [InlineData(900, 2, 29f, true)]        // the map's area is a squared radius
    [InlineData(900, 2, 31f, false)]
    [InlineData(0, 2000001, 60f, true)]    // an instance without an area: no limit
    public void The_focused_target_stays_inside_the_fight_area_else_the_search_replaces_it(int area, int mapId, float distance, bool stays)
    {
        w.W.Run($"DB.map[{mapId}] = {{ autoFightArea = {area} }}");
        // The reset stands between changing the row and looking it up, so that mapInfo gets the
        // area just written.
        MapConfigUtil.Reset();
        w.W.Module.mapInfo = MapConfigUtil.GetMapItemCfg(mapId);
        var far = w.Monster(601, 20 + distance, 20);
        // About 7.2 units from the centre, so inside each limited area and ready to replace a far
        // target that is refused.
        var near = w.Monster(602, 26, 24);
        w.Fight.IsAutoFightUse = true;                     // the fight centre: the hero at (20, 20)
        far.SetPosition(20 + distance, 20);
        w.Hero.useSkillHelpControl!.SetFocusCharacter(far.id);
        Assert.Same(stays ? far : near, w.Fight.UpdateFightTarget());
    }

    [Fact]
    public void The_robot_attacks_the_nearest_monster_and_a_dead_target_is_dropped_for_the_next()
    {
        w.Send(NoticeConst.SCENE_ENTERMAP_END, 2);
        // From the hero at (20, 20) this one is about 4.5 units away and the next about 14.1; both
        // lie within the default radius of 20, so only nearness decides.
        var a = w.Monster(601, 24, 22);
        var b = w.Monster(602, 30, 30);
        w.Fight.IsAutoFightUse = true;
        w.Step(35);                                        // a second after the switch (the pause time starts at 0)
        Assert.Equal(a.id, w.Hero.useSkillHelpControl!.focusTargetId);
        a.isDead = true;
        a.characterInfo!.hp = 0;
        w.Step(2);
        Assert.Equal(b.id, w.Hero.useSkillHelpControl.focusTargetId);
        // The robot's own target has to move on together with the hero's focus.
        Assert.Equal(b.id, w.Fight.focusTargetId);
    }

    [Fact]
    public void A_manual_action_stands_aside_a_second_and_the_fight_then_centres_where_the_hero_stands()
    {
        w.Send(NoticeConst.SCENE_ENTERMAP_END, 2);
        w.Fight.IsAutoFightUse = true;
        w.Step(35);
        // Height is dropped before comparing, so only the place on the map counts.
        Assert.Equal(new Vector3(20, 0, 20), w.Fight.m_startPos with { Y = 0 }, new Near());
        w.Send(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL);
        Assert.True(w.Fight.OnPause);
        w.Hero.SetPosition(30, 26);
        // Three steps are well inside the one-second pause: the centre must stay at the old place
        // although the hero has already moved.
        w.Step(3);
        Assert.True(w.Fight.m_lastFrameIsPause);
        Assert.Equal(new Vector3(20, 0, 20), w.Fight.m_startPos with { Y = 0 }, new Near());
        // With the 3 steps before, this makes 33, or 1.1 s: the pause is over and the centre is
        // taken from where the hero stands now.
        w.Step(30);
        Assert.False(w.Fight.m_lastFrameIsPause);
        Assert.Equal(new Vector3(30, 0, 26), w.Fight.m_startPos with { Y = 0 }, new Near());
    }

    [Fact]
    public void In_an_instance_without_enemies_the_target_query_goes_out_at_most_every_five_seconds()
    {
        w.W.Module.mapInfo = MapConfigUtil.GetMapItemCfg(2000001);
        w.Send(NoticeConst.SCENE_ENTERMAP_END, 2000001);
        w.Fight.IsAutoFightUse = true;
        // Twelve seconds allow just two queries; one at the very start and then one each five
        // seconds would make three (0, 5 and 10).
        w.Step(30 * 12);
        Assert.Equal(2, w.Got.Bodies(NoticeConst.SC_RAID_QUERY_TARGET_POS).Count);
        w.W.Module.mapInfo = MapConfigUtil.GetMapItemCfg(2);
        // Six seconds is longer than one interval, so a query still running on the normal map
        // would show up in the count.
        w.Step(30 * 6);
        Assert.Equal(2, w.Got.Bodies(NoticeConst.SC_RAID_QUERY_TARGET_POS).Count);   // a normal map only waits
    }

    [Fact]
    public void A_server_target_position_walks_the_hero_to_an_enemy_within_15_units_and_the_move_holds_the_fight()
    {
        w.Send(NoticeConst.SCENE_ENTERMAP_END, 2);
        w.Fight.IsAutoFightUse = true;
        w.Step(35);
        w.Fight.IsServerAutoMoveTargetPos = true;
        w.Step(3);
        Assert.True(w.Fight.IsServerAutoMoveTargetPos);    // nobody within 15 units: the flag waits
        // At (32, 24) the monster is about 12.6 units from the hero, inside the 15 that the flag
        // waits for; the next step uses up the flag and starts the walk.
        var m = w.Monster(601, 32, 24);
        w.Step();
        Assert.False(w.Fight.IsServerAutoMoveTargetPos);
        Assert.True(w.Move.IsAutoMoveUse);
        Assert.True(w.Hero.moveControl.isMoving);
        w.Step(3);
        Assert.True(w.Fight.m_lastFrameIsPause);
        Assert.True(w.StepUntil(() => !w.Move.IsAutoMoveUse));
        // The walk ends about 2 units short of the monster; the extra 0.01 takes up rounding.
        Assert.True(BattleTools.GetDistanceFor2D(w.HeroAt, m.cacheTransform.Position) <= 2.01f);
    }

    [Fact]
    public void A_map_load_holds_the_fight_and_the_entry_allows_it_again_without_a_notification()
    {
        w.Send(NoticeConst.SCENE_ENTERMAP_END, 2);
        w.Fight.IsAutoFightUse = true;
        // Taken before the load as the total to compare with. The later count leaves out the two
        // map notices that the test sends itself, as they are no switch notifications.
        int sent = w.ToLua.Count + w.Got.All.Count;
        w.Send(NoticeConst.SCENE_ENTERMAP_START, 2);
        Assert.False(w.Fight.CanAutoFight);
        Assert.False(w.Fight.RealAutoFightStatus);
        w.Send(NoticeConst.SCENE_ENTERMAP_END, 2);
        Assert.True(w.Fight.RealAutoFightStatus);
        Assert.Equal(sent, w.ToLua.Count(n => n.name != NoticeConst.SCENE_ENTERMAP_START && n.name != NoticeConst.SCENE_ENTERMAP_END) + w.Got.All.Count);
    }

    sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.05f;
        /// <summary>
        /// Positions that count as equal may differ in their bits, so a constant is the simple way
        /// to give equal ones the same hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
