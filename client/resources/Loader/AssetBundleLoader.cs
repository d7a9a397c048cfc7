using System.Collections;

namespace Client.LoadUtil;

/// <summary>
/// Reads a ".kbnd" bundle. The result is the bundle's main asset ("__MainAsset", or the asset named like the file)
/// unless the bundle lies in a keep folder; in an auto-decode folder, the single template or picture; else the bundle.
/// </summary>
public class AssetBundleLoader : BaseLoader
{
    public const string mainAssetName = "__MainAsset";
    public static HashSet<string> dicKeepBundle { get => ClientRun.Current.loaders.keptBundles; set => ClientRun.Current.loaders.keptBundles = value; }
    public static HashSet<string> dicAutoDecode { get => ClientRun.Current.loaders.autoDecoded; set => ClientRun.Current.loaders.autoDecoded = value; }
    static readonly string[] decodeExtensions = [".prefab", ".png", ".jpg"];

    public static void AddKeepBundle(string url) => dicKeepBundle.Add(url.ToLowerInvariant());
    public static void AddAutoDecodeUrl(string url) => dicAutoDecode.Add(url.ToLowerInvariant());

    /// <summary>The file name up to its first "." (no extension at all).</summary>
    public static string GetFileName(string url)
    {
        var name = url[(url.LastIndexOfAny(['/', '\\']) + 1)..];
        int dot = name.IndexOf('.');
        return dot < 0 ? name : name[..dot];
    }

    protected override bool ReadsBundle => true;

    public override void Load(string url)
    {
        base.Load(url);
        StartRequest();
    }

    public override IEnumerator ListenerLoad() => ListenerLoadBundle();

    public override void OnCompleteHandler()
    {
        var bundle = assetBundle;
        if (bundle == null) { base.OnCompleteHandler(); return; }
        string folder = Folder(loadKey), name = GetFileName(loadKey);
        string? pick = null;
        if (!dicKeepBundle.Contains(folder))
        {
            if (bundle.Contains(mainAssetName)) pick = mainAssetName;
            else if (bundle.Contains(name)) pick = name;
            else if (dicAutoDecode.Contains(folder))
            {
                var candidates = bundle.GetAllAssetNames()
                    .Where(n => decodeExtensions.Any(e => n.EndsWith(e, StringComparison.OrdinalIgnoreCase))).ToList();
                if (candidates.Count == 1) pick = candidates[0];
            }
        }
        if (pick != null)
        {
            ExecuteLoadAssetAsync(pick, Finish);
            return;
        }
        data = bundle;
        Finish();
    }

    void Finish()
    {
        bundleCreateRequest = null;
        assetBundle = null;
        base.OnCompleteHandler();
    }

    static string Folder(string path)
    {
        int slash = path.LastIndexOfAny(['/', '\\']);
        return slash < 0 ? "" : path[..slash].ToLowerInvariant();
    }
}
