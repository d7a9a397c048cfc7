using Engine;

namespace Client;

/// <summary>Walks of an object's subtree without allocating (the engine's own walk returns arrays).</summary>
public static class FxTree
{
    /// <summary>The components of type T on <paramref name="go"/> and below, depth-first; inactive objects only when asked.</summary>
    public static void Collect<T>(GameObject go, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy) return;
        go.GetComponents(into);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, into, includeInactive);
    }

    /// <summary>Sets the layer of the object and all its descendants.</summary>
    public static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i).GameObject, layer);
    }

    /// <summary>The nearest component of type T on the transform or its ancestors.</summary>
    public static T? InParents<T>(Transform? t) where T : class => t?.GameObject.GetComponentInParent<T>();
}
