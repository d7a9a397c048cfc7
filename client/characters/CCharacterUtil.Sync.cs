/*
 * Applies server value syncs to characters. SyValueListData merges the sync into a record and
 * gathers change bits, then ApplyBits turns those bits into effects on the live character: speed,
 * death, avatar cells, states and notifications. ApplyBits reads the new values from role.info, so
 * the merge has to come first. DeletePets runs only when a player other than the hero dies.
 */
using Scripting.Bits;

namespace Client;

public static partial class CCharacterUtil
{
    /// <summary>
    /// Shared by all calls and cleared before each unpack, so keys from an earlier sync do not
    /// linger in it.
    /// </summary>
    static readonly Dictionary<object, object> syncTable = new();

    /// <summary>Merges a value sync into the record (given or the character's) and acts on the live character.</summary>
    public static void SyValueListData(map.SyncValue syData, CCharacterInfo? characterInfo)
    {
        var role = FightControl.GetFightRole(syData.playerID);
        if (characterInfo == null)
        {
            if (role == null) return;
            characterInfo = role.info;
            if (characterInfo == null) return;
        }
        int bits = 0;
        if (syData.values != null && syData.values.Length > 0)
        {
            syncTable.Clear();
            var t = LuaTablePackWrap.unpackForCSharp(syData.values, syncTable, true);
            if (t != null && t.Count > 0) bits = characterInfo.UpdateValueList(t);
        }
        // The bits are OR-ed so that neither source hides the other: HP (0x1) from values and
        // MOVE_SPEED (0x2) from attribs give 0x3, and both branches run.
        if (syData.attribs != null && syData.attribs.key.Count > 0) bits |= characterInfo.UpdateValueList(syData.attribs);
        // A given record keeps its merged values even without a live character; only the effects
        // are skipped.
        if (role == null) return;
        ApplyBits(role, bits);
    }

    static void ApplyBits(FightCharacter role, int bits)
    {
        // Without a fight record nothing is applied. When the record is not a hero record, hero is
        // null and only the avatar cell branches drop out.
        var r = role.info as CCharacterInfo_Fight;
        if (r == null) return;
        var hero = r as CCharacterInfo_Fight_Hero;
        if ((bits & ValueListUpdateType.MOVE_SPEED) != 0) role.UpdateMoveSpeed(r.moveSpeed);
        // The bit says only that hp was reported, so the hp test separates death from damage or
        // healing.
        if ((bits & ValueListUpdateType.HP) != 0 && r.hp <= 0)
        {
            role.Dead();
            role.PlayAction("Dead");
            if (role is HeroCharacter)
            {
                AppFacade.instance?.SendNotification(NoticeConst.PLAYER_CHARACTER_DIE);
                LuaFacade.SendNotification(NoticeConst.PLAYER_CHARACTER_DIE);
            }
            else if (r.type == CharacterType.Player) DeletePets(r.id);
        }
        if (hero != null && (bits & ValueListUpdateType.WING) != 0) role.SetAvatarCell(AvatarCellType.wing, hero.m_wing);
        if (hero != null && (bits & ValueListUpdateType.FATION_CLOTH) != 0) role.SetAvatarCell(AvatarCellType.body, hero.m_body);
        if ((bits & ValueListUpdateType.MOUNT) != 0) AppFacade.instance?.SendNotification("MAP_HERO_PLAY_MOUNT_CHANGE", r.id);
        if (hero != null && (bits & ValueListUpdateType.WEAPON) != 0) role.SetAvatarCell(AvatarCellType.weapon, hero.m_weapon);
        if (hero != null && (bits & ValueListUpdateType.HAIR) != 0) role.SetAvatarCell(AvatarCellType.hair, hero.m_hair);
        // An id of 0 ends the transfiguration; a missing hero record or roleInfo counts as 0 too.
        if ((bits & ValueListUpdateType.CHANGE_MODEL_RES_ID) != 0)
            role.stateControl.SetState(EnumState.State_Transfiguration, (hero?.roleInfo?.change_model_res_id ?? 0) != 0);
        if ((bits & ValueListUpdateType.MONSTER_TRANSFORM_STATE) != 0) AppFacade.instance?.SendNotification("SC_ACTIVE_MONSTER_TO_SCENE", r.id);
        if ((bits & ValueListUpdateType.PET_SKIN) != 0)
        {
            // A skin id of 0 or less restores the record's own model; a positive one without a
            // template row leaves the current model in place.
            if (r.skinID <= 0) role.ChangeModel(r.modelID, r.anID);
            else if (Template(r.skinID) is { } row) role.ChangeModel(row.modelId, row.aniId);
        }
        if ((bits & ValueListUpdateType.CHARACTER_INVISIBLE) != 0)
        {
            object? v = role is HeroCharacter ? LuaConfigHelp.GetPlayerValueInfo("invisible") : LuaConfigHelp.GetOtherPlayerValueInfo(r.id, "invisible");
            role.stateControl.SetState(EnumState.State_Hiding, PlayerScripts.ToUInt(v) != 0);
        }
        if ((bits & ValueListUpdateType.SHARE_RIDE) != 0) AppFacade.instance?.SendNotification("MAP_HERO_PLAY_PARTNER_RIDER_ID_CHANGE", r.id);
    }

    /// <summary>Removes the client pets of a player from the map.</summary>
    static void DeletePets(uint masterId)
    {
        var m = MainCityModule.instance;
        if (m == null) return;
        // Copied into a list first because the loop below removes from the collection being
        // searched.
        var pets = m.things.Values.Where(c => c.info is CCharacterInfo_Fight f && f.type == CharacterType.Pet_Client && f.masterId == masterId).ToList();
        foreach (var p in pets)
        {
            m.things.Remove(p.id);
            p.OnRemoveFromScene();
            Engine.EngineObject.Destroy(p.GameObject);
        }
    }
}
