using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Scripting.Core;

/// <summary>
/// Reads the arguments of the running call (positive stack indices) and the first upvalue of the running C closure
/// straight from the Lua stack, without a call into the library: the hot paths of the binding read self and a number
/// or two per call. Only where a state made for the check lays its values out as read here (64-bit Lua 5.4: the call
/// record and the top in the state, 16-byte slots whose tag follows the value, a full userdata's block after its
/// header, a C closure's upvalues after its function); elsewhere <see cref="Available"/> is false and the callers keep
/// the library calls. A slot past the top reads as absent (null), as the library reads it as none. Integers and floats
/// are pushed in place the same way.
/// </summary>
internal static unsafe class StackView
{
    const int TopAt = 16, CallAt = 32, SlotSize = 16, TagAt = 8;
    const int UdataUserValuesAt = 10, UdataLengthAt = 16, UdataBlockAt = 32, ClosureUpvaluesAt = 32;

    public const byte TagInteger = 0x03, TagFloat = 0x13, TagShortString = 0x44, TagUserdata = 0x47, TagCClosure = 0x66;

    public static readonly bool Available = Check();

    /// <summary>The slot of argument <paramref name="idx"/> (1 or more) of the running call, or null past the top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte* Arg(IntPtr L, int idx)
    {
        byte* state = (byte*)L;
        byte* slot = **(byte***)(state + CallAt) + (nint)idx * SlotSize;
        return slot < *(byte**)(state + TopAt) ? slot : null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte Tag(byte* slot) => slot[TagAt];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Integer(byte* slot) => *(long*)slot;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Float(byte* slot) => *(double*)slot;

    /// <summary>The collectable object a slot refers to (a string's or userdata's header).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static nint Object(byte* slot) => *(nint*)slot;

    /// <summary>The block of a full userdata slot of <paramref name="size"/> bytes without user values; null for any other.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void* Userdata(byte* slot, nuint size)
    {
        byte* u = *(byte**)slot;
        return *(ushort*)(u + UdataUserValuesAt) == 0 && *(nuint*)(u + UdataLengthAt) == size ? u + UdataBlockAt : null;
    }

    /// <summary>The integer upvalue 1 of the running C closure, or −1 when it is not one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Upvalue1(IntPtr L)
    {
        byte* func = **(byte***)((byte*)L + CallAt);
        if (func[TagAt] != TagCClosure) return -1;
        byte* up = *(byte**)func + ClosureUpvaluesAt;
        return up[TagAt] == TagInteger ? *(long*)up : -1;
    }

    /// <summary>Pushes an integer as <c>lua_pushinteger</c> does (into the slot at the top: the caller has the room).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushInteger(IntPtr L, long v)
    {
        byte** top = (byte**)((byte*)L + TopAt);
        byte* at = *top;
        *(long*)at = v;
        at[TagAt] = TagInteger;
        *top = at + SlotSize;
    }

    /// <summary>Pushes a float as <c>lua_pushnumber</c> does.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushFloat(IntPtr L, double v)
    {
        byte** top = (byte**)((byte*)L + TopAt);
        byte* at = *top;
        *(double*)at = v;
        at[TagAt] = TagFloat;
        *top = at + SlotSize;
    }

    /// <summary>Whether this build's values sit where they are read here, on a state made for the check.</summary>
    static bool Check()
    {
        if (IntPtr.Size != 8 || !BitConverter.IsLittleEndian) return false;
        try
        {
            using var probe = new KeraLua.Lua(openLibs: false);
            IntPtr L = probe.Handle;
            if (LuaApi.lua_version(L) < 504 || LuaApi.lua_version(L) >= 505) return false;
            LuaApi.lua_settop(L, 0);
            const long big = 0x1122_3344_5566_7788;
            LuaApi.lua_pushinteger(L, big);
            LuaApi.lua_pushnumber(L, 2.5);
            var block = LuaApi.lua_newuserdatauv(L, 12, 0);
            LuaApi.PushString(L, "twelve chars");
            LuaApi.lua_pushinteger(L, 4242);
            LuaApi.lua_pushcclosure(L, NativeEntry.Pointer, 1);
            if (LuaApi.lua_gettop(L) != 5) return false;
            byte* one = Arg(L, 1), two = Arg(L, 2), three = Arg(L, 3), four = Arg(L, 4), five = Arg(L, 5);
            if (one == null || two == null || three == null || four == null || five == null || Arg(L, 6) != null) return false;
            if (two - one != SlotSize || five - one != 4 * SlotSize) return false;
            if (Tag(one) != TagInteger || Integer(one) != big) return false;
            if (Tag(two) != TagFloat || Float(two) != 2.5) return false;
            if (Tag(three) != TagUserdata || Userdata(three, 12) != block || Userdata(three, 16) != null) return false;
            if (Tag(four) != TagShortString || Object(four) != (nint)LuaApi.lua_topointer(L, 4)) return false;
            if (Tag(five) != TagCClosure) return false;
            byte* up = *(byte**)five + ClosureUpvaluesAt;
            if (up[TagAt] != TagInteger || *(long*)up != 4242) return false;
            LuaApi.lua_settop(L, 0);
            if (Arg(L, 1) != null) return false;
            PushInteger(L, -big);
            PushFloat(L, -0.5);
            int isnum;
            bool pushed = LuaApi.lua_gettop(L) == 2 && LuaApi.lua_isinteger(L, 1) != 0 && LuaApi.lua_tointegerx(L, 1, &isnum) == -big
                && LuaApi.lua_type(L, 2) == LuaApi.TNumber && LuaApi.lua_isinteger(L, 2) == 0 && LuaApi.lua_tonumberx(L, 2, &isnum) == -0.5;
            LuaApi.lua_settop(L, 0);
            return pushed;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException)
        {
            return false;
        }
    }
}
