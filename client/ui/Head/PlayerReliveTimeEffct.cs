using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>The revive countdown over a dead player (effect row 20): whole seconds left, rounded up, until it ends empty.</summary>
public class PlayerReliveTimeEffct : CharacterHead2DEff
{
    public const int EFF_CFG_ID = 20;
    public bool m_isEnd;
    public float m_endTime;
    public UILabel? m_labelTime;

    public override Vector3 GetAdjustOffset() => new(0, 1.15f, 0);
    public override string? GetEffPath() => HeadEffectUtil.EffPathOf(EFF_CFG_ID);

    public void Init(float remainReliveTime)
    {
        m_isEnd = false;
        m_endTime = Time.RealtimeSinceStartup + remainReliveTime;
        UpdateTime();
    }

    protected override void LateUpdate() => UpdateTime();

    void UpdateTime()
    {
        if (m_isEnd) return;
        if (m_labelTime == null)
        {
            // the first label below, inactive ones included; nothing else this time
            m_labelTime = GameObject.GetComponentInChildren<UILabel>(true);
            return;
        }
        int n = (int)MathF.Ceiling(m_endTime - Time.RealtimeSinceStartup);
        if (n <= 0)
        {
            m_labelTime.text = "";
            m_isEnd = true;
        }
        else m_labelTime.text = string.Format("{0}", n);
    }
}
