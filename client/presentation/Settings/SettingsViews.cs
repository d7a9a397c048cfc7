/*
 * Builds the object trees of the settings window and the lock screen in code and registers their
 * builder methods as templates. SettingsWindow lays out the frame, the tab row and four pages, and
 * hands each page object to its own method, which fills it through the small Toggle, Slider,
 * Button and Node helpers. Nothing here reads or stores a setting or attaches a click handler. The
 * object names are therefore the link to whatever drives the views, and changing one changes what
 * a lookup by name finds.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>The layouts of the settings window and the lock screen, built in code under the common bundle's URL.</summary>
public static class SettingsViews
{
    public const string ViewUrl = UIAtlasHelp.CommonBundle;
    /// <summary>
    /// Shared by the slider track and its bar, so that the bar starts at the track's left edge and
    /// has its full width.
    /// </summary>
    const int BarWidth = 300;

    /// <summary>
    /// Hands over the builder methods themselves rather than finished views. The registered names
    /// equal the names the two builders give their root objects, so keep both in step.
    /// </summary>
    public static void Register()
    {
        CodeTemplateAssets.Register(ViewUrl, "GameQualitySetUI", SettingsWindow);
        CodeTemplateAssets.Register(ViewUrl, "GameLockScreenUI", LockScreen);
    }

    /// <summary>
    /// An empty container on the UI layer. The parent is set first, so x and y are offsets from the
    /// parent and not from the window.
    /// </summary>
    static GameObject Node(GameObject parent, string name, float x, float y)
    {
        var go = new GameObject(name) { Layer = GameLayer.UI_LAYER };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        return go;
    }

    static GameObject Button(GameObject parent, string name, string caption, float x, float y, int w = 120, int h = 44)
    {
        var b = UIFactory.AddButton(parent, name, caption, x, y, w, h, 4);
        return b;
    }

    /// <summary>A check box: a box sprite with a collider and toggle, a tick sprite shown while on, and a caption to its right.</summary>
    static UIToggle Toggle(GameObject parent, string name, string caption, float x, float y, int group = 0)
    {
        // The box carries the name, the collider and the toggle together, so finding the object by
        // name also finds its UIToggle.
        var box = UIFactory.AddSprite(parent, name, x, y, 36, 36, "3b4560ff", 4);
        box.GameObject.AddComponent<UIBoxCollider>();
        var tick = UIFactory.AddSprite(box.GameObject, "Tick", 0, 0, 24, 24, "7ee08aff", 5);
        var t = box.GameObject.AddComponent<UIToggle>();
        t.activeSprite = tick;
        t.group = group;
        // The label is 220 wide, so a centre at 30 + 110 = 140 puts its left edge 30 from the
        // box's centre, 12 beyond the box's right edge at 18.
        var l = UIFactory.AddLabel(box.GameObject, "Label", caption, 30 + 110, 0, 220, 36, 22, 5);
        l.alignment = UILabel.Alignment.Left;
        return t;
    }

    /// <summary>A slider row: caption, − button, the slider track with its bar sprite (from the left edge) and thumb, + button, value label.</summary>
    static void Slider(GameObject parent, string name, string caption, float y, string sub, string add, string bar, string? label)
    {
        // Caption, buttons and value label are children of the page, while bar and thumb are
        // children of the track and use positions relative to it. The name goes to the track,
        // which holds the UISlider.
        var cap = UIFactory.AddLabel(parent, name + "Caption", caption, -300, y, 180, 36, 22, 4);
        cap.alignment = UILabel.Alignment.Left;
        Button(parent, sub, "-", -170, y, 44, 36);
        var track = UIFactory.AddSprite(parent, name, 0, y, BarWidth, 20, "20263aff", 4);
        track.GameObject.AddComponent<UIBoxCollider>();
        var slider = track.GameObject.AddComponent<UISlider>();
        slider.backgroundWidget = track;
        var fill = UIFactory.AddSprite(track.GameObject, bar, -BarWidth / 2f, 0, BarWidth, 19, "5aa0ffff", 5);
        // The left pivot makes the bar's x its left edge: -300 / 2 = -150, where the 300 wide
        // track begins. A change of width then leaves that edge in place.
        fill.pivot = UIWidget.Pivot.Left;
        var thumb = UIFactory.AddSprite(track.GameObject, "Thumb", 0, 0, 18, 30, "e8eefaff", 6);
        slider.thumb = thumb;
        Button(parent, add, "+", 170, y, 44, 36);
        // A null label name means a row without a value display, as for the safe area.
        if (label == null) return;
        var value = UIFactory.AddLabel(parent, label, "0", 240, y, 80, 36, 22, 4);
        value.alignment = UILabel.Alignment.Left;
    }

    static GameObject Page(GameObject content, string name)
    {
        // Page contents are placed relative to this node, 30 below the window's centre, so a row
        // at y 150 lands at 120 in window terms.
        var page = Node(content, name, 0, -30);
        page.AddComponent<UIWidget>().SetDimensions(860, 440);
        return page;
    }

    public static GameObject SettingsWindow()
    {
        var view = new GameObject("GameQualitySetUI") { Layer = GameLayer.UI_LAYER };
        UIFactory.AddBackground(view, 900, 580, "1e2434f4");
        UIFactory.AddLabel(view, "Title", "Settings", 0, 255, 400, 44, 30, 3);
        Button(view, "Button_Close", "X", 410, 250, 50, 50);

        // The tab panel is given only two roots, one holding the toggles and one holding the
        // pages. No toggle names its page.
        var tabs = Node(view, "TabPanel", 0, 0);
        var toggles = Node(tabs, "Tabs", 0, 0);
        var content = Node(tabs, "Content", 0, 0);
        // Same order as the page calls at the end of this method: Tab0 is System, Tab3 is Player.
        // Toggle and page names don't match, so order is the only thing that relates them; add or
        // move both together.
        string[] captions = ["System", "Display", "Sound", "Player"];
        int group = 0;
        for (int i = 0; i < captions.Length; i++)
        {
            // The tabs stand at x -330, -180, -30 and 120; at 140 wide they leave gaps of 10.
            var t = UIFactory.AddSprite(toggles, "Tab" + i, -330 + 150 * i, 200, 140, 44, "2f3850ff", 3);
            t.GameObject.AddComponent<UIBoxCollider>();
            var on = UIFactory.AddSprite(t.GameObject, "On", 0, 0, 140, 44, "4a78c8ff", 3);
            var toggle = t.GameObject.AddComponent<UIToggle>();
            toggle.activeSprite = on;
            toggle.group = group;
            UIFactory.AddLabel(t.GameObject, "Label", captions[i], 0, 0, 130, 40, 22, 4);
        }
        var panel = tabs.AddComponent<UITabPanel>();
        panel.rootToggle = toggles.Transform;
        panel.rootContent = content.Transform;

        SystemPage(Page(content, "SystemPage"));
        DisplayPage(Page(content, "DisplayPage"));
        SoundPage(Page(content, "SoundPage"));
        PlayerPage(Page(content, "PlayerPage"));
        return view;
    }

    static void SystemPage(GameObject page)
    {
        // A second tab panel nested in the page, used as a row of three quality choices.
        var presets = Node(page, "PresetTabs", 0, 150);
        var ptoggles = Node(presets, "Tabs", 0, 0);
        var pcontent = Node(presets, "Content", 0, 0);
        string[] names = ["Low", "Medium", "High"];
        for (int i = 0; i < 3; i++)
        {
            var t = UIFactory.AddSprite(ptoggles, "Preset" + i, -150 + 150 * i, 0, 130, 40, "2f3850ff", 4);
            t.GameObject.AddComponent<UIBoxCollider>();
            var on = UIFactory.AddSprite(t.GameObject, "On", 0, 0, 130, 40, "3fa05aff", 4);
            t.GameObject.AddComponent<UIToggle>().activeSprite = on;
            UIFactory.AddLabel(t.GameObject, "Label", names[i], 0, 0, 120, 36, 22, 5);
            // An empty page per preset, so that the inner panel has as many contents as toggles
            // although choosing a preset shows nothing further.
            Node(pcontent, "Preset" + i, 0, 0);
        }
        var tp = presets.AddComponent<UITabPanel>();
        tp.rootToggle = ptoggles.Transform;
        tp.rootContent = pcontent.Transform;
        UIFactory.AddLabel(page, "PresetCaption", "Quality", -340, 150, 120, 36, 22, 4).alignment = UILabel.Alignment.Left;

        Slider(page, "m_sliderPlayer", "Players shown", 90, "m_btnPlayerNumSub", "m_btnPlayerNumAdd", "m_playerSliderBar", "m_labPlayerNumber");
        Slider(page, "m_sliderHDRLevel", "HDR strength", 40, "m_btnHDRSub", "m_btnHDRAdd", "m_hdrSliderBar", "m_labHDR");
        Slider(page, "m_sliderSafeArea", "Safe area", -10, "m_btnSafeAreaSub", "m_btnSafeAreaAdd", "m_safeAreaBar", null);
        Toggle(page, "m_btnOutLine", "Outlines", -380, -70);
        Toggle(page, "m_btnHdr", "HDR", -100, -70);
        Toggle(page, "m_btnHighFPS", "High frame rate", 180, -70);
        Toggle(page, "m_btnPPVolume", "Post-processing", -380, -130);
        Toggle(page, "m_btnLowPower", "Low-power lock", -100, -130);
        // Named as a close button but captioned "Apply"; the X in the window's corner is the
        // separate "Button_Close".
        Button(page, "m_btnClose", "Apply", 0, -190, 160, 44);
    }

    static void DisplayPage(GameObject page)
    {
        // Parallel to the captions below: entry i of one belongs to entry i of the other, and a
        // name without a caption would throw in the loop.
        string[] names = ["m_btnOtherPlayer", "m_btnOtherSkillEffect", "m_btnNormalMonster", "m_btnFactionPlayer", "m_btnTeamPlayer", "m_btnTitle", "m_btnDropItem"];
        string[] captions = ["Hide other players", "Hide others' skills", "Hide monsters", "Hide faction players", "Hide team players", "Hide titles", "Hide drop items"];
        for (int i = 0; i < names.Length; i++)
            Toggle(page, names[i], captions[i], i % 2 == 0 ? -380 : 60, 140 - 60 * (i / 2));
        // PlayerPage has a button of the same name, so a search by name has to start at the page
        // and not at the window.
        Button(page, "m_btnChangeAccount", "Change account", -200, -150, 200, 44);
        Button(page, "m_btnChangeRole", "Change role", 0, -150, 180, 44);
        Button(page, "m_copyIDBtn", "Copy id", 190, -150, 160, 44);
    }

    static void SoundPage(GameObject page)
    {
        Slider(page, "m_sliderBGM", "Music", 120, "m_BtnBGMSub", "m_BtnBGMAdd", "m_sliderBGMBar", "m_labBGM");
        Slider(page, "m_sliderEffectM", "Effects", 50, "m_BtnEffectSub", "m_BtnEffectAdd", "m_sliderEffectBar", "m_labEffectM");
        Slider(page, "m_sliderGVoiceEffectM", "Voice", -20, "m_BtnGVoiceSub", "m_BtnGVoiceAdd", "m_sliderGVoiceBar", "m_labGVoiceM");
        Toggle(page, "m_btnBGMChoice", "Music on", -380, -100);
        Toggle(page, "m_btnEffectChoice", "Effects on", -100, -100);
        Toggle(page, "m_btnGVoiceChoice", "Voice on", 180, -100);
    }

    static void PlayerPage(GameObject page)
    {
        // The three labels start empty, and their text has to be set after the view is built.
        UIFactory.AddLabel(page, "m_labPlayerName", "", 0, 150, 400, 40, 26, 4);
        UIFactory.AddLabel(page, "m_labServerName", "", 0, 105, 400, 36, 22, 4);
        UIFactory.AddLabel(page, "m_labPlayerID", "", 0, 65, 400, 36, 22, 4);
        // Parallel to the captions, laid out four to a row by the loop: index 5 gives column 1 and
        // row 1, hence x = -270 + 180 = -90 and y = -20 - 70 = -90.
        string[] names = ["m_btnChangePlayer", "m_btnChangeAccount", "m_btnLockScreen", "m_btnExchange", "m_btnOfficial", "m_btnOfficialBBS", "m_btnNotice"];
        string[] captions = ["Change role", "Change account", "Lock screen", "Exchange", "Official site", "Forum", "Notice"];
        for (int i = 0; i < names.Length; i++)
            Button(page, names[i], captions[i], -270 + 180 * (i % 4), -20 - 70 * (i / 4), 170, 48);
    }

    public static GameObject LockScreen()
    {
        var view = new GameObject("GameLockScreenUI") { Layer = GameLayer.UI_LAYER };
        UIFactory.AddBackground(view, 1280, 720, "000000f0");
        UIFactory.AddLabel(view, "Tip", "Slide to unlock", 0, 40, 400, 40, 26, 3);
        // The same track, collider and thumb arrangement as a settings slider, but without a bar,
        // buttons or value label. The thumb is created at the track's centre, and no slider value
        // is set here.
        var track = UIFactory.AddSprite(view, "Slider_UnLock", 0, -40, 420, 50, "2a3040ff", 3);
        track.GameObject.AddComponent<UIBoxCollider>();
        var s = track.GameObject.AddComponent<UISlider>();
        s.backgroundWidget = track;
        s.thumb = UIFactory.AddSprite(track.GameObject, "Thumb", 0, 0, 60, 50, "e8eefaff", 4);
        return view;
    }
}
