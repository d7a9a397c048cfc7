/*
 * Launches a skill's bullet into the current map. Start finds the cast's target and hands bare
 * positions to Decide, which only answers what to aim at, if anything. Launch then works out the
 * bullet's starting place and fills its info record before the map's registry creates it. The
 * distance check refuses shots at too short a range and treats players differently from other
 * owners.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>Launches one bullet of the owner unless its target (or target point) is too close.</summary>
public class AEvent_ShootBullet : AEvent_Base
{
    /// <summary>
    /// Stands in when the configured distance is 0 or negative, so a config can't switch the check
    /// off that way.
    /// </summary>
    public const float DefaultMinDis = 1.8f;

    public override void Start()
    {
        var cfg = eventData?.data_ShootBullet;
        var fd = fightData;
        if (cfg == null || fd == null || shareData?.owner is not FightCharacter owner) return;
        var target = fd.targetId != 0 ? FightControl.GetFightRole(fd.targetId) : null;
        // A result of 0 still launches, but with target id 0, even if the cast names a target;
        // only null skips the launch.
        if (Decide(cfg, owner.characterInfo?.type ?? 0, owner.cacheTransform.Position, target?.cacheTransform.Position, fd.tPosition) is { } t)
            Launch(owner, cfg, t == 0 ? 0u : fd.targetId);
    }

    /// <summary>The target id kind to launch at: 1 the target, 0 none; null launches nothing. Distances are horizontal.</summary>
    public static int? Decide(PBFightConfig.EData_ShootBullet cfg, int ownerType, Vector3 ownerPos, Vector3? targetPos, Vector3 tPosition)
    {
        float m = cfg.shootMinDis > 0f ? cfg.shootMinDis : DefaultMinDis;
        bool player = ownerType == CharacterType.Player;
        switch (cfg.targetMode)
        {
            case TargetMode_ShootBullet.skillPos:
                // Players skip this check. For others at the default of 1.8, a point 1.7 away
                // refuses, while one exactly 1.8 away still launches.
                return !player && BattleTools.GetDistanceFor2D(tPosition, ownerPos) < m ? null : 0;
            case TargetMode_ShootBullet.skillTarget:
                if (targetPos is { } tp) return !player && BattleTools.GetDistanceFor2D(tp, ownerPos) < m ? null : 1;
                // Without a live target the cast's point is used and players are checked too; here
                // a distance equal to the minimum already refuses.
                return BattleTools.GetDistanceFor2D(tPosition, ownerPos) <= m ? null : 0;
            default: return null;
        }
    }

    void Launch(FightCharacter owner, PBFightConfig.EData_ShootBullet cfg, uint targetId)
    {
        // the current map's registry keeps the bullet; without a map there is nowhere to fly
        if (BulletThing.Things() is not { } things) return;
        var root = owner.container != null ? owner.container.Transform : owner.cacheTransform;
        var place = FightControl.GetTransInfo(root.Position, root.EulerAngles, root.LossyScale,
            V(cfg.position), V(cfg.eulerAngle), Vector3.One);
        var info = BulletThing.CreateBulletInfo(things);
        info.pos = place.position;
        // Only the yaw is passed on; pitch and roll of the computed place are dropped.
        info.angle = place.eulerAngle.Y;
        info.fight_TargetId = targetId;
        info.heroId = fightData!.launchId;
        info.fight_heroPos = root.Position;
        info.fight_tPosition = fightData.tPosition;
        info.temp_Id = cfg.bulletId;
        info.hitSound = cfg.hitSound;
        info.data = cfg;
        things.CreateBullet(info);
    }

    static Vector3 V(PBFightConfig.PVector3? v) => v == null ? Vector3.Zero : new Vector3(v.x, v.y, v.z);
}
