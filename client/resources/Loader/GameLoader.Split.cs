namespace Client.LoadUtil;

/// <summary>
/// Split-package builds: a file whose cached copy is missing or outdated is fetched by the single-file downloader
/// before it is read; loaders waiting for a download hold no file-load slot. In any build, a file whose damaged
/// cached copy was deleted this run is fetched the same way when it is asked for again (the retry of a map).
/// </summary>
public partial class GameLoader
{
    public readonly Dictionary<string, BaseLoader> dicWaitLoader = new();

    /// <summary>Logical names whose cached copy did not open and was deleted this run: fetched again on their next load.</summary>
    public static HashSet<string> refetch => ClientRun.Current.loaders.refetch;

    /// <summary>The build is split and the install has not outgrown it (seven days, or 80% of the bytes present).</summary>
    static bool SplitLoads => GameVersion.isSplitAsset && GameVars.isSplitAsset;

    public override bool isFull => curConnect - dicWaitLoader.Count >= maxConnect;

    public override bool LoadNext()
    {
        if (!SplitLoads && (refetch.Count == 0 || loaderArr.Count == 0 || !Refetches(now_dicLoaders[loaderArr[0]]))) return base.LoadNext();
        if (isFull || loaderArr.Count == 0) return false;
        curConnect++;
        var loader = loaderArr[0];
        loaderArr.RemoveAt(0);
        var path = now_dicLoaders[loader];
        loader.loadKey = path;
        if (!SplitLoads) refetch.Remove(path);
        if (GetRemoteUrl(path) != null)
        {
            // made before the request: the downloader may answer at once
            dicWaitLoader[path.ToLowerInvariant()] = loader;
            HttpDldFile.Load(path, StartLocalLoad, (p, _) => StartLocalLoad(p));
        }
        else loader.Load(GetFullUrl(BaseUrl, path));
        return true;
    }

    /// <summary>A damaged copy of <paramref name="path"/> was deleted and no copy under its current name is at hand.</summary>
    bool Refetches(string path)
    {
        if (!refetch.Contains(path)) return false;
        var name = AssetVersion.instance.GetMd5Name(path);
        if (IsContained(name) && (File.Exists(GameVars.localCacheAssetPath + name) || File.Exists(StripFile(BaseUrl + name))))
        {
            refetch.Remove(path); // the list names a copy that is there (the package's, or one fetched meanwhile)
            return false;
        }
        return true;
    }

    static string StripFile(string url) => url.StartsWith(GameVars.fileStr, StringComparison.Ordinal) ? url[GameVars.fileStr.Length..] : url;

    /// <summary>After the download (or its failure): read what exists locally.</summary>
    void StartLocalLoad(string path)
    {
        var key = path.ToLowerInvariant();
        if (!dicWaitLoader.Remove(key, out var loader)) return;
        loader.Load(GetFullUrl(BaseUrl, loader.loadKey));
    }

    public override float GetItemLoaderProgress(BaseLoader itemLoader) =>
        dicWaitLoader.ContainsKey(itemLoader.loadKey.ToLowerInvariant()) ? HttpDldFile.GetProgressByUrl(itemLoader.loadKey) / 2 : itemLoader.progress;

    /// <summary>Downloads one file into the cache outside the queue.</summary>
    public void StartLuaRemoteLoad(string loaderKey, Action<string>? complete, Action<string, string>? error) => HttpDldFile.Load(loaderKey, complete, error);

    public float GetRemoteProgress(string loaderKey) => HttpDldFile.GetProgressByUrl(loaderKey);
}
