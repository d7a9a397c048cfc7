/*
 * Applies a speed factor and a tint to the current effect through property blocks, leaving the
 * shared materials unchanged. Both setters store the value first and apply it only when the movie
 * is loaded. The renderers and their starting values are cached on first use, and ResetTintCaches
 * must run when the effect changes.
 */
using Engine;

namespace Client;

public partial class UIEffectWidget
{
    float _speed = 1f;
    Color _color = new(1, 1, 1, 1);
    public Dictionary<Renderer, float>? dicRenderFloatAttr;
    public Renderer[]? rendererList;
    public MaterialPropertyBlock? helpBlock;
    public Dictionary<Renderer, Color>? dicRenderColorAttr;

    /// <summary>
    /// Forgets the renderers and start values of speed and colour. Runs whenever a new effect is made: the caches
    /// otherwise hold the destroyed renderers of the previous effect.
    /// </summary>
    void ResetTintCaches()
    {
        rendererList = null;
        dicRenderFloatAttr = null;
        dicRenderColorAttr = null;
    }

    Renderer[] EffectRenderers()
    {
        if (rendererList == null)
        {
            var l = new List<Renderer>();
            // Without an effect object the result is an empty array, which is cached as well until
            // the next reset.
            if (m_goLastEff != null) FxTree.Collect(m_goLastEff, l, true);
            rendererList = l.ToArray();
        }
        return rendererList;
    }

    public void SetSpeed(float speed, bool ignore)
    {
        // A stored but unapplied speed equals _speed, so applying it later requires ignore to be
        // true.
        if (!ignore && speed == _speed) return;
        _speed = speed;
        if (m_currEffectMovie == null || !m_currEffectMovie.isLoaded) { Enabled = true; return; }
        int id = ShaderManager.instance.property_Speed;
        var rs = EffectRenderers();
        if (dicRenderFloatAttr == null)
        {
            // Keeps the materials' own speeds, so factors do not build up: from 0.5, speed 2 gives
            // 1 and then speed 3 gives 1.5.
            dicRenderFloatAttr = new();
            foreach (var r in rs)
                if (r.sharedMaterial is { } m && m.HasProperty(id)) dicRenderFloatAttr[r] = m.GetFloat(id);
        }
        helpBlock ??= new MaterialPropertyBlock();
        foreach (var (r, v) in dicRenderFloatAttr)
        {
            // Checked again because a material or its shader can change after caching, as
            // ResetClipShader does.
            if (r == null || r.sharedMaterial is not { } m || !m.HasProperty(id)) continue;
            helpBlock.SetFloat(id, v * _speed);
            r.SetPropertyBlock(helpBlock);
            helpBlock.Clear();
        }
    }

    public void SetColor(Color color, bool ignore)
    {
        // The distance is squared, so colours closer than about 0.00001 count as equal.
        if (!ignore && ColorDistance(color, _color) < 1e-10f) return;
        _color = color;
        if (m_currEffectMovie == null || !m_currEffectMovie.isLoaded) { Enabled = true; return; }
        int id = ShaderManager.instance.property_TintColor;
        var rs = EffectRenderers();
        if (dicRenderColorAttr == null)
        {
            dicRenderColorAttr = new();
            foreach (var r in rs)
                if (r.sharedMaterial is { } m && m.HasProperty(id)) dicRenderColorAttr[r] = m.GetColor(id);
        }
        helpBlock ??= new MaterialPropertyBlock();
        foreach (var (r, _) in dicRenderColorAttr)
        {
            if (r == null || r.sharedMaterial is not { } m || !m.HasProperty(id)) continue;
            // Unlike speed, the colour replaces the material's tint instead of multiplying it.
            helpBlock.SetColor(id, _color);
            r.SetPropertyBlock(helpBlock);
            // The block is shared by both setters, so it is emptied before the next renderer uses
            // it.
            helpBlock.Clear();
        }
    }

    static float ColorDistance(Color a, Color b)
    {
        float r = a.r - b.r, g = a.g - b.g, bl = a.b - b.b, al = a.a - b.a;
        return r * r + g * g + bl * bl + al * al;
    }
}
