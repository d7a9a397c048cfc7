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
