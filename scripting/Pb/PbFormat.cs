using Scripting.Libraries;
using static Scripting.Core.LuaApi;

namespace Scripting.Pb;

/// <summary>A cursor over bytes with a stack of views (entered length-delimited values); positions are 0-based in <see cref="Data"/>.</summary>
internal sealed class PbSlice
{
    public byte[] Data = Array.Empty<byte>();
    public readonly List<(int Pos, int Start, int End)> Views = new();
    public bool Raw;

    public void Reset(byte[] data, int start, int end)
    {
        Data = data;
        Views.Clear();
        Views.Add((start, start, end));
    }

    public (int Pos, int Start, int End) Top => Views[^1];

    public void SetPos(int pos) => Views[^1] = (pos, Views[^1].Start, Views[^1].End);

    public ReadOnlySpan<byte> Rest => Data.AsSpan(Top.Pos, Top.End - Top.Pos);
}

/// <summary>The format letters of <c>pb.Buffer:pack</c> and <c>pb.Slice:unpack</c>.</summary>
internal static unsafe class PbFormat
{
    const int MaxLevel = 100;

    static FType Typed(char c) => c switch
    {
        'F' => FType.TypeDouble, 'f' => FType.TypeFloat, 'I' => FType.TypeInt64, 'U' => FType.TypeUint64, 'i' => FType.TypeInt32,
        'X' => FType.TypeFixed64, 'x' => FType.TypeFixed32, 'b' => FType.TypeBool, 't' => FType.TypeString, 'u' => FType.TypeUint32,
        'y' => FType.TypeSfixed32, 'Y' => FType.TypeSfixed64, 'j' => FType.TypeSint32, 'J' => FType.TypeSint64,
        'S' => FType.TypeMessage, 'g' => FType.TypeGroup, _ => FType.None,
    };

    static LibraryError Arg(int n, string fn, string text) => new($"bad argument #{n} to '{fn}' ({text})");

    /// <summary>Appends the values from argument <paramref name="arg"/> on as <paramref name="fmt"/> says.</summary>
    public static void Pack(IntPtr L, PbState st, ByteBuffer o, string fmt, int arg, string fn)
    {
        var groups = new Stack<int>();
        Span<byte> tmp = stackalloc byte[10];
        foreach (char c in fmt)
        {
            switch (c)
            {
                case ' ' or '\t' or '\n' when st.ProtocolRules: continue; // the game's formats may be spaced; the reference refuses spaces
                case '(':
                    if (groups.Count >= MaxLevel) throw new LibraryError("format level overflow");
                    groups.Push(o.BeginLength());
                    continue;
                case ')':
                    if (groups.Count == 0) throw new LibraryError("unexpected ')' in format");
                    o.EndLength(groups.Pop());
                    continue;
                case '#':
                {
                    long k = Strict(L, arg++, fn);
                    if (k < 0 || k > o.Length)
                    {
                        if (!st.ProtocolRules) throw new LibraryError("encode bytes failed");
                        k = Math.Clamp(k, 0, o.Length);
                    }
                    int n = 0;
                    ulong v = (ulong)(o.Length - k);
                    while (v >= 0x80) { tmp[n++] = (byte)(v | 0x80); v >>= 7; }
                    tmp[n++] = (byte)v;
                    o.Insert((int)k, tmp[..n]);
                    continue;
                }
                case 'v': o.Varint((ulong)Strict(L, arg++, fn)); continue;
                case 'd': o.Fixed32((uint)Strict(L, arg++, fn)); continue;
                case 'q': o.Fixed64((ulong)Strict(L, arg++, fn)); continue;
                case 's': { var d = PbContext.Data(L, arg++, fn); o.Varint((ulong)d.Length); o.Add(d); continue; }
                case 'c': o.Add(PbContext.Data(L, arg++, fn)); continue;
            }
            var t = Typed(c);
            if (t == FType.None) throw new LibraryError($"invalid formater: '{c}'");
            if (t == FType.TypeMessage) throw new LibraryError("unknown type message");
            if (t == FType.TypeGroup) throw new LibraryError("unknown type group");
            PackTyped(L, o, t, arg++, fn);
        }
        if (groups.Count > 0) throw new LibraryError("unmatch '(' in format");
        _ = st;
    }

    static void PackTyped(IntPtr L, ByteBuffer o, FType t, int arg, string fn)
    {
        string name = PbWire.TypeNames[(int)t];
        switch (t)
        {
            case FType.TypeBool: o.Add(lua_toboolean(L, arg) != 0 ? (byte)1 : (byte)0); return;
            case FType.TypeString:
            {
                if (lua_type(L, arg) is not (TString or TUserData)) throw Arg(arg, fn, "string expected for type 'string', got " + LuaState.TypeName(lua_type(L, arg)));
                var d = PbContext.Data(L, arg, fn);
                o.Varint((ulong)d.Length);
                o.Add(d);
                return;
            }
            case FType.TypeDouble: o.Fixed64(BitConverter.DoubleToUInt64Bits(Number(L, arg, name, fn))); return;
            case FType.TypeFloat: o.Fixed32(BitConverter.SingleToUInt32Bits((float)Number(L, arg, name, fn))); return;
        }
        long v = Integer(L, arg, name, fn);
        switch (t)
        {
            case FType.TypeInt32: o.Varint(unchecked((ulong)(long)(int)v)); break;
            case FType.TypeUint32: o.Varint((uint)v); break;
            case FType.TypeSint32: o.Varint((uint)(((int)v << 1) ^ ((int)v >> 31))); break;
            case FType.TypeSint64: o.Varint((ulong)((v << 1) ^ (v >> 63))); break;
            case FType.TypeFixed32: case FType.TypeSfixed32: o.Fixed32((uint)v); break;
            case FType.TypeFixed64: case FType.TypeSfixed64: o.Fixed64((ulong)v); break;
            default: o.Varint((ulong)v); break;
        }
    }

    /// <summary>A typed letter's integer; a number that is none is reported as the string it is turned into.</summary>
    static long Integer(IntPtr L, int arg, string type, string fn)
    {
        if (!PbValues.TryInteger(L, arg, out ulong u)) throw Arg(arg, fn, $"number/'#number' expected for type '{type}', got {Got(L, arg)}");
        return unchecked((long)u);
    }

    /// <summary>The integer of a raw letter (v d q #): a number or a string, which must read as an integer.</summary>
    static long Strict(IntPtr L, int arg, string fn)
    {
        int t = lua_type(L, arg);
        if (t is not (TNumber or TString)) throw Arg(arg, fn, "number/string expected, got " + LuaState.TypeName(t));
        if (!PbValues.TryInteger(L, arg, out ulong u)) throw new LibraryError($"integer format error: '{ToStr(L, arg)}'");
        return unchecked((long)u);
    }

    static double Number(IntPtr L, int arg, string type, string fn)
    {
        if (!PbValues.TryNumber(L, arg, out double d)) throw Arg(arg, fn, $"number/'#number' expected for type '{type}', got {Got(L, arg)}");
        return d;
    }

    static string Got(IntPtr L, int arg) => lua_type(L, arg) == TNumber ? "string" : LuaState.TypeName(lua_type(L, arg));

    /// <summary>Pushes the values <paramref name="fmt"/> reads from the slice's current view; returns how many.</summary>
    public static int Unpack(IntPtr L, PbState st, PbSlice s, string fmt, int arg, string fn)
    {
        int pushed = 0;
        int top = lua_gettop(L);
        foreach (char c in fmt)
        {
            if (c is ' ' or '\t' or '\n' && st.ProtocolRules) continue; // as in pack
            if (lua_checkstack(L, 2) == 0) throw new LibraryError("too many values to unpack");
            var (pos, start, end) = s.Top;
            switch (c)
            {
                case '@': lua_pushinteger(L, pos - start + 1); pushed++; continue;
                case '*': case '+':
                {
                    if (arg > top) throw new LibraryError("format argument exceed");
                    long n = lua_tointegerx(L, arg++, null);
                    long len = end - start;
                    long p = c == '*' ? (n < 0 ? len + n + 1 : n) : pos - start + 1 + n;
                    p = Math.Clamp(p, 1, len + 1);
                    s.SetPos(start + (int)p - 1);
                    continue;
                }
            }
            if (pos >= end) { lua_pushnil(L); return pushed + 1; }
            var r = new PbReader(s.Data.AsSpan(0, end), 0) { Pos = pos };
            try
            {
                switch (c)
                {
                    case 'v': PbValues.PushInteger(L, st, (long)r.Varint(), true); break;
                    case 'd': lua_pushinteger(L, r.Fixed32()); break;
                    case 'q': PbValues.PushInteger(L, st, (long)r.Fixed64(), true); break;
                    case 's': case 't': case 'S':
                        try { PushBytes(L, r.Bytes()); }
                        catch (PbReadError) { throw new LibraryError($"invalid bytes value at offset {pos - start + 1}"); }
                        break;
                    case 'g': throw new LibraryError("unknown type group (10)");
                    case 'c':
                    {
                        if (arg > top) throw new LibraryError("format argument exceed");
                        long n = lua_tointegerx(L, arg++, null);
                        if (n < 0 || n > end - pos) throw new LibraryError($"invalid sub string at offset {pos - start + 1}");
                        PushBytes(L, s.Data.AsSpan(pos, (int)n));
                        r.Pos = pos + (int)n;
                        break;
                    }
                    default:
                        var t = Typed(c);
                        if (t == FType.None) throw new LibraryError($"invalid formater: '{c}'");
                        if (t is FType.TypeMessage or FType.TypeGroup) throw new LibraryError("unknown type " + PbWire.TypeNames[(int)t]);
                        UnpackTyped(L, st, t, ref r);
                        break;
                }
            }
            catch (PbReadError e) { throw new LibraryError(e.Message); }
            s.SetPos(r.Pos);
            pushed++;
        }
        return pushed;
    }

    static void UnpackTyped(IntPtr L, PbState st, FType t, ref PbReader r)
    {
        switch (t)
        {
            case FType.TypeDouble: lua_pushnumber(L, BitConverter.UInt64BitsToDouble(r.Fixed64())); return;
            case FType.TypeFloat: lua_pushnumber(L, BitConverter.UInt32BitsToSingle(r.Fixed32())); return;
            case FType.TypeFixed32: lua_pushinteger(L, r.Fixed32()); return;
            case FType.TypeSfixed32: lua_pushinteger(L, unchecked((int)r.Fixed32())); return;
            case FType.TypeFixed64: PbValues.PushInteger(L, st, (long)r.Fixed64(), true); return;
            case FType.TypeSfixed64: PbValues.PushInteger(L, st, (long)r.Fixed64(), false); return;
            case FType.TypeBool: lua_pushboolean(L, r.Varint() != 0 ? 1 : 0); return;
        }
        ulong v = r.Varint();
        switch (t)
        {
            case FType.TypeInt32: lua_pushinteger(L, unchecked((int)v)); break;
            case FType.TypeUint32: lua_pushinteger(L, unchecked((uint)v)); break;
            case FType.TypeSint32: { uint u = (uint)v; lua_pushinteger(L, (int)(u >> 1) ^ -(int)(u & 1)); break; }
            case FType.TypeSint64: PbValues.PushInteger(L, st, (long)(v >> 1) ^ -(long)(v & 1), false); break;
            case FType.TypeUint64: PbValues.PushInteger(L, st, (long)v, true); break;
            default: PbValues.PushInteger(L, st, (long)v, false); break;
        }
    }
}
