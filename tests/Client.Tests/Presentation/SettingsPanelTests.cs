/*
 * Opens the quality settings window and the lock screen in a UiWorld and checks what their widgets
 * change in the managers, stored preferences and notices. Open stores a limit mask, starts the
 * quality model and sends the open notice; Part finds a widget by name, and Click sends a press
 * and release at its position. The notices list records set changes and module requests, so tests
 * clear it where only later ones should count.
 */
using Client.Tests.Resources;
using Engine;
using Widgets;

namespace Client.Tests.Presentation;

/// <summary>The settings window and lock screen opened through "HANDLE_MODULE" and driven by clicks.</summary>
[Collection(EngineCollection.Name)]
public sealed class SettingsPanelTests : IDisposable
{
    readonly UiWorld w;
    readonly GameQualityGroup group = new();
    readonly NoticeLog notices = new("GAME_QUALITY_SET_CHANGE", NoticeConst.HANDLE_MODULE);

    public SettingsPanelTests()
    {
        w = new UiWorld();
        foreach (var (name, container) in new[] { ("GameQualitySetUI", "UIPopupView"), ("GameLockScreenUI", "UITopView") })
        {
            var info = w.AddModule(name, name, container);
            info.viewUrl = SettingsViews.ViewUrl;
            info.viewName = name;
        }
        w.assets.cache.Add(SettingsViews.ViewUrl);
        group.Init();
        AppFacade.instance!.RegisterMediator(notices);
        // Marks the quality as already chosen, so InitManager keeps the mask that Open stores.
        PlayerPrefs.SetInt("Quality", 1);
    }

    public void Dispose() => w.Dispose();

    void Step(int frames = 1) => w.fx.Host.Step(1f / 30f, frames);

    /// <summary>
    /// The mask has to be stored before InitManager reads it, and the window is fetched only after
    /// three frames, once it has been built. The default, 8, is the middle preset.
    /// </summary>
    GameQualitySetUI Open(int mask = 8)
    {
        PlayerPrefs.SetInt("Game_Quality_Value", mask);
        GameQualityManager.InitManager();
        UiWorld.Send("GameQualitySetUI", ModuleParams.act_Open);
        Step(3);
        return (GameQualitySetUI)ModuleManager.instance.dicModules["GameQualitySetUI"];
    }

    T Part<T>(Module window, string name) where T : Component => window.Transform.FindDeep(name)!.GameObject.GetComponent<T>()!;

    /// <summary>A press and release at the centre of a widget, in screen pixels.</summary>
    void Click(Module window, string name)
    {
        // Widget positions count from the screen centre with Y upwards, while input counts from a
        // corner with Y downwards, so Y is subtracted: 100 above the centre of a 720 pixel high
        // screen is 260.
        var p = window.Transform.FindDeep(name)!.Position;
        w.input.Down(UIScreen.width / 2f + p.X, UIScreen.height / 2f - p.Y);
        // The press gets a frame of its own before the release, so the two are seen as separate
        // input states.
        Step();
        w.input.Up();
        Step(2);   // what the click switched on starts in the next frame
    }

    [Fact]
    public void Opening_under_the_middle_preset_selects_its_tab_and_applies_nothing()
    {
        var win = Open(8);
        var system = Part<GameQualitySystemSetWidget>(win, "SystemPage");
        Assert.Equal(1, system.m_tabPanel!.selectedIndex);
        // The first recorded notice is left out; none of the later ones may be a set change, as
        // opening only shows the settings.
        Assert.DoesNotContain("GAME_QUALITY_SET_CHANGE", notices.Names.Skip(1));
        Assert.Equal(0, Part<UITabPanel>(win, "TabPanel").selectedIndex);
        Assert.True(Part<UIToggle>(win, "m_btnOutLine").value);
    }

    [Fact]
    public void A_click_on_the_high_preset_sets_the_maximum_and_stores_0()
    {
        var win = Open(8);
        // Cleared so that the set change found below can only come from the click.
        notices.seen.Clear();
        Click(win, "Preset2");
        Assert.Contains(("GAME_QUALITY_SET_CHANGE", (object?)0), notices.seen);
        Assert.Equal(0, PlayerPrefs.GetInt("Game_Quality_Value", -1));
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Click(win, "Preset0");
        Assert.Equal(2095, PlayerPrefs.GetInt("Game_Quality_Value"));
        Assert.False(Part<UIToggle>(win, "m_btnOutLine").value);   // the minimum limits outlines
    }

    [Fact]
    public void The_players_slider_at_half_gives_100_and_only_the_apply_button_stores_the_number()
    {
        var win = Open();
        var system = Part<GameQualitySystemSetWidget>(win, "SystemPage");
        Assert.Equal(40, system.m_playerNumber);
        system.m_sliderPlayer!.value = 0.5f;
        // The slider covers 0 to 200 players, so 0.5 gives 100, and the add button then moves the
        // number by one.
        Assert.Equal(100, system.m_playerNumber);
        Assert.Equal("100", system.m_labPlayerNumber!.text);
        Click(win, "m_btnPlayerNumAdd");
        Assert.Equal(101, system.m_playerNumber);
        // Despite its name, m_btnClose is the button that applies and stores the number.
        Click(win, "m_btnClose");
        Assert.Equal(101, PlayerPrefs.GetInt("GameQuality_PlayerNumber"));
        // 0.1 would mean 20 players, but leaving through Button_Close drops it and 101 stays in
        // force.
        system.m_sliderPlayer.value = 0.1f;
        Click(win, "Button_Close");
        Assert.Contains(notices.seen, n => n.body is ModuleParams { moduleName: "GameQualitySetUI", action: 1 });
        Assert.Equal(101, GameQualityManager.ins!.showPlayerNumber);   // leaving another way keeps the old number
    }

    [Fact]
    public void The_safe_area_slider_stores_twice_its_value_and_a_stored_value_shows_at_half()
    {
        PlayerPrefs.SetFloat("safeRectOffsetXStr", 1.5f);
        var win = Open();
        var system = Part<GameQualitySystemSetWidget>(win, "SystemPage");
        Assert.Equal(0.75f, system.m_sliderSafeArea!.value, 3);
        system.m_sliderSafeArea.value = 0.3f;
        Assert.Equal(0.6f, PlayerPrefs.GetFloat("safeRectOffsetXStr"), 3);
        // The bar is 300 * 0.3 = 90 plus a fixed 5, so 95 wide.
        Assert.Equal((int)(300 * 0.3f) + 5, system.m_safeAreaBar!.width);
    }

    /// <summary>
    /// Mask 0 limits nothing, so the switch can be clicked. 64 limits other players, which is
    /// enough to disable its collider.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(64, false)]
    public void The_hdr_switch_works_only_while_nothing_is_limited(int mask, bool usable)
    {
        var win = Open(mask);
        Assert.Equal(usable, Part<UIBoxCollider>(win, "m_btnHdr").Enabled);
        if (!usable) return;
        Click(win, "m_btnHdr");
        Assert.True(HDRManager.ins.valid);
        Assert.Equal(1, PlayerPrefs.GetInt("GameQuality_HDR_Valid"));
    }

    [Fact]
    public void The_hdr_buttons_move_the_level_by_one()
    {
        var win = Open(0);
        Click(win, "m_btnHDRAdd");
        Click(win, "m_btnHDRAdd");
        // The level starts at 0, and each click is stored at once: two up and one down leave 1.
        Assert.Equal(2, HDRManager.ins.hdrLevel);
        Assert.Equal("2", Part<UILabel>(win, "m_labHDR").text);
        Click(win, "m_btnHDRSub");
        Assert.Equal(1, PlayerPrefs.GetInt("GameQuality_HDR_Level"));
    }

    [Fact]
    public void Display_toggles_limit_their_items()
    {
        var win = Open(0);
        // The display page is shown first, since its toggles can be clicked only while visible.
        Click(win, "Tab1");
        Click(win, "m_btnOtherPlayer");
        Assert.True(GameQualityManager.ins!.GetIsLimitItem(GameQualityItem.QUALITY_ITEM_OTHERS_PLAYER));
        Assert.Equal(8 + 64, PlayerPrefs.GetInt("Game_Quality_Value"));   // the maximum preset keeps 8 in memory
        Click(win, "m_btnOtherPlayer");
        // Lifting the limit takes the 64 away again but leaves 8 stored, not the 0 the window was
        // opened with.
        Assert.Equal(8, PlayerPrefs.GetInt("Game_Quality_Value"));
    }

    [Fact]
    public void Unticking_music_mutes_it_and_stores_1()
    {
        var win = Open();
        Click(win, "Tab2");
        Assert.True(Part<GameQualitySoundSetWidght>(win, "SoundPage").IsActiveAndEnabled);
        Assert.False(SoundManager.ins.sceneMute);
        Assert.True(Part<UIToggle>(win, "m_btnBGMChoice").value);
        Click(win, "m_btnBGMChoice");
        // The stored value is the mute state, the inverse of the tick: an unticked box stores 1.
        Assert.Equal(1, PlayerPrefs.GetInt("GameQuality_BGM"));
        Assert.True(SoundManager.ins.sceneMute);
        Part<UISlider>(win, "m_sliderBGM").value = 0.25f;
        Assert.Equal("25", Part<UILabel>(win, "m_labBGM").text);
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("Sound_BGM_Volume"), 3);
    }

    [Fact]
    public void The_player_page_asks_the_scripts_for_another_role_and_shows_the_exchange_tip()
    {
        var win = Open();
        Click(win, "Tab3");
        // Earlier script notices are dropped, so the request found next comes from this click.
        w.ClearScriptNotices();
        Click(win, "m_btnChangePlayer");
        Assert.Contains("ROLE_SELECT_RE_SELECT_ROLE", w.ScriptNotices());
        Click(win, "m_btnLockScreen");
        Assert.Contains(notices.seen, n => n.body is ModuleParams { moduleName: "GameLockScreenUI", action: 0 });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void High_frame_rate_asks_first_and_a_cancel_leaves_it_off(bool confirm)
    {
        // The Lua stub only notes the kind of question asked. The test gives the answer itself by
        // calling the PopUpCenter callback that the dialog's button would call.
        w.lua.DoString("asked = nil function LuaPort_ShowTipConfirmUI(kind, title, text) asked = kind end");
        var win = Open();
        Click(win, "m_btnHighFPS");
        Assert.Equal(1L, Convert.ToInt64(w.lua.GetGlobal("asked")));
        // Nothing is stored while the question is still open.
        Assert.Equal(0, PlayerPrefs.GetInt("GameQuality_HIGH_FPS"));
        if (confirm) PopUpCenter.TipConfirmUIOkFunc(true); else PopUpCenter.TipConfirmUICancelFunc();
        Assert.Equal(confirm ? 1 : 0, PlayerPrefs.GetInt("GameQuality_HIGH_FPS"));
        Assert.Equal(confirm, Part<UIToggle>(win, "m_btnHighFPS").value);
        Assert.Equal(confirm ? 60 : 30, Time.TargetFrameRate);
        // After a confirm this click switches the high rate off without a further answer; after a
        // cancel the rate was 30 already and stays there.
        Click(win, "m_btnHighFPS");
        Assert.Equal(30, Time.TargetFrameRate);
    }

    [Theory]
    [InlineData(0.89f, true)]
    [InlineData(0.9f, false)]
    public void Releasing_the_unlock_slider_below_0_9_snaps_back_and_at_0_9_closes(float at, bool stays)
    {
        GameQualityManager.InitManager();
        UiWorld.Send("GameLockScreenUI", ModuleParams.act_Open);
        Step(3);
        var lockUi = (GameLockScreenUI)ModuleManager.instance.dicModules["GameLockScreenUI"];
        lockUi.m_unLockSlider!.value = at;
        // Cleared after opening, so a close request, action 1, can only come from the release.
        // Setting the slider alone decides nothing; OnRelease compares it with 0.9.
        notices.seen.Clear();
        lockUi.OnRelease();
        Assert.Equal(stays, !notices.seen.Any(n => n.body is ModuleParams { moduleName: "GameLockScreenUI", action: 1 }));
        if (stays) Assert.Equal(0, lockUi.m_unLockSlider.value);
    }

    /// <summary>
    /// The value is multiplied by 200 and rounded: 0.0025 gives 0.5 and so 0, where rounding halves
    /// up would give 1, while 0.0075 gives 1.5 and so 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 100)]
    [InlineData(0.0025f, 0)]     // halves go to even
    [InlineData(0.0075f, 2)]
    public void Slider_values_round_half_to_even(float value, int players) => Assert.Equal(players, SettingsPage.Round(value, 200));
}
