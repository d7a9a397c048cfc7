using Scripting;

namespace Client;

/// <summary>
/// Every hook that one layer offers and another fills for the real game, in one place. <see cref="Install"/> runs
/// at the boot (<see cref="ClientBoot"/>); hooks whose filler starts later (the script host, the main view) name
/// it and are filled when it starts. <see cref="Unset"/> lists those still empty.
/// </summary>
public static class ClientHooks
{
    /// <summary>One hook: its name, who fills it, whether it is filled, how the boot fills it (null: its owner does).</summary>
    public sealed record Hook(string name, string filledBy, Func<bool> isSet, Action? install);

    public static readonly IReadOnlyList<Hook> all =
    [
        new("LoadingUI.TipSource", "boot: \"LuaPort_GetLoadingTipLabel\" once the scripts run", () => LoadingUI.TipSource != null, () => LoadingUI.TipSource = NextLoadingTip),
        new("LoadingUI.TipTitle", "boot: \"UI_TEXT_LOADING_TIP_TITLE\"", () => LoadingUI.TipTitle != null, () => LoadingUI.TipTitle = () => LuaConfigHelp.GetUIText("UI_TEXT_LOADING_TIP_TITLE")),
        new("LoadingUI.IsLoggedIn", "boot: the player data mirror", () => LoadingUI.IsLoggedIn != null, () => LoadingUI.IsLoggedIn = () => GameDataManager.Inst.playerBaseData.isLoginIn),
        new("UpdateAssetHelp.TipPopup", "boot: the pop tip", () => UpdateAssetHelp.TipPopup != null, () => UpdateAssetHelp.TipPopup = text => TipCenter.ShowPopTip(text, true)),
        new("AssetVersion.IsSceneBusy", "boot: the scene layers", () => AssetVersion.IsSceneBusy != null, () => AssetVersion.IsSceneBusy = () => GameScene.instance.isBusy),
        new("GameStartLoader.startScriptHost", "boot: the script host", () => GameStartLoader.startScriptHost != null, () => GameStartLoader.startScriptHost = LuaMain.StartOn),
        new("GameStartLoader.getLoadConfig", "boot: the configuration tables", () => GameStartLoader.getLoadConfig != null, () => GameStartLoader.getLoadConfig = ConfigManager.GetLoadConfig),
        new("GameStartLoader.readyConfig", "boot: the configuration tables", () => GameStartLoader.readyConfig != null, () => GameStartLoader.readyConfig = ConfigManager.ReadyConfigCoroutine),
        new("EffectManager.fnGetFightRole", "boot: the fight characters of the current map", () => EffectManager.fnGetFightRole != null, () => EffectManager.fnGetFightRole = id => FightControl.GetFightRole(id)),
        new("EffectLogic.fnParkingRoot", "boot: the common object, kept across scene loads", () => EffectLogic.fnParkingRoot != null, () => EffectLogic.fnParkingRoot ??= () => GameVars.getCommonObj().Transform),
        new("UILabel.onLabelStart", "boot: the script text of a label's multi-language key", () => Widgets.UILabel.onLabelStart != null, () => Widgets.UILabel.onLabelStart = UIlabelHelper.ForExpandStart),
        new("GameScene.currentMapId", "boot: the map module's map id", () => GameScene.currentMapId != null, () => GameScene.currentMapId = MainCityModule.GetCurrentMapId),
        new("PreLoadBundle.GetDBTable", "the script host, when its state exists", () => PreLoadBundle.GetDBTable != null, null),
        new("ScriptConfig.source", "the script host, when its state exists", () => ScriptConfig.source != null, null),
        new("ModuleUtil.HandlerModuleOpenFun", "the main view, when it registers", () => ModuleUtil.HandlerModuleOpenFun != null, null),
        new("UIEventListener.onSoundManagerEventPlayOneShot2DHandler", "the sound manager, when it is created", () => Widgets.UIEventListener.onSoundManagerEventPlayOneShot2DHandler != null, null),
    ];

    /// <summary>Fills the hooks the boot owns.</summary>
    public static void Install()
    {
        foreach (var h in all) h.install?.Invoke();
    }

    /// <summary>The names of the hooks that are not filled.</summary>
    public static List<string> Unset() => all.Where(h => !h.isSet()).Select(h => h.name).ToList();

    /// <summary>A fresh run: the hooks the boot fills are empty again.</summary>
    internal static void Reset()
    {
        LoadingUI.TipSource = null;
        LoadingUI.TipTitle = null;
        LoadingUI.IsLoggedIn = null;
        UpdateAssetHelp.TipPopup = null;
        AssetVersion.IsSceneBusy = null;
        GameStartLoader.startScriptHost = null;
        EffectManager.fnGetFightRole = null;
        EffectLogic.fnParkingRoot = null;
        GameScene.currentMapId = null;
        Widgets.UILabel.onLabelStart = null;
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
