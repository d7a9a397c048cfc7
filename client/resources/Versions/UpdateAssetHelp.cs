using com.morvo.proto;
using Engine;

namespace Client;

public enum UpdateAssetState { NEED_UPDATE = 0, NO_NEED_UPDATE = 1, ERROR_DOWNLOAD = 2, FORCE_UPDATE = 3 }

/// <summary>
/// The hot-update controller: here its version-file members — the shipped and cached version lists and app
/// records, their reading at boot, reconciliation and writing back.
/// </summary>
public partial class UpdateAssetHelp : Component
{
    public static string versionFileName = "version.dat";
    public static string versionDataFileName = "appVersion.dat";
    public static string versionPreDataFileName = "appPreVersion.dat";
    public static int updateType;
    public static string updateUrl = "";

    public ResouceVersion? server;
    public ResouceVersion? local;
    public ResouceVersion? streamAsset;
    public AppVersion? localData;
    public AppVersion? serverData;
    public AppVersion? streamAssetData;
    public string desFileDir = "";
    public string cacheRoot = "";
    public HttpHelp? httpHelp;
    public List<FileVersion> downLoadDatas = new();
    public UpdateAssetState resRemoteState = UpdateAssetState.NO_NEED_UPDATE;
    public LoadingUI? loadingUI;

    public AppVersion? currVersion => localData ?? streamAssetData;
    public ResouceVersion? currResourceVersion => local ?? streamAsset;

    public void Init()
    {
        desFileDir = GameVars.localCacheAssetPath;
        cacheRoot = AppPaths.StreamingAssetsPath;
        httpHelp = new HttpHelp();
        downLoadDatas = new List<FileVersion>();
    }

    public static string GetAppVersionName()
    {
        if (!GameVars.isPreUpdate) return versionDataFileName;
        TipPopup?.Invoke("使用appPreVersion.dat");
        return versionPreDataFileName;
    }

    /// <summary>Shows a pop tip (the interface layer; filled by the boot, see <see cref="ClientHooks"/>).</summary>
    public static Action<string>? TipPopup;

    static string AppVersionFileName() => GameVars.isPreUpdate ? versionPreDataFileName : versionDataFileName;

    /// <summary>A path joined with a name: one "/" between them, none added when the path ends with "/".</summary>
    public static string Join(string path, string name) => path.EndsWith('/') ? path + name : path + "/" + name;

    public void CacheLocalVersion()
    {
        if (localData != null) WriteRecord(Join(desFileDir, AppVersionFileName()), VersionRecords.Serialize(localData));
    }

    public void cacheServerAppVersion()
    {
        if (cacheServerAppVersionSoon().Result is { } failed) Log.Error(failed);
    }

    /// <summary>
    /// The list saved and then the app record, last, both off the main thread (a crash before the record leaves
    /// the old one, and the next run checks again); a list that could not be written writes no record. Ends with
    /// null or the error line for the caller to log (see <see cref="AssetVersion.SaveLocalVersionFileSoon"/>).
    /// </summary>
    internal Task<string?> cacheServerAppVersionSoon()
    {
        var record = serverData == null ? null : VersionRecords.Serialize(serverData);
        var path = Join(desFileDir, GetAppVersionName());
        localData = serverData;
        return AssetVersion.instance.SaveLocalVersionFileSoon(record == null ? null : () => TryWriteRecord(path, record, afterList: true));
    }

    public ResouceVersion? getVersionInfo(byte[] bytes) => VersionRecords.Parse<ResouceVersion>(bytes, "getVersionInfo");

    public AppVersion? getVersionData(byte[] bytes) => VersionRecords.Parse<AppVersion>(bytes, "getVersionData");

    /// <summary>Writes the file whole: a crash leaves the old contents or the new, never a torn file.</summary>
    public void copyFile(byte[] bytes, string targetPath) => AtomicFile.WriteAllBytes(targetPath, bytes);

    /// <summary>
    /// Writes the record whole. <paramref name="afterList"/>: right after the list's save, whose full flush committed
    /// the file system's journal; the record's bytes are written out (<see cref="CacheSync"/>) and it is moved into
    /// place without a commit of its own, so the next commit makes it durable, never before the list.
    /// </summary>
    static void WriteRecord(string path, byte[] bytes, bool afterList = false)
    {
        if (TryWriteRecord(path, bytes, afterList) is { } failed) Log.Error(failed);
    }

    /// <summary>As <see cref="WriteRecord"/> on any thread: null, or the error line.</summary>
    static string? TryWriteRecord(string path, byte[] bytes, bool afterList)
    {
        try
        {
            if (!afterList)
            {
                AtomicFile.WriteAllBytes(path, bytes);
                return null;
            }
            var temp = AtomicFile.TempPathFor(path);
            using (var fs = AtomicFile.CreateTemp(temp, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush();
                CacheSync.ToDisk(fs);
            }
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "cannot write " + path + ": " + e.Message; }
    }
}
