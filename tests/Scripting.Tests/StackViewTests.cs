/*
 * Checks how a Counter's methods and properties take arguments from Lua and give results back,
 * through scripts that run on the fixture's state. One theory covers the conversions, another the
 * error texts for refused values, and the last test uses coroutines and a grown stack, where
 * arguments sit in other places than in a plain call.
 */
using System.Runtime.InteropServices;
using Scripting.Core;

namespace Scripting.Tests;

/// <summary>Self, numbers and results read and written in place on the Lua stack, where the state's layout allows it.</summary>
public class StackViewTests : LuaFixture
{
    /// <summary>
    /// Asserts on x64 Linux only; on other platforms the test passes without checking anything.
    /// </summary>
    [Fact]
    public void The_stack_view_is_in_use_on_x64_linux()
    {
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64)
            Assert.True(StackView.Available);
    }

    /// <summary>
    /// Fractions are cut toward zero (-2.9 gives -2, 7.9 gives 7), while the integer or float kind
    /// of a result survives, as math.type shows: Half(4) is a float although its value is whole.
    /// </summary>
    [Theory]
    [InlineData("return c:Add(3)", 3.0)]
    [InlineData("return c:Add(3.0)", 3.0)]
    [InlineData("return c:Add(-2.9)", -2.0)]
    [InlineData("return c:Wide(math.maxinteger)", (double)long.MaxValue)]
    [InlineData("return math.type(c:Wide(-7))", "integer")]
    [InlineData("return c:Half(3)", 1.5)]
    [InlineData("return math.type(c:Half(4))", "float")]
    [InlineData("return c:Optional('a')", "a3")]
    [InlineData("return c:Optional('a', 5.0)", "a5")]
    [InlineData("return c:Add(1, 'ignored')", 1.0)]
    [InlineData("c.count = 7.9 return c.count", 7.0)]
    public void Arguments_and_results_convert_as_the_library_does(string code, object expected) =>
        Assert.Equal(expected, Eval("local c = Counter.New() " + code));

    /// <summary>
    /// Self counts as argument #1, so the first written argument is reported as #2. The calls with
    /// a dot put a table or a string where self belongs.
    /// </summary>
    [Theory]
    [InlineData("c:Add('3')", "bad argument #2 (number expected, got string)")]
    [InlineData("c:Add()", "bad argument #2 (number expected, got no value)")]
    [InlineData("c:Add(0/0)", "number has no integer representation")]
    [InlineData("c:Add(2^63)", "number has no integer representation")]
    [InlineData("c:Half('x')", "bad argument #2 (number expected, got string)")]
    [InlineData("Counter.New().Add({}, 1)", "expected a Counter as self")]
    [InlineData("Counter.New().Add('twelve chars', 1)", "expected a Counter as self")]
    [InlineData("c.count = 'x'", "number expected, got string")]
    public void Wrong_arguments_are_refused_with_the_librarys_words(string code, string error)
    {
        var e = Assert.Throws<LuaScriptException>(() => Lua.DoString("local c = Counter.New() " + code));
        Assert.Contains(error, e.Message);
    }

    [Fact]
    public void Calls_from_coroutines_and_from_a_grown_stack_read_their_own_arguments()
    {
        // deep adds one vararg per level, so c:Add gets 300 at the bottom of a stack that had to
        // grow. Add accumulates in the shared c: 5 from the coroutine, 5 + 300 = 305, then 305 + 2
        // = 307 when the coroutine resumes.
        const string Code = """
local c = Counter.New()
local function deep(n, ...) if n == 0 then return c:Add(select('#', ...)) end return deep(n - 1, n, ...) end
local co = coroutine.wrap(function(a) local r = c:Add(a) a = coroutine.yield(r) return c:Add(a) end)
local first = co(5)
local grown = deep(300)
local last = co(2)
c.count = 1
c.name = 'n'
return first, grown, last, c.count, c.name
""";
        Assert.Equal(new object?[] { 5.0, 305.0, 307.0, 1.0, "n" }, Lua.DoString(Code));
    }
}
