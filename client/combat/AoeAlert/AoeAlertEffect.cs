/*
 * Draws one warned area as two copies of the same effect: a fixed one showing the full extent and
 * one that grows until it covers it. The container calls ShowEffect once, then Update with a
 * growth rate, and OnRemoveFromScene at the end.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>One warned area: a base effect at full size and an alert effect that grows over it.</summary>
public class AoeAlertEffect
{
    public EffectThing? m_baseEffect, m_alertEffect;
    public SkillItemData? m_skillData;

    /// <summary>
    /// Types without their own case are drawn as circles.
    /// </summary>
    public static string GetBaseEffectName(SkillGuideModelType type) => type switch
    {
        SkillGuideModelType.CUBE => "EF_SkillGuide@Outsidequad_boss_shixian",
        SkillGuideModelType.SECTOR_120 => "EF_SkillGuide@InsideSector_boss_120_shixian",
        _ => "EF_SkillGuide@OutsideCircle_boss_shixian",
    };

    public static string GetAlertEffectName(SkillGuideModelType type) => GetBaseEffectName(type);

    public void ShowEffect(Transform root, role.Position pos, float angle, SkillItemData data, AoeItemData? aoeData, map.ReleaseAoeAlert? releaseData)
    {
        m_skillData = data;
        var g = data.guideData;
        BattleTools.GetFixYPosition(pos, out var ground);
        // Lifts both effects slightly off the ground surface.
        ground.Y += 0.2f;
        m_baseEffect = Place(root, GetBaseEffectName(g.skillGuideModelType), ground, angle);
        if (m_baseEffect != null)
            m_baseEffect.Transform.LocalScale = g.skillGuideModelType == SkillGuideModelType.CUBE ? new Vector3(g.width, 1, g.height) : new Vector3(g.radius, 1, g.radius);
        m_alertEffect = Place(root, GetAlertEffectName(g.skillGuideModelType), ground, angle);
        // Stays invisible until the first Update sets a size; otherwise it would start at full
        // extent.
        if (m_alertEffect != null) m_alertEffect.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>
    /// The position is set in world space but the angle relative to root, so a turned root would
    /// turn the effect without moving it.
    /// </summary>
    static EffectThing? Place(Transform root, string name, Vector3 at, float angle)
    {
        var ef = EffectManager.ins.CreateEffectByName(name);
        if (ef == null) return null;
        ef.Transform.SetParent(root, false);
        ef.Transform.Position = at;
        ef.Transform.LocalEulerAngles = new Vector3(0, angle, 0);
        ef.isLoop = true;
        ef.Play();
        return ef;
    }

    /// <summary>The alert's size at a growth rate: a rectangle grows along its length, circles and sectors outward.</summary>
    public static Vector3 AlertScale(SkillGuideData g, float rate) =>
        g.skillGuideModelType == SkillGuideModelType.CUBE ? new Vector3(g.width, 1, g.height * rate) : new Vector3(g.radius * rate, 1, g.radius * rate);

    /// <summary>
    /// Sets the size from the rate alone, not from the last size: a rectangle of width 2 and height
    /// 6 at rate 0.5 becomes (2, 1, 3).
    /// </summary>
    public void Update(float rate)
    {
        if (m_alertEffect != null && m_skillData != null) m_alertEffect.Transform.LocalScale = AlertScale(m_skillData.guideData, rate);
    }

    public void OnRemoveFromScene()
    {
        // An effect may already be destroyed by now, so only living ones are recovered. Nulling
        // both makes a second call harmless.
        if (m_baseEffect != null && m_baseEffect.IsAlive) m_baseEffect.Recover();
        if (m_alertEffect != null && m_alertEffect.IsAlive) m_alertEffect.Recover();
        m_baseEffect = m_alertEffect = null;
    }
}
