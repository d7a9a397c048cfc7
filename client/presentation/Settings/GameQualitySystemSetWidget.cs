/*
 * Drives the system page by connecting its controls to the quality model, the HDR manager, the
 * lock screen and the safe-area preference. Start registers the mediator, connects the handlers,
 * measures the bar width and then calls InitShow, which fills the controls from stored state.
 * Assigning a control can call its handler back, so most handlers compare with the current state
 * and ignore a value that changes nothing. HDR and safe-area changes apply at once, while the
 * player count waits for OnClose.
 */
using Engine;
using Facade;
using Widgets;

namespace Client;

/// <summary>The system page: quality preset, outline, HDR and its strength, players shown, frame rate, post-processing, lock screen, safe area.</summary>
public class GameQualitySystemSetWidget : SettingsPage
{
    public UITabPanel? m_tabPanel;
    public UISlider? m_sliderPlayer, m_sliderHDRLevel, m_sliderSafeArea;
    public UILabel? m_labPlayerNumber, m_labHDR;
    public UIToggle? m_btnOutLine, m_btnLowPower, m_btnHdr, m_btnHighFPS, m_btnPPVolume;
    public GameObject? m_btnHDRSub, m_btnHDRAdd, m_btnPlayerNumSub, m_btnPlayerNumAdd, m_btnSafeAreaSub, m_btnSafeAreaAdd, m_btnClose;
    public UISprite? m_hdrSliderBar, m_playerSliderBar, m_safeAreaBar;
    public GameQualitySystemSetMediator? mediator;
    /// <summary>
    /// The count chosen on the slider, held here until OnClose gives it to the model.
    /// </summary>
    public int m_playerNumber;
    public int m_sliderBarWidth;
    /// <summary>
    /// Last state seen by OnConfirmedSwitch for each switch, which it uses to ignore repeats.
    /// </summary>
    public bool oldFPS, oldPPVolume;

    protected override void Awake()
    {
        m_tabPanel = Find<UITabPanel>("PresetTabs");
        (m_sliderPlayer, m_sliderHDRLevel, m_sliderSafeArea) = (Find<UISlider>("m_sliderPlayer"), Find<UISlider>("m_sliderHDRLevel"), Find<UISlider>("m_sliderSafeArea"));
        (m_labPlayerNumber, m_labHDR) = (Find<UILabel>("m_labPlayerNumber"), Find<UILabel>("m_labHDR"));
        (m_btnOutLine, m_btnLowPower, m_btnHdr) = (Find<UIToggle>("m_btnOutLine"), Find<UIToggle>("m_btnLowPower"), Find<UIToggle>("m_btnHdr"));
        (m_btnHighFPS, m_btnPPVolume) = (Find<UIToggle>("m_btnHighFPS"), Find<UIToggle>("m_btnPPVolume"));
        (m_btnHDRSub, m_btnHDRAdd) = (FindObject("m_btnHDRSub"), FindObject("m_btnHDRAdd"));
        (m_btnPlayerNumSub, m_btnPlayerNumAdd) = (FindObject("m_btnPlayerNumSub"), FindObject("m_btnPlayerNumAdd"));
        (m_btnSafeAreaSub, m_btnSafeAreaAdd, m_btnClose) = (FindObject("m_btnSafeAreaSub"), FindObject("m_btnSafeAreaAdd"), FindObject("m_btnClose"));
        (m_hdrSliderBar, m_playerSliderBar, m_safeAreaBar) = (Find<UISprite>("m_hdrSliderBar"), Find<UISprite>("m_playerSliderBar"), Find<UISprite>("m_safeAreaBar"));
    }

    protected override void Start()
    {
        var facade = AppFacade.instance!;
        // Registered by name only if the name is free; when it is taken, the field stays null.
        if (!facade.HasMediator(GameQualitySystemSetMediator.NAME)) facade.RegisterMediator(mediator = new GameQualitySystemSetMediator(this));
        // With no current tab panel the index becomes -1, which selects no preset.
        EventDelegate.Add(m_tabPanel!.onChange, () => OnQualitySelect(UITabPanel.current?.selectedIndex ?? -1));
        // The item is a limit, so a ticked outline means not limited, hence the negation here and
        // in RefreshOutline.
        OnChange(m_btnOutLine!, v => Quality.SetQualityItem(GameQualityItem.QUALITY_ITEM_OUT_LINE, !v));
        OnChange(m_btnLowPower!, OnLowPower);
        OnChange(m_btnHdr!, v => HDRManager.ins.valid = v);
        OnChange(m_sliderHDRLevel!, OnHdrSlider);
        Steps(m_btnHDRSub!, m_btnHDRAdd!, m_sliderHDRLevel!, 0.01f);
        OnChange(m_sliderPlayer!, OnPlayerSlider);
        Steps(m_btnPlayerNumSub!, m_btnPlayerNumAdd!, m_sliderPlayer!, 0.005f);
        OnChange(m_btnHighFPS!, v => OnConfirmedSwitch(v, ref oldFPS, Quality.SetHighFPS, m_btnHighFPS!));
        OnChange(m_btnPPVolume!, v => OnConfirmedSwitch(v, ref oldPPVolume, Quality.SetPostProcessVolume, m_btnPPVolume!));
        OnChange(m_sliderSafeArea!, OnSafeArea);
        Steps(m_btnSafeAreaSub!, m_btnSafeAreaAdd!, m_sliderSafeArea!, 0.1f);
        OnClick(m_btnClose!, OnClose);
        // Must precede InitShow, which resizes this bar; the width measured here also serves the
        // player and safe-area bars.
        m_sliderBarWidth = m_hdrSliderBar!.width;
        InitShow();
    }

    protected override void OnDestroy() => AppFacade.instance?.RemoveMediator(GameQualitySystemSetMediator.NAME);

    public void InitShow()
    {
        var q = Quality;
        int level = (int)q.GetQualityItemParam(GameQualityItem.QUALITY_ITEM_QUALITY);
        // Any other level has no tab, so the selection is left as it is.
        if (level is 0 or 1 or 2) m_tabPanel!.selectedIndex = level;
        m_playerNumber = q.showPlayerNumber;
        m_sliderPlayer!.value = q.showPlayerNumber / (float)GameQualityManager.SHOW_PLAYER_MAX_NUMBER;
        ShowPlayers();
        m_sliderHDRLevel!.value = HDRManager.ins.hdrLevel / 100f;
        ShowHdr();
        m_btnHdr!.value = HDRManager.ins.valid;
        var hdrCollider = m_btnHdr.GameObject.GetComponent<UIBoxCollider>();
        // The HDR toggle can be clicked only while the stored quality value is 0 or missing.
        if (hdrCollider != null) hdrCollider.Enabled = PlayerPrefs.GetInt(PlayerPrefsMacro.Game_Quality_Value, 0) == 0;
        m_btnOutLine!.value = !q.GetIsLimitItem(GameQualityItem.QUALITY_ITEM_OUT_LINE);
        // The tick mirrors whether the lock screen is showing, not a stored setting.
        m_btnLowPower!.value = MainView.ins?.CheckUIIsShow(ModuleName.GameLockScreenUI) ?? false;
        m_btnPPVolume!.value = q.GetIsPostProcessVolume();
        m_btnHighFPS!.value = q.GetIsHighFPS();
        oldFPS = m_btnHighFPS.value;
        oldPPVolume = m_btnPPVolume.value;
        float f = PlayerPrefs.GetFloat(UITools.safeRectOffsetXStr, -1);
        // -1 marks a preference never stored, in which case the scripts supply the starting
        // offset.
        if (f == -1) f = SafeAreaFromScripts();
        // The stored offset is twice the slider value: 1.2 shows as 0.6, and OnSafeArea writes 0.6
        // back as 1.2.
        m_sliderSafeArea!.value = f * 0.5f;
        ResizeBar(m_safeAreaBar!, m_sliderBarWidth, m_sliderSafeArea.value);
    }

    /// <summary>
    /// Asks the scripts for this device model's offset; a missing function, an empty result or a
    /// value that is neither double nor long gives 0.
    /// </summary>
    static float SafeAreaFromScripts()
    {
        using var fn = LuaPort.GetLuaFun("LuaPort_GetSafeAreaOffsetX");
        if (fn == null) return 0;
        var r = fn.Invoke(SystemInfo.deviceModel);
        return r.Length > 0 && r[0] is double or long ? Convert.ToSingle(r[0]) : 0;
    }

    /// <summary>Tab 2 is the maximum preset, 1 the middle one, 0 the minimum one; the current one changes nothing.</summary>
    public void OnQualitySelect(int index)
    {
        int preset = index switch { 2 => GameQualityType.QUALITY_TYPE_MAX, 1 => GameQualityType.QUALITY_TYPE_THIRD, 0 => GameQualityType.QUALITY_TYPE_MIN, _ => -1 };
        var q = Quality;
        // The model's level is compared with the tab index itself, not with the preset constant,
        // so levels 0 to 2 have to match the tab order.
        if (preset < 0 || (int)q.GetQualityItemParam(GameQualityItem.QUALITY_ITEM_QUALITY) == index)
        {
            RefreshOutline();
            return;
        }
        q.SetQuality(preset, QualitySetType.HANDLE_TYPE);
        // A preset can change the outline limit, so the toggle is read back from the model.
        RefreshOutline();
    }

    void RefreshOutline() => m_btnOutLine!.value = !Quality.GetIsLimitItem(GameQualityItem.QUALITY_ITEM_OUT_LINE);

    void OnLowPower(bool on)
    {
        bool shown = MainView.ins?.CheckUIIsShow(ModuleName.GameLockScreenUI) ?? false;
        // Stops a tick set from code, as in InitShow, from opening or closing a lock screen that
        // is already in that state.
        if (on == shown) return;
        HandleModule(ModuleName.GameLockScreenUI, on ? ModuleParams.act_Open : ModuleParams.act_Close, "");
    }

    void OnHdrSlider(float value)
    {
        HDRManager.ins.hdrLevel = Round(value, 100);
        // Snaps the slider to the whole level: 0.456 becomes level 46 and the slider 0.46. A
        // callback from this assignment rounds to 46 again, so it settles.
        m_sliderHDRLevel!.value = HDRManager.ins.hdrLevel / 100f;
        ShowHdr();
    }

    void ShowHdr()
    {
        m_labHDR!.text = string.Format("{0}", HDRManager.ins.hdrLevel);
        ResizeBar(m_hdrSliderBar!, m_sliderBarWidth, m_sliderHDRLevel!.value);
    }

    void OnPlayerSlider(float value)
    {
        // Only the label and bar follow the drag; the slider is not snapped to the whole number.
        m_playerNumber = Round(value, GameQualityManager.SHOW_PLAYER_MAX_NUMBER);
        ShowPlayers();
    }

    void ShowPlayers()
    {
        m_labPlayerNumber!.text = string.Format("{0}", m_playerNumber);
        ResizeBar(m_playerSliderBar!, m_sliderBarWidth, m_sliderPlayer!.value);
    }

    /// <summary>Off applies at once; on asks first, and a cancel unticks the toggle (which comes back here as off).</summary>
    void OnConfirmedSwitch(bool v, ref bool old, Action<bool> apply, UIToggle toggle)
    {
        if (v == old) return;
        // Recorded before asking, so a cancel works: switching on sets old to true, the cancel
        // unticks the toggle, and the resulting callback sees false against true and applies off.
        // Recording it only on confirm would make that callback look like a repeat.
        old = v;
        if (!v) { apply(false); return; }
        PopUpCenter.ShowTipComfirmUI(UIConfirmTip_Type.DOUBLE_BTN_TEXT, LuaConfigHelp.GetUIText("UI_TEXT_XITONG_TISHI"),
            LuaConfigHelp.GetUIText("UI_TEXT_GAME_QUALITY_CHANGE_TIP_LABEL"), 0, "", _ => apply(true), () => toggle.value = false);
    }

    void OnSafeArea(float value)
    {
        // Stored before UpdateAll, so the new offset is in place when the safe areas are
        // refreshed.
        PlayerPrefs.SetFloat(UITools.safeRectOffsetXStr, 2 * value);
        UISafeArea.UpdateAll();
        ResizeBar(m_safeAreaBar!, m_sliderBarWidth, value);
    }

    /// <summary>The number of players shown applies only here.</summary>
    void OnClose()
    {
        var q = Quality;
        // An unchanged count is not assigned, which spares the model a needless update.
        if (q.showPlayerNumber != m_playerNumber) q.showPlayerNumber = m_playerNumber;
    }
}

/// <summary>Hears "GAME_QUALITY_SET_CHANGE" for the system page, which takes no action on it.</summary>
public class GameQualitySystemSetMediator : Mediator
{
    /// <summary>
    /// The key under which the page registers, checks for and removes this mediator.
    /// </summary>
    public const string NAME = "GameQualitySystemSetMediator";
    public GameQualitySystemSetMediator(GameQualitySystemSetWidget view) : base(NAME, view) { }
    public override IEnumerable<string> ListNotificationInterests() => ["GAME_QUALITY_SET_CHANGE"];
    public override void HandleNotification(INotification notification) { }
}
