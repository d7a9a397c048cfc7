using System.Diagnostics;
using System.Numerics;
using Client;
using Client.LoadUtil;
using Engine;
using Engine.Raylib;
using Tools.Content;

namespace Bench;

/// <summary>
/// The hero running across the field map among monsters that walk from server-style moves (re-sent every second,
/// as a server does); headless frame times, then a screenshot in a window.
/// </summary>
sealed class FightFieldDemo : IBenchmark
{
    public string Name => "fight-field";

    public void Run(string[] args)
    {
        string shot = args.Length > 0 ? args[0] : "fight-field.png";
        var window = RaylibBackend.TryCreate(1280, 720, "fight-field");
        using var host = window != null ? new EngineHost(new ManualClock(), window) : EngineHost.CreateHeadless();
        host.MakeCurrent();
        window?.CompileBuiltinShaders();
        GameLayer.NameLayers();
        // the ports the characters ask the scripts, answered empty
        using var lua = new LuaMainState();
        lua.Start();
        lua.DoString("""
            function LuaPort_GetPlayerValue(k) return nil end
            function LuaPort_GetOtherObjectValue(id, k) return nil end
            function LuaPort_Get_DBSingleCfgValue(name, id, key) return nil end
            """, "fight-field");
        try
        {
            var loader = (GameLoader)LoaderTools.CreateLoader(typeof(GameLoader));
            GameVars.loader = loader;
            void Put(string url, object data) => loader.data[LoaderTools.ConvertUrl(url)] = data;
            var clips = AssetBundle.Create(KbndFormat.Write(Figure.ClipNames.Select(n => new KbndEntry(n, KbndKind.Clip, Figure.Clip(n))).ToArray()), "Clip_hero");
            Put(SkeletonMoviePath.ClipUrl("hero"), clips);
            Put(UrlManager.GetBodyPath("hero"), Model("Model_hero", Figure.Model(new(0.8f, 0.3f, 0.2f, 1))));
            Put(UrlManager.GetBodyPath("wolf"), Model("Model_wolf", Figure.Model(new(0.35f, 0.35f, 0.4f, 1), 0.8f)));
            WorldQueriesBench.LoadField(withModel: true);
            Engine.Physics.IgnoreLayerCollision(GameLayer.CHARACTER, GameLayer.COLLIDER_WITH_WALL);
            MainCityModule.instance = new GameObject("MainCity").AddComponent<MainCityModule>();
            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.Transform.EulerAngles = new Vector3(55, 30, 0);
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.isMain = true;
            cam.backgroundColor = new Color(0.45f, 0.62f, 0.85f);

            var hero = Make<HeroCharacter>(7, CharacterType.Player, "hero", 40, 40);
            MainCityModule.instance.hero = hero;
            var monsters = new List<DummyCharacter>();
            for (int i = 0; i < 8; i++)
                monsters.Add(Make<DummyCharacter>(100u + (uint)i, CharacterType.Monster, "wolf", 44 + (i % 4) * 2.5f, 36 + (i / 4) * 6f));
            hero.GotoPosition(new Vector3(70, 0, 44), null, null, null);
            var rnd = new Random(5);
            var sw = new Stopwatch();
            double worst = 0, total = 0;
            const int frames = 90;
            for (int f = 0; f < frames; f++)
            {
                if (f % 30 == 0)
                    foreach (var m in monsters)
                    {
                        var p = m.cacheTransform.Position;
                        m.NetGotoPosition(p, p + new Vector3(rnd.NextSingle() * 8 - 2, 0, rnd.NextSingle() * 8 - 4));
                    }
                sw.Restart();
                host.Step(1f / 30f);
                double ms = sw.Elapsed.TotalMilliseconds;
                worst = Math.Max(worst, ms);
                total += ms;
                var h = hero.cacheTransform.Position;
                cam.Transform.Position = h + new Vector3(-4, 6.5f, -9);
                cam.Transform.LookAt(h + new Vector3(0, 1, 0));
            }
            Console.WriteLine($"fight-field: {frames} frames, mean {total / frames:F2} ms, worst {worst:F2} ms; hero {hero.curAnimationName} moving {hero.isMoving}, " +
                $"monsters moving {monsters.Count(m => m.isMoving)}/{monsters.Count}");
            if (window == null) { Console.WriteLine("fight-field: no display, no screenshot"); return; }
            window.RequestScreenshot(shot);
            host.Step(1f / 30f);
            Console.WriteLine($"fight-field: screenshot {shot}");
        }
        finally { GameVars.loader = null; MainCityModule.instance = null; }
    }

    static T Make<T>(uint id, int type, string model, float x, float z) where T : FightCharacter
    {
        var go = new GameObject("c" + id) { Layer = GameLayer.CHARACTER };
        go.AddComponent<CharacterController>();
        var c = go.AddComponent<T>();
        c.info = new CCharacterInfo_Fight { id = id, type = type, moveSpeed = type == CharacterType.Player ? 6 : 3 };
        c.isMain = c is HeroCharacter;
        c.SetPosition(x, z);
        c.Init();
        MainCityModule.instance!.things[id] = c;
        c.CreateModel(model, "hero");
        c.PlayStand(false);
        return c;
    }

    static GameObject Model(string name, byte[] glb) =>
        (GameObject)AssetBundle.Create(KbndFormat.Write([new KbndEntry(name, KbndKind.Model, glb)]), name).LoadAsset(name)!;
}
