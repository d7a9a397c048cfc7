/*
 * Checks the scripted scene load and the role switch from the outside, by sending notifications
 * and reading what comes back. A test builds a MapWorld, runs RoleSelectUIGroup.Init, and then
 * attaches a ToLua recorder. From there two records are compared: w.Got holds the facade's
 * notifications, and ToLua holds what LuaFacade sends to the scripts. The recorder hears nothing
 * sent before it was built, so it must exist before the notification under test goes out.
 */
using ConfigData;
using Engine;

namespace Client.Tests.World;

public class RoleSelectTests
{
    static void Send(string name, object? body = null) => AppFacade.instance!.SendNotification(name, body);

    /// <summary>What goes to the scripts while it lives.</summary>
    sealed class ToLua : IDisposable
    {
        public readonly List<(string name, object? body)> All = new();
        readonly Action<string, object?> hook;
        /// <summary>
        /// The delegate is kept in a field so that Dispose can remove the same one. Sent belongs to
        /// the LuaFacade type, so a recorder left attached would go on collecting during later
        /// tests.
        /// </summary>
        public ToLua() { hook = (n, b) => All.Add((n, b)); LuaFacade.Sent += hook; }
        public void Dispose() => LuaFacade.Sent -= hook;
    }

    [Fact]
    public void A_scripted_scene_load_reports_progress_in_three_stages_and_ends_on_the_scene()
    {
        using var w = new MapWorld();
        new RoleSelectUIGroup().Init();
        using var lua = new ToLua();
        var toLua = lua.All;
        Send("LUA_LOAD_SCENE_MANUAL", "Yard");
        Assert.Single(w.Got.Bodies(NoticeConst.SHOW_LOADING_UI_FOR_LOAD_SCENE));
        Send(NoticeConst.GAMESCENE_LOADING, 0.5f);
        // Raw load progress is scaled into the first stage, so 0.5 comes out as 0.1.
        Assert.Equal(0.1f, (float)w.Got.Bodies(NoticeConst.LOADING_UPDATE_SCENE_PROGRESS)[0]!, 3);

        Send(NoticeConst.SCENE_CHANGE, 998);
        Assert.True(w.StepUntil(() => toLua.Any(t => t.name == "LUA_LOAD_SCENE_MANUAL_END")));
        Assert.Equal("Yard", w.ActiveScene);
        Assert.Equal(("LUA_LOAD_SCENE_MANUAL_END", "Yard"), toLua.First(t => t.name == "LUA_LOAD_SCENE_MANUAL_END"));
        var progress = w.Got.Bodies(NoticeConst.LOADING_UPDATE_SCENE_PROGRESS).Select(p => (float)p!).ToList();
        // Skip(1) leaves out the 0.1 reported above; whatever follows must lie from 0.2 to 1.
        Assert.All(progress.Skip(1), p => Assert.InRange(p, 0.2f, 1f));
        Assert.Contains(NoticeConst.HIDE_LOADING_UI, w.Got.Names());
        Assert.False(RoleSelectUICommand.m_WaitLoadComplete);
        // the stage is on the animation layer
        Assert.Equal(Layers.NameToLayer(BattleTools.layer_Animation), GameObject.Find("SceneRoot")!.Layer);
    }

    [Fact]
    public void A_load_of_the_scene_already_shown_only_reports_its_end()
    {
        using var w = new MapWorld();
        new RoleSelectUIGroup().Init();
        w.Fx.Host.Scenes.LoadScene("Yard");
        using var lua = new ToLua();
        // This query is deferred: it reads the live list when the assertion runs, so it includes
        // sends made after this line.
        var toLua = lua.All.Select(a => a.name);
        Send("LUA_LOAD_SCENE_MANUAL", "Yard");
        Send(NoticeConst.SCENE_CHANGE, 998);
        Assert.Empty(w.Got.Bodies(NoticeConst.SHOW_LOADING_UI_FOR_LOAD_SCENE));
        Assert.Contains("LUA_LOAD_SCENE_MANUAL_END", toLua);
        Assert.Empty(w.Got.Bodies(NoticeConst.LOADING_UPDATE_SCENE_PROGRESS));
    }

    [Fact]
    public void A_role_switch_goes_back_to_the_role_select_scene_in_order()
    {
        using var w = new MapWorld();
        new RoleSelectUIGroup().Init();
        GameScene.instance.dicInfo[998] = new GameSceneInfo { id = 998 };
        GameScene.instance.dicSceneLayer[0] = 998;
        using var lua = new ToLua();
        var order = lua.All.Select(a => "L:" + a.name);
        // Drops what the setup recorded, so the lists below hold only the switch's own
        // notifications.
        w.Got.All.Clear();
        Send("ROLE_SELECT_SWITCH_ROLE_SUCCESS");
        var facade = w.Got.Names().Where(n => n is NoticeConst.SCENE_ENTERMAP_START or NoticeConst.SCENE_ENTERMAP_END or "LUA_LOAD_SCENE_MANUAL").ToList();
        Assert.Equal(new[] { NoticeConst.SCENE_ENTERMAP_START, "LUA_LOAD_SCENE_MANUAL", NoticeConst.SCENE_ENTERMAP_END }, facade);
        Assert.Equal("Scene_xuanjue_01", w.Got.Bodies("LUA_LOAD_SCENE_MANUAL")[0]);
        Assert.Equal(new[] { "L:SCENE_ENTERMAP_START", "L:START_TO_LOAD_SCENE", "L:SCENE_ENTERMAP_END" },
            order.Where(o => o is "L:SCENE_ENTERMAP_START" or "L:START_TO_LOAD_SCENE" or "L:SCENE_ENTERMAP_END").ToArray());
        // Joining the two body lists also proves that start and end were sent once each, both with
        // body 0.
        Assert.Equal(new object?[] { 0, 0 }, w.Got.Bodies(NoticeConst.SCENE_ENTERMAP_START).Concat(w.Got.Bodies(NoticeConst.SCENE_ENTERMAP_END)).ToArray());
    }
}
