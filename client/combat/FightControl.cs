namespace Client;

/// <summary>Fight characters of the current map by id.</summary>
public static class FightControl
{
    public static FightCharacter? GetFightRole(uint id)
    {
        var m = MainCityModule.instance;
        if (m == null || !m.IsAlive) return null;
        return m.things.TryGetValue(id, out var c) && c.IsAlive ? c as FightCharacter : null;
    }

    public static void Init() { }
}
