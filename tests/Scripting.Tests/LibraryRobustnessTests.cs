namespace Scripting.Tests;

/// <summary>Input nested deeper than any limit a script set gives the library's error, never a crashed host.</summary>
public class LibraryRobustnessTests : LibraryFixture
{
    [Theory]
    [InlineData("local c = require 'cjson' c.encode_max_depth(2^31 - 1) local t = {} local x = t for i = 1, 200000 do x[1] = {} x = x[1] end return c.encode(t)", "Cannot serialise, excessive nesting (")]
    [InlineData("local c = require 'cjson' c.decode_max_depth(2^31 - 1) return c.decode(string.rep('[', 1000000))", "Found too many nested data structures (")]
    [InlineData("local p = lpeg.C'x' for i = 1, 5000 do p = lpeg.Ct(p) end return lpeg.match(p, 'x')", "subcapture nesting too deep")]
    public void DeepNestingIsAnError(string code, string fragment)
    {
        var r = EvalAll($"return pcall(function() {code} end)");
        Assert.Equal(false, r[0]);
        Assert.Contains(fragment, (string)r[1]!);
    }

    // the error leaves through the library's frames; a collection walking those frames afterwards killed the host
    [Fact]
    public void AQueryTableWhoseIndexRaisesFailsTheMatchOnly()
    {
        Lua.Classes.Register<HeapCollector>();
        var r = EvalAll("""
local t = setmetatable({}, { __index = function(_, k) if k == 'b' then return 'B' end error('no ' .. k) end })
local ok, e = pcall(lpeg.match, lpeg.C(1) / t, 'a')
HeapCollector.Collect()
return ok, e, lpeg.match(lpeg.C(1) / t, 'b')
""");
        Assert.Equal(new object?[] { false, "[string \"chunk\"]:1: no a", "B" }, r);
    }

    [Fact]
    public void LongPatternsMatchOrFailCleanly()
    {
        // a sequence built one element at a time nests deeply on its left side
        var r = EvalAll("""
local p = lpeg.P'x'
for i = 2, 50000 do p = p * 'x' end
local ok, v = pcall(lpeg.match, p, string.rep('x', 50000))
local q = lpeg.P'x'
for i = 1, 200000 do q = lpeg.Ct(q) end
local ok2, e2 = pcall(function() return q ^ 0 end)
return ok, v, ok2 or e2:find('pattern too complex', 1, true) ~= nil
""");
        Assert.True(r[0] is true, r[1]?.ToString());
        Assert.Equal(50001.0, Convert.ToDouble(r[1]));
        Assert.Equal(true, r[2]);
    }
}

public class HeapCollector
{
    public static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }
}
