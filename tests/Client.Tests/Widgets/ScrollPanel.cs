using System.Numerics;
using Engine;
using Widgets;

namespace Client.Tests;

static class ScrollPanel
{
    /// <summary>A soft-clipping panel of the given size (no softness) at the screen centre, with a scroll view.</summary>
    public static (UIPanel panel, UIScrollView view) Make(UiWorld w, string name, float width, float height)
    {
        var go = new GameObject(name) { Layer = GameLayer.UI_LAYER };
        go.Transform.SetParent(w.root.Transform, false);
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIPanel.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, width, height);
        panel.clipSoftness = Vector2.Zero;
        return (panel, go.AddComponent<UIScrollView>());
    }
}
