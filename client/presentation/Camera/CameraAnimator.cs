using Engine;

namespace Client;

/// <summary>Tweens the follow camera's distance for a skill and restores the distance and pitch saved at the first tween.</summary>
public class CameraAnimator : Component
{
    public static CameraAnimator? instance;
    public CameraTween? tween;
    public CameraController? cameraController;
    public CameraController.ZoomData zoomData = new();
    public bool isChangeCamera;
    /// <summary>The follow smoothing the first tween turned off; the restore gives it back.</summary>
    bool savedFollowSmooth = true;

    protected override void Awake()
    {
        instance = this;
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        Kill();
        if (instance == this) instance = null;
    }

    public void StartTween(float distance, float duration)
    {
        cameraController ??= GameObject.GetComponent<CameraController>();
        var cc = cameraController;
        if (cc == null) return;
        if (!isChangeCamera)
        {
            zoomData.distance = cc.distance;
            zoomData.xAngle = cc.xAngle;
            savedFollowSmooth = cc.isFollowSmooth;
        }
        Kill();
        cc.isTweenZoom = false;
        cc.isFollowSmooth = false;
        isChangeCamera = true;
        tween = CameraTween.To(cc.distance, distance, duration, v =>
        {
            cc.distance = v;
            cc.xAngle = cc.maxXAngle;
        });
        tween.onComplete = () => tween = null;
    }

    public void Kill()
    {
        tween?.Kill();
        tween = null;
    }

    public void ResetCamera()
    {
        if (!isChangeCamera) return;
        isChangeCamera = false;
        Kill();
        var cc = cameraController;
        if (cc == null || !cc.IsAlive) return;
        cc.distance = zoomData.distance;
        cc.xAngle = zoomData.xAngle == -1 ? cc.maxXAngle : zoomData.xAngle;
        cc.isFollowSmooth = savedFollowSmooth;
        cc.Reset();
    }

    /// <summary>Restores through the last created animator, when there is one.</summary>
    public static void Reset()
    {
        if (instance != null && instance.IsAlive) instance.ResetCamera();
    }
}

/// <summary>
/// The level shake: jitters the main camera by ±level × 0.01 on every axis in a four-frame cycle for a time
/// (real seconds). The offset rides on a base pose, so it never piles up while nothing else places the camera.
/// </summary>
public class CameraShakeExpend : Component
{
    public bool isShaking;
    public float shakeLevel = 1;
    public System.Numerics.Vector3 shakeInfo;
    public uint tickId;
    public bool shakeUp;
    System.Numerics.Vector3 basePose;

    Transform? Target => GameVars.mainCamera != null && GameVars.mainCamera.IsAlive ? GameVars.mainCamera.Transform : Transform;

    public void StartShaking(int shakeLevel, float shakeTime)
    {
        StopShake();
        if (shakeLevel <= 0 || shakeTime <= 0) return;
        shakeInfo = default;
        this.shakeLevel = shakeLevel;
        isShaking = true;
        var t = Target!;
        basePose = t.LocalPosition;
        if (GameVars.tickUtils != null)
            tickId = GameVars.tickUtils.SetTimeOut(shakeTime, _ => { if (isShaking) StopShake(); }, null);
    }

    protected override void LateUpdate()
    {
        if (!isShaking) return;
        var t = Target!;
        // whoever placed the camera this frame gives the new base; otherwise the last base stays
        var pos = t.LocalPosition;
        if (pos != basePose + shakeInfo) basePose = pos;
        float b = shakeLevel * 0.01f;
        float c;
        if (shakeUp)
        {
            c = shakeInfo.X + b;
            if (c >= b) { c = b; shakeUp = false; }
        }
        else
        {
            c = shakeInfo.X - b;
            if (c <= -b) { c = -b; shakeUp = true; }
        }
        shakeInfo = new System.Numerics.Vector3(c, c, c);
        t.LocalPosition = basePose + shakeInfo;
    }

    public void StopShake()
    {
        if (tickId != 0) { GameVars.tickUtils?.ClearForId(tickId); tickId = 0; }
        if (!isShaking) return;
        isShaking = false;
        var t = Target!;
        if (t.LocalPosition == basePose + shakeInfo) t.LocalPosition = basePose;
        shakeInfo = default;
    }
}

/// <summary>Culling-mask switches of a camera by layer name.</summary>
public static class CameraCullMask
{
    static int Bit(string layerName)
    {
        int layer = Layers.NameToLayer(layerName);
        if (layer < 0) { Log.Warning("CameraCullMask: unknown layer " + layerName); return 0; }
        return 1 << layer;
    }

    public static void CameraCullLayer(Camera camera, string layerName)
    {
        int bit = Bit(layerName);
        if ((camera.cullingMask & bit) != 0) camera.cullingMask &= ~bit;
    }

    public static void CameraAddLayer(Camera camera, string layerName)
    {
        int bit = Bit(layerName);
        if (bit != 0 && (camera.cullingMask & bit) == 0) camera.cullingMask |= bit;
    }

    public static void CameraOnlyLayer(Camera camera, string layerName)
    {
        int bit = Bit(layerName);
        if (bit != 0) camera.cullingMask = bit;
    }
}

/// <summary>Widens a camera's field of view on screens narrower than 16:9.</summary>
public class CameraFieldView : Component
{
    public float m_baseField;
    public Camera? m_camera;
    public bool autoDestroy;
    public float m_rate = 1;
    public bool m_isInit;

    protected override void Start() => InitOnce();

    void InitOnce()
    {
        if (m_isInit) return;
        m_isInit = true;
        m_camera = GameObject.GetComponent<Camera>();
        if (m_camera == null) return;
        m_baseField = m_camera.fieldOfView;
        float a = Camera.ScreenWidth / (float)Camera.ScreenHeight;
        if (a > 1.77f)
        {
            if (autoDestroy) { EngineObject.Destroy(this); return; }
            m_rate = 1;
        }
        else m_rate = 1.7777778f / a;
        m_camera.fieldOfView = m_baseField * m_rate;
    }

    public float fieldOfView
    {
        get { InitOnce(); return m_camera?.fieldOfView ?? m_baseField; }
        set
        {
            InitOnce();
            m_baseField = value;
            if (m_camera != null) m_camera.fieldOfView = m_rate * value;
        }
    }
}
