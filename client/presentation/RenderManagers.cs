/*
 * Holds two lazily created singletons, one for the player's HDR setting and one for shader lookup,
 * plus shader keyword and tint constants. HDRManager reads its stored values once in InitManager,
 * then each setter saves a change and passes it to the effect on the main camera. ShaderManager
 * resolves its property ids on construction and picks up the common bundle only once the loader
 * has it.
 */
using Engine;

namespace Client;

/// <summary>The player's HDR setting (on/off and a level 0–100), stored, driving the main camera's HDR brightening.</summary>
public class HDRManager
{
    static HDRManager? _ins;
    public static HDRManager ins => _ins ??= new HDRManager();

    int _hdrLevel;
    bool _valid;
    public ImageEffect_Mul_HDR? hdr;
    bool _isInit;

    /// <summary>1 + 0.3 × level / 100, the level clamped to 0..100.</summary>
    public static float PowerOf(int level) => 1f + 0.3f * Math.Clamp(level / 100f, 0f, 1f);

    /// <summary>
    /// Must run before the setters are used: until then the fields hold off and 0, and a setter
    /// given one of those would see no change and store nothing. A missing preference counts as off
    /// and level 0.
    /// </summary>
    public void InitManager()
    {
        if (_isInit) return;
        _isInit = true;
        _hdrLevel = PlayerPrefs.GetInt(PlayerPrefsMacro.GameQuality_HDR_Level, 0);
        _valid = PlayerPrefs.GetInt(PlayerPrefsMacro.GameQuality_HDR_Valid, 0) == 1;
        if (_valid) MakeEffect();
    }

    void MakeEffect()
    {
        var cam = GameVars.mainCamera;
        if (hdr == null || !hdr.IsAlive)
        {
            // With no live camera the setting stays on but has no effect object; switching it off
            // and on again retries.
            if (cam == null || !cam.IsAlive) return;
            hdr = cam.GameObject.GetComponent<ImageEffect_Mul_HDR>() ?? cam.GameObject.AddComponent<ImageEffect_Mul_HDR>();
        }
        hdr.value = 0.3f;
        hdr.power = PowerOf(_hdrLevel);
    }

    public bool valid
    {
        get => _valid;
        set
        {
            if (value == _valid) return;
            _valid = value;
            PlayerPrefs.SetInt(PlayerPrefsMacro.GameQuality_HDR_Valid, value ? 1 : 0);
            if (value)
            {
                MakeEffect();
                // An effect reused after an earlier switch-off is still disabled, and MakeEffect
                // does not enable it.
                if (hdr != null && hdr.IsAlive) { hdr.Enabled = true; hdr.power = PowerOf(_hdrLevel); }
            }
            else if (hdr != null && hdr.IsAlive) hdr.Enabled = false;
        }
    }

    public int hdrLevel
    {
        get => _hdrLevel;
        set
        {
            if (value == _hdrLevel) return;
            // The level is kept and stored unclamped; PowerOf does the clamping, so 50 gives 1.15
            // and 150 gives 1.3. While HDR is off only the number changes, and MakeEffect applies
            // it at the next switch-on.
            _hdrLevel = value;
            PlayerPrefs.SetInt(PlayerPrefsMacro.GameQuality_HDR_Level, value);
            if (_valid && hdr != null && hdr.IsAlive) hdr.power = PowerOf(value);
        }
    }

    /// <summary>
    /// The next access builds a fresh manager, which needs InitManager again.
    /// </summary>
    internal static void Reset() => _ins = null;
}

/// <summary>The common shader bundle, shaders by file name with the engine's lookup by name behind, and twelve property ids.</summary>
public class ShaderManager
{
    static ShaderManager? inst;
    public static ShaderManager instance => inst ??= new ShaderManager();
    public const string BundleUrl = "Shader/S_Common.kbnd";

    public AssetBundle? bundle;
    public int property_Color, property_OutlineColor, property_TintColor, property_Speed, property_UseMip, property_UseCutY,
        property_CutYStart, property_CutYEnd, property_ModelYOff, property_PanelH, property_GlossPower, property_UIWorldtoUIRoot;

    ShaderManager()
    {
        property_Color = Shader.PropertyToID("_Color");
        property_TintColor = Shader.PropertyToID("_TintColor");
        property_Speed = Shader.PropertyToID("_Speed");
        property_UseMip = Shader.PropertyToID("_N_USE_MIP");
        property_UseCutY = Shader.PropertyToID("_N_USE_CUT_Y");
        property_CutYStart = Shader.PropertyToID("_CutYStart");
        property_CutYEnd = Shader.PropertyToID("_CutYEnd");
        property_ModelYOff = Shader.PropertyToID("_ModelYOff");
        property_PanelH = Shader.PropertyToID("_PanelH");
        property_GlossPower = Shader.PropertyToID("_GlossPower");
        property_UIWorldtoUIRoot = Shader.PropertyToID("_UIWorldtoUIRoot");
        property_OutlineColor = Shader.PropertyToID("_OutlineColor");
    }

    /// <summary>
    /// Never starts a load: it takes the bundle if the loader already has it, otherwise a later
    /// call tries again.
    /// </summary>
    public void ReadyShaders()
    {
        if (bundle != null) return;
        var loader = GameVars.loader;
        if (loader != null && loader.IsLoadedData(BundleUrl)) bundle = loader.GetData_Obj(BundleUrl) as AssetBundle;
    }

    /// <summary>The shader <paramref name="filename"/> of the common bundle, else the engine's shader <paramref name="name"/>, else none.</summary>
    public Shader? LoadShader(string name, string filename)
    {
        ReadyShaders();
        // The held bundle can have been unloaded elsewhere, so that is checked before asking it;
        // an asset that is not a Shader also falls through to the lookup by name.
        if (bundle != null && !bundle.isUnloaded && bundle.Contains(filename) && bundle.LoadAsset(filename) is Shader s) return s;
        return Shader.Find(name);
    }

    /// <summary>
    /// ReadyShaders keeps a reference it already holds, so this is what makes it ask the loader
    /// again.
    /// </summary>
    public void Clear() => bundle = null;

    internal static void Reset() => inst = null;
}

public static class ShaderKeys
{
    public const string ON_HDR_KEY = "ON_HDR_KEY";
}

public static class ShaderFeature
{
    public const string N_UN_USE_MIP = "N_UN_USE_MIP";
    public const string N_USE_CUT_Y = "N_USE_CUT_Y";
}

/// <summary>Avatar tints of the invisible state.</summary>
public static class ShaderInvisibleColor
{
    public static readonly Color OUT_HIDE_COLOR = new(1, 1, 1, 1);
    public static readonly Color SELF_HIDE_COLOR = new(1, 1, 1, 0.5f);
    public static readonly Color OTHER_HIDE_COLOR = new(1, 1, 1, 0.5f);
}
