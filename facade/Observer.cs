namespace Facade;

/// <summary>One subscription to a notification name.</summary>
sealed class Observer(Action<INotification> notify)
{
    public readonly Action<INotification> Notify = notify;
    /// <summary>Set on removal so a dispatch already holding a snapshot skips it.</summary>
    public bool Removed;
}

/// <summary>Observers of one name; the snapshot array is reused until the list changes.</summary>
sealed class ObserverList
{
    readonly List<Observer> items = new();
    Observer[]? snapshot;

    public int Count => items.Count;

    public void Add(Observer o) { items.Add(o); snapshot = null; }

    public void Remove(Observer o) { if (items.Remove(o)) snapshot = null; }

    public Observer[] Snapshot() => snapshot ??= items.ToArray();
}
