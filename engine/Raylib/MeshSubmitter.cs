using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Issues a pass's mesh draws with the uniforms raylib's own mesh draw sets (matrices, bone matrices, material
/// colours and texture units), but keeps the program, textures and vertex array bound from one draw to the next:
/// raylib unbinds them after every draw, and a software rasteriser revalidates its whole pipeline on each rebind.
/// <see cref="Forget"/> unbinds before anything else draws.
/// </summary>
sealed unsafe class MeshSubmitter
{
    /// <summary>Texture units a mesh draw binds: the four-layer terrain uses five.</summary>
    public const int Slots = 5;
    readonly uint[] textures = new uint[Slots];
    uint program, vao;
    int seenUploads;

    static int uploads, made;
    static double madeMs;

    /// <summary>GPU objects made so far (textures, meshes, programs, render targets; every backend) and the milliseconds it took.</summary>
    public static (int Count, double Ms) Made => (made, madeMs);

    /// <summary><see cref="NoteUpload"/> for a GPU object made from <paramref name="since"/> (a <see cref="System.Diagnostics.Stopwatch"/> timestamp) on.</summary>
    public static void NoteMade(long since)
    {
        made++;
        madeMs += System.Diagnostics.Stopwatch.GetElapsedTime(since).TotalMilliseconds;
        NoteUpload();
    }

    /// <summary>
    /// Called after a texture, mesh, program or target is made: making one binds it and then unbinds, which leaves the
    /// texture, vertex array or program current in GL other than the ones remembered here, so the next draw binds afresh.
    /// </summary>
    public static void NoteUpload() => uploads++;

    /// <summary>Drops what is remembered as bound when GL objects were made since the last draw.</summary>
    void Resync()
    {
        if (seenUploads == uploads) return;
        seenUploads = uploads;
        Array.Fill(textures, uint.MaxValue);
        program = 0;
        vao = 0;
    }
    Matrix4x4 view, projection, viewProjection;
    static readonly Vector4 White = Vector4.One;

    /// <summary>The pass's view and projection (engine convention, row vectors).</summary>
    public void Begin(Matrix4x4 v, Matrix4x4 p)
    {
        view = Matrix4x4.Transpose(v);
        projection = Matrix4x4.Transpose(p);
        viewProjection = v * p;
    }

    /// <summary>Makes the shader's program current (binding it only when it changes).</summary>
    public void Use(GpuShader g)
    {
        Resync();
        uint id = g.Program.Id;
        if (program == id) return;
        Rlgl.EnableShader(id);
        program = id;
        int* locs = g.Program.Locs;
        SetMatrix(locs[(int)ShaderLocationIndex.MatrixView], view);
        SetMatrix(locs[(int)ShaderLocationIndex.MatrixProjection], projection);
        SetColor(locs[(int)ShaderLocationIndex.ColorDiffuse]);
        SetColor(locs[(int)ShaderLocationIndex.ColorSpecular]);
        for (int i = 0; i < Slots; i++)
        {
            int l = locs[(int)ShaderLocationIndex.MapAlbedo + i];
            if (l >= 0) Rlgl.SetUniform(l, &i, (int)ShaderUniformDataType.Int, 1);
        }
    }

    /// <summary>
    /// One draw of the mesh with the program made current by <see cref="Use"/>; bones in raylib's layout.
    /// <paramref name="indices"/>: how many of its indices (−1: all).
    /// </summary>
    public void Draw(Raylib_cs.Mesh mesh, GpuShader g, Matrix4x4 world, Matrix4x4* bones, int boneCount, int indices = -1)
    {
        BindTextures(g);
        int* locs = g.Program.Locs;
        int bl = locs[(int)ShaderLocationIndex.BoneMatrices];
        if (bl >= 0 && boneCount > 0) SetBones(g, bl, bones, boneCount);
        SetMatrix(locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Transpose(world));
        int nl = locs[(int)ShaderLocationIndex.MatrixNormal];
        if (nl >= 0 && Matrix4x4.Invert(world, out var inv)) SetMatrix(nl, inv);
        SetMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(world * viewProjection));
        if (BindVertices(mesh)) Rlgl.DrawVertexArrayElements(0, indices < 0 ? mesh.TriangleCount * 3 : indices, null);
    }

    /// <summary>
    /// <paramref name="instances"/> copies of the mesh in one draw with an instanced skinning program: each has
    /// <paramref name="stride"/> bone matrices (raylib's layout) that already take the mesh into the world.
    /// </summary>
    public void DrawInstanced(Raylib_cs.Mesh mesh, GpuShader g, Matrix4x4* bones, int stride, int instances)
    {
        BindTextures(g);
        int* locs = g.Program.Locs;
        int bl = locs[(int)ShaderLocationIndex.BoneMatrices];
        if (bl < 0) return;
        SetBones(g, bl, bones, stride * instances);
        int sl = g.Loc(StrideId);
        if (sl >= 0) Rlgl.SetUniform(sl, &stride, (int)ShaderUniformDataType.Int, 1);
        SetMatrix(locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Identity);
        SetMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Identity);
        SetMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(viewProjection));
        if (BindVertices(mesh)) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, instances);
    }

    /// <summary>Matrices one upload carries: a threaded GL driver queues a call this small, and waits for its queue before a larger one.</summary>
    const int BonesPerUpload = 64;

    /// <summary>Uploads bone matrices into the program's array from its first element (at <paramref name="loc"/>) in calls of <see cref="BonesPerUpload"/>.</summary>
    static void SetBones(GpuShader g, int loc, Matrix4x4* bones, int count)
    {
        for (int k = 0; k < count; k += BonesPerUpload)
        {
            int l = k == 0 ? loc : g.BoneLoc(k);
            if (l < 0) return;
            Rlgl.SetUniformMatrices(l, bones + k, Math.Min(BonesPerUpload, count - k));
        }
    }

    static readonly int StrideId = Engine.Shader.PropertyToID("boneStride");

    void BindTextures(GpuShader g)
    {
        if (seenUploads != uploads)
        {
            Resync();
            Rlgl.EnableShader(g.Program.Id);
            program = g.Program.Id;
        }
        var maps = g.Material.Maps;
        for (int i = 0; i < Slots; i++)
        {
            uint t = maps[i].Texture.Id;
            if (t == textures[i]) continue;
            Rlgl.ActiveTextureSlot(i);
            if (t > 0) Rlgl.EnableTexture(t); else Rlgl.DisableTexture();
            textures[i] = t;
        }
        Rlgl.ActiveTextureSlot(0);
    }

    bool BindVertices(Raylib_cs.Mesh mesh)
    {
        if (vao == mesh.VaoId) return true;
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return false;
        vao = mesh.VaoId;
        return true;
    }

    /// <summary>Unbinds what the draws left bound, so raylib's own drawing starts from its defaults.</summary>
    public void Forget()
    {
        if (program == 0) return;
        for (int i = 0; i < Slots; i++)
        {
            if (textures[i] == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
            textures[i] = 0;
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
        program = 0;
        vao = 0;
    }

    static void SetMatrix(int loc, Matrix4x4 m) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, m); }

    static void SetColor(int loc)
    {
        if (loc < 0) return;
        var c = White;
        Rlgl.SetUniform(loc, &c, (int)ShaderUniformDataType.Vec4, 1);
    }
}
