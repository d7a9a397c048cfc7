using Scripting.Libraries;
using static Scripting.Core.LuaApi;

namespace Scripting.Pb;

/// <summary>
/// Protobuf bytes → Lua table with lua-protobuf's rules: unknown fields skipped, the last occurrence wins
/// (a message seen twice is replaced; merged under the game protocol's rules), packed and unpacked lists
/// both read, maps as key → value, the oneof name set to its member, defaults by the state's options,
/// decode hooks after each message.
/// </summary>
internal sealed unsafe class PbDecoder
{
    const int MaxDepth = 100;
    readonly IntPtr L;
    readonly PbState st;

    public PbDecoder(IntPtr L, PbState st) { this.L = L; this.st = st; }

    /// <summary>For pb.unpack: the top message's hook is not run, and the top fields met on the wire are collected.</summary>
    public bool TopHook = true;
    public HashSet<PbField>? TopSeen;

    /// <summary>Decodes into the table at <paramref name="table"/> (0: a new one) and leaves the result pushed.</summary>
    public void Decode(PbType t, ReadOnlySpan<byte> data, int table)
    {
        try { Message(t, data, 0, 0, table); }
        catch (PbReadError e) { throw new LibraryError(e.Message); }
    }

    void Message(PbType t, ReadOnlySpan<byte> data, int origin, int depth, int into)
    {
        if (depth > MaxDepth || lua_checkstack(L, 8) == 0) throw new LibraryError("message nesting too deep");
        if (into == 0) lua_createtable(L, 0, Math.Min(t.Fields.Count, 8)); // room for the usual few fields at once
        else lua_pushvalue(L, into);
        int table = lua_gettop(L);
        var r = new PbReader(data, origin);
        while (r.TryTag(out int number, out int wt))
        {
            if (!t.ByNumber.TryGetValue(number, out var f) || (f.IsMessage && f.Ref is null or { IsDead: true }))
            {
                r.TrySkip(wt); // a malformed unknown value consumes only its tag
                continue;
            }
            if (depth == 0) TopSeen?.Add(f);
            if (f.IsMap) { MapEntry(f, ref r, wt, table, depth); continue; }
            if (f.Repeated) { Repeated(f, ref r, wt, table, depth); continue; }
            Check(f, wt, r.Offset, "");
            if (f.IsMessage && st.ProtocolRules && PbNative.GetName(L, table, f) == TTable)
            {
                var body = r.Bytes(out int start);
                Message(f.Ref!, body, r.Origin + start, depth + 1, lua_gettop(L));
                Pop(L, 2);
                continue;
            }
            if (f.IsMessage && st.ProtocolRules) Pop(L, 1);
            PbNative.PushName(L, f);
            Value(f, ref r, depth);
            lua_rawset(L, table);
            if (f.OneofName != null) { PbNative.PushName(L, f); RawSetField(L, table, f.OneofName); }
        }
        ApplyDefaults(t, table, depth);
        if (depth > 0 || TopHook) Hook(t, table);
    }

    void Check(PbField f, int wt, int offset, string kind)
    {
        int want = f.WireType;
        if (wt == want && f.Type is not (FType.None or FType.TypeGroup)) return;
        if (f.Type == FType.None && wt > 5) throw new LibraryError("unknown type <unknown> (0)");
        throw new LibraryError($"type mismatch for {kind}field '{f.Name}' at offset {offset}, {(want < 0 ? "<unknown>" : PbWire.WireName(want))} expected for type {PbWire.TypeNames[(int)f.Type]}, got {PbWire.WireName(wt)}");
    }

    /// <summary>Replaces the message table (or enum value) on top of the stack by what the type's hook returns, when it returns something.</summary>
    void Hook(PbType t, int idx)
    {
        if (!st.Hooks || !st.HookRefs.TryGetValue(t, out int hook)) return;
        lua_rawgeti(L, RegistryIndex, hook);
        lua_pushvalue(L, idx);
        LibraryCall.Call(L, 1, 1);
        if (lua_type(L, -1) != TNil) lua_replace(idx);
        else Pop(L, 1);
    }

    void lua_replace(int idx) { lua_copy(L, -1, idx); Pop(L, 1); }

    void Repeated(PbField f, ref PbReader r, int wt, int table, int depth)
    {
        int list = FieldTable(table, f);
        long n = (long)lua_rawlen(L, list);
        if (wt == 2 && f.IsScalarPackable)
        {
            var body = r.Bytes(out int start);
            var packed = new PbReader(body, r.Origin + start);
            while (!packed.AtEnd) { Value(f, ref packed, depth); lua_rawseti(L, list, ++n); }
        }
        else
        {
            Check(f, wt, r.Offset, f.Packed ? "packed repeated " : "repeated ");
            Value(f, ref r, depth);
            lua_rawseti(L, list, ++n);
        }
        Pop(L, 1);
    }

    /// <summary>Pushes the list or map table of field <paramref name="f"/>, made and stored when absent; returns its index.</summary>
    int FieldTable(int table, PbField f)
    {
        if (PbNative.GetName(L, table, f) != TTable)
        {
            Pop(L, 1);
            if (f.IsMap) NewMap(); else NewList();
            lua_pushvalue(L, -1);
            PbNative.SetName(L, table, f);
        }
        else Attach(f.IsMap);
        return lua_gettop(L);
    }

    void NewList()
    {
        NewTable(L);
        Attach(map: false);
    }

    void NewMap()
    {
        NewTable(L);
        Attach(map: true);
    }

    /// <summary>Gives the list or map table on top the metatable pb.defaults keeps for them, unless it has one.</summary>
    void Attach(bool map)
    {
        int meta = map ? st.MapMetaRef : st.ArrayMetaRef;
        if (meta == 0 || !(map ? st.AttachMapMeta : st.AttachArrayMeta)) return;
        if (lua_getmetatable(L, -1) != 0) { Pop(L, 1); return; }
        lua_rawgeti(L, RegistryIndex, meta);
        if (lua_type(L, -1) == TTable) lua_setmetatable(L, -2); else Pop(L, 1);
    }

    void MapEntry(PbField f, ref PbReader r, int wt, int table, int depth)
    {
        Check(f, wt, r.Offset, "repeated ");
        int map = FieldTable(table, f);
        var body = r.Bytes(out int start);
        var e = new PbReader(body, r.Origin + start);
        var entry = f.Ref!;
        entry.ByNumber.TryGetValue(1, out var keyField);
        entry.ByNumber.TryGetValue(2, out var valueField);
        lua_pushnil(L); // key
        lua_pushnil(L); // value
        int k = map + 1, v = map + 2;
        while (e.TryTag(out int num, out int w))
        {
            var part = num == 1 ? keyField : num == 2 ? valueField : null;
            if (part == null || w != part.WireType) { e.TrySkip(w); continue; }
            Value(part, ref e, depth);
            lua_copy(L, -1, num == 1 ? k : v);
            Pop(L, 1);
        }
        if (lua_type(L, k) == TNil && keyField != null) { Zero(keyField, depth); lua_copy(L, -1, k); Pop(L, 1); }
        if (lua_type(L, v) == TNil && valueField != null) { Zero(valueField, depth); lua_copy(L, -1, v); Pop(L, 1); }
        if (lua_type(L, k) != TNil) lua_rawset(L, map);
        lua_settop(L, map - 1);
    }

    /// <summary>Pushes the proto3 zero of a field (a map entry's missing key or value).</summary>
    void Zero(PbField f, int depth)
    {
        if (f.IsMessage)
        {
            if (f.Ref == null) { NewTable(L); return; }
            Message(f.Ref, ReadOnlySpan<byte>.Empty, 0, depth + 1, 0);
            return;
        }
        switch (f.Type)
        {
            case FType.TypeString: case FType.TypeBytes: PushString(L, ""); return;
            case FType.TypeBool: lua_pushboolean(L, 0); return;
            case FType.TypeDouble: case FType.TypeFloat: lua_pushnumber(L, 0); return;
            case FType.TypeEnum: PushEnum(f, 0); return;
            default: lua_pushinteger(L, 0); return;
        }
    }

    /// <summary>An enum value from the wire: its name looked up by the low 32 bits, else the number (unsigned, all 64 bits, in reference mode).</summary>
    void PushEnum(PbField f, long v)
    {
        long key = unchecked((int)v);
        var names = st.ProtocolRules ? f.Ref?.FirstNameByValue : f.Ref?.NameByValue;
        if (st.EnumAsName && names != null && names.TryGetValue(key, out var name)) PushString(L, name);
        else if (st.ProtocolRules) lua_pushinteger(L, key);
        else PbValues.PushInteger(L, st, v, unsigned: true);
        if (f.Ref != null) Hook(f.Ref, lua_gettop(L));
    }

    /// <summary>Pushes one value of the field.</summary>
    void Value(PbField f, ref PbReader r, int depth)
    {
        switch (f.Type)
        {
            case FType.TypeString: case FType.TypeBytes: PushBytes(L, r.Bytes()); return;
            case FType.TypeMessage:
                var body = r.Bytes(out int start);
                Message(f.Ref!, body, r.Origin + start, depth + 1, 0);
                return;
            case FType.TypeDouble: lua_pushnumber(L, BitConverter.UInt64BitsToDouble(r.Fixed64())); return;
            case FType.TypeFloat: lua_pushnumber(L, BitConverter.UInt32BitsToSingle(r.Fixed32())); return;
            case FType.TypeFixed32: lua_pushinteger(L, r.Fixed32()); return;
            case FType.TypeSfixed32: lua_pushinteger(L, unchecked((int)r.Fixed32())); return;
            case FType.TypeFixed64: PbValues.PushInteger(L, st, unchecked((long)r.Fixed64()), unsigned: true); return;
            case FType.TypeSfixed64: PbValues.PushInteger(L, st, unchecked((long)r.Fixed64()), unsigned: false); return;
            case FType.TypeBool: lua_pushboolean(L, r.Varint() != 0 ? 1 : 0); return;
        }
        ulong v = r.Varint();
        switch (f.Type)
        {
            case FType.TypeInt32: lua_pushinteger(L, unchecked((int)v)); break;
            case FType.TypeUint32: lua_pushinteger(L, unchecked((uint)v)); break;
            case FType.TypeSint32: { uint u = unchecked((uint)v); lua_pushinteger(L, (int)(u >> 1) ^ -(int)(u & 1)); break; }
            case FType.TypeSint64: PbValues.PushInteger(L, st, (long)(v >> 1) ^ -(long)(v & 1), unsigned: false); break;
            case FType.TypeUint64: PbValues.PushInteger(L, st, unchecked((long)v), unsigned: true); break;
            case FType.TypeEnum: PushEnum(f, unchecked((long)v)); break;
            default: PbValues.PushInteger(L, st, unchecked((long)v), unsigned: false); break;
        }
    }

    /// <summary>Fills absent fields as the defaults mode says, and gives absent lists and messages their tables when asked.</summary>
    void ApplyDefaults(PbType t, int table, int depth)
    {
        var mode = st.ModeFor(t);
        if (mode == DefaultMode.UseMetatable)
        {
            PbDefaultValue.PushTable(L, st, t);
            lua_setmetatable(L, table);
        }
        foreach (var f in t.Fields)
        {
            if (f.Repeated)
            {
                if (!(st.DecodeDefaultArray || (mode is DefaultMode.Use or DefaultMode.UseMetatable && t.IsProto3))) continue;
                if (PbNative.GetName(L, table, f) == TNil)
                {
                    Pop(L, 1);
                    if (f.IsMap) NewMap(); else NewList();
                    PbNative.SetName(L, table, f);
                }
                else Pop(L, 1);
                continue;
            }
            if (f.IsMessage)
            {
                if (!st.DecodeDefaultMessage || f.Ref == null || f.Ref.IsDead || depth >= MaxDepth) continue;
                if (PbNative.GetName(L, table, f) == TNil)
                {
                    Pop(L, 1);
                    Message(f.Ref, ReadOnlySpan<byte>.Empty, 0, depth + 1, 0);
                    PbNative.SetName(L, table, f);
                }
                else Pop(L, 1);
                continue;
            }
            if (mode != DefaultMode.Use || f.OneofName != null || !PbDefaultValue.Has(st, f, forProtocol: false)) continue;
            if (PbNative.GetName(L, table, f) == TNil)
            {
                Pop(L, 1);
                PbDefaultValue.Push(L, st, f, forProtocol: false);
                PbNative.SetName(L, table, f);
            }
            else Pop(L, 1);
        }
    }
}
