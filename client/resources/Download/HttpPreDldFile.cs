using System.Collections;
using com.morvo.proto;
using Engine;

namespace Client;

/// <summary>
/// The parallel downloader of the hot-update list: up to ten files at a time, each verified against its stored
/// name's MD5 before it moves into place. Every file is tracked: the list completes only when all of them are
/// verified; when every file has ended and some failed, it reports the failed files instead.
/// </summary>
public class HttpPreDldFile : Component
{
    enum FileState { Queued, Running, Verified, Failed }

    sealed class Slot
    {
        public required FileVersion file;
        public FileState state;
        public WebRequest? request;
        /// <summary>A request stopped at network loss; the file restarts only once it has ended (its clean-up removes the temporary file).</summary>
        public WebRequest? stopped;
        public Coroutine? task;
        public string error = "";
    }

    static HttpPreDldFile? _instance;
    public static HttpPreDldFile instance
    {
        get
        {
            if (_instance == null || _instance.Host != EngineHost.Current)
            {
                _instance = GameVars.getCommonObj().AddComponent<HttpPreDldFile>();
                _instance.Enabled = false;
            }
            return _instance;
        }
    }

    public int _maxLoadingCount = 10;
    public long maxLoadSize;
    public bool _isStopLoading;
    Action? _completeCallBack;
    Action<List<FileVersion>>? _failCallBack;
    readonly List<Slot> slots = new();
    readonly List<Slot> _downLoadList = new();
    long _baseLoadSize;
    bool ended;
    float lastSaveTime;
    readonly System.Random random = new();

    /// <summary>Reachability of the network; replaceable by tests.</summary>
    public static Func<NetworkReachability> Reachability = () => Application.InternetReachability;

    protected override void OnDestroy()
    {
        foreach (var s in slots) s.request?.Abort();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Starts the download of <paramref name="list"/>; <paramref name="dir"/> is not used (files go to the cache).</summary>
    public static void Load(List<FileVersion> list, string dir, long total, Action callBack, Action<List<FileVersion>>? failCallBack = null) =>
        instance.Begin(list, total, callBack, failCallBack);

    void Begin(List<FileVersion> list, long total, Action callBack, Action<List<FileVersion>>? failCallBack)
    {
        foreach (var s in slots) { s.request?.Abort(); if (s.task != null) StopCoroutine(s.task); }
        slots.Clear();
        _downLoadList.Clear();
        foreach (var f in list)
        {
            var s = new Slot { file = f };
            slots.Add(s);
            _downLoadList.Add(s);
        }
        _completeCallBack = callBack;
        _failCallBack = failCallBack;
        maxLoadSize = total;
        _baseLoadSize = 0;
        _isStopLoading = false;
        ended = false;
        StorageFull = false;
        lastSaveTime = Time.RealtimeSinceStartup;
        AssetVersion.instance.holdSave = true;
        Enabled = true;
    }

    /// <summary>The last list failed because the device is full.</summary>
    public bool StorageFull { get; private set; }

    public int _loadingCount => slots.Count(s => s.state == FileState.Running);

    public long currDownloadSize
    {
        get
        {
            long sum = _baseLoadSize;
            foreach (var s in slots)
                if (s.state == FileState.Running && s.request != null) sum += (long)(s.request.Progress * s.file.size);
            return sum;
        }
    }

    public float downloadProgress => maxLoadSize > 0 ? (float)((double)currDownloadSize / maxLoadSize) : 1f;

    protected override void Update()
    {
        var av = AssetVersion.instance;
        if (av.needSave && Time.RealtimeSinceStartup - lastSaveTime > HttpDldFile.VersionSaveInterval)
        {
            lastSaveTime = Time.RealtimeSinceStartup;
            av.needSave = false;
            av.SaveLocalVersionFile();
        }
        if (Reachability() == NetworkReachability.NotReachable)
        {
            Log.Info("HttpPreDldFile isStopLoading " + _isStopLoading);
            if (!_isStopLoading) StopForNetworkLoss();
            return;
        }
        if (_isStopLoading) { _isStopLoading = false; return; }
        Fill();
        CheckEnd();
    }

    /// <summary>Starts queued files while fewer than ten run; also called as each file ends, so a slot never idles a frame.</summary>
    void Fill()
    {
        int running = _loadingCount;
        for (int i = 0; running < _maxLoadingCount && i < _downLoadList.Count;)
        {
            var s = _downLoadList[i];
            if (s.stopped is { IsDone: false }) { i++; continue; }
            s.stopped = null;
            _downLoadList.RemoveAt(i);
            s.state = FileState.Running;
            running++;
            s.task = StartCoroutine(Download(s, false));
        }
    }

    /// <summary>No network: running requests are stopped and every unfinished file goes back into the queue.</summary>
    void StopForNetworkLoss()
    {
        _isStopLoading = true;
        var back = slots.Where(s => s.state is FileState.Running or FileState.Failed && s.error != "md5").ToList();
        Log.Info("HttpPreDldFile RecoveryCoroutine " + back.Count);
        foreach (var s in back)
        {
            s.stopped = s.request;
            if (s.task != null) StopCoroutine(s.task);
            s.stopped?.Abort();
            s.request = null;
            s.state = FileState.Queued;
            if (!_downLoadList.Contains(s)) _downLoadList.Add(s);
        }
    }

    void CheckEnd()
    {
        if (ended || _downLoadList.Count > 0 || slots.Any(s => s.state is FileState.Running or FileState.Queued)) return;
        ended = true;
        Enabled = false;
        AssetVersion.instance.holdSave = false;
        var failed = slots.Where(s => s.state == FileState.Failed).Select(s => s.file).ToList();
        if (failed.Count == 0) { _completeCallBack?.Invoke(); return; }
        StorageFull = slots.Any(s => s.state == FileState.Failed && s.error.StartsWith(StorageErrors.FullPrefix, StringComparison.Ordinal));
        Log.Error("HttpPreDldFile: " + failed.Count + " file(s) failed" + (StorageFull ? " (storage full)" : "") + ": " + string.Join(", ", failed.Select(f => f.fileName)));
        _failCallBack?.Invoke(failed);
    }

    IEnumerator Download(Slot s, bool retry)
    {
        var f = s.file;
        while (slots.Any(o => o != s && o.request != null && o.file.fileMD5Name == f.fileMD5Name)) yield return null;
        if (!CacheFiles.TryResolve(GameVars.localCacheAssetPath, f.fileMD5Name, out var final)) { Fail(s, "refused stored file name"); yield break; }
        var temp = final + CacheFiles.TempSuffix;
        CacheFiles.TryDelete(temp);
        if (File.Exists(final))
        {
            if (RemoteFile.Matches(f, Helps.GetFileMD5(final)))
            {
                Log.Info(string.Format("Already Dowload File {0} to {1}", f.fileName, final));
                Done(s);
                yield break;
            }
            Log.Warning("cached file " + final + " does not match its name: fetched again");
            CacheFiles.TryDelete(final);
        }
        var url = RemoteFile.Url(f);
        if (retry) url += "?ver=" + (int)(random.NextDouble() * 100000);
        var handler = new Md5FileHandler(temp);
        var req = s.request = new WebRequest(url, handler) { TimeoutSeconds = HttpDldFile.TimeoutSeconds };
        try
        {
            req.Send();
            while (!req.IsDone) yield return null;
        }
        finally
        {
            // stopped (network loss, component gone): the transfer goes too
            if (!req.IsDone) req.Abort();
            s.request = null;
        }
        if (req.IsError)
        {
            CacheFiles.TryDelete(temp);
            if (handler.StorageFull)
            {
                // no retry: the device stays full until the player frees space
                Log.Error("download of " + f.fileName + " failed: no space left on the device (" + req.Error + ")");
                Fail(s, StorageErrors.FullPrefix + req.Error);
                yield break;
            }
            if (!retry) { s.task = StartCoroutine(Download(s, true)); yield break; }
            Fail(s, req.Error!);
            yield break;
        }
        if (!RemoteFile.Matches(f, handler.Md5))
        {
            Log.Error(string.Format("local file : {0}, md5 : {1}, fmd5 : {2}", temp, f.fileMD5Name, handler.Md5));
            CacheFiles.TryDelete(temp);
            Fail(s, "md5");
            yield break;
        }
        if (!CacheFiles.TryCommit(temp, final)) { Fail(s, "cannot store " + final); yield break; }
        Log.Info(string.Format("Write Server File {0} to {1}", f.fileName, final));
        Done(s);
    }

    void Done(Slot s)
    {
        if (s.state != FileState.Running) return; // a stopped task's late end
        s.state = FileState.Verified;
        _baseLoadSize += s.file.size;
        AssetVersion.instance.UpdateLocalMD5(s.file.fileName!);
        PrintDotManager.ins.PrintLoadAction("load_loading");
        if (!_isStopLoading && Enabled) Fill();
        CheckEnd();
    }

    void Fail(Slot s, string error)
    {
        if (s.state != FileState.Running) return;
        s.state = FileState.Failed;
        s.error = error;
        var text = error == "md5" ? "File md5 not the same." : error;
        var body = new[] { s.file.fileName ?? "", RemoteFile.Url(s.file), text };
        AppFacade.instance?.SendNotification(NoticeConst.HTTP_DOWNLOAD_FILE_FAILED, body);
        LuaFacade.SendNotification(NoticeConst.HTTP_DOWNLOAD_FILE_FAILED, body);
        if (!_isStopLoading && Enabled) Fill();
        CheckEnd();
    }
}
