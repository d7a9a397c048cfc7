using System.Numerics;
using Engine;

namespace Client;

public partial class ControlUI
{
    /// <summary>The mouse without touches; otherwise the touch nearest the joystick base (zero when none is near).</summary>
    public Vector3 GetJoystickTouchPos()
    {
        if (ControlTouch.touchCount == 0) return ControlTouch.mousePosition;
        var basePos = m_tfJoystickNode != null ? m_tfJoystickNode.Position : Vector3.Zero;
        return ControlTouch.Nearest(ControlTouch.WorldToScreen(UiCamera, basePos));
    }

    /// <summary>The joystick touch as an interface world point and in the base's local space.</summary>
    (Vector3 world, Vector3 local) TouchInBase()
    {
        var world = ControlTouch.ScreenToWorld(UiCamera, GetJoystickTouchPos());
        var local = m_tfJoystickNode != null ? m_tfJoystickNode.InverseTransformPoint(world) : world;
        return (world, local);
    }

    Vector3 KnobPos => m_tfJoystickPoint != null ? m_tfJoystickPoint.LocalPosition : Vector3.Zero;

    static void SendKnob(Vector3 knob) => AppFacade.instance?.SendNotification(NoticeConst.CONTROL_CHANGE_JGGOLE_POINT_POS, knob);

    /// <summary>
    /// A press beyond 90 units of the base moves the base under the finger (the knob stays centred); a nearer one puts
    /// the knob under the finger. A release, or a press without a hero, resets the joystick.
    /// </summary>
    public void OnJoystickAreaPress(GameObject? go, bool isPress)
    {
        var hero = MainCityModule.GetHero();
        if (hero == null)
        {
            isPressRoker = false;
            m_isJoyPress = false;
            ResetJoystick();
            return;
        }
        if (!isPress) { m_isJoyPress = false; ResetJoystick(); return; }
        if (PlotRunning) return;
        m_isJoyPress = true;
        UseSkillHelpControl.Of(hero).MoveTryClearWait();
        var (world, local) = TouchInBase();
        if (local.Length() > MAX_JOGGLE_POINT_DIS_TO_NODE)
        {
            if (m_tfJoystickNode != null) m_tfJoystickNode.Position = new Vector3(world.X, world.Y, m_tfJoystickNode.Position.Z);
        }
        else if (m_tfJoystickPoint != null) m_tfJoystickPoint.LocalPosition = local;
        SendKnob(KnobPos);
        SendBoth(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL);
        LuaFacade.SendNotification(NoticeConst.PLAYER_JOYSTICK_DRAG);
    }

    void ResetJoystick()
    {
        if (m_tfJoystickNode != null) m_tfJoystickNode.LocalPosition = m_joystickNodeInitPos;
        if (m_tfJoystickPoint != null) m_tfJoystickPoint.LocalPosition = Vector3.Zero;
        SendKnob(KnobPos);
    }

    /// <summary>While held: the knob follows the finger on at most the 90-unit circle (the widget's delta is not used).</summary>
    public void OnJoystickPointDrag(GameObject? go, Vector2 delta)
    {
        if (!m_isJoyPress || PlotRunning) return;
        var knob = ControlTouch.ClampLength(TouchInBase().local, MAX_JOGGLE_POINT_DIS_TO_NODE);
        if (m_tfJoystickPoint != null) m_tfJoystickPoint.LocalPosition = knob;
        SendKnob(KnobPos);
        LuaFacade.SendNotification(NoticeConst.CONTROL_CHANGE_JGGOLE_POINT_POS);
        SendBoth(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL);
    }

    public void OnJoystickPointDragEnd(GameObject? go)
    {
        m_isJoyPress = false;
        if (m_tfJoystickNode != null) m_tfJoystickNode.LocalPosition = m_joystickNodeInitPos;
        if (m_tfJoystickPoint != null) m_tfJoystickPoint.LocalPosition = Vector3.Zero;
        SendKnob(Vector3.Zero);
        LuaFacade.SendNotification(NoticeConst.PLAYER_JOYSTICK_DRAG_END);
    }

    public void OnPressRoker(GameObject? go, bool isPress)
    {
        isPressNormalKey = false;
        if (isPress) isPressRoker = true;
    }

    /// <summary>The rocker's first drag starts the joystick at the finger, then every drag steers it.</summary>
    public void OnDragRoker(GameObject? go, Vector2 delta)
    {
        isPressNormalKey = false;
        if (PlotRunning) return;
        if (isPressRoker)
        {
            OnJoystickAreaPress(go, true);
            isPressRoker = false;
        }
        OnJoystickPointDrag(go, delta);
    }

    public void OnDragEndRoker(GameObject? go) => OnJoystickPointDragEnd(go);
}
