/*
 * Turns plain triangle lists into the bytes of a binary glTF file. Geometry is first gathered in a
 * MeshData, whose Quad, Triangle and Box append vertices and indices. Primitive then copies those
 * lists into accessors on a mesh of the builder's Model, so shapes added to the MeshData
 * afterwards don't reach that mesh. The caller creates the meshes and hangs nodes on Scene, and
 * calls ToGlb last to validate and serialize the whole model.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;

namespace Tools.Content;

/// <summary>Small helpers over SharpGLTF's schema classes: vertex and index accessors, plain materials.</summary>
public sealed class GlbBuilder
{
    public ModelRoot Model { get; } = ModelRoot.CreateModel();
    public Scene Scene { get; }

    public GlbBuilder() => Scene = Model.UseScene("Scene");

    /// <summary>
    /// Data is packed without gaps, and the element count defaults to the array length. Pass count
    /// when several array items form one element: four vertices' joints are 16 bytes, so the count
    /// must be 4, not 16.
    /// </summary>
    public Accessor Vertices<T>(T[] data, DimensionType dim, EncodingType enc = EncodingType.FLOAT, bool normalized = false, int count = -1)
        where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        var view = Model.UseBufferView(bytes, 0, bytes.Length, 0, BufferMode.ARRAY_BUFFER);
        var acc = Model.CreateAccessor();
        acc.SetVertexData(view, 0, count < 0 ? data.Length : count, (dim, enc, normalized));
        return acc;
    }

    public Accessor Indices(uint[] data)
    {
        var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        var view = Model.UseBufferView(bytes, 0, bytes.Length, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var acc = Model.CreateAccessor();
        acc.SetIndexData(view, 0, data.Length, IndexEncodingType.UNSIGNED_INT);
        return acc;
    }

    public Material Colour(string name, Vector4 rgba, byte[]? png = null)
    {
        var m = Model.CreateMaterial(name);
        // The BaseColor channel looked up next exists only once the material has been initialized
        // as metallic-roughness.
        m.InitializePBRMetallicRoughness();
        var ch = m.FindChannel("BaseColor")!.Value;
        ch.Color = rgba;
        if (png != null)
        {
            var img = Model.CreateImage(name + "_image");
            img.Content = png;
            // REPEAT lets texture coordinates above 1 tile the image, which Quad's uvScale relies
            // on; the base colour multiplies the texture.
            ch.SetTexture(0, img, null!, TextureWrapMode.REPEAT, TextureWrapMode.REPEAT,
                TextureMipMapFilter.LINEAR_MIPMAP_LINEAR, TextureInterpolationFilter.LINEAR);
        }
        return m;
    }

    public MeshPrimitive Primitive(Mesh mesh, MeshData d, Material mat)
    {
        var p = mesh.CreatePrimitive();
        p.DrawPrimitiveType = PrimitiveType.TRIANGLES;
        p.SetVertexAccessor("POSITION", Vertices(d.Positions.ToArray(), DimensionType.VEC3));
        p.SetVertexAccessor("NORMAL", Vertices(d.Normals.ToArray(), DimensionType.VEC3));
        p.SetVertexAccessor("TEXCOORD_0", Vertices(d.Uvs.ToArray(), DimensionType.VEC2));
        // Colours are written only when there is exactly one per position; otherwise they are
        // silently left out.
        if (d.Colors.Count == d.Positions.Count && d.Colors.Count > 0)
            p.SetVertexAccessor("COLOR_0", Vertices(d.Colors.ToArray(), DimensionType.VEC4));
        // Skin a mesh wholly or not at all: a single joint entry turns skinning on, and the list
        // needs one entry per position.
        if (d.Joints.Count > 0)
        {
            // Each vertex follows one joint rigidly: its index is padded to four slots, and the
            // weights give the first slot everything.
            p.SetVertexAccessor("JOINTS_0", Vertices(d.Joints.SelectMany(j => new[] { j, (byte)0, (byte)0, (byte)0 }).ToArray(),
                DimensionType.VEC4, EncodingType.UNSIGNED_BYTE, count: d.Joints.Count));
            p.SetVertexAccessor("WEIGHTS_0", Vertices(d.Joints.Select(_ => new Vector4(1, 0, 0, 0)).ToArray(), DimensionType.VEC4));
        }
        p.SetIndexAccessor(Indices(d.Indices.ToArray()));
        p.Material = mat;
        return p;
    }

    /// <summary>
    /// Strict validation makes an invalid model throw here instead of yielding bytes.
    /// </summary>
    public byte[] ToGlb() => Model.WriteGLB(new WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict }).ToArray();
}

/// <summary>Triangle lists under construction; a joint index per vertex when the mesh is skinned, a colour per vertex when given.</summary>
public sealed class MeshData
{
    /// <summary>
    /// The vertex lists run in parallel: the same position in each describes the same vertex, and
    /// Indices points into them.
    /// </summary>
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> Uvs { get; } = new();
    public List<byte> Joints { get; } = new();
    public List<Vector4> Colors { get; } = new();
    public List<uint> Indices { get; } = new();

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, byte joint = 0, bool skinned = false, float uvScale = 1)
    {
        // Taken before the corners are appended, so indices start at the first new vertex: a
        // second quad gets 4, 5, 6, 4, 6, 7.
        uint i = (uint)Positions.Count;
        Positions.AddRange([a, b, c, d]);
        Normals.AddRange([n, n, n, n]);
        Uvs.AddRange([new(0, 0), new(uvScale, 0), new(uvScale, uvScale), new(0, uvScale)]);
        if (skinned) Joints.AddRange([joint, joint, joint, joint]);
        Indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }

    /// <summary>
    /// The normal follows the winding: (0,0,0), (1,0,0), (0,1,0) faces +Z. Corners on one line give
    /// a NaN normal. No joint is added.
    /// </summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        uint i = (uint)Positions.Count;
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        Positions.AddRange([a, b, c]);
        Normals.AddRange([n, n, n]);
        Uvs.AddRange([new(0, 0), new(1, 0), new(0.5f, 1)]);
        Indices.AddRange([i, i + 1, i + 2]);
    }

    /// <summary>An axis-aligned box from <paramref name="min"/> to <paramref name="max"/>, faces wound counter-clockwise.</summary>
    public void Box(Vector3 min, Vector3 max, byte joint = 0, bool skinned = false)
    {
        // Picks a corner by 0 for min and 1 for max; min must not exceed max on any axis, or the
        // winding can contradict the normals.
        Vector3 p(float x, float y, float z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        Quad(p(0, 0, 1), p(1, 0, 1), p(1, 1, 1), p(0, 1, 1), Vector3.UnitZ, joint, skinned);
        Quad(p(1, 0, 0), p(0, 0, 0), p(0, 1, 0), p(1, 1, 0), -Vector3.UnitZ, joint, skinned);
        Quad(p(1, 0, 1), p(1, 0, 0), p(1, 1, 0), p(1, 1, 1), Vector3.UnitX, joint, skinned);
        Quad(p(0, 0, 0), p(0, 0, 1), p(0, 1, 1), p(0, 1, 0), -Vector3.UnitX, joint, skinned);
        Quad(p(0, 1, 1), p(1, 1, 1), p(1, 1, 0), p(0, 1, 0), Vector3.UnitY, joint, skinned);
        Quad(p(0, 0, 0), p(1, 0, 0), p(1, 0, 1), p(0, 0, 1), -Vector3.UnitY, joint, skinned);
    }
}

static class NodeExtensions
{
    /// <summary>
    /// Replaces the node's whole local transform, dropping any earlier rotation or scale, and
    /// returns the node for chaining.
    /// </summary>
    public static Node At(this Node n, Vector3 t)
    {
        n.LocalMatrix = Matrix4x4.CreateTranslation(t);
        return n;
    }
}
