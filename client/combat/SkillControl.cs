/*
 * Takes a skill request for one owner from the first check to a running timeline. UseSkill asks
 * CanUseSkill, StartSkill ends the current cast and fills helpFightData with places, facing and
 * target, NowStartSkill sets the state kept per cast, and Begin hands row and record to
 * skTimeLine. That record is one object used again for each cast, and the timeline holds a
 * reference to it, so a running cast must be ended before the record is refilled.
 */
using System.Numerics;
using Engine;
using PBFightConfig;

namespace Client;

/// <summary>
/// A fighter's casts: fills the cast record, picks the "SkillActInfo" row, steps the timeline while the owner is not
/// paused, interrupts, combos and the end of a cast.
/// </summary>
public partial class SkillControl
{
    public const string MyHeroStartUseSkill = "SceneLogic_Event_MyHeroStartUseSkill";
    public const string MyHeroDoneUseSkill = "SceneLogic_Event_MyHeroDoneUseSkill";
    /// <summary>The row played when a cast's own row is missing.</summary>
    public const int FallbackActId = 200;

    public static bool isShowDamegeBox;

    public bool isRuning;
    public readonly ActionTimeLine skTimeLine = new();
    public FightCharacter? owner;
    /// <summary>
    /// Seconds the current cast has spent paused; UseSkillByKeyId subtracts them when it tests
    /// combo windows.
    /// </summary>
    public float pauseTime;
    public Dictionary<int, int> dicKeySkill = new();
    public readonly FightData helpFightData = new();
    public bool pauseFixedWalk;
    bool _canInterrupt = true;
    /// <summary>
    /// Written only by NowStartSkill, so plain actions, jumps and test casts leave it alone; -1
    /// until the first cast.
    /// </summary>
    int _lastSkillId = -1;
    bool _isPause;
    readonly Action skillFinish;

    public SkillControl(FightCharacter? owner = null)
    {
        this.owner = owner;
        skillFinish = SkillFinish;
        // the hero's skill-use control (and its keys) comes with the hero's skill control
        if (owner is HeroCharacter hero) UseSkillHelpControl.Of(hero);
    }

    public int CurRuningSkillId => isRuning ? skTimeLine.shareActData.fightData?.skillId ?? 0 : 0;
    public SkillItemData? CurRuningSkill => isRuning ? PlayerSkillData.GetSkillItemCfg(CurRuningSkillId) : null;
    public int lastSkillId => _lastSkillId;
    public bool isPause => _isPause;
    public bool canInterrupt => _canInterrupt;

    /// <summary>The owner's animation speed: 1 / the server's rate while a cast plays; a plain animator follows too.</summary>
    static void applyAnimationSpeed(FightCharacter c, float v)
    {
        c.animationSpeed = v;
        if (c.avatarControl == null && !float.IsNaN(v) && !float.IsInfinity(v) && c.GameObject.GetComponentInChildren<Animator>() is { } a) a.speed = v;
    }

    bool IsHero => owner is HeroCharacter h && MainCityModule.GetHero() == h;

    // ---- the cast path ----

    public bool UseSkill(int skillId, FightCharacter? target, bool isCombo, Vector3 pointTarget, Vector3 pointMove, int playID, float rate)
    {
        if (owner == null || owner.isRide || !CanUseSkill(skillId, target)) return false;
        owner.ClearWalkAttack();
        StartSkill(skillId, target, pointTarget, pointMove, playID, rate);
        return true;
    }

    public bool CanUseSkill(int skillId, FightCharacter? target) =>
        !_isPause && owner != null && CanUseSkillByRole(owner.id, skillId, target, false);

    public static bool CanUseSkillByRole(uint roleId, int skillId, FightCharacter? target, bool showUITips)
    {
        // No target at all is accepted; only a dead one is refused. The caster must be found by
        // FightControl and be alive.
        if (target != null && target.isDead) return false;
        var role = FightControl.GetFightRole(roleId);
        return role != null && !role.isDead;
    }

    void StartSkill(int skillId, FightCharacter? target, Vector3 pointTarget, Vector3 pointMove, int playID, float rate)
    {
        var o = owner!;
        var cfg = PlayerSkillData.GetSkillItemCfg(skillId);
        TryInterruptSkill(true);
        // A skill without a config counts as one that cannot move, so true is passed for it.
        o.StopAllState(cfg?.canMove != true);
        o.ClearLookTween(true);
        if (o is HeroCharacter hero && cfg?.isNormalSkill == true) UseSkillHelpControl.Of(hero).AdvanceNormalCombo();

        var d = helpFightData;
        var here = o.cacheTransform.Position;
        d.skillId = skillId;
        d.playID = playID;
        d.launchId = o.id;
        d.sPosition = here;
        // Turns the rate into an animation speed: 2 gives 0.5, while 0 or a negative rate gives 1
        // and avoids the division.
        d.rate = rate > 0f ? 1f / rate : 1f;
        d.tPosition = pointTarget.LengthSquared() < 1e-10f ? here : pointTarget;
        d.lookEuler = o.cacheTransform.EulerAngles;
        d.mPosition = pointMove;
        // The record still holds the previous cast's target, so it is emptied here and set again
        // only in the target branch below.
        d.targetId = 0;

        // A position skill aims at the point even when a target was passed, and its targetId stays
        // 0. If no navigation point is found, the tPosition set above remains.
        if (cfg?.targetType == SkillTargetType.To_Position)
        {
            if (!o.moveControl.isMoving) o.LookAtPosition(pointTarget, false, 0f);
            if (NavPathUtils.SampleNavPosition(pointTarget, out var snapped, -1, 20f)) d.tPosition = snapped;
        }
        else if (target != null)
        {
            d.targetId = target.id;
            var tp = target.cacheTransform.Position;
            if (target != o && !o.moveControl.isMoving && cfg?.targetType != SkillTargetType.To_Direction) o.LookAtPosition(tp, false, 0f);
            d.tPosition = NavPathUtils.SampleNavPosition(tp, out var snapped, -1, 20f) ? snapped : tp;
        }
        // Read again because the turns above can change the facing, and the record must carry the
        // new one.
        d.lookEuler = o.cacheTransform.EulerAngles;

        if (IsHero && BaseSceneLogic.sceneEventDispatcher.HasEventListener(MyHeroStartUseSkill))
            BaseSceneLogic.sceneEventDispatcher.DispatcherEvent(MyHeroStartUseSkill, d);
        NowStartSkill(d);
    }

    void NowStartSkill(FightData data)
    {
        var o = owner!;
        _lastSkillId = data.skillId;
        HitScript.ClearTimeOutHit(o.id);
        if (!PlayerSkillData.IsCollectSkill(data.skillId)) o.IsFighting = true;
        pauseFixedWalk = false;
        _canInterrupt = true;
        pauseTime = 0f;
        // Set before Begin, since the action can end inside that call and SkillFinish must have
        // the last word on the flag.
        isRuning = true;
        applyAnimationSpeed(o, data.rate);
        // A playID above 0 picks the row to play, but the skill keeps its own id: with skillId 300
        // and playID 301, row 301 plays while lastSkillId and the hit entry use 300.
        int key = data.playID > 0 ? data.playID : data.skillId;
        var row = RowOrFallback(key);
        if (row?.cacheHit > 0) HitScript.SetTimeOutHit(o.id, (uint)data.skillId);
        Begin(row, data, skillFinish);
    }

    static PBSkillActInfo? RowOrFallback(int key)
    {
        var row = ConfigManager.GetConfigData_ItemById<PBSkillActInfo>(key);
        if (row != null) return row;
        Log.Warning("技能不存在\tskillId:" + key);
        // Can be null too. The timeline then has no sections and calls the finish callback
        // straight away.
        return ConfigManager.GetConfigData_ItemById<PBSkillActInfo>(FallbackActId);
    }

    void Begin(PBSkillActInfo? row, FightData data, Action fnFinish)
    {
        var share = skTimeLine.shareActData;
        share.owner = owner;
        share.act_startTime = Time.ScaledTime;
        skTimeLine.fnSkillFinish = fnFinish;
        skTimeLine.skActData = row;
        share.fightData = data;
        // Must come last: Start already runs the first section's events at time 0, and they read
        // the owner and record set above.
        skTimeLine.Start();
    }
}
