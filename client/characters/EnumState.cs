namespace Client;

/// <summary>The character state bit set (bit 0 the lowest).</summary>
[Flags]
public enum EnumState : long
{
    State_None = 0,
    State_CantUseSkillAndAttack = 1L << 26,
    State_Transfiguration = 1L << 27,
    State_Hiding = 1L << 29,
    State_ContControl = 1L << 30,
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
