using System.Buffers.Binary;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Triangles for a <see cref="MeshCollider"/>: vertex positions and three indices per triangle, facing the side
/// from which their corners run counter-clockwise. Stored form (little-endian): "KMSH", vertex count (i32),
/// vertices (3 × f32), index count (i32), indices (i32).
/// </summary>
public sealed class PhysicsMesh : Asset
{
    static readonly byte[] magic = "KMSH"u8.ToArray();

    /// <summary>No vertex lies farther than this from the origin on any axis (maps span hundreds of units).</summary>
    public const float MaxCoordinate = 1e6f;

    public Vector3[] Vertices { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <exception cref="ArgumentException">indices not a multiple of three or out of range, a vertex not finite or out of bounds</exception>
    public PhysicsMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        for (int v = 0; v < vertices.Length; v++)
        {
            var p = vertices[v];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"mesh vertex {v} is not a finite point ({p.X}, {p.Y}, {p.Z})");
            if (MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))) > MaxCoordinate)
                throw new ArgumentException($"mesh vertex {v} at ({p.X}, {p.Y}, {p.Z}) is beyond {MaxCoordinate} from the origin");
        }
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh indices: {indices.Length} is not a multiple of 3");
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"mesh index {indices[i]} at {i} is out of range (0..{vertices.Length - 1})");
        Vertices = vertices;
        Indices = indices;
    }

    /// <summary>The triangles of every mesh in a GLB model, in the model's frame (node transforms applied).</summary>
    /// <exception cref="InvalidDataException">not a readable GLB</exception>
    public static PhysicsMesh FromGlb(string name, byte[] glb)
    {
        SharpGLTF.Schema2.ModelRoot model;
        try { model = SharpGLTF.Schema2.ModelRoot.ParseGLB(glb); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException($"model {name}: not a readable GLB ({e.Message})"); }
        var verts = new List<Vector3>();
        var idx = new List<int>();
        foreach (var node in model.LogicalNodes)
        {
            if (node.Mesh == null) continue;
            var world = node.WorldMatrix;
            foreach (var prim in node.Mesh.Primitives)
            {
                var pos = prim.GetVertexAccessor("POSITION")?.AsVector3Array();
                if (pos == null) continue;
                int first = verts.Count;
                foreach (var p in pos) verts.Add(Vector3.Transform(p, world));
                foreach (var (a, b, c) in prim.GetTriangleIndices()) { idx.Add(first + a); idx.Add(first + b); idx.Add(first + c); }
            }
        }
        return new PhysicsMesh(verts.ToArray(), idx.ToArray()) { Name = name };
    }

    public byte[] ToBytes()
    {
        var buf = new byte[12 + Vertices.Length * 12 + Indices.Length * 4];
        var s = buf.AsSpan();
        magic.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], Vertices.Length);
        int o = 8;
        foreach (var v in Vertices)
        {
            BinaryPrimitives.WriteSingleLittleEndian(s[o..], v.X);
            BinaryPrimitives.WriteSingleLittleEndian(s[(o + 4)..], v.Y);
            BinaryPrimitives.WriteSingleLittleEndian(s[(o + 8)..], v.Z);
            o += 12;
        }
        BinaryPrimitives.WriteInt32LittleEndian(s[o..], Indices.Length); o += 4;
        foreach (int i in Indices) { BinaryPrimitives.WriteInt32LittleEndian(s[o..], i); o += 4; }
        return buf;
    }

    /// <exception cref="InvalidDataException">not a whole, valid mesh</exception>
    public static PhysicsMesh FromBytes(string name, ReadOnlySpan<byte> s)
    {
        if (s.Length < 8 || !s[..4].SequenceEqual(magic)) throw new InvalidDataException($"mesh {name}: not a collision mesh (bad head)");
        int nv = BinaryPrimitives.ReadInt32LittleEndian(s[4..]);
        if (nv < 0 || (long)nv * 12 + 12 > s.Length) throw new InvalidDataException($"mesh {name}: truncated ({nv} vertices in {s.Length} bytes)");
        var verts = new Vector3[nv];
        int o = 8;
        for (int i = 0; i < nv; i++, o += 12)
            verts[i] = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(s[o..]), BinaryPrimitives.ReadSingleLittleEndian(s[(o + 4)..]),
                BinaryPrimitives.ReadSingleLittleEndian(s[(o + 8)..]));
        int ni = BinaryPrimitives.ReadInt32LittleEndian(s[o..]);
        o += 4;
        if (ni < 0 || (long)ni * 4 != s.Length - o) throw new InvalidDataException($"mesh {name}: {ni} indices do not match the {s.Length - o} bytes left");
        var idx = new int[ni];
        for (int i = 0; i < ni; i++, o += 4) idx[i] = BinaryPrimitives.ReadInt32LittleEndian(s[o..]);
        try { return new PhysicsMesh(verts, idx) { Name = name }; }
        catch (ArgumentException e) { throw new InvalidDataException($"mesh {name}: {e.Message}"); }
    }

    internal RigidBodyShape[] CreateShapes(Vector3 scale, Vector3 offset) => CreateShapes(Vertices, Indices, scale, offset);

    // plain data in, shapes that belong to no world out: safe off the main thread
    internal static RigidBodyShape[] CreateShapes(Vector3[] vertices, int[] indices, Vector3 scale, Vector3 offset)
    {
        // the mesh copies what it is given: the placed vertices and kept indices are lent (the next map's load reuses them)
        var placed = LargeArrays.Rent<JVector>(vertices.Length);
        var kept = LargeArrays.Rent<int>(indices.Length);
        try
        {
            for (int v = 0; v < vertices.Length; v++) placed[v] = vertices[v] * scale + offset;
            // built from vertices and indices rather than a list of corner triples: the same triangles, neighbours and
            // normals with about half the temporary arrays
            int count = 0;
            for (int i = 0; i < indices.Length; i += 3)
            {
                Vector3 a = placed[indices[i]], b = placed[indices[i + 1]], c = placed[indices[i + 2]];
                // degenerate triangles have no normal and break the narrow phase
                if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue;
                kept[count++] = indices[i]; kept[count++] = indices[i + 1]; kept[count++] = indices[i + 2];
            }
            if (count == 0) return Array.Empty<RigidBodyShape>();
            var tm = new TriangleMesh((ReadOnlySpan<JVector>)placed.AsSpan(0, vertices.Length), kept.AsSpan(0, count), true);
            return TriangleShape.CreateAllShapes(tm).ToArray<RigidBodyShape>();
        }
        finally
        {
            LargeArrays.Return(placed);
            LargeArrays.Return(kept);
        }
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
