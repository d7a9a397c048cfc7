/*
 * Runs Lua snippets against the pb module and compares bytes, tables and error texts with fixed
 * expectations. The constructor compiles the two schemas below through PbTests.DescriptorSet and
 * loads them, and xUnit repeats that for each test case. Encoding cases come from GoogleCases,
 * which has G record what CodedOutputStream writes; the other tests spell out their hex by hand.
 * Eval gives one Lua result and EvalAll the list of them, with Lua numbers expected as doubles, so
 * an integer is written 1.0. Options, hooks and cleared types last from one Eval to the next
 * within a test, so the order of the statements matters.
 */
extern alias google;
using CodedOutputStream = google::Google.Protobuf.CodedOutputStream;
using WireFormat = google::Google.Protobuf.WireFormat;

namespace Scripting.Tests;

/// <summary>
/// pb with the reference library's default options (the game protocol's rules off): encoded bytes checked
/// against Google.Protobuf's writer for the same values, decoded tables, options, queries and errors as
/// lua-protobuf documents them.
/// </summary>
public class PbReferenceTests : LibraryFixture
{
    /// <summary>
    /// The tests below repeat these field numbers in hex, so renumbering breaks them. A tag is the
    /// number shifted left by 3 plus the wire type: field 1 as a varint is 08, while field 16 gives
    /// 128, which needs two bytes, 80 01. TypeAndFieldQueries also counts the 26 fields of All.
    /// </summary>
    internal const string Proto3 = """
syntax = "proto3";
package t3;
enum Color { RED = 0; GREEN = 1; BLUE = 2; }
message Inner { int32 v = 1; }
message All {
  int32 i32 = 1; int64 i64 = 2; uint32 u32 = 3; uint64 u64 = 4; sint32 s32 = 5; sint64 s64 = 6;
  fixed32 f32 = 7; fixed64 f64 = 8; sfixed32 sf32 = 9; sfixed64 sf64 = 10; bool b = 11; float fl = 12; double db = 13;
  string str = 14; bytes by = 15; Color color = 16; Inner inner = 17;
  repeated int32 packed = 18; repeated string names = 19; repeated Inner inners = 20;
  map<string, int32> counts = 21; map<int32, Inner> byId = 22;
  oneof choice { string text = 23; int32 number = 24; }
  optional int32 maybe = 25;
  repeated int32 unpacked = 26 [packed = false];
}
""";

    /// <summary>
    /// Covers what proto3 lacks: declared defaults, a required field and an extension. Field k has
    /// no declared default while k2 has one, which lets the decoding test tell the two cases apart.
    /// The extension is set and queried by its plain name, ext.
    /// </summary>
    internal const string Proto2 = """
syntax = "proto2";
package t2;
enum Kind { ONE = 1; TWO = 2; }
message P2 {
  optional int32 a = 1 [default = 5];
  repeated int32 list = 2 [packed = true];
  repeated int32 plain = 3;
  required string name = 4;
  optional Kind k = 5;
  optional Kind k2 = 6 [default = TWO];
  optional string s = 7 [default = "hi"];
  optional bool flag = 8 [default = true];
  optional double d = 9 [default = -1.5];
  extensions 100 to 200;
}
extend P2 { optional int32 ext = 100; }
""";

    public PbReferenceTests() : base(protocolRules: false)
    {
        Lua.SetGlobal("schema3", PbTests.DescriptorSet(Proto3));
        Lua.SetGlobal("schema2", PbTests.DescriptorSet(Proto2));
        // The expression is true only when both loads report success, so a schema that fails to
        // load stops the test here and not in a later, less clear assertion.
        Assert.Equal(true, Eval("return (pb.load(schema3)) and (pb.load(schema2))"));
    }

    /// <summary>
    /// Gives the expected bytes as upper-case pairs parted by spaces, the form the Lua helper hex
    /// returns in this fixture. Writing field 1 with the value 300 gives "08 AC 02", and a callback
    /// that writes nothing gives an empty string.
    /// </summary>
    static string G(Action<CodedOutputStream> write)
    {
        var ms = new MemoryStream();
        var o = new CodedOutputStream(ms);
        write(o);
        // CodedOutputStream buffers its output, so without the flush the array below would lack
        // the bytes still held there.
        o.Flush();
        return string.Join(" ", ms.ToArray().Select(b => b.ToString("X2")));
    }

    static void Tag(CodedOutputStream o, int n, WireFormat.WireType w) => o.WriteTag(n, w);

    string Enc(string type, string table) => (string)Eval($"return hex(pb.encode('{type}', {table}))")!;

    /// <summary>
    /// Each row holds a message type, the source text of a Lua table and the expected hex. The
    /// table text is pasted into the script as it stands, so it must be valid Lua. G runs as the
    /// row is built, so the test itself receives only strings. An empty callback states that
    /// nothing may be written.
    /// </summary>
    public static IEnumerable<object[]> GoogleCases()
    {
        const WireFormat.WireType V = WireFormat.WireType.Varint, F32 = WireFormat.WireType.Fixed32, F64 = WireFormat.WireType.Fixed64,
            LD = WireFormat.WireType.LengthDelimited;
        object[] C(string type, string table, Action<CodedOutputStream> w) => new object[] { type, table, G(w) };
        // A negative int32 is sign-extended to 64 bits before it is written as a varint, so -1
        // takes ten bytes after the tag: nine or more set bits per group, ending in 01.
        yield return C("t3.All", "{ i32 = -1 }", o => { Tag(o, 1, V); o.WriteInt32(-1); });
        yield return C("t3.All", "{ i64 = math.mininteger }", o => { Tag(o, 2, V); o.WriteInt64(long.MinValue); });
        yield return C("t3.All", "{ u32 = 4294967295 }", o => { Tag(o, 3, V); o.WriteUInt32(uint.MaxValue); });
        // Lua integers are signed 64-bit values, so the largest unsigned value is written in Lua
        // as -1, which has the same bits.
        yield return C("t3.All", "{ u64 = -1 }", o => { Tag(o, 4, V); o.WriteUInt64(ulong.MaxValue); });
        // The sint types use zigzag, which maps small negative numbers to small varints: -3
        // becomes 5, giving 28 05 where a plain int32 would need ten value bytes.
        yield return C("t3.All", "{ s32 = -3 }", o => { Tag(o, 5, V); o.WriteSInt32(-3); });
        yield return C("t3.All", "{ s64 = -300000000000 }", o => { Tag(o, 6, V); o.WriteSInt64(-300000000000); });
        yield return C("t3.All", "{ f32 = 7 }", o => { Tag(o, 7, F32); o.WriteFixed32(7); });
        yield return C("t3.All", "{ f64 = 1 << 40 }", o => { Tag(o, 8, F64); o.WriteFixed64(1UL << 40); });
        yield return C("t3.All", "{ sf32 = -2 }", o => { Tag(o, 9, F32); o.WriteSFixed32(-2); });
        yield return C("t3.All", "{ sf64 = -2 }", o => { Tag(o, 10, F64); o.WriteSFixed64(-2); });
        yield return C("t3.All", "{ b = true }", o => { Tag(o, 11, V); o.WriteBool(true); });
        yield return C("t3.All", "{ b = 0 }", o => { Tag(o, 11, V); o.WriteBool(true); }); // only nil and false are false
        yield return C("t3.All", "{ fl = 1.5 }", o => { Tag(o, 12, F32); o.WriteFloat(1.5f); });
        // Negative zero does not count as the proto3 default: its sign bit is set, so 00 00 00 80
        // follows the tag. The positive 0.0 in the row of zeros further down is left out.
        yield return C("t3.All", "{ fl = -0.0 }", o => { Tag(o, 12, F32); o.WriteFloat(-0.0f); });
        // A double beyond the range of a float becomes infinity and raises no error.
        yield return C("t3.All", "{ fl = 1e300 }", o => { Tag(o, 12, F32); o.WriteFloat(float.PositiveInfinity); });
        yield return C("t3.All", "{ db = 0.1 }", o => { Tag(o, 13, F64); o.WriteDouble(0.1); });
        // The length prefix counts UTF-8 bytes and not characters: these five letters take six
        // bytes.
        yield return C("t3.All", "{ str = 'héllo' }", o => { Tag(o, 14, LD); o.WriteString("héllo"); });
        yield return C("t3.All", "{ color = 'BLUE' }", o => { Tag(o, 16, V); o.WriteEnum(2); });
        // An enum field drops the fraction of a number, so 1.7 is written as 1, whereas
        // EncodeErrors shows an int32 field refusing 1.5. The next row has a numeric string
        // accepted as a value, not looked up as a name.
        yield return C("t3.All", "{ color = 1.7 }", o => { Tag(o, 16, V); o.WriteEnum(1); });
        yield return C("t3.All", "{ color = '2' }", o => { Tag(o, 16, V); o.WriteEnum(2); });
        // An empty message is still written, as a tag with length 0, because its presence carries
        // meaning of its own.
        yield return C("t3.All", "{ inner = {} }", o => { Tag(o, 17, LD); o.WriteLength(0); });
        yield return C("t3.All", "{ inner = { v = 3 } }", o => { Tag(o, 17, LD); o.WriteLength(2); Tag(o, 1, V); o.WriteInt32(3); });
        yield return C("t3.All", "{ packed = { 1, 300, -1 } }", o =>
        {
            // One tag and one length cover the whole list. The sum follows the varint sizes: one
            // byte for 1, two for 300 (AC 02) and ten for -1, so 13 in total.
            Tag(o, 18, LD); o.WriteLength(1 + 2 + 10); o.WriteInt32(1); o.WriteInt32(300); o.WriteInt32(-1);
        });
        yield return C("t3.All", "{ packed = {} }", o => { });
        // Without packing each item gets its own tag, and a zero item must be written too, or the
        // list would come back shorter.
        yield return C("t3.All", "{ unpacked = { 1, 0 } }", o => { Tag(o, 26, V); o.WriteInt32(1); Tag(o, 26, V); o.WriteInt32(0); });
        yield return C("t3.All", "{ names = { 'a', '' } }", o => { Tag(o, 19, LD); o.WriteString("a"); Tag(o, 19, LD); o.WriteString(""); });
        yield return C("t3.All", "{ counts = { a = 1 } }", o =>
        {
            // A map entry travels as a small message with the key in field 1 and the value in
            // field 2. Here that is 0A 01 61 and 10 01, five bytes.
            Tag(o, 21, LD); o.WriteLength(5); Tag(o, 1, LD); o.WriteString("a"); Tag(o, 2, V); o.WriteInt32(1);
        });
        // Inside an entry a zero value is left out, so only the three key bytes remain. The next
        // row goes further: key 0 and an empty message value both vanish, leaving an entry of
        // length 0.
        yield return C("t3.All", "{ counts = { a = 0 } }", o => { Tag(o, 21, LD); o.WriteLength(3); Tag(o, 1, LD); o.WriteString("a"); });
        yield return C("t3.All", "{ byId = { [0] = {} } }", o => { Tag(o, 22, LD); o.WriteLength(0); });
        yield return C("t3.All", "{ byId = { [7] = { v = 1 } } }", o =>
        {
            // The length 6 is made of 08 07 for the key and 12 02 08 01 for the nested message.
            Tag(o, 22, LD); o.WriteLength(6); Tag(o, 1, V); o.WriteInt32(7); Tag(o, 2, LD); o.WriteLength(2); Tag(o, 1, V); o.WriteInt32(1);
        });
        yield return C("t3.All", "{ number = 0 }", o => { Tag(o, 24, V); o.WriteInt32(0); }); // oneof members are written at zero
        yield return C("t3.All", "{ maybe = 0 }", o => { Tag(o, 25, V); o.WriteInt32(0); }); // so is a proto3 optional
        // Every value equals its proto3 zero, including RED, whose number is 0, so the whole
        // message is empty.
        yield return C("t3.All", "{ i32 = 0, b = false, str = '', color = 'RED', fl = 0.0, db = 0, by = '' }", o => { });
        // Number fields accept strings that read as whole numbers: hexadecimal, padded with spaces
        // or with an exponent, as this and the next two rows show.
        yield return C("t3.All", "{ i32 = '0x10' }", o => { Tag(o, 1, V); o.WriteInt32(16); });
        yield return C("t3.All", "{ i32 = ' 12 ' }", o => { Tag(o, 1, V); o.WriteInt32(12); });
        yield return C("t3.All", "{ i32 = '1e3' }", o => { Tag(o, 1, V); o.WriteInt32(1000); });
        // A leading # marks a number held as text, the same form that Int64Options gets back from
        // decoding, so such a value can be encoded again.
        yield return C("t3.All", "{ i32 = '#-5' }", o => { Tag(o, 1, V); o.WriteInt32(-5); });
        yield return C("t3.All", "{ i64 = '#0x10' }", o => { Tag(o, 2, V); o.WriteInt64(16); });
        yield return C("t3.All", "{ i32 = 1 << 40 }", o => { }); // 32-bit types keep the low 32 bits: zero here
        yield return C("t3.All", "{ i32 = 3.0 }", o => { Tag(o, 1, V); o.WriteInt32(3); });
        yield return C("t2.P2", "{}", o => { }); // a missing required field writes nothing
        // Proto2 fields keep explicit presence: a is written although 5 is its declared default,
        // and so is an empty name. PbTests expects the opposite for optional fields under the
        // protocol rules.
        yield return C("t2.P2", "{ a = 5, name = '' }", o => { Tag(o, 1, V); o.WriteInt32(5); Tag(o, 4, LD); o.WriteString(""); });
        // An empty packed list writes a tag and a zero length in proto2, while the empty proto3
        // list above writes nothing.
        yield return C("t2.P2", "{ list = {} }", o => { Tag(o, 2, LD); o.WriteLength(0); });
        yield return C("t2.P2", "{ list = { 1, 2 } }", o => { Tag(o, 2, LD); o.WriteLength(2); o.WriteInt32(1); o.WriteInt32(2); });
        yield return C("t2.P2", "{ plain = { 1, 2 } }", o => { Tag(o, 3, V); o.WriteInt32(1); Tag(o, 3, V); o.WriteInt32(2); });
        // An extension is encoded like a field of the message. Its number 100 gives the tag 800,
        // written as A0 06.
        yield return C("t2.P2", "{ ext = 7 }", o => { Tag(o, 100, V); o.WriteInt32(7); });
        yield return C("t2.P2", "{ k = 'TWO' }", o => { Tag(o, 5, V); o.WriteEnum(2); });
    }

    /// <summary>
    /// The encode_order option fixes the order of the fields. A Lua table has no set iteration
    /// order, so a row with two fields, such as a and name, could otherwise give its bytes in
    /// either order.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoogleCases))]
    public void EncodesAsGoogleProtobufWrites(string type, string table, string expected) =>
        Assert.Equal(expected, Eval($"pb.option('encode_order') return hex(pb.encode('{type}', {table}))"));

    /// <summary>
    /// With encode_default_values a zero that is present in the table is written, as 08 00, and so
    /// is an empty packed list, as 92 01 00. Fields missing from the table still write nothing,
    /// which is why no other bytes appear.
    /// </summary>
    [Fact]
    public void EncodeDefaultValuesWritesProto3Zeros()
    {
        Assert.Equal("08 00 92 01 00", Eval("pb.option('encode_default_values') pb.option('encode_order') return hex(pb.encode('t3.All', { i32 = 0, packed = {} }))"));
    }

    /// <summary>
    /// pcall turns the raised error into false plus its text, and the text is compared in full.
    /// Argument 2 is the table passed to encode. A key that is not a string ends in the message of
    /// Lua's own next, without naming a field.
    /// </summary>
    [Theory]
    [InlineData("{ str = 5 }", "bad argument #2 to 'encode' (string expected for field 'str', got number)")]
    [InlineData("{ i32 = 1.5 }", "bad argument #2 to 'encode' (number/'#number' expected for field 'i32', got string)")]
    [InlineData("{ i32 = 'x1' }", "bad argument #2 to 'encode' (number/'#number' expected for field 'i32', got string)")]
    [InlineData("{ i32 = {} }", "bad argument #2 to 'encode' (number/'#number' expected for field 'i32', got table)")]
    [InlineData("{ color = 'PINK' }", "bad argument #2 to 'encode' (can not encode unknown enum 'PINK' at field 'color')")]
    [InlineData("{ color = true }", "bad argument #2 to 'encode' (number/string expected at enum field 'color', got boolean)")]
    [InlineData("{ inner = 1 }", "bad argument #2 to 'encode' (table expected at field 'inner', got number)")]
    [InlineData("{ [1] = 2 }", "invalid key to 'next'")]
    public void EncodeErrors(string table, string message)
    {
        var r = EvalAll($"return pcall(pb.encode, 't3.All', {table})");
        Assert.Equal(new object?[] { false, message }, r);
    }

    /// <summary>
    /// The checks go from no options to more and more of them, since each option set stays on for
    /// the rest of the test. The two checks without options must therefore come first.
    /// </summary>
    [Fact]
    public void DecodesWithDefaultsBySyntax()
    {
        // proto3: zeros, value-0 enum names and empty lists and maps; oneof members and messages stay absent
        var r = EvalAll("""
local t = pb.decode('t3.All', '')
return t.i32, t.str, t.color, t.b, type(t.packed), type(t.counts), t.inner, t.text, t.choice, t.maybe, getmetatable(t)
""");
        Assert.Equal(new object?[] { 0.0, "", "RED", false, "table", "table", null, null, null, null, null }, r);
        // proto2 under auto: nothing
        Assert.Equal(new object?[] { null, null, null }, EvalAll("local t = pb.decode('t2.P2', '') return t.a, t.list, next(t)"));
        // Declared defaults are now copied into the decoded table. Field k declares none, so it
        // stays nil and is not filled with its first enum value.
        Assert.Equal(new object?[] { 5.0, "TWO", "hi", true, -1.5, null }, EvalAll(
            "pb.option('use_default_values') local t = pb.decode('t2.P2', '') return t.a, t.k2, t.s, t.flag, t.d, t.k"));
        // In this mode the default is reached through the metatable: rawget finds no entry in the
        // table itself, while an ordinary read of t.a gives 5.
        Assert.Equal(new object?[] { null, 5.0 }, EvalAll(
            "pb.option('use_default_metatable') local t = pb.decode('t2.P2', '') return rawget(t, 'a'), t.a"));
        // Lists and submessages need options of their own. The absent inner becomes a table whose
        // v reads 0.
        Assert.Equal(new object?[] { "table", "table", 0.0 }, EvalAll(
            "pb.option('decode_default_array') pb.option('decode_default_message') local t = pb.decode('t2.P2', '') local a = pb.decode('t3.All', '') return type(t.list), type(a.inner), a.inner.v"));
    }

    /// <summary>
    /// In the hex, 90 01 and D2 01 are field 18 as a varint and field 26 as bytes, each the
    /// opposite of its declaration. 8A 01 is inner: v = 1 comes first and an empty message second,
    /// so v ends at 0, where a merge would have kept 1. AA 01 is a counts entry, and key a goes
    /// from an omitted value, 0, to 2.
    /// </summary>
    [Fact]
    public void DecodesMapsOneofsListsAndReplacesMessages()
    {
        var r = EvalAll("""
local b = pb.encode('t3.All', { counts = { a = 1, b = 0 }, byId = { [3] = { v = 9 } }, text = 'x', packed = { 1, 2 }, unpacked = { 3 } })
local t = pb.decode('t3.All', b)
return t.counts.a, t.counts.b, t.byId[3].v, t.choice, t.text, t.packed[2], t.unpacked[1]
""");
        // Entry b was encoded without its zero value, yet it decodes as 0. The oneof's own name,
        // choice, holds the name of the member that was set.
        Assert.Equal(new object?[] { 1.0, 0.0, 9.0, "text", "x", 2.0, 3.0 }, r);
        // packed input for an unpacked field and the reverse
        Assert.Equal(new object?[] { 1.0, 2.0, 5.0, 6.0 }, EvalAll(
            "local t = pb.decode('t3.All', unhex('D2 01 02 01 02 90 01 05 90 01 06')) return t.unpacked[1], t.unpacked[2], t.packed[1], t.packed[2]"));
        // a singular message seen twice is replaced, not merged; list items each count
        Assert.Equal(new object?[] { 0.0, 2.0, 0.0 }, EvalAll(
            "local t = pb.decode('t3.All', unhex('8A 01 02 08 01 8A 01 00 A2 01 02 08 01 A2 01 00')) return t.inner.v, #t.inners, t.inners[2].v"));
        // map entries: a missing key or value is the zero; the last duplicate wins
        Assert.Equal(new object?[] { 0.0, 2.0 }, EvalAll("local t = pb.decode('t3.All', unhex('AA 01 03 0A 01 61 AA 01 00 AA 01 05 0A 01 61 10 02')) return t.counts[''], t.counts.a"));
    }

    /// <summary>
    /// A u64 of -1 has all 64 bits set. As a number it shows as Lua's signed -1; the other options
    /// give unsigned text with a leading #. The values -1 in i64 and 4294967295 in u32 print the
    /// same under each option. The quoted braces in the script are needed because a raw string with
    /// one $ takes a bare brace as an interpolation.
    /// </summary>
    [Theory]
    [InlineData("int64_as_number", "-1 -1 4294967295")]
    [InlineData("int64_as_string", "#18446744073709551615 -1 4294967295")]
    [InlineData("int64_as_hexstring", "#0xFFFFFFFFFFFFFFFF -1 4294967295")]
    public void Int64Options(string option, string expected) =>
        Assert.Equal(expected, Eval($"""
pb.option('{option}')
local t = pb.decode('t3.All', pb.encode('t3.All', {"{"} u64 = -1, i64 = -1, u32 = 4294967295 {"}"}))
return tostring(t.u64) .. ' ' .. tostring(t.i64) .. ' ' .. tostring(t.u32)
"""));

    [Fact]
    public void EnumOptionsAndUnknownEnumValues()
    {
        // Field 16 has the tag 80 01. The value 1 has a name in Color, while 7 has none and is
        // returned as a number, not refused.
        Assert.Equal(new object?[] { "GREEN", 7.0 }, EvalAll("local t = pb.decode('t3.All', unhex('80 01 01')) local u = pb.decode('t3.All', unhex('80 01 07')) return t.color, u.color"));
        Assert.Equal(1.0, Eval("pb.option('enum_as_value') return pb.decode('t3.All', unhex('80 01 01')).color"));
    }

    /// <summary>
    /// Offsets count from 1 over the whole input and point just past the tag, or past the length
    /// for cut-short bytes: in 92 01 05 01 the tag takes two bytes and the length one, so the
    /// content starts at 4. The nested case gives 5, counted from the start of the outer message.
    /// </summary>
    [Theory]
    [InlineData("08", "invalid varint value at offset 2")]
    [InlineData("0D 00 00 00 00", "type mismatch for field 'i32' at offset 2, varint expected for type int32, got 32bit")]
    [InlineData("92 01 05 01", "unfinished bytes (len 5 at offset 4)")]
    [InlineData("8A 01 02 0D 00", "type mismatch for field 'v' at offset 5, varint expected for type int32, got 32bit")]
    [InlineData("A0 01 00", "type mismatch for repeated field 'inners' at offset 3, bytes expected for type message, got varint")]
    public void DecodeErrors(string hex, string message) =>
        Assert.Equal(new object?[] { false, message }, EvalAll($"return pcall(pb.decode, 't3.All', unhex('{hex}'))"));

    /// <summary>
    /// Each input ends in 08 01, so i32 is 1 only if the decoder resumes at the right byte after
    /// skipping. F8 06, FA 06 and FB 06 all carry field 111, which All does not declare, with
    /// different wire types; FC 06 closes the group.
    /// </summary>
    [Theory]
    [InlineData("07 01 08 01")]          // an invalid wire type consumes only its tag
    [InlineData("F8 06 07 FA 06 01 41 08 01")] // unknown varint and bytes
    [InlineData("FB 06 08 02 FC 06 08 01")]    // an unknown group is skipped
    public void UnknownFieldsAreSkipped(string hex) => Assert.Equal(1.0, Eval($"return pb.decode('t3.All', unhex('{hex}')).i32"));

    /// <summary>
    /// The comparison t == into shows that decode returns the very table it was given, and other
    /// shows that keys outside the message survive.
    /// </summary>
    [Fact]
    public void DecodeFillsAGivenTable() =>
        Assert.Equal(new object?[] { true, 1.0, "kept" }, EvalAll("local into = { other = 'kept' } local t = pb.decode('t3.Inner', unhex('08 01'), into) return t == into, t.v, t.other"));

    /// <summary>
    /// Names are accepted with or without the leading dot, and full names are returned with it. An
    /// unknown name gives no results at all, not a nil, hence Assert.Empty.
    /// </summary>
    [Fact]
    public void TypeAndFieldQueries()
    {
        Assert.Equal(new object?[] { ".t3.All", "All", "message" }, EvalAll("return pb.type('t3.All')"));
        Assert.Equal(new object?[] { ".t3.Color", "Color", "enum" }, EvalAll("return pb.type('.t3.Color')"));
        // A map field brings an entry type with it, named after the field: counts gives
        // CountsEntry, whose kind is map.
        Assert.Equal("map", Eval("return select(3, pb.type('t3.All.CountsEntry'))"));
        Assert.Empty(EvalAll("return pb.type('t3.Nope')"));
        Assert.Empty(EvalAll("return pb.type('')"));
        // The results are name, number, type, default and label. The default is text, so a of P2
        // yields "5" and not 5. A oneof member adds the name of its oneof and that oneof's index.
        Assert.Equal(new object?[] { "color", 16.0, ".t3.Color", null, "optional" }, EvalAll("return pb.field('t3.All', 'color')"));
        Assert.Equal(new object?[] { "packed", 18.0, "int32", null, "packed" }, EvalAll("return pb.field('t3.All', 18)"));
        Assert.Equal(new object?[] { "counts", 21.0, ".t3.All.CountsEntry", null, "repeated" }, EvalAll("return pb.field('t3.All', 'counts')"));
        Assert.Equal(new object?[] { "text", 23.0, "string", null, "optional", "choice", 0.0 }, EvalAll("return pb.field('t3.All', 'text')"));
        // A proto3 optional sits in a oneof of its own, named with a leading underscore and
        // numbered after the declared one, so its index is 1.
        Assert.Equal(new object?[] { "maybe", 25.0, "int32", null, "optional", "_maybe", 1.0 }, EvalAll("return pb.field('t3.All', 'maybe')"));
        Assert.Equal(new object?[] { "a", 1.0, "int32", "5", "optional" }, EvalAll("return pb.field('t2.P2', 'a')"));
        Assert.Equal(new object?[] { "ext", 100.0, "int32", null, "optional" }, EvalAll("return pb.field('t2.P2', 'ext')"));
        Assert.Equal(26.0, Eval("local n = 0 for name in pb.fields('t3.All') do n = n + 1 end return n"));
        Assert.Equal(true, Eval("local seen = {} for name, base, kind in pb.types() do seen[name] = kind end return seen['.t3.All'] == 'message' and seen['.t2.Kind'] == 'enum' and seen['.t3.All.ByIdEntry'] == 'map'"));
        // The lookup runs both ways: a name gives its number and a number gives its name.
        Assert.Equal(new object?[] { 2.0, "GREEN" }, EvalAll("return pb.enum('t3.Color', 'BLUE'), pb.enum('t3.Color', 1)"));
        Assert.Empty(EvalAll("return pb.enum('t3.Color', 'PINK')"));
    }

    /// <summary>
    /// A one-letter format gives a type name and its descriptor number, as i gives int32 and 5. A
    /// type name gives its letter and wire type, as int32 gives i and 0. The name of a loaded type,
    /// message or enum, gives message and 2.
    /// </summary>
    [Theory]
    [InlineData("return pb.typefmt('i')", "int32", 5.0)]
    [InlineData("return pb.typefmt('int32')", "i", 0.0)]
    [InlineData("return pb.typefmt('32bit')", "d", 5.0)]
    [InlineData("return pb.typefmt('t3.All')", "message", 2.0)]
    [InlineData("return pb.typefmt('nothing')", "!", 11.0)]
    [InlineData("return pb.typefmt('v')", "enum", 14.0)]
    [InlineData("return pb.typefmt('e')", "!", -1.0)]
    [InlineData("return pb.typefmt('t3.Color')", "message", 2.0)]
    [InlineData("return pb.typefmt('enum')", "v", 0.0)]
    [InlineData("return pb.typefmt('group')", "g", 6.0)]
    [InlineData("return pb.typefmt('message')", "!", 11.0)]
    [InlineData("return pb.typefmt('gend')", "!", 4.0)]
    public void TypeFormats(string code, string a, double b) => Assert.Equal(new object?[] { a, b }, EvalAll(code));

    /// <summary>
    /// Each step works on what the one before left behind. Inner is cleared first, so the second
    /// step finds field inner without its type and writes i32 alone. Clearing an unknown name
    /// raises no error, and clear without arguments removes everything.
    /// </summary>
    [Fact]
    public void ClearRemovesOneTypeOrOneField()
    {
        Assert.Equal(new object?[] { null, ".t3.Color" }, EvalAll("pb.clear('t3.Inner') return pb.type('t3.Inner'), (pb.type('t3.Color'))"));
        Assert.Equal("08 01", Eval("pb.option('encode_order') return hex(pb.encode('t3.All', { i32 = 1, inner = { v = 1 } }))")); // a cleared field type is skipped
        Assert.Equal(new object?[] { null, "a" }, EvalAll("pb.clear('t2.P2', 'list') return pb.field('t2.P2', 'list'), (pb.field('t2.P2', 'a'))"));
        Assert.Empty(EvalAll("pb.clear('t9.Nothing') pb.clear() return pb.type('t3.All')"));
    }

    /// <summary>
    /// Decode and encode hooks are switched on by separate options. The encode hook is set after
    /// the first encode, so that one still writes v = 4; the second turns 2 into 20, hex 14. An
    /// enum hook receives the value's name. Calling pb.hook without a function only reads the
    /// current hook, while an explicit nil returns it and removes it, so the order of the returned
    /// expressions matters.
    /// </summary>
    [Fact]
    public void HooksRunPerMessageAndEnumValue()
    {
        var r = EvalAll("""
pb.option('enable_hooks')
local old = pb.hook('t3.Inner', function(t) return { wrapped = t.v } end)
pb.hook('t3.Color', function(v) return 'color:' .. v end)
local t = pb.decode('t3.All', pb.encode('t3.All', { inner = { v = 4 }, color = 'BLUE' }))
pb.option('enable_enchooks')
pb.encode_hook('t3.Inner', function(t) return { v = t.v * 10 } end)
local b = pb.encode('t3.All', { inner = { v = 2 } })
return old, t.inner.wrapped, t.color, hex(b), type(pb.hook('t3.Inner')), pb.hook('t3.Inner', nil) ~= nil, pb.hook('t3.Inner')
""");
        Assert.Equal(new object?[] { null, 4.0, "color:BLUE", "8A 01 02 08 14", "function", true, null }, r);
        Assert.Equal(new object?[] { false, "bad argument #2 to 'hook' (function expected, got number)" }, EvalAll("return pcall(pb.hook, 't3.Inner', 1)"));
        Assert.Equal(new object?[] { false, "type not found" }, EvalAll("return pcall(pb.hook, 't3.None', print)"));
    }

    /// <summary>
    /// The table has itself as __index, so it can serve directly as a metatable. Setting a new
    /// table returns the former one. Passing nil returns the current table and drops it, after
    /// which a reads 5 from the schema again. Lua evaluates the returned calls from left to right,
    /// and the expected values rely on that.
    /// </summary>
    [Fact]
    public void DefaultsTableIsCachedAndReplaceable()
    {
        var r = EvalAll("""
local d = pb.defaults('t2.P2')
local again = pb.defaults('t2.P2')
local old = pb.defaults('t2.P2', { a = 9 })
return d == again, d.a, d.__index == d, old == d, pb.defaults('t2.P2').a, pb.defaults('t2.P2', nil).a ~= nil, pb.defaults('t2.P2').a
""");
        Assert.Equal(new object?[] { true, 5.0, true, true, 9.0, true, 5.0 }, r);
        // The names *array and *map stand for all lists and maps and set their metatable. The
        // input holds one packed item and one empty counts entry, so both tables are created.
        Assert.Equal(new object?[] { true, true }, EvalAll(
            "local mt = {} pb.defaults('*array', mt) pb.defaults('*map', mt) local t = pb.decode('t3.All', unhex('90 01 01 AA 01 00')) return getmetatable(t.packed) == mt, getmetatable(t.counts) == mt"));
        Assert.Equal(new object?[] { false, "type not found" }, EvalAll("return pcall(pb.defaults, 'x.Y')"));
    }

    /// <summary>
    /// pb.state returns the state that was active before the call. So s1 is the one holding the
    /// schemas, and s2 is the empty one that was in use between the two calls.
    /// </summary>
    [Fact]
    public void StatesKeepTypesApart()
    {
        var r = EvalAll("""
local s1 = pb.state(nil)        -- drops the loaded state; a fresh one is made on next use
local empty = pb.type('t3.All')
local s2 = pb.state(s1)         -- back to the first
return empty, (pb.type('t3.All')), tostring(s1):match('^pb.State: ') ~= nil, s2 ~= s1
""");
        Assert.Equal(new object?[] { null, ".t3.All", true, true }, r);
    }

    /// <summary>
    /// Values are given by position, one for each field, and nil skips a field. Three nils in P2
    /// therefore lead to field 4, name, with the tag 22.
    /// </summary>
    [Fact]
    public void PackAndUnpackTakeFieldsInAscendingOrder()
    {
        Assert.Equal("08 01 22 01 61", Eval("return hex(pb.pack('t3.Inner', 1)) .. ' ' .. hex(pb.pack('t2.P2', nil, nil, nil, 'a'))"));
        // unpack returns a value for the later fields as well, so only the first four are
        // compared.
        Assert.Equal(new object?[] { 5.0, null, null, "x" }, EvalAll("return pb.unpack('t2.P2', pb.pack('t2.P2', 5, nil, nil, 'x'))").Take(4).ToArray());
    }

    /// <summary>
    /// Positions follow Lua's string rules: they count from 1, and negative ones count from the
    /// end, so 1 to -2 drops the last byte. The odd digit at the end of 'ab cd e' is ignored.
    /// Backslashes are doubled so that Lua, and not C#, reads the escapes.
    /// </summary>
    [Fact]
    public void HexHelpersAndConversions()
    {
        Assert.Equal(new object?[] { "01 FF 10", "FF", "01 FF", "AB CD", "FF 10" },
            EvalAll("return pb.tohex('\\1\\255\\16'), pb.tohex('\\1\\255\\16', 2, 2), hex(pb.result('\\1\\255\\16', 1, -2)), hex(pb.fromhex('ab cd e')), pb.tohex('\\1\\255\\16', -2)"));
        var conv = EvalAll("""
local c = require 'pb.conv'
return c.encode_int32(4294967295), c.encode_uint32(-1), c.encode_sint32(-1), c.decode_sint32(3), c.encode_sint64(-2),
  c.encode_float(1.0), c.decode_float(1065353216), c.decode_double(c.encode_double(2.5)), c.decode_int32 == c.encode_int32 or true
""");
        // The conversions reinterpret bits: 4294967295 as an int32 is -1, and zigzag turns -1 into
        // 1 and -2 into 3. The number 1065353216 is the bit pattern of the float 1.0.
        Assert.Equal(new object?[] { -1.0, 4294967295.0, 1.0, -2.0, 3.0, 1065353216.0, 1.0, 2.5, true }, conv);
        Assert.Equal(new object?[] { false, "integer format error: 'x'" }, EvalAll("return pcall(require('pb.conv').encode_int32, 'x')"));
    }

    /// <summary>
    /// Failure follows Lua's io convention: nil, a message with the path and the error number, here
    /// 2 for a missing file. Nothing is raised, so no pcall is needed.
    /// </summary>
    [Fact]
    public void FilesLoadAndReportFailure()
    {
        var file = Path.GetTempFileName();
        File.WriteAllBytes(file, PbTests.DescriptorSet("syntax = \"proto2\"; package f; message M { optional int32 x = 1; }"));
        Lua.SetGlobal("file", file);
        Assert.Equal(new object?[] { true, ".f.M" }, EvalAll("local ok = pb.loadfile(file) return ok, (pb.type('f.M'))"));
        Assert.Equal(new object?[] { null, "/nonexistent/x.pb: No such file or directory", 2.0 }, EvalAll("return pb.loadfile('/nonexistent/x.pb')"));
        Assert.Equal(new object?[] { null, "/nonexistent/x.pb: No such file or directory", 2.0 }, EvalAll("return require('pb.io').read('/nonexistent/x.pb')"));
    }

    [Fact]
    public void AFieldWithoutTypeIsUnknown()
    {
        // hand-made descriptor: message N { optional <no type> x = 1; }
        var field = new byte[] { 0x0A, 0x01, (byte)'x', 0x18, 0x01, 0x20, 0x01 };
        // Built from the inside out because each layer starts with the length of the one inside. A
        // length fits in one byte only below 128; here they are 7, 12 and 17.
        var msg = new byte[] { 0x0A, 0x01, (byte)'N', 0x12, (byte)field.Length }.Concat(field).ToArray();
        var file = new byte[] { 0x12, 0x01, (byte)'n', 0x22, (byte)msg.Length }.Concat(msg).ToArray();
        var set = new byte[] { 0x0A, (byte)file.Length }.Concat(file).ToArray();
        Lua.SetGlobal("untyped", set);
        // The extra parentheses keep only the status of each pcall. The bytes to decode are field
        // 1 with a 64-bit value, so encoding and decoding are both shown to fail for a field
        // without a type.
        Assert.Equal(new object?[] { "<unknown>", false, false },
            EvalAll("pb.load(untyped) return select(3, pb.field('n.N', 'x')), (pcall(pb.encode, 'n.N', { x = 1.5 })), (pcall(pb.decode, 'n.N', '\\9\\0\\0\\0\\0\\0\\0\\248\\63'))"));
    }

    /// <summary>
    /// The fixed seed makes each run use the same inputs. Even rounds build 0 to 23 random bytes;
    /// odd rounds replace one byte of a good message and may cut its tail. A decode error must
    /// start with one of three known texts, or the assert inside Lua fails the test. The outcome of
    /// pb.load is ignored: it only has to return to the script or raise a Lua error.
    /// </summary>
    [Fact]
    public void RandomInputNeverBreaksTheHost()
    {
        var r = Eval("""
local seed = 42
local function rnd(n) seed = (seed * 1103515245 + 12345) % 2147483648 return seed % n end
local good = pb.encode('t3.All', { i32 = 5, str = 'abc', inner = { v = 1 }, packed = { 1, 2 }, counts = { k = 3 }, text = 'x' })
local errors = 0
for i = 1, 2000 do
  local s
  if i % 2 == 0 then
    local t = {} for j = 1, rnd(24) do t[j] = string.char(rnd(256)) end s = table.concat(t)
  else
    local p = rnd(#good) + 1
    s = good:sub(1, p - 1) .. string.char(rnd(256)) .. good:sub(p + 1, rnd(#good + 1))
  end
  local ok, e = pcall(pb.decode, 't3.All', s)
  if not ok then
    errors = errors + 1
    assert(type(e) == 'string' and (e:find('^invalid') or e:find('^type mismatch') or e:find('^unfinished')), e)
  end
  pcall(pb.load, s)
end
return errors
""");
        // At least one input must have been refused, or the check of the error texts would never
        // have run.
        Assert.True(Convert.ToInt64(r) > 0);
    }
}
