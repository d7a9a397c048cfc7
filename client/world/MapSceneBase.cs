/*
 * Takes the client from one map to the next through a chain of callbacks spread over several
 * frames. Handle_LoaderMap picks either a mirror map, which only changes ids, or LoadMap, which
 * clears the old map and waits for the asset collector. LoadMapNextStep, LoadConfigComplete,
 * LoadMapComplete and OnSceneLoaded then each start the next stage, and LoadSceneDone ends the
 * run. The stages share mapId, mapName, dependUrls and loadBreak: a full ClearMap empties the name
 * and sets loadBreak, so late callbacks of an abandoned load drop out.
 */
using System.Collections;
using Client.LoadUtil;
using Engine;

namespace Client;

/// <summary>
/// The map identity and the loading chain: release the previous map, collect free assets, load the map's
/// configuration file, its dependency bundles and its bundle with a progress that never goes back, load the
/// engine scene, then hand over to <see cref="EnterScene"/>. A failed step ends on the loading screen's prompt
/// (retry, or return to the previous map) with the scene layer no longer busy.
/// </summary>
public partial class MapSceneBase : Module
{
    public const string LoadMapNamePort = "LuaPort_GetLoadMapName";
    public const string LoadErrorTipKey = "MSG_TIP_MAP_LOADING_ERROR_TIP_LABEL";

    public string? mapName;
    public int mapId;
    public int mapLine;
    public ConfigData.DB_MapConfig? mapConfig;
    public string? miniMapUrl;
    public MapItemData? mapInfo;
    public List<string> dependUrls = new();
    public bool isDestroy;
    /// <summary>
    /// False when the last entry kept the scene already loaded, true after a real load.
    /// </summary>
    public bool isRealLoaded = true;
    public float oldP;
    public List<string> clearFreeAssetUrls = new();
    /// <summary>
    /// LoadMap sets this before it calls ClearMap; false tells ClearMap to leave the loaded scene
    /// and its bundles in place.
    /// </summary>
    public bool isNeedClear = true;
    public long totalDownLoadSize;

    public static float Scene_Loaded_Time;
    /// <summary>
    /// Raised by a full ClearMap and lowered when the next load starts. The loading callbacks test
    /// it first and give up while it is set.
    /// </summary>
    public static bool loadBreak;

    /// <summary>The map shown before the load under way; the way back when it fails.</summary>
    int returnMapId;
    /// <summary>
    /// The one continuation waiting for the asset collector. A newer LoadMap takes the older one
    /// off the list, so only the latest load goes on.
    /// </summary>
    Action? collectStep;
    /// <summary>
    /// Kept from Awake so that OnDestroy unsubscribes from the same host, even if the current host
    /// has changed by then.
    /// </summary>
    EngineHost? sceneHost;

    /// <summary>A fresh run: the map statics go back to their start values.</summary>
    public static void ResetStatics()
    {
        loadBreak = false;
        Scene_Loaded_Time = 0;
        ThingsContainer.deadIndex = 0;
        MainCityModule.objectPool = new GeneralObjectPool();
        RoleSelectUICommand.Reset();
        MapLoaderLit.sceneLoginName = "Scene_xuanjue_03";
        PreLoadBundle.hasLoadCommon = false;
    }

    static LoaderTools Loader => GameVars.loader ?? throw new InvalidOperationException("no resource loader");

    protected override void Awake()
    {
        sceneHost = EngineHost.Current;
        if (sceneHost != null) sceneHost.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (sceneHost != null) sceneHost.Scenes.SceneLoaded -= OnSceneLoaded;
        base.OnDestroy();
    }

    public virtual void EnterScene() { }

    /// <summary>Runs a frame before <see cref="EnterScene"/>, while the loading screen still shows: one-time work of the entry done ahead.</summary>
    protected virtual void PrepareEnter() { }

    public void Handle_LoaderMap(object? body)
    {
        // A number and its text form are both accepted: 1001 and "1001" give the same id.
        int id = int.Parse(Convert.ToString(body, System.Globalization.CultureInfo.InvariantCulture) ?? "0", System.Globalization.CultureInfo.InvariantCulture);
        if (mapId > 0)
        {
            var next = MapConfigUtil.GetMapItemCfg(id);
            // A mirror map on the same scene resource needs no loading, so neither the loading
            // screen nor the busy flag is touched.
            if (next.isMirrorMap && next.mapRes == MapConfigUtil.GetMapItemCfg(mapId).mapRes) { EnterMirrorMap(id); return; }
        }
        SendNotification(NoticeConst.SHOW_LOADING_UI_FOR_LOAD_SCENE, false);
        LoadMap(id);
    }

    public void LoadMap(int newMapId)
    {
        GameScene.instance._isBusy = true;
        // A retry comes in with mapId 0 and leaves this value alone. Going from map 5 to map 8, a
        // failure and any number of retries of 8 still lead back to 5.
        if (mapId > 0 && mapId != newMapId) returnMapId = mapId;
        // Two ids with the same mapRes share one scene. The loaded scene then stays, and after the
        // collection the chain jumps straight to LoadSceneDone.
        bool reuse = mapId > 0 && MapConfigUtil.GetMapItemCfg(mapId).mapRes == MapConfigUtil.GetMapItemCfg(newMapId).mapRes;
        Action next;
        if (reuse)
        {
            isNeedClear = false;
            ClearMap();
            mapId = newMapId;
            mapInfo = MapConfigUtil.GetMapItemCfg(newMapId);
            SendEnterMapStart();
            EffectManager.ins.ClearAllCacheEffect();
            next = () => LoadSceneDone(false);
        }
        else
        {
            isNeedClear = true;
            ClearMap();
            mapId = newMapId;
            if (MainCityModule.isEditorMode) { LoadMapNextStep(); return; }
            LuaMain.instance?.FullGCCheck();
            next = LoadMapNextStep;
        }
        ModuleManager.instance.ClearAllUnUseAssets();
        if (collectStep != null) AssetsManager.fnCollectComplete.Remove(collectStep);
        // Declared before it is assigned because the lambda refers to itself to leave the callback
        // list.
        Action step = null!;
        step = () =>
        {
            AssetsManager.fnCollectComplete.Remove(step);
            if (ReferenceEquals(collectStep, step)) collectStep = null;
            next();
        };
        collectStep = step;
        AssetsManager.fnCollectComplete.Add(step);
        AssetsManager.Collect();
        // If the collector is not waiting, the step is run here. The comparison keeps it from
        // running twice when Collect has already called it, since the step clears collectStep.
        if (!AssetsManager.isWaitingGC && collectStep == step) step();
    }

    /// <summary>
    /// The same event goes out three ways, to the notification listeners, to Lua and to the scene
    /// logic dispatcher, so a new way of entering a map should call this method.
    /// </summary>
    void SendEnterMapStart()
    {
        SendNotification(NoticeConst.SCENE_ENTERMAP_START, mapId);
        LuaFacade.SendNotification(NoticeConst.SCENE_ENTERMAP_START, mapId);
        BaseSceneLogic.sceneEventDispatcher.DispatcherEvent(NoticeConst.SCENE_ENTERMAP_START, mapId);
    }

    public void LoadMapNextStep()
    {
        // Lowers the flag that ClearMap raised; otherwise LoadConfigComplete would return at once
        // and the load would stall.
        loadBreak = false;
        // Tested before anything is fetched, so an unknown id goes straight to the prompt.
        if (!HasMapRow(mapId))
        {
            Log.Error("Map表数据不存在\tid:" + mapId);
            LoadFailed();
            return;
        }
        mapInfo = MapConfigUtil.GetMapItemCfg(mapId);
        mapName = AskLoadMapName(mapInfo.id);
        var urls = new List<string> { UrlManager.GetMapConfig(mapName) };
        miniMapUrl = null;
        if (!string.IsNullOrEmpty(mapInfo.miniMapRes))
        {
            miniMapUrl = "Texture/MiniMap/" + mapInfo.miniMapRes + ".kbnd";
            urls.Add(miniMapUrl);
        }
        if (!MainCityModule.isEditorMode)
        {
            // The common bundles are requested with the first map only, until ResetStatics lowers
            // the flag again. The skill bundles below follow their own flag in the same way.
            if (!PreLoadBundle.hasLoadCommon)
            {
                urls.AddRange(PreLoadBundle.GetCommonLoadList());
                PreLoadBundle.hasLoadCommon = true;
            }
            var skills = GameDataManager.Inst.playerSkillData;
            if (skills.needPreLoadSkill)
            {
                urls.AddRange(PreLoadBundle.GetProLoadList(GameDataManager.Inst.playerBaseData.jobId));
                skills.needPreLoadSkill = false;
            }
        }
        Loader.Load(urls, LoadConfigComplete, null, null, _ => LoadErrorFun(), 0, 0, false);
        SendEnterMapStart();
    }

    static bool HasMapRow(int id)
    {
        using var row = ScriptConfig.Row("map", id);
        return row != null;
    }

    /// <summary>
    /// The name comes from a Lua function, as the first value it returns. It is empty when there is
    /// no such function or it returns nothing.
    /// </summary>
    static string AskLoadMapName(int id)
    {
        var fn = LuaPort.GetPoolLuaFun(LoadMapNamePort);
        var r = fn?.Invoke(id);
        return r is { Length: > 0 } ? LuaConfigHelp.ToText(r[0]) : "";
    }

    void LoadConfigComplete()
    {
        if (loadBreak || mapName == null) return;
        var cfgUrl = UrlManager.GetMapConfig(mapName);
        mapConfig = ReadMapConfig(Loader.GetData_Obj(cfgUrl));
        Loader.DisposeData(cfgUrl, true);
        dependUrls = new List<string>();
        foreach (var d in mapConfig.depend_list) dependUrls.Add(UrlManager.GetMapDependFile(d));
        // The map's own bundle must stay last: LoadSceneDone takes off the last entry before it
        // releases the others.
        dependUrls.Add(UrlManager.GetMapFile(mapName));
        oldP = 0;
        totalDownLoadSize = 0;
        if (GameVars.updateAssetHelp?.currResourceVersion is { } version)
            foreach (var path in dependUrls)
            {
                Log.Info("当前加载地图：" + path);
                foreach (var f in version.versionFiles)
                {
                    if (f.fileName != path) continue;
                    Log.Info("当前加载地图version：" + f.localVersion + "：" + f.version);
                    // Only files whose local version differs count. With sizes 300 and 200, and
                    // only the first one changed, the total is 300.
                    if (f.localVersion != f.version) totalDownLoadSize += (long)f.size;
                }
            }
        Loader.Load(dependUrls, LoadMapComplete, HandlerLoading, null, _ => LoadErrorFun(), 0, 0, false);
    }

    /// <summary>The per-map configuration file: one message, an empty file reads as no dependencies.</summary>
    public static ConfigData.DB_MapConfig ReadMapConfig(object? data)
    {
        var bytes = data as byte[];
        // Data that is not a byte array is treated like an empty file.
        if (bytes == null || bytes.Length == 0) return new ConfigData.DB_MapConfig();
        return Protocol.ProtoCodec.Decode<ConfigData.DB_MapConfig>(bytes);
    }

    public void HandlerLoading(float p)
    {
        // Reports of 0.4, 0.3 and 0.6 are shown as 0.4, 0.4 and 0.6.
        oldP = MathF.Max(oldP, p);
        SendNotification(NoticeConst.LOADING_UPDATE_SCENE_PROGRESS, oldP);
        if (totalDownLoadSize > 0) SendNotification(NoticeConst.LOADING_UPDATE_SCENE_DOWNLOAD, totalDownLoadSize);
        LuaFacade.SendNotification(NoticeConst.LOADING_UPDATE_SCENE_DOWNLOAD_TOLUA, new[] { oldP, (float)totalDownLoadSize });
        Log.Info("当前加载地图进度：" + oldP + " totalSize:" + totalDownLoadSize);
    }

    void LoadErrorFun() => LoadFailed();

    /// <summary>
    /// A map that cannot be loaded: the scene layer is freed and the loading screen's prompt offers a retry
    /// (sure) or the way back to the previous map (cancel).
    /// </summary>
    void LoadFailed(string? label = null)
    {
        // Copied because the prompt is answered later, when mapId may have changed.
        int failed = mapId;
        GameScene.instance._isBusy = false;
        GameScene.instance.isLock = false;
        var tip = new LoadingTipData
        {
            tipType = LoadingTipType.DOUBLE_BTN,
            label = label ?? LuaConfigHelp.GetMsgTip(LoadErrorTipKey, "地图加载失败"),
            okFun = () => RetryLoad(failed),
            cancelFun = ReturnFromFailedLoad,
        };
        SendNotification(NoticeConst.OPEN_LOADING_TIP_PANEL, tip);
    }

    void RetryLoad(int id)
    {
        if (isDestroy) return;
        Log.Info("retry the map load " + id);
        // With 0, LoadMap sees no current map. If the failed id stayed, its mapRes would match
        // itself and LoadMap would take the shortcut for a loaded scene without fetching anything.
        mapId = 0;
        LoadMap(id);
    }

    void ReturnFromFailedLoad()
    {
        if (isDestroy) return;
        int back = returnMapId;
        mapId = 0;
        if (back > 0 && HasMapRow(back))
        {
            Log.Info("back to the map " + back);
            // Cleared before the load, so if the previous map fails as well, cancel only hides the
            // loading screen instead of trying that map again.
            returnMapId = 0;
            LoadMap(back);
            return;
        }
        SendNotification(NoticeConst.HIDE_LOADING_UI);
    }

    void LoadMapComplete()
    {
        if (loadBreak || mapName == null) return;
        // step-wise: one part of the scene a frame, so no frame holds the whole build
        (sceneHost ?? EngineHost.Current)?.Scenes.LoadSceneAsync(mapName);
    }

    void OnSceneLoaded(Scene scene)
    {
        // The host raises this for other scenes too, such as the empty one that ClearMap loads, so
        // only the scene with the awaited name goes on.
        if (loadBreak || scene.Name == SceneSet.EmptySceneName || scene.Name != mapName || !IsAlive) return;
        if (scene.BuildError != null)
        {
            // its meshes do not read: the map is not entered, and the retry fetches the bundle again
            var file = UrlManager.GetMapFile(mapName);
            GameVars.updateAssetHelp?.PlayContentDamaged(file, scene.BuildError);
            LoadFailed(ResourcePrompt.Text(ResourceFailureCause.Damaged, file));
            return;
        }
        StartCoroutine(SceneCompleteTask());
    }

    /// <summary>
    /// The flag is tested again after each wait, because ClearMap may run between the frames and
    /// the entry must then be dropped.
    /// </summary>
    IEnumerator SceneCompleteTask()
    {
        loadBreak = false;
        yield return null;
        if (mapId > 999999 && GameQualityManager.ins == null) GameQualityManager.InitManager();
        if (!loadBreak) PrepareEnter();
        yield return null;
        if (!loadBreak) LoadSceneDone(true);
    }

    public void LoadSceneDone(bool realLoaded)
    {
        isRealLoaded = realLoaded;
        if (dependUrls.Count > 0)
        {
            // After a real load the last entry is the map's own bundle. It is kept until ClearMap,
            // while the dependencies are released now.
            dependUrls.RemoveAt(dependUrls.Count - 1);
            foreach (var u in dependUrls) Loader.DisposeData(u, false);
        }
        if (mapName != null) PostProcessVolumeManager.ins.CreateVolume(mapName);
        // The scene layer is freed before EnterScene, so the entry code finds it ready; the
        // loading screen goes only afterwards.
        GameScene.instance._isBusy = false;
        EnterScene();
        SendNotification(NoticeConst.HIDE_LOADING_UI);
        Scene_Loaded_Time = Time.RealtimeSinceStartup;
        EffectManager.ins.PlayerMapEffect(mapId);
    }

    public void EnterMirrorMap(int newMapId)
    {
        mapId = newMapId;
        mapInfo = MapConfigUtil.GetMapItemCfg(newMapId);
        SendEnterMapStart();
    }

    public void WriteAllDone()
    {
        // Unsubscribes first, so one completed write leads to one map entry.
        LocalFileSave.instance.onAllWriteDone -= WriteAllDone;
        LoadSceneDone(true);
    }

    public virtual void ClearMap()
    {
        PostProcessVolumeManager.ins.Clear();
        // With no map loaded, or when the scene is reused, only the post-process volumes are
        // cleared and loadBreak stays as it was.
        if (mapName == null || !isNeedClear) return;
        var loader = GameVars.loader;
        if (loader != null)
        {
            // The bundles are released while mapName is still set, because their addresses are
            // built from it.
            foreach (var u in dependUrls) loader.DisposeData(u, true);
            loader.DisposeData(UrlManager.GetMapConfig(mapName), true);
            loader.DisposeData(UrlManager.GetMapFile(mapName), true);
            if (miniMapUrl != null) loader.DisposeData(miniMapUrl, true);
        }
        miniMapUrl = null;
        var name = mapName;
        mapName = null;
        dependUrls.Clear();
        EffectManager.ins.ClearAllCacheEffect();
        clearFreeAssetUrls.Clear();
        clearFreeAssetUrls.Add("Effect");
        clearFreeAssetUrls.Add("AvatarRes");
        AssetsManager.ClearAssetsByPath(clearFreeAssetUrls);
        (sceneHost ?? EngineHost.Current)?.Scenes.LoadScene(SceneSet.EmptySceneName);
        // Stops callbacks still under way for the released map; LoadMapNextStep lowers the flag
        // for the next one.
        loadBreak = true;
        Log.Info("map released: " + name);
    }
}
