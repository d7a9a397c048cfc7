using Engine;

namespace Client;

/// <summary>One renderer of a render container with what it had when collected.</summary>
public sealed class ARenderItem
{
    public Renderer renderer = null!;
    public Color color;
    public bool selfShadow, reflectShader;
    public Material? selfShadowMat, reflectMat;
    public int renderQ;
}

/// <summary>Collects the renderers under one model object and remembers each one's base colour and render queue.</summary>
public class ARenderContainer : Component
{
    static readonly List<Renderer> helpListRenderer = new();
    static readonly int colorId = Shader.PropertyToID("_Color"), tintId = Shader.PropertyToID("_TintColor");

    public ARenderItem[] items = [];
    public bool _isNeedColloctAll = true;

    protected override void Awake() => ColloctAll(false);

    public void ColloctAll(bool force)
    {
        if (!_isNeedColloctAll && !force) return;
        ResetRenderQ();
        _isNeedColloctAll = false;
        helpListRenderer.Clear();
        helpListRenderer.AddRange(GameObject.GetComponentsInChildren<Renderer>(true));
        var list = new ARenderItem[helpListRenderer.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var r = helpListRenderer[i];
            var m = r.sharedMaterial;
            var item = new ARenderItem { renderer = r };
            if (m != null)
            {
                item.color = m.HasProperty(tintId) ? m.GetColor(tintId) : m.HasProperty(colorId) ? m.GetColor(colorId) : Color.white;
                item.renderQ = m.renderQueue;
            }
            list[i] = item;
        }
        items = list;
        helpListRenderer.Clear();
    }

    /// <summary>Gives every renderer's first material back the render queue it had when collected.</summary>
    public void ResetRenderQ()
    {
        foreach (var item in items)
            if (item.renderQ > 0 && item.renderer != null && item.renderer.IsAlive && item.renderer.sharedMaterial is { } m)
                m.renderQueue = item.renderQ;
    }
}
