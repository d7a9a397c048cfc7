namespace Client;

/// <summary>The record each listener receives (its own copy).</summary>
public struct UEventData
{
    public string eventType;
    public object? data;
    public UEventDispatcher? eventSource;

    public UEventData(string eventType, object? data, UEventDispatcher? eventSource)
    {
        this.eventType = eventType;
        this.data = data;
        this.eventSource = eventSource;
    }
}

public delegate void EventCallBack(UEventData eventData);

/// <summary>
/// A synchronous event bus: listeners by event type, called in the order they were added. Each dispatch
/// calls a snapshot of the type's listeners taken when it began, so adding or removing listeners, or a
/// nested dispatch on the same bus, leaves the running dispatch's list untouched.
/// </summary>
public class UEventDispatcher
{
    public Dictionary<string, List<EventCallBack>> dic = new();
    /// <summary>Snapshot lists kept for reuse; one is taken per dispatch in progress.</summary>
    readonly Stack<List<EventCallBack>> helpLists = new();

    public void AddEventListener(string type, EventCallBack callBack)
    {
        var list = GetCallBackList(type, true)!;
        if (!list.Contains(callBack)) list.Add(callBack);
    }

    public bool RemoveEventListener(string type, EventCallBack callBack)
    {
        var list = GetCallBackList(type, false);
        return list != null && list.Remove(callBack);
    }

    public bool HasEventListener(string type)
    {
        var list = GetCallBackList(type, false);
        return list != null && list.Count > 0;
    }

    public void DispatcherEvent(string eventType, object? data) => DispatcherEvent(new UEventData(eventType, data, this));

    public void DispatcherEvent(UEventData eventData)
    {
        var list = GetCallBackList(eventData.eventType, false);
        if (list == null) return;
        var snapshot = helpLists.Count > 0 ? helpLists.Pop() : new List<EventCallBack>();
        snapshot.AddRange(list);
        try
        {
            for (int i = 0; i < snapshot.Count; i++) snapshot[i](eventData);
        }
        finally
        {
            snapshot.Clear();
            helpLists.Push(snapshot);
        }
    }

    public List<EventCallBack>? GetCallBackList(string type, bool orCreate)
    {
        if (dic.TryGetValue(type, out var list)) return list;
        if (!orCreate) return null;
        list = new List<EventCallBack>();
        dic[type] = list;
        return list;
    }

    public void Clear()
    {
        dic.Clear();
        helpLists.Clear();
    }
}
