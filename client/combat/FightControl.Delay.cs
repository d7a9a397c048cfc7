/*
 * Runs one-shot callbacks on the shared tick timer and keeps the pending ones cancellable by timer
 * id. AddDelayCall files a record in dicDelay; it leaves through HandlerDelayCall when the timer
 * fires or through ClearCallForId when cancelled. Both return the record to dataPools, where the
 * next AddDelayCall looks before allocating.
 */
namespace Client;

public static partial class FightControl
{
    /// <summary>A pending delayed call.</summary>
    public class DelayData
    {
        public uint id;
        public object? data;
        public Action<object?>? fn;

        public void Clear()
        {
            data = null;
            fn = null;
        }
    }

    public static Dictionary<uint, DelayData> dicDelay = new();
    public static Queue<DelayData> dataPools = new();
    public static List<uint> clearAllDelayIds = new();
    static readonly Action<object?> handlerDelayCall = HandlerDelayCall;

    /// <summary>Calls fn(paramData) once after <paramref name="time"/> seconds of unscaled time; the id cancels it.</summary>
    public static uint AddDelayCall(float time, Action<object?> fn, object? paramData)
    {
        var tick = GameVars.tickUtils ?? throw new InvalidOperationException("the tick timer is not running");
        var d = dataPools.Count > 0 ? dataPools.Dequeue() : new DelayData();
        d.data = paramData;
        d.fn = fn;
        d.id = tick.SetTimeOut(time, handlerDelayCall, d);
        dicDelay[d.id] = d;
        return d.id;
    }

    static void HandlerDelayCall(object? arg)
    {
        var d = (DelayData)arg!;
        dicDelay.Remove(d.id);
        // The callback and its argument are copied out first, because the record is back in the
        // pool before fn runs and an AddDelayCall inside fn may take it again.
        var (fn, data) = (d.fn, d.data);
        d.Clear();
        dataPools.Enqueue(d);
        fn?.Invoke(data);
    }

    public static void ClearCallForId(uint id)
    {
        // An id that has fired or been cancelled is no longer listed, so cancelling it again does
        // nothing.
        if (!dicDelay.Remove(id, out var d)) return;
        d.Clear();
        dataPools.Enqueue(d);
        GameVars.tickUtils?.ClearForId(id);
    }

    public static void ClearAllDelay()
    {
        // The ids are copied so that the loop does not walk dicDelay while ClearCallForId removes
        // from it.
        clearAllDelayIds.AddRange(dicDelay.Keys);
        foreach (var id in clearAllDelayIds) ClearCallForId(id);
        clearAllDelayIds.Clear();
    }

    public static void Reset()
    {
        ClearAllDelay();
        dicDelay = new();
        dataPools = new();
    }
}
