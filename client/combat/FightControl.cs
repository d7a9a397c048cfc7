using System.Numerics;

namespace Client;

/// <summary>Fight characters of the current map by id, delayed calls and target searches.</summary>
public static partial class FightControl
{
    public static FightCharacter? GetFightRole(uint id)
    {
        var m = MainCityModule.instance;
        if (m == null || !m.IsAlive) return null;
        return m.things.TryGetValue(id, out var c) && c.IsAlive ? c as FightCharacter : null;
    }

    public static void Init() { }

    /// <summary>The living fight character nearest to <paramref name="pos"/> (planar) strictly within <paramref name="dis"/>.</summary>
    public static FightCharacter? SearchNearTarget(int camp, Vector3 pos, float dis)
    {
        var m = MainCityModule.instance;
        if (m == null || !m.IsAlive) return null;
        FightCharacter? best = null;
        float bestDis = dis;
        foreach (var thing in m.things.Values)
        {
            if (thing is not FightCharacter { isDead: false } c || !c.IsAlive) continue;
            float d = BattleTools.GetDistanceFor2D(pos, c.cacheTransform.Position);
            if (d < bestDis) { best = c; bestDis = d; }
        }
        return best;
    }
}
