/*
 * Forwards the client's platform requests to Java objects by method name and turns their answers
 * into plain C# values. The constructor fetches the activity and creates the helpers once, and
 * later calls reuse them. SDK operations pass through the Sdk gate, while device operations use
 * the activity or the game helper directly. Answers that arrive later come in through the
 * inherited callBack, which finds its script function in the slot supplied here.
 */
using Engine;
using Scripting;

namespace Client;

/// <summary>
/// The Android bridge: each operation calls a method of the host's Java classes through <see cref="IHostCalls"/>.
/// SDK operations go to the SDK helper, which exists only with SDK login on; without it they answer defaults.
/// Device operations go to the activity and the game helper. Host-call failures reach the caller.
/// </summary>
public sealed class AndroidBrige : BridgeBase, IBridge
{
    public const string GameHelperClass = "com.qelk.morvo.SDK.MorvoHelper";
    public const string SdkHelperClass = "com.qelk.morvo.SDK.EngineSDKHelper";

    static LuaFunction? sharedCallBack;
    /// <summary>
    /// Returned by reference so that BridgeBase.callBack can store the function it finds in the
    /// static field. A later bridge then reuses it until the function is no longer alive.
    /// </summary>
    protected override ref LuaFunction? CallBackSlot => ref sharedCallBack;

    /// <summary>
    /// Null when the host reports no current activity, so callers test it or use "?." and fall back
    /// to false, 0 or no action.
    /// </summary>
    readonly IHostObject? activity;
    readonly IHostObject game;
    readonly IHostObject? sdk;

    public AndroidBrige(IHostCalls host)
    {
        activity = host.CurrentActivity();
        game = host.New(GameHelperClass);
        // The login switch is read only here; changing it afterwards neither adds nor removes the
        // helper of an existing bridge.
        if (GameVars.isUseSdkLogin) sdk = host.New(SdkHelperClass);
    }

    /// <summary>
    /// The gate for SDK operations: it logs the name and hands out the helper, or returns false and
    /// logs nothing. On false the out value is null despite its type, so callers must touch it only
    /// after a true result, as the "&amp;&amp;" and "?:" forms below do.
    /// </summary>
    bool Sdk(string name, out IHostObject helper)
    {
        helper = sdk!;
        if (sdk == null) return false;
        Log.Info(name);
        return true;
    }

    public void reDownLoadPack(string url) { }
    public void init() { }

    public void setOnCallbackInfo(string objName, string funcName)
    {
        if (Sdk("setOnCallbackInfo::" + objName + ":" + funcName, out var s)) s.Call("setOnCallbackInfo", objName, funcName);
    }

    public bool isInitSDK() => Sdk("isInitSDK", out var s) && s.Call<bool>("isInitSDK");
    public void login(string data) { if (Sdk("login", out var s)) s.Call("login", data); }
    public void logout(string data) { if (Sdk("logout", out var s)) s.Call("logout", data); }
    public void switchAccount(string data) { if (Sdk("switchAccount", out var s)) s.Call("switchAccount", data); }
    public void exit(string data) { if (Sdk("exit", out var s)) s.Call("exit", data); }
    public void deal(string data) { if (Sdk("deal", out var s)) s.Call("deal", data); }
    public void share(string data) { if (Sdk("share", out var s)) s.Call("share", data); }
    public void callOtherFunction(int functionType, string data) { if (Sdk("callOtherFunction", out var s)) s.Call("callOtherFunction", functionType, data); }
    public void submitExtendData(string data) { if (Sdk("submitExtendData", out var s)) s.Call("submitExtendData", data); }
    /// <summary>
    /// BridgeControl reads "game.json" through this during its initialisation. A null from Java
    /// becomes empty text, so callers need no null check.
    /// </summary>
    public string getValue(string key) => Sdk("getValue::" + key, out var s) ? s.Call<string>("getValue", key) ?? "" : "";
    public string getAppInfo(string data = "") => Sdk("getAppInfo", out var s) ? s.Call<string>("getAppInfo") ?? "" : "";
    public bool isLogined(string data = "") => Sdk("isLogined", out var s) && s.Call<bool>("isLogined");
    public string getUserID(string data = "") => Sdk("getUserID", out var s) ? s.Call<string>("getUserID") ?? "" : "";
    public string getSubChannel(string data = "") => Sdk("getSubChannel", out var s) ? s.Call<string>("getSubChannel") ?? "" : "";
    /// <summary>
    /// The fallback differs from its neighbours: without the helper, or on a null answer, the main
    /// channel is "gm" and not empty text.
    /// </summary>
    public string getMainChannel(string data = "") => Sdk("getMainChannel", out var s) ? s.Call<string>("getMainChannel") ?? "" : "gm";
    /// <summary>
    /// Without the helper the answer is -1, so a caller can tell it from an id of 0.
    /// </summary>
    public int getAppID(string data = "") => Sdk("getAppID", out var s) ? s.Call<int>("getAppID") : -1;
    public bool isFunctionSupported(int functionType) => Sdk("isFunctionSupported", out var s) && s.Call<bool>("isFunctionSupported", functionType);

    public bool checkPermission(string permission)
    {
        var granted = activity != null && activity.Call<bool>("checkPermission", permission);
        Log.Info("checkPermission " + permission + " : " + granted);
        return granted;
    }

    public void applyPermission(string permission)
    {
        Log.Info("applyPermission " + permission);
        activity?.Call("requestPermissions", permission);
    }

    public bool checkPermissionsRejectState(string permission)
    {
        Log.Info("checkPermissionsRejectState " + permission);
        return activity != null && activity.Call<bool>("checkPermissionsRejectState", permission);
    }

    public int getSdkVersion() => activity?.Call<int>("getSdkVersion") ?? 0;

    public void quit(bool sdkQuit)
    {
        // The SDK's exit replaces the kill below, hence the return. With sdkQuit true but no
        // helper, control falls through and the process is ended as for a plain quit.
        if (sdkQuit && sdk != null) { sdk.Call("exit"); return; }
        if (activity != null) activity.Call("killAppProcess");
        else Application.Quit();
    }

    public void copyText(string copyStr) => game.Call("copyTextToClipboard", activity, copyStr);
    public void savePicture(string filePath, string saveStr) => game.Call("savePicture", activity, filePath, saveStr);
    /// <summary>
    /// The flag is true only for an open type of 1, which BridgeControl.OpenGallery stores before
    /// it calls here; that order must stay, or the flag would reflect the previous request.
    /// </summary>
    public void openGallery() => activity?.Call("openGallery", BridgeControl.Instance != null && BridgeControl.Instance.fromOpenType == 1);
    public void takePhoto() => activity?.Call("takePhoto");
}
