/*
 * Keeps the graphics settings as a mask in which a set bit limits an item, and passes changes on
 * to the item commands. InitManager creates the single instance, fills the command table, applies
 * either the automatic preset or the stored mask, and only then initialises the commands. Later
 * changes come in through SetQuality for a whole mask or SetQualityItem for one bit. The mask, the
 * engine level, the frame rate and the post-process switch are stored in PlayerPrefs under
 * separate keys, so they outlive the instance.
 */
using Engine;

namespace Client;

/// <summary>
/// The graphics and display quality as one bit mask of limited items, with three presets, the automatic preset
/// from the processor's clock, one command per item, and the high frame rate and post-process switches.
/// </summary>
public class GameQualityManager
{
    static GameQualityManager? _ins;
    /// <summary>
    /// Null until InitManager has run; reading it does not create the manager.
    /// </summary>
    public static GameQualityManager? ins => _ins;

    public static readonly Color low_color = Color32To(38, 178, 55), mid_color = Color32To(196, 27, 166), max_color = Color32To(101, 202, 34);
    public const int SHOW_PLAYER_MAX_NUMBER = 200, SHOW_PLAYER_DEFAULT_NUMBER = 40, SHOW_PLAYER_MIN_NUMBER = 2;
    public const float SAFE_AREA_MAX_VALUE = 2;

    /// <summary>
    /// The preset last chosen by AutoSetQuality. It is 0 before that, which is also the value of
    /// QUALITY_TYPE_MAX.
    /// </summary>
    public int m_autoQulity;
    public readonly Dictionary<GameQualityItem, IGameQualityCommand> m_dicCommands = new();
    /// <summary>
    /// Sum of the limited items' bits. Bits are added and subtracted, so a change must first check
    /// that the bit really differs.
    /// </summary>
    int _quality;
    public bool hasInit;

    static Color Color32To(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1);

    public int quality => _quality;
    public int autoQuality => m_autoQulity;
    public bool needShowTips => PlayerPrefs.GetInt(PlayerPrefsMacro.Quality_Tips, 0) == 0;

    /// <summary>Whether an item is limited; false before the manager exists.</summary>
    public static bool IsLimit(GameQualityItem item) => _ins != null && _ins.GetIsLimitItem(item);

    public static void InitManager()
    {
        if (_ins != null) return;
        // Assigned before Init because the commands run inside Init and read the mask through the
        // static IsLimit, which answers false while _ins is null.
        _ins = new GameQualityManager();
        _ins.Init();
    }

    void Init()
    {
        if (hasInit) return;
        hasInit = true;
        Add(GameQualityItem.QUALITY_ITEM_OUT_LINE, new GameQualityOutline());
        Add(GameQualityItem.QUALITY_ITEM_SHADOW, new GameQualityShadow());
        Add(GameQualityItem.QUALITY_ITEM_PPI, new GameQualityPPI());
        Add(GameQualityItem.QUALITY_ITEM_QUALITY, new GameQualityQualityLevel());
        Add(GameQualityItem.QUALITY_ITEM_OTHERS_EFFECT, new GameQualityOtherEffect());
        Add(GameQualityItem.QUALTY_ITEM_FIELD_VIEW, new GameQualityFieldView());
        // Four items share this class but have their own instances, so applying a whole mask makes
        // the registry select the shown characters four times.
        Add(GameQualityItem.QUALITY_ITEM_OTHERS_PLAYER, new GameQualityCharacterShow());
        Add(GameQualityItem.QUALITY_ITEM_MONSTER, new GameQualityCharacterShow());
        Add(GameQualityItem.QUALITY_ITEM_TEAM_PLAYER, new GameQualityCharacterShow());
        Add(GameQualityItem.QUALITY_ITEM_FACTION_PLAYER, new GameQualityCharacterShow());
        Add(GameQualityItem.QUALITY_ITEM_SHOW_DROP_ITEM, new GameQualityShowDropItem());
        Add(GameQualityItem.QUALITY_ITEM_LIMIT_HDR, new GameQualityHDR());
        Add(GameQualityItem.QUALITY_ITEM_OTHERS_TITLE, new GameQualityOtherTitle());
        // The first start picks a preset by processor clock; later starts reuse the stored mask,
        // where a missing value means 0, nothing limited.
        if (NeedAutoSet()) AutoSetQuality();
        else SetQuality(PlayerPrefs.GetInt(PlayerPrefsMacro.Game_Quality_Value, 0), QualitySetType.LOGIN_TYPE);
        // Must follow the mask. A preset has just stored its engine level, which the level command
        // reads back here; a custom mask stores none, so this is where the player's saved level is
        // restored.
        foreach (var c in m_dicCommands.Values) c.InitCommand();
        // Reads the stored switch and sets it again, which is what applies it; with nothing stored
        // the game runs at 30 frames per second.
        SetHighFPS(GetIsHighFPS());
        SetPostProcessVolume(GetIsPostProcessVolume());
    }

    void Add(GameQualityItem item, IGameQualityCommand command) => m_dicCommands[item] = command;

    /// <summary>
    /// AutoSetQuality stores 1 under this key, so the automatic choice happens once for as long as
    /// the preferences last.
    /// </summary>
    public bool NeedAutoSet() => PlayerPrefs.GetInt(PlayerPrefsMacro.Quality, 0) == 0;

    /// <summary>The preset of a processor clock: up to 1500 MHz the minimum, up to 1900 the middle, above the maximum.</summary>
    public static int PresetForFrequency(int mhz) =>
        mhz <= 1500 ? GameQualityType.QUALITY_TYPE_MIN : mhz <= 1900 ? GameQualityType.QUALITY_TYPE_THIRD : GameQualityType.QUALITY_TYPE_MAX;

    /// <summary>
    /// A clock of 1800 MHz gives QUALITY_TYPE_THIRD, mask 8; a reported clock of 0 falls under the
    /// minimum preset.
    /// </summary>
    public void AutoSetQuality()
    {
        int mhz = SystemInfo.processorFrequency;
        int preset = PresetForFrequency(mhz);
        m_autoQulity = preset;
        PlayerPrefs.SetInt(PlayerPrefsMacro.Quality, 1);
        FPSText.robotText = "processorFrequency : " + mhz + "\nprocessorType : " + SystemInfo.processorType;
        Log.Info("AutoSetQuality : " + preset + "\nprocessorFrequency : " + mhz);
        SetQuality(preset, QualitySetType.AUTO_TYPE);
        Log.Info("processorFrequency : " + mhz);
    }

    /// <summary>
    /// Replaces the whole mask and stores it. The notifications go out last, to the C# facade if it
    /// exists and to the scripts, so that listeners find the commands already run. Only HANDLE_TYPE
    /// shows the player a tip.
    /// </summary>
    public void SetQuality(int quality, QualitySetType type)
    {
        _quality = quality;
        PlayerPrefs.SetInt(PlayerPrefsMacro.Game_Quality_Value, quality);
        if (type == QualitySetType.HANDLE_TYPE) ShowChangeTip(quality);
        OnQualityChange(type);
        AppFacade.instance?.SendNotification("GAME_QUALITY_SET_CHANGE", quality);
        LuaFacade.SendNotification("GAME_QUALITY_SET_CHANGE", quality);
    }

    /// <summary>Applies the mask: a preset sets the engine level through the quality-level item, then every command runs.</summary>
    void OnQualityChange(QualitySetType type)
    {
        // Compares the whole mask, not single bits. The minimum preset 2095 is 1 + 2 + 4 + 8 + 32
        // + 2048; a mask such as 9 equals no preset, gives -1 and leaves the engine level alone.
        int level = _quality switch
        {
            GameQualityType.QUALITY_TYPE_MAX => (int)GameQualityLevel.QUALITY_LEVEL_MAX,
            GameQualityType.QUALITY_TYPE_THIRD => (int)GameQualityLevel.QUALITY_LEVEL_THIRD,
            GameQualityType.QUALITY_TYPE_MIN => (int)GameQualityLevel.QUALITY_LEVEL_MIN,
            _ => -1,
        };
        // The level travels through OnStateChange(float), which also stores it. The level command
        // does not override the call without a parameter, so the loop below does not set it a
        // second time.
        if (level >= 0) SetQualityItem(GameQualityItem.QUALITY_ITEM_QUALITY, true, level);
        foreach (var c in m_dicCommands.Values) c.OnStateChange();
    }

    void ShowChangeTip(int quality)
    {
        string key = quality switch
        {
            GameQualityType.QUALITY_TYPE_MAX => "UI_TEXT_SET_UI_QULITY_MAX_DONE",
            GameQualityType.QUALITY_TYPE_THIRD => "UI_TEXT_SET_UI_QULITY_MID_DONE",
            GameQualityType.QUALITY_TYPE_MIN => "UI_TEXT_SET_UI_QULITY_MIN_DONE",
            _ => "",
        };
        // A mask that is no preset passes an empty text to the tip.
        string text = key.Length == 0 ? "" : string.Format(LuaConfigHelp.GetUIText(key), GetQualityName(quality));
        TipCenter.ShowSysPopTip(text);
    }

    public void SetQualityItem(GameQualityItem item, bool limit)
    {
        // Protects the arithmetic below. With mask 8, limiting the shadow item (2) gives 10;
        // adding it again would give 12, which is a different set of items. The item must be a
        // single bit for the same reason.
        if (GetIsLimitItem(item) == limit) return;
        _quality = limit ? _quality + (int)item : _quality - (int)item;
        PlayerPrefs.SetInt(PlayerPrefsMacro.Game_Quality_Value, _quality);
        OnQualityChange(item);
    }

    /// <summary>Changes the bit without storing the mask and always hands the parameter to the item's command.</summary>
    public void SetQualityItem(GameQualityItem item, bool limit, float param)
    {
        if (GetIsLimitItem(item) != limit) _quality = limit ? _quality + (int)item : _quality - (int)item;
        OnQualityChange(item, param);
    }

    public void OnQualityChange(GameQualityItem item)
    {
        if (m_dicCommands.TryGetValue(item, out var c)) c.OnStateChange();
    }

    public void OnQualityChange(GameQualityItem item, float param)
    {
        if (m_dicCommands.TryGetValue(item, out var c)) c.OnStateChange(param);
    }

    /// <summary>
    /// True as soon as one bit is shared, so a combination of items counts as limited when any one
    /// of them is.
    /// </summary>
    public bool GetIsLimitItem(GameQualityItem item) => ((int)item & _quality) > 0;

    /// <summary>
    /// Gives 0 both for an item without a command and for a command without a value.
    /// </summary>
    public float GetQualityItemParam(GameQualityItem item) => m_dicCommands.TryGetValue(item, out var c) ? c.GetItemParam() : 0;

    /// <summary>The maximum number of other players shown ("GameQuality_PlayerNumber").</summary>
    /// <summary>Held by the map's character registry (which stores it and selects the shown players again).</summary>
    public int showPlayerNumber
    {
        // The live map's registry is the source while there is one; otherwise the stored number is
        // used, or 40 if none is stored.
        get => MainCityModule.instance is { IsAlive: true } m ? m.thingsContainer.showPlayerNumber
            : PlayerPrefs.GetInt(PlayerPrefsMacro.GameQuality_PlayerNumber, SHOW_PLAYER_DEFAULT_NUMBER);
        set
        {
            // Compares through the getter, so setting 40 while nothing is stored writes nothing.
            if (value == showPlayerNumber) return;
            if (MainCityModule.instance is { IsAlive: true } m) m.thingsContainer.showPlayerNumber = value;
            else PlayerPrefs.SetInt(PlayerPrefsMacro.GameQuality_PlayerNumber, value);
        }
    }

    /// <summary>
    /// Names exact presets only; a custom mask gets an empty name.
    /// </summary>
    public string GetQualityName(int preset) => preset switch
    {
        GameQualityType.QUALITY_TYPE_MAX => LuaConfigHelp.GetUIText("UI_TEXT_SET_UI_RENDER_MAX"),
        GameQualityType.QUALITY_TYPE_THIRD => LuaConfigHelp.GetUIText("UI_TEXT_SET_UI_RENDER_MID"),
        GameQualityType.QUALITY_TYPE_MIN => LuaConfigHelp.GetUIText("UI_TEXT_SET_UI_RENDER_MIN"),
        _ => "",
    };

    /// <summary>
    /// Unlike the name, the colour has a fallback: a custom mask gets the minimum preset's colour.
    /// </summary>
    public Color GetQualityColor(int preset) => preset switch
    {
        GameQualityType.QUALITY_TYPE_MAX => max_color,
        GameQualityType.QUALITY_TYPE_THIRD => mid_color,
        _ => low_color,
    };

    public void SetHighFPS(bool on)
    {
        PlayerPrefs.SetInt(PlayerPrefsMacro.GameQuality_HIGH_FPS, on ? 1 : 0);
        Time.TargetFrameRate = on ? 60 : 30;
    }

    public bool GetIsHighFPS() => PlayerPrefs.GetInt(PlayerPrefsMacro.GameQuality_HIGH_FPS, 0) == 1;

    public void SetPostProcessVolume(bool on)
    {
        PlayerPrefs.SetInt(PlayerPrefsMacro.GameQuality_POST_PROCESS_VOLUME, on ? 1 : 0);
        // Reading ins creates the volume manager if needed. The switch is remembered there and
        // reaches the volume of a map created later.
        PostProcessVolumeManager.ins.enableVolume = on;
    }

    public bool GetIsPostProcessVolume() => PlayerPrefs.GetInt(PlayerPrefsMacro.GameQuality_POST_PROCESS_VOLUME, 0) == 1;

    /// <summary>
    /// Drops only the instance: the stored preferences stay, and the next InitManager starts from
    /// them.
    /// </summary>
    internal static void Reset() => _ins = null;
}
