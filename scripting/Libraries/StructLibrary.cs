using System.Buffers.Binary;
using static Scripting.Core.LuaApi;

namespace Scripting.Libraries;

/// <summary>
/// The <c>struct</c> library: <c>pack(fmt, ...)</c>, <c>unpack(fmt, s [, i])</c> (values, then the next position)
/// and <c>size(fmt)</c>. Formats: <c>&lt; &gt; = !n</c>, <c>x b B h H l L T i[n] I[n] f d s c[n]</c>.
/// </summary>
public static class StructLibrary
{
    public static void Open(LuaState s)
    {
        IntPtr L = s.Handle;
        NewTable(L);
        s.SetFunction("pack", Pack, context: "struct.pack");
        s.SetFunction("unpack", Unpack, context: "struct.unpack");
        s.SetFunction("size", Size, context: "struct.size");
        LibraryTable.Publish(s, "struct", "struct");
    }

    ref struct Format
    {
        readonly string fmt;
        int pos;
        public bool Little = true;
        public int Align = 1;

        public Format(string fmt) { this.fmt = fmt; pos = 0; }

        /// <summary>The next item's option and size; false at the end. Endianness and alignment options are applied here.</summary>
        public bool Next(out char opt, out int size)
        {
            while (pos < fmt.Length)
            {
                opt = fmt[pos++];
                switch (opt)
                {
                    case ' ': continue;
                    case '>': Little = false; continue;
                    case '<': case '=': Little = true; continue;
                    case '!': Align = Number(8); if (Align <= 0 || (Align & (Align - 1)) != 0) throw new ScriptError("alignment must be a power of 2"); continue;
                    case 'x': case 'b': case 'B': size = 1; return true;
                    case 'h': case 'H': size = 2; return true;
                    case 'l': case 'L': case 'T': size = 8; return true;
                    case 'f': size = 4; return true;
                    case 'd': size = 8; return true;
                    case 's': size = 0; return true;
                    case 'c': size = Number(1); return true;
                    case 'i': case 'I':
                        size = Number(4);
                        if (size < 1 || size > 8) throw new ScriptError($"integral size {size} is larger than limit 8");
                        return true;
                    default: throw new ScriptError($"invalid format option '{opt}'");
                }
            }
            opt = '\0';
            size = 0;
            return false;
        }

        int Number(int fallback)
        {
            if (pos >= fmt.Length || !char.IsAsciiDigit(fmt[pos])) return fallback;
            int n = 0;
            while (pos < fmt.Length && char.IsAsciiDigit(fmt[pos])) n = checked(n * 10 + (fmt[pos++] - '0'));
            return n;
        }

        public int Padding(int offset, char opt, int size)
        {
            if (size == 0 || opt == 'c') return 0;
            int a = Math.Min(size, Align);
            return (a - (offset & (a - 1))) & (a - 1);
        }
    }

    static string FormatArg(IntPtr L) => ToStr(L, 1) ?? throw new ScriptError("bad argument #1 (string expected)");

    static int Pack(IntPtr L)
    {
        var f = new Format(FormatArg(L));
        var buf = new List<byte>();
        int arg = 2;
        Span<byte> tmp = stackalloc byte[8];
        while (f.Next(out char opt, out int size))
        {
            for (int p = f.Padding(buf.Count, opt, size); p > 0; p--) buf.Add(0);
            switch (opt)
            {
                case 'x': buf.Add(0); break;
                case 'f': case 'd':
                {
                    double d = Num(L, arg++);
                    if (opt == 'f') { if (f.Little) BinaryPrimitives.WriteSingleLittleEndian(tmp, (float)d); else BinaryPrimitives.WriteSingleBigEndian(tmp, (float)d); }
                    else if (f.Little) BinaryPrimitives.WriteDoubleLittleEndian(tmp, d); else BinaryPrimitives.WriteDoubleBigEndian(tmp, d);
                    buf.AddRange(tmp[..size].ToArray());
                    break;
                }
                case 's': case 'c':
                {
                    var str = ToSpan(L, Check(L, arg++, TString)).ToArray();
                    if (opt == 's') { buf.AddRange(str); buf.Add(0); break; }
                    int n = size == 0 ? str.Length : size;
                    if (str.Length < n) throw new ScriptError($"bad argument #{arg - 1} (string too short)");
                    buf.AddRange(str[..n]);
                    break;
                }
                default:
                {
                    long v = Binding.LuaConvert.Truncate(Num(L, arg++));
                    if (lua_isinteger(L, arg - 1) != 0) unsafe { v = lua_tointegerx(L, arg - 1, null); }
                    for (int k = 0; k < size; k++)
                    {
                        int shift = 8 * (f.Little ? k : size - 1 - k);
                        tmp[k] = shift >= 64 ? (byte)(v < 0 ? 0xFF : 0) : (byte)(v >> shift);
                    }
                    buf.AddRange(tmp[..size].ToArray());
                    break;
                }
            }
        }
        PushBytes(L, buf.ToArray());
        return 1;
    }

    static int Unpack(IntPtr L)
    {
        var f = new Format(FormatArg(L));
        byte[] data = ToSpan(L, Check(L, 2, TString)).ToArray();
        int pos = 0;
        if (lua_type(L, 3) == TNumber) pos = (int)Binding.LuaConvert.Truncate(ToNumber(L, 3, out _)) - 1;
        if (pos < 0 || pos > data.Length) throw new ScriptError("bad argument #3 (offset out of string)");
        int results = 0;
        long lastNumber = 0;
        while (f.Next(out char opt, out int size))
        {
            pos += f.Padding(pos, opt, size);
            if (lua_checkstack(L, 2) == 0) throw new ScriptError("too many results");
            if (opt == 's')
            {
                int end = Array.IndexOf(data, (byte)0, pos);
                if (end < 0) throw new ScriptError("unfinished string in data");
                PushBytes(L, data.AsSpan(pos, end - pos));
                pos = end + 1;
                results++;
                continue;
            }
            if (opt == 'c' && size == 0) size = (int)lastNumber;
            if (size < 0 || pos + size > data.Length) throw new ScriptError("data string too short");
            var span = data.AsSpan(pos, size);
            switch (opt)
            {
                case 'x': break;
                case 'c': PushBytes(L, span); results++; break;
                case 'f': lua_pushnumber(L, f.Little ? BinaryPrimitives.ReadSingleLittleEndian(span) : BinaryPrimitives.ReadSingleBigEndian(span)); results++; break;
                case 'd': lua_pushnumber(L, f.Little ? BinaryPrimitives.ReadDoubleLittleEndian(span) : BinaryPrimitives.ReadDoubleBigEndian(span)); results++; break;
                default:
                {
                    ulong u = 0;
                    for (int k = 0; k < size; k++) u |= (ulong)span[f.Little ? k : size - 1 - k] << (8 * k);
                    bool signed = char.IsLower(opt);
                    long v = signed && size < 8 && (u >> (8 * size - 1) & 1) != 0 ? (long)(u | (ulong.MaxValue << (8 * size))) : (long)u;
                    if (!signed && size == 8 && (long)u < 0) lua_pushnumber(L, u); else lua_pushinteger(L, v);
                    lastNumber = v;
                    results++;
                    break;
                }
            }
            pos += size;
        }
        lua_pushinteger(L, pos + 1);
        return results + 1;
    }

    static int Size(IntPtr L)
    {
        var f = new Format(FormatArg(L));
        int total = 0;
        while (f.Next(out char opt, out int size))
        {
            if (opt == 's' || (opt == 'c' && size == 0)) throw new ScriptError("options 'c0' - 's' have undefined sizes");
            total += f.Padding(total, opt, size) + size;
        }
        lua_pushinteger(L, total);
        return 1;
    }

    static double Num(IntPtr L, int i)
    {
        if (lua_type(L, i) != TNumber) throw new ScriptError($"bad argument #{i} (number expected, got {LuaState.TypeName(lua_type(L, i))})");
        return ToNumber(L, i, out _);
    }

    static int Check(IntPtr L, int i, int type)
    {
        if (lua_type(L, i) != type) throw new ScriptError($"bad argument #{i} ({LuaState.TypeName(type)} expected, got {LuaState.TypeName(lua_type(L, i))})");
        return i;
    }
}
