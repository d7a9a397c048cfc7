using Engine;
using Widgets;

namespace Client;

/// <summary>A toggle that recolours its label and fades <see cref="normalUIWidget"/> out while it is on.</summary>
public class UIToggleAdv : UIToggle
{
    public UILabel? label;
    public Color32 normalColor = new(255, 255, 255, 255);
    public Color32 selectedColor = new(255, 0, 0, 255);
    public UIWidget? normalUIWidget;
    bool instant;

    protected override void Awake()
    {
        if (label != null) normalColor = label.color;
        EventDelegate.Add(onChange, OnToggleChange);
    }

    protected override void Start()
    {
        instant = true;   // the first state is set without a fade
        try { base.Start(); }
        finally { instant = false; }
    }

    void OnToggleChange()
    {
        if (label == null) return;
        bool on = value;
        label.color = on ? selectedColor : normalColor;
        if (normalUIWidget == null) return;
        float alpha = on ? 0f : 1f;
        if (instant || !GameObject.ActiveInHierarchy) normalUIWidget.alpha = alpha;
        else TweenAlpha.Begin(normalUIWidget.GameObject, 0.15f, alpha);
    }
}
