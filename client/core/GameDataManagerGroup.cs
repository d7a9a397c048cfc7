/*
 * Connects script notifications to GameDataManagerCommand and registers the proxy that goes with
 * them. Init registers both through the module group, and Dispose takes both off the facade again.
 * The two share Names and the proxy's NAME, so a notification added to the list is registered and
 * removed without further changes.
 */
using Facade;

namespace Client;

public class GameDataManagerGroup : ModuleGroup
{
    /// <summary>The notifications from the scripts that refresh the hero's data, in registration order.</summary>
    public static readonly string[] Names =
    {
        "TEST_NOTICE_CONST1", "PLAYER_MODULE_INFO_CHANGE", "PLAYER_CLEAR_ALL_GAME_DATA", "SELF_PLAYER_HP_CHANGE",
        "SELF_PLAYER_MOVE_SPEED_CHANGE", "SELF_PLAYER_WINGS_SURFACE_ID_CHANGE", "SELF_PLAYER_MOUNTS_SURFACE_ID_CHANGE",
        "SELF_PLAYER_HAIR_SURFACE_ID_CHANGE", "SELF_PLAYER_FASHION_SURFACE_ID_CHANGE", "SELF_PLAYER_WEAPON_SURFACE_ID_CHANGE",
        "SELF_PLAYER_ADVANCE_PRO_CHANGE", "SELF_PLAYER_CHANGE_MODEL_RES_ID", "SELF_PLAYER_REPLACE_SKILL",
        "SELF_PLAYER_PET_ARRAY_DATA_CHANGE", "SELF_PLAYER_INVISIBLE_CHANGE", "SELF_PLAYER_CANNOT_USE_SKILL",
        "SELF_PLAYER_PLAN_DATA_CHANGE", "SELF_PLAYER_PLAN_AUTO_SETTING_CHANGE",
    };

    public override void Init() => Register(new GameDataManagerProxy(), typeof(GameDataManagerCommand), Names);

    public override void Dispose()
    {
        // Dispose needs a live facade: the '!' only quiets the compiler, and a null instance fails
        // on the next call.
        var f = AppFacade.instance!;
        f.RemoveProxy(GameDataManagerProxy.NAME);
        f.RemoveMultiCommand(Names);
    }
}

public class GameDataManagerProxy : Proxy
{
    public const string NAME = "GameDataManagerProxy";
    /// <summary>
    /// The result is dropped; GetInstance is called for its effect whenever a proxy is constructed,
    /// hence on each Init.
    /// </summary>
    public GameDataManagerProxy() : base(NAME) => GameNetWork.GetInstance("SOCKET_NORMAL");
}
