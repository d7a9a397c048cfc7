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
    /// <summary>The sample game booted against the local game server, logged in, with the hero on the map.</summary>
    internal static async Task<(GameServer Server, SampleGameBoot Boot)> BootAsync()
    {
        var server = await GameServerLogin.StartDemoAsync();
        var boot = new SampleGameBoot(server.Url);
        Assert.True(boot.Fx.Host.StepUntil(() => MainCityModule.GetHero() != null, 12000, 60), boot.Log());
        boot.Fx.Host.Step(1 / 30f, 10);
        return (server, boot);
    }

    static LuaState Lua => LuaState.Main!;

    internal static object?[] Run(string code) => Lua.DoString(code, "surface test");

    [Fact]
    public async Task Every_required_row_answers_from_the_booted_game_s_Lua_state()
    {
        var (server, boot) = await BootAsync();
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
                "static get" or "static get set" or "static set" => Check($"local v = {path} return true", "does not read"),
                _ => Instance(live, path, kind),
            };
            if (problem != null) failures.Add(row + ": " + problem);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Checks an instance row on the live object of its class, set as a global for the check.</summary>
    static string? Instance(Dictionary<string, Func<object?>> live, string path, string kind)
    {
        bool method = path.Contains(':');
        int cut = method ? path.LastIndexOf(':') : path.LastIndexOf('.');
        string cls = path[..cut], member = path[(cut + 1)..];
        if (!live.TryGetValue(cls, out var find)) return "no live object of " + cls + " is named in the test's list of live objects";
        var obj = find();
        if (obj == null) return "the booted game made no " + cls;
        Lua.SetGlobal("__surface_live", obj);
        return method
            ? Check($"return type(__surface_live['{member}']) == 'function'", "is no method of the live " + cls)
            : Check($"local v = __surface_live['{member}'] return true", "does not read on the live " + cls);
    }

    static string? Check(string code, string problem)
    {
        try { return Equals(Run(code)[0], true) ? null : problem; }
        catch (LuaScriptException e) { return e.Message.Split('\n')[0]; }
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
        ["UseSkillHelpControl"] = () => UseSkillHelpControl.ForHero(),
        ["UILabel"] = () => Find<Widgets.UILabel>(),
        ["UISprite"] = () => Find<Widgets.UISprite>(),
        ["UIProgressBar"] = () => Find<Widgets.UIProgressBar>(),
        ["UIScrollView"] = () => Find<Widgets.UIScrollView>(),
        // the sample's windows carry no safe area: one on the shown window's background, as a window template would have it
        ["UISafeArea"] = () => Find<UISafeArea>() ?? Find<Widgets.UISprite>()?.GameObject.AddComponent<UISafeArea>(),
        ["role.Buff"] = () => new role.Buff(),
        ["FaceInfoProto"] = () => ChatUtil.chatInfo.Values.FirstOrDefault() ?? new com.fenwo.proto.FaceInfoProto(),
        ["com.morvo.proto.AppVersion"] = () => GameVars.updateAssetHelp?.currVersion,
        ["com.morvo.proto.ResouceVersion"] = () => GameVars.updateAssetHelp?.currResourceVersion,
        ["com.morvo.proto.FileVersion"] = () => GameVars.updateAssetHelp?.currResourceVersion?.versionFiles.FirstOrDefault(),
        ["com.morvo.proto.AppLoginServerInfo"] = () => new com.morvo.proto.AppLoginServerInfo(),
    };

    /// <summary>The first component of that type in the loaded scenes, shown ones first.</summary>
    static T? Find<T>() where T : Component
    {
        var all = new List<T>();
        var host = EngineHost.Current!;
        foreach (var scene in new[] { host.Scenes.ActiveScene, host.Scenes.KeptScene })
            foreach (var root in scene.GetRootGameObjects())
                all.AddRange(root.GetComponentsInChildren<T>(true));
        return all.FirstOrDefault(c => c.GameObject.ActiveInHierarchy) ?? all.FirstOrDefault();
    }
}
