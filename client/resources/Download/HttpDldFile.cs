/*
 * Fetches listed files into the download cache from the frame loop. Load looks the url up in
 * AssetVersion and queues an entry; Update takes the head of the queue, and the Attempts coroutine
 * downloads it to a temporary and renames that into place. The isBusy flag joins the two: while it
 * is set Update leaves mCurrentInfo alone, and the first Update after Attempts clears it runs the
 * callbacks and starts the next entry. Saving the version list is decoupled through isInvalid, so
 * several finished files can share one save.
 */
using System.Collections;
using com.morvo.proto;
using Engine;

namespace Client;

/// <summary>
/// The single-file downloader: listed files one at a time, in queue order, each with up to four attempts (the last
/// two with a random query), verified against the MD5 of its stored name before it replaces anything.
/// </summary>
public class HttpDldFile : Component
{
    public class DownloadInfo
    {
        public string url = "";
        public Action<string>? completeLoad;
        public Action<string, string>? iOErrorLoad;
        public FileVersion? fileInfo;
        /// <summary>
        /// Empty means success: CompleteCurrent chooses between the two callbacks by this alone.
        /// </summary>
        public string errorString = "";
    }

    public static int CACHE_SIZE = 262144;
    public static float VersionSaveInterval = 15.0f;
    public const int MaxAttempts = 4;
    public const double TimeoutSeconds = 1000;

    static HttpDldFile? _instance;
    public static HttpDldFile instance
    {
        get
        {
            // A component left from another engine host is replaced, not reused.
            if (_instance == null || _instance.Host != EngineHost.Current) _instance = GameVars.getCommonObj().AddComponent<HttpDldFile>();
            return _instance;
        }
    }

    public readonly List<DownloadInfo> mWaitDownloadInfos = new();
    public DownloadInfo? mCurrentInfo;
    public byte[] btArray = new byte[CACHE_SIZE];
    public bool isBusy;
    public float currentPercent;
    /// <summary>
    /// Set when a stored file changed the local versions and the list is not saved yet.
    /// </summary>
    public bool isInvalid;
    public float lastSaveTime;
    readonly System.Random random = new(DateTime.Now.Millisecond);
    WebRequest? request;

    protected override void OnDestroy()
    {
        request?.Abort();
        // The getter may have put a newer component here already, which must stay.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public static void Load(string url, Action<string>? completeLoad, Action<string, string>? iOErrorLoad) =>
        instance.Enqueue(url, completeLoad, iOErrorLoad);

    /// <summary>
    /// For an unlisted url the error callback runs before Load returns; otherwise callbacks come
    /// from a later Update. A url queued twice gets two entries, each with its own callbacks.
    /// </summary>
    void Enqueue(string url, Action<string>? completeLoad, Action<string, string>? iOErrorLoad)
    {
        var entry = AssetVersion.instance.GetServerFileInfo(url);
        if (entry == null)
        {
            iOErrorLoad?.Invoke(url, "FileVersion == null");
            return;
        }
        var info = new DownloadInfo { url = entry.fileName!, fileInfo = entry, completeLoad = completeLoad, iOErrorLoad = iOErrorLoad };
        Log.Info(string.Format("Download File : {0}", AssetVersion.instance.GetRemoteUrl(url)));
        mWaitDownloadInfos.Add(info);
    }

    public static bool HasWaitWrite()
    {
        // Reads the field, not the property, so that asking creates no component.
        var d = _instance;
        return d != null && d.IsAlive && (d.mWaitDownloadInfos.Count > 0 || d.isBusy);
    }

    public static float GetProgressByUrl(string url)
    {
        var d = _instance;
        // Compared with the listed fileName; a waiting or finished file gives 0.
        return d != null && d.mCurrentInfo?.url == url ? d.currentPercent : 0f;
    }

    protected override void Update()
    {
        if (!isBusy)
        {
            if (mCurrentInfo != null)
            {
                var done = mCurrentInfo;
                mCurrentInfo = null;
                CompleteCurrent(done);
            }
            DownloadNext();
        }
        // With lastSaveTime 0, a file stored at 20 s is saved at once; one stored at 25 s waits
        // until just after 35 s.
        if (isInvalid && Time.RealtimeSinceStartup - lastSaveTime > VersionSaveInterval)
        {
            isInvalid = false;
            lastSaveTime = Time.RealtimeSinceStartup;
            AssetVersion.instance.SaveLocalVersionFile();
        }
    }

    void DownloadNext()
    {
        if (mWaitDownloadInfos.Count == 0) return;
        mCurrentInfo = mWaitDownloadInfos[0];
        mWaitDownloadInfos.RemoveAt(0);
        currentPercent = 0;
        // An up-to-date file leaves isBusy false and errorString empty, so the next Update reports
        // it as a success without a transfer.
        if (!AssetVersion.instance.IsAssetNeedUpdate(mCurrentInfo.url)) return;
        // Set before the start: a coroutine that ended at once would otherwise have its cleared
        // flag overwritten, and the queue would stall.
        isBusy = true;
        StartCoroutine(Attempts(mCurrentInfo));
    }

    void CompleteCurrent(DownloadInfo info)
    {
        if (info.errorString.Length == 0)
        {
            info.completeLoad?.Invoke(info.url);
            AssetVersion.instance.UpdateLocalMD5(info.fileInfo!.fileName!);
            return;
        }
        info.iOErrorLoad?.Invoke(info.url, info.errorString);
        var body = new[] { info.url, RemoteFile.Url(info.fileInfo!), info.errorString };
        AppFacade.instance?.SendNotification(NoticeConst.HTTP_DOWNLOAD_FILE_FAILED, body);
        LuaFacade.SendNotification(NoticeConst.HTTP_DOWNLOAD_FILE_FAILED, body);
    }

    IEnumerator Attempts(DownloadInfo info)
    {
        try
        {
            var f = info.fileInfo!;
            if (!CacheFiles.TryResolve(GameVars.localCacheAssetPath, f.fileMD5Name, out var final))
            {
                info.errorString = CacheFiles.RefusedNameError;
                yield break;
            }
            var temp = final + CacheFiles.TempSuffix;
            for (int n = 0; n < MaxAttempts; n++)
            {
                CacheFiles.TryDelete(temp);
                // The name is the content's MD5, so a file already there is taken without hashing
                // it again.
                if (File.Exists(final))
                {
                    Log.Info(string.Format("Already Dowload File {0} to {1}", info.url, final));
                    AssetVersion.instance.UpdateLocalMD5(info.url);
                    isInvalid = true;
                    info.errorString = "";
                    yield break;
                }
                // Clears the previous attempt's error, which would turn a later success into a
                // reported failure.
                info.errorString = "";
                var url = RemoteFile.Url(f);
                if (n >= 2) url += "?ver=" + random.Next();
                var handler = new Md5FileHandler(temp);
                // Kept in the field so that OnDestroy can abort a running transfer.
                var req = request = RemoteFile.Request(f, url, handler);
                req.Send();
                while (!req.IsDone)
                {
                    currentPercent = req.Progress;
                    yield return null;
                }
                currentPercent = 1;
                request = null;
                if (req.IsError)
                {
                    info.errorString = handler.StorageFull ? StorageErrors.FullPrefix + req.Error : req.Error!;
                    CacheFiles.TryDelete(temp);
                    if (handler.StorageFull) yield break; // the device stays full: no further attempt
                    continue;
                }
                if (RemoteFile.Matches(f, handler.Md5))
                {
                    // TryCommit has deleted the temporary on failure, so the next attempt
                    // downloads again.
                    if (!CacheFiles.TryCommit(temp, final)) { info.errorString = "cannot store " + final; continue; }
                    Log.Info(string.Format("Write Server File {0} to {1}", info.url, final));
                    AssetVersion.instance.UpdateLocalMD5(info.url);
                    isInvalid = true;
                    yield break;
                }
                if (n == MaxAttempts - 1)
                    Log.Error(string.Format("local file : {0}, md5 : {1}, fmd5 : {2}", temp, f.fileMD5Name, handler.Md5));
                CacheFiles.TryDelete(temp);
                info.errorString = "File md5 not the same.";
            }
        }
        finally
        {
            // Runs on each exit, early breaks included; without it Update would never take another
            // entry.
            isBusy = false;
        }
    }
}
