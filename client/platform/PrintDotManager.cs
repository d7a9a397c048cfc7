using Engine;

namespace Client;

public enum EnumPrintDotType
{
    START_GAME = 100, START_LOADING_MAIN_ASSETS = 200, START_LOADING_MAIN_ASSETS_VERSION_END = 220,
    START_LOADING_MAIN_ASSETS_BUNDLE = 250, START_LOADING_MAIN_ASSETS_BUNDLE_END = 280, SHOW_LOADING_WINDOW = 300,
    CHECK_UPDATE_ASSETS = 400, START_UPDATE_ASSETS_APP_INFO = 500, START_UPDATE_ASSETS_APP_INFO_END = 550,
    START_UPDATE_ASSETS = 600, START_UPDATE_ASSETS_SPLIT = 620, START_UPDATE_ASSETS_50 = 650, START_UPDATE_ASSETS_END = 680,
    START_UPDATE_MAIN_ASSET = 700, START_UPDATE_MAIN_ASSET_ERROR = 720, START_UPDATE_MAIN_ASSET_END = 750, START_INIT_LUA = 800,
}

/// <summary>
/// The start-up funnel: each dot type is handled once per run, only on a device not yet marked "old.user",
/// and goes to the own collector (under SDK login) and to the analytics service (by build switch or channel).
/// </summary>
public class PrintDotManager
{
    public const string OldUserKey = "old.user";

    /// <summary>The main channels whose dots go to the analytics service when the build switch is off.</summary>
    public static readonly string[] ShuShuChannels =
    {
        "brix-sgp", "grel-cn", "favo-cn", "tesk-cn", "yabe-kr", "apel-tha", "wnot-cn", "lom-cn",
        "zirk-tw", "pv-en", "hod-vn", "rix-cn", "rixbd-cn", "rix-uwp", "nel-cn", "opir-cn",
    };

    static PrintDotManager? instance;
    public static PrintDotManager ins => instance ??= new PrintDotManager();

    public readonly bool m_needDot;
    public readonly bool m_needQELKDot;
    public readonly bool m_needShuShuDot;
    public readonly HashSet<EnumPrintDotType> m_dotHistory = new();

    PrintDotManager()
    {
        m_needDot = string.IsNullOrEmpty(PlayerPrefs.GetString(OldUserKey, ""));
        var mainChannel = BridgeControl.Instance?.bridge?.getMainChannel("") ?? "gm";
        m_needQELKDot = GameVars.isUseSdkLogin;
        m_needShuShuDot = GameVersion.isOpenShuShu || IsOpenShuShuChannel(mainChannel);
        if (m_needShuShuDot) ThinkDataManager.CreateInstrance(mainChannel, "");
    }

    public static bool IsOpenShuShuChannel(string mainChannel) => Array.IndexOf(ShuShuChannels, mainChannel) >= 0;

    public void PrintDot(EnumPrintDotType dotType)
    {
        var name = ThinkDataManager.GetDotName(dotType);
        Log.Info("varn :: Print Dot : " + name);
        if (!m_needDot || !m_dotHistory.Add(dotType)) return;
        if (m_needQELKDot) PrintDotQELK.PrintDot(dotType);
        if (m_needShuShuDot) ThinkDataManager.SendThinkingAnalyticsEvent(name, true);
    }

    /// <summary>A role action for the one publisher channel that wants them ("apel-tha", two sub-channels); else nothing.</summary>
    public void PrintApelAction(int actionType, IReadOnlyDictionary<string, object?>? data)
    {
        if (!GameVars.isUseSdkLogin) return;
        var bridge = BridgeControl.Instance?.bridge;
        if (bridge == null || bridge.getMainChannel("") != "apel-tha") return;
        var sub = bridge.getSubChannel("");
        if (sub != "500210000" && sub != "500220000") return;
        PrintDotQELK.PrintAction(actionType, data);
    }

    /// <summary>The hot update's action 24: the role part with "custom_event_name" ("load_resource", "load_loading", "load_finish").</summary>
    public void PrintLoadAction(string customEventName)
    {
        if (!GameVars.isUseSdkLogin) return;
        var data = PrintDotQELK.GetReportData(null);
        data["custom_event_name"] = customEventName;
        PrintApelAction(24, data);
    }

    public void PrintApelAction(int actionType, Scripting.LuaTable? data) => PrintApelAction(actionType, ScriptTables.ToDictionary(data));

    /// <summary>A fresh run: the next dot makes the manager again.</summary>
    internal static void Reset() => instance = null;
}
