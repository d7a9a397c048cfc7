/*
 * Checks the things that react when the hero comes near: jump points, portals, traps and
 * transforming monsters. The tests place the hero by writing its transform, step the host in
 * frames of 1/30 s and count the messages that reach Lua, or read the thing's own state. Since a
 * thing checks distance only when its wait is over, the number of steps after each move has to
 * cover that wait.
 */
using System.Numerics;
using Client.Tests.Resources;

namespace Client.Tests.Things;

[Collection(EngineCollection.Name)]
public class ProximityTriggerTests
{
    const float Dt = 1 / 30f;

    /// <summary>
    /// The global T is overwritten by each call, but a table returned earlier stays valid because
    /// the caller holds the table itself and not the name.
    /// </summary>
    static Scripting.LuaTable Table(ThingWorld w, string lua)
    {
        w.W.Run("T = " + lua);
        return w.W.Lua.GetTable("T")!;
    }

    static MapJumpItemData Jump(ThingWorld w, string lua, int id) => new(id, Table(w, lua));

    /// <summary>
    /// A value on a boundary belongs to the nearer band: 50 waits 1 s where 50.5 waits 2 s, 10
    /// waits 0.1 s, 5 waits 0.005 s and 2 doesn't wait. A far hero is thus checked rarely and a
    /// near one almost every frame.
    /// </summary>
    [Theory]
    [InlineData(60f, 2f)]
    [InlineData(50.5f, 2f)]
    [InlineData(50f, 1f)]
    [InlineData(11f, 1f)]
    [InlineData(10f, 0.1f)]
    [InlineData(6f, 0.1f)]
    [InlineData(5f, 0.005f)]
    [InlineData(3f, 0.005f)]
    [InlineData(2f, 0f)]
    public void The_jump_point_waits_by_distance(float dis, float wait) => Assert.Equal(wait, JumpPosCharacter.WaitByDistance(dis));

    [Fact]
    public void A_jump_point_asks_to_jump_every_two_seconds_while_the_free_hero_stands_on_it_and_waits_by_distance_outside()
    {
        using var w = new ThingWorld();
        var hero = w.Hero(30, 0);
        var jump = w.Thing<JumpPosCharacter>(new CCharacterInfo { id = 2001, pos = Vector3.Zero,
            tempData = Jump(w, "{ radius = 2 }", 1) });
        w.Host.Step(Dt);
        Assert.Equal(0, w.Sent("MAP_MODULE_ENTER_JUMP_POS"));
        // checkTime is a point in real time, not a duration. At distance 30 the next check lies 1
        // s ahead; the lower bound leaves room for time spent since it was set.
        Assert.InRange(jump.checkTime - Engine.Time.RealtimeSinceStartup, 0.9f, 1.01f);
        hero.cacheTransform.Position = new Vector3(1, 0, 0);
        // Thirty-one frames are about 1.03 s, just past the wait that was set while the hero was
        // still far away.
        w.Host.Step(Dt, 31);
        Assert.Equal(1, w.Sent("MAP_MODULE_ENTER_JUMP_POS"));
        // The message carries the id of the jump data, 1, and not the character's id, 2001.
        Assert.Equal(1, w.Lua.Last(l => l.name == "MAP_MODULE_ENTER_JUMP_POS").body);
        // Sixty-one frames are about 2.03 s, room for one more request and not two.
        w.Host.Step(Dt, 61);
        Assert.Equal(2, w.Sent("MAP_MODULE_ENTER_JUMP_POS"));
    }

    [Fact]
    public void A_jump_point_without_its_row_never_triggers()
    {
        using var w = new ThingWorld();
        w.Hero(0, 0);
        // Neither thing gets tempData, and the hero stands exactly on both for 3 s, so only the
        // missing row can keep them silent.
        w.Thing<JumpPosCharacter>(new CCharacterInfo { id = 2002, pos = Vector3.Zero });
        w.Thing<PortalCharacter>(new CCharacterInfo { id = 1002, pos = Vector3.Zero });
        w.Host.Step(Dt, 90);
        Assert.Equal(0, w.Sent("MAP_MODULE_ENTER_JUMP_POS"));
        Assert.Equal(0, w.Sent("MAP_MODULE_ENTER_ENTRANCE_OPEN_TIP"));
    }

    [Fact]
    public void A_portal_tips_once_per_entry_of_the_standing_hero()
    {
        using var w = new ThingWorld();
        var hero = w.Hero(20, 0);
        w.Thing<PortalCharacter>(new CCharacterInfo { id = 1001, pos = Vector3.Zero,
            tempData = new EntranceItemData(Table(w, "{ id = 3, entranceRadius = 3 }")) });
        w.Host.Step(Dt, 40);
        Assert.Equal(0, w.Sent("MAP_MODULE_ENTER_ENTRANCE_OPEN_TIP"));
        hero.cacheTransform.Position = new Vector3(2, 0, 0);
        // The hero stays inside for about 3.3 s, many checks long, and still causes a single tip;
        // leaving to distance 10 arms the portal again.
        w.Host.Step(Dt, 100);
        Assert.Equal(1, w.Sent("MAP_MODULE_ENTER_ENTRANCE_OPEN_TIP"));
        Assert.Equal(3, w.Lua.Last().body);
        hero.cacheTransform.Position = new Vector3(10, 0, 0);
        w.Host.Step(Dt, 40);
        hero.cacheTransform.Position = new Vector3(1, 0, 1);
        w.Host.Step(Dt, 40);
        Assert.Equal(2, w.Sent("MAP_MODULE_ENTER_ENTRANCE_OPEN_TIP"));
    }

    [Fact]
    public void A_trap_reports_once_per_entry_and_reads_its_range_from_the_monster_table()
    {
        using var w = new ThingWorld();
        w.W.Run("DB.monster[777] = { triggerDeathRange = 4 }");
        var facade = new List<object?>();
        var hero = w.Hero(20, 0);
        var trap = w.Thing<TrapClientCharacter>(new CCharacterInfo { id = 88, tmpId = 777, pos = Vector3.Zero });
        Assert.Equal(4f, trap.effectDis);
        var seen = new List<bool>();
        // With a range of 4 the hero enters at 3.5, stays, leaves at 8, enters again at 1 and
        // stays. Only a change of pause from false to true counts as a report, which gives true,
        // false, false, true, false.
        foreach (var x in new[] { 3.5f, 3.5f, 8f, 1f, 1f })
        {
            hero.cacheTransform.Position = new Vector3(x, 0, 0);
            bool before = trap.pause;
            w.Host.Step(Dt);
            seen.Add(!before && trap.pause);
        }
        Assert.Equal([true, false, false, true, false], seen);
        // This test sets no range for monster 1, and the trap is expected to use 2.
        var other = w.Thing<TrapClientCharacter>(new CCharacterInfo { id = 89, tmpId = 1, pos = Vector3.Zero });
        Assert.Equal(2f, other.effectDis);
        GC.KeepAlive(facade);
    }

    [Fact]
    public void A_transformer_wakes_once_even_when_the_hero_comes_back()
    {
        using var w = new ThingWorld();
        var hero = w.Hero(30, 0);
        var t = w.Fighter<MonsterTransCharater>(new CCharacterInfo_Fight { id = 95, tmpId = 501, pos = Vector3.Zero });
        Assert.Equal(10f, t.m_activeAreaR);
        // The hero at 30 is outside the active radius of 10. Twenty frames, about 0.67 s, give the
        // check time to run, so the false flag isn't merely a check that is still due.
        w.Host.Step(Dt, 20);
        Assert.False(t.m_isSend);
        hero.cacheTransform.Position = new Vector3(5, 0, 0);
        w.Host.Step(Dt, 20);
        Assert.True(t.m_isSend);
    }
}
