/*
 * Runs real Lua chunks that loop without end or allocate without end, checks the error text each
 * one gives, and then runs more Lua on the same state to show that it still works. The constructor
 * sets a 200 ms call budget on the state inherited from LuaFixture, and the tests start from that
 * budget. The memory test switches the budget off and sets a byte limit instead. The task test
 * drives a script task by hand through InlineHost, so the budget also covers work that a host
 * resumes later, outside the call that started it.
 */
using System.Collections;
using Scripting.Tasks;
using static Scripting.Core.LuaApi;

namespace Scripting.Tests;

/// <summary>The time budget of calls into the scripts and the scripts' memory limit, through real scripts.</summary>
public class LimitsTests : LuaFixture
{
    public LimitsTests()
    {
        // The skip is raised as an exception, which only the Skippable attributes report as a
        // skip. A plain Fact or Theory in this class would fail here on a platform without the
        // limits.
        Skip.IfNot(LuaState.LimitsEnforced, "the limits need the x86-64 shim");
        // The expected messages below spell this value as "0.2 s", so changing it means changing
        // them too.
        Lua.CallBudget = TimeSpan.FromMilliseconds(200);
    }

    /// <summary>
    /// Each body becomes the inside of spin(). The cases differ in where the loop runs: in the call
    /// itself, under a pcall that would swallow a single stop, or in a coroutine. In the last one
    /// the first co() returns at the yield, and only the second one enters the loop.
    /// </summary>
    [SkippableTheory]
    [InlineData("while true do end")]
    [InlineData("while true do pcall(function() while true do end end) end")] // caught inside: stopped again
    [InlineData("local t = {} while true do t[1] = (t[1] or 0) + 1 end")]
    [InlineData("coroutine.resume(coroutine.create(function() while true do end end))")] // a coroutine the script resumed itself
    [InlineData("coroutine.wrap(function() while true do end end)()")]
    [InlineData("coroutine.resume(coroutine.create(function() while true do pcall(function() while true do end end) end end))")]
    [InlineData("local co = coroutine.wrap(function() coroutine.yield() while true do end end) co() co()")]
    public void ACallThatRunsPastTheBudgetIsStoppedWithItsNameAndTheStateGoesOn(string body)
    {
        // Everything stays on one line, so positions in the error read ":1:". ok() is defined in
        // the same chunk so that it can be called on this state after spin was stopped.
        Lua.DoString("function spin() " + body + " end function ok() return 42 end");
        using var spin = Lua.GetFunction("spin")!;
        // The pattern below takes one or more position prefixes, because the number of them
        // depends on whether the error crossed a coroutine.wrap. It ends in a newline because the
        // traceback follows in the same message.
        var e = Assert.Throws<LuaScriptException>(() => spin.Call());
        // coroutine.wrap puts its caller's position before an error from inside, as it does with every error
        Assert.Matches(@"^(\[string ""chunk""\]:1: )+spin ran longer than 0\.2 s and was stopped \(the scripts' time budget\)\n", e.Message);
        Assert.Contains("stack traceback", e.Message);
        Assert.Equal(IntPtr.Zero, lua_gethook(Lua.Handle)); // the hook is gone once the call returned
        // Lua's integer 42 arrives as a double, so the expected value has to be written 42.0.
        Assert.Equal(42.0, Lua.Call("ok")[0]);
    }

    [SkippableFact]
    public void CoroutinesTheScriptsMakeKeepTheirResultsAndErrors()
    {
        // w(3) starts the coroutine with a = 3 and yields 3 + 1 = 4. w(5) makes 5 the result of
        // that yield, so b * 2 gives 10. co has an empty body, so its one resume finishes it and
        // its status is "dead".
        Assert.Equal(new object?[] { 4.0, 10.0, "dead", "thread" }, Lua.DoString(
            "local w = coroutine.wrap(function(a) local b = coroutine.yield(a + 1) return b * 2 end) local co = coroutine.create(function() end) coroutine.resume(co) return w(3), w(5), coroutine.status(co), type(co)"));
        // pcall turns the error into a false and a message, so DoString returns both instead of
        // throwing. The message has to name 'create' and carry the position of the Lua line that
        // called it.
        Assert.Equal(new object?[] { false, "[string \"chunk\"]:1: bad argument #1 to 'create' (function expected, got number)" },
            Lua.DoString("return pcall(function() coroutine.create(1) end)"));
        Assert.Equal(new object?[] { false, "[string \"chunk\"]:1: bad argument #1 to 'wrap' (function expected, got no value)" },
            Lua.DoString("return pcall(function() coroutine.wrap() end)"));
        // The position appears twice: error() adds the line inside the coroutine, then wrap adds
        // the line of its caller.
        Assert.Equal(new object?[] { false, "[string \"chunk\"]:1: [string \"chunk\"]:1: boom" },
            Lua.DoString("return pcall(function() coroutine.wrap(function() error('boom') end)() end)"));
    }

    [SkippableFact]
    public void ATaskThatNeverYieldsIsStoppedAndLogged()
    {
        var errors = new List<string>();
        // Nobody waits for a task's result, so its failure is looked for in the log and not as an
        // exception.
        Lua.LogError = errors.Add;
        var host = new InlineHost();
        ScriptTasks.Register(Lua, host);
        // The task steps once before it loops, so DoString can return and the endless loop is
        // reached from host.Frame() below.
        Lua.DoString("coroutine.start(function() coroutine.step() while true do end end)");
        host.Frame();
        // Single() also fails when the stop was logged twice or not at all.
        Assert.Contains("a script task ran longer than 0.2 s and was stopped", errors.Single());
        Assert.Equal(3.0, Eval("return 1 + 2"));
    }

    [SkippableFact]
    public void AHookTheScriptsSetIsLeftAlone()
    {
        // a script debugger's hook stays in place; this one stops the loop itself
        Lua.DoString("function spin() local n = 0 debug.sethook(function() n = n + 1 if n > 400 then error('debugger stop') end end, '', 100000) while true do end end");
        // The hook fires once per 100000 instructions and raises its error when n reaches 401,
        // after about 40 million instructions. Seeing that text, and not the budget's, shows that
        // the script's own hook stayed installed.
        var e = Assert.Throws<LuaScriptException>(() => Lua.Call("spin"));
        Assert.Contains("debugger stop", e.Message);
    }

    [SkippableFact]
    public void AScriptFillingMemoryGetsNotEnoughMemoryAndTheStateStaysUsable()
    {
        // 32 shifted left by 20 is 33554432 bytes, which the message further down reports as 32
        // MB.
        Lua.MemoryLimit = 32L << 20;
        Lua.CallBudget = TimeSpan.Zero; // filling to the limit takes a while
        // t is set to nil before the return so that the filled table can be collected. Inside
        // pcall the script sees Lua's bare text, without the chunk name or the limit.
        var r = Lua.DoString("local t = {} local ok, e = pcall(function() while true do t[#t + 1] = {} end end) t = nil return ok, e");
        Assert.Equal(false, r[0]);
        Assert.Equal("not enough memory", r[1]);
        Assert.True(Lua.MemoryBytes <= 32L << 20);

        // keep is a global, so what the next chunk stores in it remains reachable after that chunk
        // has failed.
        Lua.DoString("keep = {}");
        // Nothing in the script catches this one, so it reaches C# with the chunk name "fill" and
        // the limit added. The loop bound is far above what fits: a billion strings of over 100
        // bytes each.
        var e = Assert.Throws<LuaScriptException>(() => Lua.DoString("for i = 1, 1e9 do keep[i] = string.rep('x', 100) .. i end", "fill"));
        Assert.Equal("not enough memory in fill (the scripts' memory limit is 32 MB)", e.Message);
        // This small chunk has to run while the state is still nearly full. It drops the table and
        // collects, which makes room for the check after it.
        Lua.DoString("keep = nil collectgarbage()");
        Assert.Equal(3.0, Eval("return 1 + 2"));
    }

    /// <summary>
    /// A host without a clock or a thread: tasks advance only when a test calls Frame().
    /// </summary>
    sealed class InlineHost : IScriptTaskHost
    {
        readonly List<IEnumerator> tasks = new();
        /// <summary>
        /// The loop walks a copy because removing from a list while enumerating it throws. A task
        /// started during a frame therefore gets its next step in the following frame.
        /// </summary>
        public void Frame() { foreach (var t in tasks.ToList()) if (!t.MoveNext()) tasks.Remove(t); }
        /// <summary>
        /// The task runs to its first yield right away, inside the call that starts it. One that
        /// finishes there is not kept.
        /// </summary>
        public void StartTask(IEnumerator task) { if (task.MoveNext()) tasks.Add(task); }
        public void StopTask(IEnumerator task) { }
        /// <summary>
        /// Frame() does not look at what a task yields, so a wait ends at the next frame whatever
        /// its length.
        /// </summary>
        public object? WaitSeconds(float seconds) => null;
    }
}
