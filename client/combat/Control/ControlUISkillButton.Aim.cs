using System.Numerics;
using Engine;

namespace Client;

public partial class ControlUISkillButton
{
    /// <summary>
    /// The aim opens where the finger landed; a guided skill with a focus target in range opens aimed at the target
    /// instead (its direction turned by the main camera's yaw, its length the target's share of the use distance).
    /// </summary>
    public void OnTouchStart()
    {
        var t = GetJoystickTouchPos();
        m_touchOffPos = t - m_initZeroTouch;
        if (PreAimAtTarget() is { } local && UiCamera is { } cam)
        {
            t = ControlTouch.WorldToScreen(cam, Transform.TransformPoint(local));
            m_touchOffPos = Vector3.Zero;
        }
        OnTouchChangeShow(t);
    }

    /// <summary>The button-local aim point toward the hero's focus target, or null when the skill does not pre-aim.</summary>
    Vector3? PreAimAtTarget()
    {
        var cfg = m_skillCfg;
        if (cfg == null || cfg.isNormalSkill || !cfg.active || cfg.skillData.guideData.skillGuideType == SkillGuideType.NONE) return null;
        var hero = MainCityModule.GetHero();
        if (hero == null || UseSkillHelpControl.Of(hero) is not { focusTargetId: not 0 } help) return null;
        var target = FightControl.GetFightRole(help.focusTargetId);
        if (target == null) return null;
        var delta = target.cacheTransform.Position - hero.cacheTransform.Position;
        float dx = delta.X, dz = delta.Z, d = MathF.Sqrt(dx * dx + dz * dz), r = cfg.skillData.useDistance;
        if (d > r) return null;
        float f = MathF.Min(d / r, 1f);
        float h = 0, g = 0;
        if (d > 0.00001f) { h = f * MAX_JOYSTICK_DRAG_RANGE * dx / d; g = f * MAX_JOYSTICK_DRAG_RANGE * dz / d; }
        float psi = GameVars.mainCamera is { } main && main.IsAlive ? main.Transform.EulerAngles.Y * MathF.PI / 180f : 0f;
        return new Vector3(h * MathF.Cos(psi) - g * MathF.Sin(psi), h * MathF.Sin(psi) + g * MathF.Cos(psi), 0);
    }

    /// <summary>One aim update from a screen point: cancel state and hint, range tint, the knob, "PLAYER_DRAG_SKILL".</summary>
    public void OnTouchChangeShow(Vector3 p)
    {
        if (UiCamera is not { } cam) { CancelShowRange(); return; }
        var local = RangeLocal(cam, p - m_touchOffPos);
        float s = local.X * local.X + local.Y * local.Y, c = m_cancelDistance * m_cancelDistance;
        bool wasCancel = m_isOnCancelRange;
        m_isOnCancelRange = s >= c;
        if (m_cancelTipsNode != null)
        {
            m_cancelTipsNode.Transform.LocalEulerAngles = new Vector3(0, 0, -MathF.Atan2(local.X, local.Y) * 180f / MathF.PI);
            m_cancelTipsNode.alpha = CancelHintAlpha(s, c);
        }
        m_cancelOn?.SetActive(m_isOnCancelRange);
        m_cancelOff?.SetActive(!m_isOnCancelRange);
        if (wasCancel != m_isOnCancelRange) TintRange();
        var knob = ControlTouch.ClampLength(local, MAX_JOYSTICK_DRAG_RANGE);
        if (m_tfJoystick != null) m_tfJoystick.LocalPosition = knob;
        m_joystickPosPct = new Vector2(knob.X, knob.Y) / MAX_JOYSTICK_DRAG_RANGE;
        skillDragInfo.pressPoint = m_joystickPosPct;
        skillDragInfo.isCancel = m_isOnCancelRange;
        Send(NoticeConst.PLAYER_DRAG_SKILL, skillDragInfo);
    }

    /// <summary>The cancel hint's alpha for squared finger distance <paramref name="s"/> and squared cancel distance <paramref name="c"/>.</summary>
    public static float CancelHintAlpha(float s, float c) =>
        s >= c ? 1f : Math.Clamp(2f * (62500f - MathF.Abs(s - c)) / 62500f, 0f, 1f);
}
