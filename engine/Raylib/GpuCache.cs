using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>GPU copies of engine meshes (one per sub-mesh), shader programs and render textures.</summary>
sealed unsafe class GpuCache : IDisposable
{
    readonly Dictionary<(Engine.Mesh, int), (int version, Raylib_cs.Mesh mesh, int closed, int influences)> meshes = new();
    readonly Dictionary<Engine.Shader, GpuShader> shaders = new();
    readonly Dictionary<(Engine.Shader, ShaderVariant), GpuShader> variants = new();
    readonly Dictionary<(Engine.Shader, int, ShaderVariant), GpuShader?> skinning = new();
    readonly Dictionary<(Engine.Shader, int, ShaderVariant), GpuShader?> instanced = new();
    readonly Dictionary<Engine.Shader, ShaderVariant> offered = new();
    readonly HashSet<Engine.Shader> skinningFailed = new();
    readonly Dictionary<Engine.RenderTexture, (int version, RenderTexture2D rt)> targets = new();
    readonly HashSet<Engine.Mesh> tooLarge = new();

    public bool TryMesh(Engine.Mesh m, int sub, out Raylib_cs.Mesh mesh) => TryMesh(m, sub, out mesh, out _, out _);

    public bool TryMesh(Engine.Mesh m, int sub, out Raylib_cs.Mesh mesh, out int closed) => TryMesh(m, sub, out mesh, out closed, out _);

    /// <summary>
    /// The GPU copy of a sub-mesh; <paramref name="closed"/>: how its closed surface is wound, or 0 (see
    /// <see cref="ClosedWinding"/>); <paramref name="influences"/>: the bones a vertex of it weighs on (see <see cref="Influences"/>).
    /// </summary>
    public bool TryMesh(Engine.Mesh m, int sub, out Raylib_cs.Mesh mesh, out int closed, out int influences)
    {
        if (meshes.TryGetValue((m, sub), out var e) && e.version == m.Version) { mesh = e.mesh; closed = e.closed; influences = e.influences; return true; }
        if (e.mesh.VaoId != 0) RL.UnloadMesh(e.mesh);
        meshes.Remove((m, sub));
        mesh = default;
        closed = 0;
        influences = 0;
        if (m.vertexCount == 0) return false;
        if (m.vertexCount > 65535)
        {
            if (tooLarge.Add(m)) Log.Error($"mesh {m.Name}: {m.vertexCount} vertices, more than the 65535 a draw can index; not drawn");
            return false;
        }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        mesh = Upload(m, sub);
        var (start, count) = m.GetSubMesh(sub);
        closed = ClosedWinding(m.vertices, m.Indices, start, count);
        influences = mesh.BoneIds != null ? Influences(m.boneWeights) : 0;
        MeshSubmitter.NoteMade(t0);
        meshes[(m, sub)] = (m.Version, mesh, closed, influences);
        return true;
    }

    /// <summary>
    /// How many bone matrices the skinning program blends for these vertices: 1, 2 or 4, the fewest that cover the
    /// last weight other than 0 of every vertex (the blend of the rest adds nothing).
    /// </summary>
    internal static int Influences(ReadOnlySpan<BoneWeight4> weights)
    {
        int most = 1;
        foreach (ref readonly var w in weights)
        {
            if (w.W2 != 0 || w.W3 != 0) return 4;
            if (w.W1 != 0) most = 2;
        }
        return most;
    }

    /// <summary>
    /// For a closed surface, how its triangles turn seen from outside: 1 counter-clockwise, −1 clockwise (the sign
    /// of the volume they enclose); 0 when it is not closed, that is when some edge (corners matched by position, so
    /// split vertices count as one) is not crossed as often one way as the other. Back faces of a closed surface
    /// never show from outside it.
    /// </summary>
    internal static int ClosedWinding(ReadOnlySpan<System.Numerics.Vector3> v, ReadOnlySpan<int> idx, int start, int count)
    {
        if (count < 12) return 0;
        var edges = new Dictionary<(System.Numerics.Vector3, System.Numerics.Vector3), int>(count);
        double volume = 0;
        for (int t = start; t + 2 < start + count; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = idx[t + k], b = idx[t + (k + 1) % 3];
                if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length) return 0;
                var pa = v[a]; var pb = v[b];
                if (pa == pb) continue;
                // the edge counts +1 one way, −1 the other; a closed surface sums every edge to 0
                var key = Less(pa, pb) ? (pa, pb) : (pb, pa);
                ref int n = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(edges, key, out _);
                n += Less(pa, pb) ? 1 : -1;
            }
            var p0 = v[idx[t]]; var p1 = v[idx[t + 1]]; var p2 = v[idx[t + 2]];
            volume += System.Numerics.Vector3.Dot(p0, System.Numerics.Vector3.Cross(p1, p2));
        }
        if (edges.Count == 0) return 0;
        foreach (var n in edges.Values) if (n != 0) return 0;
        return volume > 0 ? 1 : volume < 0 ? -1 : 0;
    }

    static bool Less(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        a.X != b.X ? a.X < b.X : a.Y != b.Y ? a.Y < b.Y : a.Z < b.Z;

    readonly Dictionary<Engine.Mesh, (int version, System.Numerics.Vector4[] spheres)> boneSpheres = new();

    /// <summary>
    /// Per bone of a skinned mesh, a sphere (centre, radius; radius −1 for a bone that moves no vertex) around the
    /// bind-pose vertices it weighs on.
    /// </summary>
    public System.Numerics.Vector4[] BoneSpheres(Engine.Mesh m)
    {
        if (boneSpheres.TryGetValue(m, out var e) && e.version == m.Version) return e.spheres;
        var spheres = SpheresOf(m.vertices, m.boneWeights, m.bindposes.Length);
        boneSpheres[m] = (m.Version, spheres);
        return spheres;
    }

    internal static System.Numerics.Vector4[] SpheresOf(ReadOnlySpan<System.Numerics.Vector3> v, ReadOnlySpan<BoneWeight4> w, int bones)
    {
        var min = new System.Numerics.Vector3[bones];
        var max = new System.Numerics.Vector3[bones];
        var used = new bool[bones];
        int n = Math.Min(v.Length, w.Length);
        Span<(int bone, float weight)> four = stackalloc (int, float)[4];
        for (int i = 0; i < n; i++)
        {
            var b = w[i];
            four[0] = (b.I0, b.W0); four[1] = (b.I1, b.W1); four[2] = (b.I2, b.W2); four[3] = (b.I3, b.W3);
            foreach (var (bone, weight) in four)
            {
                if (weight <= 0 || (uint)bone >= (uint)bones) continue;
                if (!used[bone]) { used[bone] = true; min[bone] = max[bone] = v[i]; continue; }
                min[bone] = System.Numerics.Vector3.Min(min[bone], v[i]);
                max[bone] = System.Numerics.Vector3.Max(max[bone], v[i]);
            }
        }
        var spheres = new System.Numerics.Vector4[bones];
        for (int j = 0; j < bones; j++)
            spheres[j] = used[j] ? new System.Numerics.Vector4((min[j] + max[j]) / 2, (max[j] - min[j]).Length() / 2) : new System.Numerics.Vector4(0, 0, 0, -1);
        return spheres;
    }

    static T* Alloc<T>(int n) where T : unmanaged => (T*)RL.MemAlloc((uint)(n * sizeof(T)));

    static Raylib_cs.Mesh Upload(Engine.Mesh m, int sub)
    {
        int n = m.vertexCount;
        var (start, count) = m.GetSubMesh(sub);
        var r = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = count / 3 };
        r.Vertices = Alloc<float>(n * 3);
        r.Normals = Alloc<float>(n * 3);
        r.TexCoords = Alloc<float>(n * 2);
        var v = m.vertices; var nr = m.normals; var uv = m.uv;
        for (int i = 0; i < n; i++)
        {
            r.Vertices[i * 3] = v[i].X; r.Vertices[i * 3 + 1] = v[i].Y; r.Vertices[i * 3 + 2] = v[i].Z;
            var nn = i < nr.Length ? nr[i] : System.Numerics.Vector3.UnitY;
            r.Normals[i * 3] = nn.X; r.Normals[i * 3 + 1] = nn.Y; r.Normals[i * 3 + 2] = nn.Z;
            var t = i < uv.Length ? uv[i] : default;
            r.TexCoords[i * 2] = t.X; r.TexCoords[i * 2 + 1] = t.Y;
        }
        if (m.colors.Length == n)
        {
            r.Colors = Alloc<byte>(n * 4);
            for (int i = 0; i < n; i++) { var c = m.colors[i]; r.Colors[i * 4] = c.R; r.Colors[i * 4 + 1] = c.G; r.Colors[i * 4 + 2] = c.B; r.Colors[i * 4 + 3] = c.A; }
        }
        if (m.boneWeights.Length == n)
        {
            r.BoneIds = Alloc<byte>(n * 4);
            r.BoneWeights = Alloc<float>(n * 4);
            for (int i = 0; i < n; i++)
            {
                var b = m.boneWeights[i];
                r.BoneIds[i * 4] = b.I0; r.BoneIds[i * 4 + 1] = b.I1; r.BoneIds[i * 4 + 2] = b.I2; r.BoneIds[i * 4 + 3] = b.I3;
                r.BoneWeights[i * 4] = b.W0; r.BoneWeights[i * 4 + 1] = b.W1; r.BoneWeights[i * 4 + 2] = b.W2; r.BoneWeights[i * 4 + 3] = b.W3;
            }
        }
        r.Indices = Alloc<ushort>(count);
        var idx = m.Indices;
        for (int i = 0; i < count; i++) r.Indices[i] = (ushort)idx[start + i];
        RL.UploadMesh(ref r, false);
        return r;
    }

    /// <summary>The cheaper fragment programs the shader's source offers (the defines it tests).</summary>
    public ShaderVariant Offered(Engine.Shader s)
    {
        if (offered.TryGetValue(s, out var v)) return v;
        v = ShaderVariant.None;
        var fs = s.FragmentSource;
        if (fs.Contains("#ifndef CUT_OFF", StringComparison.Ordinal)) v |= ShaderVariant.CutOff;
        if (fs.Contains("#ifdef WHITE_TEXTURE", StringComparison.Ordinal)) v |= ShaderVariant.WhiteTexture;
        if (fs.Contains("#ifndef RIM_OFF", StringComparison.Ordinal)) v |= ShaderVariant.RimOff;
        return offered[s] = v;
    }

    /// <summary>
    /// The shader's program without skinning for <paramref name="variant"/> (see <see cref="ShaderVariant"/>); the
    /// full program when that one does not compile; the error shader's when the full one does not.
    /// </summary>
    public GpuShader Shader(Engine.Shader s, ShaderVariant variant)
    {
        if (variant == ShaderVariant.None) return Shader(s);
        if (variants.TryGetValue((s, variant), out var g)) return g;
        var full = Shader(s);
        g = s.isSupported ? Compile(s, "", variant) ?? full : full;
        return variants[(s, variant)] = g;
    }

    /// <summary>The shader's program without skinning (the error shader's when it does not compile).</summary>
    public GpuShader Shader(Engine.Shader s)
    {
        if (shaders.TryGetValue(s, out var g)) return g;
        var sh = Load(s, "");
        if (Compiled(sh)) g = new GpuShader(sh);
        else
        {
            Log.Error($"shader \"{s.Name}\" did not compile; drawing with the error shader");
            s.isSupported = false;
            // raylib hands back its default program for one that failed
            g = s == Engine.Shader.Error ? new GpuShader(sh) : Shader(Engine.Shader.Error);
        }
        shaders[s] = g;
        return g;
    }

    /// <summary>
    /// The shader's skinning program for meshes whose vertices weigh on <paramref name="influences"/> bones (1, 2
    /// or 4), with a bone array of <paramref name="bones"/> matrices; null when the driver refused it (one warning a
    /// shader): its figures are then skinned on the CPU.
    /// </summary>
    public GpuShader? Skinning(Engine.Shader s, int influences, int bones, ShaderVariant variant = ShaderVariant.None)
    {
        if (skinning.TryGetValue((s, influences, variant), out var g)) return g;
        if (variant != ShaderVariant.None)
        {
            // the full skinning program decides whether the figures are skinned here; the variant falls back to it
            var full = Skinning(s, influences, bones);
            g = full == null || !s.isSupported ? full : Compile(s, SkinningDefines(influences, bones), variant) ?? full;
            return skinning[(s, influences, variant)] = g;
        }
        Shader(s);
        if (!s.isSupported && s != Engine.Shader.Error) g = Skinning(Engine.Shader.Error, influences, bones);
        else g = Compile(s, SkinningDefines(influences, bones));
        if (g == null && skinningFailed.Add(s))
            Log.Warning($"shader \"{s.Name}\": the skinning program did not compile; its figures are skinned on the CPU");
        skinning[(s, influences, variant)] = g;
        return g;
    }

    static string SkinningDefines(int influences, int bones) => $"#define SKINNED\n#define SKIN_INFLUENCES {influences}\n#define BONE_COUNT {bones}\n";

    /// <summary>Whether the shader's skinning program compiled (or was not asked for yet).</summary>
    public bool SkinningFailed(Engine.Shader s) => skinningFailed.Contains(s);

    GpuShader? Compile(Engine.Shader s, string defines, ShaderVariant variant = ShaderVariant.None)
    {
        var sh = Load(s, defines, variant);
        return Compiled(sh) ? new GpuShader(sh) : null;
    }

    static Raylib_cs.Shader Load(Engine.Shader s, string defines, ShaderVariant variant = ShaderVariant.None)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var vs = defines.Length == 0 ? s.VertexSource : s.VertexSource.Replace("#version 330\n", "#version 330\n" + defines);
        var fs = variant == ShaderVariant.None ? s.FragmentSource : s.FragmentSource.Replace("#version 330\n", "#version 330\n" + Defines(variant));
        var sh = RL.LoadShaderFromMemory(vs, fs);
        MeshSubmitter.NoteMade(t0);
        return sh;
    }

    static bool Compiled(Raylib_cs.Shader sh) => sh.Id != 0 && sh.Id != Rlgl.GetShaderIdDefault();

    /// <summary>
    /// The shader's instanced skinning program with a bone array of <paramref name="capacity"/> matrices, or null
    /// when its vertex source has no instanced form or the driver refused it (its figures are then drawn one by one).
    /// </summary>
    public GpuShader? Instanced(Engine.Shader s, int capacity, int influences, ShaderVariant variant = ShaderVariant.None)
    {
        if (instanced.TryGetValue((s, influences, variant), out var g)) return g;
        var defines = $"#define SKINNED\n#define SKIN_INFLUENCES {influences}\n#define INSTANCED {capacity}\n";
        if (variant != ShaderVariant.None)
        {
            var full = Instanced(s, capacity, influences);
            g = full == null ? null : Compile(s, defines, variant) ?? full;
        }
        else if (s.VertexSource.Contains("#ifdef INSTANCED"))
        {
            g = Compile(s, defines);
            if (g == null) Log.Warning($"shader \"{s.Name}\": the instanced program did not compile; its figures are drawn one by one");
        }
        instanced[(s, influences, variant)] = g;
        return g;
    }

    static string Defines(ShaderVariant v) =>
        (v.HasFlag(ShaderVariant.CutOff) ? "#define CUT_OFF\n" : "") + (v.HasFlag(ShaderVariant.WhiteTexture) ? "#define WHITE_TEXTURE\n" : "")
        + (v.HasFlag(ShaderVariant.RimOff) ? "#define RIM_OFF\n" : "");

    public RenderTexture2D Target(Engine.RenderTexture t)
    {
        if (targets.TryGetValue(t, out var e) && e.version == t.Version && e.rt.Texture.Width == t.Width) return e.rt;
        if (e.rt.Id != 0) RL.UnloadRenderTexture(e.rt);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var rt = RL.LoadRenderTexture(t.Width, t.Height);
        MeshSubmitter.NoteMade(t0);
        RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        t.MarkCreated();
        targets[t] = (t.Version, rt);
        return rt;
    }

    /// <summary>Frees copies of destroyed meshes and released render textures.</summary>
    public void Sweep()
    {
        tooLarge.RemoveWhere(m => !m.IsAlive);
        foreach (var k in boneSpheres.Keys.Where(k => !k.IsAlive).ToList()) boneSpheres.Remove(k);
        foreach (var k in meshes.Keys.Where(k => !k.Item1.IsAlive).ToList()) { RL.UnloadMesh(meshes[k].mesh); meshes.Remove(k); }
        foreach (var k in targets.Keys.Where(k => !k.IsAlive || !k.IsCreated()).ToList()) { RL.UnloadRenderTexture(targets[k].rt); targets.Remove(k); }
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) RL.UnloadMesh(e.mesh);
        foreach (var e in targets.Values) RL.UnloadRenderTexture(e.rt);
        // a variant that did not compile is its full program: each program is freed once
        var programs = shaders.Values.Concat(variants.Values).Concat(instanced.Values.OfType<GpuShader>()).Concat(skinning.Values.OfType<GpuShader>());
        foreach (var g in programs.Distinct()) g.Dispose();
        meshes.Clear(); targets.Clear(); shaders.Clear(); variants.Clear(); instanced.Clear(); skinning.Clear();
    }
}

/// <summary>
/// Work a material's settings make void, left out of a cheaper program of its shader (one that offers it) with the
/// same picture: a height cut whose keyword is off (a discard that cannot fire), the read of the white texture
/// (it multiplies by 1), a rim whose outline alpha is 0 (it mixes nothing in).
/// </summary>
[Flags]
enum ShaderVariant
{
    None = 0,
    CutOff = 1,
    WhiteTexture = 2,
    RimOff = 4,
}

/// <summary>A compiled program with its uniform locations (looked up once per property) and a material to draw with.</summary>
sealed unsafe class GpuShader : IDisposable
{
    readonly Dictionary<int, int> locs = new();
    public Raylib_cs.Shader Program;
    public Raylib_cs.Material Material;

    public GpuShader(Raylib_cs.Shader s)
    {
        Program = s;
        Material = RL.LoadMaterialDefault();
        Material.Shader = s;
    }

    public int Loc(int propertyId)
    {
        if (locs.TryGetValue(propertyId, out var l)) return l;
        return locs[propertyId] = RL.GetShaderLocation(Program, Engine.Shader.PropertyName(propertyId));
    }

    public int Loc(string name) => Loc(Engine.Shader.PropertyToID(name));

    readonly Dictionary<int, int> boneLocs = new();

    /// <summary>The location of element <paramref name="k"/> of the bone matrix array (−1 past its end).</summary>
    public int BoneLoc(int k)
    {
        if (boneLocs.TryGetValue(k, out var l)) return l;
        return boneLocs[k] = RL.GetShaderLocation(Program, $"boneMatrices[{k}]");
    }

    public void Dispose()
    {
        if (Program.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(Program);
        // the material's maps array is raylib's; its shader was unloaded above
        RL.MemFree(Material.Maps);
    }
}
