using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>
/// Base of everything drawn in the interface: depth inside its panel, size in interface units, a pivot,
/// a colour and an alpha. Subclasses add their draw commands in <see cref="OnDraw"/>.
/// </summary>
public class UIWidget : Component
{
    public enum Pivot { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

    int mDepth;
    int mWidth = 100;
    int mHeight = 100;
    Pivot mPivot = Pivot.Center;
    public Color32 color = Color32.White;
    /// <summary>Set by layouts whose left and right edges follow other widgets (the width is not the widget's own).</summary>
    public bool isAnchoredHorizontally;
    int mLayoutVersion;
    /// <summary>Bumped whenever something that changes layout (size, pivot) changes; subclasses track it.</summary>
    protected int layoutVersion
    {
        get => mLayoutVersion;
        set { mLayoutVersion = value; LayoutVersionMoved(); }
    }

    /// <summary>Called after <see cref="layoutVersion"/> moved.</summary>
    protected virtual void LayoutVersionMoved() { }
    /// <summary>Called when the size changes (colliders follow it).</summary>
    public Action<UIWidget>? onChange;

    public int depth
    {
        get => mDepth;
        set => mDepth = value;
    }

    public virtual int width
    {
        get => mWidth;
        set { value = Math.Max(2, value); if (value != mWidth) { mWidth = value; MarkChanged(); } }
    }

    public virtual int height
    {
        get => mHeight;
        set { value = Math.Max(2, value); if (value != mHeight) { mHeight = value; MarkChanged(); } }
    }

    public Pivot pivot
    {
        get => mPivot;
        set { if (value != mPivot) { mPivot = value; MarkChanged(); } }
    }

    public float alpha
    {
        get => color.A / 255f;
        set => color = color with { A = (byte)Math.Clamp(MathF.Round(value * 255f), 0, 255) };
    }

    /// <summary>The panel this widget is drawn by (the nearest panel above it).</summary>
    public UIPanel? panel => GameObject.GetComponentInParent<UIPanel>();

    public float finalAlpha
    {
        get
        {
            var p = panel;
            return alpha * (p != null ? p.finalAlpha : 1f);
        }
    }

    /// <summary>Pivot as a fraction of the size: (0, 0) lower-left, (1, 1) upper-right.</summary>
    public Vector2 pivotOffset => GetPivotOffset(mPivot);

    public static Vector2 GetPivotOffset(Pivot p) => p switch
    {
        Pivot.TopLeft => new(0, 1), Pivot.Top => new(0.5f, 1), Pivot.TopRight => new(1, 1),
        Pivot.Left => new(0, 0.5f), Pivot.Center => new(0.5f, 0.5f), Pivot.Right => new(1, 0.5f),
        Pivot.BottomLeft => new(0, 0), Pivot.Bottom => new(0.5f, 0), _ => new(1, 0),
    };

    /// <summary>The widget's rectangle in its own local units: x, y of the lower-left corner, width, height.</summary>
    public Rect localRect
    {
        get
        {
            var po = pivotOffset;
            return new Rect(-po.X * mWidth, -po.Y * mHeight, mWidth, mHeight);
        }
    }

    /// <summary>The rectangle in world units (pixels from the screen centre, y up).</summary>
    public Rect worldRect => ToWorld(localRect);

    protected Rect ToWorld(Rect r) => ToWorld(r, Transform.LocalToWorldMatrix);

    /// <summary>The rectangle in world units where <paramref name="ctx"/> draws this widget (see <see cref="UIDrawContext.Place"/>).</summary>
    protected Rect DrawRect(UIDrawContext ctx) => ToWorld(localRect, ctx.WorldMatrixOf(Transform));

    static Rect ToWorld(Rect r, in Matrix4x4 m)
    {
        var a = Vector3.Transform(new Vector3(r.x, r.y, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    public void SetDimensions(int w, int h) { width = w; height = h; }

    protected void MarkChanged()
    {
        layoutVersion++;
        onChange?.Invoke(this);
    }

    /// <summary>Recomputes cached layout when needed; runs before drawing and on demand.</summary>
    public virtual void UpdateLayout() { }

    /// <summary>An extra hit test on a world point (set: the widget's collider only hits where it answers true).</summary>
    public Func<Vector3, bool>? hitCheck;

    /// <summary>Adds this widget's commands to the interface queue.</summary>
    public virtual void OnDraw(UIDrawContext ctx) { }

    /// <summary>Widgets sort by depth, then by instance id.</summary>
    public static int FullCompareFunc(UIWidget a, UIWidget b)
    {
        if (a.mDepth != b.mDepth) return a.mDepth < b.mDepth ? -1 : 1;
        return a.InstanceId.CompareTo(b.InstanceId);
    }
}
