/*
 * Fills the widgets of the showcase once, when the component starts. The list, tabs, label and
 * tree come through public fields, and the other controls are found by object name below this one.
 * Each block is skipped when its widget is missing, so a partial layout also works. Handlers are
 * mostly attached before the first values are set, so that those changes can be logged too.
 */
using System.Globalization;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// The widget showcase of a test scene: fills the custom widgets and the toolkit's standard controls with sample
/// data and logs every event they raise.
/// </summary>
public class UIExample : Component
{
    /// <summary>
    /// UIExampleView.Build sets this and the other widget fields before it activates the view.
    /// </summary>
    public UIListView? uiList;
    public UITabPanel? tabPanel;
    public UILabel? lblMultiLanguage;
    /// <summary>The number the next sample list entry gets.</summary>
    public int maxCount;
    public UITreeView? treeView;

    protected override void Start() => Test();

    /// <summary>
    /// Searches by object name at any depth. It gives null when the object or the wanted component
    /// is missing, and the caller then skips that widget.
    /// </summary>
    T? Named<T>(string name) where T : Component => Transform.FindDeep(name)?.GameObject.GetComponent<T>();

    static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    public void Test()
    {
        // The text must be in the table before the label below looks it up.
        UIMultiLanguage.dic["key1"] = "多语言文本";
        if (lblMultiLanguage != null)
        {
            // The label's own key comes first; "key1" serves only when it has no UIMultiLanguage
            // component or no key.
            lblMultiLanguage.text = UIMultiLanguage.GetValue(lblMultiLanguage.GetComponent<UIMultiLanguage>()?.key ?? "key1");
            lblMultiLanguage.GameObject.SetActive(true);
        }

        if (uiList != null)
        {
            uiList.onChange.Add(new EventDelegate(() => Log.Info("OnChange UIListView " + UIVirtualList.current?.selectedIndex)));
            // The entries come before the selection, since index 1 needs a second entry. On a
            // fresh component they read "0" to "14".
            AddEntries(15);
            uiList.selectedIndex = 1;
            uiList.mScrollView?.ResetPosition();
            var refresh = uiList.mScrollView?.GetComponent<UIDragRefresh>();
            // A refresh goes on counting: after the first 15 entries it adds "15" to "19".
            if (refresh != null) refresh.fnOnRefresh = () => AddEntries(5);
        }

        if (tabPanel != null)
        {
            tabPanel.onChange.Add(new EventDelegate(() => Log.Info("OnChange UITabPanel " + UITabPanel.current?.selectedIndex)));
            tabPanel.selectedIndex = 0;
        }

        if (Named<UIInput>("TextInput") is { } input)
        {
            input.onChange.Add(new EventDelegate(() => Log.Info("text onChange " + input.value)));
            input.onSubmit.Add(new EventDelegate(() => Log.Info("text onSubmit " + input.value)));
            // Returning the typed character unchanged accepts it; the callback only logs.
            input.onValidate = (text, charIndex, addedChar) =>
            {
                Log.Info("onValidate charIndex: " + charIndex + "  addedChar: " + addedChar);
                return addedChar;
            };
        }

        if (Named<UIProgressBar>("ProgressBar") is { } bar)
        {
            bar.onChange.Add(new EventDelegate(() => Log.Info("UIProgressBar onChange " + N(bar.value))));
            bar.value = 1;
        }

        if (Named<UISlider>("Slider") is { } slider)
            slider.onChange.Add(new EventDelegate(() => Log.Info("UISlider onChange " + N(slider.value))));

        if (Named<UIScrollBar>("VScrollBar") is { } scrollBar)
        {
            scrollBar.onChange.Add(new EventDelegate(() => Log.Info("UIScrollBar onChange " + N(scrollBar.value))));
            scrollBar.value = 1;
            scrollBar.barSize = 0.3f;
        }

        if (Named<UIPagePart>("PagePart") is { } pages)
        {
            pages.onChange.Add(new EventDelegate(() =>
                Log.Info("UIPagePart onChange PageCount:" + UIPagePart.current?.pageCount + "  Index:" + UIPagePart.current?.currentIndex)));
            pages.InitPage(0, 5);
        }

        if (Named<UIPopupList>("ComboBox") is { } combo)
        {
            combo.onChange.Add(new EventDelegate(() => Log.Info(UIPopupList.current?.value + "  " + UIPopupList.current?.data)));
            // Clearing first keeps a repeated call of Test from listing the three items twice.
            combo.Clear();
            for (int i = 1; i <= 3; i++) combo.AddItem("label_" + i, "data_" + i);
            combo.value = combo.items[0];
        }

        if (treeView != null)
        {
            var tree = treeView;
            // Parents are added before their children, which name them by key: root1 holds root3
            // and 4, root3 holds 1 and 2, and root2 holds 3.
            tree.AddNode(null, "root1", "主线任务", false);
            tree.AddNode("root1", "root3", "分支1", false);
            tree.AddNode("root3", "1", "任务1", true);
            tree.AddNode("root3", "2", "任务2", true);
            tree.AddNode("root1", "4", "任务4", true);
            tree.AddNode(null, "root2", "支线任务", false);
            tree.AddNode("root2", "3", "任务3", true);
            tree.onChange.Add(new EventDelegate(() => Log.Info("onChange " + UITreeView.current?.selectedData)));
            tree.onLayout.Add(new EventDelegate(() => Log.Info("treeView onLayout")));
            // The arguments are swapped to sort in descending ordinal order, so a text ending in 2
            // comes before the same text ending in 1. Only the children of root3 are sorted.
            tree.SortAllChildNode("root3", (a, b) => string.CompareOrdinal(b?.ToString(), a?.ToString()));
        }
    }

    void AddEntries(int n)
    {
        // The caller must have checked that uiList is set. The counter rises after use, so the
        // numbering starts at 0 and carries on across calls.
        for (int i = 0; i < n; i++) uiList!.AddData((maxCount++).ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>A showcase list entry: its text in <see cref="lable"/> and a selection mark shown while selected.</summary>
public class Example_ItemList : UIItemRender
{
    public GameObject? selectObj;
    public UILabel? lable;

    /// <summary>
    /// Hides the mark at the start, so an entry shows it only once SetSelected(true) is called.
    /// </summary>
    protected override void Awake() => selectObj?.SetActive(false);

    public override void SetData(object? data)
    {
        base.SetData(data);
        // Null data gives an empty label, so an entry given new data keeps no old text.
        if (lable != null) lable.text = data?.ToString() ?? "";
    }

    public override void SetSelected(bool value)
    {
        base.SetSelected(value);
        selectObj?.SetActive(value);
    }
}
