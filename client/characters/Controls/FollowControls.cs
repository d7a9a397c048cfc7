/*
 * Per-frame controls that steer the character holding them or leave effects behind it. A pet's
 * control starts no walk itself: it gets the follow control from its owner and hands it the
 * master's id and a distance, and that control then compares positions each frame and orders walks
 * or stops. The trail control runs apart from these, on a countdown that only movement lowers.
 */
using Engine;

namespace Client;

/// <summary>Keeps a character near another one: walks to it beyond the distance, stops within 0.7 of it.</summary>
public class FollowTargetControl : BaseComControl
{
    public uint targetId;
    public float distance;

    public void StartFollowTarget(uint targetId, float distance)
    {
        Enabled = true;
        this.targetId = targetId;
        this.distance = distance;
    }

    public void StopFollow() => Enabled = false;

    /// <summary>
    /// With a distance of 4, a walk starts beyond 4 and ends at 3.3 or less; in the band between
    /// nothing changes, which keeps the character from starting and stopping at the edge. A missing
    /// or dead target leaves the current walk alone.
    /// </summary>
    protected override void Update()
    {
        if (owner is not FightCharacter f) return;
        var m = MainCityModule.instance;
        if (m == null || !m.things.TryGetValue(targetId, out var target) || !target.IsAlive) return;
        var tp = target.cacheTransform.Position;
        float d = BattleTools.GetDistanceFor2D(f.cacheTransform.Position, tp);
        if (d > distance && f.isCanMove)
        {
            // A walk already ending within 1 of the target is kept, so a new path is ordered only
            // once the target has moved further.
            if (f.isMoving && BattleTools.GetDistanceFor2D(f.moveControl.GetDestination(), tp) <= 1f) return;
            f.GotoPosition(tp, null, null, null);
        }
        else if (d <= distance - 0.7f && f.isMoving) f.StopMove();
    }
}

public enum PetAiState { Follow = 0, Fight = 1 }

/// <summary>A pet that follows its master.</summary>
public class PetControl : BaseComControl
{
    public float teleportDistance = 20f;
    public float followDistance = 4f;
    public PetAiState state;

    public override void Init() => StartFollow();

    public void StartFollow()
    {
        if (owner?.info is CCharacterInfo_Fight r)
            owner.GetCustomControl<FollowTargetControl>(true)!.StartFollowTarget(r.masterId, followDistance);
    }

    /// <summary>
    /// Passes false and accepts null, so a pet without a follow control is left as it is.
    /// </summary>
    public void StopFollow() => owner?.GetCustomControl<FollowTargetControl>(false)?.StopFollow();
}

/// <summary>Leaves a trail effect behind a moving character every <see cref="triggerTime"/> seconds.</summary>
public class ActionEffectControl : BaseComControl
{
    public int moveEffectId = 34;
    public float triggerTime = 0.5f;
    public float effectOffset;
    public float nextTriggerTime;
    public System.Numerics.Vector3 oldPos;

    public override void Go() => Enabled = true;

    protected override void Update()
    {
        if (owner is not FightCharacter f) return;
        // Standing refills the countdown, so after a stand the first effect comes a full
        // triggerTime into the walk.
        if (f.isMoving) nextTriggerTime -= Time.DeltaTime;
        else nextTriggerTime = triggerTime;
        if (nextTriggerTime > 0) return;
        CreateEffect();
        nextTriggerTime = triggerTime;
    }

    public void CreateEffect()
    {
        var row = ConfigManager.GetConfigData_ItemById<ConfigData.EffectInfo>(moveEffectId);
        if (row == null || owner == null) return;
        var bind = BindInfo.Create();
        bind.FillData(row);
        var ef = EffectManager.ins.CreateEffectCommon(row.imgId, bind, owner, row.seatType);
        if (ef == null) return;
        var t = owner.cacheTransform;
        // Shifts the effect backwards, scaled with the owner: offset 1 at scale 2 puts it 2 units
        // behind.
        ef.Transform.Position -= t.Forward * effectOffset * t.LossyScale.X;
        ef.SetAutoRecover();
        ef.isLoop = false;
        ef.Play();
    }
}
