using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The player's own character: steered by joystick, keys, taps and robots behind the steering guard; publishes its
/// position to the scene (level-of-detail grid, grass trail, scene view portal, the shaders' "_PlayerPos"); owns
/// the walking sound; announces its death.
/// </summary>
[FrameSlot(FrameSlot.Hero)]
public class HeroCharacter : FightCharacter
{
    public const string PlayerPosName = "_PlayerPos";

    /// <summary>The hero's position; w is 1 while moving and 0.7 while standing.</summary>
    public static Vector4 PlayerPos;

    public PlayerWorlkSoundControl? playerWorlkControl;
    /// <summary>Target focus, approach and skill chaining (its after-frame step runs from its own driver).</summary>
    public UseSkillHelpControl? useSkillHelpControl;

    public override void Init()
    {
        base.Init();
        useSkillHelpControl = UseSkillHelpControl.Of(this);
        playerWorlkControl = new PlayerWorlkSoundControl();
        playerWorlkControl.Init(moveControl);
        if (SceneItemCustomLod.ins != null) SceneItemCustomLod.ins.OnPlayerAddToScene(GameObject);
        else SceneItemCustomLod.m_lockObj = GameObject;
        SceneShowChange.lookAtTarget = GameObject;
    }

    protected override void LateUpdate()
    {
        moveControl.LateUpdate();
        playerWorlkControl?.LateUpdate();
    }

    public override float UpdatePhysics()
    {
        float r = base.UpdatePhysics();
        UpdatePlayerPos(true);
        if (isPhysicsMove) OnMoveing();
        return r;
    }

    public override void StopPhysicMove()
    {
        base.StopPhysicMove();
        UpdatePlayerPos(false);
        OnMoveing();
    }

    public void UpdatePlayerPos(bool isMoveing)
    {
        var p = cacheTransform.Position;
        PlayerPos = new Vector4(p, isMoveing ? 1f : 0.7f);
        Shader.SetGlobalVector(PlayerPosName, PlayerPos);
    }

    public void UpdatePlayerPos() => UpdatePlayerPos(moveControl.isMoving);

    public void OnMoveing()
    {
        if (PlayerWorlkPos.isActive) PlayerWorlkPos.OnExecureWorlk(cacheTransform.Position);
        SceneItemCustomLod.ins?.OnPlayerMove();
    }

    // ---- steering ----

    /// <summary>The steering guard: no cast unless it lets the hero move, the states allow moving, and free to move.</summary>
    public bool canSteer =>
        (!GameDataManager.Inst.playerSkillData.isSkilling || isFreeMoveBySkill) && stateControl.canMove && isCanMove;

    public void MoveByDirection(Vector3 direction)
    {
        if (!canSteer) return;
        DispacthStartGo();
        moveControl.StartMoveByDirection(direction);
    }

    public void MoveByDirection_Interrupted(Vector3 direction)
    {
        if (!canSteer) return;
        SearchPathRobot.ins.StopMove(false);
        InterruptedOther();
        MoveByDirection(direction);
    }

    public override void GotoPosition(Vector3 position, Action? callFun_Arrive, Func<bool>? callFun_TestArrived,
        Action<float>? callFun_TargetDisChanged)
    {
        if (!canSteer) return;
        if (callFun_TestArrived != null && callFun_TestArrived())
        {
            callFun_Arrive?.Invoke();
            return;
        }
        var path = NavPathUtils.helpsNavMeshPath;
        if (!NavPathUtils.FindPath(cacheTransform.Position, position, path, NavPathUtils.areaMask, 10f) || path.cornerCount < 2)
        {
            Log.Warning("HeroCharacter GotoPosition no path to " + position);
            return;
        }
        moveControl.callFun_Arrive = callFun_Arrive;
        moveControl.callFun_TestArrived = callFun_TestArrived;
        moveControl.callFun_TargetDisChanged = callFun_TargetDisChanged;
        moveControl.StartMoveByPath(path);
        DispacthStartGo();
    }

    public void GoToPosition_Interrupted(Vector3 position, Action? callFun_Arrive, Func<bool>? callFun_TestArrived,
        Action<float>? TargetDisChanged)
    {
        if (!canSteer) return;
        InterruptedOther();
        GotoPosition(position, callFun_Arrive, callFun_TestArrived, TargetDisChanged);
    }

    /// <summary>Takes the hero away from the skill assistant.</summary>
    public void InterruptedOther() => useSkillHelpControl?.Stop();

    public void NetSureMove() { }

    public void DispacthStartGo()
    {
        if (MainCityModule.GetHero() != this) return;
        const string name = "SceneLogic_Event_MyHeroStartGotoPosition";
        if (BaseSceneLogic.sceneEventDispatcher.HasEventListener(name)) BaseSceneLogic.sceneEventDispatcher.DispatcherEvent(name, null);
    }

    // ---- buffs and death ----

    /// <summary>Removes the effects of head buffs the new list no longer holds; new ones are not applied here.</summary>
    public void UpdateHeadBuffs(List<role.Buff> buffs)
    {
        var r = characterInfo;
        if (r == null || buffImpactControl == null) return;
        foreach (var held in r.headBuffList)
            if (!buffs.Exists(b => b.typeID == held.typeID)) buffImpactControl.Recover((int)held.typeID, false);
    }

    public void UpdateBuffsEffectView()
    {
        buffImpactControl?.OnRemoveFromScene();
        RecoverAllBuff();
        ImpactAllBuff();
    }

    public void PlayHeroDead()
    {
        Dead();
        PlayAction(ActDead);
        AppFacade.instance?.SendNotification(NoticeConst.PLAYER_CHARACTER_DIE);
        LuaFacade.SendNotification(NoticeConst.PLAYER_CHARACTER_DIE);
    }

    public override void OnRemoveFromScene()
    {
        base.OnRemoveFromScene();
        playerWorlkControl?.StopRunning();
    }
}

/// <summary>The hero's walking sound: wanted while running, held during a jump.</summary>
public class PlayerWorlkSoundControl
{
    public MoveControl? _moveControl;
    public bool _isRuning;
    public bool _isPause;

    public void Init(MoveControl moveControl) => _moveControl = moveControl;

    public void StartRunning()
    {
        SoundManager.ins.PlayWorlkSound();
        _isRuning = true;
    }

    public void StopRunning()
    {
        SoundManager.ins.StopWorlk();
        _isRuning = false;
    }

    public void LateUpdate()
    {
        if (!_isRuning || _moveControl == null) return;
        if (!_isPause)
        {
            if (_moveControl.isMoving && _moveControl.isJumping)
            {
                _isPause = true;
                SoundManager.ins.StopWorlk();
            }
        }
        else if (_moveControl.isMoving && !_moveControl.isJumping)
        {
            _isPause = false;
            SoundManager.ins.PlayWorlkSound();
        }
    }
}

/// <summary>The hero's point light (its hooks do nothing).</summary>
[FrameSlot(FrameSlot.Characters)]
public class HeroLightControl : Component
{
    public Light? light;
    public float offsetY;
    public void UpdateSet() { }
}
