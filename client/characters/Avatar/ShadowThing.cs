using System.Numerics;
using Engine;

namespace Client;

/// <summary>An afterimage: frozen copies drawn with the afterimage shader, fading out over their life, then destroyed.</summary>
public class ShadowThing : Component
{
    public const string shaderName = "Game/Alpha-NoLightAndColor";
    public float time;
    public float lifeTime = 0.5f;
    /// <summary>Kept for reuse at its end (when false it is destroyed).</summary>
    public bool isPool;
    public readonly List<GameObject> items = new();
    readonly MaterialPropertyBlock block = new();
    static readonly int colorId = Shader.PropertyToID("_Color");

    public void Reset()
    {
        time = 0f;
        GameObject.SetActive(true);
    }

    /// <summary>Adds a frozen copy under the parent with a reset local transform, switched to the afterimage shader.</summary>
    public void AddItem(GameObject copy, Transform parent)
    {
        var t = copy.Transform;
        t.SetParent(parent, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        var shader = Shader.Find(shaderName);
        foreach (var r in copy.GetComponentsInChildren<Renderer>())
        {
            var mats = r.sharedMaterials;
            for (int i = 0; i < mats.Length; i++) mats[i] = shader == null ? mats[i] : new Material(shader);
            r.sharedMaterials = mats;
        }
        items.Add(copy);
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        float alpha = lifeTime > 0 ? Math.Clamp(1f - time / lifeTime, 0f, 1f) : 0f;
        block.SetColor(colorId, new Color(0.5f, 0.7f, 1f, 0.5f * alpha));
        foreach (var item in items)
            if (item.IsAlive)
                foreach (var r in item.GetComponentsInChildren<Renderer>()) r.SetPropertyBlock(block);
        if (time < lifeTime) return;
        if (isPool) GameObject.SetActive(false);
        else Destroy(GameObject);
    }
}

/// <summary>Makes the afterimage objects.</summary>
public static class FightFactory
{
    public static ShadowThing CreateShadowThing() => new GameObject("ShadowThing").AddComponent<ShadowThing>();
}
