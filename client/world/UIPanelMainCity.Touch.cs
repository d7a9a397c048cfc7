using System.Numerics;
using Engine;

namespace Client;

/// <summary>Touch and mouse gestures of the panel: drags turn the camera, a horizontal pinch or the wheel zooms it.</summary>
public partial class UIPanelMainCity
{
    readonly Dictionary<int, Vector2> lastPointers = new();
    Vector2? lastSecondary;

    void HandlePointers()
    {
        var ps = PointerInput.pointers;
        int down = 0;
        foreach (var p in ps) if (p.Down) down++;
        if (down == 2 && lastPointers.Count < 2)
        {
            var d = ps.FindAll(p => p.Down);
            OnPress(true, d[0].Position, d[1].Position, GameObject.Name, GameObject.Name);
        }
        foreach (var p in ps)
        {
            if (!p.Down) continue;
            // the first pointer of a frame-to-frame press; the second of a pinch is numbered 1
            int touchId = ps.Count > 1 ? ps.IndexOf(p) : 0;
            if (lastPointers.TryGetValue(p.Id, out var was) && was != p.Position) OnDrag(p.Position - was, touchId, p.Position, down);
        }
        if (down == 0 && lastPointers.Count > 0) OnPress(false, default, default, "", "");
        lastPointers.Clear();
        foreach (var p in ps) if (p.Down) lastPointers[p.Id] = p.Position;

        if (PointerInput.scrollDelta != 0f) Zoom(PointerInput.scrollDelta * ZoomPerWheelStep);
        if (PointerInput.secondaryDown && ps.Count > 0)
        {
            var at = ps[0].Position;
            if (lastSecondary is { } from && from != at) Turn(at - from);
            lastSecondary = at;
        }
        else lastSecondary = null;
    }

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

    /// <summary>A drag of one touch: part of a pinch when two touches started on the panel and nothing steers, else a camera turn.</summary>
    public void OnDrag(Vector2 delta, int touchId, Vector2 position, int activeTouches)
    {
        if (MainCityModule.GetHero() == null) return;
        bool pinch = activeTouches == 2 && m_touch1Name == GameObject.Name && m_touch2Name == GameObject.Name && moveDir == Vector3.Zero;
        if (!pinch) { Turn(delta); return; }
        if (touchId == 1) m_touch2Pos = position;
        else if (touchId == 0) m_touch1Pos = position;
        float dx = MathF.Abs(m_touch1Pos.X - m_touch2Pos.X), dy = MathF.Abs(m_touch1Pos.Y - m_touch2Pos.Y);
        if (MathF.Abs(dx - m_lastTouchDistX) > 2f)
        {
            Zoom((dx - m_lastTouchDistX) * ZoomPerPixel);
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

    /// <summary>A positive change brings the camera closer.</summary>
    void Zoom(float change)
    {
        if (cityModule?.cameraController is not { IsAlive: true } cam) return;
        cam.DirectChangeZoomLevel(cam.GetFollowDistance() - change, false);
    }
}
