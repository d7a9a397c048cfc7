/*
 * Splits the tasks between two passes over one list, by whether they wait for the end of the
 * frame, and advances those whose wait is ready.
 */
namespace Engine;

/// <summary>The running tasks of one host in one flat list; ended tasks are dropped after each pass.</summary>
internal sealed class TaskScheduler
{
    readonly List<Coroutine> tasks = new();

    public int Count => tasks.Count;

    public void Add(Coroutine c) => tasks.Add(c);

    public void RunFrame(FrameClock clock) => Pass(clock, endOfFrame: false);

    public void RunEndOfFrame(FrameClock clock) => Pass(clock, endOfFrame: true);

    void Pass(FrameClock clock, bool endOfFrame)
    {
        bool anyDone = false;
        // The count is read once, so a task added while another advances is first visited in a
        // later pass.
        for (int i = 0, n = tasks.Count; i < n; i++)
        {
            var c = tasks[i];
            if (c.IsDone) { anyDone = true; continue; }
            if ((c.wait == Coroutine.WaitKind.EndOfFrame) != endOfFrame) continue;
            if (c.Ready(clock)) c.Advance();
            if (c.IsDone) anyDone = true;
        }
        if (anyDone) tasks.RemoveAll(static c => c.IsDone);
    }
}
