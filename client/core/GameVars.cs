using Engine;

namespace Client;

/// <summary>The run's switches, resource paths and shared long-lived objects (the members the resource layer uses).</summary>
public static class GameVars
{
    public static string? streamingAssetUrl;
    public static string localCacheAssetPath = "";
    public static string fileStr = "file://";
    public static LoadUtil.GameLoader? loader;
    public static UpdateAssetHelp? updateAssetHelp;
    public static GameObject? commonObj;
    public static string commonKey = "GameVars_common";
    public static bool isHotUpdate;
    public static bool isUseSdkLogin;
    public static bool isIntranetRes;
    public static bool isPreUpdate;
    public static bool isAssetBundleEncrypt;
    public static bool isDebug;
    public static bool isLoadRawRes;

    public static GameObject getCommonObj()
    {
        if (commonObj != null && commonObj.Host == EngineHost.Current) return commonObj;
        commonObj = GameObject.Find(commonKey);
        if (commonObj == null)
        {
            commonObj = new GameObject(commonKey) { HideFlags = HideFlags.NotEditable };
            EngineObject.DontDestroyOnLoad(commonObj);
        }
        return commonObj;
    }
}
