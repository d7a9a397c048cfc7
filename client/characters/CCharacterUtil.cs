/*
 * Fills character records from server role records, the hero's player values and template rows.
 * GetCharacterByThineRole picks a builder by object type and offers it the old record for reuse,
 * while the hero goes through CreateMainHero. CreateViewHero and CreateViewDummy both begin with
 * PlayerCommon and then set what differs. The rule methods each write one group of fields, and
 * some read fields written earlier, so id, job, sex and position must be set before the display
 * and run-to rules.
 */
using System.Numerics;
using System.Text;
using ConfigData;
using Engine;

namespace Client;

/// <summary>Builds character records from the server's role records, the hero's values and the map's rows.</summary>
public static partial class CCharacterUtil
{
    public const uint EntranceStartId = 1000, JumpPosStartId = 2000, DeadCharacterId = 3000, PetClientStartId = 4000,
        AtmosphereAnimalStartId = 5000, NpcPhysicClientStartId = 6000;

    static FightCharacter? GetFightRole(uint id) => FightControl.GetFightRole(id);

    /// <summary>
    /// Jobs 1, 2 and 3 map to templates 14, 10 and 18. Any other job, 0 included, shares template
    /// 14 with job 1, so there is always an id to look up.
    /// </summary>
    public static int heroTempId(int job) => job switch { 1 => 14, 2 => 10, 3 => 18, _ => 14 };

    /// <summary>
    /// May return null; the callers then leave the model fields as they are.
    /// </summary>
    internal static herotemplate? Template(int key) => ConfigManager.GetConfigData_ItemById<herotemplate>(key);

    // ---- shared rules ----

    static void PositionRule(CCharacterInfo info, role.Position? p) => info.pos = p == null ? Vector3.Zero : new Vector3(p.x, 0, p.y);

    /// <summary>
    /// Unlike PositionRule, which sets the height to 0, this takes it from BattleTools. A missing
    /// position gives the origin without a ground lookup. info.pos is passed as out, so it has to
    /// remain a field.
    /// </summary>
    static void GroundRule(CCharacterInfo info, role.Position? p)
    {
        if (p == null) { info.pos = Vector3.Zero; return; }
        BattleTools.GetFixYPosition(new Vector3(p.x, 0, p.y), out info.pos);
    }

    static void AngleRule(CCharacterInfo info, float serverAngle) => info.angle = BattleTools.GetServerAngleToClient(serverAngle);

    /// <summary>The end point of the move under way, when the server gives one inside the map's bound.</summary>
    public static void RunToRule(CCharacterInfo_Fight info, role.ThinRole r)
    {
        // An end point of (120, 45) becomes (120, 0, 45). With no end point, or 9999 or more on
        // either axis, the target is the character's own position, which is why info.pos must be
        // filled before this runs.
        var e = r.endPos;
        info.runToPos = e != null && e.x < 9999 && e.y < 9999 ? new Vector3(e.x, 0, e.y) : info.pos;
    }

    /// <summary>
    /// Dividing by 1000.0 keeps the fraction, so a releaseTime of 1500 is stored as 1.5.
    /// </summary>
    static void SkillRule(CCharacterInfo_Fight info, role.ThinRole r)
    {
        info.currSkillId = (int)r.curSkillTypeID;
        info.skillStartT = r.releaseTime / 1000.0;
    }

    /// <summary>
    /// Pass withHead as false when heroTmpId was already chosen from the job and the head height
    /// should stay as it is; true takes both from the row.
    /// </summary>
    internal static void TemplateRule(CCharacterInfo info, herotemplate row, bool withHead)
    {
        info.anID = row.aniId;
        info.modelID = row.modelId;
        info.avatarY = row.avatarY;
        if (withHead) { info.headY = row.headY; info.heroTmpId = row.id; }
    }

    /// <summary>
    /// ResetEquip comes first so that a reused record does not carry old equipment over. A non-zero
    /// fashion id wins over the ordinary dress, and a mask over the hair: fashionSurface 0 with
    /// dressTypeID 501 asks for cloth 501, while fashionSurface 70 asks for 70.
    /// </summary>
    static void PlayerDisplayRule(CCharacterInfo_Fight_Hero info, role.ThinRole r)
    {
        info.ResetEquip();
        int job = info.job, sex = info.sex;
        info.m_body = Config_AvatarCellInfo.CheckAndGetJobValidClothDispId(job, sex,
            (int)(r.fashionSurface != 0 ? r.fashionSurface : r.dressTypeID), (int)r.advancePro);
        info.m_wing = Config_AvatarCellInfo.CheckAndGetWingDispId(job, sex, (int)r.wingsSurface);
        info.m_weapon = Config_AvatarCellInfo.CheckAndGetJobValidWeaponDispId(job, sex, (int)r.weaponTypeID, 0,
            (int)r.equipStrongMaster, (int)r.advancePro);
        info.m_mounts = Config_AvatarCellInfo.CheckAndGetMountsDispId(info.id, false, 0, 0, 0);
        info.m_hair = Config_AvatarCellInfo.CheckAndGetJobValidHairDispId(job, sex,
            (int)(r.masqueradeMask != 0 ? r.masqueradeMask : r.hairSurface));
    }

    /// <summary>
    /// Gives null when the old record is missing or of another class, and the builder then makes a
    /// new one instead of failing on a cast.
    /// </summary>
    static T? Reuse<T>(CCharacterInfo? info) where T : CCharacterInfo => info as T;

    /// <summary>
    /// GetString throws on null, so a missing name becomes an empty string here.
    /// </summary>
    static string Utf8(byte[]? b) => b == null ? "" : Encoding.UTF8.GetString(b);

    // ---- the hero and players ----

    /// <summary>The hero's own record, made on first use and refilled at every map entry.</summary>
    public static CCharacterInfo_Fight_Hero CreateMainHero(map.SelfEnter data)
    {
        // The same object is kept between map entries, so holders of the reference see the new
        // values. Fields not assigned below keep what they had.
        var info = MainCityModuleProxy.heroInfo ??= new CCharacterInfo_Fight_Hero();
        var b = GameDataManager.Inst.playerBaseData;
        info.type = CharacterType.Player;
        info.id = b.userId;
        info.name = b.name;
        info.grade = b.level;
        info.job = b.jobId;
        info.sex = b.sex;
        PositionRule(info, data.pos);
        info.maxHp = PlayerScripts.ValueDouble("maxHp");
        info.hp = data.hp;
        AngleRule(info, data.angle);
        info.heroTmpId = heroTempId(info.job);
        var row = Template(info.heroTmpId);
        if (row != null) TemplateRule(info, row, false);
        info.moveSpeed = (float)PlayerScripts.ValueDouble("moveSpeed");
        info.m_changeMmodelResId = PlayerScripts.ValueInt("change_model_res_id");
        // Kept ahead of the mount because it starts with ResetEquip.
        PlayerEquipRule(info);
        info.m_mounts = Config_AvatarCellInfo.CheckAndGetMountsDispId(info.id, false, 0, 0, 0);
        info.m_partnerRider = PlayerScripts.ValueUInt("partnerRiderID");
        info.effectBuffList = data.buffInfoList;
        // The temporary buffs are copied into new lists before ClearTempData runs, so clearing
        // cannot empty the record's lists. A missing source gives an empty list, not null.
        info.fightBuffList = b.tempFightBuffs != null ? new List<role.Buff>(b.tempFightBuffs) : new List<role.Buff>();
        info.headBuffList = b.tempHeadBuffs != null ? new List<role.Buff>(b.tempHeadBuffs) : new List<role.Buff>();
        b.ClearTempData();
        return info;
    }

    /// <summary>Equipment reset, then wing, body, hair and weapon chosen from the player's values.</summary>
    internal static void PlayerEquipRule(CCharacterInfo_Fight_Hero info)
    {
        // Makes the same choices as PlayerDisplayRule, but from the hero's player values and
        // without the mount, which CreateMainHero sets afterwards. Job and sex are read from the
        // record, so they must be current.
        info.ResetEquip();
        int job = info.job, sex = info.sex, advance = PlayerScripts.ValueInt("advancePro");
        info.m_wing = Config_AvatarCellInfo.CheckAndGetWingDispId(job, sex, PlayerScripts.ValueInt("wingsSurfaceID"));
        int fashion = PlayerScripts.ValueInt("developFashionSurfaceID");
        info.m_body = Config_AvatarCellInfo.CheckAndGetJobValidClothDispId(job, sex,
            fashion != 0 ? fashion : PlayerScripts.ValueInt("dress_type_id"), advance);
        int mask = PlayerScripts.ValueInt("masqueradeMask");
        info.m_hair = Config_AvatarCellInfo.CheckAndGetJobValidHairDispId(job, sex,
            mask != 0 ? mask : PlayerScripts.ValueInt("developHairSurfaceID"));
        info.m_weapon = Config_AvatarCellInfo.CheckAndGetJobValidWeaponDispId(job, sex, PlayerScripts.ValueInt("weapon_type_id"),
            0, PlayerScripts.ValueInt("equip_strong_master"), advance);
    }

    /// <summary>The record of a server character by its object type; null for types without a builder (logged).</summary>
    public static CCharacterInfo? GetCharacterByThineRole(role.ThinRole role, CCharacterInfo? info)
    {
        // The case numbers are the server kinds listed in CharacterType, written as literals, so a
        // change there has to be repeated here.
        int t = (int)role.objectType;
        switch (t)
        {
            case 1: case 6: case 8: case 9: return CreateViewHero(role, Reuse<CCharacterInfo_Fight_Hero>(info));
            case 2: return CreateViewPet(role, Reuse<CCharacterInfo_Fight>(info));
            case 3: case 5: case 11: case 17: case 18: case 19: case 20: case 22:
                return CreateViewFightRole(role, Reuse<CCharacterInfo_Fight>(info), true);
            case 4:
                // Integer division leaves the leading digits of the type id: 260000123 gives 26, a
                // collectable, and 160000005 gives 16, an ordinary npc. Other prefixes return null
                // without the warning logged below.
                return (role.typeID / 10000000) switch
                {
                    26 => CreateViewNpcRole(role, CharacterType.Npc_Collect, info, 0),
                    16 => CreateViewNpcRole(role, CharacterType.Npc, info, 0),
                    _ => null,
                };
            // For these kinds the object type is passed on unchanged as the character type, since
            // the two share their numbers.
            case 7: case 13: case 15: return CreateViewNpcRole(role, t, info, 0);
            case 10: return CreateViewAoeSummon(role, info);
            case 12: return CreateViewBuffObj(role, Reuse<CCharacterInfo_Fight>(info));
            case 14: return CreateViewDummy(role, Reuse<CCharacterInfo_Fight_Hero>(info));
            case 16: return CreateViewAoeThrow(role, info);
            case 23:
                // The last argument follows this role's transform_state value, where the other
                // fight roles pass a fixed true.
                bool active = PlayerScripts.ToDouble(LuaConfigHelp.GetOtherPlayerValueInfo(role.id, "transform_state")) != 0;
                return CreateViewFightRole(role, Reuse<CCharacterInfo_Fight>(info), active);
            default:
                // no record for this kind: never hand it to the account-switch path
                Log.Warning("GetCharacterByThineRole: no character for objectType " + t + " (id " + role.id + ")");
                return null;
        }
    }

    public static CCharacterInfo_Fight_Hero CreateViewHero(role.ThinRole data, CCharacterInfo_Fight_Hero? info)
    {
        info = PlayerCommon(data, info);
        // Object types 1, 6 and 9 all become Player here; only 8 keeps a kind of its own.
        info.type = data.objectType == 8 ? CharacterType.Fight_Robot : CharacterType.Player;
        info.hp = data.hp;
        info.maxHp = data.maxHp;
        var row = Template(info.heroTmpId);
        if (row != null) TemplateRule(info, row, false);
        info.state = data.hp == 0 ? CCharacterInfo_State.dead : CCharacterInfo_State.normal;
        info.m_partnerRider = PlayerScripts.ToUInt(LuaConfigHelp.GetOtherPlayerValueInfo(data.id, "partnerRiderID"));
        SkillRule(info, data);
        // Has to stay after the earlier steps, because collecting replaces both the angle set by
        // PlayerCommon and the state derived from hp.
        if (data.collecting)
        {
            info.angle = BattleTools.GetServerAngleToClient(data.collectAngle);
            info.state = CCharacterInfo_State.collecting;
        }
        return info;
    }

    public static CCharacterInfo_Fight_Hero CreateViewDummy(role.ThinRole data, CCharacterInfo_Fight_Hero? info)
    {
        info = PlayerCommon(data, info);
        info.type = CharacterType.DUMMY;
        // Zero hp and maxHp are raised to 1 and the state is fixed to normal, so a dummy is not
        // recorded as dead the way CreateViewHero would record it.
        info.hp = data.hp == 0 ? 1 : data.hp;
        info.maxHp = data.maxHp == 0 ? 1 : data.maxHp;
        var row = Template(info.heroTmpId);
        // The row also supplies the head height here, and its id replaces the heroTmpId derived
        // from the job.
        if (row != null) TemplateRule(info, row, true);
        info.tmpId = (int)data.typeID;
        info.state = CCharacterInfo_State.normal;
        return info;
    }

    /// <summary>
    /// Fills what view heroes and dummies share, in the given record or a new one, so callers must
    /// go on with the returned object. Type, hp, state and template fields are left to them.
    /// </summary>
    static CCharacterInfo_Fight_Hero PlayerCommon(role.ThinRole data, CCharacterInfo_Fight_Hero? info)
    {
        info ??= new CCharacterInfo_Fight_Hero();
        info.roleInfo = data;
        info.id = data.id;
        info.name = Utf8(data.name);
        info.grade = (int)data.level;
        info.job = (int)data.pro;
        info.sex = (int)data.sex;
        PositionRule(info, data.pos);
        info.heroTmpId = heroTempId(info.job);
        info.moveSpeed = data.speed;
        // Cleared so that a reused record does not keep the pet ids of its earlier use.
        info.m_petInfoId = info.m_petInfoId1 = info.m_petInfoId2 = 0;
        AngleRule(info, data.angle);
        PlayerDisplayRule(info, data);
        info.effectBuffList = data.buffInfoList;
        RunToRule(info, data);
        return info;
    }
}
