/*
 * Plays one staged animation plot and then two go-around plots on the field map, printing
 * positions and counts along the way. Run first fills the static tables, the loader and the script
 * state that a booted game would have, then drives both parts by notifications and fixed steps of
 * a thirtieth of a second. UsePackage supplies the effect, models and clips, Rows answers the
 * script configuration lookups, and Shot takes the pictures. Since so much of the setup is static,
 * the finally block clears much of it again.
 */
using System.Numerics;
using Client;
using Client.LoadUtil;
using Engine;
using Engine.Raylib;
using Facade;
using Scripting;
using Tools.Content;
using Tools.Packer;

namespace Bench;

/// <summary>
/// The sample animation plot of samples/config/AnimationPlot.json on its own stage (two characters, a camera cut, a
/// looping effect), then the go-around plots of samples/config/StoryClientNpc.json on the map (an NPC and an animal
/// walking their loops): a screenshot of each (Xvfb); nothing drawn without a display.
/// </summary>
sealed class CutsceneDemo : IBenchmark
{
    public string Name => "cutscene";

    public void Run(string[] args)
    {
        string prefix = args.Length > 0 ? args[0] : "cutscene";
        var window = RaylibBackend.TryCreate(1280, 720, "cutscene");
        // Without a display the same plots run headless and the positions are still printed; only
        // the pictures are left out.
        using var host = window != null ? new EngineHost(new ManualClock(), window) : EngineHost.CreateHeadless();
        host.MakeCurrent();
        window?.CompileBuiltinShaders();
        GameLayer.NameLayers();
        using var lua = new LuaMainState();
        lua.Start();
        // These script functions answer nil to each lookup, as no game scripts are loaded here to
        // define them.
        lua.DoString("""
            function LuaPort_GetPlayerValue(k) return nil end
            function LuaPort_GetOtherObjectValue(id, k) return nil end
            function LuaPort_Get_DBSingleCfgValue(name, id, key) return nil end
            """, "cutscene");
        var package = Directory.CreateTempSubdirectory("cutscene-");
        try
        {
            AppFacade.Reset();
            UsePackage(package.FullName);
            // Row 1 pairs the wolf model with the hero's clips, the only clip set UsePackage
            // provides, so both rows name aniId "hero".
            ConfigManager.dbCache[typeof(ConfigData.herotemplate)] = new Dictionary<int, ConfigData.herotemplate>
            {
                [1] = new() { id = 1, modelId = "wolf", aniId = "hero", headY = 1.2f },
                [2001] = new() { id = 2001, modelId = "hero", aniId = "hero", headY = 2 },
            };
            var dir = Path.Combine(SamplePack.SamplesDir!, "config");
            var tables = Tools.ConfigPack.Tables(dir);
            ConfigManager.datas["AnimationPlot"] = tables.Single(t => t.entry == "AnimationPlot.bytes").data;
            ConfigManager.datas["StoryClientNpc"] = tables.Single(t => t.entry == "StoryClientNpc.bytes").data;

            WorldQueriesBench.LoadField();   // the field's walkable mesh; its hills are not drawn
            GameVars.tickUtils = new GameObject("ticks").AddComponent<TickUtils>();
            var cam = WorldScene.Setup(new Vector3(0, 5, -7), new Vector3(0, 0.5f, 1));
            // The map camera leaves out the animation layer, so what stands on that layer is left
            // to the stage's own camera.
            cam.cullingMask &= ~Layers.Mask(BattleTools.layer_Animation);
            MainCityModule.instance = new GameObject("MainCity").AddComponent<MainCityModule>();

            var stage = new GameObject("AnimationModule").AddComponent<AnimationModule>();
            stage.moduleName = "AnimationModule";
            // The module is woken and registered by hand, and before the notification below, which
            // would otherwise find no receiver for the plot.
            stage.TriggerModuleAwake();
            stage.RegisterMediator();
            AppFacade.instance!.SendNotification(NoticeConst.ANIMATION_MODULE_START_ANIMATION_WITH_ID, 2001);
            // Thirty steps bring the plot one second in before its state is printed and pictured.
            host.Step(1f / 30f, 30);
            var things = stage.ThingsContainer;
            Console.WriteLine($"cutscene: plot {AnimationModuleLogic.ins.runningAniLogic?.animationId}, stage camera on {stage.camera!.Enabled} at {stage.camera.Transform.Position}, " +
                $"characters {things.dicCharacters.Count}, effects {AniOperateObjectNode.pool.Count}, wolf at {things.GetCharacter(22)?.Transform.LocalPosition}");
            Shot(window, host, prefix + "-stage.png");
            AppFacade.instance.SendNotification(NoticeConst.ANIMATION_MODULE_QUIT_ANIMATION);
            Console.WriteLine($"cutscene: after quit stage camera on {stage.camera.Enabled}, characters {things.dicCharacters.Count}");

            // The ground, if there is one, is moved under the place where the go-around plots are
            // viewed; the camera stands 8 units before that point and looks at it.
            if (GameObject.Find("Ground(Clone)") is { } ground) ground.Transform.Position = new Vector3(43.5f, 0, 40f);
            cam.Transform.Position = new Vector3(43.5f, 5.5f, 32f);
            cam.Transform.LookAt(new Vector3(43.5f, 0.5f, 40f));
            // The row source and the map id are set before the NPC module starts and the map is
            // entered, so lookups made from then on find them.
            ScriptConfig.source = new Rows();
            GameScene.currentMapId = () => 1001;
            GameDataManager.Inst.playerBaseData.isLoginIn = true;
            SceneNpcModule.Init();
            // The go-around objects are created between the start and end notifications, and the
            // step between lets them start and register before the map counts as entered.
            AppFacade.instance.SendNotification(NoticeConst.SCENE_ENTERMAP_START);
            // the map's scene loads: its go-around characters start and register
            foreach (var plot in new[] { 3001, 3002 })
                new GameObject("GoAround" + plot).AddComponent<SceneGoAroundCharacter>().m_animalId = plot;
            host.Step(1f / 30f);
            AppFacade.instance.SendNotification(NoticeConst.SCENE_ENTERMAP_END);
            host.Step(1f / 30f, 80);
            var npc = MainCityModule.instance.thingsContainer;
            Console.WriteLine($"cutscene: go-around plots {SceneNpcModule.ins!.pool.Count}, NPC at {npc.GetCharacter(801)?.Transform.Position}, animal at {npc.GetCharacter(802)?.Transform.Position}");
            Shot(window, host, prefix + "-goaround.png");
            // 120 steps of 1/30 s make the four seconds named in the output; positions that differ
            // from the earlier line show that the characters walk.
            host.Step(1f / 30f, 120);
            Console.WriteLine($"cutscene: 4 s later NPC at {npc.GetCharacter(801)?.Transform.Position}, animal at {npc.GetCharacter(802)?.Transform.Position}");
        }
        finally
        {
            // These statics outlive the run, so they are emptied even after a failure; the
            // temporary package goes last, when the loader is no longer set.
            ConfigManager.datas.Remove("AnimationPlot");
            ConfigManager.datas.Remove("StoryClientNpc");
            ScriptConfig.source = null;
            GameVars.loader = null;
            GameVars.tickUtils = null;
            MainCityModule.instance = null;
            package.Delete(true);
        }
    }

    /// <summary>The script rows the go-around NPC needs: its NPC row names the elder's template; the map's resource.</summary>
    sealed class Rows : IScriptConfigSource
    {
        public LuaTable? GetDBTableSingleConfig(string dbName, int configId) => null;
        /// <summary>
        /// The row id is not looked at: any npc row gives 2001, the key of the hero row put in the
        /// template cache, and any other table or key gives null.
        /// </summary>
        public object? GetDBTableSingleConfigValue(string dbName, int configId, string key) => (dbName, key) switch
        {
            ("npc", "resID") => 2001.0,
            ("map", "mapRes") => "square",
            _ => null,
        };
    }

    /// <summary>
    /// With a window this also advances the world by one step, so later positions are a thirtieth
    /// of a second further on for each picture than in a headless run.
    /// </summary>
    static void Shot(RaylibBackend? window, EngineHost host, string file)
    {
        if (window == null) return;
        window.RequestScreenshot(file);
        host.Step(1f / 30f);
        Console.WriteLine($"cutscene: screenshot {file}");
    }

    /// <summary>The game loader over a package with the sample hit effect, and the hero and wolf models with their clips.</summary>
    static void UsePackage(string dir)
    {
        // The effect goes to disk as a real bundle for the loader to fetch, while clips and models
        // are put straight into the loader's data.
        var samples = SamplePack.SamplesDir!;
        var path = Path.Combine(dir, "Effect/hit.kbnd");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, KbndFormat.Write([
            new KbndEntry("hit.prefab", KbndKind.Template, File.ReadAllBytes(Path.Combine(samples, "content/templates/effects/hit.json"))),
            new KbndEntry("spark", KbndKind.Texture, Textures.Swatch(4, (255, 220, 120, 255)))]));
        GameVars.streamingAssetUrl = dir + "/";
        GameVars.localCacheAssetPath = Path.Combine(dir, "cache") + "/";
        GameVars.fileStr = "file://";
        var loader = (GameLoader)LoaderTools.CreateLoader(typeof(GameLoader));
        loader.BaseUrl = GameVars.streamingAssetUrl;
        GameVars.loader = loader;
        AssetBundleLoader.AddAutoDecodeUrl("Effect");
        // The key must pass through ConvertUrl, so that it has the converted form of the address.
        void Put(string url, object data) => loader.data[LoaderTools.ConvertUrl(url)] = data;
        Put(SkeletonMoviePath.ClipUrl("hero"), AssetBundle.Create(KbndFormat.Write(Figure.ClipNames.Select(n => new KbndEntry(n, KbndKind.Clip, Figure.Clip(n))).ToArray()), "Clip_hero"));
        Put(UrlManager.GetBodyPath("hero"), Model("Model_hero", Figure.Model(new(0.8f, 0.3f, 0.2f, 1))));
        Put(UrlManager.GetBodyPath("wolf"), Model("Model_wolf", Figure.Model(new(0.35f, 0.35f, 0.4f, 1), 0.8f)));
    }

    /// <summary>
    /// Packs the model as the single entry of a bundle in memory and loads it back by the same
    /// name, which gives a GameObject without a file.
    /// </summary>
    static GameObject Model(string name, byte[] glb) =>
        (GameObject)AssetBundle.Create(KbndFormat.Write([new KbndEntry(name, KbndKind.Model, glb)]), name).LoadAsset(name)!;
}
