namespace Client;

/// <summary>The quality items; a set bit in the mask means the item is limited.</summary>
[Flags]
public enum GameQualityItem
{
    QUALITY_ITEM_OUT_LINE = 1,
    QUALITY_ITEM_SHADOW = 2,
    QUALITY_ITEM_PPI = 4,
    QUALITY_ITEM_QUALITY = 8,
    QUALITY_ITEM_OTHERS_EFFECT = 16,
    QUALTY_ITEM_FIELD_VIEW = 32,
    QUALITY_ITEM_OTHERS_PLAYER = 64,
    QUALITY_ITEM_FACTION_PLAYER = 128,
    QUALITY_ITEM_TEAM_PLAYER = 256,
    QUALITY_ITEM_MONSTER = 512,
    QUALITY_ITEM_SHOW_DROP_ITEM = 1024,
    QUALITY_ITEM_LIMIT_HDR = 2048,
    QUALITY_ITEM_OTHERS_TITLE = 4096,
}

/// <summary>The presets as masks.</summary>
public static class GameQualityType
{
    public const int QUALITY_TYPE_MAX = 0;
    public const int QUALITY_TYPE_THIRD = 8;
    public const int QUALITY_TYPE_MIN = 2095;
}

public enum GameQualityLevel { QUALITY_LEVEL_MIN = 0, QUALITY_LEVEL_THIRD = 1, QUALITY_LEVEL_MAX = 2 }

/// <summary>Why a preset is set.</summary>
public enum QualitySetType { AUTO_TYPE = 1, LOGIN_TYPE = 2, HANDLE_TYPE = 3 }
