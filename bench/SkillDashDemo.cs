/*
 * Stages one dash skill on a hand-built scene and reports where the hero and its afterimages are,
 * once mid-move and once after it. Run creates the host, a Lua state, a monster, a map module and
 * a hero, then puts the row from DashRow into the static config cache and casts it by id through
 * the hero's skill control. Time advances in fixed 1/30 s steps, so the reports fall at chosen
 * points of the row's events. The finally block undoes the static set-up, which would otherwise
 * outlive the run.
 */
using System.Numerics;
using Client;
using Engine;
using Engine.Raylib;
using PBFightConfig;

namespace Bench;

/// <summary>
/// The sample hero's dash: the hero casts the "shadow step" row toward a monster through its skill control, and the
/// row's afterimage event leaves copies along the path; a screenshot mid-dash in a window, the positions printed headless.
/// </summary>
sealed class SkillDashDemo : IBenchmark
{
    public string Name => "skill-dash";

    public void Run(string[] args)
    {
        string shot = args.Length > 0 ? args[0] : "skill-dash.png";
        var window = RaylibBackend.TryCreate(1280, 720, "skill-dash");
        using var host = window != null ? new EngineHost(new ManualClock(), window) : EngineHost.CreateHeadless();
        host.MakeCurrent();
        window?.CompileBuiltinShaders();
        try
        {
            WorldScene.Setup(new Vector3(0, 3.2f, -7.5f), new Vector3(0, 0.9f, 0));
            AvatarSamples.Install();
            GameLayer.NameLayers();
            using var lua = new LuaMainState();
            lua.Start();
            // These answers are the same whatever the arguments. Running the chunk after Start
            // lets them replace globals of the same names.
            lua.DoString("""
                function LuaPort_GetPlayerValue(k) return nil end
                function LuaPort_GetOtherObjectValue(id, k) return nil end
                function LuaPort_GetValueToId(n) return 0 end
                """, "skill-dash");
            var monsterModel = new Engine.ModelAsset("Monster_ogre", Tools.Content.Figure.Model(new(0.3f, 0.6f, 0.25f, 1), 1.4f));
            var monster = WorldScene.Place(monsterModel, new Vector3(3.2f, 0, 0), "Stand", 0f);
            monster.Transform.EulerAngles = new Vector3(0, -90, 0);

            var map = new GameObject("MainCity").AddComponent<MainCityModule>();
            MainCityModule.instance = map;
            // the hero as the map registry makes it: controller, record, main mark, set-up, then its avatar body
            var body = new GameObject("hero");
            body.AddComponent<CharacterController>();
            var dasher = body.AddComponent<HeroCharacter>();
            dasher.info = new CCharacterInfo_Fight_Hero { id = 1, type = CharacterType.Player, moveSpeed = 6 };
            dasher.isMain = true;
            dasher.cacheTransform.Position = new Vector3(-3, 0, 0);
            dasher.cacheTransform.EulerAngles = new Vector3(0, 90, 0);
            dasher.Init();
            map.hero = dasher;
            // The key has to agree with the id given in info above, since both name the same hero.
            map.things[1] = dasher;
            dasher.CreateModel("hero", "hero");
            host.Step(1f / 30f, 2);
            // Sets the whole cached table for this type, not one entry in it. The dictionary key,
            // the row's own skillId and the skillId of the cast below must stay equal.
            ConfigManager.dbCache[typeof(PBSkillActInfo)] = new Dictionary<int, PBSkillActInfo> { [201000001] = DashRow() };

            // The move point at x 2.2 is 5.2 units from the hero's start at -3 and stops 1 unit
            // short of the monster at 3.2.
            dasher.skillControl!.NetUseSkill(new FightData
            {
                skillId = 201000001, launchId = 1, sPosition = body.Transform.Position, lookEuler = body.Transform.EulerAngles,
                mPosition = new Vector3(2.2f, 0, 0),
            });
            // Eight steps are about 0.27 s, inside the move's span of 0.02 to 0.42 s. Changing the
            // step count or the row's times can push this report out of the dash.
            for (int frame = 0; frame < 8; frame++) host.Step(1f / 30f);
            // Searches from the scene's roots, so afterimages are found wherever they hang, and
            // copies the result to a list before later steps can change the scene.
            var trail = host.Scenes.ActiveScene.GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<ShadowThing>()).ToList();
            Console.WriteLine($"skill-dash: mid-dash at x {dasher.cacheTransform.Position.X:0.00}, casting {dasher.skillControl.CurRuningSkillId}, " +
                $"afterimages at x {string.Join(" ", trail.Select(t => t.Transform.Position.X.ToString("0.00")))}");
            if (window != null)
            {
                // The request comes before the step because the picture is taken from a frame that
                // runs after it.
                window.RequestScreenshot(shot);
                host.Step(1f / 30f);
                Console.WriteLine($"skill-dash: screenshot {shot}");
            }
            else Console.WriteLine("skill-dash: no display, no screenshot");
            // Twenty more steps add about 0.67 s, well past the move's end at 0.42 s.
            host.Step(1f / 30f, 20);
            Console.WriteLine($"skill-dash: landed at x {dasher.cacheTransform.Position.X:0.00}, casting {dasher.skillControl.isRuning}");
        }
        finally
        {
            ConfigManager.dbCache.Remove(typeof(PBSkillActInfo));
            MainCityModule.instance = null;
            AvatarSamples.Uninstall();
        }
    }

    /// <summary>The sample row: afterimages every 0.08 s for 0.4 s and a straight move to the cast's move point over 0.4 s.</summary>
    static PBSkillActInfo DashRow()
    {
        var section = new PBSkillSectionData { id = 1, totalTime = 0 };
        section.eventList.Add(new PBSkillEventData
        {
            eventType = 7, startTime = 0, data_Shadow = new EData_Shadow { internalTime = 0.06f, shadowLifeTime = 0.3f, duration = 0.4f },
        });
        // Each eventType goes with its own data field: 7 with data_Shadow above, 3 with
        // data_MoveToDestination here.
        section.eventList.Add(new PBSkillEventData
        {
            eventType = 3, startTime = 0.02f, data_MoveToDestination = new EData_MoveToDestination { duration = 0.4f },
        });
        var row = new PBSkillActInfo { skillId = 201000001 };
        row.sectionList.Add(section);
        return row;
    }
}
