/*
 * Checks the borders of a LuaState's life: which objects can still reach it after it is closed,
 * and which threads may use it while it is open. The restart test opens six states in turn through
 * Restart, with a host and a static list that hold on to tasks and delegates, and then asks weak
 * references which states the collector has freed. The thread test tries the entry points from a
 * second thread and then compares the state with what it was before.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Scripting.Binding;
using Scripting.Tasks;

namespace Scripting.Tests;

/// <summary>What outlives a state: restarts release it whole, and other threads cannot reach into it.</summary>
public class StateLifeTests
{
    /// <summary>Keeps every task it was given, as an engine that has not yet dropped a finished coroutine.</summary>
    sealed class KeepingHost : IScriptTaskHost
    {
        /// <summary>
        /// The list only grows: neither finishing nor stopping a task removes it, so tasks of
        /// closed states stay strongly held.
        /// </summary>
        public readonly List<IEnumerator> Tasks = new();
        public void StartTask(IEnumerator task) { Tasks.Add(task); task.MoveNext(); }
        public void StopTask(IEnumerator task) { }
        public object? WaitSeconds(float seconds) => seconds;
    }

    /// <summary>
    /// Strong references to delegates made from Lua functions. They must not keep a closed state
    /// alive, which the restart test relies on.
    /// </summary>
    static readonly List<Action> StoredDelegates = new();

    /// <summary>The restart: closes the running state (if any) and opens the next.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference Restart(KeepingHost host, WeakReference? running)
    {
        (running?.Target as LuaState)?.Dispose();
        // The state stays in this frame, which is not inlined; a local in the test method could
        // keep it alive through the collections there.
        var state = new LuaState();
        ScriptTasks.Register(state, host);
        // The endless loop leaves the task suspended in its wait, so it cannot finish before its
        // state is closed.
        state.DoString("""
coroutine.start(function() while true do coroutine.wait(10) end end)
function onEvent() end
""");
        StoredDelegates.Add(DelegateFactory.Create<Action>(state.GetFunction("onEvent")!));
        return new WeakReference(state);
    }

    [Fact]
    public void FiveRestartsWithLiveTasksAndStoredDelegatesLeaveOnlyTheOpenStateReachable()
    {
        var host = new KeepingHost();
        var states = new List<WeakReference>();
        // LastOrDefault runs before Add, so each round closes the state of the round before; the
        // first gets null and closes nothing. Six rounds make five restarts.
        for (int i = 0; i < 6; i++) states.Add(Restart(host, states.LastOrDefault()));
        // Objects released by finalizers can be collected only in a later round, hence the
        // repetition.
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }

        Assert.Equal(new[] { false, false, false, false, false, true }, states.Select(w => w.IsAlive));
        Assert.Equal(6, host.Tasks.Count); // the host still holds every task, and the stale ones end at once
        Assert.False(host.Tasks[0].MoveNext());
        var stale = Assert.Throws<ObjectDisposedException>(() => StoredDelegates[0]());
        Assert.Contains("closed", stale.Message);
        StoredDelegates[^1]();
        ((LuaState)states[^1].Target!).Dispose();
        // The list is static and would otherwise hold its delegates beyond this test.
        StoredDelegates.Clear();
    }

    [Fact]
    public void CallsFromAnotherThreadAreRefusedAndTouchNothing()
    {
        using var state = new LuaState();
        state.DoString("calls = 0 function count() calls = calls + 1 end t = {}");
        using var count = state.GetFunction("count")!;
        using var t = state.GetTable("t")!;
        var asDelegate = DelegateFactory.Create<Action>(count);
        // The stack height before the attempts; a refused call that had already pushed something
        // would change it.
        int top = Core.LuaApi.lua_gettop(state.Handle);

        var refused = new List<Exception>();
        var other = new Thread(() =>
        {
            // Each attempt has its own try, so one refusal does not hide the next. The seven
            // entries give the count expected below.
            foreach (var attempt in new Action[] { () => count.Call(), () => count.Invoke(1), asDelegate, () => t["k"] = 1,
                         () => _ = t.Length, () => state.DoString("calls = 100"), () => state.GetGlobal("calls") })
                try { attempt(); }
                catch (Exception e) { refused.Add(e); }
        });
        other.Start();
        // Join makes the list complete before this thread reads it, so it needs no lock.
        other.Join();

        Assert.Equal(7, refused.Count);
        // IsType wants the exact class, so an ObjectDisposedException, which derives from
        // InvalidOperationException, would not pass.
        Assert.All(refused, e => Assert.Contains("the Lua state belongs to thread", Assert.IsType<InvalidOperationException>(e).Message));
        Assert.Equal(top, Core.LuaApi.lua_gettop(state.Handle));
        Assert.Equal(0.0, state.GetGlobal("calls"));
        Assert.Null(t["k"]);
        count.Call();
        Assert.Equal(1.0, state.GetGlobal("calls"));
    }
}
