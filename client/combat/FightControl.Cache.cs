namespace Client;

public static partial class FightControl
{
    /// <summary>Whether the id waits among the map handlers' cached view players or queued enter notices (none are kept yet).</summary>
    public static bool CheckIsInCacheRole(uint id) => false;
}
