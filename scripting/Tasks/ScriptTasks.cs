/*
 * Adds start, stop, wait and step to Lua's coroutine table. start wraps a new Lua thread in a
 * ScriptTask, keeps it in state.Tasks under the thread's pointer and hands it to the host; stop
 * finds the task again by that pointer. wait and step are Lua functions that only yield a tag and
 * an amount, which ScriptTask.MoveNext reads back.
 */
using Scripting.Core;
using static Scripting.Core.LuaApi;

namespace Scripting.Tasks;

/// <summary>
/// Script tasks for a state: <c>coroutine.start(f, ...)</c>, <c>coroutine.wait(seconds)</c>,
/// <c>coroutine.step([frames])</c> and <c>coroutine.stop(co)</c>, resumed by the host component.
/// </summary>
public static class ScriptTasks
{
    public static void Register(LuaState state, IScriptTaskHost host)
    {
        IntPtr L = state.Live;
        state.PushByName("coroutine");
        state.SetFunction("start", l =>
        {
            if (lua_type(l, 1) != TFunction) throw new ScriptError("function expected");
            int n = lua_gettop(l);
            IntPtr co = lua_newthread(l);
            // luaL_ref pops the new thread, so the stack holds just the n arguments again, and the
            // registry reference keeps the thread from being collected while the task lives.
            int threadRef = luaL_ref(l, RegistryIndex);
            for (int i = 1; i <= n; i++) lua_pushvalue(l, i);
            lua_xmove(l, co, n);
            // n counts the function too: start(f, 1, 2) moves three values and resumes with two
            // arguments.
            var task = new ScriptTask(state, host, threadRef, co, n - 1);
            // Entered before the host runs the first step, because a task that ends within that
            // step removes itself through Forget.
            state.Tasks[co] = task;
            lua_rawgeti(l, RegistryIndex, threadRef);
            task.Starter = l;
            try { host.StartTask(task); }
            finally { task.Starter = IntPtr.Zero; }
            return 1;
        }, context: "coroutine.start");
        state.SetFunction("stop", l =>
        {
            IntPtr co = lua_tothread(l, 1);
            ScriptTask? task = null;
            if (co != IntPtr.Zero) state.Tasks.TryGetValue(co, out task);
            task?.Stop();
            return 0;
        }, context: "coroutine.stop");
        Pop(L, 1);
        state.DoString("""
local yield = coroutine.yield
function coroutine.wait(seconds) return yield("wait", seconds) end
function coroutine.step(frames) return yield("step", frames or 1) end
""", "=tasks");
    }

    internal static void Forget(LuaState state, ScriptTask task) => state.Tasks.Remove(task.Thread);
}
