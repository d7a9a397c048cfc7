using System.Collections;
using Engine;
using Widgets;

namespace Client;

/// <summary>The interface atlases of the common bundle: the item icon atlases and the chat face atlas.</summary>
public static class UIAtlasHelp
{
    public const string CommonBundle = "UI/Common.kbnd";
    static List<UIAtlas>? iconAtlases;
    static UIAtlas? faceAtlas;

    public static IEnumerator LoadAtlasCoroutine()
    {
        LoadAtlas();
        yield return null;
    }

    /// <summary>Finds the icon atlases ("ItemIconAtlas…" templates of the common bundle) once they can be found.</summary>
    public static void LoadAtlas()
    {
        if (iconAtlases != null && iconAtlases.Count > 0) return;
        iconAtlases = new List<UIAtlas>();
        foreach (var name in new[] { "ItemIconAtlas" })
            if (AtlasFrom(name) is { } a) iconAtlases.Add(a);
    }

    /// <summary>The chat face atlas, loaded once from the common bundle (its template, else its atlas asset).</summary>
    public static UIAtlas? chatFaceAtlas
    {
        get
        {
            if (faceAtlas == null || !faceAtlas.IsAlive) faceAtlas = AtlasFrom("ChatFaceAtlas");
            return faceAtlas;
        }
        set => faceAtlas = value;
    }

    static UIAtlas? AtlasFrom(string name)
    {
        var o = AssetsManager.LoadPrefabFromBundle(CommonBundle, name);
        var atlas = o switch
        {
            GameObject g => g.GetComponent<UIAtlas>(),
            UIAtlas a => a,
            _ => null,
        };
        return atlas;
    }

    /// <summary>Shows the icon in the sprite; an icon no atlas holds is logged and leaves the sprite as it was.</summary>
    public static void SetItemIcon(UISprite? sprite, string icon)
    {
        if (sprite == null) return;
        LoadAtlas();
        foreach (var a in iconAtlases!)
            if (a.GetSprite(icon) != null) { sprite.atlas = a; sprite.spriteName = icon; return; }
        Log.Error(string.Format("Icon图标不存在（找策划）：{0}", icon));
    }

    /// <summary>Adds an icon atlas (content that ships its own).</summary>
    public static void AddIconAtlas(UIAtlas atlas)
    {
        LoadAtlas();
        if (!iconAtlases!.Contains(atlas)) iconAtlases.Add(atlas);
    }

    public static void Reset() { iconAtlases = null; faceAtlas = null; }
}
