using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The follow rig on the main camera: a tracked point easing toward the hero, the camera a zoomable distance
/// behind it with a pitch that follows from the distance, yaw turned by drags, scripted rotations, a view reset and
/// trigger volumes, a tweened vertical offset, a look-at glide, the offset shake, the occlusion trigger box, the
/// audio listener at the hero and the scripts' per-frame camera hook.
/// </summary>
public partial class CameraController : Component
{
    public sealed class ZoomData
    {
        public float xAngle, yAngle, distance, offsetY;
        public ZoomData() { }
        public ZoomData(float distance, float xAngle, float yAngle, float offsetY)
        {
            this.distance = distance; this.xAngle = xAngle; this.yAngle = yAngle; this.offsetY = offsetY;
        }
    }

    static CameraController? _ins;

    /// <summary>The controller; logs "_ins is null" and yields null before one exists.</summary>
    public static CameraController? ins
    {
        get
        {
            if (_ins == null || !_ins.IsAlive) { Log.Error("_ins is null"); return null; }
            return _ins;
        }
    }

    /// <summary>Size of the occlusion box; z is its depth, rewritten whenever the distance changes.</summary>
    public static Vector3 helpVec3 = new(1, 1, 36);

    public float zoomSpeed = 0.15f;
    public float minDistance = 4, maxDistance = 25;
    public float defaultDistance = 17;
    public float minXAngle = 35, maxXAngle = 35;
    public bool zoomSwitch = true;
    public ZoomData curZoomData = new();
    public CameraShake? _cameraShake;
    public CameraShakeExpend? _cameraShakeExpend;
    public Transform? followTarget;
    public float defaultOffsetY = 1.5f, minOffsetY = 0, maxOffsetY = 3;
    public float offsetY = 1, offsetZ = 0;
    public float offsetYDelta;
    public float offsetYMoveCount = 5;
    public Vector3 curTargetPos;
    public float xAngle, yAngle, distance;
    public float powValue = 1.6f;
    public Vector3 tmpv1;
    public float tmp1, tmp3;
    public float cameraSmoothing = 0.08f, cameraSpeed = float.PositiveInfinity;
    public bool isFollowSmooth = true;
    public float zoomLevelSmoothing = 0.5f, zoomAngleSmoothing = 0.5f;
    public Transform? cacheCamera;
    public bool isInit;
    public bool isFocusTarget;
    public bool isLockYAngle;
    public bool isTweenZoom = true;
    public GameObject? m_triger_box;
    public BoxCollider? m_triger_box_collider;
    public Vector3 lastMainCameraForward;
    public AudioListener? audioListener;
    public GameObject? m_audio_listener;
    bool _isFollow;
    bool _isOffsetY;
    float m_tmpAngleY;
    public bool m_isManualRotate;
    float m_manualRotateAngleY, m_manualRotateSmoothing;
    float m_tmp0;
    public bool m_isAutoMove;
    public bool m_resetView;
    float m_autoMoveOffsetY;
    float m_autoMoveSmoothing = 2f;
    float m_nearWallSmoothing = 1.2f;
    float m_resetViewMoveSmoothing = 0.25f;
    bool m_isNearWall;
    float m_minAngleY, m_maxAngleY;
    Vector3 mLookAtPos, mLookStartPos;
    float mLookStartTime, mLookAtDuration;
    bool mIsInLookatMove;
    int mEase;
    float targetOffsetY;
    Scripting.LuaFunction? cameraPosMove;

    public bool isFollow { get => _isFollow; set => _isFollow = value; }
    public float AutoMoveSmoothing { get => m_autoMoveSmoothing; set => m_autoMoveSmoothing = value; }
    public float NearWallSmoothing { get => m_nearWallSmoothing; set => m_nearWallSmoothing = value; }
    public float ResetViewSmoothing { get => m_resetViewMoveSmoothing; set => m_resetViewMoveSmoothing = value; }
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

    public CameraShakeExpend cameraShakeExpend
    {
        get
        {
            if (_cameraShakeExpend == null || !_cameraShakeExpend.IsAlive)
                _cameraShakeExpend = GameObject.GetComponent<CameraShakeExpend>() ?? GameObject.AddComponent<CameraShakeExpend>();
            return _cameraShakeExpend;
        }
    }

    protected override void Awake() => _ins = this;

    protected override void OnEnable()
    {
        if (followTarget != null && followTarget.IsAlive) SetFollowTarget(followTarget);
    }

    protected override void Start()
    {
        if (followTarget != null && followTarget.IsAlive) SetFollowTarget(followTarget);
        else InitOnce();
    }

    protected override void OnDisable() => UnsubscribeVolumes();

    protected override void OnDestroy()
    {
        UnsubscribeVolumes();
        if (_ins == this) _ins = null;
    }

    protected override void Update()
    {
        if (mIsInLookatMove) { UpdateLookAt(); return; }
        if (_isFollow) UpdateCameraFollow();
        if (_isOffsetY) UpdateOffsetY();
        CallScriptHook(ref cameraPosMove);
        var hero = MainCityModule.GetHero();
        if (hero != null && m_audio_listener != null)
        {
            m_audio_listener.Transform.Rotation = Quaternion.Identity;
            m_audio_listener.Transform.Position = hero.Transform.Position + Vector3.UnitY * 2;
        }
    }

    /// <summary>Calls "LuaPort_MainCameraPosMove" while the scene switch is idle and a script state exists; looked up until found.</summary>
    internal static void CallScriptHook(ref Scripting.LuaFunction? fn)
    {
        if (GameScene.instance.isBusy || LuaMainState.instance == null) return;
        fn ??= LuaPort.GetLuaFun("LuaPort_MainCameraPosMove");
        if (fn == null) return;
        try { fn.Call(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>The camera rotation of a pitch and yaw in degrees.</summary>
    public static Quaternion Rotation(float pitch, float yaw) => Transform.FromEuler(new Vector3(pitch, yaw, 0));

    /// <summary>The unit vector from the tracked point toward the camera.</summary>
    public static Vector3 Back(Quaternion r) => Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, r));

    Vector3 FollowPoint() => followTarget!.Position + Vector3.UnitY * offsetY + Vector3.UnitZ * offsetZ;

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
        Place(r);
    }

    void Place(Quaternion r)
    {
        var shake = _cameraShake != null && _cameraShake.IsAlive ? _cameraShake.shakeCameraOffset : Vector3.Zero;
        Transform.Rotation = r;
        Transform.Position = curTargetPos + Back(r) * distance + Vector3.Transform(shake, r);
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

    void InitOnce()
    {
        if (isInit) return;
        isInit = true;
        if (GameVars.mainCamera != null && GameVars.mainCamera.IsAlive) lastMainCameraForward = GameVars.mainCamera.Transform.Forward;
        cacheCamera = Transform;
        CreateTriggerBox();
        SetDefaultZoom();
        var listener = Transform.Find("AudioListener");
        if (listener == null)
        {
            m_audio_listener = new GameObject("AudioListener");
            m_audio_listener.Transform.SetParent(Transform, false);
            audioListener = m_audio_listener.AddComponent<AudioListener>();
        }
        else
        {
            m_audio_listener = listener.GameObject;
            audioListener = m_audio_listener.GetComponent<AudioListener>() ?? m_audio_listener.AddComponent<AudioListener>();
        }
    }

    void CreateTriggerBox()
    {
        var found = Transform.Find("Trigger Box");
        m_triger_box = found?.GameObject ?? new GameObject("Trigger Box");
        m_triger_box.Layer = GameLayer.OCCLUSION;
        m_triger_box.Transform.SetParent(Transform, false);
        m_triger_box.Transform.LocalPosition = Vector3.Zero;
        m_triger_box.Transform.LocalScale = Vector3.One;
        // the scene-transparency part belongs to the world layer; added when it is registered
        if (ComponentRegistry.Find("SceneAlphaBuilderTrigger") != null && m_triger_box.GetComponent("SceneAlphaBuilderTrigger") == null)
            m_triger_box.AddComponent("SceneAlphaBuilderTrigger");
        m_triger_box_collider = m_triger_box.GetComponent<BoxCollider>() ?? m_triger_box.AddComponent<BoxCollider>();
        m_triger_box_collider.isTrigger = true;
        m_triger_box_collider.size = helpVec3;
        var body = m_triger_box.GetComponent<Rigidbody>() ?? m_triger_box.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.isKinematic = true;
    }

    /// <summary>Sizes the occlusion box for a distance: 2 × clamped distance − 3 deep, 1 wide and high.</summary>
    void ResizeTriggerBox(float dist)
    {
        helpVec3 = new Vector3(1, 1, 2 * Math.Clamp(dist, minDistance, maxDistance) - 3);
        if (m_triger_box_collider != null && m_triger_box_collider.IsAlive) m_triger_box_collider.size = helpVec3;
    }

    public void SetFollowDistance(float v, float xAngle)
    {
        distance = v;
        this.xAngle = xAngle == -1 ? maxXAngle : xAngle;
    }

    public void Reset()
    {
        isTweenZoom = true;
        curZoomData.distance = distance;
        curZoomData.xAngle = xAngle;
        curZoomData.yAngle = yAngle;
        ResizeTriggerBox(distance);
        Transform.Rotation = Rotation(xAngle, yAngle);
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
        var shake = _cameraShake != null && _cameraShake.IsAlive ? _cameraShake.shakeCameraOffset : Vector3.Zero;
        curTargetPos = Transform.Position - Vector3.Transform(shake, r) - Back(r) * distance;
    }

    public float GetXAngle() => xAngle;
    public float GetFollowDistance() => distance;

    /// <summary>Does nothing: the pitch follows from the distance.</summary>
    public void ChangeXAngle(float value) { }

    public void ChangeYAngle(float offset)
    {
        if (isLockYAngle) return;
        m_isAutoMove = false;
        curZoomData.yAngle += offset;
    }

    public Vector3 GetCameraForward()
    {
        var cam = GameVars.mainCamera;
        if (cam != null && cam.IsAlive) lastMainCameraForward = cam.Transform.Forward;
        return lastMainCameraForward;
    }

    public void AddCameraMove()
    {
        var go = GameVars.mainCamera?.GameObject ?? GameObject;
        if (go.GetComponent<CameraMove>() == null) go.AddComponent<CameraMove>();
    }

    public void RemoveCameraMove()
    {
        var go = GameVars.mainCamera?.GameObject ?? GameObject;
        var move = go.GetComponent<CameraMove>();
        if (move != null) EngineObject.Destroy(move);
    }

    /// <summary>Wheel zoom from pointer input: ±2 zoom steps per wheel notch direction.</summary>
    public void HandlerInput()
    {
        float wheel = PointerInput.scrollDelta;
        if (wheel > 0) ChangeZoomLevel(2);
        else if (wheel < 0) ChangeZoomLevel(-2);
    }

    internal static void ResetStatics()
    {
        _ins = null;
        helpVec3 = new Vector3(1, 1, 36);
    }
}
