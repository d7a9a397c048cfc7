/*
 * Eases the camera's distance, pitch, yaw and vertical offset. SetZoomLevel and its wrappers
 * change targets in curZoomData, and UpdateZoom moves the live distance and yAngle toward them
 * with springs whose velocities persist in fields. The pitch is recomputed from the eased distance
 * by CurvePitch. Scripted, automatic and reset rotations write yAngle and its target together,
 * ahead of the general easing. The vertical offset has its own target and step, run by
 * UpdateOffsetY while _isOffsetY is set.
 */
using Engine;

namespace Client;

public partial class CameraController
{
    /// <summary>The pitch of a distance: min pitch at min distance to max pitch at max distance along n^powValue.</summary>
    public float CurvePitch(float dist)
    {
        float range = maxDistance - minDistance;
        float n = range == 0 ? 0 : Math.Clamp((dist - minDistance) / range, 0, 1);
        // With powValue 1.6, halfway through the distance range n is 0.5 and its power about 0.33,
        // so the pitch has covered only a third of its span.
        return minXAngle + (maxXAngle - minXAngle) * Math.Clamp(MathF.Pow(n, powValue), 0, 1);
    }

    /// <summary>Eases distance, pitch and yaw toward their targets; runs the automatic, scripted and reset rotations.</summary>
    protected override void UpdateZoom()
    {
        if (!isTweenZoom) return;
        float dt = Time.DeltaTime;
        bool autoRan = false;
        if (m_isAutoMove) { UpdateAutoMoveCamera(); autoRan = true; }
        if (m_isManualRotate)
        {
            yAngle = CameraSmooth.SmoothDampAngle(yAngle, m_manualRotateAngleY, ref m_tmpAngleY, m_manualRotateSmoothing, dt);
            curZoomData.yAngle = yAngle;
            // the yaw is never wrapped (drags add without limit): compare the shortest turn, not the raw numbers
            if (MathF.Abs(CameraSmooth.DeltaAngle(yAngle, m_manualRotateAngleY)) <= 5) m_isManualRotate = false;
        }
        if (m_resetView)
        {
            var hero = followTarget;
            float h = hero != null && hero.IsAlive ? hero.EulerAngles.Y : 0;
            // Within 5 degrees of the hero the reset ends, and the return leaves distance easing
            // to the next frame.
            if (MathF.Abs(CameraSmooth.DeltaAngle(Transform.EulerAngles.Y, h)) <= 5) { m_resetView = false; return; }
            UpdateAutoMoveCamera();
            _ = autoRan;
        }
        if (MathF.Abs(curZoomData.distance - distance) > 0.01f || MathF.Abs(curZoomData.xAngle - xAngle) > 0.01f
            || MathF.Abs(curZoomData.yAngle - yAngle) > 0.01f)
        {
            float before = distance;
            distance = CameraSmooth.SmoothDamp(distance, curZoomData.distance, ref tmp1, zoomLevelSmoothing, dt);
            xAngle = CurvePitch(distance);
            yAngle = CameraSmooth.SmoothDampAngle(yAngle, curZoomData.yAngle, ref tmp3, zoomAngleSmoothing, dt);
            if (distance != before)
            {
                distance = ClampDistance(distance);
                ResizeTriggerBox(distance);
            }
        }
        else
        {
            // Leftover spring velocity would give the next ease a kick, so it is cleared once the
            // values have settled.
            tmp1 = 0;
            tmp3 = 0;
        }
    }

    public void SetZoomLevel(float distance, float xAngle, bool isTween)
    {
        float d = ClampDistance(distance);
        ResizeTriggerBox(d);
        // Math.Clamp throws when its lower bound exceeds the upper, so pitch limits set in reverse
        // are ordered first.
        float p = Math.Clamp(xAngle, Math.Min(minXAngle, maxXAngle), Math.Max(minXAngle, maxXAngle));
        if (Near(d, this.distance) && Near(p, this.xAngle)) return;
        curZoomData.distance = d;
        curZoomData.xAngle = p;
        if (isTween) return;
        this.distance = d;
        this.xAngle = p;
    }

    static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-6f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    /// <summary>Zooms by <paramref name="t"/> steps of <see cref="zoomSpeed"/> of the range; positive zooms in.</summary>
    public void ChangeZoomLevel(float t)
    {
        // The step starts from the live distance, not the target, so calls made mid-ease do not
        // add up in full. With a range of 10 and zoomSpeed 0.1, t = 2 asks for a distance 2
        // closer.
        float d = ClampDistance(distance - (maxDistance - minDistance) * zoomSpeed * t);
        SetZoomLevel(d, CurvePitch(d), true);
    }

    public void DirectChangeZoomLevel(float value, bool isTween)
    {
        float d = ClampDistance(value);
        SetZoomLevel(d, CurvePitch(d), isTween);
    }

    public void SetDefaultZoom()
    {
        distance = ClampDistance(defaultDistance);
        float p = CurvePitch(distance);
        xAngle = p == -1 ? maxXAngle : p;
        offsetY = defaultOffsetY;
        targetOffsetY = defaultOffsetY;
        curZoomData.offsetY = defaultOffsetY;
        Reset();
    }

    public void SetFollowOffsetY(float y, bool isTween)
    {
        targetOffsetY = y;
        curZoomData.offsetY = y;
        if (isTween)
        {
            _isOffsetY = true;
            // The step is a fraction of the remaining gap per UpdateOffsetY call: from 1.5 to 2.5
            // with offsetYMoveCount 5 it is 0.2, giving 1.7, then 1.86.
            offsetYDelta = MathF.Abs(y - offsetY) / offsetYMoveCount;
        }
        else offsetY = y;
    }

    void UpdateOffsetY()
    {
        if (!isTweenZoom) { offsetY = targetOffsetY; _isOffsetY = false; return; }
        float gap = targetOffsetY - offsetY;
        if (MathF.Abs(gap) > 0.01f)
            offsetY = Math.Clamp(offsetY + gap * Math.Clamp(offsetYDelta, 0, 1), minOffsetY, maxOffsetY);
        else { offsetY = targetOffsetY; _isOffsetY = false; }
    }

    public void SetCameraAngleY(float targetAngleY, float moveSmoothing, bool isManualRotate)
    {
        m_manualRotateAngleY = targetAngleY;
        m_manualRotateSmoothing = moveSmoothing;
        m_isManualRotate = isManualRotate;
    }

    public void ReLiveResetView()
    {
        if (followTarget == null || !followTarget.IsAlive) return;
        float h = followTarget.EulerAngles.Y;
        // Setting target and live yaw together makes the turn a jump; with the target left behind,
        // UpdateZoom would ease back to the old yaw.
        curZoomData.yAngle = h;
        yAngle = h;
    }
}
