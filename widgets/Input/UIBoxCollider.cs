using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>
/// The box that makes an interface object hit-testable (centre and size in local units). With
/// <see cref="autoResize"/> it follows the widget on the same object.
/// </summary>
public class UIBoxCollider : Component
{
    public static readonly List<UIBoxCollider> list = new();

    public Vector3 center;
    public Vector3 size = new(100, 100, 0);
    public bool autoResize = true;

    protected override void Awake()
    {
        list.Add(this);
        ResizeToWidget();
    }

    protected override void OnDestroy() => list.Remove(this);

    public void ResizeToWidget()
    {
        if (!autoResize) return;
        var w = GetComponent<UIWidget>();
        if (w == null) return;
        var r = w.localRect;
        center = new Vector3(r.x + r.width * 0.5f, r.y + r.height * 0.5f, 0);
        size = new Vector3(r.width, r.height, 0);
    }

    /// <summary>True when the world point falls in the box.</summary>
    public bool Contains(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, 0));
        return MathF.Abs(local.X - center.X) <= size.X * 0.5f && MathF.Abs(local.Y - center.Y) <= size.Y * 0.5f;
    }
}
