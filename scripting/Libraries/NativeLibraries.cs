using Scripting.Libraries.CJson;
using Scripting.Pb;
using static Scripting.Core.LuaApi;

namespace Scripting.Libraries;

/// <summary>Opens the host's native libraries in the host's order and leaves the stack empty.</summary>
public static class NativeLibraries
{
    /// <summary>Opens every library; <paramref name="protocolRules"/> gives <c>pb</c> the game protocol's wire rules (the client's boot asks for them).</summary>
    public static void OpenAll(LuaState s, bool protocolRules = false)
    {
        IntPtr L = s.Live;
        int top = lua_gettop(L);
        PbLibrary.Open(s, protocolRules);
        StructLibrary.Open(s);
        Lpeg.LpegLibrary.Open(s);
        StubLibraries.OpenProtobufC(s);
        Socket.SocketLibrary.Open(s);
        LibraryTable.Publish(s, "socket.core", null);
        s.SocketEnabled = true;
        PreloadSocket(s);
        CJsonLibrary.Open(s);
        CJsonLibrary.OpenSafe(s);
        lua_settop(L, top);
    }

    /// <summary>Lets <c>require "socket.core"</c> give the library while the state's socket switch is on.</summary>
    static void PreloadSocket(LuaState s)
    {
        IntPtr L = s.Handle;
        s.PushByName("package.loaded");
        RawGetField(L, -1, "socket.core");
        int lib = luaL_ref(L, RegistryIndex);
        lua_pushnil(L);
        RawSetField(L, -2, "socket.core"); // loaded by name on request, through the preload
        Pop(L, 1);
        s.PushByName("package.preload");
        s.SetFunction("socket.core", l =>
        {
            if (!s.SocketEnabled) throw new ScriptError("the socket library is switched off");
            lua_rawgeti(l, RegistryIndex, lib);
            return 1;
        }, context: "require socket.core");
        Pop(L, 1);
    }
}
