/*
 * Sets up a client that loads real map bundles from a temporary package folder, with Lua tables
 * describing the maps. The constructor starts Lua, writes the files, fills the static
 * configuration caches and the hero record, and then creates the module. Enter asks the module for
 * a map and steps frames until the recorder has seen a new end-of-entry notification. WriteAvatars
 * is an optional later step that adds figure, sword and wing files and the rows that point to
 * them. Dispose clears the static state again, so worlds must not overlap.
 */
using System.Numerics;
using Client.LoadUtil;
using ConfigData;
using Engine;
using Facade;
using Tools.Packer;
using Client.Tests.World;

namespace Client.Tests.Worlds;

/// <summary>
/// A fresh client with a map module, a logged-in hero record, the scripts' "map" rows and real map files in a
/// package folder: "Yard" (maps 1 and 2 share it), "Plaza" (map 3), both needing "Map/Dep.kbnd"; map 4 "Broken"
/// has its configuration file but no bundle; map 5 has no row.
/// </summary>
public sealed partial class MapWorld : IDisposable
{
    public readonly ClientFixture Fx;
    public readonly LuaMainState Lua;
    public readonly GameLoader Loader;
    public readonly MainCityModule Module;
    public readonly Recorder Got = new();
    readonly string package;
    /// <summary>
    /// Static, so the generated sample content comes through one object shared by all worlds.
    /// </summary>
    static readonly Sources sources = new(SamplePack.SamplesDir!);

    /// <summary>
    /// The rows select the cases: 1 and 2 share a scene, 6 is a mirror map, 7 names scene layer
    /// 998, and the missing 5 yields nil, or "" from LuaPort_GetLoadMapName. Asked logs each
    /// loading-screen question, for example "1&gt;3" for going from map 1 to map 3. SwitchType is
    /// read at call time, so a test can replace it to change the answer.
    /// </summary>
    public const string Scripts = """
        DB = { preLoadBundle = { commonList = { "Map/Dep.kbnd" }, proList = {} }, map = {
          [1] = { mapRes = "Yard", scene = "Yard", sceneId = 10, miniMapRes = "" },
          [2] = { mapRes = "Yard", scene = "Yard", sceneId = 10 },
          [3] = { mapRes = "Plaza", scene = "Plaza", sceneId = 10 },
          [4] = { mapRes = "Broken", scene = "Broken", sceneId = 10 },
          [6] = { mapRes = "Yard", scene = "Yard", sceneId = 10, isMirrorMap = 1 },
          [7] = { mapRes = "Yard", scene = "Yard", sceneId = 998 },
        } }
        function LuaPort_Get_DBData(name) return DB[name] end
        function LuaPort_Get_DBSingleCfg(name, id) local t = DB[name]; return t and t[id] end
        function LuaPort_Get_DBSingleCfgValue(name, id, key) local r = DB[name] and DB[name][id]; return r and r[key] end
        function LuaPort_GetPlayerValue(k) return nil end
        function LuaPort_GetLuaDB_ItemConfig(id, k) return nil end
        function LuaPort_GetLuaDBDataByField(name, id, k) local r = DB[name] and DB[name][id]; return r and r[k] end
        Others = {}
        function LuaPort_GetOtherObjectValue(id, k) local o = Others[id]; return o and o[k] end
        function LuaPort_GetLoadMapName(id) local r = DB.map[id]; return r and r.scene or "" end
        SwitchType = { 0, 0 }
        Asked = {}
        function LuaPort_GetLoadingUIFuncType(cur, new) Asked[#Asked + 1] = cur .. ">" .. new; return SwitchType end
        Tips = { MSG_TIP_MAP_LOADING_ERROR_TIP_LABEL = "地图加载失败" }
        function LuaPort_Get_MsgTip(key) return Tips[key] end
        """;

    /// <summary>Every facade notification, in order, with its body.</summary>
    public sealed class Recorder : Mediator
    {
        public readonly List<(string name, object? body)> All = new();
        public Recorder() : base("MapWorldRecorder") { }
        /// <summary>
        /// Recording is limited to the names listed here; a notification missing from the list
        /// never reaches All, and waiting for it would run into the step cap.
        /// </summary>
        public override IEnumerable<string> ListNotificationInterests() =>
        [
            NoticeConst.SCENE_ENTERMAP_START, NoticeConst.SCENE_ENTERMAP_END, NoticeConst.LOADING_UPDATE_SCENE_PROGRESS,
            NoticeConst.SHOW_LOADING_UI_FOR_LOAD_SCENE, NoticeConst.HIDE_LOADING_UI, NoticeConst.OPEN_LOADING_TIP_PANEL,
            NoticeConst.MAIN_CITY_LOADMAP, NoticeConst.NEW_CHARACTER_ENTER_VIEW, NoticeConst.LOADING_UPDATE_SCENE_DOWNLOAD,
            "LUA_LOAD_SCENE_MANUAL",
        ];
        public override void HandleNotification(INotification n) => All.Add((n.Name, n.Body));
        /// <summary>
        /// Keeps the sending order and includes null bodies, so Count is the number of times the
        /// name was sent.
        /// </summary>
        public List<object?> Bodies(string name) => All.Where(a => a.name == name).Select(a => a.body).ToList();
        public List<string> Names() => All.Select(a => a.name).ToList();
    }

    public MapWorld()
    {
        // Must come first, since the package and cache folders below are placed under its Root.
        Fx = new ClientFixture();
        GameLayer.NameLayers();
        Lua = new LuaMainState();
        Lua.Start();
        Lua.DoString(Scripts, "maps");
        ScriptSeams.Install();
        package = Path.Combine(Fx.Root, "pkg");
        // The folder has to exist before the map files are written; the URL form gets a trailing
        // slash while the field itself stays a plain path for Path.Combine.
        Directory.CreateDirectory(package);
        GameVars.streamingAssetUrl = package + "/";
        GameVars.localCacheAssetPath = Path.Combine(Fx.Root, "cache") + "/";
        GameVars.fileStr = "file://";
        Loader = (GameLoader)LoaderTools.CreateLoader(typeof(GameLoader));
        Loader.BaseUrl = GameVars.streamingAssetUrl;
        GameVars.loader = Loader;
        WriteMap("Yard", ["Dep.kbnd"]);
        WriteMap("Plaza", ["Dep.kbnd"]);
        // Writes the configuration without a bundle, so map 4 can be looked up but its scene file
        // is missing.
        WriteConfig("Broken", []);
        Write("Map/Dep.kbnd", KbndFormat.Write([new KbndEntry("tile", KbndKind.Texture, sources.Get("gen:swatch:10,20,30,255"))]));
        // what the start-up loads before any map: the maps' post-process volumes (none here) and the go-around plots
        Loader.data[LoaderTools.ConvertUrl(PostProcessVolumeManager.VolumeAssetBundleName)] = AssetBundle.Create(KbndFormat.Write([]), "PostProcessVolume");
        // An encoded empty message, so a reader finds an entry that decodes to no plots.
        ConfigManager.datas["StoryClientNpc"] = Protocol.ProtoCodec.Encode(new com.fenwo.proto.StoryProto());
        // Other methods cast this entry back to Dictionary<int, herotemplate>, so a different
        // collection type here would make them throw. Row 1 has no model or clip paths until
        // WriteAvatars replaces it.
        ConfigManager.dbCache[typeof(herotemplate)] = new Dictionary<int, herotemplate>
        {
            [1] = new() { id = 1, modelH = 1.8f, Scale = 1, radius = 0.5f, headY = 2 },
        };
        var b = GameDataManager.Inst.playerBaseData;
        b.isLoginIn = true;
        b.userId = 10001;
        // The id equals the userId set above, which makes this record the logged-in player; its
        // template is row 1.
        MainCityModuleProxy.heroInfo = new CCharacterInfo_Fight_Hero { id = 10001, type = CharacterType.Player, pos = new Vector3(12, 0, 12), hp = 100, heroTmpId = 1 };
        // Registered before the module exists, so listed notifications sent while the module is
        // set up are recorded too.
        AppFacade.instance!.RegisterMediator(Got);
        Module = new GameObject("MainCity").AddComponent<MainCityModule>();
        Module.moduleName = ModuleName.MainCityModule;
        Module.RegisterMediator();
    }

    /// <summary>
    /// The sample figure ("AvatarRes/Model/Model_hero.kbnd" with its clips) as the body of the "herotemplate" rows 1
    /// and 14, a sword (display id 300001) and wings (200001) in the package, and the scripts' display ids.
    /// </summary>
    public void WriteAvatars()
    {
        // The paths written here must stay equal to modelId and aniId in the rows below.
        Write("AvatarRes/Model/Model_hero.kbnd", KbndFormat.Write([new KbndEntry("Model_hero", KbndKind.Model, sources.Get("gen:figure:0.8,0.3,0.2"))]));
        // The two extra clips keep their full entry names but reuse the plain motion: "Stand_Idle"
        // is generated from "gen:clip:Stand", "Run_Idle" from "gen:clip:Run".
        Write("AvatarRes/Clips/Clip_hero.kbnd", KbndFormat.Write(Tools.Content.Figure.ClipNames.Append("Stand_Idle").Append("Run_Idle")
            .Select(n => new KbndEntry(n, KbndKind.Clip, sources.Get("gen:clip:" + n.Replace("_Idle", "")))).ToArray()));
        Write("AvatarRes/Model/Model_sword.kbnd", KbndFormat.Write([new KbndEntry("Model_sword", KbndKind.Model, sources.Get("gen:sword:0.8,0.8,0.9"))]));
        Write("AvatarRes/Model/Model_wing.kbnd", KbndFormat.Write([new KbndEntry("Model_wing", KbndKind.Model, sources.Get("gen:wings:0.9,0.9,1,0.9"))]));
        var rows = (Dictionary<int, herotemplate>)ConfigManager.dbCache[typeof(herotemplate)];
        foreach (int id in new[] { 1, 14 })
            rows[id] = new() { id = id, modelH = 1.8f, Scale = 1, radius = 0.5f, headY = 2, modelId = "AvatarRes/Model/Model_hero.kbnd", aniId = "AvatarRes/Clips/Clip_hero.kbnd" };
        static AvatarCellInfo Cell(int id, int type, string model, string bone)
        {
            var row = new EquipDisplayInfo { id = id, cellType = type, modelId = model, scale = 1 };
            row.boneName.Add(bone);
            return AvatarCellInfo.FromRow(row);
        }
        // Each key repeats the id inside its row. This replaces the whole static table, so rows
        // loaded earlier are gone until something fills it again.
        Config_AvatarCellInfo.dicCellInfo = new()
        {
            [300001] = Cell(300001, (int)AvatarCellType.weapon, "sword", "Bip001 Weapon"),
            [200001] = Cell(200001, (int)AvatarCellType.wing, "wing", "Bip001 Spine1"),
        };
        // Returning cfgId unchanged lets a test name a cell directly: a look with cfgId 300001
        // gets display id 300001, the sword's key above. The role variant answers 0 for every role
        // and type.
        Run("""
            function LuaPort_GetAspectDisplayId(avatarType, cfgId) return cfgId end
            function LuaPort_GetRoleAspectDisplayId(roleId, avatarType) return 0 end
            """);
    }

    /// <summary>
    /// Creates missing folders and overwrites an existing file, so a test can write the same
    /// relative path twice and the last content counts.
    /// </summary>
    void Write(string rel, byte[] bytes)
    {
        var path = Path.Combine(package, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    void WriteConfig(string name, string[] depends)
    {
        var cfg = new DB_MapConfig { mapName = name };
        cfg.depend_list.AddRange(depends);
        // The content is the binary encoded message in spite of the .txt ending; "Yard" goes to
        // Map/data/Yard.txt.
        Write("Map/data/" + name + ".txt", Protocol.ProtoCodec.Encode(cfg));
    }

    void WriteMap(string name, string[] depends)
    {
        WriteConfig(name, depends);
        // Builds a source name such as "gen:map-scene:Scene_xuanjue_01". The map name is not part
        // of it, so Yard and Plaza get the same content and differ by file name and configuration.
        KbndEntry E(string entry, KbndKind kind, string gen) => new(entry, kind, sources.Get($"gen:{gen}:Scene_xuanjue_01"));
        Write("Map/" + name + ".kbnd", KbndFormat.Write([E("SceneRoot", KbndKind.Template, "map-scene"),
            E("GroundMesh", KbndKind.Mesh, "map-collision"), E("NavMesh", KbndKind.NavMesh, "map-navmesh"), E("Decor", KbndKind.Model, "map-decor")]));
    }

    public void Run(string lua) => Lua.DoString(lua, "test");
    /// <summary>
    /// Gives null both when the expression returns nothing and when its first value is nil; further
    /// values are dropped.
    /// </summary>
    public object? Eval(string lua) => Lua.DoString("return " + lua, "test") is { Length: > 0 } r ? r[0] : null;

    /// <summary>Steps until done: maps and models load on the loader's threads, so a busy machine takes more frames; the wall-time cap holds.</summary>
    public bool StepUntil(Func<bool> done, int maxSteps = 20_000) => Fx.Host.StepUntil(done, maxSteps, 30);
    /// <summary>
    /// Advances a fixed 1/30 second per frame, so 30 frames are one second of game time.
    /// </summary>
    public void Step(int frames = 1) => Fx.Host.Step(1f / 30f, frames);

    /// <summary>Loads a map through the module and waits for its entry.</summary>
    public void Enter(int mapId)
    {
        // Taken before the load starts, because a world can enter several maps and only a count
        // above this one proves the new entry.
        int ends = Got.Bodies(NoticeConst.SCENE_ENTERMAP_END).Count;
        Module.Handle_LoaderMap(mapId);
        // The failure text carries the last 60 log lines, leaving out the progress lines that
        // would crowd out the useful ones.
        Assert.True(StepUntil(() => Got.Bodies(NoticeConst.SCENE_ENTERMAP_END).Count > ends), "map " + mapId + " was not entered: " + string.Join("\n", Fx.Lines.Where(l => !l.Contains("进度")).TakeLast(60)));
    }

    public string ActiveScene => Fx.Host.Scenes.ActiveScene.Name;

    public void Dispose()
    {
        ConfigManager.dbCache.Remove(typeof(herotemplate));
        ConfigManager.datas.Remove("StoryClientNpc");
        // Nothing in this class fills this entry; it is removed so that a skill table cached
        // during a test does not reach the next world.
        ConfigManager.dbCache.Remove(typeof(PBFightConfig.PBSkillActInfo));
        Config_AvatarCellInfo.dicCellInfo = new();
        ClientRuntime.Reset();
        Lua.Dispose();
        // Comes last because the package folder lies under its Root and the Lua state is closed
        // before it.
        Fx.Dispose();
    }
}
