using Engine;

namespace Client;

/// <summary>Engine layer numbers, and the names the world's masks are built from.</summary>
public static class GameLayer
{
    public const int DEFAULT_LAYER = 0;
    public const int UI_MODEL_LAYER = 5;
    public const int UI_LAYER = 8;
    public const int GROUND = 9;
    public const int SCENE = 10;
    public const int ANIMATION = 11;
    public const int COLLIDER_WITH_WALL = 12;
    public const int OCCLUSION = 13;
    /// <summary>Story objects: seen by the main camera only in story mode.</summary>
    public const int STORY_PLOT = 14;
    /// <summary>Overhead names, health bars and speech bubbles: drawn while the interface camera sees it (not in story mode).</summary>
    public const int PLAYER_NAME = 15;
    public const int CHARACTER = 24;
    public const int HIDE = 31;

    /// <summary>Names the game's layers (map templates use the numbers, masks the names); the boot calls it.</summary>
    public static void NameLayers()
    {
        Layers.SetName(UI_LAYER, "Layer8");
        Layers.SetName(GROUND, "Ground");
        Layers.SetName(SCENE, "Scene");
        Layers.SetName(ANIMATION, "Animation");
        Layers.SetName(COLLIDER_WITH_WALL, "ColliderWithWall");
        Layers.SetName(OCCLUSION, "Occlusion");
        Layers.SetName(STORY_PLOT, "StoryPlot");
        Layers.SetName(PLAYER_NAME, "PlayerName");
        Layers.SetName(CHARACTER, "Character");
        Layers.SetName(HIDE, "Hide");
    }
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
