/*
 * Serves assets from the current loader's cache and releases its entries; with no loader, lookups
 * give a code template or null and releases do nothing. Both release methods and the collect cycle
 * skip the keys in dicManuallyDestroyUrl. Collect starts CollectCycle, which switches idle entries
 * to weak, has AssetUnloader destroy the unreached ones, then settles each entry and calls
 * fnCollectComplete. The flag isWaitingGC keeps cycles from overlapping. The counts in refDic and
 * refDicFolder stand apart: no release here consults them.
 */
using System.Collections;
using Client.LoadUtil;
using Engine;

namespace Client;

/// <summary>
/// Assets out of cached bundles and containers, the set of resources only their owner releases, release by path or
/// prefix, the collect cycle that frees unused assets, and reference counts kept for the scripts.
/// </summary>
public static class AssetsManager
{
    /// <summary>
    /// Half the int range (1,073,741,824), so ordinary DelRef calls do not use it up and AddRef
    /// still has room above it.
    /// </summary>
    public const int KeepLiveCount = 0x40000000;

    public static Dictionary<string, int> refDic = new();
    public static Dictionary<string, int> refDicFolder = new();
    public static List<Action> fnCollectComplete = new();
    public static bool isWaitingGC;
    public static HashSet<string> dicManuallyDestroyUrl { get => ClientRun.Current.loaders.manuallyDestroyed; set => ClientRun.Current.loaders.manuallyDestroyed = value; }
    public static List<string> clearAssetsByPathTmpList = new();
    public static List<string> internalCollectList = new();

    static LoaderTools? Loader => GameVars.loader;

    /// <summary>The asset of a cached bundle; a template registered in code for that bundle when the bundle has none.</summary>
    public static EngineObject? LoadPrefabFromBundle(string bundleUrl, string assetName)
    {
        var loader = Loader;
        // While the bundle is not cached, a code template answers before the loader is asked; once
        // it is cached, its own asset wins and the template only replaces null.
        if ((loader == null || !loader.IsLoadedData(bundleUrl)) && CodeTemplateAssets.Find(bundleUrl, assetName) is { } code) return code;
        var d = loader?.GetData_Obj(bundleUrl);
        return d switch
        {
            AssetBundle b => b.LoadAsset(assetName),
            AssetContainer c => c.LoadAsset(assetName),
            EngineObject o => o,
            _ => null,
        } ?? CodeTemplateAssets.Find(bundleUrl, assetName);
    }

    public static T? LoadtFromBundle<T>(string bundleUrl, string assetName) where T : EngineObject
    {
        // There is no code template to fall back on here, and an asset of another type gives null
        // just as a missing one does.
        var d = Loader?.GetData_Obj(bundleUrl);
        return d switch
        {
            AssetBundle b => b.LoadAsset(assetName) as T,
            AssetContainer c => c.LoadAsset(assetName) as T,
            // a bundle the loader decoded on arrival holds its asset itself
            T asset => asset,
            _ => null,
        };
    }

    public static AnimationClip? LoadAnimationClip(string bundleUrl, string assetName) =>
        Loader?.GetData_Obj(bundleUrl) is AssetBundle b ? b.LoadAsset(assetName) as AnimationClip : null;

    public static GameObject? LoadPrefab(string viewUrl, string viewName) => LoadPrefabFromBundle(viewUrl, viewName) as GameObject;

    public static void AddManuallyDestroyUrl(string url) => dicManuallyDestroyUrl.Add(url);

    public static void AddManuallyDestroyUrls(List<string> urls)
    {
        foreach (var u in urls) dicManuallyDestroyUrl.Add(u.ToLowerInvariant());
    }

    public static void ClearAsset(string path)
    {
        if (string.IsNullOrEmpty(path) || dicManuallyDestroyUrl.Contains(path)) return;
        Loader?.DisposeData(path, false);
    }

    /// <summary>Releases every cached key that starts with one of the (lower-cased, in place) prefixes.</summary>
    public static void ClearAssetsByPath(List<string> list)
    {
        var loader = Loader;
        if (loader == null) return;
        for (int i = 0; i < list.Count; i++) list[i] = list[i].ToLowerInvariant();
        // Keys are gathered first, so DisposeData runs only after the enumeration of the cache has
        // ended. A prefix "Map/" is "map/" by now and matches the key "map/a.kbnd"; an empty
        // prefix matches every key.
        clearAssetsByPathTmpList.Clear();
        foreach (var key in loader.data.Keys)
            if (!dicManuallyDestroyUrl.Contains(key) && list.Any(p => key.StartsWith(p, StringComparison.Ordinal)))
                clearAssetsByPathTmpList.Add(key);
        foreach (var key in clearAssetsByPathTmpList) loader.DisposeData(key, false);
        clearAssetsByPathTmpList.Clear();
    }

    static Dictionary<string, int> Counts(bool isFolder) => isFolder ? refDicFolder : refDic;

    public static void AddKeepLive(string key, bool isFolder) => Counts(isFolder)[key] = KeepLiveCount;

    public static void AddRef(string key, bool isFolder, int refCount)
    {
        var d = Counts(isFolder);
        if (d.TryGetValue(key, out var c)) refCount += c;
        d[key] = refCount;
    }

    public static void DelRef(string key, bool isFolder, bool isClear)
    {
        var d = Counts(isFolder);
        if (!d.TryGetValue(key, out var c)) return;
        // The last reference (1 - 1 = 0) removes the key instead of storing 0; isClear removes it
        // at any count, a keep-live one included.
        if (c - 1 <= 0 || isClear) d.Remove(key);
        else d[key] = c - 1;
    }

    public static void Reset()
    {
        refDic.Clear();
        refDicFolder.Clear();
    }

    /// <summary>Starts one collect cycle on the loader; a second call while one runs does nothing.</summary>
    public static void Collect()
    {
        var loader = Loader;
        if (isWaitingGC || loader == null) return;
        isWaitingGC = true;
        // With no coroutine running, the finally block of the cycle cannot lower the flag, and
        // every later Collect would return at once.
        if (loader.StartCoroutine(CollectCycle(loader)) == null) isWaitingGC = false;
    }

    static IEnumerator CollectCycle(LoaderTools loader)
    {
        var cache = loader.data;
        loader.PauseLoad(true);
        var running = loader.GetNowLoadUrls();
        internalCollectList.Clear();
        try
        {
            foreach (var kv in cache)
            {
                if (kv.Value is not AssetReference { isAutoGC: true } r) continue;
                // the preload lists' bundles stay in memory whether or not anything uses them now
                if (running.Contains(kv.Key) || dicManuallyDestroyUrl.Contains(kv.Key) || loader.keepMemBundle.Contains(kv.Key)) continue;
                internalCollectList.Add(kv.Key);
                // Must come before the unload: AssetUnloader treats an entry that still has data
                // as a root, and only one whose data is null as a candidate for destruction.
                r.SwitchWaitGC(true);
            }
            float start = Time.RealtimeSinceStartup;
            yield return AssetUnloader.UnloadUnusedAssets(loader);
            if (LogEnableVars.enableLoadLog) Log.Info("UnloadUnusedAssets Time : " + (Time.RealtimeSinceStartup - start));
            yield return new WaitForSecondsRealtime(0.06f);
        }
        finally
        {
            // Runs even if the unload throws, so loading resumes and the flag drops. Entries
            // removed or replaced by another kind of value during the waits are passed over; those
            // now null leave the cache, and the others are switched back.
            foreach (var key in internalCollectList)
            {
                if (!cache.TryGetValue(key, out var v) || v is not AssetReference r) continue;
                if (r.IsNull()) cache.Remove(key);
                else r.SwitchWaitGC(false);
            }
            internalCollectList.Clear();
            loader.PauseLoad(false);
            isWaitingGC = false;
        }
        // The flag is already down, so a callback may start the next cycle. The copy lets
        // callbacks change the list, and one that throws does not stop the rest.
        foreach (var fn in fnCollectComplete.ToArray())
        {
            try { fn(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
