/*
 * Draws five rates as a pentagon whose corners move in and out along their rays from the centre.
 * Start finds or builds a mesh of 15 vertices and a material, and sets isInit last; until then
 * Update does nothing. Each Update writes the scaled corners into verts and copies them to the
 * mesh, while the texture coordinates stay as built, so the picture stretches with the shape.
 * OnDraw hands the mesh to the interface draw list with a screen matrix, the tint and the clip.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// A five-value radar chart: a fan of five triangles around the centre whose outer corners sit at their
/// built positions times <see cref="rate1"/> … <see cref="rate5"/>, rebuilt every frame. The mesh draws in the
/// interface queue at this widget's place (its renderer stays off for the world's camera passes).
/// </summary>
public class WuJiaoXingRender : UIWidget
{
    public static readonly Vector3 posC = Vector3.Zero, pos1 = new(0, 1, 0), pos2 = new(1, 0.236f, 0),
        pos3 = new(0.627f, -1, 0), pos4 = new(-0.627f, -1, 0), pos5 = new(-1, 0.236f, 0);
    public static readonly Vector2 uvC = new(0.5f, 0.5f), uv1 = new(0.5f, 1), uv2 = new(1, 0.62f),
        uv3 = new(0.8f, 0), uv4 = new(0.2f, 0), uv5 = new(0, 0.62f);
    /// <summary>
    /// Clockwise from the top, the order that BuildMesh and the index sums in Update count on.
    /// Static fields are initialised in textual order, so this has to stay below the positions, or
    /// it would hold zero vectors.
    /// </summary>
    static readonly Vector3[] corners = [pos1, pos2, pos3, pos4, pos5];
    static readonly Vector2[] cornerUvs = [uv1, uv2, uv3, uv4, uv5];

    public bool isInit;
    public TextureAsset? texture;
    public float rate1 = 1, rate2 = 1, rate3 = 1, rate4 = 1, rate5 = 1;
    public MeshFilter? meshFilter;
    public MeshRenderer? meshRender;
    public Mesh? mesh;
    public Vector2[] uvs = new Vector2[15];
    public Vector3[] verts = new Vector3[15];
    public int[] indexes = new int[15];
    public Color32[] colors = new Color32[15];
    public Vector2[] initUvs = new Vector2[15];
    public Vector3[] initVerts = new Vector3[15];
    readonly MeshDraw draw = new();

    protected override void Start()
    {
        if (isInit) return;
        meshFilter ??= GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        // A mesh already in the filter is kept; then BuildMesh doesn't run and uvs, indexes and
        // the init arrays stay unfilled.
        if (meshFilter.sharedMesh == null) meshFilter.sharedMesh = BuildMesh();
        mesh = meshFilter.sharedMesh;
        meshRender ??= GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        var shader = ShaderManager.instance.LoadShader("Unlit/WuJiaoXingRender", "WuJiaoXingRender");
        var mat = new Material(shader) { renderQueue = 5000 };
        // The texture field is read only here. To change the picture later, set mainTexture on the
        // material, which is where OnDraw looks.
        mat.mainTexture = texture;
        meshRender.sharedMaterial = mat;
        meshRender.Enabled = false;
        isInit = true;
    }

    Mesh BuildMesh()
    {
        for (int t = 0; t < 5; t++)
        {
            // Triangle t is corner t, the next corner, then the centre; the remainder closes the
            // ring, so triangle 4 joins corner 4 to corner 0.
            int a = t, b = (t + 1) % 5;
            verts[3 * t] = corners[a]; uvs[3 * t] = cornerUvs[a];
            verts[3 * t + 1] = corners[b]; uvs[3 * t + 1] = cornerUvs[b];
            verts[3 * t + 2] = posC; uvs[3 * t + 2] = uvC;
        }
        for (int i = 0; i < 15; i++) { indexes[i] = i; colors[i] = new Color32(255, 0, 0, 255); }
        Array.Copy(verts, initVerts, 15);
        Array.Copy(uvs, initUvs, 15);
        // The mesh gets clones, so that later writes to the working arrays can't reach it behind
        // its back.
        var m = new Mesh("WuJiaoXingRender") { vertices = (Vector3[])verts.Clone(), uv = (Vector2[])uvs.Clone(), colors = (Color32[])colors.Clone() };
        m.triangles = (int[])indexes.Clone();
        return m;
    }

    /// <summary>
    /// Corners count from 1; a number outside 1 to 4 gives rate5.
    /// </summary>
    public float GetRate(int corner) => corner switch { 1 => rate1, 2 => rate2, 3 => rate3, 4 => rate4, _ => rate5 };

    protected override void Update()
    {
        if (!isInit || mesh == null) return;
        for (int k = 1; k <= 5; k++)
        {
            // Each corner belongs to two triangles and must move in both, or the fan tears. Corner
            // 3 is vertex 6 and, two before it, vertex 4; corner 1 is vertex 0 and wraps round to
            // vertex 13 in the last triangle.
            int first = 3 * (k - 1), second = first - 2 < 0 ? 13 : first - 2;
            var p = corners[k - 1] * GetRate(k);
            verts[first] = p;
            verts[second] = p;
        }
        var v = mesh.vertices;
        if (v.Length != 15) v = new Vector3[15];
        Array.Copy(verts, v, 15);
        mesh.vertices = v;
    }

    public override void OnDraw(UIDrawContext ctx)
    {
        if (mesh == null) return;
        draw.mesh = mesh;
        draw.texture = meshRender?.sharedMaterial?.mainTexture as TextureAsset;
        // Flips y and moves the origin from the screen's centre to its top-left corner: on a 1280
        // × 720 screen, (0, 100) lands at (640, 260).
        var toScreen = ctx.WorldMatrixOf(Transform) * Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(ctx.screenWidth * 0.5f, ctx.screenHeight * 0.5f, 0);
        Vector4? clip = null;
        if (ctx.clip is { } c)
        {
            var tl = ctx.ToScreen(c.x, c.yMax);
            clip = new Vector4(tl.X, tl.Y, c.width, c.height);
        }
        // The panel's fade scales the alpha alone, for example 200 at 0.5 gives 100.
        ctx.list.AddMesh(draw, toScreen, color with { A = (byte)Math.Clamp(MathF.Round(color.A * ctx.panelAlpha), 0, 255) }, clip);
    }
}
