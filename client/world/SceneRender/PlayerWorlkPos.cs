using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// On a grass mesh: a ring of the hero's recent ground positions with expiry times, handed to the grass material
/// as "_EffectParams" so the grass bends behind the hero.
/// </summary>
public class PlayerWorlkPos : Component
{
    public const int EFFECT_COUNT = 4;
    public static Dictionary<int, PlayerWorlkPos>? worlkPoses;
    public static Vector2 helpPos2;
    static readonly int EffectParamsId = Shader.PropertyToID("_EffectParams");
    static readonly int SceneTimeId = Shader.PropertyToID("_SceneTime");

    public float perDisT = 0.15f;
    public float effectTime = 1.5f;
    public int maxIndex = 4;
    public Material? material;
    public int index;
    public float lastExeT;
    public Vector4[]? _ControlParams;
    public GroundRect m_rect;
    public bool m_isInit;

    public static bool isActive => worlkPoses != null;

    public static void OnRegister(PlayerWorlkPos p) => (worlkPoses ??= new()).TryAdd(p.InstanceId, p);

    public static void OnRemove(PlayerWorlkPos p) => worlkPoses?.Remove(p.InstanceId);

    /// <summary>Hands the hero's position to every grass mesh.</summary>
    public static void OnExecureWorlk(Vector3 worldPos)
    {
        if (worlkPoses == null) return;
        foreach (var p in worlkPoses.Values) p.OnExecure(worldPos);
    }

    protected override void Start()
    {
        OnRegister(this);
        material ??= GameObject.GetComponent<MeshRenderer>()?.sharedMaterial;
        var mesh = GameObject.GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh != null && mesh.vertexCount > 0)
        {
            var m = Transform.LocalToWorldMatrix;
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (var v in mesh.vertices)
            {
                var w = Vector3.Transform(v, m);
                minX = MathF.Min(minX, w.X); maxX = MathF.Max(maxX, w.X);
                minZ = MathF.Min(minZ, w.Z); maxZ = MathF.Max(maxZ, w.Z);
            }
            m_rect = new GroundRect(minX, minZ, maxX - minX, maxZ - minZ);
        }
        m_isInit = true;
        lastExeT = 0;
    }

    /// <summary>The grass shader's clock: seconds since the level loaded.</summary>
    protected override void LateUpdate() => Shader.SetGlobalFloat(SceneTimeId, Time.TimeSinceSceneLoad);

    protected override void OnDestroy() => OnRemove(this);

    public void OnExecure(Vector3 worldPos)
    {
        if (!m_isInit) return;
        float now = Time.TimeSinceSceneLoad;
        _ControlParams ??= new Vector4[Math.Max(1, maxIndex)];
        if (now - lastExeT > perDisT)
        {
            lastExeT = now;
            index = index + 1 >= maxIndex ? 0 : index + 1;
        }
        helpPos2 = new Vector2(worldPos.X, worldPos.Z);
        if (!m_rect.Contains(helpPos2)) return;
        _ControlParams[index] = new Vector4(worldPos.X, worldPos.Z, now + effectTime, 0);
        material?.SetVectorArray(EffectParamsId, _ControlParams);
    }
}

/// <summary>Writes the scene's fixed grass light parameters into the grass material as "_LightParams" once.</summary>
public class BindLightToGrass : Component
{
    public Vector4[] lightParams = new Vector4[8];
    public Material? material;
    public List<Light> pointLights = new();

    protected override void Start()
    {
        if (material == null) { EngineObject.Destroy(this); return; }
        material.SetVectorArray("_LightParams", lightParams);
    }
}

/// <summary>A rectangle on the ground plane: origin (x, y) and size; edges included.</summary>
public readonly record struct GroundRect(float x, float y, float width, float height)
{
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}
