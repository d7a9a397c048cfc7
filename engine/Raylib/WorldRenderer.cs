using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the world's camera passes: each camera into its target (or a viewport of the window), its items
/// in the order the engine sorted them (opaque by queue, transparent back to front), skinned meshes with
/// their bone matrices uploaded, particles as camera-facing quads, then the camera's full-screen passes.
/// </summary>
sealed unsafe partial class WorldRenderer(TextureCache textures) : IDisposable
{
    readonly GpuCache gpu = new();
    readonly MeshSubmitter submit = new();
    readonly CpuSkinner cpuSkin = new();
    /// <summary>
    /// Whether skinned figures are skinned on the CPU rather than in the vertex shader. Off: only the figures whose
    /// shader's skinning program did not compile, or whose rig has more bones than its bone array holds, are.
    /// </summary>
    public bool SkinOnCpu;
    /// <summary>What the frames drew since the last <see cref="RenderStats.Reset"/>.</summary>
    public RenderStats Stats;
    readonly Matrix4x4[] bones = new Matrix4x4[MaxRigBones];
    /// <summary>The most bones a skinned mesh can name (its vertices' bone numbers are bytes).</summary>
    const int MaxRigBones = 256;
    Material? copy;
    static readonly int[] LightIds = new[] { "_MainLightDir", "_MainLightColor", "_AmbientLight", "_FogColor", "_FogParams" }.Select(Engine.Shader.PropertyToID).ToArray();
    static readonly int CameraPosId = Engine.Shader.PropertyToID("_CameraPos");

    [DllImport("libGL.so.1")] static extern void glClear(uint mask);
    [DllImport("libGL.so.1")] static extern void glGetIntegerv(uint name, int* value);
    const uint MaxVertexUniformComponents = 0x8B4A;
    const uint DepthBit = 0x100;

    public void Draw(WorldDrawList world, int screenW, int screenH)
    {
        if (world.Count == 0) return;
        var proj0 = Rlgl.GetMatrixProjection();
        var view0 = Rlgl.GetMatrixModelview();
        for (int i = 0; i < world.Count; i++) DrawPass(world[i], screenW, screenH);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, screenW, screenH);
        SetMatrices(proj0, view0);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws a pass between interface commands and gives the interface its matrices back.</summary>
    public void DrawInline(CameraPass pass, int screenW, int screenH)
    {
        Rlgl.DrawRenderBatchActive();
        var proj0 = Rlgl.GetMatrixProjection();
        var view0 = Rlgl.GetMatrixModelview();
        DrawPass(pass, screenW, screenH);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, screenW, screenH);
        SetMatrices(proj0, view0);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The GPU texture of a render texture (made on first use).</summary>
    public Texture2D TargetTexture(Engine.RenderTexture t) => gpu.Target(t).Texture;

    void DrawPass(CameraPass pass, int screenW, int screenH)
    {
        if (OnlyClearsDepth(pass)) { Owe(pass); return; }
        var into = pass.Source ?? pass.Target;
        RenderTexture2D? rt = into != null ? gpu.Target(into) : null;
        int tw = into?.Width ?? screenW, th = into?.Height ?? screenH;
        var r = pass.Source != null ? new Vector4(0, 0, tw, th) : pass.PixelRect;
        if (rt is { } t) RL.BeginTextureMode(t);
        int x = (int)r.X, y = (int)(th - r.Y - r.W), w = (int)r.Z, h = (int)r.W;
        Rlgl.Viewport(x, y, w, h);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();   // a clear skips the depth buffer while writes to it are off
        // a scissored pass clears and draws only its rectangle (GL's bottom-left origin) inside the viewport
        (int X, int Y, int W, int H) cut = pass.Scissor is { } s ? Intersect((x, y, w, h), ((int)s.X, (int)(th - s.Y - s.W), (int)s.Z, (int)s.W)) : (x, y, w, h);
        PayDepth(into, pass, cut, tw, th);
        if (pass.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            Rlgl.EnableScissorTest(); Rlgl.Scissor(cut.X, cut.Y, cut.W, cut.H);
            RL.ClearBackground(C(pass.Background));
            Rlgl.DisableScissorTest();
        }
        else if (pass.ClearFlags == CameraClearFlags.Depth)
        {
            Rlgl.DrawRenderBatchActive();
            try { glClear(DepthBit); } catch (Exception) { /* no GL entry point: depth is left as it is */ }
        }
        Rlgl.DrawRenderBatchActive();
        if (pass.Scissor != null)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(cut.X, cut.Y, cut.W, cut.H);
            if (pass.ClearFlags == CameraClearFlags.Depth) try { glClear(DepthBit); } catch (Exception) { }
        }
        SetMatrices(Matrix4x4.Transpose(pass.Projection), Matrix4x4.Transpose(pass.View));
        submit.Begin(pass.View, pass.Projection);
        // what lies outside the scissor is culled as outside the view
        SetFrustum(pass.View * pass.Projection, w > 0 && h > 0
            ? new Vector4(2f * (cut.X - x) / w - 1, 2f * (cut.X + cut.W - x) / w - 1, 2f * (cut.Y - y) / h - 1, 2f * (cut.Y + cut.H - y) / h - 1)
            : new Vector4(-1, 1, -1, 1));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        culling = Off;
        passKeepsWinding = pass.View.GetDeterminant() * pass.Projection.GetDeterminant() < 0;
        if (pass.Warm.Count > 0) DrawWarm(pass, cut);
        var items = pass.Items;
        for (int i = 0; i < items.Count;)
        {
            int end = OrderFreeRun(items, i);
            if (end - i > 1 && BoneCapacity > 0) { DrawRun(items, i, end, pass); i = end; }
            else DrawItem(items[i++], pass);
        }
        submit.Forget();
        Rlgl.DrawRenderBatchActive();
        Cull(Off);
        Rlgl.SetCullFace(CullBack);   // raylib's own drawing culls back faces
        if (pass.Scissor != null) Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        ResetBlend();
        if (rt != null) RL.EndTextureMode();
        if (pass.Source != null) RunBlits(pass, screenW, screenH);
    }

    void DrawItem(in RenderItem item, CameraPass pass)
    {
        try
        {
            if (item.Particles != null) { submit.Forget(); Cull(Off); DrawParticles(item, pass); }
            else DrawMesh(item, pass);
        }
        catch (Exception e) { submit.Forget(); Log.Exception(e); }
    }

    const int Off = -1, CullFront = 0, CullBack = 1;
    int culling = Off;
    bool passKeepsWinding;

    /// <summary>Sets which faces are culled (raylib's face numbers, or <see cref="Off"/>), flushing raylib's batch first.</summary>
    void Cull(int face)
    {
        if (face == culling) return;
        // raylib's flush leaves its own program and arrays bound
        submit.Forget();
        Rlgl.DrawRenderBatchActive();
        if (face == Off) Rlgl.DisableBackfaceCulling();
        else
        {
            if (culling == Off) Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(face);
        }
        culling = face;
    }

    /// <summary>
    /// The faces to cull for a mesh wound <paramref name="winding"/> (see <see cref="GpuCache.ClosedWinding"/>) drawn
    /// with <paramref name="m"/>: none unless the mesh is closed and the material opaque (and cuts no holes in it: a
    /// program that discards, with one of its keywords on); else its back faces, in GL's terms after the object's and
    /// the camera's transforms (either may mirror; a standard perspective projection turns the winding once).
    /// </summary>
    int CullFor(int winding, Material m, in Matrix4x4 world)
    {
        var s = m.shader;
        if (winding == 0 || s.Blend != Engine.BlendMode.Opaque || !s.ZWrite) return Off;
        if (s.FragmentSource.Contains("discard"))
            foreach (var k in s.Keywords) if (m.IsKeywordEnabled(k)) return Off;
        bool counterClockwise = (winding > 0) == (world.GetDeterminant() >= 0) == passKeepsWinding;
        return counterClockwise ? CullBack : CullFront;
    }

    readonly HashSet<(Engine.Shader, ShaderVariant, int influences, int cull, bool colors)> warmed = new();

    /// <summary>
    /// Draws the pass's warm items under an empty scissor, one per shader, program variant, skinning, culled face and vertex colours
    /// not drawn before: nothing reaches the picture, but a driver that builds a program's code for the draw's state
    /// on its first draw (Mesa's software rasteriser: tens of milliseconds) does it now. Restores the scissor.
    /// </summary>
    void DrawWarm(CameraPass pass, (int X, int Y, int W, int H) cut)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(cut.X, cut.Y, 0, 0);
        foreach (var item in pass.Warm)
        {
            try
            {
                if (!gpu.TryMesh(item.Mesh!, item.SubMesh, out var mesh, out int closed, out int influences)) continue;
                var variant = VariantOf(item.Material, item.Block);
                var skin = item.Renderer is SkinnedMeshRenderer && mesh.BoneIds != null && !SkinOnCpu ? gpu.Skinning(item.Material.shader, influences, SkinBones, variant) : null;
                int cull = CullFor(closed, item.Material, item.World);
                if (!warmed.Add((item.Material.shader, variant, skin != null ? influences : 0, cull, mesh.Colors != null))) continue;
                Cull(cull);
                var g = skin ?? gpu.Shader(item.Material.shader, variant);
                Blend(item.Material.shader);
                submit.Use(g);
                Bind(g, item.Material, item.Block, pass.Position);
                submit.Draw(mesh, g, item.World, null, 0);
                // figures drawn together use the instanced form of the program: it is built on its first draw too
                if (skin != null && BoneCapacity > 0 && item.Mesh!.bindposes.Length is > 0 and <= MaxBones
                    && gpu.Instanced(item.Material.shader, BoneCapacity, influences, VariantOf(item.Material, null)) is { } ig)
                {
                    int stride = item.Mesh.bindposes.Length;
                    if (instanceBones.Length < stride) instanceBones = new Matrix4x4[BoneCapacity];
                    instanceBones.AsSpan(0, stride).Fill(Matrix4x4.Identity);
                    submit.Use(ig);
                    Bind(ig, item.Material, null, pass.Position);
                    fixed (Matrix4x4* p = instanceBones) submit.DrawInstanced(mesh, ig, p, stride, 1);
                }
            }
            catch (Exception e) { submit.Forget(); Log.Exception(e); }
        }
        submit.Forget();
        Rlgl.DrawRenderBatchActive();
        if (pass.Scissor != null) Rlgl.Scissor(cut.X, cut.Y, cut.W, cut.H);
        else Rlgl.DisableScissorTest();
    }

    void DrawMesh(in RenderItem item, CameraPass pass)
    {
        var skinned = item.Renderer as SkinnedMeshRenderer;
        if (!gpu.TryMesh(item.Mesh!, item.SubMesh, out var mesh, out int closed, out int influences)) return;
        bool skin = skinned != null && mesh.BoneIds != null;
        int n = skin ? skinned!.ComputeBoneMatrices(bones) : 0;
        if (!(n > 0 ? FigureInView(item.Mesh!, bones.AsSpan(0, n), item.World) : InView(item.Mesh!.bounds, item.World))) return;
        var variant = VariantOf(item.Material, item.Block);
        var g = skin ? SkinningFor(item.Material.shader, influences, n, variant) : gpu.Shader(item.Material.shader, variant);
        if (g == null)
        {
            single.Clear(); single.Add(item);
            DrawOnCpu(single, OnlyFirst, item.Mesh!, item.SubMesh, item.Material, item.Block, pass);
            return;
        }
        Cull(CullFor(closed, item.Material, item.World));
        Stats.Draws++; Stats.Vertices += mesh.VertexCount; Stats.Triangles += mesh.TriangleCount;
        if (skin) Stats.SkinnedDraws++;
        if (variant != ShaderVariant.None) Stats.VariantDraws++;
        Blend(item.Material.shader);
        submit.Use(g);
        Bind(g, item.Material, item.Block, pass.Position);
        for (int i = 0; i < n; i++) bones[i] = Matrix4x4.Transpose(bones[i]);
        fixed (Matrix4x4* p = bones) submit.Draw(mesh, g, item.World, p, n);
    }

    bool blendSet;
    Engine.BlendMode lastBlend;
    bool lastZWrite;

    /// <summary>Forgets the blend state, so the next draw sets it (after raylib calls that change it).</summary>
    void ResetBlend()
    {
        blendSet = false;
        RL.EndBlendMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
    }

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlAdd = 0x8006;

    /// <summary>
    /// Opaque draws replace; alpha blending keeps the target's alpha opaque (so a render texture shown later
    /// is not see-through where something transparent was drawn into it); additive adds.
    /// </summary>
    void Blend(Engine.Shader s)
    {
        if (blendSet && s.Blend == lastBlend && s.ZWrite == lastZWrite) return;
        blendSet = true; lastBlend = s.Blend; lastZWrite = s.ZWrite;
        submit.Forget();   // the blend mode's flush of raylib's batch leaves its own program bound
        RL.EndBlendMode();
        switch (s.Blend)
        {
            case Engine.BlendMode.Opaque:
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                break;
            case Engine.BlendMode.Additive:
                Rlgl.EnableColorBlend();
                RL.BeginBlendMode(Raylib_cs.BlendMode.Additive);
                break;
            default:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlAdd, GlAdd);
                RL.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
                break;
        }
        if (s.ZWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
    }

    /// <summary>Uploads the material's properties (block, material, globals, defaults), keywords, lights and textures.</summary>
    void Bind(GpuShader g, Material m, MaterialPropertyBlock? block, Vector3 eye)
    {
        var prog = g.Program;
        int slot = 0;
        foreach (var p in m.shader.Properties)
        {
            var v = m.Resolve(p, block);
            if (p.Kind == PropertyKind.Texture)
            {
                if (slot >= MeshSubmitter.Slots) continue;
                var tex = TextureOf(v.Texture);
                g.Material.Maps[slot].Texture = tex;
                g.Material.Maps[slot].Color = new Raylib_cs.Color(255, 255, 255, 255);
                // a sampler named as its property (bundle shaders) reads the same unit as textureN
                int tl = g.Loc(p.Id);
                if (tl >= 0) RL.SetShaderValue(prog, tl, slot, ShaderUniformDataType.Int);
                slot++;
                continue;
            }
            int loc = g.Loc(p.Id);
            if (loc < 0) continue;
            switch (v.Kind)
            {
                case PropertyKind.Float: RL.SetShaderValue(prog, loc, v.Vector.X, ShaderUniformDataType.Float); break;
                case PropertyKind.Vector: RL.SetShaderValue(prog, loc, v.Vector, ShaderUniformDataType.Vec4); break;
                case PropertyKind.Matrix: RL.SetShaderValueMatrix(prog, loc, Matrix4x4.Transpose(v.Matrix)); break;
                case PropertyKind.VectorArray when v.Array != null:
                    RL.SetShaderValueV(prog, loc, v.Array, ShaderUniformDataType.Vec4, v.Array.Length); break;
            }
        }
        foreach (var k in m.shader.Keywords)
        {
            int loc = g.Loc(k);
            if (loc >= 0) RL.SetShaderValue(prog, loc, m.IsKeywordEnabled(k) ? 1f : 0f, ShaderUniformDataType.Float);
        }
        foreach (var id in LightIds)
        {
            int loc = g.Loc(id);
            if (loc >= 0) RL.SetShaderValue(prog, loc, Engine.Shader.Globals.GetVector(id), ShaderUniformDataType.Vec4);
        }
        int cl = g.Loc(CameraPosId);
        if (cl >= 0) RL.SetShaderValue(prog, cl, eye, ShaderUniformDataType.Vec3);
    }

    internal Texture2D TextureOf(Engine.Texture? t) => t switch
    {
        TextureAsset ta when ta.IsAlive => textures.Get(ta),
        Engine.RenderTexture rt when rt.IsAlive => gpu.Target(rt).Texture,
        _ => textures.Get(BuiltinResources.White),
    };

    void DrawParticles(in RenderItem item, CameraPass pass)
    {
        var ps = item.Particles!;
        var g = gpu.Shader(item.Material.shader);
        Bind(g, item.Material, null, pass.Position);
        var v = pass.View;
        var right = new Vector3(v.M11, v.M21, v.M31);
        var up = new Vector3(v.M12, v.M22, v.M32);
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(g.Program);
        Blend(item.Material.shader);
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(g.Material.Maps[0].Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in ps.Particles)
        {
            var c = p.color.ToColor32();
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var at = ps.WorldPosition(p);
            float h = p.size / 2;
            Corner(at - right * h - up * h, 0, 1); Corner(at + right * h - up * h, 1, 1);
            Corner(at + right * h + up * h, 1, 0); Corner(at - right * h + up * h, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        RL.EndShaderMode();
        ResetBlend();
    }

    /// <summary>Sets the projection and model-view stacks (matrices in raylib's convention).</summary>
    static void SetMatrices(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
    }

    static void Corner(Vector3 p, float u, float v) { Rlgl.TexCoord2f(u, v); Rlgl.Vertex3f(p.X, p.Y, p.Z); }

    void RunBlits(CameraPass pass, int screenW, int screenH)
    {
        foreach (var b in pass.Blits)
        {
            var dst = b.Destination ?? pass.Target;
            RenderTexture2D? rt = dst != null ? gpu.Target(dst) : null;
            var src = TextureOf(b.Source);
            if (rt is { } t) RL.BeginTextureMode(t);
            var r = dst != null ? new Vector4(0, 0, dst.Width, dst.Height) : pass.PixelRect;
            int th = dst?.Height ?? screenH;
            Rlgl.Viewport(0, 0, dst?.Width ?? screenW, th);
            SetMatrices(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, dst?.Width ?? screenW, th, 0, -1, 1)), Matrix4x4.Identity);
            var mat = b.Material ?? (copy ??= new Material(Engine.Shader.Find("Hidden/BlitCopy")));
            var g = gpu.Shader(mat.shader);
            Bind(g, mat, null, pass.Position);
            RL.BeginShaderMode(g.Program);
            Blend(mat.shader);   // a pass replaces what is there (its shader's blend says otherwise)
            int slot = 1;
            foreach (var p in mat.shader.Properties)
            {
                if (p.Kind != PropertyKind.Texture || p.Name == "_MainTex") continue;
                if (slot > 2) break;
                var tex = TextureOf(mat.Resolve(p, null).Texture);
                Rlgl.ActiveTextureSlot(slot); Rlgl.EnableTexture(tex.Id);
                int loc = g.Loc("texture" + slot) ;
                if (loc < 0) loc = RL.GetShaderLocation(g.Program, "texture" + slot);
                RL.SetShaderValue(g.Program, loc, slot, ShaderUniformDataType.Int);
                slot++;
            }
            Rlgl.ActiveTextureSlot(0);
            // render textures are stored bottom-up
            bool flip = b.Source is Engine.RenderTexture;
            RL.DrawTexturePro(src, new Rectangle(0, 0, src.Width, flip ? -src.Height : src.Height), new Rectangle(r.X, r.Y, r.Z, r.W), Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
            RL.EndShaderMode();
            ResetBlend();
            if (rt != null) RL.EndTextureMode();
        }
    }

    static Raylib_cs.Color C(Engine.Color c) { var k = c.ToColor32(); return new(k.R, k.G, k.B, k.A); }

    /// <summary>Compiles both programs of every built-in shader, and its cheapest; the names of those that fail.</summary>
    public List<string> CompileBuiltins()
    {
        var failed = new List<string>();
        foreach (var name in Engine.Shader.BuiltinNames)
        {
            var s = Engine.Shader.Find(name)!;
            gpu.Shader(s);
            if (!s.isSupported || gpu.Skinning(s, 4, SkinBones) == null) { failed.Add(name); continue; }
            // the cheapest program leaves out all the shader offers to (a variant that fails falls back to the full one)
            var all = gpu.Offered(s);
            if (all != ShaderVariant.None && (gpu.Shader(s, all) == gpu.Shader(s) || gpu.Skinning(s, 4, SkinBones, all) == gpu.Skinning(s, 4, SkinBones)))
                failed.Add(name);
        }
        return failed;
    }

    public void Sweep() { gpu.Sweep(); SweepOwed(); }
    public void Dispose() { cpuSkin.Dispose(); gpu.Dispose(); }
}
