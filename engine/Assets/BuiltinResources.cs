using System.Numerics;

namespace Engine;

/// <summary>
/// Engine-owned assets that templates and code name without a bundle: "White" (a plain white texture),
/// "UI/UIMask" (the interface mask, opaque white), and "Default" (the default font face: the backend's
/// built-in font until a TTF is set with <see cref="SetDefaultFont"/>), "Cube" (a unit box standing on its base) and
/// "Default-Diffuse" (a white diffuse material).
/// </summary>
public static class BuiltinResources
{
    public const string WhiteTexture = "White";
    public const string UIMask = "UI/UIMask";
    public const string DefaultFont = "Default";
    /// <summary>The mixer: "Master" and the eight sound groups.</summary>
    public const string SoundMixer = "SoundMixer";
    public const string Cube = "Cube", DefaultDiffuse = "Default-Diffuse";

    static readonly object gate = new();
    static readonly Dictionary<string, Asset> assets = new(StringComparer.Ordinal);

    static BuiltinResources()
    {
        assets[WhiteTexture] = White = TextureAsset.Solid(WhiteTexture, 4, 4, Color32.White);
        assets[UIMask] = TextureAsset.Solid(UIMask, 4, 4, Color32.White);
        assets[DefaultFont] = new FontAsset(DefaultFont, Array.Empty<byte>());
        assets[SoundMixer] = new AudioMixer(SoundMixer, ["SpeekMusic", "BGMusic", "EffectMusic", "UIEffectMusic",
            "SceneEffectMusic", "PlayerSkillEffectMusic", "PetSkillEffectMusic", "MoveEffectMusic"]);
        assets[Cube] = Mesh.Box(Cube, Vector3.One);
        if (BuiltinShaders.Get("Legacy Shaders/Diffuse") is { } diffuse) assets[DefaultDiffuse] = new Material(diffuse);
    }

    /// <summary>The white texture (never replaced: read without the lock, by every sprite and bar drawn).</summary>
    public static TextureAsset White { get; }
    public static FontAsset Font => (FontAsset)Get(DefaultFont)!;

    /// <summary>The built-in asset with this name, or null.</summary>
    public static Asset? Get(string name)
    {
        lock (gate) return assets.GetValueOrDefault(name);
    }

    public static T? Get<T>(string name) where T : Asset => Get(name) as T;

    public static bool Contains(string name)
    {
        lock (gate) return assets.ContainsKey(name);
    }

    /// <summary>The backend's built-in font is the default again (a new run).</summary>
    public static void ResetDefaultFont()
    {
        lock (gate) assets[DefaultFont] = new FontAsset(DefaultFont, Array.Empty<byte>());
    }

    /// <summary>Makes a TTF face the default font (e.g. one with CJK glyphs).</summary>
    public static void SetDefaultFont(byte[] ttf)
    {
        lock (gate) assets[DefaultFont] = new FontAsset(DefaultFont, ttf);
    }
}
