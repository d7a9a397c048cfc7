/*
 * Returns static state of the platform services to its start values, so a new run in the same
 * process does not inherit the previous bridge, robot, dots or clock.
 */
namespace Client;

/// <summary>The platform services' process-wide state, back to its start values for a fresh run.</summary>
public static class PlatformServices
{
    public static void Reset()
    {
        BridgeControl.Instance = null;
        // Detach also unsubscribes the log hook, which clearing the reference alone would leave
        // registered.
        HttpPostDingDingRobot.instance?.Detach();
        HttpPostDingDingRobot.instance = null;
        HttpPostDingDingRobot.DingDingRobotURL = null!;
        HttpPostDingDingRobot.DingDingRobotErrorURL = null!;
        HttpPostDingDingRobot.resendDelay = 1f;
        HttpPostDingDingRobot.ClearObservers();
        PrintDotManager.Reset();
        ThinkDataManager.Reset();
        PrintDotQELK.openLog = false;
        PrintDotQELK.Reset();
        PrintDotQELK.UtcNow = PrintDotQELK.SystemUtcNow;
        QCloudManager.Reset();
        GvoiceMgr.Reset();
        LocalVoiceEngine.Microphone = null;
    }
}
