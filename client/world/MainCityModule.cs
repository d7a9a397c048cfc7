using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The map module: the one live object of the current map. It owns the registry of scene things, the scene
/// logic, the follow camera, the "DamageContainer" and the hero's light; enters the scene when a load ends, clears it before the
/// next, drives the scene logic each frame and answers its notifications.
/// </summary>
public partial class MainCityModule : MapSceneBase
{
    public static MainCityModule? instance { get => ClientRun.Current.map.module; set => ClientRun.Current.map.module = value; }
    /// <summary>True only in the map editor test mode.</summary>
    public static bool isEditorMode { get => ClientRun.Current.map.isEditorMode; set => ClientRun.Current.map.isEditorMode = value; }
    public static GeneralObjectPool objectPool = new();
    public static Vector3 helpSkillTargetPos, helpSkillMovePos;

    public BaseSceneLogic? sceneLogic;
    public ThingsContainer thingsContainer = new();
    public CameraController? cameraController;
    public GameObject? damageContainer;
    public MapTouchWalk? uiMainCity;
    public UIPanelMainCity? touchPanel;
    public GameObject? lightHero;

    /// <summary>The hero of the registry (kept as an alias for callers of the older stand-in).</summary>
    public HeroCharacter? hero { get => thingsContainer.heroRole; set => thingsContainer.heroRole = value; }

    /// <summary>The registry's characters by scene id.</summary>
    public Dictionary<uint, BaseCharacter> things => thingsContainer.dicCharacters;

    /// <summary>The hero character of the current map, or null when there is no map module or no live hero.</summary>
    public static HeroCharacter? GetHero()
    {
        var m = instance;
        if (m == null || !m.IsAlive) return null;
        var h = m.thingsContainer?.heroRole;
        return h != null && h.IsAlive ? h : null;
    }

    public static int GetCurrentMapId() => instance != null && instance.IsAlive ? instance.mapId : 0;

    protected override void Awake()
    {
        base.Awake();
        DontDestroyOnLoad(GameObject);
        instance = this;
        // the scene interface's templates and the damage numbers are there before the first character or hit
        SceneHeadViews.Register();
        _ = DamageTipsManager.ins;
        // characters walk the navigation mesh: the walls only stop the rays of direction moves
        Physics.IgnoreLayerCollision(GameLayer.CHARACTER, GameLayer.COLLIDER_WITH_WALL);
        thingsContainer = new ThingsContainer();
        thingsContainer.Init(GameObject);
        damageContainer = new GameObject("DamageContainer");
        damageContainer.Transform.SetParent(Transform, false);
        lightHero = new GameObject("PointLight");
        lightHero.Transform.SetParent(Transform, false);
        lightHero.AddComponent<HeroLightControl>();
        uiMainCity = AddComponent<MapTouchWalk>();
        touchPanel = UIPanelMainCity.Create(this);
        if (AppFacade.instance?.GetProxy<MainCityModuleProxy>(MainCityModuleProxy.NAME) is { } proxy) StartCoroutine(proxy.UpdateCreateCharacter());
    }

    protected override void Update()
    {
        sceneLogic?.Update();
        FloorGuard.KeepOnGround(thingsContainer);
    }

    protected override void OnDestroy()
    {
        isDestroy = true;
        touchPanel?.DestroyWithModule();
        objectPool.ClearAllPool();
        sceneLogic?.OnDestroy();
        sceneLogic = null;
        base.OnDestroy();
    }

    public override void Dispose()
    {
        isDestroy = true;
        base.Dispose();
    }

    public override void Close()
    {
        ClearMap();
        base.Close();
    }

    public void SetThingContainerActive(bool active) => thingsContainer.thingContainer?.GameObject.SetActive(active);

    public bool GetCellShow(int cellType) => thingsContainer.GetCellShow(cellType);

    public void CreateLogic()
    {
        // every entry starts on a fresh bus, the first one too
        if (sceneLogic != null) sceneLogic.OnDestroy();
        else BaseSceneLogic.sceneEventDispatcher = new UEventDispatcher();
        sceneLogic = null;
        BaseSceneLogic logic = isEditorMode ? new EditorSceneLogic() : new GameSceneLogic();
        logic.mainCity = this;
        sceneLogic = logic;
    }

    public override void EnterScene()
    {
        var hero = EnterHero();
        sceneLogic?.EnterScene();
        if (isEditorMode) return;
        LuaFacade.SendNotification(NoticeConst.SCENE_ENTERMAP_END, mapId);
        SendNotification(NoticeConst.SCENE_ENTERMAP_END, mapId);
        if (hero != null) LuaFacade.SendNotification(NoticeConst.NEW_CHARACTER_ENTER_VIEW, hero.id);
        SceneItemCustomLod.ins?.OnPlayerMove();
    }

    /// <summary>The hero's overhead panel copied and parked, and the combat controls' template built, before the entry frame.</summary>
    protected override void PrepareEnter()
    {
        if (isEditorMode || MainCityModuleProxy.heroInfo is not { } info) return;
        if (SceneCharacterHead3DLogic.TemplateOf(info.type) is { } panel) SceneCharacterHead3DLogic.ParkCopy(panel);
        ModuleManager.instance.BuildViewTemplate(ModuleName.ControlUI);
    }

    HeroCharacter? EnterHero()
    {
        if (!GameDataManager.Inst.playerBaseData.isLoginIn && !isEditorMode) return null;
        CreateLogic();
        thingsContainer.CreateMyCharacter();
        lightHero?.GetComponent<HeroLightControl>()?.UpdateSet();
        var hero = thingsContainer.heroRole;
        var info = MainCityModuleProxy.heroInfo;
        if (hero == null || info == null) return hero;
        if (isRealLoaded) hero.SetPositionFix(info.pos.X, info.pos.Z);
        else hero.SetPosition(info.pos.X, info.pos.Z);
        StandOnGround(hero);
        hero.LookAtEuler(new Vector3(0, info.angle, 0));
        hero.GameObject.SetActive(true);
        hero.Show();
        if (hero.buffImpactControl != null) hero.UpdateBuffsEffectView();
        hero.moveControl.Ready();
        if (info.hp <= 0) hero.PlayHeroDead();
        else if (hero.isDead)
        {
            hero.ToAlive();
            SetGreyScreen(false);
            AutoFightRobot.ins.CanAutoFight = true;
            SendNotification(NoticeConst.PLAYER_CHARACTER_RELIVE);
            LuaFacade.SendNotification(NoticeConst.PLAYER_CHARACTER_RELIVE);
            sceneLogic?.Handle_CHARACTER_RELIVE_NOW(hero.id);
            LuaFacade.SendNotification(NoticeConst.SCENE_PLAYER_RELIVE_TO_LUA, hero.id);
        }
        FollowHero(hero);
        LoadingCollections.MapEntered();
        Log.Info($"hero {hero.id} on map {mapId} at ({hero.cacheTransform.Position.X:0.#}, {hero.cacheTransform.Position.Y:0.#}, {hero.cacheTransform.Position.Z:0.#})");
        return hero;
    }

    /// <summary>The navigation mesh may lie under the ground's surface: the feet go onto the ground.</summary>
    static void StandOnGround(BaseCharacter c)
    {
        var p = c.cacheTransform.Position;
        if (BattleTools.GetGroundHeightCheck(p.X, p.Z, out var h) && h > p.Y) c.cacheTransform.Position = new Vector3(p.X, h, p.Z);
    }

    public void ClearMap_NoCleanScene(bool keepHero, bool clearCameraTarget)
    {
        AppFacade.instance?.GetProxy<MainCityModuleProxy>(MainCityModuleProxy.NAME)?.RemoveJumpLinks();
        if (cameraController != null && clearCameraTarget) cameraController.SetFollowTarget(null);
        thingsContainer.ClearAllCharacter(keepHero);
        thingsContainer.ClearAllBullet();
        sceneLogic?.Clear();
    }

    public override void ClearMap()
    {
        ClearMap_NoCleanScene(false, true);
        base.ClearMap();
    }

    public void LoadMapDone(bool isMirrorMap) => LoadSceneDone(!isMirrorMap);

    public void Handle_SC_REMOVE_PLAYER_TO_SCENE(uint id) => thingsContainer.DelCharacter(id, true);

    /// <summary>A tap on a character: walk to jump points and entrances, focus players and monsters.</summary>
    public void OnClickCharacter(BaseCharacter? c)
    {
        if (c?.info == null || thingsContainer.IsMainHero(c) || ThingsContainer.IsClientDeadBody(c.id)) return;
        var hero = GetHero();
        switch (c.info.type)
        {
            case CharacterType.Jump_Pos or CharacterType.Entrance:
                hero?.GotoPosition(c.cacheTransform.Position, null, null, null);
                break;
            case CharacterType.Monster when AskTeamFollow():
                TipCenter.ShowSysPopTip(LuaConfigHelp.GetMsgTip("MSG_TIP_TEAM_CANCEL_FOLLOW_TO_DO"));
                return;
            case CharacterType.Monster or CharacterType.Player:
                SendNotification(NoticeConst.CHANGE_FOCUS_TARGET, c.id);
                hero?.useSkillHelpControl?.SetFocusCharacter(c.id);
                break;
        }
        SendNotification(NoticeConst.CHARACTER_CLICKED, c.id);
        LuaFacade.SendNotification(NoticeConst.CHARACTER_CLICKED, c.id);
    }

    static bool AskTeamFollow()
    {
        var fn = LuaPort.GetPoolLuaFun("LuaPort_GetTeamFollowState");
        return fn != null && fn.Invoke() is { Length: > 0 } r && r[0] is true;
    }
}
