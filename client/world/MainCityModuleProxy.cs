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
    public static CCharacterInfo_Fight_Hero? heroInfo { get => ClientRun.Current.map.heroInfo; set => ClientRun.Current.map.heroInfo = value; }

    /// <summary>Characters in view that arrived while the scene was not ready for them.</summary>
    public readonly Dictionary<uint, CCharacterInfo> cacheViewPlayers = new();
    /// <summary>Entering characters waiting for the throttled creation; the last pushed is created first.</summary>
    public readonly CreationStack cacheEnterNtf = new();
    public readonly List<CCharacterInfo> cacheHelpList = new();
    public readonly MsgAddThing helpMsg = new();
    /// <summary>The navigation links of the current map's jump points, removed when the map is cleared.</summary>
    public readonly List<int> jumpLinkHandles = new();

    static readonly ushort[] muted = [999, 64106, 64003, 64105, 2005, 2003, 2004, 2040, 1428, 1427];

    public MainCityModuleProxy() : base(NAME)
    {
        var net = GameNetWork.GetInstance(GameNetWork.NormalKey);
        net.On<map.SelfEnter>(NetConst.MSG_GC_MAP_SELF_ENTER, OnSelfEnter);
        net.On<map.SelfEnter>(NetConst.MSG_GC_MAP_RECONNECT, OnReconnect);
        net.On<map.EnterNtf>(NetConst.MSG_GC_MAP_ENTER_NTF, OnEnterNtf);
        net.On<map.QuitNtf>(NetConst.MSG_GC_MAP_QUIT_NTF, OnQuitNtf);
        net.On<map.Refresh>(NetConst.MSG_DOUBLE_MAP_REFRESH_OBJ, OnRefresh);
        net.On<map.ReviveNtf>(NetConst.MSG_GC_MAP_REVIVE_NTF, OnRevive);
        net.On<login.LoginSubmitRet>(NetConst.MSG_GC_LOGIN_SUBMIT_RET, OnLoginRet);
        RegisterMoveHandlers(net);
        RegisterFightHandlers(net);
        foreach (var id in muted) net.dicIgnoreLog.Add(id);
    }

    /// <summary>The scene cannot take changes: the scene layer is busy or there is no hero.</summary>
    static bool Busy => GameScene.instance.isBusy || MainCityModule.GetHero() == null;
    /// <summary>The narrower test of the enter and quit handlers: a map change is loading.</summary>
    static bool Loading => GameScene.instance._isBusy;
    static uint HeroId => GameDataManager.Inst.playerBaseData.userId;
    static MainCityModule? Module => MainCityModule.instance is { IsAlive: true } m ? m : null;

    static CCharacterInfo? Convert(role.ThinRole r, CCharacterInfo? into = null) => CCharacterUtil.GetCharacterByThineRole(r, into);

    void OnSelfEnter(map.SelfEnter msg)
    {
        NavPathUtils.areaMask = -1;
        FillFromSelfEnter(msg);
        SendNotification(NoticeConst.SERVER_CHANGE_MAP_TO_MAP_ID, GameDataManager.Inst.playerBaseData.mapId);
    }

    void OnReconnect(map.SelfEnter msg)
    {
        FillFromSelfEnter(msg);
        if (Module is { } m && m.mapId == (int)msg.mapID) SendNotification("RECONNECT_MODULE_RECONNECT_SUC");
        else SendNotification(NoticeConst.SERVER_CHANGE_MAP_TO_MAP_ID, GameDataManager.Inst.playerBaseData.mapId);
    }

    /// <summary>The hero record, the players in view and the map ids of a self-enter or reconnect message.</summary>
    void FillFromSelfEnter(map.SelfEnter msg)
    {
        heroInfo = CCharacterUtil.CreateMainHero(msg);
        cacheViewPlayers.Clear();
        cacheEnterNtf.ClearAll();
        foreach (var r in msg.players)
            if (Convert(r) is { } rec) cacheViewPlayers[rec.id] = rec;
        var b = GameDataManager.Inst.playerBaseData;
        b.mapGId = msg.mapGID;
        b.mapId = msg.mapID;
        MoveControl.SyncCount = msg.synCount;
    }

    void OnEnterNtf(map.EnterNtf msg)
    {
        if (msg?.player is not { } r) return;
        if (Loading)
        {
            if (Convert(r) is { } rec) cacheViewPlayers[rec.id] = rec;
            return;
        }
        if (!NeedFrameCreate()) { cacheEnterNtf.AddData(r); return; }
        helpMsg.Reset();
        if (Convert(r) is { } one) helpMsg.listCharacter.Add(one);
        Module?.Handle_SC_ADD_PLAYER_TO_SCENE(helpMsg);
    }

    void OnQuitNtf(map.QuitNtf msg)
    {
        cacheEnterNtf.Remove(msg.playerID);
        if (!Loading) Module?.Handle_SC_REMOVE_PLAYER_TO_SCENE(msg.playerID);
        else cacheViewPlayers.Remove(msg.playerID);
    }

    void OnRefresh(map.Refresh msg)
    {
        if (msg is not { player: { } r }) return;
        var rec = Convert(r);
        if (rec == null) return;
        if (!Busy && Module is { } m) { m.thingsContainer.CreateCharacter(rec); return; }
        if (cacheViewPlayers.ContainsKey(msg.objID)) cacheViewPlayers[msg.objID] = rec;
    }

    void OnRevive(map.ReviveNtf msg)
    {
        if (msg?.player is not { } r) return;
        if (!Busy && Module is { } m) { m.Handle_SCENE_PLAYER_RELIVE(r); return; }
        if (Convert(r) is { } rec) cacheViewPlayers[rec.id] = rec;
    }

    void OnLoginRet(login.LoginSubmitRet msg)
    {
        if (msg is not { returnCode: 80 }) return;
        cacheViewPlayers.Clear();
        cacheEnterNtf.ClearAll();
    }

    /// <summary>After "SCENE_ENTERMAP_END": the cached players, the map's entrances and jump points in one batch.</summary>
    public void OnEnterMap()
    {
        var m = Module;
        if (m == null) return;
        var things = m.thingsContainer;
        lastMove.Forget();
        helpMsg.Reset();
        foreach (var rec in cacheViewPlayers.Values)
            if (rec != null && !things.ContainCharacter(rec.id)) helpMsg.listCharacter.Add(rec);
        var row = MapConfigUtil.GetMapItemCfg((int)GameDataManager.Inst.playerBaseData.mapId);
        foreach (var entrance in row.entranceItems)
        {
            uint id = CCharacterUtil.EntranceStartId + (uint)entrance.id;
            if (!things.ContainCharacter(id) && CCharacterUtil.GetCharacterEntrance(entrance, id, null) is { } rec) helpMsg.listCharacter.Add(rec);
        }
        RemoveJumpLinks();
        var nav = Engine.EngineHost.Current?.NavMesh;
        foreach (var jump in row.jumpItemDic.Values)
        {
            uint id = CCharacterUtil.JumpPosStartId + (uint)jump.id;
            if (things.ContainCharacter(id)) continue;
            if (CCharacterUtil.GetCharacterJumpPos(jump, id, null) is { } rec) helpMsg.listCharacter.Add(rec);
            if (nav != null && jump.path.Count > 0) jumpLinkHandles.Add(nav.AddLink(jump.pos, jump.path[^1].linkPos));
        }
        cacheViewPlayers.Clear();
        cacheEnterNtf.ClearAll();
        cacheHelpList.Clear();
        Engine.Log.Info($"map {m.mapId}: {helpMsg.listCharacter.Count} characters enter in one batch");
        if (helpMsg.listCharacter.Count > 0) m.Handle_SC_ADD_PLAYER_TO_SCENE(helpMsg);
    }

    /// <summary>The jump links of the map left behind (a map entered twice keeps one link per jump point).</summary>
    public void RemoveJumpLinks()
    {
        var nav = Engine.EngineHost.Current?.NavMesh;
        if (nav != null) foreach (var h in jumpLinkHandles) nav.RemoveLink(h);
        jumpLinkHandles.Clear();
    }
}
