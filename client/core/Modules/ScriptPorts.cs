using Scripting;

namespace Client;

/// <summary>
/// How the module and widget layer reaches script functions by name. By default it reads the globals of
/// the main Lua state; the script host points these at its own cached ports once it runs.
/// </summary>
public static class ScriptPorts
{
    /// <summary>A global script function, fetched anew (null when the scripts have none).</summary>
    public static Func<string, LuaFunction?> getLuaFun = name => LuaState.Main?.GetFunction(name);
    /// <summary>A global script function that the caller keeps for the whole run.</summary>
    public static Func<string, LuaFunction?> getPoolLuaFun = name => LuaState.Main?.GetFunction(name);
    /// <summary>A configured interface text by key, or the default.</summary>
    public static Func<string, string, string> getUIText = (key, dft) => dft;
}
