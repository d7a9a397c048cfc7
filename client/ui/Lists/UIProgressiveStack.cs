using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// Stacking of items of any height top to bottom, with each item's top-left corner at the running height, and the
/// drag component that hands scrolling to the scroll view. Shared by the chat list and the stacking list.
/// </summary>
public abstract class UIProgressiveStack : Component
{
    public float m_width, m_height;
    public UIListView_DragScrollView? dragView;
    public bool auto_destroy = true;
    public Vector4 helpVec4;
    public bool needClearCache;

    public float width => MathF.Abs(m_width);
    public float height => MathF.Abs(m_height);

    /// <summary>The refusal logged when an item has no widget.</summary>
    protected abstract string noWidgetMessage { get; }

    /// <summary>Stacks an item at the end; false (logged) when it has no widget.</summary>
    protected bool Stack(GameObject obj, bool dragSetUp)
    {
        var w = obj.GetComponent<UIWidget>();
        if (w == null)
        {
            Log.Info(noWidgetMessage);
            return false;
        }
        if (dragSetUp) DragSetUp(obj);
        Place(obj, w);
        return true;
    }

    protected void Place(GameObject obj, UIWidget w)
    {
        var po = w.pivotOffset;
        float ww = w.width, hh = w.height;
        helpVec4 = new Vector4(po.X * ww, -(1 - po.Y) * hh, ww, hh);
        obj.Transform.SetParent(Transform, false);
        obj.Transform.LocalPosition = new Vector3(po.X * ww, m_height - (1 - po.Y) * hh, 0);
        obj.Transform.LocalScale = Vector3.One;
        m_width = MathF.Max(m_width, ww);
        m_height -= hh;
    }

    /// <summary>Points the item's drag component (and the list's own) at the scroll view above the list.</summary>
    protected void DragSetUp(GameObject obj)
    {
        var itemDrag = obj.GetComponent<UIListView_DragScrollView>();
        if (dragView == null && itemDrag != null)
        {
            dragView = GetComponent<UIListView_DragScrollView>() ?? AddComponent<UIListView_DragScrollView>();
            if (dragView.scrollView == null) dragView.scrollView = Transform.Parent?.GameObject.GetComponentInParent<UIScrollView>();
        }
        if (itemDrag != null && dragView != null) itemDrag.scrollView = dragView.scrollView;
    }

    protected UIScrollView? scrollView => dragView?.scrollView ?? Transform.Parent?.GameObject.GetComponentInParent<UIScrollView>();
}
