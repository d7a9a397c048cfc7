using System.Collections;

namespace Scripting.Tasks;

/// <summary>The component that resumes script tasks: the engine's resumable tasks behind a small interface.</summary>
public interface IScriptTaskHost
{
    /// <summary>Starts the task; it runs synchronously up to its first wait.</summary>
    void StartTask(IEnumerator task);

    /// <summary>Stops the task; it is disposed and not resumed again.</summary>
    void StopTask(IEnumerator task);

    /// <summary>The engine's wait for that many scaled seconds, yielded by the task.</summary>
    object? WaitSeconds(float seconds);
}
