/*
 * Drives GameQualityManager and checks what each setting leaves in the stored preferences, the
 * engine's quality state and the notices sent to Lua. Most tests store "Quality" = 1 first, so
 * that InitManager does not make its automatic choice, then call InitManager and work on
 * GameQualityManager.ins. The limits form a bit mask kept in memory as quality and stored as
 * "Game_Quality_Value", and the two can differ.
 */
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.Presentation;

[Collection(EngineCollection.Name)]
public sealed class QualityModelTests : IDisposable
{
    readonly CameraWorld w = new();
    readonly TempDir dir = new();
    readonly Scripting.LuaState lua = new();

    public QualityModelTests()
    {
        // Preferences go to a store in this test's own temporary folder, so each test starts
        // without stored settings.
        PlayerPrefs.Use(new PrefsStore(dir["prefs"]));
        // The Lua stub appends "name=body" to the global table got, which toScripts reads back. It
        // looks got up on each call, so ClearScripts can simply put a new table there.
        lua.DoString("got = {} function onNotice(name, body) got[#got + 1] = name .. '=' .. tostring(body) end");
        LuaFacade.fnNotification = lua.GetFunction("onNotice");
    }

    /// <summary>What reached the scripts, as "NAME=body".</summary>
    List<string> toScripts => lua.GetTable("got")!.Sequence().Select(o => o?.ToString() ?? "").ToList();
    void ClearScripts() => lua.DoString("got = {}");

    public void Dispose()
    {
        // The static hook goes before the Lua state it points into, and the preferences are
        // released before their folder is removed.
        LuaFacade.fnNotification = null;
        lua.Dispose();
        PlayerPrefs.Use(null);
        w.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// The rows sit on both sides of each limit: up to 1500 gives 2095, 1501 to 1900 gives 8, and
    /// above that 0. A frequency of 0 falls in the slowest band.
    /// </summary>
    [Theory]
    [InlineData(1500, 2095)]
    [InlineData(1501, 8)]
    [InlineData(1900, 8)]
    [InlineData(1901, 0)]
    [InlineData(0, 2095)]
    public void The_processor_speed_picks_the_preset(int mhz, int preset) => Assert.Equal(preset, GameQualityManager.PresetForFrequency(mhz));

    [Fact]
    public void The_automatic_choice_is_made_once()
    {
        // Nothing is stored yet, so InitManager chooses by itself: 1600 lies in the middle band,
        // which gives mask 8 and quality level 1. It also stores "Quality" = 1, after which
        // NeedAutoSet is false.
        SystemInfo.processorFrequency = 1600;
        GameQualityManager.InitManager();
        var q = GameQualityManager.ins!;
        Assert.Equal(8, q.autoQuality);
        Assert.Equal(8, PlayerPrefs.GetInt("Game_Quality_Value"));
        Assert.Equal(1, PlayerPrefs.GetInt("Quality"));
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.False(q.NeedAutoSet());
    }

    [Fact]
    public void The_maximum_preset_stores_0_but_keeps_8_and_limiting_shadows_then_stores_10()
    {
        PlayerPrefs.SetInt("Quality", 1);
        GameQualityManager.InitManager();
        var q = GameQualityManager.ins!;
        ClearScripts();
        // Going to the minimum first makes the maximum a real change, seen as the quality level
        // moving from 0 to 2.
        q.SetQuality(GameQualityType.QUALITY_TYPE_MIN, QualitySetType.HANDLE_TYPE);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        q.SetQuality(GameQualityType.QUALITY_TYPE_MAX, QualitySetType.HANDLE_TYPE);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt("Game_Quality_Value", -1));
        Assert.Equal(8, q.quality);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(2, PlayerPrefs.GetInt("Game_Quality_Level"));
        Assert.Contains("GAME_QUALITY_SET_CHANGE=0", toScripts);
        q.SetQualityItem(GameQualityItem.QUALITY_ITEM_SHADOW, true);
        // The shadow bit, 2, is added to the 8 kept in memory and not to the stored 0, hence 10.
        Assert.Equal(10, PlayerPrefs.GetInt("Game_Quality_Value"));
        // 77 is a marker: a repeated limit that still wrote would replace it with 10.
        PlayerPrefs.SetInt("Game_Quality_Value", 77);
        q.SetQualityItem(GameQualityItem.QUALITY_ITEM_SHADOW, true);   // already limited: nothing stored
        Assert.Equal(77, PlayerPrefs.GetInt("Game_Quality_Value"));
    }

    [Fact]
    public void Limiting_shadows_turns_the_main_light_off_and_lifting_restores_hard_shadows()
    {
        PlayerPrefs.SetInt("Quality", 1);
        var light = new GameObject("sun");
        light.AddComponent<Light>();
        var setting = light.AddComponent<MainLightSetting>();
        GameQualityManager.InitManager();
        var q = GameQualityManager.ins!;
        q.SetQualityItem(GameQualityItem.QUALITY_ITEM_SHADOW, true);
        Assert.Equal(LightShadows.None, setting.shadowType);
        q.SetQualityItem(GameQualityItem.QUALITY_ITEM_SHADOW, false);
        Assert.Equal(LightShadows.Hard, setting.shadowType);
        // The checks above read the type held by the setting; the Light on the same object is
        // compared after UpdateSet.
        setting.UpdateSet();
        Assert.Equal(LightShadows.Hard, light.GetComponent<Light>()!.shadows);
    }

    [Fact]
    public void Drop_items_say_shown_and_titles_say_hidden()
    {
        PlayerPrefs.SetInt("Quality", 1);
        GameQualityManager.InitManager();
        var q = GameQualityManager.ins!;
        ClearScripts();
        q.SetQualityItem(GameQualityItem.QUALITY_ITEM_SHOW_DROP_ITEM, false);   // unchanged: nothing sent
        Assert.Empty(toScripts);
        q.SetQualityItem(GameQualityItem.QUALITY_ITEM_OTHERS_TITLE, true);
        q.SetQualityItem(GameQualityItem.QUALITY_ITEM_SHOW_DROP_ITEM, true);
        // Both items were limited with true, yet the bodies are opposite: the title notice carries
        // the limit itself, the drop item notice its negation.
        Assert.Equal(new[] { "GAME_QUALITY_TITLE_SHOW_STATE_CHANGE=true", "GAME_QUALITY_SHOW_DROP_ITEM_CHANGE=false" }, toScripts);
    }

    /// <summary>
    /// The range is 20 to 40 degrees. 0.5 acts as a fraction, 20 + 0.5 * 20 = 30, and 0 gives the
    /// lower end; 35 is taken as degrees and 60 is cut to 40.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30f)]
    [InlineData(35f, 35f)]
    [InlineData(60f, 40f)]
    [InlineData(0f, 20f)]
    public void The_field_of_view_parameter_sets_the_main_camera(float param, float field)
    {
        PlayerPrefs.SetInt("Quality", 1);
        GameQualityManager.InitManager();
        var q = GameQualityManager.ins!;
        q.SetQualityItem(GameQualityItem.QUALTY_ITEM_FIELD_VIEW, true, param);
        Assert.Equal(field, w.Cam.fieldOfView, 3);
        Assert.Equal(field, q.GetQualityItemParam(GameQualityItem.QUALTY_ITEM_FIELD_VIEW), 3);
        // The item's bit, 32, is set in the mask in memory even though the stored value still
        // reads 0.
        Assert.Equal(32, q.quality & 32);
        Assert.Equal(0, PlayerPrefs.GetInt("Game_Quality_Value"));   // the parameter form stores nothing
    }

    [Fact]
    public void A_negative_field_of_view_parameter_is_an_error_that_changes_nothing()
    {
        PlayerPrefs.SetInt("Quality", 1);
        GameQualityManager.InitManager();
        // 33 lies inside the allowed range and serves as a marker, so any change made by the
        // rejected parameter would show.
        w.Cam.fieldOfView = 33;
        var lines = new List<string>();
        void Hook(LogLevel l, string m, string _) { if (l >= LogLevel.Error) lines.Add(m); }
        // The log event is static, so the hook is removed in a finally block even when the call
        // throws.
        Log.MessageReceived += Hook;
        try { GameQualityManager.ins!.OnQualityChange(GameQualityItem.QUALTY_ITEM_FIELD_VIEW, -1); }
        finally { Log.MessageReceived -= Hook; }
        Assert.Equal(33, w.Cam.fieldOfView);
        Assert.Contains("GameQualityFieldView OnStateChange with error param : -1", lines);
    }

    [Fact]
    public void High_frame_rate_and_post_process_switches_are_stored()
    {
        PlayerPrefs.SetInt("Quality", 1);
        GameQualityManager.InitManager();
        var q = GameQualityManager.ins!;
        q.SetHighFPS(true);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.True(q.GetIsHighFPS());
        q.SetHighFPS(false);
        Assert.Equal(30, Time.TargetFrameRate);
        q.SetPostProcessVolume(true);
        Assert.True(q.GetIsPostProcessVolume());
        Assert.True(PostProcessVolumeManager.ins.enableVolume);
    }

    /// <summary>
    /// 9 is not a preset: its name is empty, and its colour falls to the low one.
    /// </summary>
    [Theory]
    [InlineData(0, "UI_TEXT_SET_UI_RENDER_MAX")]
    [InlineData(8, "UI_TEXT_SET_UI_RENDER_MID")]
    [InlineData(2095, "UI_TEXT_SET_UI_RENDER_MIN")]
    [InlineData(9, "")]
    public void Preset_names_and_colours(int preset, string key)
    {
        PlayerPrefs.SetInt("Quality", 1);
        GameQualityManager.InitManager();
        var q = GameQualityManager.ins!;
        Assert.Equal(key.Length == 0 ? "" : LuaConfigHelp.GetUIText(key), q.GetQualityName(preset));
        var expect = preset == 0 ? GameQualityManager.max_color : preset == 8 ? GameQualityManager.mid_color : GameQualityManager.low_color;
        Assert.Equal(expect, q.GetQualityColor(preset));
    }
}
