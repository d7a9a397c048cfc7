using Engine;

namespace Client;

/// <summary>
/// A loaded bundle: its entry table over the file's bytes, and the assets made from entries so far (each entry is
/// decoded once, on first request). Built from bytes in memory at once or over a frame; unloaded with or without
/// the assets it made.
/// </summary>
public sealed class AssetBundle
{
    readonly Dictionary<string, KbndEntry> entries = new(StringComparer.Ordinal);
    readonly Dictionary<string, EngineObject> loaded = new(StringComparer.Ordinal);
    readonly HashSet<string> decoding = new(StringComparer.Ordinal);
    readonly string[] names;

    public string name { get; }
    public bool isUnloaded { get; private set; }

    MapSceneContent? scene;
    EngineHost? sceneHost;

    /// <summary>Gives the file's bytes back to their owner once the bundle is unloaded (pooled bytes), or null.</summary>
    Action? release;

    AssetBundle(string name, List<KbndEntry> list, Action? release = null)
    {
        this.name = name;
        this.release = release;
        foreach (var e in list) entries[e.name] = e;
        names = list.Select(e => e.name).ToArray();
        // a map bundle makes its scene loadable by name on the current host, until it is unloaded
        if (entries.TryGetValue(MapSceneContent.RootName, out var root) && root.kind == KbndKind.Template && EngineHost.Current is { } host)
        {
            scene = new MapSceneContent(this);
            sceneHost = host;
            host.Scenes.RegisterContent(MapSceneContent.SceneNameOf(name), scene);
        }
    }

    /// <summary>The scene this map bundle provides, or null.</summary>
    public string? sceneName => scene == null ? null : MapSceneContent.SceneNameOf(name);

    /// <summary>Reads the entry table; a bad file throws <see cref="KbndFormatException"/>.</summary>
    public static AssetBundle Create(byte[] bytes, string name = "") => new(name, KbndFormat.Read(bytes));

    /// <summary>The bundle, or null with an error line naming the fault.</summary>
    public static AssetBundle? LoadFromMemory(byte[] bytes, string name = "")
    {
        try { return Create(bytes, name); }
        catch (KbndFormatException e) { Log.Error($"bundle {name}: {e.Message}"); return null; }
    }

    /// <summary>Builds the bundle on the next frame.</summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] bytes, string name = "") => new(bytes, name, null);

    /// <summary>
    /// Builds the bundle on the next frame over bytes lent to it: <paramref name="release"/> runs once no entry of
    /// the file is read again (the bundle unloaded, or the file refused), so the owner may reuse the bytes.
    /// Every kind of entry is copied or read to the end while it is decoded: no asset keeps a view of the file.
    /// </summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(ReadOnlyMemory<byte> bytes, string name, Action release) => new(bytes, name, release);

    internal static AssetBundle Create(ReadOnlyMemory<byte> bytes, string name, Action? release) => new(name, KbndFormat.Read(bytes), release);

    public string[] GetAllAssetNames() => (string[])names.Clone();

    public bool Contains(string assetName) => Find(assetName) != null;

    public KbndKind? GetKind(string assetName) => Find(assetName)?.kind;

    /// <summary>The named asset, or null (a missing name is not an error; a damaged entry is logged).</summary>
    public EngineObject? LoadAsset(string assetName)
    {
        try { return LoadAssetOrThrow(assetName); }
        catch (KbndFormatException e) { Log.Error($"bundle {name}: {e.Message}"); return null; }
    }

    public T? LoadAsset<T>(string assetName) where T : EngineObject => LoadAsset(assetName) as T;

    /// <summary>The named asset or null when the bundle has no such entry; a damaged entry throws.</summary>
    public EngineObject? LoadAssetOrThrow(string assetName)
    {
        if (isUnloaded) throw new KbndFormatException("bundle was unloaded");
        var e = Find(assetName);
        if (e == null) return null;
        var entry = e.Value;
        if (loaded.TryGetValue(entry.name, out var have) && EngineObject.Alive(have)) return have;
        if (!decoding.Add(entry.name)) throw new KbndFormatException($"asset {entry.name} refers to itself");
        try
        {
            var obj = Decode(entry);
            loaded[entry.name] = obj;
            return obj;
        }
        finally { decoding.Remove(entry.name); }
    }

    /// <summary>Every asset (of <paramref name="type"/> when given), in entry order; a damaged entry throws.</summary>
    public List<EngineObject> LoadAllAssetsOrThrow(Type? type = null)
    {
        // the entry table is gone once unloaded: fail as a single load does, before looking entries up
        if (isUnloaded) throw new KbndFormatException("bundle was unloaded");
        var list = new List<EngineObject>();
        foreach (var n in names)
        {
            if (type == typeof(GameObject) && entries[n].kind is not (KbndKind.Template or KbndKind.Model)) continue;
            var o = LoadAssetOrThrow(n);
            if (o != null && (type == null || type.IsInstanceOfType(o))) list.Add(o);
        }
        return list;
    }

    readonly Dictionary<string, ModelAsset> modelsAhead = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading a model entry on a worker thread, so that its later load only makes the scene objects;
    /// null when the entry is no readable model or is loaded already (its load then reports any fault).
    /// </summary>
    public ModelAsset? ReadModelAhead(string assetName)
    {
        if (isUnloaded || Find(assetName) is not { kind: KbndKind.Model } entry || loaded.ContainsKey(entry.name)) return null;
        if (modelsAhead.TryGetValue(entry.name, out var ahead)) return ahead;
        var data = entry.data.ToArray();
        if (!Starts(data, "glTF"u8)) return null;
        var model = new ModelAsset(LoadUtil.AssetBundleLoader.GetFileName(entry.name), data);
        model.ReadAhead();
        modelsAhead[entry.name] = model;
        return model;
    }

    public AssetBundleRequest LoadAssetAsync(string assetName) => new(this, assetName, null);

    public AssetBundleRequest LoadAllAssetsAsync(Type? type = null) => new(this, null, type);

    /// <summary>Forgets the file; with <paramref name="unloadAllLoadedObjects"/> also destroys the assets it made.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (isUnloaded) return;
        isUnloaded = true;
        if (scene != null) sceneHost!.Scenes.UnregisterContent(MapSceneContent.SceneNameOf(name), scene);
        if (unloadAllLoadedObjects)
            foreach (var o in loaded.Values) EngineObject.DestroyImmediate(o);
        loaded.Clear();
        modelsAhead.Clear();
        entries.Clear();
        var r = release;
        release = null;
        r?.Invoke();
    }

    /// <summary>The assets this bundle made that are still alive (the collect cycle counts them as used).</summary>
    public IEnumerable<EngineObject> LoadedAssets => loaded.Values.Where(EngineObject.Alive);

    KbndEntry? Find(string assetName)
    {
        if (entries.TryGetValue(assetName, out var e)) return e;
        foreach (var kv in entries)
            if (string.Equals(kv.Key, assetName, StringComparison.OrdinalIgnoreCase)) return kv.Value;
        return null;
    }

    EngineObject Decode(KbndEntry e)
    {
        var where = $"{name}/{e.name}";
        // a model read ahead has its copy already
        if (e.kind == KbndKind.Model && modelsAhead.Remove(e.name, out var ahead)) return ahead.Prefab;
        // templates, meshes and navigation meshes are read from the file's bytes in place; the other kinds keep
        // (or hand a decoder) an array of their own
        byte[] data = e.kind is KbndKind.Template or KbndKind.Mesh or KbndKind.NavMesh ? [] : e.data.ToArray();
        switch (e.kind)
        {
            case KbndKind.Template:
                var go = TemplateReader.Build(e.data, where, LoadAssetOrThrow);
                go.Name = LoadUtil.AssetBundleLoader.GetFileName(e.name);
                return go;
            case KbndKind.Texture:
                return TextureAsset.FromImage(e.name, data) ?? throw new KbndFormatException($"texture {where} is not a readable image");
            case KbndKind.Model:
                Require(data, "glTF"u8, where, "GLB");
                // a model loads as a template like any other: bones as objects, renderers, an animator
                // (content that cannot be read gives a visible stand-in and an error line)
                return new ModelAsset(LoadUtil.AssetBundleLoader.GetFileName(e.name), data).Prefab;
            case KbndKind.Clip:
                Require(data, "glTF"u8, where, "GLB");
                try { return AnimationClip.FromGlb(e.name, data); }
                catch (ModelFormatException x) { throw new KbndFormatException(x.Message); }
            case KbndKind.Audio:
                if (!(Starts(data, "RIFF"u8) || Starts(data, "OggS"u8))) throw new KbndFormatException($"audio {where} is neither WAV nor OGG");
                return new AudioClipAsset(e.name, data);
            case KbndKind.Mesh:
                try { return PhysicsMesh.FromBytes(e.name, e.data.Span); }
                catch (InvalidDataException x) { throw new KbndFormatException($"{where}: {x.Message}"); }
            case KbndKind.NavMesh:
                try { var nav = NavMeshData.FromBytes(e.data.Span); nav.Name = e.name; return nav; }
                catch (NavMeshFormatException x) { throw new KbndFormatException($"{where}: {x.Message}"); }
            case KbndKind.Font:
                if (!(Starts(data, [0, 1, 0, 0]) || Starts(data, "true"u8) || Starts(data, "OTTO"u8))) throw new KbndFormatException($"font {where} is not a TrueType face");
                return new FontAsset(e.name, data);
            default:
                return new RawAsset(e.name, data);
        }
    }

    static bool Starts(byte[] d, ReadOnlySpan<byte> magic) => d.AsSpan().StartsWith(magic);

    static void Require(byte[] d, ReadOnlySpan<byte> magic, string where, string what)
    {
        if (!Starts(d, magic)) throw new KbndFormatException($"{where} is not a {what}");
    }
}

/// <summary>Builds a bundle from bytes one frame after it was asked for.</summary>
public sealed class AssetBundleCreateRequest : Engine.AsyncOperation
{
    public AssetBundle? assetBundle { get; private set; }
    public string? error { get; private set; }

    internal AssetBundleCreateRequest(ReadOnlyMemory<byte> bytes, string name, Action? release)
    {
        MainThreadQueue.Post(() =>
        {
            try { assetBundle = AssetBundle.Create(bytes, name, release); }
            catch (KbndFormatException e)
            {
                error = e.Message;
                release?.Invoke();
            }
            Complete();
        });
    }
}

/// <summary>Takes one asset (or all, of a type) out of a bundle one frame after it was asked for.</summary>
public sealed class AssetBundleRequest : Engine.AsyncOperation
{
    public EngineObject? asset { get; private set; }
    public List<EngineObject> allAssets { get; private set; } = new();
    public string? error { get; private set; }

    internal AssetBundleRequest(AssetBundle bundle, string? assetName, Type? type)
    {
        MainThreadQueue.Post(() =>
        {
            try
            {
                if (assetName != null) asset = bundle.LoadAssetOrThrow(assetName);
                else { allAssets = bundle.LoadAllAssetsOrThrow(type); asset = allAssets.FirstOrDefault(); }
            }
            catch (KbndFormatException e) { error = e.Message; }
            catch (Exception e)
            {
                // a faulty component of a template: the request still ends, or its waiter waits for ever
                Log.Exception(e);
                error = $"bundle {bundle.name}: {e.GetType().Name}: {e.Message}";
            }
            Complete();
        });
    }
}
