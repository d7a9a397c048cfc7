using System.Globalization;
using System.Text;
using static Scripting.Core.LuaApi;

namespace Scripting.Libraries.CJson;

/// <summary>Lua value → JSON text with cjson's rules (arrays of positive integer keys, sparse arrays refused, '/' escaped).</summary>
internal sealed class JsonEncoder
{
    const int MaxDepth = 1000;
    const int SparseRatio = 2, SparseSafe = 10;

    readonly IntPtr L;
    readonly List<byte> output = new();

    public JsonEncoder(IntPtr L) { this.L = L; }

    public byte[] Encode(int idx)
    {
        Value(idx, 0);
        return output.ToArray();
    }

    void Text(string s) { foreach (char c in s) output.Add((byte)c); }

    void Value(int idx, int depth)
    {
        idx = lua_absindex(L, idx);
        switch (lua_type(L, idx))
        {
            case TNil: Text("null"); break;
            case TBoolean: Text(lua_toboolean(L, idx) != 0 ? "true" : "false"); break;
            case TNumber: Number(idx); break;
            case TString: String(ToSpan(L, idx)); break;
            case TTable: Table(idx, depth + 1); break;
            case TLightUserData:
                unsafe { if (lua_touserdata(L, idx) == null) { Text("null"); break; } }
                goto default;
            default: throw new ScriptError($"Cannot serialise {LuaState.TypeName(lua_type(L, idx))}: type not supported");
        }
    }

    unsafe void Number(int idx)
    {
        if (lua_isinteger(L, idx) != 0) { Text(lua_tointegerx(L, idx, null).ToString(CultureInfo.InvariantCulture)); return; }
        double d = ToNumber(L, idx, out _);
        if (double.IsNaN(d) || double.IsInfinity(d)) throw new ScriptError("Cannot serialise number: must not be NaN or Infinity");
        Text(Format(d));
    }

    /// <summary>Like C's "%.14g".</summary>
    internal static string Format(double d)
    {
        if (d == Math.Floor(d) && Math.Abs(d) < 1e14) return ((long)d).ToString(CultureInfo.InvariantCulture);
        string r = d.ToString("G14", CultureInfo.InvariantCulture);
        if (r.Contains('E'))
        {
            int e = r.IndexOf('E');
            string mant = r[..e];
            int exp = int.Parse(r[(e + 1)..], CultureInfo.InvariantCulture);
            r = mant + "e" + (exp < 0 ? "-" : "+") + Math.Abs(exp).ToString("00", CultureInfo.InvariantCulture);
        }
        return r;
    }

    void String(ReadOnlySpan<byte> s)
    {
        output.Add((byte)'"');
        foreach (byte b in s)
        {
            switch (b)
            {
                case (byte)'"': Text("\\\""); break;
                case (byte)'\\': Text("\\\\"); break;
                case (byte)'/': Text("\\/"); break;
                case (byte)'\b': Text("\\b"); break;
                case (byte)'\f': Text("\\f"); break;
                case (byte)'\n': Text("\\n"); break;
                case (byte)'\r': Text("\\r"); break;
                case (byte)'\t': Text("\\t"); break;
                default:
                    if (b < 0x20) Text("\\u" + b.ToString("x4", CultureInfo.InvariantCulture));
                    else output.Add(b);
                    break;
            }
        }
        output.Add((byte)'"');
    }

    void Table(int idx, int depth)
    {
        if (depth > MaxDepth) throw new ScriptError($"Cannot serialise, excessive nesting ({depth})");
        if (lua_checkstack(L, 3) == 0) throw new ScriptError($"Cannot serialise, excessive nesting ({depth})");
        int length = ArrayLength(idx);
        if (length > 0)
        {
            output.Add((byte)'[');
            for (int i = 1; i <= length; i++)
            {
                if (i > 1) output.Add((byte)',');
                lua_rawgeti(L, idx, i);
                Value(-1, depth);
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
            if (kt == TString) String(ToSpan(L, -2));
            else if (kt == TNumber)
            {
                lua_pushvalue(L, -2); // a copy: converting the key itself would break the traversal
                String(Encoding.UTF8.GetBytes(ToStr(L, -1)!));
                Pop(L, 1);
            }
            else throw new ScriptError("Cannot serialise table: table key must be a number or string");
            output.Add((byte)':');
            Value(-1, depth);
            Pop(L, 1);
        }
        output.Add((byte)'}');
    }

    /// <summary>The array length when every key is a positive integer, 0 for an object (or an empty table).</summary>
    unsafe int ArrayLength(int idx)
    {
        long max = 0;
        int items = 0;
        lua_pushnil(L);
        while (lua_next(L, idx) != 0)
        {
            Pop(L, 1);
            int isnum;
            long k = lua_type(L, -1) == TNumber ? lua_tointegerx(L, -1, &isnum) : (isnum = 0);
            if (isnum == 0 || k < 1) { Pop(L, 1); return 0; }
            max = Math.Max(max, k);
            items++;
        }
        if (max > SparseSafe && max > (long)items * SparseRatio)
            throw new ScriptError("Cannot serialise table: excessively sparse array");
        return (int)max;
    }
}
