// The least of the resource layer that the boot calls; the resource layer proper replaces these.
using System.Collections;
using Engine;
using Facade;

namespace Client.LoadUtil
{
    public class LoaderTools : Component
    {
        public string BaseUrl = "";

        /// <summary>Finds or makes the loader component of <paramref name="type"/> on the common object.</summary>
        public static LoaderTools? CreateLoader(Type type)
        {
            var go = GameVars.getCommonObj();
            return (go.GetComponent(type) ?? go.AddComponent(type)) as LoaderTools;
        }

        public object? GetCachedAsset(string url) => null;

        /// <summary>The cache: lower-cased path to the loaded result.</summary>
        public Dictionary<string, object> data = new();

        public object? GetData_Obj(string url)
        {
            if (data.TryGetValue(url.ToLowerInvariant(), out var v)) return v;
            Log.Error("GetData_Obj error : " + url);
            return null;
        }

        public bool DisposeData(string url, bool unLoadAllLoadObjects) => data.Remove(url.ToLowerInvariant());

        public static string ConvertUrl(string url) => url.ToLowerInvariant();

        public bool IsLoadedData(string url) => data.ContainsKey(ConvertUrl(url));

        /// <summary>Completes at once when the path is cached; this least loader loads nothing else.</summary>
        public void Load(string url, Action? fnComplete = null, Action<float>? fnLoading = null, Action? fnStartLoad = null,
            Action<List<string>>? fnLoadError = null, int priority = 0, int maxTry = 0, bool isManuallyDestroy = false)
        {
            if (IsLoadedData(url)) fnComplete?.Invoke();
            else fnLoadError?.Invoke(new List<string> { url });
        }
    }

    public class GameLoader : LoaderTools { }
}

namespace Client
{
    /// <summary>The script package's cipher (the resource layer holds the real one).</summary>
    public static class EncryptUtil
    {
        public static void Encrypt(MemoryStream buffer) => buffer.Position = 0;

        public static void Decrypt(MemoryStream buffer, int offset) => buffer.Position = offset;
    }

    /// <summary>The hot-update object on the common object.</summary>
    public class UpdateAssetHelp : Component
    {
        public static int updateType;
        public static string updateUrl = "";

        public void Init() { }

        public IEnumerator InitLocalVersionData()
        {
            yield break;
        }
    }

    /// <summary>Bundles kept in memory.</summary>
    public static class PreLoadBundle
    {
        public static bool commonKept;
        public static void AddCommonToKeep() => commonKept = true;
    }

    public static class AssetBundleLoader
    {
        public static readonly List<string> autoDecodeUrls = new();
        public static readonly List<string> keepBundles = new();
        public static void AddAutoDecodeUrl(string url) => autoDecodeUrls.Add(url.ToLowerInvariant());
        public static void AddKeepBundle(string url) => keepBundles.Add(url.ToLowerInvariant());
    }

    /// <summary>Loads what the loading screen needs before the loader queue exists.</summary>
    public static class GamePreStartLoader
    {
        public static readonly Dictionary<string, object> bundleDic = new();
        public static readonly Dictionary<string, string> md5NameDic = new();
        public static object? loadingAsset;

        public static IEnumerator PreStartLoader()
        {
            if (GameVars.isLoadRawRes) { yield return null; yield break; }
            yield return LocalGameConfig.LocalGameConfigJson();
            PrintDotManager.ins.PrintDot(EnumPrintDotType.START_LOADING_MAIN_ASSETS_BUNDLE_END);
            yield return null;
        }
    }

    /// <summary>Loads the start-up list, then starts the script host.</summary>
    public class GameStartLoader : Component
    {
        public Action? fnComplete;
    }

    /// <summary>The loading screen's mediator.</summary>
    public class LoadingMediator : Mediator
    {
        public const string NAME = "LoadingMediator";
        public LoadingMediator() : base(NAME) { }
        public override IEnumerable<string> ListNotificationInterests() => new[] { NoticeConst.OPEN_LOADING_PANEL };
    }
}
