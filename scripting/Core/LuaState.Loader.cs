using Scripting.Core;
using static Scripting.Core.LuaApi;

namespace Scripting;

public partial class LuaState
{
    /// <summary>
    /// Routes <c>require</c> (as the file searcher), <c>dofile</c> and <c>loadfile</c> through the file loader,
    /// so scripts come from the client's package and never from the working folder.
    /// </summary>
    void InstallLoader()
    {
        IntPtr L = Handle;
        PushByName("package.searchers");
        PushFunction("require", l =>
        {
            string name = (ToStr(l, 1) ?? "").Replace('.', '/');
            byte[]? code = LuaFileLoader.Read(name);
            if (code == null) { PushString(l, "\n\t" + LuaFileLoader.Missing(name)); return 1; }
            if (!Load(l, code, "@" + name)) throw new ScriptError(ToStr(l, -1) ?? "load failed");
            PushString(l, name);
            return 2;
        });
        lua_rawseti(L, -2, 2);
        lua_pushnil(L);
        lua_rawseti(L, -2, 4); // no C-library searcher: native modules come only from the host
        lua_pushnil(L);
        lua_rawseti(L, -2, 3);
        Pop(L, 1);

        lua_rawgeti(L, RegistryIndex, 2); // globals
        SetFunction("loadfile", l =>
        {
            string name = ToStr(l, 1) ?? throw new ScriptError("file name expected");
            byte[] code = LuaFileLoader.Read(name) ?? throw new ScriptError(LuaFileLoader.Missing(name));
            if (!Load(l, code, "@" + name)) throw new ScriptError(ToStr(l, -1) ?? "load failed");
            return 1;
        });
        Pop(L, 1);
        DoString("""
local loadfile = loadfile
function dofile(name)
  local f = loadfile(name)
  return f()
end
""", "=loader");
    }
}
