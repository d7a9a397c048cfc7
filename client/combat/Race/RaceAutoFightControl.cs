/*
 * Drives one race fighter without input. Add attaches the control and starts it, Update paces the
 * decisions, and Decide ends in RunTo, in Cast or in no action. The methods are linked by
 * fightState: Cast holds it at Skilling until the animation's callback releases it, and Decide
 * does nothing meanwhile. Damage goes through RaceMirrorFightModule, which calls MarkDead on the
 * control of a slain fighter; from then on Update only waits to take that fighter off the stage.
 */
using System.Numerics;
using Engine;

namespace Client;

public enum RaceFightState { None = 0, Runing = 1, Skilling = 2, RunToPos = 3 }

/// <summary>
/// A race fighter fighting on its own: every 0.05 s to 0.25 s it picks a skill, finds the nearest enemy, walks into
/// range (monsters) or back to its post (the player's side, beyond the screen edges) and casts; a slain fighter
/// leaves the stage 1.5 s after its death.
/// </summary>
public class RaceAutoFightControl : Component
{
    public const float DeadRemoveDelay = 1.5f, PostReach = 0.03f, RunFade = 0.15f;

    public List<int> skillIdList = new();
    public int skillId;
    public int skillIndex;
    public bool isStart;
    public DummyCharacter? owner;
    public float lastSkillT;
    /// <summary>
    /// Seconds gathered since the last decision, not a distance.
    /// </summary>
    public float checkDis;
    public bool _isDead;
    public float _deadT;
    public Vector3 roleRaceFightSoulStartPos = new(-100.39f, -100f, -106.9f);
    public float screenLeftPos = -103f;
    public float screenRightPos = -98.5f;
    public RaceFightState fightState;

    static Random random => RaceCharacterUtil.random;

    /// <summary>A started control on the fighter over <paramref name="skills"/>.</summary>
    public static RaceAutoFightControl Add(DummyCharacter fighter, List<int> skills)
    {
        var c = fighter.GameObject.AddComponent<RaceAutoFightControl>();
        c.skillIdList = skills;
        c.owner = fighter;
        // Matches no index that can be drawn, so the first pick is unrestricted.
        c.skillIndex = -1;
        c.isStart = true;
        return c;
    }

    /// <summary>Next skill: the one skill, or a random index that is never the previous one.</summary>
    public void OnRandomSkillID()
    {
        int n = skillIdList.Count;
        if (n == 0) { skillId = 0; return; }
        int i = n == 1 ? 0 : random.Next(n);
        // A repeated draw moves one on and wraps: with three skills and index 2 drawn again, (2 +
        // 1) % 3 gives 0. Two skills therefore alternate.
        if (n > 1 && i == skillIndex) i = (i + 1) % n;
        skillIndex = i;
        skillId = skillIdList[i];
    }

    /// <summary>Slain now: the fighter plays "Dead" and leaves the stage later.</summary>
    public void MarkDead()
    {
        _isDead = true;
        _deadT = Time.RealtimeSinceStartup;
        owner?.PlayAction(ActionType.Dead);
    }

    protected override void Update()
    {
        if (!isStart || skillIdList.Count == 0 || owner == null || !owner.IsAlive) return;
        if (_isDead)
        {
            if (Time.RealtimeSinceStartup - _deadT < DeadRemoveDelay) return;
            // Cleared before the removal, so the stage is asked only once.
            isStart = false;
            RaceMirrorFightModule.ins?.m_things?.DelCharacter(owner.id);
            return;
        }
        checkDis += Time.DeltaTime;
        // The threshold is drawn anew each frame: at 0.15 s about half the draws pass, and from
        // 0.25 s on they all do.
        if (checkDis < (float)random.NextDouble() * 0.2f + 0.05f) return;
        checkDis = 0;
        Decide();
    }

    /// <summary>One decision: wait, walk, or cast.</summary>
    public void Decide()
    {
        var o = owner!;
        if (fightState == RaceFightState.Skilling) return;
        var row = PlayerSkillData.GetSkillItemCfg(skillId);
        if (row == null) { OnRandomSkillID(); return; }
        // Here skillId is still the pick of an earlier decision; that skill's cooldown plus 0.2 s
        // must have passed since the last cast before a new one is picked.
        if (!(Time.RealtimeSinceStartup - lastSkillT > row.globleCDTime + 0.2f)) return;
        OnRandomSkillID();
        row = PlayerSkillData.GetSkillItemCfg(skillId);
        if (row == null) return;
        if (RaceMirrorFightModule.ins?.m_things?.SearchNearestEnemy(o.id) is not { } target) return;
        var here = o.cacheTransform.Position;
        var there = target.cacheTransform.Position;
        float speed = (o.info as CCharacterInfo_Fight)?.moveSpeed ?? o.moveSpeed;
        if (o.isMain)
        {
            // A fighter on its way back casts as soon as it is inside the edges; this branch only
            // ends a walk that reached the post.
            if (fightState == RaceFightState.RunToPos && BattleTools.GetDistanceFor2D(here, roleRaceFightSoulStartPos) <= PostReach)
            {
                fightState = RaceFightState.None;
                return;
            }
            if (here.X < screenLeftPos || here.X > screenRightPos)
            {
                RunTo(roleRaceFightSoulStartPos, speed, RaceFightState.RunToPos);
                return;
            }
            Cast(target, row);
            return;
        }
        float d = BattleTools.GetDistanceFor2D(here, there);
        if (d <= row.useDistance) { Cast(target, row); return; }
        var flat = new Vector3(there.X - here.X, 0, there.Z - here.Z);
        float len = flat.Length();
        // The goal lies 0.6 of the range short of the target: with range 5 and distance 10 the
        // fighter heads for a point 3 away from it. Nearly equal positions give no direction to
        // divide by, so the target's own point is used.
        var approach = len <= 1e-5f ? there : there - flat / len * (0.6f * row.useDistance);
        approach.Y = there.Y;
        RunTo(approach, speed, RaceFightState.Runing);
    }

    void RunTo(Vector3 point, float speed, RaceFightState state)
    {
        var o = owner!;
        o.LookAtPosition(point, true, 0f);
        o.StartPhysicMove(point, speed);
        // A walk already under way gets the new destination but keeps its state and its running
        // animation, which would otherwise restart at each decision.
        if (fightState != RaceFightState.None) return;
        o.CrossFade(ActionType.Run, RunFade, null);
        fightState = state;
    }

    void Cast(DummyCharacter target, SkillItemData row)
    {
        var o = owner!;
        o.LookAtPosition(target.cacheTransform.Position, false, 0f);
        // Set before the call, so a callback that fires at once still leaves None behind.
        fightState = RaceFightState.Skilling;
        o.skillControl?.UseSkillAni(row.playID, target.cacheTransform.Position, () =>
        {
            o.skillControl?.SkillFinish();
            fightState = RaceFightState.None;
        });
        lastSkillT = Time.RealtimeSinceStartup;
        // The hit lands as the cast begins, without waiting for the animation to end.
        RaceMirrorFightModule.ins?.OnMonsterBeAttack(target, o, o.isMain);
    }
}
