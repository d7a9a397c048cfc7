using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The one hand-off from background threads (socket pumps, HTTP continuations, file writers) to the
/// main thread. The frame loop drains it once per frame, before the per-frame hooks.
/// </summary>
public static class MainThreadQueue
{
    static readonly ConcurrentQueue<Action> queue = new();

    public static void Post(Action action) => queue.Enqueue(action);

    /// <summary>Drops work nobody will run (a host that ended, a test that finished).</summary>
    public static void Clear() => queue.Clear();

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next drain.</summary>
    public static int Drain()
    {
        int n = queue.Count, ran = 0;
        while (ran < n && queue.TryDequeue(out var a))
        {
            ran++;
            try { a(); }
            catch (Exception e) { Log.Exception(e); }
        }
        return ran;
    }
}
