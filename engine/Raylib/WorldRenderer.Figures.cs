using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Skinned figures: the program that skins a figure in the vertex shader, figures sharing mesh and material in
/// instanced draws, and the CPU skinning of those the vertex shader cannot take.
/// </summary>
sealed unsafe partial class WorldRenderer
{
    readonly List<RenderItem> single = new(1);
    static readonly List<int> OnlyFirst = [0];

    /// <summary>
    /// The program that skins a figure of <paramref name="bones"/> bones whose vertices weigh on
    /// <paramref name="influences"/> in the vertex shader; null when it is skinned on the CPU instead (asked for, the
    /// program did not compile, or its bone array is shorter than the rig).
    /// </summary>
    GpuShader? SkinningFor(Engine.Shader shader, int influences, int bones, ShaderVariant variant = ShaderVariant.None)
    {
        if (SkinOnCpu) return null;
        var g = gpu.Skinning(shader, influences, SkinBones, variant);
        return g != null && (bones <= 1 || g.BoneLoc(bones - 1) >= 0) ? g : null;
    }

    /// <summary>The bone array of the programs that skin one figure a draw: what the vertex uniforms leave room for, 64 to <see cref="MaxRigBones"/>.</summary>
    int SkinBones => skinBones ??= Math.Clamp(VertexUniformMatrices() * 3 / 4, 64, MaxRigBones);
    int? skinBones;

    /// <summary>
    /// The end of the run of items from <paramref name="start"/> whose order does not show: meshes of one queue,
    /// opaque and writing depth (the depth test settles what is in front, whatever the order).
    /// </summary>
    static int OrderFreeRun(List<RenderItem> items, int start)
    {
        int end = start;
        while (end < items.Count && OrderFree(items[end]) && items[end].Queue == items[start].Queue) end++;
        return Math.Max(end, start + 1);
    }

    static bool OrderFree(in RenderItem item) =>
        item.Particles == null && !item.Transparent && item.Material.shader is { Blend: Engine.BlendMode.Opaque, ZWrite: true };

    /// <summary>Matrices the instanced skinning programs hold (what the driver's vertex uniforms leave room for); 0: no instancing.</summary>
    int BoneCapacity => boneCapacity ??= QueryBoneCapacity();
    int? boneCapacity;

    static int QueryBoneCapacity()
    {
        // a quarter of the room stays for the programs' other uniforms; no GL entry point: figures are drawn one by one
        int capacity = Math.Min(1024, VertexUniformMatrices() * 3 / 4);
        return capacity >= 2 * MaxBones ? capacity : 0;
    }

    /// <summary>The 4×4 matrices the driver's vertex uniforms hold (0 when it cannot be asked).</summary>
    static int VertexUniformMatrices()
    {
        int components = 0;
        try { glGetIntegerv(MaxVertexUniformComponents, &components); }
        catch (Exception) { return 0; }
        return components / 16;
    }

    const int MaxBones = 64;

    sealed class Batch
    {
        public Engine.Mesh Mesh = null!;
        public int SubMesh;
        public Material Material = null!;
        public readonly List<int> Items = new();
    }

    readonly Dictionary<(Engine.Mesh, int, Material), Batch> batches = new();
    readonly List<Batch> batchOrder = new();
    readonly Stack<Batch> spareBatches = new();
    Matrix4x4[] instanceBones = [];

    /// <summary>
    /// Draws an order-free run: skinned figures sharing mesh and material (and no property block) go in instanced
    /// draws, the rest one by one.
    /// </summary>
    void DrawRun(List<RenderItem> items, int start, int end, CameraPass pass)
    {
        for (int i = start; i < end; i++)
        {
            var item = items[i];
            if (item.Renderer is SkinnedMeshRenderer { sharedMesh: { } sm } && ReferenceEquals(sm, item.Mesh) && item.Block == null
                && sm.bindposes.Length is > 0 and <= MaxBones && sm.boneWeights.Length == sm.vertexCount)
            {
                var key = (sm, item.SubMesh, item.Material);
                if (!batches.TryGetValue(key, out var b))
                {
                    b = spareBatches.Count > 0 ? spareBatches.Pop() : new Batch();
                    b.Mesh = sm; b.SubMesh = item.SubMesh; b.Material = item.Material;
                    batches[key] = b;
                    batchOrder.Add(b);
                }
                b.Items.Add(i);
            }
            else DrawItem(item, pass);
        }
        foreach (var b in batchOrder)
        {
            if (b.Items.Count == 1) DrawItem(items[b.Items[0]], pass);
            else
            {
                try { DrawBatch(items, b, pass); }
                catch (Exception e) { submit.Forget(); Log.Exception(e); }
            }
            b.Items.Clear();
            b.Mesh = null!; b.Material = null!;
            spareBatches.Push(b);
        }
        batches.Clear();
        batchOrder.Clear();
    }

    void DrawBatch(List<RenderItem> items, Batch b, CameraPass pass)
    {
        var shader = b.Material.shader;
        if (!gpu.TryMesh(b.Mesh, b.SubMesh, out var mesh, out int closed, out int influences)) return;
        if (SkinningFor(shader, influences, b.Mesh.bindposes.Length) == null) { DrawOnCpu(items, b.Items, b.Mesh, b.SubMesh, b.Material, null, pass); return; }
        var variant = VariantOf(b.Material, null);
        var g = gpu.Instanced(shader, BoneCapacity, influences, variant);
        if (g == null || mesh.BoneIds == null)
        {
            foreach (int i in b.Items) DrawItem(items[i], pass);
            return;
        }
        int stride = b.Mesh.bindposes.Length, per = BoneCapacity / stride;
        if (instanceBones.Length < BoneCapacity) instanceBones = new Matrix4x4[BoneCapacity];
        Blend(shader);
        submit.Use(g);
        Bind(g, b.Material, null, pass.Position);
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (int next = 0; next < b.Items.Count;)
        {
            int count = 0;
            int cull = Off;
            while (count < per && next < b.Items.Count)
            {
                ref readonly var item = ref all[b.Items[next++]];
                int k = count;
                var into = instanceBones.AsSpan(k * stride, stride);
                int n = ((SkinnedMeshRenderer)item.Renderer!).ComputeBoneMatrices(into);
                var world = item.World;
                if (!(n > 0 ? FigureInView(b.Mesh, into[..n], world) : InView(b.Mesh.bounds, world))) continue;
                count++;
                // one culled face for the whole draw: none when its figures mirror differently
                int c = CullFor(closed, b.Material, world);
                cull = k == 0 || c == cull ? c : Off;
                // the instance's matrices take the mesh into the world; bones it lacks follow the figure
                for (int j = 0; j < n; j++) into[j] = Matrix4x4.Transpose(into[j] * world);
                for (int j = n; j < stride; j++) into[j] = Matrix4x4.Transpose(world);
            }
            if (count == 0) break;
            Cull(cull);
            submit.Use(g);
            fixed (Matrix4x4* p = instanceBones) submit.DrawInstanced(mesh, g, p, stride, count);
            Stats.Draws++; Stats.InstancedDraws++; Stats.SkinnedDraws += count;
            if (variant != ShaderVariant.None) Stats.VariantDraws++;
            Stats.Vertices += (long)mesh.VertexCount * count; Stats.Triangles += (long)mesh.TriangleCount * count;
        }
    }

    CpuSkinner.Figure[] cpuFigures = new CpuSkinner.Figure[64];

    /// <summary>
    /// Draws skinned figures of one mesh and material (the <paramref name="which"/> of <paramref name="items"/>)
    /// skinned on the CPU: each figure's matrices (mesh to world) go to the skinner, which keeps the triangles facing
    /// the camera of closed opaque figures; what it hands GL is in world space, drawn unculled with the plain program.
    /// </summary>
    void DrawOnCpu(List<RenderItem> items, List<int> which, Engine.Mesh mesh, int sub, Material material, MaterialPropertyBlock? block, CameraPass pass)
    {
        if (!gpu.TryMesh(mesh, sub, out _, out int closed)) return;
        int stride = mesh.bindposes.Length;
        if (instanceBones.Length < which.Count * stride) instanceBones = new Matrix4x4[Math.Max(which.Count * stride, instanceBones.Length * 2)];
        if (cpuFigures.Length < which.Count) cpuFigures = new CpuSkinner.Figure[Math.Max(which.Count, cpuFigures.Length * 2)];
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        // faces are kept by which side is turned to the camera's point; a parallel projection keeps them all
        bool parallel = MathF.Abs(pass.Projection.M34) < 1e-6f;
        // mesh and material are shared: whether faces may be dropped is one answer for all the figures
        bool cullable = !parallel && CullFor(closed, material, Matrix4x4.Identity) != Off;
        int count = 0;
        foreach (int i in which)
        {
            ref readonly var item = ref all[i];
            var into = instanceBones.AsSpan(count * stride, stride);
            int n = ((SkinnedMeshRenderer)item.Renderer!).ComputeBoneMatrices(into);
            var world = item.World;
            if (!(n > 0 ? FigureInView(mesh, into[..n], world) : InView(mesh.bounds, world))) continue;
            for (int j = 0; j < n; j++) into[j] *= world;
            for (int j = n; j < stride; j++) into[j] = world;
            int facing = cullable ? closed * (world.GetDeterminant() >= 0 ? 1 : -1) : 0;
            cpuFigures[count] = new CpuSkinner.Figure { Bones = count * stride, Facing = facing, World = world };
            count++;
        }
        if (count == 0) return;
        var variant = VariantOf(material, block);
        var g = gpu.Shader(material.shader, variant);
        Cull(Off);
        Blend(material.shader);
        submit.Use(g);
        Bind(g, material, block, pass.Position);
        cpuSkin.Draw(mesh, sub, cpuFigures.AsSpan(0, count), instanceBones, stride, new Vector4(pass.Position, 1), submit, g);
        Stats.Draws += cpuSkin.LastDraws; Stats.CpuSkinnedDraws += count;
        if (variant != ShaderVariant.None) Stats.VariantDraws += cpuSkin.LastDraws;
        Stats.Vertices += cpuSkin.LastVertices; Stats.Triangles += cpuSkin.LastTriangles;
    }
}
