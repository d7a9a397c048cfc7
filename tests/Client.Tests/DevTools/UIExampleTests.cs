/*
 * Builds the widget showcase in a UI world and checks its sample data, then drives it with
 * simulated mouse and keyboard input. Most results are read from the log, because the showcase
 * writes a line when a control changes. Click finds a widget by name, turns its rectangle into a
 * screen point and steps frames round the press and release.
 */
using System.Numerics;
using Client.Tests.Resources;
using Engine;
using Widgets;

namespace Client.Tests.DevTools;

/// <summary>The widget showcase: its sample data, its log lines, and its controls answering clicks and typing.</summary>
[Collection(EngineCollection.Name)]
public sealed class UIExampleTests : IDisposable
{
    readonly UiWorld w = new();
    readonly UIExample ex;

    public UIExampleTests()
    {
        // The language dictionary is static, so it is emptied before the showcase is built and
        // again in Dispose.
        UIMultiLanguage.dic = new();
        ex = UIExampleView.Build(w.root.GameObject);
        Step(3);
    }

    public void Dispose()
    {
        UIMultiLanguage.dic = new();
        w.Dispose();
    }

    void Step(int n = 1) => w.fx.Host.Step(1f / 30f, n);

    List<string> Lines() { lock (w.fx.Lines) return w.fx.Lines.ToList(); }

    /// <summary>
    /// World rectangles are measured from the screen centre with y upwards, while input counts from
    /// the top left with y downwards. On an 800 × 600 screen a rectangle at (-50, 100) of size 100
    /// × 40 has its centre at (400 - 50 + 50, 300 - 120) = (400, 180).
    /// </summary>
    Vector2 ScreenOf(string name)
    {
        var t = ex.Transform.FindDeep(name)!;
        var wd = t.GameObject.GetComponent<UIWidget>()!;
        var r = wd.worldRect;
        return new Vector2(UIScreen.width / 2f + r.x + r.width / 2, UIScreen.height / 2f - (r.y + r.height / 2));
    }

    /// <summary>
    /// Press and release fall in different frames so that the input code sees each of them; the two
    /// frames after the release let the widgets react before a test looks.
    /// </summary>
    void Click(Vector2 at)
    {
        w.input.Down(at.X, at.Y);
        Step();
        w.input.Up();
        Step(2);
    }

    void Click(string name) => Click(ScreenOf(name));

    /// <summary>
    /// dirCurItems is keyed by row index and holds the items now in use, so sorting by key gives
    /// the texts in list order.
    /// </summary>
    List<string> ListTexts() => ex.uiList!.dirCurItems.OrderBy(p => p.Key).Select(p => ((Example_ItemList)p.Value).lable!.text).ToList();

    [Fact]
    public void The_list_holds_0_to_14_with_the_second_selected_and_a_pull_up_adds_15_to_19()
    {
        var list = ex.uiList!;
        Assert.Equal(15, list.count);
        Assert.Equal(Enumerable.Range(0, 15).Select(i => i.ToString()), list.dataList.Cast<string>());
        Assert.Equal(15, ex.maxCount);
        Assert.Equal(1, list.selectedIndex);
        var shown = ListTexts();
        Assert.Equal("0", shown[0]);
        var second = (Example_ItemList)list.dirCurItems[1];
        Assert.True(second.selectObj!.ActiveSelf);
        Assert.False(((Example_ItemList)list.dirCurItems[0]).selectObj!.ActiveSelf);
        Assert.Contains("OnChange UIListView 1", Lines());
        // Calls the refresh directly instead of dragging; it adds five rows to the fifteen.
        list.mScrollView!.GetComponent<UIDragRefresh>()!.CallRefresh();
        Assert.Equal(20, list.count);
        Assert.Equal(["15", "16", "17", "18", "19"], list.dataList.Skip(15).Cast<string>());
    }

    [Fact]
    public void Starting_logs_each_control_set_up_and_fills_the_multi_language_label_and_the_popup()
    {
        var lines = Lines();
        Assert.Contains("OnChange UITabPanel 0", lines);
        Assert.Contains("UIProgressBar onChange 1", lines);
        Assert.Contains("UIScrollBar onChange 1", lines);
        Assert.Contains("UIPagePart onChange PageCount:5  Index:0", lines);
        Assert.Contains("label_1  data_1", lines);
        Assert.Equal("多语言文本", ex.lblMultiLanguage!.text);
        Assert.True(ex.lblMultiLanguage.GameObject.ActiveSelf);
        var sb = ex.Transform.FindDeep("VScrollBar")!.GameObject.GetComponent<UIScrollBar>()!;
        Assert.Equal((1f, 0.3f), (sb.value, sb.barSize));
        var combo = ex.Transform.FindDeep("ComboBox")!.GameObject.GetComponent<UIPopupList>()!;
        Assert.Equal(["label_1", "label_2", "label_3"], combo.items);
        Assert.Equal("label_1", combo.value);
    }

    [Fact]
    public void The_tree_lists_task_2_before_task_1_under_branch_1()
    {
        var tree = ex.treeView!;
        // Children are compared as a sequence, so a change of their order fails as well as a
        // missing node.
        Assert.Equal(["任务2", "任务1"], tree.dicNodes["root3"].childNodes!.Select(n => n.data));
        Assert.Equal(["分支1", "任务4"], tree.dicNodes["root1"].childNodes!.Select(n => n.data));
        Assert.Equal("支线任务", tree.dicNodes["root2"].data);
    }

    [Fact]
    public void Clicks_on_the_list_tabs_pager_slider_and_popup_log_their_changes()
    {
        Click(ex.uiList!.dirCurItems[3].GameObject.Name);
        Assert.Equal(3, ex.uiList.selectedIndex);
        Assert.Contains("OnChange UIListView 3", Lines());
        Click("Tab2");
        Assert.Equal(1, ex.tabPanel!.selectedIndex);
        Assert.Contains("OnChange UITabPanel 1", Lines());
        Click("Next");
        Assert.Contains("UIPagePart onChange PageCount:5  Index:1", Lines());
        var slider = ScreenOf("Slider");
        // 75 pixels right of the slider's centre. Only the start of the logged value is compared,
        // since the further digits depend on the exact pixel.
        Click(slider + new Vector2(75, 0));
        Assert.Contains(Lines(), l => l.StartsWith("UISlider onChange 0.7"));
        Click("ComboBox");
        // label_2 can be found only while the drop-down list is open, so the box is clicked first;
        // choosing the entry must also remove the list, as checked at the end.
        Click("label_2");
        Assert.Contains("label_2  data_2", Lines());
        Assert.Null(ex.Transform.FindDeep("Drop-down List"));
    }

    [Fact]
    public void Typing_validates_each_character_and_logs_the_change_and_the_submit()
    {
        Click("TextInput");
        // Both characters are typed before the next frame, yet each is validated on its own, at
        // index 0 and then 1. The click above is needed first to give the input the focus.
        w.input.Type("ab");
        Step();
        w.input.Key(UIKey.Enter);
        Step(2);
        var lines = Lines();
        Assert.Contains("onValidate charIndex: 0  addedChar: a", lines);
        Assert.Contains("onValidate charIndex: 1  addedChar: b", lines);
        Assert.Contains("text onChange ab", lines);
        Assert.Contains("text onSubmit ab", lines);
    }
}
