namespace Client;

/// <summary>The character state bit set (bit 0 the lowest).</summary>
[Flags]
public enum EnumState : uint
{
    State_None = 0,
    State_CantMove = 0x1,
    State_CantAttack = 0x2,
    State_Dizziness = 0x4,
    State_CantUseSkillAndAttack = 0x4000000,
    State_Transfiguration = 0x8000000,
    State_JianSu = 0x10000000,
    State_Hiding = 0x20000000,
    State_ContControl = 0x40000000,
}

/// <summary>Avatar cell numbers.</summary>
public enum AvatarCellType
{
    mounts = 1,
    wing = 2,
    weapon = 3,
    body = 6,
    hair = 10,
    hat = 28,
    face = 29,
    title = 30,
}
