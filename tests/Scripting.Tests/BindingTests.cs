/*
 * Runs short Lua scripts against the registered fixture types and checks what crosses the binding
 * in both directions: members, overloads, out parameters, enums, byte arrays, tables, functions,
 * object identity and errors. Scripts go through Eval when one result matters and through
 * Lua.DoString when several do. Numbers come back as doubles in these assertions, even where the
 * C# member returns an int. Counter's static members keep their values between tests, so the tests
 * of its label and callback restore them, and the class shares a collection with the other user of
 * that callback.
 */
namespace Scripting.Tests;

[Collection(CounterStaticsCollection.Name)]
public class BindingTests : LuaFixture
{
    /// <summary>
    /// Fractions are cut towards zero for int parameters, so 2.9 becomes 2 and -2.9 becomes -2. In
    /// the second case count is read as 7 before Add(1) returns 8, which makes 15. 2^53 checks that
    /// a long survives the trip without losing digits.
    /// </summary>
    [Theory]
    [InlineData("local c = Counter.New(); c.count = 4; return c.count", 4.0)]
    [InlineData("local c = Counter.New(); c.Count = 7; return c.count + c:Add(1)", 15.0)]
    [InlineData("return Counter.New().fixedValue", 5.0)]
    [InlineData("return Counter.Limit", 99.0)]
    [InlineData("Counter.Scale = 2.25; return Counter.Scale", 2.25)]
    [InlineData("return Counter.Twice(21)", 42.0)]
    [InlineData("return Counter.New():Half(3)", 1.5)]
    [InlineData("return Counter.New():Add(2.9)", 2.0)]
    [InlineData("return Counter.New():Add(-2.9)", -2.0)]
    [InlineData("return Counter.New():Add(3.0)", 3.0)]
    [InlineData("return Counter.New():Wide(2^53)", 9007199254740992.0)]
    [InlineData("return Counter.New():Unsigned(4294967295)", 295.0)]
    [InlineData("return Math.Point.New(3, 4):Length()", 5.0)]
    [InlineData("return Math.Point.New(3, 4).y", 4.0)]
    public void MembersReadAndWrite(string code, double expected) => Assert.Equal(expected, Eval(code));

    [Fact]
    public void Out_parameters_are_extra_results_after_the_return_value()
    {
        // The script passes no argument for an out parameter. Split returns void, so its out
        // values are the complete result list.
        Assert.Equal(new object?[] { 2.0, 0.5 }, Lua.DoString("return Counter.Split(2.5)"));
        Assert.Equal(new object?[] { true, 3.0 }, Lua.DoString("return Counter.New():TryHalf(6)"));
        // An odd number gives false yet still fills the out value: 7 / 2 is 3. The trailing
        // 'after' shows that no further results slip in.
        Assert.Equal(new object?[] { false, 3.0, "after" }, Lua.DoString("local ok, h = Counter.New():TryHalf(7) return ok, h, 'after'"));
    }

    [Fact]
    public void StaticFieldsAreShared()
    {
        // Label belongs to the process and not to the Lua state, so it is set to a known value
        // first and put back at the end.
        Counter.Label = "counter";
        Assert.Equal("counter", Eval("return Counter.Label"));
        Lua.DoString("Counter.Label = 'renamed'");
        Assert.Equal("renamed", Counter.Label);
        Counter.Label = "counter";
    }

    /// <summary>
    /// Pick is chosen first by argument count and then, among the three overloads with one
    /// parameter, by the type of the Lua value. Optional fills in its default, so 'a' alone gives
    /// a3.
    /// </summary>
    [Theory]
    [InlineData("return Counter.New():Pick(1)", "int:1")]
    [InlineData("return Counter.New():Pick('x')", "string:x")]
    [InlineData("return Counter.New():Pick(1, 2)", "two:3")]
    [InlineData("return Counter.New():Pick(Counter.New('n'))", "counter:n")]
    [InlineData("return Counter.New():Optional('a')", "a3")]
    [InlineData("return Counter.New():Optional('a', 8)", "a8")]
    [InlineData("return Counter.New('named').name", "named")]
    [InlineData("return Counter.Join({3, 1, 2})", "3,1,2")]
    [InlineData("return SpecialCounter.New().Kind", "special")]
    public void OverloadsByCountAndType(string code, string expected) => Assert.Equal(expected, Eval(code));

    [Fact]
    public void ScriptsSetAStaticFunctionReferenceThatNativeCodeCalls()
    {
        Counter.SendNotification("before"); // nothing set: nothing happens
        // Notes how many arguments arrived and the first of them; the extra parentheses cut the
        // argument list to one value. The two overloads therefore leave 1:one and 2:two.
        Lua.DoString("got = {} Counter.fnNotification = function(...) got[#got + 1] = select('#', ...) .. ':' .. tostring((...)) end");
        Counter.SendNotification("one");
        Counter.SendNotification("two", new Counter("body"));
        Assert.Equal("1:one", Eval("return got[1]"));
        Assert.Equal("2:two", Eval("return got[2]"));
        Assert.Equal(true, Eval("return Counter.fnNotification ~= nil"));
        // The field is static, so a function left here would still be called by later tests, and
        // the first line of this test relies on null.
        Counter.fnNotification = null;
    }

    /// <summary>
    /// The derived Add multiplies by ten, so 2 gives 20; reaching the base method would give 2.
    /// </summary>
    [Fact]
    public void DerivedMethodHidesBase() => Assert.Equal(20.0, Eval("local s = SpecialCounter.New(); return s:Add(2)"));

    [Fact]
    public void EnumsAreNumbers()
    {
        // Covers an enum read as a constant, as a property, passed and returned by a method, and
        // assigned from a Lua float. Next(Red) returns Blue, hence 7.
        Assert.Equal(7.0, Eval("return Colour.Blue"));
        Assert.Equal(2.0, Eval("return Counter.New().Colour"));
        Assert.Equal(7.0, Eval("return Counter.New():Next(Colour.Red)"));
        Assert.Equal(7.0, Eval("local c = Counter.New(); c.Colour = 7.0; return c.Colour"));
    }

    [Fact]
    public void ByteArraysAreLuaStrings()
    {
        // The Lua string holds the bytes 65, 255 and 0, and Bytes reverses them. Byte 255 shows
        // that no text encoding is applied, and the zero that strings are not cut at a terminator.
        Assert.Equal("0,255,65", Eval("return table.concat({Counter.New():Bytes('A\\255\\0'):byte(1, -1)}, ',')"));
        Assert.Equal(3.0, Eval("return Counter.New():Length('\\0\\1\\2')"));
        Assert.Equal("string", Eval("return type(Counter.New():Bytes('ab'))"));
    }

    [Fact]
    public void TablesAndFunctionsAsArguments()
    {
        Assert.Equal(6.0, Eval("return Counter.New():Sum({1, 2, 3})"));
        // The Lua function becomes a Func<int, int>, so its result has to be converted back to an
        // int: 5 gives 10.
        Assert.Equal(10.0, Eval("return Counter.New():Apply(function(x) return x * 2 end, 5)"));
        // C# calls the closure twice, and both calls must update the same local s.
        Assert.Equal("ab", Eval("local s = '' Counter.New():Each(function(v) s = s .. v end) return s"));
    }

    [Fact]
    public void SameObjectGivesSameUserdata()
    {
        // rawequal skips any __eq metamethod, so this passes just when both values are the very
        // same userdata.
        Assert.Equal(true, Eval("local c = Counter.New(); return c:Self() == c and rawequal(c:Self(), c)"));
        Assert.Equal(false, Eval("local c = Counter.New(); return c:Make('a') == c:Make('a')"));
        Assert.Equal(true, Eval("return Counter.New():Nothing() == nil"));
        var native = new Counter("shared");
        Lua.GetFunction("print")!.Dispose();
        using var f = Lua.DoString("return function(a, b) return rawequal(a, b) end")[0] as LuaFunction;
        // The same rule holds for objects that C# passes in: one object given twice arrives as one
        // userdata.
        Assert.Equal(true, f!.Invoke(native, native)[0]);
    }

    [Fact]
    public void ReturnedObjectsAreWrapped()
    {
        var objs = Lua.DoString("local c = Counter.New('x'); return c, c:Make('y')");
        // The casts show that the C# side receives the Counter objects themselves back.
        Assert.Equal("x", ((Counter)objs[0]!).name);
        Assert.Equal("y", ((Counter)objs[1]!).name);
    }

    /// <summary>
    /// The snippets run inside pcall, so a C# exception must arrive as an ordinary Lua error.
    /// Calling with a dot passes 1 as self, which is refused. The 'nested' case crosses from Lua to
    /// C# and back twice before it is caught. A field of a struct is refused as not writable.
    /// </summary>
    [Theory]
    [InlineData("Counter.New():Throw('boom')", "boom")]
    [InlineData("Counter.New():Add('x')", "number expected")]
    [InlineData("Counter.New().Add(1)", "as self")]
    [InlineData("Counter.New().Nope = 1", "no writable member")]
    [InlineData("Counter.New():Pick(1, 2, 3, 4)", "no overload")]
    [InlineData("Counter.New():Apply(function() error('inner failure') end, 1)", "inner failure")]
    [InlineData("Counter.New():Apply(function() Counter.New():Throw('nested') end, 1)", "nested")]
    [InlineData("Math.Point.New(1, 2).x = 3", "no writable member")]
    public void ErrorsReachTheScriptAndArePcallable(string code, string fragment)
    {
        var r = Lua.DoString($"return pcall(function() {code} end)");
        Assert.Equal(false, r[0]);
        Assert.Contains(fragment, (string)r[1]!);
        // Checks that the error left the Lua state fit for further calls.
        Assert.Equal(3.0, Eval("return 1 + 2")); // the state goes on
    }

    [Fact]
    public void MembersCompiledOnTheirFirstCallReportExceptionsAsLuaErrorsInEveryState()
    {
        // The order is deliberate in its effect: New, Fail, Broken and the Limit setter throw on
        // their first calls in the first state, then New and Fail are called again. The helper
        // stores "ok" when nothing is thrown, which fails the matching assertion. The last entry
        // is 2 + 3.
        const string Calls = """
local out = {}
local function try(f) local ok, e = pcall(f); out[#out + 1] = ok and "ok" or tostring(e) end
try(function() return FirstCallProbe.New(-1) end)
try(function() return FirstCallProbe.Fail('first boom') end)
try(function() return FirstCallProbe.New(2).Broken end)
try(function() FirstCallProbe.New(2).Limit = 7 end)
try(function() return FirstCallProbe.Fail('second boom') end)
out[#out + 1] = tostring(FirstCallProbe.New(2):Grow(3))
return table.concat(out, "|")
""";
        using var other = new LuaState();
        // The first state makes the very first calls; the second repeats them when the members
        // have already been called, and must report the same errors.
        foreach (var state in new[] { Lua, other })
        {
            state.Classes.Register<FirstCallProbe>();
            var parts = ((string)state.DoString(Calls)[0]!).Split('|');
            Assert.Equal(6, parts.Length);
            Assert.Contains("size below zero", parts[0]);
            Assert.Contains("first boom", parts[1]);
            Assert.Contains("getter failed", parts[2]);
            Assert.Contains("setter refused 7", parts[3]);
            Assert.Contains("second boom", parts[4]);
            Assert.Equal("5", parts[5]);
        }
    }

    [Fact]
    public void UncaughtExceptionBecomesLuaScriptExceptionWithTraceback()
    {
        // The call to Throw is a plain statement and not a returned call. A tail call would
        // replace the frame of inner, and its name would be lost from the traceback.
        var e = Assert.Throws<LuaScriptException>(() => Lua.DoString("local function inner() Counter.New():Throw('deep') end\ninner()", "@test.lua"));
        Assert.Contains("deep", e.Message);
        Assert.Contains("InvalidOperationException", e.Message);
        Assert.Contains("stack traceback", e.Message);
        Assert.Contains("inner", e.Message);
    }
}
