using System.Globalization;
using Scripting;

namespace Client;

/// <summary>The scripts' configuration rows, as the script doors hand them to native code.</summary>
public interface IScriptConfigSource
{
    /// <summary>One row as a script table, or null when the table or row is missing.</summary>
    LuaTable? GetDBTableSingleConfig(string dbName, int configId);

    /// <summary>One cell of a row (numbers as doubles, tables as <see cref="LuaTable"/>), or null when missing.</summary>
    object? GetDBTableSingleConfigValue(string dbName, int configId, string key);
}

/// <summary>Where the configuration records read script rows, and the conversions they use.</summary>
public static class ScriptConfig
{
    /// <summary>The script doors; while none is set every row is missing.</summary>
    public static IScriptConfigSource? source;

    public static LuaTable? Row(string dbName, int id) => source?.GetDBTableSingleConfig(dbName, id);

    public static object? Value(string dbName, int id, string key) => source?.GetDBTableSingleConfigValue(dbName, id, key);

    /// <summary>A number rounded to the nearest integer, halves to even; nothing (or a non-number) gives 0.</summary>
    public static int ToInt(object? v) => v switch
    {
        double d => (int)Math.Round(d, MidpointRounding.ToEven),
        long l => (int)l,
        int i => i,
        float f => (int)Math.Round(f, MidpointRounding.ToEven),
        _ => 0,
    };

    public static float ToFloat(object? v) => v switch
    {
        double d => (float)d,
        long l => l,
        int i => i,
        float f => f,
        _ => 0f,
    };

    /// <summary>A non-zero number or true.</summary>
    public static bool ToFlag(object? v) => v switch
    {
        bool b => b,
        double d => d != 0,
        long l => l != 0,
        int i => i != 0,
        _ => false,
    };

    public static string Text(object? v) => v switch
    {
        null => "",
        string s => s,
        double d => d.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture),
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>The value's text form as a decimal integer; a missing value is 0, other text a configuration error.</summary>
    public static int ParseInt(object? v, string field)
    {
        if (v == null) return 0;
        var t = Text(v);
        return int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)
            ? i
            : throw new FormatException($"configuration field {field} holds \"{t}\", not an integer");
    }

    public static float ParseFloat(object? v, string field)
    {
        if (v == null) return 0;
        var t = Text(v);
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
            ? f
            : throw new FormatException($"configuration field {field} holds \"{t}\", not a number");
    }

    /// <summary>The entries 1..n of a table's array part, as integers; null when the value is not a table.</summary>
    public static List<int>? IntList(object? v)
    {
        if (v is not LuaTable t) return null;
        int n = t.Length;
        var list = new List<int>(n);
        for (int i = 1; i <= n; i++) list.Add(ToInt(t[i]));
        return list;
    }

    /// <summary>Ground-plane distance: height ignored.</summary>
    public static float Distance2D(System.Numerics.Vector3 a, System.Numerics.Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
