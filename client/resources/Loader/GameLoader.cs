using Engine;

namespace Client.LoadUtil;

/// <summary>
/// The game's loader: a logical path is read from the local cache under its MD5 name when that file exists,
/// else from the application package.
/// </summary>
public partial class GameLoader : LoaderTools
{
    public static bool isLoadRawAssets;

    public override string GetFullUrl(string rootUrl, string itemUrl)
    {
        var name = AssetVersion.instance.GetMd5Name(itemUrl);
        var local = GameVars.localCacheAssetPath + name;
        if (GameVars.localCacheAssetPath.Length > 0 && File.Exists(local))
            return local.StartsWith(GameVars.fileStr, StringComparison.Ordinal) ? local : GameVars.fileStr + local;
        return rootUrl + name;
    }

    public Dictionary<string, object> GetDataCache() => data;

    public static string? GetRemoteUrl(string itemUrl) => AssetVersion.instance.GetRemoteUrl(itemUrl);
}
