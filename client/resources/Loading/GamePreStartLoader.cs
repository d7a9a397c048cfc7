/*
 * Fetches the loading texture, then the bundles of preLoadList, one request at a time.
 * PreStartLoader drives it: the local configuration comes first, because its "auditTime" helps
 * pick the texture name. An entry goes from logical path to versioned name through AssetVersion,
 * then through Location to an address, to bytes and to a bundle. What loads is recorded by logical
 * path in bundleDic and md5NameDic, which GameStartLoader.ApplyDropRules later reads to skip or
 * reload entries. A failed item does not stop the sequence.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Client.LoadUtil;
using Engine;

namespace Client;

/// <summary>
/// Loads what the loading screen needs before the queue's start-up list: the loading texture for the channel
/// (a review variant before "auditTime", "gm" as fallback), the font bundle and the loading-screen bundle.
/// </summary>
public static class GamePreStartLoader
{
    public const string AuditTimeFormat = "yyyy-MM-dd HH:mm:ss";
    public static readonly string[] preLoadList = ["UI/Font.kbnd", "UI/ModuleUI/LoadingUI.bundle.kbnd"];
    public const string LoadingBundle = "UI/ModuleUI/LoadingUI.bundle.kbnd";
    public const string FontBundle = "UI/Font.kbnd";

    /// <summary>The font bundle's face becomes the interface's default font (it carries the CJK glyphs).</summary>
    static void UseInterfaceFont(AssetBundle bundle)
    {
        // Takes the first font with any bytes and stops; the kind is tested before loading, so
        // other assets stay unloaded. Without such a font the default is left alone.
        foreach (var name in bundle.GetAllAssetNames())
            if (bundle.GetKind(name) == KbndKind.Font && bundle.LoadAsset(name) is FontAsset font && font.Ttf.Length > 0)
            {
                BuiltinResources.SetDefaultFont(font.Ttf);
                return;
            }
    }

    /// <summary>
    /// Keyed by logical path, such as "UI/Font.kbnd", not by versioned name. Like the two
    /// properties below, it lives in the current ClientRun, not in a static field of this class.
    /// </summary>
    public static Dictionary<string, AssetBundle> bundleDic { get => ClientRun.Current.loaders.preStartBundles; set => ClientRun.Current.loaders.preStartBundles = value; }
    /// <summary>
    /// Logical path to the versioned name that was loaded. ApplyDropRules drops an entry whose name
    /// still matches and reloads one whose name has changed.
    /// </summary>
    public static Dictionary<string, string> md5NameDic { get => ClientRun.Current.loaders.preStartMd5Names; set => ClientRun.Current.loaders.preStartMd5Names = value; }
    public static GameObject? loadingAsset { get => ClientRun.Current.loaders.loadingAsset; set => ClientRun.Current.loaders.loadingAsset = value; }

    /// <summary>Now, local time; tests move it.</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    /// <summary>
    /// Swaps in new dictionaries and clears the references; it unloads no bundle itself.
    /// </summary>
    public static void Reset()
    {
        bundleDic = new();
        md5NameDic = new();
        loadingAsset = null;
        LoadingUI.loadingTexture1 = null;
    }

    public static IEnumerator PreStartLoader()
    {
        // With raw resources nothing is fetched: the coroutine waits one frame and ends, so the
        // dictionaries stay as they were.
        if (GameVars.isLoadRawRes) { yield return null; yield break; }
        var watch = Stopwatch.StartNew();
        long totalSize = 0;
        // Must finish before the texture step, which reads "auditTime" from this configuration.
        yield return LocalGameConfig.LocalGameConfigJson();
        yield return LoadLoadingTexture();
        foreach (var entry in preLoadList)
        {
            var fileName = AssetVersion.instance.GetMd5Name(entry);
            Log.Warning(entry + " |:| " + fileName);
            var location = Location(fileName);
            Log.Info("Download Pre : " + entry);
            var started = Time.RealtimeSinceStartup;
            var req = WebRequest.Get(location).Send();
            yield return req;
            // A failed download skips just this entry. Having no record in md5NameDic, it is not
            // dropped from the start-up queue as already loaded.
            if (req.IsError) { Log.Error("加载资源错误：" + location); continue; }
            var bytes = req.Data!;
            AssetBundle? bundle = null;
            if (GameVars.isAssetBundleEncrypt)
            {
                Log.Warning(entry + " : Pre UnEncryptAsset");
                // Works in place: the same array is parsed below, so this has to come first.
                AssetBundleEncrypt.UnEncryptAsset(bytes, false);
                Log.Warning(entry + " : Done UnEncryptAsset");
                Log.Warning(entry + " : Pre LoadFromMemory");
                var create = AssetBundle.LoadFromMemoryAsync(bytes, entry);
                yield return create;
                // The bundle may be null here; the error is logged and the common null check below
                // skips the entry.
                bundle = create.assetBundle;
                if (create.error != null) Log.Error(entry + " : " + create.error);
            }
            else bundle = AssetBundle.LoadFromMemory(bytes, entry);
            totalSize += bytes.Length;
            Log.Info("Download Done :  " + entry + " ! UseT : " + F2(Time.RealtimeSinceStartup - started) + ", size : " + F2(bytes.Length / 1024f / 1024f) + "mb");
            if (bundle == null)
            {
                var line = ">>>>>没有加载到资源bundle：" + location;
                if (GameVars.isDebug) Log.Error(line); else Log.Warning(line);
                continue;
            }
            if (entry == LoadingBundle) loadingAsset = bundle.LoadAsset("LoadingUI") as GameObject;
            if (entry == FontBundle) UseInterfaceFont(bundle);
            bundleDic[entry] = bundle;
            md5NameDic[entry] = fileName;
            // Also files the bundle in the queue loader's data under its converted key;
            // ApplyDropRules removes it there when the version has changed.
            if (GameVars.loader != null) GameVars.loader.data[LoaderTools.ConvertUrl(entry)] = AssetReference.Create(bundle);
        }
        Log.Info("GamePreStartLoader::PreStartLoader useT: " + F2((float)watch.Elapsed.TotalSeconds) + "s, totoleSize: " + F2(totalSize / 1024f / 1024f) + "m");
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_LOADING_MAIN_ASSETS_BUNDLE_END);
        yield return null;
    }

    /// <summary>The channel's loading texture, "_audit" before the audit time; "gm_loading_1" when it fails.</summary>
    public static IEnumerator LoadLoadingTexture()
    {
        // Without SDK login, without a bridge, or when the bridge returns null, the channel is
        // "gm".
        var channel = GameVars.isUseSdkLogin ? BridgeControl.Instance?.bridge?.getMainChannel() ?? "gm" : "gm";
        if (IsBeforeAuditTime()) channel += "_audit";
        var textureName = channel + "_loading_1";
        bool first = true;
        // Runs at most twice: once for the channel's own texture and once for "gm_loading_1".
        while (true)
        {
            var resource = string.Format("Texture/Loading/{0}.kbnd", textureName);
            var fileName = AssetVersion.instance.GetMd5Name(resource);
            var location = Location(fileName);
            if (first)
            {
                Log.Info("Download Pre : " + location);
                Log.Info((GameVars.isAssetBundleEncrypt ? "Download bytes, isAssetBundleEncrypt : " : "Download assetBundle, isAssetBundleEncrypt : ") + GameVars.isAssetBundleEncrypt);
            }
            var started = Time.RealtimeSinceStartup;
            var req = WebRequest.Get(location).Send();
            yield return req;
            AssetBundle? bundle = null;
            if (!req.IsError)
            {
                var bytes = req.Data!;
                if (GameVars.isAssetBundleEncrypt) AssetBundleEncrypt.UnEncryptAsset(bytes, false);
                bundle = AssetBundle.LoadFromMemory(bytes, resource);
            }
            if (bundle == null)
            {
                // Before the audit time "gm" asks for "gm_audit_loading_1" and, if that fails, for
                // "gm_loading_1". When the first name is already "gm_loading_1" there is no second
                // try, and loadingTexture1 stays unchanged.
                if (first && textureName != "gm_loading_1") { first = false; textureName = "gm_loading_1"; continue; }
                yield break;
            }
            Log.Info(string.Format("Download Done :  {0} ! UseT : {1} size : {2}mb", resource, F2(Time.RealtimeSinceStartup - started), F2(req.Data!.Length / 1024f / 1024f)));
            bundleDic[resource] = bundle;
            md5NameDic[resource] = fileName;
            if (bundle.LoadAsset(textureName) is TextureAsset tex) LoadingUI.loadingTexture1 = tex;
            // Releases the bundle but keeps the texture taken from it. The unloaded bundle stays
            // in bundleDic, so readers must test isUnloaded, as ApplyDropRules does.
            bundle.Unload(false);
            yield break;
        }
    }

    public static bool IsBeforeAuditTime()
    {
        // A missing, empty or malformed value fails to parse and counts as not before the audit,
        // giving the ordinary texture. The comparison is strict: with an audit time of noon,
        // 11:59:59 is before it and 12:00:00 is not.
        var text = LocalGameConfig.GetValue("auditTime") ?? "";
        return DateTime.TryParseExact(text, AuditTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var t) && Now() < t;
    }

    /// <summary>The cached copy ("file://" + cache + name) when it exists, else the packaged file.</summary>
    public static string Location(string fileName)
    {
        if (!LoadUtil.GameLoader.IsContained(fileName))
        {
            Log.Error($"refused resource path \"{fileName}\": it leads outside the cache and the application package");
            // A refused name still gives an address string, so callers get neither null nor an
            // exception.
            return LoadUtil.GameLoader.RefusedScheme + fileName;
        }
        var cached = GameVars.localCacheAssetPath + fileName;
        // An empty cache path means no cache; without the length test, File.Exists would look for
        // the bare name in the working directory.
        if (GameVars.localCacheAssetPath.Length > 0 && File.Exists(cached)) return GameVars.fileStr + cached;
        return GameVars.streamingAssetUrl + fileName;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the system language: 1.5 gives
    /// "1.50".
    /// </summary>
    static string F2(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
