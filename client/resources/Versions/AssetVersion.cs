using com.morvo.proto;
using Engine;

namespace Client;

/// <summary>
/// The registry from logical file name to its version-list entry: stored (MD5) name, remote address, whether the
/// device copy is outdated. The entries are the records of <see cref="local"/>, which is saved as the cached
/// "version.dat" (10 frames after the last change of a burst).
/// </summary>
public partial class AssetVersion : Component
{
    public enum VersionInfoType { SERVER = 1, LOCAL = 2, STREAMASSSET = 3 }

    public const string AssetType = ".mvo";
    const string Missing = "不存在的资源，资源名 = ";

    static AssetVersion? _instance;
    public static List<FileVersion> m_CurDownloads = new();

    public ResouceVersion? local;
    public int saveCountDown = 10;
    public bool needSave;
    public Dictionary<string, FileVersion> allVersionFiles = new();
    public int downloadStartCount = -1;
    /// <summary>Stored names whose bytes this run hashed as they arrived; the check after an update does not hash them again.</summary>
    public readonly HashSet<string> verifiedThisRun = new();
    /// <summary>Stored names marked current since the files were last flushed: on disk before a saved list names them.</summary>
    readonly List<string> unflushed = new();

    /// <summary>The registry, added to the common object on first use.</summary>
    public static AssetVersion instance
    {
        get
        {
            if (_instance == null || _instance.Host != EngineHost.Current) _instance = GameVars.getCommonObj().AddComponent<AssetVersion>();
            return _instance;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public string GetMd5Name(string fileName) => allVersionFiles.TryGetValue(fileName, out var f) ? f.fileMD5Name ?? fileName : fileName;

    public FileVersion? GetServerFileInfo(string url)
    {
        if (allVersionFiles.TryGetValue(url, out var f)) return f;
        Log.Warning(Missing + url);
        return null;
    }

    public bool IsAssetNeedUpdate(string url)
    {
        if (allVersionFiles.TryGetValue(url, out var f)) return f.localVersion != f.version;
        Log.Warning(Missing + url);
        return false;
    }

    public string? GetRemoteUrl(string url)
    {
        if (!allVersionFiles.TryGetValue(url, out var f)) { Log.Warning(Missing + url); return null; }
        if (f.localVersion == f.version) { Log.Warning("不需要更新的资源，资源名 = " + url); return null; }
        Log.Warning("加载远端资源，资源名 = " + HttpHelp.rootUrl + url);
        return RemoteFile.Url(f); // the form the downloaders fetch
    }

    public string? ServerFileMd5FromUrl(string url)
    {
        if (allVersionFiles.TryGetValue(url, out var f)) return f.fileMD5Name;
        Log.Warning(Missing + url);
        return null;
    }

    /// <summary>
    /// Marks the entry of <paramref name="url"/> current and records it in the journal, unless
    /// <paramref name="journalled"/> (the caller flushed the file to the disk and recorded it there itself); an
    /// entry not journalled by its caller is flushed before the next save. False when nothing changed.
    /// </summary>
    public bool UpdateLocalMD5(string url, bool journalled = false)
    {
        if (!allVersionFiles.TryGetValue(url, out var f)) { Log.Warning(Missing + url); return false; }
        if (f.localVersion == f.version) return false;
        f.localVersion = f.version;
        // on disk at once: a kill before the next save of the list keeps the file
        if (!journalled) VerifiedJournal.Append(GameVars.localCacheAssetPath, f);
        if (f.fileMD5Name != null)
        {
            verifiedThisRun.Add(f.fileMD5Name);
            if (!journalled) unflushed.Add(f.fileMD5Name);
        }
        needSave = true;
        saveCountDown = 10;
        return true;
    }

    public static string GetRealMd5(string fileMd5Name)
    {
        int dot = fileMd5Name.LastIndexOf('.');
        return dot < 0 ? fileMd5Name : fileMd5Name[..dot];
    }

    public long AllVersionFilesTotalSize => allVersionFiles.Values.Sum(f => (long)f.size);

    public long DownloadFileSize => allVersionFiles.Values.Where(f => f.localVersion == f.version).Sum(f => (long)f.size);

    public float OldResPercent
    {
        get
        {
            int outdated = allVersionFiles.Values.Count(f => f.localVersion != f.version);
            int of = downloadStartCount < 0 ? allVersionFiles.Count : downloadStartCount;
            // nothing outdated (or nothing counted): no share is outdated
            return outdated == 0 || of <= 0 ? 0f : outdated / (float)of;
        }
    }

    public void Init(ResouceVersion? streamAssetInfo, ResouceVersion? localInfo)
    {
        allVersionFiles.Clear();
        local = localInfo;
        if (localInfo == null)
        {
            if (streamAssetInfo == null) return;
            // a copy: the registry's changes and saves must never alter the shipped list
            local = VersionRecords.Parse<ResouceVersion>(VersionRecords.Serialize(streamAssetInfo), "shipped list") ?? new ResouceVersion { saveTime = "" };
            UpdateVersionFilesByInfo(local, VersionInfoType.STREAMASSSET, false);
        }
        else UpdateVersionFilesByInfo(localInfo, VersionInfoType.LOCAL, false);
    }

    /// <summary>Takes the server list over; <paramref name="save"/> false when the caller saves the list itself next.</summary>
    public void InitServer(ResouceVersion serverInfo, bool loaded, bool save = true)
    {
        local ??= new ResouceVersion { saveTime = "" };
        local.version = serverInfo.version;
        local.svnVersion = serverInfo.svnVersion;
        local.saveTime = serverInfo.saveTime;
        local.packageUrl = serverInfo.packageUrl;
        local.updateNote = serverInfo.updateNote;
        UpdateVersionFilesByInfo(serverInfo, VersionInfoType.SERVER, loaded);
        if (save) SaveLocalVersionFile();
    }

    public void UpdateVersionFilesByInfo(ResouceVersion? info, VersionInfoType type, bool loaded)
    {
        if (info == null) return;
        if (type != VersionInfoType.SERVER)
        {
            allVersionFiles.Clear();
            foreach (var f in info.versionFiles)
                if (Accept(f)) allVersionFiles[f.fileName!] = f;
            return;
        }
        var names = new HashSet<string>();
        foreach (var n in info.versionFiles)
        {
            if (!Accept(n)) continue;
            names.Add(n.fileName!);
            if (allVersionFiles.TryGetValue(n.fileName!, out var o)) n.localVersion = loaded ? n.version : o.localVersion;
            else n.localVersion = loaded ? n.version : 0;
            allVersionFiles[n.fileName!] = n;
        }
        foreach (var stale in allVersionFiles.Keys.Where(k => !names.Contains(k)).ToList()) allVersionFiles.Remove(stale);
    }

    /// <summary>
    /// Stored names come from version files (outside input) and become cache paths: only a plain file name is
    /// accepted, never a path.
    /// </summary>
    public static bool IsSafeStoredName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(['/', '\\', ':', '\0']) < 0;

    static bool Accept(FileVersion f)
    {
        if (!string.IsNullOrEmpty(f.fileName) && IsSafeStoredName(f.fileMD5Name)) return true;
        Log.Warning($"version entry refused: \"{f.fileName}\" stored as \"{f.fileMD5Name}\"");
        return false;
    }

    public void Clear()
    {
        allVersionFiles.Clear();
        local = null;
    }

    /// <summary>
    /// While set (the parallel download runs), the countdown waits: that downloader saves at most every 15 seconds
    /// and once at its end, instead of once per burst of finished files.
    /// </summary>
    public bool holdSave;

    protected override void Update()
    {
        if (!needSave || holdSave) return;
        if (--saveCountDown > 0) return;
        needSave = false;
        SaveLocalVersionFile();
    }
}
