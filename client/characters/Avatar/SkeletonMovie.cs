/*
 * Takes one model from its urls to a visible, animated copy. Load requests the bundles once and
 * OnLoaded continues when they are there: an active object goes through the CompleteLoad
 * coroutine, which spreads view making over frames, an inactive one finishes at once. Both set up
 * boneVisible, call CreateViewInstance when isAutoCreate is set, and end in Loaded, which tells
 * fnLoaded. CreateViewInstance also starts the action that was asked for during loading.
 * Destruction sets isDestroy, which stops a load that finishes later.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// One animated model: loads its model bundle (and clip bundle when it has a clip key), makes the visible copy (the
/// view) under its own object, plays actions on the copy's animator and tells when an action has run to its end.
/// </summary>
[FrameSlot(FrameSlot.Characters)]
public partial class SkeletonMovie : Component
{
    public const string cacheRootName = "AvatarCache";
    public const float waitLoadTime = 0.3f;
    public static int maxViewCount = 50;
    /// <summary>
    /// Shared by all movies: the frame being counted and the views granted in it.
    /// </summary>
    public static int frameCount = -1, viewCount;

    public string? animationId;
    public string modelUrl = "";
    public Action<SkeletonMovie>? fnLoaded;
    public bool isAutoCreate = true;
    public List<string> urls = new();
    public string? animationUrl;
    public AnimationData? aniData;
    /// <summary>
    /// Set once the bundles are ready, even if isAutoCreate is off and no view exists, so view and
    /// animator still need their own null checks.
    /// </summary>
    public bool _isLoaded;
    public bool isCreate;
    public bool isLoading;
    public string? animationName;
    public Animator? animator;
    public bool isPlaying;
    public Action? fnPlayEnd;
    /// <summary>
    /// Progress of the current action at the last end check, 0 to 1; without an animator, the
    /// seconds waited so far.
    /// </summary>
    public float aniNormalTime;
    public bool isPause;
    public bool isDestroy;
    public AvatarBoneVisible? boneVisible;
    public Dictionary<string, AnimationClip>? cacheDicClip;
    public Dictionary<string, Transform> bones = new();
    public GameObject? view;

    public bool isLoaded => _isLoaded;
    public string? curAnimationName => animationName;

    /// <summary>A movie on a new object under "AvatarCache" at the given position; nothing loads yet.</summary>
    public static SkeletonMovie Create(string modelUrl, string? animationId, Vector3 position)
    {
        var root = CacheRoot();
        var go = new GameObject(modelUrl);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Position = position;
        var movie = go.AddComponent<SkeletonMovie>();
        movie.modelUrl = modelUrl;
        movie.animationId = animationId;
        return movie;
    }

    /// <summary>Whether one more view may be made in this frame (at most <see cref="maxViewCount"/> per frame).</summary>
    public static bool TakeViewBudget()
    {
        int frame = Time.FrameCount;
        if (frameCount != frame)
        {
            frameCount = frame;
            // The first request in a frame is granted and counted as 1. With a limit of 50,
            // requests 2 to 50 pass and the 51st is refused until the next frame.
            viewCount = 1;
            return true;
        }
        if (viewCount >= maxViewCount) return false;
        viewCount++;
        return true;
    }

    /// <summary>
    /// Also forgets the cached root, so the next Create searches for it again.
    /// </summary>
    public static void ResetViewBudget() { frameCount = -1; viewCount = 0; cacheRoot = null; }

    static GameObject? cacheRoot;

    /// <summary>
    /// The "AvatarCache" object, found by name (or made) once and kept while it lives and is active: a search by
    /// name walks the whole map's hierarchy before the kept objects, once per character made.
    /// </summary>
    internal static GameObject CacheRoot()
    {
        if (cacheRoot != null && cacheRoot.ActiveInHierarchy) return cacheRoot;
        return cacheRoot = GameObject.Find(cacheRootName) ?? new GameObject(cacheRootName);
    }

    /// <summary>
    /// Runs once per movie, since isLoading is not set back; this keeps urls free of repeats.
    /// modelUrl and animationId must be set beforehand, as later changes are not requested.
    /// </summary>
    public void Load()
    {
        if (isLoading) return;
        isLoading = true;
        if (!string.IsNullOrEmpty(animationId))
        {
            animationUrl = SkeletonMoviePath.ClipUrl(animationId);
            urls.Add(animationUrl);
        }
        urls.Add(modelUrl);
        var loader = GameVars.loader;
        if (loader == null) { Log.Error("SkeletonMovie: no resource loader for " + modelUrl); return; }
        if (loader.IsLoadedUrls(urls)) OnLoaded();
        else loader.Load(urls, OnLoaded, priority: 0);
    }

    void OnLoaded()
    {
        // The movie may have been destroyed while its bundles were loading.
        if (isDestroy || !IsAlive) return;
        // A coroutine needs an active object, so an inactive movie makes its view directly,
        // outside the frame budget.
        if (IsActiveAndEnabled) StartCoroutine(CompleteLoad());
        else
        {
            MakeBoneVisible();
            if (isAutoCreate && view == null) CreateViewInstance();
            Loaded();
        }
    }

    IEnumerator CompleteLoad()
    {
        MakeBoneVisible();
        if (isAutoCreate)
        {
            while (!TakeViewBudget()) yield return null;
            CreateViewInstance();
        }
        Loaded();
    }

    void Loaded()
    {
        // Set before the callback, so fnLoaded can already look up bones and play actions.
        _isLoaded = true;
        fnLoaded?.Invoke(this);
    }

    /// <summary>Readiness for a model whose bundles someone else loaded.</summary>
    public void OnOutLoaded()
    {
        MakeBoneVisible();
        if (isAutoCreate && view == null) CreateViewInstance();
        Loaded();
    }

    public void CreateView() { if (view == null) CreateViewInstance(); }

    /// <summary>
    /// Unlike CreateView, does nothing before the bundles are ready, so the single creation attempt
    /// is not spent too early.
    /// </summary>
    public void TryInstance() { if (_isLoaded && view == null) CreateViewInstance(); }

    /// <summary>
    /// Must run before CreateViewInstance, whose PlayInternal call passes the starting action on to
    /// boneVisible.
    /// </summary>
    void MakeBoneVisible()
    {
        var config = Config_AvatarHideBoneInfoManager.GetConfig(animationId ?? modelUrl);
        if (config != null) boneVisible = new AvatarBoneVisible(this, config);
    }

    void CreateViewInstance()
    {
        if (isCreate || isDestroy) return;
        // Set before the prefab is checked, so a failed attempt also counts and is not repeated.
        isCreate = true;
        var prefab = GameVars.loader?.IsLoadedData(modelUrl) == true ? GameVars.loader.GetData_Obj(modelUrl) as GameObject : null;
        if (prefab == null || !prefab.IsAlive)
        {
            Log.Error("Create Model error prefab has destroy : " + modelUrl);
            return;
        }
        var copy = Instantiate(prefab, Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;
        SetLayer(copy.Transform, GameObject.Layer);
        copy.SetActive(true);
        view = copy;
        if (animationUrl != null && GameVars.loader!.IsLoadedData(animationUrl))
        {
            aniData = AnimationData.From(GameVars.loader.GetData_Obj(animationUrl));
            aniData?.AddClips(copy);
        }
        // Needed before PlayInternal below, which returns early while this is false; Loaded runs
        // only afterwards.
        _isLoaded = true;
        animator = copy.GetComponentInChildren<Animator>();
        if (animator == null) Log.Warning("动画文件错误\t" + modelUrl);
        // Picks up a Play made before the view existed, with its callback. After Stop, isPlaying
        // is false and nothing is started.
        if (isPlaying) PlayInternal(animationName, fnPlayEnd, 0f);
    }

    static void SetLayer(Transform t, int layer)
    {
        if (t.GameObject.Layer != layer) t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>A bone of the view by name, cached; "Head" falls back to "Bip001 Head".</summary>
    public Transform? FindBone(string boneName)
    {
        if (string.IsNullOrEmpty(boneName)) return null;
        // A cached bone counts only while its object lives; otherwise the tree is searched again.
        // Misses are not cached, so each repeats the whole search.
        if (bones.TryGetValue(boneName, out var cached) && cached != null && cached.GameObject.IsAlive) return cached;
        if (!_isLoaded) return null;
        var bone = Search(Transform, boneName);
        if (bone == null && boneName == "Head") bone = Search(Transform, "Bip001 Head");
        if (bone != null) bones[boneName] = bone;
        return bone;
    }

    /// <summary>
    /// Checks all direct children before descending, so a direct child wins over a deeper object of
    /// the same name. Below that it goes branch by branch, and t itself is not compared.
    /// </summary>
    static Transform? Search(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.Name == name) return t.GetChild(i);
        for (int i = 0; i < t.ChildCount; i++)
            if (Search(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    public void Dispose()
    {
        // Dropped first, so nobody is told of a load that completes after disposal.
        fnLoaded = null;
        if (GameObject.IsAlive) Destroy(GameObject);
    }

    public void CheckLoad()
    {
        Log.Info(string.Format("_isLoaded : {0}", _isLoaded));
        Log.Info(string.Format("isAutoCreate : {0}", isAutoCreate));
        Log.Info(string.Format("fnLoaded : {0}", fnLoaded));
        Log.Info(string.Format("boneVisible : {0}", boneVisible));
    }

    /// <summary>
    /// End callbacks depend on this call: while the component gets no updates, the end of an action
    /// goes unnoticed.
    /// </summary>
    protected override void Update() => CheckPlayEnd(Time.DeltaTime);

    protected override void OnDestroy()
    {
        boneVisible?.Clear();
        boneVisible = null;
        cacheDicClip = null;
        // Read by OnLoaded and CreateViewInstance, so no view is made for a destroyed movie.
        isDestroy = true;
    }
}
