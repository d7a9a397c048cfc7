using System.Numerics;

namespace Engine;

/// <summary>
/// The drawable world of one host: live renderers, particle systems and lights, the render settings, and
/// the step that turns them into the frame's camera passes (<see cref="Build"/>, in the draw phase).
/// </summary>
public sealed class RenderWorld
{
    readonly List<Renderer> renderers = new();
    readonly List<ParticleSystem> particles = new();
    readonly List<Camera> cameras = new();
    readonly List<GameObject> roots = new();
    readonly List<IImageEffect> effects = new();
    readonly List<RenderTexture> temporaries = new();
    internal readonly List<Light> Lights = new();
    /// <summary>The enabled lights of this host.</summary>
    public IReadOnlyList<Light> lights => Lights;
    readonly List<(Transform root, CameraPass pass)> inline = new();
    readonly Comparison<Camera> byDepth = (a, b) => a.depth.CompareTo(b.depth);

    public RenderSettings Settings { get; } = new();
    public int RendererCount => renderers.Count;

    public RenderWorld() => collectLater = CollectLater;
    readonly Action collectLater;
    EngineHost? laterHost;
    WorldDrawList? laterWorld;
    bool laterInline;

    internal void Add(Renderer r)
    {
        if (renderers.Contains(r)) return;
        renderers.Add(r);
        // the list keeps the order renderers joined in: their joining numbers order them as it does
        r.listedIn = this;
        r.joined = ++joins;
        if (r is SkinnedMeshRenderer && figureWarm.Count > 0) shownFigures.Add(r);
    }
    internal void Remove(Renderer r) { if (renderers.Remove(r) && r.listedIn == this) r.listedIn = null; }
    long joins;
    internal void Add(ParticleSystem p) { if (!particles.Contains(p)) particles.Add(p); }
    internal void Remove(ParticleSystem p) => particles.Remove(p);

    /// <summary>
    /// Fills <paramref name="world"/> with a pass per enabled camera of this host, by depth. On a backend that presents
    /// nothing (headless) the passes' items are collected only when something reads the list, from the renderers as
    /// they are then (the same as at the end of the frame, unless something moved them since).
    /// </summary>
    public void Build(EngineHost host, WorldDrawList world)
    {
        world.Clear();
        // last frame's image-effect buffers were read by the backend by now
        foreach (var t in temporaries) RenderTexture.ReleaseTemporary(t);
        temporaries.Clear();
        Light? sun = null;
        foreach (var l in Lights) if (l.type == LightType.Directional && l.IsActiveAndEnabled) { sun = l; break; }
        var map = MapLighting(host);
        if (map != null) Settings.Apply(map);
        if (sun == null && map != null) Settings.WriteGlobals(map.sunDirection, Color.From(map.sunColor));
        else Settings.WriteGlobals(sun);

        bool later = host.Backend is HeadlessBackend;
        underInline.Clear();
        if (inline.Count > 0)
        {
            inlineStamp = Interlocked.Increment(ref lastInlineStamp);
            foreach (var (root, _) in inline) Stamp(root, inlineStamp, later ? underInline : null);
        }
        cameras.Clear();
        var all = Camera.allCameras;
        for (int i = 0; i < all.Count; i++) if (all[i].IsActiveAndEnabled && all[i].Host == host) cameras.Add(all[i]);
        cameras.Sort(byDepth);
        // on a backend that presents nothing the cameras' items wait for a read; an inline pass belongs to its caller,
        // who reads it at once: it is filled now, from the renderers under the inline roots alone
        bool anyInline = inline.Count > 0;
        if (!later) Gather(anyInline);
        else if (anyInline) GatherInline();
        foreach (var cam in cameras)
        {
            var pass = world.Next(cam);
            if (!later) Collect(pass, null, anyInline);
            RunEffects(pass);
        }
        if (!later && world.Made > 0) CollectWarm(world.Pass(0), host);
        foreach (var (root, pass) in inline) { pass.Items.Clear(); Collect(pass, root, true); }
        inline.Clear();
        if (!later) return;
        laterHost = host;
        laterWorld = world;
        laterInline = anyInline;
        world.Defer(collectLater);
    }

    /// <summary>The camera passes' items of a frame whose collection was deferred, on the first read of its list.</summary>
    void CollectLater()
    {
        var world = laterWorld!;
        // what the frame drew inline stays out of the cameras' passes (its stamp holds until the next build)
        Gather(laterInline);
        for (int i = 0; i < world.Made; i++) Collect(world.Pass(i), null, laterInline);
        if (world.Made > 0) CollectWarm(world.Pass(0), laterHost!);
    }

    /// <summary>
    /// For this frame, the renderers and particles under <paramref name="root"/> are drawn only by
    /// <paramref name="pass"/> (its items are filled when the frame's passes are built; its camera, when set, culls
    /// by layer), not by the cameras. Call it in the draw phase, before the passes are built (from a draw hook).
    /// </summary>
    public void DrawInline(Transform root, CameraPass pass) => inline.Add((root, pass));

    // this frame's inline roots and everything below them carry the frame's stamp: whether a renderer is drawn inline
    // is one read, not a walk up its chain (a crowd's thousands of renderers, few of them under the interface's roots)
    static int lastInlineStamp;
    int inlineStamp;

    void Stamp(Transform t, int stamp, List<Renderer>? found)
    {
        if (found != null && t.inlineStamp != stamp)
        {
            var go = t.GameObject;
            for (int i = 0, n = go.ComponentCount; i < n; i++)
                if (go.GetComponentAt(i) is Renderer r && r.listedIn == this) found.Add(r);
        }
        t.inlineStamp = stamp;
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Stamp(children[i], stamp, found);
    }

    // the listed renderers under this frame's inline roots (a headless frame fills only the inline passes)
    readonly List<Renderer> underInline = new();
    readonly Comparison<Renderer> byJoining = (a, b) => a.joined.CompareTo(b.joined);

    bool UnderInline(Transform t) => t.inlineStamp == inlineStamp;

    // a pass of one inline root takes what is stamped and below that root (the walk tests references: a live
    // transform's parents are live)
    bool InlineUnder(Transform t, Transform root) => UnderInline(t) && Under(t, root);

    Scene? warmedScene;
    readonly HashSet<GameObject> warmedRoots = new();
    readonly HashSet<(Material, bool, bool, bool)> warmSeen = new();
    readonly List<Material> figureWarm = new();
    readonly List<Renderer> shownFigures = new();

    /// <summary>
    /// A shader the game may switch a skinned figure's materials to while it shows (an afterimage's copy, say):
    /// each skinned figure warmed or shown from now on is warmed with it too, so its first such draw is not paid in play.
    /// </summary>
    public void WarmFiguresWith(Shader s)
    {
        foreach (var m in figureWarm) if (m.shader == s) return;
        figureWarm.Add(new Material(s) { Name = s.Name + " (warm)" });
    }

    /// <summary>
    /// For each root of the active scene and of the kept objects not seen before (all again after a scene load),
    /// every mesh renderer below it, inactive ones too, once per material, skinning and vertex layout: the first
    /// pass draws them clipped away. A map whose content arrives over several frames is warmed as it arrives.
    /// </summary>
    void CollectWarm(CameraPass pass, EngineHost host)
    {
        if (!ReferenceEquals(warmedScene, host.Scenes.ActiveScene))
        {
            warmedScene = host.Scenes.ActiveScene;
            warmedRoots.Clear();
        }
        roots.Clear();
        host.Scenes.ActiveScene.GetRootGameObjects(roots);
        host.Scenes.KeptScene.GetRootGameObjects(roots);
        warmSeen.Clear();
        foreach (var root in roots)
        {
            if (!root.IsAlive || !warmedRoots.Add(root)) continue;
            foreach (var r in root.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                var mesh = r.CurrentMesh;
                if (mesh == null || mesh.vertexCount == 0) continue;
                var mats = r.MaterialSpan;
                for (int i = 0; i < mats.Length; i++)
                    if (mats[i] is { } m) AddWarm(pass, r, mesh, i, m);
                if (r is SkinnedMeshRenderer)
                    foreach (var m in figureWarm) AddWarm(pass, r, mesh, 0, m);
            }
        }
        // figures that arrive under roots seen before (characters placed under the map's container)
        foreach (var r in shownFigures)
            if (r.IsAlive && r.CurrentMesh is { vertexCount: > 0 } mesh)
                foreach (var m in figureWarm) AddWarm(pass, r, mesh, 0, m);
        shownFigures.Clear();
        if (warmedRoots.Count > 4 * roots.Count + 64) warmedRoots.RemoveWhere(g => !g.IsAlive);
    }

    void AddWarm(CameraPass pass, Renderer r, Mesh mesh, int sub, Material m)
    {
        if (!warmSeen.Add((m, r is SkinnedMeshRenderer, mesh.colors.Length > 0, mesh.boneWeights.Length > 0))) return;
        pass.Warm.Add(new RenderItem
        {
            Renderer = r, Mesh = mesh, SubMesh = Math.Min(sub, mesh.subMeshCount - 1), Material = m, Block = r.Block,
            World = r.DrawMatrix, Queue = m.renderQueue,
        });
    }

    /// <summary>The lighting a loaded map brings (a <see cref="SceneLighting"/> on a root of the active scene), or null.</summary>
    SceneLighting? MapLighting(EngineHost host)
    {
        roots.Clear();
        host.Scenes.ActiveScene.GetRootGameObjects(roots);
        foreach (var r in roots)
            if (r.GetComponent<SceneLighting>() is { IsActiveAndEnabled: true } l) return l;
        return null;
    }

    /// <summary>A live renderer of this frame with what every pass reads of it, gathered once for all passes.</summary>
    struct Drawable
    {
        public Renderer Renderer;
        public Mesh Mesh;
        public Material?[] Materials;
        public MaterialPropertyBlock? Block;
        public int Layer;
        public bool Inline;
        // the world matrix, taken by the first pass that draws the renderer
        public bool HasWorld;
        public Matrix4x4 World;
    }

    Drawable[] drawables = [];
    int drawableCount;

    // each pass then reads one array in place of every renderer's objects (a crowd's thousands, once per camera)
    void Gather(bool anyInline)
    {
        int n = 0;
        foreach (var r in renderers) Take(r, anyInline && UnderInline(r.Transform), ref n);
        Close(n);
    }

    /// <summary>As <see cref="Gather"/> of the inline renderers alone, from those found under the inline roots, in the list's order.</summary>
    void GatherInline()
    {
        underInline.Sort(byJoining);
        int n = 0;
        foreach (var r in underInline) Take(r, true, ref n);
        underInline.Clear();
        Close(n);
    }

    void Take(Renderer r, bool inlined, ref int n)
    {
        if (!r.IsActiveAndEnabled) return;
        var mesh = r.CurrentMesh;
        if (mesh == null) return;
        if (n == drawables.Length) Array.Resize(ref drawables, Math.Max(Math.Max(16, renderers.Count), n * 2));
        ref var d = ref drawables[n++];
        d.Renderer = r;
        d.Mesh = mesh;
        d.Materials = r.SharedArray;
        d.Block = r.Block;
        d.Layer = r.GameObject.Layer;
        d.Inline = inlined;
        d.HasWorld = false;
    }

    // the rest of the array lets go of last frame's renderers
    void Close(int n)
    {
        Array.Clear(drawables, n, drawableCount > n ? drawableCount - n : 0);
        drawableCount = n;
    }

    void Collect(CameraPass pass, Transform? under, bool anyInline)
    {
        var cam = pass.Camera;
        var eye = pass.Position;
        bool skip = under == null && anyInline;
        var all = drawables.AsSpan(0, drawableCount);
        for (int k = 0; k < all.Length; k++)
        {
            ref var d = ref all[k];
            if (cam != null && !cam.Draws(d.Layer)) continue;
            if (skip ? d.Inline : under != null && !(d.Inline && Under(d.Renderer.Transform, under))) continue;
            var r = d.Renderer;
            var mesh = d.Mesh;
            var mats = d.Materials;
            if (!d.HasWorld) { d.World = r.DrawMatrix; d.HasWorld = true; }
            var world = d.World;
            float dist = Vector3.DistanceSquared(world.Translation, eye);
            for (int i = 0; i < mats.Length; i++)
            {
                var m = mats[i];
                if (m == null) continue;
                pass.Items.Add(new RenderItem
                {
                    Renderer = r, Mesh = mesh, SubMesh = Math.Min(i, mesh.subMeshCount - 1), Material = m, Block = d.Block,
                    World = world, Queue = m.renderQueue, Distance = dist,
                });
            }
        }
        foreach (var p in particles)
        {
            if (!p.IsActiveAndEnabled || p.particleCount == 0 || (cam != null && !cam.Draws(p.GameObject.Layer))) continue;
            if (skip ? UnderInline(p.Transform) : under != null && !InlineUnder(p.Transform, under)) continue;
            var m = p.Material;
            pass.Items.Add(new RenderItem
            {
                Particles = p, Material = m, Queue = m.renderQueue, World = p.Transform.LocalToWorldMatrix,
                Distance = Vector3.DistanceSquared(p.Transform.Position, eye),
            });
        }
        Sort(pass.Items);
    }

    /// <summary>A sort key (queue, then distance by the queue's rule) and the item's place in collection order.</summary>
    readonly record struct SortKey(ulong Key, int Index) : IComparable<SortKey>
    {
        public int CompareTo(SortKey other) { int c = Key.CompareTo(other.Key); return c != 0 ? c : Index.CompareTo(other.Index); }
    }

    SortKey[] keys = [];

    /// <summary>
    /// Orders the items by queue, opaque ones front to back and transparent ones back to front, equal ones in
    /// collection order: the keys are sorted and the items permuted in place, each moved once (a crowd's thousands of
    /// items are big structs, costly to swap).
    /// </summary>
    void Sort(List<RenderItem> items)
    {
        int n = items.Count;
        if (n < 2) return;
        if (keys.Length < n) keys = new SortKey[Math.Max(n, keys.Length * 2)];
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < n; i++) keys[i] = new SortKey(Key(span[i]), i);
        Array.Sort(keys, 0, n);
        // place i takes the item at keys[i].Index; each cycle of that permutation is followed once (done: index −1)
        for (int i = 0; i < n; i++)
        {
            if (keys[i].Index < 0 || keys[i].Index == i) continue;
            var first = span[i];
            int j = i;
            while (true)
            {
                int from = keys[j].Index;
                keys[j] = keys[j] with { Index = -1 };
                if (from == i) { span[j] = first; break; }
                span[j] = span[from];
                j = from;
            }
        }
    }

    // queue first; then opaque near to far, transparent far to near (a squared distance is never negative, so its
    // bits order like its value; NaN sorts as 0)
    static ulong Key(in RenderItem item)
    {
        uint queue = (uint)item.Queue ^ 0x80000000u;
        uint d = float.IsNaN(item.Distance) ? 0u : BitConverter.SingleToUInt32Bits(item.Distance);
        return (ulong)queue << 32 | (item.Transparent ? ~d : d);
    }

    static bool Under(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent) if (ReferenceEquals(p, root)) return true;
        return false;
    }

    void RunEffects(CameraPass pass)
    {
        effects.Clear();
        pass.Camera.GameObject.GetComponents(effects);
        effects.RemoveAll(e => e is Component { IsActiveAndEnabled: false } || !e.ChangesImage);
        if (effects.Count == 0) return;
        var cam = pass.Camera;
        int w = cam.pixelWidth, h = cam.pixelHeight;
        pass.Source = Temporary(w, h, 24);
        var src = pass.Source;
        Graphics.Current = pass;
        try
        {
            for (int i = 0; i < effects.Count; i++)
            {
                bool last = i == effects.Count - 1;
                var dst = last ? null : Temporary(w, h, 0);
                try { effects[i].OnRenderImage(src, dst); }
                catch (Exception e) { Log.Exception(e); }
                if (!last) src = dst!;
            }
        }
        finally { Graphics.Current = null; }
    }

    RenderTexture Temporary(int w, int h, int depth)
    {
        var t = RenderTexture.GetTemporary(w, h, depth);
        temporaries.Add(t);
        return t;
    }
}
