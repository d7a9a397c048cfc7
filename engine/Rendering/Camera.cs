using System.Numerics;

namespace Engine;

public enum CameraClearFlags : byte { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }
[Flags] public enum DepthTextureMode : byte { None = 0, Depth = 1, DepthNormals = 2 }

/// <summary>A half-line: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>
/// A camera looking along its object's forward (+Z) axis: perspective or orthographic, near/far planes,
/// the layers it draws, how it clears, its viewport (normalised rectangle, origin top-left) and an optional
/// render-texture target. Cameras draw in order of <see cref="depth"/>. Screen points are pixels from the
/// top-left corner of the target (the window, or <see cref="targetTexture"/>), z the distance along the view.
/// The first enabled one tagged main is <see cref="main"/>.
/// </summary>
public class Camera : Component
{
    static readonly List<Camera> all = new();

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int cullingMask = -1;
    public float depth;
    public bool isMain;
    public bool orthographic;
    public float fieldOfView = 60f;
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Viewport as (x, y, width, height) in 0..1 of the target, origin top-left.</summary>
    public Vector4 rect = new(0, 0, 1, 1);
    public RenderTexture? targetTexture;
    /// <summary>
    /// When set, the camera clears and draws only this rectangle of its target (pixels, x and y from the top-left,
    /// width, height); the rest of the target keeps what it held.
    /// </summary>
    public Vector4? scissorRect;
    public DepthTextureMode depthTextureMode;
    public bool allowHDR;
    /// <summary>Multi-sample anti-aliasing switch (the window is multi-sampled as a whole; kept for what copies camera settings).</summary>
    public bool allowMSAA;

    /// <summary>Size of the window when no backend reports one (headless runs).</summary>
    public const int DefaultScreenWidth = 1280, DefaultScreenHeight = 720;

    public static Camera? main
    {
        get
        {
            foreach (var c in all) if (c.isMain && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => all;

    public static int ScreenWidth => PointerInput.screenWidth > 0 ? PointerInput.screenWidth : DefaultScreenWidth;
    public static int ScreenHeight => PointerInput.screenHeight > 0 ? PointerInput.screenHeight : DefaultScreenHeight;

    int TargetWidth => targetTexture?.Width ?? ScreenWidth;
    int TargetHeight => targetTexture?.Height ?? ScreenHeight;
    /// <summary>The viewport in pixels of the target (x, y from the top-left, width, height).</summary>
    public Vector4 pixelRect => new(rect.X * TargetWidth, rect.Y * TargetHeight, rect.Z * TargetWidth, rect.W * TargetHeight);
    public int pixelWidth => (int)MathF.Max(1, pixelRect.Z);
    public int pixelHeight => (int)MathF.Max(1, pixelRect.W);
    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>World → view: view space looks down −Z (OpenGL style), x right, y up.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out var inv);
            return inv * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>View → clip, OpenGL depth range (−1..1); row-vector convention like the rest of the engine.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            if (orthographic)
            {
                float h = orthographicSize, w = h * aspect;
                return new Matrix4x4(1 / w, 0, 0, 0, 0, 1 / h, 0, 0, 0, 0, -2 / (f - n), 0, 0, 0, -(f + n) / (f - n), 1);
            }
            float y = 1 / MathF.Tan(fieldOfView * MathF.PI / 360f), x = y / aspect;
            return new Matrix4x4(x, 0, 0, 0, 0, y, 0, 0, 0, 0, -(f + n) / (f - n), -1, 0, 0, -2 * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjection => worldToCameraMatrix * projectionMatrix;

    /// <summary>Screen pixel (top-left origin) and z distance of a world point; z is negative behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = pixelRect;
        return new(r.X + v.X * r.Z, r.Y + v.Y * r.W, v.Z);
    }

    /// <summary>Viewport point 0..1 (origin top-left) and z distance of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        var view = Vector3.Transform(world, worldToCameraMatrix);
        float w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        return new((clip.X / w + 1) / 2, (1 - clip.Y / w) / 2, -view.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(viewport);
        // the ray starts on the near plane; z is the distance along the view axis from the camera
        if (orthographic) return ray.GetPoint(viewport.Z - nearClipPlane);
        float cos = Vector3.Dot(ray.direction, Transform.Forward);
        return Transform.Position + ray.direction * (viewport.Z / MathF.Max(cos, 1e-6f));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ToViewport(screen));
    public Vector3 ScreenToViewportPoint(Vector3 screen) => ToViewport(screen);

    Vector3 ToViewport(Vector3 screen)
    {
        var r = pixelRect;
        return new((screen.X - r.X) / MathF.Max(r.Z, 1), (screen.Y - r.Y) / MathF.Max(r.W, 1), screen.Z);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ToViewport(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float nx = viewport.X * 2 - 1, ny = 1 - viewport.Y * 2;
        Matrix4x4.Invert(ViewProjection, out var inv);
        var a = Unproject(new(nx, ny, -1, 1), inv);
        var b = Unproject(new(nx, ny, 1, 1), inv);
        return new Ray(a, Vector3.Normalize(b - a));
    }

    static Vector3 Unproject(Vector4 clip, Matrix4x4 inv)
    {
        var p = Vector4.Transform(clip, inv);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    public bool Draws(int layer) => (cullingMask & (1 << layer)) != 0;

    protected internal override void OnEnable() { if (!all.Contains(this)) all.Add(this); }
    protected internal override void OnDisable() => all.Remove(this);
    protected internal override void OnDestroy() => all.Remove(this);
}
