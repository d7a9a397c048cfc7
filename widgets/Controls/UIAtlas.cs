using Engine;

namespace Widgets;

/// <summary>One named sprite of an atlas: pixel rectangle in the atlas texture and its nine-slice borders.</summary>
public class UISpriteData
{
    public string name = "";
    public int x, y, width, height;
    public int borderLeft, borderRight, borderTop, borderBottom;
}

/// <summary>A texture holding many sprites by name.</summary>
public class UIAtlas : Component
{
    public TextureAsset? texture;
    /// <summary>The sprites' material; its "_AlphaTex", when set, holds the opacity that alpha hit tests read.</summary>
    public Material? spriteMaterial;
    public List<UISpriteData> spriteList = new();
    /// <summary>Sprites laid out in equal cells, left to right and top to bottom (for atlases written as data).</summary>
    public string[] gridNames = Array.Empty<string>();
    public int gridCellWidth, gridCellHeight;
    Dictionary<string, UISpriteData>? byName;

    public UISpriteData? GetSprite(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        EnsureGrid();
        if (byName == null || byName.Count != spriteList.Count)
        {
            byName = new Dictionary<string, UISpriteData>(StringComparer.Ordinal);
            foreach (var s in spriteList) byName.TryAdd(s.name, s);
        }
        return byName.GetValueOrDefault(name);
    }

    void EnsureGrid()
    {
        if (gridNames.Length == 0 || spriteList.Count > 0 || gridCellWidth <= 0 || gridCellHeight <= 0) return;
        int cols = Math.Max(1, (texture?.Width ?? gridCellWidth) / gridCellWidth);
        for (int i = 0; i < gridNames.Length; i++)
            spriteList.Add(new UISpriteData { name = gridNames[i], x = i % cols * gridCellWidth, y = i / cols * gridCellHeight, width = gridCellWidth, height = gridCellHeight });
    }

    public List<string> GetListOfSprites()
    {
        EnsureGrid();
        return spriteList.Select(s => s.name).ToList();
    }
}
