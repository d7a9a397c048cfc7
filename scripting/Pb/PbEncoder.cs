using System.Buffers.Binary;
using System.Globalization;
using Scripting.Binding;
using static Scripting.Core.LuaApi;

namespace Scripting.Pb;

/// <summary>
/// Lua table → protobuf bytes. Fields in ascending tag order; repeated fields never packed; required
/// scalars always written; required strings, bytes and messages when present; optional fields only when
/// they differ from the declared default (an optional string or bytes also not when empty).
/// </summary>
internal sealed unsafe class PbEncoder
{
    const int MaxDepth = 100;
    readonly IntPtr L;

    public PbEncoder(IntPtr L) { this.L = L; }

    public byte[] Encode(PbMessage m, int idx)
    {
        var output = new List<byte>();
        Message(m, lua_absindex(L, idx), output, 0);
        return output.ToArray();
    }

    void Message(PbMessage m, int idx, List<byte> output, int depth)
    {
        if (depth > MaxDepth || lua_checkstack(L, 4) == 0) throw new ScriptError("message nesting too deep in " + m.FullName);
        foreach (var f in m.Fields)
        {
            RawGetField(L, idx, f.Name);
            try { Field(f, output, depth); }
            finally { Pop(L, 1); }
        }
    }

    void Field(PbField f, List<byte> output, int depth)
    {
        int t = lua_type(L, -1);
        if (f.Repeated)
        {
            if (t <= TNil) return;
            if (t != TTable) throw new ScriptError($"table expected for repeated field '{f.Name}', got {LuaState.TypeName(t)}");
            int n = (int)lua_rawlen(L, -1);
            for (int i = 1; i <= n; i++)
            {
                lua_rawgeti(L, -1, i);
                try { Value(f, output, depth); }
                finally { Pop(L, 1); }
            }
            return;
        }
        bool scalar = f.Type is not (FType.TypeString or FType.TypeBytes or FType.TypeMessage);
        if (t <= TNil)
        {
            if (f.Required && scalar) WriteDefault(f, output);
            return;
        }
        if (!f.Required && IsDefault(f)) return;
        Value(f, output, depth);
    }

    /// <summary>Writes the value on top of the stack with its tag.</summary>
    void Value(PbField f, List<byte> output, int depth)
    {
        Tag(output, f.Number, f.WireType);
        switch (f.Type)
        {
            case FType.TypeString: case FType.TypeBytes:
                var s = StringOf(f);
                Varint(output, (ulong)s.Length);
                output.AddRange(s.ToArray());
                break;
            case FType.TypeMessage:
                if (f.Message == null) throw new ScriptError($"unknown message type {f.TypeName} of field '{f.Name}'");
                if (lua_type(L, -1) != TTable) throw new ScriptError($"table expected for field '{f.Name}', got {LuaState.TypeName(lua_type(L, -1))}");
                var inner = new List<byte>();
                Message(f.Message, lua_absindex(L, -1), inner, depth + 1);
                Varint(output, (ulong)inner.Count);
                output.AddRange(inner);
                break;
            case FType.TypeDouble: Fixed64(output, BitConverter.DoubleToUInt64Bits(NumberOf(f))); break;
            case FType.TypeFloat: Fixed32(output, BitConverter.SingleToUInt32Bits((float)NumberOf(f))); break;
            case FType.TypeFixed64: case FType.TypeSfixed64: Fixed64(output, unchecked((ulong)IntegerOf(f))); break;
            case FType.TypeFixed32: case FType.TypeSfixed32: Fixed32(output, unchecked((uint)IntegerOf(f))); break;
            case FType.TypeBool: Varint(output, BoolOf(f) ? 1UL : 0UL); break;
            default: Varint(output, Encoded(f, IntegerOf(f))); break;
        }
    }

    static ulong Encoded(PbField f, long v) => f.Type switch
    {
        FType.TypeSint32 => (uint)(((int)v << 1) ^ ((int)v >> 31)),
        FType.TypeSint64 => (ulong)((v << 1) ^ (v >> 63)),
        FType.TypeUint32 => (uint)v,
        FType.TypeInt32 or FType.TypeEnum => unchecked((ulong)(long)(int)v),
        _ => unchecked((ulong)v),
    };

    void WriteDefault(PbField f, List<byte> output)
    {
        Tag(output, f.Number, f.WireType);
        switch (f.Type)
        {
            case FType.TypeDouble: Fixed64(output, BitConverter.DoubleToUInt64Bits(DefaultNumber(f))); break;
            case FType.TypeFloat: Fixed32(output, BitConverter.SingleToUInt32Bits((float)DefaultNumber(f))); break;
            case FType.TypeFixed64: case FType.TypeSfixed64: Fixed64(output, unchecked((ulong)(long)DefaultNumber(f))); break;
            case FType.TypeFixed32: case FType.TypeSfixed32: Fixed32(output, unchecked((uint)(long)DefaultNumber(f))); break;
            case FType.TypeBool: Varint(output, f.Default == "true" ? 1UL : 0UL); break;
            case FType.TypeEnum: Varint(output, Encoded(f, DefaultEnum(f))); break;
            default: Varint(output, Encoded(f, (long)DefaultNumber(f))); break;
        }
    }

    bool IsDefault(PbField f)
    {
        switch (f.Type)
        {
            case FType.TypeMessage: return false;
            case FType.TypeString: case FType.TypeBytes:
                var s = StringOf(f);
                return s.Length == 0 || (f.Default != null && s.SequenceEqual(System.Text.Encoding.UTF8.GetBytes(f.Default)));
            case FType.TypeBool: return BoolOf(f) == (f.Default == "true");
            case FType.TypeEnum: return IntegerOf(f) == DefaultEnum(f);
            case FType.TypeDouble: return NumberOf(f) == DefaultNumber(f); // -0.0 == 0.0
            case FType.TypeFloat: return (float)NumberOf(f) == (float)DefaultNumber(f);
            default: return IntegerOf(f) == (long)DefaultNumber(f);
        }
    }

    static double DefaultNumber(PbField f) => f.Default switch
    {
        null or "" => 0,
        "inf" => double.PositiveInfinity,
        "-inf" => double.NegativeInfinity,
        "nan" => double.NaN,
        var d => double.Parse(d, CultureInfo.InvariantCulture),
    };

    static long DefaultEnum(PbField f) =>
        f.Enum == null ? 0 : f.Default != null && f.Enum.ByName.TryGetValue(f.Default, out int v) ? v : f.Enum.First;

    ReadOnlySpan<byte> StringOf(PbField f)
    {
        int t = lua_type(L, -1);
        if (t != TString && t != TNumber) throw new ScriptError($"string expected for field '{f.Name}', got {LuaState.TypeName(t)}");
        return ToSpan(L, -1);
    }

    bool BoolOf(PbField f)
    {
        int t = lua_type(L, -1);
        if (t == TBoolean) return lua_toboolean(L, -1) != 0;
        if (t == TNumber) return ToNumber(L, -1, out _) != 0;
        throw new ScriptError($"boolean expected for field '{f.Name}', got {LuaState.TypeName(t)}");
    }

    double NumberOf(PbField f)
    {
        double d = ToNumber(L, -1, out bool ok);
        if (!ok) throw new ScriptError($"number expected for field '{f.Name}', got {LuaState.TypeName(lua_type(L, -1))}");
        return d;
    }

    long IntegerOf(PbField f)
    {
        if (f.Type == FType.TypeEnum && lua_type(L, -1) == TString)
        {
            string name = ToStr(L, -1)!;
            if (f.Enum != null && f.Enum.ByName.TryGetValue(name, out int v)) return v;
            if (!long.TryParse(name, out _)) throw new ScriptError($"unknown enum value '{name}' for field '{f.Name}'");
        }
        int isnum;
        long i = lua_tointegerx(L, -1, &isnum);
        if (isnum != 0) return i;
        double d = NumberOf(f);
        if (f.Type is FType.TypeUint64 or FType.TypeFixed64 && d >= 9223372036854775808.0) return unchecked((long)(ulong)d);
        return LuaConvert.Truncate(d);
    }

    static void Tag(List<byte> o, int number, int wireType) => Varint(o, (ulong)((uint)number << 3 | (uint)wireType));

    static void Varint(List<byte> o, ulong v)
    {
        while (v >= 0x80) { o.Add((byte)(v | 0x80)); v >>= 7; }
        o.Add((byte)v);
    }

    static void Fixed32(List<byte> o, uint v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        o.AddRange(b.ToArray());
    }

    static void Fixed64(List<byte> o, ulong v)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(b, v);
        o.AddRange(b.ToArray());
    }
}
