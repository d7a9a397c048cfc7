/*
 * Defines the number codes that records, builders, value syncs and scripts share, so renumbering
 * one affects all of these users.
 */
namespace Client;

/// <summary>Character kinds: 1..23 are the server's object types, from 1001 kinds made by the client.</summary>
public static class CharacterType
{
    /// <summary>
    /// These values arrive as ThinRole.objectType, so they have to agree with what the server
    /// sends.
    /// </summary>
    public const int Player = 1, Pet = 2, Monster = 3, Npc = 4, Collect = 5, Robot = 6, MODEL_DUMMY = 7, Fight_Robot = 8,
        SCRIMMAGE_ROBOT = 9, AOE_Summon = 10, Race_Fight_Soul = 11, Buff = 12, TOMBSTONE = 13, DUMMY = 14, MODEL_NPC = 15,
        AOE_THROW = 16, NEUTRAL_MONSTER_1 = 17, NEUTRAL_MONSTER_2 = 18, TREASURE_BOX = 19, POWDER_BARREL = 20, FORT = 21,
        TOWER = 22, TRANSFORMER = 23;
    /// <summary>
    /// Starting at 1001 keeps these clear of the server's range. A server object can still end up
    /// with one: type 4 with the type id prefix 26 becomes Npc_Collect.
    /// </summary>
    public const int EquipSpriteCard = 1001, Pet_Client = 1002, Npc_Collect = 1003, Jump_Pos = 1004, Entrance = 1005,
        Drop_Item_Model_Client = 1006, Npc_Client = 1007, Npc_Animal_Client = 1008, TOMBSTONE_WORLD_BOSS = 1009,
        TOMBSTONE_BOSS_CITY = 1010, Client_Fight_Robot = 1011, Client_Npc_Physic = 1012, TOMBSSTONE_BOSS_HOME = 1013;
}

public static class CCharacterInfo_State
{
    public const int normal = 1, collecting = 2, dead = -1, waitRelive = -2;
}

public static class MONSTER_GRADE
{
    public const int Dogface = 1, Header = 2, Boss = 3;
}

public static class SexType
{
    public const int NV = 0, NAN = 1;
}

public static class CollectState
{
    public const int START = 20, INTERRUP = 21, FINISH = 22;
}

public enum EnumBuffShowPos
{
    ChatWindow_Up = 0,
    Player_Head = 1,
}

/// <summary>The change bits a value-list merge returns.</summary>
public static class ValueListUpdateType
{
    /// <summary>
    /// Each constant is a single bit, so changes combine without loss: HP and WEAPON together are
    /// 0x41. A new entry needs the next free bit, 0x2000.
    /// </summary>
    public const int HP = 0x1, MOVE_SPEED = 0x2, WING = 0x4, FATION_CLOTH = 0x8, PET_CLIENT = 0x10, MOUNT = 0x20,
        WEAPON = 0x40, HAIR = 0x80, CHANGE_MODEL_RES_ID = 0x100, MONSTER_TRANSFORM_STATE = 0x200, PET_SKIN = 0x400,
        CHARACTER_INVISIBLE = 0x800, SHARE_RIDE = 0x1000;
}
