/*
 * Registers the interface's shaders in the makers table that Get reads. AddInterfaceShaders runs
 * at the end of the static constructor and stores a maker under each name, so no Shader is built
 * until its name is first asked for. Panel shaders use MeshVs with a blend mode; full-screen ones
 * go through Blit, which supplies BlitVs and _MainTex.
 */
using System.Numerics;
using static Engine.BuiltinShaderSources;

namespace Engine;

/// <summary>The interface's shaders: effects and models in panels, the photo blend, the screen-grab copy and its radial blur.</summary>
static partial class BuiltinShaders
{
    const string BlitHeadShared = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor; out vec4 finalColor; uniform sampler2D texture0;

        """;

    /// <summary>
    /// The second texture's alpha is the mix weight: 0 keeps the first image, 0.25 takes a quarter
    /// of the second. Output alpha is forced to 1.
    /// </summary>
    const string PhotoBlendFs = BlitHeadShared + """
        uniform sampler2D texture1;
        void main() { vec4 s = texture(texture0, fragTexCoord); vec4 u = texture(texture1, fragTexCoord); finalColor = vec4(mix(s.rgb, u.rgb, u.a), 1.0); }
        """;

    /// <summary>
    /// Averages ten samples stepping from the pixel towards the centre; the first is the pixel
    /// itself. Blur grows with distance: at _BlurStrength 10 the weight equals the distance, so 0.5
    /// gives half blur. Mask alpha times _MaskPower then brings back the sharp pixel, fully at 1.
    /// </summary>
    const string RadialBlurUiFs = BlitHeadShared + """
        uniform sampler2D texture1; uniform float _BlurStrength; uniform float _BlurWidth; uniform float _CenterX; uniform float _CenterY; uniform float _MaskPower;
        void main() {
            vec2 d = vec2(_CenterX, _CenterY) - fragTexCoord; vec4 sum = vec4(0.0);
            for (int i = 0; i < 10; i++) sum += texture(texture0, fragTexCoord + d * (float(i) / 10.0) * _BlurWidth * 0.1);
            vec4 c = texture(texture0, fragTexCoord);
            float m = texture(texture1, fragTexCoord).a * _MaskPower;
            finalColor = mix(mix(c, sum / 10.0, clamp(length(d) * _BlurStrength * 0.1, 0.0, 1.0)), c, m);
        }
        """;

    /// <summary>
    /// Outputs zero colour and alpha; its maker below asks for alpha blending with depth writes on.
    /// </summary>
    const string ClipFrameFs = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(0.0); }
        """;

    static void AddInterfaceShaders()
    {
        // One array is captured by all four additive makers, so a change to it reaches each of
        // them.
        ShaderProperty[] particle = [T("_MainTex"), V("_TintColor", new(0.5f, 0.5f, 0.5f, 0.5f)), V("_Color", One), V("_ClipRange0"), V("_ClipArgs0", new(1000, 1000, 0, 1)),
            V("_ClipRange1"), V("_ClipArgs1", new(1000, 1000, 0, 1)), V("_ClipRange2"), V("_ClipArgs2", new(1000, 1000, 0, 1)), new("_UIWorldtoUIRoot", PropertyKind.Matrix), F("_Speed", 1)];
        foreach (var n in new[] { "Particles/GameUI/Transparent Additive", "Particles/GameUI/Transparent Additive 1", "Particles/GameUI/Transparent Additive 2", "Particles/GameUI/Transparent Additive 3" })
            makers[n] = name => new Shader(name, MeshVs, AdditiveParticleFs, particle, blend: BlendMode.Additive);
        makers["GameUI/Transparent Colored"] = name => new Shader(name, MeshVs, UnlitTextureFs, [T("_MainTex"), V("_Color", One)], blend: BlendMode.Alpha);
        makers["GameUI/UIEffectClip"] = name => new Shader(name, MeshVs, ClipFrameFs, [], blend: BlendMode.Alpha, zWrite: true);
        Blit("GameUI/TakePhotoFixBlend", PhotoBlendFs, [T("_UITex")]);
        Blit("Grab/GrabTextureCopy - 2D", CopyFs, []);
        Blit("Image/ImageRadialBlurUI", RadialBlurUiFs, [T("_MaskTexture"), F("_BlurStrength", 10), F("_BlurWidth", 0.2f), F("_imgWidth", 1), F("_imgHeight", 1),
            F("_CenterX", 0.95f), F("_CenterY", 0.95f), F("_MaskPower", 1)]);
    }
}
