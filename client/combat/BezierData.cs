/*
 * Stores three points and blends them with weights that sum to 1.
 */
using System.Numerics;

namespace Client;

/// <summary>A quadratic Bézier curve: start, control and end point.</summary>
public struct BezierData
{
    public Vector3 p0, p1, p2;

    public void SetData(Vector3 startPos, Vector3 controlPos, Vector3 endPos)
    {
        p0 = startPos;
        p1 = controlPos;
        p2 = endPos;
    }

    /// <summary>
    /// Clamps t to the end points; t = 0.5 weighs p0, p1 and p2 by 0.25, 0.5 and 0.25.
    /// </summary>
    public readonly Vector3 Lerp(float t)
    {
        if (t >= 1f) return p2;
        if (t < 0f) return p0;
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }
}
