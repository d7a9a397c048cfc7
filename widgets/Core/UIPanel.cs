using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>
/// A group of widgets drawn together: a depth that orders it against other panels, an alpha that
/// multiplies its widgets', a render-queue start, and an optional soft clipping rectangle.
/// </summary>
public class UIPanel : Component
{
    public enum RenderQueue { Automatic, StartAt, Explicit }
    public enum Clipping { None, SoftClip, ConstrainButDontClip }

    /// <summary>Every enabled panel, kept sorted by <see cref="CompareFunc"/> (see <see cref="SortPanels"/>).</summary>
    public static List<UIPanel> list = new();

    int mDepth;
    float mAlpha = 1f;
    public RenderQueue renderQueue = RenderQueue.Automatic;
    public int startingRenderQueue = 3000;
    public Clipping clipping = Clipping.None;
    /// <summary>Clip centre (x, y) and size (z, w) in the panel's local units.</summary>
    public Vector4 baseClipRegion = new(0, 0, 300, 200);
    public Vector2 clipOffset;
    public Vector2 clipSoftness = new(4, 4);

    public int depth
    {
        get => mDepth;
        set
        {
            if (mDepth == value) return;
            mDepth = value;
            if (list.Contains(this)) SortPanels();
        }
    }

    public float alpha
    {
        get => mAlpha;
        set => mAlpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>This panel's alpha times its parent panels'.</summary>
    public float finalAlpha
    {
        get
        {
            var p = parentPanel;
            return p != null ? p.finalAlpha * mAlpha : mAlpha;
        }
    }

    public UIPanel? parentPanel
    {
        get
        {
            var t = Transform.Parent;
            return t == null ? null : t.GameObject.GetComponentInParent<UIPanel>();
        }
    }

    public bool hasClipping => clipping == Clipping.SoftClip;

    protected override void OnEnable()
    {
        if (!list.Contains(this)) { list.Add(this); SortPanels(); }
    }

    protected override void OnDisable() => list.Remove(this);
    protected override void OnDestroy() => list.Remove(this);

    /// <summary>By depth, then by instance id.</summary>
    public static int CompareFunc(UIPanel a, UIPanel b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a.mDepth != b.mDepth) return a.mDepth < b.mDepth ? -1 : 1;
        return a.InstanceId.CompareTo(b.InstanceId);
    }

    static readonly Comparison<UIPanel> comparison = CompareFunc;
    public static void SortPanels() => list.Sort(comparison);

    /// <summary>The clip rectangle in world units (pixels from the screen centre), or null when this panel does not clip.</summary>
    public Rect? worldClipRect
    {
        get
        {
            if (!hasClipping) return null;
            var c = new Vector3(baseClipRegion.X + clipOffset.X, baseClipRegion.Y + clipOffset.Y, 0);
            var half = new Vector3(baseClipRegion.Z * 0.5f, baseClipRegion.W * 0.5f, 0);
            var a = Transform.TransformPoint(c - half);
            var b = Transform.TransformPoint(c + half);
            return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }

    /// <summary>The effective clip of this panel and its clipping ancestors (null: unclipped).</summary>
    public Rect? GetFinalClip()
    {
        Rect? r = null;
        for (UIPanel? p = this; p != null; p = p.parentPanel)
        {
            var c = p.worldClipRect;
            if (c == null) continue;
            r = r == null ? c : Intersect(r.Value, c.Value);
        }
        return r;
    }

    /// <summary>True when a world point lies inside every clipping rectangle of this panel's chain.</summary>
    public bool IsVisible(Vector2 worldPoint)
    {
        var c = GetFinalClip();
        return c == null || c.Value.Contains(worldPoint.X, worldPoint.Y);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
