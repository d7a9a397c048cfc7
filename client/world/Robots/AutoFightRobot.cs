using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The auto-fight robot: once switched on it picks an enemy near the hero, or near where the fight started, and
/// has the hero's skill-use control attack it, every frame after the frame's other work. It stands aside for a
/// second after each manual action and while the auto-move robot walks, and holds while a story runs, during the
/// global skill cooldown and while a map loads. In an instance without an enemy in reach it asks the server where
/// the targets are, at most every five seconds.
/// </summary>
public partial class AutoFightRobot : RobotBase
{
    public const float PUT_SKILL_TIME_STRIDE = 0.0f;
    public const float NO_CTRL_CONTINUE_TIME = 1.0f;
    public const float AUTO_FIGHT_ENEMY_MAX_SQR_DIST = 400.0f;
    public const float AUTO_FIGHT_SEARCH_ENEMY_TIME = 5.0f;
    const float ServerTargetSqrDist = 225f;

    static AutoFightRobot? instance;
    public static AutoFightRobot ins => instance != null ? instance : instance = Make<AutoFightRobot>("AutoFightRobot");

    /// <summary>A fresh run: the next use makes a new robot.</summary>
    public static void Reset() => instance = null;

    public override string MediatorName => "AutoFightRobot";
    protected override string[] Interests => new[] { "PLAYER_EXECUTE_HAND_CONTROL", "SCENE_ENTERMAP_START", "SCENE_ENTERMAP_END" };

    public bool m_isAutoFightUse;
    public bool m_canAutoFight;
    public bool m_lastFrameIsPause;
    public bool m_realAutoFightStatus;
    public float m_lastPutSkillTime;
    public float m_lastPauseStartTime;
    public float m_lastAutoFightSearchEnemyStartT;
    public Vector3 m_startPos;
    public int m_mapId;
    public int m_targetTempId = -1;
    public bool m_isServerAutoMoveTargetPos;
    public FightCharacter? m_targetEnemy;

    public float AutoFightEnemyMaxSqrDist => AUTO_FIGHT_ENEMY_MAX_SQR_DIST;
    public HeroCharacter? BindCharacter => MainCityModule.GetHero();
    public UseSkillHelpControl? UseSkillHelpCtrl => BindCharacter is { } hero ? hero.useSkillHelpControl ?? UseSkillHelpControl.Of(hero) : null;
    /// <summary>The skill-use control's fight target (0 when the focus cannot be attacked, or without a control).</summary>
    public uint focusTargetId => UseSkillHelpCtrl?.fightTargetId ?? 0;
    public bool OnPause => Now - m_lastPauseStartTime < NO_CTRL_CONTINUE_TIME;
    public int targetTempId { get => m_targetTempId; set => m_targetTempId = value; }
    public bool IsServerAutoMoveTargetPos { get => m_isServerAutoMoveTargetPos; set => m_isServerAutoMoveTargetPos = value; }
    public bool RealAutoFightStatus { get => m_realAutoFightStatus; set => m_realAutoFightStatus = value; }

    public bool CanAutoFight
    {
        get => m_canAutoFight;
        set
        {
            m_canAutoFight = value;
            UpdateRealStatus();
        }
    }

    /// <summary>Switching; while the hero follows its team leader auto-fight stays on.</summary>
    public bool IsAutoFightUse
    {
        get => m_isAutoFightUse;
        set
        {
            if (value == m_isAutoFightUse) return;
            bool v = value || TeamFollowState();
            m_isAutoFightUse = v;
            if (v) StartAutoFight();
            else EndAutoFight();
            UpdateRealStatus();
            AppFacade.instance?.SendNotification(NoticeConst.AUTO_FIGHT_STATE_CHANGE, v);
            LuaFacade.SendNotification(NoticeConst.PLAYER_FIGHT_ROBOT_STATE_CHANGE_TO_LUA, m_realAutoFightStatus);
        }
    }

    public void SwitchAutoFightState() => IsAutoFightUse = !IsAutoFightUse;

    protected override void RegisterHandles()
    {
        m_dicRegHandle[NoticeConst.PLAYER_EXECUTE_HAND_CONTROL] = _ => Pause();
        m_dicRegHandle[NoticeConst.SCENE_ENTERMAP_START] = _ =>
        {
            if (!m_canAutoFight) return;
            m_canAutoFight = false;
            m_realAutoFightStatus = false;
        };
        m_dicRegHandle[NoticeConst.SCENE_ENTERMAP_END] = _ =>
        {
            if (m_canAutoFight) return;
            m_canAutoFight = true;
            m_realAutoFightStatus = m_isAutoFightUse;
        };
    }

    void UpdateRealStatus() => m_realAutoFightStatus = m_isAutoFightUse && m_canAutoFight;

    /// <summary>The fight area moves to where the hero stands and a target is picked.</summary>
    public void StartAutoFight()
    {
        var hero = BindCharacter;
        if (hero == null) return;
        m_lastPutSkillTime = 0;
        m_lastPauseStartTime = 0;
        m_startPos = hero.cacheTransform.Position;
        m_mapId = MainCityModule.GetCurrentMapId();
        m_targetEnemy = UpdateFightTarget();
        UpdateRealStatus();
        LuaFacade.SendNotification(NoticeConst.PLAYER_FIGHT_ROBOT_STATE_CHANGE_TO_LUA, m_realAutoFightStatus);
    }

    void EndAutoFight()
    {
        m_realAutoFightStatus = false;
        m_targetTempId = -1;
        AppFacade.instance?.SendNotification(NoticeConst.AUTO_FIGHT_STATE_CHANGE, false);
        LuaFacade.SendNotification(NoticeConst.PLAYER_FIGHT_ROBOT_STATE_CHANGE_TO_LUA, false);
    }

    /// <summary>A manual action: the robot stands aside for <see cref="NO_CTRL_CONTINUE_TIME"/>.</summary>
    public void Pause()
    {
        m_lastPauseStartTime = Now;
        m_targetTempId = -1;
        UpdateRealStatus();
        LuaFacade.SendNotification(NoticeConst.PLAYER_FIGHT_ROBOT_STATE_CHANGE_TO_LUA, m_realAutoFightStatus);
    }

    /// <summary>Whether the hero follows its team leader (the scripts' answer; false without one).</summary>
    static bool TeamFollowState()
    {
        using var fn = LuaPort.GetLuaFun("LuaPort_GetTeamFollowState");
        if (fn == null) return false;
        var r = fn.Invoke();
        for (int i = 1; i < r.Length; i++) (r[i] as IDisposable)?.Dispose();
        return r.Length > 0 && ScriptConfig.ToFlag(r[0]);
    }
}
