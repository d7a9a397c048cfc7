using Engine;

namespace Widgets;

/// <summary>Accepts a click only when <see cref="cdTime"/> seconds (real time) passed since the last accepted one.</summary>
public class UIButtonClickCD : Component, IUIEventReceiver
{
    public float cdTime = 0.3f;
    public List<EventDelegate> onClick = new();
    public float lastClickTime = float.NegativeInfinity;
    public UIButton? button;

    protected override void Start() => button = GetComponent<UIButton>();

    public bool isCding => Time.RealtimeSinceStartup - lastClickTime < cdTime;

    public void OnClick()
    {
        if ((button != null && !button.isEnabled) || isCding) return;
        lastClickTime = Time.RealtimeSinceStartup;
        EventDelegate.Execute(onClick);
    }
}
