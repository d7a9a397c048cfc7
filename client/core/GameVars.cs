using Engine;
using Widgets;

namespace Client;

/// <summary>The run's switches, resource paths and shared long-lived objects.</summary>
public static class GameVars
{
    public static UIRoot? uiRoot;
    public static Camera? mainCamera;
    public static Camera? uiCamera;
    public static string? rawAssetsPath;
    public static string? streamingAssetUrl;
    public static string localCacheAssetPath = "";
    public static string fileStr = "file:///";
    public static LoadUtil.GameLoader? loader;
    public static TickUtils? tickUtils;
    public static UpdateAssetHelp? updateAssetHelp;
    public static GameObject? commonObj;
    public static string commonKey = "GameVars_common";
    public static bool isInit;
    public static bool isSplitAsset = true;
    public static bool isHotUpdate;
    public static bool isUseSdkLogin;
    public static bool isIntranetRes;
    public static bool isPreUpdate;
    public static bool isMinPackage;
    public static bool isAssetBundleEncrypt;
    public static bool isDebug = true;
    public static bool isLoadRawRes;
    public static bool isShieldStory;
    public static bool isWebGLPC;
    public static bool isOpenLog;
    /// <summary>
    /// The resource server this run updates from, named by the launcher (its local server or the command line);
    /// it stands in for the remote address of the app records, whose cached copy may name an older address.
    /// </summary>
    public static string? launchResUrl;
    public static int defaultFrameRate = 30;
    public static float screenW, screenH;
    public static Transform? topLayer;
    public static string streamAssetType = Game_StreamingAssets.CurrentPlatform;

    public static bool isSyncLuaShare => false;
    public static int updateType => UpdateAssetHelp.updateType;
    public static string updateUrl => UpdateAssetHelp.updateUrl;

    public static void init()
    {
        if (isInit) return;
        isInit = true;

        isSplitAsset = GameVersion.isSplitAsset;
        isHotUpdate = GameVersion.isHotUpdate || GameVersion.isSplitAssetPack || GameVersion.isSplitAsset;
        isUseSdkLogin = GameVersion.isUseSdkLogin;
        isMinPackage = GameVersion.isMinPackage;
        if (GameVersion.isUseSdkLogin) isUseSdkLogin = GetIsUseSdkLogin();
        isPreUpdate = isHotUpdate && GetIsPreUpdate();
        isIntranetRes = isHotUpdate && GetIsIntranetRes();
        isMinPackage = isHotUpdate && GameVersion.isMinPackage && GetIsMinPackage();
        isAssetBundleEncrypt = GameVersion.isAssetBundleEncrypt && isHotUpdate;

        rawAssetsPath = AppPaths.DataPath + "/RawAssets/";
        var language = LMainApp.Instatce != null ? LMainApp.Instatce.languageType : "cn_cn";
        if (!language.Contains("cn_cn")) rawAssetsPath = rawAssetsPath.Replace("RawAssets", "RawAssetsLocal/" + language);

        localCacheAssetPath = AppPaths.PersistentDataPath + "/Assets/";
        try { Directory.CreateDirectory(localCacheAssetPath); }
        catch (Exception e) { Log.Error("cannot create the cache folder " + localCacheAssetPath + ": " + e.Message); }
        fileStr = "file://";
        streamingAssetUrl = AppPaths.StreamingAssetsPath + "/";

        loader = LoadUtil.LoaderTools.CreateLoader(typeof(LoadUtil.GameLoader)) as LoadUtil.GameLoader;
        if (loader != null) loader.BaseUrl = streamingAssetUrl;

        var common = getCommonObj();
        tickUtils = common.AddComponent<TickUtils>();
        updateAssetHelp = common.AddComponent<UpdateAssetHelp>();
        updateAssetHelp.Init();
        common.AddComponent<LogManager>();
        SoundManager.Create();
        var console = common.GetComponent<ConsoleDebuger>();
        if (console != null) EngineObject.Destroy(console);

        var root = GameObject.Find("UI Root");
        if (root != null)
        {
            EngineObject.DontDestroyOnLoad(root);
            uiRoot = root.GetComponent<UIRoot>();
        }
        else Log.Error("no scene object \"UI Root\" in the first scene");
        uiCamera = uiRoot != null ? UICamera.FindCameraForLayer(uiRoot.GameObject.Layer) : null;
        mainCamera = Camera.main;
    }

    public static GameObject getCommonObj()
    {
        if (commonObj != null) return commonObj;
        commonObj = GameObject.Find(commonKey);
        if (commonObj == null)
        {
            commonObj = new GameObject(commonKey) { HideFlags = HideFlags.NotEditable };
            EngineObject.DontDestroyOnLoad(commonObj);
        }
        return commonObj;
    }

    public static void IsOpenMainCamera(bool isOpen)
    {
        if (mainCamera == null) return;
        if (isOpen) CameraExpand.RestoreShowLayer(mainCamera);
        else CameraExpand.HideAllLayer(mainCamera);
    }

    public static void ChangeMainCameraShowLayer(int layer, bool reset)
    {
        if (mainCamera == null) return;
        if (reset) CameraExpand.RestoreShowLayer(mainCamera);
        else CameraExpand.OnlyShowLayer(mainCamera, layer);
    }

    public static void SetConsoleDebugerState()
    {
        var console = getCommonObj().GetComponent<ConsoleDebuger>();
        if (console != null) console.AllowDebugging = !console.AllowDebugging;
    }

    public static void SetIsUseSdkLogin(bool isUse) =>
        SetSwitch(!GameVersion.isUseSdkLogin, "当前不是SDK包!!!", PlayerPrefsMacro.APP_IsUseSDKLogin, isUse, "使用sdk登陆设置为:");

    public static void SetIsPreUpdate(bool isPreUpdate) =>
        SetSwitch(!GameVars.isHotUpdate, "该包没有开启更新!!!", PlayerPrefsMacro.APP_IsPreUpdate, isPreUpdate, "测试预更新，设置为:");

    public static void SetIsIntranetRes(bool isUse) =>
        SetSwitch(!GameVersion.isHotUpdate, "当前不是版本包!!!", PlayerPrefsMacro.APP_IsIntranetRes, isUse, "使用内网下载地址设置为:");

    static void SetSwitch(bool refused, string refusal, string key, bool on, string head)
    {
        if (refused) { TipCenter.ShowPopTip(refusal, false); return; }
        PlayerPrefs.SetInt(key, on ? 1 : 0);
        TipCenter.ShowPopTip(head + (on ? "开启" : "关闭"), false);
        TipCenter.ShowPopTip("重启游戏生效", false);
    }

    public static bool GetIsUseSdkLogin() => PlayerPrefs.GetInt(PlayerPrefsMacro.APP_IsUseSDKLogin, 1) == 1;
    public static bool GetIsPreUpdate() => PlayerPrefs.GetInt(PlayerPrefsMacro.APP_IsPreUpdate, 0) == 1;
    public static bool GetIsIntranetRes() => PlayerPrefs.GetInt(PlayerPrefsMacro.APP_IsIntranetRes, 0) == 1;
    public static bool GetIsMinPackage() => PlayerPrefs.GetInt(PlayerPrefsMacro.APP_IsMinPackage, 0) == 0;
}
