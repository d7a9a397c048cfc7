using System.Numerics;
using SharpGLTF.Schema2;

namespace Engine;

/// <summary>A GLB that cannot be read as a model or clip.</summary>
public sealed class ModelFormatException(string message) : Exception(message);

/// <summary>What a GLB holds, in engine terms: a node tree, meshes with their materials, skins and clips.</summary>
public sealed class ModelData
{
    public sealed record NodeData(string Name, int Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale, int Mesh, int Skin);
    public sealed record SkinData(int[] Joints);

    public List<NodeData> Nodes { get; } = new();
    public List<(Mesh Mesh, Material[] Materials)> Meshes { get; } = new();
    public List<SkinData> Skins { get; } = new();
    public List<AnimationClip> Clips { get; } = new();
}

/// <summary>Reads GLB bytes through SharpGLTF into <see cref="ModelData"/>.</summary>
public static class ModelImporter
{
    /// <summary>The shader of imported materials: characters (skinned meshes) and everything else.</summary>
    public const string SkinnedShader = "Cartoon/CartoonNormal_New_4", StaticShader = "Legacy Shaders/Diffuse";

    public static ModelData Read(string name, byte[] glb)
    {
        ModelRoot root;
        try { root = ModelRoot.ParseGLB(new ArraySegment<byte>(glb), new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip }); }
        catch (Exception e) { throw new ModelFormatException($"model {name}: not a readable GLB ({e.Message})"); }
        try { return Convert(name, root); }
        catch (ModelFormatException) { throw; }
        catch (Exception e) { throw new ModelFormatException($"model {name}: {e.Message}"); }
    }

    static ModelData Convert(string name, ModelRoot root)
    {
        var data = new ModelData();
        var index = new Dictionary<Node, int>();
        var order = new List<Node>();
        var scene = root.DefaultScene ?? root.LogicalScenes.FirstOrDefault();
        var tops = scene != null ? scene.VisualChildren : root.LogicalNodes.Where(n => n.VisualParent == null);
        foreach (var n in tops) AddNode(n, -1, data, index, order);

        var meshIndex = new Dictionary<SharpGLTF.Schema2.Mesh, int>();
        var textures = new Dictionary<SharpGLTF.Schema2.Image, TextureAsset?>();
        for (int i = 0; i < data.Nodes.Count; i++)
        {
            var node = order[i];
            int mesh = -1, skin = -1;
            if (node.Mesh != null)
            {
                if (!meshIndex.TryGetValue(node.Mesh, out mesh))
                {
                    mesh = data.Meshes.Count;
                    meshIndex[node.Mesh] = mesh;
                    data.Meshes.Add(ReadMesh(node.Mesh, node.Skin, textures));
                }
                if (node.Skin != null)
                {
                    skin = data.Skins.Count;
                    var joints = new int[node.Skin.JointsCount];
                    for (int j = 0; j < joints.Length; j++)
                        joints[j] = index.TryGetValue(node.Skin.GetJoint(j).Joint, out var ji) ? ji : -1;
                    data.Skins.Add(new ModelData.SkinData(joints));
                }
            }
            data.Nodes[i] = data.Nodes[i] with { Mesh = mesh, Skin = skin };
        }

        foreach (var anim in root.LogicalAnimations) data.Clips.Add(ReadClip(anim));
        return data;
    }

    static void AddNode(Node n, int parent, ModelData data, Dictionary<Node, int> index, List<Node> order)
    {
        int i = data.Nodes.Count;
        Matrix4x4.Decompose(n.LocalMatrix, out var scale, out var rot, out var pos);
        data.Nodes.Add(new ModelData.NodeData(n.Name ?? $"Node{i}", parent, pos, rot, scale, -1, -1));
        index[n] = i;
        order.Add(n);
        foreach (var c in n.VisualChildren) AddNode(c, i, data, index, order);
    }

    static (Engine.Mesh, Material[]) ReadMesh(SharpGLTF.Schema2.Mesh gm, Skin? skin, Dictionary<SharpGLTF.Schema2.Image, TextureAsset?> textures)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Color32>();
        var bw = new List<BoneWeight4>();
        var subs = new List<int[]>();
        var mats = new List<Material>();
        foreach (var p in gm.Primitives)
        {
            if (p.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
            int baseV = pos.Count;
            var ps = p.GetVertexAccessor("POSITION")?.AsVector3Array() ?? throw new ModelFormatException($"mesh {gm.Name}: a primitive has no positions");
            int n = ps.Count;
            pos.AddRange(ps);
            var ns = p.GetVertexAccessor("NORMAL")?.AsVector3Array();
            for (int i = 0; i < n; i++) nrm.Add(ns != null ? ns[i] : Vector3.UnitY);
            var ts = p.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            for (int i = 0; i < n; i++) uv.Add(ts != null ? ts[i] : Vector2.Zero);
            var cs = p.GetVertexAccessor("COLOR_0")?.AsColorArray();
            for (int i = 0; i < n; i++)
            {
                var c = cs != null ? cs[i] : Vector4.One;
                col.Add(new Color(c.X, c.Y, c.Z, c.W).ToColor32());
            }
            var js = p.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
            var ws = p.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
            for (int i = 0; i < n; i++)
            {
                if (js == null || ws == null) { bw.Add(default); continue; }
                var j = js[i]; var w = ws[i];
                bw.Add(new BoneWeight4 { I0 = (byte)j.X, I1 = (byte)j.Y, I2 = (byte)j.Z, I3 = (byte)j.W, W0 = w.X, W1 = w.Y, W2 = w.Z, W3 = w.W });
            }
            var idx = p.GetIndices();
            var tri = new int[idx.Count];
            for (int i = 0; i < tri.Length; i++) tri[i] = (int)idx[i] + baseV;
            subs.Add(tri);
            mats.Add(ReadMaterial(p.Material, skin != null ? SkinnedShader : StaticShader, textures));
        }
        if (subs.Count == 0) throw new ModelFormatException($"mesh {gm.Name}: no triangles");
        var mesh = new Engine.Mesh(gm.Name ?? "Mesh")
        {
            vertices = pos.ToArray(), normals = nrm.ToArray(), uv = uv.ToArray(), colors = col.ToArray(),
        };
        if (skin != null)
        {
            mesh.boneWeights = bw.ToArray();
            var binds = new Matrix4x4[skin.JointsCount];
            for (int j = 0; j < binds.Length; j++) binds[j] = skin.GetJoint(j).InverseBindMatrix;
            mesh.bindposes = binds;
        }
        for (int i = 0; i < subs.Count; i++) mesh.SetTriangles(subs[i], i);
        return (mesh, mats.ToArray());
    }

    static Material ReadMaterial(SharpGLTF.Schema2.Material? gm, string shader, Dictionary<SharpGLTF.Schema2.Image, TextureAsset?> textures)
    {
        var m = new Material(Shader.Find(shader)) { Name = gm?.Name ?? "Default" };
        var ch = gm?.FindChannel("BaseColor");
        if (ch != null)
        {
            var c = ch.Value.Color;
            m.color = new Color(c.X, c.Y, c.Z, c.W);
            var img = ch.Value.Texture?.PrimaryImage;
            if (img != null)
            {
                if (!textures.TryGetValue(img, out var tex))
                    textures[img] = tex = TextureAsset.FromImage(img.Name ?? "texture", img.Content.Content.ToArray());
                m.mainTexture = tex;
            }
        }
        if (m.mainTexture == null) m.mainTexture = BuiltinResources.White;
        return m;
    }

    static AnimationClip ReadClip(SharpGLTF.Schema2.Animation anim)
    {
        var channels = new List<AnimationChannel>();
        foreach (var ch in anim.Channels)
        {
            var bone = ch.TargetNode?.Name;
            if (bone == null) continue;
            switch (ch.TargetNodePath)
            {
                case PropertyPath.translation:
                    channels.Add(Vec(bone, CurveTarget.Position, ch.GetTranslationSampler())); break;
                case PropertyPath.scale:
                    channels.Add(Vec(bone, CurveTarget.Scale, ch.GetScaleSampler())); break;
                case PropertyPath.rotation:
                {
                    var s = ch.GetRotationSampler();
                    var keys = Keys(s.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE
                        ? s.GetCubicKeys().Select(k => (k.Key, k.Value.Value)) : s.GetLinearKeys());
                    channels.Add(new AnimationChannel(bone, CurveTarget.Rotation, keys.t,
                        keys.v.Select(q => new Vector4(q.X, q.Y, q.Z, q.W)).ToArray(), s.InterpolationMode == AnimationInterpolationMode.STEP));
                    break;
                }
            }
        }
        var loop = WrapMode.Loop;
        try
        {
            if (anim.Extras is System.Text.Json.Nodes.JsonObject o && o.TryGetPropertyValue("loop", out var l) && l != null && !l.GetValue<bool>())
                loop = WrapMode.ClampForever;
        }
        catch (InvalidOperationException) { }
        return new AnimationClip(anim.Name ?? "Take", channels, -1, loop);
    }

    static AnimationChannel Vec(string bone, CurveTarget target, IAnimationSampler<Vector3> s)
    {
        var keys = Keys(s.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE
            ? s.GetCubicKeys().Select(k => (k.Key, k.Value.Value)) : s.GetLinearKeys());
        return new AnimationChannel(bone, target, keys.t, keys.v.Select(v => new Vector4(v, 0)).ToArray(), s.InterpolationMode == AnimationInterpolationMode.STEP);
    }

    static (float[] t, T[] v) Keys<T>(IEnumerable<(float, T)> keys)
    {
        var list = keys.ToList();
        return (list.Select(k => k.Item1).ToArray(), list.Select(k => k.Item2).ToArray());
    }
}
