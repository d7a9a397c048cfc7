/*
 * Shows a long Lua message table through a limited run of item objects. InitData takes the tables
 * and calls Init, which sizes the window; SetToDirectionInfo then builds it and hooks OnClipMove
 * to the panel. From there a clip move can drop the end item that left the view and add the next
 * message at the other end. The Lua tables count from 1, items from 0: an item's name holds its
 * 0-based index, and OnClipMove and Recycle read it back to find the message. mItemList must stay
 * in ascending index order.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Scripting;
using Widgets;

namespace Client;

/// <summary>
/// The chat list: messages of several item types stacked top to bottom, with only a window of items present.
/// Items come from per-type templates, are filled by their own script ("InitWidget", "SetInfo") and are recycled per
/// type while the user scrolls; one item moves per clip move.
/// </summary>
public class UIProgressiveCycleListView : UIProgressiveStack
{
    public List<GameObject> mItemList = new();
    public int cellHeight, cellWidth;
    public int mMaxCount;
    public int mStartMaxIndex;
    public bool isCheck;
    public Vector4 mPosParam;
    public float mCullX, mCullY;
    public int mFitNumb;
    public bool isInit;
    /// <summary>False opens a window at the newest messages, true at the oldest.</summary>
    public bool direction;
    public GameObject[] cacheLists = Array.Empty<GameObject>();
    public List<List<GameObject>> cacheObjLists = new();
    public GameObject[] modelObjLists = Array.Empty<GameObject>();
    /// <summary>
    /// Sideways position by type: X is used in a vertical list, Y in a horizontal one.
    /// </summary>
    public Vector2[] changePos = Array.Empty<Vector2>();
    public LuaTable? msgInfoList, typeInfoList;
    public int mStartIndex;
    public int preLoadSize = 4;
    bool filled;
    UIPanel.OnClippingMoved? handler;

    protected override string noWidgetMessage => "The Item add to UIProgressiveCycleListView not contain UIWidget or UIWidget‘s successor";

    public int Count => mItemList.Count;

    UIPanel? panel => GameObject.GetComponentInParent<UIPanel>();
    UIScrollView? view => scrollView ?? panel?.GetComponent<UIScrollView>();

    /// <summary>Entry 1: the message table; 2: an item object for the drag set-up; 3: the type table; 4: make new reuse lists.</summary>
    public void InitData(LuaTable table)
    {
        msgInfoList = table[1] as LuaTable;
        typeInfoList = table[3] as LuaTable;
        bool fresh = table[4] is true;
        if (fresh || !filled)
        {
            filled = true;
            cacheObjLists = cacheLists.Select(_ => new List<GameObject>()).ToList();
            if (table[2] is GameObject item) DragSetUp(item);
        }
        Init(msgInfoList?.Length ?? 0);
    }

    public void Init(int max)
    {
        if (max < 0) return;
        var p = panel;
        var v = view;
        if (p != null) p.cullWhileDragging = true;
        cellHeight = 500;
        cellWidth = 100;
        bool h = v != null && v.canMoveHorizontally, vert = v != null && v.canMoveVertically;
        mPosParam = new Vector4(500, 100, h ? 1 : 0, vert ? 1 : 0);
        var size = p?.GetViewSize() ?? Vector2.Zero;
        mCullX = size.X;
        mCullY = size.Y;
        // A view 1200 wide gives 12 + 4 preloaded + 13 = 29 items; in the vertical case a height
        // of 1000 gives 2 + 4 + 13 = 19. When both axes can scroll, the horizontal one decides.
        if (h && mCullX > 0) mFitNumb = (int)MathF.Ceiling(mCullX / 100f + preLoadSize) + 13;
        else if (vert && mCullY > 0) mFitNumb = (int)MathF.Ceiling(mCullY / 500f + preLoadSize) + 13;
        if (modelObjLists.Length == 0) return;
        while (cacheObjLists.Count < modelObjLists.Length) cacheObjLists.Add(new List<GameObject>());
        isInit = true;
        mMaxCount = max;
        // The highest start index a rebuild accepts: 100 messages with a window of 19 give 85, so
        // a window opened there runs 4 places past the end.
        mStartMaxIndex = max + preLoadSize - mFitNumb;
        SetToDirectionInfo(direction);
        v?.ResetPosition();
        if (v != null) v.disableDragIfFits = max < mFitNumb;
    }

    public void SetMaxCount(int max) => mMaxCount = max;
    public void SetMaxStartIndex(int index) => mStartMaxIndex = index;

    /// <summary>Rebuilds the window at the newest (false) or the oldest (true) messages.</summary>
    public void SetToDirectionInfo(bool isFront)
    {
        if (!isInit) { Log.Info("没有初始化"); return; }
        var p = panel;
        // Unhooked while the items are replaced, so that ResetPosition can't set off a swap on a
        // half-built window.
        if (p != null) p.onClipMove = null;
        try
        {
            foreach (var item in mItemList) EngineObject.Destroy(item);
            mItemList.Clear();
            var v = view;
            if (mFitNumb < mMaxCount)
            {
                mStartIndex = Math.Min(mStartIndex, mStartMaxIndex);
                // Newest end: 100 messages, start 0 and window 19 build items 81 to 99. A larger
                // mStartIndex only reaches further back, as the run still ends at the newest
                // message: start 5 builds 76 to 99.
                if (!isFront)
                    for (int i = Math.Max(0, mMaxCount - mStartIndex - mFitNumb); i <= mMaxCount - 1; i++)
                    {
                        var o = CreateOneItem(i);
                        ApplyTypePosition(o, i);
                        o.SetActive(true);
                    }
                else
                    for (int i = mStartIndex; i <= mStartIndex + mFitNumb - 1; i++)
                    {
                        var o = CreateOneItem(i);
                        if (i >= mMaxCount) o.SetActive(false);
                    }
                // Messages remain beyond the built items, so the view must be free to move past
                // them; OnClipMove turns the limit back on at either end of the data.
                if (v != null) v.restrictWithinPanel = false;
                v?.ResetPosition();
                isCheck = true;
            }
            else
            {
                for (int i = 0; i <= mMaxCount - 1; i++) CreateOneItem(i);
                isCheck = true;
                if (v != null) v.restrictWithinPanel = true;
                v?.ResetPosition();
            }
            if (p != null) p.onClipMove = handler ??= OnClipMove;
        }
        catch (Exception e)
        {
            Log.Error(e.Message + e + "         " + e.HelpLink + "          " + e.StackTrace + "   " + e.Source);
            if (p != null) p.onClipMove = null;
        }
    }

    /// <summary>
    /// k is 1-based. The Lua number may arrive as an integer or a float, so it goes through double;
    /// a missing entry counts as type 0.
    /// </summary>
    int TypeOf(int k) => typeInfoList?[k] is { } t ? (int)Convert.ToDouble(t, CultureInfo.InvariantCulture) : 0;

    /// <summary>An item for message <paramref name="k"/> (1-based): from its type's reuse list, else a new copy of the type's template.</summary>
    GameObject ObtainItem(int k)
    {
        int t = Math.Clamp(TypeOf(k), 0, Math.Max(0, modelObjLists.Length - 1));
        object? record = msgInfoList?[k];
        var reuse = t < cacheObjLists.Count ? cacheObjLists[t] : null;
        GameObject item;
        bool fresh = reuse == null || reuse.Count == 0;
        if (fresh)
        {
            item = EngineObject.Instantiate(modelObjLists[t], Transform);
            item.SetActive(true);
        }
        else
        {
            // Taken from the end, where Recycle adds. It is still inactive from Recycle, as only a
            // new copy is activated above; OnClipMove activates it after placing it.
            item = reuse![^1];
            reuse.RemoveAt(reuse.Count - 1);
        }
        if (item.GetComponent<LuaBehaviourProxy>()?.luaObj is { } script)
        {
            CallScript(script, "InitWidget");
            CallScript(script, "SetInfo", record, (long)t);
        }
        (record as IDisposable)?.Dispose();
        if (fresh) addObjToLast(item); else SetObjToLast(item);
        return item;
    }

    /// <summary>Calls a method of the item's script object (looked up through its class), when it has one.</summary>
    static void CallScript(LuaTable obj, string name, params object?[] args)
    {
        var fn = (obj.State is LuaMainState main ? main.GetField(obj, name) : obj[name]) as LuaFunction;
        if (fn == null) return;
        using (fn)
        {
            var all = new object?[args.Length + 1];
            all[0] = obj;
            args.CopyTo(all, 1);
            foreach (var r in fn.Invoke(all)) (r as IDisposable)?.Dispose();
        }
    }

    /// <summary>
    /// Sets only the coordinate across the scroll direction. i is 0-based, hence the + 1. Unlike in
    /// ObtainItem, a type out of range is not clamped: the item keeps its position.
    /// </summary>
    void ApplyTypePosition(GameObject item, int i)
    {
        int t = TypeOf(i + 1);
        if (t < 0 || t >= changePos.Length) return;
        var pos = item.Transform.LocalPosition;
        item.Transform.LocalPosition = mPosParam.W > 0 ? pos with { X = changePos[t].X } : pos with { Y = changePos[t].Y };
    }

    public GameObject CreateOneItem(int index)
    {
        var item = ObtainItem(index + 1);
        ApplyTypePosition(item, index);
        item.Name = index.ToString(CultureInfo.InvariantCulture);
        item.Transform.SetSiblingIndex(index);
        mItemList.Add(item);
        return item;
    }

    public void addObjToLast(GameObject obj) => Stack(obj, true);
    public void SetObjToLast(GameObject obj) => Stack(obj, false);

    /// <summary>Appends a message; it is shown at once while the window still has room, else reached by scrolling.</summary>
    public void AddChatItemToLast(LuaTable info, int type)
    {
        if (msgInfoList == null || msgInfoList.Length == 0)
        {
            msgInfoList ??= info.State.NewTable();
            typeInfoList ??= info.State.NewTable();
            Init(0);
        }
        int L = msgInfoList.Length + 1;
        msgInfoList[L] = info;
        typeInfoList![L] = (long)type;
        mMaxCount = L;
        // With a window of 19, message 19 still gets an item, while message 20 is only stored; the
        // raised mMaxCount lets OnClipMove reach it.
        if (mFitNumb < L) return;
        var item = ObtainItem(L);
        item.Name = (L - 1).ToString(CultureInfo.InvariantCulture);
        item.Transform.SetSiblingIndex(L - 1);
        ApplyTypePosition(item, L - 1);
        mItemList.Add(item);
    }

    void OnClipMove(UIPanel p)
    {
        if (!isCheck || mItemList.Count < 2) return;
        var first = mItemList[0];
        var last = mItemList[^1];
        var fw = first.GetComponent<UIWidget>() ?? first.AddComponent<UIWidget>();
        var lw = last.GetComponent<UIWidget>() ?? last.AddComponent<UIWidget>();
        bool fv = p.IsVisible(fw), lv = p.IsVisible(lw);
        // A swap needs exactly one end in view. With both visible there is nothing to recycle, and
        // with neither there is no anchor to place the next item by.
        if (fv == lv) return;
        var anchor = fv ? first : last;
        var outgoing = fv ? last : first;
        float sign = fv ? 1 : -1;
        int a = NameIndex(outgoing), b = NameIndex(anchor);
        var v = view;
        // The visible end is already the first or last message, so there is no next one to add. An
        // unreadable name gives -1 and stops here too.
        if (b <= 0 || b >= mMaxCount - 1)
        {
            if (v != null) v.restrictWithinPanel = true;
            return;
        }
        if (v != null) v.restrictWithinPanel = false;
        bool above = b < a;
        int m = above ? b - 1 : b + 1;
        // Obtained before the outgoing item is recycled, so that one can't be handed straight back
        // as the new one.
        var item = ObtainItem(m + 1);
        var nw = item.GetComponent<UIWidget>();
        var aw = anchor.GetComponent<UIWidget>();
        float step;
        if (nw == null || aw == null)
        {
            Log.Info("<color=#ffff00ff>widget is null</color>\n,targetIndex:" + mItemList.IndexOf(anchor));
            step = 100;
        }
        else step = mPosParam.W > 0 ? (above ? nw.height : aw.height) : (above ? nw.width : aw.width);
        var ap = anchor.Transform.LocalPosition;
        item.Transform.LocalPosition = mPosParam.W > 0 ? ap + new Vector3(0, sign * step, 0) : ap + new Vector3(-sign * step, 0, 0);
        // The anchor may be of another type, so the sideways coordinate copied from it is replaced
        // by this type's own.
        ApplyTypePosition(item, m);
        Recycle(outgoing);
        mItemList.Remove(outgoing);
        if (above) mItemList.Insert(0, item); else mItemList.Add(item);
        item.Name = m.ToString(CultureInfo.InvariantCulture);
        item.SetActive(true);
    }

    /// <summary>
    /// Finds the type through the object's name, so it must run while the name still holds the
    /// index of the message being dropped.
    /// </summary>
    void Recycle(GameObject item)
    {
        int t = Math.Clamp(TypeOf(NameIndex(item) + 1), 0, Math.Max(0, modelObjLists.Length - 1));
        item.SetActive(false);
        if (t < cacheLists.Length && cacheLists[t] != null) item.Transform.SetParent(cacheLists[t].Transform, false);
        while (cacheObjLists.Count <= t) cacheObjLists.Add(new List<GameObject>());
        cacheObjLists[t].Add(item);
    }

    static int NameIndex(GameObject go) => int.TryParse(go.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : -1;

    /// <summary>
    /// Also unhooks scrolling, so no items are swapped until a rebuild hooks it again. The reuse
    /// lists are emptied only at the next Update.
    /// </summary>
    public void ClearAll()
    {
        m_width = m_height = 0;
        foreach (var item in mItemList) EngineObject.Destroy(item);
        mItemList.Clear();
        var p = panel;
        if (p != null) p.onClipMove = null;
        needClearCache = true;
    }

    protected override void Update()
    {
        if (!needClearCache) return;
        needClearCache = false;
        foreach (var l in cacheObjLists) l.Clear();
    }
}
