using System.Numerics;
using Engine;
using Widgets;

namespace Client;

public static partial class UiKitFactory
{
    /// <summary>A texture widget of the given size at (x, y) under the parent (a render texture's window, for one).</summary>
    public static UITexture AddTexture(GameObject parent, string name, float x, float y, int width, int height, int depth = 3)
    {
        var go = new GameObject(name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        var tex = go.AddComponent<UITexture>();
        tex.SetDimensions(width, height);
        tex.depth = depth;
        return tex;
    }

    /// <summary>An empty node under the parent for widgets made later (floating numbers, coins); they draw in the parent's panel.</summary>
    public static GameObject AddNode(GameObject parent, string name)
    {
        var go = new GameObject(name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// A panel under the parent that cuts its widgets to the rectangle (centre x, y; width, height), drawn
    /// <paramref name="depthAbove"/> above the parent's panel (it keeps that offset when the window moves in depth).
    /// </summary>
    public static UIPanel AddClipPanel(GameObject parent, string name, float x, float y, int width, int height, int depthAbove)
    {
        var go = AddNode(parent, name);
        var panel = go.AddComponent<UIPanel>();
        panel.depth = (parent.GetComponentInParent<UIPanel>()?.depth ?? 0) + depthAbove;
        panel.clipping = UIPanel.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(x, y, width, height);
        return panel;
    }
}
