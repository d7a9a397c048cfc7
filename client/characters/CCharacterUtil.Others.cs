/*
 * Builds and refreshes the records of pets, monsters, NPCs, buff objects, area skills and map
 * points from server messages and config rows. Builders that need a model template look it up
 * before they touch the record and return null when it is missing, so a record passed in stays
 * unchanged on failure. Where a builder accepts a record, it fills and returns that object if the
 * type fits and creates one otherwise, so callers must go on with the returned value. ScenePetUtil
 * supplies the ids of pets that exist on the client only.
 */
using System.Numerics;
using Engine;
using Scripting;

namespace Client;

public static partial class CCharacterUtil
{
    static int Int(object? v) => PlayerScripts.ToInt(v);

    /// <summary>
    /// Separates two failures: a key of 0 or less means the config names no model and gives a
    /// warning with logId, while a positive key without a row is logged as an error. On false, row
    /// is null despite its type, so callers must return at once.
    /// </summary>
    internal static bool TemplateKey(int key, uint logId, string missingRowLog, out ConfigData.herotemplate row)
    {
        row = null!;
        if (key <= 0)
        {
            Log.Warning(string.Format("Can't find monster herotempinfo with monsterid: {0}", logId));
            return false;
        }
        var r = Template(key);
        if (r == null) { Log.Error(missingRowLog + key); return false; }
        row = r;
        return true;
    }

    static void FightCommon(CCharacterInfo_Fight info, role.ThinRole role, ConfigData.herotemplate row)
    {
        info.tmpId = (int)role.typeID;
        info.id = role.id;
        TemplateRule(info, row, true);
        info.hp = role.hp;
        info.maxHp = role.maxHp;
        // The state is derived from the hit points alone, so a role that arrives with 0 is dead
        // from the start.
        info.state = role.hp != 0 ? CCharacterInfo_State.normal : CCharacterInfo_State.dead;
        PositionRule(info, role.pos);
        info.type = (int)role.objectType;
        info.moveSpeed = role.speed;
        AngleRule(info, role.angle);
        info.masterId = role.masterID;
    }

    public static CCharacterInfo_Fight? CreateViewPet(role.ThinRole role, CCharacterInfo_Fight? info)
    {
        int key = Int(LuaConfigHelp.GetItemConfig((int)role.typeID, "resID"));
        if (!TemplateKey(key, role.typeID, "[CreateInfoByViewMonsterMsg Error HeroId] HeroId can't find herotemplate config with : ", out var row))
            return null;
        info ??= new CCharacterInfo_Fight();
        FightCommon(info, role, row);
        info.name = LuaConfigHelp.ToText(LuaConfigHelp.GetItemConfig((int)role.typeID, "name"));
        info.grade = (int)role.level;
        info.skinID = (int)role.skin;
        RunToRule(info, role);
        SkillRule(info, role);
        return info;
    }

    public static CCharacterInfo_Fight? CreateViewFightRole(role.ThinRole role, CCharacterInfo_Fight? info, bool isActive)
    {
        int typeId = (int)role.typeID;
        // The model is found in three steps, and an inactive monster differs only in the first
        // column. If monster 7 has resID 70 and monsterRes 70 has modelResID 700, the template is
        // row 700; inactive, the chain starts from preResID.
        int resId = Int(LuaConfigHelp.GetDBTableSingleConfigValue("monster", typeId, isActive ? "resID" : "preResID"));
        int key = Int(LuaConfigHelp.GetDBTableSingleConfigValue("monsterRes", resId, "modelResID"));
        if (!TemplateKey(key, role.typeID, "[CreateInfoByViewMonsterMsg Error HeroId] HeroId can't find herotemplate config with : ", out var row))
            return null;
        info ??= new CCharacterInfo_Fight();
        FightCommon(info, role, row);
        info.name = LuaConfigHelp.ToText(LuaConfigHelp.GetDBTableSingleConfigValue("monsterRes", resId, "name"));
        info.grade = Int(LuaConfigHelp.GetDBTableSingleConfigValue("monster", typeId, "grade"));
        // Shares the message's list; BuffImpact_AddEndTimeEff later searches it for the end time
        // of a buff.
        info.effectBuffList = role.buffInfoList;
        // Needs the type that FightCommon has just set. For other types the field is left alone,
        // so a reused record keeps its earlier value.
        if (info.type == CharacterType.Monster)
            info.hurtActLimit = PlayerScripts.ToDouble(LuaConfigHelp.GetDBTableSingleConfigValue("monsterRes", resId, "hurtActLimit")) != 0;
        RunToRule(info, role);
        SkillRule(info, role);
        return info;
    }

    public static CCharacterInfo? CreateViewNpcRole(role.ThinRole role, int objectType, CCharacterInfo? info, int npcID)
    {
        // A positive npcID chooses the NPC row in place of the role's type. tmpId below still
        // takes the role's type id, so the two can differ.
        if (npcID <= 0) npcID = (int)role.typeID;
        var npc = NpcConfigUtil.GetNpcItemCfg(npcID);
        if (!TemplateKey(npc.herotmpId, role.typeID, "[CreateViewNpcRole Error HeroId] HeroId can't find herotemplate config with : ", out var row))
            return null;
        info ??= new CCharacterInfo();
        info.id = role.id;
        info.tmpId = (int)role.typeID;
        TemplateRule(info, row, true);
        PositionRule(info, role.pos);
        info.type = objectType;
        info.name = npc.name;
        AngleRule(info, role.angle);
        return info;
    }

    public static CCharacterInfo_Fight? CreateViewBuffObj(role.ThinRole role, CCharacterInfo_Fight? info)
    {
        int typeId = (int)role.typeID;
        // The same id is looked up in two tables: buffObject gives the model and buff the name.
        // Both are script tables, and using releases them on the early returns too, so nothing may
        // keep them after this method.
        using var buffObj = LuaConfigHelp.GetDBTableSingleConfig("buffObject", typeId);
        if (buffObj == null) { Log.Error("[CreateViewBuffObj Error buffObjId] HeroId can't find buff config with : " + typeId); return null; }
        using var buff = LuaConfigHelp.GetDBTableSingleConfig("buff", typeId);
        if (buff == null) { Log.Error("[CreateViewBuffObj Error buffId] HeroId can't find buff config with : " + typeId); return null; }
        int key = Int(buffObj["modelID"]);
        var row = Template(key);
        if (row == null) { Log.Error("[CreateViewBuffObj Error modelId] HeroId can't find herotemplate config with : " + key); return null; }
        info ??= new CCharacterInfo_Fight();
        info.id = role.id;
        info.tmpId = typeId;
        info.type = CharacterType.Buff;
        info.heroTmpId = row.id;
        PositionRule(info, role.pos);
        info.modelID = row.modelId;
        info.avatarY = row.avatarY;
        info.name = buff["name"] as string;
        AngleRule(info, role.angle);
        info.moveSpeed = role.speed;
        RunToRule(info, role);
        return info;
    }

    public static CCharacterInfo_Fight CreateViewAoeSummon(role.ThinRole role, CCharacterInfo? info)
    {
        // A record of another type cannot be refilled; a new one is made and the one passed in
        // stays as it was.
        var r = info as CCharacterInfo_Fight ?? new CCharacterInfo_Fight();
        AreaCommon(r, role, CharacterType.AOE_Summon);
        r.grade = (int)role.level;
        return r;
    }

    public static CCharacterInfo_Bomb CreateViewAoeThrow(role.ThinRole role, CCharacterInfo? info)
    {
        var r = info as CCharacterInfo_Bomb ?? new CCharacterInfo_Bomb();
        AreaCommon(r, role, CharacterType.AOE_THROW);
        r.grade = (int)role.level;
        r.masterId = role.masterID;
        // The whole message stays reachable through the record, besides the times copied below.
        r.tempData = role;
        r.releaseTime = role.releaseTime;
        r.landingTime = role.landingTime;
        r.explodeTime = role.explodeTime;
        return r;
    }

    /// <summary>Area objects have no model row: their template id is the skill's.</summary>
    static void AreaCommon(CCharacterInfo r, role.ThinRole role, int type)
    {
        r.type = type;
        r.id = role.id;
        r.tmpId = (int)role.typeID;
        GroundRule(r, role.pos);
        AngleRule(r, role.angle);
        r.heroTmpId = (int)role.curSkillTypeID;
    }

    /// <summary>The active record of a transformer that was inactive.</summary>
    public static CCharacterInfo_Fight? ActiveMonster(CCharacterInfo_Fight info)
    {
        // Starts from resID, the column for the active form, whatever model the inactive record
        // used.
        int resId = Int(LuaConfigHelp.GetDBTableSingleConfigValue("monster", info.tmpId, "resID"));
        int key = Int(LuaConfigHelp.GetDBTableSingleConfigValue("monsterRes", resId, "modelResID"));
        if (!TemplateKey(key, (uint)info.tmpId, "[CreateInfoByViewMonsterMsg Error HeroId] HeroId can't find herotemplate config with : ", out var row))
            return null;
        // A new record is made, so the inactive one is not altered. Only the values assigned below
        // carry over; the buff lists, valueList and skinID start at their defaults.
        var r = new CCharacterInfo_Fight();
        TemplateRule(r, row, true);
        r.name = LuaConfigHelp.ToText(LuaConfigHelp.GetDBTableSingleConfigValue("monsterRes", resId, "name"));
        r.id = info.id; r.tmpId = info.tmpId; r.hp = info.hp; r.maxHp = info.maxHp; r.pos = info.pos; r.type = info.type;
        r.moveSpeed = info.moveSpeed; r.angle = info.angle; r.masterId = info.masterId; r.grade = info.grade;
        // Derived again from the copied hit points and not taken from the old record's state.
        r.state = r.hp <= 0 ? CCharacterInfo_State.dead : CCharacterInfo_State.normal;
        return r;
    }

    public static CCharacterInfo? GetCharacterEntrance(EntranceItemData entranceItem, uint id, CCharacterInfo? info) =>
        MapPoint(entranceItem.heroTempId, entranceItem.id, id, info, entranceItem.entrancePos, entranceItem.entranceAngle,
            CharacterType.Entrance, entranceItem);

    public static CCharacterInfo? GetCharacterJumpPos(MapJumpItemData jumpItem, uint id, CCharacterInfo? info) =>
        MapPoint(jumpItem.heroTempId, jumpItem.id, id, info, jumpItem.pos, jumpItem.angle, CharacterType.Jump_Pos, jumpItem);

    /// <summary>
    /// Shared by entrances and jump points, which differ only in type and in the row they keep in
    /// tempData. A heroTemp of 0 without a template is logged as an error here, since TemplateKey
    /// with its warning is not used.
    /// </summary>
    static CCharacterInfo? MapPoint(int heroTemp, int rowId, uint id, CCharacterInfo? info, Vector3 pos, float angle, int type, object row)
    {
        var t = Template(heroTemp);
        if (t == null) { Log.Error("[CreateViewNpcRole Error HeroId] HeroId can't find herotemplate config with : " + heroTemp); return null; }
        info ??= new CCharacterInfo();
        info.id = id;
        info.tmpId = rowId;
        info.heroTmpId = heroTemp;
        info.pos = pos;
        info.type = type;
        TemplateRule(info, t, true);
        info.name = "";
        info.tempData = row;
        info.angle = angle;
        return info;
    }

    /// <summary>A client pet of the player heroId.</summary>
    public static CCharacterInfo_Fight? CreateArrayViewPet(uint heroId, int petID, Vector3 petPos, int petResID)
    {
        // The owner must be in the scene with a hero record, because the pet takes its angle;
        // otherwise the result is null without a log entry.
        var owner = GetFightRole(heroId)?.info as CCharacterInfo_Fight_Hero;
        if (owner == null) return null;
        var row = Template(petResID);
        if (row == null) { Log.Error("[CreateCharacterPet Error HeroId] HeroId can't find herotemplate config with : " + petResID); return null; }
        var r = new CCharacterInfo_Fight
        {
            id = ScenePetUtil.CreatePetId(), masterId = heroId, tmpId = petID, heroTmpId = petResID, pos = petPos,
            type = CharacterType.Pet_Client, moveSpeed = 0, grade = 0, angle = owner.angle,
        };
        TemplateRule(r, row, true);
        r.name = LuaConfigHelp.GetLuaConfigStringField("itemPet", petID, "name");
        return r;
    }

    /// <summary>
    /// Depends on id alone, so the same id gives the same wing. For ids from 0 up the result lies
    /// between 10 and 20: 25 % 11 is 3, which gives 13.
    /// </summary>
    public static int TestRandomWing(int id) => id % 11 + 10;
}

/// <summary>Ids of client pets: 4000 + a counter that wraps below 999.</summary>
public static class ScenePetUtil
{
    /// <summary>
    /// PET_ID_FIRST is only the counter's starting value. It is raised before use, so the first id
    /// without a call to EnterScene has offset 4, and a wrap goes to 0, not back to 3.
    /// </summary>
    public const uint PET_ID_FIRST = 3, PET_ID_END = 999;
    public static uint index = PET_ID_FIRST;

    public static uint CreatePetId()
    {
        index += 1;
        // After offset 998 the counter reaches 999 and becomes 0, so offsets run from 0 to 998.
        // Ids repeat after 999 calls, and a pet that lives that long would share its id with a new
        // one.
        if (index >= PET_ID_END) index = 0;
        return CCharacterUtil.PetClientStartId + index;
    }

    /// <summary>
    /// Restarts the numbering, so the next pet gets offset 1 and ids handed out earlier come up
    /// again.
    /// </summary>
    public static void EnterScene() => index = 0;

    /// <summary>
    /// Each draw lies in [0, 1), so x and z move by -1.5 up to just under 1.5 and a draw of 0.5
    /// means no shift. The area is a square, and the height stays that of center.
    /// </summary>
    public static Vector3 GetRandomPos(Vector3 center) =>
        center + new Vector3(Random.Shared.NextSingle() * 3f - 1.5f, 0, Random.Shared.NextSingle() * 3f - 1.5f);
}
