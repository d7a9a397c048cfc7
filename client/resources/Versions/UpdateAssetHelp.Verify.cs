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
        if (!r.Ok) { ShowErrorPrompt(); yield break; }
        // the save flushes the files first, on the same background task: no frame waits between them
        yield return CompleteUpdate();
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
        Failed(ResourceFailureCause.Damaged, r.Subject());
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
        foreach (var p in paths) Forget(p);
        NotDone();
        Failed(ResourceFailureCause.Damaged, string.Join(", ", paths));
        ShowErrorPrompt();
    }

    /// <summary>
    /// Content that arrived with the digest its name promises does not open (a truncated package, a zeroed bundle):
    /// its copy is deleted and its entry marked outdated so the retry fetches it again, the list is not trusted again,
    /// the start-up in progress is given up, and the prompt names the resource.
    /// </summary>
    public void ContentDamaged(string fileName, string reason)
    {
        Log.Error("damaged content: " + fileName + " does not open: " + reason);
        Forget(fileName);
        GameStartLoader.Abandon();
        NotDone();
        Failed(ResourceFailureCause.Damaged, fileName);
        ShowErrorPrompt();
    }

    /// <summary>
    /// Content read in play (a map's meshes) that does not open: its copy is deleted, its entry outdated and the
    /// list not trusted again; the caller's own prompt offers the retry, which fetches it again.
    /// </summary>
    internal void PlayContentDamaged(string fileName, string reason)
    {
        Log.Error("damaged content: " + fileName + " does not open: " + reason);
        Forget(fileName);
        var av = AssetVersion.instance;
        if (av.local == null) return;
        av.local.version = 0;
        av.SaveLocalVersionFile();
    }

    /// <summary>The cached copy of a listed file goes and its entry is outdated: the next check fetches it again.</summary>
    void Forget(string fileName)
    {
        GameVars.loader?.DisposeData(fileName, true);
        var av = AssetVersion.instance;
        if (!av.allVersionFiles.TryGetValue(fileName, out var f)) return;
        f.localVersion = 0;
        if (f.fileMD5Name == null) return;
        av.verifiedThisRun.Remove(f.fileMD5Name);
        LoadUtil.GameLoader.refetch.Add(fileName);
        if (CacheFiles.TryResolve(desFileDir, f.fileMD5Name, out var path)) CacheFiles.TryDelete(path);
    }

    /// <summary>Why the last check or download failed, and what failed (a file or a version file).</summary>
    public ResourceFailureCause failureCause;
    public string failureSubject = "";

    /// <summary>The check or download failed: the state, its cause and what failed.</summary>
    void Failed(ResourceFailureCause cause, string subject)
    {
        resRemoteState = UpdateAssetState.ERROR_DOWNLOAD;
        failureCause = cause;
        failureSubject = subject;
    }

    /// <summary>The prompt text of the last failure.</summary>
    public string FailureText() => ResourcePrompt.Text(failureCause, failureSubject);

    /// <summary>The error prompt with the text of the last failure; sure runs the check again.</summary>
    void ShowErrorPrompt() => LoadingMediator.ShowErrorTip(loadingUI, FailureText());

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
        failureCause = ResourceFailureCause.Unreachable;
        failureSubject = "";
    }
}
