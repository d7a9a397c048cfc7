/*
 * Camera effects that differ mainly in their shader and in the properties they feed it. The base
 * class loads the shader, makes the material and draws; a subclass sends its values either in
 * Update, or in BeforeDraw just before the draw. BeforeDraw runs only with a material present,
 * which is why it may use material without a test, while Update has to test. The fog classes also
 * need the hero and the camera's depth texture, and the wave mask fetches two textures through the
 * loader.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>Grey screen (the hero is dead).</summary>
public class ImageEffect_Gray : BaseImageEffect
{
    protected override string ShaderName => "ImageEffect/ImgEF_Gray";
    protected override string ShaderFile => "ImgEF_Gray";
}

/// <summary>Radial blur toward the screen centre.</summary>
public class ImageEffect_RadialBlur : BaseImageEffect
{
    public float blurStrength = 2.2f, blurWidth = 1;
    public bool isOpenGL;
    protected override string ShaderName => "Image/ImageRadialBlur";
    protected override string ShaderFile => "ImageRadialBlur";

    public override void Init()
    {
        // The base method sets _isInit, so the test must come before calling it; otherwise the
        // device test below would run again on each call.
        if (_isInit) return;
        base.Init();
        isOpenGL = SystemInfo.graphicsDeviceVersion.StartsWith("OpenGL");
    }

    /// <summary>Only the device test: the shader is not tested.</summary>
    public override bool Supported() => BaseSupported();

    protected override bool BeforeDraw(RenderTexture source)
    {
        var m = material!;
        m.SetFloat("_BlurStrength", blurStrength);
        m.SetFloat("_BlurWidth", blurWidth);
        // the width goes into the height property and the height into the width property, as the shader reads them
        m.SetFloat("_imgHeight", isOpenGL ? source.Width : 1);
        // On other devices both sizes are 1.
        m.SetFloat("_imgWidth", isOpenGL ? source.Height : 1);
        return true;
    }
}

/// <summary>The two HDR brightenings: "_Power" and "_Threshold" each frame.</summary>
public abstract class HdrImageEffect : BaseImageEffect
{
    /// <summary>
    /// "value" is what the shader receives as "_Threshold".
    /// </summary>
    public float power = 1, value = 0.3f;

    protected override void Update()
    {
        // The material is null when the shader did not load; nothing is sent then.
        material?.SetFloat("_Power", power);
        material?.SetFloat("_Threshold", value);
    }
}

/// <summary>The HDR brightening of the HDR manager.</summary>
public class ImageEffect_Mul_HDR : HdrImageEffect
{
    protected override string ShaderName => "ImageEffect/Camera Effect Gray HDR";
    protected override string ShaderFile => "Camera Effect Gray HDR";
}

/// <summary>
/// Sends the same two values as the other HDR effect, through a different shader.
/// </summary>
public class ImageEffect_Varn_HDR : HdrImageEffect
{
    protected override string ShaderName => "ImageEffect/Camera Effect Varn HDR";
    protected override string ShaderFile => "Camera Effect Varn HDR";
}

/// <summary>
/// Sends three factors, powerH, powerS and powerV, and a mask colour each frame; all start at 1.
/// </summary>
public class ImageEffect_HSV_Set : BaseImageEffect
{
    public float powerH = 1, powerS = 1, powerV = 1;
    public Color color = new(1, 1, 1, 1);
    protected override string ShaderName => "ImageEffect/Camera Effect HSV Set";
    protected override string ShaderFile => "Camera Effect HSV Set";

    protected override void Update()
    {
        if (material == null) return;
        material.SetFloat("_PowerH", powerH);
        material.SetFloat("_PowerS", powerS);
        material.SetFloat("_PowerV", powerV);
        material.SetColor("_MaskColor", color);
    }
}

/// <summary>Blends the camera image toward the scene display switcher's background image.</summary>
public class ImageEffect_Lerp : BaseImageEffect
{
    public float lerpValue;
    protected override string ShaderName => "ImageEffect/Camera Effect Lerp";
    protected override string ShaderFile => "Camera Effect Lerp";

    protected override bool BeforeDraw(RenderTexture source)
    {
        material!.SetFloat("_LerpValue", lerpValue);
        // Without a display switcher the texture is set to null.
        material.SetTexture("_LerpTex", SceneShowChange.ins?.textureBG);
        return true;
    }
}

/// <summary>Screen fog around the hero; needs the depth texture and passes the frame on while there is no hero.</summary>
public class ImageEffect_Fog : BaseImageEffect
{
    public float nearClip = 1, farClip = 1;
    /// <summary>
    /// Added to the hero's position before it goes to the shader: a hero at (5, 0, 3) gives (5, 2,
    /// 3).
    /// </summary>
    public Vector3 posOff = new(0, 2, 0);
    public Color fogColor = new(0.2f, 0.2f, 0.2f, 1);
    protected Camera? cam;
    protected override string ShaderName => "Unlit/TestForger2";
    protected override string ShaderFile => "TestForger2";

    /// <summary>
    /// Looked up once and kept; the camera sits on the same game object.
    /// </summary>
    protected Camera? Cam => cam ??= GameObject.GetComponent<Camera>();

    protected override void OnEnable()
    {
        if (Cam != null) Cam.depthTextureMode |= DepthTextureMode.Depth;
    }

    protected override void OnDisable()
    {
        if (Cam != null) Cam.depthTextureMode &= ~DepthTextureMode.Depth;
    }

    protected override bool BeforeDraw(RenderTexture source)
    {
        var hero = MainCityModule.GetHero();
        // False makes the base draw the frame unchanged, so no fog shows until the hero exists.
        if (hero == null || Cam == null) return false;
        var m = material!;
        m.SetFloat("_NearClip", nearClip);
        m.SetFloat("_FarClip", farClip);
        m.SetColor("_FogColor", fogColor);
        SetViewAndHero(m, Cam, hero.Transform.Position + posOff);
        return true;
    }

    /// <summary>
    /// Shared by the fog effects, so that they give their shaders the view and the hero in the same
    /// form.
    /// </summary>
    internal static void SetViewAndHero(Material m, Camera c, Vector3 at)
    {
        // View comes first and projection second, the row-vector order of System.Numerics; the
        // inverse leads from clip space back to world space.
        Matrix4x4.Invert(c.worldToCameraMatrix * c.projectionMatrix, out var inv);
        m.SetMatrix("_ViewInverseMatrix", inv);
        m.SetVector("_PlayerPos", new Vector4(at, 0));
    }
}

/// <summary>
/// Fog with a speed of its own, measured from a point 20 below the hero; all values of the base fog
/// are sent too.
/// </summary>
public class ImageEffect_SSR_Forger : ImageEffect_Fog
{
    public float fogSpeed = 1;
    protected override string ShaderName => "ImageEffect/Camera Effect Scene Fog";
    protected override string ShaderFile => "Camera Effect Scene Fog";

    /// <summary>
    /// The field is inherited, so it is set in the constructor, which runs after the base
    /// initializer and replaces (0, 2, 0).
    /// </summary>
    public ImageEffect_SSR_Forger() => posOff = new Vector3(0, -20, 0);

    protected override bool BeforeDraw(RenderTexture source)
    {
        // The base sends the common values; its false must be passed on, or the shader would draw
        // without a hero.
        if (!base.BeforeDraw(source)) return false;
        material!.SetFloat("_FogSpeed", fogSpeed);
        return true;
    }
}

/// <summary>
/// Uses only the view matrix and the hero's position. The base BeforeDraw is not called, so clip
/// values and fog colour do not reach this shader; the depth texture is still switched on by the
/// base class.
/// </summary>
public class ImageEffect_Varn_Cloud : ImageEffect_Fog
{
    protected override string ShaderName => "Unlit/TestForger3";
    protected override string ShaderFile => "TestForger3";

    protected override bool BeforeDraw(RenderTexture source)
    {
        var hero = MainCityModule.GetHero();
        if (hero == null || Cam == null) return false;
        SetViewAndHero(material!, Cam, hero.Transform.Position + posOff);
        return true;
    }
}

/// <summary>A moving wave under a mask; its two textures arrive from the image-effect texture bundles.</summary>
public class ImageEffect_WaveMask : BaseImageEffect
{
    public float waveSpeed = 0.1f, waveForce = 0.006f;
    public Color color = new(218 / 255f, 121 / 255f, 1f, 1f);
    protected override string ShaderName => "ImageEffect/ImgEF_WaveMask";
    protected override string ShaderFile => "ImgEF_WaveMask";

    /// <summary>
    /// Speed, force and colour are sent once here, so changing the fields later does not reach the
    /// material.
    /// </summary>
    public override void Init()
    {
        if (_isInit) return;
        base.Init();
        if (material == null) return;
        material.SetFloat("_WaveSpeed", waveSpeed);
        material.SetFloat("_WaveForce", waveForce);
        material.SetColor("_Color", color);
        LoadTexture("EF_WaveNoise", "_NoiseTex");
        LoadTexture("EF_WaveMask", "_MaskTex");
    }

    /// <summary>
    /// Requests one texture and puts it on the material when it arrives; until then the property
    /// keeps the shader's default. Without a loader nothing is requested.
    /// </summary>
    void LoadTexture(string name, string property)
    {
        var loader = GameVars.loader;
        if (loader == null) return;
        string url = UrlManager.GetImageEffectTexUrl(name);
        var item = new Client.LoadUtil.LoadDataItem { urlArr = [url], priority = 0 };
        item.fnComplete = () =>
        {
            // Runs when the load completes, by which time the effect may be destroyed and its
            // material null, hence the second test.
            var tex = AssetsManager.LoadtFromBundle<Texture>(url, name);
            if (tex != null && material != null) material.SetTexture(property, tex);
        };
        loader.LoadItem(item);
    }

    protected override bool BeforeDraw(RenderTexture source)
    {
        // Sent each frame, so the wave moves by the time since the scene loaded.
        material!.SetFloat("_Time", Time.TimeSinceSceneLoad);
        return true;
    }
}
