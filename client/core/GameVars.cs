/*
 * Gives the client one static access point to the switches, paths and shared objects of the
 * current run. The properties forward to a GameVarsState held by ClientRun, whose field
 * initialisers give the values in force before init. init then runs once: it derives the switches
 * from GameVersion and the saved preferences, sets the paths, and creates the loader and the
 * shared components. The SetIs methods only save preferences, which the next start reads.
 */
using Engine;
using Widgets;

namespace Client;

/// <summary>The run's switches, resource paths and shared long-lived objects.</summary>
public static class GameVars
{
    /// <summary>
    /// Looked up on each access, so after ClientRun.Current changes, the properties read the new
    /// run's values without any reset here.
    /// </summary>
    static GameVarsState Run => ClientRun.Current.vars;

    public static UIRoot? uiRoot { get => Run.uiRoot; set => Run.uiRoot = value; }
    public static Camera? mainCamera { get => Run.mainCamera; set => Run.mainCamera = value; }
    public static Camera? uiCamera { get => Run.uiCamera; set => Run.uiCamera = value; }
    public static string? rawAssetsPath { get => Run.rawAssetsPath; set => Run.rawAssetsPath = value; }
    public static string? streamingAssetUrl { get => Run.streamingAssetUrl; set => Run.streamingAssetUrl = value; }
    public static string localCacheAssetPath { get => Run.localCacheAssetPath; set => Run.localCacheAssetPath = value; }
    public static string fileStr { get => Run.fileStr; set => Run.fileStr = value; }
    public static LoadUtil.GameLoader? loader { get => Run.loader; set => Run.loader = value; }
    public static TickUtils? tickUtils { get => Run.tickUtils; set => Run.tickUtils = value; }
    public static UpdateAssetHelp? updateAssetHelp { get => Run.updateAssetHelp; set => Run.updateAssetHelp = value; }
    public static GameObject? commonObj { get => Run.commonObj; set => Run.commonObj = value; }
    public static string commonKey { get => Run.commonKey; set => Run.commonKey = value; }
    public static bool isInit { get => Run.isInit; set => Run.isInit = value; }
    public static bool isSplitAsset { get => Run.isSplitAsset; set => Run.isSplitAsset = value; }
    public static bool isHotUpdate { get => Run.isHotUpdate; set => Run.isHotUpdate = value; }
    public static bool isUseSdkLogin { get => Run.isUseSdkLogin; set => Run.isUseSdkLogin = value; }
    public static bool isIntranetRes { get => Run.isIntranetRes; set => Run.isIntranetRes = value; }
    public static bool isPreUpdate { get => Run.isPreUpdate; set => Run.isPreUpdate = value; }
    public static bool isMinPackage { get => Run.isMinPackage; set => Run.isMinPackage = value; }
    public static bool isAssetBundleEncrypt { get => Run.isAssetBundleEncrypt; set => Run.isAssetBundleEncrypt = value; }
    public static bool isDebug { get => Run.isDebug; set => Run.isDebug = value; }
    public static bool isLoadRawRes { get => Run.isLoadRawRes; set => Run.isLoadRawRes = value; }
    public static bool isShieldStory { get => Run.isShieldStory; set => Run.isShieldStory = value; }
    public static bool isWebGLPC { get => Run.isWebGLPC; set => Run.isWebGLPC = value; }
    public static bool isOpenLog { get => Run.isOpenLog; set => Run.isOpenLog = value; }
    /// <summary>
    /// The resource server this run updates from, named by the launcher (its local server or the command line);
    /// it stands in for the remote address of the app records, whose cached copy may name an older address.
    /// </summary>
    public static string? launchResUrl { get => Run.launchResUrl; set => Run.launchResUrl = value; }
    public static int defaultFrameRate { get => Run.defaultFrameRate; set => Run.defaultFrameRate = value; }
    public static float screenW { get => Run.screenW; set => Run.screenW = value; }
    public static float screenH { get => Run.screenH; set => Run.screenH = value; }
    public static Transform? topLayer { get => Run.topLayer; set => Run.topLayer = value; }
    public static string streamAssetType { get => Run.streamAssetType; set => Run.streamAssetType = value; }

    public static bool isSyncLuaShare => false;
    /// <summary>
    /// This and updateUrl come from static members of UpdateAssetHelp, not from the run's state.
    /// </summary>
    public static int updateType => UpdateAssetHelp.updateType;
    public static string updateUrl => UpdateAssetHelp.updateUrl;

    /// <summary>
    /// Must run before code that needs tickUtils, such as the delays in GameScene, and after
    /// LMainApp.Instatce is set, since the language decides the raw asset folder.
    /// </summary>
    public static void init()
    {
        if (isInit) return;
        // Set before the work starts, so a nested call during initialisation returns at once.
        isInit = true;

        isSplitAsset = GameVersion.isSplitAsset;
        // Any of the three build switches turns hot update on, and the switches below depend on
        // the result.
        isHotUpdate = GameVersion.isHotUpdate || GameVersion.isSplitAssetPack || GameVersion.isSplitAsset;
        isUseSdkLogin = GameVersion.isUseSdkLogin;
        isMinPackage = GameVersion.isMinPackage;
        // The saved preference can only turn SDK login off in a build that has it; it cannot turn
        // it on elsewhere.
        if (GameVersion.isUseSdkLogin) isUseSdkLogin = GetIsUseSdkLogin();
        // Without hot update the preference is not even read, so a value saved by another build
        // has no effect.
        isPreUpdate = isHotUpdate && GetIsPreUpdate();
        isIntranetRes = isHotUpdate && GetIsIntranetRes();
        isMinPackage = isHotUpdate && GameVersion.isMinPackage && GetIsMinPackage();
        // Needs both switches. With the values declared in GameVersion, encryption is true but hot
        // update is false, so the result is false.
        isAssetBundleEncrypt = GameVersion.isAssetBundleEncrypt && isHotUpdate;

        rawAssetsPath = AppPaths.DataPath + "/RawAssets/";
        var language = LMainApp.Instatce != null ? LMainApp.Instatce.languageType : "cn_cn";
        // For en_en the ending /RawAssets/ becomes /RawAssetsLocal/en_en/; for cn_cn the path
        // stays as it is.
        if (!language.Contains("cn_cn")) rawAssetsPath = rawAssetsPath.Replace("RawAssets", "RawAssetsLocal/" + language);

        localCacheAssetPath = AppPaths.PersistentDataPath + "/Assets/";
        // A failure is logged and start-up goes on without the folder.
        try { Directory.CreateDirectory(localCacheAssetPath); }
        catch (Exception e) { Log.Error("cannot create the cache folder " + localCacheAssetPath + ": " + e.Message); }
        fileStr = "file://";
        streamingAssetUrl = AppPaths.StreamingAssetsPath + "/";

        loader = LoadUtil.LoaderTools.CreateLoader(typeof(LoadUtil.GameLoader)) as LoadUtil.GameLoader;
        // The cast above gives null when the created loader is of another type, and then no base
        // address is set.
        if (loader != null) loader.BaseUrl = streamingAssetUrl;

        var common = getCommonObj();
        // GameScene reaches its timers through this component and throws while it is missing.
        tickUtils = common.AddComponent<TickUtils>();
        updateAssetHelp = common.AddComponent<UpdateAssetHelp>();
        updateAssetHelp.Init();
        common.AddComponent<LogManager>();
        SoundManager.Create();
        // The common object may come from the scene with a console already attached; it is removed
        // here.
        var console = common.GetComponent<ConsoleDebuger>();
        if (console != null) EngineObject.Destroy(console);

        var root = GameObject.Find("UI Root");
        if (root != null)
        {
            // Keeps the UI tree alive when the engine loads another scene.
            EngineObject.DontDestroyOnLoad(root);
            uiRoot = root.GetComponent<UIRoot>();
        }
        else Log.Error("no scene object \"UI Root\" in the first scene");
        // Picks the camera that draws the layer of the UI root, so it is null when no root was
        // found.
        uiCamera = uiRoot != null ? UICamera.FindCameraForLayer(uiRoot.GameObject.Layer) : null;
        mainCamera = Camera.main;
    }

    /// <summary>
    /// Returns the cached object, else one found in the scene by commonKey, else a new one. The
    /// result is cached, so components added by init and later lookups share one object.
    /// </summary>
    public static GameObject getCommonObj()
    {
        if (commonObj != null) return commonObj;
        commonObj = GameObject.Find(commonKey);
        if (commonObj == null)
        {
            commonObj = new GameObject(commonKey) { HideFlags = HideFlags.NotEditable };
            // A created object has to outlive scene loads, because it carries the timers and the
            // update helper.
            EngineObject.DontDestroyOnLoad(commonObj);
        }
        return commonObj;
    }

    /// <summary>
    /// The camera itself stays enabled; only the layers it draws are hidden or restored.
    /// </summary>
    public static void IsOpenMainCamera(bool isOpen)
    {
        if (mainCamera == null) return;
        if (isOpen) CameraExpand.RestoreShowLayer(mainCamera);
        else CameraExpand.HideAllLayer(mainCamera);
    }

    /// <summary>
    /// With reset true, layer is ignored and the normal layers return; otherwise only the given
    /// layer is drawn.
    /// </summary>
    public static void ChangeMainCameraShowLayer(int layer, bool reset)
    {
        if (mainCamera == null) return;
        if (reset) CameraExpand.RestoreShowLayer(mainCamera);
        else CameraExpand.OnlyShowLayer(mainCamera, layer);
    }

    /// <summary>
    /// Flips the console's debugging flag, and does nothing when the common object has no console.
    /// </summary>
    public static void SetConsoleDebugerState()
    {
        var console = getCommonObj().GetComponent<ConsoleDebuger>();
        if (console != null) console.AllowDebugging = !console.AllowDebugging;
    }

    public static void SetIsUseSdkLogin(bool isUse) =>
        SetSwitch(!GameVersion.isUseSdkLogin, "当前不是SDK包!!!", PlayerPrefsMacro.APP_IsUseSDKLogin, isUse, "使用sdk登陆设置为:");

    /// <summary>
    /// Tests the derived switch, so split-asset builds are accepted as well.
    /// </summary>
    public static void SetIsPreUpdate(bool isPreUpdate) =>
        SetSwitch(!GameVars.isHotUpdate, "该包没有开启更新!!!", PlayerPrefsMacro.APP_IsPreUpdate, isPreUpdate, "测试预更新，设置为:");

    public static void SetIsIntranetRes(bool isUse) =>
        SetSwitch(!GameVersion.isHotUpdate, "当前不是版本包!!!", PlayerPrefsMacro.APP_IsIntranetRes, isUse, "使用内网下载地址设置为:");

    /// <summary>
    /// Saves a preference as 1 or 0 and tells the user to restart, because init has already read
    /// the old value. When refused, it shows the reason and saves nothing.
    /// </summary>
    static void SetSwitch(bool refused, string refusal, string key, bool on, string head)
    {
        if (refused) { TipCenter.ShowPopTip(refusal, false); return; }
        PlayerPrefs.SetInt(key, on ? 1 : 0);
        TipCenter.ShowPopTip(head + (on ? "开启" : "关闭"), false);
        TipCenter.ShowPopTip("重启游戏生效", false);
    }

    /// <summary>
    /// The default is 1, so SDK login stays on until it is switched off; the two preferences below
    /// default to off.
    /// </summary>
    public static bool GetIsUseSdkLogin() => PlayerPrefs.GetInt(PlayerPrefsMacro.APP_IsUseSDKLogin, 1) == 1;
    public static bool GetIsPreUpdate() => PlayerPrefs.GetInt(PlayerPrefsMacro.APP_IsPreUpdate, 0) == 1;
    public static bool GetIsIntranetRes() => PlayerPrefs.GetInt(PlayerPrefsMacro.APP_IsIntranetRes, 0) == 1;
    /// <summary>
    /// Reads the other way round from its neighbours: 0, also the default, means true, and any
    /// other stored value means false.
    /// </summary>
    public static bool GetIsMinPackage() => PlayerPrefs.GetInt(PlayerPrefsMacro.APP_IsMinPackage, 0) == 0;
}

/// <summary>The values behind <see cref="GameVars"/> for one run (<see cref="ClientRun.vars"/>), as a new process starts them.</summary>
public sealed class GameVarsState
{
    public UIRoot? uiRoot;
    public Camera? mainCamera;
    public Camera? uiCamera;
    public string? rawAssetsPath;
    public string? streamingAssetUrl;
    public string localCacheAssetPath = "";
    /// <summary>
    /// Holds until init replaces it with the form that has two slashes.
    /// </summary>
    public string fileStr = "file:///";
    public LoadUtil.GameLoader? loader;
    public TickUtils? tickUtils;
    public UpdateAssetHelp? updateAssetHelp;
    public GameObject? commonObj;
    public string commonKey = "GameVars_common";
    public bool isInit;
    /// <summary>
    /// True only until init copies the build's switch over it.
    /// </summary>
    public bool isSplitAsset = true;
    public bool isHotUpdate;
    public bool isUseSdkLogin;
    public bool isIntranetRes;
    public bool isPreUpdate;
    public bool isMinPackage;
    public bool isAssetBundleEncrypt;
    /// <summary>
    /// LMainApp.Awake overwrites this with the launch option before it calls init.
    /// </summary>
    public bool isDebug = true;
    public bool isLoadRawRes;
    public bool isShieldStory;
    public bool isWebGLPC;
    public bool isOpenLog;
    public string? launchResUrl;
    public int defaultFrameRate = 30;
    public float screenW;
    public float screenH;
    public Transform? topLayer;
    public string streamAssetType = Game_StreamingAssets.CurrentPlatform;
}
