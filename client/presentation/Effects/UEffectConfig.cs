using Engine;

namespace Client;

/// <summary>An effect template's own life time, and the life-time calculation for templates without one.</summary>
public class UEffectConfig : Component
{
    public float lifeTime;

    static readonly List<ParticleSystem> particleList = new();
    static readonly List<Engine.Animation> animationList = new();
    static readonly List<Animator> animatorList = new();

    /// <summary>The longest part of the tree (emitters, legacy clips, controller states), at least 2 seconds.</summary>
    public static float CalculateEffectLifeTime(GameObject obj)
    {
        float max = 0;
        particleList.AddRange(obj.GetComponentsInChildren<ParticleSystem>(true));
        animationList.AddRange(obj.GetComponentsInChildren<Engine.Animation>(true));
        animatorList.AddRange(obj.GetComponentsInChildren<Animator>(true));
        foreach (var ps in particleList) max = MathF.Max(max, ps.duration + ps.startLifetime + ps.startDelay);
        foreach (var a in animationList) if (a.clip != null) max = MathF.Max(max, a.clip.length);
        foreach (var a in animatorList) max = MathF.Max(max, a.GetCurrentAnimatorStateInfo(0).length);
        particleList.Clear();
        animationList.Clear();
        animatorList.Clear();
        return MathF.Max(max, 2f);
    }

    public void CalculateLifeTime() => lifeTime = CalculateEffectLifeTime(GameObject);
}

/// <summary>
/// Clears an instance's trails each time it is activated, so a restarted effect draws no streak from its last place.
/// Trails here are the world-space emitters of the tree.
/// </summary>
public class FxReplayHelp : Component
{
    public ParticleSystem[] trails = [];
    public bool isInit;

    protected override void Awake() => Init();

    public void Init()
    {
        if (isInit) return;
        isInit = true;
        trails = GameObject.GetComponentsInChildren<ParticleSystem>(true)
            .Where(p => p.simulationSpace == ParticleSystemSimulationSpace.World).ToArray();
    }

    protected override void OnEnable()
    {
        foreach (var t in trails) if (t != null) t.Clear(false);
    }
}
