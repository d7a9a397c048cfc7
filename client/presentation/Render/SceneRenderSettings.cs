/*
 * Applies scene-level render setup: main-light shadows, a global HDR sky texture, a sky texture on
 * a mesh's material and a generated water grid. Each component works alone and reads its public
 * fields in Start, so a later change to a field shows only if a public method applies it again.
 * The camera-mask helper is static and keeps its state in one dictionary shared by its callers.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>On a scene's main light: applies the scene's shadow mode and strength (the quality model turns shadows off here).</summary>
public class MainLightSetting : Component
{
    public sealed class PointLightSet
    {
        public float range = 10;
        public Color color = new(1, 1, 1, 1);
        public float intensity = 1, height = 10;
    }

    public static MainLightSetting? instance;
    public LightShadows shadowType = LightShadows.Hard;
    public float shadowStrength = 1;
    public Light? light;
    public bool enablePointLight;
    public PointLightSet pointLightSet = new();

    protected override void Awake()
    {
        instance = this;
        light = GameObject.GetComponent<Light>();
    }

    protected override void Start() => UpdateSet();

    /// <summary>
    /// Copies the fields onto the light found in Awake, so code that changes shadowType or
    /// shadowStrength must call this again.
    /// </summary>
    public void UpdateSet()
    {
        if (light == null) return;
        light.shadows = shadowType;
        light.shadowStrength = shadowStrength;
        light.shadowResolution = -1;
    }

    protected override void OnDestroy()
    {
        // A newer component may have taken the slot before this one is destroyed; clearing without
        // the check would lose the newer one.
        if (instance == this) instance = null;
    }
}

/// <summary>Hands the scene's HDR sky texture to the shaders as "_HDRSkyBox".</summary>
public class CharachterHDRSet : Component
{
    public Texture? textureHDR;

    protected override void Start()
    {
        if (textureHDR != null) Shader.SetGlobalTexture("_HDRSkyBox", textureHDR);
    }
}

/// <summary>Gives a mesh's first material the sky material's texture as "_Cubemap".</summary>
public class BindSkyBoxTexToShaderCubeTex : Component
{
    public MeshRenderer? meshRender;

    protected override void Start() => Bind("_Tex");

    public void BindSky()
    {
        meshRender ??= GameObject.GetComponent<MeshRenderer>();
        Bind("_MainTex");
    }

    void Bind(string property)
    {
        var sky = Host.Render.Settings.skybox;
        var tex = sky?.GetTexture(property);
        // A missing renderer, a null array and an empty one all give a null material here and end
        // in the log branch, as does a sky without the named texture.
        var mat = meshRender?.sharedMaterials is { Length: > 0 } mats ? mats[0] : null;
        if (sky == null || tex == null || mat == null)
        {
            Log.Info("Failing to bind CubeMap with null skybox or null meshRender");
            return;
        }
        mat.SetTexture("_Cubemap", tex);
    }
}

/// <summary>Switches a camera's culling mask, remembering the one before until it is restored.</summary>
public static class CameraExpand
{
    /// <summary>The remembered mask per camera (the first one remembered wins until restored).</summary>
    public static readonly Dictionary<Camera, int> cameraOldLayer = new();

    /// <summary>
    /// TryAdd keeps the first mask: from 5, HideAllLayer stores 5, a following
    /// OnlyShowLayer(camera, 2) leaves it stored, and one restore returns to 5.
    /// </summary>
    static void Remember(Camera camera) => cameraOldLayer.TryAdd(camera, camera.cullingMask);

    public static void HideAllLayer(Camera camera) { Remember(camera); camera.cullingMask = 0; }
    public static void ShowAllLayer(Camera camera) { Remember(camera); camera.cullingMask = -1; }

    /// <summary>Shows exactly the layers of the bit mask <paramref name="layerIndex"/>.</summary>
    public static void OnlyShowLayer(Camera camera, int layerIndex) { Remember(camera); camera.cullingMask = layerIndex; }

    /// <summary>
    /// Removing the entry lets the next switch remember afresh; a camera with no entry keeps its
    /// mask.
    /// </summary>
    public static void RestoreShowLayer(Camera camera)
    {
        if (cameraOldLayer.Remove(camera, out var mask)) camera.cullingMask = mask;
    }
}

/// <summary>A flat grid mesh for water: row_num × lin_num vertices with a repeating vertex-colour pattern.</summary>
public class WaterLakeMesh : Component
{
    public int row_num = 2, lin_num = 2;
    public float size_x = 1, size_y = 1;
    public MeshFilter? meshFilter;
    public byte[] bytes = new byte[12];
    public Vector3[] verts = [];
    public Vector3[] normals = [];
    public Vector2[] uvs = [];
    public Color32[] colors = [];
    public int[] indexs = [];

    protected override void Start()
    {
        // Build divides by each count minus one, so 2 is the least that works; 1000 each way caps
        // the grid at 1,000,000 vertices.
        row_num = Math.Clamp(row_num, 2, 1000);
        lin_num = Math.Clamp(lin_num, 2, 1000);
        bytes = [51, 238, 68, 221, 85, 204, 102, 221, 119, 187, 136, 170];
        Build();
    }

    void Build()
    {
        int n = row_num * lin_num;
        verts = new Vector3[n]; normals = new Vector3[n]; uvs = new Vector2[n]; colors = new Color32[n];
        for (int i = 0; i < lin_num; i++)
            for (int j = 0; j < row_num; j++)
            {
                int k = i * row_num + j;
                float u = j / (float)(row_num - 1), v = i / (float)(lin_num - 1);
                verts[k] = new Vector3(size_x * u, size_y * v, 0);
                normals[k] = Vector3.UnitZ;
                uvs[k] = new Vector2(u, v);
                // Red and blue follow i, green follows j, each repeating after 12: i = 1, j = 0
                // gives (238, 51, 238).
                colors[k] = new Color32(bytes[i % 12], bytes[j % 12], bytes[i % 12], 255);
            }
        indexs = new int[6 * (row_num - 1) * (lin_num - 1)];
        for (int i = 0; i < lin_num - 1; i++)
            for (int j = 0; j < row_num - 1; j++)
            {
                // Here b is the cell's first vertex, s the step to the next line of vertices, and
                // at the first of its six index slots. A 2 × 2 grid gives triangles 0, 3, 1 and 0,
                // 2, 3, which share a diagonal and wind the same way.
                int b = i * row_num + j, s = row_num, at = (i * (row_num - 1) + j) * 6;
                indexs[at] = b; indexs[at + 1] = b + s + 1; indexs[at + 2] = b + 1;
                indexs[at + 3] = b; indexs[at + 4] = b + s; indexs[at + 5] = b + s + 1;
            }
        var mesh = new Mesh("WaterLakeMesh") { vertices = verts, normals = normals, uv = uvs, colors = colors };
        mesh.triangles = indexs;
        mesh.RecalculateBounds();
        if (meshFilter != null) meshFilter.sharedMesh = mesh;
    }
}
