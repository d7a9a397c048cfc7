/*
 * Carries the values of a skill use and of its hits as plain mutable fields without checks.
 * FightData can be reset and copied, so one instance can serve several uses; the hit records have
 * no such methods, and their collections start empty rather than null.
 */
using System.Numerics;

namespace Client;

/// <summary>One skill use: caster, start pose, target, action configuration and animation speed.</summary>
public class FightData
{
    public int skillId;
    public Vector3 sPosition;
    public Vector3 lookEuler;
    public uint launchId;
    public Vector3 tPosition;
    public Vector3 mPosition;
    public uint targetId;
    public int playID;
    public uint bulletId;
    public float rate = 1f;

    /// <summary>
    /// The rate goes back to 1, not 0, matching a new instance.
    /// </summary>
    public void Clear()
    {
        skillId = 0; sPosition = lookEuler = tPosition = mPosition = Vector3.Zero;
        launchId = targetId = bulletId = 0; playID = 0; rate = 1f;
    }

    /// <summary>
    /// Copies all ten fields by value, so later changes to one instance do not reach the other. A
    /// new field must be added here and in Clear.
    /// </summary>
    public void CopyTo(FightData target)
    {
        target.skillId = skillId; target.sPosition = sPosition; target.lookEuler = lookEuler; target.launchId = launchId;
        target.tPosition = tPosition; target.mPosition = mPosition; target.targetId = targetId; target.playID = playID;
        target.bulletId = bulletId; target.rate = rate;
    }
}

public class HitData
{
    public int skillId, owner, hitId;
    public List<int> targetIds = new();
}

public class BulletHitData
{
    public int bulletId, owner;
    public List<int> targetIds = new();
    public Vector3 forward, position;
}

public class ServerHitData
{
    public int skillId, hitEffectId, owner, hitId;
    public List<int> targetIds = new();
    public Dictionary<int, Vector3> dicBeakBackPos = new();
}

public class NetHitData
{
    public float hitAngleY, damageNumber, target_hp;
    public long fromId, toId, bulletId;
    public int skillId, hitResultId;
    public Vector3 toPos, hitBackPos;
    public bool hitBack, isDead, is_force_hit, is_dodge, isFly, hasInjuredShow;
}
