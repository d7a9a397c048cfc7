/*
 * Turns a ring of items by horizontal drags, where a drag to the left raises the selection and one
 * to the right lowers it. The scales are loaded first, then the items are added and their
 * positions become the slots; the selected item belongs in slot 0 and the others follow in list
 * order. OnDragUI gathers the movement and either places the items part of the way (Partial) or
 * commits a step (EndOfMove), while Release settles an unfinished drag shortly after it ends.
 * EndOfMove and Recover lock dragging through beginChangeNextPos until Update has counted out
 * changeNextPosTime.
 */
using System.Numerics;
using Engine;
using Scripting;
using Widgets;

namespace Client;

/// <summary>A ring selector: items sit in fixed slots, a drag slides them toward the next slot and past 80 units moves the selection.</summary>
public class CircleDragManager : Component
{
    public GameObject? GoDrag;
    public List<DragData> dragDataList = new();
    public List<GameObject> goList = new();
    /// <summary>
    /// Entry i of this list, goList, goWidgetList and dragDataList belongs to the same item; an
    /// item without a "panel" child has null here and is moved but neither scaled nor faded.
    /// </summary>
    public List<GameObject?> goChildList = new();
    public Dictionary<int, Transform> effectTransDic = new();
    public List<UIWidget?> goWidgetList = new();
    public List<float> arryScale = new();
    int curSelectIndex, curSelectNextIndex;
    public Vector2 dragOffset;
    public bool beginChangeNextPos;
    /// <summary>
    /// The default lock time equals the 0.3 s written into the tweens below; if it were shorter, a
    /// new drag could start while the items are still travelling.
    /// </summary>
    public float currentNextTime, changeNextPosTime = 0.3f;
    public float slidingDistanve = 80;
    public uint delayKey;

    int N => dragDataList.Count;

    public int CurSelectIndex
    {
        get => curSelectIndex;
        set => curSelectIndex = value > N - 1 ? 0 : value < 0 ? N : value;
    }

    public int CurSelectNextIndex
    {
        get => curSelectNextIndex;
        set => curSelectNextIndex = value > N - 1 ? 0 : value < 0 ? value + N : value;
    }

    protected override void Start()
    {
        if (GoDrag == null) return;
        var l = UIEventListener.Get(GoDrag);
        l.onDrag = (_, d) => OnDragUI(d);
        l.onDragEnd = _ => OnDragEndUI();
        l.onDragStart = _ => { };
    }

    /// <summary>
    /// Must run before the items are added, because each item copies its scale from arryScale at
    /// that moment; an item beyond the end of the list gets scale 1.
    /// </summary>
    public void InitCircleDragManagerData(LuaTable luaTabel)
    {
        if (luaTabel[1] is LuaTable scales) for (int k = 1; k <= scales.Length; k++) arryScale.Add(Convert.ToSingle(scales[k]));
    }

    public void InitCircleDragManager(LuaTable luaTabel, int selectIndex)
    {
        var items = new List<GameObject>();
        for (int k = 1; k <= luaTabel.Length; k++) if (luaTabel[k] is GameObject go) items.Add(go);
        InitCircleDragManager(items, selectIndex);
    }

    /// <summary>
    /// The items must already stand at their places, since their current local positions are
    /// recorded as the slots. The closing EndOfMove then sends them to the slots that the selection
    /// gives.
    /// </summary>
    public void InitCircleDragManager(IReadOnlyList<GameObject> items, int selectIndex)
    {
        effectTransDic.Clear();
        foreach (var go in items)
        {
            int i = dragDataList.Count;
            dragDataList.Add(new DragData { index = i, defaultScaleValue = i < arryScale.Count ? arryScale[i] : 1, defaultPos = go.Transform.LocalPosition });
            goList.Add(go);
            var panel = go.Transform.Find("panel");
            goChildList.Add(panel?.GameObject);
            if (panel?.Find("effect") is { } fx) effectTransDic.TryAdd(i, fx);
            goWidgetList.Add(go.GetComponent<UIWidget>());
        }
        CurSelectIndex = selectIndex;
        EndOfMove(left: false);
    }

    public void DragSelectIndex(int selectIndex)
    {
        if (selectIndex == curSelectIndex) return;
        CurSelectIndex = selectIndex;
        EndOfMove(left: true);
    }

    public void OnClearCircleDragManagerData() { CancelTimer(); effectTransDic.Clear(); }

    void CancelTimer() { if (delayKey != 0) GameVars.tickUtils?.ClearForId(delayKey); delayKey = 0; }

    /// <summary>
    /// The stored index may equal N, which counts as slot 0 here; the slot arithmetic therefore
    /// uses this value and not the raw field.
    /// </summary>
    int Selection => curSelectIndex == N ? 0 : curSelectIndex;

    /// <summary>
    /// Gives the slot of item i if the selection were moved by step, and overwrites
    /// curSelectNextIndex on the way. With N = 12 and selection 3, item 1 gives 1 - 3 = -2, so slot
    /// 10; with step 1 it gives 1 - 4 = -3, so slot 9.
    /// </summary>
    DragData Slot(int i, int step)
    {
        CurSelectNextIndex = Selection + step;
        int s = i - curSelectNextIndex;
        return dragDataList[s < 0 ? s + N : s];
    }

    public void OnDragUI(Vector2 delta)
    {
        if (beginChangeNextPos) return;
        dragOffset += delta;
        float d = slidingDistanve;
        if (dragOffset.X < 0)
        {
            // A full step clears the offset, so the rightward test below does not fire in the same
            // call and the next step starts from zero.
            if (dragOffset.X <= -d) { dragOffset = Vector2.Zero; CurSelectIndex = curSelectIndex + 1; EndOfMove(left: true); }
            else Partial(left: true, -dragOffset.X / d);
        }
        if (dragOffset.X > 0)
        {
            if (dragOffset.X >= d) { dragOffset = Vector2.Zero; CurSelectIndex = curSelectIndex - 1; EndOfMove(left: false); }
            else Partial(left: false, dragOffset.X / d);
        }
    }

    public void OnDragEndUI()
    {
        // Restarting the timer keeps a single release pending, 0.1 s after the latest drag end.
        CancelTimer();
        delayKey = GameVars.tickUtils?.SetTimeOut(0.1f, _ => { delayKey = 0; Release(); }, null) ?? 0;
    }

    /// <summary>The release: past half the distance the selection moves one step, else the items spring back.</summary>
    public void Release()
    {
        float d = slidingDistanve;
        if (dragOffset.X > 0)
        {
            // With the default distance of 80, an offset of 41 commits the step, while exactly 40
            // springs back.
            if (dragOffset.X > d / 2) { CurSelectIndex = curSelectIndex - 1; EndOfMove(left: false); } else Recover();
        }
        if (dragOffset.X < 0)
        {
            if (dragOffset.X < -d / 2) { CurSelectIndex = curSelectIndex + 1; EndOfMove(left: true); } else Recover();
        }
        dragOffset = Vector2.Zero;
    }

    protected override void Update()
    {
        if (!beginChangeNextPos) return;
        currentNextTime += Time.DeltaTime;
        if (currentNextTime >= changeNextPosTime) { beginChangeNextPos = false; currentNextTime = 0; }
    }

    void Partial(bool left, float p)
    {
        for (int i = 0; i < goList.Count; i++)
        {
            var a = Slot(i, 0);
            var b = Slot(i, left ? 1 : -1);
            // Blends from the present slot towards the neighbouring one: an offset of -20 out of
            // 80 gives p = 0.25, a quarter of the way. Starting from the slot and not from the
            // current position keeps repeated drag events from adding up.
            TweenPosition.Begin(goList[i], 0.3f, a.defaultPos + (b.defaultPos - a.defaultPos) * p);
            if (goChildList[i] is { } child)
            {
                TweenScale.Begin(child, 0.3f, Vector3.One * (a.defaultScaleValue + (b.defaultScaleValue - a.defaultScaleValue) * p));
                // The selected item and the one before it are those that would pass between slot 0
                // and the last slot, one for each drag direction; both are hidden whichever way
                // the drag goes.
                if (i == Selection || i + 1 == Selection || (Selection == 0 && i == 11)) SetAlpha(child, 0);
            }
        }
    }

    void EndOfMove(bool left)
    {
        beginChangeNextPos = true;
        currentNextTime = 0;
        for (int i = 0; i < goList.Count; i++)
        {
            var r = Slot(i, 0);
            var move = TweenPosition.Begin(goList[i], 0.3f, r.defaultPos);
            // With an even N this is the item half a ring from the selection: for N = 12 and
            // selection 3, item 9. It shows its effect and loses its "bgBlack" cover.
            bool facing = Math.Abs(Selection - i) == N / 2;
            if (effectTransDic.TryGetValue(i, out var fx)) fx.GameObject.SetActive(facing);
            if (goChildList[i] is not { } child) continue;
            TweenScale.Begin(child, 0.3f, Vector3.One * r.defaultScaleValue);
            // Picks the item that crosses the ends of the slot list. Going left from selection 3
            // to 4, item 3 passes from slot 0 to the last slot; going right from 4 to 3, it passes
            // back to slot 0.
            if ((left && i == Selection - 1) || (!left && i == Selection) || (left && Selection == 0 && i == 11))
            {
                SetAlpha(child, 0);
                // One-shot, so the handler does not remain on the tween and run again after later
                // moves.
                EventDelegate.Add(move.onFinished, () => SetAlpha(child, 1), oneShot: true);
            }
            else if (child.GetComponent<UIWidget>() is { alpha: 0 }) TweenAlpha.Begin(child, 0.01f, 1).delay = 0.1f;
            child.Transform.Find("bgBlack")?.GameObject.SetActive(!facing);
        }
    }

    void Recover()
    {
        beginChangeNextPos = true;
        currentNextTime = 0;
        for (int i = 0; i < goList.Count; i++)
        {
            var r = Slot(i, 0);
            var move = TweenPosition.Begin(goList[i], 0.3f, r.defaultPos);
            if (goChildList[i] is not { } child) continue;
            TweenScale.Begin(child, 0.3f, Vector3.One * r.defaultScaleValue);
            // Partial may have hidden this child during the drag; it reappears once the item is
            // back in its slot.
            if (child.GetComponent<UIWidget>() is { alpha: 0 }) EventDelegate.Add(move.onFinished, () => SetAlpha(child, 1), oneShot: true);
        }
    }

    static void SetAlpha(GameObject child, float a) { if (child.GetComponent<UIWidget>() is { } w) w.alpha = a; }
}
