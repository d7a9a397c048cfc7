using System.Numerics;
using Widgets;

namespace Client;

/// <summary>
/// A virtualised list that rebinds every shown render on every scroll move, reports moves and finished rebuilds,
/// exposes the renders on screen, can jump to an index and keeps its panel on one axis.
/// </summary>
public class UICustomScrollView : UIVirtualList
{
    /// <summary>Called after each rebuild walk that showed at least one item.</summary>
    public Action? renderCallBack;
    /// <summary>Called after each scroll move has been handled.</summary>
    public Action? onMove;
    UIItemRender[] shows = Array.Empty<UIItemRender>();

    /// <summary>The renders on screen in index order (kept from the last walk while the data is empty).</summary>
    public UIItemRender[] currentShows => shows;

    /// <summary>The panel's resting local x after a jump or an axis lock.</summary>
    public const float restX = 45f;

    protected override void OnClipMove(UIPanel panel)
    {
        isInvalid = true;
        UpdateView();
        onMove?.Invoke();
    }

    protected override Vector3 LastLineOffset(int last) => layout switch
    {
        UIListViewLayout.Vertical => new Vector3(0, -last * itemHeight, 0),
        UIListViewLayout.Horizontal => new Vector3(last * itemWidth, 0, 0),
        _ => new Vector3(0, -Math.Max(last / colMax, 0) * itemHeight, 0),
    };

    protected override Vector3 Place(int index) => layout switch
    {
        UIListViewLayout.Vertical => new Vector3(0, -itemHeight * index, 0),
        UIListViewLayout.Horizontal => new Vector3(itemWidth * index, 0, 0),
        _ => new Vector3(itemWidth * (index % colMax), -itemHeight * (index / colMax), 0),
    };

    public void UpdateView()
    {
        var (first, last, endPress) = BeginWalk();
        if (dataList.Count > 0)
        {
            var now = new UIItemRender[last - first + 1];
            for (int i = first; i <= last; i++)
            {
                bool bound = false;
                if (dirCurItems.TryGetValue(i, out var r))
                {
                    if (isInvalid) { r.__index = i; bound = true; }
                }
                else
                {
                    r = ObtainRender();
                    r.__index = i;
                    dirCurItems[i] = r;
                    isInvalid = true;
                    bound = true;
                }
                r.Transform.LocalPosition = Place(i);
                if (bound && r.__index == _selectedIndex) r.SetSelected(true);
                if (isInvalid) r.SetData(dataList[i]);
                now[i - first] = r;
            }
            shows = now;
            renderCallBack?.Invoke();
        }
        if (endPress) EndPress();
    }

    public override void UpdateNow()
    {
        if (!isInvalid || !GameObject.ActiveInHierarchy) return;
        RefreshScrollView();
        UpdateView();
        isInvalid = false;
        if (mPanel == null) return;
        var pos = mPanel.Transform.LocalPosition;
        if (layout == UIListViewLayout.Vertical && mPanel.clipOffset.X != 0)
        {
            mPanel.clipOffset = new Vector2(0, mPanel.clipOffset.Y);
            mPanel.Transform.LocalPosition = new Vector3(restX, pos.Y, 0);
        }
        else if (layout == UIListViewLayout.Horizontal && mPanel.clipOffset.Y != 0)
        {
            mPanel.clipOffset = new Vector2(mPanel.clipOffset.X, 0);
            mPanel.Transform.LocalPosition = new Vector3(pos.X, 0, 0);
        }
    }

    /// <summary>Jumps so item <paramref name="index"/> is at the top (the offset is applied on the vertical axis).</summary>
    public void updateView(int index)
    {
        float offset = index * (layout == UIListViewLayout.Horizontal ? itemWidth : itemHeight);
        if (mPanel != null)
        {
            mPanel.clipOffset = new Vector2(0, -offset);
            mPanel.Transform.LocalPosition = new Vector3(restX, offset, 0);
        }
        isInvalid = true;
    }

    /// <summary>Makes renders exist for every index from <paramref name="starIndex"/> to <paramref name="endIndex"/> (unbound), stepped from the origin.</summary>
    public void updatePos(int starIndex, int endIndex)
    {
        for (int i = starIndex; i <= endIndex; i++)
        {
            if (!dirCurItems.TryGetValue(i, out var r))
            {
                r = ObtainRender();
                dirCurItems[i] = r;
            }
            r.__index = i;
            int k = i - starIndex + 1;
            r.Transform.LocalPosition = layout switch
            {
                UIListViewLayout.Vertical => new Vector3(0, -k * itemHeight, 0),
                UIListViewLayout.Horizontal => new Vector3(k * itemWidth, 0, 0),
                _ => Vector3.Zero,
            };
        }
    }
}
