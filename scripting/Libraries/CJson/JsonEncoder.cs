using static Scripting.Core.LuaApi;

namespace Scripting.Libraries.CJson;

/// <summary>
/// Lua value → JSON text as lua-cjson writes it: tables of positive integer keys as arrays (holes as null,
/// excessively sparse ones refused or written as objects), other tables as objects in <c>next</c> order,
/// every number as a double in <c>%.Pg</c>, strings escaped byte by byte.
/// </summary>
internal sealed unsafe class JsonEncoder
{
    readonly IntPtr L;
    readonly CJsonConfig cfg;
    readonly ByteBuffer output;

    public JsonEncoder(IntPtr L, CJsonConfig cfg, ByteBuffer output) { this.L = L; this.cfg = cfg; this.output = output; }

    public void Encode(int idx) => Value(lua_absindex(L, idx), 0);

    static LibraryError Unsupported(int type, string why) => new($"Cannot serialise {LuaState.TypeName(type)}: {why}");

    void Value(int idx, int depth)
    {
        int t = lua_type(L, idx);
        switch (t)
        {
            case TString: String(idx); break;
            case TNumber: Number(lua_tonumberx(L, idx, null)); break;
            case TBoolean: output.Ascii(lua_toboolean(L, idx) != 0 ? "true" : "false"); break;
            case TTable: Table(idx, depth + 1); break;
            case TNil: output.Ascii("null"); break;
            case TLightUserData when lua_touserdata(L, idx) == null: output.Ascii("null"); break;
            default: throw Unsupported(t, "type not supported");
        }
    }

    void Number(double d)
    {
        if (double.IsNaN(d) || double.IsInfinity(d))
        {
            switch (cfg.EncodeInvalid)
            {
                case CJsonConfig.InvalidOff: throw new LibraryError("Cannot serialise number: must not be NaN or Inf");
                case CJsonConfig.InvalidNull: output.Ascii("null"); return;
                default: output.Ascii(double.IsNaN(d) ? "nan" : d > 0 ? "inf" : "-inf"); return;
            }
        }
        // integral values below 2^53 print as C prints them, without the general formatter
        if (d == Math.Floor(d) && Math.Abs(d) < 1e14 && cfg.Precision == 14 && !(d == 0 && double.IsNegative(d)))
        {
            Span<byte> b = output.Reserve(20);
            ((long)d).TryFormat(b, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
            output.Advance(n);
            return;
        }
        output.Ascii(CNumber.FormatG(d, cfg.Precision));
    }

    static readonly string?[] Escapes = BuildEscapes();

    static string?[] BuildEscapes()
    {
        var e = new string?[256];
        for (int i = 0; i < 0x20; i++) e[i] = "\\u" + i.ToString("x4");
        e[0x7F] = "\\u007f";
        e['"'] = "\\\""; e['\\'] = "\\\\"; e['/'] = "\\/";
        e['\b'] = "\\b"; e['\t'] = "\\t"; e['\n'] = "\\n"; e['\f'] = "\\f"; e['\r'] = "\\r";
        return e;
    }

    void String(int idx)
    {
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        String(new ReadOnlySpan<byte>(p, (int)len));
    }

    void String(ReadOnlySpan<byte> s)
    {
        output.Add((byte)'"');
        int run = 0;
        for (int i = 0; i < s.Length; i++)
        {
            string? esc = Escapes[s[i]];
            if (esc == null) continue;
            output.Add(s[run..i]);
            output.Ascii(esc);
            run = i + 1;
        }
        output.Add(s[run..]);
        output.Add((byte)'"');
    }

    void Table(int idx, int depth)
    {
        if (depth > cfg.EncodeMaxDepth || lua_checkstack(L, 3) == 0 || !System.Runtime.CompilerServices.RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new LibraryError($"Cannot serialise, excessive nesting ({depth})");
        long length = ArrayLength(idx);
        if (length > 0)
        {
            output.Add((byte)'[');
            for (long i = 1; i <= length; i++)
            {
                if (i > 1) output.Add((byte)',');
                lua_rawgeti(L, idx, i);
                Value(lua_gettop(L), depth);
                Pop(L, 1);
            }
            output.Add((byte)']');
            return;
        }
        output.Add((byte)'{');
        bool first = true;
        lua_pushnil(L);
        while (lua_next(L, idx) != 0)
        {
            if (!first) output.Add((byte)',');
            first = false;
            int kt = lua_type(L, -2);
            if (kt == TString)
            {
                nuint len;
                byte* p = lua_tolstring(L, -2, &len);
                String(new ReadOnlySpan<byte>(p, (int)len));
            }
            else if (kt == TNumber)
            {
                output.Add((byte)'"');
                Number(lua_tonumberx(L, -2, null));
                output.Add((byte)'"');
            }
            else throw Unsupported(kt, "table key must be a number or string");
            output.Add((byte)':');
            Value(lua_gettop(L), depth);
            Pop(L, 1);
        }
        output.Add((byte)'}');
    }

    /// <summary>
    /// The array length when every key is a number with an integral value ≥ 1; 0 for an object (or an empty
    /// table). The largest key is kept in a C int as the reference keeps it: a key past its range reads as
    /// int.MinValue, which makes the table an object.
    /// </summary>
    long ArrayLength(int idx)
    {
        int max = 0;
        long items = 0;
        lua_pushnil(L);
        while (lua_next(L, idx) != 0)
        {
            Pop(L, 1);
            double k = lua_type(L, -1) == TNumber ? lua_tonumberx(L, -1, null) : 0;
            if (!(k >= 1 && Math.Floor(k) == k)) { Pop(L, 1); return 0; }
            if (k > max) max = k < 2147483648.0 ? (int)k : int.MinValue;
            items++;
        }
        if (cfg.SparseRatio > 0 && max > items * cfg.SparseRatio && max > cfg.SparseSafe)
        {
            if (!cfg.SparseConvert) throw new LibraryError("Cannot serialise table: excessively sparse array");
            return 0;
        }
        return max;
    }
}
