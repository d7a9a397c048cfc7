using System.Numerics;
using ConfigData;
using Engine;

namespace Client;

/// <summary>
/// The auto-move robot: walks the hero to a point chosen by the scripts, on this map through the hero's path move,
/// on another map through the world map (the scripts) or through the entrances of a route. Checks ten times a second
/// whether the hero arrived or stands still; a hero that stands still is sent again, at most
/// <see cref="MAX_STILL_RESTART_COUNT"/> times in a row, after which the move is dropped. Every state change is
/// announced with "AUTO_MOVE_STATE_CHANGE" to the facade and the scripts.
/// </summary>
public partial class SearchPathRobot : RobotBase
{
    public const float DEFAULT_END_DIST = 2.0f;
    public const float DST_CHECK_TIME_STRIDE = 0.1f;
    public const int NO_SEARCH_CLICK_NPC_FLAG = -1;
    public const float MAX_END_DIST = 30f;
    /// <summary>Restarts of a hero found standing still, in a row, before the move is given up.</summary>
    public const int MAX_STILL_RESTART_COUNT = 50;
    const float FindNpcDist = 8f, ClickNpcDist = 25f;

    static SearchPathRobot? instance;
    public static SearchPathRobot ins => instance != null ? instance : instance = Make<SearchPathRobot>("SearchPathRobot");

    /// <summary>A fresh run: the next use makes a new robot.</summary>
    public static void Reset() => instance = null;

    public override string MediatorName => "SearchPathRobot";
    protected override string[] Interests => new[] { "PLAYER_EXECUTE_HAND_CONTROL", "SCENE_ENTERMAP_START", "SCENE_ENTERMAP_END" };

    public int m_curMapId;
    public int m_endMapId;
    public int m_thread;
    public float m_thisMapEndDistSqr;
    public float m_dstEndDistSqr;
    public float m_dstEndDist;
    public Vector3 m_thisMapEndPos;
    public Vector3 m_dstEndPos;
    public Vector3 m_checkPos;
    public List<MapSearchNode> m_mapSearchList = new();
    public int m_needSearchAndClickNpc = NO_SEARCH_CLICK_NPC_FLAG;
    public float m_lastCheckTime;
    public bool m_isPause;
    public bool m_isAutoMoveUse;
    public bool m_canAutoMove = true;
    public bool m_isOnTransfer;
    public int m_searchNpcId;
    public int m_targetType;
    public Action? m_onMoveEnd;
    /// <summary>Restarts since the hero was last seen moving.</summary>
    public int m_stillRestartCount;
    /// <summary>Where the hero stood at the last restart.</summary>
    public Vector3 m_stillPos;

    public int EndMapId => m_endMapId;
    public Vector3 thisMapEndPos => m_thisMapEndPos;
    public Vector3 DstEndPos => m_dstEndPos;
    public bool IsAutoMoveUse => m_isAutoMoveUse;
    public bool CanAutoMove { get => m_canAutoMove; set => m_canAutoMove = value; }
    public bool isOnTransfer => m_isOnTransfer;
    public HeroCharacter? HCharacter => MainCityModule.GetHero();
    public Transform? TfHero => HCharacter?.cacheTransform;

    protected override void RegisterHandles()
    {
        m_dicRegHandle[NoticeConst.SCENE_ENTERMAP_START] = _ => OnEnterMapStart();
        m_dicRegHandle[NoticeConst.SCENE_ENTERMAP_END] = _ => OnEnterMapEnd();
        m_dicRegHandle[NoticeConst.PLAYER_EXECUTE_HAND_CONTROL] = _ => StopMove(true);
    }

    // ---- starting a move ----

    public void SearchPathToMapPoint(int mapId, Vector3 dstPos, Action? onMoveEnd, int targetType, float endDist, Action<float>? onDisChanged, int thread)
    {
        m_stillRestartCount = 0;
        StartMove(mapId, dstPos, onMoveEnd, targetType, endDist, thread);
    }

    public void SearchPathToPoint(Vector3 dstPos, Action? onMoveEnd, int targetType, float endDist, int thread)
    {
        if (MainCityModule.instance == null) return;
        SearchPathToMapPoint(MainCityModule.GetCurrentMapId(), dstPos, onMoveEnd, targetType, endDist, null, thread);
    }

    /// <summary>Like <see cref="SearchPathToMapPoint"/>, but another map is reached on foot through the entrances of a route.</summary>
    public void SearchPathToMapPointRun(int mapId, Vector3 dstPos, Action? onMoveEnd, int targetType, float endDist)
    {
        if (!Begin(mapId, dstPos, onMoveEnd, targetType, endDist)) return;
        m_stillRestartCount = 0;
        if (m_endMapId == m_curMapId)
        {
            SendToPoint(finishWithin: false);
            return;
        }
        var route = SearchMapPathUtil.ins.SearchMapPath(m_curMapId, m_endMapId);
        if (route == null || route.Count == 0)
        {
            Log.Info($"Can't Find Path with from Map {m_curMapId} to {m_endMapId} ");
            return;
        }
        m_mapSearchList = route;
        m_isOnTransfer = true;
        PauseMove();
        var first = m_mapSearchList[0];
        m_mapSearchList.RemoveAt(0);
        ContinueMapSearch(first);
    }

    public void SearchPathToMapNpc(int mapNpcCfgId, Action? onMoveEnd, int targetType, float endDist)
    {
        var row = ConfigManager.GetConfigData_ItemById<MapData>(mapNpcCfgId);
        if (row == null) return;
        m_searchNpcId = mapNpcCfgId;
        SearchPathToMapPoint(row.sceneId, BornPoint(row), onMoveEnd, targetType, endDist, null, 0);
    }

    public void SearchPathToLineNpc(int mapNpcCfgId, int lineId, Action? onMoveEnd, int targetType, float endDist) =>
        SearchPathToMapNpc(mapNpcCfgId, onMoveEnd, targetType, endDist);

    public void SearchPathToMapNpc_Task(int heroId, Action? onMoveEnd, int targetType, float endDist)
    {
        var rows = ConfigManager.GetConfigData_Dic<MapData>();
        if (rows == null) return;
        foreach (var row in rows.Values)
        {
            if (row.heroId != heroId) continue;
            m_searchNpcId = heroId;
            SearchPathToMapPoint(row.sceneId, BornPoint(row), onMoveEnd, targetType, endDist, null, 0);
            return;
        }
    }

    static Vector3 BornPoint(MapData row)
    {
        var p = row.bornPoints;
        return new Vector3(p.Count > 0 ? p[0] : 0, p.Count > 1 ? p[1] : 0, p.Count > 2 ? p[2] : 0);
    }

    public void SearchPathToMapTreasurePoint(int sceneId, Vector3 dstPos, Action? onMoveEnd, int targetType, float endDist)
    {
        m_searchNpcId = NO_SEARCH_CLICK_NPC_FLAG;
        SearchPathToMapPoint(sceneId, dstPos, onMoveEnd, targetType, endDist, null, 0);
    }

    /// <summary>Finishes at once beside an NPC within 8 units (the running move keeps going), else walks to it.</summary>
    public void SearchPathToFindNpc(int mapNpcCfgId, Action? onMoveEnd, int targetType)
    {
        if (MainCityModule.instance?.thingsContainer.GetTheNearCharacterByCfgId(mapNpcCfgId, FindNpcDist) != null)
        {
            if (m_isAutoMoveUse) Announce(SearchPathStateType.BREAK_PATH);
            Announce(SearchPathStateType.START_NEW_PATH);
            onMoveEnd?.Invoke();
            Announce(SearchPathStateType.FINISH_PATH);
            return;
        }
        SearchPathToMapNpc(mapNpcCfgId, onMoveEnd, targetType, DEFAULT_END_DIST);
    }

    public void SearchPathToPointHandControl(Vector3 dstPos, Action? onMoveEnd, int targetType, float endDist)
    {
        SendHandControl();
        SearchPathToPoint(dstPos, onMoveEnd, targetType, endDist, 0);
    }

    public void SearchPathToMapPointHandControl(int mapId, Vector3 dstPos, Action? onMoveEnd, int targetType, float endDist)
    {
        SendHandControl();
        SearchPathToMapPoint(mapId, dstPos, onMoveEnd, targetType, endDist, null, 0);
    }

    public void SearchPathToMapNpcHandControl(int mapNpcCfgId, Action? onMoveEnd, int targetType, float endDist)
    {
        SendHandControl();
        SearchPathToMapNpc(mapNpcCfgId, onMoveEnd, targetType, endDist);
    }

    static void SendHandControl()
    {
        AppFacade.instance?.SendNotification(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL);
        LuaFacade.SendNotification(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL);
    }

    /// <summary>Clicks the NPC at once when it is within 25 units, else as soon as it comes that near.</summary>
    public void SearchAndClickNpc(int npcId)
    {
        m_needSearchAndClickNpc = npcId;
        TryClickNpc();
    }

    void TryClickNpc()
    {
        if (m_needSearchAndClickNpc == NO_SEARCH_CLICK_NPC_FLAG || MainCityModule.instance is not { } m) return;
        if (m.thingsContainer.GetTheNearCharacterByCfgId(m_needSearchAndClickNpc, ClickNpcDist) == null) return;
        int id = m_needSearchAndClickNpc;
        m_needSearchAndClickNpc = NO_SEARCH_CLICK_NPC_FLAG;
        AppFacade.instance?.SendNotification(NoticeConst.CHARACTER_CLICKED, id);
    }
}
