/*
 * Checks pb under the fixture's default rules, which differ from the reference behaviour in
 * PbReferenceTests, and then the reading of schemas ahead of their load. DescriptorSet turns
 * .proto text into descriptor bytes for the tests here and in PbReferenceTests. PbTests loads its
 * schema in the constructor and compares hex, decoded values and error texts. PbAheadTests loads
 * its schema inside the test, because the outcome depends on whether the state already holds
 * types.
 */
using Google.Protobuf.Reflection;

namespace Scripting.Tests;

public class PbTests : LibraryFixture
{
    /// <summary>
    /// The two required scalars, playerID and must, appear in encoded output even when unset, so 08
    /// or 40 turns up in nearly all expected bytes. Renumbering a field changes the hex in the
    /// tests below.
    /// </summary>
    const string Proto = """
syntax = "proto2";
package role;
enum Kind { KIND_A = 1; KIND_B = 2; }
message Inner { required uint32 id = 1; optional string tag = 2; }
message MoveToPosNtf {
  required uint32 playerID = 1;
  optional float angle = 2 [default = 9999999];
  repeated uint32 ids = 3;
  optional string name = 4 [default = ""];
  required string req = 5;
  optional float speed = 6;
}
message Types {
  optional int32 neg = 1;
  optional sint32 z = 2;
  optional bool flag = 3;
  optional double d = 4;
  optional Kind kind = 5 [default = KIND_B];
  optional Inner inner = 6;
  repeated Inner items = 7;
  required bool must = 8;
  optional bytes raw = 9;
  optional int64 big = 10;
  optional string greeting = 11 [default = "hi"];
}
""";

    /// <summary>
    /// Compiles the text in memory, under a made-up file name, and returns the serialized
    /// descriptor set that pb.load reads.
    /// </summary>
    internal static byte[] DescriptorSet(string proto)
    {
        var set = new FileDescriptorSet();
        set.Add("role.proto", true, new StringReader(proto));
        // Process parses the text and resolves its types, and problems are collected rather than
        // thrown. The check after it is what makes a faulty schema fail here and not at pb.load.
        set.Process();
        Assert.Empty(set.GetErrors());
        using var ms = new MemoryStream();
        ProtoBuf.Serializer.Serialize(ms, set);
        return ms.ToArray();
    }

    public PbTests()
    {
        Lua.SetGlobal("schema", DescriptorSet(Proto));
        Assert.Equal(true, Eval("return (pb.load(schema))"));
    }

    /// <summary>
    /// No order option is set, yet fields come out by ascending number. A required number or bool
    /// is written as zero when absent, but a required string only when given, even if empty.
    /// Optional values equal to their default are dropped, as are false, negative zero and the
    /// empty greeting. An angle of 0 is written, because its default is 9999999. In big, bit 40
    /// lies five groups of seven up, hence five 80 bytes and then 20.
    /// </summary>
    [Theory]
    [InlineData("role.MoveToPosNtf", "{}", "08 00")]
    [InlineData("role.MoveToPosNtf", "{ playerID = 0, angle = 9999999, name = '', speed = -0.0 }", "08 00")]
    [InlineData("role.MoveToPosNtf", "{ angle = 0 }", "08 00 15 00 00 00 00")]
    [InlineData("role.MoveToPosNtf", "{ playerID = 300, ids = { 1, 2 }, name = 'ab', req = '' }", "08 AC 02 18 01 18 02 22 02 61 62 2A 00")]
    [InlineData("role.MoveToPosNtf", "{ playerID = 3.0, req = 'x' }", "08 03 2A 01 78")]
    [InlineData("role.Types", "{}", "40 00")]
    [InlineData("role.Types", "{ neg = -1 }", "08 FF FF FF FF FF FF FF FF FF 01 40 00")]
    [InlineData("role.Types", "{ z = -1 }", "10 01 40 00")]
    [InlineData("role.Types", "{ kind = 'KIND_B' }", "40 00")]
    [InlineData("role.Types", "{ kind = 2 }", "40 00")]
    [InlineData("role.Types", "{ kind = 'KIND_A' }", "28 01 40 00")]
    [InlineData("role.Types", "{ inner = { id = 5 } }", "32 02 08 05 40 00")]
    [InlineData("role.Types", "{ items = { { id = 1 }, { id = 2, tag = '' } } }", "3A 02 08 01 3A 02 08 02 40 00")]
    [InlineData("role.Types", "{ must = true, flag = false, d = -0.0 }", "40 01")]
    [InlineData("role.Types", "{ raw = '\\0\\1' }", "40 00 4A 02 00 01")]
    [InlineData("role.Types", "{ big = 1 << 40 }", "40 00 50 80 80 80 80 80 20")]
    [InlineData("role.Types", "{ greeting = 'hi' }", "40 00")]
    [InlineData("role.Types", "{ greeting = '' }", "40 00")]
    [InlineData("role.Types", "{ greeting = 'yo' }", "40 00 5A 02 79 6F")]
    public void EncodesByTheWireRules(string type, string table, string expected) =>
        Assert.Equal(expected, Eval($"return hex(pb.encode('{type}', {table}))"));

    /// <summary>
    /// The input has field 5 first and the ids split around playerID; the list keeps arrival order,
    /// 2 then 1. The default of angle comes through the metatable, as the nil from rawget shows.
    /// </summary>
    [Fact]
    public void DecodesInAnyOrderWithDefaultsForAbsentFields()
    {
        var r = EvalAll("local t = pb.decode('role.MoveToPosNtf', unhex('2A 00 18 02 08 05 18 01')) return t.playerID, t.ids[1], t.ids[2], t.req, t.angle, t.name, rawget(t, 'angle')");
        Assert.Equal(new object?[] { 5.0, 2.0, 1.0, "", 9999999.0, "", null }, r);
        Assert.Equal(0.0, Eval("return pb.decode('role.MoveToPosNtf', '').playerID")); // required not insisted on
        Assert.Equal("KIND_A", Eval("return pb.decode('role.Types', unhex('28 01')).kind"));
        Assert.Equal("KIND_B", Eval("return pb.decode('role.Types', '').kind"));
        Assert.Equal("hi", Eval("return pb.decode('role.Types', '').greeting"));
        Assert.Equal(-1.0, Eval("return pb.decode('role.Types', unhex('10 01')).z"));
        Assert.Equal("1 2", Eval("local t = pb.decode('role.MoveToPosNtf', unhex('1A 02 01 02')) return t.ids[1] .. ' ' .. t.ids[2]")); // packed accepted
    }

    /// <summary>
    /// The first part carries only id and the second only tag, so both can be present only if the
    /// second is merged into the first. PbReferenceTests expects replacement instead.
    /// </summary>
    [Fact]
    public void AMessageFieldSeenTwiceIsMerged() =>
        Assert.Equal(new object?[] { 5.0, "x" }, EvalAll("local t = pb.decode('role.Types', unhex('32 02 08 05 32 03 12 01 78')) return t.inner.id, t.inner.tag"));

    /// <summary>
    /// Encoding the decoded table again shows that nothing of field 111 was kept. The defaults that
    /// t can read through its metatable are not written either.
    /// </summary>
    [Fact]
    public void UnknownFieldsAreDropped() =>
        Assert.Equal("08 05", Eval("local t = pb.decode('role.MoveToPosNtf', unhex('08 05 F8 06 07 FA 06 01 41')) return hex(pb.encode('role.MoveToPosNtf', t))"));

    /// <summary>
    /// Offsets count from 1. In 22 05 61 the tag and the length take two bytes, so the content
    /// starts at 3. An unfinished varint is reported where it begins, so 08 FF FF gives 2 and not
    /// the end of the input.
    /// </summary>
    [Theory]
    [InlineData("08", "invalid varint value at offset 2")]
    [InlineData("22 05 61", "unfinished bytes (len 5 at offset 3)")]
    [InlineData("15 00 00", "invalid fixed32 value at offset 2")]
    [InlineData("08 FF FF", "invalid varint value at offset 2")]
    [InlineData("0D 00 00 00 00", "type mismatch for field 'playerID' at offset 2, varint expected for type uint32, got 32bit")]
    [InlineData("1D 00 00 00 00", "type mismatch for repeated field 'ids' at offset 2, varint expected for type uint32, got 32bit")]
    public void TruncatedOrMismatchedPayloadFails(string hex, string message)
    {
        var r = EvalAll($"return pcall(pb.decode, 'role.MoveToPosNtf', unhex('{hex}'))");
        Assert.Equal(false, r[0]);
        Assert.Equal(message, (string)r[1]!);
    }

    /// <summary>
    /// The raw bytes are compared inside Lua, so the result does not depend on how a string with
    /// the byte 255 is converted for C#. The negative values pass through three encodings: int32,
    /// zigzag and int64.
    /// </summary>
    [Fact]
    public void RoundTripsNestedMessages()
    {
        var r = EvalAll("""
local src = { neg = -7, z = -300, flag = true, d = 2.5, kind = 'KIND_A', inner = { id = 9, tag = 'x' },
  items = { { id = 1 }, { id = 2 } }, must = true, raw = '\0\255', big = -5 }
local t = pb.decode('role.Types', pb.encode('role.Types', src))
return t.neg, t.z, t.flag, t.d, t.kind, t.inner.id, t.inner.tag, #t.items, t.items[2].id, t.must, t.raw == '\0\255', t.big
""");
        Assert.Equal(new object?[] { -7.0, -300.0, true, 2.5, "KIND_A", 9.0, "x", 2.0, 2.0, true, true, -5.0 }, r);
    }

    /// <summary>
    /// The code is wrapped in a function so that pcall can catch errors from any expression. Only a
    /// fragment is compared, which leaves the text in front of it open.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('role.Nope', {})", "type 'role.Nope' does not exists")]
    [InlineData("pb.encode('role.Types', { kind = 'KIND_Z' })", "(can not encode unknown enum 'KIND_Z' at field 'kind')")]
    [InlineData("pb.encode('role.Types', { neg = 'x' })", "(number/'#number' expected for field 'neg', got string)")]
    [InlineData("pb.encode('role.MoveToPosNtf', { playerID = 1.9 })", "(number/'#number' expected for field 'playerID', got string)")]
    [InlineData("pb.encode('role.Types', { inner = 5 })", "(table expected at field 'inner', got number)")]
    [InlineData("pb.option('bogus')", "(invalid option 'bogus')")]
    public void BadInputRaisesAClearError(string code, string fragment)
    {
        var r = EvalAll($"return pcall(function() return {code} end)");
        Assert.Equal(false, r[0]);
        Assert.Contains(fragment, (string)r[1]!);
    }

    [Fact]
    public void TypeEnumAndDefaultsQueries()
    {
        Assert.Equal(new object?[] { ".role.Types", "Types", "message" }, EvalAll("return pb.type('role.Types')"));
        Assert.Equal(2.0, Eval("return pb.enum('role.Kind', 'KIND_B')"));
        Assert.Equal("KIND_A", Eval("return pb.enum('role.Kind', 1)"));
        Assert.Equal(9999999.0, Eval("return pb.defaults('role.MoveToPosNtf').angle"));
        // The second result is a position counted from 1; after two bytes, 3 is just past the end.
        Assert.Equal(new object?[] { true, 3.0 }, EvalAll("return pb.load('\\255\\255')")); // a truncated last tag ends the set
        Assert.Equal(new object?[] { false, 2.0 }, EvalAll("return pb.load('\\10\\5\\1')")); // where the cut-short read began
    }
}

/// <summary>
/// The count of waiting reads is static, so the exact counts below hold only if no other read is
/// waiting while this test runs.
/// </summary>
public class PbAheadTests : LibraryFixture
{
    const string Proto = """
syntax = "proto2";
package ahead;
enum Kind { KIND_A = 1; KIND_B = 2; }
message Item { required uint32 id = 1; optional Kind kind = 2 [default = KIND_B]; repeated Item subs = 3; }
""";

    /// <summary>
    /// Joins everything a load affects into one string: status, position, type names, encoded bytes
    /// and decoded kinds. The names are sorted so that the order of pb.types() cannot cause a
    /// difference. The outer kind comes from the default, the inner one from the bytes.
    /// </summary>
    const string Use = """
local ok, pos = pb.load(schema)
local names = {}
for name in pb.types() do names[#names + 1] = name end
table.sort(names)
local bytes = pb.encode("ahead.Item", { id = 5, subs = { { id = 6, kind = "KIND_A" } } })
local back = pb.decode("ahead.Item", bytes)
return tostring(ok) .. " " .. pos .. " " .. table.concat(names, ",") .. " " .. hex(bytes) .. " " .. back.kind .. back.subs[1].kind
""";

    [Fact]
    public void A_schema_read_ahead_serves_one_load_into_a_state_without_types_with_the_results_of_a_load_read_there()
    {
        var schema = PbTests.DescriptorSet(Proto);
        string readThere;
        using (var plain = new LuaState())
        {
            Scripting.Libraries.NativeLibraries.OpenAll(plain, protocolRules: true);
            // This helper puts no spaces between the bytes, unlike the fixture's hex, which is why
            // spaces are removed from both sides before comparing.
            plain.DoString("function hex(s) return (s:gsub('.', function(c) return string.format('%02X', c:byte()) end)) end");
            plain.SetGlobal("schema", schema);
            readThere = (string)plain.DoString(Use)[0]!;
        }
        // Makes sure the baseline is a successful load; otherwise two equal failures would pass as
        // equal results.
        Assert.StartsWith("true ", readThere);

        var read = Pb.PbAhead.Read(schema);
        // The read runs on its own, so the test waits for it to finish before loading, for at most
        // 30 seconds.
        Assert.True(SpinWait.SpinUntil(() => read.IsCompleted, TimeSpan.FromSeconds(30)));
        Assert.Equal(1, Pb.PbAhead.Count);
        Lua.SetGlobal("schema", schema);
        Assert.Equal(readThere.Replace(" ", ""), ((string)Eval(Use)!).Replace(" ", ""));
        // The load took the waiting read, so it can serve one load only.
        Assert.Equal(0, Pb.PbAhead.Count);

        // into a state that has types, the bytes are read there and the read ahead waits for another load
        read = Pb.PbAhead.Read(schema);
        Assert.True(SpinWait.SpinUntil(() => read.IsCompleted, TimeSpan.FromSeconds(30)));
        Assert.Equal(readThere.Replace(" ", ""), ((string)Eval(Use)!).Replace(" ", ""));
        Assert.Equal(1, Pb.PbAhead.Count);
        // the same bytes read ahead again (a package unpacked anew) replace the read not taken
        read = Pb.PbAhead.Read(schema);
        Assert.True(SpinWait.SpinUntil(() => read.IsCompleted, TimeSpan.FromSeconds(30)));
        Assert.Equal(1, Pb.PbAhead.Count);
        // The pattern also fails on null, so it checks both that a read was waiting and that it
        // succeeded.
        Assert.True(Pb.PbAhead.Take(schema) is { Result.Ok: true });
    }
}
