/*
 * Keeps a table of shader makers by name and builds each shader the first time Get is asked for
 * it. The static constructor fills makers, directly for mesh shaders and through Blit for
 * full-screen ones, then calls AddInterfaceShaders for the interface's set. Get looks in made
 * first, then runs the maker and stores its result, all under gate, so later calls return the same
 * Shader. The property lists give each shader's property names, kinds and default values.
 */
using System.Numerics;
using static Engine.BuiltinShaderSources;

namespace Engine;

/// <summary>The shaders the engine carries, found by name (<see cref="Shader.Find"/>).</summary>
static partial class BuiltinShaders
{
    static readonly object gate = new();
    /// <summary>
    /// Keys match exactly, including case. The maker is handed the requested name, which lets one
    /// lambda body serve several names.
    /// </summary>
    static readonly Dictionary<string, Func<string, Shader>> makers = new(StringComparer.Ordinal);
    // a cache by design: the engine's own shaders, made once
    static readonly Dictionary<string, Shader> made = new(StringComparer.Ordinal);

    /// <summary>
    /// A float's default travels in the X component of a Vector4, with the other three left at
    /// zero.
    /// </summary>
    static ShaderProperty F(string n, float v = 0) => new(n, PropertyKind.Float, new(v, 0, 0, 0));
    static ShaderProperty V(string n, Vector4 v = default) => new(n, PropertyKind.Vector, v);
    static ShaderProperty T(string n) => new(n, PropertyKind.Texture);
    /// <summary>
    /// Must stay above Cartoon: static initialisers run in textual order, and Cartoon's reads this
    /// value. Placed below, it would still be zero there, and the default colours would be (0, 0,
    /// 0, 0).
    /// </summary>
    static readonly Vector4 One = Vector4.One;

    static readonly ShaderProperty[] Cartoon =
    [
        T("_MainTex"), V("_Color", One), V("_TintColor", One), V("_OutlineColor", new(0, 0, 0, 0)), F("_GlossPower", 8),
        F("_N_USE_MIP"), F("_N_USE_CUT_Y"), F("_CutYStart", -1000), F("_CutYEnd", 1000), F("_ModelYOff"), F("_PanelH", 1),
        F("_Speed", 1), V("_PlayerPos"), V("_GlobalCharacterLightColor", new(1, 1, 1, 0)), V("_GlobalAmbienceLightColor", One),
    ];
    static readonly string[] CartoonKeywords = ["N_UN_USE_MIP", "N_USE_CUT_Y"];

    /// <summary>
    /// Runs after the field initialisers above and below it, so makers already exists and
    /// ErrorShader is already built. Assigning through the indexer means a repeated name silently
    /// replaces the earlier maker.
    /// </summary>
    static BuiltinShaders()
    {
        // Eight names share one source, property list and keyword list. Only the queue differs:
        // names starting with "Cartoon" get AlphaTest (2450), while "Standard" and the Diffuse
        // names pass -1. Each lambda captures its own n, because a foreach variable is new on
        // every turn.
        foreach (var n in new[] { "Cartoon/CartoonNormal", "Cartoon/CartoonNormal_New_4", "Cartoon/CartoonNormal_New_4_Rim",
                     "Cartoon/CartoonNormal_OutLine_New_4", "Cartoon/CartoonNormal_OutLine_New_4_Rim", "Standard", "Legacy Shaders/Diffuse", "Diffuse" })
            makers[n] = name => new Shader(name, MeshVs, CartoonFs, Cartoon, CartoonKeywords, renderQueue: n.StartsWith("Cartoon") ? RenderQueue.AlphaTest : -1);
        // Queue 2449 sorts just ahead of the cartoon shaders' 2450. It is also below GeometryLast,
        // so a RenderItem with this queue counts as opaque for sorting although the shader blends.
        makers["Cartoon/CartoonNormalShadow"] = name => new Shader(name, ShadowVs, ShadowFs,
            [V("_ShadowColor", new(0, 0, 0, 0.35f)), F("_ShadowPlaneY"), V("_Color", One)], blend: BlendMode.Alpha, renderQueue: RenderQueue.AlphaTest - 1, zWrite: false);
        // The literal 2450 equals RenderQueue.AlphaTest but does not follow that constant if it
        // changes.
        makers["Cartoon/CartoonNormal_New_4_Reflect"] = name => new Shader(name, MeshVs, ReflectFs,
            [V("_Color", One), F("_MixParam", 2), F("_HeightAlphaS", 1), F("_HeightAlphaE", 2)], blend: BlendMode.Alpha, renderQueue: 2450);
        makers["Legacy Shaders/Diffuse Alpha"] = name => new Shader(name, MeshVs, DiffuseAlphaFs,
            [T("_MainTex"), V("_Color", One), F("_CutTime")], blend: BlendMode.Alpha);
        makers["Unlit/Color"] = name => new Shader(name, MeshVs, UnlitColorFs, [V("_Color", One)]);
        makers["Unlit/Transparent Color"] = name => new Shader(name, MeshVs, UnlitColorFs, [V("_Color", One)], blend: BlendMode.Alpha);
        makers["Unlit/Texture"] = name => new Shader(name, MeshVs, UnlitTextureFs, [T("_MainTex"), V("_Color", One)]);
        makers["Unlit/Transparent"] = name => new Shader(name, MeshVs, UnlitTextureFs, [T("_MainTex"), V("_Color", One)], blend: BlendMode.Alpha);
        makers["Unlit/WuJiaoXingRender"] = name => new Shader(name, MeshVs, UnlitTextureFs, [T("_MainTex"), V("_Color", One)], blend: BlendMode.Alpha);
        makers["Game/Alpha-NoLightAndColor"] = name => new Shader(name, MeshVs, AlphaNoLightFs,
            [T("_MainTex"), V("_Color", new(0.5f, 0.7f, 1f, 0.5f))], blend: BlendMode.Alpha);
        makers["Particles/Additive"] = name => new Shader(name, MeshVs, AdditiveParticleFs,
            [T("_MainTex"), V("_TintColor", new(0.5f, 0.5f, 0.5f, 0.5f))], blend: BlendMode.Additive);
        makers["Particles/Alpha Blended"] = name => new Shader(name, MeshVs, UnlitTextureFs, [T("_MainTex"), V("_Color", One)], blend: BlendMode.Alpha);
        // Queue 4900 lies beyond Overlay (4000), so it sorts after items in the named queues.
        makers["Morvo/Effect/SceneShowShader"] = name => new Shader(name, MeshVs, SceneShowFs, [T("_MainTex"), F("_Alpha", 1)], blend: BlendMode.Alpha, renderQueue: 4900);

        makers["Scene/GrassTrail"] = name => new Shader(name, GrassVs, GrassFs,
            [V("_Color", new(0.45f, 0.8f, 0.35f, 1)), new("_EffectParams", PropertyKind.VectorArray), new("_LightParams", PropertyKind.VectorArray), F("_SceneTime")]);
        // The default _ScreenParams repeats Camera's default window size as literals, so the two
        // have to be kept equal by hand.
        makers["Scene/WaterReflect"] = name => new Shader(name, MeshVs, WaterFs,
            [T("_RefTexture"), V("_Color", new(0.2f, 0.45f, 0.6f, 1)), V("_ScreenParams", new(1280, 720, 0, 0)), F("_SceneTime")]);

        makers["Scene/Terrain4Textures"] = name => new Shader(name, MeshVs, Terrain4TexturesFs,
            [T("_Control"), T("_Splat0"), T("_Splat1"), T("_Splat2"), T("_Splat3"), V("_Tiling", One), V("_Color", One)]);

        Blit("Hidden/BlitCopy", CopyFs, []);
        Blit("ImageEffect/ImgEF_Gray", GrayFs, []);
        Blit("Image/ImageRadialBlur", RadialBlurFs, [F("_BlurStrength", 2.2f), F("_BlurWidth", 1), F("_imgWidth"), F("_imgHeight")]);
        Blit("ImageEffect/Camera Effect Gray HDR", HdrFs, [F("_Power", 1), F("_Threshold", 0.3f)]);
        Blit("ImageEffect/Camera Effect Varn HDR", HdrFs, [F("_Power", 1), F("_Threshold", 0.3f)]);
        Blit("ImageEffect/Camera Effect HSV Set", HsvFs, [F("_PowerH", 1), F("_PowerS", 1), F("_PowerV", 1), V("_MaskColor", One)]);
        // This and the next entry share LerpFs but name their second texture differently, so a
        // material must set the property that belongs to the shader it uses.
        Blit("ImageEffect/Camera Effect Lerp", LerpFs, [T("_LerpTex"), F("_LerpValue")]);
        Blit("Game/BlendLightMapLerp", LerpFs, [T("_DestTex"), F("_LerpValue")]);
        // The three fog names below take the same properties and defaults. Blit copies the entries
        // into a new array for each shader it makes.
        ShaderProperty[] fog = [V("_FogColor", new(0.2f, 0.2f, 0.2f, 1)), F("_NearClip", 1), F("_FarClip", 1), F("_FogSpeed", 1),
            new("_ViewInverseMatrix", PropertyKind.Matrix), V("_PlayerPos")];
        Blit("Unlit/TestForger2", ScreenFogFs, fog);
        Blit("Unlit/TestForger3", ScreenFogFs, fog);
        Blit("ImageEffect/Camera Effect Scene Fog", ScreenFogFs, fog);
        Blit("ImageEffect/ImgEF_SceneDepth", BlurFs, [V("_offsets"), T("_BlurTex"), F("_focalDistance"), F("_nearBlurScale"), F("_farBlurScale"), F("_viewSize")]);
        Blit("ImageEffect/ImgEF_WaveMask", WaveFs, [T("_NoiseTex"), F("_WaveSpeed", 0.1f), F("_WaveForce", 0.006f), V("_Color", One), F("_Time")]);
        Blit("ImageEffect/ScreenRipple", RippleFs, [T("_GradTex"), V("_Drop1"), V("_Reflection", new(0.5f, 0.5f, 0.5f, 1)), V("_Params1"), V("_Params2"), F("_Time")]);
        Blit("ImageEffect/MobileBloom", BloomFs, [F("bloomThreshold", 1), F("blurSize", 1), V("_Parameter")]);
        Blit("Hidden/PostProcessing/Bloom", PostBloomFs, [F("_Threshold", 1), F("_Knee", 0.5f), F("_Intensity", 1), F("_FastMode"), V("_Color", One)]);
        AddInterfaceShaders();
    }

    /// <summary>
    /// Puts _MainTex ahead of the given properties, so callers must not list it themselves. The
    /// combined array is built when the maker runs, not at registration. Depth writes are off for
    /// these full-screen passes.
    /// </summary>
    static void Blit(string name, string fs, ShaderProperty[] props) =>
        makers[name] = n => new Shader(n, BlitVs, fs, [T("_MainTex"), .. props], zWrite: false);

    /// <summary>
    /// Built eagerly with the class and not entered in makers, so it is reached through this field;
    /// Get returns null for its name.
    /// </summary>
    public static readonly Shader ErrorShader = new("Hidden/InternalErrorShader", MeshVs, ErrorFs, []);

    /// <summary>
    /// Lists the registered names, whether or not their shaders have been made yet.
    /// </summary>
    public static IEnumerable<string> Names => makers.Keys;

    /// <summary>
    /// Returns null for an unregistered name, leaving the choice of a fallback to the caller.
    /// </summary>
    public static Shader? Get(string name)
    {
        // The lock is held while the maker runs, so two threads asking for the same new name get
        // one Shader: the second waits, then finds it in made.
        lock (gate)
        {
            if (made.TryGetValue(name, out var s)) return s;
            if (!makers.TryGetValue(name, out var make)) return null;
            // The result is stored only after the maker returns; if it throws, nothing is cached
            // and the next call tries again.
            return made[name] = make(name);
        }
    }
}
