/*
 * Holds the settings of one cjson instance and implements the Lua-callable setters over them. A
 * setter limits the argument count, stores the arguments it was given through the option helpers,
 * then pushes the values now in force, so a call without arguments only reads. An absent or nil
 * argument leaves its field as it was, and bad input raises the LibraryError that ArgError builds.
 */
using static Scripting.Core.LuaApi;

namespace Scripting.Libraries.CJson;

/// <summary>The settings of one cjson instance and the setter functions that read and change them.</summary>
internal sealed class CJsonConfig
{
    /// <summary>
    /// These values are also positions in OffOnNull, whose index is stored directly, so both must
    /// keep the same order.
    /// </summary>
    public const int InvalidOff = 0, InvalidOn = 1, InvalidNull = 2;

    public bool SparseConvert;
    /// <summary>
    /// The encoder finds an array too sparse when its largest key exceeds both entries ×
    /// SparseRatio and SparseSafe: keys 1 and 11 alone give 11 &gt; 4 and 11 &gt; 10. A ratio of 0
    /// turns the test off.
    /// </summary>
    public int SparseRatio = 2, SparseSafe = 10;
    public int EncodeMaxDepth = 1000, DecodeMaxDepth = 1000;
    public int Precision = 14;
    public bool KeepBuffer = true;
    public int EncodeInvalid = InvalidOff;
    public bool DecodeInvalid = true;

    /// <summary>The buffer encode reuses between calls while keep-buffer is on.</summary>
    public ByteBuffer? Buffer;

    static readonly string[] OffOn = { "off", "on" };
    static readonly string[] OffOnNull = { "off", "on", "null" };

    public int EncodeSparseArray(IntPtr L, string fn)
    {
        MaxArgs(L, 3, fn);
        BoolOption(L, 1, fn, ref SparseConvert);
        IntOption(L, 2, fn, 0, int.MaxValue, ref SparseRatio);
        IntOption(L, 3, fn, 0, int.MaxValue, ref SparseSafe);
        lua_pushboolean(L, SparseConvert ? 1 : 0);
        lua_pushinteger(L, SparseRatio);
        lua_pushinteger(L, SparseSafe);
        return 3;
    }

    public int Integer(IntPtr L, string fn, ref int field, int min, int max)
    {
        MaxArgs(L, 1, fn);
        IntOption(L, 1, fn, min, max, ref field);
        lua_pushinteger(L, field);
        return 1;
    }

    public int Boolean(IntPtr L, string fn, ref bool field)
    {
        MaxArgs(L, 1, fn);
        BoolOption(L, 1, fn, ref field);
        lua_pushboolean(L, field ? 1 : 0);
        return 1;
    }

    public int EncodeInvalidNumbers(IntPtr L, string fn)
    {
        MaxArgs(L, 1, fn);
        int t = lua_type(L, 1);
        if (t == TBoolean) EncodeInvalid = lua_toboolean(L, 1) != 0 ? InvalidOn : InvalidOff;
        else if (t > TNil) EncodeInvalid = CheckOption(L, 1, fn, OffOnNull);
        // The third mode has no boolean form, so it is reported by its option name.
        if (EncodeInvalid == InvalidNull) PushString(L, "null");
        else lua_pushboolean(L, EncodeInvalid == InvalidOn ? 1 : 0);
        return 1;
    }

    static void MaxArgs(IntPtr L, int max, string fn)
    {
        if (lua_gettop(L) > max) throw ArgError(max + 1, fn, "found too many arguments");
    }

    public static LibraryError ArgError(int n, string fn, string text) => new($"bad argument #{n} to '{fn}' ({text})");

    static unsafe void IntOption(IntPtr L, int n, string fn, int min, int max, ref int field)
    {
        int t = lua_type(L, n);
        if (t <= TNil) return;
        int isnum;
        long v = lua_tointegerx(L, n, &isnum);
        if (isnum == 0)
        {
            // The conversion only picks the message: 1.5 is numeric but has no integer form.
            ToNumber(L, n, out bool numeric);
            throw ArgError(n, fn, numeric ? "number has no integer representation" : "number expected, got " + LuaState.TypeName(t));
        }
        if (v < min || v > max) throw ArgError(1, fn, $"expected integer between {min} and {max}");
        field = (int)v;
    }

    static void BoolOption(IntPtr L, int n, string fn, ref bool field)
    {
        int t = lua_type(L, n);
        if (t == TBoolean) field = lua_toboolean(L, n) != 0;
        else if (t > TNil) field = CheckOption(L, n, fn, OffOn) == 1;
    }

    static int CheckOption(IntPtr L, int n, string fn, string[] options)
    {
        int t = lua_type(L, n);
        if (t != TString && t != TNumber) throw ArgError(n, fn, "string expected, got " + LuaState.TypeName(t));
        // Works on a copy, because lua_tolstring turns a number into a string in place and would
        // change the caller's argument.
        lua_pushvalue(L, n);
        string name = ToStr(L, -1)!;
        Pop(L, 1);
        int i = Array.IndexOf(options, name);
        if (i < 0) throw ArgError(n, fn, $"invalid option '{name}'");
        return i;
    }
}
