using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The hero's skill-use helper: focus target, the queued skill, the run to a target out of reach, the normal-attack
/// combo index and the request throttle. Its late step runs each frame after all updates.
/// </summary>
public partial class UseSkillHelpControl
{
    public const float NormalComboResetTime = 2.0f;

    public HeroCharacter owner;
    uint _focusTargetId;
    int _lastFocusTargetGroupType;
    uint _lastFocusTargetId;
    public int useSkillID;
    public uint useSkillTargetId;
    public Vector3 useSkillPointTarget;
    public float m_chechSelectTime;
    public int lastUseSkillId;
    public bool isTickSingleSkill;
    readonly SkillWaitInfo _SkillWaitInfo = new();
    bool _waitCanMoveClear;
    bool _isMsgSending;
    float _nextSendTime;
    int _normalIndex;
    float _lastNormalTime = float.MinValue;
    Vector3 _nextMovePos;
    bool _waitForMove;
    Vector3 _helpTarget;
    // the targets the switch went through since the focus was last set another way
    readonly HashSet<uint> _switchedIds = new();
    bool _switching;

    public UseSkillHelpControl(HeroCharacter owner) => this.owner = owner;

    static float Now => Time.RealtimeSinceStartup;

    static PlayerSkillData SkillData => GameDataManager.Inst.playerSkillData;

    public uint focusTargetId => _focusTargetId;
    public int lastFocusTargetGroupType => _lastFocusTargetGroupType;
    public uint lastFocusTargetId => _lastFocusTargetId;
    public SkillWaitInfo SkillWaitInfo => _SkillWaitInfo;
    public bool waitCanMoveClear => _waitCanMoveClear;
    public Vector3 nextMovePos => _nextMovePos;
    public bool waitForMove => _waitForMove;

    /// <summary>The focus while a map exists and it can still be attacked, else 0.</summary>
    public uint fightTargetId =>
        _focusTargetId != 0 && MainCityModule.instance != null && FightControl.IsCharacterCanAttacked(FightControl.GetFightRole(_focusTargetId))
            ? _focusTargetId : 0;

    /// <summary>Set by each request; lapses <see cref="PlayerSkillData.UnLockSkillMsgTime"/> seconds after it was set.</summary>
    public bool isMsgSending
    {
        get
        {
            if (_isMsgSending && Now > _nextSendTime) _isMsgSending = false;
            return _isMsgSending;
        }
        set
        {
            _isMsgSending = value;
            if (value) _nextSendTime = Now + PlayerSkillData.UnLockSkillMsgTime;
        }
    }

    /// <summary>The combo index as stored, without the time-out of <see cref="normalComboIndex"/>.</summary>
    public int normalIndex { get => _normalIndex; set => _normalIndex = value; }

    /// <summary>0, 1 or 2; back to 0 when more than 2 s passed since it last moved.</summary>
    public int normalComboIndex
    {
        get
        {
            if (Now - _lastNormalTime > NormalComboResetTime) _normalIndex = 0;
            return _normalIndex;
        }
        set
        {
            _lastNormalTime = Now;
            _normalIndex = value <= 2 ? value : 0;
        }
    }

    /// <summary>The cast path advances the index when a normal cast of the hero starts.</summary>
    public void AdvanceNormalCombo() => normalComboIndex = normalComboIndex + 1;

    public bool IsSkilling() => SkillData.isSkilling;

    // ---- the late step ----

    public void LateUpdate()
    {
        CheckTargetSelect();
        if (!CheckWaitMove()) CheckWaitSkill();
    }

    void CheckTargetSelect()
    {
        if (Now <= m_chechSelectTime) return;
        m_chechSelectTime = Now;
        if (owner == null || !owner.IsAlive || owner.moveControl.isJumping) return;
        var robot = AutoFightRobot.ins;
        if (robot.IsAutoFightUse && !robot.OnPause && owner.skillControl is { isRuning: true, CurRuningSkill.needFollowTo: true })
        {
            AiRunTo();
            return;
        }
        if (_focusTargetId == 0) return;
        var target = FightControl.GetFightRole(_focusTargetId);
        if (target == null) { SetFocusCharacter(0); return; }
        if (target.isDead) SetFocusCharacter(0);
        if (target.info?.type == CharacterType.Monster && _focusTargetId != 0)
        {
            float d = BattleTools.GetDistanceFor2D(owner.cacheTransform.Position, target.cacheTransform.Position);
            if (d >= MathF.Max(GameDataManager.Inst.playerBaseData.cancelSelectDis, 400f) && useSkillTargetId != _focusTargetId)
                SetFocusCharacter(0);
        }
    }


    bool CheckWaitMove()
    {
        if (!_waitForMove || IsSkilling()) return false;
        AIGoToPosition(_nextMovePos, null);
        _waitForMove = false;
        return true;
    }

    void CheckWaitSkill()
    {
        var wait = _SkillWaitInfo;
        if (!wait.isQueued) return;
        int id = wait.skillId;
        if (_focusTargetId == 0 && !PlayerSkillData.isNormalSkill(id))
        {
            wait.skillId = 0;
            return;
        }
        if (IsSkilling()) return;
        var facade = AppFacade.instance;
        var drag = wait.dragInfo;
        if (drag != null) facade?.SendNotification(NoticeConst.CONTROL_WANT_USE_SKILL, drag);
        else facade?.SendNotification(NoticeConst.WANT_USE_SKILL_BY_ID, id);
        // emptied after the request: a refusal inside it queues the skill again, and that must not outlive the press
        wait.skillId = 0;
    }

    // ---- the queue ----

    public void SetWaitSkillId(int skillId, SkillDragReleaseInfo? dragInfo)
    {
        if (skillId == _SkillWaitInfo.skillId) return;
        _SkillWaitInfo.skillId = skillId;
        _waitCanMoveClear = true;
        if (dragInfo != null) _SkillWaitInfo.dragInfo = dragInfo;
    }

    public void TrySetNormalCombo(int skillId)
    {
        if (!_SkillWaitInfo.isQueued && skillId != 0) SetWaitSkillId(skillId, null);
    }

    public void MoveTryClearWait()
    {
        if (_waitCanMoveClear && _SkillWaitInfo.isQueued) _SkillWaitInfo.skillId = 0;
    }

    public void WannaMoveToPos(Vector3 targetPos)
    {
        _nextMovePos = targetPos;
        _SkillWaitInfo.skillId = 0;
        if (!IsSkilling()) AIGoToPosition(targetPos, null);
        else _waitForMove = true;
    }

    // ---- the focus ----

    public void SetFocusCharacter(uint id)
    {
        var c = id == 0 ? null : FightControl.GetFightRole(id);
        if (c == null || c.isDead) id = 0;
        if (id == _focusTargetId) return;
        if (!_switching) _switchedIds.Clear();
        _focusTargetId = _lastFocusTargetId = id;
        if (c != null && id != 0 && c.info?.type is CharacterType.Player or CharacterType.Monster)
            _lastFocusTargetGroupType = GetSelectGroup(c);
        if (id == 0 && _SkillWaitInfo.isQueued && !PlayerSkillData.isNormalSkill(_SkillWaitInfo.skillId)) _SkillWaitInfo.skillId = 0;
        AppFacade.instance?.SendNotification(NoticeConst.CHANGE_SELECT_TARGET_BY_ID, id);
        LuaFacade.SendNotification(NoticeConst.CHANGE_SELECT_TARGET_BY_ID, id);
    }

    /// <summary>Players: 2 when they attacked the hero, else 3; monsters by grade: 10 → 3, 11 → 2, others 1.</summary>
    public static int GetSelectGroup(FightCharacter c) =>
        c.info?.type == CharacterType.Player
            ? FightControl.IsEnemyPlayer(c.id) ? 2 : 3
            : FightControl.GetSelectTargetTypeToGroup(FightControl.GetSelectTargetKind(c));

    /// <summary>
    /// Focuses the next target in range that this round of switching has not focused yet; once every one was, a new
    /// round starts from the best other than the current focus.
    /// </summary>
    public void SwitchTarget()
    {
        if (_focusTargetId != 0) _switchedIds.Add(_focusTargetId);
        var t = SearchSwitchTarget();
        if (t == null && _switchedIds.Count > 0)
        {
            _switchedIds.Clear();
            t = SearchSwitchTarget();
        }
        if (t == null) return;
        _switching = true;
        try
        {
            SetFocusCharacter(t.id);
            _switchedIds.Add(t.id);
        }
        finally { _switching = false; }
    }

    FightCharacter? SearchSwitchTarget() =>
        FightControl.FindTargetBySkill(0, owner.cacheTransform.Position, 0, BattleTools.searchTargetRangeBySkill,
            owner.id, _focusTargetId, _lastFocusTargetGroupType, _lastFocusTargetId, _switchedIds);

    public void ShowTips(string str)
    {
        PopUpCenter.LuaChatTipUtilShowSysPopTip(str, true);
        Log.Info(str);
    }
}
