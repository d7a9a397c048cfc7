using System.Numerics;
using Engine;

namespace Client;

/// <summary>A scene character that fights: its states, its avatar cells, its movement along paths and through jumps.</summary>
public class FightCharacter : PhysicCharacter, IFightThing
{
    StateControl? _stateControl;
    MoveControl? _moveControl;

    /// <summary>The display id on each avatar cell.</summary>
    public readonly Dictionary<AvatarCellType, int> avatarCells = new();

    public float moveSpeed;
    public bool isDead;
    public bool isLockLookBySkill;
    /// <summary>The body's radius in the ground plane; distances to the character's edge subtract it.</summary>
    public float radius;
    public bool isFreeMoveBySkill;
    public SkillControl? skillControl;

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

    protected virtual void OnStateChange(EnumState state, bool value) { }

    public override void Init()
    {
        skillControl ??= new SkillControl(this);
        if (characterInfo != null) moveSpeed = characterInfo.moveSpeed;
        moveControl.moveSpeed = moveSpeed;
        moveControl.Ready();
    }

    MapJumpPathItemData? jumpItem;
    Action? jumpItemDone;

    protected override void Update()
    {
        if (jumpItem != null) StepJumpItem();
        else MoveControl.UpdateMove(moveControl, this);
        UpdateAngle();
        skillControl?.Update();
    }

    /// <summary>Jumps through a map jump point: control is taken away until the jump ends.</summary>
    public void JumpByJumpPos(MapJumpItemData jumpData)
    {
        stateControl.SetState(EnumState.State_ContControl, true);
        moveControl.ExcuteJump(jumpData);
    }

    /// <summary>Plays one item of a jump path: a flight to its link point at its speed, then the callback.</summary>
    public virtual void UseJumpPosSkill(MapJumpPathItemData item, Action fnSkillFinish)
    {
        jumpItem = item;
        jumpItemDone = fnSkillFinish;
        PlayAction("Jump");
        LookAtPosition(item.linkPos, false, 0);
    }

    void StepJumpItem()
    {
        var item = jumpItem!;
        var here = cacheTransform.Position;
        var d = item.linkPos - here;
        float step = (item.speed > 0 ? item.speed : 10f) * Time.DeltaTime;
        if (d.Length() > step) { cacheTransform.Position = here + Vector3.Normalize(d) * step; return; }
        cacheTransform.Position = item.linkPos;
        curGravity = Vector3.Zero;
        var done = jumpItemDone;
        jumpItem = null;
        jumpItemDone = null;
        done?.Invoke();
    }

    public virtual void SkillFinish() { }

    /// <summary>Puts the display id on the cell; for mounts a positive id mounts the character, 0 dismounts.</summary>
    public virtual void SetAvatarCell(AvatarCellType type, int equipId) => avatarCells[type] = equipId;

    public int GetAvatarCell(AvatarCellType type) => avatarCells.TryGetValue(type, out var id) ? id : 0;

    public bool isOnMounts => GetAvatarCell(AvatarCellType.mounts) > 0;

    public void UpdateMoveSpeed(float speed)
    {
        moveSpeed = speed;
        if (_moveControl != null) _moveControl.moveSpeed = speed;
    }

    public virtual void PlayRun() => currentAction = "Run";
    public virtual void PlayStand(bool force) => currentAction = "Stand";
    public virtual void PlayAction(string actName) => currentAction = actName;

    public virtual void PathOver() => PlayStand(false);
    public virtual void JumpEnd() => stateControl.SetState(EnumState.State_ContControl, false);

    public virtual void Dead()
    {
        isDead = true;
        moveControl.Stop();
    }

    /// <summary>Rebuilds the model from a model and an animation id (a skin change).</summary>
    public virtual void ChangeModel(string? modelId, string? aniId)
    {
        if (info != null) { info.modelID = modelId; info.anID = aniId; }
        PlayStand(true);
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
}

/// <summary>The hero's character.</summary>
public class HeroCharacter : FightCharacter
{
    /// <summary>Puts the hero into the dead state and tells the facade and the scripts.</summary>
    public void PlayHeroDead()
    {
        isDead = true;
        AppFacade.instance?.SendNotification(NoticeConst.PLAYER_CHARACTER_DIE);
        LuaFacade.SendNotification(NoticeConst.PLAYER_CHARACTER_DIE);
    }
}
