/*
 * Moves requests from queue_LoadDataItem to completion. NewLoad lets BeginLoad split a request's
 * paths into cached ones and loaders, which LoadNext starts as slots allow. When a loader ends,
 * CompleteEvent or IOErrorEvent frees its slot through Release, starts waiting loaders and lowers
 * nowCount of the requests that wait for the path. At zero, CompleteLoad runs the request's
 * callback and calls NewLoad again. Callbacks may re-enter the queue, so shared lists are walked
 * as copies and bookkeeping is updated before requests are told.
 */
using Engine;

namespace Client.LoadUtil;

/// <summary>
/// The resource loader queue: requests begin by priority while fewer than <see cref="maxConnect"/> file loads run;
/// requests share the load of a path; results are cached by lower-cased path; every request ends with exactly one
/// of its completion and error callbacks (possibly inside <see cref="Load(List{string}, Action?, Action{float}?, Action?, Action{List{string}}?, int, int, bool)"/>).
/// </summary>
public partial class LoaderTools : Component
{
    public static string nameKey = "GameVars_common";
    /// <summary>Called with the path (as given) of every file that finishes loading.</summary>
    public static Action<string>? onLoadToolsHandle;

    public HashSet<string> keepMemBundle = new();
    public List<LoadDataItem> queue_LoadDataItem = new();
    public Dictionary<string, object> data = new();
    public Dictionary<string, Type> dic_loader = new();
    public int maxConnect = 4;
    /// <summary>
    /// Raised in LoadNext and lowered in Release, so a loader holds one slot through its retries.
    /// </summary>
    public int curConnect;
    public Dictionary<BaseLoader, string> now_dicLoaders = new();
    /// <summary>
    /// Keyed by lower-cased path, for loaders waiting or running; now_dicLoaders maps the same
    /// loaders back to the path as given, and both change together.
    /// </summary>
    public Dictionary<string, BaseLoader> now_dicUrls = new();
    public List<LoadDataItem> now_loadItems = new();
    /// <summary>
    /// Loaders created but not yet started; LoadNext takes from the front.
    /// </summary>
    public List<BaseLoader> loaderArr = new();
    public float _progress;
    public string BaseUrl = "";
    public bool isPauseLoad;
    /// <summary>
    /// The request whose callback runs next; it is set before the callback because the script
    /// delegates read the id from it.
    /// </summary>
    public LoadDataItem? nowLoadData;
    public bool isTotalPro;
    bool inNewLoad;
    readonly List<LoadDataItem> progressPass = new();

    /// <summary>
    /// InitLoader is virtual, so an override runs before the constructor body of the derived class.
    /// </summary>
    public LoaderTools() => InitLoader();

    public static LoaderTools CreateLoader(Type? type = null)
    {
        type ??= typeof(LoaderTools);
        var go = GameObject.Find(nameKey);
        if (go == null)
        {
            go = new GameObject(nameKey) { HideFlags = HideFlags.NotEditable };
            DontDestroyOnLoad(go);
        }
        return (LoaderTools)(go.GetComponent(type) ?? go.AddComponent(type));
    }

    public virtual void InitLoader()
    {
        AddLoaders(typeof(AssetContainerLoader), [".bundle.kbnd"]);
        AddLoaders(typeof(AssetBundleLoader), [".kbnd"]);
    }

    public void AddLoaders(Type kind, string[] extensions)
    {
        foreach (var e in extensions) dic_loader[e] = kind;
    }

    /// <summary>From the first "." of the path (folders included) to the end, lower-cased; empty without a ".".</summary>
    public static string GetFileExtension(string url)
    {
        // "ui/Main.bundle.kbnd" gives ".bundle.kbnd", which is why that double extension has its
        // own entry in dic_loader. "v1.2/a.kbnd" gives ".2/a.kbnd", which InitLoader does not
        // register, so LoaderKind falls back to UniversalLoader.
        int dot = url.IndexOf('.');
        return dot < 0 ? "" : url[dot..].ToLowerInvariant();
    }

    public virtual bool isFull => curConnect >= maxConnect;

    /// <summary>
    /// Belongs to the request that last started or reported, not to the queue as a whole, so it can
    /// jump when several run.
    /// </summary>
    public float progress => _progress;

    public LoadDataItem Load(string url, Action? fnComplete = null, Action<float>? fnLoading = null, Action? fnStartLoad = null,
        Action<List<string>>? fnLoadError = null, int priority = 0, int maxTry = 0, bool isManuallyDestroy = false)
        => Load(new List<string> { url }, fnComplete, fnLoading, fnStartLoad, fnLoadError, priority, maxTry, isManuallyDestroy);

    public LoadDataItem Load(List<string> urlArr, Action? fnComplete = null, Action<float>? fnLoading = null, Action? fnStartLoad = null,
        Action<List<string>>? fnLoadError = null, int priority = 0, int maxTry = 0, bool isManuallyDestroy = false)
    {
        // The list is copied, so the caller may change its own while the request waits.
        var item = new LoadDataItem
        {
            urlArr = new List<string>(urlArr), fnComplete = fnComplete, fnLoading = fnLoading, fnStartLoad = fnStartLoad,
            fnLoadError = fnLoadError, priority = priority, maxTry = maxTry,
        };
        if (isManuallyDestroy) AssetsManager.AddManuallyDestroyUrls(urlArr.Where(u => !string.IsNullOrEmpty(u)).ToList());
        LoadItem(item);
        return item;
    }

    public void LoadItem(LoadDataItem item)
    {
        queue_LoadDataItem.Add(item);
        NewLoad();
    }

    /// <summary>Removes a request that has not begun; one that has begun cannot be stopped.</summary>
    public bool StopLoad(LoadDataItem item) => queue_LoadDataItem.Remove(item);

    /// <summary>
    /// Holds back only requests that have not begun; loaders already in loaderArr still start,
    /// since LoadNext does not look at the flag.
    /// </summary>
    public void PauseLoad(bool value)
    {
        isPauseLoad = value;
        NewLoad();
    }

    /// <summary>
    /// Covers the paths of begun requests, even those already cached or finished, but not requests
    /// still in the queue.
    /// </summary>
    public HashSet<string> GetNowLoadUrls()
    {
        var set = new HashSet<string>();
        foreach (var item in now_loadItems)
            if (item.urlArr != null)
                foreach (var u in item.urlArr)
                    if (!string.IsNullOrEmpty(u)) set.Add(ConvertUrl(u));
        return set;
    }

    void NewLoad()
    {
        if (inNewLoad) return;   // the outer loop begins what can begin
        inNewLoad = true;
        try
        {
            while (!isPauseLoad && !isFull && queue_LoadDataItem.Count > 0) BeginLoad();
        }
        finally { inNewLoad = false; }
    }

    /// <summary>
    /// Worked example: [A, a, B, ""] with B cached starts at nowCount 4. A gets a loader, "a" is a
    /// duplicate (3) and B is cached (2), so curloadCount is 2. The empty path then fails and
    /// leaves nowCount 1: the request waits for one file and will end in its error callback.
    /// </summary>
    void BeginLoad()
    {
        // stable: equal priorities keep their queue order
        var next = queue_LoadDataItem.OrderByDescending(i => i.priority).First();
        queue_LoadDataItem.Remove(next);
        now_loadItems.Add(next);
        var urls = next.urlArr ?? new List<string>();
        next.nowCount = urls.Count;
        next.dicUrl = new HashSet<string>();
        var empty = new List<string>();
        foreach (var path in urls)
        {
            if (string.IsNullOrEmpty(path)) { empty.Add(path ?? ""); continue; }
            var key = ConvertUrl(path);
            // Only keys that enter dicUrl are counted down later, so a cached or repeated path
            // must leave nowCount here or the request would never reach zero.
            if (data.ContainsKey(key) || !next.dicUrl.Add(key)) { next.nowCount--; continue; }
            if (now_dicUrls.TryGetValue(key, out var live))
            {
                // A shared loader that has not started moves to the back, in step with this
                // request's other paths; a running one is not in the list.
                if (loaderArr.Remove(live)) loaderArr.Add(live);
                continue;
            }
            var loader = (BaseLoader)Activator.CreateInstance(LoaderKind(path))!;
            loader.behaviour = this;
            // Set by the request that creates the loader; requests that join it later do not
            // change it. A value of 2 allows three attempts, 0 only one.
            loader.maxTry = next.maxTry;
            loader.OnCompleteEvent += CompleteEvent;
            loader.OnIOErrorEvent += IOErrorEvent;
            now_dicUrls[key] = loader;
            now_dicLoaders[loader] = path;
            loaderArr.Add(loader);
        }
        // Taken before the empty paths are subtracted, so they count as failed shares in the
        // progress.
        next.curloadCount = next.nowCount;
        foreach (var e in empty)
        {
            // An empty path is a caller's mistake: it fails the request instead of breaking the queue.
            Log.Error("加载路径为空");
            next.AddFailure(e);
            next.nowCount--;
        }
        if (next.fnStartLoad != null)
        {
            _progress = 0;
            nowLoadData = next;
            Invoke(next.fnStartLoad);
        }
        if (next.nowCount > 0)
        {
            if (next.fnLoading != null) isTotalPro = true;
            RunLoad();
        }
        else CompleteLoad(next);
    }

    Type LoaderKind(string path) => dic_loader.TryGetValue(GetFileExtension(path), out var t) ? t : typeof(UniversalLoader);

    public virtual void RunLoad()
    {
        while (LoadNext()) { }
    }

    public virtual bool LoadNext()
    {
        if (isFull || loaderArr.Count == 0) return false;
        // The slot is taken and the loader unlisted before Load, which can fail at once and reach
        // Release within the call.
        curConnect++;
        var loader = loaderArr[0];
        loaderArr.RemoveAt(0);
        var path = now_dicLoaders[loader];
        loader.loadKey = path;
        loader.Load(GetFullUrl(BaseUrl, path));
        return true;
    }

    public virtual string GetFullUrl(string rootUrl, string itemUrl) => rootUrl + itemUrl;

    /// <summary>A file could not be read from <paramref name="url"/> (after its retries), before its requests hear of it.</summary>
    protected virtual void OnFileFailed(string path, string url, string error) { }

    public virtual float GetItemLoaderProgress(BaseLoader itemLoader) => itemLoader.progress;

    public virtual void CompleteEvent(object? sender, EventLoaderArgs args)
    {
        var loader = (BaseLoader)sender!;
        if (!now_dicLoaders.TryGetValue(loader, out var path)) return;
        // The hook runs before the result is stored, so the path cannot be read from the cache
        // yet.
        if (onLoadToolsHandle != null) Invoke(() => onLoadToolsHandle(path));
        var key = ConvertUrl(path);
        data[key] = AssetReference.Create(loader.data);
        Release(loader, key);
        var snapshot = now_loadItems.ToArray();
        RunLoad();
        foreach (var item in snapshot)
        {
            // dicUrl is null when a nested call has already completed and cleared the item.
            if (item.dicUrl == null || !item.dicUrl.Contains(key)) continue;
            if (--item.nowCount == 0) CompleteLoad(item);
        }
    }

    void IOErrorEvent(object? sender, EventLoaderArgs args)
    {
        var loader = (BaseLoader)sender!;
        if (!now_dicLoaders.TryGetValue(loader, out var path)) return;
        Log.Warning("载入失败~~~~~" + path + "  [" + args.eventData + "]");
        OnFileFailed(path, loader.loadUrl, args.eventData as string ?? "");
        var key = ConvertUrl(path);
        Release(loader, key);
        // Taken before RunLoad and the callbacks: a failure is not cached, so a request they begin
        // for the same path gets a fresh loader and must not be counted down for this one.
        var snapshot = now_loadItems.ToArray();
        RunLoad();
        foreach (var item in snapshot)
        {
            if (item.dicUrl == null || !item.dicUrl.Contains(key)) continue;
            // each request hears the path as it gave it (requests sharing the load may spell it differently)
            item.AddFailure(item.urlArr?.FirstOrDefault(u => !string.IsNullOrEmpty(u) && ConvertUrl(u) == key) ?? path);
            if (--item.nowCount == 0) CompleteLoad(item);
        }
    }

    void Release(BaseLoader loader, string key)
    {
        loader.OnCompleteEvent -= CompleteEvent;
        loader.OnIOErrorEvent -= IOErrorEvent;
        loader.Clear();
        now_dicLoaders.Remove(loader);
        now_dicUrls.Remove(key);
        curConnect--;
    }

    void CompleteLoad(LoadDataItem item)
    {
        // Removed first, so that HasLoading no longer counts it and callbacks see it as ended.
        now_loadItems.Remove(item);
        if (isTotalPro && !HasLoading()) isTotalPro = false;
        UpdateItemProcess(item);
        // Set again because UpdateItemProcess skips requests without fnLoading, and a progress
        // callback may have run other requests meanwhile.
        nowLoadData = item;
        if (item.hasLoadError)
        {
            if (LogEnableVars.enableLoadLog) Log.Warning("队列加载失败,调用fnLoadError------- ");
            var fail = item.fnLoadError;
            var urls = item.loadFailureUrls ?? new List<string>();
            if (fail != null) Invoke(() => fail(urls));
        }
        else if (item.fnComplete != null) Invoke(item.fnComplete);
        item.Clear();
        NewLoad();
    }

    void UpdateItemProcess(LoadDataItem item)
    {
        if (item.fnLoading == null) return;
        int failed = item.loadFailureUrls?.Count ?? 0;
        // With curloadCount 4, nowCount 2 and one failure this is (4 - 2 - 1) / 4 = 0.25; a
        // running loader at 0.5 then adds 0.125, giving 0.375.
        float p = item.curloadCount == 0 ? 0 : (item.curloadCount - item.nowCount - failed) / (float)item.curloadCount;
        if (item.dicUrl != null && item.curloadCount > 0)
            foreach (var key in item.dicUrl)
                if (now_dicUrls.TryGetValue(key, out var l)) p += GetItemLoaderProgress(l) / item.curloadCount;
        // A request whose paths were all cached has curloadCount 0 and would otherwise end at 0;
        // one with failures is not raised to 1.
        if (item.nowCount == 0 && !item.hasLoadError) p = 1;
        _progress = p;
        nowLoadData = item;
        // called every frame while requests run: no closure here
        var fn = item.fnLoading;
        try { fn?.Invoke(p); }
        catch (Exception e) { Log.Exception(e); }
    }

    protected override void Update()
    {
        if (!isTotalPro) return;
        // progress callbacks may begin or end requests: walk a copy, reused from frame to frame
        progressPass.AddRange(now_loadItems);
        try
        {
            // An earlier callback in this pass may have ended the item, so membership is checked
            // again.
            foreach (var item in progressPass)
                if (now_loadItems.Contains(item)) UpdateItemProcess(item);
        }
        finally { progressPass.Clear(); }
    }

    public bool HasLoading() => now_loadItems.Any(i => i.fnLoading != null);

    public void StopTotalTimer()
    {
        if (!HasLoading()) isTotalPro = false;
    }

    /// <summary>A callback's exception is logged; it never breaks the queue.</summary>
    static void Invoke(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }

    public void printLog(string str, bool isError) { }
}
