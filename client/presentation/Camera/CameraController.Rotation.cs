/*
 * Turns the follow camera's yaw without player input. UpdateZoom calls UpdateAutoMoveCamera while
 * auto-move or a view reset is on; it springs yAngle toward the hero's yaw, or picks its goal from
 * the volume's limits while m_isNearWall is set. That flag and the limits come from
 * AutoRotateCamera's static events, which SetAutoMoveCamera subscribes to and drops; disabling or
 * destroying the controller drops them too.
 */
using Engine;

namespace Client;

public partial class CameraController
{
    bool subscribed;

    /// <summary>Turns the yaw toward the hero's facing, or inside a trigger volume toward the hero or the nearer limit.</summary>
    void UpdateAutoMoveCamera()
    {
        float dt = Time.DeltaTime;
        float h = followTarget != null && followTarget.IsAlive ? CameraSmooth.Wrap360(followTarget.EulerAngles.Y) : 0;
        float c = CameraSmooth.Wrap360(Transform.EulerAngles.Y);
        if (m_isNearWall)
        {
            float min = m_minAngleY, max = m_maxAngleY;
            // Limits with min above max wrap through 0: for 350 to 10, a yaw of 355 passes by the
            // last test and 5 by the one before it.
            bool inRange = min <= max ? min <= c && c <= max : (c >= 0 && c <= max) || (c >= min && c <= 360);
            float goal;
            if (inRange) goal = h;
            else
            {
                bool mirror = min < max
                    ? (min > 180 && c < 180) || (c > 180 && max < 180)
                    : min > max && ((max > 180 && min > 180 && c < 180) || (min < 180 && c > 180 && max < 180));
                if (mirror) c = 360 - c;
                goal = MathF.Abs(min - c) > MathF.Abs(max - c) ? max : min;
            }
            yAngle = CameraSmooth.SmoothDampAngle(yAngle, goal, ref m_tmp0, m_nearWallSmoothing, dt);
        }
        else
        {
            float smooth = m_resetView ? m_resetViewMoveSmoothing : m_autoMoveSmoothing;
            yAngle = CameraSmooth.SmoothDampAngle(yAngle, h + m_autoMoveOffsetY, ref m_tmp0, smooth, dt);
        }
        // The target follows the yaw, so the general easing in UpdateZoom finds no yaw gap and
        // does not pull the camera back to an older target.
        curZoomData.yAngle = yAngle;
    }

    public void SetAutoMoveCamera(bool isAutoMove, float offsetY)
    {
        m_isNearWall = false;
        m_isAutoMove = isAutoMove;
        if (isAutoMove)
        {
            m_resetView = false;
            SubscribeVolumes();
        }
        else UnsubscribeVolumes();
        m_autoMoveOffsetY = offsetY;
    }

    public void ResetView(bool isResetView)
    {
        m_resetView = isResetView;
        if (!isResetView) return;
        float d = ClampDistance(defaultDistance);
        SetZoomLevel(d, CurvePitch(d), true);
    }

    void SubscribeVolumes()
    {
        // The events are static and add the handler again on each +=, so this guard keeps one
        // subscription for the single -= to remove.
        if (subscribed) return;
        subscribed = true;
        AutoRotateCamera.onAutoRotateCameraEnterHandler += OnVolumeEnter;
        AutoRotateCamera.onAutoRotateCameraExitHandler += OnVolumeExit;
    }

    void UnsubscribeVolumes()
    {
        if (!subscribed) return;
        subscribed = false;
        AutoRotateCamera.onAutoRotateCameraEnterHandler -= OnVolumeEnter;
        AutoRotateCamera.onAutoRotateCameraExitHandler -= OnVolumeExit;
    }

    static bool IsHero(Collider c) => c.GameObject.GetComponent<HeroCharacter>() != null;

    void OnVolumeEnter(Collider collider, float minAngleY, float maxAngleY)
    {
        // The volumes report whatever collider they get, so the hero is picked out here.
        if (!IsHero(collider)) return;
        m_minAngleY = minAngleY;
        m_maxAngleY = maxAngleY;
        m_isNearWall = true;
    }

    void OnVolumeExit(Collider collider)
    {
        if (!IsHero(collider)) return;
        m_isNearWall = false;
        m_minAngleY = m_maxAngleY = 0;
    }
}
