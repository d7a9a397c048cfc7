/*
 * Turns a widget's native events into calls of Lua functions. The static methods find or add the
 * single listener on an object and attach a small wrapper that passes the event's arguments to the
 * function. Clicks also make sure of a collider and set the sound. Functions given to
 * AddEvent_EventDelegate are recorded in listFunctions and disposed with the listener, and
 * fnDestroy is a last call to the scripts when the object goes.
 */
using System.Numerics;
using Engine;
using Scripting;
using Widgets;

namespace Client;

/// <summary>
/// The event listener through which the scripts attach Lua functions to a widget's events. A click
/// attached with <see cref="AddEvent_OnClick"/> first tells the scripts which object was clicked (for the guide).
/// </summary>
public class LuaUIEventListener : UIEventListener
{
    public List<LuaFunction>? listFunctions;
    public LuaFunction? fnDestroy;

    public static LuaUIEventListener GetListener(GameObject go) => go.GetComponent<LuaUIEventListener>() ?? go.AddComponent<LuaUIEventListener>();

    /// <summary>
    /// Each call adds a new wrapper, so attaching the same function twice runs it twice. The same
    /// holds for the other AddEvent methods that use +=.
    /// </summary>
    public static void AddEvent_OnSubmit(GameObject go, LuaFunction fn) => GetListener(go).onSubmit += g => fn.Call(g);

    public static void AddEvent_OnClick(GameObject go, LuaFunction fn, string? soundUrl = null)
    {
        var l = PrepareClick(go, soundUrl);
        // The name is taken when attaching; renaming the object later does not change what the
        // notification reports.
        var name = go.Name;
        l.onClick += g =>
        {
            // Sent before the script's handler, which may close or destroy the clicked object.
            LuaFacade.SendNotification(NoticeConst.GUIDE_MODULE_CHECK_IS_CLICK, name);
            fn.Call(g);
        };
    }

    /// <summary>
    /// Assigns instead of adding, so it drops earlier click handlers, including those from
    /// AddEvent_OnClick, and it sends no guide notification.
    /// </summary>
    public static void SetEvent_OnClick(GameObject go, LuaFunction fn, string? soundUrl = null) =>
        PrepareClick(go, soundUrl).onClick = g => fn.Call(g);

    static LuaUIEventListener PrepareClick(GameObject go, string? soundUrl)
    {
        var l = GetListener(go);
        // A click needs a collider to hit, so one is added if missing; an existing one is kept
        // with its size.
        if (go.GetComponent<UIBoxCollider>() == null) go.AddComponent<UIBoxCollider>();
        // The sound belongs to the listener, not to one handler: the last call wins, and a null
        // clears an earlier sound.
        l.m_soundUrl = soundUrl;
        return l;
    }

    public static void AddEvent_OnDoubleClick(GameObject go, LuaFunction fn) => GetListener(go).onDoubleClick += g => fn.Call(g);
    /// <summary>
    /// For events with a value, the script gets the object first and the value second, here the
    /// hover state.
    /// </summary>
    public static void AddEvent_OnHover(GameObject go, LuaFunction fn) => GetListener(go).onHover += (g, b) => fn.Call(g, b);
    public static void AddEvent_OnPress(GameObject go, LuaFunction fn) => GetListener(go).onPress += (g, b) => fn.Call(g, b);
    public static void AddEvent_OnSelect(GameObject go, LuaFunction fn) => GetListener(go).onSelect += (g, b) => fn.Call(g, b);
    public static void AddEvent_OnScroll(GameObject go, LuaFunction fn) => GetListener(go).onScroll += (g, d) => fn.Call(g, d);
    public static void AddEvent_OnDragStart(GameObject go, LuaFunction fn) => GetListener(go).onDragStart += g => fn.Call(g);
    public static void AddEvent_OnDrag(GameObject go, LuaFunction fn) => GetListener(go).onDrag += (g, d) => fn.Call(g, d);
    public static void AddEvent_OnDragOver(GameObject go, LuaFunction fn) => GetListener(go).onDragOver += g => fn.Call(g);
    public static void AddEvent_OnDragOut(GameObject go, LuaFunction fn) => GetListener(go).onDragOut += g => fn.Call(g);
    public static void AddEvent_OnDragEnd(GameObject go, LuaFunction fn) => GetListener(go).onDragEnd += g => fn.Call(g);
    public static void AddEvent_OnDrop(GameObject go, LuaFunction fn) => GetListener(go).onDrop += (g, o) => fn.Call(g, o);
    public static void AddEvent_OnKey(GameObject go, LuaFunction fn) => GetListener(go).onKey += (g, k) => fn.Call(g, k);
    public static void AddEvent_OnTooltip(GameObject go, LuaFunction fn) => GetListener(go).onTooltip += (g, b) => fn.Call(g, b);

    public static void AddEvent_EventDelegate(Component target, List<EventDelegate> eventList, LuaFunction fn, bool oneShot = false) =>
        AddEvent_EventDelegate(target.GameObject, eventList, fn, oneShot);

    /// <summary>
    /// The target's listener takes over fn and disposes it on destroy, although eventList may
    /// belong to another object. The target should therefore live as long as the list can fire.
    /// With oneShot, fn still stays in listFunctions until it is cleared.
    /// </summary>
    public static void AddEvent_EventDelegate(GameObject target, List<EventDelegate> eventList, LuaFunction fn, bool oneShot = false)
    {
        GetListener(target).AddLuaFunction(fn);
        EventDelegate.Add(eventList, () => fn.Call(), oneShot);
    }

    public void AddLuaFunction(LuaFunction fn) => (listFunctions ??= new()).Add(fn);

    /// <summary>
    /// Disposes the recorded functions and drops the list, so a repeated call does nothing.
    /// </summary>
    public void ClearLuaFunctions()
    {
        if (listFunctions == null) return;
        foreach (var f in listFunctions) f.Dispose();
        listFunctions = null;
    }

    protected override void OnDestroy()
    {
        if (fnDestroy != null)
        {
            var f = fnDestroy;
            // Cleared before the call, so that a destroy triggered from inside the script can't
            // run it twice. The finally disposes it even if the script throws.
            fnDestroy = null;
            try { f.Call(); } finally { f.Dispose(); }
        }
        ClearHandlers();
        ClearLuaFunctions();
    }
}
