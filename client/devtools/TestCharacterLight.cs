using Engine;

namespace Client;

/// <summary>Feeds its light's colour and an ambience colour to every character shader, whenever either changes.</summary>
public class TestCharacterLight : Component
{
    public Color color = new(0, 0, 0, 0);
    public Color ambienceColor = new(0.4f, 0.4f, 0.4f, 1);
    public Color _ambienceColor = new(0, 0, 0, 0);
    Light? lightPart;

    protected override void Awake() => lightPart = GetComponent<Light>() ?? AddComponent<Light>();

    protected override void Update()
    {
        if (lightPart == null) return;
        if (!Same(lightPart.color, color))
        {
            color = lightPart.color;
            Shader.SetGlobalColor("_GlobalCharacterLightColor", color);
        }
        if (!Same(ambienceColor, _ambienceColor))
        {
            _ambienceColor = ambienceColor;
            Shader.SetGlobalColor("_GlobalAmbienceLightColor", _ambienceColor);
        }
    }

    /// <summary>Equal when the squared distance of the four components is below 1e-10.</summary>
    public static bool Same(Color a, Color b)
    {
        float r = a.r - b.r, g = a.g - b.g, bl = a.b - b.b, al = a.a - b.a;
        return r * r + g * g + bl * bl + al * al < 1e-10f;
    }
}
