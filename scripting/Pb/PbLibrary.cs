using Scripting.Libraries;
using static Scripting.Core.LuaApi;

namespace Scripting.Pb;

/// <summary>
/// The <c>pb</c> library with lua-protobuf's API: <c>load</c> (a binary FileDescriptorSet), <c>encode</c>,
/// <c>decode</c>, <c>defaults</c>, <c>enum</c>, <c>type</c> and <c>clear</c>. Its other functions report themselves unavailable.
/// </summary>
public static class PbLibrary
{
    public static void Open(LuaState s)
    {
        var schema = new PbSchema();
        var defaults = new PbDefaults(s.Handle);
        LibraryTable.PushUnavailable(s, "pb");

        s.SetFunction("load", l =>
        {
            if (lua_type(l, 1) != TString) throw new ScriptError("bad argument #1 (string expected)");
            var data = ToSpan(l, 1);
            try
            {
                schema.Load(data);
                lua_pushboolean(l, 1);
                lua_pushinteger(l, data.Length + 1);
            }
            catch (ScriptError)
            {
                lua_pushboolean(l, 0);
                lua_pushinteger(l, 0);
            }
            return 2;
        }, context: "pb.load");

        s.SetFunction("encode", l =>
        {
            var m = Message(schema, l);
            if (lua_type(l, 2) != TTable) throw new ScriptError("bad argument #2 (table expected, got " + LuaState.TypeName(lua_type(l, 2)) + ")");
            PushBytes(l, new PbEncoder(l).Encode(m, 2));
            return 1;
        }, context: "pb.encode");

        s.SetFunction("decode", l =>
        {
            var m = Message(schema, l);
            int t = lua_type(l, 2);
            if (t != TString && t > TNil) throw new ScriptError("bad argument #2 (string expected, got " + LuaState.TypeName(t) + ")");
            var data = t == TString ? ToSpan(l, 2).ToArray() : Array.Empty<byte>();
            new PbDecoder(l, defaults).Decode(m, data);
            return 1;
        }, context: "pb.decode");

        s.SetFunction("defaults", l =>
        {
            defaults.PushTable(Message(schema, l));
            return 1;
        }, context: "pb.defaults");

        s.SetFunction("enum", l =>
        {
            var e = schema.Enum(ToStr(l, 1) ?? "") ?? throw new ScriptError("unknown enum type " + ToStr(l, 1));
            if (lua_type(l, 2) == TString)
            {
                if (e.ByName.TryGetValue(ToStr(l, 2)!, out int v)) lua_pushinteger(l, v); else lua_pushnil(l);
            }
            else
            {
                int n = (int)Binding.LuaConvert.Truncate(ToNumber(l, 2, out _));
                if (e.ByNumber.TryGetValue(n, out var name)) PushString(l, name); else lua_pushnil(l);
            }
            return 1;
        }, context: "pb.enum");

        s.SetFunction("type", l =>
        {
            string name = ToStr(l, 1) ?? "";
            string? full = schema.Message(name)?.FullName ?? schema.Enum(name)?.FullName;
            if (full == null) { lua_pushnil(l); return 1; }
            PushString(l, "." + full);
            PushString(l, full[(full.LastIndexOf('.') + 1)..]);
            PushString(l, schema.Message(name) != null ? "message" : "enum");
            return 3;
        }, context: "pb.type");

        s.SetFunction("clear", l =>
        {
            schema.Messages.Clear();
            schema.Enums.Clear();
            defaults.Clear();
            return 0;
        }, context: "pb.clear");

        LibraryTable.Publish(s, "pb", "pb");
    }

    static PbMessage Message(PbSchema schema, IntPtr L)
    {
        string name = ToStr(L, 1) ?? throw new ScriptError("bad argument #1 (type name expected)");
        return schema.Message(name) ?? throw new ScriptError($"type '{name}' does not exist");
    }
}
