/*
 * Pins down the answers of the pb library, with the protocol rules switched off, for number
 * conversion, enums, schema loading, default values, metatables, hooks and raw pointers. The
 * constructor loads three schemas: t3 and t2 from another test class, and r, defined here for enum
 * cases. Successful scripts go through Eval or EvalAll, and failing ones mostly through Error,
 * which strips the position so that only the message is compared. Options set by a script stay on
 * for later scripts in the same test, so the order of the assertions matters.
 */
namespace Scripting.Tests;

/// <summary>
/// pb in reference mode on the rules where lua-protobuf's answers are easy to get wrong: 64-bit results, pb.conv,
/// enums, oneofs on reload, list and map metatables, pack/unpack defaults, states, slices and the queries.
/// </summary>
public class PbReferenceRulesTests : LibraryFixture
{
    /// <summary>
    /// A and B share the number 1, so looking up a name by number has to choose one; NEG is there
    /// for sign extension.
    /// </summary>
    const string Rules = """
syntax = "proto2";
package r;
enum E { option allow_alias = true; A = 1; B = 1; NEG = -1; C = 3; }
message M { optional E e = 1; optional int32 x = 2; repeated E list = 3; }
""";

    public PbReferenceRulesTests() : base(protocolRules: false)
    {
        Lua.SetGlobal("schema3", PbTests.DescriptorSet(PbReferenceTests.Proto3));
        Lua.SetGlobal("schema2", PbTests.DescriptorSet(PbReferenceTests.Proto2));
        Lua.SetGlobal("schemaR", PbTests.DescriptorSet(Rules));
        // A schema that fails to load stops the test here, not later with a misleading missing
        // type.
        Assert.Equal(true, Eval("return (pb.load(schema3)) and (pb.load(schema2)) and (pb.load(schemaR))"));
        Lua.DoString("conv = require 'pb.conv' slice = require 'pb.slice' buffer = require 'pb.buffer'");
    }

    /// <summary>pcall's two results, the message without the caller's position.</summary>
    object?[] Error(string code) => EvalAll($"local ok, e = pcall(function() {code} end) return ok, (tostring(e):gsub('^%[string \"chunk\"%]:%d+: ', ''))");

    [Fact]
    public void ConversionsAreUnsignedExceptTheSignedDecoders()
    {
        // For int32 and uint32 both directions are one function, because the conversion only
        // reinterprets bits.
        Assert.Equal(new object?[] { true, true }, EvalAll("local c = conv return c.decode_int32 == c.encode_int32, c.decode_uint32 == c.encode_uint32"));
        // decode_int32(4294967295) keeps the low 32 bits and extends their sign, which gives -1.
        Assert.Equal(new object?[] { -1.0, 4294967295.0, -1.0 }, EvalAll("local c = conv return c.encode_int32(-1), c.encode_uint32(-1), c.decode_int32(4294967295)"));
        // As a '#' string, -1 shows as the unsigned 2^64 - 1, while the sint decoders give signed
        // results. Zigzag maps 1 to -1, and 2^64 - 1 to the smallest integer, with encode_sint64
        // going the other way. encode_double returns the bits of -1.5, not its value.
        Assert.Equal(new object?[] { "#18446744073709551615", "#13832806255468478464", 4294967295.0, -1.0, "#-9223372036854775808", "#18446744073709551615" },
            EvalAll("pb.option('int64_as_string') local c = conv return c.encode_int32(-1), c.encode_double(-1.5), c.encode_uint32(-1), " +
                "c.decode_sint32(1), c.decode_sint64('#18446744073709551615'), c.encode_sint64(math.mininteger)"));
        Assert.Equal(new object?[] { "#0xFFFFFFFFFFFFFFFF" }, EvalAll("pb.option('int64_as_hexstring') return conv.encode_int32(-1)"));
    }

    [Theory]
    [InlineData("conv.encode_sint64(true)", "bad argument #1 to 'encode_sint64' (number/string expected, got boolean)")]
    [InlineData("conv.encode_int32('@q')", "integer format error: '@q'")]
    [InlineData("conv.encode_float(true)", "bad argument #1 to 'encode_float' (number expected, got boolean)")]
    [InlineData("conv.encode_double(true)", "bad argument #1 to 'encode_double' (number expected, got boolean)")]
    public void ConversionErrors(string code, string message) => Assert.Equal(new object?[] { false, message }, Error(code));

    [Fact]
    public void EnumValuesAreListedAsFieldsWithTheLastNameOfEachNumber()
    {
        // Four names but three entries: for the number 1 only B, the later one, is listed.
        Assert.Equal("B 1 .r.E nil optional|NEG -1 .r.E nil optional|C 3 .r.E nil optional|",
            Eval("local s = '' for n, v, t, d, l in pb.fields('r.E') do s = s .. table.concat({ n, v, t, tostring(d), l }, ' ') .. '|' end return s"));
        // A name still finds its own entry, so 'A' gives A, while the number 1 gives B, both here
        // and when decoding.
        Assert.Equal(new object?[] { "A", 1.0, ".r.E", null, "optional" }, EvalAll("return pb.field('r.E', 'A')"));
        Assert.Equal(new object?[] { "B", 1.0, ".r.E", null, "optional" }, EvalAll("return pb.field('r.E', 1)"));
        Assert.Equal(new object?[] { "B", 1.0, "A" }, EvalAll("return pb.decode('r.M', '\\8\\1').e, pb.enum('r.E', 'A'), (pb.field('r.E', 'A'))"));
    }

    /// <summary>
    /// FF FF FF FF 0F is 2^32 - 1, whose low 32 bits are -1, so NEG is found; with enum_as_value
    /// the full number comes back instead. The ten-byte form is 2^64 - 1, shown as -1 or, with
    /// int64_as_string, as an unsigned string. 5 has no name and stays a number.
    /// </summary>
    [Theory]
    [InlineData("", "08 FF FF FF FF 0F", "NEG")]          // the name is looked up by the low 32 bits
    [InlineData("enum_as_value", "08 FF FF FF FF 0F", 4294967295.0)]
    [InlineData("", "08 05", 5.0)]
    [InlineData("enum_as_value int64_as_string", "08 FF FF FF FF FF FF FF FF FF 01", "#18446744073709551615")]
    [InlineData("enum_as_value", "08 FF FF FF FF FF FF FF FF FF 01", -1.0)]
    public void DecodedEnumsKeepAllBits(string options, string hex, object expected)
    {
        // Several options are given in one string, separated by spaces.
        foreach (var o in options.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Lua.DoString($"pb.option('{o}')");
        Assert.Equal(expected, Eval($"return pb.decode('r.M', unhex('{hex}')).e"));
    }

    [Fact]
    public void EnumsEncodeFromNamesNumbersAndIntegerStrings()
    {
        // Integer strings need not name a member: '2' is written as 08 02 although E has no 2. A
        // fraction is cut off, so 3.7 becomes 3.
        Assert.Equal("08 FF FF FF FF FF FF FF FF FF 01 08 02 08 01 08 03", Eval("return hex(pb.encode('r.M', { e = '#18446744073709551615' }) .. pb.encode('r.M', { e = '2' }) .. pb.encode('r.M', { e = 'A' }) .. pb.encode('r.M', { e = 3.7 }))"));
        Assert.Equal(new object?[] { false, "bad argument #2 to 'encode' (can not encode unknown enum 'x' at field 'e')" }, Error("pb.encode('r.M', { e = 'x' })"));
        Assert.Equal(new object?[] { false, "bad argument #2 to 'encode' (number/string expected at enum field 'e', got boolean)" }, Error("pb.encode('r.M', { e = true })"));
        Assert.Equal("#18446744073709551615", Eval("pb.option('int64_as_string') return pb.enum('r.E', 'NEG')"));
    }

    [Fact]
    public void TypeAndFieldIteratorsAreStateless()
    {
        // The iterator keeps no position of its own; it finds the next name from the one passed
        // in. names[0] is nil, which starts the walk, so calling it by hand must repeat the loop's
        // order. The last name and an unknown one both give no results at all, not a nil.
        var r = EvalAll("""
local it, a, b = pb.types()
local names = {}
for name in pb.types() do names[#names + 1] = name end
local chained = true
for i = 1, #names do if it(nil, names[i - 1]) ~= names[i] then chained = false end end
return type(it), a, b, #names > 5, chained, select('#', it(nil, names[#names])), select('#', it(nil, '.no.Such'))
""");
        Assert.Equal(new object?[] { "function", null, null, true, true, 0.0, 0.0 }, r);
        Assert.Equal(new object?[] { "function", "r.M", null, "x", "list" }, EvalAll("local it, t, c = pb.fields('r.M') return type(it), t, c, it('r.M', 'e'), (it('r.M', 'x'))"));
    }

    [Fact]
    public void StatesAreOneUserdataEachAndInstallThemselves()
    {
        // pb.state(nil) hands back the current state and detaches it, and the next pb.state()
        // makes an empty one. The script holds the old state in a, so a:setdefault() can install
        // it again with its types intact, returning the one it replaces. setdefault is pb.state
        // itself, reached through the metatable's __index.
        var r = EvalAll("""
local a = pb.state()
local same = pb.state() == a
local mt = getmetatable(a)
local shape = mt.__index == mt and a.setdefault == pb.state and type(mt.__gc) == 'function'
local detached = pb.state(nil)
local fresh = pb.state()
local n = 0 for _ in pb.types() do n = n + 1 end
local previous = a:setdefault()
return same, shape, detached == a, fresh ~= a, n, previous == fresh, (pb.type('t3.All')), pb.state() == a
""");
        Assert.Equal(new object?[] { true, true, true, true, 0.0, true, ".t3.All", true }, r);
        Assert.Equal(new object?[] { false, "bad argument #1 to 'state' (pb.State expected, got number)" }, Error("pb.state(1)"));
    }

    // package u; message T { f = 1 } with no type given for f
    const string Untyped = "0A 0F 12 01 75 22 0A 0A 01 54 12 05 0A 01 66 18 01";

    /// <summary>
    /// Positions count from 1. One past the end means that the bytes were read through: 18 for the
    /// 17 bytes of Untyped, which loads, and 11 and 17 for data refused because a name is missing
    /// or empty. A smaller position shows where reading broke off: '\10\2\18\3' stops at 4, the
    /// length 3 with nothing behind it. In the last case it stops just after the tag 0F, whose wire
    /// type 7 does not exist.
    /// </summary>
    [Theory]
    [InlineData("\\10", false, 2.0)]                          // the length of the first file is missing
    [InlineData("\\10\\2\\18\\3", false, 4.0)]              // inside it, the package's bytes are cut short
    [InlineData("unhex('0A 08 12 01 76 22 03 12 01 61')", false, 11.0)] // a field without a name
    [InlineData("unhex('0A 0E 12 01 77 22 09 0A 01 54 12 04 0A 00 18 01')", false, 17.0)]
    [InlineData("unhex('" + Untyped + "')", true, 18.0)]
    [InlineData("unhex('0A 09 22 07 12 05 0F 00 00 00 00')", false, 8.0)] // a bad wire type at byte 8, inside a nameless type's field: the read fails first
    public void LoadReportsWhereReadingStopped(string data, bool ok, double pos)
    {
        // Data given as an unhex call is used as an expression; anything else is Lua escapes and
        // needs quotes.
        string arg = data.StartsWith("unhex", StringComparison.Ordinal) ? data : $"'{data}'";
        Assert.Equal(new object?[] { ok, pos }, EvalAll($"return pb.load({arg})"));
    }

    [Fact]
    public void AFieldWithoutATypeIsUnknown()
    {
        // Loading accepts the field; the error comes only when it is used.
        Assert.Equal(true, Eval($"return (pb.load(unhex('{Untyped}')))"));
        Assert.Equal(new object?[] { false, "bad argument #2 to 'encode' (unknown type <unknown>)" }, Error("pb.encode('u.T', { f = 1 })"));
        // The tags are all for field 1 and differ in wire type: 8 is varint, 13 is 32bit, and 14
        // has wire type 6, which is refused with another message.
        Assert.Equal(new object?[] { false, "type mismatch for field 'f' at offset 2, <unknown> expected for type <unknown>, got varint" }, Error("pb.decode('u.T', '\\8\\1')"));
        Assert.Equal(new object?[] { false, "type mismatch for field 'f' at offset 2, <unknown> expected for type <unknown>, got 32bit" }, Error("pb.decode('u.T', '\\13\\1\\2\\3\\4')"));
        Assert.Equal(new object?[] { false, "unknown type <unknown> (0)" }, Error("pb.decode('u.T', '\\14\\1')"));
    }

    [Fact]
    public void TypesLoadedBeforeANamelessOneStay()
    {
        // The second file ends inside a message, so the load fails, but u.T from the first file is
        // kept: a failed load is not rolled back.
        Assert.Equal(new object?[] { false, ".u.T" }, EvalAll($"local ok = pb.load(unhex('{Untyped}' .. '0A 06 12 01 76 22 01 12')) return ok, (pb.type('u.T'))"));
    }

    [Fact]
    public void AReloadRenamesOneofsByPosition()
    {
        // Both schemas have one oneof, at position 0, under different names. The second no longer
        // mentions b.
        Lua.SetGlobal("first", PbTests.DescriptorSet("syntax = \"proto3\"; package o; message M { oneof first { int32 a = 1; string b = 2; } }"));
        Lua.SetGlobal("second", PbTests.DescriptorSet("syntax = \"proto3\"; package o; message M { oneof second { int32 a = 1; } int32 c = 3; }"));
        // Loading merges: b survives the second schema and still points to oneof 0, which is now
        // called second. The data sets a = 5 and then b = 'x', and the last member set is the one
        // named. The sixth result of pb.field is the oneof's name.
        var r = EvalAll("""
pb.load(first) pb.load(second)
local t = pb.decode('o.M', '\8\5\18\1x')
return t.second, t.first, select(6, pb.field('o.M', 'b')), pb.field('o.M', 'c') ~= nil
""");
        Assert.Equal(new object?[] { "b", null, "second", true }, r);
        // After pb.clear the type starts afresh, so the old oneof name is back and c, known only
        // from the second schema, is gone.
        Assert.Equal(new object?[] { null, "first", "a" }, EvalAll("pb.clear('o.M') local gone = pb.type('o.M') pb.load(first) return gone, select(6, pb.field('o.M', 'a')), pb.decode('o.M', '\\8\\5').first"));
        Assert.Empty(EvalAll("return pb.field('o.M', 'c')"));
    }

    [Fact]
    public void UnpackFillsAbsentFieldsAsDecodingAnEmptyMessageWould()
    {
        // t3.All in field order: i32 ... str 14, by 15, color 16, inner 17, packed 18, names 19, inners 20, counts 21, byId 22, text 23
        var r = EvalAll("""
local v = { pb.unpack('t3.All', '\8\7') }
local function show(x) if type(x) ~= 'table' then return tostring(x) end local k = {} for n, y in pairs(x) do k[#k + 1] = n .. '=' .. tostring(y) end table.sort(k) return '{' .. table.concat(k, ',') .. '}' end
local out = {} for i = 1, 23 do out[i] = show(v[i]) end
return table.concat(out, ' ')
""");
        // Only i32 was sent. An absent repeated field or map gives the default of one element, not
        // an empty list: packed gives 0, inners {v=0}, and counts a single key and value. Empty
        // texts show as nothing between two spaces.
        Assert.Equal("7 0 0 0 0 0 0 0 0 0 false 0.0 0.0   RED {v=0} 0  {v=0} {key=,value=0} {key=0} ", r[0]);
        // The absent proto2 fields here stay nil; only the fourth, which was packed, has a value.
        Assert.Equal(new object?[] { null, null, null, "a" }, EvalAll("return pb.unpack('t2.P2', pb.pack('t2.P2', nil, nil, nil, 'a'))").Take(4).ToArray());
        Assert.Equal(new object?[] { 7.0, null, null }, EvalAll("pb.option('no_default_values') local a, b, c = pb.unpack('t3.All', '\\8\\7') return a, b, c"));
        Assert.Equal(new object?[] { 0.0, true }, EvalAll("pb.option('use_default_metatable') local v = { pb.unpack('t3.All', '') } return v[1], getmetatable(v[17]) ~= nil"));
    }

    [Fact]
    public void PackAndUnpackSkipTheTopTypesHooks()
    {
        // pack and unpack take the fields of t3.All one by one, so neither of its hooks may run.
        // The bytes 8A 01 02 08 01 set field 17, a nested Inner, whose hook does run and changes v
        // from 1 to 9. The packed result is two bytes, 08 01.
        var r = EvalAll("""
pb.option('enable_hooks') pb.option('enable_enchooks')
local calls = {}
pb.hook('t3.All', function(t) calls[#calls + 1] = 'all' end)
pb.hook('t3.Inner', function(t) calls[#calls + 1] = 'inner' t.v = 9 end)
pb.encode_hook('t3.All', function(t) calls[#calls + 1] = 'enc' end)
local packed = pb.pack('t3.All', 1)
local inner = select(17, pb.unpack('t3.All', '\138\1\2\8\1'))
return table.concat(calls, ' '), inner.v, #packed
""");
        Assert.Equal(new object?[] { "inner", 9.0, 2.0 }, r);
    }

    /// <summary>
    /// The data holds one element of packed and an empty entry of counts. Asking for '*arr' makes
    /// the list metatable and switches it on; '*A' and '*array' name the same one. t is decoded
    /// before '*M' is asked for, so its counts has no metatable yet, while a later decode has one.
    /// A table passed in keeps its own metatable. Passing false returns the metatable and switches
    /// it off for later decodes.
    /// </summary>
    [Fact]
    public void ListAndMapMetatablesAreMadeOnDemandAndAttachWhileSwitchedOn()
    {
        // t3.All: packed = 18 (90 01), counts = 21 (AA 01)
        var r = EvalAll("""
local data = unhex('90 01 01 AA 01 00')
local before = getmetatable(pb.decode('t3.All', data).packed)
local a = pb.defaults('*arr')
local shape = type(a) == 'table' and a.__index == a and next(a, '__index') == nil and pb.defaults('*A') == a
local t = pb.decode('t3.All', data)
local m = pb.defaults('*M')
local mine = setmetatable({}, {})
local into = pb.decode('t3.All', data, { packed = mine })
local old = pb.defaults('*array', false)
local off = getmetatable(pb.decode('t3.All', data).packed)
return before, shape, getmetatable(t.packed) == a, getmetatable(t.counts), getmetatable(pb.decode('t3.All', data).counts) == m, getmetatable(into.packed) ~= a, old == a, off
""");
        Assert.Equal(new object?[] { null, true, true, null, true, true, true, null }, r);
        Assert.Equal(new object?[] { false, "type not found" }, Error("pb.defaults('*x')"));
    }

    /// <summary>
    /// touserdata returns a pointer and a size, and as the last argument it supplies both. For true
    /// the pointer is null, so the message complains of userdata although userdata was passed. In
    /// the load case it is not last, so only the pointer goes through and 'n' takes the place of
    /// the size.
    /// </summary>
    [Theory]
    [InlineData("u.decode('', true, 1)", "bad argument #2 to 'decode' (userdata expected, got boolean)")]
    [InlineData("u.decode('t3.Inner', u.touserdata(true))", "bad argument #2 to 'decode' (userdata expected, got userdata)")]
    [InlineData("u.decode('no.Such', u.touserdata('x'))", "type 'no.Such' does not exists")]
    [InlineData("u.load(u.touserdata('x'), 'n')", "bad argument #2 to 'load' (number expected, got string)")]
    [InlineData("u.slice(io.stdout, 1 << 20)", "bad argument #2 to 'slice' (size out of range)")]
    public void UnsafeChecksTheSizeThenThePointerThenTheType(string code, string message) =>
        Assert.Equal(new object?[] { false, message }, Error("local u = require 'pb.unsafe' " + code));

    [Fact]
    public void UnsafeTouserdataGivesNullForAnythingButData()
    {
        // A file handle is userdata but holds no data for pb, so it gives size 0 just like true,
        // while a buffer gives its length, 2.
        Assert.Equal(new object?[] { "userdata", 0.0, "userdata", 0.0, 2.0 },
            EvalAll("local u = require 'pb.unsafe' local a, n = u.touserdata(io.stdin) local b, m = u.touserdata(true) local c, k = u.touserdata(buffer('ab')) return type(a), n, type(b), m, k"));
        Assert.Equal(3.0, Eval("local u = require 'pb.unsafe' local p, n = u.touserdata(pb.encode('t3.Inner', { v = 3 })) return u.decode('t3.Inner', p, n).v"));
        // no bytes still have an address: decoding 0 of them gives an empty message, as the reference's test_unsafe expects
        Assert.Equal(new object?[] { "table", 0.0, "table" },
            EvalAll("local u = require 'pb.unsafe' local t = u.decode('t3.Inner', u.touserdata('', 0), 0) local b = u.decode('t3.Inner', u.touserdata(buffer()), 0) return type(t), t.v, type(b)"));
    }

    /// <summary>
    /// The options change the form only outside -2^31 to 2^32 - 1, so -2147483648 stays a number
    /// and -2147483649 becomes a string. -31 - 2^32 is -0x10000001F: signed types keep the minus,
    /// while an unsigned -1 shows all 64 bits set.
    /// </summary>
    [Theory]
    [InlineData("int64_as_string", "i64 = -2147483648", "-2147483648")]           // in [-2^31, 2^32-1]: an integer in every mode
    [InlineData("int64_as_string", "i64 = -2147483649", "#-2147483649")]
    [InlineData("int64_as_hexstring", "i64 = -31 - 2^32", "#-0x10000001F")]
    [InlineData("int64_as_hexstring", "f64 = -1", "#0xFFFFFFFFFFFFFFFF")]         // unsigned types print unsigned
    [InlineData("int64_as_string", "u64 = 4294967296", "#4294967296")]
    [InlineData("int64_as_number", "u64 = -1", "-1")]
    [InlineData("int64_as_string", "sf64 = math.mininteger", "#-9223372036854775808")]
    public void SixtyFourBitResultsFollowTheOption(string option, string field, string expected)
    {
        // The name is the text before the first space, so 'i64 = -1' reads back i64; a case must
        // keep that space.
        string name = field[..field.IndexOf(' ')];
        // Compared as text, so that numbers and '#' strings can share one expected type.
        Assert.Equal(expected, Eval($"pb.option('{option}') return tostring(pb.decode('t3.All', pb.encode('t3.All', {{ {field} }})).{name})"));
    }

    /// <summary>
    /// The bad value is the fifth argument of pb.pack, yet the message says #2; the field name
    /// tells which value is meant.
    /// </summary>
    [Fact]
    public void PackNamesItsOwnArgumentTwo() =>
        Assert.Equal(new object?[] { false, "bad argument #2 to 'pack' (string expected for field 'name', got number)" }, Error("pb.pack('t2.P2', nil, nil, nil, 5)"));
}
