namespace Engine;

/// <summary>
/// GLSL 330 sources of the built-in shaders. Samplers are texture0..texture2 (the texture properties in the
/// order the shader declares them); lighting and fog come from the globals the render settings fill.
/// </summary>
static class BuiltinShaderSources
{
    // with SKINNED defined the vertex programs blend the bone matrices (position into p; the matrix is skin):
    // SKIN_INFLUENCES of them a vertex (1, 2 or 4: the most the mesh's vertices weigh on; the weights of the rest are
    // 0), from an array of BONE_COUNT (64 unless defined); with INSTANCED (the array's length) too, one draw covers
    // many figures: each instance has boneStride matrices in the array, already carrying its world transform (the
    // draw's model matrix is the identity)
    const string Skinning = """

        #ifdef SKINNED
        in vec4 vertexBoneIds; in vec4 vertexBoneWeights;
        #ifdef INSTANCED
        uniform mat4 boneMatrices[INSTANCED]; uniform int boneStride;
        #define BONE(i) boneMatrices[gl_InstanceID * boneStride + int(i)]
        #else
        #ifndef BONE_COUNT
        #define BONE_COUNT 64
        #endif
        uniform mat4 boneMatrices[BONE_COUNT];
        #define BONE(i) boneMatrices[int(i)]
        #endif
        #ifndef SKIN_INFLUENCES
        #define SKIN_INFLUENCES 4
        #endif
        #if SKIN_INFLUENCES == 1
        #define SKIN_BLEND vertexBoneWeights.x * BONE(vertexBoneIds.x)
        #elif SKIN_INFLUENCES == 2
        #define SKIN_BLEND vertexBoneWeights.x * BONE(vertexBoneIds.x) + vertexBoneWeights.y * BONE(vertexBoneIds.y)
        #else
        #define SKIN_BLEND vertexBoneWeights.x * BONE(vertexBoneIds.x) + vertexBoneWeights.y * BONE(vertexBoneIds.y) + vertexBoneWeights.z * BONE(vertexBoneIds.z) + vertexBoneWeights.w * BONE(vertexBoneIds.w)
        #endif
        #define SKIN_MIX mat4 skin = SKIN_BLEND; p = skin * p;
        #else
        #define SKIN_MIX mat4 skin = mat4(1.0);
        #endif

        """;

    public const string MeshVs = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        """ + Skinning + """
        uniform mat4 mvp; uniform mat4 matModel;
        out vec2 fragTexCoord; out vec3 fragNormal; out vec4 fragColor; out vec3 fragWorld;
        void main() {
            vec4 p = vec4(vertexPosition, 1.0); vec3 n = vertexNormal;
            SKIN_MIX
            n = mat3(skin) * n;
            fragWorld = (matModel * p).xyz;
            fragNormal = normalize(mat3(matModel) * n);
            fragTexCoord = vertexTexCoord; fragColor = vertexColor;
            gl_Position = mvp * p;
        }
        """;

    /// <summary>Flattens the mesh onto the ground plane along the light: a planar shadow.</summary>
    public const string ShadowVs = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        """ + Skinning + """
        uniform mat4 matModel; uniform mat4 matView; uniform mat4 matProjection;
        uniform vec4 _MainLightDir; uniform float _ShadowPlaneY;
        out vec2 fragTexCoord; out vec3 fragNormal; out vec4 fragColor; out vec3 fragWorld;
        void main() {
            vec4 p = vec4(vertexPosition, 1.0);
            SKIN_MIX
            vec3 w = (matModel * p).xyz;
            vec3 l = normalize(_MainLightDir.y > -0.05 ? vec3(0.3, -1.0, 0.2) : _MainLightDir.xyz);
            float k = (w.y - _ShadowPlaneY - 0.01) / -l.y;
            w += l * k;
            fragWorld = w; fragNormal = vec3(0.0, 1.0, 0.0); fragTexCoord = vertexTexCoord; fragColor = vertexColor;
            gl_Position = matProjection * matView * vec4(w, 1.0);
        }
        """;

    const string Head = """
        #version 330
        in vec2 fragTexCoord; in vec3 fragNormal; in vec4 fragColor; in vec3 fragWorld;
        out vec4 finalColor;
        uniform vec4 _MainLightDir; uniform vec4 _MainLightColor; uniform vec4 _AmbientLight;
        uniform vec4 _FogColor; uniform vec4 _FogParams; uniform vec3 _CameraPos;
        vec3 fog(vec3 c) {
            if (_FogParams.x < 0.5) return c;
            float d = length(fragWorld - _CameraPos);
            float f = clamp((_FogParams.z - d) / max(0.001, _FogParams.z - _FogParams.y), 0.0, 1.0);
            return mix(_FogColor.rgb, c, f);
        }
        vec3 lit(vec3 albedo) {
            float ndl = max(dot(normalize(fragNormal), -normalize(_MainLightDir.xyz)), 0.0);
            return albedo * (_AmbientLight.rgb + _MainLightColor.rgb * ndl);
        }

        """;

    /// <summary>
    /// The character shader family: lit, tinted, rim outline, height cut, gloss. Its cheaper programs leave out work
    /// that cannot change the picture (see <see cref="ShaderVariant"/>): CUT_OFF the height cut (keyword off),
    /// WHITE_TEXTURE the texture read (the white texture reads 1), RIM_OFF the rim (outline alpha 0 mixes nothing in).
    /// </summary>
    public const string CartoonFs = Head + """
        uniform sampler2D texture0; uniform vec4 _Color; uniform vec4 _OutlineColor; uniform float _GlossPower;
        uniform float _CutYStart; uniform float _CutYEnd; uniform float N_USE_CUT_Y; uniform vec4 _GlobalCharacterLightColor;
        void main() {
        #ifndef CUT_OFF
            if (N_USE_CUT_Y > 0.5 && (fragWorld.y < _CutYStart || fragWorld.y > _CutYEnd)) discard;
        #endif
        #ifdef WHITE_TEXTURE
            vec4 t = _Color * fragColor;
        #else
            vec4 t = texture(texture0, fragTexCoord) * _Color * fragColor;
        #endif
            vec3 c = lit(t.rgb) + t.rgb * _GlobalCharacterLightColor.rgb * _GlobalCharacterLightColor.a;
            vec3 v = normalize(_CameraPos - fragWorld);
        #ifndef RIM_OFF
            float rim = 1.0 - max(dot(normalize(fragNormal), v), 0.0);
            c = mix(c, _OutlineColor.rgb, smoothstep(0.6, 0.9, rim) * _OutlineColor.a);
        #endif
            vec3 h = normalize(v - normalize(_MainLightDir.xyz));
            c += _MainLightColor.rgb * pow(max(dot(normalize(fragNormal), h), 0.0), max(_GlossPower, 1.0)) * 0.2;
            finalColor = vec4(fog(c), t.a);
        }
        """;

    /// <summary>A see-through sheen over the figure, stronger toward its feet.</summary>
    public const string ReflectFs = Head + """
        uniform vec4 _Color; uniform float _MixParam; uniform float _HeightAlphaS; uniform float _HeightAlphaE;
        void main() {
            vec3 v = normalize(_CameraPos - fragWorld);
            float rim = pow(1.0 - max(dot(normalize(fragNormal), v), 0.0), max(_MixParam, 0.5));
            float h = 1.0 - clamp((fragWorld.y - _HeightAlphaS) / max(0.001, _HeightAlphaE - _HeightAlphaS), 0.0, 1.0);
            finalColor = vec4(_Color.rgb, _Color.a * rim * h);
        }
        """;

    public const string ShadowFs = """
        #version 330
        out vec4 finalColor; uniform vec4 _ShadowColor;
        void main() { finalColor = _ShadowColor; }
        """;

    public const string DiffuseAlphaFs = Head + """
        uniform sampler2D texture0; uniform vec4 _Color; uniform float _CutTime;
        void main() {
            vec4 t = texture(texture0, fragTexCoord) * _Color * fragColor;
            finalColor = vec4(fog(lit(t.rgb)), t.a);
        }
        """;

    public const string UnlitColorFs = Head + """
        uniform vec4 _Color;
        void main() { finalColor = vec4(fog(_Color.rgb * fragColor.rgb), _Color.a * fragColor.a); }
        """;

    public const string UnlitTextureFs = Head + """
        uniform sampler2D texture0; uniform vec4 _Color;
        void main() { vec4 t = texture(texture0, fragTexCoord) * _Color * fragColor; finalColor = vec4(fog(t.rgb), t.a); }
        """;

    /// <summary>Afterimages: the texture's shape in one flat colour.</summary>
    public const string AlphaNoLightFs = Head + """
        uniform sampler2D texture0; uniform vec4 _Color;
        void main() { finalColor = vec4(_Color.rgb, _Color.a * texture(texture0, fragTexCoord).a); }
        """;

    public const string AdditiveParticleFs = Head + """
        uniform sampler2D texture0; uniform vec4 _TintColor;
        void main() { vec4 t = 2.0 * fragColor * _TintColor * texture(texture0, fragTexCoord); finalColor = vec4(t.rgb * t.a, t.a); }
        """;

    public const string SceneShowFs = Head + """
        uniform sampler2D texture0; uniform float _Alpha;
        void main() { vec4 t = texture(texture0, fragTexCoord); finalColor = vec4(t.rgb, t.a * _Alpha); }
        """;

    /// <summary>Grass that bends away from the hero's recent positions ("_EffectParams": x, z, expiry) by blade height.</summary>
    public const string GrassVs = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 matModel; uniform mat4 matView; uniform mat4 matProjection;
        uniform vec4 _EffectParams[4]; uniform float _SceneTime;
        out vec2 fragTexCoord; out vec3 fragNormal; out vec4 fragColor; out vec3 fragWorld;
        void main() {
            vec3 w = (matModel * vec4(vertexPosition, 1.0)).xyz;
            float h = max(vertexPosition.y, 0.0);
            for (int i = 0; i < 4; i++) {
                vec2 d = w.xz - _EffectParams[i].xy; float dist = length(d);
                float life = clamp((_EffectParams[i].z - _SceneTime) / 1.5, 0.0, 1.0);
                float s = clamp(1.0 - dist / 1.4, 0.0, 1.0) * life * h;
                if (dist > 0.001) w.xz += d / dist * s * 0.9;
                w.y -= s * 0.45;
            }
            fragWorld = w; fragNormal = normalize(mat3(matModel) * vertexNormal); fragTexCoord = vertexTexCoord; fragColor = vertexColor;
            gl_Position = matProjection * matView * vec4(w, 1.0);
        }
        """;

    public const string GrassFs = Head + """
        uniform vec4 _Color;
        void main() { vec3 c = _Color.rgb * fragColor.rgb; finalColor = vec4(fog(lit(c)), 1.0); }
        """;

    /// <summary>Water: the mirror camera's image at the screen point, turned over, with a small moving ripple.</summary>
    public const string WaterFs = Head + """
        uniform sampler2D texture0; uniform vec4 _Color; uniform vec4 _ScreenParams; uniform float _SceneTime;
        void main() {
            vec2 uv = gl_FragCoord.xy / max(_ScreenParams.xy, vec2(1.0)); uv.y = 1.0 - uv.y;
            uv += vec2(sin(fragWorld.z * 3.0 + _SceneTime * 2.0), cos(fragWorld.x * 3.0 + _SceneTime * 1.7)) * 0.004;
            vec3 r = texture(texture0, uv).rgb;
            finalColor = vec4(fog(mix(_Color.rgb, r, 0.65)), 1.0);
        }
        """;

    /// <summary>
    /// A terrain of four layers: the control map's red, green, blue and alpha weigh the four tiled layer textures
    /// (weights normalised; a control of zero shows the first layer), lit and fogged.
    /// </summary>
    public const string Terrain4TexturesFs = Head + """
        uniform sampler2D _Control; uniform sampler2D _Splat0; uniform sampler2D _Splat1; uniform sampler2D _Splat2;
        uniform sampler2D _Splat3; uniform vec4 _Tiling; uniform vec4 _Color;
        void main() {
            vec4 w = texture(_Control, fragTexCoord);
            float sum = w.r + w.g + w.b + w.a;
            w = sum > 0.0001 ? w / sum : vec4(1.0, 0.0, 0.0, 0.0);
            vec3 c = texture(_Splat0, fragTexCoord * _Tiling.x).rgb * w.r + texture(_Splat1, fragTexCoord * _Tiling.y).rgb * w.g
                + texture(_Splat2, fragTexCoord * _Tiling.z).rgb * w.b + texture(_Splat3, fragTexCoord * _Tiling.w).rgb * w.a;
            finalColor = vec4(fog(lit(c * _Color.rgb)), 1.0);
        }
        """;

    /// <summary>Vertex program of full-screen passes (raylib's quad attributes).</summary>
    public const string BlitVs = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec4 vertexColor;
        uniform mat4 mvp; out vec2 fragTexCoord; out vec4 fragColor;
        void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string BlitHead = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor; out vec4 finalColor; uniform sampler2D texture0;

        """;

    public const string CopyFs = BlitHead + "void main() { finalColor = texture(texture0, fragTexCoord); }";

    public const string GrayFs = BlitHead + """
        void main() { vec4 c = texture(texture0, fragTexCoord); float g = dot(c.rgb, vec3(0.299, 0.587, 0.114)); finalColor = vec4(g, g, g, c.a); }
        """;

    public const string RadialBlurFs = BlitHead + """
        uniform float _BlurStrength; uniform float _BlurWidth; uniform float _imgWidth; uniform float _imgHeight;
        void main() {
            vec2 d = vec2(0.5) - fragTexCoord; vec4 sum = vec4(0.0);
            for (int i = 0; i < 10; i++) sum += texture(texture0, fragTexCoord + d * (float(i) / 10.0) * _BlurWidth * 0.1);
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = mix(c, sum / 10.0, clamp(length(d) * _BlurStrength, 0.0, 1.0));
        }
        """;

    public const string HdrFs = BlitHead + """
        uniform float _Power; uniform float _Threshold;
        void main() { vec4 c = texture(texture0, fragTexCoord); vec3 b = max(c.rgb - _Threshold, 0.0); finalColor = vec4(c.rgb + b * _Power, c.a); }
        """;

    public const string HsvFs = BlitHead + """
        uniform float _PowerH; uniform float _PowerS; uniform float _PowerV; uniform vec4 _MaskColor;
        vec3 rgb2hsv(vec3 c) { vec4 K = vec4(0.0, -1.0/3.0, 2.0/3.0, -1.0); vec4 p = mix(vec4(c.bg, K.wz), vec4(c.gb, K.xy), step(c.b, c.g));
            vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r)); float d = q.x - min(q.w, q.y);
            return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + 1e-10)), d / (q.x + 1e-10), q.x); }
        vec3 hsv2rgb(vec3 c) { vec3 p = abs(fract(c.xxx + vec3(1.0, 2.0/3.0, 1.0/3.0)) * 6.0 - 3.0); return c.z * mix(vec3(1.0), clamp(p - 1.0, 0.0, 1.0), c.y); }
        void main() { vec4 c = texture(texture0, fragTexCoord); vec3 h = rgb2hsv(c.rgb) * vec3(_PowerH, _PowerS, _PowerV);
            finalColor = vec4(hsv2rgb(vec3(fract(h.x), clamp(h.y, 0.0, 1.0), h.z)) * _MaskColor.rgb, c.a); }
        """;

    /// <summary>Mixes the source with a second texture (image lerp, light-map blend).</summary>
    public const string LerpFs = BlitHead + """
        uniform sampler2D texture1; uniform float _LerpValue;
        void main() { finalColor = mix(texture(texture0, fragTexCoord), texture(texture1, fragTexCoord), clamp(_LerpValue, 0.0, 1.0)); }
        """;

    public const string ScreenFogFs = BlitHead + """
        uniform vec4 _FogColor; uniform float _NearClip; uniform float _FarClip;
        void main() { vec4 c = texture(texture0, fragTexCoord); float f = clamp((1.0 - fragTexCoord.y) * 0.6, 0.0, 1.0) * _FogColor.a;
            finalColor = vec4(mix(c.rgb, _FogColor.rgb, f), c.a); }
        """;

    public const string BlurFs = BlitHead + """
        uniform vec4 _offsets; uniform vec2 texel;
        void main() { vec2 o = _offsets.xy / vec2(textureSize(texture0, 0)); vec4 s = texture(texture0, fragTexCoord) * 0.4;
            s += (texture(texture0, fragTexCoord + o) + texture(texture0, fragTexCoord - o)) * 0.3; finalColor = s; }
        """;

    public const string WaveFs = BlitHead + """
        uniform sampler2D texture1; uniform float _WaveSpeed; uniform float _WaveForce; uniform vec4 _Color; uniform float _Time;
        void main() { vec2 n = texture(texture1, fragTexCoord + vec2(_Time * _WaveSpeed)).rg - 0.5;
            vec4 c = texture(texture0, fragTexCoord + n * _WaveForce); finalColor = vec4(c.rgb * mix(vec3(1.0), _Color.rgb, 0.2), c.a); }
        """;

    public const string BloomFs = BlitHead + """
        uniform float bloomThreshold; uniform float blurSize;
        void main() { vec2 t = blurSize / vec2(textureSize(texture0, 0)); vec4 c = texture(texture0, fragTexCoord); vec3 b = vec3(0.0);
            for (int x = -2; x <= 2; x++) for (int y = -2; y <= 2; y++) b += max(texture(texture0, fragTexCoord + vec2(x, y) * t * 2.0).rgb - bloomThreshold * 0.5, 0.0);
            finalColor = vec4(c.rgb + b / 25.0, c.a); }
        """;

    /// <summary>Soft-knee bright pass (threshold t, knee k·t), tinted, gathered over 5×5 taps (3×3 in fast mode) and added × intensity / 4.</summary>
    public const string PostBloomFs = BlitHead + """
        uniform float _Threshold; uniform float _Knee; uniform float _Intensity; uniform float _FastMode; uniform vec4 _Color;
        vec3 bright(vec3 c) { float br = max(c.r, max(c.g, c.b)); float k = _Threshold * _Knee + 1e-5;
            float rq = clamp(br - _Threshold + k, 0.0, 2.0 * k); rq = rq * rq / (4.0 * k);
            return c * max(rq, br - _Threshold) / max(br, 1e-4); }
        void main() { vec2 t = 3.0 / vec2(textureSize(texture0, 0)); vec4 c = texture(texture0, fragTexCoord); vec3 b = vec3(0.0);
            int r = _FastMode > 0.5 ? 1 : 2; float n = 0.0;
            for (int x = -r; x <= r; x++) for (int y = -r; y <= r; y++) { b += bright(texture(texture0, fragTexCoord + vec2(x, y) * t * 2.0).rgb); n += 1.0; }
            finalColor = vec4(c.rgb + b / n * _Color.rgb * _Intensity * 0.25, c.a); }
        """;

    /// <summary>A ring wave from a drop (x × aspect, y, start time) whose profile is read from texture1 along its age.</summary>
    public const string RippleFs = BlitHead + """
        uniform sampler2D texture1; uniform vec4 _Drop1; uniform vec4 _Reflection; uniform vec4 _Params1; uniform vec4 _Params2; uniform float _Time;
        float wave(vec2 p) { float d = length(p - _Drop1.xy); float t = (_Time - _Drop1.z) - d * _Params1.z;
            return (texture(texture1, vec2(clamp(t, 0.0, 1.0), 0.5)).r - 0.5) * 2.0; }
        void main() { vec2 p = fragTexCoord * vec2(_Params1.x, 1.0); const float e = 0.01;
            vec2 g = vec2(wave(p + vec2(e, 0.0)) - wave(p - vec2(e, 0.0)), wave(p + vec2(0.0, e)) - wave(p - vec2(0.0, e)));
            vec2 off = g * _Params2.xy * 0.05 * _Params2.z; vec4 c = texture(texture0, fragTexCoord + off);
            float fr = pow(clamp(0.5 + 0.5 * dot(normalize(vec3(g, 0.2)), vec3(0.577)), 0.0, 1.0), 4.0);
            finalColor = vec4(mix(c.rgb, _Reflection.rgb, fr * _Params2.w * 0.5), c.a); }
        """;

    public const string ErrorFs = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0, 0.0, 1.0, 1.0); }
        """;
}
