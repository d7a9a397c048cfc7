/*
 * Turns presses on a skill button into skill requests, by one of two paths chosen in OnPress. A
 * normal skill asks at once and then repeats from LateUpdate while held. Any other skill starts a
 * timer in PressAim: LateUpdate opens the aim range and later the description tip, OnDrag moves
 * the aim, and ReleaseAim decides between a plain cast, an aimed cast and a cancel. The paths
 * share m_skillCfg, the press start time and the flags for range and cancel.
 */
using System.Numerics;
using Engine;

namespace Client;

public partial class ControlUISkillButton
{
    /// <summary>The touch of this button: the mouse without touches, zero without an interface camera, else the touch nearest the knob.</summary>
    public Vector3 GetJoystickTouchPos()
    {
        if (ControlTouch.touchCount == 0) return ControlTouch.mousePosition;
        if (UiCamera is not { } cam) return Vector3.Zero;
        // Choosing the touch by its distance to the knob keeps a second finger, such as the one on
        // the movement joystick, from steering this aim.
        var knob = m_tfJoystick != null ? m_tfJoystick.Position : Transform.Position;
        return ControlTouch.Nearest(ControlTouch.WorldToScreen(cam, knob));
    }

    /// <summary>A screen point in the range node's local space.</summary>
    Vector3 RangeLocal(Camera cam, Vector3 screen)
    {
        var world = ControlTouch.ScreenToWorld(cam, screen);
        var node = m_goRangeNode != null ? m_goRangeNode.Transform : Transform;
        return node.InverseTransformPoint(world);
    }

    public void OnPress(bool isPressed)
    {
        var hero = MainCityModule.GetHero();
        // A running plot blocks new presses only. A release still passes, so an aim opened before
        // the plot can close.
        if (hero == null || (isPressed && ControlUI.PlotRunning)) return;
        if (hero.isShareRide)
        {
            PopUpCenter.LuaChatTipUtilShowSysPopTip(LuaConfigHelp.GetMsgTip("MSG_TIP_SHARE_RIDER_CAN_NOT_USE_SKILL"), false);
            return;
        }
        if (!m_isSkillUnlock)
        {
            // The tip waits for the release, so one tap on a locked button shows it once.
            if (!isPressed) SkillData.CheckToShowTipBySkillBtnIndex(m_skillBtnIndex);
            return;
        }
        if (m_isNormalSkill)
        {
            if (isPressed) RepeatStep();
            else { m_normalClickTimeCount = 0; m_isOnPressSkill = false; }
            return;
        }
        if (isPressed) PressAim();
        else ReleaseAim();
    }

    void PressAim()
    {
        m_isOnPressSkill = false;
        var local = UiCamera is { } cam ? RangeLocal(cam, GetJoystickTouchPos()) : Vector3.Zero;
        // Cleared before TintRange below, which reads it; otherwise the range would keep the
        // colour of an earlier cancelled aim.
        m_isOnCancelRange = false;
        m_pressStartTime = Now;
        if (m_tfJoystick != null) m_tfJoystick.LocalPosition = ControlTouch.ClampLength(local, MAX_JOYSTICK_DRAG_RANGE);
        UpdateElementDepth(ON_PRESS_ELEMENT_DEPTH_UP);
        TintRange();
    }

    void ReleaseAim()
    {
        int id = m_skillCfg?.id ?? 0;
        // The range never opened, so this was a short tap: the skill is asked for by id alone,
        // without an aim point.
        if (!m_isSkillRangeShow && !m_isOnCancelRange && m_skillCfg != null) Send(NoticeConst.WANT_USE_SKILL_BY_KEY, id);
        m_pressStartTime = NO_PRESS_START_TIME;
        m_goRangeNode?.SetActive(false);
        skillDragInfo.skillId = id;
        skillDragInfo.isPress = false;
        skillDragInfo.pressPoint = m_joystickPosPct;
        Send(NoticeConst.PLAYER_PRESS_SKILL, skillDragInfo);
        // An aimed cast follows the notice that the press ended. Both tests of m_isSkillRangeShow
        // must come before it is cleared below, or an aimed release would be lost.
        if (m_isSkillRangeShow && !m_isOnCancelRange && m_skillCfg != null) SendRelease(id);
        m_isSkillRangeShow = false;
        UpdateElementDepth(0);
        if (m_skillCfg != null) SkillData.OpenOrCloseSkillDescTip(false, id);
        m_showDescSkillID = 0;
        TintRange();
    }

    void SendRelease(int id)
    {
        skillDragReleaseInfo.autoTarget = false;
        skillDragReleaseInfo.skillId = id;
        skillDragReleaseInfo.pressPoint = m_joystickPosPct;
        Send(NoticeConst.CONTROL_WANT_USE_SKILL, skillDragReleaseInfo);
    }

    /// <summary>One step of a held normal-skill button: a request every fifth step, the first at once.</summary>
    void RepeatStep()
    {
        m_isOnPressSkill = true;
        // Sending sets the count to 5, the next five calls only count down to 0, and the sixth
        // sends again. OnPress zeroes the count on release, so a new press sends at once.
        if (m_normalClickTimeCount > 0) { m_normalClickTimeCount--; return; }
        SendRelease(m_skillCfg?.id ?? 0);
        UpdateElementDepth(0);
        m_normalClickTimeCount = 5;
    }

    void TintRange()
    {
        if (m_spriteRange != null) m_spriteRange.color = m_isOnCancelRange ? ON_CANCEL_COLOR : OUT_CANCEL_COLOR;
    }

    protected override void LateUpdate()
    {
        if (!m_isSkillUnlock) return;
        if (m_isNormalSkill)
        {
            if (m_isOnPressSkill) RepeatStep();
            return;
        }
        float now = Now;
        // m_isSkillRangeShow lets this run once per press. OnTouchStart has to come before the
        // notice, because it computes the m_joystickPosPct that is sent as pressPoint.
        if (now >= m_pressStartTime + SHOW_SKILL_RANGE_PRESS_TIME && !m_isSkillRangeShow)
        {
            m_goRangeNode?.SetActive(true);
            m_isSkillRangeShow = true;
            m_isOnPressSkill = true;
            OnTouchStart();
            skillDragInfo.skillId = m_skillCfg?.id ?? 0;
            skillDragInfo.pressPoint = m_joystickPosPct;
            skillDragInfo.isPress = true;
            Send(NoticeConst.PLAYER_PRESS_SKILL, skillDragInfo);
        }
        // m_showDescSkillID is 0 while no tip has been shown in this press, so the tip opens only
        // once.
        if (now >= m_pressStartTime + SHOW_SKILL_DESC_TIP_PRESS_TIME && m_skillCfg != null && m_showDescSkillID == 0)
        {
            SkillData.OpenOrCloseSkillDescTip(true, m_skillCfg.id);
            m_showDescSkillID = m_skillCfg.id;
        }
    }

    public void OnDragStart()
    {
        if (m_skillCfg != null && m_showDescSkillID != 0) SkillData.OpenOrCloseSkillDescTip(false, 0);
        // With -1 the test for 0 in LateUpdate fails, so the tip stays closed for the rest of the
        // press; ReleaseAim sets 0 again.
        m_showDescSkillID = -1;
    }

    public void OnDrag(Vector2 delta)
    {
        // The delta is ignored and the touch is read afresh. Drags before the range opens do not
        // aim.
        if (m_isSkillRangeShow && m_isSkillUnlock) OnTouchChangeShow(GetJoystickTouchPos());
    }
}
