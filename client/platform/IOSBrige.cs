/*
 * Answers the bridge interface with constants: commands do nothing, and queries return false, 0 or
 * empty text. The app info takes another path, through the inherited Parse. Interface members not
 * declared here, such as getConfig and getJsonConfig, come from FixedAnswerBridge.
 */
using Engine;

namespace Client;

/// <summary>The iOS bridge: no SDK here, fixed answers so the rest of the client runs.</summary>
public sealed class IOSBrige : FixedAnswerBridge, IBridge
{
    public void reDownLoadPack(string url) { }
    public void setOnCallbackInfo(string objName, string funcName) { }
    public void init() { }
    public bool isInitSDK() => false;
    public void login(string data) { }
    public void logout(string data) { }
    public void switchAccount(string data) { }
    public void exit(string data) { }
    public void deal(string data) { }
    public void share(string data) { }
    public void callOtherFunction(int functionType, string data) { }
    public void submitExtendData(string data) { }
    public string getValue(string key) => "";
    public string getAppInfo(string data = "") => "";
    public bool isLogined(string data = "") => false;
    public string getUserID(string data = "") => "";
    public string getSubChannel(string data = "") => "";
    /// <summary>
    /// Empty text is not null, so callers that fall back to "gm" on null keep the empty channel.
    /// </summary>
    public string getMainChannel(string data = "") => "";
    public int getAppID(string data = "") => 0;
    public bool isFunctionSupported(int functionType) => false;
    public override Dictionary<string, object?>? getAppJsonInfo() => Parse("getAppJsonInfo", "", ref appInfo, "getAppJsonInfo Error");
    public int getSdkVersion() => 0;
}
