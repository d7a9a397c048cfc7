using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// The smithy window's closing transition: the finished screen is grabbed, laid over the screen above a black
/// mask, blurred radially, then shrunk and faded while the window closes underneath. It sits on a camera's
/// object; the blur runs as that camera's full-screen pass.
/// </summary>
public class SmithyModuleUIManager : Component, IImageEffect
{
    public const string WindowName = "SmithyModuleUI";
    public static SmithyModuleUIManager? ins;

    public UIFxTexture? texture;
    public UITexture? blackMask;
    public Texture? maskTexture;
    public GameObject? textureRoot;
    public GameObject? safeArea;
    public RenderTexture? renderTexture;
    public float tweenTime = 1f;

    Material? _copyMaterial, _radialBlurMaterial;
    RenderTexture? blurred;
    bool _needCopy, grabbed;
    bool _tweenAni;
    float _tweenStartT;

    public bool isTweening => _tweenAni;
    public bool needCopy => _needCopy;

    protected override void Awake() => ins = this;
    protected override void OnDestroy() { if (ins == this) ins = null; }

    public Material copyMaterial => _copyMaterial ??= new Material(ShaderManager.instance.LoadShader("Grab/GrabTextureCopy - 2D", "GrabTextureCopy"));

    public Material radialBlurMaterial
    {
        get
        {
            if (_radialBlurMaterial == null)
            {
                var m = new Material(Shader.Find("Image/ImageRadialBlurUI"));
                m.SetFloat("_BlurStrength", 10);
                m.SetFloat("_BlurWidth", 0.2f);
                m.SetFloat("_imgWidth", 1);
                m.SetFloat("_imgHeight", 1);
                m.SetFloat("_CenterX", 0.95f);
                m.SetFloat("_CenterY", 0.95f);
                m.SetTexture("_MaskTexture", maskTexture);
                _radialBlurMaterial = m;
            }
            return _radialBlurMaterial;
        }
    }

    public void OpenPanel() =>
        AppFacade.instance?.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(WindowName, ModuleParams.act_Open, null, false));

    public void ClosePanel()
    {
        if (_tweenAni || _needCopy) return;
        _needCopy = true;
        grabbed = false;
        if (texture != null) { texture.alpha = 1; texture.Enabled = false; }
        if (blackMask != null) { blackMask.alpha = 1; blackMask.Enabled = false; }
        if (textureRoot != null) textureRoot.Transform.LocalScale = Vector3.One;
    }

    protected override void LateUpdate()
    {
        if (_needCopy) Capture();
        if (_tweenAni) Tween(Time.RealtimeSinceStartup);
    }

    /// <summary>First frame: the grab of the finished screen is asked for; next frame it is there and the transition starts.</summary>
    void Capture()
    {
        renderTexture ??= RenderTexture.GetTemporary(Camera.ScreenWidth, Camera.ScreenHeight, 0, RenderTextureFormat.ARGB32);
        if (!grabbed)
        {
            GpuRequests.GrabScreen(renderTexture);
            grabbed = true;
            return;
        }
        if (safeArea != null)
        {
            var sa = safeArea.GetComponent<UISafeArea>() ?? safeArea.AddComponent<UISafeArea>();
            sa.UpdateArea();
        }
        FitScreen(texture);
        FitScreen(blackMask);
        if (texture != null)
        {
            if (textureRoot != null) texture.Transform.SetParent(textureRoot.Transform, false);
            texture.shownTexture = renderTexture;
            texture.material = radialBlurMaterial;
            radialBlurMaterial.SetTexture("_MainTex", renderTexture);
            texture.Enabled = true;
        }
        if (blackMask != null) blackMask.Enabled = true;
        _needCopy = false;
        _tweenAni = true;
        _tweenStartT = Time.RealtimeSinceStartup;
    }

    /// <summary>The widget's object gets a scene-size component (when it has none), which sizes it to the screen.</summary>
    static void FitScreen(UIWidget? w)
    {
        if (w == null) return;
        var size = w.GameObject.GetComponent<UIAutoSetSceneSize>();
        if (size == null)
        {
            size = w.GameObject.AddComponent<UIAutoSetSceneSize>();
            size.stretch = true;
        }
        size.Execute();
    }

    /// <summary>One frame of the transition at real time <paramref name="now"/>.</summary>
    public void Tween(float now)
    {
        float t = (now - _tweenStartT) / tweenTime;
        AppFacade.instance?.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(WindowName, ModuleParams.act_Close, null, false));
        if (t > 1)
        {
            _tweenAni = false;
            if (texture != null) texture.Enabled = false;
            if (blackMask != null) blackMask.Enabled = false;
            return;
        }
        var m = radialBlurMaterial;
        if (t < 0.7f)
        {
            float u = Math.Clamp(t / 0.7f, 0, 1);
            m.SetFloat("_BlurWidth", 0.2f + 0.8f * u);
            m.SetFloat("_MaskPower", 1 - u);
        }
        else
        {
            float v = Math.Clamp((t - 0.7f) / 0.3f, 0, 1);
            if (textureRoot != null) textureRoot.Transform.LocalScale = (1 - v) * Vector3.One + v * new Vector3(0.01f);
            m.SetFloat("_BlurWidth", 1 + 9 * v);
            if (texture != null) texture.alpha = 1 - 0.5f * v;
            if (blackMask != null) blackMask.alpha = 1 - v;
        }
        if (texture != null) { texture.material = null; texture.material = m; }
    }

    /// <summary>The blur of the grabbed image, drawn while the transition runs, for the picture to show.</summary>
    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!_tweenAni || renderTexture == null || texture == null) return;
        blurred ??= new RenderTexture(renderTexture.Width, renderTexture.Height, 0) { Name = "SmithyBlur" };
        Graphics.Blit(renderTexture, blurred, radialBlurMaterial);
        texture.processedTexture = blurred;
    }
}

/// <summary>A texture widget for any texture (render textures too), optionally showing the output of a pass over it.</summary>
public class UIFxTexture : UIWidget
{
    public Texture? shownTexture;
    /// <summary>What a full-screen pass made of <see cref="shownTexture"/> through <see cref="material"/>; drawn in its place when set.</summary>
    public Texture? processedTexture;
    public Material? material;
    public Vector4 uvRect = new(0, 0, 1, 1);

    public override void OnDraw(UIDrawContext ctx)
    {
        var t = material != null && processedTexture != null ? processedTexture : shownTexture;
        ctx.AddQuad(t ?? BuiltinResources.White, DrawRect(ctx), uvRect, color);
    }
}
