using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// Builds what the smithy transition is made of, for scripts that cannot make cameras or texture widgets: a
/// full-screen panel under <c>parent</c> with the black mask, the scaled root, the picture and the safe-area object,
/// and a camera that draws nothing carrying <see cref="SmithyModuleUIManager"/> with those parts set. Both widgets
/// start hidden; the manager shows them for the transition.
/// </summary>
public static class SmithyTransitionHost
{
    public const string RootName = "SmithyTransition";

    /// <summary>The manager in place, or a new one whose panel sits under <paramref name="parent"/> at panel depth <paramref name="depth"/>.</summary>
    public static SmithyModuleUIManager Create(GameObject parent, int depth)
    {
        if (SmithyModuleUIManager.ins is { IsAlive: true } existing) return existing;
        int layer = parent.Layer;
        var root = Node(parent, RootName, layer);
        var panel = root.AddComponent<UIPanel>();
        panel.depth = depth;
        panel.startingRenderQueue = 3000 + depth * 10;

        var safeArea = Node(root, "safeArea", layer);
        var mask = Node(safeArea, "blackMask", layer).AddComponent<UITexture>();
        mask.SetDimensions(Camera.ScreenWidth, Camera.ScreenHeight);
        mask.color = new Color32(0, 0, 0, 255);
        mask.depth = 0;
        var textureRoot = Node(safeArea, "textureRoot", layer);
        var picture = Node(textureRoot, "texture", layer).AddComponent<UIFxTexture>();
        picture.SetDimensions(Camera.ScreenWidth, Camera.ScreenHeight);
        picture.depth = 1;
        mask.Enabled = picture.Enabled = false;

        // the carrying camera draws no layer into a token target: only its full-screen pass (the blur) runs
        var camObj = Node(root, "SmithyCamera", layer);
        var cam = camObj.AddComponent<Camera>();
        cam.cullingMask = 0;
        cam.clearFlags = CameraClearFlags.Nothing;
        cam.depth = 50;
        cam.targetTexture = new RenderTexture(4, 4, 0) { Name = "SmithyCameraTarget" };
        var smithy = camObj.AddComponent<SmithyModuleUIManager>();
        smithy.texture = picture;
        smithy.blackMask = mask;
        smithy.textureRoot = textureRoot;
        smithy.safeArea = safeArea;
        return smithy;
    }

    static GameObject Node(GameObject parent, string name, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = Vector3.Zero;
        return go;
    }
}
