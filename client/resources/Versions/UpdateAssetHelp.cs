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
    /// The list and the app record saved together off the main thread, the record moved into place last (a crash
    /// before it leaves the old one, and the next run checks again); a list that could not be written writes no
    /// record. Ends with null or the error line for the caller to log (see <see cref="AssetVersion.SaveLocalVersionFileSoon"/>).
    /// </summary>
    internal Task<string?> cacheServerAppVersionSoon()
    {
        var record = serverData == null ? null : VersionRecords.Serialize(serverData);
        var path = Join(desFileDir, GetAppVersionName());
        if (path.StartsWith(GameVars.fileStr, StringComparison.Ordinal)) path = path[GameVars.fileStr.Length..];
        localData = serverData;
        return AssetVersion.instance.SaveLocalVersionFileSoon(record == null ? null : (path, record));
    }

    public ResouceVersion? getVersionInfo(byte[] bytes) => VersionRecords.Parse<ResouceVersion>(bytes, "getVersionInfo");

    public AppVersion? getVersionData(byte[] bytes) => VersionRecords.Parse<AppVersion>(bytes, "getVersionData");

    /// <summary>Writes the file whole: a crash leaves the old contents or the new, never a torn file.</summary>
    public void copyFile(byte[] bytes, string targetPath) => AtomicFile.WriteAllBytes(targetPath, bytes);

    /// <summary>Writes the record whole: a crash leaves the old contents or the new.</summary>
    static void WriteRecord(string path, byte[] bytes)
    {
        try { AtomicFile.WriteAllBytes(path, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("cannot write " + path + ": " + e.Message); }
    }
}
