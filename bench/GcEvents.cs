using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>
/// The runtime's collection events (generation, reason) and its sampled allocations on the large object heap (one
/// event about every 100 KB, with the type and size), to see what leads to a full collection; and the collections and thread
/// suspensions that took over 2 ms. Events arrive late on the
/// runtime's dispatch thread: <see cref="All"/> waits for them to settle.
/// </summary>
sealed class GcEvents : EventListener
{
    const EventKeywords GcKeyword = (EventKeywords)0x1;
    const int GcStart = 1, GcEnd = 2, SuspendEnd = 8, SuspendBegin = 9, AllocationTick = 10;
    static readonly string[] Reasons = ["small alloc", "induced", "low memory", "empty", "large alloc", "out of space (small)", "out of space (large)", "induced, not forced", "stress", "low memory (induced)", "induced compacting", "low memory (host)", "PM full", "low memory (host, blocking)", "bgc tuning", "bgc stepping", "oos uoh", "nogc region"];

    readonly List<(DateTime At, string What)> events = [];
    DateTime suspendAt, gcAt;
    uint gcDepth;
    bool ready;

    public GcEvents() { lock (events) ready = true; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!ready || e.Payload == null || e.PayloadNames == null) return;
        object? Get(string name) { int i = e.PayloadNames!.IndexOf(name); return i < 0 ? null : e.Payload![i]; }
        string? what = null;
        // the threads' suspension and the collection itself, each over 2 ms
        if (e.EventId == SuspendBegin) suspendAt = e.TimeStamp;
        else if (e.EventId == SuspendEnd && (e.TimeStamp - suspendAt).TotalMilliseconds > 2) what = "suspension over 2 ms";
        else if (e.EventId == GcStart) { gcAt = e.TimeStamp; gcDepth = Get("Depth") is uint d ? d : 0; }
        else if (e.EventId == GcEnd && (e.TimeStamp - gcAt).TotalMilliseconds > 2) what = $"a collection of gen {gcDepth} over 2 ms (about {(e.TimeStamp - gcAt).TotalMilliseconds:F0} ms)";
        if (what != null) { lock (events) events.Add((e.TimeStamp.ToUniversalTime(), what)); what = null; }
        if (e.EventId == GcStart && Get("Depth") is uint depth && depth == 2)
            what = $"gen-2 collection #{Get("Count")}, reason: {(Get("Reason") is uint r && r < Reasons.Length ? Reasons[r] : Get("Reason"))}, type {Get("Type")}";
        else if (e.EventId == AllocationTick && Get("AllocationKind") is uint kind && kind == 1)
            what = $"large {Get("TypeName")} of {(Get("ObjectSize") is ulong size ? size >> 10 : 0)} KB";
        if (what != null) lock (events) events.Add((e.TimeStamp.ToUniversalTime(), what));
    }

    public List<(DateTime At, string What)> All()
    {
        Thread.Sleep(1500);
        lock (events) return [.. events];
    }
}
