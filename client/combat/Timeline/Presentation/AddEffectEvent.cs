/*
 * Shows an effect for a step of a skill. Start asks Visible whether the caster's effects may
 * appear, picks the anchor by target type, has EffectManager create the effect and then sets its
 * speed, loop and lifetime. AtPoint handles effects placed freely in the scene and turns them away
 * from the owner. Where no effect is created, the event ends without a trace.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>Places an effect on the caster, the target or a point; effects bound to the owner join the run's container.</summary>
public class AEvent_AddEffect : AEvent_Base
{
    static readonly Random random = new();

    public override void Start()
    {
        var cfg = eventData?.data_AddEffect;
        var fd = fightData;
        if (cfg == null || fd == null || shareData == null || !Visible(fd.launchId)) return;
        var bind = BindInfo.Create(cfg.bindInfo);
        var em = EffectManager.ins;
        EffectThing? ef;
        switch (cfg.targetType)
        {
            case EffectTargetType.self:
                ef = em.CreateEffectCommon(cfg.effectName ?? "", bind, shareData.owner, cfg.seatType);
                break;
            // The guard fails when the target is gone, and the case below then places the effect
            // at the cast's target point.
            case EffectTargetType.target when FightControl.GetFightRole(fd.targetId) is { } target:
                ef = em.CreateEffectCommon(cfg.effectName ?? "", bind, target, cfg.seatType);
                break;
            case EffectTargetType.target:
            case EffectTargetType.targetPoint:
                ef = AtPoint(cfg.effectName ?? "", bind, fd.tPosition);
                break;
            default:
                ef = em.CreateEffectCommon(cfg.effectName ?? "", bind, null, cfg.seatType);
                break;
        }
        if (ef == null) return;
        // Effects keep pace with the cast's rate; at a rate of 1 the effect's own speed is left
        // untouched.
        if (fd.rate != 1f) ef.playSpeed = fd.rate;
        ef.maxLifeTime = 0f;
        ef.isLoop = cfg.isLoop == 1;
        // The configured lifetime counts only for effects that don't loop; a looping one keeps 0.
        if (!ef.isLoop && cfg.lifeTime > 0f) ef.maxLifeTime = cfg.lifeTime;
        ef.SetAutoRecover();
        // The "or" belongs to the seat pattern, so both seats also require the target type self.
        if (cfg.targetType == EffectTargetType.self && cfg.seatType is SeatType.AttachRole or SeatType.followTarget)
            shareData.effectContainer.AddEffect(ef);
    }

    EffectThing? AtPoint(string name, BindInfo bind, Vector3 tPosition)
    {
        var p = tPosition + bind.position;
        // Without an owner the direction is zero and the yaw falls back to 0.
        var dir = p - (shareData!.owner?.transform.Position ?? p);
        dir.Y = 0;
        float yaw = dir.LengthSquared() < 1e-10f ? 0f : HitScript.LookEuler(Vector3.Normalize(dir)).Y;
        // The upper bound of Next is exclusive, so the yaw varies by whole degrees from -10 to 9
        // and repeated effects don't look identical.
        return EffectManager.ins.AddEffectToScene(name, p, new Vector3(0, yaw + random.Next(-10, 10), 0), bind.scale);
    }

    /// <summary>The hero's effects always show; others' not under the others-effects limit or while their caster is hidden.</summary>
    static bool Visible(uint launchId)
    {
        bool limited = GameQualityManager.IsLimit(GameQualityItem.QUALITY_ITEM_OTHERS_EFFECT);
        var caster = FightControl.GetFightRole(launchId);
        // A caster that can't be found has no hero or hidden state to check, so the quality limit
        // alone decides.
        if (caster == null) return !limited;
        if (caster.isMain) return true;
        return !limited && caster.isShow;
    }
}
