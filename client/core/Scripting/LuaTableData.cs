using Scripting;

namespace Client;

/// <summary>Script tables as plain native data: sequences as lists, other tables as dictionaries.</summary>
public static class LuaTableData
{
    /// <summary>The script table of that name with text keys (numbers written as text), or null when the scripts have none.</summary>
    public static IDictionary<string, object?>? GetDBTable(string dbName)
    {
        using var t = LuaConfigHelp.GetDBTable(dbName);
        if (t == null) return null;
        var result = new Dictionary<string, object?>();
        foreach (var (k, v) in t.Pairs()) result[LuaConfigHelp.ToText(k)] = ToData(v, 1);
        return result;
    }

    const int MaxDepth = 16;

    /// <summary>
    /// A value with its tables copied: a table whose keys are exactly 1..n becomes a list, any other a dictionary
    /// keyed by the Lua keys (numbers as doubles). Functions and native objects pass through.
    /// </summary>
    public static object? ToData(object? value, int depth = 0)
    {
        if (value is not LuaTable t) return value;
        using (t)
        {
            if (depth >= MaxDepth) throw new InvalidDataException($"script table nested deeper than {MaxDepth}");
            var pairs = t.Pairs();
            int n = pairs.Count;
            if (pairs.All(p => p.Key is double d && d >= 1 && d <= n && d == Math.Floor(d)))
            {
                var list = new object?[n];
                foreach (var (k, v) in pairs) list[(int)(double)k - 1] = ToData(v, depth + 1);
                return list.ToList();
            }
            var dict = new Dictionary<object, object?>();
            foreach (var (k, v) in pairs) dict[k] = ToData(v, depth + 1);
            return dict;
        }
    }
}
