using System.Globalization;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// The loading screen's picture: background, bar, percent, size, state and tip texts. It draws as one widget of
/// its own panel, above the windows; its prompt panel draws above it.
/// </summary>
public partial class LoadingUI : UIWidget
{
    /// <summary>Panel depth of the screen: above the top windows (4400 and up).</summary>
    public const int PanelDepth = 5000;
    public const float ViewWidth = 1280, ViewHeight = 720;
    public TextureAsset? background;
    /// <summary>The template's background widget ("Bg/normalBg"), drawn below the screen's own texts.</summary>
    public UITexture? normalBg;
    public string tipLabelStr = "";
    public float showTime;
    static FontAsset? osDefaultFont;
    static readonly Color32 barBack = new(20, 20, 30, 200), barFill = new(230, 190, 60), text = new(240, 240, 240);

    /// <summary>
    /// Asks the scripts for the next tip ("LuaPort_GetLoadingTipLabel" with the current one); null while the script
    /// host has not started. Filled by the boot (<see cref="ClientHooks"/>).
    /// </summary>
    public static Func<string, string?>? TipSource;
    /// <summary>The tip title ("UI_TEXT_LOADING_TIP_TITLE"); filled by the boot.</summary>
    public static Func<string>? TipTitle;
    public bool tipNodeShown;

    /// <summary>While the screen shows, each frame's loaded data is promoted in a small collection of its own.</summary>
    readonly LoadingCollections collections = new();

    static long shownAt = long.MinValue / 2;

    /// <summary>True while a loading screen shows (one updated in the last quarter second); read from any thread.</summary>
    public static bool Showing => Environment.TickCount64 - Interlocked.Read(ref shownAt) < 250;

    /// <summary>Tips rotate every 4 seconds of real time while progress shows.</summary>
    protected override void Update()
    {
        Interlocked.Exchange(ref shownAt, Environment.TickCount64);
        collections.Step();
        ShowBackground();
        if (!showTip) { tipNodeShown = false; return; }
        tipNodeShown = tipLabelStr.Length > 0;
        if (Time.RealtimeSinceStartup < showTime) return;
        showTime = Time.RealtimeSinceStartup + 4;
        var next = TipSource?.Invoke(tipLabelStr);
        if (string.IsNullOrEmpty(next)) return;
        tipLabelStr = (TipTitle?.Invoke() ?? "") + next;
        tipNodeShown = true;
        showSize = false;
    }

    TextureAsset? ShowBackground()
    {
        var bg = loadingTexture1 ?? background;
        if (normalBg != null)
        {
            normalBg.mainTexture = bg;
            normalBg.color = bg == null ? Color32.Black : Color32.White;
        }
        return bg;
    }

    /// <summary>Picks the background: an audit one before "auditTime", else one of the random set.</summary>
    public void UpdateBgImage(bool isShow)
    {
        if (!isShow) return;
        var audit = LocalGameConfig.GetValue("auditTime");
        bool beforeAudit = !GameVars.isLoadRawRes && DateTime.TryParseExact(audit, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var end) && DateTime.Now < end;
        var set = beforeAudit && randomAuditTextures.Length > 0 ? randomAuditTextures : randomTextures;
        if (set.Length == 0) return;
        background = set[Math.Min(set.Length - 1, (int)(Random.Shared.NextDouble() * set.Length))];
    }

    /// <summary>A new run: the last run's fonts, pictures and showing time are forgotten.</summary>
    internal static void ResetStatics()
    {
        osDefaultFont = null;
        BuiltinResources.ResetDefaultFont();   // the interface font the pre-start bundle set
        loadingTexture1 = loadingTexture2 = null;
        Interlocked.Exchange(ref shownAt, long.MinValue / 2);
    }

    /// <summary>The CJK face of the font bundle preloaded at boot, when there is one.</summary>
    public static FontAsset? DefaultFont()
    {
        if (osDefaultFont != null) return osDefaultFont;
        if (GamePreStartLoader.bundleDic.TryGetValue("UI/Font.kbnd", out var b)) osDefaultFont = b.LoadAsset("Font") as FontAsset;
        return osDefaultFont;
    }

    public override void OnDraw(UIDrawContext ctx)
    {
        var list = ctx.list;
        // the template's background widget shows the picture; without one the screen draws it itself
        var bg = ShowBackground();
        if (normalBg == null && bg != null) list.AddQuad(bg, 0, 0, ViewWidth, ViewHeight, Color32.White);
        var font = DefaultFont();
        const float barX = 240, barY = 640, barW = 800, barH = 14;
        if (showProgress)
        {
            list.AddRect(barX, barY, barW, barH, barBack);
            list.AddRect(barX, barY, barW * Math.Clamp(lastProgress, 0, 1), barH, barFill);
            list.AddText(progressText, barX + barW + 12, barY - 4, 20, text, font);
        }
        if (showState && stateText.Length > 0) list.AddText(stateText, barX, barY - 34, 20, text, font);
        if (showSize && sizeText.Length > 0) list.AddText(sizeText, barX, barY + 22, 18, text, font);
        if (tipNodeShown && tipLabelStr.Length > 0) list.AddText(tipLabelStr, barX, barY - 64, 18, text, font);
    }
}
