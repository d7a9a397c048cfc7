using System.Globalization;
using System.Numerics;

namespace Client;

public static partial class BattleTools
{
    public static float FixParseFloat(string? s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    public static int FixParseInt(string? s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>(0, 0, 0) for an empty text, else the first three comma-separated numbers.</summary>
    public static Vector3 ReadVector3ForStr(string? str) => string.IsNullOrEmpty(str) ? Vector3.Zero : ParseVector(str, 0);

    /// <summary>An empty text or exactly "0,0,0" gives one or zero; else the first three comma-separated numbers.</summary>
    public static Vector3 ReadVector3(string? content, bool defaultToOne)
    {
        if (string.IsNullOrEmpty(content) || content == "0,0,0") return defaultToOne ? Vector3.One : Vector3.Zero;
        return ParseVector(content, 0);
    }

    /// <summary>Nine comma-separated numbers: position, rotation, scale; an empty text gives the identity placement.</summary>
    public static void ReadTransformInfo(string? content, out Vector3 position, out Vector3 rotate, out Vector3 scale)
    {
        if (string.IsNullOrEmpty(content))
        {
            position = rotate = Vector3.Zero;
            scale = Vector3.One;
            return;
        }
        position = ParseVector(content, 0);
        rotate = ParseVector(content, 3);
        scale = ParseVector(content, 6);
    }

    // Items that are missing or do not parse read as 0.
    static Vector3 ParseVector(string text, int first)
    {
        var parts = text.Split(',');
        float At(int i) => first + i < parts.Length ? FixParseFloat(parts[first + i]) : 0f;
        return new Vector3(At(0), At(1), At(2));
    }

    public static Vector3 ConvertPVec3ToVec3(PBFightConfig.PVector3? v) => v == null ? Vector3.Zero : new Vector3(v.x, v.y, v.z);

    public static PBFightConfig.PVector3 ConvertVec3ToPVec3(Vector3 v) => new() { x = v.X, y = v.Y, z = v.Z };

    public static float RoundAngle(float angle) => angle;
}
