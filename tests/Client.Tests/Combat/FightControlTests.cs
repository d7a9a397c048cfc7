/*
 * Exercises two static services of FightControl: delayed calls and the nearest-target search.
 * Delayed calls run on the TickUtils that the test puts into GameVars, and the search finds the
 * fighters that the helper writes straight into the map module's things table. A CharacterWorld
 * supplies the surroundings and is disposed after each test.
 */
using System.Numerics;
using Client.Tests.Characters;
using Engine;

namespace Client.Tests.Combat;

/// <summary>Delayed calls on the tick timer and the nearest-target search over the map's fighters.</summary>
public sealed class FightControlTests : IDisposable
{
    readonly CharacterWorld w = new();
    public void Dispose() => w.Dispose();

    FightCharacter Fighter(uint id, float x, bool dead = false)
    {
        var c = new GameObject("f" + id).AddComponent<DummyCharacter>();
        c.info = new CCharacterInfo_Fight { id = id, type = 3 };
        c.cacheTransform.Position = new Vector3(x, 0, 0);
        c.isDead = dead;
        w.Module.things[id] = c;
        return c;
    }

    [Fact]
    public void A_delayed_call_runs_once_on_unscaled_time_and_cancelling_is_idempotent()
    {
        GameVars.tickUtils = new GameObject("ticks").AddComponent<TickUtils>();
        var calls = new List<object?>();
        uint kept = FightControl.AddDelayCall(0.5f, calls.Add, "a");
        uint dropped = FightControl.AddDelayCall(0.5f, calls.Add, "b");
        FightControl.ClearCallForId(dropped);
        FightControl.ClearCallForId(dropped);
        FightControl.ClearCallForId(12345);

        // With the scale at 0 only unscaled time moves: 4 steps of 0.1 s stop short of the 0.5 s
        // delay, 10 more pass it.
        Time.TimeScale = 0;
        w.Fx.Host.Step(0.1f, 4);
        Assert.Empty(calls);
        w.Fx.Host.Step(0.1f, 10);
        Assert.Equal(new object?[] { "a" }, calls);
        Assert.Empty(FightControl.dicDelay);
        Assert.NotEqual(0u, kept);

        FightControl.AddDelayCall(0.1f, calls.Add, "c");
        FightControl.ClearAllDelay();
        w.Fx.Host.Step(0.1f, 5);
        Assert.Single(calls);
    }

    [Fact]
    public void The_nearest_living_fighter_strictly_within_range_wins_whatever_the_order()
    {
        Fighter(1, 3);
        var near = Fighter(2, 2);
        Fighter(3, 1, dead: true);
        Fighter(4, 5);
        // Id 3 at distance 1 is dead, so id 2 at distance 2 wins; with a range of 2 that same
        // fighter sits on the limit and is refused.
        Assert.Same(near, FightControl.SearchNearTarget(0, Vector3.Zero, 5));
        Assert.Null(FightControl.SearchNearTarget(0, Vector3.Zero, 2));
    }
}
