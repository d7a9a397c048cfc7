namespace Client;

/// <summary>Engine layer numbers.</summary>
public static class GameLayer
{
    public const int DEFAULT_LAYER = 0;
    public const int UI_MODEL_LAYER = 5;
    public const int UI_LAYER = 8;
    public const int CHARACTER = 24;
    public const int HIDE = 31;
}

public static class Game_StreamingAssets
{
    public const string iPhone = "iOS";
    public const string Android = "Android";
    public const string WebGL = "WebGL";
    public const string None = "None";
    public const string CurrentPlatform = "CurrentPlatform";
}

public static class MacroDefine
{
    public const int USE_SKILL_1_GUIDE_ID = 4;
    public const int USE_SKILL_2_GUIDE_ID = 7;
    public const int DIG_TREASURE_SKILL_ID = 244;
}
