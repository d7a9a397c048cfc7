/*
 * Turns GLB bytes into engine data in two stages. Parse loads the file through SharpGLTF and
 * flattens its node tree, skins and vertex data into a ParsedModel; Finish builds meshes,
 * materials, textures and clips from that, and Read runs both in a row. The ParsedModel keeps the
 * loaded ModelRoot because the second stage still reads animations from it. Nodes are numbered
 * depth-first, and parents and joints are given as those numbers. Errors in either stage come out
 * as ModelFormatException, which ModelAsset.Data catches.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Engine;

/// <summary>A GLB that cannot be read as a model or clip.</summary>
public sealed class ModelFormatException(string message) : Exception(message);

/// <summary>What a GLB holds, in engine terms: a node tree, meshes with their materials, skins and clips.</summary>
public sealed class ModelData
{
    /// <summary>
    /// Parent, Mesh and Skin are indices into the lists of ModelData, with −1 for none. A parent's
    /// index is lower than its children's, so one forward pass can build the tree.
    /// </summary>
    public sealed record NodeData(string Name, int Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale, int Mesh, int Skin);
    /// <summary>
    /// Node indices in the skin's joint order, the order that bind poses and the vertices' bone
    /// indices also follow; −1 marks a joint outside the nodes that were read.
    /// </summary>
    public sealed record SkinData(int[] Joints);

    public List<NodeData> Nodes { get; } = new();
    public List<(Mesh Mesh, Material[] Materials)> Meshes { get; } = new();
    public List<SkinData> Skins { get; } = new();
    public List<AnimationClip> Clips { get; } = new();
}

/// <summary>A GLB read by <see cref="ModelImporter.Parse"/>: the node tree, skins and each mesh's arrays.</summary>
public sealed class ParsedModel
{
    /// <summary>
    /// The vertex arrays run in parallel, and SubMeshes[i] is drawn with Materials[i]. BoneWeights
    /// and BindPoses are either both set or both null.
    /// </summary>
    internal sealed record MeshArrays(string Name, Vector3[] Positions, Vector3[] Normals, Vector2[] Uv, Color32[] Colors,
        BoneWeight4[]? BoneWeights, Matrix4x4[]? BindPoses, List<int[]> SubMeshes, List<SharpGLTF.Schema2.Material?> Materials);

    internal ParsedModel(ModelRoot root) { Root = root; }
    internal ModelRoot Root { get; }
    internal List<ModelData.NodeData> Nodes { get; } = new();
    /// <summary>
    /// Order[i] is the glTF node that Nodes[i] was made from, kept so that the second pass of
    /// ReadArrays can reach its mesh and skin.
    /// </summary>
    internal List<Node> Order { get; } = new();
    internal List<ModelData.SkinData> Skins { get; } = new();
    internal List<MeshArrays> Meshes { get; } = new();
}

/// <summary>Reads GLB bytes through SharpGLTF into <see cref="ModelData"/>.</summary>
public static class ModelImporter
{
    /// <summary>The shader of imported materials: characters (skinned meshes) and everything else.</summary>
    public const string SkinnedShader = "Cartoon/CartoonNormal_New_4", StaticShader = "Legacy Shaders/Diffuse";

    public static ModelData Read(string name, byte[] glb) => Finish(name, Parse(name, glb));

    /// <summary>
    /// The GLB read into plain arrays: makes no engine object, so it may run on a worker thread;
    /// <see cref="Finish"/> then makes the meshes, materials and clips on the main thread.
    /// </summary>
    public static ParsedModel Parse(string name, byte[] glb)
    {
        ModelRoot root;
        // With validation skipped, a file that bends the glTF rules can still load as long as its
        // content can be read.
        try { root = ModelRoot.ParseGLB(new ArraySegment<byte>(glb), new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip }); }
        catch (Exception e) { throw new ModelFormatException($"model {name}: not a readable GLB ({e.Message})"); }
        try { return ReadArrays(root); }
        catch (ModelFormatException) { throw; }
        catch (Exception e) { throw new ModelFormatException($"model {name}: {e.Message}"); }
    }

    /// <summary>The model's content from what <see cref="Parse"/> read (main thread).</summary>
    public static ModelData Finish(string name, ParsedModel parsed)
    {
        try { return Convert(parsed); }
        catch (ModelFormatException) { throw; }
        catch (Exception e) { throw new ModelFormatException($"model {name}: {e.Message}"); }
    }

    static ParsedModel ReadArrays(ModelRoot root)
    {
        var parsed = new ParsedModel(root);
        var index = new Dictionary<Node, int>();
        // The default scene is preferred, then the first scene; a file without scenes gives its
        // parentless nodes instead.
        var scene = root.DefaultScene ?? root.LogicalScenes.FirstOrDefault();
        var tops = scene != null ? scene.VisualChildren : root.LogicalNodes.Where(n => n.VisualParent == null);
        foreach (var n in tops) AddNode(n, -1, parsed, index);

        var meshIndex = new Dictionary<SharpGLTF.Schema2.Mesh, int>();
        // Runs only after the whole tree is numbered, since a skin may name joints that come later
        // than the node carrying the mesh.
        for (int i = 0; i < parsed.Nodes.Count; i++)
        {
            var node = parsed.Order[i];
            int mesh = -1, skin = -1;
            if (node.Mesh != null)
            {
                // Nodes that use the same glTF mesh share one entry, so its vertices are read
                // once.
                if (!meshIndex.TryGetValue(node.Mesh, out mesh))
                {
                    mesh = parsed.Meshes.Count;
                    meshIndex[node.Mesh] = mesh;
                    parsed.Meshes.Add(ReadMesh(node.Mesh, node.Skin));
                }
                if (node.Skin != null)
                {
                    // Each skinned node gets a skin entry of its own, even where two nodes name
                    // the same glTF skin.
                    skin = parsed.Skins.Count;
                    var joints = new int[node.Skin.JointsCount];
                    for (int j = 0; j < joints.Length; j++)
                        joints[j] = index.TryGetValue(node.Skin.GetJoint(j).Joint, out var ji) ? ji : -1;
                    parsed.Skins.Add(new ModelData.SkinData(joints));
                }
            }
            parsed.Nodes[i] = parsed.Nodes[i] with { Mesh = mesh, Skin = skin };
        }
        return parsed;
    }

    static ModelData Convert(ParsedModel parsed)
    {
        var data = new ModelData();
        // Nodes, skins and meshes keep their order here, so the indices stored in NodeData stay
        // valid.
        data.Nodes.AddRange(parsed.Nodes);
        data.Skins.AddRange(parsed.Skins);
        // Shared by all meshes of the model, so an image used by several materials is decoded
        // once.
        var textures = new Dictionary<SharpGLTF.Schema2.Image, TextureAsset?>();
        foreach (var m in parsed.Meshes) data.Meshes.Add(BuildMesh(m, textures));
        foreach (var anim in parsed.Root.LogicalAnimations) data.Clips.Add(ReadClip(anim));
        return data;
    }

    static void AddNode(Node n, int parent, ParsedModel parsed, Dictionary<Node, int> index)
    {
        int i = parsed.Nodes.Count;
        // A glTF node holds either a matrix or separate translation, rotation and scale; splitting
        // the local matrix covers both forms.
        Matrix4x4.Decompose(n.LocalMatrix, out var scale, out var rot, out var pos);
        // Mesh and Skin start at −1 and are filled in by ReadArrays. The node must be added before
        // the recursion below, so that its children get higher numbers.
        parsed.Nodes.Add(new ModelData.NodeData(n.Name ?? $"Node{i}", parent, pos, rot, scale, -1, -1));
        index[n] = i;
        parsed.Order.Add(n);
        foreach (var c in n.VisualChildren) AddNode(c, i, parsed, index);
    }

    /// <summary>
    /// Joins all triangle primitives of a glTF mesh into one set of vertex arrays, with one submesh
    /// and one material slot per primitive. Attributes a primitive lacks are filled with defaults,
    /// because every array must hold one entry per vertex.
    /// </summary>
    static ParsedModel.MeshArrays ReadMesh(SharpGLTF.Schema2.Mesh gm, Skin? skin)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Color32>();
        var bw = new List<BoneWeight4>();
        var subs = new List<int[]>();
        var mats = new List<SharpGLTF.Schema2.Material?>();
        foreach (var p in gm.Primitives)
        {
            // Only triangle lists are taken; strips, fans, lines and points add neither vertices
            // nor a submesh.
            if (p.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
            // Indices of a primitive count from its own first vertex, so they are shifted by the
            // vertices already gathered: after a primitive of 100 vertices, index 3 of the next
            // becomes 103.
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
                // Joints without weights, or weights without joints, say nothing usable, so the
                // vertex gets an all-zero entry.
                if (js == null || ws == null) { bw.Add(default); continue; }
                var j = js[i]; var w = ws[i];
                // These numbers index the skin's joints, not the model's nodes, and each is stored
                // in one byte.
                bw.Add(new BoneWeight4 { I0 = (byte)j.X, I1 = (byte)j.Y, I2 = (byte)j.Z, I3 = (byte)j.W, W0 = w.X, W1 = w.Y, W2 = w.Z, W3 = w.W });
            }
            var idx = p.GetIndices();
            var tri = new int[idx.Count];
            for (int i = 0; i < tri.Length; i++) tri[i] = (int)idx[i] + baseV;
            subs.Add(tri);
            mats.Add(p.Material);
        }
        if (subs.Count == 0) throw new ModelFormatException($"mesh {gm.Name}: no triangles");
        Matrix4x4[]? binds = null;
        if (skin != null)
        {
            binds = new Matrix4x4[skin.JointsCount];
            for (int j = 0; j < binds.Length; j++) binds[j] = skin.GetJoint(j).InverseBindMatrix;
        }
        // Weights are gathered for every mesh but kept only with a skin; BuildMesh takes non-null
        // weights as the sign of a skinned mesh.
        return new ParsedModel.MeshArrays(gm.Name ?? "Mesh", pos.ToArray(), nrm.ToArray(), uv.ToArray(), col.ToArray(),
            skin != null ? bw.ToArray() : null, binds, subs, mats);
    }

    static (Engine.Mesh, Material[]) BuildMesh(ParsedModel.MeshArrays m, Dictionary<SharpGLTF.Schema2.Image, TextureAsset?> textures)
    {
        var mesh = new Engine.Mesh(m.Name) { vertices = m.Positions, normals = m.Normals, uv = m.Uv, colors = m.Colors };
        if (m.BoneWeights != null)
        {
            mesh.boneWeights = m.BoneWeights;
            mesh.bindposes = m.BindPoses!;
        }
        for (int i = 0; i < m.SubMeshes.Count; i++) mesh.SetTriangles(m.SubMeshes[i], i);
        var shader = m.BoneWeights != null ? SkinnedShader : StaticShader;
        var mats = new Material[m.Materials.Count];
        for (int i = 0; i < mats.Length; i++) mats[i] = ReadMaterial(m.Materials[i], shader, textures);
        return (mesh, mats);
    }

    static Material ReadMaterial(SharpGLTF.Schema2.Material? gm, string shader, Dictionary<SharpGLTF.Schema2.Image, TextureAsset?> textures)
    {
        // A primitive without a material arrives as null and gets a plain material named
        // "Default".
        var m = new Material(Shader.Find(shader)) { Name = gm?.Name ?? "Default" };
        var ch = gm?.FindChannel("BaseColor");
        if (ch != null)
        {
            var c = ch.Value.Color;
            m.color = new Color(c.X, c.Y, c.Z, c.W);
            var img = ch.Value.Texture?.PrimaryImage;
            if (img != null)
            {
                // A failed decode is stored as null and found again here, so a broken image is
                // tried, and its error logged, once per model.
                if (!textures.TryGetValue(img, out var tex))
                    textures[img] = tex = TextureAsset.FromImage(img.Name ?? "texture", img.Content.Content.ToArray());
                m.mainTexture = tex;
            }
        }
        // Reached without a texture when the material has no base colour channel, names no image,
        // or its image could not be decoded.
        if (m.mainTexture == null) m.mainTexture = BuiltinResources.White;
        return m;
    }

    static AnimationClip ReadClip(SharpGLTF.Schema2.Animation anim)
    {
        var channels = new List<AnimationChannel>();
        foreach (var ch in anim.Channels)
        {
            var bone = ch.TargetNode?.Name;
            // Clips find their bones by name, so a channel without a named target has nothing to
            // bind to.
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
                    // Cubic keys keep only their values, and the tangents are dropped. Step
                    // samplers also go through the linear keys; the last argument of the channel
                    // marks them as stepped.
                    var keys = Keys(s.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE
                        ? s.GetCubicKeys().Select(k => (k.Key, k.Value.Value)) : s.GetLinearKeys());
                    channels.Add(new AnimationChannel(bone, CurveTarget.Rotation, keys.t,
                        keys.v.Select(q => new Vector4(q.X, q.Y, q.Z, q.W)).ToArray(), s.InterpolationMode == AnimationInterpolationMode.STEP));
                    break;
                }
            }
        }
        // A clip loops unless its extras hold "loop": false, which gives ClampForever. A value
        // that is not a boolean, such as "no", makes GetValue throw, and the clip stays looping.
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
        // Position and scale pad W with 0 to share the Vector4 key type with rotations;
        // BoneBinding reads only X, Y and Z for them.
        return new AnimationChannel(bone, target, keys.t, keys.v.Select(v => new Vector4(v, 0)).ToArray(), s.InterpolationMode == AnimationInterpolationMode.STEP);
    }

    static (float[] t, T[] v) Keys<T>(IEnumerable<(float, T)> keys)
    {
        // Listed first because the sequence is walked twice, once for times and once for values;
        // both arrays keep the same order.
        var list = keys.ToList();
        return (list.Select(k => k.Item1).ToArray(), list.Select(k => k.Item2).ToArray());
    }
}
