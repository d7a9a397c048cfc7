/*
 * Runs the flight of a floating number from its start point to AllDone. Go places the number over
 * a world point and picks one of three motions by tween type. Each motion sets up position, scale
 * or alpha tweens through the Play helpers, and the end step of the position tween drives what
 * follows: damage goes on to DamageStage2, while heal and experience numbers finish.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

public partial class DamageTips
{
    static readonly Random goRandom = new();

    /// <summary>The damage offset of a fan-out: n numbers already on the hero in the bucket move it by n × 20, sideways toward randomX.</summary>
    public static Vector3 FanOffset(DamageFpsCount? counts, float randomX)
    {
        // With two numbers counted and randomX -5, the result is (-40, 40, 0); a randomX of 0 also
        // goes left.
        if (counts == null || counts.normalCount <= 0) return Vector3.Zero;
        float n = counts.normalCount * 20f;
        return new Vector3(randomX > 0 ? n : -n, n, 0);
    }

    /// <summary>Starts the flight at a world point; a point off screen hands the number back at once.</summary>
    public void Go(Vector3 position, DamageFpsCount? framCount)
    {
        // Must run first, as the code below uses the follow object and the tweens as non-null.
        Setup();
        if (tweenType != DamageTweenType.Damage && MainCityModule.GetHero() is { } hero)
            position.Y += (hero.info?.headY ?? 0f) * 0.5f;
        follow3DObj!.Enabled = true;
        if (!follow3DObj.CheckVisible(position)) { AllDone(); return; }
        follow3DObj.SetFollowPosition(position);
        switch (tweenType)
        {
            case DamageTweenType.Exp: PlayExp(); break;
            case DamageTweenType.ZhiLiao: PlayHeal(); break;
            default: PlayDamage(FanOffset(framCount, randomX) + new Vector3(0, startLift, 0)); break;
        }
    }

    void PlayDamage(Vector3 offset)
    {
        // Starts at twice the final size and shrinks to it. The scale is set before the tween
        // reads it as its starting value.
        uiObj!.Transform.LocalScale = Vector3.One * (realFontScala * 2f * baseScala);
        Play(tweenPosition!, UITweener.Method.EaseOut, 0f, scaleTime1, offset, offset + new Vector3(randomX * 0.4f, realUpY * 0.9f, 0), () => DamageStage2());
        tweenScale!.from = uiObj.Transform.LocalScale;
        tweenScale.to = Vector3.One * (realFontScala * baseScala);
        Play(tweenScale, UITweener.Method.Linear, 0f, scaleTime1);
        tweenAlpha!.from = 0.7f; tweenAlpha.to = 1f;
        // Delay and duration add up to scaleTime1, so the fade-in ends with the first flight: 0.2
        // splits into 0.06 and 0.14.
        Play(tweenAlpha, UITweener.Method.Linear, 0.3f * scaleTime1, 0.7f * scaleTime1);
    }

    void DamageStage2()
    {
        // Starts from the position reached so far, so the fall joins the rise without a jump.
        Play(tweenPosition!, UITweener.Method.EaseIn, 0f, scaleTime3, uiObj!.Transform.LocalPosition, new Vector3(randomX, downY + startLift, 0), AllDone);
        tweenAlpha!.from = 1f; tweenAlpha.to = 0.3f;
        Play(tweenAlpha, UITweener.Method.Linear, 0.6f * scaleTime3, 0.4f * scaleTime3);
    }

    void PlayHeal()
    {
        uiObj!.Transform.LocalScale = Vector3.One * baseScala;
        // The other motions fade to 0.3, so a reused number needs its alpha tween stopped and full
        // opacity restored.
        tweenAlpha!.Enabled = false;
        tweenAlpha.value = 1f;
        Play(tweenPosition!, UITweener.Method.EaseOut, 0f, 0.5f, Vector3.Zero, new Vector3(0, (float)goRandom.NextDouble() * 100f + 80f, 0), AllDone);
    }

    void PlayExp()
    {
        uiObj!.Transform.LocalScale = Vector3.One * (0.8f * baseScala);
        Play(tweenPosition!, UITweener.Method.EaseOut, 0f, 1f, new Vector3(150, 0, 0), new Vector3(150, 80, 0), AllDone);
        tweenAlpha!.from = 1f; tweenAlpha.to = 0.3f;
        Play(tweenAlpha, tweenAlpha.method, tweenAlpha.delay, tweenAlpha.duration);
    }

    /// <summary>Restarts a position tween from its start with a one-shot end step.</summary>
    internal static void Play(TweenPosition t, UITweener.Method m, float delay, float duration, Vector3 from, Vector3 to, Action end)
    {
        t.from = from; t.to = to;
        // Clears earlier end steps, so a reused tween does not also run the step of its last
        // flight.
        t.onFinished.Clear();
        EventDelegate.Add(t.onFinished, () => end(), true);
        Play(t, m, delay, duration);
    }

    internal static void Play(UITweener t, UITweener.Method m, float delay, float duration)
    {
        t.method = m; t.delay = delay; t.duration = duration;
        // Rewinds after the new values are set, so a tween that has already run plays again from
        // its start.
        t.ResetToBeginning();
        t.Enabled = true;
        t.PlayForward();
    }
}
