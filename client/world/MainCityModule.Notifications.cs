/*
 * Feeds scene notifications into the live map module. The interests array names what the module
 * subscribes to, and HandleNotification either acts on a notice here or, in its default branch,
 * passes it to the current scene logic, which CreateLogic replaces at a map entry. Bodies arrive
 * untyped, so the cases test for a type or null before use. Monster waking and mount changes work
 * on characters looked up in thingsContainer by scene id.
 */
using Facade;

namespace Client;

public partial class MainCityModule
{
    /// <summary>
    /// A name listed here without its own case in HandleNotification still matters: it reaches the
    /// scene logic through the default branch.
    /// </summary>
    static readonly string[] interests =
    [
        "RECONNECT_MODULE_RECONNECT_SUC", "RES_DOWNLAOD_STATUS_CHANGE", "GAME_QUALITY_TITLE_SHOW_STATE_CHANGE",
        "GAME_QUALITY_PET_SHOW_STATE_CHANGE", "MAIN_CITY_LOADMAP", "PLAYER_CHARACTER_DIE", "MAP_HERO_PLAY_MOUNT_CHANGE",
        "SC_ACTIVE_MONSTER_TO_SCENE", "RADIAL_BLUR_OPEN_UI_EFFECT", "SC_ADD_PLAYER_TO_SCENE_FROM_LUA",
        "SC_REMOVE_PLAYER_TO_SCENE", "CHANGE_SELECT_TARGET_BY_ID", "SC_MAP_SHOW_DROP_ITEMS", "PLAYER_PRESS_SKILL",
        "PLAYER_DRAG_SKILL", "SC_RAID_QUERY_TARGET_POS", "SKILL_AOE_ALERT_ADD_TO_SCENE", "PLAYER_MAIN_NAV_AREA_CHANGE",
        "OTHER_PLAYER_NAV_AREA_CHANGE", "SCENE_PLAYER_TEAM_ID_CHANGE", "SELF_PLAYER_TEAM_ID_CHANGE",
        "MAP_HERO_PLAY_PARTNER_RIDER_ID_CHANGE", NoticeConst.PLAYER_TALKING,
    ];

    public override List<string>? GetListNotificationInterests() => new(interests);

    public override void HandleNotification(INotification n)
    {
        base.HandleNotification(n);
        switch (n.Name)
        {
            case "RECONNECT_MODULE_RECONNECT_SUC":
                // Keeps the hero and the camera target while other characters and bullets go;
                // EnterScene then sets the hero up again, and the loading screen is hidden only
                // after that.
                ClearMap_NoCleanScene(true, false);
                EnterScene();
                SendNotification(NoticeConst.HIDE_LOADING_UI);
                break;
            case "RES_DOWNLAOD_STATUS_CHANGE":
                if (n.Body is bool on) AssetVersion.instance.DownloadStatusChange(on);
                break;
            case NoticeConst.MAIN_CITY_LOADMAP: Handle_LoaderMap(n.Body); break;
            case "SC_ADD_PLAYER_TO_SCENE_FROM_LUA":
                if (n.Body is CCharacterInfo info) thingsContainer.CreateCharacter(info);
                break;
            case "SC_ACTIVE_MONSTER_TO_SCENE":
                if (n.Body != null) ActiveMonster(System.Convert.ToUInt32(n.Body));
                break;
            case "SC_REMOVE_PLAYER_TO_SCENE":
                // Id 0 is treated as no character, so nothing is deleted for it.
                if (n.Body != null && System.Convert.ToUInt32(n.Body) is var id && id != 0) Handle_SC_REMOVE_PLAYER_TO_SCENE(id);
                break;
            case "PLAYER_CHARACTER_DIE":
                SetGreyScreen(true);
                break;
            case "RADIAL_BLUR_OPEN_UI_EFFECT":
                if (n.Body is bool blur) SetRadialBlur(blur);
                break;
            case "MAP_HERO_PLAY_MOUNT_CHANGE":
                if (n.Body != null) MountChange(System.Convert.ToUInt32(n.Body));
                break;
            case "MAP_HERO_PLAY_PARTNER_RIDER_ID_CHANGE":
                if (n.Body != null) PartnerRiderChange(PlayerScripts.ToUInt(n.Body));
                break;
            default:
                sceneLogic?.HandleNotification(n);
                break;
        }
    }

    /// <summary>A monster wakes: the old one dies at once and a new one with the same id shows up.</summary>
    void ActiveMonster(uint id)
    {
        if (thingsContainer.GetFightRole(id) is not { characterInfo: { } old } f) return;
        f.Dead();
        // The new record is built from the old one before that character is deleted; when none
        // comes back, the dead monster stays registered.
        var rec = CCharacterUtil.ActiveMonster(old);
        if (rec == null) return;
        // Deletion comes before creation because both use the same id as their registry key.
        thingsContainer.DelCharacter(id, true);
        thingsContainer.CreateCharacter(rec);
        if (thingsContainer.GetFightRole(id) is { } born)
        {
            born.Play(ActionType.Showup, () => born.PlayStand(true));
        }
    }

    void MountChange(uint playerId)
    {
        if (thingsContainer.GetFightRole(playerId) is not { } f) return;
        if (f.characterInfo is CCharacterInfo_Fight_Hero h)
        {
            int mount = Config_AvatarCellInfo.CheckAndGetMountsDispId(playerId, false, 0, 0, 0);
            if (mount != h.m_mounts)
            {
                h.m_mounts = mount;
                f.SetAvatarCell(AvatarCellType.mounts, mount);
            }
        }
        // Sent even when the mount was already right or the character is not a hero, but not when
        // the id has no character in the scene.
        LuaFacade.SendNotification("MAP_HERO_PLAY_MOUNT_CHANGE_FINISH", playerId);
    }
}
