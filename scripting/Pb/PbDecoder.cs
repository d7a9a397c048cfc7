using static Scripting.Core.LuaApi;

namespace Scripting.Pb;

/// <summary>
/// Protobuf bytes → Lua table. Fields in any order; required fields not insisted on; unknown fields
/// dropped; packed repeated scalars accepted; a truncated payload fails. Enums come back as names.
/// Each decoded table gets its type's defaults table as index, so absent fields read as their defaults.
/// </summary>
internal sealed class PbDecoder
{
    const int MaxDepth = 100;
    readonly IntPtr L;
    readonly PbDefaults defaults;

    public PbDecoder(IntPtr L, PbDefaults defaults) { this.L = L; this.defaults = defaults; }

    /// <summary>Pushes the decoded table.</summary>
    public void Decode(PbMessage m, ReadOnlySpan<byte> data) => Message(m, data, 0);

    /// <summary>Pushes the decoded table; with <paramref name="into"/>, merges into that table instead (a message field seen twice).</summary>
    void Message(PbMessage m, ReadOnlySpan<byte> data, int depth, int into = 0)
    {
        if (depth > MaxDepth || lua_checkstack(L, 6) == 0) throw new ScriptError("message nesting too deep in " + m.FullName);
        if (into == 0) NewTable(L); else lua_pushvalue(L, into);
        int table = lua_gettop(L);
        var r = new WireReader(data);
        while (!r.AtEnd)
        {
            ulong tag = r.Varint();
            int number = (int)(tag >> 3), wt = (int)(tag & 7);
            if (number <= 0) throw new ScriptError("invalid field number 0");
            if (!m.ByNumber.TryGetValue(number, out var f)) { r.Skip(wt); continue; }
            if (f.Repeated)
            {
                if (RawGetField(L, table, f.Name) != TTable)
                {
                    Pop(L, 1);
                    NewTable(L);
                    lua_pushvalue(L, -1);
                    RawSetField(L, table, f.Name);
                }
                int list = lua_gettop(L);
                if (wt == 2 && f.WireType != 2)
                {
                    var packed = new WireReader(r.Bytes());
                    while (!packed.AtEnd) Append(list, f, ref packed, f.WireType, depth);
                }
                else Append(list, f, ref r, wt, depth);
                Pop(L, 1);
                continue;
            }
            if (f.Type == FType.TypeMessage && wt == 2 && f.Message != null && RawGetField(L, table, f.Name) == TTable)
            {
                Message(f.Message, r.Bytes(), depth + 1, lua_gettop(L));
                Pop(L, 2);
                continue;
            }
            if (f.Type == FType.TypeMessage && wt == 2 && f.Message != null) Pop(L, 1);
            Value(f, ref r, wt, depth);
            RawSetField(L, table, f.Name);
        }
        defaults.PushMetatable(m);
        lua_setmetatable(L, table);
    }

    void Append(int list, PbField f, ref WireReader r, int wt, int depth)
    {
        Value(f, ref r, wt, depth);
        lua_rawseti(L, list, (long)lua_rawlen(L, list) + 1);
    }

    /// <summary>Pushes one value of the field.</summary>
    void Value(PbField f, ref WireReader r, int wt, int depth)
    {
        if (wt != f.WireType) throw new ScriptError($"wire type {wt} does not match field '{f.Name}'");
        switch (f.Type)
        {
            case FType.TypeString: case FType.TypeBytes: PushBytes(L, r.Bytes()); return;
            case FType.TypeMessage:
                if (f.Message == null) throw new ScriptError($"unknown message type {f.TypeName} of field '{f.Name}'");
                Message(f.Message, r.Bytes(), depth + 1);
                return;
            case FType.TypeDouble: lua_pushnumber(L, BitConverter.UInt64BitsToDouble(r.Fixed64())); return;
            case FType.TypeFloat: lua_pushnumber(L, BitConverter.UInt32BitsToSingle(r.Fixed32())); return;
            case FType.TypeFixed32: lua_pushinteger(L, r.Fixed32()); return;
            case FType.TypeSfixed32: lua_pushinteger(L, unchecked((int)r.Fixed32())); return;
            case FType.TypeFixed64: Binding.LuaConvert.PushUInt64(null!, L, r.Fixed64()); return;
            case FType.TypeSfixed64: lua_pushinteger(L, unchecked((long)r.Fixed64())); return;
            case FType.TypeBool: lua_pushboolean(L, r.Varint() != 0 ? 1 : 0); return;
        }
        ulong v = r.Varint();
        switch (f.Type)
        {
            case FType.TypeInt32: lua_pushinteger(L, unchecked((int)v)); break;
            case FType.TypeUint32: lua_pushinteger(L, unchecked((uint)v)); break;
            case FType.TypeSint32: { uint u = unchecked((uint)v); lua_pushinteger(L, (int)(u >> 1) ^ -(int)(u & 1)); break; }
            case FType.TypeSint64: lua_pushinteger(L, (long)(v >> 1) ^ -(long)(v & 1)); break;
            case FType.TypeUint64: Binding.LuaConvert.PushUInt64(null!, L, v); break;
            case FType.TypeEnum:
                int n = unchecked((int)v);
                if (f.Enum != null && f.Enum.ByNumber.TryGetValue(n, out var name)) PushString(L, name);
                else lua_pushinteger(L, n);
                break;
            default: lua_pushinteger(L, unchecked((long)v)); break;
        }
    }
}
