using Engine;

namespace Client;

/// <summary>
/// One run of the client and the state it builds up: <see cref="vars"/> (what <see cref="GameVars"/> shows), <see cref="map"/>
/// (the map layer), <see cref="player"/> (the player data mirror) and <see cref="loaders"/> (the loaders' and configuration
/// tables' caches). The statics the scripts read keep their names and forward to <see cref="Current"/>.
/// The boot attaches the current run to its host (<see cref="Attach"/>); the host's disposal ends it: every layer goes back
/// to a new process's state (<see cref="ClientRuntime.Reset"/>) and a fresh run becomes current.
/// </summary>
public sealed class ClientRun
{
    /// <summary>The run the statics forward to; there is always one (before a boot, an idle run the boot then attaches).</summary>
    public static ClientRun Current { get; private set; } = new();

    public readonly GameVarsState vars = new();
    public readonly MapRunState map = new();
    public readonly PlayerRunState player = new();
    public readonly LoaderRunState loaders = new();

    /// <summary>The host this run ends with; null while idle.</summary>
    public EngineHost? host { get; private set; }

    /// <summary>Ties the current run to <paramref name="host"/>: its disposal ends the run (a later attach moves it).</summary>
    public static void Attach(EngineHost? host)
    {
        var run = Current;
        if (host == null || ReferenceEquals(run.host, host)) return;
        run.host = host;
        host.Own(new Ending(run, host));
    }

    /// <summary>Drops the current run's state: a fresh run takes its place (part of <see cref="ClientRuntime.Reset"/>).</summary>
    internal static void Renew() => Current = new ClientRun();

    sealed class Ending(ClientRun run, EngineHost host) : IDisposable
    {
        public void Dispose()
        {
            if (ReferenceEquals(Current, run) && ReferenceEquals(run.host, host)) ClientRuntime.Reset();
        }
    }
}

/// <summary>The map layer's run state: the live map module, the hero's record, how the last map order was carried out and the built-in hero template.</summary>
public sealed class MapRunState
{
    public MainCityModule? module;
    public bool isEditorMode;
    public MainCityEditorMode? editorMode;
    /// <summary>The scene-logic bus.</summary>
    public UEventDispatcher sceneEvents = new();
    public bool isFirstEnterMap = true;
    public MainCityModuleCommand.SwitchMode lastSwitchMode;
    public CCharacterInfo_Fight_Hero? heroInfo;
    /// <summary>The scale of the last hero template placed.</summary>
    public float cacheScale;
    internal GameObject? builtinHeroPrefab;
}

/// <summary>The player data's run state: the hero's data mirror, made on first use.</summary>
public sealed class PlayerRunState
{
    internal GameDataManager? data;
}

/// <summary>
/// The loaders' run state: the resource address, the bundles loaded before the start-up list, the preload lists, what was
/// kept, decoded and released by hand, the templates built in this run's host, and the tables read from this run's resources.
/// </summary>
public sealed class LoaderRunState
{
    public string? rootUrl;
    /// <summary>Logical names whose cached copy did not open and was deleted this run.</summary>
    public readonly HashSet<string> refetch = new(StringComparer.Ordinal);
    public Dictionary<string, AssetBundle> preStartBundles = new();
    public Dictionary<string, string> preStartMd5Names = new();
    public GameObject? loadingAsset;
    public Dictionary<int, string[]> preLoadLists = new();
    public bool hasLoadCommon;
    public HashSet<string> keptBundles = new();
    public HashSet<string> autoDecoded = new();
    public HashSet<string> manuallyDestroyed = new();
    public BinaryReader? reader;
    public BinaryWriter? write;
    internal readonly Dictionary<(string url, string name), GameObject> builtTemplates = new();
    /// <summary>The configuration package's tables by name, and the rows read from them by row type.</summary>
    public Dictionary<string, byte[]> configData = new();
    public Dictionary<Type, object> configRows = new();
    public Dictionary<int, AvatarCellInfo> cellInfo = new();
    public Dictionary<string, string> languageTexts = new();
}
