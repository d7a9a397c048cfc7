using Engine;

namespace Client;

/// <summary>A scene character that fights: its states, its avatar cells and its movement speed.</summary>
public class FightCharacter : Component
{
    public readonly StateControl stateControl = new();

    /// <summary>The character's own record.</summary>
    public CCharacterInfo_Fight? characterInfo;

    /// <summary>The display id on each avatar cell.</summary>
    public readonly Dictionary<AvatarCellType, int> avatarCells = new();

    public float moveSpeed;

    /// <summary>Puts the display id on the cell; for mounts a positive id mounts the character, 0 dismounts.</summary>
    public virtual void SetAvatarCell(AvatarCellType type, int equipId) => avatarCells[type] = equipId;

    public int GetAvatarCell(AvatarCellType type) => avatarCells.TryGetValue(type, out var id) ? id : 0;

    public bool isOnMounts => GetAvatarCell(AvatarCellType.mounts) > 0;

    public void UpdateMoveSpeed(float speed) => moveSpeed = speed;
}

/// <summary>The hero's character.</summary>
public class HeroCharacter : FightCharacter
{
    public bool isDead;

    /// <summary>Puts the hero into the dead state and tells the facade and the scripts.</summary>
    public void PlayHeroDead()
    {
        isDead = true;
        AppFacade.instance?.SendNotification(NoticeConst.PLAYER_CHARACTER_DIE);
        LuaFacade.SendNotification(NoticeConst.PLAYER_CHARACTER_DIE);
    }
}
