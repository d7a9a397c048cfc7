using Engine;
using Scripting;
using Tools;

namespace Client.Tests;

/// <summary>
/// The required rows of the surface list, read from the booted sample game's own Lua state as a script package would:
/// every class a global, every static member answering, every instance member answering on a live object the game made.
/// </summary>
public class BootedSurfaceTests
{
    static LuaState Lua => LuaState.Main!;

    internal static object?[] Run(string code) => Lua.DoString(code, "surface test");

    [Fact]
    public async Task Every_required_row_answers_from_the_booted_game_s_Lua_state()
    {
        var (server, boot) = await SampleGameBoot.IntoTownAsync();
        await using var _ = server;
        using var __ = boot;
        var live = LiveObjects();
        var failures = new List<string>();
        foreach (var row in ScriptSurfaceTests.Rows(ScriptSurfaceTests.RequiredPath))
        {
            var (path, kind) = Split(row);
            string? problem = kind switch
            {
                "class" or "enum" => Check($"return type({path}) == 'table'", "is no global table"),
                "const" => Check($"return type({path}) == 'number'", "is no number"),
                "static" or "new" => Check($"return type({path}) == 'function'", "is no function"),
                "static get" or "static get set" => Static(path),
                "static set" => null, // a member that only writes cannot be read back
                _ => Instance(live, path, kind),
            };
            if (problem != null) failures.Add(row + ": " + problem);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // the boot's registration, spread over the loading frames, binds the same surface as the list
        Assert.Equal(ScriptSurfaceTests.Rows(ScriptSurfaceTests.ListPath), Lua.Classes.Surface());
    }

    /// <summary>Checks an instance row on the live object of its class, set as a global for the check.</summary>
    static string? Instance(Dictionary<string, Func<object?>> live, string path, string kind)
    {
        bool method = path.Contains(':');
        int cut = method ? path.LastIndexOf(':') : path.LastIndexOf('.');
        string cls = path[..cut], member = path[(cut + 1)..];
        var obj = live.TryGetValue(cls, out var find) ? find() : Made(cls);
        if (obj == null) return "the booted game made no " + cls + " (or the test's list of live objects does not say where it is)";
        // the rows of the fight character hold on the hero and on a monster alike
        var objects = cls is "FightCharacter" or "PhysicCharacter" ? new object?[] { MainCityModule.GetHero(), SampleGameBoot.TownMonster() } : new object?[] { obj };
        foreach (var o in objects)
        {
            if (o == null) return "the booted game made no live " + cls + " for the row";
            Lua.SetGlobal("__surface_live", o);
            try
            {
                var problem = method
                    ? Check($"return type(__surface_live['{member}']) == 'function'", "is no method of the live " + o)
                    : Read("__surface_live", member, o.GetType(), o, "on the live " + o);
                if (problem != null) return problem;
            }
            finally { Lua.SetGlobal("__surface_live", null); }
        }
        return null;
    }

    /// <summary>
    /// A live object of the class the game made: for a component the first in the loaded scenes (shown ones first),
    /// else the class's own instance property or field (<c>ins</c>, <c>instance</c>, …).
    /// </summary>
    static object? Made(string luaName)
    {
        string name = luaName[(luaName.LastIndexOf('.') + 1)..];
        var type = new[] { typeof(LMainApp).Assembly, typeof(Widgets.UIWidget).Assembly }
            .SelectMany(a => a.GetTypes()).FirstOrDefault(t => t.Name == name && t.IsPublic);
        if (type == null) return null;
        if (typeof(Component).IsAssignableFrom(type)) return Find(type);
        const System.Reflection.BindingFlags Static = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static;
        foreach (var p in type.GetProperties(Static).Where(p => type.IsAssignableFrom(p.PropertyType) && p.GetIndexParameters().Length == 0))
            if (p.GetValue(null) is { } v) return v;
        foreach (var f in type.GetFields(Static).Where(f => type.IsAssignableFrom(f.FieldType)))
            if (f.GetValue(null) is { } v) return v;
        return null;
    }

    /// <summary>A static field or property: read from the class's global table, nil exactly when the class holds none.</summary>
    static string? Static(string path)
    {
        int cut = path.LastIndexOf('.');
        var type = Lua.Classes.TypeOf(path[..cut]);
        return type == null ? "no class is registered under " + path[..cut] : Read(path[..cut], path[(cut + 1)..], type, null, "");
    }

    /// <summary>
    /// Reads <paramref name="member"/> of the Lua value <paramref name="target"/>: it must answer (a refusal naming the
    /// member counts), and be nil exactly when the C# member holds null, since a member that is not bound reads nil too.
    /// </summary>
    static string? Read(string target, string member, Type type, object? instance, string where)
    {
        object? held;
        try { held = Held(type, member, instance); }
        catch (System.Reflection.TargetInvocationException) { held = null; } // the getter refuses: Lua sees its error
        bool isNil;
        try { isNil = Equals(Run($"return {target}['{member}'] == nil")[0], true); }
        catch (LuaScriptException e)
        {
            var first = e.Message.Split('\n')[0];
            return first.Contains($".{member}: ") ? null : first + " " + where; // a refusal naming the member answered
        }
        if (!isNil || held == null) return null;
        return "reads nil " + where + " but holds " + held;
    }

    /// <summary>The C# value of the field or property, as the binding reads it.</summary>
    static object? Held(Type type, string member, object? instance)
    {
        const System.Reflection.BindingFlags Any = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance
                                                   | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.FlattenHierarchy;
        bool isStatic = instance == null;
        var p = type.GetProperties(Any).Where(p => p.Name == member && p.GetIndexParameters().Length == 0 && p.GetMethod?.IsStatic == isStatic)
            .OrderByDescending(p => Depth(p.DeclaringType)).FirstOrDefault();
        if (p != null) return p.GetValue(instance);
        var f = type.GetFields(Any).Where(f => f.Name == member && f.IsStatic == isStatic).OrderByDescending(f => Depth(f.DeclaringType)).FirstOrDefault();
        return f?.GetValue(instance);
    }

    static int Depth(Type? t)
    {
        int d = 0;
        for (; t != null; t = t.BaseType) d++;
        return d;
    }

    /// <summary>
    /// Null when the check holds; a read that the member itself refuses (an error naming it, as a tree view's selected key
    /// without a selection) counts as an answer when <paramref name="ownError"/> is given.
    /// </summary>
    static string? Check(string code, string problem, string? ownError = null)
    {
        try { return Equals(Run(code)[0], true) ? null : problem; }
        catch (LuaScriptException e)
        {
            var first = e.Message.Split('\n')[0];
            return ownError != null && first.Contains(ownError) ? null : first;
        }
    }

    static (string Path, string Kind) Split(string row)
    {
        int space = row.IndexOf(' ');
        return (row[..space], row[(space + 1)..]);
    }

    /// <summary>Where the check finds a live object of each class with required instance rows.</summary>
    static Dictionary<string, Func<object?>> LiveObjects() => new()
    {
        ["LMainApp"] = () => LMainApp.Instatce,
        ["UpdateAssetHelp"] = () => GameVars.updateAssetHelp,
        ["LoaderTools"] = () => GameVars.loader,
        ["GameLoader"] = () => GameVars.loader,
        ["UseSkillHelpControl"] = () => UseSkillHelpControl.ForHero(),
        ["UILabel"] = () => Find<Widgets.UILabel>(),
        ["UISprite"] = () => Find<Widgets.UISprite>(),
        ["UIProgressBar"] = () => Find<Widgets.UIProgressBar>(),
        ["UIScrollView"] = () => Find<Widgets.UIScrollView>(),
        // the sample's windows carry no safe area: one on the shown window's background, as a window template would have it
        ["UISafeArea"] = () => Find<UISafeArea>() ?? Find<Widgets.UISprite>()?.GameObject.AddComponent<UISafeArea>(),
        ["AvatarControl"] = () => MainCityModule.GetHero()?.avatarControl,
        ["AvatarControlComplex"] = () => MainCityModule.GetHero()?.avatarControl,
        ["AvatarMaterial"] = () => MainCityModule.GetHero()?.avatarControl?.avatarMaterial,
        ["MoveControl"] = () => MainCityModule.GetHero()?.moveControl,
        ["SkillControl"] = () => MainCityModule.GetHero()?.skillControl,
        // records the scripts make themselves
        ["ModuleParams"] = () => new ModuleParams("SampleWindow", 1),
        ["role.Buff"] = () => new role.Buff(),
        ["FaceInfoProto"] = () => ChatUtil.chatInfo.Values.FirstOrDefault() ?? new com.fenwo.proto.FaceInfoProto(),
        ["com.morvo.proto.AppVersion"] = () => GameVars.updateAssetHelp?.currVersion,
        ["com.morvo.proto.ResouceVersion"] = () => GameVars.updateAssetHelp?.currResourceVersion,
        ["com.morvo.proto.FileVersion"] = () => GameVars.updateAssetHelp?.currResourceVersion?.versionFiles.FirstOrDefault(),
        ["com.morvo.proto.AppLoginServerInfo"] = () => new com.morvo.proto.AppLoginServerInfo(),
    };

    /// <summary>The first component of that type in the loaded scenes, shown ones first.</summary>
    static T? Find<T>() where T : Component => (T?)Find(typeof(T));

    static Component? Find(Type type)
    {
        var all = new List<Component>();
        var host = EngineHost.Current!;
        foreach (var scene in new[] { host.Scenes.ActiveScene, host.Scenes.KeptScene })
            foreach (var root in scene.GetRootGameObjects())
                all.AddRange(root.GetComponentsInChildren<Component>(true).Where(type.IsInstanceOfType));
        return all.FirstOrDefault(c => c.GameObject.ActiveInHierarchy) ?? all.FirstOrDefault();
    }
}
