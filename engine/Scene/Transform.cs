using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, with ordered children.
/// World values come from the parent chain, cached: a change of the local values or of the parent marks the
/// transform and everything below it stale, and the next read computes them again. Left-handed like most game engines:
/// forward is +Z, up is +Y, right is +X; euler angles are degrees applied Z, then X, then Y.
/// </summary>
public sealed class Transform : EngineObject
{
    internal readonly List<Transform> children = new();
    Transform? parent;

    public GameObject GameObject { get; }
    Vector3 localPosition, localScale = Vector3.One;
    Quaternion localRotation = Quaternion.Identity;
    int version;
    // the chain's world values as of the last read; stale is set on this transform and, with it, on all below
    Matrix4x4 worldMatrix;
    Quaternion worldRotation;
    Vector3 worldScale;
    bool worldStale = true;
    // how many children hold current world values: a stale-marking walk visits those and stops at the rest
    int freshChildren;
    // the inverse of worldMatrix, taken on the first read after the world values were computed (boxed: most
    // transforms, bones among them, are never asked, and stay small)
    System.Runtime.CompilerServices.StrongBox<Matrix4x4>? worldInverse;
    bool inverseStale = true;
    int hierarchyVersion;

    public Vector3 LocalPosition { get { Posed(); return localPosition; } set { Posed(); localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get { Posed(); return localRotation; } set { Posed(); localRotation = value; Touch(); } }
    public Vector3 LocalScale { get { Posed(); return localScale; } set { Posed(); localScale = value; Touch(); } }

    /// <summary>The animation binding that poses this bone; its pose may wait until the bone is read (see <see cref="Posed"/>).</summary>
    internal BoneBinding? poser;

    // a bone whose figure's pose waits takes it before anything reads or sets its values
    void Posed()
    {
        if (poser is { pending: true } b) b.Flush();
    }

    /// <summary>
    /// This bone's pose waits for a read: its world values (and those of whatever hangs below it) are stale as a set
    /// would leave them, so the first read of any of them poses the figure.
    /// </summary>
    internal void PoseWaits()
    {
        if (!worldStale) { if (parent is not null) parent.freshChildren--; MarkWorldStale(); }
    }

    /// <summary>Colliders or bodies on this transform or below it (their poses cannot wait).</summary>
    internal bool CarriesPhysics => physicsBelow > 0;

    /// <summary>Colliders or bodies below this transform, not on it.</summary>
    internal bool CarriesPhysicsBelow => physicsBelow > physicsOwn;

    /// <summary>
    /// Bumped when a transform carrying physics changes layer or parent: the physics then checks every pose. A
    /// transform that moves puts those on it and below it on <see cref="MovedPhysics"/> instead.
    /// </summary>
    public static int ChangeStamp { get; private set; }

    /// <summary>Bumped whenever a collider or body joins or leaves a transform or a transform carrying one changes parent.</summary>
    internal static int PhysicsPlaceStamp { get; private set; }

    /// <summary>Transforms with colliders or bodies of their own that moved, or whose parents moved, since the physics last looked.</summary>
    internal static readonly List<Transform> MovedPhysics = new();
    internal bool physicsMoved;
    /// <summary>The render world's stamp of the frame this transform is in an inline draw root's subtree (0: never).</summary>
    internal int inlineStamp;
    int physicsOwn, physicsBelow;   // colliders and bodies on this transform; on it and below
    // those on this transform, in the order they joined a world: a pose sync reads them without the other components
    Component[] physicsParts = [];

    /// <summary>The colliders and bodies on this transform that a world holds.</summary>
    internal ReadOnlySpan<Component> PhysicsParts => physicsParts.AsSpan(0, physicsOwn);

    /// <summary>Counts a collider or body on this transform that a world took.</summary>
    internal void AddPhysicsRef(Component part)
    {
        if (physicsOwn == physicsParts.Length) Array.Resize(ref physicsParts, Math.Max(2, physicsOwn * 2));
        physicsParts[physicsOwn] = part;
        physicsOwn++;
        PhysicsPlaceStamp++;
        for (var t = this; t is not null; t = t.parent) t.physicsBelow++;
    }

    /// <summary>Forgets a collider or body on this transform that its world let go of.</summary>
    internal void RemovePhysicsRef(Component part)
    {
        int i = Array.IndexOf(physicsParts, part, 0, physicsOwn);
        if (i < 0) return;
        Array.Copy(physicsParts, i + 1, physicsParts, i, physicsOwn - i - 1);
        physicsParts[--physicsOwn] = null!;
        PhysicsPlaceStamp++;
        for (var t = this; t is not null; t = t.parent) t.physicsBelow--;
    }

    /// <summary>Changes whenever this transform or one above it changes (a sum of monotonic counters).</summary>
    internal int ChainVersion
    {
        get { int v = 0; for (var t = this; t is not null; t = t.parent) v += t.version; return v; }
    }

    // physics sorts waiting poses by layer: a collider that changes layer is looked at again
    internal void LayerChanged() { if (physicsOwn > 0) ChangeStamp++; }

    void Touch()
    {
        version++;
        if (!worldStale) { if (parent is not null) parent.freshChildren--; MarkWorldStale(); }
        if (physicsBelow > 0) MarkPhysicsMoved();
    }

    // the colliders and bodies on this transform and below it move with it: each transform holding some goes on the
    // moved list once (the walk goes down only into children that carry physics)
    void MarkPhysicsMoved()
    {
        if (physicsOwn > 0 && !physicsMoved) { physicsMoved = true; MovedPhysics.Add(this); }
        if (physicsBelow == physicsOwn) return;
        for (int i = 0; i < children.Count; i++)
            if (children[i].physicsBelow > 0) children[i].MarkPhysicsMoved();
    }

    // a stale transform's descendants are stale already: the walk goes down to the fresh children only, and
    // leaves a transform's children unread when none of them is fresh. The caller has taken this transform out of
    // its parent's fresh count (a parent's own walk clears its count whole).
    void MarkWorldStale()
    {
        worldStale = true;
        int fresh = freshChildren;
        if (fresh <= 0) return;
        freshChildren = 0;
        var list = children;
        for (int i = 0; i < list.Count && fresh > 0; i++)
        {
            var c = list[i];
            if (c.worldStale) continue;
            fresh--;
            c.MarkWorldStale();
        }
    }

    // parent == null as the overloaded operator reads it (none, or a destroyed one), without its call on every world read
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(false, nameof(parent))]
    bool NoParent => parent is null || parent.destroyed;

    void UpdateWorld()
    {
        Posed();
        var local = LocalMatrix;
        if (NoParent) { worldMatrix = local; worldRotation = localRotation; worldScale = localScale; }
        else
        {
            if (parent.worldStale) parent.UpdateWorld();
            worldMatrix = local * parent.worldMatrix;
            worldRotation = parent.worldRotation * localRotation;
            worldScale = parent.worldScale * localScale;
        }
        worldStale = false;
        if (parent is not null) parent.freshChildren++;
        inverseStale = true;
    }

    /// <summary>Sets the three local values with one change; values equal to the current ones change nothing.</summary>
    internal void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Posed();
        if (position == localPosition && rotation == localRotation && scale == localScale) return;
        localPosition = position; localRotation = rotation; localScale = scale;
        Touch();
    }

    /// <summary>
    /// Changes whenever a component on this transform or below it is enabled or disabled (its object's activation
    /// included), or a child joins or leaves this subtree: a cache of what lives below can compare it.
    /// </summary>
    public int HierarchyVersion => hierarchyVersion;

    internal void HierarchyChanged()
    {
        for (var t = this; t is not null; t = t.parent) t.hierarchyVersion++;
    }

    internal Transform(GameObject owner) { GameObject = owner; }

    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get { var t = this; while (t.parent != null) t = t.parent; return t; }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public int GetSiblingIndex() => parent == null ? GameObject.Scene?.roots.IndexOf(GameObject) ?? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        var list = parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }
    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Moves this object under <paramref name="newParent"/> (null: a root of its scene), last among its siblings.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (destroyed || ReferenceEquals(newParent, parent)) return;
        if (newParent is not null && newParent.destroyed)
        {
            Log.Error($"SetParent: {Name} cannot move under a destroyed object");
            return;
        }
        if (newParent != null && newParent.IsChildOf(this))
        {
            Log.Error($"SetParent: {Name} cannot become a child of its own descendant {newParent.Name}");
            return;
        }
        Vector3 wp = default, ws = default; Quaternion wr = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        var scenes = GameObject.Host.Scenes;
        var oldScene = GameObject.Scene;
        // stale before the parent changes: the old parent's fresh count loses it, the new one's never had it
        if (!worldStale) { if (parent != null) parent.freshChildren--; MarkWorldStale(); }
        if (parent != null) { parent.children.Remove(this); parent.HierarchyChanged(); }
        else scenes.RemoveRoot(GameObject);
        for (var t = parent; t != null && physicsBelow > 0; t = t.parent) t.physicsBelow -= physicsBelow;
        parent = newParent;
        for (var t = parent; t != null && physicsBelow > 0; t = t.parent) t.physicsBelow += physicsBelow;
        if (physicsBelow > 0) { ChangeStamp++; PhysicsPlaceStamp++; }
        Touch();
        if (newParent != null) { newParent.children.Add(this); newParent.HierarchyChanged(); }
        else scenes.AddRoot(GameObject, oldScene ?? scenes.ActiveScene);

        if (worldPositionStays)
        {
            Position = wp; Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        GameObject.RefreshActive();
    }

    static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Links a child during cloning: no hooks, no scene bookkeeping.</summary>
    internal void AttachChildRaw(Transform child)
    {
        child.Touch();   // stale before it joins: a fresh child would be missing from this parent's count
        child.parent = this;
        children.Add(child);
        HierarchyChanged();
    }

    /// <summary>The child at a path of names separated by '/', searched among inactive children too.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            var list = t.children;
            for (int i = 0; i < list.Count; i++) if (list[i].GameObject.Name == part) { next = list[i]; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The first descendant (depth-first) with this name, or null.</summary>
    public Transform? FindDeep(string name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.GameObject.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>The path of names from the root, e.g. "Root/Panel/Button".</summary>
    public string GetPath() => parent == null ? Name : parent.GetPath() + "/" + Name;

    // ---- world space ----

    /// <summary>Scale, then rotation, then translation (the rotation's rows scaled, the translation as the last row).</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            Posed();
            var m = Matrix4x4.CreateFromQuaternion(localRotation);
            var s = localScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = localPosition.X; m.M42 = localPosition.Y; m.M43 = localPosition.Z;
            return m;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { if (worldStale) UpdateWorld(); return worldMatrix; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (worldStale) UpdateWorld();
            worldInverse ??= new();
            if (inverseStale)
            {
                worldInverse.Value = Matrix4x4.Invert(worldMatrix, out var inv) ? inv : Matrix4x4.Identity;
                inverseStale = false;
            }
            return worldInverse.Value;
        }
    }

    public Vector3 Position
    {
        get => NoParent ? LocalPosition : Vector3.Transform(LocalPosition, parent.LocalToWorldMatrix);
        set => LocalPosition = NoParent ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get { if (worldStale) UpdateWorld(); return worldRotation; }
        set => LocalRotation = NoParent ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    /// <summary>World scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get { if (worldStale) UpdateWorld(); return worldScale; }
    }

    public Vector3 EulerAngles { get => ToEuler(Rotation); set => Rotation = FromEuler(value); }
    public Vector3 LocalEulerAngles { get => ToEuler(LocalRotation); set => LocalRotation = FromEuler(value); }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(LocalRotation * FromEuler(eulerDegrees));

    /// <summary>Turns forward (+Z) toward <paramref name="target"/> keeping <paramref name="up"/> (default +Y) up.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, up ?? Vector3.UnitY);
    }

    /// <summary>A rotation whose forward (+Z) is <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    const float Deg = 180f / MathF.PI, Rad = MathF.PI / 180f;

    /// <summary>Degrees (x pitch, y yaw, z roll) to a rotation applying Z, then X, then Y.</summary>
    public static Quaternion FromEuler(Vector3 deg) => Quaternion.CreateFromYawPitchRoll(deg.Y * Rad, deg.X * Rad, deg.Z * Rad);

    /// <summary>The inverse of <see cref="FromEuler"/>, each angle in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        float x = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : MathF.Asin(sinp);
        float y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    static float Wrap(float a) { a %= 360f; if (a < 0) a += 360f; return a >= 359.9999f ? 0f : a; }

    // ---- destroy ----

    internal override void DestroyNow() => GameObject.DestroySubtree(true);

    internal void DetachForDestroy()
    {
        if (parent != null)
        {
            parent.children.Remove(this);
            parent.HierarchyChanged();
            if (!worldStale) { parent.freshChildren--; MarkWorldStale(); }
            parent = null;
        }
        else GameObject.Host.Scenes.RemoveRoot(GameObject);
    }
}
