namespace Engine;

/// <summary>
/// Work that completes over several frames (a web request, a bundle load, a scene load).
/// A task can wait on it; <see cref="Completed"/> fires once, on the main thread.
/// </summary>
public abstract class AsyncOperation
{
    Action<AsyncOperation>? completed;
    public bool IsDone { get; private set; }
    public virtual float Progress { get; protected set; }

    public event Action<AsyncOperation> Completed
    {
        add { if (IsDone) value(this); else completed += value; }
        remove => completed -= value;
    }

    /// <summary>Marks the operation done and fires <see cref="Completed"/> once.</summary>
    protected void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var c = completed; completed = null;
        if (c == null) return;
        // every subscriber hears of the completion, even when an earlier one throws
        foreach (var d in c.GetInvocationList())
        {
            try { ((Action<AsyncOperation>)d)(this); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
