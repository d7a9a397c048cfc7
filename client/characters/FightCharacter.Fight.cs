using System.Numerics;
using Engine;

namespace Client;

// Fighting state, death and revival, buffs, state reactions and jumps.
public partial class FightCharacter
{
    /// <summary>Fighting until real time passes <see cref="m_leaveFightTime"/>; entering renews it by the fight level time.</summary>
    public virtual bool IsFighting
    {
        get => Time.RealtimeSinceStartup <= m_leaveFightTime;
        set
        {
            if (value)
            {
                m_leaveFightTime = Time.RealtimeSinceStartup + GameDataManager.Inst.playerSkillData.FightLevelTime;
                idleRandomActControl?.OnFighting();
            }
            else m_leaveFightTime = float.MinValue;
        }
    }

    /// <summary>The fight ended: the fight stand or run gives way to the out-of-fight one.</summary>
    public void CheckQuitFight()
    {
        if (m_leaveFightTime <= 0 || IsFighting) return;
        m_leaveFightTime = float.MinValue;
        CheckShowAction();
    }

    static readonly int[] deadClearTypes =
        { CharacterType.Monster, CharacterType.Fight_Robot, CharacterType.TREASURE_BOX, CharacterType.TOWER, CharacterType.TRANSFORMER };

    /// <summary>Dead: stops moving and casting; monster-like bodies start their removal. The caller plays "Dead".</summary>
    public virtual void Dead()
    {
        isFreeMoveBySkill = false;
        isLockLookBySkill = false;
        isMakeShadow = false;
        isDead = true;
        StopMove();
        skillControl?.TryInterruptSkill(true);
        if (info != null && Array.IndexOf(deadClearTypes, info.type) >= 0)
        {
            deadClearControl = GetCustomControl<DeadClearControl>(true)!;
            deadClearControl.Enabled = true;
            deadClearControl.Go();
        }
    }

    public virtual void ToAlive()
    {
        if (!isDead) return;
        isDead = false;
        UpdateAllEquip(false);
        CheckPretendState();
        CheckInvisible();
        PlayAction(ActStand);
    }

    // ---- buffs ----

    public void ImpactAllBuff()
    {
        var r = characterInfo;
        if (r == null || buffImpactControl == null) return;
        foreach (var b in r.effectBuffList) buffImpactControl.ImpactForEffect((int)b.buffTypeID, true);
        if (!isMain) return;
        foreach (var b in r.headBuffList) buffImpactControl.Impact((int)b.typeID, true);
        foreach (var b in r.fightBuffList) buffImpactControl.Impact((int)b.typeID, true);
    }

    public void RecoverAllBuff()
    {
        var r = characterInfo;
        if (r == null || buffImpactControl == null) return;
        foreach (var b in r.effectBuffList) buffImpactControl.RecoverForEffect((int)b.buffTypeID, false);
        if (!isMain) return;
        foreach (var b in r.headBuffList) buffImpactControl.Recover((int)b.typeID, false);
        foreach (var b in r.fightBuffList) buffImpactControl.Recover((int)b.typeID, false);
    }

    /// <summary>The state control's callback: slowed runs, roots and stuns stop, disguise and hiding.</summary>
    protected virtual void OnStateChange(EnumState state, bool value)
    {
        switch (state)
        {
            case EnumState.State_JianSu:
                if (GetAnimationClip(ActRun) is { } run) run.frameRate = value ? 10 : 30;
                break;
            case EnumState.State_CantMove:
                if (value) StopMove();
                break;
            case EnumState.State_Dizziness:
                if (!value) break;
                StopMove();
                isPause = false;
                PlayStand(true);
                break;
            case EnumState.State_Transfiguration:
                PretendStateChange(value);
                break;
            case EnumState.State_Hiding:
                OnHidingChange(value);
                break;
        }
    }

    // ---- jumps ----

    MapJumpPathItemData? jumpItem;
    Action? jumpItemDone;

    /// <summary>Jumps through a map jump point: the hero loses control until it lands; the mount comes off meanwhile.</summary>
    public void ExcuteJump(MapJumpItemData jumpItemData)
    {
        if (this is HeroCharacter) stateControl.SetState(EnumState.State_ContControl, true);
        StopMove();
        isPause = false;
        SetAvatarCell(AvatarCellType.mounts, -1);
        moveControl.ExcuteJump(jumpItemData);
    }

    public void JumpByJumpPos(MapJumpItemData jumpData) => ExcuteJump(jumpData);

    /// <summary>Plays one item of a jump path: a flight to its link point at its speed, then the callback.</summary>
    public virtual void UseJumpPosSkill(MapJumpPathItemData item, Action fnSkillFinish)
    {
        jumpItem = item;
        jumpItemDone = fnSkillFinish;
        PlayAction("Jump");
        LookAtPosition(item.linkPos, false, 0);
    }

    /// <summary>Drops the jump segment in flight without calling its end.</summary>
    internal void CancelJumpItem()
    {
        jumpItem = null;
        jumpItemDone = null;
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

    /// <summary>After a jump: the mount goes back on; the hero gets control back.</summary>
    public virtual void JumpEnd()
    {
        if (info is CCharacterInfo_Fight_Hero { m_mounts: > 0 } h) SetAvatarCell(AvatarCellType.mounts, h.m_mounts);
        if (this is HeroCharacter) stateControl.SetState(EnumState.State_ContControl, false);
    }
}
