using Scripting.Libraries;
using static Scripting.Core.LuaApi;

namespace Scripting.Pb;

/// <summary>
/// Lua table → protobuf bytes with lua-protobuf's rules (fields in <c>pairs</c> order or, with encode_order,
/// in declaration order; proto3 zeros left out; packed lists by syntax), or with the game protocol's rules
/// when the state has them on (see <see cref="PbState.ProtocolRules"/>).
/// </summary>
internal sealed unsafe class PbEncoder
{
    const int MaxDepth = 100;
    readonly IntPtr L;
    readonly PbState st;
    readonly ByteBuffer o;

    readonly string fn;

    /// <summary><paramref name="fn"/>: the library function value errors name (they always name argument #2).</summary>
    public PbEncoder(IntPtr L, PbState st, ByteBuffer output, string fn = "encode") { this.L = L; this.st = st; o = output; this.fn = fn; }

    LibraryError Bad(string text) => new($"bad argument #2 to '{fn}' ({text})");

    /// <summary>Encodes the table at <paramref name="idx"/> as a message of <paramref name="t"/>.</summary>
    public void Encode(PbType t, int idx)
    {
        idx = lua_absindex(L, idx);
        if (EncodeHook(t, idx)) { Message(t, lua_gettop(L), 0); Pop(L, 1); return; }
        Message(t, idx, 0);
    }

    /// <summary>Writes the non-nil value on top of the stack as field <paramref name="f"/> (for pack).</summary>
    public void EncodeField(PbField f) => Field(f, 0);

    /// <summary>Runs the type's encode hook on the value at idx; true leaves its replacement pushed.</summary>
    bool EncodeHook(PbType t, int idx)
    {
        if (!st.EncodeHooks || !st.EncodeHookRefs.TryGetValue(t, out int hook)) return false;
        lua_rawgeti(L, RegistryIndex, hook);
        lua_pushvalue(L, idx);
        LibraryCall.Call(L, 1, 1);
        if (lua_type(L, -1) != TNil) return true;
        Pop(L, 1);
        return false;
    }

    void Message(PbType t, int idx, int depth)
    {
        if (depth > MaxDepth || lua_checkstack(L, 6) == 0) throw new LibraryError("message nesting too deep");
        if (st.ProtocolRules)
        {
            foreach (var f in t.Ascending) { PbNative.GetName(L, idx, f); FieldProtocol(f, depth); Pop(L, 1); }
            return;
        }
        if (st.EncodeOrder)
        {
            foreach (var f in t.Fields)
            {
                PbNative.GetName(L, idx, f);
                if (lua_type(L, -1) != TNil) Field(f, depth);
                Pop(L, 1);
            }
            return;
        }
        lua_pushnil(L);
        while (lua_next(L, idx) != 0)
        {
            int kt = lua_type(L, -2);
            if (kt == TNumber) throw new LibraryError("invalid key to 'next'");
            if (kt == TString && lua_type(L, -1) != TNil)
            {
                nuint len;
                byte* key = lua_tolstring(L, -2, &len);
                if (t.FindKey(key, (int)len) is { } f) Field(f, depth);
            }
            Pop(L, 1);
        }
    }

    /// <summary>Writes the non-nil value on top of the stack as field <paramref name="f"/>.</summary>
    void Field(PbField f, int depth)
    {
        if (f.IsMap) { Map(f, depth); return; }
        if (f.Repeated) { Repeated(f, depth, f.Packed); return; }
        bool skipZero = f.Owner.IsProto3 && f.OneofName == null && !st.EncodeDefaultValues;
        Single(f, depth, skipZero);
    }

    /// <summary>The game protocol's rules for one field (the value, possibly nil, on top of the stack).</summary>
    void FieldProtocol(PbField f, int depth)
    {
        int t = lua_type(L, -1);
        if (f.IsMap) { if (t != TNil) Map(f, depth); return; }
        if (f.Repeated) { if (t != TNil) Repeated(f, depth, packed: false); return; }
        if (t == TNil)
        {
            if (!f.Required || f.IsMessage || f.Type is FType.TypeString or FType.TypeBytes) return;
            PbDefaultValue.Push(L, st, f, forProtocol: true);
            Single(f, depth, skipZero: false);
            Pop(L, 1);
            return;
        }
        if (!f.Required && !f.IsMessage && PbDefaultValue.EqualsDefault(L, st, f)) return;
        Single(f, depth, skipZero: false);
    }

    void Single(PbField f, int depth, bool skipZero)
    {
        if (f.IsMessage)
        {
            if (f.Ref == null || f.Ref.IsDead) return;
            Tag(f.Number, 2);
            int start = o.BeginLength();
            SubMessage(f, depth);
            o.EndLength(start);
            return;
        }
        int mark = o.Length;
        Tag(f.Number, f.WireType);
        if (!Scalar(f) && skipZero) o.Truncate(mark);
    }

    /// <summary>Writes the message value on top of the stack (after its type's encode hook); the stack is left as it was.</summary>
    void SubMessage(PbField f, int depth)
    {
        int top = lua_gettop(L);
        int value = EncodeHook(f.Ref!, top) ? top + 1 : top;
        if (lua_type(L, value) != TTable) throw Bad($"table expected at field '{f.Name}', got {LuaState.TypeName(lua_type(L, value))}");
        Message(f.Ref!, value, depth + 1);
        lua_settop(L, top);
    }

    void Repeated(PbField f, int depth, bool packed)
    {
        int list = lua_gettop(L);
        if (lua_type(L, list) != TTable) throw Bad($"table expected at field '{f.Name}', got {LuaState.TypeName(lua_type(L, list))}");
        if (packed)
        {
            int mark = o.Length;
            Tag(f.Number, 2);
            int start = o.BeginLength();
            int n = 0;
            for (long i = 1; lua_rawgeti(L, list, i) != TNil; i++, n++) { Scalar(f); Pop(L, 1); }
            Pop(L, 1);
            o.EndLength(start);
            if (n == 0 && f.Owner.IsProto3 && !st.EncodeDefaultValues) o.Truncate(mark);
            return;
        }
        for (long i = 1; lua_rawgeti(L, list, i) != TNil; i++)
        {
            Single(f, depth, skipZero: false);
            Pop(L, 1);
        }
        Pop(L, 1);
    }

    void Map(PbField f, int depth)
    {
        int map = lua_gettop(L);
        if (lua_type(L, map) != TTable) throw Bad($"table expected at field '{f.Name}', got {LuaState.TypeName(lua_type(L, map))}");
        var entry = f.Ref!;
        entry.ByNumber.TryGetValue(1, out var key);
        entry.ByNumber.TryGetValue(2, out var value);
        lua_pushnil(L);
        while (lua_next(L, map) != 0)
        {
            Tag(f.Number, 2);
            int start = o.BeginLength();
            if (key != null) { lua_pushvalue(L, -2); MapPart(key, depth); Pop(L, 1); }
            if (value != null) MapPart(value, depth);
            Pop(L, 1);
            o.EndLength(start);
        }
    }

    /// <summary>One part of a map entry: left out when zero or empty (an empty message too).</summary>
    void MapPart(PbField part, int depth)
    {
        int mark = o.Length;
        if (part.IsMessage)
        {
            if (part.Ref == null || part.Ref.IsDead) return;
            Tag(part.Number, 2);
            int start = o.BeginLength();
            SubMessage(part, depth);
            o.EndLength(start);
            if (o.Length == start) o.Truncate(mark);
            return;
        }
        Tag(part.Number, part.WireType);
        if (!Scalar(part)) o.Truncate(mark);
    }

    void Tag(int number, int wireType) => o.Varint((ulong)((uint)number << 3 | (uint)(wireType & 7)));

    /// <summary>Writes the scalar value on top of the stack; false when it is the type's zero.</summary>
    bool Scalar(PbField f)
    {
        int t = lua_type(L, -1);
        switch (f.Type)
        {
            case FType.TypeBool:
            {
                bool b = lua_toboolean(L, -1) != 0;
                o.Add(b ? (byte)1 : (byte)0);
                return b;
            }
            case FType.TypeString: case FType.TypeBytes:
            {
                if (t != TString) throw Bad($"string expected for field '{f.Name}', got {LuaState.TypeName(t)}");
                var s = ToSpan(L, -1);
                o.Varint((ulong)s.Length);
                o.Add(s);
                return s.Length > 0;
            }
            case FType.TypeDouble: case FType.TypeFloat:
            {
                if (!PbValues.TryNumber(L, -1, out double d)) throw Bad($"number expected for field '{f.Name}', got {LuaState.TypeName(t)}");
                if (f.Type == FType.TypeDouble) { ulong bits = BitConverter.DoubleToUInt64Bits(d); o.Fixed64(bits); return bits != 0; }
                uint fb = BitConverter.SingleToUInt32Bits((float)d);
                o.Fixed32(fb);
                return fb != 0;
            }
            case FType.TypeEnum: { long v = EnumValue(f); o.Varint(unchecked((ulong)(long)(int)v)); return v != 0; }
            case FType.TypeGroup: throw Bad("unknown type group");
            case FType.None: throw Bad("unknown type <unknown>");
        }
        if (!PbValues.TryInteger(L, -1, out ulong u)) throw Bad($"number/'#number' expected for field '{f.Name}', got {(t == TNumber ? "string" : LuaState.TypeName(t))}"); // a fraction reads as "string", as in the reference
        long n = unchecked((long)u);
        switch (f.Type)
        {
            case FType.TypeInt32: o.Varint(unchecked((ulong)(long)(int)n)); return (int)n != 0;
            case FType.TypeUint32: o.Varint((uint)n); return (uint)n != 0;
            case FType.TypeSint32: { int i = (int)n; uint z = (uint)((i << 1) ^ (i >> 31)); o.Varint(z); return z != 0; }
            case FType.TypeSint64: { ulong z = (ulong)((n << 1) ^ (n >> 63)); o.Varint(z); return z != 0; }
            case FType.TypeFixed32: case FType.TypeSfixed32: o.Fixed32((uint)n); return (uint)n != 0;
            case FType.TypeFixed64: case FType.TypeSfixed64: o.Fixed64(u); return u != 0;
            default: o.Varint(u); return u != 0; // int64, uint64
        }
    }

    long EnumValue(PbField f)
    {
        int top = lua_gettop(L);
        if (st.EncodeHooks && f.Ref != null && EncodeHook(f.Ref, top)) { Remove(L, top); }
        int t = lua_type(L, -1);
        if (t == TNumber)
        {
            int isnum;
            long i = lua_tointegerx(L, -1, &isnum);
            return isnum != 0 ? i : (long)Math.Truncate(lua_tonumberx(L, -1, null));
        }
        if (t == TString)
        {
            string name = ToStr(L, -1)!;
            if (f.Ref != null && f.Ref.ValueByName.TryGetValue(name, out long v)) return v;
            int isnum;
            long i = lua_tointegerx(L, -1, &isnum);
            if (isnum != 0) return i;
            if (!st.ProtocolRules && PbValues.TryHashString(ToSpan(L, -1), out ulong u)) return unchecked((long)u);
            throw Bad($"can not encode unknown enum '{name}' at field '{f.Name}'");
        }
        throw Bad($"number/string expected at enum field '{f.Name}', got {LuaState.TypeName(t)}");
    }
}
