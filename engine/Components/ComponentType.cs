/*
 * Reflection over a component class happens once here and is turned into a bit mask and compiled
 * delegates, so later hook tests, creation and copying need no reflection. Of returns the cached
 * description or runs the private constructor, which validates the class, fills the mask through
 * Overrides, and passes one member list from CopyableMembers to both Fields and BuildCopier. Both
 * walks up the inheritance chain stop before Component, so its own members are neither counted as
 * overrides nor copied. Instances are not changed after construction, which lets callers share
 * them.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Each value is a bit position in the hook mask, and each name is looked up by reflection as a
/// method name. Renaming a value without the matching virtual method on Component makes its
/// overrides go undetected.
/// </summary>
public enum Hook { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, Draw, OnDisable, OnDestroy }

/// <summary>
/// What the engine knows about one component class, built once per type: which hooks it overrides,
/// a compiled factory, its copyable members (public fields and public read-write properties) and a
/// compiled copier used by instantiation.
/// </summary>
public sealed class ComponentType
{
    // a cache by design: one description per component class
    static readonly ConcurrentDictionary<Type, ComponentType> cache = new();
    /// <summary>
    /// One bit per Hook value: a class overriding Awake (0) and Update (4) holds 1 + 16 = 17.
    /// </summary>
    readonly int hooks;
    readonly Func<Component> factory;
    readonly Action<Component, Component, CloneMap> copier;

    public Type Type { get; }
    public string Name => Type.Name;
    /// <summary>Where the class's frame hooks run inside each phase.</summary>
    public FrameSlot Slot { get; }
    /// <summary>The members instantiation copies and a template loader may set, in declaration order.</summary>
    public IReadOnlyList<ComponentField> Fields { get; }

    /// <summary>
    /// Two threads may both build a description for a new type, but GetOrAdd hands both the one
    /// that was stored. A type the constructor rejects is not cached, so it throws again on the
    /// next call.
    /// </summary>
    public static ComponentType Of(Type type) => cache.GetOrAdd(type, t => new ComponentType(t));
    public static ComponentType Of<T>() where T : Component => Of(typeof(T));

    ComponentType(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component class");
        // Expression.New(type) below needs this constructor.
        if (type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"{type.FullName} needs a public parameterless constructor");
        Type = type;
        Slot = type.GetCustomAttribute<FrameSlotAttribute>(inherit: true)?.Slot ?? FrameSlot.World;
        foreach (Hook h in Enum.GetValues<Hook>())
            if (Overrides(type, h.ToString())) hooks |= 1 << (int)h;
        factory = Expression.Lambda<Func<Component>>(Expression.New(type)).Compile();
        var members = CopyableMembers(type);
        Fields = members.Select(m => new ComponentField(m)).ToArray();
        copier = BuildCopier(type, members);
    }

    public bool Has(Hook hook) => (hooks & (1 << (int)hook)) != 0;
    internal Component Create() => factory();
    internal void CopyFields(Component from, Component to, CloneMap map) => copier(from, to, map);

    static bool Overrides(Type type, string method)
    {
        // Starting at the class and climbing means a hook overridden only in an intermediate base
        // class still counts.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, method == "Draw" ? new[] { typeof(DrawList) } : Type.EmptyTypes, null);
            // GetBaseDefinition leads back to the method first declared virtual. One that merely
            // hides a hook with "new" has its base definition in the subclass and is not counted.
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }

    static List<MemberInfo> CopyableMembers(Type type)
    {
        var list = new List<MemberInfo>();
        var chain = new List<Type>();
        // Inserting at the front puts the base class first, so inherited members are assigned
        // before those of the derived class.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType) chain.Insert(0, t);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
                if (!f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute), false) && !f.IsDefined(typeof(NotCopiedAttribute), false)) list.Add(f);
            // The base definition test lists an overridden property once, at the class that
            // introduced it; an override of a property from Component is left out.
            foreach (var p in t.GetProperties(flags))
                if (p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && !p.IsDefined(typeof(NotCopiedAttribute), true)
                    && p.GetMethod!.IsPublic && p.SetMethod!.IsPublic && p.GetMethod.GetBaseDefinition().DeclaringType == t)
                    list.Add(p);
        }
        return list;
    }

    static Action<Component, Component, CloneMap> BuildCopier(Type type, List<MemberInfo> members)
    {
        var src = Expression.Parameter(typeof(Component), "src");
        var dst = Expression.Parameter(typeof(Component), "dst");
        var map = Expression.Parameter(typeof(CloneMap), "map");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        // Both arguments are cast to the exact class described, so passing a component of an
        // unrelated class throws InvalidCastException.
        var body = new List<Expression> { Expression.Assign(s, Expression.Convert(src, type)), Expression.Assign(d, Expression.Convert(dst, type)) };
        foreach (var m in members)
        {
            var mt = m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
            Expression value = Expression.MakeMemberAccess(s, m);
            value = CloneMap.CopyExpression(value, mt, map);
            body.Add(Expression.Assign(Expression.MakeMemberAccess(d, m), value));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<Component, Component, CloneMap>>(Expression.Block(new[] { s, d }, body), src, dst, map).Compile();
    }
}

/// <summary>One copyable member of a component class with compiled accessors.</summary>
public sealed class ComponentField
{
    public string Name { get; }
    public Type Type { get; }
    public MemberInfo Member { get; }
    public Func<Component, object?> Get { get; }
    public Action<Component, object?> Set { get; }

    internal ComponentField(MemberInfo m)
    {
        Member = m;
        Name = m.Name;
        Type = m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(object), "v");
        var access = Expression.MakeMemberAccess(Expression.Convert(c, m.DeclaringType!), m);
        Get = Expression.Lambda<Func<Component, object?>>(Expression.Convert(access, typeof(object)), c).Compile();
        // Convert unboxes without numeric conversion: a boxed int given to a float member throws
        // InvalidCastException, and null given to a plain value type throws too.
        Set = Expression.Lambda<Action<Component, object?>>(Expression.Assign(access, Expression.Convert(v, Type)), c, v).Compile();
    }

    public override string ToString() => $"{Type.Name} {Name}";
}

/// <summary>Marks a public component property (or field) that copies and templates leave alone, e.g. one whose getter makes things.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
