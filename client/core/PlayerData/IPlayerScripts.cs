using System.Globalization;
using Scripting;

namespace Client;

/// <summary>What the player-data mirror asks of the scripts: hero values, whole tables, texts, looks and named functions.</summary>
public interface IPlayerScripts
{
    /// <summary>The hero's value of that key (numbers as doubles), or null when the scripts have none.</summary>
    object? GetPlayerValueInfo(string vKey);

    /// <summary>A whole script table, or null.</summary>
    LuaTable? GetDBTable(string dbName);

    /// <summary>The global function of that name, looked up afresh; null when missing.</summary>
    LuaFunction? GetLuaFun(string name);

    /// <summary>The global function of that name through the shared cache that also keeps a miss.</summary>
    LuaFunction? GetPoolLuaFun(string name);

    /// <summary>The message tip of that key, or <paramref name="fallback"/> when the scripts give none.</summary>
    string GetMsgTip(string key, string fallback = "");

    int GetAvatarDisplayId(int avatarType, int cfgId, int sexType, int job, int weaponResID, int strongMaster, int advance);

    int GetAvatarDisplayIdByRoleId(uint roleId, int avatarType);
}

/// <summary>The scripts as the player-data mirror reads them, and the value conversions it uses.</summary>
public static class PlayerScripts
{
    /// <summary>The doors into the scripts; while none is set every value is missing and every function absent.</summary>
    public static IPlayerScripts? door;

    public static object? Value(string key) => door?.GetPlayerValueInfo(key);

    /// <summary>A hero value as a 32-bit integer: a number rounded to the nearest, halves to even; true is 1; missing is 0.</summary>
    public static int ValueInt(string key) => ToInt(Value(key));

    public static uint ValueUInt(string key) => ToUInt(Value(key));

    public static double ValueDouble(string key) => ToDouble(Value(key));

    public static string ValueText(string key) => Value(key) switch
    {
        null => "",
        string s => s,
        double d => d.ToString(CultureInfo.InvariantCulture),
        var v => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };

    public static int ToInt(object? v)
    {
        double d = ToDouble(v);
        return (int)Math.Clamp(Math.Round(d, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
    }

    public static uint ToUInt(object? v)
    {
        double d = ToDouble(v);
        return (uint)Math.Clamp(Math.Round(d, MidpointRounding.ToEven), 0, uint.MaxValue);
    }

    public static double ToDouble(object? v) => v switch
    {
        double d => d,
        long l => l,
        int i => i,
        float f => f,
        bool b => b ? 1 : 0,
        string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) => d,
        _ => 0,
    };
}
