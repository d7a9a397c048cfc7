using Engine;

namespace Client.LoadUtil;

/// <summary>
/// The game's loader: a logical path is read from the local cache under its MD5 name when that file exists,
/// else from the application package. A path that would lead outside both folders is refused.
/// </summary>
public partial class GameLoader : LoaderTools
{
    public static bool isLoadRawAssets;

    /// <summary>What a refused path reads from: no file, so its load fails with the request's error.</summary>
    public const string RefusedScheme = "refused://";

    public override string GetFullUrl(string rootUrl, string itemUrl)
    {
        var name = AssetVersion.instance.GetMd5Name(itemUrl);
        if (!IsContained(name))
        {
            Log.Error($"refused resource path \"{itemUrl}\": it leads outside the cache and the application package");
            return RefusedScheme + itemUrl;
        }
        var local = GameVars.localCacheAssetPath + name;
        if (GameVars.localCacheAssetPath.Length > 0 && File.Exists(local))
            return local.StartsWith(GameVars.fileStr, StringComparison.Ordinal) ? local : GameVars.fileStr + local;
        return rootUrl + name;
    }

    /// <summary>
    /// A name joined to the cache or the package folder stays inside it: relative, with no "." or ".." part, no
    /// drive, no backslash and no NUL (names come from scripts and tables).
    /// </summary>
    public static bool IsContained(string name)
    {
        if (string.IsNullOrEmpty(name) || name[0] == '/' || name.IndexOfAny(['\\', ':', '\0']) >= 0 || Path.IsPathRooted(name)) return false;
        foreach (var part in name.Split('/'))
            if (part is "." or "..") return false;
        return true;
    }

    /// <summary>A file that failed to read: with the hot update on, the version list may be at fault.</summary>
    protected override void OnFileFailed(string path, string url, string error)
    {
        if (GameVars.isHotUpdate) GameVars.updateAssetHelp?.NeededFileFailed(path, url, error);
    }

    public Dictionary<string, object> GetDataCache() => data;

    public static string? GetRemoteUrl(string itemUrl) => AssetVersion.instance.GetRemoteUrl(itemUrl);
}
