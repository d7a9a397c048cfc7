/*
 * Holds the one loading screen and the one prompt panel, and changes them in answer to
 * notifications. Opening places a LoadingUI, from the template in the notice or from the loading
 * bundle, and starts UpdateTask on it. UpdateTask runs the resource check through
 * GameVars.updateAssetHelp and ends in a download, a prompt or onUpdateComplete. Prompts travel as
 * notifications, so the static methods reach the panel without holding the mediator; confirming an
 * error prompt starts UpdateTask again.
 */
using System.Collections;
using Engine;
using Facade;

namespace Client;

/// <summary>
/// The loading screen's mediator: opens the screen on "openLoadingPanel", shows start-up and map progress, and
/// closes it on "updateFinish" or "HIDE_LOADING_UI". With hot update off it hands back to the boot at once.
/// </summary>
public class LoadingMediator : Mediator
{
    public const string NAME = "LoadingMediator";
    public const string LoadingBundle = "UI/ModuleUI/LoadingUI.bundle.kbnd";

    /// <summary>
    /// Null means no screen: progress and download notices are then ignored, and the next opening
    /// notice builds a new one.
    /// </summary>
    public LoadingUI? m_loadingUI;
    public LoadingTipPanel? m_loadingTipPanel;

    public LoadingMediator() : base(NAME) { }

    /// <summary>
    /// The facade delivers just the names listed here, so a new case in HandleNotification needs
    /// its name added too.
    /// </summary>
    public override IEnumerable<string> ListNotificationInterests() =>
    [
        NoticeConst.SHOW_LOADING_UI_FOR_LOAD_SCENE, NoticeConst.HIDE_LOADING_UI, NoticeConst.LOADING_UPDATE_SCENE_PROGRESS,
        NoticeConst.LOADING_UPDATE_SCENE_DOWNLOAD, NoticeConst.OPEN_LOADING_PANEL, NoticeConst.UPDATE_FINISH,
        NoticeConst.OPEN_LOADING_TIP_PANEL, NoticeConst.HIDE_LOADING_TIP_PANEL,
    ];

    public override void HandleNotification(INotification n)
    {
        switch (n.Name)
        {
            case NoticeConst.OPEN_LOADING_PANEL: open(n.Body); break;
            case NoticeConst.OPEN_LOADING_TIP_PANEL:
                if (n.Body is not LoadingTipData tip) break;
                // The panel can be destroyed while this field still points to it, hence the
                // IsAlive test. A live panel is reused with the new text and callbacks.
                if (m_loadingTipPanel == null || !m_loadingTipPanel.IsAlive) m_loadingTipPanel = OpenTipPanel();
                m_loadingTipPanel?.Show(tip.cancelFun, tip.okFun, tip.label, tip.tipType);
                break;
            // Drops the reference without closing the panel here; the next tip creates a new one.
            case NoticeConst.HIDE_LOADING_TIP_PANEL: m_loadingTipPanel = null; break;
            case NoticeConst.SHOW_LOADING_UI_FOR_LOAD_SCENE:
                // Reuses an open screen; unlike open, this path starts no resource check.
                if (m_loadingUI == null) openPanel();
                m_loadingUI?.ShowForLoadingScene();
                break;
            case NoticeConst.LOADING_UPDATE_SCENE_DOWNLOAD:
                if (m_loadingUI != null && n.Body != null) m_loadingUI.UpdateLoadSceneDownLoad(Convert.ToInt64(n.Body));
                break;
            case NoticeConst.LOADING_UPDATE_SCENE_PROGRESS:
                // The value is a share of the whole start-up: GameStartLoader sends its queue
                // progress times 0.3, so a half-loaded list arrives as 0.15.
                if (m_loadingUI != null && n.Body != null) m_loadingUI.UpdateLoadSceneProgress(Convert.ToSingle(n.Body));
                break;
            case NoticeConst.HIDE_LOADING_UI:
                if (m_loadingUI != null) m_loadingUI.close();
                m_loadingUI = null;
                break;
            case NoticeConst.UPDATE_FINISH:
                if (m_loadingUI != null) m_loadingUI.close();
                m_loadingUI = null;
                // Comes after the screen is closed and its reference cleared.
                if (GameVars.loader != null) AssetUnloader.UnloadUnusedAssets(GameVars.loader);
                break;
        }
    }

    void open(object? body)
    {
        if (m_loadingUI == null)
        {
            if (body is GameObject template) m_loadingUI = Place(template);
            else openPanel();
        }
        // openPanel has already logged the failure; with no screen the check does not start.
        if (m_loadingUI == null) return;
        // Comes back through HandleNotification, so m_loadingUI must be set by now or the reset to
        // zero would be ignored.
        AppFacade.instance?.SendNotification(NoticeConst.LOADING_UPDATE_SCENE_PROGRESS, 0f);
        m_loadingUI.StartCoroutine(UpdateTask(m_loadingUI));
    }

    void openPanel()
    {
        var template = AssetsManager.LoadPrefab(LoadingBundle, "LoadingUI");
        if (template == null)
        {
            Log.Error("viewObj is null \t" + LoadingBundle + "\tLoadingUI");
            return;
        }
        m_loadingUI = Place(template);
    }

    static LoadingTipPanel? OpenTipPanel()
    {
        var template = AssetsManager.LoadPrefab(LoadingBundle, "LoadingTipPanel");
        if (template == null)
        {
            Log.Error("viewObj is null \t" + LoadingBundle + "\tLoadingTipPanel");
            return null;
        }
        // Prefers the "UITopView" child, then the main view itself; with no main view the panel
        // has no parent.
        var parent = MainView.instance?.Transform.Find("UITopView") ?? MainView.instance?.Transform;
        var go = EngineObject.Instantiate(template, parent);
        go.Transform.LocalScale = System.Numerics.Vector3.One;
        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        // The prefab may come without the script component, so it is added when missing.
        return go.GetComponent<LoadingTipPanel>() ?? go.AddComponent<LoadingTipPanel>();
    }

    static LoadingUI Place(GameObject template)
    {
        var parent = MainView.instance?.Transform.Find("UITopView") ?? MainView.instance?.Transform;
        var go = EngineObject.Instantiate(template, parent);
        go.Transform.LocalScale = System.Numerics.Vector3.One;
        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var ui = go.GetComponent<LoadingUI>() ?? go.AddComponent<LoadingUI>();
        ui.UpdateBgImage(true);
        return ui;
    }

    static IEnumerator UpdateTask(LoadingUI ui)
    {
        PrintDotManager.ins.PrintDot(EnumPrintDotType.CHECK_UPDATE_ASSETS);
        PrintDotManager.ins.PrintLoadAction("load_resource");
        yield return new WaitForSeconds(0.01f);
        LMainApp.Instatce?.HideMask();
        var help = GameVars.updateAssetHelp;
        // Without hot update there is nothing to check, and the start-up goes on with the
        // resources at hand.
        if (!GameVars.isHotUpdate || help == null)
        {
            ui.onUpdateComplete();
            yield break;
        }
        // The helper gets its screen before the check begins; a retry sets it again.
        help.loadingUI = ui;
        yield return help.initRes();
        // A state without a case here falls out of the switch and counts as complete.
        switch (help.resRemoteState)
        {
            // The size guard splits this state: with a total of 0 the plain NEED_UPDATE case below
            // applies and the start-up goes on without a download.
            case UpdateAssetState.NEED_UPDATE when help.totleSize > 0:
                Log.Info("needUpdate : true");
                Log.Info("needUpdate Size : " + help.totleSize);
                // a desktop counts as a local network: no mobile-data prompt
                if (GameVars.isMinPackage || Application.InternetReachability == NetworkReachability.ReachableViaLocalAreaNetwork) ui.startUpdateAsset();
                else Tip(LoadingTipType.DOUBLE_BTN, string.Format(LocalGameConfig.GetValue("loadingNeedUpdate") ?? "{0}", LoadingUI.updateAssetSize(help.totleSize)), ui.startUpdateAsset);
                yield break;
            case UpdateAssetState.ERROR_DOWNLOAD:
                ShowErrorTip(ui, help.FailureText());
                yield break;
            case UpdateAssetState.FORCE_UPDATE:
                // There is no ok action, and the coroutine ends without onUpdateComplete, so the
                // start-up does not go on from here.
                Tip(LoadingTipType.FORCE_UPDATE, LocalGameConfig.GetValue("loadingForceUpdate") ?? "", null);
                yield break;
            case UpdateAssetState.NEED_UPDATE:
                Log.Info("needUpdate : false");
                break;
        }
        ui.onUpdateComplete();
    }

    /// <summary>
    /// The error prompt of the check and the download: sure runs the check again on the same screen, cancel quits.
    /// </summary>
    public static void ShowErrorTip(LoadingUI? ui, string label) =>
        Tip(LoadingTipType.DOUBLE_BTN, label, ui == null ? null : () => Retry(ui));

    static void Retry(LoadingUI ui)
    {
        // The prompt can outlive its screen, and a destroyed screen must not start the coroutine.
        if (!ui.IsAlive) return;
        Log.Info("retry the resource check");
        // what the last check fetched is forgotten: the lists are fetched anew
        GameVars.updateAssetHelp?.ResetCheck();
        ui.StartCoroutine(UpdateTask(ui));
    }

    /// <summary>
    /// Sets no cancel action; without a facade instance no prompt appears.
    /// </summary>
    static void Tip(LoadingTipType type, string label, Action? ok) =>
        AppFacade.instance?.SendNotification(NoticeConst.OPEN_LOADING_TIP_PANEL, new LoadingTipData { tipType = type, label = label, okFun = ok });
}
