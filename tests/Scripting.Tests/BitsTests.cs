/*
 * Pins the byte format that Lua tables are packed into, its escaped and plain variants, and the
 * limits and errors of its readers. Most tests run Lua code that calls the bits library, with hex
 * and unhex making the bytes readable; the rest call the C# reader and PackEscape directly. The
 * two readers differ on purpose-relevant points that callers see: the Lua one raises errors and
 * keeps the last of duplicate keys, the C# one returns null and keeps the first. A change to a
 * writer must keep these exact bytes.
 */
using Scripting.Bits;

namespace Scripting.Tests;

public class BitsTests : LibraryFixture
{
    [Fact]
    public void PacksTheFixtures()
    {
        // The plain and escaped forms of { a = 1 } differ in the two zero bytes near the start,
        // each of which turns into 3D 30.
        Assert.Equal("01 01 00 00 09 01 61 01 01 08", Eval("return hex(bits.packtableNoEncode({ a = 1 }))"));
        Assert.Equal("01 01 3D 30 3D 30 09 01 61 01 01 08", Eval("return hex(bits.packtable({ a = 1 }))"));
        Assert.Equal("01 01 00 00 09 01 74 06 01 01 00 01 07 08", Eval("return hex(bits.packtableNoEncode({ t = { true } }))"));
        Assert.Equal(1.0, Eval("return bits.unpacktable(unhex('01 01 3D 30 3D 30 09 01 61 01 01 08')).a"));
        Assert.Equal(true, Eval("return bits.unpacktableNoEncode(unhex('01 01 00 00 09 01 74 06 01 01 00 01 07 08')).t[1]"));
    }

    /// <summary>
    /// In a packed { number } the first four bytes are the same for any value, and the array index
    /// 1 takes the next two, so byte 7 is the type of the value. Types 1, 2 and 3 end at 255, 65535
    /// and 4294967295; larger, negative, fractional and infinite numbers take type 4. Whole floats
    /// such as 3.0 and -0.0 still take type 1.
    /// </summary>
    [Theory]
    [InlineData("255", 1)]
    [InlineData("256", 2)]
    [InlineData("65535", 2)]
    [InlineData("65536", 3)]
    [InlineData("4294967295", 3)]
    [InlineData("4294967296", 4)]
    [InlineData("-1", 4)]
    [InlineData("0.5", 4)]
    [InlineData("-0.0", 1)]
    [InlineData("3.0", 1)]
    [InlineData("1/0", 4)]
    public void NumbersTakeTheSmallestType(string number, int type) =>
        Assert.Equal((double)type, Eval($"return bits.packtableNoEncode({{ {number} }}):byte(7)"));

    /// <summary>
    /// Type 9 reaches up to length 255 and type 10 takes over at 256; a string of 65536 takes type
    /// 5. Unpacking again shows that the length was written in full.
    /// </summary>
    [Theory]
    [InlineData(255, 9)]
    [InlineData(256, 10)]
    [InlineData(40000, 10)]
    [InlineData(65536, 5)]
    public void StringsTakeTheSmallestLength(int length, int type)
    {
        var r = EvalAll($"local s = string.rep('x', {length}) local p = bits.packtableNoEncode({{ s }}) return p:byte(7), #bits.unpacktableNoEncode(p)[1]");
        Assert.Equal(new object?[] { (double)type, (double)length }, r);
    }

    [Fact]
    public void EscapedRoundTripHasNoForbiddenBytes()
    {
        // Packs a string with the bytes that must not appear in the output. To find a stray '=',
        // the doubled ones are removed first: in "==0" the other order would take "=0" and wrongly
        // leave one '=' behind.
        var r = EvalAll("""
local src = { s = "\0\n\r\26\"'=\\ end", n = { 1, 2.5, -3, 70000 }, deep = { x = { y = { z = false } } }, [10] = "\0" }
local p = bits.packtable(src)
local bad = p:find("[%z\n\r\26\"'\\]") ~= nil
local lone = p:gsub("==", ""):gsub("=[0nrZQqS]", ""):find("=") ~= nil
local t = bits.unpacktable(p)
return bad, lone, t.s == src.s, t.n[2], t.n[3], t.n[4], t.deep.x.y.z, t[10] == "\0"
""");
        Assert.Equal(new object?[] { false, false, true, 2.5, -3.0, 70000.0, false, true }, r);
    }

    [Fact]
    public void NestingIsLimitedToTwentyLevels()
    {
        // nest(n) wraps the inner table n times and so builds n + 1 levels: nest(19) has 20 and
        // passes, nest(20) has 21 and gives nil with a log line.
        const string Nest = "local function nest(n) local t = { v = 1 } for i = 1, n do t = { t } end return t end ";
        Assert.Equal("string", Eval(Nest + "return type(bits.packtable(nest(19)))"));
        Assert.Equal(true, Eval(Nest + "return bits.packtable(nest(20)) == nil"));
        Assert.Contains("packtable - too many levels(20)\n", Logged);
    }

    [Fact]
    public void UnsupportedValuesArePrintedAndGiveNil()
    {
        Assert.Equal(true, Eval("return bits.packtable({ f = print }) == nil"));
        Assert.StartsWith("packtable - 不支持的value值 - \tfunction", Logged.Single());
        // An argument that is no table gives no result at all, which select('#') can tell from a
        // nil.
        Assert.Equal(0.0, Eval("return select('#', bits.packtable(5))"));
    }

    [Fact]
    public void ReaderErrorsAndEdges()
    {
        Assert.Equal(true, Eval("return bits.unpacktable('') == nil and bits.unpacktable(nil) == nil"));
        // pcall puts the message second. The three faults are a byte after the end mark, a missing
        // end mark, and a string that claims 5 bytes when one is left.
        Assert.Contains("error :: bytes read TypeEnd, but bytes read all!", (string)EvalAll("return pcall(bits.unpacktableNoEncode, unhex('01 01 00 00 09 01 61 01 01 08 00'))")[1]!);
        Assert.Contains("error :: con't read DATATYPE : TypeEnd!", (string)EvalAll("return pcall(bits.unpacktableNoEncode, unhex('01 01 00 00 09 01 61 01 01'))")[1]!);
        Assert.Contains("ByteStream", (string)EvalAll("return pcall(bits.unpacktableNoEncode, unhex('01 01 00 00 09 05 61'))")[1]!);
        // The escaped input stops right after 3D, so the second half of the pair is missing.
        Assert.Equal(false, EvalAll("return pcall(bits.unpacktable, unhex('01 01 00 00 3D'))")[0]);
        Assert.Equal(true, Eval("return bits.unpacktableNoEncode(unhex('01 01 00 00 0B 01')) == nil")); // a type byte outside the table
        Assert.Equal(2.0, Eval("return bits.unpacktableNoEncode(unhex('01 01 00 00 01 05 01 01 01 05 01 02 08'))[5]")); // the last wins
        Assert.Equal(true, Eval("local t = bits.CreateTable(4) return type(t) == 'table' and next(t) == nil"));
        Assert.Equal(false, EvalAll("return pcall(bits.unpacktable, 'a', 'b')")[0]);
        Assert.Equal(true, Eval("return bits.unpacktableNoEncode(unhex('01 01 00 00 04 00 00 00 00 00 00 F8 7F 01 01 08')) == nil")); // a NaN key
    }

    [Fact]
    public void EscapeDropsUnknownPairsAndRefusesATrailingEscape()
    {
        // 3D 41 is no known pair, so both of its bytes are dropped and 41 42 remains.
        Assert.Equal(new byte[] { 0x41, 0x42 }, PackEscape.Unescape(new byte[] { 0x41, 0x3D, 0x41, 0x42 }));
        Assert.Throws<FormatException>(() => PackEscape.Unescape(new byte[] { 0x41, 0x3D }));
    }

    /// <summary>
    /// Convert.FromHexString does not accept spaces, so they are removed first.
    /// </summary>
    static byte[] Hex(string h) => Convert.FromHexString(h.Replace(" ", ""));

    [Fact]
    public void NativeReaderTypesAndFirstValueWins()
    {
        // Key 5 occurs twice, with 1 and then 2, and the first value stays. Four FF bytes arrive
        // as the int -1, the fraction arrives as a float, and the two bytes after the end are
        // ignored.
        var map = LuaTablePackWrap.unpackForCSharp(Hex("01 01 00 00 01 05 01 01 01 05 01 02 09 01 6B 03 FF FF FF FF 09 01 64 04 00 00 00 00 00 00 F8 3F 01 06 06 09 01 78 00 01 07 08 00 00"), null, false)!;
        Assert.Equal(1, map[5]);
        Assert.Equal(-1, map["k"]);
        Assert.Equal(1.5f, map["d"]);
        Assert.Equal(true, ((Dictionary<object, object>)map[6])["x"]);
        Assert.Equal(1, LuaTablePackWrap.unpackForCSharp(Hex("01 01 3D 30 3D 30 09 01 61 01 01 08"), null, true)!["a"]);
        Assert.Null(LuaTablePackWrap.unpackForCSharp(Array.Empty<byte>(), null, false));
        Assert.Null(LuaTablePackWrap.unpackForCSharp(Hex("01 01 00 00 09 05 61"), null, false));
        var given = new Dictionary<object, object>();
        // A dictionary passed in is returned as the same instance instead of a new one.
        Assert.Same(given, LuaTablePackWrap.unpackForCSharp(Hex("01 01 00 00 09 01 61 01 01 08"), given, false));
    }

    /// <summary>
    /// Three bytes open one more nested table, so input grows slowly compared with depth. A reader
    /// that recursed without a limit would overflow the stack at 200000 levels, which no catch
    /// block can handle.
    /// </summary>
    [Theory]
    [InlineData(21)]
    [InlineData(200000)]
    public void NativeReaderRefusesADepthBomb(int depth)
    {
        var body = new List<byte> { 1, 1, 0, 0 };
        for (int i = 0; i < depth; i++) body.AddRange(new byte[] { 1, 1, 6 });
        Assert.Null(LuaTablePackWrap.unpackForCSharp(body.ToArray(), null, false));
        // The 19 levels here are left unclosed as well and are still accepted, so the null above
        // comes from depth and not from the missing ends.
        var ok = new List<byte> { 1, 1, 0, 0 };
        for (int i = 0; i < 19; i++) ok.AddRange(new byte[] { 1, 1, 6 });
        Assert.NotNull(LuaTablePackWrap.unpackForCSharp(ok.ToArray(), null, false));
    }
}
