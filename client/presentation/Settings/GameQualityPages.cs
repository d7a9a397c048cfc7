/*
 * Implements three pages of the settings window, for display, sound and player, on top of the
 * shared SettingsPage helpers. Each page resolves its controls by name in Awake, where a missing
 * one throws, and connects them to their handlers in Awake or Start. Display toggles go straight
 * to the quality model, while sound controls drive the sound and voice managers and store only the
 * on/off switches here. The player page mostly sends module requests or opens web pages.
 */
using Engine;
using Widgets;

namespace Client;

/// <summary>The display page: what to hide (ticked = hidden) and the account buttons.</summary>
public class GameQualityCellSetWidght : SettingsPage
{
    public UIToggle? m_btnOtherPlayer, m_btnOtherSkillEffect, m_btnNormalMonster, m_btnFactionPlayer, m_btnTeamPlayer, m_btnTitle, m_btnDropItem;
    public GameObject? m_btnChangeAccount, m_btnChangeRole, m_copyIDBtn;
    /// <summary>
    /// Script functions looked up on the first click and then kept by CallPort.
    /// </summary>
    Scripting.LuaFunction? changeAccount, changeRole;
    (UIToggle toggle, GameQualityItem item)[] rows = [];

    protected override void Awake()
    {
        m_btnOtherPlayer = Find<UIToggle>("m_btnOtherPlayer");
        m_btnOtherSkillEffect = Find<UIToggle>("m_btnOtherSkillEffect");
        m_btnNormalMonster = Find<UIToggle>("m_btnNormalMonster");
        m_btnFactionPlayer = Find<UIToggle>("m_btnFactionPlayer");
        m_btnTeamPlayer = Find<UIToggle>("m_btnTeamPlayer");
        m_btnTitle = Find<UIToggle>("m_btnTitle");
        m_btnDropItem = Find<UIToggle>("m_btnDropItem");
        (m_btnChangeAccount, m_btnChangeRole, m_copyIDBtn) = (FindObject("m_btnChangeAccount"), FindObject("m_btnChangeRole"), FindObject("m_copyIDBtn"));
        // Pairs each toggle with its model item, so Awake and OnEnable treat them alike. Ticked
        // means limited for each row, including QUALITY_ITEM_SHOW_DROP_ITEM despite its name, so
        // the value is passed on without negation.
        rows =
        [
            (m_btnOtherPlayer, GameQualityItem.QUALITY_ITEM_OTHERS_PLAYER), (m_btnNormalMonster, GameQualityItem.QUALITY_ITEM_MONSTER),
            (m_btnFactionPlayer, GameQualityItem.QUALITY_ITEM_FACTION_PLAYER), (m_btnTeamPlayer, GameQualityItem.QUALITY_ITEM_TEAM_PLAYER),
            (m_btnOtherSkillEffect, GameQualityItem.QUALITY_ITEM_OTHERS_EFFECT), (m_btnTitle, GameQualityItem.QUALITY_ITEM_OTHERS_TITLE),
            (m_btnDropItem, GameQualityItem.QUALITY_ITEM_SHOW_DROP_ITEM),
        ];
        // the quality model ignores a request that changes nothing
        foreach (var (toggle, item) in rows) OnChange(toggle, hide => Quality.SetQualityItem(item, hide));
        OnClick(m_btnChangeAccount, () => CallPort(ref changeAccount, "LuaPort_ChangeAccount"));
        OnClick(m_btnChangeRole, () => CallPort(ref changeRole, "LuaPort_ChangeRole"));
        OnClick(m_copyIDBtn, CopyId);
    }

    /// <summary>
    /// Rereads the model each time the page is enabled, since limits may have changed while it was
    /// hidden.
    /// </summary>
    protected override void OnEnable()
    {
        var q = Quality;
        foreach (var (toggle, item) in rows) toggle.value = q.GetIsLimitItem(item);
    }

    /// <summary>
    /// Takes the field by reference so the function found is cached in it; a failed lookup leaves
    /// null, so the next click looks again and this one does nothing.
    /// </summary>
    static void CallPort(ref Scripting.LuaFunction? fn, string name)
    {
        fn ??= LuaPort.GetPoolLuaFun(name);
        fn?.Call();
    }

    static void CopyId()
    {
        // Fetched for this one call and disposed on leaving, unlike the cached functions of
        // CallPort.
        using var fn = LuaPort.GetLuaFun("LuaPort_GetRoleID");
        if (fn == null) return;
        var r = fn.Invoke();
        // An empty result or a null first value copies an empty string.
        BridgeControl.CopyText(r.Length > 0 ? r[0]?.ToString() ?? "" : "");
        TipCenter.ShowSysPopTip(LuaConfigHelp.GetMsgTip("MSG_TIP_ACCOUNT_INFO_COPY_ID_SUCCESS"));
    }
}

/// <summary>The sound page: music, effects and voice volumes and switches (ticked = sound on).</summary>
public class GameQualitySoundSetWidght : SettingsPage
{
    public UISlider? m_sliderBGM, m_sliderEffectM, m_sliderGVoiceEffectM;
    public UILabel? m_labBGM, m_labEffectM, m_labGVoiceM;
    public UIToggle? m_btnBGMChoice, m_btnEffectChoice, m_btnGVoiceChoice;
    public GameObject? m_BtnBGMSub, m_BtnBGMAdd, m_BtnEffectSub, m_BtnEffectAdd, m_BtnGVoiceSub, m_BtnGVoiceAdd;
    public UISprite? m_sliderBGMBar, m_sliderEffectBar, m_sliderGVoiceBar;
    /// <summary>
    /// Full bar width in pixels, measured in Start and used for all three bars.
    /// </summary>
    public int m_sliderWidth;

    protected override void Awake()
    {
        (m_sliderBGM, m_sliderEffectM, m_sliderGVoiceEffectM) = (Find<UISlider>("m_sliderBGM"), Find<UISlider>("m_sliderEffectM"), Find<UISlider>("m_sliderGVoiceEffectM"));
        (m_labBGM, m_labEffectM, m_labGVoiceM) = (Find<UILabel>("m_labBGM"), Find<UILabel>("m_labEffectM"), Find<UILabel>("m_labGVoiceM"));
        (m_btnBGMChoice, m_btnEffectChoice, m_btnGVoiceChoice) = (Find<UIToggle>("m_btnBGMChoice"), Find<UIToggle>("m_btnEffectChoice"), Find<UIToggle>("m_btnGVoiceChoice"));
        (m_BtnBGMSub, m_BtnBGMAdd) = (FindObject("m_BtnBGMSub"), FindObject("m_BtnBGMAdd"));
        (m_BtnEffectSub, m_BtnEffectAdd) = (FindObject("m_BtnEffectSub"), FindObject("m_BtnEffectAdd"));
        (m_BtnGVoiceSub, m_BtnGVoiceAdd) = (FindObject("m_BtnGVoiceSub"), FindObject("m_BtnGVoiceAdd"));
        (m_sliderBGMBar, m_sliderEffectBar, m_sliderGVoiceBar) = (Find<UISprite>("m_sliderBGMBar"), Find<UISprite>("m_sliderEffectBar"), Find<UISprite>("m_sliderGVoiceBar"));
    }

    /// <summary>
    /// The order matters: handlers first, then the full bar width, then the initial values, because
    /// showing a value resizes the bar that the width is measured from.
    /// </summary>
    protected override void Start()
    {
        var sm = SoundManager.ins;
        OnChange(m_sliderBGM!, v => { sm.sceneVolume = v; Show(m_labBGM!, m_sliderBGMBar!, v, v); });
        OnChange(m_sliderEffectM!, v => { sm.audioVolume = v; Show(m_labEffectM!, m_sliderEffectBar!, v, v); });
        OnChange(m_sliderGVoiceEffectM!, v =>
        {
            // Looked up at each change, so a voice manager that appears after Start is still used.
            var voice = GvoiceMgr.ins;
            if (voice != null) voice.volum = v;
            // The label shows the volume the voice manager reports back, the bar the slider's own
            // position; without a manager both use the slider.
            Show(m_labGVoiceM!, m_sliderGVoiceBar!, voice?.volum ?? v, v);
        });
        // The stored value is the inverse of the tick: 1 means muted, 0 means sound on. The
        // effects and voice switches follow the same rule.
        OnChange(m_btnBGMChoice!, on => { sm.sceneMute = !on; PlayerPrefs.SetInt(PlayerPrefsMacro.GameQuality_BGM, on ? 0 : 1); });
        OnChange(m_btnEffectChoice!, on => { sm.audioMute = !on; PlayerPrefs.SetInt(PlayerPrefsMacro.GameQuality_EffM, on ? 0 : 1); });
        OnChange(m_btnGVoiceChoice!, on =>
        {
            if (GvoiceMgr.ins != null) GvoiceMgr.ins.mute = !on;
            PlayerPrefs.SetInt(PlayerPrefsMacro.GameQuality_GVoice, on ? 0 : 1);
        });
        // A step of 0.01 is one point on the 0 to 100 label.
        Steps(m_BtnBGMSub!, m_BtnBGMAdd!, m_sliderBGM!, 0.01f);
        Steps(m_BtnEffectSub!, m_BtnEffectAdd!, m_sliderEffectM!, 0.01f);
        Steps(m_BtnGVoiceSub!, m_BtnGVoiceAdd!, m_sliderGVoiceEffectM!, 0.01f);
        m_sliderWidth = m_sliderBGMBar!.width;
        m_btnBGMChoice!.value = !sm.sceneMute;
        m_btnEffectChoice!.value = !sm.audioMute;
        // Without a voice manager the switch shows as on and, below, the volume as full.
        m_btnGVoiceChoice!.value = !(GvoiceMgr.ins?.mute ?? false);
        m_sliderBGM!.value = sm.sceneVolume;
        m_sliderEffectM!.value = sm.audioVolume;
        m_sliderGVoiceEffectM!.value = GvoiceMgr.ins?.volum ?? 1;
        // Shown explicitly, so labels and bars are right even if assigning a slider its current
        // value raises no change event.
        Show(m_labBGM!, m_sliderBGMBar, m_sliderBGM.value, m_sliderBGM.value);
        Show(m_labEffectM!, m_sliderEffectBar!, m_sliderEffectM.value, m_sliderEffectM.value);
        Show(m_labGVoiceM!, m_sliderGVoiceBar!, m_sliderGVoiceEffectM.value, m_sliderGVoiceEffectM.value);
    }

    /// <summary>
    /// Writes the volume as a whole percentage and sizes the bar from r: with a full width of 200,
    /// 0.125 reads 12 (12.5 rounds to even) and gives a bar 30 wide. If no width was measured, the
    /// bar's current width stands in.
    /// </summary>
    void Show(UILabel label, UISprite bar, float shown, float r)
    {
        label.text = Round(shown, 100).ToString();
        ResizeBar(bar, m_sliderWidth > 0 ? m_sliderWidth : bar.width, r);
    }
}

/// <summary>The player page: the hero's name, role and account changes, lock screen, links and notice.</summary>
public class GameQualityPlayerInfoWidget : SettingsPage
{
    public UILabel? m_labPlayerName, m_labServerName, m_labPlayerID;
    public GameObject? m_btnChangePlayer, m_btnChangeAccount, m_btnLockScreen, m_btnExchange, m_btnOfficial, m_btnOfficialBBS, m_btnNotice;

    protected override void Awake()
    {
        (m_labPlayerName, m_labServerName, m_labPlayerID) = (Find<UILabel>("m_labPlayerName"), Find<UILabel>("m_labServerName"), Find<UILabel>("m_labPlayerID"));
        m_btnChangePlayer = FindObject("m_btnChangePlayer");
        m_btnChangeAccount = FindObject("m_btnChangeAccount");
        m_btnLockScreen = FindObject("m_btnLockScreen");
        m_btnExchange = FindObject("m_btnExchange");
        m_btnOfficial = FindObject("m_btnOfficial");
        m_btnOfficialBBS = FindObject("m_btnOfficialBBS");
        m_btnNotice = FindObject("m_btnNotice");
        OnClick(m_btnChangePlayer, () => LuaFacade.SendNotification("ROLE_SELECT_RE_SELECT_ROLE", true));
        OnClick(m_btnChangeAccount, () => { });
        OnClick(m_btnLockScreen, () =>
        {
            // Closes the settings window before requesting the lock screen, so the two requests go
            // out in that order.
            HandleModule(ModuleName.GameQualitySetUI, ModuleParams.act_Close, "");
            HandleModule(ModuleName.GameLockScreenUI, ModuleParams.act_Open);
        });
        OnClick(m_btnExchange, () => TipCenter.ShowSysPopTip(LuaConfigHelp.GetUIText("UI_TEXT_GAME_QUALITY_ON_CLICK_BTN_EXCHANGE")));
        OnClick(m_btnOfficial, () => OpenMakerPage("/morvo/Web"));
        OnClick(m_btnOfficialBBS, () => OpenMakerPage("/morvo/BBS"));
        // The last argument asks for the notice window as modal, unlike the other requests here.
        OnClick(m_btnNotice, () => HandleModule(ModuleName.GameNoticeUI, ModuleParams.act_Open, null, true));
    }

    protected override void Start()
    {
        var hero = MainCityModule.GetHero();
        // Prefers the live hero's name, then the one in the base player data, then an empty label,
        // so the page also opens when no hero exists.
        m_labPlayerName!.text = hero?.info?.name ?? GameDataManager.Inst.playerBaseData.name ?? "";
    }

    /// <summary>Opens a page of the maker's web host (a setting); nothing while no host is set.</summary>
    static void OpenMakerPage(string path)
    {
        string host = PlatformSettings.Current.makerWebHost;
        if (host.Length == 0) { Log.Info("no maker web host is set: " + path + " not opened"); return; }
        // Trimming the host's trailing slashes leaves exactly one before the path, which must
        // therefore begin with a slash.
        Application.OpenURL(host.TrimEnd('/') + path);
    }
}
