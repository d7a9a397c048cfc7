using Engine;
using Widgets;

namespace Client;

/// <summary>One slot of the notice stack: its label on a background sized to the text, fading in and out.</summary>
public class SystemGotTipItem : Component
{
    public UILabel? richLabel;
    public UIWidget? selfWidget;
    public UISprite? uiSprite;
    public float _showAlphaT, _hideAlphaT;
    public float _maxAlpha = 1;
    public bool isShow;

    protected override void Awake()
    {
        richLabel ??= GameObject.GetComponentInChildren<UILabel>();
        uiSprite ??= GameObject.GetComponentInChildren<UISprite>();
        selfWidget ??= GetComponent<UIWidget>();
    }

    public void SetContent(string text)
    {
        if (richLabel == null) return;
        richLabel.text = text;
        if (uiSprite == null) return;
        uiSprite.width = (int)richLabel.printedSize.X + 50;
        uiSprite.height = Math.Max(richLabel.height, 36);
    }

    public void SetStart(float delay)
    {
        float t = Time.UnscaledTime;
        _showAlphaT = t + delay;
        _hideAlphaT = t + SystemGotTip.PER_TIP_ALPHA_HIDE_TIME + delay;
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
            float a = _maxAlpha * Math.Clamp(2 * (t - _showAlphaT), 0, 1);
            Alpha = a;
            if (a >= _maxAlpha) isShow = true;
        }
        else if (t > _hideAlphaT) Alpha = _maxAlpha * (1 - Math.Clamp(2 * (t - _hideAlphaT), 0, 1));
    }

    public void ExecuteText() => richLabel?.text = LuaConfigHelp.GetUIText("UI_TEXT_SYSTEM_GOT_TIP_ITEM_LABEL");
}
