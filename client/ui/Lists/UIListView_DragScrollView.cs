using Widgets;

namespace Client;

public enum UIListViewLayout { Vertical = 0, Horizontal = 1, Grid = 2 }

/// <summary>The drag-scroll component of list items: a disabled item does nothing, as the list ends the press itself.</summary>
public class UIListView_DragScrollView : UIDragScrollView
{
    protected override void OnDisable() { }
}
