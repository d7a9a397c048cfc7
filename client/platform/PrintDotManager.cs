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

/// <summary>The analytics funnel's dot manager: each code is passed on at most once per run.</summary>
public class PrintDotManager
{
    static PrintDotManager? instance;
    public static PrintDotManager ins => instance ??= new PrintDotManager();

    readonly HashSet<EnumPrintDotType> sent = new();
    /// <summary>The codes passed on to the funnels, in order.</summary>
    public readonly List<EnumPrintDotType> passed = new();
    /// <summary>Whether any funnel wants dots (none on the desktop build without an SDK).</summary>
    public bool wantDots = GameVersion.isUseSdkLogin;

    public void PrintDot(EnumPrintDotType code)
    {
        Log.Info("varn :: Print Dot : " + code);
        if (!wantDots || !sent.Add(code)) return;
        passed.Add(code);
    }
}
