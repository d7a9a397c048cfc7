using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Skins a batch of figures that share a mesh on the CPU, across cores, and hands GL only the triangles that face the
/// eye, in world space, for the plain (unskinned) program: for figures whose shader's skinning program did not compile
/// or whose rig has more bones than its bone array holds.
/// </summary>
sealed unsafe class CpuSkinner : IDisposable
{
    /// <summary>One figure of a batch: its bone matrices (mesh to world) start at <c>Bones</c> in the shared array.</summary>
    internal struct Figure
    {
        public int Bones;
        /// <summary>1 or −1: the side its closed surface faces out on, as <see cref="GpuCache.ClosedWinding"/> (turned when the figure mirrors); 0 keeps every triangle.</summary>
        public int Facing;
        public Matrix4x4 World;
        // filled by the skinning pass
        public int Vertices, Indices;
        // where the writing pass puts it
        public int Chunk, FirstVertex, FirstIndex;
    }

    /// <summary>The batch's mesh data, read by every worker.</summary>
    internal sealed class Source
    {
        public Vector3[] Positions = [], Normals = [];
        public Vector2[] Uv = [];
        public Color32[] Colors = [];
        public BoneWeight4[] Weights = [];
        public int[] Triangles = [];
        public int Start, Count;

        public void Set(Engine.Mesh m, int sub)
        {
            Positions = m.vertices; Normals = m.normals; Uv = m.uv; Colors = m.colors; Weights = m.boneWeights;
            Triangles = m.triangles;
            (Start, Count) = m.GetSubMesh(sub);
        }

        /// <summary>Lets go of the mesh's arrays between draws (a destroyed mesh is not kept alive here).</summary>
        public void Clear()
        {
            Positions = Normals = []; Uv = []; Colors = []; Weights = []; Triangles = [];
        }
    }

    /// <summary>The most vertices one draw can index (16-bit indices).</summary>
    internal const int MaxChunkVertices = 65535;

    readonly Source source = new();
    Figure[] figures = new Figure[64];
    Matrix4x4[] bones = [];
    int stride;
    Vector4 eye;
    // per figure, in slots of the mesh's size: skinned positions, old→new vertex numbers, the kept vertices in order, local indices
    Vector3[] skinned = [];
    int[] remap = [], order = [], local = [];
    readonly List<Chunk> chunks = new();
    readonly Action<int> skinPass, writePass;

    public CpuSkinner()
    {
        skinPass = i => SkinFigure(i);
        writePass = i => WriteFigure(i);
    }

    /// <summary>What the last <see cref="Draw"/> drew: draws, vertices and triangles handed to GL.</summary>
    public int LastDraws, LastVertices, LastTriangles;

    /// <summary>
    /// Skins the batch's figures of <paramref name="mesh"/> (sub-mesh <paramref name="sub"/>) and draws what faces
    /// <paramref name="eyePoint"/> (the camera's world point) with the program <paramref name="g"/> already made current.
    /// </summary>
    public void Draw(Engine.Mesh mesh, int sub, ReadOnlySpan<Figure> batch, Matrix4x4[] boneMatrices, int boneStride,
        Vector4 eyePoint, MeshSubmitter submit, GpuShader g)
    {
        LastDraws = LastVertices = LastTriangles = 0;
        int used = Skin(mesh, sub, batch, boneMatrices, boneStride, eyePoint);
        for (int c = 0; c < used; c++)
        {
            var k = chunks[c];
            if (k.UsedIndices == 0) continue;
            k.Upload();
            submit.Draw(k.Mesh, g, Matrix4x4.Identity, null, 0, k.UsedIndices);
            LastDraws++; LastVertices += k.UsedVertices; LastTriangles += k.UsedIndices / 3;
        }
    }

    /// <summary>The chunks the last <see cref="Skin"/> filled (the first ones of this list).</summary>
    internal IReadOnlyList<Chunk> Chunks => chunks;

    /// <summary>
    /// The CPU side of <see cref="Draw"/>: fills the first chunks (returned: how many) with the skinned vertices, in
    /// world space, and the indices of the triangles each figure shows.
    /// </summary>
    internal int Skin(Engine.Mesh mesh, int sub, ReadOnlySpan<Figure> batch, Matrix4x4[] boneMatrices, int boneStride, Vector4 eyePoint)
    {
        int count = batch.Length;
        if (count == 0) return 0;
        source.Set(mesh, sub);
        int n = source.Positions.Length, t = source.Count - source.Count % 3;
        if (n == 0 || t == 0 || n > MaxChunkVertices) { source.Clear(); return 0; }
        if (figures.Length < count) figures = new Figure[Math.Max(count, figures.Length * 2)];
        batch.CopyTo(figures);
        bones = boneMatrices; stride = boneStride; eye = eyePoint;
        Grow(ref skinned, count * n); Grow(ref remap, count * n); Grow(ref order, count * n); Grow(ref local, count * t);
        Run(count, count * n, skinPass);

        // chunks of figures whose kept vertices fit one draw's 16-bit indices
        int chunk = 0, vertices = 0, indices = 0;
        for (int f = 0; f < count; f++)
        {
            ref var fig = ref figures[f];
            if (fig.Indices == 0) { fig.Chunk = -1; continue; }
            if (vertices + fig.Vertices > MaxChunkVertices) { Reserve(chunk++, vertices, indices); vertices = indices = 0; }
            fig.Chunk = chunk; fig.FirstVertex = vertices; fig.FirstIndex = indices;
            vertices += fig.Vertices; indices += fig.Indices;
        }
        if (indices == 0) { source.Clear(); return 0; }
        Reserve(chunk, vertices, indices);
        Run(count, count * n, writePass);
        source.Clear();
        return chunk + 1;
    }

    static void Grow<T>(ref T[] a, int n) { if (a.Length < n) a = new T[Math.Max(n, a.Length * 2)]; }

    // small batches are not worth the hand-off to other cores
    static void Run(int count, int work, Action<int> pass)
    {
        if (work < 8192) for (int i = 0; i < count; i++) pass(i);
        else Parallel.For(0, count, pass);
    }

    void Reserve(int c, int vertices, int indices)
    {
        while (chunks.Count <= c) chunks.Add(new Chunk());
        chunks[c].Reserve(vertices, indices);
    }

    void SkinFigure(int f)
    {
        ref var fig = ref figures[f];
        int n = source.Positions.Length, t = source.Count - source.Count % 3;
        var pos = skinned.AsSpan(f * n, n);
        var map = remap.AsSpan(f * n, n);
        var kept = order.AsSpan(f * n, n);
        var idx = local.AsSpan(f * t, t);
        var b = bones.AsSpan(fig.Bones, stride);
        var w = source.Weights;
        for (int i = 0; i < n; i++)
            pos[i] = Vector3.Transform(source.Positions[i], Blend(b, w, i, fig.World));
        map.Fill(-1);
        int vc = 0, ic = 0;
        var tris = source.Triangles.AsSpan(source.Start, t);
        for (int k = 0; k < t; k += 3)
        {
            int i0 = tris[k], i1 = tris[k + 1], i2 = tris[k + 2];
            if ((uint)i0 >= (uint)n || (uint)i1 >= (uint)n || (uint)i2 >= (uint)n) continue;
            if (fig.Facing != 0 && !Faces(pos[i0], pos[i1], pos[i2], fig.Facing, eye)) continue;
            if (map[i0] < 0) { map[i0] = vc; kept[vc++] = i0; }
            if (map[i1] < 0) { map[i1] = vc; kept[vc++] = i1; }
            if (map[i2] < 0) { map[i2] = vc; kept[vc++] = i2; }
            idx[ic++] = map[i0]; idx[ic++] = map[i1]; idx[ic++] = map[i2];
        }
        fig.Vertices = vc; fig.Indices = ic;
    }

    /// <summary>Whether the triangle's outer side (by <paramref name="facing"/>) is turned to the eye (a point, or with w 0 a direction).</summary>
    internal static bool Faces(Vector3 a, Vector3 b, Vector3 c, int facing, Vector4 eye)
    {
        var normal = Vector3.Cross(b - a, c - a) * facing;
        var toEye = new Vector3(eye.X, eye.Y, eye.Z) - a * eye.W;
        return Vector3.Dot(normal, toEye) > 0;
    }

    /// <summary>The vertex's blend of its bones' matrices; weights on bones the figure lacks follow its world matrix.</summary>
    internal static Matrix4x4 Blend(ReadOnlySpan<Matrix4x4> bones, BoneWeight4[] weights, int i, in Matrix4x4 world)
    {
        if ((uint)i >= (uint)weights.Length) return world;
        var w = weights[i];
        if (w.W1 == 0 && w.W2 == 0 && w.W3 == 0 && w.W0 == 1) return Pick(bones, w.I0, world);
        return Pick(bones, w.I0, world) * w.W0 + Pick(bones, w.I1, world) * w.W1
            + Pick(bones, w.I2, world) * w.W2 + Pick(bones, w.I3, world) * w.W3;
    }

    static Matrix4x4 Pick(ReadOnlySpan<Matrix4x4> bones, int i, in Matrix4x4 world) => i < bones.Length ? bones[i] : world;

    void WriteFigure(int f)
    {
        ref var fig = ref figures[f];
        if (fig.Chunk < 0) return;
        var k = chunks[fig.Chunk];
        int n = source.Positions.Length, t = source.Count - source.Count % 3;
        var pos = skinned.AsSpan(f * n, n);
        var kept = order.AsSpan(f * n, fig.Vertices);
        var b = bones.AsSpan(fig.Bones, stride);
        var src = source;
        var p = k.Positions.AsSpan(fig.FirstVertex, kept.Length);
        var nr = k.Normals.AsSpan(fig.FirstVertex, kept.Length);
        var uv = k.Uv.AsSpan(fig.FirstVertex, kept.Length);
        var col = k.Colors.AsSpan(fig.FirstVertex, kept.Length);
        for (int j = 0; j < kept.Length; j++)
        {
            int v = kept[j];
            p[j] = pos[v];
            var normal = v < src.Normals.Length ? src.Normals[v] : Vector3.UnitY;
            nr[j] = Vector3.TransformNormal(normal, Blend(b, src.Weights, v, fig.World));
            uv[j] = v < src.Uv.Length ? src.Uv[v] : default;
            col[j] = v < src.Colors.Length ? src.Colors[v] : Color32.White;
        }
        var idx = local.AsSpan(f * t, fig.Indices);
        var into = k.Indices.AsSpan(fig.FirstIndex, idx.Length);
        for (int j = 0; j < idx.Length; j++) into[j] = (ushort)(fig.FirstVertex + idx[j]);
    }

    public void Dispose()
    {
        foreach (var k in chunks) k.Dispose();
        chunks.Clear();
    }

    /// <summary>
    /// One draw's worth of skinned figures: the arrays they are written into and the dynamic GL mesh they are copied
    /// to. Both only grow.
    /// </summary>
    internal sealed class Chunk : IDisposable
    {
        public Vector3[] Positions = [], Normals = [];
        public Vector2[] Uv = [];
        public Color32[] Colors = [];
        public ushort[] Indices = [];
        public int UsedVertices, UsedIndices;
        public Raylib_cs.Mesh Mesh;

        public void Reserve(int vertices, int indices)
        {
            UsedVertices = vertices; UsedIndices = indices;
            if (vertices > Positions.Length)
            {
                int cap = Math.Min(MaxChunkVertices, Math.Max(vertices, Positions.Length * 2));
                Positions = new Vector3[cap]; Normals = new Vector3[cap]; Uv = new Vector2[cap]; Colors = new Color32[cap];
            }
            if (indices > Indices.Length) Indices = new ushort[Math.Max(indices, Indices.Length * 2)];
        }

        // GL buffer numbers raylib gives a mesh's arrays
        const int PositionBuffer = 0, UvBuffer = 1, NormalBuffer = 2, ColorBuffer = 3, IndexBuffer = 6;

        /// <summary>Copies the used part of the arrays to the GL mesh, making it anew when the arrays have outgrown it.</summary>
        public void Upload()
        {
            if (Mesh.VertexCount != Positions.Length || Mesh.TriangleCount != Indices.Length / 3) Make();
            uint* vbo = Mesh.VboId;
            // binding an index buffer binds it into the current vertex array: make that this chunk's own
            Rlgl.EnableVertexArray(Mesh.VaoId);
            fixed (Vector3* p = Positions) Rlgl.UpdateVertexBuffer(vbo[PositionBuffer], p, UsedVertices * 12, 0);
            fixed (Vector2* p = Uv) Rlgl.UpdateVertexBuffer(vbo[UvBuffer], p, UsedVertices * 8, 0);
            fixed (Vector3* p = Normals) Rlgl.UpdateVertexBuffer(vbo[NormalBuffer], p, UsedVertices * 12, 0);
            fixed (Color32* p = Colors) Rlgl.UpdateVertexBuffer(vbo[ColorBuffer], p, UsedVertices * 4, 0);
            fixed (ushort* p = Indices) Rlgl.UpdateVertexBufferElements(vbo[IndexBuffer], p, UsedIndices * 2, 0);
            MeshSubmitter.NoteUpload();
        }

        void Make()
        {
            Dispose();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            int v = Positions.Length, t = Indices.Length / 3;
            var m = new Raylib_cs.Mesh { VertexCount = v, TriangleCount = t };
            // raylib sizes the GL buffers from these; they are dropped once uploaded
            m.Vertices = (float*)RL.MemAlloc((uint)(v * 12));
            m.Normals = (float*)RL.MemAlloc((uint)(v * 12));
            m.TexCoords = (float*)RL.MemAlloc((uint)(v * 8));
            m.Colors = (byte*)RL.MemAlloc((uint)(v * 4));
            m.Indices = (ushort*)RL.MemAlloc((uint)(Math.Max(1, t) * 6));
            RL.UploadMesh(ref m, true);
            MeshSubmitter.NoteMade(t0);
            RL.MemFree(m.Vertices); RL.MemFree(m.Normals); RL.MemFree(m.TexCoords); RL.MemFree(m.Colors); RL.MemFree(m.Indices);
            m.Vertices = m.Normals = m.TexCoords = null; m.Colors = null; m.Indices = null;
            Mesh = m;
        }

        public void Dispose()
        {
            if (Mesh.VaoId != 0) RL.UnloadMesh(Mesh);
            Mesh = default;
        }
    }
}
