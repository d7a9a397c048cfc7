namespace Engine;

/// <summary>A camera: which layers it draws and in what order. The first enabled one tagged main is <see cref="main"/>.</summary>
public class Camera : Component
{
    static readonly List<Camera> all = new();

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int cullingMask = -1;
    public float depth;
    public bool isMain;
    public bool orthographic;
    public float fieldOfView = 60f;
    public float orthographicSize = 1f;

    public static Camera? main
    {
        get
        {
            foreach (var c in all) if (c.isMain && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => all;

    protected internal override void OnEnable() { if (!all.Contains(this)) all.Add(this); }
    protected internal override void OnDisable() => all.Remove(this);
    protected internal override void OnDestroy() => all.Remove(this);
}
