using System.Numerics;
using Engine;

namespace Client;

public partial class SearchPathRobot
{
    /// <summary>The start common to every move: stores the destination and announces the break of a running move and the new start.</summary>
    bool Begin(int mapId, Vector3 dstPos, Action? onMoveEnd, int targetType, float endDist)
    {
        if (MainCityModule.instance == null) return false;
        m_needSearchAndClickNpc = NO_SEARCH_CLICK_NPC_FLAG;
        endDist = Math.Clamp(endDist, 0f, MAX_END_DIST);
        m_endMapId = mapId;
        m_dstEndDist = endDist;
        m_thisMapEndPos = m_dstEndPos = dstPos;
        m_onMoveEnd = onMoveEnd;
        m_targetType = targetType;
        m_lastCheckTime = 0;
        m_checkPos = Vector3.Zero;
        m_thisMapEndDistSqr = m_dstEndDistSqr = endDist * endDist;
        m_curMapId = MainCityModule.GetCurrentMapId();
        if (m_isAutoMoveUse) Announce(BreakStateFor(targetType));
        m_isPause = false;
        m_isAutoMoveUse = true;
        m_isOnTransfer = false;
        Announce(SearchPathStateType.START_NEW_PATH);
        return true;
    }

    static int BreakStateFor(int targetType) =>
        targetType is SearchPathTargetType.MAP or SearchPathTargetType.NPC ? SearchPathStateType.BREAK_PATH_HAND : SearchPathStateType.BREAK_PATH;

    void StartMove(int mapId, Vector3 dstPos, Action? onMoveEnd, int targetType, float endDist, int thread)
    {
        if (MainCityModule.instance == null) return;
        m_thread = thread;
        if (!Begin(mapId, dstPos, onMoveEnd, targetType, endDist)) return;
        if (m_endMapId != m_curMapId)
        {
            m_isOnTransfer = true;
            if (HCharacter is { } hero)
            {
                hero.StopAllState(true);
                hero.PlayStand(true);
            }
            PauseMove();
            LuaFacade.SendNotification(NoticeConst.MAP_MODULE_WANNA_ENTER_WORLD_MAP, new object[] { m_endMapId, m_thread });
            return;
        }
        SendToPoint(finishWithin: true);
    }

    /// <summary>
    /// Grounds the destination and sends the hero there, or finishes at once when the hero is already within the
    /// arrival distance (at most it when <paramref name="finishWithin"/>, strictly less otherwise).
    /// </summary>
    void SendToPoint(bool finishWithin)
    {
        BattleTools.GetFixYPosition(m_dstEndPos, out m_thisMapEndPos);
        var hero = HCharacter;
        if (hero == null) return;
        float d = SqrDist2D(hero.cacheTransform.Position, m_thisMapEndPos);
        if (finishWithin ? d <= m_thisMapEndDistSqr : d < m_thisMapEndDistSqr)
        {
            hero.StopMove();
            Finish();
            return;
        }
        hero.GoToPosition_Interrupted(m_thisMapEndPos, null, null, null);
    }

    void Finish()
    {
        m_onMoveEnd?.Invoke();
        m_isAutoMoveUse = false;
        Announce(SearchPathStateType.FINISH_PATH);
    }

    static float SqrDist2D(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>Walks the hero to a route's entrance; passing through it makes the server change the map.</summary>
    void ContinueMapSearch(MapSearchNode node)
    {
        BattleTools.GetFixYPosition(node.entrance.entrancePos, out var at);
        HCharacter?.GoToPosition_Interrupted(at, null, null, null);
    }

    void Announce(int state)
    {
        AppFacade.instance?.SendNotification(NoticeConst.AUTO_MOVE_STATE_CHANGE, state);
        LuaFacade.SendNotification(NoticeConst.AUTO_MOVE_STATE_CHANGE, state);
    }

    // ---- the check, ten times a second ----

    protected override void Update()
    {
        TryClickNpc();
        if (!m_isAutoMoveUse || m_isPause || !m_canAutoMove) return;
        float now = Now;
        var hero = HCharacter;
        if (now - m_lastCheckTime < DST_CHECK_TIME_STRIDE || hero == null) return;
        m_lastCheckTime = now;
        if (m_endMapId != m_curMapId) return;
        var at = hero.cacheTransform.Position;
        if (at.X == m_checkPos.X && at.Z == m_checkPos.Z)
        {
            RestartStill();
            return;
        }
        // a restart clears the check position: only a hero found elsewhere than at the last restart has moved
        if (at.X != m_stillPos.X || at.Z != m_stillPos.Z) m_stillRestartCount = 0;
        m_checkPos = new Vector3(at.X, 0, at.Z);
        if (SqrDist2D(at, m_thisMapEndPos) > m_thisMapEndDistSqr) return;
        hero.StopMove();
        AppFacade.instance?.SendNotification(NoticeConst.CS_PLAYER_STOP_MOVE);
        if (m_targetType == SearchPathTargetType.TASK_NPC && m_searchNpcId >= 1)
        {
            if (MainCityModule.instance?.thingsContainer.GetTheNearCharacterByCfgId(m_searchNpcId, ClickNpcDist) == null) return;
            m_searchNpcId = NO_SEARCH_CLICK_NPC_FLAG;
        }
        Finish();
    }

    /// <summary>The hero stood still for a check interval: the same move again, or the break once restarts keep failing.</summary>
    void RestartStill()
    {
        if (m_stillRestartCount >= MAX_STILL_RESTART_COUNT)
        {
            Log.Warning($"SearchPathRobot: the hero stood still through {MAX_STILL_RESTART_COUNT} restarts short of {VectorText.Of(m_thisMapEndPos)}; the move is dropped");
            m_stillRestartCount = 0;
            StopMove(false);
            return;
        }
        m_stillRestartCount++;
        m_stillPos = m_checkPos;
        StartMove(m_endMapId, m_dstEndPos, m_onMoveEnd, m_targetType, m_dstEndDist, 0);
    }

    // ---- pause, stop and map changes ----

    public void PauseMove()
    {
        if (!m_isAutoMoveUse || m_isPause) return;
        m_isPause = true;
        AppFacade.instance?.SendNotification(NoticeConst.CS_PLAYER_STOP_MOVE);
        Announce(SearchPathStateType.PAUSE_PATH);
    }

    public void ContinueMove()
    {
        if (!m_isAutoMoveUse || !m_isPause) return;
        m_isPause = false;
        Announce(SearchPathStateType.CONTINUE_PATH);
    }

    /// <summary>Ends a move in progress; a hand stop also tells the server the hero stops.</summary>
    public void StopMove(bool isHandStop)
    {
        if (m_isAutoMoveUse)
        {
            m_isAutoMoveUse = false;
            HCharacter?.StopMove();
            if (isHandStop)
            {
                Announce(SearchPathStateType.BREAK_PATH_HAND);
                AppFacade.instance?.SendNotification(NoticeConst.CS_PLAYER_STOP_MOVE);
            }
            else Announce(SearchPathStateType.BREAK_PATH);
        }
        m_isOnTransfer = false;
    }

    void OnEnterMapStart()
    {
        m_canAutoMove = false;
        if (!m_isOnTransfer) StopMove(true);
    }

    void OnEnterMapEnd()
    {
        m_canAutoMove = true;
        FinishTransfer();
    }

    /// <summary>A map was entered: the destination map restarts the move there, another map walks on to the route's next entrance.</summary>
    public void FinishTransfer()
    {
        m_curMapId = MainCityModule.GetCurrentMapId();
        if (!m_isOnTransfer) return;
        ContinueMove();
        if (m_curMapId == m_endMapId)
        {
            m_isOnTransfer = false;
            SearchPathToMapPoint(m_endMapId, m_dstEndPos, m_onMoveEnd, m_targetType, m_dstEndDist, null, 0);
            return;
        }
        if (m_mapSearchList.Count == 0) return;
        var next = m_mapSearchList[0];
        m_mapSearchList.RemoveAt(0);
        ContinueMapSearch(next);
    }
}
