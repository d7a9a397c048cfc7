using System.Globalization;

namespace Client;

/// <summary>Separator sets of one character each.</summary>
public static class SplitChar
{
    public static readonly char[] SPLIT_1 = { '~' };
    public static readonly char[] SPLIT_2 = { '|' };
    public static readonly char[] SPLIT_3 = { '_' };
    public static readonly char[] SPLIT_4 = { '#' };
    public static readonly char[] SPLIT_5 = { '*' };
    public static readonly char[] SPLIT_6 = { '&' };
    public static readonly char[] SPLIT_7 = { '.' };
    public static readonly char[] SPLIT_8 = { ',' };
}

/// <summary>Text splitting and number parsing.</summary>
public static class OperateUtil
{
    public static int[]? changeArrayStringToInt(string[]? arr) =>
        arr?.Select(s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToArray();

    public static float[]? changeArrayStringToFloat(string[]? arr) =>
        arr?.Select(s => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The pieces between any of the separators, empty ones kept; null for empty text.</summary>
    public static string[]? splitString(string value, char[] split)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.Length == 0 ? null : value.Split(split);
    }

    public static int[]? splitStringToInt(string value, char[] split) => changeArrayStringToInt(splitString(value, split));

    /// <summary>A boxed double truncated toward zero.</summary>
    public static int doubleToInt(object u) => (int)(double)u;
}
