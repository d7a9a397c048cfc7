/*
 * Gives sets of toggles their own group numbers and ties a row of toggles to content objects. Both
 * classes draw numbers from UIToggleIDHelp.NewId, so copies of one window do not share a radio
 * group. In UITabPanel, a toggle that turns on leads to OnToggleChange, which shows the matching
 * content and runs the panel's onChange; setting selectedIndex goes through the toggles as well.
 * Toggles and contents are paired by their position in the arrays.
 */
using Engine;
using Widgets;

namespace Client;

/// <summary>Gives the toggles inside one window copy radio-group numbers of their own.</summary>
public class UIToggleIDHelp : Component
{
    public static int maxId = 20000;
    /// <summary>
    /// Both collections are scratch space for one UpdateID call, emptied at its end so that no
    /// toggle stays referenced and the next copy gets fresh numbers.
    /// </summary>
    static readonly List<UIToggle> helpList = new();
    static readonly Dictionary<int, int> ids = new();
    public Transform? targetTrans;
    public bool isInit;

    public static int NewId() => ++maxId;

    protected override void Awake() => UpdateID();

    public void UpdateID()
    {
        if (isInit) return;
        isInit = true;
        helpList.Clear();
        helpList.AddRange((targetTrans ?? Transform).GameObject.GetComponentsInChildren<UIToggle>(true));
        foreach (var t in helpList)
        {
            if (t.group == 0) continue;
            // Toggles that shared a group still share one: with maxId at 20000, groups 3, 3 and 7
            // become 20001, 20001 and 20002. Group 0 is left as it is.
            if (!ids.TryGetValue(t.group, out int id)) ids[t.group] = id = NewId();
            t.group = id;
        }
        helpList.Clear();
        ids.Clear();
        Enabled = false;
    }
}

/// <summary>A tab strip: one toggle and one content object per tab; only the selected tab's content shows.</summary>
public class UITabPanel : Component
{
    public static UITabPanel? current;
    public List<EventDelegate> onChange = new();
    public UIToggle[] tabButtons = Array.Empty<UIToggle>();
    public GameObject[] contents = Array.Empty<GameObject>();
    public Transform? rootToggle, rootContent;
    int _selectedIndex = -1;
    bool isInit;

    protected override void Awake() => Init();

    public void Init()
    {
        if (isInit) return;
        isInit = true;
        // A root replaces the assigned array. A child without a UIToggle is left out, which moves
        // later toggles up one index, while contents takes each child.
        if (rootToggle != null)
            tabButtons = Enumerable.Range(0, rootToggle.ChildCount).Select(i => rootToggle.GetChild(i).GameObject.GetComponent<UIToggle>()).OfType<UIToggle>().ToArray();
        if (rootContent != null)
            contents = Enumerable.Range(0, rootContent.ChildCount).Select(i => rootContent.GetChild(i).GameObject).ToArray();
        int group = UIToggleIDHelp.NewId();
        foreach (var t in tabButtons) { t.group = group; EventDelegate.Add(t.onChange, OnToggleChange); }
    }

    public int selectedIndex
    {
        get => _selectedIndex;
        set
        {
            if (value == _selectedIndex) return;
            // Awake may not have run yet, and the range test below needs contents to be filled.
            Init();
            if (value < 0 || value >= contents.Length) return;
            // The first selection sends no notification, nor does a change while onChange has no
            // callback.
            if (_selectedIndex != -1 && onChange.Any(d => d.callback != null) && value < tabButtons.Length)
                LuaFacade.SendNotification("GUIDE_MODULE_CLICK_TAB", tabButtons[value].GameObject.Name);
            _selectedIndex = value;
            // The others are switched off before the chosen one goes on; OnToggleChange ignores
            // events from toggles whose value is false.
            for (int i = 0; i < tabButtons.Length; i++) if (i != value) tabButtons[i].value = false;
            if (value < tabButtons.Length) tabButtons[value].value = true;
        }
    }

    void OnToggleChange()
    {
        if (UIToggle.current is not { value: true } t) return;
        int i = Array.IndexOf(tabButtons, t);
        if (i >= 0) for (int k = 0; k < contents.Length; k++) contents[k].SetActive(k == i);
        _selectedIndex = i;
        // The old value is put back, not cleared, so a handler that switches a tab in another
        // panel finds its own panel in current again afterwards.
        var prev = current;
        current = this;
        try { EventDelegate.Execute(onChange); }
        finally { current = prev; }
    }
}
