/*
 * Stands up the client's interface for a test and lets the test decide when each asset load ends.
 * UiWorld wires the fixture, a Lua state, the UI root with camera and manual input, the module
 * mediator and the main view. A test registers a module with AddModule, requests an action through
 * Send, releases the held loads in StepAssets, and then reads ScriptNotices or a NoticeLog. Much
 * of the wiring goes into static fields, so Dispose resets the asset loader and the script
 * callback.
 */
using Client;
using ConfigData;
using Engine;
using Facade;
using Widgets;

namespace Client.Tests.Worlds;

/// <summary>Loads that finish only when the test says so; URLs become cached when their load completes.</summary>
public sealed class StepAssets : IModuleAssetLoader
{
    public readonly HashSet<string> cache = new();
    public readonly List<(List<string> urls, Action? done, Action<List<string>>? fail)> pending = new();

    public bool HasCached(string url) => cache.Contains(url);
    public void Load(List<string> urls, Action? fnComplete, Action<float>? fnLoading, Action? fnStartLoad, Action<List<string>>? fnLoadError)
    {
        // Completes inside the call when every URL is cached, which includes an empty list; a
        // single missing URL holds back the whole request. The URL list is copied so later changes
        // by the caller don't alter the pending entry.
        if (urls.All(cache.Contains)) fnComplete?.Invoke();
        else pending.Add((new List<string>(urls), fnComplete, fnLoadError));
    }
    public GameObject? LoadPrefab(string viewUrl, string viewName) => CodeTemplateAssets.Find(viewUrl, viewName);
    public void ClearAsset(string url) => cache.Remove(url);

    /// <summary>Completes the oldest pending load (its URLs become cached).</summary>
    public void CompleteNext()
    {
        var (urls, done, _) = pending[0];
        // Removed before the callback runs, since the callback may start another load, which then
        // queues at the end.
        pending.RemoveAt(0);
        // Cached before done is invoked, so the callback already finds these URLs through
        // HasCached.
        foreach (var u in urls) cache.Add(u);
        done?.Invoke();
    }

    /// <summary>
    /// Reports all URLs of the oldest pending load as failed and caches none, so loading them again
    /// goes back to pending.
    /// </summary>
    public void FailNext()
    {
        var (urls, _, fail) = pending[0];
        pending.RemoveAt(0);
        fail?.Invoke(urls);
    }
}

/// <summary>A facade observer that records every notification name (and body) it sees.</summary>
public sealed class NoticeLog : Mediator
{
    readonly string[] names;
    public readonly List<(string name, object? body)> seen = new();
    /// <summary>
    /// The GUID gives each log its own mediator name, so several can be registered side by side.
    /// </summary>
    public NoticeLog(params string[] names) : base("NoticeLog" + Guid.NewGuid().ToString("N")) => this.names = names;
    public override IEnumerable<string> ListNotificationInterests() => names;
    public override void HandleNotification(INotification n) => seen.Add((n.Name, n.Body));
    public List<string> Names => seen.Select(s => s.name).ToList();
}

/// <summary>The interface root with its camera, the tick timer, the module mediator, the main view, and step-wise assets.</summary>
public sealed class UiWorld : IDisposable
{
    public readonly ClientFixture fx;
    public readonly StepAssets assets = new();
    public readonly ManualUIInput input = new();
    public readonly UIRoot root;
    /// <summary>The main Lua state; its notification receiver records every name sent to the scripts.</summary>
    public readonly LuaMainState lua;

    public UiWorld(IBackend? backend = null)
    {
        fx = new ClientFixture(backend: backend);
        lua = new LuaMainState();
        // Defined before GetFunction looks it up. The body is dropped; just the name is kept.
        lua.DoString("notices = {} function onNotice(name, body) notices[#notices + 1] = name end");
        LuaFacade.fnNotification = lua.GetFunction("onNotice");
        var rootGo = new GameObject("UI Root") { Layer = GameLayer.UI_LAYER };
        root = rootGo.AddComponent<UIRoot>();
        var cam = new GameObject("Camera") { Layer = GameLayer.UI_LAYER };
        cam.Transform.SetParent(rootGo.Transform, false);
        // The mask has one bit set, so this camera renders the UI layer alone.
        cam.AddComponent<Camera>().cullingMask = 1 << GameLayer.UI_LAYER;
        cam.AddComponent<UICamera>();
        UICamera.input = input;
        GameVars.uiRoot = root;
        GameVars.tickUtils = GameVars.getCommonObj().AddComponent<TickUtils>();
        ModuleAssets.loader = assets;
        ModuleWorkMediator.Init();
        var mm = ModuleManager.instance;
        mm.onModuleLoadComplete += mm.HandlerModuleLoaded;
        MainView.Create();
    }

    public MainView view => MainView.ins!;

    public ModuleInfo AddModule(string name, string className, string container = "", string[]? urls = null, string[]? cacheUrls = null)
    {
        var info = new ModuleInfo { moduleName = name, className = className, container = container };
        foreach (var u in urls ?? Array.Empty<string>()) info.urlsList.Add(u);
        foreach (var u in cacheUrls ?? Array.Empty<string>()) info.cacheUrls.Add(u);
        ModuleManager.instance.dicModuleInfo[name] = info;
        return info;
    }

    /// <summary>The names sent to the scripts so far.</summary>
    public List<string> ScriptNotices() => lua.GetTable("notices")!.Sequence().Select(o => o?.ToString() ?? "").ToList();

    /// <summary>
    /// Replaces the global table; onNotice looks it up on each call, so later names go into the new
    /// one from index 1.
    /// </summary>
    public void ClearScriptNotices() => lua.DoString("notices = {}");

    public static void Send(string name, int action, object? data = null, bool modal = false) =>
        AppFacade.instance!.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(name, action, data, modal));

    public void Dispose()
    {
        ModuleAssets.loader = new LoaderModuleAssets();
        // Cleared before the Lua state that owns the function is disposed.
        LuaFacade.fnNotification = null;
        fx.Dispose();
        lua.Dispose();
    }
}
