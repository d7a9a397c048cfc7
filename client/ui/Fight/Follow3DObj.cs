using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// The screen follower: after the frame's updates its object stands where a world point (or a target's position
/// plus <see cref="offset"/>) shows on screen, and <see cref="showObj"/> is shown only while that point is in front
/// of <see cref="camera3D"/> and inside the screen widened by <see cref="margins"/>. Off screen the object stays put.
/// </summary>
public class Follow3DObj : Component
{
    public Camera? camera3D;
    public Camera? camera2D;
    public Transform? followTarget;
    public Vector3 followPosition;
    public Vector3 offset;
    public GameObject? showObj;
    /// <summary>The visible area in screen pixels (top-left origin): fixed at the first step or check.</summary>
    public Rect screenRect;
    public UIRoot? uiRoot;
    /// <summary>Interface units beyond the screen edges that still count as visible.</summary>
    public float margins = 50f;
    public bool isInit;

    /// <summary>Follows a fixed world point from now on.</summary>
    public void SetFollowPosition(Vector3 world) { followTarget = null; followPosition = world; Follow(); }
    public void SetFollowTarget(Transform? t) { followTarget = t; Follow(); }

    Camera? Cam3D => camera3D != null && camera3D.IsAlive ? camera3D : GameVars.mainCamera;

    void InitRect()
    {
        if (isInit) return;
        isInit = true;
        if (uiRoot == null && showObj != null) uiRoot = showObj.GetComponentInParent<UIRoot>();
        uiRoot ??= GameObject.GetComponentInParent<UIRoot>();
        float adjust = uiRoot != null ? uiRoot.pixelSizeAdjustment : 1f;
        float m = margins / (adjust > 0 ? adjust : 1f);
        screenRect = new Rect(-m, -m, UIScreen.width + 2 * m, UIScreen.height + 2 * m);
    }

    /// <summary>Whether a screen point (pixels, depth) counts as visible: in front and inside the area, far edges excluded.</summary>
    public bool InArea(Vector3 p)
    {
        InitRect();
        var r = screenRect;
        return p.Z >= 0 && p.X >= r.x && p.X < r.x + r.width && p.Y >= r.y && p.Y < r.y + r.height;
    }

    /// <summary>False behind the 3D camera or outside the visible area.</summary>
    public bool CheckVisible(Vector3 world)
    {
        var cam = Cam3D;
        return cam != null && InArea(cam.WorldToScreenPoint(world));
    }

    protected override void LateUpdate() => Follow();

    protected override void OnDisable() => followTarget = null;

    public void Follow()
    {
        var cam = Cam3D;
        if (cam == null) return;
        // a gone target keeps its last point
        if (followTarget != null && followTarget.GameObject.IsAlive) followPosition = followTarget.Position + offset;
        var p = cam.WorldToScreenPoint(followPosition);
        if (InArea(p))
        {
            if (showObj != null && !showObj.ActiveSelf) showObj.SetActive(true);
            // interface space: one unit is one pixel, (0, 0) at the screen centre, y up
            Transform.Position = new Vector3(p.X - UIScreen.width / 2f, UIScreen.height / 2f - p.Y, 0f);
        }
        else if (showObj != null && showObj.ActiveSelf) showObj.SetActive(false);
    }
}
