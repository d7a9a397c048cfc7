using System.Collections;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Client;

/// <summary>
/// The error-report robot: every error and exception of the engine log, and the texts others hand it, go as a
/// text message with a header (address, system, device or role, channel, resource version) to the group-robot
/// webhook. Sound errors and repeats of the last five reports are skipped. Each report is resent at most twice,
/// after a growing pause, then dropped; nothing waits on it. With no webhook set nothing leaves the machine.
/// </summary>
public class HttpPostDingDingRobot : Component
{
    public const float TimeoutSeconds = 10f;
    public const int MaxResends = 2;
    /// <summary>Real-time seconds before the first resend; doubled before each further one.</summary>
    public static float resendDelay = 1f;

    public static HttpPostDingDingRobot? instance;
    static string? robotUrl, robotErrorUrl;

    /// <summary>The webhook used normally; from the settings unless the scripts replace it.</summary>
    public static string DingDingRobotURL
    {
        get => robotUrl ??= PlatformSettings.Current.RobotUrl;
        set => robotUrl = value; // null: the settings' address again
    }

    /// <summary>The webhook used before the first map entry and while the scene is busy.</summary>
    public static string DingDingRobotErrorURL
    {
        get => robotErrorUrl ??= PlatformSettings.Current.RobotErrorUrl;
        set => robotErrorUrl = value;
    }

    /// <summary>Native observers of each report that passed the filters (developer tools, tests), with its text.</summary>
    public static event Action<string>? ReportStarted;

    /// <summary>Digests of the last five distinct reports, oldest first.</summary>
    public readonly List<string> m_errorInfoList = new();
    Action<LogLevel, string, string>? hook;

    public static HttpPostDingDingRobot CreatePost()
    {
        if (instance != null) return instance;
        instance = PlatformObjects.Create("HttpPostWebRequest").AddComponent<HttpPostDingDingRobot>();
        instance.OnStart();
        return instance;
    }

    public void OnStart()
    {
        m_errorInfoList.Clear();
        if (hook != null) return;
        // the log may be written from any thread; reports are made on the main thread
        // only the current robot reports: one left over from an earlier run stays silent
        hook = (level, msg, stack) => MainThreadQueue.Post(() => { if (IsAlive && instance == this) Logger(msg, stack, level); });
        Log.MessageReceived += hook;
    }

    internal static void ClearObservers() => ReportStarted = null;

    protected override void OnDestroy() => Detach();

    /// <summary>Stops hearing the log; a fresh run detaches the old robot even when its object is never destroyed.</summary>
    internal void Detach()
    {
        if (hook != null) Log.MessageReceived -= hook;
        hook = null;
        if (instance == this) instance = null;
    }

    public void Logger(string msg, string stackTrace, LogLevel type)
    {
        if (type is LogLevel.Error or LogLevel.Exception) SendErrorReport(msg + stackTrace);
    }

    public void SendErrorReport(string errorInfo)
    {
        errorInfo ??= "";
        if (!IsAlive || !GameObject.ActiveInHierarchy) return; // torn down with its scene: nothing can be sent
        if (errorInfo.IndexOf("Sound", StringComparison.Ordinal) > 0) return;
        if (IsRepeat(errorInfo)) return;
        ReportStarted?.Invoke(errorInfo);
        var content = Header() + "\n" + errorInfo;
        while (content.Contains('\\')) content = content.Replace("\\", "//");
        StartCoroutine(Send(RobotMessage.Build(content), 0));
    }

    /// <summary>True for a repeat of one of the last five distinct reports (which then counts as the newest).</summary>
    public bool IsRepeat(string errorInfo)
    {
        var digest = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(errorInfo)));
        if (m_errorInfoList.Remove(digest))
        {
            m_errorInfoList.Add(digest);
            return true;
        }
        if (m_errorInfoList.Count > 4) m_errorInfoList.RemoveAt(0);
        m_errorInfoList.Add(digest);
        return false;
    }

    /// <summary>"IP[…] System[…] DName[…] Channel[…] ResVersion[…]"; with the player logged in, RoleId in place of the device name.</summary>
    public static string Header()
    {
        var bridge = BridgeControl.Instance?.bridge;
        var channel = GameVars.isUseSdkLogin && bridge != null ? bridge.getMainChannel("") : "gm";
        var help = GameVars.updateAssetHelp;
        var resVersion = (help?.localData ?? help?.streamAssetData)?.resVersion ?? "";
        var player = GameDataManager.Inst.playerBaseData;
        var who = player.isLoginIn ? "] RoleId[" + player.userId : "] DName[" + Environment.MachineName;
        return "IP[" + GetIP() + "] System[" + System.Runtime.InteropServices.RuntimeInformation.OSDescription + who
            + "] Channel[" + channel + "] ResVersion[" + resVersion + "]";
    }

    IEnumerator Send(string message, int resends)
    {
        var url = MainCityModuleCommand.isFirstEnterMap || GameScene.instance.isBusy ? DingDingRobotErrorURL : DingDingRobotURL;
        if (string.IsNullOrEmpty(url)) yield break; // no webhook set: the report stays here
        var request = PlatformObjects.Post(url, Encoding.UTF8.GetBytes(message), "application/json", TimeoutSeconds);
        yield return request;
        if (request.IsError)
        {
            Log.Warning(request.Error!);
            if (resends >= MaxResends)
            {
                Log.Warning("error report dropped after " + MaxResends + " resends");
                yield break;
            }
            yield return new WaitForSecondsRealtime(resendDelay * (1 << resends));
            yield return StartCoroutine(Send(message, resends + 1));
            yield break;
        }
        Log.Info(string.Format("Send Success : {0}", request.Text));
        yield return null;
    }

    public static string GetIP() => GetIP(0) ?? "";

    /// <summary>The last address of the family (0 IPv4, 1 IPv6) over all interfaces; null for IPv6 when the system has none.</summary>
    public static string? GetIP(int addressFamily)
    {
        if (addressFamily == 1 && !Socket.OSSupportsIPv6) return null;
        var family = addressFamily == 1 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        string found = "";
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily == family) found = a.Address.ToString();
        }
        catch (NetworkInformationException) { }
        return found;
    }

    /// <summary>Raises an unhandled index failure, which the log carries to the robot.</summary>
    public void TestBug()
    {
        m_errorInfoList.Clear();
        var none = Array.Empty<int>();
        _ = none[none.Length];
    }
}
