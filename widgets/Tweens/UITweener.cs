/*
 * Advances a factor each Update, shapes it with an easing curve and hands it to the subclass
 * through OnUpdate. Begin resets a component for a forward run, while Play picks a direction and
 * continues from the present factor. Clearing mStarted makes the next Update compute a new start
 * time, so the delay applies again. A Once tween disables itself on finishing and then runs
 * onFinished.
 */
using Engine;

namespace Widgets;

/// <summary>
/// Base of tweens: a factor from 0 to 1 over <see cref="duration"/> after <see cref="delay"/>, shaped by
/// <see cref="method"/>, played once, looped or ping-ponged, forward or in reverse.
/// </summary>
public abstract class UITweener : Component
{
    public enum Method { Linear, EaseIn, EaseOut, EaseInOut }
    public enum Style { Once, Loop, PingPong }

    /// <summary>
    /// The tween whose onFinished callbacks are running; outside them it returns to its previous
    /// value.
    /// </summary>
    public static UITweener? current;

    public Method method = Method.Linear;
    public Style style = Style.Once;
    public float duration = 1f;
    public float delay;
    public bool ignoreTimeScale = true;
    public int tweenGroup;
    public List<EventDelegate> onFinished = new();

    float mFactor;
    float amountPerDelta = 1000f;
    float startTime = -1f;
    bool mStarted;

    public float tweenFactor { get => mFactor; set => Sample(mFactor = Math.Clamp(value, 0f, 1f), false); }
    public float amountDirection => Math.Sign(amountPerDelta);
    /// <summary>
    /// Only the sign of amountPerDelta matters here, as the direction; speed comes from duration. A
    /// duration of 0.5 in reverse gives -2 per second.
    /// </summary>
    float AmountPerDelta => duration > 0 ? Math.Abs(1f / duration) * Math.Sign(amountPerDelta) : 1000f * Math.Sign(amountPerDelta);


    protected override void Update()
    {
        float dt = ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float now = ignoreTimeScale ? Time.RealtimeSinceStartup : Time.ScaledTime;
        if (!mStarted) { mStarted = true; startTime = now + delay; }
        if (now < startTime) return;
        mFactor += AmountPerDelta * dt;
        if (style == Style.Loop) { if (mFactor > 1f) mFactor -= MathF.Floor(mFactor); }
        else if (style == Style.PingPong)
        {
            // Overshoot is reflected and the direction flips: 1.25 becomes 0.75 heading down, and
            // -0.25 becomes 0.25 heading up.
            if (mFactor > 1f) { mFactor = 1f - (mFactor - MathF.Floor(mFactor)); amountPerDelta = -amountPerDelta; }
            else if (mFactor < 0f) { mFactor = -mFactor; mFactor -= MathF.Floor(mFactor); amountPerDelta = -amountPerDelta; }
        }
        // The comparisons are strict, so with a nonzero duration a factor landing exactly on 1
        // finishes on the following Update.
        if (style == Style.Once && (duration == 0f || mFactor > 1f || mFactor < 0f))
        {
            mFactor = Math.Clamp(mFactor, 0f, 1f);
            Sample(mFactor, true);
            // Disabling comes before the callbacks, so one that calls Play leaves the tween
            // enabled.
            Enabled = false;
            var prev = current;
            current = this;
            try { EventDelegate.Execute(onFinished); }
            finally { current = prev; }
        }
        else Sample(mFactor, false);
    }

    public void Sample(float factor, bool isFinished)
    {
        float v = Math.Clamp(factor, 0f, 1f);
        v = method switch
        {
            Method.EaseIn => 1f - MathF.Sin(0.5f * MathF.PI * (1f - v)),
            Method.EaseOut => MathF.Sin(0.5f * MathF.PI * v),
            Method.EaseInOut => v - MathF.Sin(v * 2f * MathF.PI) / (2f * MathF.PI),
            _ => v,
        };
        OnUpdate(v, isFinished);
    }

    protected abstract void OnUpdate(float factor, bool isFinished);

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>
    /// Keeps mFactor, so a reversal midway turns back from where it stands. The direct Update call
    /// takes the first step at once unless a delay is pending.
    /// </summary>
    public void Play(bool forward)
    {
        amountPerDelta = Math.Abs(amountPerDelta) * (forward ? 1 : -1);
        mStarted = false;
        Enabled = true;
        Update();
    }

    public void ResetToBeginning()
    {
        mStarted = false;
        // A reverse run begins at 1, so the start depends on the current direction.
        mFactor = amountPerDelta < 0f ? 1f : 0f;
        Sample(mFactor, false);
    }

    /// <summary>Adds or reuses the tween of type <typeparamref name="T"/> on <paramref name="go"/> and starts it.</summary>
    public static T Begin<T>(GameObject go, float duration, float delay = 0f) where T : UITweener
    {
        var comp = go.GetComponent<T>() ?? go.AddComponent<T>();
        comp.mStarted = false;
        comp.duration = duration;
        comp.delay = delay;
        comp.mFactor = 0f;
        comp.amountPerDelta = Math.Abs(comp.amountPerDelta);
        comp.style = Style.Once;
        comp.method = Method.Linear;
        comp.onFinished.Clear();
        comp.Enabled = true;
        return comp;
    }
}
