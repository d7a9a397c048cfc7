/*
 * Checks two virtual lists, UIListView and UICustomScrollView, which show many data items through
 * a few reused renders. Each test builds a ListScene with 100 by 100 items in a 300 by 200 window,
 * then scrolls, clicks or changes data and compares ranges, positions and binding counts. Some
 * effects come at once, such as the visible range after a scroll, while others wait for the late
 * update, so where a test calls Step is part of what it checks.
 */
using System.Numerics;
using Client;
using Engine;
using Widgets;

namespace Client.Tests;

public class ListViewTests
{
    [Theory]
    [InlineData(UIListViewLayout.Vertical, 0f, 0, 3)]
    [InlineData(UIListViewLayout.Vertical, 250f, 1, 5)]    // items 2 … 4 visible, one more each side
    [InlineData(UIListViewLayout.Vertical, 9999f, 49, 49)] // clamped to the data
    [InlineData(UIListViewLayout.Horizontal, 0f, 0, 4)]
    [InlineData(UIListViewLayout.Horizontal, 250f, 1, 6)]
    [InlineData(UIListViewLayout.Grid, 250f, 3, 17)]       // lines 1 … 5 of three
    public void The_visible_range_keeps_one_item_or_line_beyond_each_edge(UIListViewLayout layout, float scrolled, int first, int last)
    {
        using var s = new ListScene<UIListView>(50, layout);
        // The content moves against the scroll direction: left to reach later columns, up to reach
        // later rows.
        var move = layout == UIListViewLayout.Horizontal ? new Vector3(-scrolled, 0, 0) : new Vector3(0, scrolled, 0);
        s.view.MoveRelative(move);
        Assert.Equal((first, last), s.list.VisibleRange());
        Assert.Equal(Enumerable.Range(first, last - first + 1), s.Shown());
    }

    /// <summary>
    /// Nine items, three to a line. Index 5 filled by rows is row 1, column 2, so (200, -100);
    /// filled by columns it is column 1, row 2, so (100, -200). Y falls because rows run downwards.
    /// </summary>
    [Theory]
    [InlineData(false, 5, 200, -100)]
    [InlineData(true, 5, 100, -200)]
    [InlineData(false, 0, 0, 0)]
    [InlineData(true, 7, 200, -100)]
    public void Grid_positions_fill_rows_or_columns(bool isCol, int index, float x, float y)
    {
        using var s = new ListScene<UIListView>(9, UIListViewLayout.Grid, setup: l => l.isCol = isCol);
        Assert.Equal(new Vector3(x, y, 0), s.list.dirCurItems[index].Transform.LocalPosition);
    }

    [Fact]
    public void Selection_follows_its_rules()
    {
        using var s = new ListScene<UIListView>(5);
        var fired = new List<int>();
        // UIVirtualList.current holds the list that is firing only while its callbacks run; the
        // last assertion checks that it is null again afterwards.
        EventDelegate.Add(s.list.onChange, () => fired.Add(((UIListView)UIVirtualList.current!).selectedIndex));
        Assert.Equal(-1, s.list.selectedIndex);
        s.list.selectedIndex = 2;
        s.list.selectedIndex = 2;          // the same index: nothing
        s.list.selectedIndex = 9;          // beyond the data: unchanged, silent
        Assert.Equal(2, s.list.selectedIndex);
        Assert.Equal("d2", s.list.selectedData);
        s.list.OpenRepeatSelect();
        s.list.selectedIndex = 2;          // now it fires again
        s.list.selectedIndex = -1;         // clears without firing
        Assert.Equal(new[] { 2, 2 }, fired);
        Assert.Null(s.list.selectedData);
        // Three marks stand against two events, so a set that fires nothing can still clear and
        // mark the render again.
        var r2 = (RecordingRender)s.list.dirCurItems[2];
        // each change clears the old index's render and marks the selected one's
        Assert.Equal(new[] { true, false, true, false, true, false }, r2.selected);
        s.list.selectedIndex = 3;
        s.list.AddData("d5");              // every data operation resets the selection without firing
        Assert.Equal(-1, s.list.selectedIndex);
        Assert.Equal(new[] { 2, 2, 3 }, fired);
        Assert.Null(UIVirtualList.current);
    }

    [Fact]
    public void A_click_selects_once_the_list_may_select()
    {
        using var s = new ListScene<UIListView>(5);
        s.list.canSelected = false;
        // Writes the field and not the property, so no setter logic touches the selection before
        // the click.
        s.list._selectedIndex = -1;
        // the first item covers screen x 490 … 590, y 260 … 360
        s.w.input.Down(540, 300); s.Step(); s.w.input.Up(); s.Step();
        Assert.Equal(-1, s.list._selectedIndex);
        s.list.canSelected = true;
        // Press and release fall in separate steps, so the input is seen going down before it
        // comes up.
        s.w.input.Down(540, 320); s.Step(); s.w.input.Up(); s.Step();
        Assert.Equal(0, s.list._selectedIndex);
    }

    [Fact]
    public void Scrolling_reuses_renders_and_creates_each_item_object_once()
    {
        using var s = new ListScene<UIListView>(100);
        // The unscrolled range is 0 to 3, hence four renders for a hundred items.
        Assert.Equal(4, s.created.Count);
        for (int k = 0; k < 30; k++) { s.view.MoveRelative(new Vector3(0, 100, 0)); s.Step(); }
        for (int k = 0; k < 30; k++) { s.view.MoveRelative(new Vector3(0, -100, 0)); s.Step(); }
        // Mid-list the window needs five: scrolled by 100, items 1 to 3 plus one each side. Six
        // leaves room for one more, while a list without reuse would create over thirty on the way
        // down.
        Assert.InRange(s.created.Count, 4, 6);
        Assert.Equal(s.created.Count, s.created.Distinct().Count());
        // A render's name is its creation number, so the names run 0, 1, 2 in the order of
        // creation.
        Assert.Equal(s.created.Select((_, i) => i.ToString()), s.created.Select(r => r.Name));
        // scrolling binds only renders that enter; a data change rebinds all shown ones once in the late update
        var r0 = (RecordingRender)s.list.dirCurItems[0];
        int before = r0.bound.Count;
        // Items 5 and 6 lie outside the shown 0 to 3, yet item 0 is bound again, and just once for
        // both changes.
        s.list.UpdateDataAt("x", 5);
        s.list.UpdateDataAt("y", 6);
        s.Step();
        Assert.Equal(before + 1, r0.bound.Count);
    }

    [Fact]
    public void An_empty_list_hides_every_render_and_puts_both_spacers_at_the_item_offset()
    {
        using var s = new ListScene<UIListView>(10);
        // The bottom spacer sits at the last item's position: index 9 times 100, downwards.
        Assert.Equal(new Vector3(0, -900, 0), s.list.bottomWidget!.Transform.LocalPosition);
        s.list.ClearAll();
        s.Step();
        Assert.Empty(s.list.dirCurItems);
        // The renders are hidden and not destroyed, so they can be used again.
        Assert.All(s.created, r => Assert.False(r.GameObject.ActiveSelf));
        Assert.Equal(s.list.itemOffset, s.list.topWidget!.Transform.LocalPosition);
        Assert.Equal(s.list.itemOffset, s.list.bottomWidget.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, s.list.itemOffset);
        // Each spacer has the size of one item, even with no data.
        Assert.Equal((100, 100), (s.list.topWidget.width, s.list.topWidget.height));
    }

    [Fact]
    public void A_list_created_inactive_measures_its_template_once_active()
    {
        using var s = new ListScene<UIListView>(10, active: false);
        // The constructor has already added ten items and run a step, but an inactive list
        // measures nothing and so creates no render.
        Assert.False(s.list.isInitOffset);
        Assert.Empty(s.created);
        s.list.GameObject.SetActive(true);
        s.Step();
        Assert.True(s.list.isInitOffset);
        Assert.Equal(4, s.created.Count);
    }

    [Fact]
    public void A_render_recycled_while_dragged_ends_the_press()
    {
        using var s = new ListScene<UIListView>(100);
        s.w.input.Down(540, 300); s.Step();
        // The press is held for the whole drag of about 300 pixels. Once the list has scrolled by
        // 200 its range starts at item 1, so the pressed render of item 0 is taken away while the
        // button is still down.
        for (int y = 290; y >= 0; y -= 10) { s.w.input.Down(540, y); s.Step(); }   // drag item 0 up and out
        Assert.True(s.view.isDragging || !s.view.isPressed);
        Assert.False(s.view.isPressed);
        Assert.Null(s.list.pressObj);
        // The real release comes after the press has already been ended, and must pass without an
        // error.
        s.w.input.Up(); s.Step();
    }
}

/// <summary>
/// Unlike UIListView, which binds only the renders that enter while scrolling, this list binds
/// every shown render again on each move.
/// </summary>
public class CustomScrollViewTests
{
    [Fact]
    public void A_jump_moves_the_clip_and_the_panel()
    {
        using var s = new ListScene<UICustomScrollView>(50);
        s.list.updateView(10);
        // Item 10 starts at 10 times 100. The clip offset goes down by 1000 and the panel up by
        // 1000, so the window stays in place on the screen while the content moves.
        Assert.Equal(new Vector2(0, -1000), s.panel.clipOffset);
        Assert.Equal(new Vector3(45, 1000, 0), s.panel.Transform.LocalPosition);
        // The jump leaves the list marked, so the binding is still to come in the next late
        // update.
        Assert.True(s.list.isInvalid);
    }

    [Fact]
    public void A_one_pixel_scroll_rebinds_every_shown_render_and_reports_the_move_once()
    {
        int moves = 0, renders = 0;
        using var s = new ListScene<UICustomScrollView>(50, setup: l => { l.onMove = () => moves++; l.renderCallBack = () => renders++; });
        var shown = s.list.currentShows.Cast<RecordingRender>().ToList();
        var counts = shown.Select(r => r.bound.Count).ToList();
        s.view.MoveRelative(new Vector3(0, 1, 0));
        Assert.Equal(1, moves);
        // Checked before any Step: the scroll itself binds the renders.
        Assert.Equal(counts.Select(c => c + 1), shown.Select(r => r.bound.Count));
        s.Step();   // the mark stayed set: the late update binds again
        Assert.Equal(counts.Select(c => c + 2), shown.Select(r => r.bound.Count));
        Assert.False(s.list.isInvalid);
        Assert.True(renders >= 2);
    }

    [Fact]
    public void An_empty_list_keeps_the_last_shows_and_calls_no_render_callback()
    {
        int renders = 0;
        using var s = new ListScene<UICustomScrollView>(5, setup: l => l.renderCallBack = () => renders++);
        var last = s.list.currentShows;
        Assert.Equal(4, last.Length);
        // Building the scene has already called the callback, so the count restarts here.
        renders = 0;
        s.list.ClearAll();
        s.Step();
        Assert.Equal(0, renders);
        // The same array stays in place, so its length says nothing about whether the list still
        // has data.
        Assert.Same(last, s.list.currentShows);
        Assert.All(s.created, r => Assert.False(r.GameObject.ActiveSelf));   // ClearAll alone hides every render
    }

    [Fact]
    public void A_vertical_view_that_drifted_sideways_is_put_back_on_its_axis()
    {
        using var s = new ListScene<UICustomScrollView>(50);
        // The clip and the panel are shifted by opposite amounts, as a real scroll would leave
        // them, here with 30 of sideways drift.
        s.panel.clipOffset = new Vector2(-30, -200);
        s.panel.Transform.LocalPosition = new Vector3(30, 200, 0);
        // Assigning the offsets directly is not a scroll, so the list is marked by hand to make
        // the next late update work.
        s.list.Invalidate();
        s.Step();
        // Only the sideways part is undone; the scrolled 200 is kept, and the panel returns to the
        // same x as after a jump.
        Assert.Equal(new Vector2(0, -200), s.panel.clipOffset);
        Assert.Equal(new Vector3(45, 200, 0), s.panel.Transform.LocalPosition);
    }

    [Fact]
    public void A_grid_always_fills_rows()
    {
        using var s = new ListScene<UICustomScrollView>(9, UIListViewLayout.Grid);
        Assert.Equal(new Vector3(200, -100, 0), s.list.dirCurItems[5].Transform.LocalPosition);
        // Nine items make three rows, so the spacer sits at the start of the last one, two rows
        // down.
        Assert.Equal(new Vector3(0, -200, 0), s.list.bottomWidget!.Transform.LocalPosition);
        s.list.updatePos(20, 21);
        Assert.Equal(Vector3.Zero, s.list.dirCurItems[21].Transform.LocalPosition);
    }
}
