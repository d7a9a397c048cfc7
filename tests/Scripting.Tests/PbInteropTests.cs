/*
 * Encodes the same values with protobuf-net and with pb.encode, and compares the bytes as hex. The
 * C# class and the proto2 text in the constructor describe one message and must agree in field
 * numbers, types, defaults and required marks. The constructor loads the schema, and each case
 * then fills both sides from the same arguments.
 */
using System.ComponentModel;
using ProtoBuf;

namespace Scripting.Tests;

/// <summary>The same values through pb.encode and through a protobuf-net class of the protocol's shape give the same bytes.</summary>
public class PbInteropTests : LibraryFixture
{
    [ProtoContract]
    public class MoveToPosNtf : IExtensible
    {
        private IExtension? ext;
        IExtension IExtensible.GetExtensionObject(bool create) => Extensible.GetExtensionObject(ref ext, create);
        /// <summary>
        /// IsRequired writes the value even when it is 0, while a field with a DefaultValue is left
        /// out when equal to it.
        /// </summary>
        [ProtoMember(1, IsRequired = true)] public uint playerID { get; set; }
        [ProtoMember(2), DefaultValue(9999999f)] public float angle { get; set; } = 9999999f;
        [ProtoMember(3)] public List<uint> ids { get; } = new();
        [ProtoMember(4), DefaultValue("")] public string name { get; set; } = "";
        [ProtoMember(5, IsRequired = true)] public string? req { get; set; }
        [ProtoMember(6)] public float speed { get; set; }
    }

    public PbInteropTests()
    {
        Lua.SetGlobal("schema", PbTests.DescriptorSet("""
syntax = "proto2";
package role;
message MoveToPosNtf {
  required uint32 playerID = 1;
  optional float angle = 2 [default = 9999999];
  repeated uint32 ids = 3;
  optional string name = 4 [default = ""];
  required string req = 5;
  optional float speed = 6;
}
"""));
        Lua.DoString("pb.load(schema)");
    }

    /// <summary>
    /// The cases sit on the edges of leaving fields out: a required 0, a null string, -0.0, which
    /// equals 0 but has other bits, and an angle of 0 whose default is not 0. 4000000000 does not
    /// fit a signed 32-bit integer.
    /// </summary>
    public static TheoryData<uint, float, uint[], string, string?, float> Cases => new()
    {
        { 0, 9999999f, new uint[0], "", null, 0f },
        { 7, 1.5f, new uint[] { 1, 300, 70000 }, "名字", "r", -0.0f },
        { 4000000000, 0f, new uint[] { 0 }, "x", "", 2.25f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SameBytesAsTheProtobufNetClass(uint playerID, float angle, uint[] ids, string name, string? req, float speed)
    {
        var msg = new MoveToPosNtf { playerID = playerID, angle = angle, name = name, req = req, speed = speed };
        msg.ids.AddRange(ids);
        using var ms = new MemoryStream();
        Serializer.Serialize(ms, msg);
        string expected = Convert.ToHexString(ms.ToArray());

        Lua.SetGlobal("ids", Lua.NewTable());
        // Lua lists start at 1, hence the shift.
        for (int i = 0; i < ids.Length; i++) ((LuaTable)Lua.GetGlobal("ids")!)[i + 1] = ids[i];
        // hex separates bytes with spaces, which ToHexString does not. gsub also returns a count,
        // so only result [0] is compared. A null req arrives as nil and leaves its key out of the
        // table.
        using var encode = (LuaFunction)Lua.DoString("return function(p, a, n, r, s) return hex(pb.encode('role.MoveToPosNtf', { playerID = p, angle = a, ids = ids, name = n, req = r, speed = s })):gsub(' ', '') end")[0]!;
        Assert.Equal(expected, encode.Invoke(playerID, (double)angle, name, req, (double)speed)[0]);
    }
}
