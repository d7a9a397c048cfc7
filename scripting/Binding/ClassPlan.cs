using System.Collections.Concurrent;
using System.Reflection;

namespace Scripting.Binding;

/// <summary>Everything a class exposes to Lua, compiled once per type and shared by every state.</summary>
internal sealed class ClassPlan
{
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

        foreach (var group in Methods_(t.GetMethods(Inst)).GroupBy(m => m.Name))
            Methods[group.Key] = new OverloadSet(owner, group.Key, group.Select(MemberCompiler.Method));
        foreach (var group in Methods_(t.GetMethods(Stat)).GroupBy(m => m.Name))
            StaticMethods[group.Key] = new OverloadSet(owner, group.Key, group.Select(MemberCompiler.Method));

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
           .GroupBy(m => m.Name + "(" + string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName)) + ")")
           .Select(g => g.OrderByDescending(m => Depth(m.DeclaringType)).First());

    static IEnumerable<T> Visible<T>(IEnumerable<T> members) where T : MemberInfo =>
        members.GroupBy(m => m.Name).Select(g => g.OrderByDescending(m => Depth(m.DeclaringType)).First());

    static int Depth(Type? t)
    {
        int d = 0;
        for (; t != null; t = t.BaseType) d++;
        return d;
    }
}
