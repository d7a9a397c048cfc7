using Scripting.Libraries;
using static Scripting.Core.LuaApi;

namespace Scripting.Pb;

/// <summary><c>pb.pack</c>/<c>pb.unpack</c> (a message's fields as positional values) and <c>pb.typefmt</c>.</summary>
internal static class PbPack
{
    /// <summary>pack(type, v...): the values are the fields in ascending number; nil skips one.</summary>
    public static int Pack(IntPtr L, PbState st, PbType t, ByteBuffer buffer)
    {
        if (HandleUserdata.To<ByteBuffer>(L, 2, PbBufferModules.BufferKind) is { } into)
        {
            PbContext.AppendTo(into, b => PackValues(L, st, t, b, 3));
            lua_settop(L, 3); // the reference returns its third argument here
            return 1;
        }
        buffer.Clear();
        PackValues(L, st, t, buffer, 2);
        PushBytes(L, buffer.Span);
        return 1;
    }

    static void PackValues(IntPtr L, PbState st, PbType t, ByteBuffer o, int from)
    {
        var enc = new PbEncoder(L, st, o, "pack");
        var fields = t.Ascending;
        int top = lua_gettop(L);
        for (int i = 0; i < fields.Length && i + from <= top; i++)
        {
            if (lua_type(L, i + from) == TNil) continue;
            lua_pushvalue(L, i + from);
            enc.EncodeField(fields[i]);
            Pop(L, 1);
        }
    }

    /// <summary>unpack(type, data): one value per field in ascending number.</summary>
    public static int Unpack(IntPtr L, PbState st, PbType t, ReadOnlySpan<byte> data)
    {
        if (!st.ProtocolRules) return UnpackReference(L, st, t, data);
        new PbDecoder(L, st).Decode(t, data, 0);
        int table = lua_gettop(L);
        var fields = t.Ascending;
        if (lua_checkstack(L, fields.Length + 1) == 0) throw new LibraryError("too many fields to unpack");
        foreach (var f in fields)
        {
            if (RawGetField(L, table, f.Name) == TNil && lua_getmetatable(L, table) != 0)
            {
                Pop(L, 2);
                PbDefaultValue.PushTable(L, st, t);
                RawGetField(L, -1, f.Name);
                Remove(L, -2);
            }
        }
        return fields.Length;
    }

    /// <summary>
    /// The reference's unpack: the top type's hook is not run, and where defaults apply an absent field gives its
    /// default (a list of scalars too: its element's), and an absent message, list of messages or map a fresh table
    /// of the element or entry type, as decoding an empty one makes it.
    /// </summary>
    static int UnpackReference(IntPtr L, PbState st, PbType t, ReadOnlySpan<byte> data)
    {
        var seen = new HashSet<PbField>();
        new PbDecoder(L, st) { TopHook = false, TopSeen = seen }.Decode(t, data, 0);
        int table = lua_gettop(L);
        var fields = t.Ascending;
        if (lua_checkstack(L, fields.Length + 1) == 0) throw new LibraryError("too many fields to unpack");
        bool defaults = st.ModeFor(t) != DefaultMode.No;
        foreach (var f in fields)
        {
            if (!defaults || seen.Contains(f)) { RawGetField(L, table, f.Name); continue; }
            if (f.IsMessage || f.IsMap)
            {
                if (f.Ref == null || f.Ref.IsDead) lua_pushnil(L);
                else new PbDecoder(L, st) { TopHook = false }.Decode(f.Ref, ReadOnlySpan<byte>.Empty, 0);
            }
            else if (f.Type is FType.None or FType.TypeGroup) lua_pushnil(L);
            else PbDefaultValue.Push(L, st, f, forProtocol: false);
        }
        return fields.Length;
    }

    static readonly (char Letter, FType Type)[] Letters =
    {
        ('F', FType.TypeDouble), ('f', FType.TypeFloat), ('I', FType.TypeInt64), ('U', FType.TypeUint64), ('i', FType.TypeInt32),
        ('X', FType.TypeFixed64), ('x', FType.TypeFixed32), ('b', FType.TypeBool), ('t', FType.TypeString), ('u', FType.TypeUint32),
        ('y', FType.TypeSfixed32), ('Y', FType.TypeSfixed64), ('j', FType.TypeSint32), ('J', FType.TypeSint64),
        ('S', FType.TypeMessage), ('g', FType.TypeGroup), ('s', FType.TypeBytes), ('v', FType.TypeEnum),
    };

    static readonly (string Wire, char Letter)[] WireLetters = { ("varint", 'v'), ("64bit", 'q'), ("bytes", 's'), ("gstart", '!'), ("gend", '!'), ("32bit", 'd') };

    /// <summary>
    /// typefmt(x): a letter → (type name, type id), else ("!", -1); a loaded type, enums too → ("message", 2); a scalar
    /// type name → (letter, wire id), group → ("g", 6); a wire name → (letter, wire id); anything else ("!", 11).
    /// </summary>
    public static int TypeFmt(IntPtr L, PbState st)
    {
        string x = ToStr(L, 1) ?? "";
        if (x.Length == 1)
        {
            foreach (var (c, t) in Letters)
                if (c == x[0]) { PushString(L, PbWire.TypeNames[(int)t]); lua_pushinteger(L, (int)t); return 2; }
            PushString(L, "!");
            lua_pushinteger(L, -1);
            return 2;
        }
        if (st.Schema.Find(x) != null) { PushString(L, "message"); lua_pushinteger(L, 2); return 2; }
        for (int i = 1; i < PbWire.TypeNames.Length; i++)
        {
            if (PbWire.TypeNames[i] != x || (FType)i == FType.TypeMessage) continue;
            if ((FType)i == FType.TypeGroup) { PushString(L, "g"); lua_pushinteger(L, 6); return 2; }
            char letter = '!';
            foreach (var (c, t) in Letters) if ((int)t == i) { letter = c; break; }
            PushString(L, letter.ToString());
            lua_pushinteger(L, PbWire.Of((FType)i));
            return 2;
        }
        for (int w = 0; w < WireLetters.Length; w++)
            if (WireLetters[w].Wire == x) { PushString(L, WireLetters[w].Letter.ToString()); lua_pushinteger(L, w); return 2; }
        PushString(L, "!");
        lua_pushinteger(L, 11);
        return 2;
    }
}
