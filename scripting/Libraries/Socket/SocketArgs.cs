/*
 * Reads and checks the arguments that scripts hand to the socket functions, and pushes the
 * nil-and-message pair for failures. A bad argument throws an error built by Arg, while a failure
 * of the operation itself is returned through Fail, so callers must keep the two apart. Got
 * supplies the type name for the messages. Object finds the C# object behind a userdata, and Self
 * adds the class check that the methods start from. Got and Object push while they look things up
 * and pop it again, so argument indexes stay valid.
 */
using System.Runtime.InteropServices;
using static Scripting.Core.LuaApi;

namespace Scripting.Libraries.Socket;

/// <summary>Argument reading with the texts of Lua's <c>luaL_check*</c> helpers, thrown as <see cref="LibraryError"/>.</summary>
internal static unsafe class SocketArgs
{
    public static LibraryError Arg(int n, string fn, string msg) => new("bad argument #" + n + " to '" + fn + "' (" + msg + ")");

    /// <summary>The type name in "X expected, got Y": a metatable's <c>__name</c> first, as Lua gives it.</summary>
    public static string Got(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == TNone) return "no value";
        if (t == TLightUserData) return "light userdata";
        if (lua_getmetatable(L, idx) != 0)
        {
            int k = RawGetField(L, -1, "__name");
            string? name = k == TString ? ToStr(L, -1) : null;
            // The name is already a C# string here, so one pop can drop both the field and the
            // metatable.
            Pop(L, 2);
            if (name != null) return name;
        }
        return LuaState.TypeName(t);
    }

    public static string String(IntPtr L, int idx, string fn) =>
        ToStr(L, idx) ?? throw Arg(idx, fn, "string expected, got " + Got(L, idx));

    public static byte[] Bytes(IntPtr L, int idx, string fn) =>
        ToBytes(L, idx) ?? throw Arg(idx, fn, "string expected, got " + Got(L, idx));

    /// <summary>
    /// Type codes up to TNil stand for a missing argument and for an explicit nil, so both give
    /// null; a value of a wrong type still throws in String.
    /// </summary>
    public static string? OptString(IntPtr L, int idx, string fn) =>
        lua_type(L, idx) <= TNil ? null : String(L, idx, fn);

    public static double Number(IntPtr L, int idx, string fn)
    {
        double d = ToNumber(L, idx, out bool ok);
        if (!ok) throw Arg(idx, fn, "number expected, got " + Got(L, idx));
        return d;
    }

    public static double OptNumber(IntPtr L, int idx, string fn, double dflt) =>
        lua_type(L, idx) <= TNil ? dflt : Number(L, idx, fn);

    public static bool Boolean(IntPtr L, int idx, string fn)
    {
        if (lua_type(L, idx) != TBoolean) throw Arg(idx, fn, "boolean expected, got " + Got(L, idx));
        return lua_toboolean(L, idx) != 0;
    }

    /// <summary>One of <paramref name="options"/> (luaL_checkoption), or the default when absent.</summary>
    public static int Option(IntPtr L, int idx, string fn, string? dflt, params string[] options)
    {
        // Without a default an absent argument goes on to String, which throws, so a null dflt
        // makes the option required.
        string? s = lua_type(L, idx) <= TNil && dflt != null ? dflt : String(L, idx, fn);
        int i = Array.IndexOf(options, s);
        if (i < 0) throw Arg(idx, fn, "invalid option '" + s + "'");
        return i;
    }

    public static void PushNumber(IntPtr L, double d) => lua_pushnumber(L, d);

    /// <summary>
    /// The 2 is the count of results, so a Lua function can end with "return Fail(...)".
    /// </summary>
    public static int Fail(IntPtr L, string message)
    {
        lua_pushnil(L);
        PushString(L, message);
        return 2;
    }

    /// <summary>The C# object of a full userdata made by <see cref="SocketLibrary"/>, whatever its class.</summary>
    public static LuaSocket? Object(IntPtr L, int idx, out string cls)
    {
        cls = "";
        if (lua_type(L, idx) != TUserData || lua_getmetatable(L, idx) == 0) return null;
        foreach (string kind in SocketLibrary.Classes)
        {
            RawGetField(L, RegistryIndex, kind);
            // The class metatable is at -1 and the userdata's own at -2. Identity decides, not the
            // __name text.
            bool same = lua_rawequal(L, -1, -2) != 0;
            Pop(L, 1);
            if (!same) continue;
            Pop(L, 1);
            cls = kind;
            IntPtr h = *(IntPtr*)lua_touserdata(L, idx);
            // The userdata block holds a GCHandle, which __gc sets to zero. After that the object
            // is null although cls still names the class.
            return h == IntPtr.Zero ? null : GCHandle.FromIntPtr(h).Target as LuaSocket;
        }
        Pop(L, 1);
        return null;
    }

    /// <summary>The object at 1 when it is of the class or group (<c>tcp{any}</c>, <c>udp{any}</c>) the method takes.</summary>
    public static LuaSocket Self(IntPtr L, string fn, string wanted)
    {
        var o = Object(L, 1, out string cls);
        // A group name is tested by protocol, so "tcp{any}" takes a master, a client or a server,
        // while a class name takes that class alone.
        bool fits = o != null && (wanted == cls || wanted == "tcp{any}" && o.Tcp || wanted == "udp{any}" && !o.Tcp);
        if (!fits) throw Arg(1, fn, wanted + " expected");
        return o!;
    }
}
