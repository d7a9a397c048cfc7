using System.Collections;
using Scripting.Core;
using static Scripting.Core.LuaApi;

namespace Scripting.Tasks;

/// <summary>
/// A Lua coroutine run as an engine task: each step resumes it once. <c>coroutine.wait(s)</c> yields the
/// host's seconds wait, <c>coroutine.step(n)</c> skips n frames, any other yield waits one frame.
/// A script error ends the task and goes to the state's error log with the coroutine's traceback.
/// </summary>
public sealed unsafe class ScriptTask : IEnumerator, IDisposable
{
    readonly LuaState.Link link; // cut when the state closes: a task the engine still holds does not keep it
    readonly IScriptTaskHost host;
    int threadRef;
    int pendingArgs;
    int skipFrames;

    internal ScriptTask(LuaState state, IScriptTaskHost host, int threadRef, IntPtr thread, int args)
    {
        link = state.Owner;
        this.host = host;
        this.threadRef = threadRef;
        Thread = thread;
        pendingArgs = args;
    }

    internal IntPtr Thread { get; }

    /// <summary>The thread that started the task while its first step runs inside <c>coroutine.start</c>: resuming
    /// from it carries that thread's C-call count, so tasks that start tasks hit Lua's limit instead of the process's stack.</summary>
    internal IntPtr Starter { get; set; }

    public bool IsDone => threadRef == 0;

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        Current = null;
        if (IsDone || link.State is not { IsDisposed: false } state) return false;
        if (skipFrames > 0) { skipFrames--; return true; }
        IntPtr co = Thread;
        int nres;
        int args = pendingArgs;
        pendingArgs = 0;
        int saved = state.Limits.EnterTask(this);
        int status = lua_resume(co, Starter != IntPtr.Zero ? Starter : state.Handle, args, &nres);
        state.Limits.LeaveTask(this, saved);
        if (status == 1) // yielded
        {
            string? kind = nres >= 1 ? ToStr(co, -nres) : null;
            double amount = nres >= 2 ? ToNumber(co, -nres + 1, out _) : 0;
            lua_settop(co, -nres - 1);
            if (kind == "wait") Current = host.WaitSeconds((float)amount);
            else if (kind == "step") skipFrames = Math.Max((int)amount - 1, 0);
            return true;
        }
        if (status != 0)
        {
            string msg = status == ErrMem ? state.Limits.MemoryMessage("a script task") : ToStr(co, -1) ?? "error in script task";
            IntPtr L = state.Handle;
            byte[] m = LuaFileLoader.Utf8(msg + "\0");
            fixed (byte* p = m) luaL_traceback(L, co, p, 0);
            state.ReportError(ToStr(L, -1) ?? msg);
            Pop(L, 1);
        }
        Dispose();
        return false;
    }

    public void Reset() => throw new NotSupportedException();

    public void Dispose()
    {
        int r = threadRef;
        threadRef = 0;
        if (r != 0 && link.State is { } state)
        {
            ScriptTasks.Forget(state, this);
            state.Release(r);
        }
    }

    internal void Stop()
    {
        host.StopTask(this);
        Dispose();
    }
}
