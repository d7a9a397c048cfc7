using System.Numerics;
using ConfigData;
using Engine;

namespace Client;

/// <summary>Camera settings of a model drawn into a texture.</summary>
public class RenderInfo
{
    public float cameraSize;
    public Vector3 blendPosAndOffset;
    public RenderTexture? rTexture;
    public Texture? blendTexture;
    public Material? blendMaterial;
    public Vector2 blendTexScale;
    public Vector2 blendTexClipOffset;
    public Vector3 m_blendModelStarePos;
    public Vector3 m_blendModelPosOffset;

    public Vector3 blendModelStarePos
    {
        get => m_blendModelStarePos;
        set { m_blendModelStarePos = value; blendPosAndOffset = m_blendModelStarePos + m_blendModelPosOffset; }
    }

    public Vector3 blendModelPosOffset
    {
        get => m_blendModelPosOffset;
        set { m_blendModelPosOffset = value; blendPosAndOffset = m_blendModelStarePos + m_blendModelPosOffset; }
    }
}

/// <summary>
/// The off-screen stage of models drawn into interface textures: a root at y 10000 on layer 5 with its own light,
/// the models by widget id placed 1000 apart, one orthographic camera per widget.
/// </summary>
public static partial class UIModelUtil
{
    static Transform? s_avatarRoot;
    public static UIStageLight? s_light;
    public static Dictionary<int, UIModelData> s_dicModelData = new();
    public static Dictionary<int, Camera> s_dicCamera = new();
    public static readonly Vector3 PER_MODEL_DISTANCE = new(1000, 0, 0);
    public const int StageLayer = 5;

    public static Transform AvatarRoot
    {
        get
        {
            if (s_avatarRoot == null)
            {
                var go = new GameObject("UIAvatarRoot") { Layer = StageLayer };
                go.Transform.Position = new Vector3(0, 10000, 0);
                GameObject.DontDestroyOnLoad(go);
                var lightObj = new GameObject("UILight") { Layer = StageLayer };
                lightObj.Transform.SetParent(go.Transform, false);
                lightObj.Transform.LocalEulerAngles = new Vector3(34.6f, -65.16f, -25f);
                var l = lightObj.AddComponent<UIStageLight>();
                l.intensity = 1.3f;
                l.color = new Color(250 / 255f, 250 / 255f, 250 / 255f, 250 / 255f);
                l.bounceIntensity = 1;
                l.cullingMask = 32;
                s_light = l;
                s_avatarRoot = go.Transform;
            }
            return s_avatarRoot;
        }
    }

    /// <summary>Forgets the stage (a new host in this process).</summary>
    public static void Reset()
    {
        s_avatarRoot = null;
        s_light = null;
        s_dicModelData = new();
        s_dicCamera = new();
    }

    public static Camera CreateModelCamera(int gid)
    {
        if (s_dicCamera.TryGetValue(gid, out var c) && c != null) return c;
        var go = new GameObject("Camera") { Layer = StageLayer };
        go.Transform.SetParent(AvatarRoot, false);
        go.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var cam = go.AddComponent<Camera>();
        cam.cullingMask = 32;
        cam.orthographic = true;
        cam.fieldOfView = 13.4f;
        cam.orthographicSize = 1.55f;
        cam.depth = -10;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0, 0, 0, 0);
        cam.allowHDR = false;
        cam.allowMSAA = false;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 20f;
        s_dicCamera[gid] = cam;
        return cam;
    }

    public static void ReAdjustAllModelPos()
    {
        int k = 0;
        var root = AvatarRoot.Position;
        foreach (var d in s_dicModelData.Values)
        {
            var at = root + k * PER_MODEL_DISTANCE;
            if (d.m_uiAvatar != null) d.m_uiAvatar.SetPosition(at);
            else if (d.m_uiEffect != null) d.m_uiEffect.Transform.Position = at;
            k++;
        }
    }

    static Vector3 ModelPos(UIModelData d) => d.m_uiAvatar?.Pos ?? d.m_uiEffect?.Transform.Position ?? AvatarRoot.Position;

    /// <summary>Aims the widget's camera at the model and draws it into the widget's texture (not in the frame the model is made).</summary>
    public static void RenderToTextureWithParam(Camera camera, bool isCreate, RenderInfo info, Vector3 modelPos)
    {
        camera.clearFlags = info.blendTexture != null ? CameraClearFlags.Depth : CameraClearFlags.SolidColor;
        if (isCreate) { camera.GameObject.SetActive(false); return; }
        camera.GameObject.SetActive(true);
        camera.orthographicSize = info.cameraSize;
        camera.Transform.Position = modelPos + info.blendPosAndOffset;
        camera.targetTexture = info.rTexture;
        if (info.blendTexture != null) BlendUnder(camera, info);
    }

    /// <summary>The background copied into the target before the model draws, through a pass of the camera.</summary>
    static void BlendUnder(Camera camera, RenderInfo info)
    {
        var blend = camera.GameObject.GetComponent<UIModelBlendUnder>() ?? camera.GameObject.AddComponent<UIModelBlendUnder>();
        blend.info = info;
    }

    public static void DestroyRender(int gid)
    {
        if (!s_dicModelData.Remove(gid, out var d)) return;
        d.m_uiAvatar?.Dispose();
        if (d.m_uiEffect != null) { d.m_uiEffect.Stop(); GameObject.Destroy(d.m_uiEffect.GameObject); }
        if (s_dicCamera.Remove(gid, out var cam) && cam != null) GameObject.Destroy(cam.GameObject);
    }

    static IUIModelAvatar? Avatar(int gid) => s_dicModelData.TryGetValue(gid, out var d) ? d.m_uiAvatar : null;
    public static void DragModel(int gid, Vector3 delta) => Avatar(gid)?.SetRotDelta(delta);
    public static void PlayerAction(int gid, string action) => Avatar(gid)?.PlayerAction(action, 1);
    public static void PlayDefaultAction(int gid, string action) => Avatar(gid)?.PlayDefaultAction(action);
    public static void SetScala(int gid, float scale) => Avatar(gid)?.SetScale(scale);
    public static void SetRotation(int gid, Vector3 angle) => Avatar(gid)?.SetRotation(angle);
    public static void SetLocalPosition(int gid, Vector3 pos) => Avatar(gid)?.SetLocalPosition(pos);
}

/// <summary>
/// The stage's directional light settings. Kept apart from the engine's lights: the renderer lights every camera
/// with the scene's one sun, and a second directional light would take the map's place.
/// </summary>
public class UIStageLight : Component
{
    public float intensity = 1f;
    public Color color = Color.white;
    public float bounceIntensity = 1f;
    public int cullingMask = -1;
}

/// <summary>Copies a widget's background into its model texture: the camera clears depth only and draws over it.</summary>
public class UIModelBlendUnder : Component, IImageEffect
{
    public RenderInfo? info;
    Material? copy;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (info?.blendTexture == null) { Graphics.Blit(source, destination); return; }
        copy ??= new Material(Shader.Find("GameUI/TakePhotoFixBlend"));
        copy.SetTexture("_UITex", source);
        Graphics.Blit(info.blendTexture, destination, copy);
    }
}
