/*
 * Routes script notifications by name to handlers that refresh the client's copy of the hero. Most
 * handlers read current values through PlayerScripts, write them to the scene record, then push
 * the result to the live hero if there is one; without a record they return early. The module-info
 * handler instead rebuilds the skills, then syncs the identity data and the job's preloaded
 * bundles. Handlers share no state of their own and work on the GameDataManager and MainCityModule
 * objects.
 */
using Engine;
using Facade;
using Scripting;

namespace Client;

/// <summary>Refreshes the hero's data mirror, scene record and character when the scripts say something changed.</summary>
public partial class GameDataManagerCommand : SimpleCommand
{
    /// <summary>
    /// Keyed by the exact, case-sensitive notification name; filled in the constructor and only
    /// read by Execute.
    /// </summary>
    readonly Dictionary<string, Action<object?>> handlers;

    public GameDataManagerCommand()
    {
        handlers = new Dictionary<string, Action<object?>>
        {
            ["TEST_NOTICE_CONST1"] = Handle_TEST_NOTICE_CONST1,
            ["PLAYER_MODULE_INFO_CHANGE"] = Handle_PLAYER_MODULE_INFO_CHANGE,
            ["PLAYER_CLEAR_ALL_GAME_DATA"] = _ => GameDataManager.Inst.Clear(),
            ["SELF_PLAYER_HP_CHANGE"] = Handle_SELF_PLAYER_HP_CHANGE,
            ["SELF_PLAYER_MOVE_SPEED_CHANGE"] = Handle_SELF_PLAYER_MOVE_SPEED_CHANGE,
            ["SELF_PLAYER_WINGS_SURFACE_ID_CHANGE"] = Handle_SELF_PLAYER_WINGS_SURFACE_ID_CHANGE,
            ["SELF_PLAYER_MOUNTS_SURFACE_ID_CHANGE"] = Handle_SELF_PLAYER_MOUNTS_SURFACE_ID_CHANGE,
            ["SELF_PLAYER_HAIR_SURFACE_ID_CHANGE"] = Handle_SELF_PLAYER_HAIR_SURFACE_ID_CHANGE,
            ["SELF_PLAYER_FASHION_SURFACE_ID_CHANGE"] = Handle_SELF_PLAYER_FASHION_SURFACE_ID_CHANGE,
            ["SELF_PLAYER_WEAPON_SURFACE_ID_CHANGE"] = Handle_SELF_PLAYER_WEAPON_SURFACE_ID_CHANGE,
            ["SELF_PLAYER_ADVANCE_PRO_CHANGE"] = Handle_SELF_PLAYER_ADVANCE_PRO_CHANGE,
            ["SELF_PLAYER_CHANGE_MODEL_RES_ID"] = Handle_SELF_PLAYER_CHANGE_MODEL_RES_ID,
            ["SELF_PLAYER_REPLACE_SKILL"] = Handle_SELF_PLAYER_REPLACE_SKILL,
            ["SELF_PLAYER_PET_ARRAY_DATA_CHANGE"] = Handle_SELF_PLAYER_PET_ARRAY_DATA_CHANGE,
            ["SELF_PLAYER_INVISIBLE_CHANGE"] = _ => SetHeroState(EnumState.State_Hiding, PlayerScripts.ValueUInt("invisible") != 0),
            ["SELF_PLAYER_CANNOT_USE_SKILL"] = _ => SetHeroState(EnumState.State_CantUseSkillAndAttack, PlayerScripts.ValueUInt("no_skill") != 0),
            ["SELF_PLAYER_PLAN_DATA_CHANGE"] = Handle_SELF_PLAYER_PLAN_DATA_CHANGE,
            ["SELF_PLAYER_PLAN_AUTO_SETTING_CHANGE"] = _ => Skills.RefreshSkillItemDicSkillInfo(),
        };
    }

    public override void Execute(INotification notification)
    {
        // A name without a handler is ignored; an exception from a handler passes on to the sender
        // of the call.
        if (handlers.TryGetValue(notification.Name, out var handler)) handler(notification.Body);
    }

    static PlayerBaseData Base => GameDataManager.Inst.playerBaseData;
    static PlayerSkillData Skills => GameDataManager.Inst.playerSkillData;
    /// <summary>
    /// Null while the hero has no scene record, so handlers check it before reading script values.
    /// </summary>
    static CCharacterInfo_Fight_Hero? Record => MainCityModuleProxy.heroInfo;

    /// <summary>
    /// Does nothing when there is no live hero; the state is not remembered for a later one.
    /// </summary>
    static void SetHeroState(EnumState state, bool on) => MainCityModule.GetHero()?.stateControl.SetState(state, on);

    /// <summary>
    /// Only releases the Lua reference held by the table body.
    /// </summary>
    static void Handle_TEST_NOTICE_CONST1(object? body) => (body as LuaTable)?.Dispose();

    static void Handle_PLAYER_MODULE_INFO_CHANGE(object? body)
    {
        // Runs first and throws on a malformed table, in which case the identity data below stays
        // unsynced.
        Handle_SELF_PLAYER_REPLACE_SKILL(body);
        var b = Base;
        // Must be read before SyncLuaPlayerInfo overwrites jobId. From 0 to 31 only adds the
        // bundle of 31, from 31 to 41 drops 31 and adds 41, and 31 again returns early without
        // asking for a skill preload.
        int oldJob = b.jobId;
        b.SyncLuaPlayerInfo();
        StoryModuleLogic.OnLogin();
        if (b.jobId == oldJob) return;
        if (oldJob > 0) PreLoadBundle.RemoveProBundleToKeep(oldJob);
        PreLoadBundle.AddProBundleToKeep(b.jobId);
        Skills.needPreLoadSkill = true;
    }

    static void Handle_SELF_PLAYER_HP_CHANGE(object? body)
    {
        var r = Record;
        if (r == null) return;
        r.hp = (float)PlayerScripts.ValueDouble("hp");
        var hero = MainCityModule.GetHero();
        // The live hero's own characterInfo decides the death when it has one, otherwise the
        // record just updated; zero already counts as dead.
        if (hero != null && (hero.characterInfo ?? r).hp <= 0) hero.PlayHeroDead();
    }

    static void Handle_SELF_PLAYER_MOVE_SPEED_CHANGE(object? body)
    {
        var r = Record;
        if (r == null) return;
        r.moveSpeed = (float)PlayerScripts.ValueDouble("moveSpeed");
        MainCityModule.GetHero()?.UpdateMoveSpeed(r.moveSpeed);
    }

    static void Handle_SELF_PLAYER_WINGS_SURFACE_ID_CHANGE(object? body)
    {
        var r = Record;
        if (r == null) return;
        // Job and sex come from the synced base data here, whereas hair, clothes and weapon use
        // those of the scene record.
        r.m_wing = Config_AvatarCellInfo.CheckAndGetWingDispId(Base.jobId, Base.sex, PlayerScripts.ValueInt("wingsSurfaceID"));
        MainCityModule.GetHero()?.SetAvatarCell(AvatarCellType.wing, r.m_wing);
    }

    static void Handle_SELF_PLAYER_MOUNTS_SURFACE_ID_CHANGE(object? body)
    {
        var r = Record;
        if (r == null) return;
        // The display id is looked up by role id, so the body must be a boxed number of one of
        // these four types; anything else is logged and the current mount stays.
        if (body is not (double or long or int or uint))
        {
            Log.Error("SELF_PLAYER_MOUNTS_SURFACE_ID_CHANGE needs the hero's role id as its body, got " + (body?.GetType().Name ?? "nothing"));
            return;
        }
        r.m_mounts = Config_AvatarCellInfo.CheckAndGetMountsDispId(PlayerScripts.ToUInt(body), false, 0, 0, 0);
        MainCityModule.GetHero()?.SetAvatarCell(AvatarCellType.mounts, r.m_mounts);
    }

    static void Handle_SELF_PLAYER_HAIR_SURFACE_ID_CHANGE(object? body)
    {
        var r = Record;
        if (r == null) return;
        int hair = PlayerScripts.ValueInt("masqueradeMask");
        // A masquerade value overrides the hair; 0 means none, and the developed hair id is used.
        if (hair == 0) hair = PlayerScripts.ValueInt("developHairSurfaceID");
        r.m_hair = Config_AvatarCellInfo.CheckAndGetJobValidHairDispId(r.job, r.sex, hair);
        MainCityModule.GetHero()?.SetAvatarCell(AvatarCellType.hair, r.m_hair);
    }

    static void Handle_SELF_PLAYER_FASHION_SURFACE_ID_CHANGE(object? body)
    {
        var r = Record;
        if (r == null) return;
        int cloth = PlayerScripts.ValueInt("developFashionSurfaceID");
        int advance = PlayerScripts.ValueInt("advancePro");
        // The developed fashion wins; with 0 the worn dress is shown instead. The advance value
        // goes into the lookup in both cases.
        if (cloth == 0) cloth = PlayerScripts.ValueInt("dress_type_id");
        r.m_body = Config_AvatarCellInfo.CheckAndGetJobValidClothDispId(r.job, r.sex, cloth, advance);
        MainCityModule.GetHero()?.SetAvatarCell(AvatarCellType.body, r.m_body);
    }

    static void Handle_SELF_PLAYER_WEAPON_SURFACE_ID_CHANGE(object? body)
    {
        var r = Record;
        if (r == null) return;
        int weapon = PlayerScripts.ValueInt("weapon_type_id");
        int master = PlayerScripts.ValueInt("equip_strong_master");
        int advance = PlayerScripts.ValueInt("advancePro");
        // The look depends on the weapon type, the strengthening master and the advance value
        // together, so all three are read afresh.
        r.m_weapon = Config_AvatarCellInfo.CheckAndGetJobValidWeaponDispId(r.job, r.sex, weapon, 0, master, advance);
        MainCityModule.GetHero()?.SetAvatarCell(AvatarCellType.weapon, r.m_weapon);
    }

    static void Handle_SELF_PLAYER_ADVANCE_PRO_CHANGE(object? body)
    {
        // The weapon and the clothes lookups both take advancePro, so a change of it has to redo
        // both.
        Handle_SELF_PLAYER_WEAPON_SURFACE_ID_CHANGE(body);
        Handle_SELF_PLAYER_FASHION_SURFACE_ID_CHANGE(body);
    }

    static void Handle_SELF_PLAYER_CHANGE_MODEL_RES_ID(object? body)
    {
        var r = Record;
        if (r == null) return;
        r.m_changeMmodelResId = PlayerScripts.ValueInt("change_model_res_id");
        // A model id above 0 switches the transfiguration state on, and 0 switches it off again.
        SetHeroState(EnumState.State_Transfiguration, r.m_changeMmodelResId > 0);
    }
}
