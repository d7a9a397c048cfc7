/*
 * Holds the state of the scene layers and the loading half of a switch. EnterScene marks the
 * client busy and, after an optional delay, StartLoadScene loads the target's modules together
 * with extra resources named by the scripts. OnLoadComplete then hands over to SwitchToScene,
 * while a failed load releases both flags. InitConfig has to fill dicInfo before the first switch,
 * and GameVars.tickUtils must exist before any delay is used.
 */
using ConfigData;
using Engine;

namespace Client;

/// <summary>
/// KeepWindows compares some of these with the sceneId of a map's configuration row, so the numbers
/// have to agree with that data.
/// </summary>
public static class SceneIdConst
{
    public const int LOGIN_SCENE = 999;
    public const int ROLE_SELECT_SCENE = 998;
    public const int MainCity = 10;
    public const int RaceSoulBoss = 16;
    public const int RunningMan = 24;
    public const int TerritorialWar = 27;
}

/// <summary>
/// The scene layers: numbered sets of modules, one per layer. A higher layer opens over the one below,
/// the same layer replaces it. Switches load, play the out and in transitions, close and open modules,
/// and own the busy flag.
/// </summary>
public partial class GameScene
{
    static GameScene? inst;
    public static GameScene instance => inst ??= new GameScene();
    /// <summary>
    /// The registered mediator survives a reset and reads the static inst, so it serves the next
    /// instance too; HasMediator keeps the constructor from registering it twice.
    /// </summary>
    public static void Reset() => inst = null;

    /// <summary>A failed load, reported by anyone, ends the busy state (else the back key and the map handlers stay blocked).</summary>
    sealed class LoadErrorMediator : Facade.Mediator
    {
        public const string NAME = "GameScene_LoadErrorMediator";
        public LoadErrorMediator() : base(NAME) { }
        public override IEnumerable<string> ListNotificationInterests() => new[] { NoticeConst.GAMESCENE_LOADERROR };
        public override void HandleNotification(Facade.INotification notification)
        {
            // Reads inst rather than instance, so an error notice does not create a GameScene.
            if (inst == null) return;
            inst.isLock = false;
            inst._isBusy = false;
        }
    }

    GameScene()
    {
        var f = AppFacade.instance;
        if (f != null && !f.HasMediator(LoadErrorMediator.NAME)) f.RegisterMediator(new LoadErrorMediator());
    }

    public static List<string> moreResList = new();

    public Dictionary<int, GameSceneInfo> dicInfo = new();
    /// <summary>
    /// Maps a layer to the scene id open on it; the scene on the highest layer is the current one.
    /// </summary>
    public Dictionary<int, int> dicSceneLayer = new();
    public Dictionary<int, List<GameObject>> dicLayerContainer = new();
    public int newSceneId;
    public int newMapID;
    /// <summary>
    /// Held from the start of the load until OnLoadComplete takes it for the main module.
    /// </summary>
    public object? paramData;
    public Action? fnSwitchSceneDone;
    /// <summary>
    /// The one pending transition timer, 0 when there is none. Leaving, entering and the wait of a
    /// same-scene request share it, so each clears the previous one before setting its own.
    /// </summary>
    public uint delayKey;
    public uint m_loadingTickID;
    public bool isLock;
    public bool _isBusy;
    Scripting.LuaFunction? _funcGetPreLoadResPathList;

    /// <summary>The map id of the map module (<c>MainCityModule.instance</c>); the map module installs it.</summary>
    public static Func<int>? currentMapId;

    /// <summary>
    /// _isBusy covers a request from EnterScene on, including its delay; isLock covers the load and
    /// the transitions up to Finish.
    /// </summary>
    public bool isBusy => isLock || _isBusy;

    static TickUtils Ticks => GameVars.tickUtils ?? throw new InvalidOperationException("no tick timer");
    static AppFacade Facade => AppFacade.instance!;

    /// <summary>Reads "SceneData"; a later row with the same id wins.</summary>
    public void InitConfig()
    {
        var table = ConfigManager.ReadDBData<DB_GameSceneInfo>("SceneData");
        foreach (var row in table.dataList) dicInfo[row.id] = row;
    }

    public int GetCurSceneId()
    {
        if (dicSceneLayer.Count == 0) return -1;
        return dicSceneLayer[dicSceneLayer.Keys.Max()];
    }

    /// <summary>
    /// Adding the same object to a layer again has no effect. Destroyed objects stay listed, and
    /// ShowLayer skips them through IsAlive.
    /// </summary>
    public void AddContainerToLayer(int layerId, GameObject obj)
    {
        if (!dicLayerContainer.TryGetValue(layerId, out var list)) dicLayerContainer[layerId] = list = new List<GameObject>();
        if (!list.Contains(obj)) list.Add(obj);
    }

    public void ShowLayer(int layerId)
    {
        foreach (var (layer, list) in dicLayerContainer)
            foreach (var obj in list)
            {
                bool show = layer == layerId;
                if (obj.IsAlive && obj.ActiveSelf != show) obj.SetActive(show);
            }
    }

    public void KillAll() => ClearDelay();

    public void ClearDelay()
    {
        if (delayKey != 0) Ticks.ClearForId(delayKey);
        delayKey = 0;
    }

    public void EnterScene(int sceneId, int mapId, object? paramdata, float delayTime, Action? fnDone)
    {
        _isBusy = true;
        SceneNpcModule.Init();
        MainCityModule.GetHero()?.stateControl.SetState(EnumState.State_ContControl, true);
        // A new request cancels one still waiting for its delay; the cancelled request's fnDone is
        // not called.
        if (m_loadingTickID != 0) Ticks.ClearForId(m_loadingTickID);
        if (delayTime > 0)
            m_loadingTickID = Ticks.SetTimeOut(delayTime, _ => StartLoadScene(sceneId, mapId, paramdata, fnDone), null);
        else StartLoadScene(sceneId, mapId, paramdata, fnDone);
    }

    /// <summary>
    /// A request for the current scene loads nothing and sends no SCENE_CHANGE; it only waits
    /// outTime and completes. Any other target stores its parameters in fields, because
    /// OnLoadComplete takes no arguments and reads them back from there.
    /// </summary>
    void StartLoadScene(int sceneId, int mapId, object? paramdata, Action? fnDone)
    {
        Facade.SendNotification(NoticeConst.START_TO_LOAD_SCENE);
        LuaFacade.SendNotification(NoticeConst.START_TO_LOAD_SCENE);
        HitStatics.ClearMap();
        if (sceneId == GetCurSceneId())
        {
            // A switch to the current scene ends here: its completion runs, and without one the busy flag clears.
            Action done = () => { if (fnDone != null) fnDone(); else _isBusy = false; };
            float outTime = dicInfo[sceneId].outTime;
            if (outTime > 0)
            {
                ClearDelay();
                delayKey = Ticks.SetTimeOut(outTime, _ => { delayKey = 0; done(); }, null);
            }
            else done();
            return;
        }
        var info = dicInfo[sceneId];
        EffectManager.ins.ClearMapEffect();
        newSceneId = sceneId;
        newMapID = mapId;
        FillMoreResList(sceneId, mapId);
        // Set before the load is started, so CloseCurrentScene returns at once until Finish or a
        // load error unlocks.
        isLock = true;
        paramData = paramdata;
        fnSwitchSceneDone = fnDone;
        Facade.SendNotification(NoticeConst.GAMESCENE_STARTLOAD, sceneId);
        ModuleManager.instance.LoadModuleHandler(info.moduleList, moreResList, OnLoadComplete,
            f => Facade.SendNotification(NoticeConst.GAMESCENE_LOADING, f), null, _ => OnLoadError(sceneId));
    }

    /// <summary>
    /// Asks a script function for additional resource paths. The list stays empty when the function
    /// is missing, returns nothing, or returns something other than a table.
    /// </summary>
    void FillMoreResList(int sceneId, int mapId)
    {
        moreResList = new List<string>();
        _funcGetPreLoadResPathList ??= LuaPort.GetLuaFun("LuaPort_GetPreLoadResPathList");
        if (_funcGetPreLoadResPathList == null) return;
        var r = _funcGetPreLoadResPathList.Invoke(sceneId, mapId);
        if (r.Length == 0 || r[0] is not Scripting.LuaTable t) return;
        // Lua tables count from 1, so a table of length 2 is read at 1 and 2. A nil entry becomes
        // an empty string.
        for (int i = 1; i <= t.Length; i++) moreResList.Add(t[i]?.ToString() ?? "");
        t.Dispose();
    }

    void OnLoadError(int sceneId)
    {
        // Both flags are released before the notice goes out, so its receivers may already request
        // another scene.
        isLock = false;
        _isBusy = false;
        Facade.SendNotification(NoticeConst.GAMESCENE_LOADERROR, sceneId);
    }

    void OnLoadComplete()
    {
        Facade.SendNotification(NoticeConst.GAMESCENE_LOADCOMPLETE, newSceneId);
        // Taken into a local and cleared first, so the field does not keep the data alive after
        // the switch.
        var data = paramData;
        paramData = null;
        SwitchToScene(newSceneId, data);
    }
}
