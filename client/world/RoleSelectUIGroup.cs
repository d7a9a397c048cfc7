/*
 * Loads the scene that scripts request by name and tells them when it is ready. The group
 * registers a proxy and a command. A LUA_LOAD_SCENE_MANUAL notification only records the name, and
 * a later SCENE_CHANGE starts the work. The load then runs through callbacks and coroutines: map
 * config, bundles, engine scene, and finally the end notice to the scripts. The steps share static
 * fields, and the callbacks compare the recorded name with their own to see whether their request
 * still stands.
 */
using System.Collections;
using Client.LoadUtil;
using Engine;
using Facade;

namespace Client;

public class RoleSelectUIGroup : ModuleGroup
{
    /// <summary>
    /// Init and Dispose both use this array, so a name added here is registered and removed
    /// together.
    /// </summary>
    public static readonly string[] commandNames = ["LUA_LOAD_SCENE_MANUAL", "SCENE_CHANGE", "GAMESCENE_LOADING", "ROLE_SELECT_SWITCH_ROLE_SUCCESS"];

    public override void Init() => Register(new RoleSelectUIProxy(), typeof(RoleSelectUICommand), commandNames);

    public override void Dispose()
    {
        AppFacade.instance!.RemoveProxy(RoleSelectUIProxy.NAME);
        AppFacade.instance!.RemoveMultiCommand(commandNames);
    }
}

public class RoleSelectUIProxy : Proxy
{
    public const string NAME = "RoleSelectUIProxy";

    public RoleSelectUIProxy() : base(NAME) => GameNetWork.GetInstance(GameNetWork.NormalKey);
}

/// <summary>
/// Loads the scene the scripts name for role selection (configuration, bundles, engine scene) with progress
/// 0–0.2 while the scene layer loads, 0.2–0.5 for the bundles and 0.5–1 for the engine scene; brings the player
/// back to it after a role switch. Its state lives in statics: the facade may make a fresh command per notification.
/// </summary>
public class RoleSelectUICommand : SimpleCommand
{
    public const string ReturnSceneName = "Scene_xuanjue_01";

    public static bool m_WaitLoadComplete;
    public static string? m_SceneName;
    public static SceneLoadOperation? m_LoadAsyncOperation;
    /// <summary>
    /// Filled once the map config has been read, with the scene's own file last; Finish leaves it
    /// as it is.
    /// </summary>
    public static List<string> dependUrls = new();

    static AppFacade App => AppFacade.instance!;
    static LoaderTools Loader => GameVars.loader ?? throw new InvalidOperationException("no resource loader");
    static string? ActiveScene => EngineHost.Current?.Scenes.ActiveScene.Name;

    public static void Reset()
    {
        m_WaitLoadComplete = false;
        m_SceneName = null;
        m_LoadAsyncOperation = null;
        dependUrls = new List<string>();
    }

    public override void Execute(INotification n)
    {
        switch (n.Name)
        {
            case "LUA_LOAD_SCENE_MANUAL":
                // A body that is not a string leaves an earlier request untouched.
                if (n.Body is not string name) return;
                m_SceneName = name;
                m_WaitLoadComplete = true;
                // When the scene is already active, Continue goes straight to Finish, which does
                // not hide the loading UI, so it is not shown here either.
                if (ActiveScene != name) App.SendNotification(NoticeConst.SHOW_LOADING_UI_FOR_LOAD_SCENE);
                break;
            case NoticeConst.SCENE_CHANGE:
                // The operation is set once SceneTask runs and cleared by Finish, so a
                // SCENE_CHANGE between the two starts no second load.
                if (m_WaitLoadComplete && m_SceneName != null && m_LoadAsyncOperation == null) Continue(m_SceneName);
                break;
            case NoticeConst.GAMESCENE_LOADING:
                // A body of 0.5 is reported as 0.1.
                if (m_WaitLoadComplete && n.Body != null) Progress(Convert.ToSingle(n.Body) * 0.2f);
                break;
            case NoticeConst.SCENE_ENTERMAP_START:
                Release();
                break;
            case "ROLE_SELECT_SWITCH_ROLE_SUCCESS":
                App.SendNotification(NoticeConst.SCENE_ENTERMAP_START, 0);
                LuaFacade.SendNotification(NoticeConst.SCENE_ENTERMAP_START, 0);
                // The request has to be recorded before the scene change is announced, because
                // SCENE_CHANGE is ignored while no name is waiting.
                App.SendNotification("LUA_LOAD_SCENE_MANUAL", ReturnSceneName);
                GameScene.instance.EnterScene(SceneIdConst.ROLE_SELECT_SCENE, 0, null, 0, null);
                App.SendNotification(NoticeConst.SCENE_ENTERMAP_END, 0);
                LuaFacade.SendNotification(NoticeConst.SCENE_ENTERMAP_END, 0);
                break;
        }
    }

    static void Progress(float p) => App.SendNotification(NoticeConst.LOADING_UPDATE_SCENE_PROGRESS, p);

    static void Continue(string name)
    {
        if (ActiveScene == name) { Finish(); return; }
        var cfgUrl = UrlManager.GetMapConfig(name);
        Loader.Load(cfgUrl, () =>
        {
            // The load is asynchronous: if the name was replaced or cleared meanwhile, this
            // callback belongs to an old request and stops.
            if (m_SceneName != name) return;
            var cfg = MapSceneBase.ReadMapConfig(Loader.GetData_Obj(cfgUrl));
            Loader.DisposeData(cfgUrl, true);
            dependUrls = cfg.depend_list.Select(UrlManager.GetMapDependFile).ToList();
            dependUrls.Add(UrlManager.GetMapFile(name));
            // Bundles half loaded (t = 0.5) give 0.35.
            Loader.Load(dependUrls, () => StartScene(name), t => Progress(0.2f + 0.3f * t));
        });
    }

    static void StartScene(string name)
    {
        if (m_SceneName != name) return;
        Loader.StartCoroutine(SceneTask(name));
        Loader.StartCoroutine(ProgressTask());
    }

    static IEnumerator SceneTask(string name)
    {
        var op = EngineHost.Current!.Scenes.LoadSceneAsync(name);
        m_LoadAsyncOperation = op;
        yield return op;
        // The root exists only after the scene has loaded, hence the yield first; a scene without
        // one keeps its layers.
        var root = GameObject.Find("SceneRoot");
        if (root != null) BattleTools.ChangeAllLayer(root.Transform, Layers.NameToLayer(BattleTools.layer_Animation));
        App.SendNotification(NoticeConst.HIDE_LOADING_UI);
        Finish();
    }

    static IEnumerator ProgressTask()
    {
        while (m_WaitLoadComplete)
        {
            // The operation may not be stored yet on an early pass; at 0.4 of the engine load this
            // reports 0.7.
            if (m_LoadAsyncOperation != null) Progress(0.5f + 0.5f * m_LoadAsyncOperation.Progress);
            yield return null;
        }
    }

    static void Finish()
    {
        // Sent before the fields are cleared, since the scripts receive the name from m_SceneName.
        LuaFacade.SendNotification("LUA_LOAD_SCENE_MANUAL_END", m_SceneName);
        m_WaitLoadComplete = false;
        m_SceneName = null;
        m_LoadAsyncOperation = null;
    }

    /// <summary>A load cut off by a map change: its bundles are released.</summary>
    static void Release()
    {
        // Finish clears the name, so the bundles of a completed load are not released here.
        if (m_SceneName == null) return;
        // Read directly because the Loader property throws when there is none; the state below is
        // cleared either way.
        var loader = GameVars.loader;
        if (loader != null)
        {
            foreach (var u in dependUrls) loader.DisposeData(u, true);
            loader.DisposeData(UrlManager.GetMapConfig(m_SceneName), true);
            loader.DisposeData(UrlManager.GetMapFile(m_SceneName), true);
        }
        // Clearing the name also makes callbacks still pending in Continue and StartScene return
        // early.
        m_SceneName = null;
        dependUrls = new List<string>();
    }
}
