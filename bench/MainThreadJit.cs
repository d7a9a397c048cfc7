using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// Records the methods the runtime compiles on one thread (the runtime's method-compilation events), with the
/// time each took and when it ended, so a benchmark can list what its slow frames compiled. Events arrive late
/// (up to about a second) on the runtime's dispatch thread: <see cref="All"/> waits for them to settle.
/// </summary>
sealed partial class MainThreadJit : EventListener
{
    const EventKeywords JitKeyword = (EventKeywords)0x10;
    const int MethodJittingStarted = 145, MethodLoadVerbose = 143;

    readonly long threadId = gettid();
    readonly List<(DateTime At, string Name, double Ms)> done = [];
    readonly Dictionary<long, DateTime> started = [];
    bool ready;

    [LibraryImport("libc")]
    private static partial int gettid();

    public MainThreadJit() { lock (done) ready = true; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!ready || e.OSThreadId != threadId || e.Payload == null || e.PayloadNames == null) return;
        object? Get(string name) { int i = e.PayloadNames!.IndexOf(name); return i < 0 ? null : e.Payload![i]; }
        if (e.EventId == MethodJittingStarted && Get("MethodID") is ulong startId)
            lock (done) started[(long)startId] = e.TimeStamp;
        else if (e.EventId == MethodLoadVerbose && Get("MethodID") is ulong id)
        {
            var name = $"{Get("MethodNamespace")}::{Get("MethodName")}";
            lock (done)
            {
                double ms = started.Remove((long)id, out var t0) ? (e.TimeStamp - t0).TotalMilliseconds : 0;
                done.Add((e.TimeStamp.ToUniversalTime(), name, ms));
            }
        }
    }

    /// <summary>The methods compiled on the thread so far.</summary>
    public List<(DateTime At, string Name, double Ms)> All()
    {
        Thread.Sleep(1500);
        lock (done) return [.. done];
    }
}
