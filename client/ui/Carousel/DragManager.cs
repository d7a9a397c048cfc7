/*
 * Holds two separate motions: a panel spun by horizontal drags, and a list of items moved to slots
 * around a selection. For the spin, OnDragUI turns the panel at once and builds up dragOffset;
 * after the press ends, OnUpdateDrag uses up that offset through OnSlowDownMove until it reaches
 * zero. For the items, InitDragManager records their positions as slots and MoveToSlots sends them
 * there, blocking drag input through beginChangeNextPos meanwhile. InitDragManagerData comes
 * first, as it supplies the scales copied into the slots and the panel to turn.
 */
using System.Numerics;
using Engine;
using Scripting;
using Widgets;

namespace Client;

/// <summary>One slot of a carousel: the item's place in the set-up table, its scale and its position.</summary>
public class DragData
{
    public int index;
    public float defaultScaleValue;
    /// <summary>
    /// Local position of the item when it was added; other items are later sent here as the
    /// selection changes.
    /// </summary>
    public Vector3 defaultPos;
}

/// <summary>Spins an object about its vertical axis with horizontal drags and lets it coast to a stop; moves a ring of items to their slots.</summary>
public class DragManager : Component
{
    public GameObject? GoDrag;
    public List<DragData> dragDataList = new();
    public List<GameObject> goList = new();
    public List<UIWidget?> goWidgetList = new();
    public List<float> arryScale = new();
    public GameObject? dragPanel;
    int curSelectIndex, curSelectNextIndex;
    public Vector2 dragOffset, oldDragDelta;
    public bool isDrag, isPress, beginChangeNextPos;
    public float currentNextTime, changeNextPosTime = 0.3f;
    public bool isRotLeft;
    public float slidingSpeedDistance = 120, extraSpeed = 25, normalSpeed = 8;
    /// <summary>
    /// Set once a coast begins beyond slidingSpeedDistance and kept while the offset shrinks, so a
    /// fast spin slows down from the higher speed; it is cleared when the offset falls under 0.1.
    /// </summary>
    public bool isExtraSpeed;
    public uint delayKey;

    public int CurSelectIndex
    {
        get => curSelectIndex;
        set { int n = dragDataList.Count; curSelectIndex = value > n - 1 ? 0 : value < 0 ? n : value; }
    }

    public int CurSelectNextIndex
    {
        get => curSelectNextIndex;
        set { int n = dragDataList.Count; curSelectNextIndex = value > n - 1 ? 0 : value < 0 ? value + n : value; }
    }

    protected override void Start()
    {
        if (GoDrag == null) return;
        var l = UIEventListener.Get(GoDrag);
        l.onDrag = (_, d) => OnDragUI(GoDrag, d);
        l.onDragEnd = OnDragEndUI;
        l.onPress = OnPressUI;
        l.onDragStart = _ => { };
    }

    /// <summary>
    /// Entry 1 holds the scales and entry 3 the panel; if entry 3 is not a GameObject, dragPanel
    /// becomes null and Turn does nothing.
    /// </summary>
    public void InitDragManagerData(LuaTable luaTabel)
    {
        if (luaTabel[1] is LuaTable scales) for (int k = 1; k <= scales.Length; k++) arryScale.Add(Convert.ToSingle(scales[k]));
        dragPanel = luaTabel[3] as GameObject;
    }

    public void InitDragManager(LuaTable luaTabel, int selectIndex)
    {
        var items = new List<GameObject>();
        for (int k = 1; k <= luaTabel.Length; k++) if (luaTabel[k] is GameObject go) items.Add(go);
        InitDragManager(items, selectIndex);
    }

    public void InitDragManager(IReadOnlyList<GameObject> items, int selectIndex)
    {
        foreach (var go in items)
        {
            int i = dragDataList.Count;
            dragDataList.Add(new DragData { index = i, defaultScaleValue = i < arryScale.Count ? arryScale[i] : 1, defaultPos = go.Transform.LocalPosition });
            goList.Add(go);
            goWidgetList.Add(go.GetComponent<UIWidget>());
        }
        CurSelectIndex = selectIndex;
        MoveToSlots();
    }

    public void DragSelectIndex(int selectIndex)
    {
        if (selectIndex == curSelectIndex) return;
        CurSelectIndex = selectIndex;
        MoveToSlots();
    }

    /// <summary>
    /// The selected item gets slot 0 and the rest follow, wrapping at the end: with 5 items and
    /// selection 3, item 4 gets slot 1 and item 1 gives 1 - 3 = -2, so slot 3. A stored selection
    /// equal to the count is read as 0.
    /// </summary>
    public int SlotOf(int i)
    {
        int n = dragDataList.Count, s = i - (curSelectIndex == n ? 0 : curSelectIndex);
        return s < 0 ? s + n : s;
    }

    void MoveToSlots()
    {
        beginChangeNextPos = true;
        currentNextTime = 0;
        for (int i = 0; i < goList.Count; i++) TweenPosition.Begin(goList[i], 0.3f, dragDataList[SlotOf(i)].defaultPos);
    }

    public void OnClearDragManagerData() { GameVars.tickUtils?.ClearForId(delayKey); delayKey = 0; }

    public void OnDragUI(GameObject? go, Vector2 delta)
    {
        if (beginChangeNextPos) return;
        isDrag = true;
        // A change of direction drops the offset gathered so far, so the panel turns back at once
        // without first working off the old movement. A zero delta on either side gives a product
        // of 0 and resets nothing.
        if (MathF.Sign(delta.X) * MathF.Sign(oldDragDelta.X) < 0) dragOffset = Vector2.Zero;
        dragOffset += delta;
        if (dragOffset.X != 0) { Turn(-0.02f * dragOffset.X); isRotLeft = dragOffset.X < 0; }
        oldDragDelta = delta;
    }

    public void OnDragEndUI(GameObject go)
    {
        OnClearDragManagerData();
        // Forgetting the last delta after 0.1 s means the first movement of a later drag is not
        // taken for a reversal.
        delayKey = GameVars.tickUtils?.SetTimeOut(0.1f, _ => { oldDragDelta = Vector2.Zero; delayKey = 0; }, null) ?? 0;
    }

    public void OnPressUI(GameObject go, bool press) => isPress = press;

    protected override void Update() => OnUpdateDrag();

    public void OnUpdateDrag()
    {
        if (beginChangeNextPos)
        {
            currentNextTime += Time.DeltaTime;
            if (currentNextTime >= changeNextPosTime) { beginChangeNextPos = false; currentNextTime = 0; }
        }
        if (dragOffset.X != 0)
        {
            // While the press lasts, OnDragUI does the turning, so coasting waits for the release.
            if (!isPress) OnSlowDownMove();
            else if (!isDrag) dragOffset.X = 0; // holding still stops the spin
        }
        // Cleared at the end of each update, so that in the next one it tells whether a drag event
        // has arrived since.
        isDrag = false;
    }

    /// <summary>One coasting step: turns by the offset capped at the speed, then the offset decays by 0.8.</summary>
    public void OnSlowDownMove()
    {
        float x = dragOffset.X, s = GetSpeed(x);
        if (x < 0)
        {
            // For x = -200 the speed is 25, so the panel turns by +25 degrees and the offset
            // becomes -160. A leftward offset thus gives a positive angle, as in OnDragUI.
            Turn(-MathF.Max(x, -s));
            if (x > -0.1f) { x = 0; isExtraSpeed = false; }
            isRotLeft = true;
        }
        else if (x > 0)
        {
            Turn(-MathF.Min(x, s));
            if (x < 0.1f) { x = 0; isExtraSpeed = false; }
            isRotLeft = false;
        }
        // The decay is applied per call, not per second; the 0.1 cut-off above ends what would
        // otherwise be a long tail of tiny turns.
        dragOffset.X = x * 0.8f;
    }

    public void OnSlowDown()
    {
        dragOffset.X *= 0.8f;
        if (dragOffset.X > 0 && dragOffset.X < 0.1f) dragOffset.X = 0;
    }

    /// <summary>
    /// Returns the largest turn for one step, in degrees. With the defaults, a coasting offset of
    /// 60 gives 60 / 120 * 8 = 4, or 12.5 while isExtraSpeed is set; above 120 it is a flat 25, and
    /// the call sets that flag itself.
    /// </summary>
    public float GetSpeed(float offsetX)
    {
        float a = MathF.Abs(offsetX);
        if (isDrag) return MathF.Min(a, 120) / 120 * normalSpeed;
        float d = slidingSpeedDistance;
        if (a > d) { isExtraSpeed = true; return extraSpeed; }
        return MathF.Min(a, d) / d * (isExtraSpeed ? extraSpeed : normalSpeed);
    }

    void Turn(float degrees)
    {
        if (dragPanel == null) return;
        var t = dragPanel.Transform;
        // The new turn stands on the left of the product, so it is applied after the existing
        // rotation, about the parent's vertical axis; a tilted panel keeps its tilt while
        // spinning.
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180) * t.LocalRotation;
    }
}
