using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// Draws the world-space interface under its object (overhead panels, speech bubbles): each child stands
/// where the main camera sees its world position, at one fixed pixel size whatever its distance (its local unit
/// is <see cref="PanelPixelScale"/> interface pixels, so a near name never grows over the controls and a far one
/// stays readable), farther ones first, before the screen interface, when the interface camera draws their layer
/// (story mode takes the overhead-name layer away). A child whose drawn rectangle meets an on-screen control
/// (<see cref="HudRects"/>) is left out, so names, bars and bubbles never cover the joystick or the buttons. The
/// children's transforms are not moved: the draw context places them. On a backend that presents nothing (headless)
/// only the seen children's labels are laid out each frame (what scripts and panels read of them stays as drawn);
/// the placement, the order, the check against the controls and the drawing wait until the list (or a count of the
/// frame's drawing) is read, and never run in a frame nobody reads.
/// </summary>
public class WorldSpacePanelDrawer : Component
{
    readonly UIDrawContext ctx = new();
    // each child's widgets in draw order, collected again only when something below the child was enabled,
    // disabled, added or removed (its hierarchy version moved) and sorted again when a depth changed
    sealed class ChildWidgets { public Transform? t; public readonly List<UIWidget> list = new(); public int version; public UIPanel? panel; public int seen; public int laidOut = -1; }
    readonly Dictionary<Transform, ChildWidgets> byChild = new();
    // the entries by child index: a child found where it stood last frame needs no lookup
    ChildWidgets?[] bySlot = [];
    int pass;
    readonly List<(float depth, Transform t, Vector2 screen, int slot)> roots = new();
    static readonly Comparison<UIWidget> byDepth = UIWidget.FullCompareFunc;
    static readonly Comparison<(float depth, Transform t, Vector2 screen, int slot)> farFirst = (a, b) => b.depth.CompareTo(a.depth);
    EngineHost? host;
    Action<DrawList>? onDraw, drawLater;
    // on a backend that presents nothing: the list whose reading draws this frame's panels
    DrawList? pendingIn;
    int widgetCount, hiddenCount;
    // the children the last headless layout pass left stale, and what it saw (the stamp, the node's version, the panel)
    readonly List<(Transform t, int slot)> stale = new();
    int staleStamp = -1, staleVersion;
    UIPanel? stalePanel;

    /// <summary>Widgets drawn by the last frame (diagnostics, tests); a frame whose drawing waits is drawn by the read.</summary>
    public int lastWidgetCount { get { pendingIn?.Complete(); return widgetCount; } }
    /// <summary>Children left out by the last frame because they met a control (read as <see cref="lastWidgetCount"/>).</summary>
    public int lastHiddenCount { get { pendingIn?.Complete(); return hiddenCount; } }
    /// <summary>Interface pixels (of the design height) per local unit of a drawn child.</summary>
    public const float PanelPixelScale = 0.75f;

    /// <summary>Screen pixels per local unit of a drawn child: <see cref="PanelPixelScale"/> in the interface's own scale.</summary>
    public static float PixelsPerUnit
    {
        get
        {
            int design = GameVars.uiRoot is { IsAlive: true } r ? r.activeHeight : 720;
            return PanelPixelScale * UIScreen.height / Math.Max(1, design);
        }
    }
    const float OffScreenMargin = 400f;

    protected override void OnEnable()
    {
        host = EngineHost.Current;
        onDraw ??= DrawPanels;
        if (host != null) host.Drawing += onDraw;
    }

    protected override void OnDisable()
    {
        if (host != null && onDraw != null) host.Drawing -= onDraw;
        host = null;
    }

    void DrawPanels(DrawList list)
    {
        widgetCount = 0;
        hiddenCount = 0;
        pendingIn = null;
        if (host?.Backend is HeadlessBackend)
        {
            LayOutSeen();
            pendingIn = list;
            list.Defer(drawLater ??= DrawLater);
            return;
        }
        DrawNow(list);
    }

    void DrawLater(DrawList list)
    {
        pendingIn = null;
        DrawNow(list);
    }

    /// <summary>The main camera's projection of a frame: screen pixels and the depth in front of the camera.</summary>
    readonly struct Projector(Camera cam, int mask)
    {
        // the camera's matrices once a frame (projecting through the camera builds them on every call)
        readonly Matrix4x4 viewProj = cam.ViewProjection, toView = cam.worldToCameraMatrix;
        readonly Vector4 px = cam.pixelRect;
        readonly float width = UIScreen.width, height = UIScreen.height;

        /// <summary>Whether the child is drawn this frame (active, on a drawn layer, in front and near the screen), and where.</summary>
        public bool Sees(Transform t, out Vector3 s)
        {
            s = default;
            if (!t.GameObject.ActiveInHierarchy || (mask & (1 << t.GameObject.Layer)) == 0) return false;
            var w = t.Position;
            var c = Vector4.Transform(new Vector4(w, 1), viewProj);
            float cw = MathF.Abs(c.W) < 1e-7f ? 1e-7f : c.W;
            s = new(px.X + (c.X / cw + 1) / 2 * px.Z, px.Y + (1 - c.Y / cw) / 2 * px.W, -Vector3.Transform(w, toView).Z);
            // behind the camera, or far off the screen (hidden panels are lifted 100000 up): nothing to draw
            return !(s.Z <= 0 || s.X < -OffScreenMargin || s.Y < -OffScreenMargin || s.X > width + OffScreenMargin || s.Y > height + OffScreenMargin);
        }
    }

    // the drawing panel and the frame's projection; false when nothing is drawn (no camera, no panel, switched off)
    bool Ready([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out UIPanel? panel, out Projector view)
    {
        var cam = GameVars.mainCamera != null && GameVars.mainCamera.IsAlive ? GameVars.mainCamera : Camera.main;
        panel = GetComponent<UIPanel>();
        view = default;
        if (cam == null || panel == null || !IsActiveAndEnabled) return false;
        view = new Projector(cam, GameVars.uiCamera is { IsAlive: true } ui ? ui.cullingMask : -1);
        return true;
    }

    static void LayOut(List<UIWidget> widgets)
    {
        foreach (var w in widgets) if (w is not UILabel { text.Length: 0 }) w.UpdateLayout();
    }

    // the frame's part of a draw that others read: the seen children's widgets laid out, as the draw lays them out
    // (a child laid out since no label changed anywhere is current already)
    void LayOutSeen()
    {
        if (!Ready(out var panel, out var view)) return;
        var node = Transform;
        int stamp = Stamp();
        if (stamp == staleStamp && node.HierarchyVersion == staleVersion && ReferenceEquals(panel, stalePanel) && !StaleSeen(node, view)) return;
        pass++;
        stale.Clear();
        for (int i = 0; i < node.ChildCount; i++)
        {
            var t = node.GetChild(i);
            if (!view.Sees(t, out _)) continue;
            var e = Entry(t, i, panel, sorted: false);
            if (e.laidOut == stamp) continue;
            LayOut(e.list);
            e.laidOut = stamp = LabelLayoutStamp.Changes;
        }
        // what the next frames must look at while nothing changes below the node and no label changes: the children
        // not laid out under the stamp (unseen ones); a stamp moved by this pass's own layouts looks at all again
        staleStamp = stamp;
        staleVersion = node.HierarchyVersion;
        stalePanel = panel;
        for (int i = 0; i < node.ChildCount && staleStamp == stamp; i++)
        {
            var t = node.GetChild(i);
            var e = i < bySlot.Length && bySlot[i] is { } x && ReferenceEquals(x.t, t) ? x : null;
            if (e != null && e.laidOut == stamp) continue;
            if (e != null && e.seen == pass) staleStamp = -1;   // laid out this pass under an older stamp
            else stale.Add((t, i));
        }
        if (byChild.Count > 2 * node.ChildCount + 16) Prune();
    }

    int stampSwitches = -1;
    ITextMeasurer? stampMeasurer;

    // the labels' change count; a change of the word switches or of the measurer leaves every child to lay out again
    int Stamp()
    {
        int switches = (TextLayout.isIgnoreMarkTheEndOfWord ? 1 : 0) | (TextLayout.isMarkTheEndOfWord ? 2 : 0);
        var measurer = TextMeasure.current;
        if (switches != stampSwitches || !ReferenceEquals(measurer, stampMeasurer))
        {
            stampSwitches = switches;
            stampMeasurer = measurer;
            foreach (var e in byChild.Values) e.laidOut = -1;
            foreach (var e in bySlot) if (e != null) e.laidOut = -1;
            staleStamp = -1;
        }
        return LabelLayoutStamp.Changes;
    }

    // the children left stale by the last pass: true when one of them is seen now, or is not where it stood
    bool StaleSeen(Transform node, in Projector view)
    {
        foreach (var (t, slot) in stale)
            if (slot >= node.ChildCount || !ReferenceEquals(node.GetChild(slot), t) || view.Sees(t, out _)) return true;
        return false;
    }

    void DrawNow(DrawList list)
    {
        widgetCount = 0;
        hiddenCount = 0;
        if (!Ready(out var panel, out var view)) return;
        pass++;
        var node = Transform;
        roots.Clear();
        for (int i = 0; i < node.ChildCount; i++)
        {
            var t = node.GetChild(i);
            if (view.Sees(t, out var s)) roots.Add((s.Z, t, new Vector2(s.X, s.Y), i));
        }
        if (roots.Count == 0) return;
        roots.Sort(farFirst);
        ctx.list = list;
        ctx.screenWidth = UIScreen.width;
        ctx.screenHeight = UIScreen.height;
        ctx.clip = null;
        ctx.panel = panel;
        ctx.panelAlpha = panel.finalAlpha;
        var toNode = node.WorldToLocalMatrix;
        var nodeWorld = node.LocalToWorldMatrix;
        float nodeScale = Math.Max(1e-6f, node.LossyScale.X);
        float pixels = PixelsPerUnit;
        var controls = HudRects.Current;
        try
        {
            foreach (var (_, t, screen, slot) in roots)
            {
                // the child stands in the interface's pixel space for the draw (x right, y up from the screen centre,
                // unrotated, one unit the fixed pixel size), its transform left where it follows its character
                var at = Vector3.Transform(new Vector3(screen.X - ctx.screenWidth * 0.5f, ctx.screenHeight * 0.5f - screen.Y, 0), toNode);
                float k = pixels / nodeScale;
                var local = Matrix4x4.Identity;
                local.M11 = k; local.M22 = k; local.M33 = k;
                local.M41 = at.X; local.M42 = at.Y; local.M43 = at.Z;
                var placement = local * nodeWorld;
                var widgets = WidgetsOf(t, slot, panel, sorted: true);
                LayOut(widgets);
                CheckAndDraw(t, placement, widgets, controls);
            }
        }
        finally { ctx.panel = null; }
        if (byChild.Count > 2 * node.ChildCount + 16) Prune();
    }

    // a placed and laid out child: left out when it meets a control, else its widgets drawn
    void CheckAndDraw(Transform t, in Matrix4x4 placement, List<UIWidget> widgets, IReadOnlyList<Rect> controls)
    {
        ctx.Place(t, placement);
        try
        {
            if (controls.Count > 0 && HudRects.MeetsAny(DrawnRect(widgets), controls)) { hiddenCount++; return; }
            foreach (var w in widgets)
            {
                if (w is UILabel { text.Length: 0 }) continue;   // nothing to print
                w.OnDraw(ctx);
                widgetCount++;
            }
        }
        finally { ctx.Place(null, default); }
    }

    /// <summary>The world rectangle the placed child's seen widgets cover (empty labels and clear widgets left out).</summary>
    Rect DrawnRect(List<UIWidget> widgets)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var w in widgets)
        {
            if (w is UILabel { text.Length: 0 } || w.alpha <= 0f || w.color.A == 0) continue;
            var r = w.localRect;
            var m = ctx.WorldMatrixOf(w.Transform);
            var a = Vector3.Transform(new Vector3(r.x, r.y, 0), m);
            var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
            x0 = MathF.Min(x0, MathF.Min(a.X, b.X)); x1 = MathF.Max(x1, MathF.Max(a.X, b.X));
            y0 = MathF.Min(y0, MathF.Min(a.Y, b.Y)); y1 = MathF.Max(y1, MathF.Max(a.Y, b.Y));
        }
        return x1 < x0 ? default : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    List<UIWidget> WidgetsOf(Transform t, int slot, UIPanel panel, bool sorted) => Entry(t, slot, panel, sorted).list;

    ChildWidgets Entry(Transform t, int slot, UIPanel panel, bool sorted)
    {
        if (bySlot.Length <= slot) Array.Resize(ref bySlot, Math.Max(slot + 1, 2 * bySlot.Length));
        var e = bySlot[slot];
        if (e == null || !ReferenceEquals(e.t, t))
        {
            if (!byChild.TryGetValue(t, out e)) byChild[t] = e = new ChildWidgets { t = t, version = t.HierarchyVersion - 1 };
            bySlot[slot] = e;
        }
        e.seen = pass;
        var list = e.list;
        if (e.version != t.HierarchyVersion || !ReferenceEquals(e.panel, panel))
        {
            list.Clear();
            UIDrawQueue.Collect(t.GameObject, panel, list);
            list.Sort(byDepth);
            e.version = t.HierarchyVersion;
            e.panel = panel;
            e.laidOut = -1;
        }
        else if (sorted)
        {
            for (int i = 1; i < list.Count; i++)
                if (byDepth(list[i - 1], list[i]) > 0) { list.Sort(byDepth); break; }
        }
        return e;
    }

    // children drawn this pass stay; the rest (gone, hidden, moved away) are forgotten
    void Prune()
    {
        var gone = new List<Transform>();
        foreach (var (t, e) in byChild) if (e.seen != pass || !t.IsAlive) gone.Add(t);
        foreach (var t in gone) byChild.Remove(t);
        Array.Clear(bySlot);
        staleStamp = -1;
    }
}
