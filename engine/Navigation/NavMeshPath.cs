using System.Numerics;

namespace Engine;

public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }

/// <summary>A navigation path: its corners, kept in storage that is reused by the next calculation.</summary>
public sealed class NavMeshPath
{
    internal Vector3[] buffer = new Vector3[16];
    internal int count;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;
    public int cornerCount => count;

    /// <summary>A copy of the corners (allocates; movers read them with <see cref="GetCornersNonAlloc"/>).</summary>
    public Vector3[] corners => buffer.AsSpan(0, count).ToArray();

    /// <summary>Copies up to <c>results.Length</c> corners, first ones first; returns how many.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(count, results.Length);
        buffer.AsSpan(0, n).CopyTo(results);
        return n;
    }

    public ReadOnlySpan<Vector3> Corners => buffer.AsSpan(0, count);

    public void ClearCorners()
    {
        count = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 p)
    {
        if (count > 0 && Vector3.DistanceSquared(buffer[count - 1], p) < 1e-8f) return;
        if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[count++] = p;
    }
}

/// <summary>The result of a navigation query: the point found, its distance, the edge normal, and its area as a mask.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    /// <summary>Area mask of the polygon hit (bit <c>area</c> set).</summary>
    public int mask;
    public bool hit;
}
