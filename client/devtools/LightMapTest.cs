using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// Shows the baked lightmap colour under a clicked ground point of this object's mesh: a marker post takes the
/// colour, and the picked triangle is drawn raised over the ground.
/// </summary>
public class LightMapTest : Component
{
    public Color lightMapColor;
    public Mesh? m_mesh;
    public int m_index = -1;
    public Vector4 m_offset = new(1, 1, 0, 0);
    public Mesh? m_showMesh;
    public GameObject? m_showObj, clickObj;
    public Material? m_mat;
    MeshRenderer? meshRenderer;
    bool wasDown;

    const string ShowShader = "Unlit/Transparent Color";

    protected override void Start()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        m_mesh = GetComponent<MeshFilter>()?.sharedMesh;
        if (meshRenderer == null) return;
        m_index = meshRenderer.lightmapIndex;
        m_offset = meshRenderer.lightmapScaleOffset;
        if (m_index < 0 || m_index >= LightmapSettings.lightmaps.Length)
            Log.Warning("LightMapTest: " + Name + " has no lightmap (index " + m_index + " of " + LightmapSettings.lightmaps.Length + ")");
    }

    protected override void Update()
    {
        var i = PointerInput.pointers.FindIndex(p => p.Id == 0);
        bool down = i >= 0 && PointerInput.pointers[i].Down;
        bool pressed = down && !wasDown;
        wasDown = down;
        if (pressed) Pick(PointerInput.pointers[i].Position);
    }

    /// <summary>A left-button press at a screen point.</summary>
    public void Pick(Vector2 screen)
    {
        if (m_showObj == null)
        {
            m_showMesh = new Mesh("LightMapTestTriangle");
            m_showObj = new GameObject("LightMapTestShow");
            m_showObj.AddComponent<MeshFilter>().sharedMesh = m_showMesh;
            var mat = new Material(Shader.Find(ShowShader)) { renderQueue = 2500 };
            mat.SetColor("_Color", new Color(1, 0, 0, 1));
            m_showObj.AddComponent<MeshRenderer>().sharedMaterial = mat;
        }
        var cam = Camera.main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(screen);
        if (!Engine.Physics.Raycast(ray.origin, ray.direction, out var hit, 1000f, Layers.Mask(BattleTools.layer_Ground))) return;
        if (clickObj == null)
        {
            clickObj = new GameObject("LightMapTestMarker");
            clickObj.AddComponent<MeshFilter>().sharedMesh = Mesh.Box("LightMapTestMarker", Vector3.One);
            m_mat = new Material(Shader.Find(ShowShader));
            clickObj.AddComponent<MeshRenderer>().sharedMaterial = m_mat;
            clickObj.Transform.LocalScale = new Vector3(0.1f, 3, 0.1f);
        }
        clickObj.Transform.Position = hit.point;
        if (GetClickLightMap(hit.point, out var c))
        {
            m_mat!.SetColor("_Color", c);
            lightMapColor = c;
        }
    }

    /// <summary>The lightmap colour (× 2, alpha 1) at a world point over the mesh; false off the mesh or without a lightmap.</summary>
    public bool GetClickLightMap(Vector3 point, out Color color)
    {
        color = default;
        if (!GetClickUV(point, out var uv)) return false;
        var maps = LightmapSettings.lightmaps;
        if (m_index < 0 || m_index >= maps.Length || maps[m_index].lightmapColor is not TextureAsset tex) return false;
        uv = new Vector2(uv.X * m_offset.X + m_offset.Z, uv.Y * m_offset.Y + m_offset.W);
        var c = tex.GetPixelBilinear(uv.X, uv.Y);
        color = new Color(c.r * 2, c.g * 2, c.b * 2, 1);
        return true;
    }

    /// <summary>
    /// The second-set uv under a point: the first triangle of sub-mesh 0 whose ground projection holds it, weighted
    /// by its corners; the picked triangle goes to the show mesh. A triangle flat on the ground plane's normal
    /// (a wall, zero projected area) holds no point.
    /// </summary>
    public bool GetClickUV(Vector3 point, out Vector2 uv)
    {
        uv = Vector2.Zero;
        var mesh = m_mesh;
        if (mesh == null || mesh.uv2.Length != mesh.vertexCount) return false;
        var (start, count) = mesh.GetSubMesh(0);
        var idx = mesh.Indices;
        var verts = mesh.vertices;
        var p = Flat(point);
        for (int t = start; t + 2 < start + count; t += 3)
        {
            Vector3 a = Transform.TransformPoint(verts[idx[t]]), b = Transform.TransformPoint(verts[idx[t + 1]]), c = Transform.TransformPoint(verts[idx[t + 2]]);
            Vector3 fa = Flat(a), fb = Flat(b), fc = Flat(c);
            if (Vector3.Cross(fb - fa, fc - fa).LengthSquared() < 1e-12f || !IsInTriangle(p, fa, fb, fc)) continue;
            float wA = Weight(p, a, b, c), wB = Weight(p, b, c, a);
            uv = wA * mesh.uv2[idx[t]] + wB * mesh.uv2[idx[t + 1]] + (1 - wA - wB) * mesh.uv2[idx[t + 2]];
            if (m_showMesh != null)
            {
                m_showMesh.vertices = [a + Vector3.UnitY * 0.1f, b + Vector3.UnitY * 0.1f, c + Vector3.UnitY * 0.1f];
                m_showMesh.triangles = [0, 1, 2];
                m_showMesh.RecalculateBounds();
            }
            return true;
        }
        return false;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>The barycentric weight of corner <paramref name="a"/> (0.33 when the division is infinite).</summary>
    static float Weight(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        float w = ((p.Z - b.Z) * (c.X - b.X) - (p.X - b.X) * (c.Z - b.Z)) / ((a.Z - b.Z) * (c.X - b.X) - (a.X - b.X) * (c.Z - b.Z));
        return float.IsInfinity(w) ? 0.33f : w;
    }

    public static bool IsInTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c) =>
        SameSide(a, b, c, p) && SameSide(b, c, a, p) && SameSide(c, a, b, p);

    public static bool SameSide(Vector3 a, Vector3 b, Vector3 c, Vector3 p) =>
        Vector3.Dot(Vector3.Cross(b - a, c - a), Vector3.Cross(b - a, p - a)) >= 0;
}
