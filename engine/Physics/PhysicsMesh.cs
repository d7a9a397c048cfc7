using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>Triangles for a <see cref="MeshCollider"/>: vertex positions and three indices per triangle.</summary>
public sealed class PhysicsMesh
{
    public Vector3[] Vertices { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <exception cref="ArgumentException">indices not a multiple of three or out of range</exception>
    public PhysicsMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh indices: {indices.Length} is not a multiple of 3");
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"mesh index {indices[i]} at {i} is out of range (0..{vertices.Length - 1})");
        Vertices = vertices;
        Indices = indices;
    }

    internal RigidBodyShape[] CreateShapes(Vector3 scale, Vector3 offset)
    {
        var tris = new List<JTriangle>(TriangleCount);
        for (int i = 0; i < Indices.Length; i += 3)
        {
            var a = Vertices[Indices[i]] * scale + offset;
            var b = Vertices[Indices[i + 1]] * scale + offset;
            var c = Vertices[Indices[i + 2]] * scale + offset;
            // degenerate triangles have no normal and break the narrow phase
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue;
            tris.Add(new JTriangle(a, b, c));
        }
        if (tris.Count == 0) return Array.Empty<RigidBodyShape>();
        var tm = new TriangleMesh(tris, true);
        return TriangleShape.CreateAllShapes(tm).ToArray<RigidBodyShape>();
    }
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 min => center - size * 0.5f;
    public Vector3 max => center + size * 0.5f;
    public Vector3 extents => size * 0.5f;
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);
    public bool Contains(Vector3 p) => p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;
}
