using Facade;

namespace Client;

public class MainCityModuleGroup : ModuleGroup
{
    public override void Init()
    {
        Register(new MainCityModuleProxy(), typeof(MainCityModuleCommand), "SERVER_CHANGE_MAP_TO_MAP_ID", "CS_SCENE_PLAYER_MOVE", "SCENE_ENTERMAP_END", "CS_PLAYER_STOP_MOVE", "AUTO_FIGHT_STATE_CHANGE", "SELF_COLLECT_ITEM_STATE_CHANGE", "SKILL_MODULE_SINGLE_SKILL_CHANGE", "PLAYER_MAIN_EXP_CHANGE_TO_SCENE", "CS_TRAP_CLIENT_BE_TRIGGER", "SCENE_MONSTER_TRANSFORMER_WANNA_ACTIVE");
        Register(new ExpandCityModuleProxy(), typeof(ExpandCityModuleCommand));
    }
}

public class MainCityModuleProxy : Proxy
{
    public const string NAME = "MainCityModuleProxy";

    /// <summary>The hero's scene record; null until the map handlers first build it.</summary>
    public static CCharacterInfo_Fight_Hero? heroInfo;

    /// <summary>Characters the server announced that are not created yet.</summary>
    public readonly Dictionary<uint, CCharacterInfo> cacheViewPlayers = new();
    public readonly List<role.ThinRole> cacheEnterNtf = new();

    public MainCityModuleProxy() : base(NAME) { }
}

public class MainCityModuleCommand : SimpleCommand
{
    /// <summary>The next map entry counts as the first after login.</summary>
    public static bool isFirstEnterMap = true;

    public override void Execute(INotification notification)
    {
        // the hero's move report: the request is pooled, so it is encoded before this returns
        if (notification.Name == NoticeConst.CS_SCENE_PLAYER_MOVE && notification.Body is map.MoveReq req && !GameScene.instance.isBusy)
        {
            req.moveStatus = 0;
            GameNetWork.GetInstance(GameNetWork.NormalKey).Cs_Send(NetConst.MSG_CG_MAP_MOVE_REQ, req);
        }
    }
}

public class ExpandCityModuleProxy : Proxy
{
    public const string NAME = "ExpandCityModuleProxy";
    public ExpandCityModuleProxy() : base(NAME) { }
}

public class ExpandCityModuleCommand : SimpleCommand
{
}
