using System.Numerics;
using Engine;

namespace Client;

/// <summary>A screen follower: after the frame's updates its object stands where a world point (or a transform) shows on screen.</summary>
public class Follow3DObj : Component
{
    public Camera? m_uiCamera, m_3dCamera;
    public Transform? m_target;
    public Vector3 m_worldPos, m_offset;
    public GameObject? m_showObj;

    public void FollowPosition(Vector3 world) { m_target = null; m_worldPos = world; Follow(); }
    public void FollowTarget(Transform? t) { m_target = t; Follow(); }

    Camera? cam3D => m_3dCamera != null && m_3dCamera.IsAlive ? m_3dCamera : GameVars.mainCamera;

    /// <summary>False behind the 3D camera or outside the screen rectangle.</summary>
    public bool CheckVisible(Vector3 world)
    {
        var cam = cam3D;
        if (cam == null) return false;
        var s = cam.WorldToScreenPoint(world);
        var r = cam.pixelRect;
        return s.Z > 0 && s.X >= r.X && s.X <= r.X + r.Z && s.Y >= r.Y && s.Y <= r.Y + r.W;
    }

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        var cam = cam3D;
        if (cam == null) return;
        var world = (m_target != null && m_target.GameObject.IsAlive ? m_target.Position : m_worldPos) + m_offset;
        var s = cam.WorldToScreenPoint(world);
        // Interface space: one world unit is one pixel, (0, 0) at the screen centre, y up.
        Transform.Position = new Vector3(s.X - Widgets.UIScreen.width / 2f, Widgets.UIScreen.height / 2f - s.Y, 0f);
        m_showObj?.SetActive(s.Z > 0);
    }
}
