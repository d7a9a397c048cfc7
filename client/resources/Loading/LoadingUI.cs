using System.Globalization;
using Engine;
using Widgets;

namespace Client;

/// <summary>The loading screen component: progress, the size and state texts, the hand-back to the boot.</summary>
public partial class LoadingUI
{
    public enum PanelState { LoadScene = 0, ExtraRes = 1, Update = 2, UpdateComplete = 3 }

    /// <summary>Background preloaded by the pre-start loader.</summary>
    public static TextureAsset? loadingTexture1;
    public static TextureAsset? loadingTexture2;

    public TextureAsset[] randomTextures = [];
    public TextureAsset[] randomAuditTextures = [];
    public float lastProgress;
    public string progressText = "";
    public string sizeText = "";
    public string stateText = "";
    public PanelState state;
    public bool showProgress, showSize, showState, showTip;
    public UpdateAssetHelp? updateAssetHelp;

    protected override void Awake()
    {
        var panel = GetComponent<UIPanel>() ?? GameObject.AddComponent<UIPanel>();
        panel.depth = PanelDepth;
        normalBg = Transform.Find("Bg/normalBg")?.GameObject.GetComponent<UITexture>();
        depth = 10; // above the template's widgets
        stateText = LocalGameConfig.GetValue("loadingInitRes") ?? "";
        showTime = Time.RealtimeSinceStartup;
        updateAssetHelp = GameVars.updateAssetHelp;
        if (updateAssetHelp != null) updateAssetHelp.loadingUI = this;
        IsShowProgress(false);
        PrintDotManager.ins.PrintDot(EnumPrintDotType.SHOW_LOADING_WINDOW);
    }

    /// <summary>The player accepted (or needs no prompt for) the download.</summary>
    public void startUpdateAsset()
    {
        stateText = LocalGameConfig.GetValue("loadingUpdateRes") ?? "";
        updateAssetHelp?.startUpdateAsset();
    }

    /// <summary>Shows progress p (0 to 1).</summary>
    public void UpdateLoadSceneProgress(float p)
    {
        IsShowProgress(true);
        lastProgress = p;
        progressText = string.Format("{0}%", (int)(p * 100));
    }

    public void IsShowProgress(bool isShow)
    {
        if (isShow && GameVars.updateAssetHelp != null && GameVars.updateAssetHelp.IsTestServer() && !(IsLoggedIn?.Invoke() ?? false)) return;
        showProgress = isShow;
        showTip = isShow;
    }

    /// <summary>The player is logged in (the player-data mirror; filled by the boot, see <see cref="ClientHooks"/>).</summary>
    public static Func<bool>? IsLoggedIn;

    public void changeState(PanelState s)
    {
        state = s;
        IsShowProgress(s != PanelState.UpdateComplete);
        showSize = s == PanelState.Update;
        showState = s != PanelState.LoadScene;
    }

    public void updateStateDec(string text) => stateText = text;

    public void updateDownLoadSpeed(long current, long total) =>
        sizeText = string.Format(LocalGameConfig.GetValue("loadingDownLoadSpeed") is { Length: > 0 } f ? f : "{0}/{1}", updateAssetSize(current), updateAssetSize(total));

    /// <summary>"1.50KB", "1.00M": bytes in KB, or in M from 1024 KB on, with two decimals.</summary>
    public static string updateAssetSize(long bytes)
    {
        float x = bytes / 1024f;
        string unit = "KB";
        if (x >= 1024) { x /= 1024; unit = "M"; }
        return string.Format("{0}{1}", x.ToString("0.00", CultureInfo.InvariantCulture), unit);
    }

    /// <summary>The resources are ready: hand control back to the boot.</summary>
    public void onUpdateComplete()
    {
        sizeText = "";
        stateText = LocalGameConfig.GetValue("loadingInitRes") ?? "";
        LMainApp.Instatce?.enterGame();
    }

    /// <summary>Shows the screen for a map load.</summary>
    public void ShowForLoadingScene()
    {
        IsShowProgress(true);
        GameObject.SetActive(true);
        changeState(PanelState.LoadScene);
    }

    /// <summary>Bytes a map load downloads: the size text for the share the bar shows.</summary>
    public void UpdateLoadSceneDownLoad(long total)
    {
        showSize = true;
        showState = false;
        showTip = false;
        sizeText = string.Format(LocalGameConfig.GetValue("loadingDownLoadSpeed") is { Length: > 0 } f ? f : "{0}/{1}",
            updateAssetSize(total * (long)(lastProgress * 100) / 100), updateAssetSize(total));
    }

    public void changeViewState(bool shown) => GameObject.SetActive(shown);

    /// <summary>Closes the screen and tells the scripts.</summary>
    public void close()
    {
        Destroy(GameObject);
        LuaFacade.SendNotification("LOADING_UI_CLOSE_SIGN", true);
    }

    public void closeSign() => LuaFacade.SendNotification("LOADING_UI_CLOSE_SIGN", true);
}
