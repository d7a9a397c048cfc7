using Facade;
using Protocol;

namespace Client;

/// <summary>
/// The map message handlers: turns the server's map messages into changes of the live scene, or of cached
/// records while the scene cannot take them (applied when the next map has been entered).
/// </summary>
public partial class MainCityModuleProxy : Proxy
{
    public const string NAME = "MainCityModuleProxy";

    /// <summary>The hero's scene record; null until the first self-enter message builds it.</summary>
    public static CCharacterInfo_Fight_Hero? heroInfo;

    /// <summary>Characters in view that arrived while the scene was not ready for them.</summary>
    public readonly Dictionary<uint, CCharacterInfo> cacheViewPlayers = new();

    public MainCityModuleProxy() : base(NAME)
    {
        var net = GameNetWork.GetInstance(GameNetWork.NormalKey);
        net.AddCallBack(NetConst.MSG_GC_MAP_SELF_ENTER, OnSelfEnter, typeof(map.SelfEnter));
    }

    static T? Body<T>(NetEventData e) where T : class => (e.data as NetMsgData)?.data as T;

    void OnSelfEnter(NetEventData e)
    {
        if (Body<map.SelfEnter>(e) is not { } msg) return;
        NavPathUtils.areaMask = -1;
        FillFromSelfEnter(msg);
        SendNotification(NoticeConst.SERVER_CHANGE_MAP_TO_MAP_ID, GameDataManager.Inst.playerBaseData.mapId);
    }

    /// <summary>The hero record, the players in view and the map ids of a self-enter or reconnect message.</summary>
    void FillFromSelfEnter(map.SelfEnter msg)
    {
        heroInfo = CCharacterUtil.CreateMainHero(msg);
        cacheViewPlayers.Clear();
        foreach (var r in msg.players)
            if (CCharacterUtil.GetCharacterByThineRole(r, null) is { } rec) cacheViewPlayers[rec.id] = rec;
        var b = GameDataManager.Inst.playerBaseData;
        b.mapGId = msg.mapGID;
        b.mapId = msg.mapID;
        MoveControl.SyncCount = msg.synCount;
    }
}
