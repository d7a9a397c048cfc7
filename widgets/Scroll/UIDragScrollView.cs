using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>Put on an item inside a scroll view: presses, drags and the wheel over it drive that scroll view.</summary>
public class UIDragScrollView : Component, IUIEventReceiver
{
    public UIScrollView? scrollView;
    bool mPressed;

    /// <summary>The scroll view driven: the one set, else the nearest one among the parents.</summary>
    public UIScrollView? target
    {
        get
        {
            if (scrollView != null && scrollView.IsAlive) return scrollView;
            return scrollView = GameObject.GetComponentInParent<UIScrollView>();
        }
    }

    public virtual void OnPress(bool pressed)
    {
        if (!IsActiveAndEnabled) return;
        var sv = target;
        if (sv == null) return;
        mPressed = pressed;
        sv.Press(pressed);
    }

    public void OnDrag(Vector2 delta)
    {
        if (IsActiveAndEnabled) target?.Drag(delta);
    }

    public void OnScroll(float delta)
    {
        if (IsActiveAndEnabled) target?.Scroll(delta);
    }

    /// <summary>A pressed item that goes away ends the scroll view's press.</summary>
    protected override void OnDisable()
    {
        if (!mPressed) return;
        mPressed = false;
        if (scrollView != null && scrollView.IsAlive) scrollView.Press(false);
    }
}
