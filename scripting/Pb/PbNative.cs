using System.Runtime.InteropServices;
using static Scripting.Core.LuaApi;

namespace Scripting.Pb;

/// <summary>Field-name keys pushed from their fixed-address names (Lua's API string cache avoids hashing them again).</summary>
internal static unsafe class PbNative
{
    [DllImport("lua54")] static extern byte* lua_pushstring(IntPtr L, byte* s);

    public static void PushName(IntPtr L, PbField f) => lua_pushstring(L, f.NameZ);

    /// <summary>t[f.Name] (raw) pushed; returns its type.</summary>
    public static int GetName(IntPtr L, int table, PbField f)
    {
        lua_pushstring(L, f.NameZ);
        return lua_rawget(L, table);
    }

    /// <summary>t[f.Name] = the value on top (raw); pops it.</summary>
    public static void SetName(IntPtr L, int table, PbField f)
    {
        lua_pushstring(L, f.NameZ);
        Insert(L, -2);
        lua_rawset(L, table);
    }
}
