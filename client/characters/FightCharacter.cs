using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// A scene character that fights: its controls (movement, skills, buff impacts, states, effects, death clean-up,
/// idle acts), a model container with its avatar, and the action rules (stand and run in and out of fight, walking
/// variants of skill actions, hurt, pause, death, revival and the fighting state).
/// </summary>
public partial class FightCharacter : PhysicCharacter, IFightThing
{
    public const string ActStand = "Stand", ActStandIdle = "Stand_Idle", ActRun = "Run", ActRunIdle = "Run_Idle",
        ActHurt = "Hurt", ActDead = "Dead";

    public readonly Dictionary<string, string> walkAttakDic = new();
    public readonly Dictionary<string, string> attakWalkDic = new();
    public Vector3 controlDir;
    public bool isMain;
    public bool isDead;
    public float radius;
    public IFightAvatar? avatarControl;
    public bool isLock;
    public GameObject? container;
    public bool _isAir;
    public bool isRide;
    public bool isShareRide;
    public bool isFreeMoveBySkill;
    public bool isLockLookBySkill;
    public SkillControl? skillControl;
    public BuffImpactControl? buffImpactControl;
    public DeadClearControl? deadClearControl;
    public EffectControl? effectControl;
    public IdleRandomActControl? idleRandomActControl;
    public float pauseTime;
    public float m_levelFightCIndex;
    public float m_leaveFightTime = float.MinValue;
    public int m_pretendId;
    float _animationSpeed = 1f;
    bool _isPause;
    StateControl? _stateControl;
    MoveControl? _moveControl;
    Action? cache_fnEndHurtAction;

    /// <summary>The speed the movers walk at (the record's, or the last speed change).</summary>
    public float moveSpeed;

    /// <summary>The last action asked of the avatar ("Run", "Stand", "Dead", …).</summary>
    public string currentAction = "None";

    public CCharacterInfo_Fight? characterInfo { get => info as CCharacterInfo_Fight; set => info = value; }

    public StateControl stateControl
    {
        get
        {
            if (_stateControl == null)
            {
                _stateControl = GetCustomControl<StateControl>(true)!;
                _stateControl.InitControl(this, OnStateChange);
            }
            return _stateControl;
        }
    }

    public MoveControl moveControl => _moveControl ??= new MoveControl(this);

    /// <summary>Makes the movers, the skill control, the buff, state and effect controls and the model container.</summary>
    public override void Init()
    {
        if (characterInfo != null) moveSpeed = characterInfo.moveSpeed;
        moveControl.moveSpeed = moveSpeed;
        moveControl.Ready();
        skillControl ??= new SkillControl(this);
        buffImpactControl = GetCustomControl<BuffImpactControl>(true);
        if (container == null)
        {
            container = new GameObject("container") { Layer = GameObject.Layer };
            container.Transform.SetParent(cacheTransform, false);
            BattleTools.ResetTrans(container.Transform);
        }
        _ = stateControl;
        effectControl = GetComponent<EffectControl>() ?? AddComponent<EffectControl>();
        effectControl.owner = this;
        if (GameQualityManager.IsLimit(GameQualityItem.QUALITY_ITEM_SHADOW)) ShowBottomShadow(true);
    }

    /// <summary>The model: the effect binder, the avatar with its cells and body, disguise and hiding, idle acts, buffs.</summary>
    public virtual void CreateModel(string bodyKey, string? aniId)
    {
        effectLogic ??= new EffectLogic();
        effectLogic.owner = this;
        effectLogic.rootTrans = container?.Transform;
        var avatar = NewAvatar(!string.IsNullOrEmpty(aniId));
        avatar.objRoot = container;
        avatar.effectLogic = effectLogic;
        avatarControl = avatar;
        avatar.UpdateAvatarY(info?.avatarY ?? 0f);
        UpdateAllEquip(false);
        if (!string.Equals(bodyKey, "null", StringComparison.OrdinalIgnoreCase))
            avatar.CreateMain(UrlManager.GetBodyPath(bodyKey), aniId, info is CCharacterInfo_Fight_Hero h ? h.m_hair : 0);
        if (_animationSpeed != 1f) avatar.animationSpeed = _animationSpeed;
        CheckPretendState();
        CheckInvisible();
        if (info != null && IdleRandomActControl.HaveIdleRandomAct(info.heroTmpId))
            idleRandomActControl = GetCustomControl<IdleRandomActControl>(true);
        ImpactAllBuff();
        ImpactModelEffects();
    }

    /// <summary>A new avatar for this character; complex when it has a clip key.</summary>
    protected virtual IFightAvatar NewAvatar(bool isComplex) => AvatarControl.Create(isComplex);

    // ---- per frame ----

    protected override void Update()
    {
        if (_isPause)
        {
            pauseTime -= Time.DeltaTime;
            if (pauseTime <= 0f)
            {
                pauseTime = 0f;
                isPause = false;
            }
        }
        if (!_isPause)
        {
            if (jumpItem != null) StepJumpItem();
            else MoveControl.UpdateMove(moveControl, this);
            UpdateAngle();
            UpdateMakeShadow();
            moveControl.Update();
        }
        skillControl?.Update();
        m_levelFightCIndex += 1;
        if (m_levelFightCIndex > 5)
        {
            CheckQuitFight();
            m_levelFightCIndex = 0;
        }
    }

    protected override void OnEnable() => _moveControl?.Ready();

    protected override void OnDestroy() => DisposeAvatar();

    protected void DisposeAvatar()
    {
        avatarControl?.Dispose();
        avatarControl = null;
    }

    // ---- movement ----

    public bool isMoving => moveControl.isMoving;
    public bool isJumping => moveControl.isJumping;
    public bool isAir => characterController is { } cc && !cc.isGrounded;
    public virtual bool isFreeNoSkill => !isLock && !isDead;
    public virtual bool isFree => isFreeNoSkill && !isDead;
    public virtual bool isCanMove => !isLock && !isDead && !isJumping;

    public bool isPause
    {
        get => _isPause;
        set
        {
            if (_isPause == value) return;
            _isPause = value;
            if (value) avatarControl?.PauseAction();
            else if (avatarControl != null)
            {
                avatarControl.ResumeAction();
                avatarControl.animationSpeed = _animationSpeed;
            }
            skillControl?.UpdatePause(value);
        }
    }

    public void SetPauseTime(float v)
    {
        pauseTime = v;
        if (v > 0) isPause = true;
    }

    public void StopAllState(bool isStopMove)
    {
        if (isStopMove) StopMove();
        isPause = false;
    }

    public void UpdateMoveSpeed(float f)
    {
        moveSpeed = f;
        moveControl.moveSpeed = f;
        if (isPhysicsMove) physicMoveSpeed = f;
    }

    /// <summary>Stops walking; stands unless the running skill lets the character move.</summary>
    public virtual void StopMove()
    {
        if (!isMoving) return;
        moveControl.Stop();
        if (!isFreeMoveBySkill) PlayStand(true);
    }

    public virtual void PathOver()
    {
        m_showWeight = 0;
        StopMove();
    }

    public virtual void GotoPosition(Vector3 position, Action? callFun_Arrive, Func<bool>? callFun_TestArrived,
        Action<float>? callFun_TargetDisChanged) { }

    /// <summary>The player's skill cast and a skill that lets the character move both hold gravity off.</summary>
    public override bool stateCanApplyGravity => !(isSkillingNow || isFreeMoveBySkill);

    /// <summary>This character's own cast runs: the player's global cooldown for the hero, the running skill for all.</summary>
    bool isSkillingNow => (skillControl?.isRuning ?? false) || (isMain && GameDataManager.Inst.playerSkillData.isSkilling);

    public override Transform? FindBone(string name) =>
        name == EffectLogic.FootBoneName ? cacheTransform : avatarControl?.FindBone(name);

    public override float deathActTime
    {
        get
        {
            if (m_deathActTime <= 0 && avatarControl != null) m_deathActTime = avatarControl.GetAnimationTime(ActDead);
            return m_deathActTime;
        }
    }

    public virtual void OnSkillDestroyMe() { }

    public override void Hide()
    {
        if (GameObject.Layer == GameLayer.HIDE) return;
        base.Hide();
        ChangeAllLayer(GameObject, GameLayer.HIDE, true);
    }

    public override void Show()
    {
        if (GameObject.Layer != GameLayer.HIDE) return;
        // the character's own object is its visual root: back on its layers before the shadow is asked for
        ChangeAllLayer(GameObject, Layers.NameToLayer(BattleTools.layer_Default), false);
        base.Show();
    }

    public override void OnRemoveFromScene()
    {
        base.OnRemoveFromScene();
        buffImpactControl?.OnRemoveFromScene();
        if (deadClearControl != null) deadClearControl.Enabled = false;
    }
}
