/*
 * Tests the C# side of a Lua state in three classes that share the fixture's Lua. StateTests
 * covers calls, references, tables, script loading, printing, delegates and iteration;
 * ObjectTableTests covers the table that links C# objects to their userdata; ScriptTaskTests
 * drives Lua coroutines through a small host that stands for the engine's frame loop. Most checks
 * run a script, act from C# and then read globals or results back, where numbers are doubles.
 */
using System.Collections;
using Scripting.Binding;
using Scripting.Tasks;

namespace Scripting.Tests;

public class StateTests : LuaFixture
{
    [Fact]
    public void DottedNamesFindNestedFunctions()
    {
        // Start exists only behind the __index metatable of Main, so finding it by its dotted name
        // needs a lookup that honours metamethods.
        Lua.DoString("GameHeartbeat = { Update = function(dt, udt) last = dt + udt end } Main = setmetatable({}, { __index = { Start = function(d) started = d end } })");
        using var update = Lua.GetFunction("GameHeartbeat.Update")!;
        update.Call(0.5, 0.25);
        Assert.Equal(0.75, Lua.GetGlobal("last"));
        Lua.Call("Main.Start", true);
        Assert.Equal(true, Lua.GetGlobal("started"));
        Assert.Null(Lua.GetFunction("GameHeartbeat.Missing"));
        // Update is a function and cannot be indexed; the path then yields null and does not
        // throw, just as when the first name is missing.
        Assert.Null(Lua.GetFunction("GameHeartbeat.Update.Deeper"));
        Assert.Null(Lua.GetFunction("Nowhere.At.All"));
    }

    [Fact]
    public void ScriptErrorInACallThrowsWithTracebackAndTheNextCallWorks()
    {
        // The first call raises n to 1 and then indexes nil; the second raises it to 2 and returns
        // normally. The leading @ marks the chunk name as a file name, which gives "Main.lua:1" in
        // the message.
        Lua.DoString("n = 0 function beat() n = n + 1 if n == 1 then local t = nil; return t.x end end", "@Main.lua");
        using var beat = Lua.GetFunction("beat")!;
        var e = Assert.Throws<LuaScriptException>(() => beat.Call());
        Assert.Contains("Main.lua:1", e.Message);
        Assert.Contains("stack traceback", e.Message);
        beat.Call();
        Assert.Equal(2.0, Lua.GetGlobal("n"));
    }

    [Fact]
    public void InvokeReturnsResultsAndConvertsTyped()
    {
        Lua.DoString("function pair(a) return a * 2, 'x' end");
        using var f = Lua.GetFunction("pair")!;
        Assert.Equal(new object?[] { 6.0, "x" }, f.Invoke(3));
        Assert.Equal(3, f.Invoke<int>(1.7)); // 3.4 truncated
        Lua.DoString("function count(...) return select('#', ...) end");
        using var count = Lua.GetFunction("count")!;
        // select('#') counts nils too, so the 1 shows that a null argument list is passed as one
        // nil and not as no arguments.
        Assert.Equal(1.0, count.Invoke(null)[0]);
        // The array is spread into 100 separate arguments; passed as one object it would count as
        // 1.
        Assert.Equal(100.0, count.Invoke(Enumerable.Range(0, 100).Cast<object?>().ToArray())[0]);
    }

    [Fact]
    public void ReferencesDieWithTheirState()
    {
        var state = new LuaState();
        state.DoString("function f() end t = {}");
        var f = state.GetFunction("f")!;
        var t = state.GetTable("t")!;
        Assert.True(LuaRef.IsPresent(f) && LuaRef.IsPresent(t));
        state.Dispose();
        Assert.False(f.IsAlive);
        Assert.False(LuaRef.IsPresent(t));
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        // After the close a lookup gives null, whereas calling a function obtained earlier throws.
        Assert.Null(state.GetFunction("f"));
        Assert.False(LuaRef.IsPresent(null));
    }

    [Fact]
    public void DroppedReferencesAreReleasedOnTheFrameDrain()
    {
        Lua.DoString("function f() end");
        MakeGarbage();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Finalized references wait until ReleasePending frees them and returns their number. The
        // count may exceed 50 if other references were dropped as well; the second call finds the
        // queue empty.
        Assert.True(Lua.ReleasePending() >= 50);
        Assert.Equal(0, Lua.ReleasePending());

        // A separate method, so that no local of the test keeps a reference reachable during the
        // collection.
        void MakeGarbage() { for (int i = 0; i < 50; i++) Lua.GetFunction("f"); }
    }

    [Fact]
    public void TablesReadAndWriteRaw()
    {
        using var t = Lua.NewTable();
        t["name"] = "x";
        t[1] = 10;
        t[2] = 20;
        Assert.Equal("x", t["name"]);
        Assert.Equal(2, t.Length);
        Assert.Equal(new object?[] { 10.0, 20.0 }, t.Sequence());
        // Length counts the sequence 1..2 only; Pairs also includes the "name" key.
        Assert.Equal(3, t.Pairs().Count);
    }

    [Fact]
    public void ScriptsLoadThroughTheFileLoader()
    {
        var root = Directory.CreateTempSubdirectory().FullName;
        File.WriteAllText(Path.Combine(root, "mod.lua"), "return { v = 42 }");
        Directory.CreateDirectory(Path.Combine(root, "system"));
        File.WriteAllText(Path.Combine(root, "system", "sys.lua"), "sysLoaded = true");
        // The instance is discarded, yet the loads below go through it: creating it with its root
        // folder puts it into effect.
        _ = new LuaFileLoader { RootFolder = root };
        Assert.Equal(42.0, Eval("return require('mod').v"));
        // sys lies in the system subfolder and is found without naming that folder.
        Lua.DoFile("sys");
        Assert.Equal(true, Lua.GetGlobal("sysLoaded"));
        var e = Assert.Throws<LuaScriptException>(() => Lua.DoString("require('missing')"));
        Assert.Contains("cannot find script missing", e.Message);
        Assert.Throws<LuaScriptException>(() => Lua.DoFile("../outside"));
    }

    [Fact]
    public void AFirstLineStartingWithHashIsSkippedAndLineNumbersStay()
    {
        var root = Directory.CreateTempSubdirectory().FullName;
        // The skipped line still counts, so the return on the second line reports 2 and error
        // positions match the file.
        File.WriteAllText(Path.Combine(root, "tool.lua"), "#!/usr/bin/env lua\nreturn debug.getinfo(1, 'l').currentline");
        // Written as bytes to place a UTF-8 byte order mark before the #; both must be passed over
        // before Lua compiles the rest.
        File.WriteAllBytes(Path.Combine(root, "bom.lua"), [0xEF, 0xBB, 0xBF, .. "# comment\nreturn 'bom'"u8]);
        // Nothing remains after the skipped line, and an empty chunk returns no values.
        File.WriteAllText(Path.Combine(root, "only.lua"), "# nothing else");
        // Only the first line is exempt; a # that starts a later line is a syntax error.
        File.WriteAllText(Path.Combine(root, "later.lua"), "local x = 1\n# not a comment");
        _ = new LuaFileLoader { RootFolder = root };
        Assert.Equal(2.0, Convert.ToDouble(Eval("return require('tool')")));
        Assert.Equal(2.0, Convert.ToDouble(Lua.DoFile("tool")[0]));
        Assert.Equal("bom", Eval("return loadfile('bom')()"));
        Assert.Empty(Lua.DoFile("only"));
        Assert.Throws<LuaScriptException>(() => Lua.DoFile("later"));
    }

    [Theory]
    [InlineData("../scripts-extra/evil")]
    [InlineData("../scriptsevil")]
    [InlineData("system/../../scripts-extra/evil")]
    public void TheFileLoaderServesNothingOutsideItsFolder(string name)
    {
        // The target files really exist, so a null result comes from the folder check and not from
        // a missing file. With the root ".../scripts", the first name resolves to
        // ".../scripts-extra/evil", which begins with the same characters; comparing bare path
        // prefixes would let it through.
        var parent = Directory.CreateTempSubdirectory().FullName;
        var root = Path.Combine(parent, "scripts");
        Directory.CreateDirectory(root);
        Directory.CreateDirectory(Path.Combine(parent, "scripts-extra"));
        // neighbours whose names begin with the root folder's name
        File.WriteAllText(Path.Combine(parent, "scripts-extra", "evil.lua"), "escaped = true");
        File.WriteAllText(Path.Combine(parent, "scriptsevil.lua"), "escaped = true");
        // The rule must hold whether or not the root folder is given with a trailing separator.
        foreach (var folder in new[] { root, root + "/" })
        {
            var loader = new LuaFileLoader { RootFolder = folder };
            Assert.Null(loader.ReadFile(name));
            Assert.Throws<LuaScriptException>(() => Lua.DoFile(name));
            Assert.Null(Lua.GetGlobal("escaped"));
        }
    }

    [Fact]
    public void PrintGoesToTheLog()
    {
        Lua.DoString("print('a', 1, nil, true)");
        Assert.Equal("a\t1\tnil\ttrue", Logged.Single());
    }

    [Fact]
    public void DelegatesFromLuaFunctions()
    {
        Lua.DoString("function add(a, b) return a + b end function note(s) noted = s end");
        var add = DelegateFactory.Create<Func<int, int, int>>(Lua.GetFunction("add")!);
        Assert.Equal(5, add(2, 3));
        DelegateFactory.Create<Action<string>>(Lua.GetFunction("note")!)("hi");
        Assert.Equal("hi", Lua.GetGlobal("noted"));
    }

    [Fact]
    public void IterationOverNativeCollections()
    {
        Iteration.Register(Lua);
        Lua.SetGlobal("list", new List<string> { "a", "b" });
        Lua.SetGlobal("dict", new Dictionary<string, int> { ["k"] = 3 });
        // ilist counts from 0 as C# lists do, unlike Lua's ipairs; each yields the values alone.
        Assert.Equal("0a1b", Eval("local s = '' for i, v in ilist(list) do s = s .. i .. v end return s"));
        Assert.Equal("k3", Eval("local s = '' for k, v in idict(dict) do s = s .. k .. v end return s"));
        Assert.Equal("ab", Eval("local s = '' for v in each(list) do s = s .. v end return s"));
    }
}

public class ObjectTableTests : LuaFixture
{
    [Fact]
    public void SweepRemovesDestroyedObjectsInSlices()
    {
        // Tells the state which objects count as destroyed; the test marks them by adding to its
        // set.
        var live = new Liveness();
        Lua.Liveness = live;
        var objects = Enumerable.Range(0, 400).Select(i => new Counter(i.ToString())).ToList();
        // This Lua table keeps the 400 userdata alive, so only Sweep can remove entries and the
        // counts below are exact.
        using var hold = Lua.NewTable();
        for (int i = 0; i < objects.Count; i++) hold[i + 1] = objects[i];
        int table = Lua.Objects.Count;
        Assert.Equal(400, table);
        foreach (var o in objects.Where((_, i) => i % 2 == 0)) live.Destroyed.Add(o);

        // Sweep takes a start index and a number of entries to look at, and returns where to go
        // on. With the even ones destroyed, the first 150 entries hold 75 of them, so 325 stay
        // live.
        int next = Lua.Objects.Sweep(0, 150);
        Assert.Equal(150, next);
        Assert.Equal(table - 75, Lua.Objects.LiveCount);
        next = Lua.Objects.Sweep(next, 150);
        Assert.Equal(300, next);
        // Only 100 entries are left from 300 on. By now all 200 destroyed objects are out.
        next = Lua.Objects.Sweep(next, 150);
        Assert.Equal(0, next); // wrapped after the last entry
        Assert.Equal(table - 200, Lua.Objects.LiveCount);

        // Lua index 1 is object 0, which is destroyed, and index 2 is object "1", which is alive.
        // pcall turns the error into values the test can compare.
        using var f = Lua.DoString("return function(t, i) return pcall(function() return t[i].name end) end")[0] as LuaFunction;
        var destroyed = f!.Invoke(hold, 1);
        Assert.Equal(false, destroyed[0]);
        Assert.Contains("destroyed", (string)destroyed[1]!);
        Assert.Equal(new object?[] { true, "1" }, f.Invoke(hold, 2));
    }

    [Fact]
    public void CollectedUserdataFreesItsEntryAndIdentityStays()
    {
        var c = new Counter("kept");
        Lua.SetGlobal("a", c);
        Lua.DoString("for i = 1, 100 do Counter.New() end");
        Lua.FullCollect();
        Lua.FullCollect();
        // The hundred counters made in the loop are garbage; only c, held by the global a, keeps
        // its entry.
        Assert.Equal(1, Lua.Objects.LiveCount);
        Lua.SetGlobal("b", c);
        // Pushing c again must reuse its userdata, since rawequal compares identity and ignores
        // metamethods.
        Assert.Equal(true, Eval("return rawequal(a, b)"));
    }
}

public class ScriptTaskTests : LuaFixture
{
    /// <summary>
    /// Stands for the engine's coroutine runner: one Step per task and Frame. Waits are recorded
    /// but not timed, so a wait of 1.5 seconds lasts a single frame here.
    /// </summary>
    sealed class Host : IScriptTaskHost
    {
        public readonly List<IEnumerator> Tasks = new();
        public readonly List<float> Waits = new();
        /// <summary>
        /// Added before the first step, so that a task which ends at once is removed again by Step.
        /// </summary>
        public void StartTask(IEnumerator task) { Tasks.Add(task); Step(task); }
        public void StopTask(IEnumerator task) => Tasks.Remove(task);
        public object? WaitSeconds(float seconds) { Waits.Add(seconds); return seconds; }
        /// <summary>
        /// Goes through a copy, because stepping can remove a finished task or let a script start
        /// or stop others.
        /// </summary>
        public void Frame() { foreach (var t in Tasks.ToList()) Step(t); }
        void Step(IEnumerator t) { if (!t.MoveNext()) Tasks.Remove(t); }
    }

    [Fact]
    public void TasksRunToTheirFirstWaitThenOncePerFrame()
    {
        var host = new Host();
        ScriptTasks.Register(Lua, host);
        // The start logs 'a' and waits; frame 1 logs 'b' and begins step(2); frame 2 logs nothing;
        // frame 3 logs 'c' and the task ends.
        Lua.DoString("log = {} co = coroutine.start(function(a) log[#log+1] = a coroutine.wait(1.5) log[#log+1] = 'b' coroutine.step(2) log[#log+1] = 'c' end, 'a')");
        Assert.Equal(1.0, Eval("return #log"));
        Assert.Equal(new[] { 1.5f }, host.Waits);
        host.Frame();
        Assert.Equal(2.0, Eval("return #log"));
        host.Frame();
        Assert.Equal(2.0, Eval("return #log"));
        host.Frame();
        Assert.Equal("c", Eval("return log[3]"));
        Assert.Empty(host.Tasks);
    }

    [Fact]
    public void AFailingTaskIsLoggedWithItsTracebackAndEnds()
    {
        var host = new Host();
        var errors = new List<string>();
        Lua.LogError = errors.Add;
        ScriptTasks.Register(Lua, host);
        // The step puts the error into the next frame, outside the DoString call. It must reach
        // LogError and not be thrown out of Frame.
        Lua.DoString("coroutine.start(function() coroutine.step() error('task broke') end)");
        host.Frame();
        Assert.Contains("task broke", errors.Single());
        Assert.Contains("stack traceback", errors.Single());
        Assert.Empty(host.Tasks);
    }

    [Fact]
    public void StopEndsATask()
    {
        var host = new Host();
        ScriptTasks.Register(Lua, host);
        Lua.DoString("n = 0 co = coroutine.start(function() while true do n = n + 1 coroutine.step() end end)");
        host.Frame();
        Lua.DoString("coroutine.stop(co)");
        host.Frame();
        // One count at the start and one in the first frame; the frame after the stop adds none.
        Assert.Equal(2.0, Lua.GetGlobal("n"));
        Assert.Empty(host.Tasks);
    }
}
