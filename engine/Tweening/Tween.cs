namespace Engine;

/// <summary>Ease curves by number; 0 (<see cref="Unset"/>) evaluates as <see cref="OutQuad"/>.</summary>
public enum Ease
{
    Unset, Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart, InExpo, OutExpo, InOutExpo,
}

/// <summary>A float driven from its current value to an end value over time through a getter and a setter.</summary>
public sealed class Tween
{
    readonly Func<float> getter;
    readonly Action<float> setter;
    readonly float endValue, duration;
    float startValue, elapsed;
    bool started;
    Action? onComplete;

    public Ease ease { get; private set; } = Ease.OutQuad;
    /// <summary>False once killed or completed.</summary>
    public bool IsActive { get; private set; } = true;
    /// <summary>Counts unscaled time when set.</summary>
    public bool ignoreTimeScale;

    Tween(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.duration = duration;
    }

    /// <summary>Starts a tween on the current host; it runs in the frame's update phase.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var t = new Tween(getter, setter, endValue, duration);
        TweenRunner.For(EngineHost.Current ?? throw new InvalidOperationException("no engine host")).Add(t);
        return t;
    }

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween OnComplete(Action fn) { onComplete = fn; return this; }
    public Tween SetUpdate(bool unscaled) { ignoreTimeScale = unscaled; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        IsActive = false;
    }

    /// <summary>Advances by <paramref name="dt"/>; false once the tween is over.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        if (!started) { startValue = getter(); started = true; }
        elapsed += dt;
        if (duration <= 0f || elapsed >= duration)
        {
            Finish();
            IsActive = false;
            return false;
        }
        setter(startValue + (endValue - startValue) * Evaluate(ease, elapsed / duration));
        return true;
    }

    void Finish()
    {
        if (!started) { startValue = getter(); started = true; }
        setter(endValue);
        var fn = onComplete;
        onComplete = null;
        fn?.Invoke();
    }

    /// <summary>The eased progress for a linear progress t in 0..1 (clamped).</summary>
    public static float Evaluate(Ease e, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            default: return 1f - (1f - t) * (1f - t);
        }
    }
}

/// <summary>Runs a host's tweens each frame from a hidden object kept across scene loads.</summary>
internal sealed class TweenRunner : Component
{
    static TweenRunner? current;
    readonly List<Tween> tweens = new();
    readonly List<Tween> added = new();

    internal static TweenRunner For(EngineHost host)
    {
        if (current != null && current.IsAlive && current.Host == host) return current;
        var go = new GameObject("TweenRunner") { HideFlags = HideFlags.HideAndDontSave };
        EngineObject.DontDestroyOnLoad(go);
        return current = go.AddComponent<TweenRunner>();
    }

    internal void Add(Tween t) => added.Add(t);

    protected internal override void Update()
    {
        tweens.AddRange(added);
        added.Clear();
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        for (int i = 0; i < tweens.Count;)
        {
            var t = tweens[i];
            if (t.Step(t.ignoreTimeScale ? unscaled : scaled)) i++;
            else tweens.RemoveAt(i);
        }
    }
}
