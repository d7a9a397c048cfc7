/*
 * Drives the camera in place of CameraController while scripts want direct control. InitCameraMove
 * disables that controller on the main camera object and copies its limits, offsets, yaw lock,
 * smoothing and targets; DestoryCameraMove enables it again and destroys this component. In
 * between, Update runs either the look-at glide or following plus the script hook, and UpdateZoom
 * springs distance, pitch and yaw toward curZoomData. ChangeXAngle and ChangeYAngle write only
 * those targets, so the live values catch up over later frames.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The scripts' stand-in for the follow camera: follows the hero with its own absolute pitch and yaw targets (the
/// pitch is not tied to the distance), no offset tween, listener or automatic rotations.
/// </summary>
public class CameraMove : FollowRig
{
    public sealed class ZoomData
    {
        public float xAngle, yAngle, distance;
    }

    static CameraMove? _ins;
    public static CameraMove? ins => _ins != null && _ins.IsAlive ? _ins : null;
    public static Vector3 helpVec3 = new(1, 1, 36);

    public bool zoomSwitch;
    public ZoomData curZoomData = new();
    public float tmp2;

    protected override Vector3 boxSize { get => helpVec3; set => helpVec3 = value; }

    protected override void Awake() => _ins = this;
    protected override void Start() => InitOnce();
    protected override void OnEnable() => InitOnce();
    /// <summary>
    /// A newer instance may already have taken _ins, so only the one it points to clears it.
    /// </summary>
    protected override void OnDestroy() { if (_ins == this) _ins = null; }

    protected override void Update()
    {
        if (mIsInLookatMove) { UpdateLookAt(); return; }
        if (_isFollow) UpdateCameraFollow();
        CallScriptHook();
    }

    protected override void InitOnce()
    {
        // Start and OnEnable both come here, and re-enabling does so again; the guard keeps the
        // zoom from being set back to its default.
        if (isInit) return;
        isInit = true;
        CreateTriggerBox();
        SetDefaultZoom();
    }

    /// <summary>
    /// offsetZ runs along the target's forward here, so the point swings round as the target turns;
    /// CameraController adds it along world Z.
    /// </summary>
    protected override Vector3 FollowPoint() => followTarget!.Position + Vector3.UnitY * offsetY + followTarget.Forward * offsetZ;

    public override void Reset()
    {
        isTweenZoom = true;
        isFollowSmooth = true;
        // Making the targets equal to the live values leaves UpdateZoom no gap to close.
        curZoomData.distance = distance;
        curZoomData.xAngle = xAngle;
        curZoomData.yAngle = yAngle;
        ResizeTriggerBox(distance);
        Transform.Rotation = Rotation(xAngle, yAngle);
    }

    protected override void UpdateZoom()
    {
        if (!isTweenZoom) return;
        float dt = Time.DeltaTime;
        if (MathF.Abs(curZoomData.distance - distance) > 0.01f || MathF.Abs(curZoomData.xAngle - xAngle) > 0.01f
            || MathF.Abs(curZoomData.yAngle - yAngle) > 0.01f)
        {
            float before = distance;
            distance = CameraSmooth.SmoothDamp(distance, curZoomData.distance, ref tmp1, zoomLevelSmoothing, dt);
            // The pitch has its own spring and velocity, tmp2, because it is set freely and not
            // computed from the distance.
            xAngle = CameraSmooth.SmoothDampAngle(xAngle, curZoomData.xAngle, ref tmp2, zoomAngleSmoothing, dt);
            yAngle = CameraSmooth.SmoothDampAngle(yAngle, curZoomData.yAngle, ref tmp3, zoomAngleSmoothing, dt);
            if (distance != before) { distance = ClampDistance(distance); ResizeTriggerBox(distance); }
        }
        else tmp1 = tmp2 = tmp3 = 0;
    }

    public float GetZoomXAngle() => curZoomData.xAngle;
    public float GetZoomYAngle() => curZoomData.yAngle;
    public float GetZoomDistance() => curZoomData.distance;

    /// <summary>The target pitch becomes <paramref name="value"/>.</summary>
    public void ChangeXAngle(float value) => curZoomData.xAngle = value;

    /// <summary>Unless the yaw is locked, the target yaw becomes <paramref name="value"/> (absolute, not an offset).</summary>
    public void ChangeYAngle(float value)
    {
        if (!isLockYAngle) curZoomData.yAngle = value;
    }

    public void SetDefaultZoom()
    {
        ResizeTriggerBox(distance);
        distance = ClampDistance(defaultDistance);
        float range = maxDistance - minDistance;
        // A zero range would divide by zero, so it counts as the near end. The pitch is linear in
        // the distance, without CameraController's power curve: halfway gives the middle of the
        // pitch limits.
        float n = range == 0 ? 0 : Math.Clamp((distance - minDistance) / range, 0, 1);
        float p = minXAngle + (maxXAngle - minXAngle) * n;
        xAngle = p == -1 ? maxXAngle : p;
        Reset();
    }

    /// <summary>Takes over from the follow camera of the main camera object: its limits, offsets, targets and the hero.</summary>
    public void InitCameraMove()
    {
        // InitOnce has to run before this method: its SetDefaultZoom ends in Reset, which would
        // replace the targets copied below.
        var go = GameVars.mainCamera?.GameObject ?? GameObject;
        var cc = go.GetComponent<CameraController>();
        if (cc == null) { Log.Info("<color=#ffff00ff>cameraController is null:</color>\n"); return; }
        cc.Enabled = false;
        minDistance = cc.minDistance; maxDistance = cc.maxDistance; defaultDistance = cc.defaultDistance;
        minXAngle = cc.minXAngle; maxXAngle = cc.maxXAngle;
        offsetY = cc.offsetY; offsetZ = cc.offsetZ;
        var hero = MainCityModule.GetHero();
        if (hero != null) SetFollowTarget(hero.Transform);
        isLockYAngle = cc.isLockYAngle;
        zoomLevelSmoothing = cc.zoomLevelSmoothing;
        zoomAngleSmoothing = cc.zoomAngleSmoothing;
        curZoomData.xAngle = cc.curZoomData.xAngle;
        curZoomData.yAngle = cc.curZoomData.yAngle;
        curZoomData.distance = cc.curZoomData.distance;
        // Pitch and yaw jump to the copied targets, while the live distance is not copied and
        // eases toward its own.
        xAngle = curZoomData.xAngle;
        yAngle = curZoomData.yAngle;
        mIsInLookatMove = false;
        Transform.Rotation = Rotation(xAngle, yAngle);
    }

    /// <summary>Gives control back to the follow camera (which re-attaches to its target) and removes this move.</summary>
    public void DestoryCameraMove()
    {
        var go = GameVars.mainCamera?.GameObject ?? GameObject;
        var cc = go.GetComponent<CameraController>();
        // Enabling runs the controller's OnEnable, which sets its follow target again if that is
        // still alive.
        if (cc != null) cc.Enabled = true;
        var move = go.GetComponent<CameraMove>();
        if (move != null) EngineObject.Destroy(move);
    }

    internal static void ResetStatics()
    {
        _ins = null;
        helpVec3 = new Vector3(1, 1, 36);
    }
}
