/*
 * Measures and demonstrates drawing of the sample world that WorldScene builds. WorldDrawBench.Run
 * times pose sampling and whole frames in a headless host, which is disposed before Windowed opens
 * a window and times real frames; each of the two fills its own host through Populate. Warm-up
 * frames come first, then the baselines are read, then the measured loop runs, and the samples are
 * sorted before a percentile is taken. WorldDemoBench stages one scene, steps a manual clock to a
 * chosen moment and takes a screenshot, with GrayScreen turning the second camera's image grey.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Raylib;

namespace Bench;

/// <summary>
/// world-draw [COUNT] [--shot FILE] [--cpu-skinning]: 300 animated figures of the sample rig: headless pose sampling
/// per frame (time and allocation of the animation phase), then the same figures drawn in a window (frames per second,
/// main-thread CPU a frame, what was drawn), when a display exists.
/// </summary>
public sealed class WorldDrawBench : IBenchmark
{
    public string Name => "world-draw";

    public void Run(string[] args)
    {
        // The count is read from the first argument only: "world-draw --shot a.png 50" fails to
        // parse "--shot" and draws 300 figures.
        int count = args.Length > 0 && int.TryParse(args[0], out var c) ? c : 300;
        int at = Array.IndexOf(args, "--shot");
        // A "--shot" with nothing after it leaves this null, and no screenshot is taken.
        string? shot = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        Log.ToConsole = false;
        Headless(count);
        Windowed(count, shot, args.Contains("--cpu-skinning"));
    }

    static void Populate(int count)
    {
        // a model of this host's own: the meshes of one made under an earlier host went with it
        var hero = new ModelAsset(WorldScene.Hero.Name, WorldScene.Hero.Glb);
        // The smallest square grid that holds the count: 300 gives a root of 17.3 and so 18
        // columns, with x from -10.8 to 9.6 and 17 rows going back to z 19.2. A count of 0 gives 0
        // columns, but then the loop below never divides by it.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
            WorldScene.Place(hero, new Vector3((i % side - side / 2) * 1.2f, 0, (i / side) * 1.2f), i % 3 == 0 ? "Walk" : "Run", i * 0.137f);
    }

    static void Headless(int count)
    {
        // Disposed when the method returns, so this host is gone before Windowed makes its own.
        using var host = EngineHost.CreateHeadless();
        WorldScene.Setup(new Vector3(0, 12, -14), new Vector3(0, 0, 8));
        Populate(count);
        host.Step(1f / 30f, 120);   // warm up: bindings made, JIT settled
        const int frames = 600;
        // Allocated before the baseline below is read, so the array itself does not count as
        // allocation of the animation phase.
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // Calls the animation phase directly instead of stepping the host, so the rest of the
            // frame stays out of both the time and the byte count.
            host.Animation.Sample(1f / 30f);
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Read before the sort and the printing, whose own allocations would otherwise be charged
        // to the sampling.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Percentiles are picked by index, which needs ascending order: of 600 samples the median
        // is index 300 and p95 is index 570. The bytes per frame are a whole-number division, so a
        // total under 600 bytes prints as 0.
        Array.Sort(times);
        Console.WriteLine($"world-draw headless: {count} figures, {host.Animation.AnimatorCount} animators; pose sampling per frame " +
            $"median {times[frames / 2]:F3} ms, p95 {times[frames * 95 / 100]:F3} ms (goal < 3 ms); allocated {allocated / frames} bytes/frame (goal 0)");
        // The loop above ran only the sampling, so some full frames go by before whole frames are
        // measured.
        host.Step(1f / 30f, 30);
        long a1 = GC.GetAllocatedBytesForCurrentThread(), t1 = Stopwatch.GetTimestamp();
        host.Step(1f / 30f, 100);
        Console.WriteLine($"world-draw headless: whole frame incl. the camera pass of {host.DrawList.World[0].Items.Count} items " +
            $"{Stopwatch.GetElapsedTime(t1).TotalMilliseconds / 100:F3} ms, {(GC.GetAllocatedBytesForCurrentThread() - a1) / 100} bytes/frame");
    }

    /// <summary>The figures in a window; <paramref name="shot"/>: a screenshot of the last frame; <paramref name="cpuSkinning"/>: skinned on the CPU, for comparison.</summary>
    static void Windowed(int count, string? shot, bool cpuSkinning)
    {
        var window = RaylibBackend.TryCreate(1280, 720, "world-draw");
        if (window == null) { Console.WriteLine("world-draw window: no display, skipped (run under xvfb-run)"); return; }
        using var host = new EngineHost(new SystemClock(), window);
        host.Clock.TargetFrameRate = 0;
        WorldScene.Setup(new Vector3(0, 12, -14), new Vector3(0, 0, 8));
        Populate(count);
        // Set before the warm-up frames, so that they run the same skinning path as the measured
        // ones.
        window.SkinOnCpu = cpuSkinning;
        for (int i = 0; i < 60; i++) host.RunFrame();
        const int frames = 300;
        // The counters and the driver-thread snapshot start after the 60 warm-up frames, so what
        // is printed at the end covers the 300 measured frames.
        window.Stats.Reset();
        var driver = DriverThreads.Now();
        var cpu = new double[frames];
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // CPU time of this thread rather than elapsed time, so time spent waiting shows in the
            // frame rate but not here.
            double c0 = ThreadCpuTime.NowMs();
            host.RunFrame();
            cpu[i] = ThreadCpuTime.NowMs() - c0;
        }
        // The stopwatch is read before sorting and printing: 300 frames in 6 s give 50 fps.
        double fps = frames / sw.Elapsed.TotalSeconds;
        Array.Sort(cpu);
        Console.WriteLine($"world-draw window: {count} figures at {fps:F1} fps (goal >= 30); main-thread CPU a frame median {cpu[frames / 2]:F2} ms, " +
            $"mean {cpu.Average():F2} ms, p95 {cpu[frames * 95 / 100]:F2} ms");
        Console.WriteLine($"world-draw window: {window.Stats}");
        Console.WriteLine($"world-draw window: {DriverThreads.PerFrame(driver, DriverThreads.Now(), frames)}");
        // The request is served by a frame that runs after it, so one extra frame follows, outside
        // the measurements.
        if (shot != null) { window.RequestScreenshot(shot); host.RunFrame(); }
    }
}

/// <summary>The demo frame: a figure mid-run beside a monster, a particle burst, and a second camera's view on a quad.</summary>
public sealed class WorldDemoBench : IBenchmark
{
    public string Name => "world-demo";

    public void Run(string[] args)
    {
        string shot = args.Length > 0 ? args[0] : "world-demo.png";
        var window = RaylibBackend.TryCreate(1280, 720, "world-demo");
        if (window == null) { Console.WriteLine("world-demo: no display (run under xvfb-run)"); return; }
        // Time moves only by the steps given below, so the moment shown does not depend on how
        // fast the machine draws.
        using var host = new EngineHost(new ManualClock(), window);
        // Failures are only listed; the demo carries on with the shaders that did compile.
        var failed = window.CompileBuiltinShaders();
        Console.WriteLine(failed.Count == 0 ? "world-demo: every built-in shader compiled" : "world-demo: shaders that failed: " + string.Join(", ", failed));
        WorldScene.Setup(new Vector3(0.5f, 2.6f, -5.5f), new Vector3(0.5f, 1f, 0));
        var hero = WorldScene.Place(WorldScene.Hero, new Vector3(-0.8f, 0, 0), "Run", 0.3f);
        hero.Transform.EulerAngles = new Vector3(0, -60, 0);
        // the character's self shadow: a second material over the same mesh, one queue earlier
        var body = hero.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var shadow = new Material(Shader.Find("Cartoon/CartoonNormalShadow"));
        shadow.renderQueue = body.sharedMaterial!.renderQueue - 1;
        body.sharedMaterials = [body.sharedMaterial, shadow];
        var sword = EngineObject.Instantiate(new ModelAsset("Weapon_sword", Tools.Content.Props.Sword(new(0.85f, 0.85f, 0.95f, 1))).Prefab);
        // Hung on a bone found by name at any depth of the figure, so the sword follows the
        // running hand.
        sword.Transform.SetParent(hero.Transform.FindDeep("Bip001 Weapon"), false);
        var ogre = new ModelAsset("Monster_ogre", Tools.Content.Figure.Model(new(0.3f, 0.6f, 0.25f, 1), 1.4f));
        var monster = WorldScene.Place(ogre, new Vector3(1.6f, 0, 0.8f), "Attack", 0.35f);
        monster.Transform.EulerAngles = new Vector3(0, -120, 0);
        // Slowed so that the 0.4 s of steps below advance the attack by only about 0.08 s from its
        // starting pose.
        monster.GetComponent<Animator>()!.speed = 0.2f;

        var burst = new GameObject("Burst").AddComponent<ParticleSystem>();
        burst.Transform.Position = new Vector3(0.5f, 1.2f, 0.3f);
        // One burst of 60 particles at time 0 and no steady emission. They live 1.5 s, so they are
        // still in flight when the picture is taken after about 0.43 s.
        burst.loop = false; burst.rateOverTime = 0; burst.bursts = [new ParticleBurst(0, 60)];
        burst.startLifetime = 1.5f; burst.startSpeed = 2.5f; burst.coneAngle = 90; burst.startSize = 0.18f;
        burst.startColor = new Color(1, 0.8f, 0.3f); burst.endColor = new Color(1, 0.2f, 0, 0); burst.gravityModifier = 0.2f;

        var rt = new RenderTexture(320, 240, 16);
        var second = new GameObject("Second Camera").AddComponent<Camera>();
        second.Transform.Position = new Vector3(0.4f, 3.5f, 5);
        second.Transform.LookAt(new Vector3(0.4f, 0.8f, 0));
        second.targetTexture = rt;
        // The main camera's view contains a quad showing this camera's texture, so this camera has
        // to draw first; Setup leaves the main camera's depth untouched.
        second.depth = -1;
        second.backgroundColor = new Color(0.2f, 0.2f, 0.3f);
        // Attached to the second camera's object, so the grey applies to the picture on the quad
        // and not to the main view.
        second.GameObject.AddComponent<GrayScreen>().material = new Material(Shader.Find("ImageEffect/ImgEF_Gray"));
        var screen = new GameObject("Screen");
        screen.Transform.Position = new Vector3(-3.2f, 2.1f, 1.5f);
        screen.Transform.EulerAngles = new Vector3(0, 200, 0);
        screen.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad("Screen", 1f);
        // The size 2.4 by 1.8 keeps the 4:3 shape of the 320 by 240 texture, and the negative
        // height turns the picture upright.
        screen.Transform.LocalScale = new Vector3(2.4f, -1.8f, 1);   // render textures are stored bottom-up
        var mat = new Material(Shader.Find("Unlit/Texture"));
        mat.mainTexture = rt;
        screen.AddComponent<MeshRenderer>().sharedMaterial = mat;

        host.Audio.UseDevice(RaylibAudioDevice.TryOpen());
        var sfx = burst.GameObject.AddComponent<AudioSource>();
        sfx.clip = new AudioClipAsset("hit", Tools.Content.Sounds.Hit());
        sfx.Play();
        // Twelve steps of 1/30 s make the 0.4 s named in the message below.
        for (int i = 0; i < 12; i++) host.Step(1f / 30f);
        Console.WriteLine($"world-demo: audio device {(host.Audio.Device.Audible ? "open" : "absent (silent)")}; the {sfx.clip.length:F2} s hit " +
            $"{(sfx.isPlaying ? "still plays" : "ended")} after 0.4 s");
        window.RequestScreenshot(shot);
        host.Step(1f / 30f);
        Console.WriteLine($"world-demo: screenshot {shot}");
    }
}

/// <summary>A full-screen pass drawing the camera's image in grey.</summary>
sealed class GrayScreen : Component, IImageEffect
{
    /// <summary>
    /// Set by the demo right after the component is added, and handed to each blit.
    /// </summary>
    public Material? material;
    public void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination, material);
}
