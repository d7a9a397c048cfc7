/*
 * Describes by example how the dispatcher keeps listeners per event id and calls them. Listeners
 * made by Listener append a line to the shared calls list, so the expected lists check order,
 * arguments and number of calls together. The later tests change or re-enter the dispatcher from
 * inside a listener.
 */
namespace Protocol.Tests;

public class NetEventDispatcherTests
{
    /// <summary>
    /// xUnit creates a new instance of the class per test, so the dispatcher and the list start
    /// empty.
    /// </summary>
    private readonly NetEventDispatcher d = new();
    private readonly List<string> calls = new();

    /// <summary>
    /// Every call makes a separate delegate; a test that adds twice or removes has to keep the
    /// result in a variable.
    /// </summary>
    private NetEventDispatcher.EventCallBack Listener(string name) => e => calls.Add($"{name}:{e.eventType}:{e.data}");

    [Fact]
    public void Same_callback_once_per_id_and_called_for_each_id()
    {
        var a = Listener("a");
        d.AddEventListener(1, a);
        d.AddEventListener(1, a);
        d.AddEventListener(2, a);
        d.DispatcherEvent(1, "x");
        d.DispatcherEvent(2, "y");
        // An id without listeners is dispatched quietly.
        d.DispatcherEvent(3, "z");
        Assert.Equal(["a:1:x", "a:2:y"], calls);
    }

    [Fact]
    public void Listeners_run_in_order_and_a_readded_one_comes_last()
    {
        NetEventDispatcher.EventCallBack a = Listener("a"), b = Listener("b");
        d.AddEventListener(5, a);
        d.AddEventListener(5, b);
        Assert.True(d.RemoveEventListener(5, a));
        Assert.False(d.RemoveEventListener(5, a));
        // Removing reports false both for a callback already gone and for an id never used.
        Assert.False(d.RemoveEventListener(6, a));
        d.AddEventListener(5, a);
        d.DispatcherEvent(5, 0);
        Assert.Equal(["b:5:0", "a:5:0"], calls);
    }

    [Fact]
    public void Empty_list_stays_but_has_no_listener()
    {
        var a = Listener("a");
        d.AddEventListener(7, a);
        d.RemoveEventListener(7, a);
        Assert.False(d.HasEventListener(7));
        Assert.NotNull(d.GetCallBackList(7, false));
        Assert.Null(d.GetCallBackList(8, false));
        // Passing true creates the list and keeps it, so the next lookup with false finds it.
        Assert.NotNull(d.GetCallBackList(8, true));
        Assert.NotNull(d.GetCallBackList(8, false));
    }

    [Fact]
    public void Changes_during_a_dispatch_apply_from_the_next_one()
    {
        var later = Listener("later");
        var added = Listener("added");
        // The running dispatch still calls later and does not call added. In the second one added
        // is already registered, so adding it again changes nothing.
        d.AddEventListener(1, e => { d.RemoveEventListener(1, later); d.AddEventListener(1, added); calls.Add("first"); });
        d.AddEventListener(1, later);
        d.DispatcherEvent(1, "m1");
        Assert.Equal(["first", "later:1:m1"], calls);
        calls.Clear();
        d.DispatcherEvent(1, "m2");
        Assert.Equal(["first", "added:1:m2"], calls);
    }

    [Fact]
    public void Nested_dispatch_does_not_cut_the_outer_one_short()
    {
        d.AddEventListener(1, e => { calls.Add("a1"); d.DispatcherEvent(2, "inner"); });
        d.AddEventListener(1, e => calls.Add($"b1:{e.data}"));
        // The count stops the recursion: at the first a2 it is 2, so id 1 is dispatched again; at
        // the second it is 4. Then b1 runs for the inner dispatch and after it for the outer.
        d.AddEventListener(2, e => { calls.Add($"a2:{e.data}"); if (calls.Count < 3) d.DispatcherEvent(1, "again"); });
        d.DispatcherEvent(1, "outer");
        Assert.Equal(["a1", "a2:inner", "a1", "a2:inner", "b1:again", "b1:outer"], calls);
    }

    [Fact]
    public void Listener_error_ends_the_dispatch_and_the_next_one_is_whole()
    {
        bool fail = true;
        d.AddEventListener(1, e => { if (fail) throw new InvalidOperationException("boom"); calls.Add("a"); });
        d.AddEventListener(1, Listener("b"));
        // The exception reaches the caller and b is not called.
        Assert.Throws<InvalidOperationException>(() => d.DispatcherEvent(1, 0));
        Assert.Empty(calls);
        fail = false;
        d.DispatcherEvent(1, 0);
        Assert.Equal(["a", "b:1:0"], calls);
    }

    [Fact]
    public void Record_carries_the_dispatcher_and_clear_drops_all()
    {
        NetEventData got = default;
        d.AddEventListener(9, e => got = e);
        d.DispatcherEvent(new NetEventData(9, "p", null));
        Assert.Equal(9, got.eventType);
        Assert.Equal("p", got.data);
        // Dispatching by id builds the record itself and enters this dispatcher as its source.
        d.DispatcherEvent(9, "q");
        Assert.Same(d, got.eventSource);
        d.Clear();
        Assert.False(d.HasEventListener(9));
    }
}
