/*
 * Builds the fight records from which the race stage creates its characters. Each builder takes an
 * id from its kind's counter through NextId, looks up the configuration and fills a new or a given
 * record; nothing is placed on the stage here. Roles and monsters share MonsterTemplate and
 * FillMonsterLike, while pets and the hero copy have their own rules. The counters are shared
 * static state: a pet reads the hero counter to find its master, so the hero copy has to be
 * created before its pets.
 */
using System.Numerics;
using Engine;

namespace Client;

// The fight records of the race fighters: id ranges per kind, filled from the scripts' tables and "herotemplate".
public static partial class RaceCharacterUtil
{
    /// <summary>
    /// The ranges don't overlap, so fighters of different kinds can share dictionaries keyed by id.
    /// </summary>
    public const uint MainRaceIdStart = 1000000, MainRaceIdEnd = 1500000;
    public const uint MonsterIdStart = 2000000, MonsterIdEnd = 3000000;
    public const uint PetIdStart = 4000000, PetIdEnd = 5000000;
    public const uint MainPlayIdStart = 6000000, MainPlayIdEnd = 6500000;

    /// <summary>
    /// Each counter holds the id given out last, not the next free one.
    /// </summary>
    public static uint CurrMainRaceId = MainRaceIdStart;
    public static uint CurrMonsterId = MonsterIdStart;
    public static uint CurrPetId = PetIdStart;
    public static uint CurrMainPlayerId = MainPlayIdStart;

    const string MissingTemplate = "[CreateInfoByViewMonsterMsg Error HeroId] HeroId can't find herotemplate config with : ";
    const int RaceType = CharacterType.DUMMY;

    /// <summary>One up; past the end constant the counter starts again at the start constant itself.</summary>
    public static uint NextId(ref uint counter, uint start, uint end)
    {
        // Counting comes before returning, so the first role id is 1000001; the start value itself
        // is handed out only after a wrap, when 1500000 becomes 1500001, exceeds the end and falls
        // back to 1000000.
        counter++;
        if (counter > end) counter = start;
        return counter;
    }

    /// <summary>A race role of the "monster" row <paramref name="raceId"/>; the given record is filled when there is one.</summary>
    public static CCharacterInfo_Fight? CreateRaceRole(int raceId, Vector3 pos, CCharacterInfo_Fight? info)
    {
        // The look-up comes first, so a missing template uses up no id and leaves a given record
        // untouched.
        if (!MonsterTemplate(raceId, out var row, out int grade, out string? name)) return null;
        return FillMonsterLike(info ?? new CCharacterInfo_Fight(), NextId(ref CurrMainRaceId, MainRaceIdStart, MainRaceIdEnd), raceId, pos, row, grade, name);
    }

    /// <summary>A monster of the "monster" row <paramref name="monsterId"/>; the id is taken before the look-ups.</summary>
    public static CCharacterInfo_Fight? CreateRaceMonster(int monsterId, Vector3 pos, CCharacterInfo_Fight? info)
    {
        uint id = NextId(ref CurrMonsterId, MonsterIdStart, MonsterIdEnd);
        if (!MonsterTemplate(monsterId, out var row, out int grade, out string? name)) return null;
        return FillMonsterLike(info ?? new CCharacterInfo_Fight(), id, monsterId, pos, row, grade, name);
    }

    /// <summary>
    /// Follows the chain from the "monster" row to its resID, from that "monsterRes" row to
    /// modelResID, and from there to the "herotemplate" row. On false the name is null and the row
    /// must not be used.
    /// </summary>
    static bool MonsterTemplate(int monsterId, out ConfigData.herotemplate row, out int grade, out string? name)
    {
        int resId = PlayerScripts.ToInt(LuaConfigHelp.GetDBTableSingleConfigValue("monster", monsterId, "resID"));
        int modelRes = PlayerScripts.ToInt(LuaConfigHelp.GetDBTableSingleConfigValue("monsterRes", resId, "modelResID"));
        grade = PlayerScripts.ToInt(LuaConfigHelp.GetDBTableSingleConfigValue("monster", monsterId, "grade"));
        name = null;
        if (!CCharacterUtil.TemplateKey(modelRes, (uint)monsterId, MissingTemplate, out row)) return false;
        name = LuaConfigHelp.ToText(LuaConfigHelp.GetDBTableSingleConfigValue("monsterRes", resId, "name"));
        return true;
    }

    /// <summary>
    /// Fills the record for roles and monsters alike; they differ only in the id range and in when
    /// the id is taken.
    /// </summary>
    static CCharacterInfo_Fight FillMonsterLike(CCharacterInfo_Fight info, uint id, int tmpId, Vector3 pos, ConfigData.herotemplate row, int grade, string? name)
    {
        info.tmpId = tmpId;
        info.id = id;
        info.state = CCharacterInfo_State.normal;
        info.type = RaceType;
        // The hit damage is a share of maxHp: if it is still 10000 and the monster's count is 4, a
        // hit takes 2500 to 3750, so it falls after three or four hits.
        info.hp = info.maxHp = 10000;
        info.pos = pos;
        info.moveSpeed = 6;
        CCharacterUtil.TemplateRule(info, row, true);
        // Grade and name are written after TemplateRule, so the values from the monster tables
        // stand whatever the rule fills in.
        info.grade = grade;
        info.name = name;
        info.angle = 0;
        // The run target is the starting place, so the new record names no other destination.
        info.runToPos = pos;
        return info;
    }

    /// <summary>A pet of the "item" row <paramref name="petId"/>, owned by the latest hero copy.</summary>
    public static CCharacterInfo_Fight? CreatePet(int petId, int skinId, int level, Vector3 pos, CCharacterInfo_Fight? petInfo)
    {
        // Taken before the look-up, so a pet without a template still uses up an id.
        uint id = NextId(ref CurrPetId, PetIdStart, PetIdEnd);
        int resId = PlayerScripts.ToInt(LuaConfigHelp.GetDBTableSingleConfigValue("item", petId, "resID"));
        if (!CCharacterUtil.TemplateKey(resId, (uint)petId, MissingTemplate, out var row)) return null;
        var info = petInfo ?? new CCharacterInfo_Fight();
        info.id = id;
        // Unlike a monster, whose tmpId is its table row, a pet carries its own id here; the
        // resource id goes to heroTmpId.
        info.tmpId = (int)id;
        info.type = RaceType;
        info.heroTmpId = resId;
        info.pos = pos;
        info.hp = info.maxHp = 10000;
        // The counter still holds the id of the hero copy made last. Before any copy exists it is
        // 6000000, which belongs to no hero, and a later copy doesn't change the master of pets
        // already made.
        info.masterId = CurrMainPlayerId;
        info.headY = row.headY;
        info.anID = row.aniId;
        info.modelID = row.modelId;
        // The name comes from "itemPet" under the pet's id, while the resource id above came from
        // "item".
        info.name = LuaConfigHelp.GetLuaConfigStringField("itemPet", petId, "name");
        info.angle = 0;
        info.grade = level;
        info.moveSpeed = 6;
        info.skinID = skinId;
        return info;
    }

    /// <summary>A copy of the player's hero from the player's data and values.</summary>
    public static CCharacterInfo_Fight_Hero CreateMainHero(Vector3 pos)
    {
        var b = GameDataManager.Inst.playerBaseData;
        var info = new CCharacterInfo_Fight_Hero
        {
            type = RaceType,
            id = NextId(ref CurrMainPlayerId, MainPlayIdStart, MainPlayIdEnd),
            name = b.name,
            grade = b.level,
            job = b.jobId,
            sex = b.sex,
            pos = pos,
            maxHp = PlayerScripts.ValueDouble("maxHp"),
            hp = 100000,
            angle = 0,
        };
        // Depends on the job set above, and the template look-up below depends on this id in turn.
        info.heroTmpId = CCharacterUtil.heroTempId(info.job);
        info.moveSpeed = (float)PlayerScripts.ValueDouble("moveSpeed");
        // Without a template the hero record is still returned, only without the template's
        // values; the other builders return null in that case.
        if (CCharacterUtil.Template(info.heroTmpId) is { } row) CCharacterUtil.TemplateRule(info, row, false);
        info.m_changeMmodelResId = PlayerScripts.ValueInt("change_model_res_id");
        CCharacterUtil.PlayerEquipRule(info);
        info.runToPos = pos;
        return info;
    }

    /// <summary>A fresh run: every counter at its range start, no stage, no numbers or coins.</summary>
    internal static void ResetStatics()
    {
        // Drops the reference without destroying the module; from here on, operations that need
        // the stage find none.
        RaceMirrorFightModule.ins = null;
        RaceMirrorFightDamageTipsManager.Reset();
        // Ids start over and repeat those of the previous run, so records kept from it would share
        // ids with new ones.
        CurrMainRaceId = MainRaceIdStart;
        CurrMonsterId = MonsterIdStart;
        CurrPetId = PetIdStart;
        CurrMainPlayerId = MainPlayIdStart;
    }
}
