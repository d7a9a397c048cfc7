/*
 * Checks what happens when native code keeps a script function as an Action<bool, Vector3> and
 * calls it later. SetResult stores the delegate and Report invokes it, either straight from C# or
 * from inside a Lua call. The caller decides how a failure surfaces: as a C# exception in the
 * first case, as a Lua error in the second.
 */
using System.Numerics;
using Scripting.Binding;

namespace Scripting.Tests;

/// <summary>A native class that keeps a result callback and reports through it.</summary>
public class ResultReporter
{
    /// <summary>
    /// Holds only the latest callback; the first test reads it to see that a Lua nil arrived as
    /// null.
    /// </summary>
    public Action<bool, Vector3>? action;
    public void SetResult(string url, Action<bool, Vector3>? callback) => action = callback;
    public void Report(bool hit, float x, float y, float z) => action?.Invoke(hit, new Vector3(x, y, z));
}

/// <summary>Script functions kept by native code as delegates taking a flag and a vector, and called back later.</summary>
public class DelegateCallbackTests : LuaFixture
{
    public DelegateCallbackTests()
    {
        // Names the delegate type before the class whose SetResult takes it is registered.
        DelegateFactory.Init(typeof(Action<bool, Vector3>));
        Lua.Classes.Register<ResultReporter>();
    }

    [Fact]
    public void Native_code_calls_the_script_back_with_the_flag_and_the_vector()
    {
        var r = new ResultReporter();
        Lua.SetGlobal("reporter", r);
        // got is a global, so the separate Eval chunks below can read it.
        Lua.DoString("reporter:SetResult('u', function(hit, pos) got = { hit, pos } end)");
        r.Report(true, 1, 2, 3);
        Assert.Equal(true, Eval("return got[1]"));
        Assert.Equal(new Vector3(1, 2, 3), Eval("return got[2]"));
        Lua.DoString("reporter:SetResult('u', nil)");
        Assert.Null(r.action);
    }

    [Fact]
    public void A_failing_callback_called_from_native_code_throws_the_script_error_there()
    {
        var r = new ResultReporter();
        Lua.SetGlobal("reporter", r);
        Lua.DoString("reporter:SetResult('u', function(hit, pos) error('no pet at ' .. tostring(pos)) end)");
        var e = Assert.Throws<LuaScriptException>(() => r.Report(false, 1, 2, 3));
        Assert.Contains("no pet at <1, 2, 3>", e.Message);
        // The state must still run scripts after the exception has passed through it.
        Assert.Equal(3.0, Eval("return 1 + 2"));
    }

    [Fact]
    public void A_callback_called_after_its_state_closed_is_refused()
    {
        var r = new ResultReporter();
        Lua.SetGlobal("reporter", r);
        Lua.DoString("reporter:SetResult('u', function() end)");
        // The delegate outlives the state, so the call must be refused before any Lua code runs.
        Lua.Dispose();
        Assert.Throws<ObjectDisposedException>(() => r.Report(true, 0, 0, 0));
    }

    [Theory]
    [InlineData("error('bad')", "bad")]
    [InlineData("error({})", "(error object is a table value)")]
    [InlineData("error(pos)", "(error object is a userdata value)")]
    [InlineData("local z = pos.nope.z", "attempt to index a nil value (field 'nope')")]
    [InlineData("coroutine.yield()", "attempt to yield from outside a coroutine")]
    public void A_failing_callback_inside_a_native_call_is_a_lua_error_of_that_call(string body, string fragment)
    {
        // Each body runs twice, under pcall on the main thread and inside a coroutine, because the
        // error has to cross the native Report frame in both.
        string setup = "local r = ResultReporter.New() r:SetResult('u', function(hit, pos) " + body + " end)\n";
        var direct = Lua.DoString(setup + "return pcall(r.Report, r, true, 1, 2, 3)");
        Assert.Equal(false, direct[0]);
        Assert.Contains(fragment, (string)direct[1]!);
        var inCoroutine = Lua.DoString(setup + "return coroutine.resume(coroutine.create(function() r:Report(true, 1, 2, 3) end))");
        Assert.Equal(false, inCoroutine[0]);
        Assert.Contains("ResultReporter.Report: ", (string)inCoroutine[1]!);
        Assert.Contains(fragment, (string)inCoroutine[1]!);
        Assert.Equal(3.0, Eval("return 1 + 2"));
    }
}
