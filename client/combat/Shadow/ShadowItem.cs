using Engine;

namespace Client;

/// <summary>One frozen model copy of an afterimage, drawn see-through with the afterimage shader.</summary>
public class ShadowItem
{
    public const string ShaderName = "Game/Alpha-NoLightAndColor";
    static readonly int colorId = Shader.PropertyToID("_Color");

    public Renderer[] renders = Array.Empty<Renderer>();
    public Material[] materialList = Array.Empty<Material>();
    /// <summary>The model copy; made by the avatar when the item has none.</summary>
    public GameObject? gameObject;
    string? _key;
    public bool isInit;

    public string? key => _key;

    public static ShadowItem Create(string? key) => FightFactory.ins.CreateShadowItem(key);

    /// <summary>Once: every material of the copy's renderers switched to the afterimage shader.</summary>
    public void Init()
    {
        if (isInit || gameObject == null) return;
        isInit = true;
        var shader = ShaderManager.instance.LoadShader(ShaderName, "Alpha-NoLightAndColor");
        // quality swaps would put the copy's own materials back
        foreach (var lod in gameObject.GetComponentsInChildren<LODMaterial>(true)) lod.Enabled = false;
        renders = gameObject.GetComponentsInChildren<Renderer>(true);
        var list = new List<Material>();
        foreach (var r in renders)
            foreach (var m in r.materials)
                if (m != null) list.Add(m);
        materialList = list.ToArray();
        if (shader == null) return;
        foreach (var m in materialList) m.shader = shader;
    }

    /// <summary>White with the given alpha on every material.</summary>
    public void UpdatePer(float alpha)
    {
        var c = new Color(1f, 1f, 1f, alpha);
        foreach (var m in materialList) m.SetColor(colorId, c);
    }

    public void Recover() => FightFactory.ins.RecoverShadowItem(this);

    public void Dispose()
    {
        if (gameObject != null) EngineObject.Destroy(gameObject);
        gameObject = null;
    }

    public object? GetCacheKey() => _key;

    /// <summary>The key is the model's resource path: a text or none.</summary>
    public void SetCacheKey(object? key) =>
        _key = key switch
        {
            null => null,
            string s => s,
            _ => throw new ArgumentException("a shadow item's cache key is a text, not " + key.GetType().Name),
        };
}
