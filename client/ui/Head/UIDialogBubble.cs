using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>A speech bubble over a character: the text in a background sized to it (80 … 170 units wide), an arrow, a fade.</summary>
public class UIDialogBubble : CharacterHead3D
{
    public const int CONTENT_LABEL_MAX_WIDTH = 170, CONTENT_LABEL_MIN_WIDTH = 80;
    public static int BG_DEPTH = 200;
    public static int BG_DANYMIC_DEPTH;

    public UILabel? m_labelContent, m_labelCalcWidth;
    public UIWidget? m_widgetElement;
    public UISprite? m_SpriteBG;
    public UITexture? m_SpriteArror;
    public float m_alphaStartTime, m_alphaEndTime;

    public void Ready() { }

    /// <summary>Fades the bubble linearly from now to <paramref name="endTime"/> (real time).</summary>
    public void StartAlpha(float endTime)
    {
        m_alphaStartTime = Time.RealtimeSinceStartup;
        m_alphaEndTime = endTime;
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        float now = Time.RealtimeSinceStartup;
        if (m_widgetElement != null && now >= m_alphaStartTime && now <= m_alphaEndTime && m_alphaEndTime > m_alphaStartTime)
            m_widgetElement.alpha = (m_alphaEndTime - now) / (m_alphaEndTime - m_alphaStartTime);
    }

    protected override void OnEnable()
    {
        int bg = BG_DEPTH + 5 * ++BG_DANYMIC_DEPTH;
        if (m_SpriteBG != null) m_SpriteBG.depth = bg;
        if (m_SpriteArror != null) m_SpriteArror.depth = bg + 1;
        if (m_labelContent != null) m_labelContent.depth = bg + 2;
        if (m_labelCalcWidth != null) m_labelCalcWidth.depth = bg + 3;
        OnBubbleEnable(bg);
    }

    protected virtual void OnBubbleEnable(int bgDepth) { }

    protected override void OnDisable()
    {
        if (BG_DANYMIC_DEPTH >= 50) BG_DANYMIC_DEPTH = 0;
    }

    /// <summary>The text label's width rule for a measured width: wrap at 170, at least 80, free between.</summary>
    public static int? FixedWidthFor(float measured) =>
        measured > CONTENT_LABEL_MAX_WIDTH ? CONTENT_LABEL_MAX_WIDTH : measured < CONTENT_LABEL_MIN_WIDTH ? CONTENT_LABEL_MIN_WIDTH : null;

    protected float Measure(string text)
    {
        if (m_labelCalcWidth == null) return 0;
        m_labelCalcWidth.text = text;
        return m_labelCalcWidth.printedSize.X;
    }

    protected static void FixWidth(UILabel label, int? width)
    {
        if (width is { } w)
        {
            label.overflowMethod = UILabel.Overflow.ResizeHeight;
            label.width = w;
        }
        else label.overflowMethod = UILabel.Overflow.ResizeFreely;
    }

    protected void Relayout()
    {
        FitBackground();
        if (m_widgetElement == null) return;
        m_widgetElement.GameObject.SetActive(false);
        m_widgetElement.GameObject.SetActive(true);
    }

    /// <summary>The label whose text shows (the player bubble's rich label once it holds the text).</summary>
    protected virtual UILabel? ShownLabel => m_labelContent;

    /// <summary>Where the arrow's tip stands above the follower's point (the head): clear of the name and bar under it.</summary>
    public const float ARROW_TIP_Y = 50f;

    /// <summary>
    /// The background around the shown text and the arrow under it; the whole bubble stands on its arrow's tip, so
    /// more lines grow it upward, never down over the name.
    /// </summary>
    void FitBackground()
    {
        if (m_SpriteBG == null || ShownLabel is not { } l) return;
        var size = l.printedSize;
        m_SpriteBG.SetDimensions((int)MathF.Ceiling(size.X) + 24, (int)MathF.Ceiling(size.Y) + 16);
        float arrowY = m_SpriteBG.height / 2f + 5;
        if (m_SpriteArror != null) m_SpriteArror.Transform.LocalPosition = new Vector3(0, -arrowY, 0);
        if (m_widgetElement != null) m_widgetElement.Transform.LocalPosition = new Vector3(0, ARROW_TIP_Y + arrowY + 6, 0);
    }

    public virtual void UpdateContent(string? content)
    {
        content ??= "";
        if (m_labelContent != null) m_labelContent.text = content;
        if (m_widgetElement != null) m_widgetElement.alpha = 1f;
        float w = Measure(content);
        if (m_labelContent != null) FixWidth(m_labelContent, FixedWidthFor(w));
        Relayout();
    }
}

/// <summary>The monster chatter bubble (its own template).</summary>
public class UIMonsterDialogBubble : UIDialogBubble { }

/// <summary>The player bubble: rich text with faces, or a voice-message line "00:SS".</summary>
public class UIPlayerDialogBubble : UIDialogBubble
{
    public GameObject? m_goVoiceNode;
    public RichLabel? m_richLabel;
    public UILabel? m_labelVoiceTip;
    public int during;
    static readonly string Blank = new(' ', 20);

    protected override UILabel? ShownLabel => m_goVoiceNode is { ActiveSelf: true } || m_richLabel?.label == null ? m_labelContent : m_richLabel.label;

    protected override void OnBubbleEnable(int bg)
    {
        if (m_richLabel?.label != null) m_richLabel.label.depth = bg + 4;
        if (m_labelVoiceTip != null) m_labelVoiceTip.depth = bg + 4;
        if (m_goVoiceNode != null) foreach (var s in m_goVoiceNode.GetComponentsInChildren<UISprite>(true)) s.depth = bg + 5;
    }

    public override void UpdateContent(string? content)
    {
        if (content == null) { ShowVoice(); return; }
        if (m_goVoiceNode != null) m_goVoiceNode.SetActive(false);
        var rich = m_richLabel;
        var richLabel = rich?.label;
        if (richLabel != null && m_labelContent != null) richLabel.width = m_labelContent.width;
        if (rich != null) rich.text = content;
        string shown = richLabel?.text ?? content;
        if (m_labelContent != null) m_labelContent.text = shown;
        if (m_widgetElement != null) m_widgetElement.alpha = 1f;
        float w = Measure(shown);
        if (richLabel != null)
        {
            richLabel.overflowMethod = UILabel.Overflow.ResizeHeight;
            richLabel.width = FixedWidthFor(w) ?? (int)MathF.Ceiling(w);
        }
        rich?.ShowFace();
        if (m_labelContent != null) m_labelContent.text = "";
        if (rich != null) rich.Transform.LocalPosition = Vector3.Zero;
        Relayout();
    }

    void ShowVoice()
    {
        if (m_goVoiceNode != null) m_goVoiceNode.SetActive(true);
        if (m_labelVoiceTip != null) m_labelVoiceTip.text = string.Format("00:{0:D2}", during);
        if (m_labelContent != null) m_labelContent.overflowMethod = UILabel.Overflow.ResizeFreely;
        if (m_widgetElement != null) m_widgetElement.alpha = 1f;
        if (m_labelContent != null) m_labelContent.text = Blank;
        if (m_labelCalcWidth != null) m_labelCalcWidth.text = Blank;
        if (m_richLabel != null) m_richLabel.text = Blank;
        if (m_labelContent != null)
        {
            m_labelContent.overflowMethod = UILabel.Overflow.ClampContent;   // a blank area 110 wide: free sizing would shrink it to the spaces
            m_labelContent.width = 110;
        }
        Relayout();
    }
}

/// <summary>One shown player bubble.</summary>
public class PlayerDialogRunData
{
    public float m_endTime, m_hideEndTime;
    public bool m_isInAlphaAni;
    public UIPlayerDialogBubble? m_dialogBubble;
}

/// <summary>The chatter of one monster placement id.</summary>
public class MonsterDialogRunData
{
    public ulong m_monsterId;
    public int m_cfgId;
    public float m_startTime, m_endTime, m_hideEndTime;
    public string m_content = "";
    public bool m_isInAlphaAni;
    public UIMonsterDialogBubble? m_dialogBubble;
}
