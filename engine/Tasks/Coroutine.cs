using System.Collections;

namespace Engine;

/// <summary>
/// A resumable task started on a component (<see cref="Component.StartCoroutine"/>). It runs at once up
/// to its first wait, then is resumed by the host. A nested enumerator runs inside the same task; when it
/// ends, its parent goes on at once. Stopping the task, or destroying or deactivating its component's
/// object, disposes every enumerator of it (innermost first), so their <c>finally</c> blocks run.
/// An exception inside the task is logged and ends it.
/// </summary>
public sealed class Coroutine
{
    internal enum WaitKind : byte { None, NextFrame, ScaledTime, RealTime, EndOfFrame, Custom, Operation, Task }

    readonly List<IEnumerator> stack = new(2);
    readonly EngineHost host;
    bool running, stopRequested;

    internal WaitKind wait;
    internal int waitFrame;
    internal double resumeAt;
    internal object? waitOn;

    public Component Owner { get; }
    /// <summary>True once the task ended, was stopped, or failed.</summary>
    public bool IsDone { get; private set; }

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        host = owner.Host;
        stack.Add(routine);
    }

    public void Stop()
    {
        if (IsDone) return;
        if (running) { stopRequested = true; return; }
        End();
    }

    /// <summary>True when the current wait is over (called by the host in the matching phase).</summary>
    internal bool Ready(FrameClock clock)
    {
        if (waitFrame >= clock.FrameCount && wait != WaitKind.EndOfFrame) return false;
        switch (wait)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.ScaledTime: return clock.ScaledTime >= resumeAt;
            case WaitKind.RealTime: return clock.RealtimeSinceStartup >= resumeAt;
            case WaitKind.EndOfFrame: return true;
            case WaitKind.Operation: return ((AsyncOperation)waitOn!).IsDone;
            case WaitKind.Task: return ((Coroutine)waitOn!).IsDone;
            case WaitKind.Custom:
                try { return !((CustomWait)waitOn!).KeepWaiting; }
                catch (Exception e) { Log.Exception(e); End(); return false; }
            default: return false;
        }
    }

    /// <summary>Runs the task to its next wait, or to its end.</summary>
    internal void Advance()
    {
        if (IsDone) return;
        waitOn = null;
        while (true)
        {
            var top = stack[^1];
            bool moved;
            running = true;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                running = false;
                Log.Exception(e);
                End();
                return;
            }
            running = false;
            if (stopRequested) { End(); return; }
            if (!moved)
            {
                stack.RemoveAt(stack.Count - 1);
                (top as IDisposable)?.Dispose();
                if (stack.Count == 0) { End(); return; }
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested) { stack.Add(nested); continue; }
            SetWait(y);
            return;
        }
    }

    void SetWait(object? y)
    {
        var clock = host.Clock;
        waitFrame = clock.FrameCount;
        switch (y)
        {
            case null: wait = WaitKind.NextFrame; break;
            case WaitForSeconds s: wait = WaitKind.ScaledTime; resumeAt = clock.ScaledTime + s.Seconds; break;
            case WaitForSecondsRealtime r: wait = WaitKind.RealTime; resumeAt = clock.RealtimeSinceStartup + r.Seconds; break;
            case WaitForEndOfFrame: wait = WaitKind.EndOfFrame; break;
            case CustomWait c: wait = WaitKind.Custom; waitOn = c; break;
            case AsyncOperation op: wait = WaitKind.Operation; waitOn = op; break;
            case Coroutine t:
                if (ReferenceEquals(t, this)) { Log.Error("a task cannot wait for itself"); wait = WaitKind.NextFrame; break; }
                wait = WaitKind.Task; waitOn = t; break;
            default: wait = WaitKind.NextFrame; break;
        }
    }

    void End()
    {
        if (IsDone) return;
        IsDone = true;
        wait = WaitKind.None;
        waitOn = null;
        for (int i = stack.Count - 1; i >= 0; i--)
        {
            try { (stack[i] as IDisposable)?.Dispose(); }
            catch (Exception e) { Log.Exception(e); }
        }
        stack.Clear();
        Owner.CoroutineEnded(this);
    }
}
