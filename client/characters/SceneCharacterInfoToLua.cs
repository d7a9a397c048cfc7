using Engine;

namespace Client;

/// <summary>
/// The scripts' lookups of characters and their records by id: the map's first, then, when asked, the cutscene's
/// and the story's (those scenes keep no registry of characters yet, so they find none).
/// </summary>
public static class SceneCharacterInfoToLua
{
    static BaseCharacter? MapCharacter(uint id)
    {
        var m = MainCityModule.instance;
        if (m == null || !m.IsAlive) return null;
        return m.things.TryGetValue(id, out var c) && c.IsAlive ? c : null;
    }

    public static CCharacterInfo? GetCharacterInfo(uint id, bool allModel) => GetCharacter(id, allModel)?.info;

    public static BaseCharacter? GetCharacter(uint id, bool allModel)
    {
        var c = MapCharacter(id);
        if (c != null || !allModel) return c;
        return GetAniCharacter(id) ?? GetStoryCharacter(id);
    }

    public static FightCharacter? GetFightCharacter(uint id) => FightControl.GetFightRole(id);

    public static BaseCharacter? GetCharacterByResId(int tmpId)
    {
        var m = MainCityModule.instance;
        if (m == null || !m.IsAlive) return null;
        foreach (var c in m.things.Values)
            if (c.IsAlive && c.info?.tmpId == tmpId) return c;
        return null;
    }

    public static HeroCharacter? GetMainCharacter() => MainCityModule.GetHero();

    /// <summary>The animation-plot stage's character, or null.</summary>
    public static BaseCharacter? GetAniCharacter(uint id) => AnimationModule.ins?.ThingsContainer.GetCharacter(id);

    /// <summary>The story's character; none while the story keeps no registry.</summary>
    public static BaseCharacter? GetStoryCharacter(uint id) => StoryCityModule.ins?.ThingsContainer.GetCharacter(id);

    public static PortalCharacter? GetPortalCharacter(uint id, bool allModel) => GetCharacter(id, allModel) as PortalCharacter;

    public static NpcPhysicCharacter? GetNpcPhysicCharacter(uint id, bool allModel) => GetCharacter(id, allModel) as NpcPhysicCharacter;

    /// <summary>Adds <paramref name="count"/> client-only test robots beside the hero (none for a count below 1).</summary>
    public static void AddFiveRobot(int count)
    {
        if (count > 0) TestClientRoleLogic.AddRolesToScene((uint)count);
    }
}
