using Engine;

namespace Client;

/// <summary>
/// Float tweens by setter with ease curves numbered as the scripts know them (1 linear, then the sine, quad, cubic,
/// quart, quint, expo, circ, elastic, back and bounce families, each in, out, in-out), kill and completion callbacks.
/// Tweens advance in the late hook of one runner object kept across scenes, on scaled time.
/// </summary>
public sealed class CameraTween
{
    static readonly List<CameraTween> running = new();
    public readonly float from, to, duration;
    readonly Action<float> setter;
    readonly int ease;
    float elapsed;
    public Action? onComplete;
    public bool isActive { get; private set; } = true;

    CameraTween(float from, float to, float duration, int ease, Action<float> setter)
    {
        this.from = from; this.to = to; this.duration = duration; this.ease = ease; this.setter = setter;
    }

    /// <summary>Starts a tween from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static CameraTween To(float from, float to, float duration, Action<float> setter, int ease = 1)
    {
        var t = new CameraTween(from, to, duration, ease, setter);
        running.Add(t);
        TweenRunner.Ensure();
        if (duration <= 0) t.Advance(0);
        return t;
    }

    public void Kill()
    {
        isActive = false;
        running.Remove(this);
    }

    void Advance(float dt)
    {
        elapsed += dt;
        float k = duration <= 0 ? 1 : Evaluate(ease, MathF.Min(elapsed, duration), duration);
        setter(from + (to - from) * k);
        if (elapsed < duration) return;
        Kill();
        onComplete?.Invoke();
    }

    internal static void Tick(float dt)
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (i < running.Count)
            {
                try { running[i].Advance(dt); }
                catch (Exception e) { Log.Exception(e); }
            }
    }

    /// <summary>A fresh run: no tweens.</summary>
    internal static void Reset() => running.Clear();

    /// <summary>Ease number <paramref name="ease"/> at <paramref name="time"/> of <paramref name="duration"/>, overshoot 1.70158, period 0.</summary>
    public static float Evaluate(int ease, float time, float duration)
    {
        float t = duration <= 0 ? 1 : Math.Clamp(time / duration, 0, 1);
        if (ease <= 1 || ease > 31) return t;
        int family = (ease - 2) / 3, kind = (ease - 2) % 3;
        Func<float, float> fin = family switch
        {
            0 => x => 1 - MathF.Cos(x * MathF.PI / 2),
            1 => x => x * x,
            2 => x => x * x * x,
            3 => x => x * x * x * x,
            4 => x => x * x * x * x * x,
            5 => x => x == 0 ? 0 : MathF.Pow(2, 10 * (x - 1)),
            6 => x => 1 - MathF.Sqrt(1 - x * x),
            7 => x => x == 0 || x == 1 ? x : -MathF.Pow(2, 10 * (x - 1)) * MathF.Sin((x - 1.075f) * (2 * MathF.PI) / 0.3f),
            8 => x => x * x * (2.70158f * x - 1.70158f),
            _ => x => 1 - BounceOut(1 - x),
        };
        return kind switch
        {
            0 => fin(t),
            1 => 1 - fin(1 - t),
            _ => t < 0.5f ? fin(t * 2) / 2 : 1 - fin((1 - t) * 2) / 2,
        };
    }

    static float BounceOut(float x)
    {
        if (x < 1 / 2.75f) return 7.5625f * x * x;
        if (x < 2 / 2.75f) { x -= 1.5f / 2.75f; return 7.5625f * x * x + 0.75f; }
        if (x < 2.5f / 2.75f) { x -= 2.25f / 2.75f; return 7.5625f * x * x + 0.9375f; }
        x -= 2.625f / 2.75f;
        return 7.5625f * x * x + 0.984375f;
    }

    sealed class TweenRunner : Component
    {
        static TweenRunner? inst;

        public static void Ensure()
        {
            if (inst != null && inst.IsAlive && inst.Host == EngineHost.Current) return;
            var go = new GameObject("CameraTweenRunner");
            EngineObject.DontDestroyOnLoad(go);
            inst = go.AddComponent<TweenRunner>();
        }

        protected override void LateUpdate() => Tick(Time.DeltaTime);
    }
}
