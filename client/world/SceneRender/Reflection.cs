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

    /// <summary>Before the frame is drawn: the reflection camera takes the mirrored pose of the main camera.</summary>
    protected override void LateUpdate()
    {
        if (PointerInput.keysPressed.Contains(KeyA) && RefCamera != null) Log.Info("RefCamera.cullingMask : " + RefCamera.cullingMask);
        var main = GameVars.mainCamera ?? Engine.Camera.main;
        if (RefCamera == null || Panel == null || main == null) return;
        Place(main);
        if (RefMat != null && RefCamera.targetTexture != null) RefMat.SetTexture(RefTextureId, RefCamera.targetTexture);
        Shader.SetGlobalVector(ScreenParamsId, new Vector4(main.pixelWidth, main.pixelHeight, 0, 0));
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
