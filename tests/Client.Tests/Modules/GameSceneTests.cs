/*
 * Checks how GameScene moves between scenes described by small hand-made records: within a layer,
 * up to a higher layer, back down, and when loading fails. World registers the modules and three
 * scenes, then the tests call EnterScene or CloseCurrentScene and step the host past the
 * transition times. Results are read from the current scene id, the busy flag, the module table
 * and a mediator that logs notices in order.
 */
using Client;
using ConfigData;
using Engine;

namespace Client.Tests;

public class GameSceneTests
{
    static void Scene(int id, int layer, float outTime, float enterTime, params string[] modules)
    {
        // The first name becomes the main module and is also in the module list, so a call needs
        // at least one name.
        var info = new GameSceneInfo { id = id, layer = layer, outTime = outTime, enterTime = enterTime, mainModule = modules[0] };
        info.moduleList.AddRange(modules);
        GameScene.instance.dicInfo[id] = info;
    }

    static UiWorld World()
    {
        var w = new UiWorld();
        ComponentRegistry.Register<ListeningModule>();
        foreach (var m in new[] { "Login", "City", "Chat", "Raid" }) w.AddModule(m, nameof(ListeningModule));
        // Scenes 999 and 10 share layer 0 and 16 lies above them in layer 1. Chat belongs to both
        // 10 and 16, which lets the tests see a shared module survive a close.
        Scene(999, 0, 0, 0, "Login");
        Scene(10, 0, 0.3f, 0.3f, "City", "Chat");
        Scene(16, 1, 0, 0, "Raid", "Chat");
        return w;
    }

    [Fact]
    public void Switches_within_a_layer_up_and_back_down()
    {
        using var w = World();
        var gs = GameScene.instance;
        var log = new NoticeLog(NoticeConst.SCENE_CHANGE, NoticeConst.DISPOSE_MODULE, NoticeConst.GAMESCENE_BEGIN_EFFECT_OUTSCENE);
        AppFacade.instance!.RegisterMediator(log);
        var mm = ModuleManager.instance;

        gs.EnterScene(999, 0, null, 0, null);
        Assert.Equal(999, gs.GetCurSceneId());
        Assert.False(gs.isBusy);
        // No scene was current before this first entry, and the notice carries −1.
        Assert.Equal(-1, log.seen.First(s => s.name == NoticeConst.GAMESCENE_BEGIN_EFFECT_OUTSCENE).body);

        // same layer: the old scene's modules go, after the out and in transitions
        // the login scene has no out-transition: the city enters at once, its in-transition takes 0.3 s
        gs.EnterScene(10, 1, "data", 0, null);
        Assert.Equal(10, gs.GetCurSceneId());
        Assert.Contains((NoticeConst.DISPOSE_MODULE, (object?)"Login"), log.seen);
        // The data passed to EnterScene reaches the main module, City, while Chat is shown with
        // null.
        Assert.Equal(new object?[] { "data" }, ((ListeningModule)mm.dicModules["City"]).shown);
        Assert.All(((ListeningModule)mm.dicModules["Chat"]).shown, Assert.Null);
        Assert.True(gs.isBusy);
        // Three steps of 0.2 s make 0.6 s, enough to pass the 0.3 s transition.
        w.fx.Host.Step(0.2f, 3);
        Assert.False(gs.isBusy);
        Assert.Equal(10, log.seen.Last(s => s.name == NoticeConst.SCENE_CHANGE).body);

        // up a layer: the lower scene stays, its container is hidden
        gs.EnterScene(16, 2, null, 0, null);
        w.fx.Host.Step(0.2f, 3);
        Assert.Equal(16, gs.GetCurSceneId());
        Assert.Equal(10, gs.dicSceneLayer[0]);
        Assert.True(mm.HasModule("City"));
        Assert.False(w.view.GetViewContainer("UIBaseView")!.ActiveSelf);
        Assert.True(w.view.GetViewContainer("UIBaseView2")!.ActiveSelf);

        // back down: immediate; the upper scene's own modules are disposed, shared ones stay
        gs.CloseCurrentScene(null);
        Assert.Equal(10, gs.GetCurSceneId());
        Assert.Contains((NoticeConst.DISPOSE_MODULE, (object?)"Raid"), log.seen);
        // The log runs from the start of the test, so this also proves that Chat was not disposed
        // on the way up.
        Assert.DoesNotContain((NoticeConst.DISPOSE_MODULE, (object?)"Chat"), log.seen);
        Assert.False(gs.dicSceneLayer.ContainsKey(1));
        Assert.True(w.view.GetViewContainer("UIBaseView")!.ActiveSelf);

        // Scene 10 is the last one left, so closing it must throw rather than leave no current
        // scene.
        var e = Assert.Throws<InvalidOperationException>(() => gs.CloseCurrentScene(null));
        Assert.Equal("不能关闭唯一的场景 curSceneId:\t10\tlayer:0", e.Message);
    }

    [Fact]
    public void Switch_to_the_current_scene_without_completion_and_a_failed_load_clear_the_busy_flag()
    {
        using var w = World();
        var gs = GameScene.instance;
        gs.EnterScene(10, 1, null, 0, null);
        w.fx.Host.Step(0.2f, 6);
        Assert.False(gs.isBusy);

        // Entering the scene that is already current still sets the busy flag, and with no
        // callback the flag must clear by itself as frames pass.
        gs.EnterScene(10, 1, null, 0, null);
        Assert.True(gs.isBusy);
        w.fx.Host.Step(0.2f, 3);
        Assert.False(gs.isBusy);

        int done = 0;
        gs.EnterScene(10, 1, null, 0, () => done++);
        w.fx.Host.Step(0.2f, 3);
        Assert.Equal(1, done);

        var log = new NoticeLog(NoticeConst.GAMESCENE_LOADERROR, NoticeConst.SCENE_CHANGE);
        AppFacade.instance!.RegisterMediator(log);
        // Raid is registered again with a url, so entering scene 16 now waits on a load that can
        // be made to fail.
        w.AddModule("Raid", nameof(ListeningModule), urls: new[] { "ui/raid.kbnd" });
        // The callback run above checks only that the callback ran, so the flag is reset by hand
        // before the next entry.
        gs._isBusy = false;
        gs.EnterScene(16, 2, null, 0, null);
        Assert.True(gs.isBusy);
        w.assets.FailNext();
        Assert.False(gs.isBusy);
        // SCENE_CHANGE is listened for as well, so the single entry proves that the failed load
        // announced no change.
        Assert.Equal(new[] { NoticeConst.GAMESCENE_LOADERROR }, log.Names);

        // a load error reported elsewhere (the map loading) ends the busy state too
        gs._isBusy = true;
        AppFacade.instance!.SendNotification(NoticeConst.GAMESCENE_LOADERROR, 10);
        Assert.False(gs.isBusy);
    }
}
