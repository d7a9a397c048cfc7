using System.Buffers.Binary;
using System.Numerics;

namespace Engine;

/// <summary>Navigation data that cannot be used: truncated, damaged, or with a polygon that breaks the rules.</summary>
public sealed class NavMeshFormatException(string message) : Exception(message);

/// <summary>
/// The stored form of a navigation mesh: vertices and convex polygons (seen from above), each with an area
/// 0–31. Neighbouring polygons share the vertex indices of their common edge. Binary layout (little-endian):
/// magic "KNAV", version (u16), vertex count (i32), vertices (3 × f32 each), polygon count (i32), then per
/// polygon: area (u8), vertex count (u8, 3 or more), vertex indices (i32 each).
/// </summary>
public sealed class NavMeshData : Asset
{
    public const ushort FormatVersion = 1;
    public const int MaxArea = 31;
    /// <summary>No vertex lies farther than this from the origin on any axis (maps span hundreds of units).</summary>
    public const float MaxCoordinate = 1e6f;
    static readonly byte[] magic = "KNAV"u8.ToArray();

    public Vector3[] Vertices { get; }
    /// <summary>Vertex indices of each polygon, in order around it.</summary>
    public int[][] Polygons { get; }
    public byte[] Areas { get; }

    /// <exception cref="NavMeshFormatException">an index out of range, a polygon that is not convex, an area above 31</exception>
    public NavMeshData(Vector3[] vertices, int[][] polygons, byte[] areas)
    {
        Vertices = vertices ?? throw new NavMeshFormatException("navigation mesh without vertices");
        Polygons = polygons ?? throw new NavMeshFormatException("navigation mesh without polygons");
        Areas = areas ?? throw new NavMeshFormatException("navigation mesh without areas");
        if (areas.Length != polygons.Length)
            throw new NavMeshFormatException($"navigation mesh: {polygons.Length} polygons but {areas.Length} areas");
        for (int v = 0; v < vertices.Length; v++)
        {
            var q = vertices[v];
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z))
                throw new NavMeshFormatException($"navigation mesh: vertex {v} is not a finite point");
            if (MathF.Max(MathF.Abs(q.X), MathF.Max(MathF.Abs(q.Y), MathF.Abs(q.Z))) > MaxCoordinate)
                throw new NavMeshFormatException($"navigation mesh: vertex {v} at ({q.X}, {q.Y}, {q.Z}) is beyond {MaxCoordinate} from the origin");
        }
        for (int p = 0; p < polygons.Length; p++) Check(p);
    }

    void Check(int p)
    {
        var poly = Polygons[p];
        if (poly == null || poly.Length < 3) throw new NavMeshFormatException($"navigation polygon {p}: fewer than 3 vertices");
        if (poly.Length > 255) throw new NavMeshFormatException($"navigation polygon {p}: more than 255 vertices");
        if (Areas[p] > MaxArea) throw new NavMeshFormatException($"navigation polygon {p}: area {Areas[p]} is above {MaxArea}");
        foreach (int i in poly)
            if ((uint)i >= (uint)Vertices.Length)
                throw new NavMeshFormatException($"navigation polygon {p}: vertex index {i} is out of range (0..{Vertices.Length - 1})");
        // convex: every turn goes the same way; collinear vertices (on a neighbour's corner) are allowed
        int sign = 0;
        double area = 0;
        for (int k = 0; k < poly.Length; k++)
        {
            var a = Vertices[poly[k]]; var b = Vertices[poly[(k + 1) % poly.Length]]; var c = Vertices[poly[(k + 2) % poly.Length]];
            double turn = Cross(b - a, c - b);
            double scale = Math.Max(1e-12, (b - a).Length() * (c - b).Length());
            if (Math.Abs(turn) / scale > 1e-5)
            {
                int s = Math.Sign(turn);
                if (sign != 0 && s != sign) throw new NavMeshFormatException($"navigation polygon {p} is not convex (at vertex {poly[(k + 1) % poly.Length]})");
                sign = s;
            }
            area += (double)a.X * b.Z - (double)b.X * a.Z;
        }
        if (sign == 0 || Math.Abs(area) < 1e-9) throw new NavMeshFormatException($"navigation polygon {p} has no area");
        // a convex polygon turns once around: a star with all turns alike is caught by its turning total
        if (Math.Sign(area) != sign) throw new NavMeshFormatException($"navigation polygon {p} is not convex (it winds against its turns)");
        double total = 0;
        for (int k = 0; k < poly.Length; k++)
        {
            var a = Vertices[poly[k]]; var b = Vertices[poly[(k + 1) % poly.Length]]; var c = Vertices[poly[(k + 2) % poly.Length]];
            var d1 = new Vector2(b.X - a.X, b.Z - a.Z); var d2 = new Vector2(c.X - b.X, c.Z - b.Z);
            if (d1.LengthSquared() < 1e-12f || d2.LengthSquared() < 1e-12f) throw new NavMeshFormatException($"navigation polygon {p} repeats a vertex");
            total += Math.Atan2(d1.X * d2.Y - d1.Y * d2.X, d1.X * d2.X + d1.Y * d2.Y);
        }
        if (Math.Abs(Math.Abs(total) - 2 * Math.PI) > 1e-3) throw new NavMeshFormatException($"navigation polygon {p} is not convex (it turns {total * 180 / Math.PI:0} degrees)");
    }

    static double Cross(Vector3 u, Vector3 v) => (double)u.X * v.Z - (double)u.Z * v.X;

    public byte[] ToBytes()
    {
        int size = 4 + 2 + 4 + Vertices.Length * 12 + 4;
        foreach (var p in Polygons) size += 2 + 4 * p.Length;
        var buf = new byte[size];
        var s = buf.AsSpan();
        magic.CopyTo(s);
        int o = 4;
        BinaryPrimitives.WriteUInt16LittleEndian(s[o..], FormatVersion); o += 2;
        BinaryPrimitives.WriteInt32LittleEndian(s[o..], Vertices.Length); o += 4;
        foreach (var v in Vertices)
        {
            BinaryPrimitives.WriteSingleLittleEndian(s[o..], v.X);
            BinaryPrimitives.WriteSingleLittleEndian(s[(o + 4)..], v.Y);
            BinaryPrimitives.WriteSingleLittleEndian(s[(o + 8)..], v.Z);
            o += 12;
        }
        BinaryPrimitives.WriteInt32LittleEndian(s[o..], Polygons.Length); o += 4;
        for (int p = 0; p < Polygons.Length; p++)
        {
            buf[o++] = Areas[p];
            buf[o++] = (byte)Polygons[p].Length;
            foreach (int i in Polygons[p]) { BinaryPrimitives.WriteInt32LittleEndian(s[o..], i); o += 4; }
        }
        return buf;
    }

    /// <exception cref="NavMeshFormatException">the bytes are not a whole, valid navigation mesh</exception>
    public static NavMeshData FromBytes(ReadOnlySpan<byte> s)
    {
        if (s.Length < 10 || !s[..4].SequenceEqual(magic)) throw new NavMeshFormatException("not a navigation mesh (bad head)");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(s[4..]);
        if (version != FormatVersion) throw new NavMeshFormatException($"navigation mesh version {version}, this build reads {FormatVersion}");
        int o = 6;
        int nv = ReadCount(s, ref o, 12, "vertex");
        var verts = new Vector3[nv];
        for (int i = 0; i < nv; i++, o += 12)
            verts[i] = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(s[o..]), BinaryPrimitives.ReadSingleLittleEndian(s[(o + 4)..]),
                BinaryPrimitives.ReadSingleLittleEndian(s[(o + 8)..]));
        int np = ReadCount(s, ref o, 2 + 12, "polygon");
        var polys = new int[np][];
        var areas = new byte[np];
        for (int p = 0; p < np; p++)
        {
            if (o + 2 > s.Length) throw Truncated(s, p);
            areas[p] = s[o];
            int n = s[o + 1];
            o += 2;
            if (o + 4 * n > s.Length) throw Truncated(s, p);
            var poly = new int[n];
            for (int k = 0; k < n; k++, o += 4) poly[k] = BinaryPrimitives.ReadInt32LittleEndian(s[o..]);
            polys[p] = poly;
        }
        if (o != s.Length) throw new NavMeshFormatException($"navigation mesh: {s.Length - o} bytes left after the last polygon");
        return new NavMeshData(verts, polys, areas);
    }

    static int ReadCount(ReadOnlySpan<byte> s, ref int o, int minBytesEach, string what)
    {
        if (o + 4 > s.Length) throw new NavMeshFormatException($"navigation mesh truncated before the {what} count");
        int n = BinaryPrimitives.ReadInt32LittleEndian(s[o..]);
        o += 4;
        if (n < 0 || (long)n * minBytesEach > s.Length - o) throw new NavMeshFormatException($"navigation mesh truncated: {n} {what} entries do not fit in {s.Length - o} bytes");
        return n;
    }

    static NavMeshFormatException Truncated(ReadOnlySpan<byte> s, int p) => new($"navigation mesh truncated in polygon {p} ({s.Length} bytes)");
}
