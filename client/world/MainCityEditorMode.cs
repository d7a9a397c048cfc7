using System.Collections;
using System.Numerics;
using Engine;
using Scripting;

namespace Client;

/// <summary>
/// The map editor test mode: without a server, a login or the scripts' start-up, an offline test hero of the chosen
/// job on the chosen map (10000 by default) with the editor's scene logic, at 60 frames per second.
/// </summary>
public class MainCityEditorMode : Component
{
    public const int DefaultMapId = 10000;
    public const uint TestHeroId = 99999;

    public int[] mainSkillIds = { 101000001, 201000001, 202000001, 201000011 };
    public int[] skillKeyCodes = { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Q };
    public int[] skillIds = { 101000001, 201000001, 202000001, 201000011, 101000101 };
    public bool isShowDamageBox = true;
    public int jobId = 31;
    public int sex;
    public int target_TempId = 8;
    public string body = "";
    public int wepeanId;
    public int mapId = DefaultMapId;

    /// <summary>The bundles the test mode needs besides the start-up list.</summary>
    public static readonly string[] RequestList =
        { "UI/Font.kbnd", "UI/Common.kbnd", "Shader/S_Common.kbnd", "UI/ModuleUI/SceneUI.bundle.kbnd" };

    MainCityModule? module;
    /// <summary>The test mode's object while it runs.</summary>
    public static MainCityEditorMode? instance { get => ClientRun.Current.map.editorMode; set => ClientRun.Current.map.editorMode = value; }

    /// <summary>The map module the test mode made; null before its map step.</summary>
    public MainCityModule? Module => module;

    protected override void Start()
    {
        instance = this;
        MainCityModule.isEditorMode = true;
        Time.TargetFrameRate = 60;
        DontDestroyOnLoad(GameObject);
        GameVars.init();
        StartUpCommand.RegisterLoad();
        _ = SoundManager.ins;
        GvoiceMgr.Create();
        AppFacade.instance!.RegisterCommand(NoticeConst.START_UP, typeof(StartUpCommand));
        ApplyInputTables();
        SkillControl.isShowDamegeBox = isShowDamageBox;
        StartCoroutine(LoadRequestList());
    }

    IEnumerator LoadRequestList()
    {
        // the shipped files go by their version names: the package's version list first
        if (GameVars.updateAssetHelp != null) yield return StartCoroutine(GameVars.updateAssetHelp.InitLocalVersionData());
        var list = new List<string>(RequestList);
        if (ConfigManager.GetLoadConfig() is { } conf) list.Add(conf);
        bool loaded = false;
        void Done() => loaded = true;
        if (GameVars.loader != null) GameVars.loader.Load(list, Done, null, null, _ => Done(), 0, 0, true);
        else Done();
        bool started = false;
        AddComponent<GameStartLoader>().fnComplete = () => started = true;
        yield return new WaitUntil(() => loaded);
        // the start-up list readies the configuration tables once (the loader drops the package after)
        yield return new WaitUntil(() => started);
        MainCityModuleProxy.heroInfo = CreateTestHero(jobId, sex, body, wepeanId);
        EditorSceneLogic.targetTempId = target_TempId;
        new GameObject("MainCityModule");
        MainView.Create();
        MapStep();
    }

    void MapStep()
    {
        AppFacade.instance!.SendNotification(NoticeConst.START_UP);
        if (mapId <= 0) mapId = DefaultMapId;
        module = AddComponent<MainCityModule>();
        module.moduleName = ModuleName.MainCityModule;
        // the module makes the keyboard steering (with a window), whose creation sets the default keys
        ApplyInputTables();
        module.CreateLogic();
        if (MainCityModuleProxy.heroInfo is { } hero) hero.pos = BornPosition(mapId);
        Log.Info($"editor test mode: map {mapId}, hero job {jobId}");
        module.LoadMap(mapId);
    }

    void ApplyInputTables()
    {
        GameInput.skillIds = skillIds;
        GameInput.skillKeyCodes = skillKeyCodes;
        GameInput.mainSkills = mainSkillIds;
    }

    /// <summary>The hero of the test mode: id 99999, 1000 hit points, speed 5, the job's default cells.</summary>
    public static CCharacterInfo_Fight_Hero CreateTestHero(int job, int sex, string body, int weaponId)
    {
        var info = new CCharacterInfo_Fight_Hero
        {
            id = TestHeroId, type = CharacterType.Player, moveSpeed = 5, hp = 1000, maxHp = 1000, job = job, sex = sex,
            heroTmpId = job switch { 1 => 14, 2 => 10, 3 => 18, _ => 14 },
        };
        info.ResetEquip();
        info.m_body = Config_AvatarCellInfo.CheckAndGetJobValidClothDispId(job, sex, 0, 0);
        info.m_hair = Config_AvatarCellInfo.CheckAndGetJobValidHairDispId(job, sex, 0);
        info.m_weapon = weaponId > 0 ? weaponId : Config_AvatarCellInfo.CheckAndGetJobValidWeaponDispId(job, sex, 0, 0, 0, 0);
        if (!string.IsNullOrEmpty(body)) info.modelID = info.anID = body;
        else if (ConfigManager.GetConfigData_ItemById<ConfigData.herotemplate>(info.heroTmpId) is { } row)
        {
            info.modelID = row.modelId;
            info.anID = row.aniId;
            info.avatarY = row.avatarY;
        }
        return info;
    }

    /// <summary>The "enterPos" of the map's script row as (x, 0, y) when it holds "x" and "y"; else the origin.</summary>
    public static Vector3 BornPosition(int mapId)
    {
        if (LuaConfigHelp.GetDBTableSingleConfigValue("map", mapId, "enterPos") is LuaTable t && t["x"] != null && t["y"] != null)
            return new Vector3(ScriptConfig.ToFloat(t["x"]), 0, ScriptConfig.ToFloat(t["y"]));
        return Vector3.Zero;
    }
}
