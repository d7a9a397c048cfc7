/*
 * Checks how NotificationFacade handles mediators and proxies: lookup by name, register and remove
 * hooks, and delivery of notifications. Probe is a mediator that records what reaches it and can
 * run an action while handling, which lets a test change registrations in the middle of a
 * dispatch. Store does the same counting for proxy hooks. Each test builds its own facade, so no
 * registrations carry over.
 */
using Facade;

namespace Engine.Tests.Facade;

public class FacadeMediatorProxyTests
{
    sealed class Probe(string name, params string[] interests) : Mediator(name)
    {
        public int InterestReads, Registered, Removed;
        public readonly List<string> Seen = new();
        public Action<INotification>? OnHandle;

        /// <summary>
        /// Not an iterator, so the counter rises once per call, even if the caller goes through the
        /// returned names several times.
        /// </summary>
        public override IEnumerable<string> ListNotificationInterests() { InterestReads++; return interests; }
        /// <summary>
        /// The name is noted before the action runs, so a probe that removes itself while handling
        /// still shows the delivery.
        /// </summary>
        public override void HandleNotification(INotification n) { Seen.Add(n.Name); OnHandle?.Invoke(n); }
        public override void OnRegister() => Registered++;
        public override void OnRemove() => Removed++;
    }

    [Fact]
    public void Interests_are_read_once_at_registration_and_only_listed_names_arrive()
    {
        var f = new NotificationFacade();
        var m = new Probe("map", "SCENE_CHANGE", "SCENE_ENTERMAP_END", "SCENE_CHANGE");
        Assert.True(f.RegisterMediator(m));

        for (var i = 0; i < 3; i++) f.SendNotification("SCENE_CHANGE");
        f.SendNotification("OTHER");
        f.SendNotification("SCENE_ENTERMAP_END");

        Assert.Equal(1, m.InterestReads);
        Assert.Equal(1, m.Registered);
        Assert.Equal(new[] { "SCENE_CHANGE", "SCENE_CHANGE", "SCENE_CHANGE", "SCENE_ENTERMAP_END" }, m.Seen); // duplicate interest delivers once
        Assert.Same(f, m.Facade);
    }

    [Fact]
    public void Retrieve_has_and_remove_mediator_with_hooks()
    {
        var f = new NotificationFacade();
        var m = new Probe("map", "A");
        f.RegisterMediator(m);
        // A taken name is refused with false. Proxies behave differently: there the newcomer
        // replaces the old one.
        Assert.False(f.RegisterMediator(new Probe("map", "A"))); // the first one stays
        Assert.Same(m, f.RetrieveMediator("map"));
        Assert.True(f.HasMediator("map"));

        Assert.Same(m, f.RemoveMediator("map"));
        f.SendNotification("A");

        Assert.Equal(1, m.Removed);
        Assert.Empty(m.Seen);
        Assert.False(f.HasMediator("map"));
        Assert.Null(f.RetrieveMediator("map"));
        Assert.Null(f.RemoveMediator("map"));
    }

    [Fact]
    public void Removal_and_registration_during_a_dispatch()
    {
        var f = new NotificationFacade();
        var a = new Probe("a", "N");
        var b = new Probe("b", "N");
        var late = new Probe("late", "N");
        // Runs while "N" is being delivered to a. It removes b, which is still waiting its turn,
        // adds late, and finally removes a itself, so only late is registered for the second send.
        a.OnHandle = _ => { f.RemoveMediator("b"); f.RegisterMediator(late); f.RemoveMediator("a"); };
        f.RegisterMediator(a);
        f.RegisterMediator(b);

        f.SendNotification("N");
        Assert.Equal(new[] { "N" }, a.Seen);
        Assert.Empty(b.Seen);     // removed before its turn: not called after its OnRemove
        Assert.Empty(late.Seen);  // added during the dispatch: waits for the next one

        f.SendNotification("N");
        Assert.Equal(new[] { "N" }, late.Seen);
        // Still the one entry from the first send, since a removed itself during it.
        Assert.Single(a.Seen);
    }

    [Fact]
    public void Commands_and_mediators_run_in_registration_order()
    {
        var order = new List<string>();
        var f = new NotificationFacade();
        var m = new Probe("m", "N") { OnHandle = _ => order.Add("mediator") };
        f.RegisterMediator(m);
        // Registered through a factory because Lambda takes an argument and cannot be created from
        // its type. It comes after the mediator, and the expected order depends on that.
        f.RegisterCommand("N", () => new Lambda(() => order.Add("command")));
        f.SendNotification("N");
        Assert.Equal(new[] { "mediator", "command" }, order);
    }

    /// <summary>
    /// Implements ICommand directly, which shows that a command need not derive from SimpleCommand.
    /// </summary>
    sealed class Lambda(Action a) : ICommand { public void Execute(INotification n) => a(); }

    sealed class Store(string name) : Proxy(name, 42)
    {
        public int Registered, Removed;
        public override void OnRegister() => Registered++;
        public override void OnRemove() => Removed++;
    }

    [Fact]
    public void Proxies_by_name_with_hooks_and_replacement()
    {
        var f = new NotificationFacade();
        var p = new Store("data");
        f.RegisterProxy(p);
        f.RegisterProxy(p); // same object again: no second hook
        Assert.Equal(1, p.Registered);
        Assert.Same(p, f.RetrieveProxy("data"));
        Assert.Equal(42, f.RetrieveProxy("data")!.Data);
        Assert.Same(f, p.Facade);

        var q = new Store("data");
        // Replacing calls the old proxy's OnRemove, so p is told that it has been dropped without
        // an explicit RemoveProxy.
        f.RegisterProxy(q);
        Assert.Equal(1, p.Removed);
        Assert.Same(q, f.RetrieveProxy("data"));

        Assert.Same(q, f.RemoveProxy("data"));
        Assert.Equal(1, q.Removed);
        Assert.False(f.HasProxy("data"));
        Assert.Null(f.RetrieveProxy("data"));
        // Removing an absent name returns null and does not throw.
        Assert.Null(f.RemoveProxy("data"));
    }
}
