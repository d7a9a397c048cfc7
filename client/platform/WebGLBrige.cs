/*
 * Answers bridge calls without an SDK: operations at most write a log line through Say, and
 * queries return a fixed value. The methods keep nothing between calls, so login does not change
 * what isLogined or getUserID answer.
 */
using Engine;

namespace Client;

/// <summary>The WebGL bridge: no SDK here, fixed answers and a log line per SDK operation.</summary>
public sealed class WebGLBrige : FixedAnswerBridge, IBridge
{
    public const string WX_IOS = "ios", WX_ANDROID = "android", WX_WINDOWS = "windows", WX_MAC = "mac", WX_DEVTOOLS = "devtools";
    /// <summary>
    /// Starts as "web", which equals none of the WX_ values above.
    /// </summary>
    public static string wechatPlatform = "web";

    /// <summary>
    /// Construction already runs init; calling it again only logs again.
    /// </summary>
    public WebGLBrige() => init();

    static void Say(string name) => Log.Info("WebGLBrige." + name);

    public void reDownLoadPack(string url) { }
    public void setOnCallbackInfo(string objName, string funcName) { }
    public void init() => Say("init");
    public bool isInitSDK() { Say("isInitSDK"); return false; }
    public void login(string data) => Say("login");
    public void logout(string data) => Say("logout");
    public void switchAccount(string data) => Say("switchAccount");
    public void exit(string data) => Say("exit");
    public void deal(string data) => Say("deal :: " + data);
    public void share(string data) => Say("share");
    public void callOtherFunction(int functionType, string data) => Say("callOtherFunction :: " + functionType);
    public void submitExtendData(string data) => Say("submitExtendData :: " + data);
    /// <summary>
    /// Gives an empty string rather than null, even for a key passed to setValue, which discards
    /// its value.
    /// </summary>
    public string getValue(string key) { Say("getValue :: " + key); return ""; }
    public string getAppInfo(string data = "") { Say("getAppInfo"); return ""; }
    /// <summary>
    /// Answers without a log line, as do isFunctionSupported and getSdkVersion, so polling them
    /// does not fill the log.
    /// </summary>
    public bool isLogined(string data = "") => false;
    public string getUserID(string data = "") { Say("getUserID"); return ""; }
    public string getSubChannel(string data = "") { Say("getSubChannel"); return ""; }
    public string getMainChannel(string data = "") { Say("getMainChannel"); return ""; }
    public int getAppID(string data = "") { Say("getAppID"); return 0; }
    public bool isFunctionSupported(int functionType) => false;
    public int getSdkVersion() => -1;

    public string getAppTag() { Say("getAppTag"); return ""; }
    public string getCodeVersionUrl() { Say("getCodeVersionUrl"); return ""; }
    public void setValue(string key, string value) { }
    public static bool IsIosFirstTouched() => true;
}
