using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>The engine's text form of vectors in logs: "(1.00, 2.00, 3.00)", invariant culture.</summary>
public static class VectorText
{
    public static string Of(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
