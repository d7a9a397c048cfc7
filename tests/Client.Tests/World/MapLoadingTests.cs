/*
 * These tests drive the map module through a MapWorld: a first entry, an entry that reuses the
 * loaded scene, a switch to another scene, a failed load and a release. Success is judged from
 * three records that the world keeps: the notices in w.Got, the log lines in w.Fx.Lines and the
 * bundles the loader still holds. Enter is used where the map is expected to come up, while the
 * failing maps go through Handle_LoaderMap and are stepped until the prompt notice appears. Each
 * test builds and disposes its own world, so the counts start afresh.
 */
using Engine;

namespace Client.Tests.World;

public class MapLoadingTests
{
    [Fact]
    public void A_map_loads_its_configuration_dependencies_and_bundle_then_enters_with_the_hero_on_it()
    {
        using var w = new MapWorld();
        w.Enter(1);

        Assert.Equal("Yard", w.ActiveScene);
        Assert.Equal(1, w.Module.mapId);
        Assert.True(w.Module.isRealLoaded);
        Assert.False(GameScene.instance.isBusy);
        // the dependency is released once the scene holds it; the map's bundle stays
        Assert.False(w.Loader.IsLoadedData("Map/Dep.kbnd"));
        Assert.True(w.Loader.IsLoadedData("Map/Yard.kbnd"));
        Assert.False(w.Loader.IsLoadedData("Map/data/Yard.txt"));
        var hero = MainCityModule.GetHero();
        Assert.NotNull(hero);
        Assert.Equal(12, hero!.cacheTransform.Position.X, 2);
        Assert.Same(hero, w.Module.thingsContainer.GetCharacter(10001));
        // The order of the notices is part of the contract: the loading screen comes up before
        // entry starts and goes away after entry ends. The last hide notice is compared, so an
        // earlier hide does not upset the check.
        var names = w.Got.Names();
        Assert.True(names.IndexOf(NoticeConst.SHOW_LOADING_UI_FOR_LOAD_SCENE) < names.IndexOf(NoticeConst.SCENE_ENTERMAP_START));
        Assert.True(names.IndexOf(NoticeConst.SCENE_ENTERMAP_END) < names.LastIndexOf(NoticeConst.HIDE_LOADING_UI));
        Assert.Equal(new object?[] { 1 }, w.Got.Bodies(NoticeConst.SCENE_ENTERMAP_END));
    }

    [Fact]
    public void Progress_reaches_the_loading_screen_without_going_back()
    {
        using var w = new MapWorld();
        foreach (var p in new[] { 0.2f, 0.5f, 0.4f, 0.9f }) w.Module.HandlerLoading(p);
        // The module reports the highest progress so far: after 0.5, the 0.4 is sent as 0.5 again,
        // and 0.9 then passes unchanged. A notice goes out for every call, even when the bar does
        // not move.
        Assert.Equal(new object?[] { 0.2f, 0.5f, 0.5f, 0.9f }, w.Got.Bodies(NoticeConst.LOADING_UPDATE_SCENE_PROGRESS));
        // nothing left to download: no download notice
        Assert.Empty(w.Got.Bodies(NoticeConst.LOADING_UPDATE_SCENE_DOWNLOAD));
    }

    [Fact]
    public void A_map_sharing_the_loaded_map_resource_reuses_the_scene()
    {
        using var w = new MapWorld();
        w.Enter(1);
        var scene = w.Fx.Host.Scenes.ActiveScene;
        int sceneLoads = w.Fx.Lines.Count(l => l.StartsWith("scene loaded"));
        // Both counts are baselines from the first entry. The log has no reset here, so reuse
        // shows as counts that have not grown.
        int bundleLoads = w.Fx.Lines.Count(l => l.StartsWith("当前加载地图进度"));
        // The recorded notices are cleared so that the checks below see the second entry alone;
        // map 1 has already sent its own start and progress notices.
        w.Got.All.Clear();

        w.Enter(2);

        // The same scene object, not just the same name, shows that the scene was kept rather than
        // loaded again.
        Assert.Same(scene, w.Fx.Host.Scenes.ActiveScene);
        Assert.Equal(sceneLoads, w.Fx.Lines.Count(l => l.StartsWith("scene loaded")));
        Assert.False(w.Module.isRealLoaded);
        Assert.Equal(2, w.Module.mapId);
        Assert.Equal(new object?[] { 2 }, w.Got.Bodies(NoticeConst.SCENE_ENTERMAP_START));
        // no configuration file, no bundle: no load progress at all
        Assert.Equal(bundleLoads, w.Fx.Lines.Count(l => l.StartsWith("当前加载地图进度")));
        Assert.Empty(w.Got.Bodies(NoticeConst.LOADING_UPDATE_SCENE_PROGRESS));
        Assert.NotNull(MainCityModule.GetHero());
    }

    [Fact]
    public void Another_map_resource_releases_the_old_scene_and_loads_the_new_one()
    {
        using var w = new MapWorld();
        w.Enter(1);
        var oldHero = MainCityModule.GetHero();
        w.Enter(3);
        Assert.Equal("Plaza", w.ActiveScene);
        Assert.False(w.Loader.IsLoadedData("Map/Yard.kbnd"));
        Assert.True(w.Module.isRealLoaded);
        Assert.NotNull(MainCityModule.GetHero());
        // A missing old hero also passes; what must not happen is that the hero of the released
        // scene is still alive beside the new one.
        Assert.False(oldHero != null && oldHero.IsAlive);
    }

    [Fact]
    public void A_missing_bundle_ends_on_the_prompt_whose_buttons_retry_and_return()
    {
        using var w = new MapWorld();
        var mediator = new LoadingMediator();
        AppFacade.instance!.RegisterMediator(mediator);
        // The prompt panel's bundle is put into the loader's data under the converted address, the
        // key form the loader uses, before a failure can ask for the panel.
        w.Loader.data[Client.LoadUtil.LoaderTools.ConvertUrl(LoadingMediator.LoadingBundle)] = TipBundle();
        w.Enter(1);

        // Map 1 was entered first so that cancel has a map to go back to. This load never reaches
        // the end of entry, so the test waits for the prompt notice instead of calling Enter.
        w.Module.Handle_LoaderMap(4);
        Assert.True(w.StepUntil(() => w.Got.Bodies(NoticeConst.OPEN_LOADING_TIP_PANEL).Count == 1));
        Assert.False(GameScene.instance.isBusy);
        var tip = (LoadingTipData)w.Got.Bodies(NoticeConst.OPEN_LOADING_TIP_PANEL)[0]!;
        Assert.Equal("地图加载失败", tip.label);
        var panel = mediator.m_loadingTipPanel!;
        Assert.Equal("地图加载失败", panel.descLabel!.text);

        // sure: the same map is tried again and fails again
        Click(panel.sureBtnBtn!);
        Assert.True(w.StepUntil(() => w.Got.Bodies(NoticeConst.OPEN_LOADING_TIP_PANEL).Count == 2));
        Assert.False(GameScene.instance.isBusy);

        // cancel: back to the map shown before
        panel = mediator.m_loadingTipPanel!;
        // Map 1 has already raised an end notice, so the count is taken before the click and the
        // wait is for one more.
        int ends = w.Got.Bodies(NoticeConst.SCENE_ENTERMAP_END).Count;
        Click(panel.cancelBtn!);
        Assert.True(w.StepUntil(() => w.Got.Bodies(NoticeConst.SCENE_ENTERMAP_END).Count > ends));
        Assert.Equal(1, w.Module.mapId);
        Assert.Equal("Yard", w.ActiveScene);
        Assert.NotNull(MainCityModule.GetHero());
    }

    [Fact]
    public void A_map_without_a_row_is_an_error_prompt_not_a_stuck_scene_layer()
    {
        using var w = new MapWorld();
        w.Module.Handle_LoaderMap(5);
        Assert.True(w.StepUntil(() => w.Got.Bodies(NoticeConst.OPEN_LOADING_TIP_PANEL).Count == 1));
        Assert.Contains(w.Fx.Lines, l => l == "Map表数据不存在\tid:5");
        Assert.False(GameScene.instance.isBusy);
        // cancel without a map to return to: the loading screen goes
        ((LoadingTipData)w.Got.Bodies(NoticeConst.OPEN_LOADING_TIP_PANEL)[0]!).cancelFun!();
        // Cancel must work with no earlier map: the hide notice has to be the very last one sent,
        // with no new entry after it.
        Assert.Equal(NoticeConst.HIDE_LOADING_UI, w.Got.Names()[^1]);
    }

    [Fact]
    public void Releasing_a_map_twice_releases_its_bundles_once_and_the_empty_scene_starts_no_entry()
    {
        using var w = new MapWorld();
        w.Enter(1);
        int ends = w.Got.Bodies(NoticeConst.SCENE_ENTERMAP_END).Count;
        w.Module.ClearMap();
        Assert.Equal(SceneSet.EmptySceneName, w.ActiveScene);
        Assert.True(MapSceneBase.loadBreak);
        w.Module.ClearMap();
        Assert.Single(w.Fx.Lines, l => l == "map released: Yard");
        // A few frames are run so that an entry wrongly started by the empty scene would have time
        // to raise its end notice.
        w.Step(5);
        Assert.Equal(ends, w.Got.Bodies(NoticeConst.SCENE_ENTERMAP_END).Count);
    }

    /// <summary>
    /// The first row differs from the configured name in case and still matches, the second is
    /// identical, and the third is another scene and must give false.
    /// </summary>
    [Theory]
    [InlineData("Scene_xuanjue_03", "scene_xuanjue_03", true)]
    [InlineData("Scene_xuanjue_03", "Scene_xuanjue_03", true)]
    [InlineData("Scene_xuanjue_03", "Yard", false)]
    public void The_role_select_scene_check_ignores_case(string configured, string active, bool expected)
    {
        using var f = new ClientFixture();
        MapLoaderLit.sceneLoginName = configured;
        f.Host.Scenes.LoadScene(active);
        Assert.Equal(expected, MapLoaderLit.isInCreateScene);
    }

    /// <summary>
    /// Calls the button's click handler directly, without pointer input. A button with no handler
    /// does nothing, and the test then fails at its next wait.
    /// </summary>
    static void Click(GameObject button) => Widgets.UIEventListener.Get(button).onClick?.Invoke(button);

    /// <summary>
    /// Builds the prompt's bundle in memory from the sample template, with a single entry. The
    /// samples directory must be present, or the file read fails.
    /// </summary>
    static AssetBundle TipBundle()
    {
        byte[] T(string name) => File.ReadAllBytes(Path.Combine(Tools.Packer.SamplePack.SamplesDir!, "content/templates/" + name + ".json"));
        return AssetBundle.Create(KbndFormat.Write([new KbndEntry("LoadingTipPanel", KbndKind.Template, T("LoadingTipPanel"))]), LoadingMediator.LoadingBundle);
    }
}
