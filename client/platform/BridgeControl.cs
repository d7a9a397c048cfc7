using System.Collections;
using Engine;

namespace Client;

/// <summary>
/// The one door to the host platform's SDK and device services. It chooses the platform's bridge once
/// (none on the desktop), hands it "game.json" under SDK login, relays SDK answers to the scripts, and sends
/// permission and photo answers out as notifications. Without a bridge, quitting and the clipboard go to the engine.
/// </summary>
public class BridgeControl : Component
{
    public const string ANDROID_PERMISSION_APLLY_SUCCESS = "ANDROID_PERMISSION_APLLY_SUCCESS";
    public const string ANDROID_PERMISSION_APLLY_FAILD = "ANDROID_PERMISSION_APLLY_FAILD";
    public const string ANDROID_SELECT_PICTURE_SUCCESS = "ANDROID_SELECT_PICTURE_SUCCESS";
    public const string OPEN_GALLERY_SUCCESS = "OPEN_GALLERY_SUCCESS";
    public const string CAMERA = "android.permission.CAMERA";

    /// <summary>The instance, set when its initialisation runs (empty before).</summary>
    public static BridgeControl? Instance;

    /// <summary>The platform the bridge is chosen for; the boot scene sets it.</summary>
    public RuntimePlatform platform = PlatformInfo.Desktop;
    /// <summary>The host application's classes on a device build; none on the desktop.</summary>
    public IHostCalls? host;

    public bool isInit;
    public readonly Dictionary<string, bool> permissionDic = new();
    public int fromOpenType;
    IBridge? bridgeImpl;

    /// <summary>The chosen bridge, or null on platforms without one; initialises first when that has not run.</summary>
    public IBridge? bridge
    {
        get
        {
            Init();
            return bridgeImpl;
        }
    }

    protected override void Start() => Init();

    /// <summary>The boot task waits on this; it ends at once when initialisation has run.</summary>
    public IEnumerator StartInit()
    {
        Init();
        yield break;
    }

    void Init()
    {
        if (isInit) return;
        Instance = this;
        Log.Warning("RuntimePlatform :: " + platform);
        bridgeImpl = platform switch
        {
            RuntimePlatform.Android when host != null => new AndroidBrige(host),
            RuntimePlatform.Android => NoHost(),
            RuntimePlatform.IPhonePlayer => new IOSBrige(),
            RuntimePlatform.WebGLPlayer when GameVars.isUseSdkLogin => new WebGLBrige(),
            _ => null,
        };
        if (GameVars.isUseSdkLogin && bridgeImpl != null)
        {
            var json = bridgeImpl.getValue("game.json");
            Log.Info("game.json : " + json);
            bridgeImpl.setConfigJson(json);
        }
        isInit = true;
    }

    static IBridge? NoHost()
    {
        Log.Error("BridgeControl: no host calls on Android");
        return null;
    }

    // ---- host answers ----

    public void callBack(string data)
    {
        Log.Info("BridgeControl callBack : " + SdkAnswer.Kind(data));
        bridge?.callBack(data);
    }

    public void OnRequestPermissionsSuccess(string permission) => PermissionAnswer(permission, true);
    public void OnRequestPermissionsFailed(string permission) => PermissionAnswer(permission, false);

    void PermissionAnswer(string permission, bool granted)
    {
        Log.Info((granted ? "OnRequestPermissionsSuccess : " : "OnRequestPermissionsFailed : ") + permission);
        permissionDic[permission] = granted;
        Send(granted ? ANDROID_PERMISSION_APLLY_SUCCESS : ANDROID_PERMISSION_APLLY_FAILD, permission);
    }

    public void OnGetPhoto(string fileName) => Send(ANDROID_SELECT_PICTURE_SUCCESS, fileName);

    public static void OnIosPermissionsBack(bool success, string permission)
    {
        Log.Info("OnIosPermissionsBack : " + success + " : " + permission);
        if (Instance == null) return;
        if (success) Instance.OnRequestPermissionsSuccess(permission);
        else Instance.OnRequestPermissionsFailed(permission);
    }

    public static void OnIosPhotoPickBack(bool success, string info, bool isAlpha, int width, int height)
    {
        Log.Info("OnIosPhotoPickBack : " + success);
        Log.Info("info : " + info);
        Log.Info("isAlpha : " + isAlpha);
        Log.Info("width : " + width);
        Log.Info("hight : " + height);
        if (!success)
        {
            Log.Info("OnIosPhotoPickBack :: pick :: nul");
            return;
        }
        var path = PhotoFile.Save(info, isAlpha, GameVars.localCacheAssetPath);
        if (path == null)
        {
            Log.Error("OnIosPhotoPickBack :: texture.LoadImage :: error");
            return;
        }
        Instance?.OnGetPhoto(path);
    }

    static void Send(string name, object? body)
    {
        AppFacade.instance?.SendNotification(name, body);
        LuaFacade.SendNotification(name, body);
    }

    // ---- operations ----

    public void applyPermission(string permission) => bridge?.applyPermission(permission);

    public bool CheckHasPermission(string permission) => bridge is AndroidBrige a && a.checkPermission(permission);
    public bool CheckPermissionsRejectState(string permission) => bridge is AndroidBrige a && a.checkPermissionsRejectState(permission);
    public int GetSdkVersion() => bridge is AndroidBrige a ? a.getSdkVersion() : 0;

    public void reDownLoadPack(string url)
    {
        var b = bridge;
        if (b == null) return;
        if (string.IsNullOrEmpty(url))
        {
            Log.Error(">>>>>下载地址没有填写");
            return;
        }
        b.reDownLoadPack(url);
    }

    public void OpenGallery(int fromType)
    {
        fromOpenType = fromType;
        var b = bridge;
        if (b == null) return;
        b.openGallery();
        LuaFacade.SendNotification(OPEN_GALLERY_SUCCESS);
    }

    public void TakePhoto(int fromType)
    {
        fromOpenType = fromType;
        if (CheckHasPermission(CAMERA)) bridge!.takePhoto();
        else applyPermission(CAMERA);
    }

    /// <summary>Ends the game: through the bridge when there is one, else the application quits at once.</summary>
    public static void Quit(bool sdkQuit)
    {
        var b = Instance?.bridge;
        if (b != null) b.quit(sdkQuit);
        else Application.Quit();
    }

    /// <summary>Copies text: through the bridge when there is one, else to the system clipboard.</summary>
    public static void CopyText(string copyStr)
    {
        var b = Instance?.bridge;
        if (b != null) b.copyText(copyStr);
        else Clipboard.SetText(copyStr);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
