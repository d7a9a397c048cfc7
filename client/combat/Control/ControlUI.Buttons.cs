using Engine;
using Scripting;

namespace Client;

public partial class ControlUI
{
    /// <summary>While a story plot runs the controls take no touches and no keys.</summary>
    public static bool PlotRunning => StoryModuleLogic.ins.isRuning;

    public const string ShareRiderTip = "MSG_TIP_SHARE_RIDER_CAN_NOT_USE_SKILL", TeamFollowTip = "MSG_TIP_TEAM_CANCEL_FOLLOW_TO_DO";

    /// <summary>Asks for the normal skill; the tap effect plays on the first two taps and again once a second has passed.</summary>
    public void OnClickNormalSkill(GameObject? go)
    {
        var hero = MainCityModule.GetHero();
        if (hero == null || PlotRunning) return;
        if (hero.isShareRide) { Tip(ShareRiderTip); return; }
        clickSkillNormalCount++;
        AppFacade.instance?.SendNotification(NoticeConst.WANT_USE_SKILL_BY_KEY, SkillData.normalSkillId);
        float now = Time.RealtimeSinceStartup;
        if (now - lastSkillNormalClickTime <= skillNormalEffectIntervalTime && clickSkillNormalCount > 2) return;
        if (m_btnNorMalSkill != null)
            UIEffectUtil.CreateEffectByUIEffectWidget(m_btnNorMalSkill.Transform, normalSkillEffectID, false, false, 0.5f, 10, 10, 10, 5);
        lastSkillNormalClickTime = now;
        if (clickSkillNormalCount > 2) clickSkillNormalCount = 1;
    }

    /// <summary>After an accepted cast: chain normal attacks while a focus target stays and the hero stands.</summary>
    void TryStartCombo()
    {
        var robot = AutoFightRobot.ins;
        var hero = MainCityModule.GetHero();
        if (!robot.m_isAutoFightUse && robot.focusTargetId != 0 && !StoryModuleLogic.ins.isRuning && hero != null && !hero.isMoving)
            isPressNormalKey = true;
    }

    /// <summary>The chaining step: the normal skill queued every fifth frame; moving or losing the target ends it.</summary>
    void ComboStep()
    {
        if (!isPressNormalKey) return;
        var hero = MainCityModule.GetHero();
        if (hero == null) return;
        var help = UseSkillHelpControl.Of(hero);
        if (!hero.isMoving && AutoFightRobot.ins.focusTargetId != 0)
        {
            if (++pressIndex < 5) return;
            pressIndex = 0;
            if (m_isJoyPress) isPressNormalKey = false;
            else help.TrySetNormalCombo(SkillData.normalSkillId);
            return;
        }
        isPressNormalKey = false;
        help.MoveTryClearWait();
        pressIndex = 0;
    }

    /// <summary>Focuses the next target, unless the hero follows its team leader.</summary>
    public void OnClickChangeTarget(GameObject? go)
    {
        if (PlotRunning) return;
        var hero = MainCityModule.GetHero();
        if (hero == null) return;
        if (FollowsTeamLeader()) { Tip(TeamFollowTip); return; }
        UseSkillHelpControl.Of(hero).SwitchTarget();
    }

    static bool FollowsTeamLeader()
    {
        using var fn = LuaPort.GetLuaFun("LuaPort_GetTeamFollowState");
        if (fn == null) return false;
        var r = fn.Invoke();
        for (int i = 1; i < r.Length; i++) (r[i] as IDisposable)?.Dispose();
        return r.Length > 0 && ScriptConfig.ToFlag(r[0]);
    }

    /// <summary>Adds five test robots next to the hero (a handler an interface template can bind).</summary>
    public void OnAddRobotClick(GameObject? button) => TestClientRoleLogic.AddRolesToScene(5);

    /// <summary>Mounts or dismounts; a standing hero also counts as taking manual control.</summary>
    public void OnJoystickPointClick(GameObject? go)
    {
        var hero = MainCityModule.GetHero();
        if (hero == null) return;
        SkillData.ChangeMountState(true);
        if (!hero.isMoving) SendBoth(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL);
    }
}
