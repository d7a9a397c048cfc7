/*
 * Stages a hand-built scene in which a hero aims a rectangle skill and a monster gets a selection
 * ring, so both can be checked by eye or from one printed line. Run first fills static tables
 * (loader, effect config, current map, skill data) with small entries; Strip and Disc make the
 * flat meshes and Flat wraps them as templates. Only then does it send the press and drag, select
 * the monster, step the host and read the results.
 */
using System.Numerics;
using Client;
using Client.LoadUtil;
using ConfigData;
using Engine;
using Engine.Raylib;

namespace Bench;

/// <summary>
/// The skill aiming guide around the hero (a 3 × 8 rectangle skill dragged to the right inside its reach circle) and the
/// enemy selection ring on a monster; a screenshot in a window, the guide's state printed headless.
/// </summary>
sealed class SceneThingsDemo : IBenchmark
{
    public string Name => "scene-things";

    /// <summary>
    /// Constant answers to the skill queries: zero cooldown, index -1, nothing forbidden. Run loads
    /// them after lua.Start(), so they take the place of any globals of the same names defined by
    /// then.
    /// </summary>
    const string Ports = """
        function LuaPort_GetSkillIconById() return "" end
        function LuaPort_GetSkillCDTime() return 0 end
        function LuaPort_GetSkillTagStr() return "" end
        function LuaPort_GetSkillPostPoseCDTime() return 0 end
        function LuaPort_GetSkillAutoFightWeight() return 1 end
        function LuaPort_GetSkillIsAutoFight() return true end
        function LuaPort_GetSkillArrayIndexBySkillID() return -1 end
        function LuaPort_GetSkillPlanSkillIndexBySkillID() return -1 end
        function LuaPort_GetSkillCountBySkillID() return 0 end
        function LuaPort_GetSkillIsForbiddenBySkillID() return false end
        function LuaPort_Get_DBSingleCfgValue() return nil end
        """;

    public void Run(string[] args)
    {
        string shot = args.Length > 0 ? args[0] : "scene-things.png";
        var window = RaylibBackend.TryCreate(1280, 720, "scene-things");
        using var host = window != null ? new EngineHost(new ManualClock(), window) : EngineHost.CreateHeadless();
        host.MakeCurrent();
        window?.CompileBuiltinShaders();
        using var lua = new LuaMainState();
        lua.Start();
        lua.DoString(Ports, "ports");
        try
        {
            GameVars.mainCamera = WorldScene.Setup(new Vector3(0, 9f, -11f), new Vector3(0, 0, 2f));
            var loader = (LoaderTools)LoaderTools.CreateLoader(typeof(GameLoader))!;
            GameVars.loader = loader as GameLoader;
            var guides = new AssetContainer();
            // InsideCircle and InsideSector_120 both get a full disc of radius 0.5, thus one unit
            // across, while OutsideCircle has radius 1 and is hollow up to 0.96, leaving a rim
            // 0.04 wide.
            foreach (var name in new[] { "InsideCube", "InsideCircle", "InsideSector_120", "OutsideCircle" })
                guides.dicPrefab[name] = Flat(name, name == "InsideCube" ? Strip() : Disc(name == "OutsideCircle" ? 1f : 0.5f, name == "OutsideCircle" ? 0.96f : 0f));
            loader.data[LoaderTools.ConvertUrl(ScenePlayerEffLogic.GuideBundle)] = guides;
            loader.data[LoaderTools.ConvertUrl(UrlManager.GetEffectPath("ring_foe"))] = Flat("ring_foe", Disc(0.9f, 0.7f), new Color(1, 0.2f, 0.2f, 1));
            // Replaces the whole EffectInfo table with one row. Its imgId has to match the name
            // passed to GetEffectPath above, so that the row and the template name the same
            // effect.
            ConfigManager.dbCache[typeof(EffectInfo)] = new Dictionary<int, EffectInfo>
            {
                [SceneHeroInterationLogic.ENEMY_CHARACTER_EFF_ID] = new() { id = 19, imgId = "ring_foe" },
            };

            var map = new GameObject("MainCity").AddComponent<MainCityModule>();
            MainCityModule.instance = map;
            var heroBody = WorldScene.Place(WorldScene.Hero, new Vector3(0, 0, 0), "Stand", 0f);
            var hero = heroBody.AddComponent<HeroCharacter>();
            hero.info = new CCharacterInfo_Fight_Hero { id = 1, type = CharacterType.Player, hp = 100, maxHp = 100 };
            // The key equals info.id, and info is assigned before Init. The monster below follows
            // the same order with id 2, the number ChangeSelectTarget is given later.
            map.things[1] = hero;
            map.hero = hero;
            hero.Init();
            var monsterBody = WorldScene.Place(new ModelAsset("Monster_ogre", Tools.Content.Figure.Model(new(0.3f, 0.6f, 0.25f, 1), 1.4f)),
                new Vector3(-4.5f, 0, 4f), "Stand", 0f);
            var monster = monsterBody.AddComponent<DummyCharacter>();
            monster.info = new CCharacterInfo_Fight { id = 2, type = CharacterType.Monster, tmpId = 1, hp = 100, maxHp = 100 };
            map.things[2] = monster;
            monster.Init();
            // no model is built here: the effects bind to the monster's own object
            monster.effectLogic!.owner = monster;
            monster.effectLogic.rootTrans = monster.Transform;

            var skill = new SkillItemData(11) { useDistance = 8 };
            skill.guideData.skillGuideType = SkillGuideType.CUBE;
            skill.guideData.skillGuideModelType = SkillGuideModelType.CUBE;
            skill.guideData.width = 3;
            skill.guideData.height = 8;
            // Id 11 ties together the config entry, the player's skill item and both drag
            // messages; changed in one place only, the others no longer refer to this skill.
            PlayerSkillData.SkillConfigDic[11] = skill;
            GameDataManager.Inst.playerSkillData.skillItemDic[11] = new PlayerSkillItemData(11, skill);

            var aim = new ScenePlayerEffLogic();
            aim.Handle_PLAYER_PRESS_SKILL(new SkillDragInfo { skillId = 11, isPress = true });
            aim.Handle_PLAYER_DRAG_SKILL(new SkillDragInfo { skillId = 11, isPress = true, pressPoint = new Vector2(0.5f, 0.8f) });
            // A character without info compares as not an enemy, because null never equals
            // Monster. Here the ogre passes and the hero, of type Player, does not.
            SceneHeroInterationLogic.fnIsEnemy = c => c.info?.type == CharacterType.Monster;
            var ring = new SceneHeroInterationLogic();
            ring.Init(null);
            ring.ChangeSelectTarget(2);
            host.Step(1f / 30f, 5);
            // The aiming logic is made with new rather than added to a GameObject, so it is
            // updated by hand, after five steps (about 0.17 s) and before the scale and yaw are
            // read.
            aim.Update();
            var cube = ScenePlayerEffLogic.s_dicGuideModel[SkillGuideModelType.CUBE];
            Console.WriteLine($"scene-things: guide shown {aim.m_isSkillRangeShow}, rectangle {cube.Transform.LocalScale}, " +
                $"yaw {cube.Transform.EulerAngles.Y:0}, ring {ring.m_lastEff?.bundleName ?? "none"} on {ring.selectedId}");
            if (window != null)
            {
                window.RequestScreenshot(shot);
                host.Step(1f / 30f);
                Console.WriteLine($"scene-things: screenshot {shot}");
            }
            else Console.WriteLine("scene-things: no display, no screenshot");
        }
        finally
        {
            ConfigManager.dbCache.Remove(typeof(EffectInfo));
            MainCityModule.instance = null;
            GameVars.loader = null;
        }
    }

    /// <summary>A unit rectangle from the origin forward, as a rectangle skill reaches.</summary>
    static Mesh Strip()
    {
        // Width is centred on x and length runs from z = 0 to 1, so scaling stretches it away from
        // the pivot: 3 across and 8 forward covers x from -1.5 to 1.5 and z from 0 to 8.
        var m = new Mesh("strip")
        {
            vertices = [new(-0.5f, 0, 1), new(0.5f, 0, 1), new(0.5f, 0, 0), new(-0.5f, 0, 0)],
            normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        };
        m.triangles = [0, 1, 2, 0, 2, 3];
        return m;
    }

    /// <summary>A flat ring (a disc when the inner radius is 0) in the ground plane.</summary>
    static Mesh Disc(float outer, float inner, int sides = 48)
    {
        var v = new List<Vector3>();
        var tris = new List<int>();
        // Runs one past the last side so the closing direction repeats the first: 48 sides give 49
        // outer and inner pairs, 98 vertices, and the last quad (94 to 97) needs no wrap-around.
        for (int i = 0; i <= sides; i++)
        {
            float a = i * MathF.Tau / sides;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            v.Add(d * outer);
            v.Add(d * inner);
        }
        for (int i = 0; i < sides; i++)
        {
            int o = i * 2;
            // Even indices are outer, odd ones inner. With inner radius 0 the second triangle has
            // two corners at the centre and covers no area, so a disc needs no separate branch.
            tris.AddRange([o, o + 2, o + 1, o + 1, o + 2, o + 3]);
        }
        var m = new Mesh("disc") { vertices = v.ToArray(), normals = v.Select(_ => Vector3.UnitY).ToArray(), uv = v.Select(_ => Vector2.Zero).ToArray() };
        m.triangles = tris.ToArray();
        return m;
    }

    /// <summary>A template whose first child is a flat additive mesh, the guides' and rings' shape.</summary>
    static GameObject Flat(string name, Mesh mesh, Color? tint = null)
    {
        var root = new GameObject(name);
        var child = new GameObject("mesh");
        child.Transform.SetParent(root.Transform, false);
                // half-grey vertices: the additive shader doubles the vertex colour
        mesh.colors = mesh.vertices.Select(_ => new Color32(128, 128, 128, 255)).ToArray();
        child.AddComponent<MeshFilter>().sharedMesh = mesh;
        var mat = new Material(Shader.Find("Particles/Additive")!);
        mat.SetColor("_TintColor", tint ?? new Color(1, 1, 1, 1));
        child.AddComponent<MeshRenderer>().sharedMaterial = mat;
        // Inactive, so the template itself is not drawn at the origin.
        root.SetActive(false);
        return root;
    }
}
