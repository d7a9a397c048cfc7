/*
 * Builds the containers that hold the client's screens and decides which container and which layer
 * a screen goes to. Create finds or adds the component, Awake publishes it in ins, and Init makes
 * the containers before handing them to the popup, top and scene code. Registering as a mediator
 * installs HandlerModuleOpenFun, which then parents each opened module. Visibility is kept as a
 * bit mask and a flag, written by SetUIMountNodesStatus and read by SetUINodes, so views opened
 * later follow the last setting.
 */
using Engine;
using Facade;

namespace Client;

public static class ViewContainerType
{
    public const string UIPopupView = "UIPopupView";
    public const string UIBaseView2 = "UIBaseView2";
    public const string UIBaseView = "UIBaseView";
    public const string UITopView = "UITopView";
    public const string UIStoryTopView = "UIStoryTopView";
    public const string SceneView = "SceneView";
}

/// <summary>
/// The main view on the interface root: the six view containers, showing and hiding whole containers,
/// closing windows in bulk, and the back key.
/// </summary>
public partial class MainView : BehaviourMediator
{
    public static MainView? ins;
    public static MainView? instance => ins;
    /// <summary>
    /// Module names the back key passes over. The set is static and outlives the view; running Init
    /// again adds no duplicates.
    /// </summary>
    public static HashSet<string> dicIgnoreEscClose = new();

    public GameObject? containerBase;
    /// <summary>
    /// With uiNeedShow true nothing is hidden, whatever this mask holds, so the starting value has
    /// no effect until SetUIMountNodesStatus passes false.
    /// </summary>
    public int gameNodes = 8;
    public bool uiNeedShow = true;
    public Dictionary<string, GameObject> dicContainer = new();
    public Dictionary<string, GameObject> DicContainer => dicContainer;

    static readonly string[] ignoreEsc =
    {
        "LoadingUI", "ArenaStartUI", "TaskRaidCopyCrossUI", "CommonCloudyLoadingModuleUI", "CommonRaidLoadingModuleUI",
        "SystemGotTip", "SystemPopTip", "SystemZoneSpeakerTip", "SystemSpecialTip", "FightStrengthUI", "LoginAgreementSecretTip",
    };

    public static MainView Create()
    {
        if (ins != null) return ins;
        // Without a UI root a new object is made to carry the view; on an existing root a MainView
        // already there is reused rather than doubled.
        var root = GameVars.uiRoot != null ? GameVars.uiRoot.GameObject : new GameObject("UI Root");
        return root.GetComponent<MainView>() ?? root.AddComponent<MainView>();
    }

    protected override void Awake()
    {
        ins = this;
        Init();
    }

    public void Init()
    {
        // Must come before the two base views, which are parented to it. The popup, top and story
        // containers hang directly from the view's own object.
        containerBase = Child("containerBase", GameObject);
        Add(ViewContainerType.UIPopupView, GameObject);
        Add(ViewContainerType.UIBaseView, containerBase);
        Add(ViewContainerType.UIBaseView2, containerBase);
        Add(ViewContainerType.UITopView, GameObject);
        Add(ViewContainerType.UIStoryTopView, GameObject);
        var scene = new GameObject(ViewContainerType.SceneView);
        DontDestroyOnLoad(scene);
        dicContainer[ViewContainerType.SceneView] = scene;
        // The view asks to survive scene loads itself only when it has no parent.
        if (Transform.Parent == null) DontDestroyOnLoad(GameObject);
        PopUpCenter.Init(dicContainer[ViewContainerType.UIPopupView]);
        TopUpCenter.Init(dicContainer[ViewContainerType.UITopView]);
        // Needs the containers in place, because from registration on an opened module may be sent
        // to HandlerModuleOpenFun, which looks them up.
        RegisterMediator();
        GameScene.instance.AddContainerToLayer(0, dicContainer[ViewContainerType.UIBaseView]);
        GameScene.instance.AddContainerToLayer(1, dicContainer[ViewContainerType.UIBaseView2]);
        foreach (var n in ignoreEsc) dicIgnoreEscClose.Add(n);
    }

    static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Layer = parent.Layer;
        return go;
    }

    void Add(string name, GameObject parent) => dicContainer[name] = Child(name, parent);

    /// <summary>
    /// Replaces the base version, so it clears the mediator itself. The ins check keeps a late
    /// destroy of an old view from wiping a newer one.
    /// </summary>
    protected override void OnDestroy()
    {
        ClearMediator();
        if (ins == this) ins = null;
    }

    /// <summary>
    /// HandleNotification ignores both names, yet the list must not be empty: RegisterMediator
    /// registers only with at least one interest, and OnRegister depends on that.
    /// </summary>
    public override List<string>? GetListNotificationInterests() => new() { NoticeConst.CREATE_MODULE, NoticeConst.ENTER_GAME };
    public override void HandleNotification(INotification notification) { }
    public override void OnRegister() => ModuleUtil.HandlerModuleOpenFun = HandlerModuleOpenFun;
    public override void OnRemove() => ModuleUtil.HandlerModuleOpenFun = null;
    public override string MediatorName => "MainView_Mediator";

    public GameObject? GetViewContainer(string name) => dicContainer.GetValueOrDefault(name);

    public void HandlerModuleOpenFun(Module module)
    {
        var name = ModuleManager.instance.GetModuleInfoContainer(module.moduleName);
        // A module with no container name, or one that names an unknown container, lands in
        // UIBaseView.
        var container = (string.IsNullOrEmpty(name) ? null : GetViewContainer(name)) ?? dicContainer[ViewContainerType.UIBaseView];
        UITools.SetParent(module.GameObject, container, true);
    }

    /// <summary>
    /// Gives each maskable container its own power of two, so that sets can be added up. The story
    /// and scene containers give 0 and are untouched by mask calls.
    /// </summary>
    static int NodeBit(string type) => type switch
    {
        ViewContainerType.UIBaseView => 1,
        ViewContainerType.UIBaseView2 => 2,
        ViewContainerType.UIPopupView => 4,
        ViewContainerType.UITopView => 8,
        _ => 0,
    };

    /// <summary>Puts an opened view on the shown layer 8, or on 31 when its container is mounted and hidden.</summary>
    public static void SetUINodes(GameObject obj, string viewContainerType)
    {
        int bit = NodeBit(viewContainerType);
        if (bit == 0) return;
        var mv = ins;
        // After SetUIMountNodesStatus(5, false), a new UIPopupView view (bit 4) is hidden since 5
        // & 4 is 4, while a UITopView view (bit 8) is shown since 5 & 8 is 0.
        bool hidden = mv != null && (mv.gameNodes & bit) != 0 && !mv.uiNeedShow;
        UITools.SetAllLayer(obj.Transform, hidden ? GameLayer.HIDE : GameLayer.UI_LAYER);
    }

    /// <summary>
    /// Moves the children already present and stores the setting for later ones. Each call replaces
    /// the stored mask and flag instead of merging them with the earlier ones.
    /// </summary>
    public void SetUIMountNodesStatus(int nodes, bool needShow)
    {
        gameNodes = nodes;
        uiNeedShow = needShow;
        foreach (var (name, c) in dicContainer)
        {
            if ((NodeBit(name) & nodes) == 0) continue;
            for (int i = 0; i < c.Transform.ChildCount; i++) UITools.SetAllLayer(c.Transform.GetChild(i), needShow ? GameLayer.UI_LAYER : GameLayer.HIDE);
        }
    }

    /// <summary>
    /// The first child with this name decides the answer, even if another of the same name follows.
    /// Shown means active in the hierarchy and off the HIDE layer; a panel at alpha 0 still counts
    /// as shown.
    /// </summary>
    public bool CheckUIIsShow(string uiName)
    {
        foreach (var c in dicContainer.Values)
            for (int i = 0; i < c.Transform.ChildCount; i++)
            {
                var child = c.Transform.GetChild(i).GameObject;
                if (child.Name == uiName) return child.ActiveInHierarchy && child.Layer != GameLayer.HIDE;
            }
        return false;
    }
}
