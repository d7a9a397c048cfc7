/*
 * Carries requests to open, close or dispose of a module from the facade to ModuleUtil, and keeps
 * the table of module settings. A sender puts a ModuleParams in a HANDLE_MODULE notification, or a
 * plain name in DISPOSE_MODULE; ModuleWorkMediator checks the body and passes it on.
 * ModuleWorkMediator.Init has to run before such notifications can arrive. Separately,
 * ModuleManager.Init fills dicModuleInfo, which Module.isLuaCode reads.
 */
using Engine;
using Facade;

namespace Client;

/// <summary>The body of "HANDLE_MODULE": open or close a module.</summary>
public class ModuleParams
{
    /// <summary>
    /// Static fields rather than constants, so they can't serve as switch case labels.
    /// </summary>
    public static int act_Open = 0;
    public static int act_Close = 1;

    public string moduleName;
    public int action;
    public object? data;
    public bool isModel;

    public ModuleParams(string moduleName, int action, object? data = null, bool isModel = false)
    {
        this.moduleName = moduleName;
        this.action = action;
        this.data = data;
        this.isModel = isModel;
    }

    /// <summary>
    /// Any action other than act_Open prints as "close : ", including values that are neither.
    /// </summary>
    public override string ToString() => (action == act_Open ? "open : " : "close : ") + moduleName;
}

/// <summary>Routes "HANDLE_MODULE" and "DISPOSE_MODULE" to the module utilities.</summary>
public class ModuleWorkMediator : Mediator
{
    public const string NAME = "____ModuleWorkMediator";

    public ModuleWorkMediator() : base(NAME) { }

    public static void Init() => AppFacade.instance!.RegisterMediator(new ModuleWorkMediator());

    public override IEnumerable<string> ListNotificationInterests() => new[] { NoticeConst.HANDLE_MODULE, NoticeConst.DISPOSE_MODULE };

    public override void HandleNotification(INotification n)
    {
        if (n.Name == NoticeConst.HANDLE_MODULE)
        {
            // A wrong or null body throws here, at dispatch, instead of passing a null request on
            // to ModuleUtil.
            if (n.Body is not ModuleParams p) throw new ArgumentException("HANDLE_MODULE needs a ModuleParams body");
            ModuleUtil.instance.HandlerModule(p);
        }
        else if (n.Name == NoticeConst.DISPOSE_MODULE)
        {
            if (n.Body is not string name) throw new ArgumentException("DISPOSE_MODULE needs a module name");
            ModuleUtil.instance.DisposeModule(name);
        }
    }
}

public class ModuleUtil
{
    public static readonly ModuleUtil instance = new();

    public void HandlerModule(ModuleParams p) => Log.Warning("no module framework yet for " + p);
    public void DisposeModule(string moduleName) { }
}

public class ModuleManager
{
    static ModuleManager? inst;
    /// <summary>
    /// Created on first use, with an empty dicModuleInfo until Init has read the table.
    /// </summary>
    public static ModuleManager instance => inst ??= new ModuleManager();

    /// <summary>The rows of the "module" table by module name.</summary>
    public Dictionary<string, ConfigData.ModuleInfo> dicModuleInfo = new();

    /// <summary>
    /// Modules with a separate desktop view: "HomeTaskUI" gets the view name "HomeTaskUI-PC". Names
    /// without a row in the table are passed over.
    /// </summary>
    static readonly string[] pcViews =
    {
        "HomeTaskUI", "ChatFastUI", "HomePageUI", "HomePageIconUI", "HomePageUpgradeModuleUI", "ControlUI", "RunningManControlUI",
    };

    /// <summary>Reads the "module" table (a later row of the same name wins); the PC browser build takes the "-PC" views.</summary>
    public void Init(Action? fnComplete)
    {
        var table = ConfigManager.ReadDBData<ConfigData.DB_ModuleInfo>(ConfigManager.moduleConf);
        foreach (var row in table.list) dicModuleInfo[row.moduleName] = row;
        fnComplete?.Invoke();
        if (GameVars.isWebGLPC)
            foreach (var name in pcViews)
                if (dicModuleInfo.TryGetValue(name, out var info)) info.viewName = name + "-PC";
    }

    /// <summary>
    /// Drops the instance and its rows. The next access makes an empty manager, so Init must run
    /// again before lookups find anything.
    /// </summary>
    public static void Reset() => inst = null;

    /// <summary>Runs each group's <c>Init</c> in list order.</summary>
    public void InitModules(List<ModuleGroup> groups)
    {
        foreach (var g in groups) g.Init();
    }
}
