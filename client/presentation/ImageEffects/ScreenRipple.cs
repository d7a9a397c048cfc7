/*
 * Plays a timed ripple over the camera image. Go enables the effect, bakes the waveform into a
 * gradient texture, sends the drop and its parameters and sets the countdown cTime. BeforeDraw
 * feeds the clock to the shader each frame, and Update disables the effect when the countdown
 * ends. The static isScreenRipple follows enabling and disabling, so other code can ask for it
 * without holding the component.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>A ring ripple from the centre of the screen for a time; scene clicks are ignored while it runs.</summary>
public class ScreenRipple : BaseImageEffect
{
    /// <summary>
    /// Made at the first Go and reused; a waveform changed afterwards does not alter it.
    /// </summary>
    public TextureAsset? gradTexture;
    /// <summary>
    /// Seconds left; the effect ends at 0.
    /// </summary>
    public float cTime;
    /// <summary>The ripple profile: (time, value) keys with flat tangents.</summary>
    public Vector2[] waveform =
    [
        new(0, 0.5f), new(0.05f, 1), new(0.15f, 0.1f), new(0.25f, 0.8f), new(0.35f, 0.3f), new(0.45f, 0.6f),
        new(0.55f, 0.4f), new(0.65f, 0.55f), new(0.75f, 0.46f), new(0.85f, 0.52f), new(0.99f, 0.5f),
    ];
    public float refractionStrength = 0.26f;
    public Color reflectionColor = new(0.5f, 0.5f, 0.5f, 1);
    public float reflectionStrength = 0.7f;
    /// <summary>
    /// Sent as 1 / waveSpeed, so it must not be 0.
    /// </summary>
    public float waveSpeed = 1;
    public int property_Drop1, property_Reflection, property_Params1, property_Params2, property_GradTex;
    public static bool isScreenRipple;

    protected override string ShaderName => "ImageEffect/ScreenRipple";
    protected override string ShaderFile => "ScreenRipple";

    public override void Init()
    {
        if (_isInit) return;
        base.Init();
        property_Drop1 = Shader.PropertyToID("_Drop1");
        property_Reflection = Shader.PropertyToID("_Reflection");
        property_Params1 = Shader.PropertyToID("_Params1");
        property_Params2 = Shader.PropertyToID("_Params2");
        property_GradTex = Shader.PropertyToID("_GradTex");
    }

    /// <summary>
    /// Calling it again during a ripple starts a new drop at the present time and replaces the
    /// remaining time.
    /// </summary>
    public void Go(float totalTime)
    {
        SetActive(true);
        // Support includes a loaded shader, and Init makes the material whenever the shader loads,
        // so material is not null below.
        if (!Supported()) return;
        Enabled = true;
        CreateRes();
        var cam = GameObject.GetComponent<Camera>();
        // Without a camera on this object the screen's own proportions are used; the cast avoids
        // integer division.
        float aspect = cam != null ? cam.aspect : Camera.ScreenWidth / (float)Camera.ScreenHeight;
        var m = material!;
        // The drop sits at the centre: with an aspect of 1.78 the value is (0.89, 0.5, now, 0).
        m.SetVector(property_Drop1, MakeShaderParameter(aspect, new Vector2(0.5f, 0.5f)));
        m.SetColor(property_Reflection, reflectionColor);
        m.SetVector(property_Params1, new Vector4(aspect, 1, 1 / waveSpeed, 0));
        m.SetVector(property_Params2, new Vector4(1, 1 / aspect, refractionStrength, reflectionStrength));
        m.SetTexture(property_GradTex, gradTexture);
        cTime = totalTime;
    }

    /// <summary>The "_Drop1" value of a drop at a screen position: (x × aspect, y, seconds since the scene loaded, 0).</summary>
    public Vector4 MakeShaderParameter(float aspect, Vector2 position) => new(position.X * aspect, position.Y, Time.TimeSinceSceneLoad, 0);

    public void CreateRes()
    {
        if (gradTexture != null && gradTexture.IsAlive) return;
        var px = new byte[512 * 4];
        for (int i = 0; i < 512; i++)
        {
            // One pixel per 1/512 of the profile, the same byte in all four channels: 0.5 gives
            // 127.5, rounded to 128. The clamp keeps custom keys within a byte.
            byte v = (byte)Math.Clamp(MathF.Round(Evaluate(i / 512f) * 255), 0, 255);
            px[i * 4] = px[i * 4 + 1] = px[i * 4 + 2] = px[i * 4 + 3] = v;
        }
        gradTexture = new TextureAsset("ScreenRippleTex", 512, 1, px);
    }

    /// <summary>The profile at <paramref name="t"/>: cubic Hermite between keys with zero tangents, held past the ends.</summary>
    public float Evaluate(float t)
    {
        // Needs at least one key, and times that rise strictly, since equal neighbours would
        // divide by zero.
        if (t <= waveform[0].X) return waveform[0].Y;
        for (int i = 1; i < waveform.Length; i++)
        {
            var a = waveform[i - 1];
            var b = waveform[i];
            if (t > b.X) continue;
            // For t = 0.1 between (0.05, 1) and (0.15, 0.1), s and h are both 0.5, and the result
            // is 0.55.
            float s = (t - a.X) / (b.X - a.X);
            float h = s * s * (3 - 2 * s);
            return a.Y + (b.Y - a.Y) * h;
        }
        return waveform[^1].Y;
    }

    protected override void OnEnable() => isScreenRipple = true;
    protected override void OnDisable() => isScreenRipple = false;

    protected override void Update()
    {
        cTime -= Time.DeltaTime;
        // Disabling runs OnDisable, which also clears isScreenRipple.
        if (cTime <= 0) Enabled = false;
    }

    protected override bool BeforeDraw(RenderTexture source)
    {
        material!.SetFloat("_Time", Time.TimeSinceSceneLoad);
        return true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The gradient is created by this class, so it is destroyed with it; the base has already
        // removed the material that used it.
        if (gradTexture != null) EngineObject.DestroyImmediate(gradTexture);
        gradTexture = null;
        isScreenRipple = false;
    }
}
