using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Scripting.Binding;

/// <summary>Everything a class exposes to Lua, compiled once per type and shared by every state.</summary>
internal sealed class ClassPlan
{
    // a cache by design: one binding plan per class
    static readonly ConcurrentDictionary<Type, ClassPlan> Plans = new();

    /// <summary>The type's plan, made on first request (two threads asking at once may both make one; the first kept wins).</summary>
    public static ClassPlan For(Type t)
    {
        if (Plans.TryGetValue(t, out var plan)) return plan;
        plan = new ClassPlan(t);
        var thunks = plan.Thunks();
        if (!Plans.TryAdd(t, plan)) return Plans[t];
        ThunkCompiler.Ahead(thunks);
        return plan;
    }

    static readonly object ExtensionsLock = new();
    static readonly HashSet<Type> extensionClasses = new();
    static MethodInfo[] extensionMethods = [];
    static readonly ConcurrentDictionary<(Type, string), (Type[] Arguments, string Name)[]> ClosedGenerics = new();

    /// <summary>
    /// Makes the extension methods of <paramref name="staticClass"/> members of the types they extend (and of the types
    /// derived from them), in every state from now on. Plans already made for such a type are made again on their next
    /// request, so a class registered before its extensions still gets them in a later state.
    /// </summary>
    public static void AddExtensions(Type staticClass)
    {
        if (!IsExtensionClass(staticClass)) return;
        var added = ExtensionMethods(staticClass).ToArray();
        lock (ExtensionsLock)
        {
            if (!extensionClasses.Add(staticClass)) return;
            extensionMethods = [.. extensionMethods, .. added];
        }
        var extended = added.Select(m => m.GetParameters()[0].ParameterType).ToArray();
        foreach (var t in Plans.Keys)
            if (extended.Any(e => e.IsAssignableFrom(t))) Plans.TryRemove(t, out _);
    }

    public static bool IsExtensionClass(Type t) => t.IsAbstract && t.IsSealed && t.IsDefined(typeof(ExtensionAttribute), false);

    static IEnumerable<MethodInfo> ExtensionMethods(Type staticClass) =>
        staticClass.GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.IsDefined(typeof(ExtensionAttribute), false) && !m.IsGenericMethodDefinition
                        && !m.GetParameters()[0].ParameterType.IsByRef && MemberCompiler.Supported(m));

    /// <summary>
    /// Binds the generic method <paramref name="method"/> of <paramref name="type"/> closed over <paramref name="arguments"/>
    /// under <paramref name="luaName"/> (by default the method's name, one more overload of it), in every state from now
    /// on; as with <see cref="AddExtensions"/>, a plan already made is made again.
    /// </summary>
    public static void AddClosedGeneric(Type type, string method, Type[] arguments, string? luaName = null)
    {
        var form = (arguments, luaName ?? method);
        ClosedGenerics.AddOrUpdate((type, method), [form],
            (_, old) => old.Any(f => f.Name == form.Item2 && f.Arguments.SequenceEqual(arguments)) ? old : [.. old, form]);
        Plans.TryRemove(type, out _);
    }

    /// <summary>The closed forms asked for <paramref name="t"/>'s generic methods, each with the name Lua calls it by.</summary>
    static IEnumerable<(string Name, MethodInfo Method)> Closed(Type t, BindingFlags flags)
    {
        foreach (var ((type, name), forms) in ClosedGenerics)
        {
            if (type != t) continue;
            foreach (var m in t.GetMethods(flags).Where(m => m.Name == name && m.IsGenericMethodDefinition))
                foreach (var (args, luaName) in forms)
                {
                    if (m.GetGenericArguments().Length != args.Length) continue;
                    MethodInfo closed;
                    try { closed = m.MakeGenericMethod(args); }
                    catch (ArgumentException) { continue; } // the constraints refuse these arguments
                    if (MemberCompiler.Supported(closed)) yield return (luaName, closed);
                }
        }
    }

    public Type Type { get; }
    public Dictionary<string, OverloadSet> Methods { get; } = new();
    public Dictionary<string, OverloadSet> StaticMethods { get; } = new();
    public Dictionary<string, LazyThunk> Getters { get; } = new();
    public Dictionary<string, LazyThunk> Setters { get; } = new();
    /// <summary>The instance setters as <c>__newindex(o, k, v)</c> calls them: the value at 3.</summary>
    public Dictionary<string, LazyThunk> NewIndexSetters { get; } = new();
    public Dictionary<string, LazyThunk> StaticGetters { get; } = new();
    public Dictionary<string, LazyThunk> StaticSetters { get; } = new();
    public OverloadSet? Constructors { get; }

    ClassPlan(Type t)
    {
        Type = t;
        string owner = t.Name;
        const BindingFlags Inst = BindingFlags.Public | BindingFlags.Instance;
        const BindingFlags Stat = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;

        // instance methods, then the extension methods of the registered extension classes that take this type as self
        // (a method of the type itself with the same parameters wins)
        var own = Methods_(t.GetMethods(Inst)).ToList();
        var members = own.Select(m => (m.Name, Candidate: MemberCompiler.Method(m)))
            .Concat(Closed(t, Inst).Select(c => (c.Name, Candidate: MemberCompiler.Method(c.Method)))).ToList();
        var signatures = own.Select(m => m.Name + Signature(m.GetParameters())).ToHashSet();
        foreach (var ext in Volatile.Read(ref extensionMethods))
        {
            var ps = ext.GetParameters();
            if (!ps[0].ParameterType.IsAssignableFrom(t) || !signatures.Add(ext.Name + Signature(ps.Skip(1)))) continue;
            members.Add((ext.Name, MemberCompiler.Method(ext, asMember: true)));
        }
        foreach (var group in members.GroupBy(m => m.Name))
            Methods[group.Key] = new OverloadSet(owner, group.Key, group.Select(m => m.Candidate));
        var statics = Methods_(t.GetMethods(Stat)).Select(m => (m.Name, Method: m)).Concat(Closed(t, Stat));
        foreach (var group in statics.GroupBy(m => m.Name))
            StaticMethods[group.Key] = new OverloadSet(owner, group.Key, group.Select(m => MemberCompiler.Method(m.Method)));

        foreach (var p in Visible(t.GetProperties(Inst).Concat(t.GetProperties(Stat))))
        {
            if (p.GetIndexParameters().Length > 0 || !MemberCompiler.Supported(p.PropertyType)) continue;
            bool isStatic = (p.GetMethod ?? p.SetMethod)!.IsStatic;
            if (p.GetMethod is { IsPublic: true }) (isStatic ? StaticGetters : Getters)[p.Name] = MemberCompiler.Getter(p);
            if (p.SetMethod is { IsPublic: true } && (isStatic || !t.IsValueType))
            {
                (isStatic ? StaticSetters : Setters)[p.Name] = MemberCompiler.Setter(p);
                if (!isStatic) NewIndexSetters[p.Name] = MemberCompiler.Setter(p, 3);
            }
        }
        foreach (var f in Visible(t.GetFields(Inst).Concat(t.GetFields(Stat))))
        {
            if (!MemberCompiler.Supported(f.FieldType)) continue;
            (f.IsStatic ? StaticGetters : Getters)[f.Name] = MemberCompiler.Getter(f);
            if (!f.IsInitOnly && !f.IsLiteral && (f.IsStatic || !t.IsValueType))
            {
                (f.IsStatic ? StaticSetters : Setters)[f.Name] = MemberCompiler.Setter(f);
                if (!f.IsStatic) NewIndexSetters[f.Name] = MemberCompiler.Setter(f, 3);
            }
        }
        if (!t.IsAbstract && !typeof(Delegate).IsAssignableFrom(t))
        {
            var ctors = t.GetConstructors().Where(MemberCompiler.Supported).Select(MemberCompiler.Method).ToList();
            if (ctors.Count > 0) Constructors = new OverloadSet(owner, "New", ctors);
        }
    }

    /// <summary>Every thunk of the plan, each named "type kind member" (the overloads of a method share its name).</summary>
    List<LazyThunk> Thunks()
    {
        var all = new List<LazyThunk>();
        void Add(string kind, string member, LazyThunk t)
        {
            t.Name = Type.FullName + " " + kind + " " + member;
            all.Add(t);
        }
        foreach (var (name, set) in Methods) foreach (var t in set.Thunks) Add("method", name, t);
        foreach (var (name, set) in StaticMethods) foreach (var t in set.Thunks) Add("static", name, t);
        if (Constructors != null) foreach (var t in Constructors.Thunks) Add("new", "New", t);
        foreach (var (name, t) in Getters) Add("get", name, t);
        foreach (var (name, t) in Setters) Add("set", name, t);
        foreach (var (name, t) in NewIndexSetters) Add("newindex", name, t);
        foreach (var (name, t) in StaticGetters) Add("sget", name, t);
        foreach (var (name, t) in StaticSetters) Add("sset", name, t);
        return all;
    }

    /// <summary>Bindable methods; of a method hidden by a derived one with the same parameters, the derived one.</summary>
    static IEnumerable<MethodInfo> Methods_(MethodInfo[] all) =>
        all.Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && m.DeclaringType != typeof(object)
                       && MemberCompiler.Supported(m))
           .GroupBy(m => m.Name + Signature(m.GetParameters()))
           .Select(g => g.OrderByDescending(m => Depth(m.DeclaringType)).First());

    static string Signature(IEnumerable<ParameterInfo> ps) => "(" + string.Join(",", ps.Select(p => p.ParameterType.FullName)) + ")";

    static IEnumerable<T> Visible<T>(IEnumerable<T> members) where T : MemberInfo =>
        members.GroupBy(m => m.Name).Select(g => g.OrderByDescending(m => Depth(m.DeclaringType)).First());

    static int Depth(Type? t)
    {
        int d = 0;
        for (; t != null; t = t.BaseType) d++;
        return d;
    }
}
