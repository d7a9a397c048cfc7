using Engine;

namespace Client;

/// <summary>The HDR image effect manager.</summary>
public class HDRManager
{
    static HDRManager? instance;
    public static HDRManager ins => instance ??= new HDRManager();
    bool inited;
    public bool isValid;
    public float power = 1f;

    public void InitManager()
    {
        if (inited) return;
        inited = true;
        int level = PlayerPrefs.GetInt(PlayerPrefsMacro.GameQuality_HDR_Level, 0);
        isValid = PlayerPrefs.GetInt(PlayerPrefsMacro.GameQuality_HDR_Valid, 0) == 1;
        if (isValid) power = level < 0 ? 1f : 1f + 0.3f * Math.Min(level / 100f, 1f);
    }
}

/// <summary>The shader manager: keeps the common shader bundle once it is loaded.</summary>
public class ShaderManager
{
    static ShaderManager? inst;
    public static ShaderManager instance => inst ??= new ShaderManager();
    public object? shaderBundle;
    public int property_Speed = Shader.PropertyToID("_Speed");
    public int property_Color = Shader.PropertyToID("_TintColor");

    /// <summary>The shader asset <paramref name="fileName"/> of the common shader bundle, else the shader found by <paramref name="name"/>.</summary>
    public Shader? LoadShader(string name, string fileName)
    {
        if (shaderBundle is AssetBundle b && b.LoadAsset(fileName) is Shader s) return s;
        return Shader.Find(name);
    }

    public void ReadyShaders()
    {
        if (shaderBundle != null) return;
        var loader = GameVars.loader;
        if (loader != null && loader.IsLoadedData("Shader/S_Common.kbnd")) shaderBundle = loader.GetData_Obj("Shader/S_Common.kbnd");
    }
}

/// <summary>Remembers camera layer masks while layers are hidden.</summary>
public static class CameraExpand
{
    static readonly Dictionary<Camera, int> saved = new();

    public static void HideAllLayer(Camera camera) => OnlyShowLayer(camera, 0);

    public static void OnlyShowLayer(Camera camera, int mask)
    {
        saved[camera] = camera.cullingMask;
        camera.cullingMask = mask;
    }

    public static void RestoreShowLayer(Camera camera)
    {
        if (!saved.Remove(camera, out var mask)) return;
        camera.cullingMask = mask;
    }
}
