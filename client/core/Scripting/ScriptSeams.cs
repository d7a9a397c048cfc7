using Scripting;

namespace Client;

/// <summary>The native readers of script data that the script host answers once its state exists.</summary>
public static class ScriptSeams
{
    public static void Install()
    {
        ScriptConfig.source = LuaConfigHelp.scriptConfigSource;
        PreLoadBundle.GetDBTable = name => LuaConfigHelp.FuncGetDBTable == null ? null : ToNative(LuaConfigHelp.GetDBTable(name));
    }

    public static void Reset()
    {
        ScriptConfig.source = null;
        PreLoadBundle.GetDBTable = null;
    }

    /// <summary>A script table as nested dictionaries (keys as text) with its sequences as lists.</summary>
    public static Dictionary<string, object?>? ToNative(LuaTable? table)
    {
        if (table == null) return null;
        var d = new Dictionary<string, object?>();
        foreach (var (k, v) in table.Pairs()) d[LuaConfigHelp.ToText(k)] = Value(v);
        return d;
    }

    static object? Value(object? v)
    {
        if (v is not LuaTable t) return v;
        using (t)
        {
            int n = t.Length;
            var pairs = t.Pairs();
            if (pairs.Count == n) return t.Sequence().Select(Value).ToList();
            var d = new Dictionary<string, object?>();
            foreach (var (k, item) in pairs) d[LuaConfigHelp.ToText(k)] = Value(item);
            return d;
        }
    }
}
