/*
 * Runs the configuration step in a fixed order: unpack the package into datas, read the module and
 * scene tables, fill the row caches, build what derives from them, then load the registered
 * ConfigInfo objects. ReadyConfigCoroutine spreads this over frames, ReadyConfig does it in one
 * call. Both go through the same table list and helper methods, so a change there reaches both
 * routes, while a step added to one entry method has to be added to the other.
 */
using System.Collections;
using ConfigData;
using Engine;

namespace Client;

public static partial class ConfigManager
{
    const string Step = "varn GameStartLoader ConfigManager ReadyConfig";

    /// <summary>
    /// The configuration step of start-up: unpack, build the caches one table per frame, then the chat
    /// faces and the registered configuration objects; progress 0.71, 0.72 and 0.73, a frame apart.
    /// </summary>
    public static IEnumerator ReadyConfigCoroutine()
    {
        DebugTimeStep.AddStep(Step);
        // Has to come first: table reads take their bytes from datas through GetConfigByte, which
        // throws for a name it does not hold.
        datas = GetConfigData();
        Progress(0.71f);
        yield return null;

        DebugTimeStep.AddStep(Step + " GetConfigData");
        Progress(0.72f);
        yield return null;

        DebugTimeStep.AddStep(Step + " CreateCustomConfig");
        // Relies on the coroutine runner finishing the nested enumerator before resuming here,
        // since the steps below follow the cache building.
        yield return CreateConfigCoroutine();
        yield return null;

        // The value is discarded; the property is read so that the chat utility gets created.
        _ = ChatUtil.instance;
        // Comes after the caches so that a LoadData override can look up cached rows.
        ConfigInfo.LoadAll();
        Progress(0.73f);
        DebugTimeStep.AddStep(Step + " ConfigInfo.LoadAll");
        yield return null;
    }

    /// <summary>The same work at once, without progress (the map editor's start).</summary>
    public static void ReadyConfig()
    {
        DebugTimeStep.AddStep(Step);
        datas = GetConfigData();
        DebugTimeStep.AddStep(Step + " GetConfigData");
        DebugTimeStep.AddStep(Step + " CreateCustomConfig");
        CreateConfig();
        DebugTimeStep.AddStep(Step + " CreateConfig");
        _ = ChatUtil.instance;
        DebugTimeStep.AddStep(Step + " ChatUtil.instance");
        ConfigInfo.LoadAll();
        DebugTimeStep.AddStep(Step + " ConfigInfo.LoadAll");
    }

    /// <summary>Only unpacks the package and creates the chat utility.</summary>
    public static void LoadCfgForEditor()
    {
        datas = GetConfigData();
        _ = ChatUtil.instance;
    }

    /// <summary>The eight cached tables in build order, each with its key field.</summary>
    static readonly (string name, string key, Action build)[] cachedTables =
    {
        ("EffectInfo", "id", () => CreateConfigDicCache<EffectInfo, DB_EffectInfo>("EffectInfo", "id")),
        ("EquipDisplayInfo", "id", () => CreateConfigDicCache<EquipDisplayInfo, DB_EquipDisplayInfo>("EquipDisplayInfo", "id")),
        ("SkillActInfo", "skillId", () => CreateConfigDicCache<PBFightConfig.PBSkillActInfo, PBFightConfig.DB_PBSkillActInfo>("SkillActInfo", "skillId")),
        ("herotemplate", "id", () => CreateConfigDicCache<herotemplate, DB_herotemplate>("herotemplate", "id")),
        ("MapData", "id", () => CreateConfigDicCache<MapData, DB_MapData>("MapData", "id")),
        ("ClientMapThings", "id", () => CreateConfigDicCache<ClientMapThings, DB_ClientMapThings>("ClientMapThings", "id")),
        ("MutilLanguageInfo", "id", () => CreateConfigDicCache<MutilLanguageInfo, DB_MutilLanguageInfo>("MutilLanguageInfo", "id")),
        ("BoneVisibleTable", "id", () => CreateConfigDicCache<BoneVisibleTable, DB_BoneVisibleTable>("BoneVisibleTable", "id")),
    };

    /// <summary>The cache-building part, one step per frame.</summary>
    public static IEnumerator CreateConfigCoroutine()
    {
        ReadModuleAndSceneTables();
        yield return null;
        foreach (var t in cachedTables)
        {
            // A table that cannot be read or keyed throws InvalidDataException with its name; that
            // ends the enumeration, so later tables and the derived ones are not built.
            t.build();
            DebugTimeStep.AddStep(Step + " " + t.name);
            yield return null;
        }
        BuildDerivedTables();
        DebugTimeStep.AddStep(Step + " All Done");
        yield return null;
    }

    public static void CreateConfig()
    {
        ReadModuleAndSceneTables();
        foreach (var t in cachedTables) t.build();
        BuildDerivedTables();
    }

    static void ReadModuleAndSceneTables()
    {
        ModuleManager.instance.Init(null);
        GameScene.instance.InitConfig();
    }

    /// <summary>
    /// Must follow the cache builds: MultiLanguageManager.Init copies the cached MutilLanguageInfo
    /// rows, and without them it would leave the text map empty.
    /// </summary>
    static void BuildDerivedTables()
    {
        Config_AvatarCellInfo.Init();
        Config_AvatarHideBoneInfoManager.Init();
        MultiLanguageManager.Init();
    }

    /// <summary>
    /// Without an AppFacade instance the report is dropped and loading goes on.
    /// </summary>
    static void Progress(float value) => AppFacade.instance?.SendNotification(NoticeConst.LOADING_UPDATE_SCENE_PROGRESS, value);
}
