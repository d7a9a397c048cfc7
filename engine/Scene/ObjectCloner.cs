/*
 * Copies a scene object's whole subtree in three passes. CopyTree first builds an inactive,
 * sceneless twin, recording each original and its copy in a shared map and listing the component
 * pairs. Instantiate then copies component fields through that map, and only afterwards places the
 * twin under a parent or in the active scene, which activates it and runs creation hooks.
 */
namespace Engine;

/// <summary>Deep copy of scene objects: objects, transforms, components and their copyable members.</summary>
internal static class ObjectCloner
{
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        if (!EngineObject.Alive(original)) throw new ArgumentException("Instantiate: the original is null or destroyed");
        var go = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            Transform t => t.GameObject,
            _ => throw new NotSupportedException($"Instantiate: {original.GetType().Name} cannot be copied"),
        };
        var host = go.Host;
        var map = new CloneMap();
        var pairs = new List<(Component from, Component to)>();
        var root = CopyTree(host, go, map, pairs);
        root.Name = go.Name + "(Clone)";
        // Runs after the whole tree exists, so every copy is already in the map whichever object a
        // field refers to. A failure is logged and the remaining pairs are still copied.
        foreach (var (from, to) in pairs)
        {
            try { from.ComponentType.CopyFields(from, to, map); }
            catch (Exception e) { Log.Exception(e); }
        }

        var src = go.Transform;
        var rt = root.Transform;
        if (parent != null && !worldPositionStays)
        {
            rt.LocalPosition = src.LocalPosition; rt.LocalRotation = src.LocalRotation; rt.LocalScale = src.LocalScale;
            rt.SetParent(parent, false);   // activates the copy: creation hooks run here
        }
        else
        {
            // The copy has no parent yet, so its local values are its world values, which
            // SetParent then preserves. With a source of scale 2 under a parent of scale 3, the
            // copy gets 6 if it will be parented, but 2 as a root.
            rt.LocalPosition = src.Position; rt.LocalRotation = src.Rotation;
            rt.LocalScale = parent != null ? src.LossyScale : src.LocalScale;
            if (parent != null) rt.SetParent(parent, true);
            else { host.Scenes.AddRoot(root, host.Scenes.ActiveScene); root.RefreshActive(); }
        }

        return (T)(map.Remap(original) ?? throw new InvalidOperationException("copy missing"));
    }

    static GameObject CopyTree(EngineHost host, GameObject from, CloneMap map, List<(Component, Component)> pairs)
    {
        var to = new GameObject(host, from.Name, false)
        {
            Layer = from.Layer,
            HideFlags = from.HideFlags,
        };
        // Set raw because SetActive would refresh activation and could run hooks before fields are
        // copied.
        to.SetActiveSelfRaw(from.ActiveSelf);
        var ft = from.Transform; var tt = to.Transform;
        tt.LocalPosition = ft.LocalPosition; tt.LocalRotation = ft.LocalRotation; tt.LocalScale = ft.LocalScale;
        map.Add(from, to);
        map.Add(ft, tt);
        for (int i = 0; i < from.ComponentCount; i++)
        {
            var c = from.GetComponentAt(i);
            if (c.destroyed) continue;
            var copy = to.AttachRaw(c.ComponentType);
            copy.SetEnabledRaw(c.Enabled);
            map.Add(c, copy);
            pairs.Add((c, copy));
        }
        for (int i = 0; i < ft.ChildCount; i++)
        {
            var child = CopyTree(host, ft.GetChild(i).GameObject, map, pairs);
            tt.AttachChildRaw(child.Transform);
        }
        return to;
    }
}
