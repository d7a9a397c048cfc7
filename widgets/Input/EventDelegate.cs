namespace Widgets;

/// <summary>One callback of a widget event list (a button's click, a toggle's change); a one-shot is removed after its first call.</summary>
public sealed class EventDelegate
{
    public delegate void Callback();

    public Callback? callback;
    public bool oneShot;

    public EventDelegate(Callback callback, bool oneShot = false)
    {
        this.callback = callback;
        this.oneShot = oneShot;
    }

    public static EventDelegate Add(List<EventDelegate> list, Callback callback, bool oneShot = false)
    {
        foreach (var d in list)
            if (d.callback == callback) { d.oneShot &= oneShot; return d; }
        var n = new EventDelegate(callback, oneShot);
        list.Add(n);
        return n;
    }

    public static EventDelegate Set(List<EventDelegate> list, Callback callback)
    {
        list.Clear();
        return Add(list, callback);
    }

    public static bool Remove(List<EventDelegate> list, Callback callback) =>
        list.RemoveAll(d => d.callback == callback) > 0;

    /// <summary>Runs every callback in order; one-shots are dropped before they run.</summary>
    public static void Execute(List<EventDelegate>? list)
    {
        if (list == null) return;
        var copy = list.ToArray();
        foreach (var d in copy)
        {
            if (d.oneShot) list.Remove(d);
            d.callback?.Invoke();
        }
    }
}
