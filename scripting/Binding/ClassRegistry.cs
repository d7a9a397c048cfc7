using Scripting.Core;
using static Scripting.Core.LuaApi;

namespace Scripting.Binding;

/// <summary>
/// The classes a state exposes. <see cref="Register{T}"/> is the one line that exposes a class: its
/// instance members on its userdata, its static members and constructors (<c>New</c>) on a global
/// table under the given name (dotted names make nested tables).
/// </summary>
public sealed class ClassRegistry
{
    readonly LuaState state;
    readonly Dictionary<Type, int> metatables = new();
    readonly HashSet<string> names = new(StringComparer.Ordinal);

    internal ClassRegistry(LuaState state) { this.state = state; }

    /// <summary>Exposes <typeparamref name="T"/> under <paramref name="luaName"/> (by default its C# name).</summary>
    public ClassRegistry Register<T>(string? luaName = null) => Register(typeof(T), luaName);

    /// <summary>
    /// A static class with extension methods is registered as any class (its statics under its name) and also makes
    /// those methods members of the types they extend, in every state (<see cref="ClassPlan.AddExtensions"/>): register it
    /// before the classes it extends.
    /// </summary>
    public ClassRegistry Register(Type type, string? luaName = null)
    {
        _ = state.Live;
        ClassPlan.AddExtensions(type);
        if (collecting != null)
        {
            if (!type.IsEnum) collecting.Add(type);
            return this;
        }
        string name = luaName ?? type.Name;
        if (type.IsEnum) { RegisterEnum(type, name); return this; }
        Metatable(type);
        if (names.Add(name))
        {
            PlaceStatics(type, name);
            registered.Add((name, type));
        }
        return this;
    }

    /// <summary>
    /// Binds <paramref name="type"/>'s generic method <paramref name="method"/> closed over <paramref name="arguments"/>,
    /// under <paramref name="luaName"/> (by default as one more overload of the method's name); before the type's
    /// <see cref="Register(Type, string?)"/>.
    /// </summary>
    public ClassRegistry Generic(Type type, string method, Type[] arguments, string? luaName = null)
    {
        ClassPlan.AddClosedGeneric(type, method, arguments, luaName);
        return this;
    }

    public bool IsRegistered(string luaName) => names.Contains(luaName);

    /// <summary>The class registered under <paramref name="luaName"/>, or null.</summary>
    public Type? TypeOf(string luaName) => registered.FirstOrDefault(r => r.Name == luaName).Type;

    readonly List<(string Name, Type Type)> registered = new();

    /// <summary>
    /// One line per class and member the scripts reach through a global name, sorted (ordinal): "Name class" or "Name enum",
    /// then "Name.Member static", "Name.Member static get|set|get set", "Name.New new" for what the global table offers,
    /// "Name:Member method" and "Name.member get|set|get set" for what an instance offers, "Name.Value const" for an enum's.
    /// </summary>
    public IReadOnlyList<string> Surface()
    {
        var rows = new List<string>();
        foreach (var (name, type) in registered)
        {
            if (type.IsEnum)
            {
                rows.Add(name + " enum");
                foreach (var v in Enum.GetNames(type)) rows.Add(name + "." + v + " const");
                continue;
            }
            var plan = ClassPlan.For(type);
            rows.Add(name + " class");
            foreach (var m in plan.StaticMethods.Keys) rows.Add(name + "." + m + " static");
            foreach (var f in plan.StaticGetters.Keys.Union(plan.StaticSetters.Keys))
                rows.Add(name + "." + f + " static " + Access(plan.StaticGetters.ContainsKey(f), plan.StaticSetters.ContainsKey(f)));
            if (plan.Constructors != null) rows.Add(name + ".New new");
            foreach (var m in plan.Methods.Keys) rows.Add(name + ":" + m + " method");
            foreach (var f in plan.Getters.Keys.Union(plan.Setters.Keys).Where(f => !plan.Methods.ContainsKey(f)))
                rows.Add(name + "." + f + " " + Access(plan.Getters.ContainsKey(f), plan.Setters.ContainsKey(f)));
        }
        rows.Sort(StringComparer.Ordinal);
        return rows.Distinct().ToList();

        static string Access(bool get, bool set) => get && set ? "get set" : get ? "get" : "set";
    }

    List<Type>? collecting;

    /// <summary>The classes <paramref name="registrations"/> registers here, in order, without registering them.</summary>
    public IReadOnlyList<Type> Collect(Action registrations)
    {
        var list = new List<Type>();
        collecting = list;
        try { registrations(); }
        finally { collecting = null; }
        return list;
    }

    /// <summary>
    /// Reads what each class exposes (its members, by reflection), as its first registration in any state would; safe
    /// on any thread, so a worker can do it ahead. A class that cannot be read is left to its registration to report.
    /// </summary>
    public static void Plan(IEnumerable<Type> types)
    {
        foreach (var t in types)
        {
            try { ClassPlan.For(t); }
            catch (Exception) { }
        }
    }

    void RegisterEnum(Type type, string name)
    {
        if (!names.Contains(name)) registered.Add((name, type));
        IntPtr L = state.Handle;
        lua_createtable(L, 0, 8);
        foreach (var v in Enum.GetValues(type))
        {
            lua_pushinteger(L, Convert.ToInt64(v));
            RawSetField(L, -2, Enum.GetName(type, v)!);
        }
        state.PlaceTop(name);
        names.Add(name);
    }

    internal void PushObject(IntPtr L, object o) => state.Objects.Push(L, o, Metatable(o.GetType()));

    int Metatable(Type type)
    {
        if (metatables.TryGetValue(type, out int r)) return r;
        var plan = ClassPlan.For(type);
        IntPtr L = state.Handle;
        string owner = type.Name;
        if (Core.NativeShim.Available) return metatables[type] = NativeMetatable(plan, owner);
        lua_rawgeti(L, RegistryIndex, state.ClassHelperRef);
        r = NewMetatable(owner);
        metatables[type] = r;
        PushOverloads(plan.Methods);
        PushThunks(owner, plan.Getters);
        PushThunks(owner, plan.Setters);
        Core.LuaApi.PushString(L, owner);
        state.ProtectedCall(5, 0);
        return r;
    }

    /// <summary>Pushes a class metatable with its finaliser, text and name, protected from scripts; returns its registry reference.</summary>
    int NewMetatable(string owner)
    {
        IntPtr L = state.Handle;
        lua_createtable(L, 0, 6);
        state.PushRaw(L, "__gc", l => { state.Objects.Collected(l, 1); return 0; });
        RawSetField(L, -2, "__gc");
        state.PushFunction("__tostring", l => { Core.LuaApi.PushString(l, state.Objects.Get(l, 1)?.ToString() ?? "null"); return 1; });
        RawSetField(L, -2, "__tostring");
        Core.LuaApi.PushString(L, owner);
        RawSetField(L, -2, "__name");
        lua_pushboolean(L, 0); // getmetatable gives false: scripts cannot unhook a class from its members
        RawSetField(L, -2, "__metatable");
        lua_pushvalue(L, -1);
        return luaL_ref(L, RegistryIndex);
    }

    /// <summary>
    /// The metatable whose members raise by themselves (C closures). <c>__index</c> is the method table itself for a
    /// class without fields or properties, else <see cref="Core.NativeShim.Index"/> over that table with each getter's
    /// handler added under its name (a method costs no managed call, a getter one); <c>__newindex</c> is
    /// <see cref="Core.NativeShim.NewIndex"/> over the setters' handlers, with the report of a missing member behind it
    /// (<see cref="ClassDispatch"/>).
    /// </summary>
    int NativeMetatable(ClassPlan plan, string owner)
    {
        IntPtr L = state.Handle;
        int r = NewMetatable(owner);
        PushOverloads(plan.Methods);
        if (plan.Getters.Count > 0)
        {
            AddHandlers(owner, plan.Getters.Where(g => !plan.Methods.ContainsKey(g.Key)));
            lua_pushnil(L); // upvalue 1: a key that is not a member gives nil, no handler
            Insert(L, -2);
            lua_pushcclosure(L, Core.NativeShim.Index, 2);
        }
        RawSetField(L, -2, "__index");
        lua_createtable(L, 0, plan.NewIndexSetters.Count);
        AddHandlers(owner, plan.NewIndexSetters);
        state.PushNewIndex(L, owner + ".__newindex", new ClassDispatch(owner));
        RawSetField(L, -2, "__newindex");
        Pop(L, 1);
        return r;
    }

    /// <summary>Adds each member's handler id under its name to the table on top.</summary>
    void AddHandlers(string owner, IEnumerable<KeyValuePair<string, LazyThunk>> members)
    {
        IntPtr L = state.Handle;
        foreach (var (name, thunk) in members)
        {
            lua_pushinteger(L, state.AddHandler(owner + "." + name, thunk));
            RawSetField(L, -2, name);
        }
    }

    void PlaceStatics(Type type, string name)
    {
        var plan = ClassPlan.For(type);
        IntPtr L = state.Handle;
        PushOverloads(plan.StaticMethods);
        if (plan.Constructors != null) PushDispatch(plan.Constructors, "New");
        else lua_pushnil(L);
        RawSetField(L, -2, "New");
        lua_rawgeti(L, RegistryIndex, state.StaticsHelperRef);
        lua_pushvalue(L, -2);
        PushThunks(type.Name, plan.StaticGetters);
        PushThunks(type.Name, plan.StaticSetters);
        state.ProtectedCall(3, 0);
        state.PlaceTop(name);
    }

    void PushOverloads(Dictionary<string, OverloadSet> sets)
    {
        IntPtr L = state.Handle;
        lua_createtable(L, 0, sets.Count);
        foreach (var (name, set) in sets)
        {
            PushDispatch(set, name);
            RawSetField(L, -2, name);
        }
    }

    void PushDispatch(OverloadSet set, string name)
    {
        var s = state;
        if (Core.NativeShim.Available)
        {
            // a C closure that raises its own failures: no Lua wrapper, every result passes
            if (set.Single is { } single) s.PushRaising(s.Handle, set.Owner + "." + name, single);
            else s.PushRaising(s.Handle, set.Owner + "." + name, l => set.Dispatch(s, l));
            return;
        }
        if (set.ManyResults)
        {
            // out parameters: every result passes the wrapper
            Func<IntPtr, int> body = set.Single is { } one ? l => one.Invoke(s, l) : l => set.Dispatch(s, l);
            s.PushFunction(set.Owner + "." + name, body);
        }
        else if (set.Single is { } only) s.PushMember(set.Owner + "." + name, only, set.Arity);
        else s.PushMember(set.Owner + "." + name, l => set.Dispatch(s, l), set.Arity);
    }

    void PushThunks(string owner, Dictionary<string, LazyThunk> thunks)
    {
        IntPtr L = state.Handle;
        lua_createtable(L, 0, thunks.Count);
        var s = state;
        foreach (var (name, thunk) in thunks)
        {
            s.PushRaw(L, owner + "." + name, thunk); // the index functions check the marker
            RawSetField(L, -2, name);
        }
    }
}
