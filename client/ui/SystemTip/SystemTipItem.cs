/*
 * Wraps the label of a tip line and can also place, scale and fade that line as one of a stack.
 * SystemTip uses just SetContent and Width. For a stack, SetStart pops the line in at TOP_TIP_POS
 * and sets the time of its fade-out, and ToIndex moves it down to a given place. LateUpdate fades
 * the line once _hideAlphaT has passed.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>A tip line: the marquee uses its label; the stacked placement and the pop-in are for other callers.</summary>
public class SystemTipItem : Component
{
    public static readonly Vector3 TOP_TIP_POS = new(0, 188, 0);
    /// <summary>
    /// The first entry is the step from place 0 to place 1, the second the step for each place
    /// after that.
    /// </summary>
    public static readonly int[] PER_TIP_DIS = [33, 29];

    public RichLabel? richLabel;
    public TweenAlpha? tweenAlpha;
    public TweenPosition? tweenPosition;
    public UIWidget? selfWidget;
    TweenScale? _scaleTween;
    /// <summary>
    /// Zero means that no fade is due: LateUpdate leaves the alpha alone until SetStart sets a
    /// time.
    /// </summary>
    public float _hideAlphaT;
    public float _maxAlpha = 1;
    public int m_depth = 500;

    protected override void Awake()
    {
        richLabel ??= GetComponent<RichLabel>() ?? GameObject.GetComponentInChildren<RichLabel>();
        selfWidget ??= GetComponent<UIWidget>() ?? richLabel?.label;
    }

    public void SetContent(string text) => richLabel?.SetContent(text);

    /// <summary>The label's width once laid out with its text.</summary>
    public int Width
    {
        get
        {
            if (richLabel?.label is not { } l) return 0;
            l.UpdateLayout();
            return l.width;
        }
    }

    public static Vector3 GetIndexPos(int i)
    {
        // Index 0 gives y = 188, index 1 gives 188 - 33 = 155, index 2 gives 155 - 29 = 126 and
        // index 3 gives 97.
        float down = 0;
        for (int k = 0; k < i; k++) down += PER_TIP_DIS[Math.Min(k, 1)];
        return TOP_TIP_POS - new Vector3(0, down, 0);
    }

    public void ToIndex(int i)
    {
        // Place 0 is where SetStart puts the line, so there is nothing to move.
        if (i < 1) return;
        tweenPosition = TweenPosition.Begin(GameObject, 0.2f, GetIndexPos(i));
        // Place 1 gets scale 0.9 and alpha 0.9, place 2 gets 0.81 and 0.8; further places keep the
        // scale while the alpha drops by 0.1 each.
        float s = i == 1 ? 0.9f : 0.81f;
        _scaleTween = TweenScale.Begin(GameObject, 0.2f, new Vector3(s, s, s));
        _maxAlpha = 1 - 0.1f * i;
        Alpha = _maxAlpha;
    }

    public void SetStart()
    {
        // Tweens still running from an earlier use would write over the position, scale and alpha
        // set below.
        KillTween();
        _hideAlphaT = Time.UnscaledTime + SystemGotTip.PER_TIP_ALPHA_HIDE_TIME;
        Transform.LocalPosition = TOP_TIP_POS;
        Transform.LocalScale = new Vector3(0.7f);
        Alpha = 1;
        // The line grows from 0.7 to 1.3 in 0.15 s, then settles at 1 in 0.05 s. The handler is
        // one-shot so that repeated calls of SetStart do not pile up handlers.
        var grow = TweenScale.Begin(GameObject, 0.15f, new Vector3(1.3f));
        EventDelegate.Add(grow.onFinished, () => TweenScale.Begin(GameObject, 0.05f, Vector3.One), oneShot: true);
        _scaleTween = grow;
    }

    public void KillTween()
    {
        if (_scaleTween != null) _scaleTween.Enabled = false;
        if (tweenAlpha != null) tweenAlpha.Enabled = false;
        if (tweenPosition != null) tweenPosition.Enabled = false;
    }

    float Alpha { set { if (selfWidget != null) selfWidget.alpha = value; } }

    protected override void LateUpdate()
    {
        // From _maxAlpha down to 0 in 0.5 s, so a line placed further down starts its fade from a
        // lower alpha.
        if (_hideAlphaT > 0 && Time.UnscaledTime > _hideAlphaT)
            Alpha = _maxAlpha * (1 - Math.Clamp(2 * (Time.UnscaledTime - _hideAlphaT), 0, 1));
    }

    protected override void OnDestroy()
    {
        _scaleTween = null;
        tweenAlpha = null;
        tweenPosition = null;
    }

    public void ExecuteText() => richLabel?.SetContent(LuaConfigHelp.GetUIText("UI_TEXT_SYSTEM_GOT_TIP_ITEM_LABEL"));
}
