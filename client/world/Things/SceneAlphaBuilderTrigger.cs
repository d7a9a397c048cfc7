/*
 * Swaps the material of objects that enter the trigger and puts the remembered one back when they
 * leave. Both ways resolve the touched object to its trigger object and then visit the active
 * occlusion markers on and below it. One dictionary remembers the first material per object, the
 * other a see-through copy per such material, so occluders sharing a material also share its copy.
 */
using Engine;

namespace Client;

/// <summary>On the camera's trigger box: occluders it touches get a see-through copy of their material until it leaves them.</summary>
public class SceneAlphaBuilderTrigger : Component, ITriggerListener
{
    public const string ALPHA_SHADER_DEFINE_NAME = "Legacy Shaders/Diffuse Alpha";
    public const string ALPHA_SHADER_FILE_NAME = "Normal-Diffuse-Alpha";
    public const string MAT_COLOR_PROPERTY_NAME = "_Color";
    public const string MAT_TEXTURE_PROPERTY_NAME = "_MainTex";
    public const float OCCLUSION_MAT_ALPHA = 1.0f;

    public readonly Dictionary<GameObject, Material> m_dicItemOldMat = new();
    public readonly Dictionary<Material, Material> m_dicOldMatAlphaMat = new();
    public static readonly List<SceneTransparentOcclusion> arrOccsList = new();

    protected override void Start() => Log.Info("SceneAlphaBuilderTrigger Satrt !!");

    public void OnTriggerEnter(Collider other) => SetOcclusionsAlpha(other.GameObject);
    public void OnTriggerExit(Collider other) => ResetOcclusionsMat(other.GameObject);

    public void Clear() { }

    static GameObject Target(GameObject obj) =>
        obj.GetComponent<SceneTransparentOcclusion>() is { } occ && occ.TriggerObject is { } t && t.IsAlive ? t : obj;

    /// <summary>
    /// Returns the one static list, refilled on each call, so a caller must be done with it before
    /// calling again.
    /// </summary>
    static List<SceneTransparentOcclusion> Marked(GameObject obj)
    {
        arrOccsList.Clear();
        foreach (var o in obj.GetComponentsInChildren<SceneTransparentOcclusion>(false)) if (o.IsActiveAndEnabled) arrOccsList.Add(o);
        return arrOccsList;
    }

    public void SetOcclusionsAlpha(GameObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        obj = Target(obj);
        // Materials are recorded before any is swapped. An object already recorded is left alone,
        // or a second enter would store the see-through copy as its old material.
        foreach (var o in Marked(obj))
            if (o.GetComponent<MeshRenderer>() is { sharedMaterial: { } mat } && !m_dicItemOldMat.ContainsKey(o.GameObject))
                m_dicItemOldMat[o.GameObject] = mat;
        foreach (var o in Marked(obj))
            if (o.CanBeSet && AlphaMaterial(o) is { } alpha) o.SetMat(alpha);
    }

    Material? AlphaMaterial(SceneTransparentOcclusion o)
    {
        if (!m_dicItemOldMat.TryGetValue(o.GameObject, out var old)) return null;
        if (!m_dicOldMatAlphaMat.TryGetValue(old, out var alpha))
        {
            var shader = ShaderManager.instance.LoadShader(ALPHA_SHADER_DEFINE_NAME, ALPHA_SHADER_FILE_NAME);
            alpha = new Material(shader ?? Shader.Error) { renderQueue = 3000 };
            // The copy takes over only the colour and main texture, with the colour's alpha
            // replaced by the constant.
            var c = old.GetColor(MAT_COLOR_PROPERTY_NAME);
            alpha.SetColor(MAT_COLOR_PROPERTY_NAME, new Color(c.r, c.g, c.b, OCCLUSION_MAT_ALPHA));
            alpha.SetTexture(MAT_TEXTURE_PROPERTY_NAME, old.GetTexture(MAT_TEXTURE_PROPERTY_NAME));
            m_dicOldMatAlphaMat[old] = alpha;
        }
        // Set on each call, for a cached copy too, so a new entry also restarts the time for other
        // occluders using that copy.
        alpha.SetFloat("_CutTime", Time.TimeSinceSceneLoad);
        return alpha;
    }

    public void ResetOcclusionsMat(GameObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        obj = Target(obj);
        // Objects without a recorded material were not swapped here and are left as they are.
        foreach (var o in Marked(obj))
            if (m_dicItemOldMat.TryGetValue(o.GameObject, out var old)) o.SetMat(old);
    }
}
