namespace Protocol;

/// <summary>What a listener receives: the message id, the dispatched object and the dispatcher.</summary>
public struct NetEventData
{
    public ushort eventType;
    public object? data;
    public NetEventDispatcher? eventSource;

    public NetEventData(ushort eventType, object? data, NetEventDispatcher? eventSource)
    {
        this.eventType = eventType;
        this.data = data;
        this.eventSource = eventSource;
    }
}

/// <summary>
/// Native listeners per 16-bit message id, called in the order they were added. Each dispatch calls
/// the listeners registered when it began (its own snapshot), so listeners may add, remove and
/// dispatch again, also on this dispatcher, without disturbing the dispatch in progress.
/// </summary>
public sealed class NetEventDispatcher
{
    public delegate void EventCallBack(NetEventData data);

    private readonly Dictionary<ushort, List<EventCallBack>> dic = new();

    // One snapshot list per nesting depth, reused: a dispatch allocates nothing once the depth was reached.
    private readonly List<List<EventCallBack>> helpLists = new();
    private int depth;

    private NetEventData eventData;

    /// <summary>Appends <paramref name="callBack"/> unless an equal one is already listed under <paramref name="type"/>.</summary>
    public void AddEventListener(ushort type, EventCallBack callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        var list = GetCallBackList(type, true)!;
        if (!list.Contains(callBack)) list.Add(callBack);
    }

    /// <summary>Removes the first equal callback; false when there was none.</summary>
    public bool RemoveEventListener(ushort type, EventCallBack callBack) =>
        dic.TryGetValue(type, out var list) && list.Remove(callBack);

    public bool HasEventListener(ushort type) => dic.TryGetValue(type, out var list) && list.Count > 0;

    public List<EventCallBack>? GetCallBackList(ushort type, bool orCreate)
    {
        if (dic.TryGetValue(type, out var list)) return list;
        if (!orCreate) return null;
        list = new List<EventCallBack>();
        dic[type] = list;
        return list;
    }

    public void DispatcherEvent(ushort eventType, object? data)
    {
        eventData = new NetEventData(eventType, data, this);
        DispatcherEvent(eventData);
    }

    /// <summary>Calls the id's listeners; an exception from a listener ends this dispatch and reaches the caller.</summary>
    public void DispatcherEvent(NetEventData record)
    {
        if (!dic.TryGetValue(record.eventType, out var list)) return;
        if (depth == helpLists.Count) helpLists.Add(new List<EventCallBack>());
        var snapshot = helpLists[depth++];
        snapshot.Clear();
        snapshot.AddRange(list);
        try
        {
            for (int i = 0; i < snapshot.Count; i++) snapshot[i](record);
        }
        finally
        {
            snapshot.Clear();
            depth--;
        }
    }

    public void Clear() => dic.Clear();
}
