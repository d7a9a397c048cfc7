/*
 * Shows a long data list through a small pool of item renders, so that just the indexes near the
 * panel's clip need an object. The data calls change dataList, drop the selection and set
 * isInvalid, but place no items; LateUpdate calls UpdateNow, where a derived list does its
 * rebuilding. BeginWalk prepares a rebuild: it measures the template, computes the index range and
 * moves renders outside it from dirCurItems to unUseItems. ObtainRender then hands those back,
 * oldest first, before it instantiates more. Clicks come back through each render's __index into
 * selectedIndex, which runs onChange.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// What the virtualised lists share: the data operations, the selection, template measuring, the spacers "Top" and
/// "Bottom", render reuse (first in, first out), press tracking and the deferred rebuild. Only items of the visible
/// range plus one item or line on each side are shown.
/// </summary>
public abstract class UIVirtualList : Component
{
    public UIListViewLayout layout = UIListViewLayout.Vertical;
    public int _selectedIndex = -1;
    public List<EventDelegate> onChange = new();
    /// <summary>
    /// Both item sizes are divisors in Rows and Cols, so they have to be above zero; they set the
    /// spacing used for the range, independently of the measured template size.
    /// </summary>
    public int itemHeight = 100;
    public int itemWidth = 100;
    public int colMax = 3;
    public bool canSelected;
    public bool canRepeatSelected;
    public Action<UIItemRender>? fnOnCreateItem;
    public GameObject? itemPrefab;
    public List<UIItemRender> unUseItems = new();
    /// <summary>
    /// Keyed by data index. ObtainRender does not enter its result here, so the caller must, or
    /// RecycleOutside can't find the render to hide it.
    /// </summary>
    public Dictionary<int, UIItemRender> dirCurItems = new();
    /// <summary>
    /// Empty between calls of RecycleOutside, which fills it with the kept renders and swaps it
    /// with dirCurItems.
    /// </summary>
    public Dictionary<int, UIItemRender> tmpDic2 = new();
    public List<object?> dataList = new();
    public GameObject? pressObj;
    public bool isDraging;
    public UIWidget? topWidget, bottomWidget;
    public bool isInvalid;
    public UIPanel? mPanel;
    public UIScrollView? mScrollView;
    public Transform? content;
    public Vector3 itemOffset;
    public bool isInitOffset;
    public int itemId;
    public bool isInit;

    /// <summary>The list whose <see cref="onChange"/> delegates are running.</summary>
    public static UIVirtualList? current;

    /// <summary>
    /// Scratch buffer that VisibleRange refills on each call, to spare an allocation.
    /// </summary>
    readonly Vector3[] corners = new Vector3[4];
    bool subscribed;
    UIEventListener.VoidDelegate? clickHandler;
    UIEventListener.BoolDelegate? pressHandler;

    protected override void Awake() => Init();

    /// <summary>Finds the clipping panel and its scroll view, makes the spacers and subscribes; harmless when repeated.</summary>
    public void Init()
    {
        isInit = true;
        content ??= Transform;
        if (mPanel == null || !mPanel.IsAlive)
        {
            // Walks up from the list itself and takes the nearest panel that clips; panels without
            // clipping are passed over, as they bound no visible area.
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<UIPanel>() is { clipping: not UIPanel.Clipping.None } p) { mPanel = p; break; }
            mScrollView = mPanel?.GetComponent<UIScrollView>();
        }
        topWidget ??= Spacer("Top");
        bottomWidget ??= Spacer("Bottom");
        // With no panel found, subscribed stays false, so the next Init, for example from
        // BeginWalk, tries again. Once set, it keeps the handlers from being added twice.
        if (subscribed || mPanel == null) return;
        subscribed = true;
        mPanel.onClipMove += OnClipMove;
        if (mScrollView != null)
        {
            mScrollView.onDragStarted += () => isDraging = true;
            mScrollView.onDragFinished += () => { isDraging = false; pressObj = null; };
        }
    }

    UIWidget Spacer(string name)
    {
        var go = new GameObject(name) { Layer = GameObject.Layer };
        go.Transform.SetParent(content, false);
        var w = go.AddComponent<UIWidget>();
        w.pivot = UIWidget.Pivot.TopLeft;
        return w;
    }

    /// <summary>Rebuild on every clip move of the panel.</summary>
    protected abstract void OnClipMove(UIPanel panel);

    // ---- data

    public int count => dataList.Count;

    public void AddData(object? obj) { dataList.Add(obj); Changed(); }

    /// <summary>
    /// An index equal to the count appends. Other indexes outside the list throw, unlike
    /// UpdateDataAt and RemoveDataAt, which ignore them.
    /// </summary>
    public void InsertData(object? obj, int inx)
    {
        if (inx < 0 || inx > dataList.Count) throw new ArgumentOutOfRangeException(nameof(inx), "InsertData needs an index from 0 to " + dataList.Count);
        dataList.Insert(inx, obj);
        Changed();
    }

    public void UpdateDataAt(object? obj, int inx)
    {
        if (inx < 0 || inx >= dataList.Count) return;
        dataList[inx] = obj;
        Changed();
    }

    public void RemoveDataAt(int inx)
    {
        if (inx < 0 || inx >= dataList.Count) return;
        dataList.RemoveAt(inx);
        Changed();
    }

    /// <summary>
    /// Removes just the first equal entry; null can be searched for too. The selection is dropped
    /// even when nothing matched.
    /// </summary>
    public void RemoveData(object? obj)
    {
        int i = dataList.FindIndex(o => Equals(o, obj));
        if (i >= 0) dataList.RemoveAt(i);
        Changed();
    }

    /// <summary>
    /// List.Sort is not stable, so entries that compare equal may change their order.
    /// </summary>
    public void SortData(Func<object?, object?, int> comparison)
    {
        dataList.Sort((a, b) => comparison(a, b));
        Changed();
    }

    public void ClearAll() { dataList.Clear(); Changed(); }

    /// <summary>
    /// Indexes may now mean other data, so the selection is cleared rather than moved along. The
    /// setter runs no onChange for -1, and several changes in one frame merely set the flag again.
    /// </summary>
    void Changed()
    {
        selectedIndex = -1;
        isInvalid = true;
    }

    public void Invalidate() => isInvalid = true;

    public void OpenRepeatSelect() => canRepeatSelected = true;

    // ---- selection

    public int selectedIndex
    {
        // Reading has a side effect: it turns on selection by click, which OnItemClick refuses
        // until canSelected is set.
        get { canSelected = true; return _selectedIndex; }
        set
        {
            canSelected = true;
            int old = _selectedIndex;
            // Choosing the selected index again does nothing unless OpenRepeatSelect was called;
            // then onChange runs again.
            if (value == old && !canRepeatSelected) return;
            if (value >= 0 && value < dataList.Count)
            {
                _selectedIndex = value;
                UpdateSelectedNode(old);
                // Saving and restoring the previous list keeps current right when a delegate
                // changes the selection of another list, and also when one throws.
                var prev = current;
                current = this;
                try { EventDelegate.Execute(onChange); } finally { current = prev; }
                return;
            }
            // Other values outside the data leave the selection as it was; the refresh below then
            // marks the same node again.
            if (value == -1) _selectedIndex = -1;
            UpdateSelectedNode(old);
        }
    }

    public object? selectedData => _selectedIndex >= 0 && _selectedIndex < dataList.Count ? dataList[_selectedIndex] : null;

    /// <summary>
    /// Deselects before selecting, so a node that is both old and new ends up selected. Indexes
    /// without a visible render are skipped.
    /// </summary>
    public void UpdateSelectedNode(int oldInx)
    {
        if (dirCurItems.TryGetValue(oldInx, out var o)) o.SetSelected(false);
        if (dirCurItems.TryGetValue(_selectedIndex, out var n)) n.SetSelected(true);
    }

    // ---- layout

    /// <summary>Measures the template once (while active) and places the spacers around the whole list.</summary>
    protected void UpdateSize()
    {
        if (!isInitOffset && GameObject.ActiveInHierarchy && itemPrefab != null)
        {
            // A temporary copy is measured, since the template itself may be inactive. With a
            // centred 100 × 40 item at scale 1, min is (-50, -20) and max (50, 20), which gives
            // itemOffset (-50, 20) and spacers of 100 × 40.
            var copy = EngineObject.Instantiate(itemPrefab, content);
            copy.SetActive(true);
            var b = UIMath.CalculateRelativeWidgetBounds(copy.Transform, copy.Transform);
            var s = copy.Transform.LocalScale;
            var min = b.min * s;
            var max = b.max * s;
            itemOffset = new Vector3(min.X, max.Y, 0);
            EngineObject.DestroyImmediate(copy);
            int w = (int)(max.X - min.X), h = (int)(max.Y - min.Y);
            topWidget!.SetDimensions(w, h);
            bottomWidget!.SetDimensions(w, h);
            isInitOffset = true;
        }
        topWidget!.Transform.LocalPosition = itemOffset;
        // Recomputed on each call because the count changes; an empty list puts the bottom spacer
        // on the line of index 0.
        bottomWidget!.Transform.LocalPosition = itemOffset + LastLineOffset(Math.Max(dataList.Count - 1, 0));
    }

    /// <summary>The offset of the line that holds the last item.</summary>
    protected abstract Vector3 LastLineOffset(int last);

    /// <summary>The local position of item <paramref name="index"/>.</summary>
    protected abstract Vector3 Place(int index);

    /// <summary>Whether grid lines are columns (scrolling horizontally).</summary>
    protected virtual bool gridByColumns => false;

    /// <summary>The first and last index to show: the view plus one item (or grid line) beyond each edge.</summary>
    public (int first, int last) VisibleRange()
    {
        // Without a clipping panel nothing limits the view, so the whole list is in range.
        if (mPanel == null) return (0, Math.Max(dataList.Count - 1, 0));
        mPanel.GetWorldCorners(corners);
        var c = content ?? Transform;
        var bl = c.InverseTransformPoint(corners[0]);
        var tr = c.InverseTransformPoint(corners[2]);
        float left = bl.X, bottom = bl.Y, right = tr.X, top = tr.Y;
        float H = itemHeight, W = itemWidth;
        // An empty list therefore also yields (0, 0), the same as one item; RecycleOutside tests
        // the count separately for that reason.
        int clamp = Math.Max(dataList.Count - 1, 0);
        int first, last;
        switch (layout)
        {
            case UIListViewLayout.Vertical: (first, last) = Rows(top, bottom, H); break;
            case UIListViewLayout.Horizontal: (first, last) = Cols(left, right, W); break;
            default:
                var (a, b) = gridByColumns ? Cols(left, right, W) : Rows(top, bottom, H);
                first = colMax * a;
                last = colMax * (b + 1) - 1;
                break;
        }
        return (Math.Min(first, clamp), Math.Min(last, clamp));
    }

    /// <summary>
    /// Rows run downwards from y = 0. With H 100, top -250 and bottom -650, rows 2 to 6 are in view
    /// and the result is (1, 7).
    /// </summary>
    static (int, int) Rows(float top, float bottom, float H) =>
        ((int)MathF.Floor(MathF.Max(0, -top - H) / H), (int)MathF.Floor(MathF.Max(0, H - bottom) / H));

    /// <summary>
    /// Columns run to the right, so no sign is turned: left 250 and right 650 with W 100 give (1,
    /// 7).
    /// </summary>
    static (int, int) Cols(float left, float right, float W) =>
        ((int)MathF.Floor(MathF.Max(0, left - W) / W), (int)MathF.Floor(MathF.Max(0, right + W) / W));

    /// <summary>The start of a rebuild walk: set-up, measuring, the range, and recycling what left it.</summary>
    protected (int first, int last, bool endPress) BeginWalk()
    {
        // Init comes first because UpdateSize needs the spacers and VisibleRange the panel.
        Init();
        UpdateSize();
        var (first, last) = VisibleRange();
        return (first, last, RecycleOutside(first, last));
    }

    /// <summary>Hides renders outside the range (ending a drag on a recycled pressed item) and keeps the others; true when the press must end.</summary>
    protected bool RecycleOutside(int first, int last)
    {
        bool endPress = false;
        int n = dataList.Count;
        foreach (var (index, r) in dirCurItems)
        {
            if (n == 0 || index < first || index > last)
            {
                // Hiding the item under the pointer would leave the drag without its pressed
                // object, so the caller is told to end it through EndPress.
                if (isDraging && pressObj != null && r.GameObject == pressObj) { pressObj = null; endPress = true; }
                unUseItems.Add(r);
                r.SetSelected(false);
                r.GameObject.SetActive(false);
            }
            else tmpDic2[index] = r;
        }
        // Clearing before the swap leaves tmpDic2 empty for the next call.
        dirCurItems.Clear();
        (dirCurItems, tmpDic2) = (tmpDic2, dirCurItems);
        return endPress;
    }

    /// <summary>A hidden render (the oldest first), or a new item from the template.</summary>
    protected UIItemRender ObtainRender()
    {
        if (unUseItems.Count > 0)
        {
            // A reused render keeps its listeners and its name, but still has the content and
            // __index of its earlier place until the caller sets them.
            var r = unUseItems[0];
            unUseItems.RemoveAt(0);
            r.GameObject.SetActive(true);
            return r;
        }
        if (itemPrefab == null) throw new InvalidOperationException("the list " + Name + " has no item template");
        var go = EngineObject.Instantiate(itemPrefab, content);
        var render = go.GetComponent<UIItemRender>() ?? go.AddComponent<UIItemRender>();
        var listener = UIEventListener.Get(go);
        if (go.GetComponent<UIDragScrollView>() != null) listener.onPress += pressHandler ??= OnItemPress;
        listener.onClick += clickHandler ??= OnItemClick;
        UIEventListener.SetSoundUrl(go, UIEventListener.DefaultSoundUrl);
        go.SetActive(true);
        // The name is a running creation number, not the data index, because a render serves many
        // indexes over time.
        go.Name = itemId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        itemId++;
        // Runs once per instantiated item and not on reuse, so it suits one-time set-up rather
        // than filling in data.
        fnOnCreateItem?.Invoke(render);
        return render;
    }

    /// <summary>
    /// A release clears pressObj only if it comes from the same item, so a late release of another
    /// one can't drop the current press.
    /// </summary>
    void OnItemPress(GameObject go, bool pressed)
    {
        if (pressed) pressObj = go;
        else if (pressObj == go) pressObj = null;
    }

    /// <summary>
    /// Relies on __index holding the render's present data index.
    /// </summary>
    void OnItemClick(GameObject go)
    {
        if (!canSelected) return;
        var r = go.GetComponent<UIItemRender>();
        if (r != null) selectedIndex = r.__index;
    }

    protected void EndPress() => mScrollView?.Press(false);

    /// <summary>Recomputes the scroll view's bounds, pulls the content back inside at once and updates the bars.</summary>
    protected void RefreshScrollView()
    {
        if (mScrollView == null) return;
        // The bounds must be dropped first, or the content would be restricted against the extent
        // from before the rebuild.
        mScrollView.InvalidateBounds();
        mScrollView.RestrictWithinBounds(true);
        mScrollView.UpdateScrollbars(false);
    }

    protected override void LateUpdate() => UpdateNow();

    public abstract void UpdateNow();
}
