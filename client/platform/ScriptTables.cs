using Scripting;

namespace Client;

/// <summary>Script tables as the platform services read them: string keys (text form) to values.</summary>
static class ScriptTables
{
    public static Dictionary<string, object?>? ToDictionary(LuaTable? table)
    {
        if (table == null) return null;
        var d = new Dictionary<string, object?>();
        foreach (var (k, v) in table.Pairs()) d[BridgeBase.TextOf(k)] = v;
        return d;
    }
}

/// <summary>The player values the platform services read from the scripts; a missing or failing script function gives none.</summary>
static class ScriptPlayer
{
    public static object? Value(string key)
    {
        try { return LuaConfigHelp.GetPlayerValueInfo(key); }
        catch (Exception e) when (e is InvalidOperationException or LuaScriptException)
        {
            Engine.Log.Warning("player value " + key + ": " + e.Message);
            return null;
        }
    }

    public static string SubChannel()
    {
        try { return LuaConfigHelp.GetPlayerSDKSubChannel(); }
        catch (Exception e) when (e is InvalidOperationException or LuaScriptException)
        {
            Engine.Log.Warning("player SDK sub-channel: " + e.Message);
            return "";
        }
    }
}
