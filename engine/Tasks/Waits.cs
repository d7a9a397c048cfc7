namespace Engine;

// What a task may yield:
//   null                       the next frame
//   WaitForSeconds             scaled seconds
//   WaitForSecondsRealtime     real seconds
//   WaitUntil / WaitWhile      a predicate, tested once per frame after the per-frame hooks
//   WaitForEndOfFrame          after the late hooks of this frame
//   AsyncOperation             until it is done
//   Coroutine                  until that task has ended
//   IEnumerator                a nested task, run inside this one (to its first wait, at once)
//   CustomWait                 until KeepWaiting is false
// Anything else waits one frame.

/// <summary>Waits this many seconds of scaled time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of real time (unaffected by the time scale).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes once the task phase of this frame is over and the late hooks ran.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A wait tested once per frame; the task resumes when <see cref="KeepWaiting"/> turns false.</summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> predicate) : CustomWait
{
    public override bool KeepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : CustomWait
{
    public override bool KeepWaiting => predicate();
}
