using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// On a water surface: a second camera sees the scene mirrored in the plane of <see cref="Panel"/> and renders it
/// into a texture that the water material reads as "_RefTexture".
/// </summary>
public class Reflection : Component
{
    public Transform? Panel;
    public Engine.Camera? RefCamera;
    public Material? RefMat;
    public int m_initLayer = -1;
    static readonly int RefTextureId = Shader.PropertyToID("_RefTexture");
    static readonly int ScreenParamsId = Shader.PropertyToID("_ScreenParams");
    const int KeyA = 65;

    protected override void Start()
    {
        var main = GameVars.mainCamera ?? Engine.Camera.main;
        if (RefCamera == null && main != null)
        {
            var go = new GameObject("refCamera");
            go.Transform.SetParent(Transform.Parent, false);
            RefCamera = go.AddComponent<Engine.Camera>();
            CopySettings(main, RefCamera);
            RefCamera.cullingMask = m_initLayer != -1 ? m_initLayer : ~Layers.Mask("Water");
        }
        RefMat ??= GameObject.GetComponent<Renderer>()?.sharedMaterial;
        if (RefCamera == null || main == null) return;
        RefCamera.targetTexture = new RenderTexture(main.pixelWidth, main.pixelHeight, 24) { Name = "refTexture" };
        RefCamera.depth = main.depth - 1;   // drawn before the cameras that show the water
        RefCamera.Enabled = true;
    }

    protected override void OnEnable()
    {
        if (RefCamera != null) RefCamera.Enabled = true;
    }

    static void CopySettings(Engine.Camera from, Engine.Camera to)
    {
        to.fieldOfView = from.fieldOfView;
        to.nearClipPlane = from.nearClipPlane;
        to.farClipPlane = from.farClipPlane;
        to.orthographic = from.orthographic;
        to.orthographicSize = from.orthographicSize;
        to.clearFlags = from.clearFlags;
        to.backgroundColor = from.backgroundColor;
        to.rect = from.rect;
        to.depth = from.depth;
        to.isMain = false;
    }

    /// <summary>The mirror matrix of the plane through <paramref name="point"/> with unit normal <paramref name="n"/> (row vectors: the translation in the last row).</summary>
    public static Matrix4x4 ReflectionMatrix(Vector3 n, Vector3 point)
    {
        float d = Vector3.Dot(n, point);
        return new Matrix4x4(
            1 - 2 * n.X * n.X, -2 * n.X * n.Y, -2 * n.X * n.Z, 0,
            -2 * n.Y * n.X, 1 - 2 * n.Y * n.Y, -2 * n.Y * n.Z, 0,
            -2 * n.Z * n.X, -2 * n.Z * n.Y, 1 - 2 * n.Z * n.Z, 0,
            2 * d * n.X, 2 * d * n.Y, 2 * d * n.Z, 1);
    }

    protected override void LateUpdate()
    {
        if (PointerInput.keysPressed.Contains(KeyA) && RefCamera != null) Log.Info("RefCamera.cullingMask : " + RefCamera.cullingMask);
    }

    /// <summary>
    /// As the frame is about to be drawn (the cameras are placed by then): the reflection camera takes the mirrored pose;
    /// while the water shows in the main camera it draws only the mirror of the water's screen rectangle, the one part of
    /// its image the water reads, and while the water does not show it draws nothing.
    /// </summary>
    protected override void Draw(DrawList list)
    {
        var main = GameVars.mainCamera ?? Engine.Camera.main;
        if (RefCamera == null || Panel == null || main == null) return;
        var target = RefCamera.targetTexture;
        var shown = target != null && water is { } w && w.isVisible && main.Draws(w.GameObject.Layer) && w.GetComponent<MeshFilter>()?.sharedMesh is { } mesh
            ? ScreenRect(main, mesh.bounds, w.Transform.LocalToWorldMatrix)
            : null;
        RefCamera.Enabled = target == null || shown != null;
        if (target != null && shown is { } r)
        {
            // the water reads the image turned over, a little off by its ripple
            int margin = (int)MathF.Ceiling(RippleReach * Math.Max(target.Width, target.Height)) + 1;
            float x0 = MathF.Floor(r.X * target.Width) - margin, x1 = MathF.Ceiling(r.Z * target.Width) + margin;
            float y0 = MathF.Floor((1 - r.W) * target.Height) - margin, y1 = MathF.Ceiling((1 - r.Y) * target.Height) + margin;
            x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(target.Width, x1); y1 = Math.Min(target.Height, y1);
            RefCamera.scissorRect = new Vector4(x0, y0, x1 - x0, y1 - y0);
        }
        else RefCamera.scissorRect = null;
        Place(main);
        if (RefMat != null && target != null) RefMat.SetTexture(RefTextureId, target);
        Shader.SetGlobalVector(ScreenParamsId, new Vector4(main.pixelWidth, main.pixelHeight, 0, 0));
    }

    protected override void OnDisable()
    {
        if (RefCamera != null) RefCamera.Enabled = false;
    }

    /// <summary>How far the water's ripple moves its reading of the image, in parts of the screen (the water shader's).</summary>
    const float RippleReach = 0.004f;

    Renderer? water => GameObject.GetComponent<Renderer>();

    /// <summary>
    /// The part of <paramref name="cam"/>'s viewport (0..1, origin top-left: x0, y0, x1, y1) that a box of
    /// <paramref name="bounds"/> placed by <paramref name="world"/> may cover; all of it when the box reaches behind the
    /// camera; null when it is out of view (wholly behind the camera, or beside the view).
    /// </summary>
    public static Vector4? ScreenRect(Engine.Camera cam, Bounds bounds, Matrix4x4 world)
    {
        var vp = cam.ViewProjection;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        int behind = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = bounds.center + bounds.extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(corner, world), 1), vp);
            if (clip.W <= 1e-5f) { behind++; continue; }
            float x = (clip.X / clip.W + 1) / 2, y = (1 - clip.Y / clip.W) / 2;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x); y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        if (behind == 8) return null;
        if (behind > 0) return new Vector4(0, 0, 1, 1);
        if (x1 < 0 || y1 < 0 || x0 > 1 || y0 > 1) return null;
        return new Vector4(Math.Clamp(x0, 0, 1), Math.Clamp(y0, 0, 1), Math.Clamp(x1, 0, 1), Math.Clamp(y1, 0, 1));
    }

    /// <summary>
    /// The reflection camera at the mirrored position looking along the mirrored forward; its image is the
    /// reflection upside down, so the water reads it with the screen's v turned over.
    /// </summary>
    public void Place(Engine.Camera main)
    {
        var n = Vector3.Normalize(Panel!.Up);
        var r = ReflectionMatrix(n, Panel.Position);
        var t = RefCamera!.Transform;
        t.Position = Vector3.Transform(main.Transform.Position, r);
        var fwd = Vector3.TransformNormal(main.Transform.Forward, r);
        t.Rotation = Transform.LookRotation(fwd, Vector3.TransformNormal(main.Transform.Up, r) * -1);
    }
}
