/*
 * Times ground raycasts, navigation paths and a crowd of characters on the sample field map, or
 * shows that map in a window. Run picks one of the two; either way a host must exist before
 * LoadField, which packs the map into a bundle in memory and loads it as a scene, and only then
 * are the host's physics and navigation mesh used. GroundProbes, Paths and Characters each draw
 * repeatable points from Points with a seed of their own, warm up, measure and print. Characters
 * comes last because it adds objects to the world the others query.
 */
using System.Diagnostics;
using System.Numerics;
using Client;
using Engine;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Tools.Packer;

namespace Bench;

/// <summary>
/// world-queries: ground probes on the field map through our physics against Jitter2 directly, paths across the
/// field's navigation mesh, and 300 characters probing the ground and sampling the mesh each frame.
/// <c>--window [--shaded [--path]] [--screenshot FILE]</c> shows the field map with the debug view instead (with --shaded the
/// renderer draws the ground model under the wireframes).
/// </summary>
public sealed class WorldQueriesBench : IBenchmark
{
    public string Name => "world-queries";

    public void Run(string[] args)
    {
        // The window mode replaces the measurements and makes its own host.
        if (args.Contains("--window")) { RunWindow(args); return; }
        using var host = EngineHost.CreateHeadless();
        LoadField();
        // A collider without a mesh counts as 0 triangles.
        int triangles = host.Physics.Colliders.OfType<MeshCollider>().Sum(m => m.sharedMesh?.TriangleCount ?? 0);
        Console.WriteLine($"world-queries: field map, {triangles} ground triangles, {host.NavMesh!.PolygonCount} navigation polygons");
        GroundProbes(host);
        Paths(host);
        Characters(host);
    }

    /// <summary>
    /// Builds the field bundle from generated sources and loads its scene into the current host.
    /// The ground model is packed only on request, because the measurements need just the collision
    /// and navigation meshes.
    /// </summary>
    internal static void LoadField(bool withModel = false)
    {
        // Layer names come first, since the benchmarks later look up the "Ground" mask by name.
        GameLayer.NameLayers();
        var sources = new Sources(SamplePack.SamplesDir!);
        var entries = new List<KbndEntry> {
            new("SceneRoot", KbndKind.Template, sources.Get("gen:map-scene:Field")),
            new("GroundMesh", KbndKind.Mesh, sources.Get("gen:map-collision:Field")),
            new("NavMesh", KbndKind.NavMesh, sources.Get("gen:map-navmesh:Field")),
            new("Decor", KbndKind.Model, sources.Get("gen:map-decor:Field")) };
        if (withModel) entries.Add(new("Ground", KbndKind.Model, sources.Get("gen:map-ground:Field")));
        var bytes = KbndFormat.Write(entries);
        // The bundle has to exist before the next line, which asks for the scene by name alone.
        AssetBundle.Create(bytes, "Map/Field.kbnd");
        SceneManager.LoadScene("Field");
    }

    /// <summary>
    /// Spreads points evenly over the bounding rectangle of the mesh at height 0. They may fall
    /// where there is no mesh, so callers must project or probe them. A fixed seed repeats the same
    /// points on each call: with X bounds 0 to 200, a draw of 0.25 gives 50.
    /// </summary>
    static Vector3[] Points(int n, int seed, NavMesh mesh)
    {
        var rng = new Random(seed);
        var min = mesh.BoundsMin; var max = mesh.BoundsMax;
        var p = new Vector3[n];
        for (int i = 0; i < n; i++)
            p[i] = new Vector3(min.X + rng.NextSingle() * (max.X - min.X), 0, min.Z + rng.NextSingle() * (max.Z - min.Z));
        return p;
    }

    /// <summary>
    /// Sends the same rays through the engine's physics and straight into the Jitter2 tree, to show
    /// what the layer in between costs. The direct call passes no filters while ours is limited to
    /// the ground mask, so the hit counts are printed side by side for comparison.
    /// </summary>
    static void GroundProbes(EngineHost host)
    {
        const int n = 100_000;
        var pts = Points(n, 1, host.NavMesh!);
        int mask = Layers.Mask("Ground");
        var down = -Vector3.UnitY;
        var tree = host.Physics.RawWorld.DynamicTree;
        double ours = 0, direct = 0;
        int hitsOurs = 0, hitsDirect = 0;
        // Four rounds run but only the last three are summed, hence the division by 3 in the
        // report.
        for (int round = 0; round < 4; round++)
        {
            var sw = Stopwatch.StartNew();
            // Cleared each round, so the printed hits are those of one round and not a total.
            hitsOurs = 0;
            // Starting at height 1000 with a length of 2000, the ray covers heights from 1000 down
            // to -1000.
            for (int i = 0; i < n; i++)
                if (host.Physics.Raycast(new Vector3(pts[i].X, 1000, pts[i].Z), down, out _, 2000, mask)) hitsOurs++;
            double a = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            hitsDirect = 0;
            JVector dir = down;
            for (int i = 0; i < n; i++)
                if (tree.RayCast(new JVector(pts[i].X, 1000, pts[i].Z), dir, 2000f, null, null, out _, out _, out _)) hitsDirect++;
            double b = sw.Elapsed.TotalMilliseconds;
            if (round > 0) { ours += a; direct += b; }   // the first round warms up
        }
        // A ratio above 1 means our layer is slower: sums of 60 ms and 45 ms print as 20.0, 15.0
        // and 1.33.
        Console.WriteLine($"  ground probes: {n:N0} through our layer {ours / 3:F1} ms, through Jitter2 directly {direct / 3:F1} ms " +
                          $"(ratio {ours / direct:F2}; hits {hitsOurs:N0} / {hitsDirect:N0})");
    }

    static void Paths(EngineHost host)
    {
        var mesh = host.NavMesh!;
        var pts = Points(4000, 2, mesh);
        var ends = new List<(Vector3 a, Vector3 b)>();
        // Takes the points in pairs, 2000 of them, and keeps up to 1000 whose two ends both find
        // the mesh within 5 units. Fewer may remain, so the code below goes by the list's count.
        // The mask -1 has all bits set and leaves out no area.
        for (int i = 0; i + 1 < pts.Length && ends.Count < 1000; i += 2)
            if (mesh.SamplePosition(pts[i], out var a, 5, -1) && mesh.SamplePosition(pts[i + 1], out var b, 5, -1)) ends.Add((a.position, b.position));
        // One path object is reused for all queries, so making path objects is not part of the
        // measured allocation.
        var path = new NavMeshPath();
        foreach (var (a, b) in ends) mesh.CalculatePath(a, b, -1, path);   // warm
        var times = new double[ends.Count];
        int found = 0, corners = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < ends.Count; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // Corners are added only for paths that were found, so the average below is over those
            // alone.
            if (mesh.CalculatePath(ends[i].a, ends[i].b, -1, path)) { found++; corners += path.cornerCount; }
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // Dividing by at least 1.0 avoids a division by zero when nothing is found and keeps the
        // fraction. Times are held in milliseconds and printed in microseconds; the bytes are the
        // total for all paths, not for each.
        Console.WriteLine($"  paths: {ends.Count} across the field, {found} found, {corners / Math.Max(found, 1.0):F1} corners on average; " +
                          $"median {times[times.Length / 2] * 1000:F1} µs, 95th {times[(int)(times.Length * 0.95)] * 1000:F1} µs, max {times[^1] * 1000:F1} µs; {allocated} bytes allocated");
    }

    static void Characters(EngineHost host)
    {
        const int count = 300, frames = 200;
        var mesh = host.NavMesh!;
        var pts = Points(count, 3, mesh);
        var chars = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            // The characters are put on their own layer, while the probes below ask for the ground
            // mask only.
            chars[i] = new GameObject("character " + i) { Layer = GameLayer.CHARACTER };
            chars[i].Transform.Position = pts[i];
            chars[i].AddComponent<CharacterController>();
        }
        int mask = Layers.Mask("Ground");
        var times = new double[frames];
        long before = 0;
        // The first 20 frames are warm-up: the allocation baseline is read at frame 20, and times
        // are stored from there at index f - 20.
        for (int f = 0; f < frames + 20; f++)
        {
            if (f == 20) before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < count; i++)
            {
                // each character moves a little (code writes its transform), probes the ground and samples the mesh
                var t = chars[i].Transform;
                // Each step is 0.05 long and turns by 0.1 radian a frame, so a character walks a
                // circle of about 0.5 radius and stays near its start. Adding i gives each one a
                // different heading.
                var p = t.Position + new Vector3(MathF.Sin(f * 0.1f + i) * 0.05f, 0, MathF.Cos(f * 0.1f + i) * 0.05f);
                // On a miss the character keeps its previous height.
                if (host.Physics.Raycast(new Vector3(p.X, 1000, p.Z), -Vector3.UnitY, out var hit, 2000, mask)) p.Y = hit.point.Y + 0.1f;
                t.Position = p;
                mesh.SamplePosition(p, out _, 1f, -1);
            }
            if (f >= 20) times[f - 20] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // the parts: probes alone, samples alone
        long p0 = Stopwatch.GetTimestamp();
        // Repeats each part by itself over 20 passes, and dividing by 20 gives a time per frame
        // comparable with the whole.
        for (int f = 0; f < 20; f++) for (int i = 0; i < count; i++) host.Physics.Raycast(chars[i].Transform.Position + new Vector3(0, 1000, 0), -Vector3.UnitY, out _, 2000, mask);
        double probes = Stopwatch.GetElapsedTime(p0).TotalMilliseconds / 20;
        p0 = Stopwatch.GetTimestamp();
        for (int f = 0; f < 20; f++) for (int i = 0; i < count; i++) mesh.SamplePosition(chars[i].Transform.Position, out _, 1f, -1);
        double samples = Stopwatch.GetElapsedTime(p0).TotalMilliseconds / 20;
        p0 = Stopwatch.GetTimestamp();
        // Synchronises after each single move instead of once per pass, so it shows the cost of
        // 300 separate updates. It runs last because it shifts the positions the other two parts
        // read.
        for (int f = 0; f < 20; f++) for (int i = 0; i < count; i++) { chars[i].Transform.Position += new Vector3(0.01f, 0, 0); host.Physics.SyncTransforms(); }
        double moves = Stopwatch.GetElapsedTime(p0).TotalMilliseconds / 20;
        Console.WriteLine($"  (of which 300 probes alone {probes:F3} ms, 300 samples alone {samples:F3} ms, 300 moves synced alone {moves:F3} ms)");
        Array.Sort(times);
        Console.WriteLine($"  300 characters, one ground probe and one mesh sample each: median {times[frames / 2]:F3} ms per frame, " +
                          $"max {times[^1]:F3} ms; {allocated / frames} bytes allocated per frame");
    }

    static void RunWindow(string[] args)
    {
        var backend = Engine.Raylib.RaylibBackend.TryCreate(1280, 720, "world-queries");
        if (backend == null) { Console.Error.WriteLine("world-queries --window: no display"); return; }
        using var host = new EngineHost(new SystemClock(), backend);
        // Adds a clear to the draw list whenever the host raises the event, giving the debug view
        // a dark background.
        host.Drawing += list => list.AddClear(new Color32(28, 32, 40));
        bool shaded = args.Contains("--shaded");
        LoadField(withModel: shaded);
        var view = backend.DebugView;
        view.Host = host;
        view.Enabled = true;
        // Must come before the shaded camera is set up, which copies the eye, target and field of
        // view that result from framing the map.
        view.Frame(host.NavMesh!.BoundsMin, host.NavMesh.BoundsMax);
        if (shaded)
        {
            // the renderer draws the map's ground model through a camera at the debug view's eye; the wireframes go over it
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.isMain = true;
            cam.Transform.Position = view.CameraPosition;
            cam.Transform.LookAt(view.CameraTarget);
            cam.fieldOfView = view.FieldOfView;
            cam.backgroundColor = new Color(0.45f, 0.62f, 0.85f);
            // The ground model is drawn by the renderer here, so the debug view does not fill the
            // colliders as well.
            view.ShadeMeshColliders = false;
            // Has an effect only together with --shaded. If no path is found no line is drawn, but
            // the navigation mesh is hidden all the same.
            if (args.Contains("--path"))
            {
                // a path across the field, drawn by the navigation helpers' debug line
                var path = new NavMeshPath();
                if (NavPathUtils.FindPath(new Vector3(10, 0, 30), new Vector3(150, 0, 100), path, -1, 10))
                    NavPathUtils.DrawNavMeshPath(new List<Vector3>(path.corners), new GameObject("path"), new Color(1f, 0.2f, 0.1f));
                view.ShowNavMesh = false;
            }
        }
        int shot = Array.IndexOf(args, "--screenshot");
        for (int i = 0; i < 30; i++)
        {
            // Asked for at the 29th of 30 frames, so two frames still run to serve it. Without a
            // file name after the option nothing is requested.
            if (i == 28 && shot >= 0 && shot + 1 < args.Length) backend.RequestScreenshot(args[shot + 1]);
            host.RunFrame();
        }
        Console.WriteLine("world-queries --window: drew the field map with the debug view");
    }
}
