using Engine;
using Widgets;

namespace Client;

/// <summary>
/// Where the on-screen controls stand this frame (joystick, skill and HUD buttons): the drawn sprites and textures of
/// the base interface containers, in interface world units (screen pixels from the centre, y up). Overhead panels
/// that meet one of them are not drawn, so a name never covers a control. The widgets are collected again only when
/// something below the containers was enabled, disabled, added or removed; their rectangles are read once a frame.
/// </summary>
public static class HudRects
{
    /// <summary>A widget this big (of the screen's area) is a backdrop, not a control.</summary>
    const float BackdropShare = 0.25f;
    /// <summary>Below this alpha a widget is felt, not seen (the joystick's touch area).</summary>
    const float SeenAlpha = 0.02f;

    static readonly List<UIWidget> widgets = new();
    static readonly List<Rect> rects = new();
    static Transform? root;
    static int rootVersion = -1, frame = -1;
    static EngineHost? frameHost;

    /// <summary>The controls' rectangles of this frame (empty without a base interface).</summary>
    public static IReadOnlyList<Rect> Current
    {
        get
        {
            int f = Time.FrameCount;
            var h = EngineHost.Current;
            if (f == frame && ReferenceEquals(h, frameHost)) return rects;
            frame = f;
            frameHost = h;
            rects.Clear();
            var container = MainView.ins is { IsAlive: true } mv ? mv.containerBase : null;
            if (container == null || !container.IsAlive || !container.ActiveInHierarchy) { root = null; return rects; }
            var t = container.Transform;
            if (!ReferenceEquals(t, root) || t.HierarchyVersion != rootVersion)
            {
                root = t;
                rootVersion = t.HierarchyVersion;
                widgets.Clear();
                foreach (var w in container.GetComponentsInChildren<UIWidget>(false))
                    if (w is UISprite or UITexture) widgets.Add(w);
            }
            float backdrop = BackdropShare * UIScreen.width * UIScreen.height;
            foreach (var w in widgets)
            {
                if (!w.IsAlive || !w.IsActiveAndEnabled || w.finalAlpha * w.color.A / 255f < SeenAlpha) continue;
                var r = w.worldRect;
                if (r.width <= 0 || r.height <= 0 || r.width * r.height >= backdrop) continue;
                rects.Add(r);
            }
            return rects;
        }
    }

    public static bool Meets(in Rect a, in Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>Whether <paramref name="r"/> meets any of <paramref name="controls"/>.</summary>
    public static bool MeetsAny(in Rect r, IReadOnlyList<Rect> controls)
    {
        if (r.width <= 0 || r.height <= 0) return false;
        for (int i = 0; i < controls.Count; i++) if (Meets(r, controls[i])) return true;
        return false;
    }
}
