namespace Engine;

/// <summary>The engine's quality levels 0 (lowest) to 2 (highest), chosen by index.</summary>
public static class QualitySettings
{
    public const int Count = 3;
    /// <summary>The level names, lowest first.</summary>
    public static readonly string[] names = ["Low", "Medium", "High"];
    static int level = Count - 1;

    public static int GetQualityLevel() => level;

    /// <summary>Kept for tools: the engine draws planar shadows, not cascaded maps.</summary>
    public static int shadowCascades = 1;

    /// <summary>Chooses a level; an index outside 0..2 is ignored.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        if (index >= 0 && index < Count) level = index;
    }
}

/// <summary>One baked lightmap of a scene.</summary>
public sealed class LightmapData
{
    public Texture? lightmapColor;
}

/// <summary>The loaded scene's lightmaps, read by the scene shaders as "_LightMap0".</summary>
public static class LightmapSettings
{
    static LightmapData[] maps = [];

    public static LightmapData[] lightmaps
    {
        get => maps;
        set
        {
            maps = value ?? [];
            Shader.SetGlobalTexture("_LightMap0", maps.Length > 0 ? maps[0].lightmapColor : null);
        }
    }
}
