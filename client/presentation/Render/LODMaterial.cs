/*
 * Swaps a renderer's materials between quality levels, for a whole kind at once or for one object.
 * Awake enters the component in a static registry under its type, and SetLOD remembers the level
 * of that kind and updates the registered members. Components that awake later catch up from the
 * remembered level. SetSelfLOD takes a component out of the registry first, so that later SetLOD
 * calls no longer override its own level.
 */
using Engine;

namespace Client;

/// <summary>
/// A renderer's materials at four quality levels (arrays or single materials), swapped when the level of its kind
/// is set; a missing level falls to the next lower one that has materials.
/// </summary>
public class LODMaterial : Component
{
    /// <summary>
    /// Remembers the last level set for each kind, even when no component of that kind is
    /// registered yet.
    /// </summary>
    static readonly Dictionary<int, LODMaterial_Level> levels = new();
    static readonly Dictionary<int, List<LODMaterial>> registry = new();

    /// <summary>
    /// Key into both static tables. It must not change after Awake, since Leave looks for the
    /// component under the current value.
    /// </summary>
    public int type;
    public Renderer? render;
    public bool islist;
    public Material?[]? low_Materials, medium_Materials, high_Materials, veryHigh_Materials;
    public Material? low_Material, medium_Material, high_Material, veryHigh_Material;
    public bool _isSplitLod;

    protected override void Awake()
    {
        render = GameObject.GetComponent<Renderer>();
        // The arrays are checked before islist is worked out, because a rejected high array has to
        // switch the component to single materials.
        veryHigh_Materials = Check(veryHigh_Materials, nameof(veryHigh_Materials));
        high_Materials = Check(high_Materials, nameof(high_Materials));
        medium_Materials = Check(medium_Materials, nameof(medium_Materials));
        low_Materials = Check(low_Materials, nameof(low_Materials));
        // Array mode needs at least two high materials and no single high material; the mode then
        // holds for every level.
        islist = high_Materials is { Length: > 1 } && high_Material == null;
        if (_isSplitLod) return;
        if (!registry.TryGetValue(type, out var list)) registry[type] = list = new();
        list.Add(this);
        // The high level is skipped because the renderer is taken to wear those materials already.
        if (levels.TryGetValue(type, out var level) && level != LODMaterial_Level.high) UpdateLOD(level);
    }

    Material?[]? Check(Material?[]? array, string field)
    {
        // One null or dead entry rejects the whole array, which then counts as a missing level; an
        // empty array passes here and is skipped in UpdateLOD.
        if (array == null || Array.TrueForAll(array, m => m != null && m.IsAlive)) return array;
        HttpPostDingDingRobot.instance?.SendErrorReport("材质列表" + field + " 中有空的元素, 名字是 " + GameObject.Name);
        return null;
    }

    protected override void OnDestroy() => Leave();

    void Leave()
    {
        if (registry.TryGetValue(type, out var list)) list.Remove(this);
    }

    public static void SetLOD(int type, LODMaterial_Level level)
    {
        levels[type] = level;
        if (!registry.TryGetValue(type, out var list)) return;
        // Walks a copy, so a component may leave the registry during the update without breaking
        // the loop.
        foreach (var c in list.ToArray()) if (c.IsAlive) c.UpdateLOD(level);
    }

    public void SetSelfLOD(LODMaterial_Level level)
    {
        SplitLODDic();
        UpdateLOD(level);
    }

    public void SplitLODDic()
    {
        _isSplitLod = true;
        Leave();
    }

    public void UpdateLOD(LODMaterial_Level level)
    {
        if (level == LODMaterial_Level.none || render == null) return;
        // Level values rise towards low, so counting up means falling to cheaper materials. With
        // medium asked for but empty, low is tried next; if nothing is found down to low, the
        // renderer keeps what it has.
        for (int l = (int)level; l <= (int)LODMaterial_Level.low; l++)
        {
            var lv = (LODMaterial_Level)l;
            if (islist)
            {
                var arr = ArrayOf(lv);
                if (arr == null || arr.Length == 0) continue;
                var current = render.sharedMaterials;
                // Carries each slot's current render queue over, so the drawing order survives the
                // swap. This writes to the shared material itself, which other renderers may use
                // too.
                for (int i = 0; i < arr.Length; i++)
                    if (i < current.Length && current[i] != null && arr[i] != null) arr[i]!.renderQueue = current[i]!.renderQueue;
                render.sharedMaterials = arr;
                return;
            }
            var m = SingleOf(lv);
            if (m == null || !m.IsAlive) continue;
            if (render.sharedMaterial != null) m.renderQueue = render.sharedMaterial.renderQueue;
            // Objects on layer 8 get their own copy, so changes to their material do not reach
            // other users of the shared one.
            if (GameObject.Layer == 8) render.material = new Material(m);
            else render.sharedMaterial = m;
            return;
        }
    }

    Material?[]? ArrayOf(LODMaterial_Level l) => l switch
    {
        LODMaterial_Level.veryHigh => veryHigh_Materials,
        LODMaterial_Level.high => high_Materials,
        LODMaterial_Level.medium => medium_Materials,
        _ => low_Materials,
    };

    Material? SingleOf(LODMaterial_Level l) => l switch
    {
        LODMaterial_Level.veryHigh => veryHigh_Material,
        LODMaterial_Level.high => high_Material,
        LODMaterial_Level.medium => medium_Material,
        _ => low_Material,
    };

    /// <summary>A "_Low" copy of a material on the cheaper cartoon shader (alpha and clip shaders keep theirs); none without a shader.</summary>
    public static Material? GetLowMaterial(Material? material)
    {
        if (material == null || material.shader == null) return null;
        var copy = new Material(material) { Name = material.Name + "_Low" };
        string n = material.shader.Name;
        if (n.Contains("Alpha") || n.Contains("Clip")) return copy;
        // The Rim name contains the shorter name as well, so it must be tested first or Rim
        // shaders would lose their variant.
        string cheaper = n.Contains("Cartoon/CartoonNormal_OutLine_New_4_Rim") ? "Cartoon/CartoonNormal_New_4_Rim"
            : n.Contains("Cartoon/CartoonNormal_OutLine_New_4") ? "Cartoon/CartoonNormal_New_4" : "Cartoon/CartoonNormal";
        var s = Shader.Find(cheaper);
        // If the cheaper shader cannot be found, the copy keeps the shader it came with.
        if (s != null) copy.shader = s;
        return copy;
    }

    internal static void ResetStatics()
    {
        levels.Clear();
        registry.Clear();
    }
}
