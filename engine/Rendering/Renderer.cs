using System.Numerics;

namespace Engine;

/// <summary>
/// Base of what draws a mesh: the material array (shared, or per-renderer copies made on first use of
/// <see cref="materials"/>), an optional property block, and the object's world transform. Live renderers
/// are listed with their host's <see cref="RenderWorld"/>.
/// </summary>
public abstract class Renderer : Component
{
    Material?[] shared = [];
    bool[] owned = [];
    MaterialPropertyBlock? block;

    /// <summary>The materials as assigned (no copies are made).</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])shared.Clone();
        set { shared = value == null ? [] : (Material?[])value.Clone(); owned = new bool[shared.Length]; }
    }

    [NotCopied]
    public Material? sharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set { if (shared.Length == 0) sharedMaterials = [value]; else { shared[0] = value; owned[0] = false; } }
    }

    /// <summary>This renderer's own copies of its materials, made on first access; later edits touch only this renderer.</summary>
    [NotCopied]
    public Material?[] materials
    {
        get
        {
            for (int i = 0; i < shared.Length; i++) MakeOwn(i);
            return (Material?[])shared.Clone();
        }
        set { sharedMaterials = value; for (int i = 0; i < owned.Length; i++) owned[i] = true; }
    }

    [NotCopied]
    public Material? material
    {
        get => shared.Length == 0 ? null : MakeOwn(0);
        set { sharedMaterial = value; if (owned.Length > 0) owned[0] = true; }
    }

    Material? MakeOwn(int i)
    {
        if (!owned[i] && shared[i] != null)
        {
            shared[i] = new Material(shared[i]!) { Name = shared[i]!.Name + " (Instance)" };
            owned[i] = true;
        }
        return shared[i];
    }

    internal ReadOnlySpan<Material?> MaterialSpan => shared;
    /// <summary>The assigned array itself, not a copy (read only).</summary>
    internal Material?[] SharedArray => shared;

    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties == null || properties.isEmpty) { block = null; return; }
        block ??= new MaterialPropertyBlock();
        block.Sheet.CopyFrom(properties.Sheet);
    }

    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        if (block == null) dest.Clear(); else dest.Sheet.CopyFrom(block.Sheet);
    }

    public bool HasPropertyBlock() => block != null;
    internal MaterialPropertyBlock? Block => block;

    /// <summary>False for renderers that have nothing to draw this frame.</summary>
    public bool isVisible => IsActiveAndEnabled && CurrentMesh != null;

    [NotCopied]
    public bool enabled { get => Enabled; set => Enabled = value; }

    /// <summary>Kept for tools: shadows are planar and fall on the ground plane, not on receivers.</summary>
    public bool receiveShadows = true;
    /// <summary>The renderer's entry in <see cref="LightmapSettings.lightmaps"/> (−1: none) and its uv scale (x, y) and offset (z, w) there.</summary>
    public int lightmapIndex = -1;
    public Vector4 lightmapScaleOffset = new(1, 1, 0, 0);

    internal abstract Mesh? CurrentMesh { get; }
    /// <summary>The render world that lists this renderer (null while it is off) and its joining number there.</summary>
    internal RenderWorld? listedIn;
    internal long joined;
    internal virtual Matrix4x4 DrawMatrix => Transform.LocalToWorldMatrix;

    protected internal override void OnEnable() => Host.Render.Add(this);
    protected internal override void OnDisable() => Host.Render.Remove(this);
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;
    [NotCopied]
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;
    internal override Mesh? CurrentMesh => (filter ??= GetComponent<MeshFilter>())?.sharedMesh;
}

/// <summary>
/// Draws a skinned mesh: <see cref="bones"/> are the scene objects whose world transforms, with the mesh's
/// bind poses, give the bone matrices (mesh space, relative to this object) that the backend uploads.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;
    public Transform[] bones = [];
    public Transform? rootBone;

    internal override Mesh? CurrentMesh => sharedMesh;

    Transform[]? boundBones;
    int[] parentSlot = [];
    Matrix4x4[] worlds = [];

    /// <summary>
    /// Writes one matrix per bone into <paramref name="into"/>; returns how many were written. A bone whose
    /// parent is an earlier bone reuses that bone's world matrix, so a rig is walked once.
    /// </summary>
    public int ComputeBoneMatrices(Span<Matrix4x4> into)
    {
        var mesh = sharedMesh;
        if (mesh == null) return 0;
        var toLocal = Transform.WorldToLocalMatrix;
        var binds = mesh.bindposes;
        int n = Math.Min(Math.Min(bones.Length, binds.Length), into.Length);
        if (!ReferenceEquals(boundBones, bones) || worlds.Length < bones.Length) BindParents();
        for (int i = 0; i < n; i++)
        {
            var b = bones[i];
            if (b is null) { into[i] = Matrix4x4.Identity; continue; }
            int p = parentSlot[i];
            worlds[i] = p >= 0 && ReferenceEquals(b.Parent, bones[p]) ? b.LocalMatrix * worlds[p] : b.LocalToWorldMatrix;
            into[i] = binds[i] * worlds[i] * toLocal;
        }
        return n;
    }

    void BindParents()
    {
        boundBones = bones;
        worlds = new Matrix4x4[bones.Length];
        parentSlot = new int[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            parentSlot[i] = -1;
            var parent = bones[i]?.Parent;
            for (int j = 0; j < i && parent != null; j++)
                if (ReferenceEquals(bones[j], parent)) { parentSlot[i] = j; break; }
        }
    }
}
