using System.Collections;
using Client.LoadUtil;
using Engine;

namespace Client;

/// <summary>
/// Loads the start-up list through the queue (progress × 0.3 to the loading screen), then hands over to the script
/// host and, once its scripts have started, readies shaders and configuration tables and calls <see cref="fnComplete"/>.
/// </summary>
public class GameStartLoader : Component
{
    public const string ConfigPackage = "Conf/data.txt";

    public Action? fnComplete;
    public List<string> loadList = new();

    /// <summary>
    /// Starts the script host on the given object and calls back when its start-up has finished; set by the
    /// script host. Without one the start-up goes on at once.
    /// </summary>
    public static Action<GameObject, Action>? startScriptHost;
    /// <summary>The configuration package's loader path (null: none); set by the configuration tables.</summary>
    public static Func<string?> getLoadConfig = ConfigManager.GetLoadConfig;
    /// <summary>Readies the cached configuration tables; set by the configuration tables.</summary>
    public static Func<IEnumerator>? readyConfig = ConfigManager.ReadyConfigCoroutine;

    /// <summary>Start-ups under way (normally one).</summary>
    static readonly List<GameStartLoader> running = new();

    protected override void Awake() => running.Add(this);

    protected override void OnDestroy() => running.Remove(this);

    protected override void Start() => Load();

    /// <summary>
    /// Gives up the start-ups under way (their content is damaged): each ends without calling back, and a script host
    /// it started goes with it, so the retry starts afresh.
    /// </summary>
    public static void Abandon()
    {
        foreach (var l in running.ToList())
        {
            running.Remove(l);
            if (!l.IsAlive) continue;
            l.loadEnded = true;
            l.fnComplete = null;
            var host = l.GameObject.GetComponent<LuaMain>();
            if (host != null) Destroy(host);
            Destroy(l);
        }
    }

    /// <summary>The list before the drop rules, in load order.</summary>
    public static List<string> StartUpList(string channel)
    {
        var list = new List<string>
        {
            "Lua.txt", "UI/Font.kbnd", "UI/Common.kbnd", "Shader/S_Common.kbnd", "StoryAni/StoryAni.kbnd",
            "MapPost/PostProcessVolume.kbnd", "UI/ModuleUI/LoadingUI.bundle.kbnd", "UI/ModuleUI/RoleSelectUI_Image.kbnd",
            "UI/ModuleUI/RoleSelectUI_Raw.kbnd", "localGameConfig.txt",
            string.Format("Texture/Loading/{0}.kbnd", channel + "_loading_1"),
        };
        if (channel != "gm") list.Add(string.Format("Texture/Loading/{0}.kbnd", "gm_loading_1"));
        var conf = getLoadConfig();
        if (conf != null) list.Add(conf);
        return list;
    }

    public void Load()
    {
        DebugTimeStep.AddStep("varn GameStartLoader.Load");
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_UPDATE_MAIN_ASSET);
        var channel = GameVars.isUseSdkLogin ? BridgeControl.Instance?.bridge?.getMainChannel() ?? "gm" : "gm";
        loadList = StartUpList(channel);
        ApplyDropRules(loadList);
        var loader = GameVars.loader;
        if (loader == null)
        {
            Log.Error("GameStartLoader: no resource loader");
            OnLoadComplete();
            return;
        }
        loader.Load(loadList, OnLoadComplete, p => Progress(p * 0.3f), null, failed =>
        {
            PrintDotManager.ins.PrintDot(EnumPrintDotType.START_UPDATE_MAIN_ASSET_ERROR);
            // after a hot update a missing start-up file means the update is not done: the prompt retries it
            var help = GameVars.updateAssetHelp;
            if (GameVars.isHotUpdate && help != null && failed.Count > 0)
            {
                loadEnded = true;
                help.StartUpLoadFailed(failed);
                Destroy(this);
                return;
            }
            OnLoadComplete();
        }, 0, 0, true);
    }

    /// <summary>Drops what is current already (or unknown with hot update on), from the last entry to the first.</summary>
    public static void ApplyDropRules(List<string> list)
    {
        var versions = AssetVersion.instance;
        foreach (var entry in list.ToArray().Reverse())
        {
            var md5 = versions.GetMd5Name(entry);
            if (GameVars.isHotUpdate && md5 == entry)
            {
                Log.Info("remove1" + entry);
                list.Remove(entry);
                continue;
            }
            if (!GamePreStartLoader.md5NameDic.TryGetValue(entry, out var preName)) continue;
            if (preName == md5)
            {
                Log.Info("remove2" + entry);
                list.Remove(entry);
                continue;
            }
            // the hot update replaced the file: drop the pre-start copy and load it again
            if (GamePreStartLoader.bundleDic.TryGetValue(entry, out var bundle) && !bundle.isUnloaded) bundle.Unload(false);
            var loader = GameVars.loader;
            if (loader == null) continue;
            var key = LoaderTools.ConvertUrl(entry);
            if (loader.data.TryGetValue(key, out var v) && v is AssetReference r) r.SwitchWaitGC(true);
            loader.data.Remove(key);
        }
    }

    static void Progress(float p) => AppFacade.instance?.SendNotification(NoticeConst.LOADING_UPDATE_SCENE_PROGRESS, p);

    bool loadEnded;

    void OnLoadComplete()
    {
        if (loadEnded) return;
        if (DamagedPackage() is { } damaged)
        {
            GameVars.updateAssetHelp?.ContentDamaged(damaged.name, damaged.reason);
            return;
        }
        loadEnded = true;
        DebugTimeStep.AddStep("varn GameStartLoader.Load End");
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_UPDATE_MAIN_ASSET_END);
        if (startScriptHost != null) startScriptHost(GameObject, OnScriptHostStarted);
        else OnScriptHostStarted();
    }

    /// <summary>
    /// The configuration package must read as an archive (every entry to its end, against its checksum) before
    /// the scripts start reading it: a truncated, zeroed or garbled package under its own digest is found here, while
    /// the start-up can still be given up cleanly.
    /// </summary>
    static (string name, string reason)? DamagedPackage()
    {
        var conf = getLoadConfig();
        if (conf == null || GameVars.loader?.GetData_Obj(conf) is not byte[] bytes) return null;
        try
        {
            using var zip = new System.IO.Compression.ZipArchive(new MemoryStream(bytes, false), System.IO.Compression.ZipArchiveMode.Read);
            var buffer = new MemoryStream();
            var chunk = new byte[UpdateTools.bufferSize];
            long total = 0;
            foreach (var e in zip.Entries)
            {
                // within the settings' bounds: a crafted archive stops at the limit
                UpdateTools.ReadEntry(e, buffer, chunk, ref total);
                // the archive reader does not check the checksums itself
                if (Crc32.Compute(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)) != e.Crc32)
                    return (conf, "entry \"" + e.FullName + "\": checksum mismatch");
            }
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException) { return (conf, e.Message); }
    }

    /// <summary>
    /// Runs <paramref name="step"/> and the steps it waits for; a table that does not read (or is missing) ends it
    /// and is handed to <paramref name="failed"/>.
    /// </summary>
    static IEnumerator Guarded(IEnumerator step, Action<Exception> failed)
    {
        bool stopped = false;
        void Stop(Exception e) { stopped = true; failed(e); }
        try
        {
            while (!stopped)
            {
                try { if (!step.MoveNext()) yield break; }
                catch (Exception e) when (e is InvalidDataException or KeyNotFoundException) { Stop(e); yield break; }
                yield return step.Current is IEnumerator nested ? Guarded(nested, Stop) : step.Current;
            }
        }
        finally { (step as IDisposable)?.Dispose(); }
    }

    void OnScriptHostStarted()
    {
        if (this == null) return;
        StartCoroutine(InitAfterScripts());
    }

    IEnumerator InitAfterScripts()
    {
        DebugTimeStep.AddStep("varn GameStartLoader LuaMain.Start End");
        ShaderManager.instance.ReadyShaders();
        // a dash's afterimage redraws a figure with its own shader: warmed as each figure first shows, not in a fight
        if (ShaderManager.instance.LoadShader(ShadowItem.ShaderName, "Alpha-NoLightAndColor") is { } afterimage) Host.Render.WarmFiguresWith(afterimage);
        DebugTimeStep.AddStep("varn GameStartLoader ShaderManager ReadyShaders");
        Progress(0.7f);
        if (readyConfig != null)
        {
            string? damage = null;
            yield return Guarded(readyConfig(), e => damage = e.Message.Split('\n')[0]);
            if (damage != null)
            {
                // a table of the package that does not read: the update fetches the package again
                GameVars.updateAssetHelp?.ContentDamaged(getLoadConfig() ?? ConfigPackage, damage);
                yield break;
            }
        }
        DebugTimeStep.AddStep("varn GameStartLoader ConfigManager ReadyConfig");
        Progress(0.74f);
        // the list has served a start: files it dropped can go
        GameVars.updateAssetHelp?.SweepDropped();
        var fn = fnComplete;
        fnComplete = null;
        try { fn?.Invoke(); }
        finally { Destroy(this); }
    }
}
