namespace Client;

/// <summary>The build's identity and build switches. These are the desktop build's values.</summary>
public static class GameVersion
{
    public static string logicVersion = "20250107114513";
    public static string fileVersion = "20250107114513";
    public static string platform = "morvo2_rix_cn";
    public static string serverChannel = "";
    public static bool isDebug = false;
    // The hot-update check is not part of this build yet: run from the application package.
    public static bool isHotUpdate = false;
    public static bool isSplitAsset = false;
    public static bool isSplitAssetPack = false;
    // Desktop: no SDK login, so the channel is "gm".
    public static bool isUseSdkLogin = false;
    public static bool isOpenShuShu = false;
    public static bool isMinPackage = false;
    public static bool isAssetBundleEncrypt = true;
    public static string targetServerID = "0";
    /// <summary>A developer build keeps every log level (the start-up timing lines are info lines).</summary>
    public static bool isDevelopBuild = true;
}
