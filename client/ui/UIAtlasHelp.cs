using System.Collections;
using Engine;
using Widgets;

namespace Client;

/// <summary>Which atlas holds each icon ("Atlas_Icon1" … "Atlas_Icon99" of the common bundle), and the chat face atlas.</summary>
public static class UIAtlasHelp
{
    public const string CommonBundle = "UI/Common.kbnd";
    const string Step = "varn StartUpCommand Execute InitModules UIAtlasHelp:";
    public const int MaxIconAtlas = 99;

    public static Dictionary<string, UIAtlas>? m_dicIconAtlas;
    static UIAtlas? m_chatFaceAtlas;

    static string PrefabName(int n) => string.Format("Atlas_Icon{0}.prefab", n);
    static string AssetName(int n) => string.Format("Atlas_Icon{0}.asset", n);

    /// <summary>Fills the registry at once, trying every number (a gap is skipped).</summary>
    public static void LoadAtlas()
    {
        if (m_dicIconAtlas != null) return;
        m_dicIconAtlas = new Dictionary<string, UIAtlas>(StringComparer.Ordinal);
        for (int n = 1; n <= MaxIconAtlas; n++)
        {
            var atlas = LoadOne(n);
            if (atlas != null) Register(atlas, PrefabName(n));
        }
    }

    /// <summary>Fills the registry one atlas per frame; ends at the first number with neither resource.</summary>
    public static IEnumerator LoadAtlasCoroutine()
    {
        if (m_dicIconAtlas != null) yield break;
        m_dicIconAtlas = new Dictionary<string, UIAtlas>(StringComparer.Ordinal);
        for (int n = 1; n <= MaxIconAtlas; n++)
        {
            var atlas = LoadOne(n);
            yield return null; // the load completes on the next frame
            if (atlas == null) yield break;
            Register(atlas, PrefabName(n));
            yield return null;
        }
    }

    static UIAtlas? LoadOne(int n)
    {
        var name = PrefabName(n);
        DebugTimeStep.AddStep(Step + name);
        var o = Load(name);
        DebugTimeStep.AddStep(Step + name + ":loadedObj");
        if (o is GameObject g) return g.GetComponent<UIAtlas>();
        var asset = Load(AssetName(n)) as UIAtlas;
        DebugTimeStep.AddStep(Step + AssetName(n) + ":loadedAsset");
        return asset;
    }

    static void Register(UIAtlas atlas, string name)
    {
        foreach (var s in atlas.GetListOfSprites()) m_dicIconAtlas![s] = atlas; // a later atlas wins (grid atlases list their cells)
        DebugTimeStep.AddStep(Step + name + ":end");
    }

    /// <summary>A resource of the common bundle (by its file name, else its base name); none when missing.</summary>
    static object? Load(string name)
    {
        if (GameVars.loader is not { } l || !l.IsLoadedData(CommonBundle)) return null;
        var data = l.GetData_Obj(CommonBundle);
        return Find(data, name) ?? Find(data, Path.GetFileNameWithoutExtension(name));
    }

    static object? Find(object? bundle, string name) => bundle switch
    {
        AssetBundle b => b.LoadAsset(name),
        AssetContainer c => c.LoadAsset(name),
        _ => null,
    };

    /// <summary>The chat face atlas, loaded on first read (its template, else its atlas asset); none is retried.</summary>
    public static UIAtlas? chatFaceAtlas
    {
        get
        {
            if (m_chatFaceAtlas == null || !m_chatFaceAtlas.IsAlive)
                m_chatFaceAtlas = Load("ChatFaceAtlas.prefab") is GameObject g ? g.GetComponent<UIAtlas>() : Load("ChatFaceAtlas.asset") as UIAtlas;
            return m_chatFaceAtlas;
        }
        set => m_chatFaceAtlas = value;
    }

    /// <summary>Shows the icon in the sprite; an icon no atlas holds is logged and leaves the sprite as it was.</summary>
    public static void SetItemIcon(UISprite? sprite, string icon)
    {
        if (sprite == null) return;
        LoadAtlas();
        if (icon != null && m_dicIconAtlas!.TryGetValue(icon, out var a) && a.IsAlive) { sprite.atlas = a; sprite.spriteName = icon; return; }
        Log.Error(string.Format("Icon图标不存在（找策划）：{0}", icon));
    }

    public static void Reset() { m_dicIconAtlas = null; m_chatFaceAtlas = null; }
}
