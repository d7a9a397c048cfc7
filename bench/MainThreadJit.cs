using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// Records the methods the runtime compiles on one thread (the runtime's method-compilation events), with the
/// time each took, so a benchmark can list what its slow frames compiled. Events arrive a little late on the
/// runtime's dispatch thread: <see cref="Take"/> waits for them to settle.
/// </summary>
sealed partial class MainThreadJit : EventListener
{
    const EventKeywords JitKeyword = (EventKeywords)0x10;
    const int MethodJittingStarted = 145, MethodLoadVerbose = 143;

    readonly long threadId = gettid();
    readonly List<(string Name, double Ms)> done = [];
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
                done.Add((name, ms));
            }
        }
    }

    /// <summary>The methods compiled on the thread since the last call, slowest first.</summary>
    public List<(string Name, double Ms)> Take()
    {
        int last = -1;
        for (int i = 0; i < 50; i++)
        {
            Thread.Sleep(20);
            lock (done) { if (done.Count == last) break; last = done.Count; }
        }
        lock (done)
        {
            var all = done.OrderByDescending(d => d.Ms).ToList();
            done.Clear();
            return all;
        }
    }
}
