/*
 * Starts an effect movie on the object and finishes its setup once the movie reports it has
 * loaded. Only then are the particle systems there to be scaled and the renderers there to be
 * given a queue, so both steps sit in the loaded callback.
 */
using Engine;
using Widgets;

namespace Client;

/// <summary>On a window template: loads and plays an effect bundle's template on its object.</summary>
public class UIEffectLoad : Component
{
    public string bundleName = "";
    public string prefabName = "";
    public int depth;
    public UIPanel? uiPanel;
    public bool autoScale = true;
    public UEffectMovie? effect;

    protected override void Start()
    {
        var movie = GameObject.AddComponent<UEffectMovie>();
        movie.bundleName = UrlManager.GetEffectPath(bundleName);
        movie.templateName = prefabName;
        // Assigned before Play, so that a load completing within that call still reaches it.
        movie.fnLoaded = _ =>
        {
            if (autoScale) UIParticleScale.Add(GameObject);
            if (uiPanel != null)
            {
                var d = GameObject.AddComponent<UIDepthSet>();
                d.uiPanel = uiPanel;
                d.depth = depth;
            }
        };
        effect = movie;
        movie.Play();
    }
}

/// <summary>Scales a particle system's start size to the interface's resolution (designed for a 640-high screen).</summary>
public class UIParticleScale : Component
{
    public float startSize;
    public ParticleSystem? particleSystem;
    public float height = 640f;
    public UIRoot? uiroot;

    public static void Add(GameObject obj)
    {
        var root = obj.GetComponentInParent<UIRoot>();
        var list = new List<ParticleSystem>();
        FxTree.Collect(obj, list, true);
        // Call once per loaded effect: each added component multiplies the size it finds. A null
        // root is looked up again in Start.
        foreach (var p in list) p.GameObject.AddComponent<UIParticleScale>().uiroot = root;
    }

    protected override void Start()
    {
        particleSystem = GetComponent<ParticleSystem>();
        if (particleSystem == null) return;
        startSize = particleSystem.startSize;
        uiroot ??= GameObject.GetComponentInParent<UIRoot>();
        if (uiroot == null) return;
        // A taller interface gives smaller particles: with activeHeight 1280, a start size of 2
        // becomes 640 / 1280 * 2 = 1.
        particleSystem.startSize = height / uiroot.activeHeight * startSize;
    }
}
