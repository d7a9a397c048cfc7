using System.Diagnostics;
using System.Numerics;
using Client;
using Engine;
using Engine.Raylib;

namespace Bench;

/// <summary>Grass patches over a whole map for the level-of-detail benchmark, built in code.</summary>
static class SceneDecor
{
    /// <summary>A square patch of grass blades (thin triangles; local y is the blade height the shader bends by).</summary>
    public static Mesh GrassPatch(float size, int blades, int seed)
    {
        var rng = new Random(seed);
        var v = new Vector3[blades * 3];
        var n = new Vector3[blades * 3];
        var c = new Color32[blades * 3];
        var t = new int[blades * 3];
        for (int i = 0; i < blades; i++)
        {
            float x = (rng.NextSingle() - 0.5f) * size, z = (rng.NextSingle() - 0.5f) * size;
            float a = rng.NextSingle() * MathF.PI, w = 0.06f, h = 0.45f + rng.NextSingle() * 0.35f;
            var side = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * w;
            v[i * 3] = new Vector3(x, 0, z) - side;
            v[i * 3 + 1] = new Vector3(x, 0, z) + side;
            v[i * 3 + 2] = new Vector3(x, h, z);
            byte g = (byte)(150 + rng.Next(90));
            for (int k = 0; k < 3; k++)
            {
                n[i * 3 + k] = Vector3.UnitY;
                c[i * 3 + k] = k == 2 ? new Color32((byte)(g / 2), g, 60) : new Color32(40, (byte)(g / 2), 30);
                t[i * 3 + k] = i * 3 + k;
            }
        }
        var m = new Mesh("Grass") { vertices = v, normals = n, colors = c, uv = new Vector2[v.Length] };
        m.triangles = t;
        m.RecalculateBounds();
        return m;
    }

    public static float Ground(Vector3 p) =>
        Physics.Raycast(new Vector3(p.X, 100, p.Z), -Vector3.UnitY, out var hit, 200, Layers.Mask("Ground")) ? hit.point.Y : 0;

    /// <summary>Grass patches every <paramref name="step"/> units over the area under one LOD grid root, each with its trail ring.</summary>
    public static GameObject GrassField(Vector3 from, Vector3 to, float step, int blades, Material mat)
    {
        var root = new GameObject("Grass");
        int seed = 1;
        for (float x = from.X; x <= to.X; x += step)
            for (float z = from.Z; z <= to.Z; z += step)
            {
                var go = new GameObject($"grass {x},{z}");
                go.Transform.SetParent(root.Transform, false);
                go.Transform.Position = new Vector3(x, Ground(new Vector3(x, 0, z)), z);
                go.AddComponent<MeshFilter>().sharedMesh = GrassPatch(step, blades, seed++);
                go.AddComponent<MeshRenderer>().sharedMaterial = mat;
                go.AddComponent<PlayerWorlkPos>().material = mat;
            }
        root.AddComponent<SceneItemCustomLod>();
        return root;
    }
}

/// <summary>
/// scene-render-demo [DIR]: the field map's pool mirroring the hero, its grass bending behind the hero as it walks
/// through, and its hidden standing stones faded in, in a window (under Xvfb).
/// </summary>
sealed class SceneRenderDemo : IBenchmark
{
    public string Name => "scene-render-demo";

    public void Run(string[] args)
    {
        string dir = args.Length > 0 ? args[0] : ".";
        Directory.CreateDirectory(dir);
        var window = RaylibBackend.TryCreate(1280, 720, "scene-render-demo");
        if (window == null) { Console.WriteLine("scene-render-demo: no display (run under xvfb-run)"); return; }
        using var host = new EngineHost(new ManualClock(), window);
        host.MakeCurrent();
        var failed = window.CompileBuiltinShaders();
        Console.WriteLine(failed.Count == 0 ? "scene-render-demo: every built-in shader compiled" : "scene-render-demo: failed: " + string.Join(", ", failed));
        try
        {
            // the field's own pool and meadow: the hero on the pool's south bank, facing across it
            var (cc, hero) = CameraScene.Build(new Vector3(62, 0, 56.5f));
            cc.SetAutoMoveCamera(false, 0);
            cc.yAngle = cc.curZoomData.yAngle = 0;
            var start = hero.Transform.Position with { Y = SceneDecor.Ground(hero.Transform.Position) };
            hero.Transform.Position = start;
            hero.Transform.EulerAngles = Vector3.Zero;
            hero.GetComponent<Animator>()!.Play("Stand", 0, 0);
            SceneItemCustomLod.SetLockObj(hero);   // the grid takes it up when it starts
            host.Step(1f / 30f, 40);
            Shot(window, host, Path.Combine(dir, "water-reflection.png"));

            // across the meadow south of the pool, bending the grass behind
            hero.Transform.Position = start with { X = 50, Z = 43 };
            hero.GetComponent<Animator>()!.Play("Run", 0, 0);
            host.Step(1f / 30f);
            for (int i = 0; i < 60; i++)
            {
                var t = hero.Transform;
                t.Position += t.Forward * 3f / 30f;
                t.Position = t.Position with { Y = SceneDecor.Ground(t.Position) };
                PlayerWorlkPos.OnExecureWorlk(t.Position);
                SceneItemCustomLod.ins?.OnPlayerMove();
                host.Step(1f / 30f);
            }
            cc.SetZoomLevel(7, 35, false);
            host.Step(1f / 30f, 2);
            Shot(window, host, Path.Combine(dir, "grass-trail.png"));

            // the standing stones' spot in the south-west: the hidden scene fades in over two seconds
            SceneShowChange.lookAtTarget = hero;
            hero.Transform.Position = new Vector3(24, SceneDecor.Ground(new Vector3(24, 0, 4)), 4);
            host.Step(1f / 30f, 75);
            Shot(window, host, Path.Combine(dir, "scene-show-change.png"));
            hero.Transform.Position = start;
            host.Step(1f / 30f, 60);
            Throw(window, host, hero, dir);
        }
        finally { ClientRuntime.Reset(); }
    }

    /// <summary>A capture ball thrown from beside the hero toward a pet ahead, shot mid-flight.</summary>
    static void Throw(RaylibBackend window, EngineHost host, GameObject hero, string dir)
    {
        var game = new GameObject("PetCatch");
        game.Transform.Position = hero.Transform.Position + new Vector3(0.6f, 1.2f, 0);
        var catcher = game.AddComponent<PetCatchParabola>();
        var ballGo = new GameObject("CaptureBall");
        ballGo.Transform.SetParent(game.Transform, false);
        ballGo.AddComponent<MeshFilter>().sharedMesh = Mesh.Box("Ball", new Vector3(0.35f));
        ballGo.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = new Color(1, 0.85f, 0.2f) };
        var ball = ballGo.AddComponent<PetCatchParabolaBall>();
        catcher.parabolaBall = ball;
        var pet = WorldScene.Place(new ModelAsset("Pet", Tools.Content.Figure.Model(new(0.3f, 0.5f, 0.9f, 1), 0.8f)), hero.Transform.Position + new Vector3(0, 0, 6), "Stand", 0);
        pet.Transform.EulerAngles = new Vector3(0, 180, 0);
        var results = new List<bool>();
        catcher.SetBallUrl("catch_sprite", "catch_ball", null, (hit, _) => results.Add(hit));
        host.Step(1f / 30f);
        catcher.ResetBall();
        ball.baseForce = new Vector3(9, 9, 9);
        catcher.AddForce(new Vector3(0, 0.8f, 1), 60);
        host.Step(1f / 30f, 5);
        Console.WriteLine($"scene-render-demo: capture ball in flight at {ballGo.Transform.Position} (gravity {Physics.gravity.Y:F1})");
        Shot(window, host, Path.Combine(dir, "pet-catch-throw.png"));
    }

    static void Shot(RaylibBackend window, EngineHost host, string path)
    {
        window.RequestScreenshot(path);
        host.Step(1f / 30f);
        Console.WriteLine($"scene-render-demo: screenshot {path}");
    }
}

/// <summary>scene-lod: the area grid and grass trail updates for a hero walking across the field map (goal: under 0.3 ms a frame).</summary>
sealed class SceneLodBench : IBenchmark
{
    public string Name => "scene-lod";

    public void Run(string[] args)
    {
        using var host = EngineHost.CreateHeadless();
        host.MakeCurrent();
        ClientRuntime.Reset();
        try
        {
            WorldQueriesBench.LoadField();
            var mesh = host.NavMesh!;
            var mat = new Material(Shader.Find("Scene/GrassTrail"));
            var min = mesh.BoundsMin; var max = mesh.BoundsMax;
            // the map's own meadows give way to patches over the whole map
            EngineObject.DestroyImmediate(GameObject.Find("SceneRoot/SceneItems")!);
            var root = SceneDecor.GrassField(min, max, 6, 40, mat);
            int patches = root.Transform.ChildCount;
            var hero = new GameObject("hero");
            hero.Transform.Position = min;
            SceneItemCustomLod.SetLockObj(hero);
            host.Step(1f / 30f, 2);
            const int frames = 3000;
            var dir = Vector3.Normalize(max - min) with { Y = 0 };
            float len = Vector3.Distance(min with { Y = 0 }, max with { Y = 0 });
            var times = new double[frames];
            for (int f = 0; f < frames; f++)
            {
                float k = (f % 1500) / 1500f;
                hero.Transform.Position = min with { Y = 0 } + dir * len * (f / 1500 % 2 == 0 ? k : 1 - k);
                long t0 = Stopwatch.GetTimestamp();
                SceneItemCustomLod.ins!.OnPlayerMove();
                PlayerWorlkPos.OnExecureWorlk(hero.Transform.Position);
                times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                host.Step(1f / 30f);
            }
            Array.Sort(times);
            int on = root.GetComponent<SceneItemCustomLod>()!.allDic!.Values.Count(c => c.isActive);
            Console.WriteLine($"scene-lod: {patches} grass patches in {SceneItemCustomLod.ins!.allDic!.Count} cells ({on} on at the end); " +
                $"grid and trail update per frame median {times[frames / 2]:F4} ms, p99 {times[frames * 99 / 100]:F4} ms, max {times[^1]:F4} ms (goal < 0.3 ms)");
        }
        finally { ClientRuntime.Reset(); }
    }
}
