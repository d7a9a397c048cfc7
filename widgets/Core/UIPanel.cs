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
    Vector2 mClipOffset;
    public Vector2 clipSoftness = new(4, 4);
    /// <summary>Keep culling widgets outside the clip while a scroll view drags this panel.</summary>
    public bool cullWhileDragging;

    public delegate void OnClippingMoved(UIPanel panel);
    /// <summary>Raised whenever the clip offset changes (a scroll view moved the content).</summary>
    public OnClippingMoved? onClipMove;

    /// <summary>Offset of the clip region in local units; a scroll view moves the panel one way and this the other.</summary>
    public Vector2 clipOffset
    {
        get => mClipOffset;
        set
        {
            if (MathF.Abs(mClipOffset.X - value.X) < 0.001f && MathF.Abs(mClipOffset.Y - value.Y) < 0.001f) return;
            mClipOffset = value;
            onClipMove?.Invoke(this);
        }
    }

    /// <summary>The clip region after the offset: centre (x, y) and size (z, w) in local units; the screen for an unclipped panel.</summary>
    public Vector4 finalClipRegion
    {
        get
        {
            if (hasClipping) return new Vector4(baseClipRegion.X + mClipOffset.X, baseClipRegion.Y + mClipOffset.Y, baseClipRegion.Z, baseClipRegion.W);
            return new Vector4(mClipOffset.X, mClipOffset.Y, UIScreen.width, UIScreen.height);
        }
    }

    /// <summary>The clip region's corners in world units: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] worldCorners
    {
        get
        {
            var c = new Vector3[4];
            GetWorldCorners(c);
            return c;
        }
    }

    /// <summary>Fills <paramref name="into"/> (four entries) with <see cref="worldCorners"/> without allocating.</summary>
    public void GetWorldCorners(Vector3[] into)
    {
        var r = finalClipRegion;
        float x0 = r.X - r.Z * 0.5f, y0 = r.Y - r.W * 0.5f, x1 = x0 + r.Z, y1 = y0 + r.W;
        var m = Transform.LocalToWorldMatrix;
        into[0] = Vector3.Transform(new Vector3(x0, y0, 0), m);
        into[1] = Vector3.Transform(new Vector3(x0, y1, 0), m);
        into[2] = Vector3.Transform(new Vector3(x1, y1, 0), m);
        into[3] = Vector3.Transform(new Vector3(x1, y0, 0), m);
    }

    /// <summary>Width and height of the clip region (the screen for an unclipped panel).</summary>
    public Vector2 GetViewSize()
    {
        var r = finalClipRegion;
        return new Vector2(r.Z, r.W);
    }

    /// <summary>
    /// How far content with these local bounds must move to lie inside the clip region (or to cover it when
    /// larger), in the panel's local units. Softness shrinks the region on each side.
    /// </summary>
    public Vector3 CalculateConstrainOffset(Vector2 min, Vector2 max)
    {
        var r = finalClipRegion;
        float ox = r.Z * 0.5f, oy = r.W * 0.5f;
        if (hasClipping) { ox -= clipSoftness.X; oy -= clipSoftness.Y; }
        var vmin = new Vector2(r.X - ox, r.Y - oy);
        var vmax = new Vector2(r.X + ox, r.Y + oy);
        return new Vector3(ConstrainAxis(vmin.X, vmax.X, min.X, max.X), ConstrainAxis(vmin.Y, vmax.Y, min.Y, max.Y), 0);
    }

    static float ConstrainAxis(float viewMin, float viewMax, float contentMin, float contentMax)
    {
        float view = viewMax - viewMin, content = contentMax - contentMin;
        if (content > view)
        {
            // content larger than the view: the view must stay inside the content
            if (viewMin < contentMin) return viewMin - contentMin;
            if (viewMax > contentMax) return viewMax - contentMax;
            return 0;
        }
        // content smaller: it stays inside the view, top/left aligned where it does not fit either side
        if (contentMin < viewMin) return viewMin - contentMin;
        if (contentMax > viewMax) return viewMax - contentMax;
        return 0;
    }

    /// <summary>True when the widget's rectangle overlaps this panel's final clip.</summary>
    public bool IsVisible(UIWidget w)
    {
        var c = GetFinalClip();
        if (c == null) return true;
        var r = w.worldRect;
        return r.xMax >= c.Value.x && r.x <= c.Value.xMax && r.yMax >= c.Value.y && r.y <= c.Value.yMax;
    }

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
            var c = new Vector3(baseClipRegion.X + mClipOffset.X, baseClipRegion.Y + mClipOffset.Y, 0);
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
