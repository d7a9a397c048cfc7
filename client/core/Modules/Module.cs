/*
 * Defines the life of a screen and the order in which its script and native halves run. The
 * framework calls the Trigger methods; subclasses override the plain steps such as Show and Close,
 * which do nothing by default. luaModule is null for a purely native module, and the script half
 * is then skipped. Dispose unregisters the mediator, destroys the object and tells the script.
 */
using Engine;

namespace Client;

/// <summary>What every module offers the framework.</summary>
public interface IModule
{
    /// <summary>
    /// Callers use the Trigger methods; calling Show or Close directly would skip the script and
    /// the callbacks.
    /// </summary>
    void TriggerModuleAwake();
    void TriggerEnterScene(float sceneId, float time);
    void TriggerOutScene(float sceneId, float time);
    void TriggerClose();
    void TriggerShow(object? data);
    void Dispose();
    void Close();
    void Show(object? data);
    void EnterScene(float sceneId, float time);
    void OutScene(float sceneId, float time);
    GameObject GetView();
    bool isCache { get; set; }
    string moduleName { get; set; }
    bool isLuaCode { get; }
}

/// <summary>
/// A screen of the client: the component on a module's view object. Its trigger steps run the Lua
/// object's step first (for a Lua module), then the native one, then the callbacks.
/// </summary>
public class Module : BehaviourMediator, IModule
{
    /// <summary>
    /// Shared by all modules and raised with each key made, so two modules of the same name still
    /// register under different names.
    /// </summary>
    public static uint maxID = 10;

    public Action<Module>? onShow;
    public Action<Module>? onClose;
    public LuaModuleProxy? luaModule;
    public string? mediatorKey;
    string _moduleName = "";
    bool _isCache;

    public bool isCache { get => _isCache; set => _isCache = value; }
    /// <summary>
    /// Null is stored as an empty string, so lookups by name don't fail on a null key.
    /// </summary>
    public string moduleName { get => _moduleName; set => _moduleName = value ?? ""; }
    /// <summary>
    /// Comes from the module table, not from luaModule, and is false when the name has no row.
    /// </summary>
    public bool isLuaCode => ModuleManager.instance.dicModuleInfo.TryGetValue(_moduleName, out var info) && info.isLuaCode;

    /// <summary>"Mediator___" + the module name + a process-wide counter from 10, made once.</summary>
    public override string MediatorName
    {
        get
        {
            // The key is fixed at the first read, so moduleName must be set before then. With the
            // counter at 10, "ChatMainUI" gives "Mediator___ChatMainUI10" and the next module gets
            // 11.
            if (mediatorKey == null)
            {
                mediatorKey = "Mediator___" + _moduleName + maxID;
                maxID++;
            }
            return mediatorKey;
        }
    }

    public void TriggerModuleAwake()
    {
        if (luaModule != null) luaModule.ModuleAwake();
        // Registered after the script's awake step and before the native one, so ModuleAwake can
        // count on being registered if there are interests.
        RegisterMediator();
        ModuleAwake();
    }

    public void TriggerEnterScene(float sceneId, float time)
    {
        luaModule?.EnterScene(sceneId, time);
        EnterScene(sceneId, time);
    }

    public void TriggerOutScene(float sceneId, float time)
    {
        luaModule?.OutScene(sceneId, time);
        OutScene(sceneId, time);
    }

    /// <summary>
    /// Runs the close steps and then the callback, but neither disposes nor unregisters the module.
    /// </summary>
    public void TriggerClose()
    {
        luaModule?.Close();
        Close();
        onClose?.Invoke(this);
    }

    /// <summary>
    /// If the script has no Show, the proxy throws, and neither the native Show nor onShow runs.
    /// </summary>
    public void TriggerShow(object? data)
    {
        luaModule?.Show(data);
        Show(data);
        onShow?.Invoke(this);
    }

    public virtual void ModuleAwake() { }
    public virtual void Show(object? data) { }
    public virtual void Close() { }
    public virtual void EnterScene(float sceneId, float time) { }
    public virtual void OutScene(float sceneId, float time) { }

    public GameObject GetView() => GameObject;

    /// <summary>
    /// Does not call Close or onClose. The proxy is taken before the destroy, and its DisposeStep
    /// relies on the proxy's OnDestroy not having run yet.
    /// </summary>
    public override void Dispose()
    {
        isDispose = true;
        ClearMediator();
        var lua = luaModule;
        if (IsAlive) Destroy(GameObject);
        lua?.DisposeStep();
    }

    /// <summary>The Lua object of a Lua module.</summary>
    public object GetLuaModuleIns() =>
        luaModule?.luaObj ?? throw new InvalidOperationException("module " + _moduleName + " is not a Lua module");
}
