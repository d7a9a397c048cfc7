/*
 * Holds the module table, the created modules and the state of running loads, and brings a
 * module's resources into the loader's cache before it is built. A request with missing resources
 * comes from ModuleUtil to HandlerModule and goes on through LoadModule to LoadModuleHandler. On
 * completion HandlerModuleLoaded passes the same ModuleParams back to ModuleUtil, which can then
 * create the module. Init must run first, as it fills the table and hooks that handler.
 */
using ConfigData;
using Engine;

namespace Client;

/// <summary>
/// Knows every module (the "module" table), loads their resources on demand, creates, keeps and
/// removes the module objects, and counts the resource locks of created modules.
/// </summary>
public partial class ModuleManager
{
    static ModuleManager? inst;
    public static ModuleManager instance => inst ??= new ModuleManager();
    /// <summary>
    /// The next use of instance makes a manager with empty tables and no handlers, so Init has to
    /// run again after this.
    /// </summary>
    public static void Reset() => inst = null;

    public List<string> preLoadModules = new();
    public Dictionary<string, ModuleInfo> dicModuleInfo = new();
    /// <summary>
    /// True while a load is still wanted, false once the module was closed during its load, and no
    /// entry when nothing is loading.
    /// </summary>
    public Dictionary<string, bool> dicLoadingInfo = new();
    public Dictionary<string, Module> dicModules = new();
    /// <summary>
    /// Lock counts by lower-case URL; an entry at zero stays until ClearAllUnUseAssets clears the
    /// resource.
    /// </summary>
    public Dictionary<string, int> dicUnUseAsset = new();

    public Action<ModuleParams>? onModuleLoadStart;
    public Action<ModuleParams, float>? onModuleLoadProgress;
    public Action<ModuleParams, List<string>>? onModuleLoadError;
    public Action<ModuleParams>? onModuleLoadComplete;

    static readonly string[] pcViews =
    {
        "HomeTaskUI", "ChatFastUI", "HomePageUI", "HomePageIconUI", "HomePageUpgradeModuleUI", "ControlUI", "RunningManControlUI",
    };

    static IModuleAssetLoader Assets => ModuleAssets.loader;

    /// <summary>Reads the "module" table (a later row of the same name wins), preloads, and on the PC browser build takes the "-PC" views.</summary>
    public void Init(Action? fnComplete)
    {
        var table = ConfigManager.ReadDBData<DB_ModuleInfo>(ConfigManager.moduleConf);
        foreach (var row in table.list) dicModuleInfo[row.moduleName] = row;
        // Taken off before it is added, so a repeated Init leaves one handler and a finished load
        // isn't handled twice.
        onModuleLoadComplete -= HandlerModuleLoaded;
        onModuleLoadComplete += HandlerModuleLoaded;
        if (preLoadModules.Count > 0) LoadModuleHandler(preLoadModules, null, fnComplete, null, null, null);
        else fnComplete?.Invoke();
        if (GameVars.isWebGLPC)
            foreach (var name in pcViews) ReplaceMOdulePrefab(name, name + "-PC");
    }

    /// <summary>
    /// Changes just the template name in the table row: an unknown module is ignored, and a module
    /// already created keeps its view.
    /// </summary>
    public void ReplaceMOdulePrefab(string moduleName, string newPrefab)
    {
        if (dicModuleInfo.TryGetValue(moduleName, out var info)) info.viewName = newPrefab;
    }

    public void addPreLoad(IEnumerable<string> moduleNames) => preLoadModules.AddRange(moduleNames);

    /// <summary>Runs each group's <c>Init</c> in list order.</summary>
    public void InitModules(List<ModuleGroup> groups)
    {
        foreach (var g in groups) g.Init();
    }

    public ModuleInfo GetModuleInfo(string moduleName) => dicModuleInfo[moduleName];
    public string GetModuleInfoContainer(string moduleName) => dicModuleInfo[moduleName].container;
    public string[] GetModuleLoadUrls(string moduleName) => dicModuleInfo[moduleName].urlsList.ToArray();

    /// <summary>
    /// A module with no cache URLs counts as loaded; a name missing from the table counts as not
    /// loaded, and LoadModule then throws for it.
    /// </summary>
    public bool IsLoadedModule(string moduleName)
    {
        if (!dicModuleInfo.TryGetValue(moduleName, out var info)) return false;
        foreach (var url in info.cacheUrls) if (!Assets.HasCached(url)) return false;
        return true;
    }

    public void LoadModule(string moduleName, Action? fnComplete, Action<float>? fnLoading = null, Action? fnStartLoad = null, Action<List<string>>? fnLoadError = null)
    {
        if (!dicModuleInfo.ContainsKey(moduleName)) throw new InvalidOperationException("模块路径不存在,检查配置module.xml," + moduleName);
        LoadModuleHandler(new List<string> { moduleName }, null, fnComplete, fnLoading, fnStartLoad, fnLoadError);
    }

    /// <summary>Loads plain resources first, then the bundles ending in "bundle.kbnd" together with them.</summary>
    public void LoadModuleHandler(List<string> moduleNames, List<string>? moreUrls, Action? fnComplete, Action<float>? fnLoading,
        Action? fnStartLoad, Action<List<string>>? fnLoadError)
    {
        var first = new List<string>();
        var bundles = new List<string>();
        foreach (var name in moduleNames)
            foreach (var url in dicModuleInfo[name].urlsList)
            {
                if (Assets.HasCached(url)) continue;
                var batch = url.EndsWith("bundle.kbnd", StringComparison.Ordinal) ? bundles : first;
                // Modules may share URLs, so one already gathered in either list is not added
                // again.
                if (!first.Contains(url) && !bundles.Contains(url)) batch.Add(url);
            }
        // Extra URLs go into the first batch whatever their ending.
        if (moreUrls != null)
            foreach (var url in moreUrls) if (!Assets.HasCached(url)) first.Add(url);

        if (first.Count > 0)
        {
            // For a.png and x/bundle.kbnd this loads a.png alone and then both together;
            // fnComplete is handed to the second load only. The other callbacks go to both, so a
            // listener must accept progress that starts over. The second load is made even when
            // there are no bundles.
            Assets.Load(first, () =>
            {
                var all = new List<string>(first);
                all.AddRange(bundles);
                Assets.Load(all, fnComplete, fnLoading, fnStartLoad, fnLoadError);
            }, fnLoading, fnStartLoad, fnLoadError);
        }
        else if (bundles.Count > 0) Assets.Load(bundles, fnComplete, fnLoading, fnStartLoad, fnLoadError);
        else fnComplete?.Invoke();
    }

    /// <summary>Starts the load of a request; its completion runs the request again.</summary>
    public void HandlerModule(ModuleParams moduleParams)
    {
        onModuleLoadStart?.Invoke(moduleParams);
        // Also turns a false left by an earlier close back to true, so opening a module again
        // during its load revives the request.
        dicLoadingInfo[moduleParams.moduleName] = true;
        LoadModule(moduleParams.moduleName,
            () => onModuleLoadComplete?.Invoke(moduleParams),
            f => onModuleLoadProgress?.Invoke(moduleParams, f),
            null,
            failed => onModuleLoadError?.Invoke(moduleParams, failed));
    }

    public void HandlerModuleLoaded(ModuleParams moduleParams)
    {
        // The request is handled before the entry is removed, because ModuleUtil reads it through
        // NeedOpenModule to notice a close made during the load.
        ModuleUtil.instance.HandlerModule(moduleParams);
        dicLoadingInfo.Remove(moduleParams.moduleName);
    }

    /// <summary>
    /// False only for an entry set to false; a module with no entry may open.
    /// </summary>
    public bool NeedOpenModule(string moduleName) => !(dicLoadingInfo.TryGetValue(moduleName, out var v) && !v);

    public void CloseLoadingModule(string moduleName)
    {
        if (dicLoadingInfo.ContainsKey(moduleName)) dicLoadingInfo[moduleName] = false;
    }

    public bool HasModule(string moduleName) => dicModules.ContainsKey(moduleName);

    /// <summary>
    /// Names of the created modules, including cached ones that are hidden at the moment.
    /// </summary>
    public string[] GetAllOpenModuleName() => dicModules.Keys.ToArray();
}
