/*
 * Covers the pager, a right-to-left grid, window dragging, the click cool-down, tab strips and the
 * renumbering of radio groups. Each test builds a small object tree inside a ClientFixture, calls
 * the component directly and reads the result back from public state. Where a component takes up
 * its settings on activation or after a frame, the helper or test switches the tree on, or steps a
 * frame, before it checks.
 */
using System.Numerics;
using Engine;
using Widgets;
using Xunit;
using Bounds = Widgets.Bounds;

namespace Client.Tests;

public sealed class ControlsTests
{
    static UIButton Button(string name) => new GameObject(name).AddComponent<UIButton>();

    [Theory]
    [InlineData(5, 3, "3/3", true, false)]
    [InlineData(0, 0, "1/1", false, false)]
    [InlineData(1, 3, "2/3", true, true)]
    public void Pager_clamps_and_enables_its_buttons(int page, int count, string text, bool back, bool forward)
    {
        using var fx = new ClientFixture();
        var pager = new GameObject("pager").AddComponent<UIPagePart>();
        pager.btnFirst = Button("first"); pager.btnPrev = Button("prev"); pager.btnNext = Button("next"); pager.btnLast = Button("last");
        pager.textLabel = new GameObject("t").AddComponent<UILabel>();
        // Pages count from 0 but the text counts from 1. Page 5 of 3 is held at index 2 and reads
        // "3/3"; with no pages the index is 0, the text still reads "1/1" and all four buttons are
        // off.
        pager.InitPage(page, count);
        Assert.Equal(text, pager.text);
        Assert.Equal(back, pager.btnFirst.isEnabled);
        Assert.Equal(back, pager.btnPrev.isEnabled);
        Assert.Equal(forward, pager.btnNext.isEnabled);
        Assert.Equal(forward, pager.btnLast.isEnabled);
    }

    [Fact]
    public void A_pager_callback_that_pages_does_not_run_again()
    {
        using var fx = new ClientFixture();
        var pager = new GameObject("pager").AddComponent<UIPagePart>();
        int runs = 0;
        // The callback changes the page while the pager is reporting a change. The new index is
        // kept, but it is not reported again, which would otherwise call this handler from within
        // itself.
        EventDelegate.Add(pager.onChange, () => { runs++; pager.currentIndex = 0; });
        pager.InitPage(2, 5);
        Assert.Equal(1, runs);
        Assert.Equal(0, pager.currentIndex);
    }

    [Fact]
    public void Right_to_left_grid_of_five_with_three_per_line()
    {
        using var fx = new ClientFixture();
        var grid = new GameObject("grid").AddComponent<UIGridRight>();
        grid.arrangement = UIGrid.Arrangement.Horizontal;
        grid.maxPerLine = 3; grid.cellWidth = 100; grid.cellHeight = 50;
        var kids = new List<Transform>();
        foreach (var n in new[] { "a", "b", new string('x', 30), "c", "d", "e" })
        {
            var c = new GameObject(n);
            c.Transform.SetParent(grid.Transform, false);
            c.Transform.LocalPosition = new Vector3(7, 7, 3);
            kids.Add(c.Transform);
        }
        grid.Reposition();
        // Cell n lies at x = -100 * (n % 3) and y = -50 * (n / 3), so the fourth child starts the
        // second line at (0, -50). Depth stays at 3, as the grid sets only x and y.
        var placed = kids.Where(k => k.Name.Length < 30).Select(k => k.LocalPosition).ToArray();
        Assert.Equal(new[] { new Vector3(0, 0, 3), new(-100, 0, 3), new(-200, 0, 3), new(0, -50, 3), new(-100, -50, 3) }, placed);
        Assert.Equal(new Vector3(7, 7, 3), kids[2].LocalPosition); // a long name takes no cell
    }

    // a 1280 × 720 view; the window spans its local box min..max around its origin
    [Theory]
    [InlineData(-200, -100, 200, 100, 5000, 5000, 440, 260)]        // smaller than the view: held inside every edge
    [InlineData(-1000, -100, 1000, 100, 5000, 100, 360, 100)]       // wider only: x covers the view, y still stays inside
    [InlineData(-1000, -100, 1000, 100, 0, 5000, 0, 260)]
    [InlineData(-100, -500, 100, 500, 100, 5000, 100, 140)]         // taller only
    public void Drag_panel_clamps_each_axis_on_its_own(float x0, float y0, float x1, float y1, float px, float py, float ex, float ey)
    {
        // A window that fits stays inside the view: half of 1280 less half of 400 leaves x at most
        // 440. One that is larger must go on covering it: 2000 wide, it may move 1000 - 640 = 360,
        // and 1000 tall, 500 - 360 = 140. The depth of 9 passes through.
        var view = new Bounds(new Vector3(-640, -360, 0), new Vector3(640, 360, 0));
        var p = UIDragPanel.Clamp(new Vector3(px, py, 9), view, new Vector3(x0, y0, 0), new Vector3(x1, y1, 0));
        Assert.Equal(new Vector3(ex, ey, 9), p);
    }

    sealed class DraggableWindow : UIWindow { }

    [Fact]
    public void A_windows_drag_setting_switches_its_drag_panel()
    {
        using var fx = new ClientFixture();
        var go = new GameObject("win");
        var drag = go.AddComponent<UIDragPanel>();
        var win = go.AddComponent<DraggableWindow>();
        // The window applies its own drag setting to the panel during this frame, so the panel is
        // checked only afterwards.
        fx.Host.Step(1f / 30);
        Assert.False(drag.Enabled);   // a window does not drag until asked
        win.canDrag = true;
        Assert.True(drag.Enabled);
        win.canDrag = false;
        Assert.False(drag.Enabled);
    }

    [Fact]
    public void Click_cool_down()
    {
        using var fx = new ClientFixture();
        var cd = new GameObject("b").AddComponent<UIButtonClickCD>();
        int runs = 0;
        EventDelegate.Add(cd.onClick, () => runs++);
        fx.Host.Step(0.05f);
        float t0 = Time.RealtimeSinceStartup;
        cd.OnClick();
        while (Time.RealtimeSinceStartup - t0 < 0.2f) fx.Host.Step(0.01f);
        cd.OnClick(); // 0.2 s after the first: cooling down
        Assert.Equal(1, runs);
        while (Time.RealtimeSinceStartup - t0 < 0.35f) fx.Host.Step(0.01f);
        // The default cool-down lies between 0.2 s and 0.35 s. The ignored click did not restart
        // it, as this click comes only 0.15 s later and still counts.
        cd.OnClick();
        Assert.Equal(2, runs);
    }
}

public sealed class TabTests
{
    static (UITabPanel tabs, GameObject[] contents) Strip(ClientFixture fx)
    {
        var root = new GameObject("tabs");
        var toggles = new GameObject("toggles"); toggles.Transform.SetParent(root.Transform, false);
        var pages = new GameObject("pages"); pages.Transform.SetParent(root.Transform, false);
        for (int i = 0; i < 3; i++)
        {
            var t = new GameObject("tab" + i); t.Transform.SetParent(toggles.Transform, false);
            t.AddComponent<UIToggle>();
            new GameObject("page" + i).Transform.SetParent(pages.Transform, false);
        }
        new GameObject("no toggle").Transform.SetParent(toggles.Transform, false);
        // Switched off before the panel is added, so both roots are assigned by the time it first
        // becomes active and collects its tabs.
        root.SetActive(false);
        var tabs = root.AddComponent<UITabPanel>();
        tabs.rootToggle = toggles.Transform; tabs.rootContent = pages.Transform;
        root.SetActive(true);
        fx.Host.Step(1f / 30);
        return (tabs, Enumerable.Range(0, 3).Select(i => pages.Transform.GetChild(i).GameObject).ToArray());
    }

    [Fact]
    public void Selecting_a_tab_shows_its_content_only()
    {
        using var fx = new ClientFixture();
        var (tabs, pages) = Strip(fx);
        Assert.Equal(3, tabs.tabButtons.Length); // the child without a toggle is skipped
        Assert.Equal(20001, tabs.tabButtons[0].group);
        tabs.selectedIndex = 1;
        Assert.Equal(new[] { false, true, false }, pages.Select(p => p.ActiveSelf));
        // With three contents the last index is 2; asking for 3 leaves the selection and the
        // visible page as they were.
        tabs.selectedIndex = 3; // past the contents: nothing
        Assert.Equal(1, tabs.selectedIndex);
        tabs.selectedIndex = 2;
        Assert.Equal(new[] { false, false, true }, pages.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void Two_window_copies_get_their_own_radio_groups()
    {
        using var fx = new ClientFixture();
        // Builds one window with a toggle in group 5 and one in group 0, then adds the helper,
        // which gives the grouped toggle a new number. Group 0 means no radio group and must stay
        // 0.
        int Copy()
        {
            var w = new GameObject("w");
            var a = new GameObject("a"); a.Transform.SetParent(w.Transform, false);
            var t = a.AddComponent<UIToggle>(); t.group = 5;
            var free = new GameObject("b"); free.Transform.SetParent(w.Transform, false);
            free.AddComponent<UIToggle>();
            w.AddComponent<UIToggleIDHelp>();
            Assert.Equal(0, free.GetComponent<UIToggle>()!.group);
            return t.group;
        }
        // Both copies start with group 5. If they kept it, choosing an option in one window would
        // clear the choice in the other.
        Assert.NotEqual(Copy(), Copy());
    }
}
