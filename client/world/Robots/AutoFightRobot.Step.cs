using System.Numerics;

namespace Client;

public partial class AutoFightRobot
{
    static bool IsCopyMap => MainCityModule.instance?.mapInfo?.isInCopyMap == true;

    static float DefaultLimit => IsCopyMap ? float.MaxValue : AUTO_FIGHT_ENEMY_MAX_SQR_DIST;

    /// <summary>
    /// The target: the control's fight target while it stays inside the fight area, else the best enemy near the
    /// hero, else near the fight centre. Nothing while the hero follows its team leader (the focus is kept).
    /// </summary>
    public FightCharacter? UpdateFightTarget()
    {
        var things = MainCityModule.instance?.thingsContainer;
        uint focus = focusTargetId;
        m_targetEnemy = focus == 0 ? null : things?.GetCharacter(focus) as FightCharacter;
        if (TeamFollowState()) return null;
        if (things != null && BindCharacter is { } hero && (m_targetEnemy == null || !CheckTargetEnemyIsInAutoFightRange()))
        {
            int group = UseSkillHelpCtrl?.lastFocusTargetGroupType ?? 0;
            float limit = DefaultLimit;
            m_targetEnemy = things.SearchPosNearestEnemy(hero.cacheTransform.Position, limit, m_targetTempId, group)
                            ?? things.SearchPosNearestEnemy(m_startPos, limit, m_targetTempId, group);
        }
        return m_targetEnemy;
    }

    /// <summary>A living target within the fight area: the map's squared radius when set, else 400 (no limit in an instance), from the fight centre in 3D.</summary>
    public bool CheckTargetEnemyIsInAutoFightRange()
    {
        var t = m_targetEnemy;
        if (t == null || !t.IsAlive || BindCharacter == null || t.characterInfo is not { } rec || rec.hp <= 0) return false;
        float limit = MainCityModule.instance?.mapInfo is { autoFightArea: > 0 } m ? m.autoFightArea : DefaultLimit;
        return Vector3.DistanceSquared(m_startPos, t.cacheTransform.Position) <= limit;
    }

    protected override void LateUpdate() => Step();

    /// <summary>One late step: stand aside, restart, pick and attack.</summary>
    public void Step()
    {
        if (!m_isAutoFightUse || !m_canAutoFight || StoryModuleLogic.ins.isRuning || GameDataManager.Inst.playerSkillData.isSkilling) return;
        var hero = BindCharacter;
        var module = MainCityModule.instance;
        if (hero == null || hero.isDead || module == null) return;
        var things = module.thingsContainer;
        if (m_isServerAutoMoveTargetPos && !TeamFollowState() && things.SearchNearestEnemy(-1) is { } near)
        {
            SearchPathRobot.ins.SearchPathToMapPoint(MainCityModule.GetCurrentMapId(), near.cacheTransform.Position, null,
                SearchPathTargetType.NONE, SearchPathRobot.DEFAULT_END_DIST, null, 0);
            m_isServerAutoMoveTargetPos = false;
            return;
        }
        if (SearchPathRobot.ins.IsAutoMoveUse || OnPause)
        {
            m_lastFrameIsPause = true;
            return;
        }
        if (m_lastFrameIsPause)
        {
            StartAutoFight();
            m_lastFrameIsPause = false;
        }
        float now = Now;
        if (now - m_lastPutSkillTime < PUT_SKILL_TIME_STRIDE) return;
        m_lastPutSkillTime = now;
        var picked = UpdateFightTarget();
        if (picked == null && !TeamFollowState())
        {
            if (IsCopyMap && now - m_lastAutoFightSearchEnemyStartT > AUTO_FIGHT_SEARCH_ENEMY_TIME)
            {
                m_lastAutoFightSearchEnemyStartT = now;
                AppFacade.instance?.SendNotification(NoticeConst.SC_RAID_QUERY_TARGET_POS);
            }
            return;
        }
        var ctrl = UseSkillHelpCtrl;
        if (things.IsCharacterCanAttacked(m_targetEnemy)) ctrl?.TryToAtteckTartget(m_targetEnemy);
        else
        {
            ctrl?.SetFocusCharacter(0);
            m_targetEnemy = null;
        }
    }
}
