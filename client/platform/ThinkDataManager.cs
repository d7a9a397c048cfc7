using Engine;

namespace Client;

/// <summary>
/// The analytics set-up: starts the service once with the app id and collector of the build's main channel,
/// records the first launch, switches on the automatic events, and sends events for the funnel and the scripts.
/// </summary>
public static class ThinkDataManager
{
    public static bool isCreate;
    /// <summary>The analytics service; the local stand-in unless a device build's SDK is installed.</summary>
    public static IAnalytics sdk = new LocalAnalytics();
    // a cache by design: the event names, built once per process
    static Dictionary<EnumPrintDotType, string>? dotNames;

    public static void CreateInstrance(string mainChannel, string subChannel)
    {
        if (isCreate) return;
        isCreate = true;
        var go = new GameObject("ThinkDataManager");
        go.Transform.SetParent(GameVars.getCommonObj().Transform, false);
        var (appId, url) = ChannelTarget(mainChannel, PlatformSettings.Current);
        sdk.Start(appId, url);
        sdk.Identify(sdk.GetDeviceId());
        sdk.SetDynamicSuperProperties(new MorvoThinkDataDynamicProp().GetDynamicSuperProperties);
        sdk.EnableAutoTrack();
        sdk.TrackFirst("new_device", new Dictionary<string, object?>());
        sdk.Flush();
    }

    /// <summary>App id and collector for a main channel; other channels get "debug-appid" and the China collector without its closing "/".</summary>
    public static (string appId, string url) ChannelTarget(string mainChannel, PlatformSettings s)
    {
        string Id(string key) => s.analyticsAppIds.TryGetValue(key, out var v) ? v ?? "" : "";
        return mainChannel switch
        {
            "rix-cn" or "rix-uwp" => (Id("rix"), s.analyticsChinaCollector),
            "qe-cn" or "kuon-cn" or "nel-cn" or "opir-cn" => (Id(mainChannel), s.analyticsChinaCollector),
            "apel-tha" => (Id(mainChannel), s.analyticsSeaCollector),
            _ => ("debug-appid", s.analyticsChinaCollector.TrimEnd('/')),
        };
    }

    public static void SendThinkingAnalyticsEvent(string eventName, bool needFlush) =>
        Send("SendThinkingAnalyticsEvent 2 : ", eventName, null, needFlush);

    public static void SendThinkingAnalyticsEvent(string eventName, Scripting.LuaTable? data, bool needFlush) =>
        Send("SendThinkingAnalyticsEvent 0 : ", eventName, ScriptTables.ToDictionary(data), needFlush);

    public static void SendThinkingAnalyticsEvent(string eventName, Dictionary<string, object?>? properties, bool needFlush) =>
        Send("SendThinkingAnalyticsEvent 1 : ", eventName, properties, needFlush);

    static void Send(string line, string eventName, Dictionary<string, object?>? properties, bool needFlush)
    {
        if (!isCreate)
        {
            Log.Warning("SendThinkingAnalyticsEvent with not instance!!");
            return;
        }
        Log.Warning(line + eventName);
        sdk.Track(eventName, properties);
        if (needFlush) sdk.Flush();
    }

    public static string GetDeviceId() => isCreate ? sdk.GetDeviceId() : DeviceId.Get();

    public static string GetDotName(EnumPrintDotType dotType)
    {
        dotNames ??= Enum.GetValues<EnumPrintDotType>().ToDictionary(t => t, t => t.ToString().ToLowerInvariant());
        if (dotNames.TryGetValue(dotType, out var name)) return name;
        Log.Error("没找到dot变量");
        return "没找到dot变量";
    }

    /// <summary>A fresh run: not started, the local stand-in again.</summary>
    internal static void Reset()
    {
        isCreate = false;
        sdk = new LocalAnalytics();
    }
}
