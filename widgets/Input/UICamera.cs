using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>
/// The camera that draws interface layers and routes input to the widgets on them: each frame it reads
/// <see cref="input"/>, hit-tests the interface colliders (top-most by panel depth, then widget depth,
/// inside every clipping panel) and sends hover, press, click, double click, select, scroll, drag, drop,
/// key and tooltip events to the components of the hit object.
/// </summary>
[FrameSlot(FrameSlot.Input)]
public class UICamera : Component
{
    public static readonly List<UICamera> list = new();
    /// <summary>Where input comes from: the engine's pointer state (fed by the windowed backend) unless a test installs another.</summary>
    public static IUIInput input = new EngineUIInput();

    public static float dragThreshold = 4f;
    /// <summary>While set, no pointer reaches the interface (a modal window of another system is open).</summary>
    public static bool ignoreAllEvents;
    public static float doubleClickTime = 0.25f;
    public static float tooltipDelay = 1f;

    /// <summary>The object under the first pointer, the object being pressed, the selected object.</summary>
    public static GameObject? hoveredObject, pressedObject, selectedObject;
    /// <summary>The object whose event is being sent.</summary>
    public static GameObject? currentTouchObject;
    public static Vector2 lastTouchPosition;
    /// <summary>The pointer whose event is being sent (0 for the mouse).</summary>
    public static int currentTouchID;

    /// <summary>The pointers that are down.</summary>
    public static int touchCount
    {
        get
        {
            int n = 0;
            foreach (var t in touches.Values) if (t.down) n++;
            return n;
        }
    }

    /// <summary>The positions (screen pixels, top-left) of the pointers that are down.</summary>
    public static void GetActiveTouches(List<Vector2> into)
    {
        into.Clear();
        foreach (var t in touches.Values) if (t.down) into.Add(t.last);
    }

    public int eventReceiverMask = -1;

    sealed class Touch
    {
        public bool down, dragging;
        public GameObject? pressed, over, lastClick;
        public Vector2 start, last;
        public float lastClickTime = -10f;
    }

    static readonly Dictionary<int, Touch> touches = new();
    static int lastProcessedFrame = -1, lastEndedFrame = -1;
    static float hoverStart;
    static bool tooltipShown;

    public Camera? cachedCamera => GetComponent<Camera>();

    protected override void Awake() => list.Add(this);
    protected override void OnDestroy() => list.Remove(this);

    /// <summary>The camera of the interface camera that draws <paramref name="layer"/>.</summary>
    public static Camera? FindCameraForLayer(int layer)
    {
        foreach (var u in list)
        {
            if (!u.IsAlive) continue;
            var c = u.cachedCamera;
            if (c != null && (c.cullingMask & (1 << layer)) != 0) return c;
        }
        return null;
    }

    protected override void Update()
    {
        if (Time.FrameCount == lastProcessedFrame) return;
        lastProcessedFrame = Time.FrameCount;
        ProcessInput();
    }

    /// <summary>
    /// The frame's keys, typed text and wheel are let go after every per-frame hook has seen them: the order of
    /// hooks between objects is not fixed, so consuming them in <see cref="Update"/> hid them from the hooks after it.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Time.FrameCount == lastEndedFrame) return;
        lastEndedFrame = Time.FrameCount;
        input.EndFrame();
    }

    /// <summary>Reads one frame of <see cref="input"/> and sends the resulting events.</summary>
    public static void ProcessInput()
    {
        if (ignoreAllEvents) return;
        var inp = input;
        // a press and release that both fell between two frames reach the widgets in their order
        var between = inp.statesBetween;
        for (int i = 0; i < between.Count; i++) ProcessPointer(between[i], between[i].id == FirstId(inp));
        for (int i = 0; i < inp.pointerCount; i++) ProcessPointer(inp.GetPointer(i), i == 0);
        List<int>? ended = null; // made only when a pointer went away: an idle frame allocates nothing
        foreach (var id in touches.Keys) if (!HasPointer(inp, id)) (ended ??= new()).Add(id);
        if (ended != null) foreach (var id in ended) ProcessPointer(new PointerState(id, touches[id].last, false), false, true);
        if (inp.scrollDelta != 0 && hoveredObject != null) SendScroll(hoveredObject, inp.scrollDelta);
        var keys = inp.keysPressed;
        for (int i = 0; i < keys.Count; i++)
        {
            var target = selectedObject;
            if (target == null) continue;
            SendKey(target, keys[i]);
        }
        var typed = inp.textTyped;
        if (typed.Length > 0 && selectedObject != null) SendInput(selectedObject, typed);
        UpdateTooltip();
    }

    // Each capture in its own method, so a frame without events makes no closure.
    static void SendScroll(GameObject target, float delta) => Notify(target, r => r.OnScroll(delta));
    static void SendInput(GameObject target, string typed) => Notify(target, r => r.OnInput(typed));

    static void SendKey(GameObject target, int key)
    {
        Notify(target, r => r.OnKey(key));
        if (UIKey.IsEnter(key)) Notify(target, r => r.OnSubmit());
    }

    static int FirstId(IUIInput inp) => inp.pointerCount > 0 ? inp.GetPointer(0).id : 0;

    static bool HasPointer(IUIInput inp, int id)
    {
        for (int i = 0; i < inp.pointerCount; i++) if (inp.GetPointer(i).id == id) return true;
        return false;
    }

    static void ProcessPointer(PointerState p, bool first, bool lifted = false)
    {
        if (!touches.TryGetValue(p.id, out var t)) touches[p.id] = t = new Touch { last = p.position };
        lastTouchPosition = p.position;
        currentTouchID = p.id;
        var hit = Raycast(p.position);
        if (first && !t.down) SetHover(hit);

        if (p.down && !t.down)
        {
            t.down = true;
            t.dragging = false;
            t.start = t.last = p.position;
            t.pressed = hit;
            pressedObject = hit;
            if (hit != null) Notify(hit, r => r.OnPress(true));
            if (selectedObject != hit)
            {
                var old = selectedObject;
                selectedObject = hit;
                if (old != null) Notify(old, r => r.OnSelect(false));
                if (hit != null) Notify(hit, r => r.OnSelect(true));
            }
        }
        else if (p.down && t.down)
        {
            var delta = p.position - t.last;
            if (!t.dragging && Vector2.Distance(p.position, t.start) > dragThreshold && t.pressed != null)
            {
                t.dragging = true;
                Notify(t.pressed, r => r.OnDragStart());
            }
            if (t.dragging && delta != Vector2.Zero && t.pressed != null)
            {
                var d = new Vector2(delta.X, -delta.Y);
                Notify(t.pressed, r => r.OnDrag(d));
                if (hit != t.over)
                {
                    if (t.over != null && t.over != t.pressed) Notify(t.over, r => r.OnDragOut(t.pressed));
                    if (hit != null && hit != t.pressed) Notify(hit, r => r.OnDragOver(t.pressed));
                }
            }
            t.over = hit;
        }
        else if (!p.down && t.down)
        {
            t.down = false;
            var pressed = t.pressed;
            t.pressed = null;
            if (pressedObject == pressed) pressedObject = null;
            if (pressed != null && pressed.IsAlive)
            {
                Notify(pressed, r => r.OnPress(false));
                if (t.dragging)
                {
                    Notify(pressed, r => r.OnDragEnd());
                    if (hit != null && hit != pressed) Notify(hit, r => r.OnDrop(pressed));
                }
                else if (hit == pressed)
                {
                    Notify(pressed, r => r.OnClick());
                    float now = Time.RealtimeSinceStartup;
                    if (t.lastClick == pressed && now - t.lastClickTime < doubleClickTime)
                    {
                        Notify(pressed, r => r.OnDoubleClick());
                        t.lastClick = null;
                    }
                    else { t.lastClick = pressed; t.lastClickTime = now; }
                }
            }
            t.dragging = false;
        }
        t.last = p.position;
        if (lifted) touches.Remove(p.id);
    }

    static void SetHover(GameObject? hit)
    {
        if (hit == hoveredObject) return;
        var old = hoveredObject;
        if (tooltipShown && old != null) Notify(old, r => r.OnTooltip(false));
        tooltipShown = false;
        hoveredObject = hit;
        hoverStart = Time.RealtimeSinceStartup;
        if (old != null && old.IsAlive) Notify(old, r => r.OnHover(false));
        if (hit != null) Notify(hit, r => r.OnHover(true));
    }

    static void UpdateTooltip()
    {
        if (tooltipShown || hoveredObject == null) return;
        if (Time.RealtimeSinceStartup - hoverStart < tooltipDelay) return;
        tooltipShown = true;
        Notify(hoveredObject, r => r.OnTooltip(true));
    }

    /// <summary>Screen pixels (top-left) to interface world units (pixels from the screen centre, y up).</summary>
    public static Vector2 ScreenToWorld(Vector2 screen) => new(screen.X - UIScreen.width * 0.5f, UIScreen.height * 0.5f - screen.Y);

    /// <summary>The top-most interface object under a screen point, or null.</summary>
    public static GameObject? Raycast(Vector2 screen)
    {
        var world = ScreenToWorld(screen);
        UIBoxCollider? best = null;
        int bestPanel = 0, bestWidget = 0;
        foreach (var c in UIBoxCollider.list)
        {
            if (!c.IsAlive || !c.IsActiveAndEnabled) continue;
            var go = c.GameObject;
            if (!LayerReceives(go.Layer) || !c.Contains(world)) continue;
            var panel = go.GetComponentInParent<UIPanel>();
            if (panel != null && !panel.IsVisible(world)) continue;
            if (go.GetComponent<UIWidget>()?.hitCheck is { } check && !check(new Vector3(world, 0))) continue;
            int pd = panel?.depth ?? 0, wd = go.GetComponent<UIWidget>()?.depth ?? 0;
            if (best == null || pd > bestPanel || (pd == bestPanel && (wd > bestWidget || (wd == bestWidget && c.InstanceId > best.InstanceId))))
            {
                best = c; bestPanel = pd; bestWidget = wd;
            }
        }
        return best?.GameObject;
    }

    static bool LayerReceives(int layer)
    {
        if (list.Count == 0) return true;
        foreach (var u in list)
        {
            if (!u.IsAlive || !u.IsActiveAndEnabled) continue;
            int mask = (u.cachedCamera?.cullingMask ?? -1) & u.eventReceiverMask;
            if ((mask & (1 << layer)) != 0) return true;
        }
        return false;
    }

    /// <summary>Calls <paramref name="send"/> on every receiver component of <paramref name="go"/>.</summary>
    public static void Notify(GameObject go, Action<IUIEventReceiver> send)
    {
        if (!go.IsAlive) return;
        var prev = currentTouchObject;
        currentTouchObject = go;
        try
        {
            for (int i = 0; i < go.ComponentCount; i++)
            {
                if (go.GetComponentAt(i) is not IUIEventReceiver r) continue;
                try { send(r); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally { currentTouchObject = prev; }
    }

    /// <summary>Forgets pointer state (a new run in one process, tests).</summary>
    public static void ResetState()
    {
        touches.Clear();
        hoveredObject = pressedObject = selectedObject = currentTouchObject = null;
        currentTouchID = 0;
        tooltipShown = false;
        ignoreAllEvents = false;
        lastProcessedFrame = lastEndedFrame = -1;
        input = new EngineUIInput();
    }
}
