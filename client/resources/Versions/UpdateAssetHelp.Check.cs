using System.Collections;
using com.morvo.proto;
using Engine;

namespace Client;

public partial class UpdateAssetHelp
{
    public enum UpdateState { None = 0, Extrace = 1, Check = 2, Update = 3, Complete = 4 }

    public const string lastUpdateTimeUnix = "lastUpdateTimeUnix";
    public const double VersionTimeoutSeconds = 100;

    public UpdateState updateState;
    public long totleSize;
    public bool hasUploadDot50;
    readonly System.Random random = new();

    /// <summary>Clock of the seven-day rule (unix seconds); replaceable by tests.</summary>
    public static Func<long> UtcNowSeconds = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// The resource base URL of a record: remote (the launcher's address in its place when it names one), else
    /// intranet; null when neither is usable.
    /// </summary>
    internal static string? ChooseBaseUrl(AppVersion record, out bool remote)
    {
        remote = !string.IsNullOrEmpty(record.remoteResUrl) && !GameVars.isIntranetRes;
        var url = !remote ? record.intranetResUrl : string.IsNullOrEmpty(GameVars.launchResUrl) ? record.remoteResUrl : GameVars.launchResUrl;
        return string.IsNullOrEmpty(url) ? null : url;
    }

    string Query() => "?ver=" + random.Next(1, 99999);

    /// <summary>Analytics action 24 with the role's report data and the step's "custom_event_name".</summary>
    /// <summary>Share of the body that arrived: received bytes against the announced length, when there is one.</summary>
    static float BodyProgress(WebRequest req) =>
        req.ContentLength > 0 ? (float)Math.Min(1.0, (double)req.DownloadedBytes / req.ContentLength) : req.Progress;

    /// <summary>The step-wise check; the loading screen waits for it, then reads <see cref="resRemoteState"/> and <see cref="totleSize"/>.</summary>
    public IEnumerator initRes()
    {
        updateState = UpdateState.Check;
        var currentData = currVersion;
        if (currentData == null) yield break;
        Log.Info(string.Format("initRes Step {0}", 4));
        var baseUrl = ChooseBaseUrl(currentData, out bool remote);
        if (baseUrl == null) { resRemoteState = UpdateAssetState.NO_NEED_UPDATE; yield break; }
        var second = remote && !string.IsNullOrEmpty(currentData.intranetResUrl) ? currentData.intranetResUrl : null;
        HttpHelp.rootUrl = baseUrl;
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_UPDATE_ASSETS_APP_INFO);
        Log.Info(string.Format("initRes Step {0} : url = {1}", 5, baseUrl));
        yield return DownloadVersionData(Join(baseUrl, GetAppVersionName()), second == null ? "" : Join(second, GetAppVersionName()));

        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_UPDATE_ASSETS_APP_INFO_END);
        if (serverData == null || serverData.version <= 0) yield break;
        foreach (var t in serverData.testServers)
            if (t.serverId == GameVersion.targetServerID)
            {
                serverData.version = t.version;
                if (!string.IsNullOrEmpty(t.forceUpdateKey)) serverData.forceUpdateKey = t.forceUpdateKey;
            }
        baseUrl = ChooseBaseUrl(serverData, out _);
        if (baseUrl == null) { resRemoteState = UpdateAssetState.NO_NEED_UPDATE; yield break; }
        HttpHelp.rootUrl = baseUrl;
        if (serverData.version == currentData.version) cacheServerAppVersion();
        if (serverData.forceUpdateKey != currentData.forceUpdateKey)
        {
            resRemoteState = UpdateAssetState.FORCE_UPDATE;
            yield break;
        }
        resRemoteState = UpdateAssetState.NEED_UPDATE;
        Log.Info(string.Format("initRes Step {0}", 6));
        updateUrl = baseUrl;
        var listUrl = Join(Join(Join(baseUrl, "ver"), serverData.version.ToString()), versionFileName);
        yield return DownloadVersionInfo(listUrl);

        Log.Info(string.Format("initRes Step {0}", 7));
        if (server == null || server.version <= 0) yield break;
        yield return ConfirmShortList(listUrl);
        if (server == null) yield break;
        Log.Info(string.Format("initRes Step {0}", 8));
        deleteLocalOldRes();
        LuaFacade.SendNotification(NoticeConst.CS_TO_LUA_UPDATE_ASSET_CHECK_END);
        CheckPackageStateChangeSplitAsset();
        Log.Info(string.Format("initRes Step {0}", 9));
        initLocalRes();
        Log.Info(string.Format("initRes Step {0}, totleSize {1}", 10, totleSize));
        if (totleSize > 0) yield break;
        // the app record goes first: a run stopped before the list is merged checks again, as the equal-version
        // shortcut holds only with every listed file present
        cacheServerAppVersion();
        AssetVersion.instance.InitServer(server, false);
        // nothing was fetched: the merged list still counts only once every file it names is in place
        var verified = new CacheVerifier.Result();
        yield return VerifyRegistry(verified);
        if (!verified.Ok) yield break;
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_UPDATE_ASSETS_SPLIT);
        PrintDotManager.ins.PrintLoadAction("load_finish");
        Log.Info(string.Format("initRes Step {0}", 11));
    }

    /// <summary>
    /// The web build's check: the records come from the game's own web folder and the registry takes the server
    /// list over; nothing is downloaded (files load on demand).
    /// </summary>
    public IEnumerator initResWebgl()
    {
        updateState = UpdateState.Check;
        var folder = GameVars.localCacheAssetPath;
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_UPDATE_ASSETS_APP_INFO);
        Log.Info(string.Format("initRes Step {0} : url = {1}", 5, folder));
        yield return DownloadVersionData(Join(folder, GetAppVersionName()), "");
        Log.Info("initResWebgl : " + (serverData == null ? "null" : $"version {serverData.version}, key {serverData.forceUpdateKey}, res {serverData.remoteResUrl}"));
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_UPDATE_ASSETS_APP_INFO_END);
        if (serverData == null || serverData.version <= 0)
        {
            // nothing to take over: the per-frame completion runs without a server list
            updateState = UpdateState.Complete;
            yield break;
        }
        foreach (var t in serverData.testServers)
            if (t.serverId == GameVersion.targetServerID)
            {
                serverData.version = t.version;
                if (!string.IsNullOrEmpty(t.forceUpdateKey)) serverData.forceUpdateKey = t.forceUpdateKey;
            }
        cacheServerAppVersion();
        yield return DownloadVersionInfo(Join(Join(Join(folder, "ver"), serverData.version.ToString()), versionFileName));
        Log.Info(string.Format("initRes Step {0}", 7));
        LuaFacade.SendNotification(NoticeConst.CS_TO_LUA_UPDATE_ASSET_CHECK_END);
        cacheServerAppVersion();
        if (server != null) AssetVersion.instance.InitServer(server, false);
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_UPDATE_ASSETS_SPLIT);
        Log.Info(string.Format("initRes Step {0}", 8));
    }

    /// <summary>
    /// A version file's request: the stall interval and the size cap of the settings; <paramref name="fresh"/> asks
    /// every cache on the way to pass it to the server.
    /// </summary>
    static WebRequest VersionRequest(string url, bool fresh = false)
    {
        var req = new WebRequest(url, new DownloadHandlerBuffer())
        {
            StallSeconds = ResourceSettings.Current.stallSeconds,
            MaxBytes = ResourceSettings.Current.maxListBytes,
        };
        if (fresh)
        {
            req.SetRequestHeader("Cache-Control", "no-cache");
            req.SetRequestHeader("Pragma", "no-cache");
        }
        return req.Send();
    }

    /// <summary>The app version file: four attempts, two on each URL, each with a fresh "?ver=".</summary>
    public IEnumerator DownloadVersionData(string initUrl, string initUrl2)
    {
        if (string.IsNullOrEmpty(initUrl2)) initUrl2 = initUrl;
        var cause = ResourceFailureCause.Unreachable;
        string lastUrl = initUrl, lastError = "";
        for (int attempt = 0; attempt < 4; attempt++)
        {
            var url = (attempt < 2 ? initUrl : initUrl2) + Query();
            var req = VersionRequest(url);
            float start = Time.RealtimeSinceStartup;
            bool timedOut = false;
            while (!req.IsDone)
            {
                if (Time.RealtimeSinceStartup - start > VersionTimeoutSeconds)
                {
                    Log.Error(string.Format(">>>>>>>>版本文件读取超时, url = {0}, error = {1}", url, "Request timeout"));
                    req.Abort();
                    timedOut = true;
                    break;
                }
                yield return null;
            }
            lastUrl = url;
            if (timedOut) { (cause, lastError) = (ResourceFailureCause.Unreachable, "Request timeout"); continue; }
            if (BodyProgress(req) > 0.99f && !req.IsError && req.Data is { Length: > 0 })
            {
                serverData = getVersionData(req.Data);
                if (serverData != null) yield break;
                (cause, lastError) = (ResourceFailureCause.Damaged, "the record does not parse");
            }
            else
            {
                Log.Warning(string.Format(">>>>>>>>appVersion.dat版本文件读取错误, url = {0}, error = {1}", url, req.Error));
                (cause, lastError) = req.IsError ? (ResourcePrompt.OfTransfer(req.Error, req.ResponseCode), req.Error!) : (ResourceFailureCause.Damaged, "empty or incomplete body");
            }
        }
        Log.Error("resource check failed: the app record " + lastUrl + ": " + lastError);
        Failed(cause, AppVersionFileName());
    }

    /// <summary>The version list: three attempts (the later ones with "?ver="); a time-out ends the check.</summary>
    public IEnumerator DownloadVersionInfo(string initUrl)
    {
        var cause = ResourceFailureCause.Unreachable;
        string lastError = "";
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var url = attempt == 0 ? initUrl : initUrl + Query();
            var req = VersionRequest(url);
            float start = Time.RealtimeSinceStartup;
            while (!req.IsDone)
            {
                if (Time.RealtimeSinceStartup - start > VersionTimeoutSeconds)
                {
                    Log.Error(string.Format(">>>>>>>>版本文件读取超时, url = {0}, error = {1}", url, "Request timeout"));
                    Log.Error("resource check failed: the version list " + url + ": Request timeout");
                    Failed(ResourceFailureCause.Unreachable, versionFileName);
                    req.Abort();
                    yield break;
                }
                yield return null;
            }
            if (!req.IsError)
            {
                server = req.Data is { Length: > 0 } ? getVersionInfo(req.Data) : null;
                serverListBytes = server != null ? req.Data : null;
                if (server != null) yield break;
                (cause, lastError) = (ResourceFailureCause.Damaged, "the list does not parse");
            }
            else
            {
                Log.Error(string.Format(">>>>>>>>版本文件读取错误, url = {0}, error = {1}", url, req.Error));
                (cause, lastError) = (ResourcePrompt.OfTransfer(req.Error, req.ResponseCode), req.Error!);
            }
        }
        Log.Error("resource check failed: the version list " + initUrl + ": " + lastError);
        Failed(cause, versionFileName);
    }

    /// <summary>
    /// Deletes cached files the server lists in another version than the cached one; entries the server list lacks
    /// leave the cached list, their files stay until the new list has served a successful start
    /// (<see cref="SweepDropped"/>). A cached file that the server list names and whose bytes match that name's
    /// digest is never deleted: its entry is current when the server lists the same stored name for it (a file
    /// verified before a kill).
    /// </summary>
    public void deleteLocalOldRes()
    {
        if (!GameVars.isHotUpdate || local == null || server == null) return;
        var byName = new Dictionary<string, FileVersion>();
        var serverNames = new HashSet<string>();
        foreach (var s in server.versionFiles)
        {
            if (s.fileName != null) byName.TryAdd(s.fileName, s);
            if (s.fileMD5Name != null) serverNames.Add(s.fileMD5Name);
        }
        var gone = new List<FileVersion>();
        foreach (var l in local.versionFiles.ToList())
        {
            byName.TryGetValue(l.fileName ?? "", out var s);
            if (s == null) { gone.Add(l); continue; }
            if (s.version == l.localVersion) continue;
            if (CacheFiles.TryResolve(desFileDir, l.fileMD5Name, out var path) && File.Exists(path))
            {
                if (serverNames.Contains(l.fileMD5Name!) && Helps.GetFileMD5(path) == AssetVersion.GetRealMd5(l.fileMD5Name!))
                {
                    if (s.fileMD5Name == l.fileMD5Name) l.localVersion = s.version;
                }
                else CacheFiles.TryDelete(path);
            }
        }
        foreach (var l in gone) local.versionFiles.Remove(l);
    }

    /// <summary>Whether this install still runs as a split package: off after seven days, or with 80% of the bytes present.</summary>
    public void CheckPackageStateChangeSplitAsset()
    {
        long now = UtcNowSeconds();
        long first;
        if (PlayerPrefs.HasKey(lastUpdateTimeUnix) && long.TryParse(PlayerPrefs.GetString(lastUpdateTimeUnix), out var stored)) first = stored;
        else
        {
            PlayerPrefs.SetString(lastUpdateTimeUnix, now.ToString());
            first = now;
        }
        if (first != 0 && now - first > 604799)
        {
            GameVars.isSplitAsset = false;
            Log.Info("GameVars.isSplitAsset set false by unix time last 7 days!");
            Log.Info("Install Day : " + first);
            Log.Info("Now Day : " + now);
            Log.Info("GameVars.isSplitAsset = false");
        }
        long total = AssetVersion.instance.AllVersionFilesTotalSize;
        long present = AssetVersion.instance.DownloadFileSize;
        if (present > 0 && (double)present / total >= 0.8)
        {
            GameVars.isSplitAsset = false;
            Log.Info("GameVars.isSplitAsset set false by version download over 80%!");
            Log.Info("DownloadFileSize : " + present);
            Log.Info("allVersionFilesSize : " + total);
            Log.Info("GameVars.isSplitAsset = false");
        }
    }
}
