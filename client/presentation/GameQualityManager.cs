namespace Client;

/// <summary>The quality items switched on (shadow, …); all on until the quality settings say otherwise.</summary>
public static class GameQualityManager
{
    public const int QUALITY_ITEM_SHADOW = 2;

    /// <summary>Bit n set: item n is switched on.</summary>
    public static int limitItems = -1;

    public static bool GetIsLimitItem(int item) => (limitItems & (1 << item)) != 0;
}
