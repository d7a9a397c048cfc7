using Engine;

namespace Client;

/// <summary>An optional behaviour of a character, one per type, made on demand by the character.</summary>
[FrameSlot(FrameSlot.Characters)]
public class BaseComControl : Component
{
    /// <summary>The character; set by the registry before <see cref="Init"/>.</summary>
    public BaseCharacter? owner;

    /// <summary>Switches the component on.</summary>
    public virtual void Go() => Enabled = true;

    public virtual void Init() { }
}

/// <summary>A character's state bits, the two gates every mover and skill asks, and one change callback.</summary>
public class StateControl : BaseComControl
{
    public const uint CantMoveKey = 0x40000005;
    public const uint CantAttackKey = 0x40000006;

    public EnumState baseState;
    public Action<EnumState, bool>? fnCallBack;

    public static readonly EnumState[] arrayStateList =
    {
        EnumState.State_CantMove, EnumState.State_CantAttack, EnumState.State_Dizziness,
        EnumState.State_CantUseSkillAndAttack, EnumState.State_Transfiguration, EnumState.State_JianSu,
        EnumState.State_Hiding, EnumState.State_ContControl,
    };

    public void InitControl(BaseCharacter character, Action<EnumState, bool>? callBack)
    {
        owner = character;
        fnCallBack = callBack;
    }

    /// <summary>Sets or clears one state; the callback hears of it once when the bits changed.</summary>
    public void SetState(EnumState state, bool value)
    {
        var old = baseState;
        baseState = value ? baseState | state : baseState & ~state;
        if (baseState != old) fnCallBack?.Invoke(state, value);
    }

    /// <summary>Sets or clears a mask of states; when the bits changed the callback hears of every state in the mask.</summary>
    public void SetState(uint states, bool value)
    {
        var old = baseState;
        baseState = value ? baseState | (EnumState)states : baseState & ~(EnumState)states;
        if (baseState == old || fnCallBack == null) return;
        foreach (var s in arrayStateList)
            if ((states & (uint)s) != 0) fnCallBack(s, value);
    }

    /// <summary>True when any bit of the mask is set.</summary>
    public bool GetState(uint state) => ((uint)baseState & state) != 0;

    public bool GetState(EnumState state) => GetState((uint)state);

    public bool HasState(EnumState state) => (baseState & state) == state;

    public bool canMove => ((uint)baseState & CantMoveKey) == 0;

    public bool canReleaseSkill =>
        ((uint)baseState & ((uint)EnumState.State_CantUseSkillAndAttack | CantAttackKey)) == 0;
}
