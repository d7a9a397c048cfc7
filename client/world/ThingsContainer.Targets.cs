/*
 * Answers combat questions for the map: who can be hit, which target is preferred and who stands
 * inside a skill's area. IsCharacterCanAttacked is the common gate: it turns away unsuitable
 * characters in C# and leaves the last word to a script. The enemy searches walk dicCharacters,
 * pass candidates through that gate and compare squared distances, so limits must be squared too.
 * SearchPosNearetEnemyes reaches CheckInSkillArea by way of CheckIsInSkill, and the shapes there
 * share the scratch matrix2D. Recorded attackers in dicAttackMeCharacters change the type, and
 * through it the priority, of a player.
 */
using System.Numerics;
using Scripting;

namespace Client;

/// <summary>Combat questions about the characters of the map: who may be attacked, team mates, priorities, nearest enemies, skill areas.</summary>
public partial class ThingsContainer
{
    public LuaFunction? _luaCheckCanAttact;
    /// <summary>
    /// Scratch matrix that Rotated resets and refills on each call, so nothing may rely on its
    /// contents between calls.
    /// </summary>
    public readonly Matrix2D matrix2D = new();

    const float NoDistance = 9999999f;

    static MainCityModule? Module => MainCityModule.instance is { IsAlive: true } m ? m : null;

    /// <summary>
    /// A destroyed hero may still be referenced by heroRole; this getter turns that case into null,
    /// so callers need a single test.
    /// </summary>
    HeroCharacter? Hero => heroRole != null && heroRole.IsAlive ? heroRole : null;

    public bool IsCharacterCanAttacked(uint id) => IsCharacterCanAttacked(GetFightRole(id));

    public bool IsCharacterCanAttacked(BaseCharacter? character)
    {
        if (character == null || !character.IsAlive || Hero == null) return false;
        if (character is not FightCharacter f || f.isDead || ReferenceEquals(f, heroRole) || f.info == null) return false;
        if (f.info.type is CharacterType.Race_Fight_Soul or CharacterType.TREASURE_BOX or CharacterType.Pet_Client) return false;
        // The script function is looked up once and kept. While the lookup yields null it is tried
        // again on the next call, and until then nobody can be attacked.
        _luaCheckCanAttact ??= LuaPort.GetPoolLuaFun("LuaPort_CheckCanBeAttack");
        if (_luaCheckCanAttact == null) return false;
        var results = _luaCheckCanAttact.Invoke(f.info.id);
        // The verdict is the first result; further results may hold script objects and are
        // released here so that repeated checks don't pile them up.
        for (int i = 1; i < results.Length; i++) (results[i] as IDisposable)?.Dispose();
        return results.Length > 0 && ScriptConfig.ToFlag(results[0]);
    }

    public bool IsEnemyCharacter(BaseCharacter? character) => character != null && Hero != null && IsCharacterCanAttacked(character);

    public bool IsTeamateCharacter(BaseCharacter? character)
    {
        if (character?.info == null) return false;
        if (IsMainHero(character)) return true;
        if (GameDataManager.Inst.playerBaseData.IsSameTeam(character.info.id)) return true;
        // Fight characters whose masterId is the local user's id, such as the player's own pets,
        // count as team mates too.
        return character.info is CCharacterInfo_Fight f && f.masterId == GameDataManager.Inst.playerBaseData.userId;
    }

    public bool IsSameGuildCharacter(BaseCharacter? character) => character != null && IsMainHero(character);

    public bool IsTargetOnLevelDiffProtect(BaseCharacter? character) => Hero == null;

    // ---- players that attacked the hero ----

    public void CacheEnemyPlayerCharacter(uint id, BaseCharacter? character)
    {
        // Other character types are ignored. A repeated attack by the same id just replaces the
        // entry, which stays until it is cleared or the player is deleted.
        if (character?.info?.type == CharacterType.Player) dicAttackMeCharacters[id] = character;
    }

    public bool CheckPlayerCharacterIsEnemy(uint id) => dicAttackMeCharacters.ContainsKey(id);

    public void ClearEnemyPlayerCharacter(uint id) => dicAttackMeCharacters.Remove(id);

    // ---- priorities ----

    /// <summary>The target type passed to the scripts; −1 for a character that is neither player nor monster.</summary>
    int GetSelectTargetType(BaseCharacter character)
    {
        var info = character.info;
        if (info == null) return -1;
        // A player recorded as an attacker gets 11 instead of 10, which also moves it from group 3
        // to group 2.
        if (info.type == CharacterType.Player) return CheckPlayerCharacterIsEnemy(info.id) ? 11 : 10;
        if (info.type == CharacterType.Monster) return ScriptConfig.ToInt(ScriptConfig.Value("monster", info.tmpId, "grade"));
        return -1;
    }

    public int GetSelectTargetGrade(BaseCharacter character, int lastFocusTargetGroupType)
    {
        int type = GetSelectTargetType(character);
        // A monster whose configured grade is negative still goes to the scripts; other characters
        // without a type get priority 0.
        if (type < 0 && character.info?.type != CharacterType.Monster) return 0;
        // The flag tells the scripts that the candidate belongs to the group focused last. For
        // example, a recorded attacker has type 11 and group 2, so the flag is true when the last
        // group was 2.
        return LuaConfigHelp.GetSearchTargetSort(type, GetSelectTargetTypeToGroup(type) == lastFocusTargetGroupType);
    }

    public static int GetSelectTargetTypeToGroup(int selectTargetType) => selectTargetType switch
    {
        >= 0 and <= 3 => 1,
        10 => 3,
        11 => 2,
        _ => 1,
    };

    // ---- searches ----

    static float SqrDist(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b);

    static bool HasHp(FightCharacter c) => c.characterInfo is { hp: >= 1 };

    public FightCharacter? SearchNearestEnemy(int tmpId)
    {
        if (Hero is not { } hero) return null;
        // 225 is a squared distance, so the search reaches 15 units around the hero. Without a
        // skill helper the last group is 0, which matches no group.
        return SearchPosNearestEnemy(hero.cacheTransform.Position, 225f, tmpId, hero.useSkillHelpControl?.lastFocusTargetGroupType ?? 0);
    }

    public FightCharacter? SearchPosNearestEnemy(Vector3 position, float maxSqrDist, int tmpId, int lastFocusTargetGroupType)
    {
        if (Hero == null) return null;
        BaseCharacter? best = null;
        int bestGrade = 0;
        float bestDis = NoDistance;
        // The characters come from the live module's container when there is one, while the hero
        // tests still read this container.
        foreach (var c in (Module?.thingsContainer ?? this).dicCharacters.Values)
        {
            // the cheap tests first: the attack test and the priority ask the scripts
            if (c is not FightCharacter f || !f.IsAlive || !HasHp(f) || f.info == null) continue;
            if (tmpId > 0 && f.info.tmpId != tmpId) continue;
            float d = SqrDist(f.cacheTransform.Position, position);
            if (d > maxSqrDist || !IsCharacterCanAttacked(f)) continue;
            int grade = GetSelectTargetGrade(f, lastFocusTargetGroupType);
            // Priority beats distance: grade 3 at squared distance 100 wins over grade 2 at 4, and
            // distance decides between equal grades. Since bestGrade starts at 0, a candidate with
            // a negative grade is not chosen.
            if (grade > bestGrade || (grade == bestGrade && d < bestDis))
            {
                best = f;
                bestGrade = grade;
                bestDis = d;
            }
        }
        return best as FightCharacter;
    }

    public BaseCharacter? GetTheNearCharacterByCfgId(int tmpId, float distance)
    {
        if (Hero is not { } hero) return null;
        var at = hero.cacheTransform.Position;
        BaseCharacter? best = null;
        float bestDis = 1e10f;
        foreach (var c in dicCharacters.Values)
        {
            if (!c.IsAlive || c.info?.tmpId != tmpId) continue;
            float d = SqrDist(c.cacheTransform.Position, at);
            if (d < bestDis) { best = c; bestDis = d; }
        }
        // The nearest match is found first and then held against the range, which is squared here
        // because the caller passes a plain distance.
        return best != null && bestDis <= distance * distance ? best : null;
    }

    public bool CheckHaveEnemyInRange(Vector3 position, float maxSqrDist)
    {
        foreach (var c in (Module?.thingsContainer ?? this).dicCharacters.Values)
            if (IsCharacterCanAttacked(c) && SqrDist(c.cacheTransform.Position, position) <= maxSqrDist) return true;
        return false;
    }

    /// <summary>The ids inside the skill's area, at most its attack count (a given list is checked again first).</summary>
    public List<uint>? SearchPosNearetEnemyes(int skillId, Vector3 selfPos, Vector3 targetPos, List<uint>? ids)
    {
        if (Hero == null) return null;
        var cfg = PlayerSkillData.GetSkillItemCfg(skillId);
        if (cfg == null) return ids ?? new List<uint>();
        float minSqr = cfg.useDistance * cfg.useDistance;
        if (ids != null)
            ids.RemoveAll(id => GetCharacter(id) is not { } c || !CheckIsInSkill(c, cfg, selfPos, targetPos, minSqr));
        else ids = new List<uint>();
        // Ids are added in dictionary order, not by distance.
        foreach (var (id, c) in dicCharacters)
        {
            if (ids.Contains(id) || !CheckIsInSkill(c, cfg, selfPos, targetPos, minSqr)) continue;
            ids.Add(id);
            if (ids.Count >= cfg.attackCount) break;
        }
        return ids;
    }

    public bool CheckIsInSkill(BaseCharacter c, SkillItemData cfg, Vector3 selfPos, Vector3 targetPos, float minSqrDist)
    {
        if (!IsCharacterCanAttacked(c) || c is not FightCharacter f || !HasHp(f)) return false;
        var p = f.cacheTransform.Position;
        // Despite its name, minSqrDist is the upper limit: a target at exactly the use distance is
        // already out.
        if (SqrDist(p, selfPos) >= minSqrDist) return false;
        // The area test gets the target's position in the space of the "Things" object; without
        // that object the world position is used.
        var local = thingContainer != null ? thingContainer.InverseTransformPoint(p) : p;
        return CheckInSkillArea(selfPos, targetPos, local, cfg.guideData);
    }

    public bool CheckInSkillArea(Vector3 playerPos, Vector3 targetPos, Vector3 enemyPos, SkillGuideData guide)
    {
        switch (guide.skillGuideType)
        {
            case SkillGuideType.NONE or SkillGuideType.CIRCLE_Self:
                return true;
            case SkillGuideType.CUBE:
            {
                var r = Rotated(playerPos, enemyPos, HeroYaw());
                // The offset is turned into the hero's facing, so X is sideways and Y is forward.
                // Doubling |X| compares it with the full width: at width 4, a target 1.9 aside
                // passes and one 2 aside fails.
                return 2f * MathF.Abs(r.X) < guide.width && r.Y < guide.height;
            }
            case SkillGuideType.SECTOR:
            {
                if (Flat(enemyPos, targetPos) > guide.radius) return false;
                // The extra quarter turn lays the facing direction on the X axis, where Atan2
                // gives 0. The limit of 1.0471976 is 60 degrees to either side, a sector of 120
                // degrees.
                var r = Rotated(playerPos, enemyPos, HeroYaw() - 1.5707964f);
                return MathF.Abs(MathF.Atan2(r.Y, r.X)) <= 1.0471976f;
            }
            case SkillGuideType.CIRCLE:
                return Flat(enemyPos, targetPos) <= guide.radius;
            default:
                return false;
        }
    }

    float HeroYaw() => Hero is { } h ? h.cacheTransform.LocalEulerAngles.Y * MathF.PI / 180f : 0f;

    Vector2 Rotated(Vector3 from, Vector3 to, float angle)
    {
        // The reset must come first, or the rotation of the previous call would carry over. The
        // ground plane's Z becomes the matrix's Y, and height is dropped.
        matrix2D.identity();
        matrix2D.setTo(to.X - from.X, to.Z - from.Z);
        matrix2D.rotate(angle);
        return matrix2D.getPosition();
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
