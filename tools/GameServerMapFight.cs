using System.Numerics;

namespace Tools;

/// <summary>How hard the monsters of a local game server fight back (tests make them deadlier).</summary>
public sealed class FightRules
{
    /// <summary>A monster closer to the hero than this walks up to it.</summary>
    public float AggroRange = 6f;
    /// <summary>A monster this close strikes.</summary>
    public float AttackRange = 2.2f;
    public long MonsterDamage = 25;
    public double AttackSeconds = 2;
    public long HeroMaxHp = 860;
}

/// <summary>
/// The fighting part of a map: monsters' hit points, monsters that walk up to a hero nearby and strike it, the
/// hero's hit points, its death and its revival. The town is peaceful: its monsters only wander.
/// </summary>
public sealed partial class GameServerMapPlay
{
    /// <summary>The goblins' strike (a row of the sample skill tables).</summary>
    public const uint MonsterSkillId = 501000001;
    /// <summary>Client → server: <c>map.Revive</c>; answered with <c>map.ReviveRet</c>, the hero's hit points and <c>map.ReviveNtf</c>.</summary>
    public const ushort ReviveReqId = 2071, ReviveRetId = 2072, ReviveNtfId = 2073;

    const double RevivedCalmSeconds = 3;
    readonly FightRules rules;
    readonly bool hostile;
    long heroHp = -1;

    public long HeroHp { get { lock (gate) return heroHp < 0 ? rules.HeroMaxHp : heroHp; } }
    public bool HeroDead { get { lock (gate) return heroHp == 0; } }

    /// <summary>The strikes monsters dealt the hero, for the log and the tests.</summary>
    public int StrikesSent;

    /// <summary>A monster's turn in the tick: true when it fights (walks up or strikes) instead of wandering.</summary>
    bool Fight(Mover m, DateTime now)
    {
        if (!hostile || HeroDead) return false;
        Vector3 at, hero;
        lock (gate) { at = m.At(now); hero = HeroAt(); }
        float d = Flat(at, hero);
        if (d > rules.AggroRange) return false;
        if (d > rules.AttackRange)
        {
            // up to the hero, a step short of it
            var to = Sample(hero + Vector3.Normalize(new Vector3(at.X - hero.X, 0, at.Z - hero.Z)) * (rules.AttackRange * 0.6f));
            if (to != null && Flat(to.Value, m.to) > 0.5f) Walk(m, to.Value, now);
            return true;
        }
        lock (gate)
        {
            if (now < m.nextAttack) return true;
            m.nextAttack = now + TimeSpan.FromSeconds(rules.AttackSeconds);
        }
        Strike(m, now);
        return true;
    }

    void Strike(Mover m, DateTime now)
    {
        long left;
        lock (gate)
        {
            left = Math.Max(0, HeroHpUnlocked() - rules.MonsterDamage);
            heroHp = left;
        }
        session.SendFrame(GameServerSkill.ReleaseSkillNtfId, new map.ReleaseSkillNewNtf
        {
            returnCode = 0, playerID = m.id, skillTypeID = MonsterSkillId, targetID = HeroId, targetPos = P(HeroAt()), rate = 1f,
        });
        GameServerSkill.SendHit(session, HeroId, m.id, MonsterSkillId, rules.MonsterDamage, left, left == 0);
        Interlocked.Increment(ref StrikesSent);
    }

    long HeroHpUnlocked() => heroHp < 0 ? rules.HeroMaxHp : heroHp;

    /// <summary>
    /// A hit on a monster of this map: its hit points after the hit (at least 0) and whether it died; false for an id
    /// this map does not walk (a player, the NPC, a character of an earlier entry).
    /// </summary>
    public bool TakeHit(uint id, long damage, out long left, out bool dead)
    {
        lock (gate)
        {
            var m = movers.Find(x => x.id == id && !x.isPlayer);
            if (m == null) { left = 0; dead = false; return false; }
            m.hp = Math.Max(0, m.hp - damage);
            left = m.hp;
            dead = m.hp == 0;
            if (dead) movers.Remove(m);
            return true;
        }
    }

    /// <summary>Where a character of this map stands now (null when the map does not walk it).</summary>
    public Vector3? PositionOf(uint id)
    {
        lock (gate) return movers.Find(x => x.id == id)?.At(DateTime.UtcNow);
    }

    /// <summary>The dead hero's revival request: full hit points, the answer, then the revival at the place it fell.</summary>
    public void OnRevive(map.Revive req)
    {
        Vector3 at;
        lock (gate)
        {
            if (heroHp != 0)
            {
                session.SendFrame(ReviveRetId, new map.ReviveRet { returnCode = 1, mode = req.mode });
                return;
            }
            heroHp = rules.HeroMaxHp;
            at = HeroAt();
            // a moment on its feet before the monsters strike again
            var calm = DateTime.UtcNow + TimeSpan.FromSeconds(RevivedCalmSeconds);
            foreach (var m in movers) m.nextAttack = calm;
        }
        GameServerSkill.SendHp(session, HeroId, rules.HeroMaxHp);
        session.SendFrame(ReviveRetId, new map.ReviveRet { returnCode = 0, mode = req.mode });
        session.SendFrame(ReviveNtfId, new map.ReviveNtf { player = HeroRole(at, rules.HeroMaxHp) });
    }

    /// <summary>The sample hero as other clients see it (the values the sample scripts give it).</summary>
    role.ThinRole HeroRole(Vector3 at, long hp) => new()
    {
        id = HeroId, objectType = 1, pro = 71, sex = 2, level = 12, name = System.Text.Encoding.UTF8.GetBytes("艾琳"),
        pos = P(at), endPos = P(at), angle = 0, hp = (ulong)hp, maxHp = (ulong)rules.HeroMaxHp, speed = 5.5f,
        dressTypeID = 2003, hairSurface = 1002, weaponTypeID = 4001,
    };

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
