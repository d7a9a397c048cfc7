/*
 * Reads the version data found on the device at boot and makes it consistent before a server list
 * is compared with it. InitLocalVersionData drives the coroutines: the two readers fill
 * streamAssetData and streamAsset from the package, localData and local from the cache.
 * GetAndFixedAppVersion then aligns the app records and has UpdateLocal reconcile the lists. The
 * registry is initialised last, from the reconciled and checked lists.
 */
using System.Collections;
using com.morvo.proto;
using Engine;

namespace Client;

public partial class UpdateAssetHelp
{
    /// <summary>Boot read: shipped and cached app records and version lists, the fix-up, then the registry.</summary>
    public IEnumerator InitLocalVersionData()
    {
        var appName = AppVersionFileName();
        Log.Info(string.Format("InitLocalVersionData Step {0}", 2));
        yield return initVersion(Join(cacheRoot, appName));
        yield return initVersion(GameVars.fileStr + Join(desFileDir, appName));
        Log.Info(string.Format("InitLocalVersionData Step {0}", 3));
        yield return initFileVersion(Join(cacheRoot, versionFileName));
        yield return initFileVersion(GameVars.fileStr + Join(desFileDir, versionFileName));
        VerifiedJournal.FoldInto(local, desFileDir);
        var cur = currVersion;
        if (cur != null)
        {
            var url = ChooseBaseUrl(cur, out _);
            if (url == null)
            {
                // Leaving here skips the fix-up, the cache check and the registry's Init.
                resRemoteState = UpdateAssetState.NO_NEED_UPDATE;
                yield break;
            }
            HttpHelp.rootUrl = url;
        }
        // Must come before VerifyCachedList, which should check the reconciled entries.
        GetAndFixedAppVersion();
        if (GameVars.isHotUpdate) yield return VerifyCachedList();
        AssetVersion.instance.Init(streamAsset, local);
    }

    IEnumerator initVersion(string filePath)
    {
        var req = WebRequest.Get(filePath).Send();
        yield return req;
        // A failed read leaves the field as it was, so without a cached record localData can stay
        // null.
        if (req.IsError) { Log.Info(filePath + ">>>" + req.Error); yield break; }
        var data = getVersionData(req.Data!);
        if (filePath.Contains(cacheRoot)) streamAssetData = data; else localData = data;
    }

    IEnumerator initFileVersion(string filePath)
    {
        var req = WebRequest.Get(filePath).Send();
        yield return req;
        // A body of 10 bytes or fewer counts as no list.
        if (req.IsError || req.Data == null || req.Data.Length <= 10)
        {
            Log.Info(filePath + ">>>" + (req.Error ?? "too short"));
            yield break;
        }
        yield return null;
        Log.Info("initFileVersion : " + filePath);
        var info = getVersionInfo(req.Data);
        bool shipped = filePath.Contains(cacheRoot);
        if (shipped) streamAsset = info; else local = info;
        Log.Info((shipped ? "initFileVersion streamAsset : " : "initFileVersion local : ") + (info == null ? "null" : info.version.ToString()));
    }

    public AppVersion? GetAndFixedAppVersion()
    {
        // With no cached record the lists are not reconciled either, and the result may be null.
        if (localData == null) return streamAssetData;
        streamAssetData ??= localData;
        var resVersion = currResourceVersion;
        // The record follows the list: a record at 12 beside a list at 10 becomes 10.
        if (resVersion != null && localData.version != resVersion.version)
        {
            localData.version = resVersion.version;
            CacheLocalVersion();
        }
        bool keyDiffers = localData.forceUpdateKey != streamAssetData.forceUpdateKey;
        UpdateLocal();
        if (keyDiffers) localData.forceUpdateKey = streamAssetData.forceUpdateKey;
        CacheLocalVersion();
        return localData;
    }

    /// <summary>Reconciles the cached list with the shipped list and with the files in the cache folder.</summary>
    public void UpdateLocal()
    {
        if (local == null) return;
        var removed = new List<FileVersion>();
        if (streamAsset != null)
            foreach (var s in streamAsset.versionFiles)
            {
                var l = local.versionFiles.FirstOrDefault(x => x.fileName == s.fileName);
                // Cached 3 against shipped 5: the old entry is queued for removal and the shipped
                // object itself joins the list, shared by both.
                if (l != null && l.localVersion < s.localVersion)
                {
                    removed.Add(l);
                    local.versionFiles.Add(s);
                }
            }
        foreach (var e in local.versionFiles)
        {
            if (AssetVersion.IsSafeStoredName(e.fileMD5Name) && File.Exists(desFileDir + e.fileMD5Name)) continue;
            var s = streamAsset?.versionFiles.FirstOrDefault(x => x.fileName == e.fileName);
            // Without a cached file, the packaged copy serves only at the entry's version. Shipped
            // 5 for an entry at 7 resets localVersion to 0, which marks it outdated for
            // initLocalRes.
            if (s != null && s.localVersion == e.version) continue;
            e.localVersion = 0;
        }
        // Removal waits until here because the loop above enumerates the same list.
        foreach (var l in removed)
        {
            if (AssetVersion.IsSafeStoredName(l.fileMD5Name))
            {
                var path = Join(desFileDir, l.fileMD5Name!);
                // A failed delete is only logged; the entry still goes.
                try { if (File.Exists(path)) File.Delete(path); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning("cannot delete " + path + ": " + ex.Message); }
            }
            local.versionFiles.Remove(l);
        }
    }
}
