using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The follow rig on the main camera: a tracked point easing toward the hero, the camera a zoomable distance
/// behind it with a pitch that follows from the distance, yaw turned by drags, scripted rotations, a view reset and
/// trigger volumes, a tweened vertical offset, a look-at glide, the offset shake, the occlusion trigger box, the
/// audio listener at the hero and the scripts' per-frame camera hook.
/// </summary>
[FrameSlot(FrameSlot.Camera)]
public partial class CameraController : FollowRig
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

    public bool zoomSwitch = true;
    public ZoomData curZoomData = new();
    public CameraShakeExpend? _cameraShakeExpend;
    public float defaultOffsetY = 1.5f, minOffsetY = 0, maxOffsetY = 3;
    public float offsetYDelta;
    public float offsetYMoveCount = 5;
    public float powValue = 1.6f;
    public Transform? cacheCamera;
    public AudioListener? audioListener;
    public GameObject? m_audio_listener;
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
    float targetOffsetY;

    public float AutoMoveSmoothing { get => m_autoMoveSmoothing; set => m_autoMoveSmoothing = value; }
    public float NearWallSmoothing { get => m_nearWallSmoothing; set => m_nearWallSmoothing = value; }
    public float ResetViewSmoothing { get => m_resetViewMoveSmoothing; set => m_resetViewMoveSmoothing = value; }

    protected override Vector3 boxSize { get => helpVec3; set => helpVec3 = value; }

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
        CallScriptHook();
        var hero = MainCityModule.GetHero();
        if (hero != null && m_audio_listener != null)
        {
            m_audio_listener.Transform.Rotation = Quaternion.Identity;
            m_audio_listener.Transform.Position = hero.Transform.Position + Vector3.UnitY * 2;
        }
    }

    protected override Vector3 FollowPoint() => followTarget!.Position + Vector3.UnitY * offsetY + Vector3.UnitZ * offsetZ;

    protected override void InitOnce()
    {
        if (isInit) return;
        isInit = true;
        if (GameVars.mainCamera != null && GameVars.mainCamera.IsAlive) lastMainCameraForward = GameVars.mainCamera.Transform.Forward;
        cacheCamera = Transform;
        CreateTriggerBox();
        var box = m_triger_box!;
        // the scene-transparency part belongs to the world layer; added when it is registered
        if (ComponentRegistry.Find("SceneAlphaBuilderTrigger") != null && box.GetComponent("SceneAlphaBuilderTrigger") == null)
            box.AddComponent("SceneAlphaBuilderTrigger");
        var body = box.GetComponent<Rigidbody>() ?? box.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.isKinematic = true;
        SetDefaultZoom();
        var listener = Transform.Find("AudioListener");
        m_audio_listener = listener?.GameObject ?? new GameObject("AudioListener");
        m_audio_listener.Transform.SetParent(Transform, false);
        audioListener = m_audio_listener.GetComponent<AudioListener>() ?? m_audio_listener.AddComponent<AudioListener>();
    }

    public override void Reset()
    {
        isTweenZoom = true;
        curZoomData.distance = distance;
        curZoomData.xAngle = xAngle;
        curZoomData.yAngle = yAngle;
        ResizeTriggerBox(distance);
        Transform.Rotation = Rotation(xAngle, yAngle);
    }

    /// <summary>Does nothing: the pitch follows from the distance.</summary>
    public void ChangeXAngle(float value) { }

    public void ChangeYAngle(float offset)
    {
        if (isLockYAngle) return;
        m_isAutoMove = false;
        curZoomData.yAngle += offset;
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

    /// <summary>
    /// Mouse input: while the right button or Left Alt is held and the yaw is not locked, the horizontal mouse axis
    /// turns the camera; the wheel zooms by ±2 steps.
    /// </summary>
    public void HandlerInput()
    {
        if ((PointerInput.secondaryDown || KeyInput.GetKey(KeyCode.LeftAlt)) && !isLockYAngle)
        {
            float axis = KeyInput.GetAxis("Mouse X");
            if (axis != 0) ChangeYAngle(axis);
        }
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
