using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>
/// What a widget draws into: the frame's draw list with the current panel's clip and alpha, and the
/// conversion from world units (pixels from the screen centre, y up) to screen pixels (top-left, y down).
/// </summary>
public sealed class UIDrawContext
{
    public DrawList list = null!;
    public float screenWidth, screenHeight;
    public Rect? clip;
    public float panelAlpha = 1f;
    public UIPanel? panel;

    Transform? placedRoot;
    Matrix4x4 placedWorld;
    Transform[] chain = new Transform[8];

    /// <summary>
    /// From now on the subtree of <paramref name="root"/> is drawn as if root stood at the world matrix
    /// <paramref name="world"/>, its transforms left where they are; <c>null</c> draws everything where it stands.
    /// </summary>
    public void Place(Transform? root, in Matrix4x4 world)
    {
        placedRoot = root;
        placedWorld = world;
    }

    /// <summary>
    /// The world matrix a transform is drawn at: its own, or, under the placed root, its local matrices down from the
    /// root's placement (multiplied in the order a world read would multiply them).
    /// </summary>
    public Matrix4x4 WorldMatrixOf(Transform t)
    {
        var root = placedRoot;
        if (root is null) return t.LocalToWorldMatrix;
        int n = 0;
        for (var p = t; !ReferenceEquals(p, root); p = p.Parent)
        {
            if (p is null) return t.LocalToWorldMatrix;
            if (n == chain.Length) Array.Resize(ref chain, n * 2);
            chain[n++] = p;
        }
        var m = placedWorld;
        while (n > 0) { m = chain[--n].LocalMatrix * m; chain[n] = null!; }
        return m;
    }

    public Vector2 ToScreen(float wx, float wy) => new(screenWidth * 0.5f + wx, screenHeight * 0.5f - wy);

    static Color32 Fade(Color32 c, float a) => c with { A = (byte)Math.Clamp(MathF.Round(c.A * a), 0, 255) };

    public void AddRect(Rect world, Color32 color)
    {
        if (!Clip(ref world, out _, default)) return;
        var p = ToScreen(world.x, world.yMax);
        list.AddRect(p.X, p.Y, world.width, world.height, Fade(color, panelAlpha));
    }

    /// <summary>A textured quad; <paramref name="uv"/> is (u0, v0, u1, v1) with v0 at the top edge.</summary>
    public void AddQuad(Texture texture, Rect world, Vector4 uv, Color32 tint)
    {
        if (!Clip(ref world, out var cut, uv)) return;
        var p = ToScreen(world.x, world.yMax);
        list.AddQuad(texture, p.X, p.Y, world.width, world.height, Fade(tint, panelAlpha), cut);
    }

    /// <summary>Text whose top-left corner is at the world point; runs outside the clip are dropped, runs across its edge are cut there.</summary>
    public void AddText(ReadOnlySpan<char> text, float wx, float wyTop, float width, float size, Color32 color, FontAsset? font = null)
    {
        Vector4? cut = null;
        if (clip is { } c)
        {
            if (wx + width < c.x || wx > c.xMax || wyTop < c.y || wyTop - size > c.yMax) return;
            if (wx < c.x || wx + width > c.xMax || wyTop > c.yMax || wyTop - size < c.y)
            {
                var tl = ToScreen(c.x, c.yMax);
                cut = new Vector4(tl.X, tl.Y, c.width, c.height);
            }
        }
        var p = ToScreen(wx, wyTop);
        list.AddText(text, p.X, p.Y, size, Fade(color, panelAlpha), font, cut);
    }

    bool Clip(ref Rect r, out Vector4 uv, Vector4 uvIn)
    {
        uv = uvIn;
        if (clip is not { } c) return r.width > 0 && r.height > 0;
        var i = UIPanel.Intersect(r, c);
        if (i.width <= 0 || i.height <= 0) return false;
        if (r.width > 0 && r.height > 0)
        {
            float du = uvIn.Z - uvIn.X, dv = uvIn.W - uvIn.Y;
            float l = (i.x - r.x) / r.width, rr = (i.xMax - r.x) / r.width;
            float top = (r.yMax - i.yMax) / r.height, bottom = (r.yMax - i.y) / r.height;
            uv = new Vector4(uvIn.X + du * l, uvIn.Y + dv * top, uvIn.X + du * rr, uvIn.Y + dv * bottom);
        }
        r = i;
        return true;
    }
}

/// <summary>
/// Builds the interface's one draw queue: panels by depth, then each panel's widgets by depth.
/// Widgets on layers the interface camera does not draw (e.g. the hidden layer 31) are skipped.
/// </summary>
public static class UIDrawQueue
{
    static UIDrawContext ctx = new();
    static readonly List<UIWidget> widgets = new();
    static readonly List<UIPanel> panels = new();
    static readonly Comparison<UIWidget> byDepth = UIWidget.FullCompareFunc;

    /// <summary>Widgets drawn by the last build (for diagnostics and tests).</summary>
    public static int lastWidgetCount;

    /// <summary>Forgets the last build's widgets, panels and draw list (a new run).</summary>
    public static void Reset()
    {
        ctx = new();
        widgets.Clear();
        panels.Clear();
        lastWidgetCount = 0;
    }

    public static void Build(UIRoot root, DrawList list)
    {
        ctx.list = list;
        ctx.screenWidth = UIScreen.width;
        ctx.screenHeight = UIScreen.height;
        int mask = CullingMask(root);
        panels.Clear();
        panels.AddRange(UIPanel.list);
        lastWidgetCount = 0;
        foreach (var panel in panels)
        {
            if (!panel.IsAlive || !panel.IsActiveAndEnabled) continue;
            if (panel.GameObject.GetComponentInParent<UIRoot>() != root) continue;
            widgets.Clear();
            Collect(panel.GameObject, panel, widgets);
            if (widgets.Count == 0) continue;
            widgets.Sort(byDepth);
            ctx.panel = panel;
            ctx.clip = panel.GetFinalClip();
            ctx.panelAlpha = panel.finalAlpha;
            foreach (var w in widgets)
            {
                if ((mask & (1 << w.GameObject.Layer)) == 0) continue;
                w.UpdateLayout();
                w.OnDraw(ctx);
                lastWidgetCount++;
            }
        }
        ctx.panel = null;
    }

    /// <summary>Widgets of <paramref name="go"/>'s subtree that belong to <paramref name="panel"/> (nested panels draw their own).</summary>
    public static void Collect(GameObject go, UIPanel panel, List<UIWidget> into)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is UIWidget w && w.IsActiveAndEnabled) into.Add(w);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            var p = child.GetComponent<UIPanel>();
            if (p != null && p.IsActiveAndEnabled && p != panel) continue;
            Collect(child, panel, into);
        }
    }

    /// <summary>The layers the root's interface camera draws (every layer when it has none).</summary>
    public static int CullingMask(UIRoot root)
    {
        foreach (var u in UICamera.list)
        {
            if (!u.IsAlive) continue;
            var cam = u.cachedCamera;
            if (cam != null && u.GameObject.GetComponentInParent<UIRoot>() == root) return cam.cullingMask;
        }
        return -1;
    }
}
