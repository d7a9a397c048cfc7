/*
 * Remembers how an avatar should look and keeps its render containers in line with that. A setter
 * returns when the value is unchanged; otherwise it stores the value and, as a rule, applies it
 * through ForAll to the containers in dicItems. AddItem works from the other side and applies the
 * stored settings to a container that joins later. A new setting therefore needs both a setter and
 * a step in AddItem.
 */
using Engine;

namespace Client;

/// <summary>
/// Lower numbers are finer; none means that no level is imposed.
/// </summary>
public enum LODMaterial_Level { veryHigh = 0, high = 1, medium = 2, low = 3, none = 4 }

/// <summary>
/// The look settings of one avatar (tint, mip maps, render queue base, shadow and reflection, height cut, gloss,
/// level of detail), applied to every render container of the avatar, also to containers that join later.
/// </summary>
public partial class AvatarMaterial
{
    public Color _color = Color.white;
    public HashSet<ARenderContainer> dicItems = new();
    /// <summary>
    /// True once MakePrivate has given the container its own material copies.
    /// </summary>
    public Dictionary<ARenderContainer, bool> dicMats = new();
    MaterialPropertyBlock? block;
    public bool _useMipMaps = true;
    public int _startRenderQ;
    public float _panelH, _shadowModelH;
    public bool _showSelfShadow, _showReflectShader, _useCutAlpha;
    public float _cutYStart, _cutYEnd;
    public LODMaterial_Level _lodLevel = LODMaterial_Level.none;
    public float _glossPower;
    public int property_MixParam = Shader.PropertyToID("_MixParam");
    public int property_HeightAlphaS = Shader.PropertyToID("_HeightAlphaS");
    public int property_HeightAlphaE = Shader.PropertyToID("_HeightAlphaE");
    static readonly List<Material> helpList = new();

    public MaterialPropertyBlock helpBlock { get => block ??= new MaterialPropertyBlock(); set => block = value; }

    public Color GetColor() => _color;
    public bool useMipMaps => _useMipMaps;
    public int startRenderQ => _startRenderQ;
    public float panelH => _panelH;
    public float shadowModelH => _shadowModelH;
    public bool showSelfShadow => _showSelfShadow;
    public bool showReflectShader => _showReflectShader;
    public bool useCutAlpha => _useCutAlpha;
    public float cutYStart => _cutYStart;
    public float cutYEnd => _cutYEnd;
    public float glossPower => _glossPower;

    /// <summary>
    /// Going back to none is stored but changes nothing on the components, because UpdateLodLevel
    /// returns for it: they keep their last level.
    /// </summary>
    public LODMaterial_Level lodLevel
    {
        get => _lodLevel;
        set { if (_lodLevel == value) return; _lodLevel = value; ForAll(UpdateLodLevel); }
    }

    /// <summary>
    /// Squared distance over the four channels. The limit of 1e-10 is a distance of 0.00001; one
    /// channel changed by 1/255 gives about 0.000015 squared, far above the limit, so it counts as
    /// a change.
    /// </summary>
    static float Dist2(Color a, Color b) =>
        (a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b) + (a.a - b.a) * (a.a - b.a);

    void ForAll(Action<ARenderContainer> apply)
    {
        // Loops over a copy, so a step that adds or removes containers does not break it.
        // Destroyed containers are skipped but stay in the set until RemoveItem or Clear.
        foreach (var c in dicItems.ToList())
            if (c != null && c.IsAlive) apply(c);
    }

    public void SetColor(float r, float g, float b, float a)
    {
        var c = new Color(r, g, b, a);
        if (Dist2(c, _color) < 1e-10f) return;
        _color = c;
        ForAll(x => UpdateItemColor(x, _color));
    }

    public void SetMipMaps(bool mipMaps)
    {
        if (_useMipMaps == mipMaps) return;
        _useMipMaps = mipMaps;
        ForAll(ApplyMipMaps);
    }

    public void SetStartRenderQ(int startRenderQ)
    {
        if (_startRenderQ == startRenderQ) return;
        _startRenderQ = startRenderQ;
        ForAll(UpdateRenderQ);
    }

    public void SetPanelH(float panelH)
    {
        if (_panelH == panelH) return;
        _panelH = panelH;
        ForAll(UpdatePanelH);
    }

    public void SetShadowModelH(float shadowH)
    {
        if (_shadowModelH == shadowH) return;
        _shadowModelH = shadowH;
        ForAll(c => UpdatePropertySet(c, "_ModelYOff", _shadowModelH));
    }

    public void SetShowSelfShadow(bool needShow)
    {
        if (_showSelfShadow == needShow) return;
        _showSelfShadow = needShow;
        ForAll(UpdateSelfShadow);
    }

    public void SetReflectShader(bool needShow)
    {
        if (_showReflectShader == needShow) return;
        _showReflectShader = needShow;
        ForAll(UpdateReflectShader);
    }

    public void SetCutYInfo(float cutYStart, float cutYEnd)
    {
        if (_cutYStart == cutYStart && _cutYEnd == cutYEnd) return;
        _cutYStart = cutYStart;
        _cutYEnd = cutYEnd;
        // While the cut is off the heights are only stored: writing them would move materials
        // without these properties to the cut shader and turn the cut on.
        if (_useCutAlpha) ForAll(UpdateCutYInfo);
    }

    public void SetUseCutY(bool needCutY)
    {
        if (_useCutAlpha == needCutY) return;
        _useCutAlpha = needCutY;
        ForAll(c => UpdateToggleSet(c, "N_USE_CUT_Y", "_N_USE_CUT_Y", _useCutAlpha));
    }

    public void SetGlossPower(float glossPower)
    {
        if (_glossPower == glossPower) return;
        _glossPower = glossPower;
        ForAll(UpdateGlossPower);
    }

    public void AddItem(ARenderContainer container)
    {
        // Adding a container again starts it afresh: its flag in dicMats goes back to false, so
        // the next colour or switch write copies its materials again.
        RemoveItem(container);
        dicItems.Add(container);
        dicMats[container] = false;
        // From here on only settings away from their defaults are applied, so an avatar with an
        // untouched look keeps its materials as they are.
        if (_lodLevel != LODMaterial_Level.none) UpdateLodLevel(container);
        if (Dist2(_color, Color.white) >= 1e-10f) UpdateItemColor(container, _color);
        if (!_useMipMaps) ApplyMipMaps(container);
        if (_startRenderQ > 0) UpdateRenderQ(container);
        if (_showSelfShadow) UpdateSelfShadow(container);
        if (_showReflectShader) UpdateReflectShader(container);
        if (_panelH != 0) UpdatePanelH(container);
        if (_shadowModelH != 0) UpdatePropertySet(container, "_ModelYOff", _shadowModelH);
        if (_useCutAlpha)
        {
            // The switch comes first, because it makes the materials private before the heights
            // are written.
            UpdateToggleSet(container, "N_USE_CUT_Y", "_N_USE_CUT_Y", true);
            UpdateCutYInfo(container);
        }
        if (_glossPower != 0) UpdateGlossPower(container);
    }

    public void RemoveItem(ARenderContainer container)
    {
        // Only the bookkeeping ends: the look already applied stays on the renderers, and later
        // settings no longer reach them.
        dicItems.Remove(container);
        dicMats.Remove(container);
    }

    public void AddItems(IEnumerable<ARenderContainer> list) { foreach (var c in list) AddItem(c); }
    public void RemoveItems(IEnumerable<ARenderContainer> list) { foreach (var c in list) RemoveItem(c); }

    public void Clear()
    {
        // The settings themselves stay and go to containers added afterwards.
        dicItems.Clear();
        dicMats.Clear();
    }

    public void AddAvatarCell(object cell) { }
    public void RemoveAvatarCell(object cell) { }
}
