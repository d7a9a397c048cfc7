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
    public List<UISpriteData> spriteList = new();
    Dictionary<string, UISpriteData>? byName;

    public UISpriteData? GetSprite(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (byName == null || byName.Count != spriteList.Count)
        {
            byName = new Dictionary<string, UISpriteData>(StringComparer.Ordinal);
            foreach (var s in spriteList) byName.TryAdd(s.name, s);
        }
        return byName.GetValueOrDefault(name);
    }

    public List<string> GetListOfSprites() => spriteList.Select(s => s.name).ToList();
}
