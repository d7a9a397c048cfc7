/*
 * Drives a TickUtils component frame by frame and checks which timers fire in which pass.
 * SetTimeOut and SetInterval put an item into itemList and return its id, each host step runs one
 * pass over the items, and ClearForId removes one early. The two optional flags choose scaled time
 * and counting in passes; without them a timer runs on unscaled time. The frame lengths are picked
 * to fall between the delays, so the expected passes depend on them.
 */
using Engine;

namespace Client.Tests.CoreServices;

public sealed class TickUtilsTests : IDisposable
{
    readonly ClientFixture fx = new();
    readonly TickUtils tick;
    readonly List<string> fired = new();

    public TickUtilsTests()
    {
        // The component has to sit on a game object for the host's steps to reach it.
        tick = new GameObject("ticks").AddComponent<TickUtils>();
    }

    public void Dispose() => fx.Dispose();

    Action<object?> Note(string name) => _ => fired.Add(name);

    [Fact]
    public void Ids_start_at_11_and_are_never_reused()
    {
        uint a = tick.SetTimeOut(0, Note("a"), null);
        uint b = tick.SetInterval(1, Note("b"), null);
        Assert.Equal(11u, a);
        Assert.Equal(12u, b);
        tick.ClearForId(b);
        fx.Host.Step(0.1f);
        // The id is 13 although timer 12 was cleared before it ever fired: a freed id is not
        // handed out again.
        Assert.Equal(13u, tick.SetTimeOut(1, Note("c"), null));
        // Clearing an id that was never given out, or one whose timer has fired, does nothing, so
        // only the new timer is left.
        tick.ClearForId(0);
        tick.ClearForId(a); // already fired
        Assert.Single(tick.itemList);
    }

    [Fact]
    public void Interval_fires_every_second_pass_with_03s_frames_and_drops_the_overshoot()
    {
        var passes = new List<int>();
        int pass = 0;
        // After 0.3 nothing is due; after 0.6 the timer fires and counts from zero again. If the
        // extra 0.2 were carried over, the next call would come in pass 3 and not in pass 4.
        tick.SetInterval(0.4f, _ => passes.Add(pass), null);
        for (pass = 1; pass <= 8; pass++) fx.Host.Step(0.3f);
        Assert.Equal(new[] { 2, 4, 6, 8 }, passes);
    }

    [Fact]
    public void Frame_timers_count_passes_and_ignore_time()
    {
        var log = new List<(string, int)>();
        int pass = 0;
        tick.SetTimeOut(2, _ => log.Add(("two", pass)), null, false, true);
        // A delay of 1.5 passes is reached in the second pass, the same one as a delay of 2.
        // Timers due together fire in the order they were made, so "two" is logged first.
        tick.SetTimeOut(1.5f, _ => log.Add(("one-and-half", pass)), null, false, true);
        tick.SetInterval(1, _ => log.Add(("every", pass)), null, false, true);
        Time.TimeScale = 0;
        for (pass = 1; pass <= 3; pass++) fx.Host.Step(5f);
        Assert.Equal(new[] { ("every", 1), ("two", 2), ("one-and-half", 2), ("every", 2), ("every", 3) }, log);
    }

    [Fact]
    public void Scaled_timers_stand_still_at_time_scale_zero_while_unscaled_ones_run()
    {
        tick.SetTimeOut(0.5f, Note("scaled"), null, true, false);
        tick.SetTimeOut(0.5f, Note("unscaled"), null);
        Time.TimeScale = 0;
        // Three frames of 0.3 take the unscaled timer past 0.5, while the scaled one gains
        // nothing. It then needs two more frames at normal scale, which shows that the frozen ones
        // were not counted.
        fx.Host.Step(0.3f, 3);
        Assert.Equal(new[] { "unscaled" }, fired);
        Time.TimeScale = 1;
        fx.Host.Step(0.3f);
        Assert.Single(fired);
        fx.Host.Step(0.3f);
        Assert.Equal(new[] { "unscaled", "scaled" }, fired);
    }

    [Fact]
    public void Timeout_made_inside_a_callback_fires_on_the_next_pass_and_same_pass_expiries_keep_creation_order()
    {
        tick.SetTimeOut(0, _ => { fired.Add("first"); tick.SetTimeOut(0, Note("inner"), null); }, null);
        // A negative delay is treated like zero: due in the next pass.
        tick.SetTimeOut(-1, Note("second"), null);
        fx.Host.Step(0.1f);
        Assert.Equal(new[] { "first", "second" }, fired);
        fx.Host.Step(0.1f);
        Assert.Equal(new[] { "first", "second", "inner" }, fired);
    }

    [Fact]
    public void Clearing_inside_a_callback()
    {
        uint later = 0, self = 0, oneShot = 0;
        int selfCount = 0, oneShotCount = 0;
        // The lambda captures the variable, not its value, so it sees the id assigned on the next
        // line. Clearing a timer that is due in the same pass still stops it.
        tick.SetTimeOut(0, _ => tick.ClearForId(later), null);
        later = tick.SetTimeOut(0, Note("later"), null);
        self = tick.SetInterval(0.1f, _ => { selfCount++; tick.ClearForId(self); }, null);
        oneShot = tick.SetTimeOut(0, _ => { oneShotCount++; tick.ClearForId(oneShot); }, null);
        fx.Host.Step(0.2f, 4);
        Assert.Empty(fired);
        Assert.Equal(1, selfCount);
        Assert.Equal(1, oneShotCount);
        Assert.Empty(tick.itemList);
        // The lock is held only during a pass; here it must be free again although callbacks
        // cleared timers while it was running.
        Assert.False(tick.isLock);
    }

    [Fact]
    public void A_throwing_callback_is_logged_retired_or_kept_on_schedule_and_the_others_run()
    {
        int badInterval = 0, good = 0;
        Faults.Expect("boom once", "boom again");
        tick.SetTimeOut(0, _ => throw new InvalidOperationException("boom once"), null);
        tick.SetInterval(0.25f, _ => { badInterval++; throw new InvalidOperationException("boom again"); }, null);
        tick.SetInterval(0.25f, _ => good++, null);
        // Frames of 0.3 exceed the interval of 0.25, so both intervals fire in all three passes.
        // The one-shot timer is removed after its throw, which leaves two items.
        fx.Host.Step(0.3f, 3);
        Assert.Equal(3, badInterval);
        Assert.Equal(3, good);
        Assert.False(tick.isLock);
        Assert.Equal(2, tick.itemList.Count);
        lock (fx.Lines)
        {
            Assert.Single(fx.Lines, l => l.Contains("boom once"));
            Assert.Equal(3, fx.Lines.Count(l => l.Contains("boom again")));
        }
        // A clear after a throw still removes at once: the lock was released.
        tick.ClearForId(12);
        // Id 12 is the throwing interval, since ids start at 11, so the item left is the one that
        // only counts.
        Assert.Single(tick.itemList);
    }

    [Fact]
    public void Items_are_pooled_and_the_pool_empties_when_the_component_is_destroyed()
    {
        tick.SetTimeOut(0, Note("a"), "payload");
        fx.Host.Step(0.1f);
        var pooled = Assert.Single(tick.objPools);
        // A fired item goes to the pool without its callback and payload, so the pool does not
        // keep those objects alive.
        Assert.Null(pooled.fn);
        Assert.Null(pooled.paramData);
        tick.SetInterval(1, Note("b"), null);
        Assert.Empty(tick.objPools);
        // The new timer reuses the pooled object instead of creating one, so code must not hold on
        // to an item after its timer has ended.
        Assert.Same(pooled, tick.itemList[0]);
        EngineObject.DestroyImmediate(tick.GameObject);
        Assert.Empty(tick.itemList);
    }
}
