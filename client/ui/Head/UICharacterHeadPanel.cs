using System.Numerics;
using ConfigData;
using Engine;
using Widgets;

namespace Client;

/// <summary>The overhead name panel of one character; base of every overhead panel.</summary>
public class UICharacterHeadPanel : CharacterHead3D
{
    public const float CHARACTER_HIDE_NAME_OFFSET_Y_FACTOR = 100000f;
    public UILabel? m_labelName;
    public bool m_isPanelNeedShow = true;

    public CCharacterInfo? info => Alive(m_binder) ? m_binder.info : null;

    public virtual void Ready()
    {
        m_isPanelNeedShow = true;
        if (m_labelName != null) m_labelName.text = info?.name ?? "";
    }

    public virtual void UpdateForDataChange() { }
    public virtual void OnRelive() { }
    public void SetHeadPanelDisplayState(bool needShow) => m_isPanelNeedShow = needShow;

    /// <summary>The record's head height (times the model scale for fighters); far above the screen while a fighter's figure is hidden.</summary>
    public override float GetCodeOffset()
    {
        var c = m_binder;
        if (!Alive(c)) return 1f;
        float h = c.info?.headY ?? 0f;
        if (c is FightCharacter fc)
        {
            h *= fc.scaleRate;
            if (c.GameObject.Layer == GameLayer.HIDE) h += CHARACTER_HIDE_NAME_OFFSET_Y_FACTOR;
        }
        return h;
    }

    protected override void OnDisable() => m_binder = null;
    protected override void OnDestroy() => m_binder = null;

    /// <summary>The placement row of the record's template id, or null.</summary>
    protected MapData? PlacementRow => info is { } i ? ConfigManager.GetConfigData_ItemById<MapData>(i.tmpId) : null;

    protected static void Show(GameObject? go, bool on) { if (Alive(go) && go.ActiveSelf != on) go.SetActive(on); }

    /// <summary>Switches a node off and on so its widgets lay out again.</summary>
    protected static void Repaint(GameObject? go)
    {
        if (go == null) return;
        go.SetActive(false);
        go.SetActive(true);
    }
}

/// <summary>An overhead panel with a health bar, a trailing shadow bar and the split-line overlay.</summary>
public class UICharacterHeadPanelHp : UICharacterHeadPanel
{
    public const float PER_FRAME_HP_TWEEN_SPEED = 0.5f;
    public UISprite? m_spriteLine;
    public UIProgressBar? m_barHp, m_barShadow;
    public GameObject? m_goNameNode, m_goHpNode, m_goElementNode;
    public double m_lastHpCache, m_currentHpCache;
    public float m_curHpPct = 1f, m_lastHpPct = 1f;
    public CCharacterInfo_Fight? m_fightInfo;

    public override void Ready()
    {
        base.Ready();
        m_fightInfo = info as CCharacterInfo_Fight;
        ResetBars();
        UpdateHpBarColor();
        Show(m_goHpNode, true);
    }

    public virtual double GetMaxHp() => 1;

    float Fraction(double hp) => (float)hp / (float)GetMaxHp();

    public void ResetBars()
    {
        double hp = m_fightInfo?.hp ?? 0;
        m_lastHpCache = m_currentHpCache = hp;
        m_curHpPct = m_lastHpPct = Fraction(hp);
        UpdateBar();
        UpdateShadow(0f);
    }

    /// <summary>The split line's fill by the health fraction, and the bar's value.</summary>
    public static float SplitFill(float pct) => pct > 0.8f ? 1f : pct > 0.6f ? 0.75f : pct > 0.4f ? 0.5f : pct > 0.2f ? 0.25f : 0f;

    void UpdateBar()
    {
        if (m_spriteLine != null) m_spriteLine.fillAmount = SplitFill(m_curHpPct);
        if (m_barHp != null) m_barHp.value = m_curHpPct;
    }

    /// <summary>The health changed by a hit: the shadow stays at the higher of where it was and the old health.</summary>
    public void Hited()
    {
        float s = m_lastHpPct;
        m_lastHpCache = m_currentHpCache;
        m_currentHpCache = m_fightInfo?.hp ?? 0;
        m_curHpPct = Fraction(m_currentHpCache);
        m_lastHpPct = Math.Max(s, Math.Max(Fraction(m_lastHpCache), m_curHpPct));
        UpdateBar();
    }

    /// <summary>The shadow falls toward the health at 0.5 of the bar per second.</summary>
    public void UpdateShadow(float dt)
    {
        if (m_lastHpPct > m_curHpPct) m_lastHpPct -= PER_FRAME_HP_TWEEN_SPEED * dt;
        else m_lastHpPct = m_curHpPct;
        if (Alive(m_barShadow)) m_barShadow.value = m_lastHpPct;
    }

    public void UpdateHpBarColor()
    {
        if (m_fightInfo != null && m_barHp?.foregroundWidget is UISprite s) s.spriteName = "xuetiao";
    }

    public override void OnRelive()
    {
        ResetBars();
        Repaint(m_goElementNode);
    }
}
