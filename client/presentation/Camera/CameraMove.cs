using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The scripts' stand-in for the follow camera: follows the hero with its own absolute pitch and yaw targets (the
/// pitch is not tied to the distance), no offset tween, listener or automatic rotations.
/// </summary>
public class CameraMove : Component
{
    public sealed class ZoomData
    {
        public float xAngle, yAngle, distance;
    }

    static CameraMove? _ins;
    public static CameraMove? ins => _ins != null && _ins.IsAlive ? _ins : null;
    public static Vector3 helpVec3 = new(1, 1, 36);

    public float zoomSpeed = 0.15f;
    public float minDistance = 4, maxDistance = 25, defaultDistance = 17;
    public float minXAngle = 35, maxXAngle = 35;
    public bool zoomSwitch;
    public ZoomData curZoomData = new();
    public CameraShake? _cameraShake;
    public Transform? followTarget;
    public float offsetY = 1, offsetZ;
    public Vector3 curTargetPos;
    public float xAngle, yAngle, distance;
    public Vector3 tmpv1;
    public float tmp1, tmp2, tmp3;
    public float cameraSmoothing = 0.08f, cameraSpeed = float.PositiveInfinity;
    public bool isFollowSmooth = true;
    public float zoomLevelSmoothing = 0.5f, zoomAngleSmoothing = 0.5f;
    public bool isInit, isFocusTarget, isLockYAngle, isTweenZoom = true;
    public GameObject? m_triger_box;
    public BoxCollider? m_triger_box_collider;
    public Vector3 lastMainCameraForward;
    bool _isFollow;
    Vector3 mLookAtPos, mLookStartPos;
    float mLookStartTime, mLookAtDuration;
    bool mIsInLookatMove;
    int mEase;
    Scripting.LuaFunction? cameraPosMove;

    public bool isFollow { get => _isFollow; set => _isFollow = value; }

    public CameraShake cameraShake
    {
        get
        {
            if (_cameraShake == null || !_cameraShake.IsAlive)
                _cameraShake = GameObject.GetComponent<CameraShake>() ?? GameObject.AddComponent<CameraShake>();
            return _cameraShake;
        }
    }

    Vector3 Shake => _cameraShake != null && _cameraShake.IsAlive ? _cameraShake.shakeCameraOffset : Vector3.Zero;

    protected override void Awake() => _ins = this;
    protected override void Start() => InitOnce();
    protected override void OnEnable() => InitOnce();
    protected override void OnDestroy() { if (_ins == this) _ins = null; }

    protected override void Update()
    {
        if (mIsInLookatMove) { UpdateLookAt(); return; }
        if (_isFollow) UpdateCameraFollow();
        CameraController.CallScriptHook(ref cameraPosMove);
    }

    void InitOnce()
    {
        if (isInit) return;
        isInit = true;
        var found = Transform.Find("Trigger Box");
        m_triger_box = found?.GameObject ?? new GameObject("Trigger Box");
        m_triger_box.Layer = GameLayer.OCCLUSION;
        m_triger_box.Transform.SetParent(Transform, false);
        m_triger_box_collider = m_triger_box.GetComponent<BoxCollider>() ?? m_triger_box.AddComponent<BoxCollider>();
        m_triger_box_collider.isTrigger = true;
        m_triger_box_collider.size = helpVec3;
        SetDefaultZoom();
    }

    float Clamp(float d) => Math.Clamp(d, minDistance, maxDistance);

    void ResizeTriggerBox(float d)
    {
        helpVec3 = new Vector3(1, 1, 2 * Clamp(d) - 3);
        if (m_triger_box_collider != null && m_triger_box_collider.IsAlive) m_triger_box_collider.size = helpVec3;
    }

    Vector3 FollowPoint() => followTarget!.Position + Vector3.UnitY * offsetY + followTarget.Forward * offsetZ;

    public void SetFollowTarget(Transform? target)
    {
        if (target == null) { followTarget = null; Enabled = false; return; }
        Enabled = true;
        InitOnce();
        followTarget = target;
        ResetTargetPos();
        UpdateCameraFollow();
        Reset();
        isFocusTarget = true;
        _isFollow = true;
    }

    public void SetFollowDistance(float v, float xAngle)
    {
        distance = v;
        this.xAngle = xAngle == -1 ? maxXAngle : xAngle;
    }

    public void Reset()
    {
        isTweenZoom = true;
        isFollowSmooth = true;
        curZoomData.distance = distance;
        curZoomData.xAngle = xAngle;
        curZoomData.yAngle = yAngle;
        ResizeTriggerBox(distance);
        Transform.Rotation = CameraController.Rotation(xAngle, yAngle);
    }

    public void ApplyNow() { ResetTargetPos(); UpdateCameraFollow(); }

    public void ResetTargetPos()
    {
        if (followTarget != null && followTarget.IsAlive) curTargetPos = FollowPoint();
    }

    public void SetTargetPosToCameraPos()
    {
        var r = CameraController.Rotation(xAngle, yAngle);
        curTargetPos = Transform.Position - Vector3.Transform(Shake, r) - CameraController.Back(r) * distance;
    }

    public void UpdateCameraFollow()
    {
        if (!isFocusTarget || followTarget == null || !followTarget.IsAlive) return;
        UpdateZoom();
        var follow = FollowPoint();
        var r = CameraController.Rotation(xAngle, yAngle);
        curTargetPos = isFollowSmooth
            ? CameraSmooth.SmoothDamp(curTargetPos, follow, ref tmpv1, cameraSmoothing, cameraSpeed, Time.DeltaTime)
            : follow;
        Transform.Rotation = r;
        Transform.Position = curTargetPos + CameraController.Back(r) * distance + Vector3.Transform(Shake, r);
    }

    void UpdateZoom()
    {
        if (!isTweenZoom) return;
        float dt = Time.DeltaTime;
        if (MathF.Abs(curZoomData.distance - distance) > 0.01f || MathF.Abs(curZoomData.xAngle - xAngle) > 0.01f
            || MathF.Abs(curZoomData.yAngle - yAngle) > 0.01f)
        {
            float before = distance;
            distance = CameraSmooth.SmoothDamp(distance, curZoomData.distance, ref tmp1, zoomLevelSmoothing, dt);
            xAngle = CameraSmooth.SmoothDampAngle(xAngle, curZoomData.xAngle, ref tmp2, zoomAngleSmoothing, dt);
            yAngle = CameraSmooth.SmoothDampAngle(yAngle, curZoomData.yAngle, ref tmp3, zoomAngleSmoothing, dt);
            if (distance != before) { distance = Clamp(distance); ResizeTriggerBox(distance); }
        }
        else tmp1 = tmp2 = tmp3 = 0;
    }

    public float GetXAngle() => xAngle;
    public float GetFollowDistance() => distance;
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
        distance = Clamp(defaultDistance);
        float range = maxDistance - minDistance;
        float n = range == 0 ? 0 : Math.Clamp((distance - minDistance) / range, 0, 1);
        float p = minXAngle + (maxXAngle - minXAngle) * n;
        xAngle = p == -1 ? maxXAngle : p;
        Reset();
    }

    public Vector3 GetCameraForward()
    {
        var cam = GameVars.mainCamera;
        if (cam != null && cam.IsAlive) lastMainCameraForward = cam.Transform.Forward;
        return lastMainCameraForward;
    }

    public void PlayLookAtEffect(float x, float y, float z, float duration, int ease)
    {
        if (mIsInLookatMove) return;
        var r = CameraController.Rotation(xAngle, yAngle);
        mLookStartPos = Transform.Position;
        mLookAtPos = new Vector3(x, y, z) + CameraController.Back(r) * distance;
        mLookStartTime = Time.ScaledTime;
        mLookAtDuration = duration;
        mEase = ease;
        mIsInLookatMove = true;
    }

    public void StopLookAtEffect() => mIsInLookatMove = false;

    void UpdateLookAt()
    {
        float elapsed = Time.ScaledTime - mLookStartTime;
        if (elapsed > mLookAtDuration) return;
        float k = CameraTween.Evaluate(mEase, elapsed, mLookAtDuration);
        Transform.Rotation = CameraController.Rotation(xAngle, yAngle);
        Transform.Position = mLookStartPos * (1 - k) + mLookAtPos * k + Shake;
    }

    /// <summary>Takes over from the follow camera of the main camera object: its limits, offsets, targets and the hero.</summary>
    public void InitCameraMove()
    {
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
        xAngle = curZoomData.xAngle;
        yAngle = curZoomData.yAngle;
        mIsInLookatMove = false;
        Transform.Rotation = CameraController.Rotation(xAngle, yAngle);
    }

    /// <summary>Gives control back to the follow camera (which re-attaches to its target) and removes this move.</summary>
    public void DestoryCameraMove()
    {
        var go = GameVars.mainCamera?.GameObject ?? GameObject;
        var cc = go.GetComponent<CameraController>();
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
