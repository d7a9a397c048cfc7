using System.Collections;
using com.morvo.proto;
using Engine;

namespace Client;

public partial class UpdateAssetHelp
{
    /// <summary>Builds <see cref="downLoadDatas"/> and <see cref="totleSize"/> from the server list.</summary>
    public void initLocalRes()
    {
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_UPDATE_ASSETS);
        Log.Info(string.Format("local.version = {0}", local?.version ?? 0));
        Log.Info(string.Format("steam.version = {0}", streamAsset?.version ?? 0));
        Log.Info(string.Format("server.version = {0}", server?.version ?? 0));
        if (serverData == null || server == null)
        {
            Log.Warning(">>>>>>>服务器或者是streamAssets文件夹中没有文件：appVersion.dat");
            return;
        }
        // Equal versions end the check only when every listed file is present: a list saved at the start of an
        // interrupted update already carries the new version.
        if (server.version == currVersion?.version && !GameVars.isMinPackage && Complete(currResourceVersion))
        {
            Log.Info("erver.version == currentData.version");
            return;
        }
        if (localData == null) { Log.Info("localData == null"); localData = streamAssetData; }
        if (local == null) { Log.Info("local = streamAsset"); local = streamAsset; }
        if (local != null && server.version == local.version && !GameVars.isMinPackage && Complete(local))
        {
            Log.Info("server.version == local.version");
            cacheServerAppVersion();
            return;
        }
        if (local != null && ReferenceEquals(local, streamAsset))
            local = VersionRecords.Parse<ResouceVersion>(VersionRecords.Serialize(streamAsset), "getVersionInfo");
        Log.Info(server.version + ">>>>>>>" + (local?.version ?? 0) + ">>>>>>>>" + serverData.forceUpdateKey + ">>>>>>>>" + currVersion?.forceUpdateKey);
        var cached = Index(local);
        var shipped = Index(streamAsset);
        int shippedVersion = streamAsset?.version ?? 0;
        long total = 0;
        downLoadDatas.Clear();
        foreach (var s in server.versionFiles)
        {
            if (s.fileName == null) continue;
            if (!cached.TryGetValue(s.fileName, out var l)) shipped.TryGetValue(s.fileName, out l);
            if (l != null && l.forceUpdate)
                Log.Info(string.Format(">>>>>:需要forceUpdate下载的资源名字：{0}, 本地版本：{1}，远端版本：{2}", s.fileName, s.localVersion, s.version));
            else if (l != null && l.localVersion == s.version) continue;
            else if (s.version > shippedVersion)
                Log.Info(string.Format(">>>>>:需要下载的资源名字：{0}, 本地版本：{1}，远端版本：{2}", s.fileName, s.localVersion, s.version));
            else continue;
            downLoadDatas.Add(s);
            total += s.size;
        }
        totleSize = total;
        updateState = UpdateState.None;
    }

    /// <summary>Every entry of <paramref name="list"/> current and every file of the server list among them, in its version.</summary>
    bool Complete(ResouceVersion? list)
    {
        if (list == null || !list.versionFiles.All(f => f.localVersion == f.version)) return false;
        var have = Index(list);
        return server == null || server.versionFiles.All(s => s.fileName != null && have.TryGetValue(s.fileName, out var l) && l.localVersion == s.version);
    }

    static Dictionary<string, FileVersion> Index(ResouceVersion? list)
    {
        var d = new Dictionary<string, FileVersion>();
        if (list != null) foreach (var f in list.versionFiles) if (f.fileName != null) d.TryAdd(f.fileName, f);
        return d;
    }

    public long checkUpdate() => totleSize;

    /// <summary>Starts the download of <see cref="downLoadDatas"/>, or completes at once when nothing is to be fetched.</summary>
    public void startUpdateAsset()
    {
        if (totleSize != 0 && server != null)
        {
            updateState = UpdateState.Update;
            // the transfers start before the list with the new versions is saved: the save runs off the main thread
            // while they go on, and every later save of the list follows it
            var av = AssetVersion.instance;
            av.InitServer(server, false, save: false);
            loadingUI?.changeState(LoadingUI.PanelState.Update);
            HttpPreDldFile.Load(downLoadDatas, desFileDir, totleSize, onDownLoadAssetComplete, onDownLoadAssetFailed);
            AssetVersion.LogFailure(av.SaveLocalVersionFileSoon());
            return;
        }
        updateState = UpdateState.None;
        loadingUI?.changeState(LoadingUI.PanelState.UpdateComplete);
        loadingUI?.onUpdateComplete();
    }

    /// <summary>Every file verified: the end's checks and saves start in this frame, not in the next step.</summary>
    public void onDownLoadAssetComplete()
    {
        // not running now (inactive or disabled): its per-frame step starts them once it runs again
        if (!IsActiveAndEnabled) { updateState = UpdateState.Complete; return; }
        updateState = UpdateState.None;
        StartCoroutine(FinishUpdate());
    }

    /// <summary>
    /// Some files could not be fetched or verified: the version files stay as they are and the error prompt shows
    /// the cause (a full device first, then damaged bytes, then server errors, else no connection) and names the file.
    /// </summary>
    void onDownLoadAssetFailed(List<(FileVersion file, string error)> failed)
    {
        updateState = UpdateState.None;
        AssetVersion.instance.SaveLocalVersionFile();
        var worst = failed.OrderByDescending(f => Rank(ResourcePrompt.OfTransfer(f.error))).First();
        var cause = ResourcePrompt.OfTransfer(worst.error);
        foreach (var (file, error) in failed) Log.Error("resource download failed: " + file.fileName + " (" + RemoteFile.Url(file) + "): " + error);
        // a stored name the cache refuses is the list's damage: the prompt names the list
        Failed(cause, worst.error.StartsWith(CacheFiles.RefusedNameError, StringComparison.Ordinal) ? versionFileName : worst.file.fileName ?? "");
        ShowErrorPrompt();
    }

    static int Rank(ResourceFailureCause c) => c switch
    {
        ResourceFailureCause.StorageFull => 3,
        ResourceFailureCause.Damaged => 2,
        ResourceFailureCause.ServerError => 1,
        _ => 0,
    };

    protected override void Update()
    {
        if (updateState == UpdateState.Complete)
        {
            updateState = UpdateState.None;
            StartCoroutine(FinishUpdate());
        }
        else if (updateState == UpdateState.Update && httpHelp != null)
        {
            var pre = HttpPreDldFile.instance;
            float p = pre.downloadProgress;
            loadingUI?.UpdateLoadSceneProgress(p);
            loadingUI?.updateDownLoadSpeed(pre.currDownloadSize, pre.maxLoadSize);
            if (p > 0.5f && !hasUploadDot50)
            {
                PrintDotManager.ins.PrintDot(EnumPrintDotType.START_UPDATE_ASSETS_50);
                hasUploadDot50 = true;
            }
        }
    }

    /// <summary>
    /// Every downloaded file verified and on the disk: the list and, last, the app record are saved off the main
    /// thread (a crash before the record leaves the old one, and the next run checks again); once they are on the
    /// disk the update is complete and the screen goes on. A save that failed because a file's bytes did not reach the
    /// disk (the file is deleted then) ends like a failed verification: the error prompt, and the retry fetches it.
    /// The frames keep drawing meanwhile.
    /// </summary>
    IEnumerator CompleteUpdate()
    {
        var pre = HttpPreDldFile.instance;
        loadingUI?.UpdateLoadSceneProgress(1);
        loadingUI?.updateDownLoadSpeed(pre.maxLoadSize, pre.maxLoadSize);
        if (server != null) AssetVersion.instance.InitServer(server, false, save: false);
        if (GameVars.isMinPackage) PlayerPrefs.SetInt("IsMinPackage", 1);
        var saved = cacheServerAppVersionSoon();
        while (!saved.IsCompleted) yield return null;
        if (saved.Result is { } failed)
        {
            Log.Error(failed);
            // a file whose bytes did not reach the disk was deleted by the save: the update is not done
            var r = new CacheVerifier.Result();
            yield return VerifyRegistry(r);
            if (!r.Ok) { ShowErrorPrompt(); yield break; }
        }
        Log.Info(">>>下载完完成");
        loadingUI?.changeState(LoadingUI.PanelState.UpdateComplete);
        loadingUI?.onUpdateComplete();
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_UPDATE_ASSETS_END);
        PrintDotManager.ins.PrintLoadAction("load_finish");
    }

    /// <summary>True on a review server: the target server's test entry or the first login server is named "apple".</summary>
    public bool IsTestServer()
    {
        if (currVersion == null) return false;
        var record = serverData ?? currVersion;
        if (record.testServers.Any(t => t.serverId == GameVersion.targetServerID && t.serverName == "apple")) return true;
        return record.loginServers.Count > 0 && record.loginServers[0].serverName == "apple";
    }
}
