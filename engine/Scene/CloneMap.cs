using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Originals to copies during one instantiation. References to objects inside the copied hierarchy
/// are redirected to their copies; references outside it (assets, other objects) stay as they are.
/// Arrays and lists are copied (their engine-object elements redirected); other reference values are shared.
/// </summary>
public sealed class CloneMap
{
    readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => map[original] = copy;

    public EngineObject? Remap(EngineObject? original) =>
        original is not null && map.TryGetValue(original, out var copy) ? copy : original;

    public T[]? CloneArray<T>(T[]? source)
    {
        if (source == null) return null;
        var copy = new T[source.Length];
        if (IsEngineObject<T>.Value) for (int i = 0; i < source.Length; i++) copy[i] = (T)(object)Remap((EngineObject?)(object?)source[i])!;
        else if (IsCopied<T>.Value) for (int i = 0; i < source.Length; i++) copy[i] = source[i] is ICopiedWithClone c ? (T)c.CopyFor(this) : source[i];
        else Array.Copy(source, copy, source.Length);
        return copy;
    }

    public List<T>? CloneList<T>(List<T>? source)
    {
        if (source == null) return null;
        var copy = new List<T>(source.Count);
        if (IsEngineObject<T>.Value) foreach (var e in source) copy.Add((T)(object)Remap((EngineObject?)(object?)e)!);
        else copy.AddRange(source);
        return copy;
    }

    static class IsEngineObject<T> { public static readonly bool Value = typeof(EngineObject).IsAssignableFrom(typeof(T)); }
    static class IsCopied<T> { public static readonly bool Value = typeof(ICopiedWithClone).IsAssignableFrom(typeof(T)); }

    static readonly MethodInfo remapMethod = typeof(CloneMap).GetMethod(nameof(Remap))!;
    static readonly MethodInfo arrayMethod = typeof(CloneMap).GetMethod(nameof(CloneArray))!;
    static readonly MethodInfo listMethod = typeof(CloneMap).GetMethod(nameof(CloneList))!;

    /// <summary>The expression that copies a member value of type <paramref name="t"/>.</summary>
    internal static Expression CopyExpression(Expression value, Type t, ParameterExpression map)
    {
        if (typeof(EngineObject).IsAssignableFrom(t))
            return Expression.Convert(Expression.Call(map, remapMethod, Expression.Convert(value, typeof(EngineObject))), t);
        if (t.IsArray && t.GetArrayRank() == 1)
            return Expression.Call(map, arrayMethod.MakeGenericMethod(t.GetElementType()!), value);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return Expression.Call(map, listMethod.MakeGenericMethod(t.GetGenericArguments()[0]), value);
        return value;
    }
}

/// <summary>A record held in a component's array that is copied with the component, its object references redirected.</summary>
public interface ICopiedWithClone
{
    object CopyFor(CloneMap map);
}
