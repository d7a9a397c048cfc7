using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// What the follow camera and the scripts' camera move share: the target and tracked point, distance and angles,
/// the placement step, the offset shake, the occlusion box, the look-at glide and the per-frame script hook.
/// </summary>
public abstract class FollowRig : Component
{
    public float zoomSpeed = 0.15f;
    public float minDistance = 4, maxDistance = 25;
    public float defaultDistance = 17;
    public float minXAngle = 35, maxXAngle = 35;
    public CameraShake? _cameraShake;
    public Transform? followTarget;
    public float offsetY = 1, offsetZ = 0;
    public Vector3 curTargetPos;
    public float xAngle, yAngle, distance;
    public Vector3 tmpv1;
    public float tmp1, tmp3;
    public float cameraSmoothing = 0.08f, cameraSpeed = float.PositiveInfinity;
    public bool isFollowSmooth = true;
    public float zoomLevelSmoothing = 0.5f, zoomAngleSmoothing = 0.5f;
    public bool isInit;
    public bool isFocusTarget;
    public bool isLockYAngle;
    public bool isTweenZoom = true;
    public GameObject? m_triger_box;
    public BoxCollider? m_triger_box_collider;
    public Vector3 lastMainCameraForward;
    protected bool _isFollow;
    Vector3 mLookAtPos, mLookStartPos;
    float mLookStartTime, mLookAtDuration;
    protected bool mIsInLookatMove;
    int mEase;
    Scripting.LuaFunction? cameraPosMove;

    public bool isFollow { get => _isFollow; set => _isFollow = value; }
    public bool isInLookAtMove => mIsInLookatMove;

    public CameraShake cameraShake
    {
        get
        {
            if (_cameraShake == null || !_cameraShake.IsAlive)
                _cameraShake = GameObject.GetComponent<CameraShake>() ?? GameObject.AddComponent<CameraShake>();
            return _cameraShake;
        }
    }

    protected Vector3 ShakeOffset => _cameraShake != null && _cameraShake.IsAlive ? _cameraShake.shakeCameraOffset : Vector3.Zero;

    /// <summary>The occlusion box size of this kind of rig (its z is rewritten with the distance).</summary>
    protected abstract Vector3 boxSize { get; set; }
    protected abstract void InitOnce();
    protected abstract void UpdateZoom();
    protected abstract Vector3 FollowPoint();
    public abstract void Reset();

    /// <summary>The camera rotation of a pitch and yaw in degrees.</summary>
    public static Quaternion Rotation(float pitch, float yaw) => Transform.FromEuler(new Vector3(pitch, yaw, 0));

    /// <summary>The unit vector from the tracked point toward the camera.</summary>
    public static Vector3 Back(Quaternion r) => Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, r));

    /// <summary>Calls "LuaPort_MainCameraPosMove" while the scene switch is idle and a script state exists; looked up until found.</summary>
    protected void CallScriptHook()
    {
        if (GameScene.instance.isBusy || LuaMainState.instance == null) return;
        cameraPosMove ??= LuaPort.GetLuaFun("LuaPort_MainCameraPosMove");
        if (cameraPosMove == null) return;
        try { cameraPosMove.Call(); }
        catch (Exception e) { Log.Exception(e); }
    }

    public void SetFollowTarget(Transform? target)
    {
        if (target == null)
        {
            followTarget = null;
            Enabled = false;
            return;
        }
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

    public void ApplyNow()
    {
        ResetTargetPos();
        UpdateCameraFollow();
    }

    public void ResetTargetPos()
    {
        if (followTarget != null && followTarget.IsAlive) curTargetPos = FollowPoint();
    }

    public void SetTargetPosToCameraPos()
    {
        var r = Rotation(xAngle, yAngle);
        curTargetPos = Transform.Position - Vector3.Transform(ShakeOffset, r) - Back(r) * distance;
    }

    /// <summary>One placement step: zoom easing, the tracked point, then the camera behind it.</summary>
    public void UpdateCameraFollow()
    {
        if (!isFocusTarget || followTarget == null || !followTarget.IsAlive) return;
        UpdateZoom();
        var follow = FollowPoint();
        var r = Rotation(xAngle, yAngle);
        curTargetPos = isFollowSmooth
            ? CameraSmooth.SmoothDamp(curTargetPos, follow, ref tmpv1, cameraSmoothing, cameraSpeed, Time.DeltaTime)
            : follow;
        Transform.Rotation = r;
        Transform.Position = curTargetPos + Back(r) * distance + Vector3.Transform(ShakeOffset, r);
    }

    public float GetXAngle() => xAngle;
    public float GetFollowDistance() => distance;

    public Vector3 GetCameraForward()
    {
        var cam = GameVars.mainCamera;
        if (cam != null && cam.IsAlive) lastMainCameraForward = cam.Transform.Forward;
        return lastMainCameraForward;
    }

    protected float ClampDistance(float d) => Math.Clamp(d, minDistance, maxDistance);

    /// <summary>The occlusion box "Trigger Box" under the camera on layer "Occlusion", a trigger sized by the box size.</summary>
    protected void CreateTriggerBox()
    {
        var found = Transform.Find("Trigger Box");
        m_triger_box = found?.GameObject ?? new GameObject("Trigger Box");
        m_triger_box.Layer = GameLayer.OCCLUSION;
        m_triger_box.Transform.SetParent(Transform, false);
        m_triger_box.Transform.LocalPosition = Vector3.Zero;
        m_triger_box.Transform.LocalScale = Vector3.One;
        m_triger_box_collider = m_triger_box.GetComponent<BoxCollider>() ?? m_triger_box.AddComponent<BoxCollider>();
        m_triger_box_collider.isTrigger = true;
        m_triger_box_collider.size = boxSize;
    }

    /// <summary>Sizes the occlusion box for a distance: 2 × clamped distance − 3 deep, 1 wide and high.</summary>
    protected void ResizeTriggerBox(float dist)
    {
        boxSize = new Vector3(1, 1, 2 * ClampDistance(dist) - 3);
        if (m_triger_box_collider != null && m_triger_box_collider.IsAlive) m_triger_box_collider.size = boxSize;
    }

    /// <summary>Glides the camera to frame (x, y, z) at the current pitch, yaw and distance, then holds until stopped.</summary>
    public void PlayLookAtEffect(float x, float y, float z, float duration, int ease)
    {
        if (mIsInLookatMove) return;
        var r = Rotation(xAngle, yAngle);
        mLookStartPos = Transform.Position;
        mLookAtPos = new Vector3(x, y, z) + Back(r) * distance;
        mLookStartTime = Time.ScaledTime;
        mLookAtDuration = duration;
        mEase = ease;
        mIsInLookatMove = true;
    }

    public void StopLookAtEffect() => mIsInLookatMove = false;

    protected void UpdateLookAt()
    {
        float elapsed = Time.ScaledTime - mLookStartTime;
        if (elapsed > mLookAtDuration) return;
        float k = CameraTween.Evaluate(mEase, elapsed, mLookAtDuration);
        Transform.Rotation = Rotation(xAngle, yAngle);
        Transform.Position = mLookStartPos * (1 - k) + mLookAtPos * k + ShakeOffset;
    }
}
