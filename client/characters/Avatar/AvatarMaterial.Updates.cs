/*
 * Writes the settings of an AvatarMaterial to the renderers of one container. Colours go through a
 * property block, while switches, numbers and render queues are written into the materials; the
 * colour and switch writes call MakePrivate first. Shadow and reflection are extra materials
 * appended to a renderer and remembered in the item, so that they can be taken off again.
 * Appending, removing or swapping a shader is followed by UpdateRenderQ, which rebuilds the
 * drawing order.
 */
using Engine;

namespace Client;

public partial class AvatarMaterial
{
    static readonly int colorId = Shader.PropertyToID("_Color"), tintId = Shader.PropertyToID("_TintColor"),
        outlineId = Shader.PropertyToID("_OutlineColor");
    public const string shadowShader = "Cartoon/CartoonNormalShadow", reflectShader = "Cartoon/CartoonNormal_New_4_Reflect",
        cutShader = "Cartoon/CartoonNormal_OutLine_New_4";

    /// <summary>
    /// Tries the full name, then the part after the first slash: Cartoon/CartoonNormalShadow, then
    /// CartoonNormalShadow. Without a slash IndexOf gives -1, the slice starts at 0 and the same
    /// name is tried twice. Null when nothing is found.
    /// </summary>
    static Shader? FindShader(string name) => Shader.Find(name) ?? Shader.Find(name[(name.IndexOf('/') + 1)..]);

    /// <summary>Gives the container's renderers private copies of their materials, once per container.</summary>
    void MakePrivate(ARenderContainer container)
    {
        // AddItem resets the flag to false, so a container added again gets new copies. Without
        // copies, a switch written for this avatar would also show on other models using the same
        // materials.
        if (dicMats.TryGetValue(container, out var done) && done) return;
        dicMats[container] = true;
        foreach (var item in container.items)
            if (item.renderer is { IsAlive: true } r) r.materials = CopyMaterials(r);
    }

    /// <summary>
    /// Empty slots stay null, so that each material keeps its index in the renderer.
    /// </summary>
    public Material?[] CopyMaterials(Renderer renderer) =>
        renderer.sharedMaterials.Select(m => m == null ? null : new Material(m) { name = m.name }).ToArray();

    /// <summary>Every active material level-of-detail component under the container takes this state's level.</summary>
    public void UpdateLodLevel(ARenderContainer container)
    {
        if (_lodLevel == LODMaterial_Level.none || !container.IsAlive) return;
        foreach (var lod in container.GameObject.GetComponentsInChildren<LODMaterial>(false))
            if (lod.Enabled) lod.UpdateLOD(_lodLevel);
    }

    public void UpdateItemColor(ARenderContainer container, Color rgba)
    {
        MakePrivate(container);
        var b = helpBlock;
        foreach (var item in container.items)
        {
            var r = item.renderer;
            if (r == null || !r.IsAlive || r.sharedMaterial is not { } m) continue;
            int id = m.HasProperty(colorId) ? colorId : m.HasProperty(tintId) ? tintId : -1;
            if (id < 0) continue;
            // The avatar's tint multiplies the item's own colour: tint (1, 0.5, 0.5, 1) on an item
            // of (0.5, 1, 1, 1) gives (0.5, 0.5, 0.5, 1).
            b.SetColor(id, new Color(rgba.r * item.color.r, rgba.g * item.color.g, rgba.b * item.color.b, rgba.a * item.color.a));
            r.SetPropertyBlock(b);
            // Below full alpha the outline has to fade with the body: it is set to white with the
            // same alpha, in the block that already holds the tint.
            if (rgba.a < 1f && m.HasProperty(outlineId))
            {
                b.SetColor(outlineId, new Color(1, 1, 1, rgba.a));
                r.SetPropertyBlock(b);
            }
            // The block is reused for the next renderer; left filled, it would carry this tint and
            // outline over.
            b.Clear();
        }
    }

    /// <summary>
    /// The shader switch is a negative one: no mip maps means property 1 and keyword on, hence the
    /// negation.
    /// </summary>
    void ApplyMipMaps(ARenderContainer c) => UpdateToggleSet(c, "N_UN_USE_MIP", "_N_USE_MIP", !_useMipMaps);

    public void UpdateToggleSet(ARenderContainer container, string keyword, string property, bool on)
    {
        MakePrivate(container);
        int id = Shader.PropertyToID(property);
        foreach (var m in Materials(container))
        {
            if (!m.HasProperty(id)) continue;
            m.SetFloat(id, on ? 1 : 0);
            if (on) m.EnableKeyword(keyword); else m.DisableKeyword(keyword);
        }
    }

    static IEnumerable<Material> Materials(ARenderContainer container)
    {
        foreach (var item in container.items)
            if (item.renderer is { IsAlive: true } r)
                foreach (var m in r.sharedMaterials)
                    if (m != null) yield return m;
    }

    /// <summary>
    /// Renumbers the container's render queues from the base: shadow and reflection materials take the base, the others
    /// follow in their old order, equal old queues keeping equal new ones.
    /// </summary>
    public void UpdateRenderQ(ARenderContainer container)
    {
        // A static scratch list, emptied before and after, so that no avatar's materials stay in
        // it.
        helpList.Clear();
        bool special = false;
        foreach (var item in container.items)
        {
            if (item.renderer is not { IsAlive: true } r) continue;
            foreach (var m in r.materials)
            {
                if (m == null) continue;
                if (m.shader.name.Contains("Shadow") || m.shader.name.Contains("Reflect")) { m.renderQueue = _startRenderQ; special = true; }
                else helpList.Add(m);
            }
        }
        var sorted = helpList.OrderBy(m => m.renderQueue).ToList();
        // With a base of 3000, one shadow material and others at 2000, 2000 and 2450, the shadow
        // gets 3000 and the others 3001, 3001 and 3002. Without the shadow the others get 3000,
        // 3000 and 3001.
        int q = _startRenderQ + (special ? 1 : 0), last = 0;
        for (int i = 0; i < sorted.Count; i++)
        {
            int old = sorted[i].renderQueue;
            if (i > 0 && old != last) q++;
            last = old;
            sorted[i].renderQueue = q;
        }
        helpList.Clear();
    }

    /// <summary>
    /// The trailing underscore matters: it leaves out the shadow shader itself,
    /// Cartoon/CartoonNormalShadow.
    /// </summary>
    public bool NeedCreateShadow(Renderer renderer) =>
        renderer.sharedMaterials.Any(m => m != null && m.shader.name.StartsWith("Cartoon/CartoonNormal_"));

    public void UpdateSelfShadow(ARenderContainer container)
    {
        foreach (var item in container.items)
        {
            // item.selfShadow records what is already done, so a repeated call does not append a
            // second shadow. A renderer without a fitting shader stays unmarked and is looked at
            // again next time.
            if (item.renderer is not { IsAlive: true } r || item.selfShadow == _showSelfShadow || !NeedCreateShadow(r)) continue;
            item.selfShadowMat = Switch(r, item.selfShadowMat, _showSelfShadow, first =>
            {
                var mat = Extra(first, shadowShader, " Shadow");
                // Counts when the shadow shader was not found and the copy keeps the first
                // material's shader: it then sorts just before that material. Otherwise
                // UpdateRenderQ sees Shadow in the shader name and puts it on the base.
                mat.renderQueue = first.renderQueue - 1;
                return mat;
            });
            item.selfShadow = _showSelfShadow;
            UpdateRenderQ(container);
        }
    }

    public void UpdateReflectShader(ARenderContainer container)
    {
        foreach (var item in container.items)
        {
            if (item.renderer is not { IsAlive: true } r || item.reflectShader == _showReflectShader || r.sharedMaterial == null) continue;
            item.reflectMat = Switch(r, item.reflectMat, _showReflectShader, first =>
            {
                var mat = Extra(first, reflectShader, " Reflect");
                mat.SetColor(colorId, new Color(128 / 255f, 200 / 255f, 1f, 100 / 255f));
                mat.SetFloat(property_MixParam, 2);
                mat.SetFloat(property_HeightAlphaS, 1);
                mat.SetFloat(property_HeightAlphaE, 2);
                return mat;
            });
            item.reflectShader = _showReflectShader;
            UpdateRenderQ(container);
        }
    }

    /// <summary>Appends a material made from the renderer's first one (on), or removes the one appended before (off).</summary>
    static Material? Switch(Renderer r, Material? appended, bool on, Func<Material, Material> make)
    {
        if (!on) { Detach(r, appended); return null; }
        var mat = make(r.sharedMaterial!);
        Append(r, mat);
        return mat;
    }

    static Material Extra(Material first, string shader, string suffix)
    {
        // The copy takes over the first material's values; only the shader changes, and if that is
        // not found the copy keeps the old one.
        var mat = new Material(first) { name = first.name + suffix };
        if (FindShader(shader) is { } s) mat.shader = s;
        return mat;
    }

    static void Append(Renderer r, Material mat) => r.materials = [.. r.materials, mat];

    static void Detach(Renderer r, Material? mat)
    {
        if (mat == null) return;
        var list = r.materials.ToList();
        list.Remove(mat);
        r.materials = list.ToArray();
    }

    public void UpdatePropertySet(ARenderContainer container, string property, float value)
    {
        int id = Shader.PropertyToID(property);
        // Only the two cut heights force a shader change on materials that lack the property; for
        // other properties such materials are skipped.
        bool cut = property is "_CutYStart" or "_CutYEnd", switched = false;
        foreach (var m in Materials(container).ToList())
        {
            if (m.HasProperty(id)) { m.SetFloat(id, value); continue; }
            if (!cut || FindShader(cutShader) is not { } s) continue;
            m.shader = s;
            m.SetFloat(id, value);
            m.SetFloat("_N_USE_CUT_Y", 1);
            m.EnableKeyword("N_USE_CUT_Y");
            switched = true;
        }
        if (switched) UpdateRenderQ(container);
    }

    public void UpdatePanelH(ARenderContainer container) => UpdatePropertySet(container, "_PanelH", _panelH);

    public void UpdateCutYInfo(ARenderContainer container)
    {
        // On a material without cut properties this first call swaps the shader and turns the cut
        // on; the second call then finds _CutYEnd, if the new shader has it, and only writes the
        // value.
        UpdatePropertySet(container, "_CutYStart", _cutYStart);
        UpdatePropertySet(container, "_CutYEnd", _cutYEnd);
    }

    public void UpdateGlossPower(ARenderContainer container) => UpdatePropertySet(container, "_GlossPower", _glossPower);
}
