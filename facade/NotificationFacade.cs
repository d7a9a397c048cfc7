namespace Facade;

/// <summary>
/// The notification hub: commands by notification name, proxies and mediators by their names.
/// A send is synchronous: the command and every interested mediator have run when it returns.
/// Main thread only. One process-wide instance is reachable through <see cref="Instance"/>;
/// tests construct their own.
/// </summary>
public class NotificationFacade
{
    static NotificationFacade? instance;

    readonly Dictionary<string, ObserverList> observers = new();
    readonly Dictionary<string, CommandEntry> commands = new();
    readonly Dictionary<string, IProxy> proxies = new();
    readonly Dictionary<string, MediatorEntry> mediators = new();

    /// <summary>The installed facade; a plain one is made on first use when none was installed.</summary>
    public static NotificationFacade Instance => instance ??= new NotificationFacade();

    /// <summary>Makes <paramref name="facade"/> the process-wide instance and returns it.</summary>
    public static T Install<T>(T facade) where T : NotificationFacade
    {
        ArgumentNullException.ThrowIfNull(facade);
        instance = facade;
        return facade;
    }

    /// <summary>Forgets the process-wide instance (tests).</summary>
    public static void ResetInstance() => instance = null;

    // ---- commands ----

    /// <summary>Registers a command class under a name; a new object of it runs for every notification of that name.</summary>
    public void RegisterCommand(string notificationName, Type commandType) =>
        RegisterCommand(notificationName, CommandFactory.For(commandType));

    public void RegisterCommand<T>(string notificationName) where T : ICommand, new() =>
        RegisterCommand(notificationName, () => new T());

    /// <summary>Registers a command factory; a registration under the same name is replaced.</summary>
    public void RegisterCommand(string notificationName, Func<ICommand> factory)
    {
        ArgumentNullException.ThrowIfNull(notificationName);
        ArgumentNullException.ThrowIfNull(factory);
        if (commands.TryGetValue(notificationName, out var existing))
        {
            existing.Factory = factory;
            return;
        }
        var entry = new CommandEntry(factory);
        entry.Observer = new Observer(n => RunCommand(entry, n));
        commands[notificationName] = entry;
        AddObserver(notificationName, entry.Observer);
    }

    public bool HasCommand(string notificationName) => commands.ContainsKey(notificationName);

    public void RemoveCommand(string notificationName)
    {
        if (!commands.Remove(notificationName, out var entry)) return;
        RemoveObserver(notificationName, entry.Observer!);
    }

    void RunCommand(CommandEntry entry, INotification notification)
    {
        var command = entry.Factory();
        if (command is Notifier n) n.Facade = this;
        command.Execute(notification);
    }

    // ---- proxies ----

    /// <summary>Registers a proxy under its name; a proxy already under that name is removed first.</summary>
    public void RegisterProxy(IProxy proxy)
    {
        ArgumentNullException.ThrowIfNull(proxy);
        if (proxies.TryGetValue(proxy.ProxyName, out var old) && !ReferenceEquals(old, proxy))
            RemoveProxy(proxy.ProxyName);
        else if (old != null)
            return;
        if (proxy is Notifier n) n.Facade = this;
        proxies[proxy.ProxyName] = proxy;
        proxy.OnRegister();
    }

    public IProxy? RetrieveProxy(string proxyName) => proxies.GetValueOrDefault(proxyName);

    public bool HasProxy(string proxyName) => proxies.ContainsKey(proxyName);

    public IProxy? RemoveProxy(string proxyName)
    {
        if (!proxies.Remove(proxyName, out var proxy)) return null;
        proxy.OnRemove();
        return proxy;
    }

    // ---- mediators ----

    /// <summary>
    /// Registers a mediator and subscribes it to its interests, read once here. Returns false (and changes
    /// nothing) when a mediator with that name is already registered.
    /// </summary>
    public bool RegisterMediator(IMediator mediator)
    {
        ArgumentNullException.ThrowIfNull(mediator);
        ArgumentException.ThrowIfNullOrEmpty(mediator.MediatorName);
        if (mediators.ContainsKey(mediator.MediatorName)) return false;
        if (mediator is Notifier n) n.Facade = this;
        var interests = (mediator.ListNotificationInterests() ?? Array.Empty<string>())
            .Where(s => s != null).Distinct().ToArray();
        var entry = new MediatorEntry(mediator, interests, new Observer(mediator.HandleNotification));
        mediators[mediator.MediatorName] = entry;
        foreach (var name in interests) AddObserver(name, entry.Observer);
        mediator.OnRegister();
        return true;
    }

    public IMediator? RetrieveMediator(string mediatorName) => mediators.GetValueOrDefault(mediatorName)?.Mediator;

    public bool HasMediator(string mediatorName) => mediators.ContainsKey(mediatorName);

    public IMediator? RemoveMediator(string mediatorName)
    {
        if (!mediators.Remove(mediatorName, out var entry)) return null;
        foreach (var name in entry.Interests) RemoveObserver(name, entry.Observer);
        entry.Mediator.OnRemove();
        return entry.Mediator;
    }

    // ---- sending ----

    public void SendNotification(string name, object? body = null, string? type = null) =>
        NotifyObservers(new Notification(name, body, type));

    /// <summary>
    /// Delivers to the observers of the name in registration order, from a snapshot: an observer added during
    /// the dispatch waits for the next notification, one removed during it is not called any more.
    /// </summary>
    public void NotifyObservers(INotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!observers.TryGetValue(notification.Name, out var list)) return;
        foreach (var observer in list.Snapshot())
            if (!observer.Removed) observer.Notify(notification);
    }

    void AddObserver(string name, Observer observer)
    {
        if (!observers.TryGetValue(name, out var list)) observers[name] = list = new ObserverList();
        list.Add(observer);
    }

    void RemoveObserver(string name, Observer observer)
    {
        observer.Removed = true;
        if (!observers.TryGetValue(name, out var list)) return;
        list.Remove(observer);
        if (list.Count == 0) observers.Remove(name);
    }

    sealed class CommandEntry(Func<ICommand> factory)
    {
        public Func<ICommand> Factory = factory;
        public Observer? Observer;
    }

    sealed record MediatorEntry(IMediator Mediator, string[] Interests, Observer Observer);
}
