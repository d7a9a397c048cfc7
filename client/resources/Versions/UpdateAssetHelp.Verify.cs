using System.Collections;
using Engine;

namespace Client;

/// <summary>
/// The hot update's trust rules: the cached list is checked at every boot and the registry before an update counts
/// as done; a list that fails is not trusted again (its version drops to 0, so no equal-version shortcut holds) and
/// the error prompt's retry runs the check again, fetching the lists anew.
/// </summary>
public partial class UpdateAssetHelp
{
    /// <summary>Boot: files of the cached list that are missing or damaged are fetched again; a short list is not trusted.</summary>
    IEnumerator VerifyCachedList()
    {
        if (local == null) yield break;
        var r = new CacheVerifier.Result();
        yield return CacheVerifier.Verify(local.versionFiles, streamAsset, desFileDir, r);
        Log.Info(string.Format("cache check: {0} cached file(s) verified", r.Checked - r.Damaged.Count));
        if (r.Ok) yield break;
        Log.Warning("cache check: the cached version list is not trusted: " + r.Describe());
        if (r.MissingStartUp.Count > 0) local.version = 0;
    }

    /// <summary>The download ended: the registry is verified before the update completes.</summary>
    IEnumerator FinishUpdate()
    {
        var r = new CacheVerifier.Result();
        yield return VerifyRegistry(r);
        if (r.Ok) CompleteUpdate();
        else ShowErrorPrompt("loadingErrorDownload");
    }

    /// <summary>
    /// Verifies the registry against the cache; when it fails, the list is not trusted again (saved with version 0)
    /// and the check ends in <see cref="UpdateAssetState.ERROR_DOWNLOAD"/>.
    /// </summary>
    IEnumerator VerifyRegistry(CacheVerifier.Result r)
    {
        var av = AssetVersion.instance;
        yield return CacheVerifier.Verify(av.allVersionFiles.Values, streamAsset, desFileDir, r, av.verifiedThisRun);
        if (r.Ok) yield break;
        Log.Error("update not done: " + r.Describe());
        NotDone();
    }

    /// <summary>The update is not done: the list is saved as not trusted and the check ends in the error state.</summary>
    void NotDone()
    {
        var av = AssetVersion.instance;
        if (av.local != null) av.local.version = 0;
        av.SaveLocalVersionFile();
        updateState = UpdateState.None;
        resRemoteState = UpdateAssetState.ERROR_DOWNLOAD;
    }

    /// <summary>
    /// A start-up file failed to load after the update: the list that promised it is not trusted again, the files
    /// are fetched again, and the error prompt offers the retry.
    /// </summary>
    public void StartUpLoadFailed(IReadOnlyCollection<string> paths)
    {
        Log.Error("start-up load failed after the update: " + string.Join(", ", paths));
        var av = AssetVersion.instance;
        foreach (var p in paths)
            if (av.allVersionFiles.TryGetValue(p, out var f)) f.localVersion = 0;
        NotDone();
        ShowErrorPrompt("loadingErrorDownload");
    }

    /// <summary>The configuration key of the prompt shown when the device is full, and its text where the configuration has none.</summary>
    public const string StorageFullKey = "loadingErrorStorageFull";
    public const string StorageFullText = "存储空间不足，请清理设备空间后重试";

    /// <summary>The error prompt with the configuration text of <paramref name="key"/>; sure runs the check again.</summary>
    void ShowErrorPrompt(string key)
    {
        var label = LocalGameConfig.GetValue(key) ?? "";
        if (label.Length == 0 && key == StorageFullKey) label = StorageFullText;
        LoadingMediator.ShowErrorTip(loadingUI, label);
    }

    /// <summary>Forgets what the last check fetched, before it runs again.</summary>
    public void ResetCheck()
    {
        server = null;
        serverData = null;
        totleSize = 0;
        downLoadDatas.Clear();
        resRemoteState = UpdateAssetState.NO_NEED_UPDATE;
        updateState = UpdateState.None;
        hasUploadDot50 = false;
    }
}
