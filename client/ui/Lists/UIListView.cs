using System.Numerics;

namespace Client;

/// <summary>
/// The virtualised list of the interface: one item template per data object in a clipping panel with a scroll view,
/// rows, columns or a grid; scrolling rebinds only renders that enter the range.
/// </summary>
public class UIListView : UIVirtualList
{
    /// <summary>In a grid: fill columns of <see cref="UIVirtualList.colMax"/> items and scroll horizontally.</summary>
    public bool isCol;

    protected override bool gridByColumns => isCol;

    protected override void OnClipMove(Widgets.UIPanel panel) => UpdateView();

    protected override Vector3 LastLineOffset(int last) => layout switch
    {
        UIListViewLayout.Vertical => new Vector3(0, -last * itemHeight, 0),
        UIListViewLayout.Horizontal => new Vector3(last * itemWidth, 0, 0),
        _ => isCol ? new Vector3(last / colMax * itemWidth, 0, 0) : new Vector3(0, -(last / colMax) * itemHeight, 0),
    };

    protected override Vector3 Place(int index) => layout switch
    {
        UIListViewLayout.Vertical => new Vector3(0, -itemHeight * index, 0),
        UIListViewLayout.Horizontal => new Vector3(itemWidth * index, 0, 0),
        _ => isCol
            ? new Vector3(itemWidth * (index / colMax), -itemHeight * (index % colMax), 0)
            : new Vector3(itemWidth * (index % colMax), -itemHeight * (index / colMax), 0),
    };

    /// <summary>The rebuild walk: recycle renders that left the range, bind those that entered, place all.</summary>
    public void UpdateView()
    {
        var (first, last, endPress) = BeginWalk();
        if (dataList.Count > 0)
            for (int i = first; i <= last; i++)
            {
                bool bound = false;
                if (dirCurItems.TryGetValue(i, out var r))
                {
                    if (isInvalid) { r.__index = i; r.SetData(dataList[i]); bound = true; }
                }
                else
                {
                    r = ObtainRender();
                    r.__index = i;
                    dirCurItems[i] = r;
                    r.SetData(dataList[i]);
                    bound = true;
                }
                r.Transform.LocalPosition = Place(i);
                if (bound && r.__index == _selectedIndex) r.SetSelected(true);
            }
        if (endPress) EndPress();
    }

    public override void UpdateNow()
    {
        if (!isInvalid || !GameObject.ActiveInHierarchy) return;
        UpdateView();
        RefreshScrollView();
        isInvalid = false;
    }

    /// <summary>Redraws every shown render from its current data.</summary>
    public void UpdateDataList()
    {
        foreach (var r in dirCurItems.Values) r.UpdateUI();
    }
}
