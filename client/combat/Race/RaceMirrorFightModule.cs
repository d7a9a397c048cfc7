using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// The race mirror fight: a small battle far from any map at (−100, −100, −100), drawn by its own camera into a
/// 550 × 550 texture that a script window shows; its characters are in <see cref="m_things"/>. Not cached: closing
/// destroys it with its camera, its characters and its render texture.
/// </summary>
public partial class RaceMirrorFightModule : Module
{
    /// <summary>The module's name (its view object, its "module" row, "HANDLE_MODULE").</summary>
    public static new string moduleName => ModuleName.RaceMirrorFightModule;
    public const int TextureSize = 550;

    static RaceMirrorFightModule? _ins;
    /// <summary>The live module; a destroyed one counts as none.</summary>
    public static RaceMirrorFightModule? ins { get => _ins != null && _ins.IsAlive ? _ins : null; set => _ins = value; }

    public static Vector3 fightCenterPos = new(-100f, -100f, -100f);
    public static Vector3 cameraPos = new(-100.65f, -94.29f, -90.08f);
    public static Vector3 helpVector3;

    public GameObject? uiHurtPanel;
    public GameObject? uiCoinPanel;
    public Vector3 uiTreasureUpObjLocalPos;
    public int monsterId = -1;
    public int monsterDefaultSkillId = -1;
    public RenderTexture? _renderTexture;
    public Camera? _camera;
    /// <summary>(xmin, ymin, xmax, ymax): the texture's rectangle as fractions of the interface, from its bottom-left corner.</summary>
    public Vector4 texArea;
    public RaceThingsContainer? m_things;
    public bool isShowTip;
    public readonly Dictionary<uint, int> monsterAttackTimeDic = new();

    public RaceThingsContainer? thingsContainer => m_things;
    public Dictionary<uint, int> MonsterAttackTimeDic => monsterAttackTimeDic;

    public RenderTexture renderTexture
    {
        get
        {
            if (_renderTexture == null || !_renderTexture.IsAlive)
            {
                _renderTexture = new RenderTexture(TextureSize, TextureSize, 24, RenderTextureFormat.ARGB32) { Name = "RaceMirrorFight" };
                _renderTexture.Create();
            }
            return _renderTexture;
        }
    }

    public Camera camera
    {
        get
        {
            if (_camera == null || !_camera.IsAlive) _camera = CreateCamera();
            return _camera;
        }
    }

    public override void ModuleAwake()
    {
        ins = this;
        m_things = new RaceThingsContainer();
        m_things.Init(Transform);
        camera.targetTexture = renderTexture;
    }

    Camera CreateCamera()
    {
        var go = new GameObject("Camera") { Layer = GameLayer.UI_MODEL_LAYER };
        go.Transform.SetParent(Transform, false);
        go.Transform.Position = cameraPos;
        go.Transform.LocalEulerAngles = new Vector3(13f, 180f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = false;
        cam.fieldOfView = 40f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 40f;
        cam.depth = -9f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0, 0, 0, 0);
        cam.allowHDR = false;
        cam.allowMSAA = false;
        cam.cullingMask = 33;
        return cam;
    }

    /// <summary>Where the texture sits on screen: <paramref name="texturePos"/> is its centre as a world point of the interface.</summary>
    public void InitArea(float uiHeight, float uiWidth, Vector3 texturePos, float textureWidth, float textureHeight)
    {
        var root = UIRoot.list.Count > 0 ? UIRoot.list[0] : null;
        var p = root != null && root.IsAlive ? root.Transform.InverseTransformPoint(texturePos) : texturePos;
        float left = uiWidth / 2f + p.X - textureWidth / 2f;
        float bottom = uiHeight / 2f + p.Y - textureHeight / 2f;
        texArea = new Vector4(left / uiWidth, bottom / uiHeight, (left + textureWidth) / uiWidth, (bottom + textureHeight) / uiHeight);
    }

    /// <summary>A battle point as a viewport point of the interface (origin bottom-left), through <see cref="texArea"/>.</summary>
    public Vector2 BattleToInterfaceViewport(Vector3 world)
    {
        var v = camera.WorldToViewportPoint(world);
        float vx = Math.Clamp(v.X, 0f, 1f), vy = Math.Clamp(1f - v.Y, 0f, 1f);
        return new Vector2(texArea.X + vx * (texArea.Z - texArea.X), texArea.Y + vy * (texArea.W - texArea.Y));
    }

    protected override void OnDestroy()
    {
        if (_renderTexture != null)
        {
            if (_camera != null && _camera.IsAlive && _camera.targetTexture == _renderTexture) _camera.targetTexture = null;
            _renderTexture.Release();
            EngineObject.Destroy(_renderTexture);
            _renderTexture = null;
        }
        base.OnDestroy();
    }
}
