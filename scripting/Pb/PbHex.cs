using Scripting.Libraries;
using static Scripting.Core.LuaApi;

namespace Scripting.Pb;

/// <summary><c>tohex</c>, <c>fromhex</c> and <c>result</c>: byte ranges of a data argument as hex text, and back.</summary>
internal static unsafe class PbHex
{
    /// <summary>The 0-based range [start, end) of arguments i..j (1-based, inclusive, negatives from the end).</summary>
    internal static (int, int) Range(IntPtr L, int iArg, int len)
    {
        long i = lua_type(L, iArg) == TNumber ? lua_tointegerx(L, iArg, null) : 1;
        long j = lua_type(L, iArg + 1) == TNumber ? lua_tointegerx(L, iArg + 1, null) : -1;
        if (i < 0) i = Math.Max(len + i + 1, 1); else if (i == 0) i = 1;
        if (j < 0) j = len + j + 1; else if (j > len) j = len;
        if (i > j) return (0, 0);
        return ((int)i - 1, (int)j);
    }

    public static int ToHex(IntPtr L, string fn)
    {
        var d = PbContext.Data(L, 1, fn);
        var (a, b) = Range(L, 2, d.Length);
        var buf = new ByteBuffer(Math.Max(3 * (b - a), 1));
        const string digits = "0123456789ABCDEF";
        for (int k = a; k < b; k++)
        {
            if (k > a) buf.Add((byte)' ');
            buf.Add((byte)digits[d[k] >> 4]);
            buf.Add((byte)digits[d[k] & 15]);
        }
        PushBytes(L, buf.Span);
        return 1;
    }

    public static int FromHex(IntPtr L, string fn)
    {
        var d = PbContext.Data(L, 1, fn);
        var buf = new ByteBuffer(d.Length / 2 + 1);
        int high = -1;
        foreach (byte c in d)
        {
            int h = c >= '0' && c <= '9' ? c - '0' : (c | 0x20) >= 'a' && (c | 0x20) <= 'f' ? (c | 0x20) - 'a' + 10 : -1;
            if (h < 0) continue;
            if (high < 0) high = h;
            else { buf.Add((byte)(high << 4 | h)); high = -1; }
        }
        PushBytes(L, buf.Span);
        return 1;
    }

    public static int Result(IntPtr L, string fn)
    {
        var d = PbContext.Data(L, 1, fn);
        var (a, b) = Range(L, 2, d.Length);
        PushBytes(L, d[a..b]);
        return 1;
    }
}
