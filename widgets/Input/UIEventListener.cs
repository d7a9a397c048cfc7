/*
 * Turns the interface events sent to one object into calls on handler delegates that other code
 * attaches at run time. Callers fetch or create the listener with Get and add to its fields;
 * UICamera.Notify then calls the On methods, which pass on this GameObject and, for some events, a
 * value. Handlers run only while the collider check passes. The click sound goes through a static
 * handler shared by all listeners.
 */
using System.Numerics;
using Engine;

namespace Widgets;

public delegate void OnSoundManager_UIEventPlayOneShot2DHandler(string url, Action? onComplete);

/// <summary>
/// The per-object event listener: fifteen handler lists that the interface camera's events fill, and a
/// click sound played after the click handlers through the sound manager's handler.
/// </summary>
public class UIEventListener : Component, IUIEventReceiver
{
    public delegate void VoidDelegate(GameObject go);
    public delegate void BoolDelegate(GameObject go, bool state);
    public delegate void FloatDelegate(GameObject go, float delta);
    public delegate void VectorDelegate(GameObject go, Vector2 delta);
    public delegate void ObjectDelegate(GameObject go, GameObject obj);
    public delegate void KeyCodeDelegate(GameObject go, int key);

    public static string defaultSoundUrl = "tongyongyinxiao";
    public static OnSoundManager_UIEventPlayOneShot2DHandler? onSoundManagerEventPlayOneShot2DHandler;
    public static string DefaultSoundUrl => "Sound/Effect/" + defaultSoundUrl + ".kbnd";

    /// <summary>
    /// Handed to the sound handler unchanged, so it must hold the whole path, in the form
    /// DefaultSoundUrl builds; null or empty means no sound.
    /// </summary>
    public string? m_soundUrl;

    public VoidDelegate? onSubmit;
    public VoidDelegate? onClick;
    public VoidDelegate? onDoubleClick;
    public BoolDelegate? onHover;
    public BoolDelegate? onPress;
    public BoolDelegate? onSelect;
    public FloatDelegate? onScroll;
    public VoidDelegate? onDragStart;
    public VectorDelegate? onDrag;
    public VoidDelegate? onDragOver;
    public VoidDelegate? onDragOut;
    public VoidDelegate? onDragEnd;
    public ObjectDelegate? onDrop;
    public KeyCodeDelegate? onKey;
    public BoolDelegate? onTooltip;

    /// <summary>The object's listener, added when it has none.</summary>
    public static UIEventListener Get(GameObject go) => go.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();

    public static void SetSoundUrl(GameObject go, string? soundUrl) => Get(go).m_soundUrl = soundUrl;

    /// <summary>
    /// Raycast already skips disabled colliders, but release, drag end, key and deselect events go
    /// to a remembered object. A collider disabled between press and release therefore keeps
    /// onPress(false) from the handlers. An object without a collider passes.
    /// </summary>
    bool isColliderEnabled
    {
        get
        {
            var c = GetComponent<UIBoxCollider>();
            return c == null || c.Enabled;
        }
    }

    public virtual void OnClick()
    {
        if (isColliderEnabled) onClick?.Invoke(GameObject);
        // Depends on the url and the static handler alone, not on the collider check or on onClick
        // being set.
        if (!string.IsNullOrEmpty(m_soundUrl)) onSoundManagerEventPlayOneShot2DHandler?.Invoke(m_soundUrl, null);
    }

    public virtual void OnSubmit() { if (isColliderEnabled) onSubmit?.Invoke(GameObject); }
    /// <summary>
    /// Follows the second OnClick: two quick clicks run onClick twice, then this once.
    /// </summary>
    public virtual void OnDoubleClick() { if (isColliderEnabled) onDoubleClick?.Invoke(GameObject); }
    public virtual void OnHover(bool isOver) { if (isColliderEnabled) onHover?.Invoke(GameObject, isOver); }
    public virtual void OnPress(bool isPressed) { if (isColliderEnabled) onPress?.Invoke(GameObject, isPressed); }
    public virtual void OnSelect(bool selected) { if (isColliderEnabled) onSelect?.Invoke(GameObject, selected); }
    public virtual void OnScroll(float delta) { if (isColliderEnabled) onScroll?.Invoke(GameObject, delta); }
    public virtual void OnDragStart() { if (isColliderEnabled) onDragStart?.Invoke(GameObject); }
    /// <summary>
    /// Y points up: a pointer moving 5 pixels down the screen arrives as delta.Y = -5.
    /// </summary>
    public virtual void OnDrag(Vector2 delta) { if (isColliderEnabled) onDrag?.Invoke(GameObject, delta); }
    /// <summary>
    /// The dragged object is not forwarded; handlers get only this listener's own object.
    /// </summary>
    public virtual void OnDragOver(GameObject dragged) { if (isColliderEnabled) onDragOver?.Invoke(GameObject); }
    public virtual void OnDragOut(GameObject dragged) { if (isColliderEnabled) onDragOut?.Invoke(GameObject); }
    public virtual void OnDragEnd() { if (isColliderEnabled) onDragEnd?.Invoke(GameObject); }
    public virtual void OnDrop(GameObject dragged) { if (isColliderEnabled) onDrop?.Invoke(GameObject, dragged); }
    public virtual void OnKey(int key) { if (isColliderEnabled) onKey?.Invoke(GameObject, key); }
    public virtual void OnTooltip(bool show) { if (isColliderEnabled) onTooltip?.Invoke(GameObject, show); }

    /// <summary>Empties every handler list and the click sound.</summary>
    protected void ClearHandlers()
    {
        m_soundUrl = null;
        // Chained assignment needs one delegate type per line, and a new handler field must be
        // added here to be cleared.
        onSubmit = onClick = onDoubleClick = onDragStart = onDragOver = onDragOut = onDragEnd = null;
        onHover = onPress = onSelect = onTooltip = null;
        onScroll = null;
        onDrag = null;
        onDrop = null;
        onKey = null;
    }
}
