using Engine;

namespace Client;

/// <summary>The sound manager on "SoundRoot" under the common object.</summary>
public class SoundManager : Component
{
    static SoundManager? instance;
    public static SoundManager ins => instance != null ? instance : Create();

    public float bgmVolume = 1f;
    public float effectVolume = 1f;

    public static SoundManager Create()
    {
        var go = new GameObject("SoundRoot");
        go.Transform.SetParent(GameVars.getCommonObj().Transform, false);
        instance = go.AddComponent<SoundManager>();
        return instance;
    }

    /// <summary>Applies the current music and effect volumes again.</summary>
    public void InitVolume()
    {
        SetBgmVolume(bgmVolume);
        SetEffectVolume(effectVolume);
    }

    /// <summary>The path of a sound type: "soundUrl" of its "audioEffectMusic" script row, or empty text.</summary>
    public static string GetSoundUrlByTypeID(int typeID) => ScriptConfig.Text(ScriptConfig.Value("audioEffectMusic", typeID, "soundUrl"));

    public void SetBgmVolume(float v) => bgmVolume = Math.Clamp(v, 0f, 1f);
    public void SetEffectVolume(float v) => effectVolume = Math.Clamp(v, 0f, 1f);
}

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
