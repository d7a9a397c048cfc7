/*
 * Pins exact results and error fragments of the cjson, struct and socket libraries that the
 * fixture opens. Each test builds a Lua chunk as text, runs it through Eval or EvalAll, and
 * compares what comes back; Lua numbers are expected as doubles. Failing calls are wrapped in
 * pcall inside the chunk, so the test gets false and the message instead of a C# exception.
 */
namespace Scripting.Tests;

public class CJsonTests : LibraryFixture
{
    /// <summary>
    /// A global, because each Eval call is a chunk of its own and would not see a local.
    /// </summary>
    public CJsonTests() => Lua.DoString("cjson = require('cjson')");

    /// <summary>
    /// Gaps in a short array are filled: a lone key 7 gives six nulls and then the value. A key of
    /// 5.5 is no array index, so that table becomes an object with the key as a string.
    /// </summary>
    [Theory]
    [InlineData("{ a = { 1, 2, { b = true } } }", "{\"a\":[1,2,{\"b\":true}]}")]
    [InlineData("{ 1, 2, 3 }", "[1,2,3]")]
    [InlineData("{ 0.5, 3.0, -2 }", "[0.5,3,-2]")]
    [InlineData("{}", "{}")]
    [InlineData("{ cjson.null, false }", "[null,false]")]
    [InlineData("{ [1] = 'a', [3] = 'c' }", "[\"a\",null,\"c\"]")]
    [InlineData("{ [7] = 1 }", "[null,null,null,null,null,null,1]")]
    [InlineData("'a\"/\\\\\\n\\1'", "\"a\\\"\\/\\\\\\n\\u0001\"")]
    [InlineData("{ [5.5] = 1 }", "{\"5.5\":1}")]
    public void Encodes(string value, string json) =>
        Assert.Equal(json, Eval($"return cjson.encode({value})"));

    [Fact]
    public void RoundTripsNestedTablesArraysAndNull()
    {
        var r = EvalAll("""
local src = { name = "x", list = { 1, 2.5, "three", { deep = { true } } }, none = cjson.null, empty = {} }
local t = cjson.decode(cjson.encode(src))
return t.name, t.list[2], t.list[3], t.list[4].deep[1], t.none == cjson.null, next(t.empty) == nil, #t.list, math.type(t.list[1])
""");
        // The integer 1 comes back as a float, since decoding makes floats of all numbers here.
        // The none key survives because cjson.null is a real value, where nil would drop it.
        Assert.Equal(new object?[] { "x", 2.5, "three", true, true, true, 4.0, "float" }, r);
    }

    [Fact]
    public void DecodesEscapesAndNumbers()
    {
        Assert.Equal("é😀/\n", Eval("return cjson.decode('\"\\\\u00e9\\\\ud83d\\\\ude00\\\\/\\\\n\"')"));
        Assert.Equal(new object?[] { -1.5e3, 12.0, "float" }, EvalAll("local t = cjson.decode('[-1.5e3, 12]') return t[1], t[2], math.type(t[1])"));
        Assert.Equal(true, Eval("return cjson.decode('null') == cjson.null"));
    }

    /// <summary>
    /// With 2 items and a highest index of 100, the array passes both default limits, 10 slots and
    /// twice the item count, so it is refused, not padded.
    /// </summary>
    [Theory]
    [InlineData("cjson.encode({ [{}] = 1 })", "table key must be a number or string")]
    [InlineData("cjson.encode({ [1] = 1, [100] = 2 })", "excessively sparse array")]
    [InlineData("cjson.encode(function() end)", "type not supported")]
    [InlineData("cjson.encode(0/0)", "must not be NaN or Inf")]
    [InlineData("local t = {} t.t = t cjson.encode(t)", "excessive nesting")]
    [InlineData("cjson.decode('{')", "at character")]
    [InlineData("cjson.decode('[1,]')", "Expected value")]
    [InlineData("cjson.decode('[1] x')", "Expected the end")]
    [InlineData("cjson.decode(string.rep('[', 1001))", "too many nested")]
    public void BadInputRaises(string code, string fragment)
    {
        var r = EvalAll($"return pcall(function() {code} end)");
        Assert.Equal(false, r[0]);
        Assert.Contains(fragment, (string)r[1]!);
    }

    [Fact]
    public void SafeModuleReturnsNilAndTheMessage()
    {
        var enc = EvalAll("local safe = require('cjson.safe') return safe.encode(function() end)");
        Assert.Null(enc[0]);
        Assert.Contains("type not supported", (string)enc[1]!);
        var dec = EvalAll("return require('cjson.safe').decode('{')");
        Assert.Null(dec[0]);
        Assert.Contains("at character", (string)dec[1]!);
        Assert.Equal("[1]", Eval("return require('cjson.safe').encode({1})"));
        Assert.Equal(true, Eval("return require('cjson.safe').null == cjson.null"));
    }
}

public class StructAndStubTests : LibraryFixture
{
    /// <summary>
    /// With '!4 b i' the byte is followed by three bytes of padding, so the integer starts at
    /// offset 4. The s option adds a zero byte, c3 does not.
    /// </summary>
    [Theory]
    [InlineData("struct.pack('>I2', 258)", "01 02")]
    [InlineData("struct.pack('<i', -2)", "FE FF FF FF")]
    [InlineData("struct.pack('>i', -2)", "FF FF FF FE")]
    [InlineData("struct.pack('<bBhH', -1, 255, -2, 65535)", "FF FF FE FF FF FF")]
    [InlineData("struct.pack('<l', 1)", "01 00 00 00 00 00 00 00")]
    [InlineData("struct.pack('!4 b i', 1, 2)", "01 00 00 00 02 00 00 00")]
    [InlineData("struct.pack('s c3', 'ab', 'xyz')", "61 62 00 78 79 7A")]
    [InlineData("struct.pack('<d', 1.5)", "00 00 00 00 00 00 F8 3F")]
    [InlineData("struct.pack('<f', -2)", "00 00 00 C0")]
    [InlineData("struct.pack('<I', 3.9)", "03 00 00 00")]
    public void Packs(string code, string hex) => Assert.Equal(hex, Eval($"return hex({code})"));

    [Fact]
    public void UnpacksWithTheNextPosition()
    {
        Assert.Equal(new object?[] { -2.0, 5.0 }, EvalAll("return struct.unpack('<i', struct.pack('<i', -2))"));
        Assert.Equal(new object?[] { "xy", 5.0, 4.0 }, EvalAll("return struct.unpack('c2 b', 'xy\\5')"));
        // c0 takes its length from the 2 just read, which stays among the results; three bytes are
        // used, so the next position is 4.
        Assert.Equal(new object?[] { 2.0, "ab", 4.0 }, EvalAll("return struct.unpack('b c0', '\\2abz')"));
        Assert.Equal(new object?[] { "ab", 1.5, 12.0 }, EvalAll("return struct.unpack('<s d', 'ab\\0' .. struct.pack('<d', 1.5))"));
        Assert.Equal(new object?[] { 65535.0, 5.0 }, EvalAll("return struct.unpack('>H', 'xx\\255\\255', 3)"));
        // Unaligned, the sizes add up: 2 + 2 + 8 = 12.
        Assert.Equal(12.0, Eval("return struct.size('<i2hd')"));
        Assert.Equal(8.0, Eval("return struct.size('!4 b i')"));
    }

    [Theory]
    [InlineData("struct.pack('q', 1)", "invalid format option 'q'")]
    [InlineData("struct.unpack('<i', 'ab')", "data string too short")]
    [InlineData("struct.size('s')", "undefined sizes")]
    [InlineData("struct.pack('i', 'x')", "number expected")]
    [InlineData("(socket.tcp():accept())", "calling 'accept' on bad self (tcp{server} expected)")]
    [InlineData("require('protobuf.c').decode('x')", "protobuf.c.decode is not available")]
    public void UnsupportedOrBadCallsRaise(string code, string fragment)
    {
        // socket is set as a global first, so the row with the tcp call can use it.
        var r = EvalAll($"socket = require('socket.core') return pcall(function() return {code} end)");
        Assert.Equal(false, r[0]);
        Assert.Contains(fragment, (string)r[1]!);
    }

    [Fact]
    public void SocketTimeAndSleep()
    {
        // Taken before the sleep, so it is a lower bound; the five seconds above it allow for a
        // slow machine.
        double now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
        var t = (double)Eval("local s = require('socket.core') s.sleep(0.01) return s.gettime()")!;
        Assert.InRange(t, now, now + 5);
    }

    [Fact]
    public void SocketLoadsOnlyWhileSwitchedOn()
    {
        // The fixture has already opened the libraries, so the switch must take effect at require
        // time.
        Lua.SocketEnabled = false;
        var r = EvalAll("return pcall(require, 'socket.core')");
        Assert.Equal(false, r[0]);
        Assert.Contains("switched off", (string)r[1]!);
    }
}
