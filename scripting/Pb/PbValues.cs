using System.Globalization;
using static Scripting.Core.LuaApi;

namespace Scripting.Pb;

/// <summary>The reference library's conversions of Lua values to field values, and of 64-bit integers back to Lua.</summary>
internal static unsafe class PbValues
{
    /// <summary>
    /// An integer: a Lua integer, an integral float, a string Lua reads as one, or a '#'-string
    /// (leading '#', '+' and '-', then hexadecimal after "0x" or decimal digits). False for anything else.
    /// </summary>
    public static bool TryInteger(IntPtr L, int idx, out ulong value)
    {
        value = 0;
        int t = lua_type(L, idx);
        if (t != TNumber && t != TString) return false;
        int isnum;
        long v = lua_tointegerx(L, idx, &isnum);
        if (isnum != 0) { value = unchecked((ulong)v); return true; }
        if (t != TString) return false;
        return TryHashString(ToSpan(L, idx), out value);
    }

    public static bool TryHashString(ReadOnlySpan<byte> s, out ulong value)
    {
        value = 0;
        int p = 0;
        bool neg = false;
        while (p < s.Length && (s[p] == '#' || s[p] == '+' || s[p] == '-')) { if (s[p] == '-') neg = !neg; p++; }
        ulong v = 0;
        if (p + 1 < s.Length && s[p] == '0' && (s[p + 1] | 0x20) == 'x')
        {
            for (p += 2; p < s.Length; p++)
            {
                int h = s[p] >= '0' && s[p] <= '9' ? s[p] - '0' : (s[p] | 0x20) >= 'a' && (s[p] | 0x20) <= 'f' ? (s[p] | 0x20) - 'a' + 10 : -1;
                if (h < 0) return false;
                v = unchecked(v * 16 + (ulong)h);
            }
        }
        else
        {
            for (; p < s.Length; p++)
            {
                if (s[p] < '0' || s[p] > '9') return false;
                v = unchecked(v * 10 + (ulong)(s[p] - '0'));
            }
        }
        value = neg ? unchecked(0 - v) : v;
        return true;
    }

    /// <summary>Pushes an integer read from the wire, as the int64 option says when it is outside [-2^31, 2^32-1].</summary>
    public static void PushInteger(IntPtr L, PbState st, long v, bool unsigned)
    {
        bool small = unsigned ? (ulong)v <= uint.MaxValue : v >= int.MinValue && v <= uint.MaxValue;
        if (small || st.Int64 == Int64Mode.Number) { lua_pushinteger(L, v); return; }
        string text;
        if (st.Int64 == Int64Mode.String)
            text = "#" + (unsigned ? ((ulong)v).ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture));
        else if (unsigned || v >= 0)
            text = "#0x" + ((ulong)v).ToString("X", CultureInfo.InvariantCulture);
        else
            text = "#-0x" + ((ulong)(-v)).ToString("X", CultureInfo.InvariantCulture);
        PushString(L, text);
    }

    public static bool TryNumber(IntPtr L, int idx, out double d)
    {
        int t = lua_type(L, idx);
        d = 0;
        if (t != TNumber && t != TString) return false;
        d = ToNumber(L, idx, out bool ok);
        return ok;
    }
}
