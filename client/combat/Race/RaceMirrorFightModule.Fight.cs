using System.Numerics;
using ConfigData;
using Engine;

namespace Client;

// Hits of the race fight: damage to monsters only, the hit effect, numbers and coins, deaths and replacements.
public partial class RaceMirrorFightModule
{
    public const int HitSkillId = 101090001, HitEffectId = 3000005;
    static Random random => RaceCharacterUtil.random;

    /// <summary>Hits a new monster needs, by the number of main roles (1 for other counts).</summary>
    public int GetAttackTime()
    {
        int n = m_things?.mainRoleDic.Count ?? 0;
        var (lo, hi) = n switch { 1 => (3, 4), 2 => (4, 6), 3 => (5, 7), 4 => (6, 8), 5 => (8, 10), 6 => (10, 12), _ => (1, 1) };
        return random.Next(lo, hi + 1);
    }

    /// <summary>The monster turns toward a main role chosen at random (none without main roles).</summary>
    public void OnMonsterRandomLookAtMainRole(BaseCharacter role)
    {
        var mains = m_things?.mainRoleDic.Values.Where(r => r != null && r.IsAlive).ToList();
        if (mains == null || mains.Count == 0) return;
        role.LookAtPosition(mains[random.Next(mains.Count)].cacheTransform.Position, false, 0f);
    }

    /// <summary>
    /// One hit of <paramref name="owner"/> on <paramref name="fightTo"/>: the monster of the two gives the hit count, the
    /// one hit loses hit points only when the attacker is on the player's side.
    /// </summary>
    public void OnMonsterBeAttack(DummyCharacter fightTo, DummyCharacter owner, bool isOwnerMain)
    {
        var monster = isOwnerMain ? fightTo : owner;
        if (monster.info == null || !monsterAttackTimeDic.TryGetValue(monster.info.id, out int count))
        {
            Log.Info("character.info.id can't find");
            return;
        }
        var target = fightTo.info as CCharacterInfo_Fight;
        double u = 1 + random.NextDouble() * 0.5;
        double damage = Math.Ceiling(u * ((long)Math.Truncate(target?.maxHp ?? 0) / Math.Max(1, count)));
        if (isOwnerMain && target != null) target.hp -= damage;
        ShowHitEffect(HitSkillId, fightTo, fightTo.cacheTransform.LocalEulerAngles.Y, HitEffectId);
        helpVector3 = fightTo.cacheTransform.Position + new Vector3(0, 1.5f * (fightTo.characterController?.height ?? 0f), 0);
        if (isShowTip)
        {
            if (target != null && target.hp - damage < 0) RaceMirrorFightDamageTipsManager.ins.ShowCoinEffect(helpVector3, camera);
            float disX = ScreenX(owner) - ScreenX(fightTo);
            RaceMirrorFightDamageTipsManager.ins.ShowHurtNumber(false, ((long)damage).ToString(System.Globalization.CultureInfo.InvariantCulture), helpVector3,
                count <= 2 ? HURT_TYPE.HURT_TYPE_BAO_JI : HURT_TYPE.HURT_TYPE_NORMAL, disX, camera);
        }
        if (target != null && target.hp <= 0 && !fightTo.isDead) Slay(fightTo);
    }

    static float ScreenX(BaseCharacter c) => GameVars.mainCamera is { } cam && cam.IsAlive ? cam.WorldToScreenPoint(c.cacheTransform.Position).X : 0f;

    void Slay(DummyCharacter monster)
    {
        monster.Dead();
        if (monster.GameObject.GetComponent<RaceAutoFightControl>() is { } control) control.MarkDead();
        var at = new Vector3(fightCenterPos.X + 10f * Uniform(), fightCenterPos.Y, fightCenterPos.Z + 2f * Uniform() - 5f);
        if (RaceCharacterUtil.CreateRaceMonster(monsterId, at, null) is not { } info) return;
        if (RaceCharacterUtil.OnCreateNetRole(info) is not { } next) return;
        RaceAutoFightControl.Add(next, [monsterDefaultSkillId]);
    }

    static float Uniform() => (float)(random.NextDouble() * 2 - 1);

    /// <summary>The hit effect of a skill on a character: the effect id, or the skill row's hit effect when it is 0.</summary>
    public static void ShowHitEffect(int skillId, FightCharacter target, float offY, int hitEffId)
    {
        if (skillId <= 0) return;
        if (hitEffId == 0) hitEffId = PlayerSkillData.GetSkillItemCfg(skillId)?.hitEffId ?? 0;
        if (hitEffId <= 0) return;
        if (ConfigManager.GetConfigData_ItemById<EffectInfo>(hitEffId) is not { } row) return;
        HitScript.PlayHitEffect(row, target, offY);
    }
}
