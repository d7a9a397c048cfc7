namespace Client;

/// <summary>Impact kinds of buffs.</summary>
public enum BuffActionType { YinShen = 1, XuanYun = 2, DingShen = 3, ChenMo = 4, AddEffect = 5, JianSu = 6, AddEndTimeEffect = 7 }

/// <summary>
/// The visible impact of a character's buffs: the control states of stun, root, silence, invisibility and slow,
/// counted so overlapping buffs keep a state until the last one ends, and the effects a buff shows.
/// </summary>
public class BuffImpactControl : BaseComControl
{
    public readonly Dictionary<int, EffectThing> DicEff = new();
    public int _cantMoveLevel, _cantAttackLevel, _dizzinessLevel, _hidingLevel, _jianYiSuLevel;
    // a cache by design: the stateless impact handlers, built once per process
    static Dictionary<BuffActionType, BuffImpactAction>? m_dicImpactAction;

    public static Dictionary<BuffActionType, BuffImpactAction> DicImpactAction => m_dicImpactAction ??= new()
    {
        [BuffActionType.YinShen] = BuffImpactActionIns.buffImpactHiding,
        [BuffActionType.DingShen] = BuffImpactActionIns.buffImpactCantMove,
        [BuffActionType.ChenMo] = BuffImpactActionIns.buffImpactCantAttact,
        [BuffActionType.XuanYun] = BuffImpactActionIns.buffImpactDizziness,
        [BuffActionType.AddEffect] = BuffImpactActionIns.buffImpactAddEff,
        [BuffActionType.AddEndTimeEffect] = BuffImpactActionIns.buffImpactAddEndTimeEff,
    };

    FightCharacter? fighter => owner as FightCharacter;

    int SetLevel(EnumState state, int value)
    {
        value = Math.Max(value, 0);
        fighter?.stateControl.SetState(state, value > 0);
        return value;
    }

    public int CantMoveLevel { get => _cantMoveLevel; set => _cantMoveLevel = SetLevel(EnumState.State_CantMove, value); }
    public int CantAttackLevel { get => _cantAttackLevel; set => _cantAttackLevel = SetLevel(EnumState.State_CantAttack, value); }
    public int HidingLevel { get => _hidingLevel; set => _hidingLevel = SetLevel(EnumState.State_Hiding, value); }
    public int JianYiSuLevel { get => _jianYiSuLevel; set => _jianYiSuLevel = SetLevel(EnumState.State_JianSu, value); }

    public int DizzinessLevel
    {
        get => _dizzinessLevel;
        set
        {
            if (value > 0) fighter?.StopAllState(true);
            _dizzinessLevel = SetLevel(EnumState.State_Dizziness, value);
        }
    }

    /// <summary>The level strategy of a buff row's type: stun 30, root 39, silence 40, invisibility 42.</summary>
    public static BuffImpactAction? GetBuffImpact(BuffItemData buff) => buff.type switch
    {
        BuffType.Xuan_Yun => DicImpactAction[BuffActionType.XuanYun],
        BuffType.DingShen => DicImpactAction[BuffActionType.DingShen],
        BuffType.ChenMo => DicImpactAction[BuffActionType.ChenMo],
        BuffType.Yin_Shen => DicImpactAction[BuffActionType.YinShen],
        _ => null,
    };

    static BuffImpactAction EffectStrategy(BuffItemData buff) =>
        DicImpactAction[buff.isNeedEndTimeControl ? BuffActionType.AddEndTimeEffect : BuffActionType.AddEffect];

    BuffItemData? Row(int buffCfgId) => fighter == null ? null : BuffConfigUtil.GetBuffData(buffCfgId);

    public void Impact(int buffCfgId, bool isAdd)
    {
        if (Row(buffCfgId) is { } buff) GetBuffImpact(buff)?.Impact(fighter!, this, buff, true);
    }

    public void Recover(int buffCfgId, bool isForce)
    {
        if (Row(buffCfgId) is { } buff) GetBuffImpact(buff)?.Recover(fighter!, this, buff, false);
    }

    public void ImpactForEffect(int buffCfgId, bool isAdd)
    {
        if (Row(buffCfgId) is not { } buff) return;
        GetBuffImpact(buff)?.Impact(fighter!, this, buff, true);
        if (buff.startEffectIds is { Count: > 0 }) EffectStrategy(buff).Impact(fighter!, this, buff, true);
    }

    public void RecoverForEffect(int buffCfgId, bool isForce)
    {
        if (Row(buffCfgId) is not { } buff) return;
        GetBuffImpact(buff)?.Recover(fighter!, this, buff, false);
        EffectStrategy(buff).Recover(fighter!, this, buff, false);
    }

    /// <summary>Every strategy lets go of this control's effects; the levels stay.</summary>
    public void OnRemoveFromScene()
    {
        foreach (var action in DicImpactAction.Values) action.OnRemoveFromScene(this);
    }
}
