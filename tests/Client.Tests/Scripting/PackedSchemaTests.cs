/*
 * Checks that the packed sample scripts contain a schema set that Lua's pb module can load, and
 * that a broken schema stops the build. The login message is encoded once in Lua and once by the
 * generated class, and the two byte sequences are compared as hex.
 */
using Scripting;
using Tools.Packer;

namespace Client.Tests;

/// <summary>The script package carries every message schema, and the scripts' <c>pb</c> reads it.</summary>
public class PackedSchemaTests
{
    [Fact]
    public void Script_package_holds_the_schemas_and_pb_encodes_a_login_like_the_generated_class()
    {
        var entries = Packages.ReadScriptPackage(ScriptPackage.Samples());
        Assert.True(entries.ContainsKey(ProtoSchemaSet.EntryName));

        using var s = new ScriptState();
        s.Lua.SetGlobal("schema", entries[ProtoSchemaSet.EntryName]);
        Assert.Equal(true, s.Eval("return (pb.load(schema))"));
        // The hex text is made inside Lua, so raw bytes never have to survive conversion to a .NET
        // string. The parentheses around gsub drop its second result, the replacement count.
        var hex = (string)s.Eval("""
local b = pb.encode("login.LoginSubmit", { version = "1", channel = "gm", userName = "u", password = "", subChannel = "gm", isPhoneLogin = false })
return (b:gsub(".", function(c) return string.format("%02X", c:byte()) end))
""")!;
        var expected = Protocol.ProtoCodec.Encode(new login.LoginSubmit
            { version = "1", channel = "gm", userName = "u", password = "", subChannel = "gm", isPhoneLogin = false });
        Assert.Equal(Convert.ToHexString(expected), hex);
        // a feature package is there too
        Assert.Equal(true, s.Eval("return pb.type('factionWarehouse.exchange') ~= nil"));
    }

    [Fact]
    public void A_broken_schema_folder_fails_the_pack_naming_the_file()
    {
        var dir = Directory.CreateTempSubdirectory("schema-");
        try
        {
            // The field has no number after the equals sign, so the schema cannot be parsed.
            File.WriteAllText(Path.Combine(dir.FullName, "bad.proto"), "syntax = \"proto2\";\npackage bad;\nmessage A { required int32 x = ; }\n");
            var e = Assert.Throws<InvalidDataException>(() => ProtoSchemaSet.Build(dir.FullName));
            Assert.Contains("bad.proto", e.Message);
        }
        finally { dir.Delete(true); }
    }
}
