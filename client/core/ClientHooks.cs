using Scripting;

namespace Client;

/// <summary>
/// Every hook that one layer offers and another fills for the real game, in one place. <see cref="Install"/> runs
/// at the boot (<see cref="ClientBoot"/>); hooks whose filler starts later (the script host, the main view) name
/// it and are filled when it starts. <see cref="Unset"/> lists those still empty; <see cref="Reset"/> puts every one
/// back as a new process has it. Every other public static delegate of the product is on <see cref="seams"/>, with why it may stay as it is.
/// </summary>
public static class ClientHooks
{
    /// <summary>
    /// One hook: its name, who fills it, whether it is filled, how the boot fills it (null: its owner does), and how a
    /// fresh run empties it.
    /// </summary>
    public sealed record Hook(string name, string filledBy, Func<bool> isSet, Action? install, Action clear);

    /// <summary>A public static delegate that is not a hook of the boot: its name and why nothing needs to fill it.</summary>
    public sealed record Seam(string name, string why);

    public static readonly IReadOnlyList<Hook> all =
    [
        new("LoadingUI.TipSource", "boot: \"LuaPort_GetLoadingTipLabel\" once the scripts run", () => LoadingUI.TipSource != null, () => LoadingUI.TipSource = NextLoadingTip, () => LoadingUI.TipSource = null),
        new("LoadingUI.TipTitle", "boot: \"UI_TEXT_LOADING_TIP_TITLE\"", () => LoadingUI.TipTitle != null, () => LoadingUI.TipTitle = () => LuaConfigHelp.GetUIText("UI_TEXT_LOADING_TIP_TITLE"), () => LoadingUI.TipTitle = null),
        new("LoadingUI.IsLoggedIn", "boot: the player data mirror", () => LoadingUI.IsLoggedIn != null, () => LoadingUI.IsLoggedIn = () => GameDataManager.Inst.playerBaseData.isLoginIn, () => LoadingUI.IsLoggedIn = null),
        new("UpdateAssetHelp.TipPopup", "boot: the pop tip", () => UpdateAssetHelp.TipPopup != null, () => UpdateAssetHelp.TipPopup = text => TipCenter.ShowPopTip(text, true), () => UpdateAssetHelp.TipPopup = null),
        new("AssetVersion.IsSceneBusy", "boot: the scene layers", () => AssetVersion.IsSceneBusy != null, () => AssetVersion.IsSceneBusy = () => GameScene.instance.isBusy, () => AssetVersion.IsSceneBusy = null),
        new("GameStartLoader.startScriptHost", "boot: the script host", () => GameStartLoader.startScriptHost != null, () => GameStartLoader.startScriptHost = LuaMain.StartOn, () => GameStartLoader.startScriptHost = null),
        new("GameStartLoader.getLoadConfig", "boot: the configuration tables", () => GameStartLoader.getLoadConfig != null, () => GameStartLoader.getLoadConfig = ConfigManager.GetLoadConfig, () => GameStartLoader.getLoadConfig = ConfigManager.GetLoadConfig),
        new("GameStartLoader.readyConfig", "boot: the configuration tables", () => GameStartLoader.readyConfig != null, () => GameStartLoader.readyConfig = ConfigManager.ReadyConfigCoroutine, () => GameStartLoader.readyConfig = ConfigManager.ReadyConfigCoroutine),
        new("EffectManager.fnGetFightRole", "boot: the fight characters of the current map", () => EffectManager.fnGetFightRole != null, () => EffectManager.fnGetFightRole = id => FightControl.GetFightRole(id), () => EffectManager.fnGetFightRole = null),
        new("EffectLogic.fnParkingRoot", "boot: the common object, kept across scene loads", () => EffectLogic.fnParkingRoot != null, () => EffectLogic.fnParkingRoot ??= () => GameVars.getCommonObj().Transform, () => EffectLogic.fnParkingRoot = null),
        new("UILabel.onLabelStart", "boot: the script text of a label's multi-language key", () => Widgets.UILabel.onLabelStart != null, () => Widgets.UILabel.onLabelStart = UIlabelHelper.ForExpandStart, () => Widgets.UILabel.onLabelStart = null),
        new("GameScene.currentMapId", "boot: the map module's map id", () => GameScene.currentMapId != null, () => GameScene.currentMapId = MainCityModule.GetCurrentMapId, () => GameScene.currentMapId = null),
        new("PreLoadBundle.GetDBTable", "the script host, when its state exists", () => PreLoadBundle.GetDBTable != null, null, () => PreLoadBundle.GetDBTable = null),
        new("ScriptConfig.source", "the script host, when its state exists", () => ScriptConfig.source != null, null, () => ScriptConfig.source = null),
        new("ModuleUtil.HandlerModuleOpenFun", "the main view, when it registers", () => ModuleUtil.HandlerModuleOpenFun != null, null, () => ModuleUtil.HandlerModuleOpenFun = null),
        new("UIEventListener.onSoundManagerEventPlayOneShot2DHandler", "the sound manager, when it is created", () => Widgets.UIEventListener.onSoundManagerEventPlayOneShot2DHandler != null, null, () => Widgets.UIEventListener.onSoundManagerEventPlayOneShot2DHandler = null),
    ];

    /// <summary>Fills the hooks the boot owns.</summary>
    public static void Install()
    {
        foreach (var h in all) h.install?.Invoke();
    }

    /// <summary>The names of the hooks that are not filled.</summary>
    public static List<string> Unset() => all.Where(h => !h.isSet()).Select(h => h.name).ToList();

    /// <summary>
    /// Public static delegates that are not the boot's to fill: a default that is the real behaviour (tests replace
    /// it), a slot the scripts or a running owner set and clear, or a one-shot answer of an open prompt.
    /// </summary>
    public static readonly IReadOnlyList<Seam> seams =
    [
        new("AoeAlertEffectContainer.clock", "default: real time since start"),
        new("BombCharacter.fnPlayTypeSound", "default: the sound manager's bomb sounds"),
        new("CacheSync.AwaitDisk", "default: waits for the writes that ToDisk began"),
        new("CacheSync.ToDisk", "default: the downloaded file's bytes written to the disk (begun, on Linux)"),
        new("FPSText.EngineMemory", "default: the engine's memory counters"),
        new("FPSText.ManagedMemory", "default: the managed heap's counters"),
        new("FightControl.random", "default: the shared random source"),
        new("GamePreStartLoader.Now", "default: the local clock"),
        new("GvoiceMgr.EngineFactory", "default: the local voice engine from the platform settings"),
        new("GvoiceMgr.UtcNow", "default: the UTC clock"),
        new("HitFlashEffectUtil.clock", "default: real time since start"),
        new("HttpPreDldFile.Reachability", "default: the application's network reachability"),
        new("IdleRandomActControl.fnRandom", "default: the shared random source"),
        new("PrintDotQELK.UtcNow", "default: the UTC clock"),
        new("SceneHeroInterationLogic.fnIsEnemy", "default: the fight control's attackable test"),
        new("SyncShareFile.DataFolder", "default: the application's data folder"),
        new("UIModelRenderBase.avatarFactory", "default: the interface avatar model"),
        new("UpdateAssetHelp.UtcNowSeconds", "default: the UTC clock in seconds"),
        new("MoveShareRideControl.fnIsWaitingRole", "default: the fight control's cache of waiting roles"),
        new("SceneGoAroundCharacter.registerFunc", "set by the story scene that shows the walking figures, cleared with it"),
        new("SceneGoAroundCharacter.NpcIsInMapFunc", "set by the story scene that shows the walking figures, cleared with it"),
        new("LoaderTools.onLoadToolsHandle", "the scripts' finished-load handle; null until a script sets it"),
        new("PopUpCenter.tipFnOk", "the open tip's confirm answer, set when the tip opens"),
        new("PopUpCenter.tipFnCancel", "the open tip's cancel answer, set when the tip opens"),
        new("LocalGameConfig.storedName", "default: the stored name of a configuration file"),
        new("SyncShareFile.ProjectFolder", "default: the working folder"),
    ];

    /// <summary>A fresh run: every hook is as a new process has it (empty, or its default where it has one).</summary>
    internal static void Reset()
    {
        foreach (var h in all) h.clear();
    }

    /// <summary>The scripts' next loading tip; null until they have started.</summary>
    static string? NextLoadingTip(string current)
    {
        if (LuaMain.instance is not { isStart: true }) return null;
        using var fn = LuaPort.GetLuaFun("LuaPort_GetLoadingTipLabel");
        if (fn == null) return null;
        var r = fn.Invoke(current);
        return r.Length > 0 ? LuaConfigHelp.ToText(r[0]) : null;
    }
}
