/*
 * Keeps one manager for the main camera and one for the UI camera, found or added at the first
 * access and looked up again once it is no longer alive. GetEffect finds or adds an effect
 * component on the manager's own camera and remembers it by class. The light colours are global
 * shader values and need no manager; CharacterLightSetting sends them once at scene start.
 */
using Engine;

namespace Client;

/// <summary>Hands out one effect of each class on its camera (added and switched on at the first request); the global light colours.</summary>
public class ImageEffectManager : Component
{
    static ImageEffectManager? _instance, _uiInstance;
    /// <summary>
    /// True only while uiInstance adds its component, so that Awake does not take the UI manager
    /// for the main one.
    /// </summary>
    static bool makingUi;
    public readonly Dictionary<Type, BaseImageEffect> dicAllEffect = new();

    public static ImageEffectManager? instance
    {
        get
        {
            if (_instance != null && _instance.IsAlive) return _instance;
            var cam = GameVars.mainCamera;
            // Null while there is no living main camera, so callers must test the result.
            if (cam == null || !cam.IsAlive) return null;
            return _instance = cam.GameObject.GetComponent<ImageEffectManager>() ?? cam.GameObject.AddComponent<ImageEffectManager>();
        }
    }

    public static ImageEffectManager? uiInstance
    {
        get
        {
            if (_uiInstance != null && _uiInstance.IsAlive) return _uiInstance;
            var cam = GameVars.uiCamera;
            if (cam == null || !cam.IsAlive) return null;
            makingUi = true;
            // The finally block resets the mark even if adding the component throws.
            try { return _uiInstance = cam.GameObject.GetComponent<ImageEffectManager>() ?? cam.GameObject.AddComponent<ImageEffectManager>(); }
            finally { makingUi = false; }
        }
    }

    protected override void Awake()
    {
        // A manager placed on a camera by other means registers itself as the main one.
        if (!makingUi) _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        if (_uiInstance == this) _uiInstance = null;
    }

    public T GetEffect<T>() where T : BaseImageEffect
    {
        // An effect destroyed meanwhile stays in the dictionary, so its life is tested before it
        // is handed out.
        if (dicAllEffect.TryGetValue(typeof(T), out var e) && e.IsAlive) return (T)e;
        var effect = GameObject.GetComponent<T>() ?? GameObject.AddComponent<T>();
        dicAllEffect[typeof(T)] = effect;
        // Runs only when the entry is made; an effect disabled later is returned as it is, still
        // disabled.
        effect.SetActive(true);
        return effect;
    }

    public void PlayScreenRipple(float totalTime) => GetEffect<ScreenRipple>().Go(totalTime);

    public static void UpdateAmbienceLight(Color color) => Shader.SetGlobalColor("_GlobalAmbienceLightColor", color);
    public static void UpdateCharacterLight(Color color) => Shader.SetGlobalColor("_GlobalCharacterLightColor", color);

    /// <summary>Does nothing: bloom comes from the post-process volume.</summary>
    public bool EnableBloomHDR(bool value) => false;

    internal static void ResetStatics() => _instance = _uiInstance = null;
}

/// <summary>Placed in map scenes: hands its two light colours to the shaders when the scene starts, then removes itself.</summary>
public class CharacterLightSetting : Component
{
    public Color directionalLightColor = new(1, 1, 1, 1);
    public Color ambienceLightColor = new(1, 1, 1, 1);

    protected override void Start()
    {
        ImageEffectManager.UpdateAmbienceLight(ambienceLightColor);
        ImageEffectManager.UpdateCharacterLight(directionalLightColor);
        // Removes only this component; the game object stays.
        EngineObject.Destroy(this);
    }
}
