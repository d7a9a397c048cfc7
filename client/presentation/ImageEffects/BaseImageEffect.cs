using Engine;

namespace Client;

/// <summary>
/// Base of the camera's full-screen effects: loads its shader through the shader manager once, makes its material,
/// tests support, and redraws the camera's image through the material each frame while enabled. Without a
/// material the frame passes on unchanged.
/// </summary>
public abstract class BaseImageEffect : Component, IImageEffect
{
    public Shader? shader;
    public Material? material;
    protected bool _isInit;

    protected abstract string ShaderName { get; }
    protected abstract string ShaderFile { get; }

    protected override void Awake() => Init();

    public virtual void Init()
    {
        if (_isInit) return;
        _isInit = true;
        shader = LoadShader(ShaderName, ShaderFile);
        if (shader != null) material = CreateMaterial(shader);
    }

    public virtual Shader? LoadShader(string name, string fileName) => ShaderManager.instance.LoadShader(name, fileName);

    protected override void OnDestroy()
    {
        if (material != null) EngineObject.DestroyImmediate(material);
        material = null;
        shader = null;
    }

    /// <summary>The device draws render textures and image effects, and the shader is supported.</summary>
    public virtual bool Supported() => BaseSupported() && shader != null && shader.isSupported;

    protected static bool BaseSupported() => SystemInfo.supportsRenderTextures && SystemInfo.supportsImageEffects;

    /// <summary>Enables the effect when asked to and supported; otherwise disables it. Answers whether it is enabled.</summary>
    public bool SetActive(bool value)
    {
        Enabled = value && Supported();
        return Enabled;
    }

    public Material CreateMaterial(Shader s) => new(s) { Name = s.Name + " (run time)" };

    /// <summary>Sets the per-draw properties; false passes the frame on unchanged.</summary>
    protected virtual bool BeforeDraw(RenderTexture source) => true;

    public virtual void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (material == null || !BeforeDraw(source)) { Graphics.Blit(source, destination); return; }
        Graphics.Blit(source, destination, material);
    }
}
