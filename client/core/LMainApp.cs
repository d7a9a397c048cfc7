/*
 * Boots the client in stages. Awake sets up the globals, managers and commands, then starts a
 * coroutine chain that prepares the bridge, the local version data and the loading panel's assets.
 * Start deals with the cover and sets isMaskFinish, while the chain sets isLoadFinish; the loading
 * panel opens only when both are set. Later enterGame loads the start-up list, and its completion
 * sends START_UP.
 */
using System.Collections;
using Engine;

namespace Client;

/// <summary>
/// The member names serve as language codes, and GameVars.init puts them into a folder path, so
/// renaming one changes where raw assets are read.
/// </summary>
public enum LanguageType { cn_cn = 0, kr_kr = 1, tha_tha = 2, tw_tw = 3, en_en = 4, jpn_jpn = 5, vn_vn = 6, ina_ina = 7 }

/// <summary>The boot object: brings the client from its first scene to "openLoadingPanel" and later "START_UP".</summary>
public class LMainApp : Component
{
    /// <summary>
    /// Set in Awake; GameVars.init falls back to cn_cn while it is null.
    /// </summary>
    public static LMainApp? Instatce;

    public LanguageType languageArea = LanguageType.cn_cn;
    public string languageTypeText = "";
    public GameObject? maskObj;
    public bool isMaskFinish;
    public bool isLoadFinish;
    public BridgeControl? bridgeControl;

    /// <summary>The language code of <see cref="languageArea"/>; also stored in the text field.</summary>
    public string languageType
    {
        get
        {
            // A number outside the enum leaves the text untouched, so languageTypeText then
            // supplies the code by itself.
            if (Enum.IsDefined(languageArea)) languageTypeText = languageArea.ToString();
            return languageTypeText;
        }
    }

    protected override void Awake()
    {
        if (languageArea == LanguageType.en_en) Widgets.TextLayout.isIgnoreMarkTheEndOfWord = true;
        // off in a player's run; the developer switch keeps it on
        GameVars.isDebug = LaunchOptions.Current.Debug;

        // Has to come before GameVars.init, which reads the language through this field.
        Instatce = this;
        Time.TargetFrameRate = 30;
        DontDestroyOnLoad(GameObject);

        // Creates updateAssetHelp, which the coroutine chain started below uses without a null
        // check.
        GameVars.init();

        _ = SoundManager.ins;
        _ = AutoFightRobot.ins;
        _ = SearchPathRobot.ins;
        ProtoMsgManager.Init();
        GvoiceMgr.Create();

        ModuleWorkMediator.Init();
        GameDataManager.Inst.Init();
        AutoFightRobot.ins.Init();
        SearchPathRobot.ins.Init();
        // Registered here so that the command is in place when OnStartLoadComplete sends START_UP.
        AppFacade.instance!.RegisterCommand(NoticeConst.START_UP, typeof(StartUpCommand));
        AppFacade.instance.RegisterMediator(new LoadingMediator());

        // errors and exceptions only, unless a pre-update build or the switch for every level
        Log.MinLevel = GameVars.isDebug || GameVars.isPreUpdate || LogEnableVars.enableAllLogLevels ? LogLevel.Info : LogLevel.Error;

        StartCoroutine(prepareBridgeControl());
    }

    protected override void Start()
    {
        DebugTimeStep.ClearAll();
        DebugTimeStep.AddStep("varn start game");
        if (FPSText.instance != null) FPSText.instance.HideDisplay();
        DebugTimeStep.AddStep("varn start game 1");
        if (maskObj != null)
        {
            DebugTimeStep.AddStep("varn start game 2");
            maskObj.SetActive(true);
            isMaskFinish = true;
            DebugTimeStep.AddStep("varn start game 2.1");
        }
        else
        {
            DebugTimeStep.AddStep("varn start game 3");
            isMaskFinish = true;
            // When loading ended before Start ran, the coroutine found isMaskFinish false and
            // opened nothing, so the panel is opened here.
            if (isLoadFinish) OpenLoadingPanel();
        }
        DebugTimeStep.AddStep("varn start game 4");
        // Posts only when a logic version is set and the platform is empty; the platform declared
        // in GameVersion skips it.
        if (!string.IsNullOrEmpty(GameVersion.logicVersion) && string.IsNullOrEmpty(GameVersion.platform))
            HttpPostDingDingRobot.CreatePost();
        DebugTimeStep.AddStep("varn start game 5");
    }

    IEnumerator prepareBridgeControl()
    {
        // The bridge is optional, but when present its initialisation must end before asset
        // loading starts.
        if (bridgeControl != null) yield return StartCoroutine(bridgeControl.StartInit());
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_GAME);
        yield return StartCoroutine(prepareLoadLoadingPanel());
    }

    /// <summary>
    /// Each nested coroutine is waited for, so MainView is created only after the version data
    /// step, and isLoadFinish is set only after the pre-start loader has ended.
    /// </summary>
    IEnumerator prepareLoadLoadingPanel()
    {
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_LOADING_MAIN_ASSETS);
        yield return StartCoroutine(GameVars.updateAssetHelp!.InitLocalVersionData());
        MainView.Create();
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_LOADING_MAIN_ASSETS_VERSION_END);
        yield return null;
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_LOADING_MAIN_ASSETS_BUNDLE);
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_GAME);
        DebugTimeStep.AddStep("varn GamePreStartLoader.PreStartLoader");
        yield return StartCoroutine(GamePreStartLoader.PreStartLoader());
        DebugTimeStep.AddStep("varn GamePreStartLoader.PreStartLoader End");
        isLoadFinish = true;
        // If Start has not run yet, the panel is left to its check of isLoadFinish.
        if (isMaskFinish) OpenLoadingPanel();
    }

    static void OpenLoadingPanel() =>
        AppFacade.instance!.SendNotification(NoticeConst.OPEN_LOADING_PANEL, GamePreStartLoader.loadingAsset);

    /// <summary>Destroys the cover shown until the update check starts.</summary>
    public void HideMask()
    {
        if (maskObj != null) Destroy(maskObj);
        // Cleared so that a second call finds nothing to destroy.
        maskObj = null;
    }

    /// <summary>The resources are current: load the start-up list.</summary>
    public void enterGame()
    {
        var loader = GameObject.AddComponent<GameStartLoader>();
        // Assigned after AddComponent returns, so the loader cannot report completion while it is
        // being added.
        loader.fnComplete = OnStartLoadComplete;
    }

    void OnStartLoadComplete()
    {
        DebugTimeStep.AddStep("varn GameStartLoader OnStartLoadComplete");
        AppFacade.instance!.SendNotification(NoticeConst.START_UP);
        DebugTimeStep.AddStep("varn GameStartLoader OnStartLoadComplete End");
    }
}
