/*
 * Measures flying damage numbers and bullets in a headless scene, and shows numbers over two
 * monsters in a window. The bench builds its scene by hand: a camera, a module holding one target,
 * and a skill row that the bullets refer to by id; it then times 600 frames while keeping 25
 * numbers in the air. The demo uses the field map and HeadScene to place a hero and two monsters,
 * sends one hit to each monster and takes a picture a few frames later. In both, a hit names its
 * target by the id used as key in module.things.
 */
using Tools.Content;
using System.Diagnostics;
using System.Numerics;
using Client;
using Engine;
using PBFightConfig;

namespace Bench;

/// <summary>25 flying damage numbers and 50 bullets on their own timelines, stepped headless frame by frame.</summary>
public sealed class HitNumbersBench : IBenchmark
{
    public string Name => "hit-numbers";

    public void Run(string[] args)
    {
        const int frames = 600;
        using var host = EngineHost.CreateHeadless();
        Time.TargetFrameRate = 30;
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 8, -12);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        GameVars.mainCamera = cam;
        var module = new GameObject("MainCity").AddComponent<MainCityModule>();
        MainCityModule.instance = module;
        var target = new GameObject("t").AddComponent<DummyCharacter>();
        target.info = new CCharacterInfo_Fight { id = 2, type = CharacterType.Monster };
        module.things[2] = target;
        var section = new PBSkillSectionData { totalTime = 1000f };
        section.eventList.Add(new PBSkillEventData { eventType = 11, data_MoveBySpeed = new EData_MoveBySpeed { items = { new EItem_MoveBySpeed { duration = 1000f, speedZ = 1f } } } });
        // 900 links this row to the bullets, whose bulletId is the same number.
        var row = new PBSkillActInfo { skillId = 900 };
        row.sectionList.Add(section);
        ConfigManager.dbCache[typeof(PBSkillActInfo)] = new Dictionary<int, PBSkillActInfo> { [900] = row };
        for (int i = 0; i < 50; i++)
        {
            var info = BulletThing.CreateBulletInfo(true);
            // Ten across and five deep: bullet 37 starts at (7, 1, 3).
            info.pos = new Vector3(i % 10, 1, i / 10);
            info.data = new EData_ShootBullet { bulletId = 900, lifeTime = 1000f };
            module.thingsContainer.CreateBullet(info);
        }
        var tips = DamageTipsManager.ins;
        const float dt = 1f / 30f;
        // Counts this thread alone and starts after the bullets exist, so their creation is not in
        // the figure.
        long gcBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            sw.Start();
            // From an empty start the first frame adds 25 numbers, and later frames replace those
            // that have ended. This is inside the timed part, so creation counts towards the frame
            // time. The loop ends because handling a hit raises activeCount; a hit that added no
            // number would keep it going.
            while (tips.activeCount < 25)
                HitScript.HandlerHit(new map.HpChangeNewNtf { playerID = 2, changeHp = -(f + 1) });
            host.Step(dt);
            sw.Stop();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - gcBefore;
        // The bullet count is read after the last frame, so it shows how many of the 50 are left.
        Console.WriteLine($"hit-numbers: 25 numbers (topped up) and {module.thingsContainer.dicLocalBullets.Count} bullets, " +
                          $"{sw.Elapsed.TotalMilliseconds / frames:F4} ms per frame (goal < 1 ms), {allocated / frames} bytes allocated per frame");
    }
}

/// <summary>hit-numbers-demo [FILE]: hits on two monsters of the field map with their floating numbers; a screenshot in a window.</summary>
public sealed class HitNumbersDemo : IBenchmark
{
    public string Name => "hit-numbers-demo";

    public void Run(string[] args)
    {
        string shot = args.Length > 0 ? args[0] : "hit-numbers.png";
        var window = Engine.Raylib.RaylibBackend.TryCreate(1280, 720, "hit-numbers");
        using var host = window != null ? new EngineHost(new ManualClock(), window) : EngineHost.CreateHeadless();
        host.MakeCurrent();
        window?.CompileBuiltinShaders();
        WorldQueriesBench.LoadField(withModel: true);
        ClientRuntime.Reset();
        GameLayer.NameLayers();
        var (module, _) = HeadScene.Setup();
        var root = new GameObject("UI Root") { Layer = GameLayer.UI_LAYER };
        root.AddComponent<Widgets.UIRoot>();
        var uiCamObj = new GameObject("Camera") { Layer = GameLayer.UI_LAYER };
        uiCamObj.Transform.SetParent(root.Transform, false);
        var uiCam = uiCamObj.AddComponent<Camera>();
        // Limits this camera to the interface layer; clearing depth alone, below, keeps the world
        // picture behind it.
        uiCam.cullingMask = 1 << GameLayer.UI_LAYER;
        uiCam.orthographic = true;
        uiCam.clearFlags = CameraClearFlags.Depth;
        uiCam.depth = 1;
        uiCamObj.AddComponent<Widgets.UICamera>();
        var c0 = NavPathUtils.SampleNavPosition(Vector3.Zero, out var centre, -1, 30f) ? centre : Vector3.Zero;
        var cam = WorldScene.Setup(c0 + new Vector3(0, 4.5f, -8f), c0 + new Vector3(0, 1.2f, 2f));
        GameVars.mainCamera = cam;
        var ogre = new ModelAsset("Monster_ogre", Figure.Model(new(0.3f, 0.6f, 0.25f, 1), 1.3f));
        // From 50 above, a ray of 100 reaches 50 below the point; a miss returns the point itself.
        Vector3 Ground(Vector3 offset)
        {
            var p = c0 + offset;
            return Engine.Physics.Raycast(p + new Vector3(0, 50, 0), -Vector3.UnitY, out var hit, 100f) ? hit.point : p;
        }
        // No model is passed, so the hero is an object without a figure; its id 1 is the
        // attackerID of the hits below.
        var hero = HeadScene.Add<HeroCharacter>(module, 1, CharacterType.Player, "Hero", Ground(new(0, 0, -1)), 100);
        var a = HeadScene.Add<DummyCharacter>(module, 11, CharacterType.Monster, "Ogre", Ground(new(-1.6f, 0, 3f)), 100, WorldScene.Place(ogre, Ground(new(-1.6f, 0, 3f)), "Stand", 0.2f), 0.5f);
        var b = HeadScene.Add<DummyCharacter>(module, 12, CharacterType.Monster, "Ogre Chief", Ground(new(1.8f, 0, 3.5f)), 100, WorldScene.Place(ogre, Ground(new(1.8f, 0, 3.5f)), "Stand", 0.2f), 0.5f);
        host.Step(1f / 30f, 3);
        foreach (var (id, hp) in new (uint, long)[] { (11, -300), (12, -1250) })
            HitScript.HandlerHitTarget(new map.HpChangeNewNtf { playerID = id, attackerID = 1, changeHp = hp });
        // Four short frames, about 0.07 s, so the numbers are still near the start of their flight
        // when counted.
        host.Step(1f / 60f, 4);
        Console.WriteLine($"hit-numbers-demo: {DamageTipsManager.ins.activeCount} numbers flying over {a.info!.name} and {b.info!.name}, hero {hero.id}");
        if (window == null) { Console.WriteLine("hit-numbers-demo: no display, no screenshot"); return; }
        window.RequestScreenshot(shot);
        host.Step(1f / 30f);
        Console.WriteLine($"hit-numbers-demo: screenshot {shot}");
        GameVars.loader = null;
    }
}
