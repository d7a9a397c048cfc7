using Engine;

namespace Client;

/// <summary>
/// The cloud storage service: set up once by the scripts, it uploads, downloads and deletes objects by key and
/// asks the image moderation whether a picture may be shown. Results of the storage client's threads and of the
/// moderation workers are queued under one lock and run on the main thread by <see cref="UpdateProgressActions"/>.
/// </summary>
public static class QCloudManager
{
    public const string DetectTypes = "porn,terrorist,politics";
    public const string InvalidKey = "cosKey is invalid !!";

    static IStorageClient? client;
    public static string cdnHttp = "";
    public static string bucketId = "";
    public static bool isInit;
    public static bool isCdnDownload;

    static readonly object gate = new();
    static readonly List<Action> ProgressActions = new();
    /// <summary>Moderation requests waiting for a worker: one entry per request, so two requests never share a slot.</summary>
    static readonly Queue<(QCloudControl.QCloudSensitiveDelegate callback, string cosKey)> dicSensitive = new();

    public static IStorageClient? Client => client;

    /// <summary>
    /// Sets the service up once. The storage credentials come from the platform settings when set there (the
    /// client then holds no permanent key from the scripts); otherwise the given ones are used.
    /// </summary>
    public static void Init(string bucket, string secretId, string secretKey, string region, string cdnHttpPath, bool isEncrypt)
    {
        if (isInit) return;
        if (isEncrypt)
        {
            bucket = EncryptUtil.DecryptDES(bucket);
            secretId = EncryptUtil.DecryptDES(secretId);
            secretKey = EncryptUtil.DecryptDES(secretKey);
            region = EncryptUtil.DecryptDES(region);
            cdnHttpPath = EncryptUtil.DecryptDES(cdnHttpPath);
        }
        if (GameVars.isDebug)
        {
            Log.Info(string.Format("bucket : {0}", bucket));
            Log.Info(string.Format("region : {0}", region));
            Log.Info(string.Format("cdnHttpPath : {0}", cdnHttpPath));
        }
        cdnHttp = cdnHttpPath ?? "";
        bucketId = bucket ?? "";
        isCdnDownload = cdnHttp.Length > 0;
        if (isCdnDownload && !cdnHttp.EndsWith('/')) cdnHttp += "/";
        var s = PlatformSettings.Current;
        if (s.storageSecretId.Length > 0) { secretId = s.storageSecretId; secretKey = s.storageSecretKey; }
        client = new HttpStorageClient(s.storageEndpoint, region ?? "", secretId ?? "", secretKey ?? "");
        var go = new GameObject("QCloudControl") { HideFlags = HideFlags.HideAndDontSave };
        GameObject.DontDestroyOnLoad(go);
        QCloudControl.ins = go.AddComponent<QCloudControl>();
        isInit = true;
    }

    static void Queue(Action a) { lock (gate) ProgressActions.Add(a); }

    static string Reason(string clientError, string serverError) => (clientError ?? "") + "\n" + (serverError ?? "");

    public static void UploadObject(string path, string cosKey, QCloudControl.QCloudLoadDelegate callback)
    {
        if (!File.Exists(path)) { callback(false, cosKey, "Src file is not Exists!!"); return; }
        if (!CloudKey.IsSafe(cosKey) || client == null) { callback(false, cosKey, InvalidKey); return; }
        try
        {
            client.Upload(bucketId, cosKey, path, (done, total) => Queue(() => Progress("upload", done, total)),
                text => Queue(() => callback(true, cosKey, text)),
                (ce, se) => Queue(() => Failed(callback, cosKey, Reason(ce, se))));
        }
        catch (Exception e) { Started(e, callback, cosKey); }
    }

    public static void DownloadObject(string path, string cosKey, QCloudControl.QCloudLoadDelegate callback)
    {
        if (!CloudKey.IsSafe(cosKey) || client == null) { callback(false, cosKey, InvalidKey); return; }
        try
        {
            if (File.Exists(path)) File.Delete(path);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(folder);
            client.Download(bucketId, cosKey, folder, Path.GetFileName(path), (done, total) => Queue(() => Progress("download", done, total)),
                text => Queue(() => callback(true, cosKey, text)),
                (ce, se) => Queue(() => Failed(callback, cosKey, Reason(ce, se))));
        }
        catch (Exception e) { Started(e, callback, cosKey); }
    }

    static void Progress(string what, long done, long total)
    {
        if (LogEnableVars.enableLoadLog && total > 0) Log.Info(string.Format(what + " progress = {0:##.##}%", done * 100.0 / total));
    }

    static void Failed(QCloudControl.QCloudLoadDelegate callback, string cosKey, string reason)
    {
        if (LogEnableVars.enableLoadLog) Log.Info(reason);
        callback(false, cosKey, reason);
    }

    static void Started(Exception e, QCloudControl.QCloudLoadDelegate callback, string cosKey)
    {
        Log.Error("CosException: " + e);
        callback(false, cosKey, e.Message);
    }

    /// <summary>Deletes an object, waiting for the answer; the result goes to the log, a failed request to the caller.</summary>
    public static void DeleteObject(string cosKey)
    {
        if (!CloudKey.IsSafe(cosKey)) throw new ArgumentException(InvalidKey, nameof(cosKey));
        if (client == null) throw new InvalidOperationException("QCloudManager is not set up");
        Log.Info(client.Delete(bucketId, cosKey));
    }

    /// <summary>Queues a moderation request and starts one background worker for it.</summary>
    public static void SensitiveContentRecognitionThread(string cosKey, QCloudControl.QCloudSensitiveDelegate callback)
    {
        lock (gate) dicSensitive.Enqueue((callback, cosKey));
        new Thread(ModerationWorker) { IsBackground = true, Name = "QCloud moderation" }.Start();
    }

    static void ModerationWorker()
    {
        (QCloudControl.QCloudSensitiveDelegate callback, string cosKey) entry;
        lock (gate) { if (!dicSensitive.TryDequeue(out entry)) return; }
        var verdict = SensitiveContentRecognition(entry.cosKey);
        Queue(() => entry.callback(verdict, entry.cosKey, "limit"));
    }

    /// <summary>The moderation check, blocking: allowed only below 91 for porn and below 60 for terrorism and politics; a failed request refuses.</summary>
    public static bool SensitiveContentRecognition(string cosKey)
    {
        if (!CloudKey.IsSafe(cosKey) || client == null) return false;
        try
        {
            var s = client.Moderate(bucketId, cosKey, DetectTypes);
            return Score(s, "porn") < 91 && Score(s, "terrorist") < 60 && Score(s, "politics") < 60;
        }
        catch (Exception) { return false; }
    }

    static int Score(Dictionary<string, int> s, string type) => s.TryGetValue(type, out var v) ? v : 100;

    /// <summary>Runs the queued results on the main thread, in order; results queued meanwhile run in the same pass.</summary>
    public static void UpdateProgressActions()
    {
        while (true)
        {
            Action[] batch;
            lock (gate)
            {
                if (ProgressActions.Count == 0) return;
                batch = ProgressActions.ToArray();
                ProgressActions.Clear();
            }
            foreach (var a in batch) a();
        }
    }

    public static void Reset()
    {
        lock (gate) { ProgressActions.Clear(); dicSensitive.Clear(); }
        client = null;
        cdnHttp = bucketId = "";
        isInit = isCdnDownload = false;
        QCloudControl.ins = null;
        QCloudControl.currLoadCount = 0;
    }
}
