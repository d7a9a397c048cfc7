using System.Collections.Concurrent;
using com.morvo.proto;
using Engine;

namespace Client;

/// <summary>
/// The parallel downloader of the hot-update list: up to ten files at a time, each verified against its stored
/// name's MD5 before it moves into place. Every file is tracked: the list completes only when all of them are
/// verified; when every file has ended and some failed, it reports the failed files instead.
/// Transfers, hashing, file moves and the journal records run on worker tasks that take the next queued file
/// themselves; the main thread is told only of each file's end (registry, notifications, completion).
/// </summary>
public partial class HttpPreDldFile : Component, IDisposable
{
    /// <summary>
    /// Committing: transferred and verified, being put on the disk and moved into place (no request runs for it).
    /// Ending: a worker finished the file, the main thread has not taken its end yet.
    /// </summary>
    enum FileState { Queued, Running, Committing, Ending, Verified, Failed }

    sealed class Slot
    {
        public required FileVersion file;
        /// <summary>Written under the downloader's lock (workers take queued files; the main thread ends them).</summary>
        public volatile FileState state;
        /// <summary>The current transfer, for the progress figure.</summary>
        public volatile WebRequest? request;
        /// <summary>A worker is on this file (also a stopped one still cleaning up): it is not taken again until then.</summary>
        public bool busy;
        public string error = "";
    }

    /// <summary>A file's end as a worker saw it; <c>error</c> null when verified.</summary>
    readonly record struct Ending(Slot slot, int generation, string? error);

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
    Action<List<(FileVersion file, string error)>>? _failCallBack;
    readonly object gate = new();
    readonly List<Slot> slots = new();
    /// <summary>Files waiting for a worker, in list order (under <see cref="gate"/>).</summary>
    readonly List<Slot> _downLoadList = new();
    readonly ConcurrentQueue<Ending> endings = new();
    /// <summary>Bumped by a stop or a new list: workers of an older generation take nothing more and their ends are ignored.</summary>
    int generation;
    int workers;
    CancellationTokenSource stop = new();
    long _baseLoadSize;
    bool ended;
    float lastSaveTime;

    /// <summary>Reachability of the network; replaceable by tests.</summary>
    public static Func<NetworkReachability> Reachability = () => Application.InternetReachability;

    /// <summary>Stops the workers: they take nothing more and their ends are ignored; the engine's destroy calls it.</summary>
    public void Dispose()
    {
        lock (gate) generation++;
        stop.Cancel();
    }

    protected override void OnDestroy()
    {
        Dispose();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Starts the download of <paramref name="list"/>; <paramref name="dir"/> is not used (files go to the cache).</summary>
    public static void Load(List<FileVersion> list, string dir, long total, Action callBack, Action<List<(FileVersion file, string error)>>? failCallBack = null) =>
        instance.Begin(list, total, callBack, failCallBack);

    void Begin(List<FileVersion> list, long total, Action callBack, Action<List<(FileVersion file, string error)>>? failCallBack)
    {
        lock (gate)
        {
            generation++;
            stop.Cancel();
            stop = new CancellationTokenSource();
            slots.Clear();
            _downLoadList.Clear();
            inFlight.Clear();
            listGeneration = generation;
            foreach (var f in list)
            {
                var s = new Slot { file = f };
                slots.Add(s);
                _downLoadList.Add(s);
            }
        }
        endings.Clear();
        cacheDir = GameVars.localCacheAssetPath;
        lock (cachedGate) { cachedListed = false; cachedNames = null; }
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
        Fill();
    }

    /// <summary>The last list failed because the device is full.</summary>
    public bool StorageFull { get; private set; }

    // the slot list changes only on the main thread and states are volatile: the readers below take no lock
    public int _loadingCount
    {
        get
        {
            int n = 0;
            foreach (var s in slots) if (s.state == FileState.Running) n++;
            return n;
        }
    }

    public long currDownloadSize
    {
        get
        {
            long sum = _baseLoadSize;
            foreach (var s in slots)
                if (s.state is FileState.Running or FileState.Committing or FileState.Ending && s.request is { } r) sum += (long)(Math.Min(0.999, r.ContentLength > 0 ? (double)r.DownloadedBytes / r.ContentLength : 0) * s.file.size);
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
            AssetVersion.LogFailure(av.SaveLocalVersionFileSoon());
        }
        if (Reachability() == NetworkReachability.NotReachable)
        {
            Log.Info("HttpPreDldFile isStopLoading " + _isStopLoading);
            if (!_isStopLoading) StopForNetworkLoss();
            return;
        }
        if (_isStopLoading) { _isStopLoading = false; return; }
        Drain();
        Fill();
        CheckEnd();
    }

    /// <summary>Starts workers while fewer than ten run and files wait; each worker goes on with the next file itself.</summary>
    void Fill()
    {
        int gen;
        CancellationToken ct;
        lock (gate)
        {
            if (_downLoadList.Count == 0 || Volatile.Read(ref workers) >= _maxLoadingCount) return;
            gen = generation;
            ct = stop.Token;
        }
        while (true)
        {
            int n = Volatile.Read(ref workers);
            if (n >= _maxLoadingCount) return;
            if (Interlocked.CompareExchange(ref workers, n + 1, n) != n) continue;
            _ = Task.Run(() => Work(gen, ct));
        }
    }

    /// <summary>The ends the workers posted: registry and notifications on the main thread.</summary>
    void Drain()
    {
        while (endings.TryDequeue(out var e))
        {
            if (e.generation != Volatile.Read(ref generation)) continue; // stopped meanwhile: the file was put back
            if (e.error == null) Done(e.slot);
            else Fail(e.slot, e.error);
        }
    }

    /// <summary>No network: running requests are stopped and every unfinished file goes back into the queue.</summary>
    void StopForNetworkLoss()
    {
        _isStopLoading = true;
        Drain();
        List<Slot> back;
        lock (gate)
        {
            generation++;
            stop.Cancel();
            stop = new CancellationTokenSource();
            back = slots.Where(s => s.state is FileState.Running or FileState.Committing or FileState.Ending or FileState.Failed && s.error != "md5").ToList();
            foreach (var s in back)
            {
                s.state = FileState.Queued;
                s.error = "";
                s.request = null;
                if (!_downLoadList.Contains(s)) _downLoadList.Add(s);
            }
        }
        Log.Info("HttpPreDldFile RecoveryCoroutine " + back.Count);
    }

    void CheckEnd()
    {
        if (ended) return;
        foreach (var s in slots)
            if (s.state is FileState.Running or FileState.Queued or FileState.Committing or FileState.Ending) return;
        ended = true;
        Enabled = false;
        AssetVersion.instance.holdSave = false;
        var failed = slots.Where(s => s.state == FileState.Failed).Select(s => (s.file, s.error == "md5" ? "File md5 not the same." : s.error)).ToList();
        if (failed.Count == 0) { _completeCallBack?.Invoke(); return; }
        StorageFull = slots.Any(s => s.state == FileState.Failed && s.error.StartsWith(StorageErrors.FullPrefix, StringComparison.Ordinal));
        Log.Error("HttpPreDldFile: " + failed.Count + " file(s) failed" + (StorageFull ? " (storage full)" : "") + ": " + string.Join(", ", failed.Select(f => f.file.fileName)));
        _failCallBack?.Invoke(failed);
    }

    void Done(Slot s)
    {
        if (s.state != FileState.Ending) return; // a stopped task's late end
        s.state = FileState.Verified;
        s.request = null;
        _baseLoadSize += s.file.size;
        AssetVersion.instance.UpdateLocalMD5(s.file.fileName!, journalled: true);
        PrintDotManager.ins.PrintLoadAction("load_loading");
    }

    void Fail(Slot s, string error)
    {
        if (s.state != FileState.Ending) return;
        s.error = error;
        s.state = FileState.Failed;
        s.request = null;
        var text = error == "md5" ? "File md5 not the same." : error;
        var body = new[] { s.file.fileName ?? "", RemoteFile.Url(s.file), text };
        AppFacade.instance?.SendNotification(NoticeConst.HTTP_DOWNLOAD_FILE_FAILED, body);
        LuaFacade.SendNotification(NoticeConst.HTTP_DOWNLOAD_FILE_FAILED, body);
    }
}
