using System.Globalization;

namespace Client;

/// <summary>The hero's values as the player-data mirror reads them from the scripts, and the conversions it uses.</summary>
public static class PlayerScripts
{
    public static object? Value(string key) => LuaConfigHelp.GetPlayerValueInfo(key);

    /// <summary>A hero value as a 32-bit integer: a number rounded to the nearest, halves to even; true is 1; missing is 0.</summary>
    public static int ValueInt(string key) => ToInt(Value(key));

    public static uint ValueUInt(string key) => ToUInt(Value(key));

    public static double ValueDouble(string key) => ToDouble(Value(key));

    public static string ValueText(string key) => LuaConfigHelp.ToText(Value(key));

    public static int ToInt(object? v) =>
        (int)Math.Clamp(Math.Round(ToDouble(v), MidpointRounding.ToEven), int.MinValue, int.MaxValue);

    public static uint ToUInt(object? v) =>
        (uint)Math.Clamp(Math.Round(ToDouble(v), MidpointRounding.ToEven), 0, uint.MaxValue);

    public static double ToDouble(object? v) => v switch
    {
        double d => d,
        long l => l,
        int i => i,
        uint u => u,
        ulong ul => ul,
        float f => f,
        bool b => b ? 1 : 0,
        string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) => d,
        _ => 0,
    };
}
