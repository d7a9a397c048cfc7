/*
 * Two camera effects that work on reduced copies of the image, each swapping between two temporary
 * textures, a and b. ImageEffect_SceneDepth blurs once in each direction and mixes by depth;
 * MobileBloom extracts the bright parts, blurs them repeatedly and lays them over the source. Both
 * override OnRenderImage whole, so BeforeDraw is not called. In each, the finished blur must end
 * up in a, which the last pass reads.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>Depth of field: a two-way blur at a reduced size, composed by the focal distance.</summary>
public class ImageEffect_SceneDepth : BaseImageEffect
{
    /// <summary>
    /// Distances and scales go to the shader each frame, so changes show at once.
    /// </summary>
    public float viewSize = 0.01f, focalDistance = 10, nearBlurScale = 0, farBlurScale = 50;
    public int downSample = 1;
    public float samplerScale = 1;
    Camera? cam;
    protected override string ShaderName => "ImageEffect/ImgEF_SceneDepth";
    protected override string ShaderFile => "ImgEF_SceneDepth";

    Camera? Cam => cam ??= GameObject.GetComponent<Camera>();

    /// <summary>Stays on once added: other users may need it.</summary>
    protected override void OnEnable()
    {
        if (Cam != null) Cam.depthTextureMode |= DepthTextureMode.Depth;
    }

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (material == null) { Graphics.Blit(source, destination); return; }
        // Each step of downSample halves the size: 1920 × 1080 with 1 gives 960 × 540. Math.Max
        // keeps a tiny source at one pixel.
        int w = Math.Max(1, source.Width >> downSample), h = Math.Max(1, source.Height >> downSample);
        var a = RenderTexture.GetTemporary(w, h, 0, source.format);
        var b = RenderTexture.GetTemporary(w, h, 0, source.format);
        Graphics.Blit(source, a);
        // One pass, two directions: vertical from a to b, then horizontal from b back to a. The
        // offset must be set before each blit.
        material.SetVector("_offsets", new Vector4(0, samplerScale, 0, 0));
        Graphics.Blit(a, b, material, 0);
        material.SetVector("_offsets", new Vector4(samplerScale, 0, 0, 0));
        Graphics.Blit(b, a, material, 0);
        material.SetTexture("_BlurTex", a);
        material.SetFloat("_focalDistance", FocalDistance01(focalDistance));
        material.SetFloat("_nearBlurScale", nearBlurScale);
        material.SetFloat("_farBlurScale", farBlurScale);
        material.SetFloat("_viewSize", viewSize);
        Graphics.Blit(source, destination, material, 1);
        // Released only after the last blit, because the material still reads a there.
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
    }

    /// <summary>The focal distance as viewport depth over the clip range.</summary>
    public float FocalDistance01(float d)
    {
        var c = Cam;
        if (c == null) return 0;
        // The point lies d less the near plane ahead of the camera: d 10 with near 0.3 gives 9.7,
        // and with far 1000 the divisor is 999.7.
        var p = c.Transform.Position + c.Transform.Forward * (d - c.nearClipPlane);
        return c.WorldToViewportPoint(p).Z / (c.farClipPlane - c.nearClipPlane);
    }
}

/// <summary>Bloom: a bright pass at a quarter size, blurred back and forth, composed over the image.</summary>
public class MobileBloom : BaseImageEffect
{
    /// <summary>
    /// Number of blur rounds; with 0 the bright pass is laid over unblurred.
    /// </summary>
    public int iteration = 3;
    public float blurSize = 1, bloomThreshold = 1;
    protected override string ShaderName => "ImageEffect/MobileBloom";
    protected override string ShaderFile => "MobileBloom";

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (material == null) { Graphics.Blit(source, destination); return; }
        int w = Math.Max(1, source.Width / 4), h = Math.Max(1, source.Height / 4);
        var a = RenderTexture.GetTemporary(w, h, 0, source.format);
        var b = RenderTexture.GetTemporary(w, h, 0, source.format);
        material.SetFloat("bloomThreshold", bloomThreshold);
        material.SetFloat("blurSize", blurSize);
        Graphics.Blit(source, a, material, 1);
        // Each round goes from a to b and back, so the result is in a whatever the count.
        for (int i = 0; i < iteration; i++)
        {
            Graphics.Blit(a, b, material, 2);
            Graphics.Blit(b, a, material, 3);
        }
        material.SetTexture("_Bloom", a);
        Graphics.Blit(source, destination, material, 4);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
    }
}
