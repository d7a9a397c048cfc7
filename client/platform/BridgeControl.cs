using System.Collections;
using Engine;

namespace Client;

/// <summary>The bridge to the host platform's SDK.</summary>
public interface IBridge
{
    string getMainChannel();
    string getSubChannel();
    string getValue(string key);
}

/// <summary>The desktop has no host SDK: channel "gm", no values.</summary>
public sealed class DesktopBridge : IBridge
{
    public string getMainChannel() => "gm";
    public string getSubChannel() => "gm";
    public string getValue(string key) => "";
}

public class BridgeControl : Component
{
    public static BridgeControl? instance;
    IBridge? bridgeImpl;
    bool initialised;

    public IBridge bridge => bridgeImpl ??= new DesktopBridge();

    protected override void Awake() => instance = this;

    public IEnumerator StartInit()
    {
        if (initialised) yield break;
        _ = bridge;
        initialised = true;
    }

    /// <summary>Quits through the bridge; without one, through the engine's application service.</summary>
    public static void Quit(bool sdkQuit) => Application.Quit();
}

/// <summary>The error-report robot: hooks the log stream and reports errors and exceptions.</summary>
public class HttpPostDingDingRobot : Component
{
    static HttpPostDingDingRobot? robot;
    readonly HashSet<string> reported = new();
    public readonly List<string> pending = new();

    public static HttpPostDingDingRobot CreatePost()
    {
        if (robot != null) return robot;
        var go = new GameObject("HttpPostWebRequest") { HideFlags = HideFlags.HideAndDontSave };
        if (BridgeControl.instance != null) go.Transform.SetParent(BridgeControl.instance.Transform, false);
        robot = go.AddComponent<HttpPostDingDingRobot>();
        Log.MessageReceived += robot.OnLog;
        return robot;
    }

    void OnLog(LogLevel level, string message, string stack)
    {
        if (level >= LogLevel.Error) MainThreadQueue.Post(() => SendErrorReport(message + "\n" + stack));
    }

    public void SendErrorReport(string text)
    {
        if (!reported.Add(text)) return;
        pending.Add(text);
    }

    protected override void OnDestroy()
    {
        Log.MessageReceived -= OnLog;
        if (robot == this) robot = null;
    }
}

/// <summary>The voice chat manager.</summary>
public class GvoiceMgr : Component
{
    static GvoiceMgr? instance;
    public bool isApplyMessageKeySucc;
    public bool isJoinRoomSucc;

    public static void Create()
    {
        if (instance != null) return;
        var go = new GameObject("GvoiceMgr");
        go.Transform.SetParent(GameVars.getCommonObj().Transform, false);
        instance = go.AddComponent<GvoiceMgr>();
    }
}
