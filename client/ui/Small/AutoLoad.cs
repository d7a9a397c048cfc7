/*
 * Fills interface objects with content fetched by resource path, either a picture or a frame
 * animation. Both components take the path through Load, or from loadPath in Start, remember it in
 * url, and finish in Complete, at once if the data is loaded or else from the loader's callback.
 * Complete drops a result whose path is no longer the url or whose component is destroyed, so a
 * slow earlier load can't replace a later one.
 */
using Engine;
using Widgets;

namespace Client;

/// <summary>A texture widget that loads its picture by resource path; only the last asked path shows.</summary>
public class AutoLoadImage : Component
{
    public string? url;
    public bool isInit, isDestroy;
    public UITexture? uiTexture;
    public string? loadPath;
    public bool pixelPerfect = true;
    public Action? fnOnLoadComplete;

    protected override void Awake() => Init();

    public void Init()
    {
        if (isInit) return;
        isInit = true;
        uiTexture = GetComponent<UITexture>() ?? GameObject.AddComponent<UITexture>();
    }

    protected override void Start() { if (!string.IsNullOrEmpty(loadPath)) Load(loadPath); }

    public static AutoLoadImage Create(GameObject parent) => AutoLoadChild.Add<AutoLoadImage>(parent);

    /// <summary>
    /// With loaded data Complete runs before Load returns, so set fnOnLoadComplete beforehand.
    /// Without a loader only url is recorded and no callback follows.
    /// </summary>
    public void Load(string path)
    {
        url = path;
        var loader = GameVars.loader;
        if (loader == null) return;
        if (loader.IsLoadedData(path)) Complete(path);
        else loader.Load(path, () => Complete(path));
    }

    void Complete(string path)
    {
        if (isDestroy || path != url) return;
        // Load may be called before Awake, so the texture widget might not have been fetched yet.
        Init();
        // A bundle is asked for the asset named like the file: "icons/sword.ab" looks for "sword".
        // Data of another kind gives null, which clears the picture and still runs
        // fnOnLoadComplete.
        var data = GameVars.loader?.GetData_Obj(path);
        var tex = data switch
        {
            TextureAsset t => t,
            AssetBundle b => b.LoadAsset(Path.GetFileNameWithoutExtension(path)) as TextureAsset,
            _ => null,
        };
        if (uiTexture == null) return;
        uiTexture.mainTexture = tex;
        if (pixelPerfect && tex != null) uiTexture.SetDimensions(tex.Width, tex.Height);
        fnOnLoadComplete?.Invoke();
    }

    /// <summary>
    /// The loader still holds the callback after destruction; the flag makes Complete ignore it.
    /// </summary>
    protected override void OnDestroy() { fnOnLoadComplete = null; isDestroy = true; }
}

/// <summary>Loads a frame-animation template by resource path and plays it (a play asked before the load starts on arrival).</summary>
public class AutoLoadMovieClip : Component
{
    public string? url;
    public UIMovieClip? movieClip;
    public bool _isPlaying, _isLoop;
    public bool isDestroy;
    public bool isAutoDestroy;
    public Action? fnPlayComplete, fnIOError;
    public string? loadPath;
    public bool autoPlay = true;
    public int depth = -1;
    public bool defaultLoop = true;

    /// <summary>
    /// Tells whether play was asked for, which can be true before the clip has arrived.
    /// </summary>
    public bool isPlaying => _isPlaying;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(loadPath)) Load(loadPath);
        // Runs after Load, so it either starts a clip that was there at once or records the wish
        // for Complete. With autoPlay on, it overrides the loop choice of a Play made before
        // Start.
        if (autoPlay) Play(defaultLoop);
    }

    public static AutoLoadMovieClip Create(GameObject parent) => AutoLoadChild.Add<AutoLoadMovieClip>(parent);

    public void Load(string path)
    {
        url = path;
        var loader = GameVars.loader;
        if (loader == null) { fnIOError?.Invoke(); return; }
        if (loader.IsLoadedData(path)) Complete(path);
        else loader.Load(path, () => Complete(path), fnLoadError: _ => { if (!isDestroy) fnIOError?.Invoke(); });
    }

    void Complete(string path)
    {
        if (isDestroy || path != url) return;
        var template = AssetsManager.LoadPrefabFromBundle(path, Path.GetFileNameWithoutExtension(path)) as GameObject;
        if (template == null) { fnIOError?.Invoke(); return; }
        var copy = EngineObject.Instantiate(template, Transform, false);
        copy.SetActive(true);
        movieClip = copy.GetComponentInChildren<UIMovieClip>(true);
        if (movieClip == null) return;
        movieClip.onPlayComplete = OnClipComplete;
        ApplyDepth(depth);
        // Carries out the Play or Stop that was asked while loading; with no play asked, the clip
        // is held.
        if (_isPlaying) Play(_isLoop);
        else movieClip.Pause();
    }

    public void Play() => Play(true);

    /// <summary>
    /// Before the clip exists only the two flags are kept, and Complete repeats the call with them.
    /// </summary>
    public void Play(bool isLoop)
    {
        _isPlaying = true;
        _isLoop = isLoop;
        if (movieClip == null) return;
        movieClip.loop = isLoop;
        movieClip.Play();
    }

    public void Stop()
    {
        _isPlaying = false;
        // Keeps a Stop made before Start from being undone by the automatic play there.
        autoPlay = false;
        movieClip?.Pause();
    }

    /// <summary>
    /// Uses the depth field and ignores its argument. A depth of -1 keeps the template's own; after
    /// changing the field on a loaded clip, call this again.
    /// </summary>
    public void ApplyDepth(int _)
    {
        if (movieClip == null || depth == -1) return;
        if (movieClip.GetComponent<UIWidget>() is { } w) w.depth = depth;
    }

    void OnClipComplete()
    {
        fnPlayComplete?.Invoke();
        // Takes the whole object along with this component, after the callback has run.
        if (isAutoDestroy) EngineObject.Destroy(GameObject);
    }

    protected override void OnDestroy() { fnPlayComplete = null; fnIOError = null; isDestroy = true; }
}

/// <summary>
/// Backs both Create methods. The component is added last, so it finds its layer and parent already
/// set.
/// </summary>
static class AutoLoadChild
{
    /// <summary>A new child of <paramref name="parent"/> named after and carrying a <typeparamref name="T"/>.</summary>
    public static T Add<T>(GameObject parent) where T : Component
    {
        var go = new GameObject(typeof(T).Name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<T>();
    }
}
