using System.Numerics;

namespace Client;

public static partial class FightControl
{
    /// <summary>Picks a number in [0, 1]; replaced by tests.</summary>
    public static Func<float> random = () => Random.Shared.NextSingle();

    /// <summary>Walks the living fighters in the map's order, taking each one in range, stopping at random after a take.</summary>
    public static FightCharacter? SearchNearTargetByRandom(int selfCamp, Vector3 pos, float dis)
    {
        FightCharacter? taken = null;
        foreach (var c in LivingFighters())
        {
            if (BattleTools.GetDistanceFor2D(pos, c.cacheTransform.Position) >= dis) continue;
            taken = c;
            if (random() > 0.5f) break;
        }
        return taken;
    }

    /// <summary>The nearest attackable fighter within range that is neither <paramref name="myId"/> nor <paramref name="outId"/>.</summary>
    public static FightCharacter? FindMonsterBySkill(int selfCamp, Vector3 selfPos, int skillId, float maxSearchDistance, uint myId, uint outId)
    {
        FightCharacter? best = null;
        float bestDis = float.MaxValue;
        foreach (var c in Candidates(selfPos, maxSearchDistance, myId, outId))
        {
            float d = BattleTools.GetDistanceFor2D(selfPos, c.cacheTransform.Position);
            if (d < bestDis) { best = c; bestDis = d; }
        }
        return best;
    }

    /// <summary>
    /// The best candidate in walk order: the last focused id, a higher selection weight, or an equal weight
    /// nearer, replaces the one kept. Ids in <paramref name="skipIds"/> are not candidates.
    /// </summary>
    public static FightCharacter? FindTargetBySkill(int selfCamp, Vector3 selfPos, int skillId, float maxSearchDistance, uint myId,
        uint outId, int lastFocusTargetGroupType, uint lastFocusTargetID, IReadOnlySet<uint>? skipIds = null)
    {
        FightCharacter? best = null;
        int bestGrade = 0;
        float bestDis = 0f;
        foreach (var c in Candidates(selfPos, maxSearchDistance, myId, outId))
        {
            if (skipIds != null && skipIds.Contains(c.id)) continue;
            float d = BattleTools.GetDistanceFor2D(selfPos, c.cacheTransform.Position);
            int grade = GetSelectTargetGrade(c, 0);
            if (best == null || c.id == lastFocusTargetID || grade > bestGrade || (grade == bestGrade && d < bestDis))
            {
                best = c;
                bestGrade = grade;
                bestDis = d;
            }
        }
        return best;
    }

    /// <summary>The scripts' selection weight for the candidate's kind; 0 for kinds other than players and monsters.</summary>
    public static int GetSelectTargetGrade(FightCharacter character, int lastFocusTargetGroupType)
    {
        int kind = GetSelectTargetKind(character);
        if (kind < 0) return 0;
        return LuaConfigHelp.GetSelectTargetSort(kind, GetSelectTargetTypeToGroup(kind) != lastFocusTargetGroupType);
    }

    /// <summary>11 for a player that attacked the hero, 10 for another player, the monster's grade; −1 for others.</summary>
    public static int GetSelectTargetKind(FightCharacter character)
    {
        var info = character.info;
        if (info == null) return -1;
        if (info.type == CharacterType.Player) return IsEnemyPlayer(info.id) ? 11 : 10;
        if (info.type == CharacterType.Monster) return ScriptConfig.ToInt(ScriptConfig.Value("monster", info.tmpId, "grade"));
        return -1;
    }

    /// <summary>Selection group of a target kind: players that attacked the hero 2, other players 3, the rest 1.</summary>
    public static int GetSelectTargetTypeToGroup(int kind) => kind switch { 10 => 3, 11 => 2, _ => 1 };

    /// <summary>Whether the player attacked the hero (the map registry's set).</summary>
    public static bool IsEnemyPlayer(uint id) =>
        MainCityModule.instance is { IsAlive: true } m && m.thingsContainer.CheckPlayerCharacterIsEnemy(id);

    /// <summary>Whether the character is known to the map but not created yet.</summary>
    public static bool CheckIsInCacheRole(uint id)
    {
        var m = MainCityModule.instance;
        if (m == null || !m.IsAlive) return false;
        if (AppFacade.instance?.GetProxy<MainCityModuleProxy>(MainCityModuleProxy.NAME) is not { } proxy) return false;
        if (proxy.cacheViewPlayers.ContainsKey(id)) return true;
        foreach (var r in proxy.cacheEnterNtf)
            if (r.id == id) return true;
        return false;
    }

    /// <summary>Whether the hero may attack the character (the map registry's rule).</summary>
    public static bool IsCharacterCanAttacked(FightCharacter? c) =>
        MainCityModule.instance is { IsAlive: true } m && m.thingsContainer.IsCharacterCanAttacked(c);

    static IEnumerable<FightCharacter> Candidates(Vector3 selfPos, float maxSearchDistance, uint myId, uint outId)
    {
        foreach (var c in LivingFighters())
        {
            if (c.id == myId || c.id == outId || !IsCharacterCanAttacked(c)) continue;
            if (BattleTools.GetDistanceFor2D(selfPos, c.cacheTransform.Position) <= maxSearchDistance) yield return c;
        }
    }

    static IEnumerable<FightCharacter> LivingFighters()
    {
        var m = MainCityModule.instance;
        if (m == null || !m.IsAlive) yield break;
        foreach (var thing in m.things.Values)
            if (thing is FightCharacter { isDead: false } c && c.IsAlive) yield return c;
    }
}
