using System.Reflection;

namespace Engine;

/// <summary>
/// The one map from class names to component types, used by AddComponent/GetComponent by name, by
/// templates and by module tables. A type is found by its short class name or its full name.
/// Register a whole assembly at start-up with <see cref="RegisterAssembly"/>; a name not registered is
/// looked up once in the loaded assemblies, so a component class is never missing just because nobody
/// registered it. When two classes share a short name, the first registered keeps it (a warning is logged).
/// </summary>
public static class ComponentRegistry
{
    static readonly object gate = new();
    // caches by design: class names of the loaded assemblies, the same in every run
    static readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> scanned = new();
    static readonly HashSet<Assembly> looked = new();   // assemblies already checked by a lookup miss

    public static void Register<T>() where T : Component => Register(typeof(T));

    public static void Register(Type type) => Register(type, type.Name);

    /// <summary>Registers <paramref name="type"/> under its full name and under <paramref name="name"/>.</summary>
    public static void Register(Type type, string name)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component class");
        lock (gate)
        {
            Add(name, type);
            if (type.FullName != null && type.FullName != name) Add(type.FullName, type);
        }
    }

    static void Add(string name, Type type)
    {
        if (byName.TryGetValue(name, out var old))
        {
            if (old != type) Log.Warning($"ComponentRegistry: \"{name}\" is already {old.FullName}; {type.FullName} is reachable by its full name only");
            return;
        }
        byName[name] = type;
    }

    /// <summary>Registers every concrete component class with a parameterless constructor in the assembly.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (gate)
        {
            if (!scanned.Contains(assembly)) RegisterAssemblyLocked(assembly);
        }
    }

    /// <summary>The component type for a class name, or null.</summary>
    public static Type? Find(string className)
    {
        if (string.IsNullOrEmpty(className)) return null;
        lock (gate)
        {
            if (byName.TryGetValue(className, out var t)) return t;
            foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
                if (looked.Add(a) && !scanned.Contains(a) && !a.IsDynamic && References(a)) RegisterAssemblyLocked(a);
            return byName.GetValueOrDefault(className);
        }
    }

    public static bool IsRegistered(string className)
    {
        lock (gate) return byName.ContainsKey(className);
    }

    static void RegisterAssemblyLocked(Assembly a)
    {
        scanned.Add(a);
        foreach (var t in SafeTypes(a))
            if (IsUsable(t)) { Add(t.Name, t); if (t.FullName != null) Add(t.FullName, t); }
    }

    static bool References(Assembly a)
    {
        if (a == typeof(Component).Assembly) return true;
        var mine = typeof(Component).Assembly.GetName().Name;
        foreach (var r in a.GetReferencedAssemblies()) if (r.Name == mine) return true;
        return false;
    }

    static bool IsUsable(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t)
        && t.GetConstructor(Type.EmptyTypes) != null;

    static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}
