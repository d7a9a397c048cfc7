namespace Engine;

/// <summary>
/// Scene-object trees that live outside every scene: the templates that bundles carry. No hook runs on a
/// template's components; <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/> makes live copies.
/// </summary>
public static class Templates
{
    /// <summary>A new object in no scene, active by itself but not in a hierarchy, with no components.</summary>
    public static GameObject CreateObject(string name, EngineHost? host = null) =>
        new(host ?? EngineHost.Current ?? throw new InvalidOperationException("no engine host: create an EngineHost first"), name, false);

    /// <summary>Attaches a component to a template object; no creation hook runs.</summary>
    public static Component AddComponent(GameObject template, Type type)
    {
        if (template.Scene != null) throw new InvalidOperationException($"{template.Name} is a live object, not a template");
        return template.AttachRaw(ComponentType.Of(type));
    }

    /// <summary>Appends <paramref name="child"/> (a template root) to <paramref name="parent"/>'s children.</summary>
    public static void AddChild(GameObject parent, GameObject child)
    {
        if (parent.Scene != null || child.Scene != null || child.Transform.Parent != null)
            throw new InvalidOperationException("template children must be template roots");
        parent.Transform.AttachChildRaw(child.Transform);
    }

    /// <summary>Sets a template object's own active flag (its copies start with it).</summary>
    public static void SetActive(GameObject template, bool active) => template.SetActiveSelfRaw(active);

    /// <summary>True for an object whose tree is in no scene.</summary>
    public static bool IsTemplate(GameObject go) => go.Scene == null;
}
