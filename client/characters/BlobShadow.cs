using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// A round shadow under the feet, laid on the surfaces of <see cref="groundMask"/>: a dark disc of radius <see cref="girth"/>,
/// drawn by the child "BlobShadow" while the component is on and the ground is found.
/// </summary>
[FrameSlot(FrameSlot.Characters)]
public class BlobShadow : Component
{
    public const string DiscName = "BlobShadow";
    public float alphaScale = 1f;
    public float girth = 1f;
    public float hoverHeight;
    public int groundMask = -1;

    /// <summary>Where the shadow lies (the hit point plus the hover height); valid while <see cref="onGround"/>.</summary>
    public Vector3 shadowPoint;
    public bool onGround;

    /// <summary>The drawn disc; made on the first update.</summary>
    public GameObject? disc;
    static Mesh? discMesh;
    Material? material;

    public void UpdateShadow()
    {
        var p = Transform.Position;
        onGround = Engine.Physics.Raycast(p + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var hit, 10f, groundMask);
        if (onGround) shadowPoint = hit.point + new Vector3(0, hoverHeight, 0);
        Place();
    }

    void Place()
    {
        if (!Enabled) return;
        if (!Alive(disc)) disc = MakeDisc();
        disc.SetActive(onGround);
        if (!onGround) return;
        var t = disc.Transform;
        if (!placed.Same(t, shadowPoint, girth, Transform.LossyScale.X))
        {
            t.Position = shadowPoint;
            t.Rotation = Quaternion.Identity;
            float s = girth / MathF.Max(1e-4f, Transform.LossyScale.X);
            t.LocalScale = new Vector3(s, 1, s);
            placed.Keep(t, shadowPoint, girth, Transform.LossyScale.X);
        }
        // set again only when it differs from the last set or the material changed since (a set marks the material changed)
        var color = new Color(0, 0, 0, 0.6f * alphaScale);
        if (!ReferenceEquals(material, colored) || material!.Version != coloredVersion || color != coloredWith)
        {
            material!.SetColor(ColorId, color);
            colored = material;
            coloredWith = color;
            coloredVersion = material.Version;
        }
    }

    static readonly int ColorId = Shader.PropertyToID("_Color");
    Material? colored;
    Color coloredWith;
    int coloredVersion;

    Placement placed;

    /// <summary>
    /// The disc's last placement and what it was made from: the same point, girth and scale under a parent that
    /// has not moved gives the same local values, so the disc keeps them (no inverse of the parent a frame).
    /// </summary>
    struct Placement
    {
        Transform? parent;
        Matrix4x4 parentWorld;
        Quaternion parentRotation;
        Vector3 point, localPosition, localScale;
        Quaternion localRotation;
        float girth, scale;

        public readonly bool Same(Transform disc, Vector3 at, float girthNow, float scaleNow)
        {
            if (at != point || girthNow != girth || scaleNow != scale) return false;   // a moving character: at once
            var p = disc.Parent;
            return p is not null && ReferenceEquals(p, parent) && p.IsAlive
                && p.LocalToWorldMatrix == parentWorld && p.Rotation == parentRotation
                && disc.LocalPosition == localPosition && disc.LocalRotation == localRotation && disc.LocalScale == localScale;
        }

        public void Keep(Transform disc, Vector3 at, float girthNow, float scaleNow)
        {
            parent = disc.Parent;
            if (parent is null || !parent.IsAlive) { parent = null; return; }
            parentWorld = parent.LocalToWorldMatrix;
            parentRotation = parent.Rotation;
            point = at;
            girth = girthNow;
            scale = scaleNow;
            localPosition = disc.LocalPosition;
            localRotation = disc.LocalRotation;
            localScale = disc.LocalScale;
        }
    }

    GameObject MakeDisc()
    {
        var go = new GameObject(DiscName) { Layer = GameObject.Layer };
        go.Transform.SetParent(Transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = discMesh ??= Disc();
        material = new Material(Shader.Find("Unlit/Transparent Color")) { name = DiscName };
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>A flat fan of radius 1 facing up.</summary>
    static Mesh Disc()
    {
        const int n = 24;
        var verts = new Vector3[n + 1];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            verts[i + 1] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        }
        var tris = new int[n * 3];
        for (int i = 0; i < n; i++) { tris[i * 3] = 0; tris[i * 3 + 1] = i + 1; tris[i * 3 + 2] = i + 1 == n ? 1 : i + 2; }
        return new Mesh(DiscName) { vertices = verts, triangles = tris };
    }

    protected override void OnEnable() { if (disc != null && disc.IsAlive) disc.SetActive(onGround); }

    protected override void OnDisable() { if (disc != null && disc.IsAlive) disc.SetActive(false); }

    protected override void OnDestroy() { if (disc != null && disc.IsAlive) Destroy(disc); }

    protected override void LateUpdate() => UpdateShadow();
}
