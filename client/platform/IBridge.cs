/*
 * Separates the client from the host platform's SDK and device functions. Callers reach the
 * implementation through BridgeControl.Instance?.bridge and have to expect null there. Commands
 * return nothing, while queries answer directly with a string, number, flag or parsed dictionary.
 */
namespace Client;

/// <summary>The host platform's SDK and device services, in the host's slot order.</summary>
public interface IBridge
{
    void reDownLoadPack(string url);
    void setOnCallbackInfo(string objName, string funcName);
    void init();
    bool isInitSDK();
    void login(string data);
    void logout(string data);
    void switchAccount(string data);
    void exit(string data);
    void deal(string data);
    void share(string data);
    void callOtherFunction(int functionType, string data);
    /// <summary>
    /// PrintDotQELK.PrintAction passes the JSON text built by ActionRecord here.
    /// </summary>
    void submitExtendData(string data);
    string getValue(string key);
    string getAppInfo(string data = "");
    string getConfig(string data = "");
    bool isLogined(string data = "");
    string getUserID(string data = "");
    string getSubChannel(string data = "");
    string getMainChannel(string data = "");
    int getAppID(string data = "");
    bool isFunctionSupported(int functionType);
    void setConfigJson(string info);
    /// <summary>
    /// A null from this or getJsonConfig, or a configuration without "sdk_url", makes
    /// PrintDotQELK.PrintDot send no dot.
    /// </summary>
    Dictionary<string, object?>? getAppJsonInfo();
    Dictionary<string, object?>? getJsonConfig();
    void callBack(string data);
    bool checkPermission(string permission);
    void applyPermission(string permission);
    void quit(bool sdkQuit);
    void copyText(string copyStr);
    void savePicture(string filePath, string saveStr);
    void openGallery();
    void takePhoto();
    bool checkPermissionsRejectState(string permission);
    int getSdkVersion();
}
