using System.Numerics;
using Client;
using Engine;
using Engine.Raylib;
using PBFightConfig;

namespace Bench;

/// <summary>
/// The sample hero's dash: a fighter casts the sample "shadow step" row toward a monster through its skill control,
/// trailing afterimages; a screenshot mid-dash in a window, the positions printed headless.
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
            var monsterModel = new Engine.ModelAsset("Monster_ogre", Tools.Content.Figure.Model(new(0.3f, 0.6f, 0.25f, 1), 1.4f));
            var monster = WorldScene.Place(monsterModel, new Vector3(3.2f, 0, 0), "Stand", 0f);
            monster.Transform.EulerAngles = new Vector3(0, -90, 0);
            var body = WorldScene.Place(WorldScene.Hero, new Vector3(-3, 0, 0), "Run", 0.3f);
            body.Transform.EulerAngles = new Vector3(0, 90, 0);

            var map = new GameObject("MainCity").AddComponent<MainCityModule>();
            MainCityModule.instance = map;
            var dasher = body.AddComponent<DummyCharacter>();
            dasher.info = new CCharacterInfo_Fight { id = 1, type = CharacterType.Player, moveSpeed = 6 };
            map.things[1] = dasher;
            dasher.Init();
            ConfigManager.dbCache[typeof(PBSkillActInfo)] = new Dictionary<int, PBSkillActInfo> { [201000001] = DashRow() };

            dasher.skillControl!.NetUseSkill(new FightData
            {
                skillId = 201000001, launchId = 1, sPosition = body.Transform.Position, lookEuler = body.Transform.EulerAngles,
                mPosition = new Vector3(2.2f, 0, 0),
            });
            var trail = new List<ShadowThing>();
            for (int frame = 0; frame < 7; frame++)
            {
                host.Step(1f / 30f);
                if (frame % 2 == 1) trail.Add(Afterimage(body));
            }
            Console.WriteLine($"skill-dash: mid-dash at x {dasher.cacheTransform.Position.X:0.00}, casting {dasher.skillControl.CurRuningSkillId}, " +
                $"afterimages {trail.Count(t => t != null && t.IsAlive)}");
            if (window != null)
            {
                window.RequestScreenshot(shot);
                host.Step(1f / 30f);
                Console.WriteLine($"skill-dash: screenshot {shot}");
            }
            else Console.WriteLine("skill-dash: no display, no screenshot");
            host.Step(1f / 30f, 20);
            Console.WriteLine($"skill-dash: landed at x {dasher.cacheTransform.Position.X:0.00}, casting {dasher.skillControl.isRuning}");
        }
        finally
        {
            ConfigManager.dbCache.Remove(typeof(PBSkillActInfo));
            MainCityModule.instance = null;
        }
    }

    /// <summary>The sample row: a straight move to the cast's move point over 0.4 s.</summary>
    static PBSkillActInfo DashRow()
    {
        var section = new PBSkillSectionData { id = 1, totalTime = 0 };
        section.eventList.Add(new PBSkillEventData
        {
            eventType = 3, startTime = 0.02f, data_MoveToDestination = new EData_MoveToDestination { duration = 0.4f },
        });
        var row = new PBSkillActInfo { skillId = 201000001 };
        row.sectionList.Add(section);
        return row;
    }

    /// <summary>A frozen copy of the figure where it stands, fading over 0.35 s.</summary>
    static ShadowThing Afterimage(GameObject body)
    {
        var copy = EngineObject.Instantiate(WorldScene.Hero.Prefab);
        copy.GetComponent<Animator>()!.Play("Run", 0, 0.3f);
        copy.GetComponent<Animator>()!.Update(0f);
        copy.GetComponent<Animator>()!.enabled = false;
        var item = ShadowItem.Create("Model_hero");
        item.gameObject = copy;
        item.Init();
        var thing = ShadowThing.Create();
        thing.Reset();
        thing.AddItem(item);
        thing.lifeTime = 0.35f;
        thing.Transform.Position = body.Transform.Position;
        thing.Transform.Rotation = body.Transform.Rotation;
        return thing;
    }
}
