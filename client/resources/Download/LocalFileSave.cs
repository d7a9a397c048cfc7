using System.Security.Cryptography;
using Engine;

namespace Client;

/// <summary>
/// The background writer: stores files whose bytes were already loaded. A worker thread hashes the bytes with its
/// own MD5 and writes only the temporary file; the main thread moves it into place under the stored (MD5) name.
/// The busy flag is the one hand-off: set by the main thread before the worker starts, cleared by the worker last.
/// </summary>
public class LocalFileSave : Component
{
    public class LocalFileSaveInfoItem
    {
        public WebRequest? loader;
        public string key = "";
    }

    public const string allDone = "LocalFileSave_allDone";

    static LocalFileSave? _instance;
    public static LocalFileSave instance
    {
        get
        {
            if (_instance == null || _instance.Host != EngineHost.Current) _instance = GameVars.getCommonObj().AddComponent<LocalFileSave>();
            return _instance;
        }
    }

    public Action? onAllWriteDone;
    public string rootPath = "";
    public string? curWritePath;
    public string? curMD5;
    public string? curKey;
    public readonly List<LocalFileSaveInfoItem> list = new();
    int busy;

    /// <summary>The worker is running (read with acquire ordering).</summary>
    public bool isBusy => Volatile.Read(ref busy) != 0;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public static void Push(WebRequest loader, string key) => instance.Add(loader, key);

    void Add(WebRequest loader, string key)
    {
        if (!AssetVersion.instance.IsAssetNeedUpdate(key) || list.Any(i => i.key == key)) return;
        list.Add(new LocalFileSaveInfoItem { loader = loader, key = key });
    }

    public static bool HasWaitWrite()
    {
        var s = _instance;
        return s != null && s.IsAlive && (s.list.Count > 0 || s.isBusy);
    }

    protected override void Update()
    {
        if (isBusy) return;
        if (curWritePath != null)
        {
            var temp = curWritePath + CacheFiles.TempSuffix;
            if (File.Exists(temp) && CacheFiles.TryCommit(temp, curWritePath)) AssetVersion.instance.UpdateLocalMD5(curKey!);
            curWritePath = null;
            if (list.Count == 0)
            {
                Log.Info("LocalFileSave.allDone !!!!!!");
                AppFacade.instance?.SendNotification(allDone);
                onAllWriteDone?.Invoke();
            }
        }
        StartNext();
    }

    void StartNext()
    {
        while (list.Count > 0)
        {
            var item = list[0];
            list.RemoveAt(0);
            var bytes = item.loader?.Data;
            if (!AssetVersion.instance.IsAssetNeedUpdate(item.key) || bytes == null || bytes.Length == 0) continue;
            var md5Name = AssetVersion.instance.ServerFileMd5FromUrl(item.key);
            rootPath = GameVars.localCacheAssetPath;
            if (!CacheFiles.TryResolve(rootPath, md5Name, out var path)) continue;
            curWritePath = path;
            curKey = item.key;
            curMD5 = AssetVersion.GetRealMd5(md5Name!);
            Volatile.Write(ref busy, 1);
            new Thread(() => Write(bytes, path, curMD5)) { IsBackground = true, Name = "LocalFileSave" }.Start();
            return;
        }
    }

    /// <summary>Worker thread: check and write the temporary file; clear the busy flag last.</summary>
    void Write(byte[] bytes, string path, string expected)
    {
        var temp = path + CacheFiles.TempSuffix;
        try
        {
            var md5 = Convert.ToHexString(MD5.HashData(bytes));
            if (md5 == expected)
            {
                using (var fs = AtomicFile.CreateTemp(temp, FileShare.None)) fs.Write(bytes);
                Log.Info("Write LocalFile\t" + path);
            }
            else Log.Warning($"LocalFileSave: md5 {md5} of {path} differs from its name");
        }
        catch (Exception e)
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            Log.Error(e.Message);
        }
        finally
        {
            Volatile.Write(ref busy, 0);
        }
    }
}
