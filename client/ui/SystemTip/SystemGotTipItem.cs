/*
 * Runs the life of one notice slot from two timestamps. SystemGotTip.Fill activates the slot, then
 * calls SetContent and SetStart; after that LateUpdate drives the alpha without further calls.
 * isShow separates the phases: false while waiting or fading in, true once full alpha has been
 * reached.
 */
using Engine;
using Widgets;

namespace Client;

/// <summary>One slot of the notice stack: its label on a background sized to the text, fading in and out.</summary>
public class SystemGotTipItem : Component
{
    public RichLabel? richLabel;
    public UIWidget? selfWidget;
    public UISprite? uiSprite;
    public float _showAlphaT, _hideAlphaT;
    public float _maxAlpha = 1;
    public bool isShow;

    protected override void Awake()
    {
        richLabel ??= GameObject.GetComponentInChildren<RichLabel>();
        uiSprite ??= GameObject.GetComponentInChildren<UISprite>();
        selfWidget ??= GetComponent<UIWidget>();
    }

    public void SetContent(string text)
    {
        if (richLabel == null) return;
        richLabel.SetContent(text);
        if (uiSprite == null || richLabel.label is not { } l) return;
        uiSprite.width = (int)l.printedSize.X + 50;
        // The height never drops below 36, the height the sprite is built with, so a short or
        // empty text still gets a full bar.
        uiSprite.height = Math.Max(l.height, 36);
    }

    public void SetStart(float delay)
    {
        float t = Time.UnscaledTime;
        _showAlphaT = t + delay;
        _hideAlphaT = t + SystemGotTip.PER_TIP_ALPHA_HIDE_TIME + delay;
        // A reused slot still holds true from its last notice; without this reset LateUpdate would
        // skip the fade-in.
        isShow = false;
        Alpha = 0;
    }

    float Alpha { set { if (selfWidget != null) selfWidget.alpha = value; } }

    protected override void LateUpdate()
    {
        float t = Time.UnscaledTime;
        if (!isShow)
        {
            if (t < _showAlphaT) return;
            // The factor 2 makes the fade last 0.5 s: at 0.25 s after _showAlphaT the alpha is
            // half of _maxAlpha. The fade-out below uses the same rate.
            float a = _maxAlpha * Math.Clamp(2 * (t - _showAlphaT), 0, 1);
            Alpha = a;
            if (a >= _maxAlpha) isShow = true;
        }
        else if (t > _hideAlphaT) Alpha = _maxAlpha * (1 - Math.Clamp(2 * (t - _hideAlphaT), 0, 1));
    }

    public void ExecuteText() => richLabel?.SetContent(LuaConfigHelp.GetUIText("UI_TEXT_SYSTEM_GOT_TIP_ITEM_LABEL"));
}
