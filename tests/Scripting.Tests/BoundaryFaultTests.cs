/*
 * Checks that faults at the border between Lua and C# end in a clear error or a log line: numbers
 * that do not fit, access to class metatables, failing finalisers, warnings and errors that cross
 * the border many times. Two further tests cover the log that folds repeated errors and the
 * compaction of the object table. Errors logged by the state are gathered in one list, while
 * Logged holds the ordinary output. The class shares a collection with the other tests that set
 * Counter's static callback, and clears that callback when done.
 */
using Scripting.Core;

namespace Scripting.Tests;

/// <summary>Faults at the script boundary that used to pass silently: each ends in a clear error or a log line.</summary>
[Collection(CounterStaticsCollection.Name)]
public class BoundaryFaultTests : LuaFixture
{
    readonly List<string> errors = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so the list starts empty every time.
    /// </summary>
    public BoundaryFaultTests() => Lua.LogError = errors.Add;

    /// <summary>
    /// Covers infinities, NaN and values beyond the range of a 64-bit integer. -2^63 - 2^11 is the
    /// next double below -2^63, which is still valid, and 2^63 is one past the largest long.
    /// </summary>
    [Theory]
    [InlineData("return Counter.New():Add(2^70)")]
    [InlineData("return Counter.New():Add(-2^63 - 2^11)")]
    [InlineData("return Counter.New():Add(1/0)")]
    [InlineData("return Counter.New():Add(-1/0)")]
    [InlineData("return Counter.New():Add(0/0)")]
    [InlineData("return Counter.New():Wide(2^63)")]
    [InlineData("return Counter.Twice(math.huge)")]
    public void IntegerParametersRefuseNumbersWithoutAnIntegerRepresentation(string code)
    {
        var e = Assert.Throws<LuaScriptException>(() => Lua.DoString(code));
        Assert.Matches(@": bad argument #[12] \(number has no integer representation\)", e.Message);
    }

    /// <summary>
    /// Range is checked against Lua's 64-bit integer and not the C# parameter. 2^32 + 5.5 is cut to
    /// 4294967301, which wraps to 5 as a uint; -1 wraps to 4294967295, and its remainder is 295.
    /// </summary>
    [Theory]
    [InlineData("return Counter.New():Wide(-2^63)", -9223372036854775808.0)]
    [InlineData("return Counter.New():Unsigned(2^32 + 5.5)", 5.0)] // in range for Lua: truncated, then the C# width
    [InlineData("return Counter.New():Unsigned(-1)", 295.0)]
    public void NumbersWithAnIntegerRepresentationStillPass(string code, double expected) => Assert.Equal(expected, Convert.ToDouble(Eval(code)));

    /// <summary>
    /// getmetatable yields false instead of the table, so the assignment fails by indexing a
    /// boolean. The calls that follow show that the classes still work.
    /// </summary>
    [Theory]
    [InlineData("getmetatable(Counter.New()).__index = nil")]
    [InlineData("getmetatable(Counter).__index = nil")]
    [InlineData("getmetatable(Math.Point.New(1, 2)).__newindex = nil")]
    public void ClassMetatablesAreHiddenFromScripts(string attack)
    {
        var e = Assert.Throws<LuaScriptException>(() => Lua.DoString(attack));
        Assert.Contains("attempt to index a boolean value", e.Message);
        Assert.Equal(3.0, Eval("local c = Counter.New() c:Add(3) return c.count"));
        Assert.Equal(42.0, Eval("return Counter.Twice(21)"));
        Assert.Equal(false, Eval("return getmetatable(Counter.New())"));
    }

    [Fact]
    public void AnErrorInAFinaliserIsLogged()
    {
        // Lua reports an error in __gc as a warning, since no caller could catch it. It must reach
        // the error log although the script has not switched warnings on.
        Lua.DoString("setmetatable({}, { __gc = function() error('finaliser broke') end }) collectgarbage() collectgarbage()");
        var line = Assert.Single(errors);
        Assert.StartsWith("Lua warning: error in __gc", line);
        Assert.Contains("finaliser broke", line);
    }

    [Fact]
    public void ScriptWarningsAreLoggedOnceSwitchedOn()
    {
        Lua.DoString("warn('before') warn('@on') warn('in ', 'pieces') warn('@off') warn('after')");
        Assert.Equal(new[] { "Lua warning: in pieces" }, Logged);
        Assert.Empty(errors);
    }

    [Fact]
    public void AnErrorThatCrossedCSharpFiftyTimesKeepsItsInnermostTracebackWithinTheCap()
    {
        // relay calls SendNotification, which calls relay again through the static field, until
        // the fiftieth call raises the error. On its way out the error passes through C# at each
        // level.
        Lua.DoString("depth = 0 function relay() depth = depth + 1 if depth >= 50 then error('innermost boom') end Counter.SendNotification('x') end");
        Counter.fnNotification = Lua.GetFunction("relay");
        try
        {
            var e = Assert.Throws<LuaScriptException>(() => Lua.Call("relay"));
            Assert.InRange(e.Message.Length, 1, ScriptErrorLog.MaxText);
            Assert.Contains("innermost boom", e.Message.Split('\n')[0]);
            // the innermost traceback, how many were left out, and the traceback of the outermost call
            var parts = System.Text.RegularExpressions.Regex.Split(e.Message, @"\n\((\d+) outer tracebacks left out\)\n");
            // Regex.Split also returns the captured number, so one match gives three parts: the
            // innermost traceback, the count and the outermost traceback.
            Assert.Equal(3, parts.Length);
            Assert.Contains("stack traceback:", parts[0]);
            // Fifty nested calls with one traceback each, less the two that are kept, leave at
            // most 48.
            Assert.InRange(int.Parse(parts[1]), 20, 48);
            Assert.StartsWith("stack traceback:", parts[2]);
        }
        finally
        {
            Counter.fnNotification?.Dispose();
            // The field is static, so a disposed function left in it would be called by later
            // tests.
            Counter.fnNotification = null;
        }
    }

    [Fact]
    public void ADifferentErrorEndsTheCountOfTheRepeatedOne()
    {
        double now = 0;
        var lines = new List<string>();
        var log = new ScriptErrorLog(lines.Add) { Clock = () => now };
        // The first report is written at once and the next three are counted. The different error
        // then ends the count, so the repeat line comes before it, with the first line of the
        // message and no traceback.
        for (int i = 0; i < 4; i++) { log.Report("a.lua:1: same\nstack traceback:\n\t..."); now += 1; }
        log.Report("b.lua:2: other");
        // After ten more units on the clock a single repeat is written at once instead of being
        // held back.
        now += 10;
        log.Report("b.lua:2: other");
        Assert.Equal(new[] { "a.lua:1: same\nstack traceback:\n\t...", "a.lua:1: same … repeated 3 times", "b.lua:2: other", "b.lua:2: other … repeated 1 times" }, lines);
    }

    [Fact]
    public void TheObjectTableCompactsOnceMostOfItsEntriesAreFree()
    {
        var live = new Liveness();
        Lua.Liveness = live;
        var objects = Enumerable.Range(0, 2000).Select(i => new Counter(i.ToString())).ToList();
        using var hold = Lua.NewTable();
        // Lua indices start at 1, so hold[i] carries the name i - 1; the check after compaction
        // depends on this offset.
        for (int i = 0; i < objects.Count; i++) hold[i + 1] = objects[i];
        Lua.SetGlobal("hold", hold);
        // Keeps a second reference to the first object, so that its userdata is still reachable
        // after the object is destroyed.
        Lua.DoString("stale = hold[1]");
        live.Destroyed.Add(objects[0]);
        Lua.Objects.Sweep(0, 1);
        Lua.DoString("for i = 2, 1900 do hold[i] = nil end collectgarbage() collectgarbage()");
        // Of 2000 entries the sweep freed one and the collection 1899, which leaves 100. Count is
        // still 2000, because freeing alone does not shrink the table.
        Assert.Equal(100, Lua.Objects.LiveCount);
        Assert.Equal(2000, Lua.Objects.Count);

        // This sweep finds nothing newly destroyed, yet it brings the table down to its 100 live
        // entries.
        Assert.Equal(0, Lua.Objects.Sweep(0, 150));
        Assert.Equal(100, Lua.Objects.Count);
        Assert.Equal(true, Eval("for i = 1901, 2000 do assert(hold[i].name == tostring(i - 1)) end return true"));
        using var same = (LuaFunction)Eval("return function(o) return rawequal(o, hold[2000]) end")!;
        Assert.Equal(true, same.Invoke(objects[1999])[0]); // the moved object is still the same userdata
        // The old userdata must still report a destroyed object and must not resolve to one that
        // moved into its place.
        Assert.Contains("destroyed", (string)Lua.DoString("return pcall(function() return stale.name end)")[1]!);
        Lua.DoString("late = Counter.New('late')");
        Assert.Equal("late", Eval("return late.name"));
        Assert.Equal(101, Lua.Objects.LiveCount);
    }
}
