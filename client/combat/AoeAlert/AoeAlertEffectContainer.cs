using Engine;

namespace Client;

/// <summary>The warned areas of one area alert, growing from 20 % to full on the server's clock.</summary>
public class AoeAlertEffectContainer : Component
{
    public List<AoeAlertEffect>? aoeAlertEffects = new();
    public map.ReleaseAoeAlert? m_data;
    public float m_startTime, m_endTime, m_disposeTime;
    public uint objID;
    /// <summary>The real-time clock warnings run on.</summary>
    public static Func<float> clock = () => Time.RealtimeSinceStartup;

    public void Init(map.ReleaseAoeAlert data)
    {
        m_data = data;
        objID = data.objID;
        ShowEffect();
    }

    public void ShowEffect()
    {
        var d = m_data!;
        var skill = PlayerSkillData.GetSkillItemCfg((int)d.typeID);
        if (skill == null || skill.aoeId <= 0) return;
        var aoe = AoeConfigUtil.GetAoeItemCfg(skill.aoeId);
        if (aoe == null) return;
        long serverNow = (long)(LuaConfigHelp.GetServerTime() * 1000);
        long elapsed = Math.Max(0L, serverNow - (long)d.startTime);
        m_startTime = clock() - elapsed / 1000f;
        m_endTime = m_startTime + aoe.delayTime;
        m_disposeTime = m_startTime + (skill.globleCDTime > 0 ? skill.globleCDTime : aoe.delayTime);
        for (int i = 0; i < d.posList.Count; i++)
        {
            float yaw = i < d.angleList.Count ? BattleTools.GetServerAngleToClient(d.angleList[i]) : 0f;
            foreach (var a in RayAngles(skill.guideData.skillGuideType, aoe.rayCount, yaw))
            {
                var e = new AoeAlertEffect();
                e.ShowEffect(Transform, d.posList[i], a, skill, aoe, d);
                aoeAlertEffects!.Add(e);
            }
        }
    }

    /// <summary>The yaws drawn at one position: rays at whole-degree steps of 360 / rayCount for a scattering guide, else the yaw itself.</summary>
    public static IEnumerable<float> RayAngles(SkillGuideType type, int rayCount, float yaw)
    {
        if (type != SkillGuideType.QUAD_SCATTERING) { yield return yaw; yield break; }
        if (rayCount <= 0) yield break;
        int step = 360 / rayCount;
        for (int r = 0; r < rayCount; r++) yield return yaw + r * step;
    }

    /// <summary>The alert's growth at a real time: 0.2 before its start, then up to 1 at its end.</summary>
    public static float Rate(float now, float start, float end)
    {
        float t = end > start ? (now - start) / (end - start) : 1f;
        return t < 0 ? 0.2f : 0.2f + 0.8f * Math.Min(t, 1f);
    }

    /// <summary>True asks the caller to remove the warning.</summary>
    public bool OnUpdate()
    {
        if (aoeAlertEffects == null || aoeAlertEffects.Count == 0) return true;
        float now = clock();
        if (now > m_disposeTime) return true;
        float rate = Rate(now, m_startTime, m_endTime);
        foreach (var e in aoeAlertEffects) e.Update(rate);
        return false;
    }

    public void OnRemoveFromScene()
    {
        if (aoeAlertEffects == null) return;
        foreach (var e in aoeAlertEffects) e.OnRemoveFromScene();
        aoeAlertEffects = null;
    }
}
