/*
 * Multiplies an effect's original colours by a tint and writes the result into property blocks.
 * SetColor applies the tint at once if the owner's effectObj is there; otherwise it enables the
 * component, and Update retries each frame until it can be applied. The renderers and their base
 * colours are collected once, at the first tint applied.
 */
using Engine;

namespace Client;

/// <summary>Tints an effect through per-renderer overrides of "_TintColor" or "_Color"; materials stay untouched.</summary>
public class EffectMaterial : Component
{
    public Color _color = Color.white;
    public Renderer[]? rendererList;
    public Dictionary<Renderer, (int property, Color color)> dicRenderAttr = new();
    readonly MaterialPropertyBlock helpBlock = new();
    public UEffectMovie? owner;

    static readonly int property_TintColor = Shader.PropertyToID("_TintColor");
    static readonly int property_Color = Shader.PropertyToID("_Color");

    public void SetColor(Color c, bool ignore)
    {
        if (!ignore)
        {
            var d = (System.Numerics.Vector4)c - (System.Numerics.Vector4)_color;
            // The same tint again is skipped; Update passes ignore as true because it reapplies
            // _color itself, which would count as unchanged.
            if (d.LengthSquared() < 1e-10f) return;
        }
        _color = c;
        if (owner == null || owner.effectObj == null) { Enabled = true; return; }
        if (rendererList == null)
        {
            rendererList = GameObject.GetComponentsInChildren<Renderer>(true);
            foreach (var r in rendererList)
            {
                var mat = r.sharedMaterial;
                if (mat == null) continue;
                // "_TintColor" wins when a material has both; a renderer whose material has
                // neither is left untinted.
                int id = mat.HasProperty(property_TintColor) ? property_TintColor : mat.HasProperty(property_Color) ? property_Color : -1;
                if (id >= 0) dicRenderAttr[r] = (id, mat.GetColor(id));
            }
        }
        foreach (var (r, (id, baseColor)) in dicRenderAttr)
        {
            if (r == null) continue;
            // Starting from the stored base keeps tints from compounding: base red 0.5 with tint
            // 0.5 gives 0.25, however often it is set.
            helpBlock.SetColor(id, new Color(baseColor.r * c.r, baseColor.g * c.g, baseColor.b * c.b, baseColor.a * c.a));
            r.SetPropertyBlock(helpBlock);
            helpBlock.Clear();
        }
        Enabled = false;
    }

    public void Reset() => SetColor(Color.white, false);

    protected override void Update()
    {
        if (owner != null && owner.effectObj != null) SetColor(_color, true);
    }
}
