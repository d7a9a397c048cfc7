/*
 * Exercises the event bus by its own calls: listeners are added, dispatched to, removed and
 * cleared, and what they did is read back. xUnit builds a new instance of the class for each test,
 * so the bus and the list of calls start empty. Listeners append text to that list, and comparing
 * it whole checks the order, the number of calls and the data at once. The last test turns to the
 * static buses held by the game logic classes, which outlive a single test.
 */
namespace Client.Tests.CoreServices;

public class UEventDispatcherTests
{
    readonly UEventDispatcher bus = new();
    readonly List<string> calls = new();

    /// <summary>
    /// Writes name, event type and data joined by colons. Null data adds nothing to the text, so
    /// event F sent with null to listener a gives "a:F:".
    /// </summary>
    sealed class Listener(string name, List<string> calls)
    {
        public void On(UEventData e) => calls.Add(name + ":" + e.eventType + ":" + e.data);
    }

    [Fact]
    public void Listeners_run_in_order_once_each_and_get_the_record()
    {
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);
        bus.AddEventListener("E", a.On);
        bus.AddEventListener("E", b.On);
        bus.AddEventListener("E", a.On); // same listener: kept once
        bus.AddEventListener("F", a.On);
        UEventData seen = default;
        // Keeps the whole record, so the source and the untouched data can be checked besides the
        // text the listeners write.
        bus.AddEventListener("E", e => seen = e);

        bus.DispatcherEvent("E", 7);
        bus.DispatcherEvent("F", null);
        bus.DispatcherEvent("nobody", null);

        Assert.Equal(new[] { "a:E:7", "b:E:7", "a:F:" }, calls);
        Assert.Same(bus, seen.eventSource);
        Assert.Equal(7, seen.data);
    }

    [Fact]
    public void Remove_reports_and_an_emptied_type_has_no_listener()
    {
        var a = new Listener("a", calls);
        Assert.False(bus.RemoveEventListener("E", a.On));
        bus.AddEventListener("E", a.On);
        Assert.True(bus.HasEventListener("E"));
        Assert.True(bus.RemoveEventListener("E", a.On)); // a fresh delegate of the same method and receiver
        Assert.False(bus.RemoveEventListener("E", a.On));
        Assert.False(bus.HasEventListener("E"));
        // Removing the last listener leaves the empty list in place, so a non-null list is no
        // proof of a listener; Clear is what drops it.
        Assert.NotNull(bus.GetCallBackList("E", false));
        bus.Clear();
        Assert.Null(bus.GetCallBackList("E", false));
    }

    [Fact]
    public void A_dispatch_calls_the_snapshot_taken_when_it_began()
    {
        var late = new Listener("late", calls);
        var victim = new Listener("victim", calls);
        // Declared before the lambda is assigned, because the lambda captures the variable in
        // order to remove itself.
        EventCallBack? self = null;
        self = e => { calls.Add("self"); bus.RemoveEventListener("E", self!); };
        bus.AddEventListener("E", self);
        bus.AddEventListener("E", _ => { calls.Add("adder"); bus.AddEventListener("E", late.On); bus.RemoveEventListener("E", victim.On); });
        bus.AddEventListener("E", victim.On);

        bus.DispatcherEvent("E", 1);
        // The victim still runs although the adder has just removed it, and the late listener
        // waits for the next dispatch: both changes came after the snapshot.
        Assert.Equal(new[] { "self", "adder", "victim:E:1" }, calls);
        calls.Clear();
        bus.DispatcherEvent("E", 2);
        Assert.Equal(new[] { "adder", "late:E:2" }, calls);
    }

    [Fact]
    public void A_nested_dispatch_of_the_same_event_leaves_the_outer_dispatch_whole()
    {
        int depth = 0;
        // The depth counter lets just the first call dispatch again; without it the listener would
        // call itself without end.
        bus.AddEventListener("E", e => { calls.Add("first" + e.data); if (depth++ == 0) bus.DispatcherEvent("E", "inner"); });
        bus.AddEventListener("E", e => calls.Add("second" + e.data));
        bus.AddEventListener("E", e => calls.Add("third" + e.data));

        bus.DispatcherEvent("E", "outer");

        Assert.Equal(new[] { "firstouter", "firstinner", "secondinner", "thirdinner", "secondouter", "thirdouter" }, calls);
    }

    [Fact]
    public void A_throwing_listener_reaches_the_caller_and_the_bus_keeps_working()
    {
        bus.AddEventListener("E", _ => throw new InvalidOperationException("bad"));
        bus.AddEventListener("G", _ => calls.Add("g"));
        Assert.Throws<InvalidOperationException>(() => bus.DispatcherEvent("E", null));
        bus.DispatcherEvent("G", null);
        Assert.Equal(new[] { "g" }, calls);
    }

    [Fact]
    public void The_three_buses_exist_and_the_scene_bus_is_replaced_on_teardown()
    {
        Assert.NotNull(StoryModuleLogic.stroyEventDispatcher);
        Assert.NotNull(AnimationModuleLogic.aniEventDispatcher);
        var before = BaseSceneLogic.sceneEventDispatcher;
        // Registered on the old bus so that the check after Dispose shows that listeners do not
        // carry over to the new one.
        before.AddEventListener("SCENE_ENTERMAP_START", _ => calls.Add("x"));
        new BaseSceneLogic().Dispose();
        Assert.NotSame(before, BaseSceneLogic.sceneEventDispatcher);
        Assert.False(BaseSceneLogic.sceneEventDispatcher.HasEventListener("SCENE_ENTERMAP_START"));
    }
}
