using Engine;

namespace Client;

/// <summary>One timer of <see cref="TickUtils"/>; recycled through the service's pool.</summary>
public class TickUtils_Item
{
    public float delayTime;
    public Action<object?>? fn;
    public object? paramData;
    public bool isLoops;
    public float curTime;
    public bool useFrame;
    public uint Id;
    public bool markDelete;
    public bool useScale;

    public void Clear()
    {
        markDelete = false;
        fn = null;
        paramData = null;
    }
}

/// <summary>
/// Time-outs and intervals by id, counted in unscaled seconds (the default), scaled seconds or frames.
/// Ids start at 11 and are never reused; 0 means no timer. One pass runs per frame.
/// </summary>
[FrameSlot(FrameSlot.Timers)]
public class TickUtils : Component
{
    public uint maxID = 10;
    public Queue<TickUtils_Item> objPools = new();
    public List<TickUtils_Item> itemList = new();
    public bool isLock;

    protected override void Awake() => Reset();

    public void Reset()
    {
        objPools = new Queue<TickUtils_Item>();
        itemList = new List<TickUtils_Item>();
    }

    public uint CreateItem(float time, Action<object?> fn, object? paramData, bool useScale, bool useFrame, bool isLoops)
    {
        var item = objPools.Count > 0 ? objPools.Dequeue() : new TickUtils_Item();
        item.fn = fn;
        item.paramData = paramData;
        item.delayTime = time;
        item.curTime = time;
        item.useScale = useScale;
        item.useFrame = useFrame;
        item.isLoops = isLoops;
        item.Id = ++maxID;
        itemList.Add(item);
        return item.Id;
    }

    public uint SetTimeOut(float time, Action<object?> fn, object? paramData) => CreateItem(time, fn, paramData, false, false, false);

    public uint SetTimeOut(float time, Action<object?> fn, object? paramData, bool useScale, bool useFrame) =>
        CreateItem(time, fn, paramData, useScale, useFrame, false);

    public uint SetInterval(float time, Action<object?> fn, object? paramData) => CreateItem(time, fn, paramData, false, false, true);

    public uint SetInterval(float time, Action<object?> fn, object? paramData, bool useScale, bool useFrame) =>
        CreateItem(time, fn, paramData, useScale, useFrame, true);

    /// <summary>Stops a pending timer; during a pass the timer is only marked and the pass drops it.</summary>
    public void ClearForId(uint id)
    {
        for (int i = 0; i < itemList.Count; i++)
        {
            var item = itemList[i];
            if (item.Id != id) continue;
            if (isLock) item.markDelete = true;
            else itemList.RemoveAt(i);
            return;
        }
    }

    protected override void Update() => Tick(Time.DeltaTime, Time.UnscaledDeltaTime);

    /// <summary>
    /// One pass over the timers that existed when it began. A callback that throws is logged; a time-out is
    /// retired all the same and an interval keeps its schedule.
    /// </summary>
    public void Tick(float scaledDelta, float unscaledDelta)
    {
        isLock = true;
        try
        {
            int count = itemList.Count;
            int i = 0;
            for (int visited = 0; visited < count && i < itemList.Count; visited++)
            {
                var item = itemList[i];
                if (item.markDelete)
                {
                    Retire(i, item);
                    continue;
                }
                item.curTime -= item.useFrame ? 1f : item.useScale ? scaledDelta : unscaledDelta;
                if (item.curTime > 0) { i++; continue; }

                try { item.fn!(item.paramData); }
                catch (Exception e) { Log.Exception(e); }
                // The callback may have reset or emptied the service.
                if (i >= itemList.Count || !ReferenceEquals(itemList[i], item)) break;

                if (item.isLoops)
                {
                    item.curTime = item.delayTime;
                    i++;
                }
                else Retire(i, item);
            }
        }
        finally
        {
            isLock = false;
        }
    }

    void Retire(int index, TickUtils_Item item)
    {
        item.Clear();
        objPools.Enqueue(item);
        itemList.RemoveAt(index);
    }

    protected override void OnDestroy()
    {
        objPools.Clear();
        itemList.Clear();
    }
}
