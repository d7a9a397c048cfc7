/*
 * Reads Lua stack slots as C# values and pushes C# values back. MemberCompiler finds the typed
 * readers and pushers by name through reflection and compiles calls to them into its thunks, so
 * those it uses must stay public, without overloads and with the same parameter shape. To and
 * ToObject serve where the type is known only at run time, such as array elements and nullables,
 * while Accepts tests a value for overload choice without converting it. The narrow integer
 * readers all go through ToInt64 and share its range check.
 */
using Scripting.Core;
using static Scripting.Core.LuaApi;

namespace Scripting.Binding;

/// <summary>
/// The one converter between Lua values and C# values. A Lua number means the double it denotes (3 and 3.0
/// alike); conversions to C# integers truncate toward zero. Readers throw <see cref="ScriptError"/> on a
/// value of the wrong kind; the guard turns that into a Lua error.
/// </summary>
public static class LuaConvert
{
    static string Got(IntPtr L, int i) => LuaState.TypeName(lua_type(L, i));

    /// <summary>
    /// The number reported is the stack index, so for a method with self at 1 the first declared
    /// parameter is #2.
    /// </summary>
    static ScriptError Bad(IntPtr L, int i, string expected) =>
        new($"bad argument #{i} ({expected} expected, got {Got(L, i)})");

    public static unsafe double ToDouble(LuaState s, IntPtr L, int i)
    {
        // The direct read needs a positive index; a relative one, such as the -1 ToArray passes
        // for its elements, goes through the Lua API, as does a slot whose tag is neither float
        // nor integer.
        if (StackView.Available && i > 0 && StackView.Arg(L, i) is var at && at != null)
        {
            if (StackView.Tag(at) == StackView.TagFloat) return StackView.Float(at);
            // The integer widens to double here, so beyond 2^53 it may be rounded.
            if (StackView.Tag(at) == StackView.TagInteger) return StackView.Integer(at);
        }
        if (lua_type(L, i) != TNumber) throw Bad(L, i, "number");
        return ToNumber(L, i, out _);
    }

    public static float ToSingle(LuaState s, IntPtr L, int i) => (float)ToDouble(s, L, i);

    public static unsafe long ToInt64(LuaState s, IntPtr L, int i)
    {
        if (StackView.Available && i > 0 && StackView.Arg(L, i) is var at && at != null)
        {
            if (StackView.Tag(at) == StackView.TagInteger) return StackView.Integer(at);
            if (StackView.Tag(at) == StackView.TagFloat) return FromDouble(StackView.Float(at), i);
        }
        // Integers are taken straight as 64 bits; going through double would lose the low bits of
        // large ones. A string, even a numeric one, is not an integer to lua_isinteger and is
        // refused in FromFloat.
        return lua_isinteger(L, i) != 0 ? lua_tointegerx(L, i, null) : FromFloat(L, i);
    }

    /// <summary>A float truncated (an integral one is exact); NaN, the infinities and floats outside the 64-bit range
    /// are refused as Lua refuses them, and anything else that is not a number.</summary>
    static long FromFloat(IntPtr L, int i)
    {
        if (lua_type(L, i) != TNumber) throw Bad(L, i, "number");
        return FromDouble(ToNumber(L, i, out _), i);
    }

    static long FromDouble(double d, int i)
    {
        // Written as a negated range so that NaN, for which both comparisons are false, is refused
        // too. The lower bound -2^63 fits a long, the upper bound 2^63 does not. Within the range
        // -2.7 gives -2.
        if (!(d >= -9223372036854775808.0 && d < 9223372036854775808.0)) throw NoInteger(i);
        return (long)Math.Truncate(d);
    }

    static ScriptError NoInteger(int i) => new($"bad argument #{i} (number has no integer representation)");

    /// <summary>Truncation toward zero, saturating at the range of a 64-bit integer (NaN gives 0).</summary>
    public static long Truncate(double d) => double.IsNaN(d) ? 0 : (long)Math.Truncate(d);

    /// <summary>
    /// The narrow readers keep only the low bits instead of refusing a value out of range:
    /// 4294967295 read as int gives -1, and 300 read as byte gives 44. Only values outside the
    /// 64-bit range raise an error.
    /// </summary>
    public static int ToInt32(LuaState s, IntPtr L, int i) => unchecked((int)ToInt64(s, L, i));
    public static uint ToUInt32(LuaState s, IntPtr L, int i) => unchecked((uint)ToInt64(s, L, i));
    public static short ToInt16(LuaState s, IntPtr L, int i) => unchecked((short)ToInt64(s, L, i));
    public static ushort ToUInt16(LuaState s, IntPtr L, int i) => unchecked((ushort)ToInt64(s, L, i));
    public static byte ToByte(LuaState s, IntPtr L, int i) => unchecked((byte)ToInt64(s, L, i));
    public static sbyte ToSByte(LuaState s, IntPtr L, int i) => unchecked((sbyte)ToInt64(s, L, i));
    public static ulong ToUInt64(LuaState s, IntPtr L, int i)
    {
        // Floats from 2^63 up to 2^64 fit a ulong but would be refused by ToInt64, so they are
        // cast here: 1e19 gives 10000000000000000000.
        if (lua_type(L, i) == TNumber && lua_isinteger(L, i) == 0)
        {
            double d = ToNumber(L, i, out _);
            if (d >= 9223372036854775808.0 && d < 18446744073709551616.0) return (ulong)d;
        }
        // A negative integer wraps: -1 gives 18446744073709551615.
        return unchecked((ulong)ToInt64(s, L, i));
    }

    /// <summary>
    /// Follows Lua's truth rule and refuses nothing: nil, false and a missing argument give false,
    /// while 0 and the empty string give true.
    /// </summary>
    public static bool ToBoolean(LuaState s, IntPtr L, int i) => lua_toboolean(L, i) != 0;

    public static string? ToText(LuaState s, IntPtr L, int i)
    {
        int t = lua_type(L, i);
        // Lua numbers a missing argument just below nil, so this one test covers both; the other
        // readers use it the same way.
        if (t <= TNil) return null;
        return ToStr(L, i) ?? throw Bad(L, i, "string");
    }

    public static byte[]? ToByteArray(LuaState s, IntPtr L, int i)
    {
        int t = lua_type(L, i);
        if (t <= TNil) return null;
        // A native byte[] held by userdata is returned as the same array, so the callee shares it
        // with its other holders; a Lua string yields its bytes.
        if (t != TString) return s.Objects.Get(L, i) as byte[] ?? throw Bad(L, i, "string");
        return ToBytes(L, i);
    }

    public static LuaFunction? ToFunction(LuaState s, IntPtr L, int i)
    {
        int t = lua_type(L, i);
        if (t <= TNil) return null;
        if (t != TFunction) throw Bad(L, i, "function");
        // luaL_ref pops the value it stores, so a copy is pushed first and the argument stays in
        // its slot. The registry reference keeps the function alive after the call that passed it
        // has returned.
        lua_pushvalue(L, i);
        return new LuaFunction(s, luaL_ref(L, RegistryIndex));
    }

    public static LuaTable? ToTable(LuaState s, IntPtr L, int i)
    {
        int t = lua_type(L, i);
        if (t <= TNil) return null;
        if (t != TTable) throw Bad(L, i, "table");
        lua_pushvalue(L, i);
        return new LuaTable(s, luaL_ref(L, RegistryIndex));
    }

    public static TEnum ToEnum<TEnum>(LuaState s, IntPtr L, int i) where TEnum : struct, Enum
    {
        // A string is tried as a member name, case-sensitively. One that does not parse falls
        // through to ToInt64, which reports that a number was expected.
        if (lua_type(L, i) == TString && Enum.TryParse<TEnum>(ToStr(L, i), out var named)) return named;
        return (TEnum)Enum.ToObject(typeof(TEnum), ToInt64(s, L, i));
    }

    public static TDelegate? ToDelegate<TDelegate>(LuaState s, IntPtr L, int i) where TDelegate : Delegate
    {
        int t = lua_type(L, i);
        if (t <= TNil) return null;
        // A delegate that came from C# goes back as itself, without a Lua adapter around it.
        // Anything else must be a function, and as nil has already returned, ToFunction cannot
        // give null below.
        if (t == TUserData && s.Objects.Get(L, i) is TDelegate d) return d;
        var fn = ToFunction(s, L, i)!;
        return DelegateFactory.Create<TDelegate>(fn);
    }

    /// <summary>A native object of type <typeparamref name="T"/> (or nil).</summary>
    public static T? ToNative<T>(LuaState s, IntPtr L, int i)
    {
        int t = lua_type(L, i);
        // For a struct, nil gives its zeroed default rather than null.
        if (t <= TNil) return default;
        // Values other than userdata are converted first, so a parameter typed as an interface can
        // still take, say, a number whose boxed double implements it.
        object? o = t == TUserData ? s.Objects.Get(L, i) : ToObject(s, L, i);
        if (o is T v) return v;
        throw Bad(L, i, typeof(T).Name);
    }

    public static T[]? ToArray<T>(LuaState s, IntPtr L, int i)
    {
        int t = lua_type(L, i);
        if (t <= TNil) return null;
        // A native array is passed on uncopied, so writes by the callee reach the original; a
        // table is copied into a new array.
        if (t == TUserData && s.Objects.Get(L, i) is T[] native) return native;
        if (t != TTable) throw Bad(L, i, typeof(T).Name + "[]");
        // Made absolute because each element pushed below would shift what a relative index points
        // at.
        int idx = lua_absindex(L, i);
        int n = (int)lua_rawlen(L, idx);
        var result = new T[n];
        for (int k = 0; k < n; k++)
        {
            // Lua sequences start at 1 and C# arrays at 0, so slot k + 1 fills element k. The
            // finally pops the element even when its conversion throws, which keeps the stack
            // level.
            lua_rawgeti(L, idx, k + 1);
            try { result[k] = (T)To(s, L, -1, typeof(T))!; }
            finally { Pop(L, 1); }
        }
        return result;
    }

    /// <summary>Any Lua value as a C# object: number → double, string, bool, table, function, native object.</summary>
    public static object? ToObject(LuaState s, IntPtr L, int i)
    {
        switch (lua_type(L, i))
        {
            // Integers become double here as well, so a caller asking for object never receives a
            // boxed long.
            case TNumber: return ToNumber(L, i, out _);
            case TString: return ToStr(L, i);
            case TBoolean: return lua_toboolean(L, i) != 0;
            case TTable: return ToTable(s, L, i);
            case TFunction: return ToFunction(s, L, i);
            case TUserData: return s.Objects.Get(L, i);
            default: return null;
        }
    }

    /// <summary>The value converted to <paramref name="type"/> (the slow, reflective path used outside compiled calls).</summary>
    public static object? To(LuaState s, IntPtr L, int i, Type type)
    {
        if (type == typeof(object)) return ToObject(s, L, i);
        var u = Nullable.GetUnderlyingType(type);
        if (u != null) { if (lua_type(L, i) <= TNil) return null; type = u; }
        // Must come before the type code switch: an enum's type code is that of its underlying
        // type, so the switch would return a boxed int, say, instead of the enum.
        if (type.IsEnum) return Enum.ToObject(type, ToInt64(s, L, i));
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean: return ToBoolean(s, L, i);
            case TypeCode.Double: return ToDouble(s, L, i);
            case TypeCode.Single: return ToSingle(s, L, i);
            case TypeCode.Int32: return ToInt32(s, L, i);
            case TypeCode.UInt32: return ToUInt32(s, L, i);
            case TypeCode.Int64: return ToInt64(s, L, i);
            case TypeCode.UInt64: return ToUInt64(s, L, i);
            case TypeCode.Int16: return ToInt16(s, L, i);
            case TypeCode.UInt16: return ToUInt16(s, L, i);
            case TypeCode.Byte: return ToByte(s, L, i);
            case TypeCode.SByte: return ToSByte(s, L, i);
            case TypeCode.String: return ToText(s, L, i);
        }
        if (type == typeof(byte[])) return ToByteArray(s, L, i);
        if (type == typeof(LuaFunction)) return ToFunction(s, L, i);
        if (type == typeof(LuaTable)) return ToTable(s, L, i);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            if (lua_type(L, i) <= TNil) return null;
            return DelegateFactory.Create(type, ToFunction(s, L, i)!);
        }
        object? o = ToObject(s, L, i);
        if (o == null || type.IsInstanceOfType(o)) return o;
        if (o is double d && type.IsPrimitive) return Convert.ChangeType(d, type);
        throw Bad(L, i, type.Name);
    }

    /// <summary>Whether the value at <paramref name="i"/> can be passed as <paramref name="type"/> (overload choice).</summary>
    public static bool Accepts(LuaState s, IntPtr L, int i, Type type)
    {
        int t = lua_type(L, i);
        var u = Nullable.GetUnderlyingType(type);
        if (u != null) { if (t <= TNil) return true; type = u; }
        if (type == typeof(object)) return true;
        // Strings count because ToEnum reads member names; whether the name exists is found out
        // only on conversion.
        if (type.IsEnum) return t == TNumber || t == TString;
        if (type.IsPrimitive) return type == typeof(bool) ? t == TBoolean : t == TNumber;
        if (type == typeof(string)) return t == TString || t <= TNil;
        // Must precede the array test below, which would ask for a table, while byte arrays are
        // read from strings.
        if (type == typeof(byte[])) return t == TString || t <= TNil;
        if (type == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(type)) return t == TFunction || t <= TNil;
        if (type == typeof(LuaTable) || type.IsArray) return t == TTable || t <= TNil;
        // Nil suits reference types only. A struct parameter is not matched by nil, although
        // ToNative would give its default.
        if (t <= TNil) return !type.IsValueType;
        return t == TUserData && type.IsInstanceOfType(s.Objects.Get(L, i));
    }

    // ---- pushing -----------------------------------------------------------------------------------

    public static void PushDouble(LuaState s, IntPtr L, double v)
    {
        if (StackView.Available) StackView.PushFloat(L, v); else lua_pushnumber(L, v);
    }

    public static void PushInt64(LuaState s, IntPtr L, long v)
    {
        if (StackView.Available) StackView.PushInteger(L, v); else lua_pushinteger(L, v);
    }
    public static void PushUInt64(LuaState s, IntPtr L, ulong v)
    {
        // Lua integers are signed 64-bit, so a larger value goes as a float, rounded to double
        // precision, instead of turning negative.
        if (v > long.MaxValue) lua_pushnumber(L, v); else lua_pushinteger(L, (long)v);
    }
    public static void PushBoolean(LuaState s, IntPtr L, bool v) => lua_pushboolean(L, v ? 1 : 0);
    public static void PushString(LuaState s, IntPtr L, string? v) => Core.LuaApi.PushString(L, v);
    public static void PushBytes(LuaState s, IntPtr L, byte[]? v)
    {
        if (v == null) lua_pushnil(L); else Core.LuaApi.PushBytes(L, v);
    }

    /// <summary>Pushes any C# value: numbers, flags, texts and byte arrays as Lua values, enums as numbers, other objects as userdata.</summary>
    public static void Push(LuaState s, IntPtr L, object? v)
    {
        switch (v)
        {
            case null: lua_pushnil(L); return;
            case string str: Core.LuaApi.PushString(L, str); return;
            case bool b: lua_pushboolean(L, b ? 1 : 0); return;
            case double d: lua_pushnumber(L, d); return;
            case float f: lua_pushnumber(L, f); return;
            case int n: lua_pushinteger(L, n); return;
            case long n: lua_pushinteger(L, n); return;
            case uint n: lua_pushinteger(L, n); return;
            case short n: lua_pushinteger(L, n); return;
            case ushort n: lua_pushinteger(L, n); return;
            case byte n: lua_pushinteger(L, n); return;
            case sbyte n: lua_pushinteger(L, n); return;
            case ulong n: PushUInt64(s, L, n); return;
            case byte[] bytes: Core.LuaApi.PushBytes(L, bytes); return;
            case Enum e: lua_pushinteger(L, Convert.ToInt64(e)); return;
            // A held Lua value goes back as that value, not wrapped in userdata.
            case LuaRef r: r.Push(L); return;
        }
        // The runtime type picks the metatable, which is built on first use, so an object of a
        // class that was never registered can be pushed too.
        s.Classes.PushObject(L, v);
    }
}
