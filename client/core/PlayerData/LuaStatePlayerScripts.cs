/*
 * Answers the client's questions by calling global Lua functions in one LuaState. Install
 * registers a single instance for both the player data and the configuration rows, so they share
 * its function pool. Questions go through First, which finds the function in the pool, invokes it
 * and keeps only the first result.
 */
using Scripting;

namespace Client;

/// <summary>
/// The doors into the scripts over one Lua state: each question calls the scripts' global function of the
/// usual name ("LuaPort_GetPlayerValue", "LuaPort_Get_DBData", ...). Also serves the configuration rows.
/// </summary>
public sealed class LuaStatePlayerScripts : IPlayerScripts, IScriptConfigSource
{
    readonly LuaState state;
    readonly Dictionary<string, LuaFunction?> pool = new();

    public LuaStatePlayerScripts(LuaState state) => this.state = state;

    /// <summary>Makes this the door of the player data and of the configuration records.</summary>
    public static LuaStatePlayerScripts Install(LuaState state)
    {
        var d = new LuaStatePlayerScripts(state);
        PlayerScripts.door = d;
        ScriptConfig.source = d;
        return d;
    }

    /// <summary>
    /// Gives null once the state is disposed, instead of asking it for a function.
    /// </summary>
    public LuaFunction? GetLuaFun(string name) => state.IsDisposed ? null : state.GetFunction(name);

    public LuaFunction? GetPoolLuaFun(string name)
    {
        // A stored null also counts as found, so a function that was missing at its first lookup
        // stays missing for this instance.
        if (pool.TryGetValue(name, out var f)) return f;
        return pool[name] = GetLuaFun(name);
    }

    /// <summary>
    /// Throws when the function is missing. A table returned here is passed on undisposed, so
    /// releasing it falls to the caller.
    /// </summary>
    object? First(string fn, params object?[] args)
    {
        var f = GetPoolLuaFun(fn) ?? throw new InvalidOperationException("the scripts define no " + fn);
        var r = f.Invoke(args);
        // Starts at 1 because result 0 is handed back; surplus results would otherwise keep their
        // Lua references.
        for (int i = 1; i < r.Length; i++) (r[i] as IDisposable)?.Dispose();
        return r.Length > 0 ? r[0] : null;
    }

    public object? GetPlayerValueInfo(string vKey) => First("LuaPort_GetPlayerValue", vKey);

    public LuaTable? GetDBTable(string dbName) => First("LuaPort_Get_DBData", dbName) as LuaTable;

    /// <summary>
    /// Checks the pool first because First would throw; a result that is not a string also gives
    /// the fallback.
    /// </summary>
    public string GetMsgTip(string key, string fallback = "") =>
        GetPoolLuaFun("LuaPort_Get_MsgTip") == null ? fallback : First("LuaPort_Get_MsgTip", key) as string ?? fallback;

    /// <summary>
    /// A missing function gives 0, and the cast cuts fractions: 12.9 becomes 12.
    /// </summary>
    public int GetAvatarDisplayId(int avatarType, int cfgId, int sexType, int job, int weaponResID, int strongMaster, int advance) =>
        GetPoolLuaFun("LuaPort_GetAspectDisplayId") == null ? 0
            : (int)PlayerScripts.ToDouble(First("LuaPort_GetAspectDisplayId", avatarType, cfgId, sexType, job, weaponResID, strongMaster, advance));

    public int GetAvatarDisplayIdByRoleId(uint roleId, int avatarType) =>
        GetPoolLuaFun("LuaPort_GetRoleAspectDisplayId") == null ? 0
            : (int)PlayerScripts.ToDouble(First("LuaPort_GetRoleAspectDisplayId", roleId, avatarType));

    public LuaTable? GetDBTableSingleConfig(string dbName, int configId) =>
        First("LuaPort_Get_DBSingleCfg", dbName, configId) as LuaTable;

    public object? GetDBTableSingleConfigValue(string dbName, int configId, string key) =>
        First("LuaPort_Get_DBSingleCfgValue", dbName, configId, key);
}
