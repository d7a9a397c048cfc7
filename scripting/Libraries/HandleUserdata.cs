using System.Runtime.InteropServices;
using static Scripting.Core.LuaApi;

namespace Scripting.Libraries;

/// <summary>
/// Full userdata that carry a C# object (a GC handle freed by <c>__gc</c>); the kind's metatable lives in the
/// registry under the kind's name, and a value is only taken for that kind when its metatable is that one.
/// </summary>
internal static unsafe class HandleUserdata
{
    public static void Push(IntPtr L, object o, string kind)
    {
        var handle = GCHandle.Alloc(o);
        *(IntPtr*)lua_newuserdatauv(L, (nuint)sizeof(IntPtr), 0) = GCHandle.ToIntPtr(handle);
        RawGetField(L, RegistryIndex, kind);
        lua_setmetatable(L, -2);
    }

    public static T? To<T>(IntPtr L, int idx, string kind) where T : class
    {
        if (lua_type(L, idx) != TUserData || lua_getmetatable(L, idx) == 0) return null;
        RawGetField(L, RegistryIndex, kind);
        bool same = lua_rawequal(L, -1, -2) != 0;
        Pop(L, 2);
        if (!same) return null;
        IntPtr h = *(IntPtr*)lua_touserdata(L, idx);
        return h == IntPtr.Zero ? null : GCHandle.FromIntPtr(h).Target as T;
    }

    /// <summary>Creates the kind's metatable (with <c>__name</c>, <c>__gc</c> and <c>__tostring</c>) and leaves it on the stack.</summary>
    public static void NewMetatable(LuaState s, string kind)
    {
        IntPtr L = s.Handle;
        NewTable(L);
        PushString(L, kind);
        RawSetField(L, -2, "__name");
        s.PushFunction(kind + ".__gc", l =>
        {
            IntPtr* p = (IntPtr*)lua_touserdata(l, 1);
            if (p != null && *p != IntPtr.Zero) { GCHandle.FromIntPtr(*p).Free(); *p = IntPtr.Zero; }
            return 0;
        });
        RawSetField(L, -2, "__gc");
        s.PushFunction(kind + ".__tostring", l =>
        {
            PushString(l, kind + ": 0x" + ((long)lua_touserdata(l, 1)).ToString("x"));
            return 1;
        });
        RawSetField(L, -2, "__tostring");
        lua_pushvalue(L, -1);
        RawSetField(L, RegistryIndex, kind);
    }
}
