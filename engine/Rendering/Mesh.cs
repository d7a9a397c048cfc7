using System.Numerics;

namespace Engine;

/// <summary>Four bone indices and weights of one vertex.</summary>
public struct BoneWeight4
{
    public byte I0, I1, I2, I3;
    public float W0, W1, W2, W3;
}

/// <summary>
/// Triangle geometry in engine terms: positions, normals, uvs, optional vertex colours and bone weights,
/// indices split into sub-meshes (one material each). Backends re-upload when <see cref="Asset.Version"/> changes.
/// </summary>
public sealed class Mesh : Asset
{
    Vector3[] verts = [];
    int[] indices = [];
    readonly List<(int start, int count)> subMeshes = new();

    public Mesh() { }
    public Mesh(string name) { Name = name; }

    public Vector3[] vertices { get => verts; set { verts = value; Changed(); } }
    public Vector3[] normals { get; set; } = [];
    public Vector2[] uv { get; set; } = [];
    /// <summary>The second uv set (lightmap coordinates).</summary>
    public Vector2[] uv2 { get; set; } = [];
    public Color32[] colors { get; set; } = [];
    public BoneWeight4[] boneWeights { get; set; } = [];
    /// <summary>Inverse bind matrices, one per bone of the skinned renderer.</summary>
    public Matrix4x4[] bindposes { get; set; } = [];
    public int vertexCount => vertices.Length;
    public int subMeshCount => Math.Max(1, subMeshes.Count);
    public int[] triangles { get => indices; set => SetTriangles(value, 0); }
    public ReadOnlySpan<int> Indices => indices;
    public Bounds bounds { get; private set; }

    /// <summary>The index range of a sub-mesh in <see cref="Indices"/>.</summary>
    public (int start, int count) GetSubMesh(int index) =>
        subMeshes.Count == 0 ? (0, indices.Length) : subMeshes[Math.Clamp(index, 0, subMeshes.Count - 1)];

    /// <summary>Sets the indices of one sub-mesh (sub-meshes are kept in order; setting 0 clears the rest).</summary>
    public void SetTriangles(int[] tris, int subMesh)
    {
        if (tris.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes");
        foreach (var i in tris)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"mesh {Name}: index {i} is past the {vertices.Length} vertices");
        if (subMesh == 0) { indices = tris; subMeshes.Clear(); subMeshes.Add((0, tris.Length)); Changed(); return; }
        if (subMesh != subMeshes.Count) throw new ArgumentException("sub-meshes are set in order");
        int start = indices.Length;
        indices = [.. indices, .. tris];
        subMeshes.Add((start, tris.Length));
        Changed();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        bounds = Bounds.FromMinMax(min, max);
    }

    void Changed() { Version++; RecalculateBounds(); }

    /// <summary>A unit quad in the XY plane facing +Z (particles, full-screen passes, sample quads).</summary>
    public static Mesh Quad(string name = "Quad", float size = 1f)
    {
        float h = size / 2;
        var m = new Mesh(name)
        {
            vertices = [new(-h, -h, 0), new(h, -h, 0), new(h, h, 0), new(-h, h, 0)],
            normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            uv = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
        };
        m.triangles = [0, 1, 2, 0, 2, 3];
        return m;
    }

    /// <summary>A box standing on the origin, <paramref name="size"/> wide, high and deep.</summary>
    public static Mesh Box(string name, Vector3 size)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        Vector3 h = size / 2, c = new(0, h.Y, 0);
        foreach (var axis in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(axis.Y) > 0 ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(axis, u);
            int b = v.Count;
            foreach (var (a, d) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                v.Add(c + (axis + u * a + w * d) * h);
                n.Add(axis);
                uv.Add(new((a + 1) / 2, (d + 1) / 2));
            }
            t.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        var m = new Mesh(name) { vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray() };
        m.triangles = t.ToArray();
        return m;
    }

    /// <summary>A flat square on the XZ plane facing up, <paramref name="size"/> wide.</summary>
    public static Mesh Plane(string name = "Plane", float size = 10f)
    {
        float h = size / 2;
        var m = new Mesh(name)
        {
            vertices = [new(-h, 0, h), new(h, 0, h), new(h, 0, -h), new(-h, 0, -h)],
            normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            uv = [new(0, 0), new(size, 0), new(size, size), new(0, size)],
        };
        m.triangles = [0, 1, 2, 0, 2, 3];
        return m;
    }
}
