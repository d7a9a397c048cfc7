using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// The panel's toolkit events: they reach it only when no widget in front took the pointer. A tap walks or selects,
/// a drag turns the camera, a horizontal two-finger pinch zooms it.
/// </summary>
public partial class UIPanelMainCity : IUIEventReceiver
{
    static readonly List<Vector2> activeTouches = new();

    void IUIEventReceiver.OnPress(bool isPressed)
    {
        UICamera.GetActiveTouches(activeTouches);
        if (!isPressed)
        {
            if (activeTouches.Count == 0) OnPress(false, default, default, "", "");
            else { m_isOnPress = false; m_hadPressTime = 0; }
            return;
        }
        if (activeTouches.Count != 2) { m_isOnPress = true; m_hadPressTime = 0; return; }
        Vector2 a = activeTouches[0], b = activeTouches[1];
        OnPress(true, a, b, UICamera.Raycast(a)?.Name ?? "", UICamera.Raycast(b)?.Name ?? "");
    }

    void IUIEventReceiver.OnClick() => OnClick(UICamera.lastTouchPosition);

    /// <summary>The toolkit's drag (delta in pixels, y up) of the pointer being handled.</summary>
    void IUIEventReceiver.OnDrag(Vector2 delta) =>
        OnDrag(delta, UICamera.currentTouchID, UICamera.lastTouchPosition, UICamera.touchCount);

    /// <summary>Press state; a second finger coming down stores both touches and the pinch reference.</summary>
    public void OnPress(bool isDown, Vector2 touch1, Vector2 touch2, string name1, string name2)
    {
        m_isOnPress = isDown;
        m_hadPressTime = 0;
        if (!isDown)
        {
            m_touch1Pos = m_touch2Pos = Vector2.Zero;
            m_touch1Name = m_touch2Name = "";
            return;
        }
        m_touch1Pos = touch1;
        m_touch2Pos = touch2;
        m_touch1Name = name1;
        m_touch2Name = name2;
        m_lastTouchDistX = MathF.Abs(touch1.X - touch2.X);
        m_lastTouchDistY = MathF.Abs(touch1.Y - touch2.Y);
    }

    /// <summary>
    /// A drag of one touch (delta y up): part of a pinch when the camera's zoom switch is on, two touches started on
    /// the panel and nothing steers; else a camera turn.
    /// </summary>
    public void OnDrag(Vector2 delta, int touchId, Vector2 position, int touchCount)
    {
        if (MainCityModule.GetHero() == null) return;
        var cam = cityModule?.cameraController;
        bool zoomOn = cam is { IsAlive: true } && cam.zoomSwitch;
        bool pinch = zoomOn && touchCount == 2 && m_touch1Name == GameObject.Name && m_touch2Name == GameObject.Name && moveDir == Vector3.Zero;
        if (!pinch) { Turn(delta); return; }
        if (touchId == 1) m_touch2Pos = position;
        else if (touchId == 0) m_touch1Pos = position;
        float dx = MathF.Abs(m_touch1Pos.X - m_touch2Pos.X), dy = MathF.Abs(m_touch1Pos.Y - m_touch2Pos.Y);
        if (MathF.Abs(dx - m_lastTouchDistX) > 2f)
        {
            cam!.ChangeZoomLevel((dx - m_lastTouchDistX) * ZoomPerPixel);
            m_lastTouchDistX = dx;
            m_lastTouchDistY = dy;
        }
    }

    /// <summary>Yaw by delta x ÷ 6, pitch by delta y ÷ −6 (the follow camera takes its pitch from the distance).</summary>
    void Turn(Vector2 delta)
    {
        if (cityModule?.cameraController is not { IsAlive: true } cam) return;
        cam.ChangeYAngle(delta.X / TurnDivisor);
        cam.ChangeXAngle(delta.Y / -TurnDivisor);
    }

    /// <summary>The follow camera's mouse turning and wheel zoom, while the pointer is over the map rather than a window.</summary>
    void HandleMouse()
    {
        if (cityModule?.cameraController is not { IsAlive: true } cam) return;
        var over = UICamera.hoveredObject;
        if (over != null && over != GameObject && UICamera.list.Count > 0) return;
        cam.HandlerInput();
    }
}
