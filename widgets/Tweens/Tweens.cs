/*
 * Drives an object's position, scale or opacity between two values, using the timing that
 * UITweener supplies. Each tween exposes the animated property as value, and its OnUpdate writes
 * an interpolation of from and to into it. The static Begin methods fetch or add the component
 * through the base Begin, take the present value as the start, and leave later steps to the base
 * Update.
 */
using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>Moves the object's local (or world) position.</summary>
public class TweenPosition : UITweener
{
    public Vector3 from, to;
    public bool worldSpace;

    public Vector3 value
    {
        get => worldSpace ? Transform.Position : Transform.LocalPosition;
        set { if (worldSpace) Transform.Position = value; else Transform.LocalPosition = value; }
    }

    protected override void OnUpdate(float f, bool finished) => value = Vector3.Lerp(from, to, f);

    /// <summary>
    /// The target is read in the space worldSpace selects. The base Begin leaves that flag alone,
    /// so a reused component keeps its earlier setting.
    /// </summary>
    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos)
    {
        var t = Begin<TweenPosition>(go, duration);
        t.from = t.value;
        t.to = pos;
        // With no time to play, the end value is written during this call instead of on a later
        // Update.
        if (duration <= 0f) { t.Sample(1f, true); t.Enabled = false; }
        return t;
    }
}

/// <summary>Scales the object's local scale.</summary>
public class TweenScale : UITweener
{
    public Vector3 from = Vector3.One, to = Vector3.One;

    public Vector3 value { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    protected override void OnUpdate(float f, bool finished) => value = Vector3.Lerp(from, to, f);

    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        var t = Begin<TweenScale>(go, duration);
        t.from = t.value;
        t.to = scale;
        if (duration <= 0f) { t.Sample(1f, true); t.Enabled = false; }
        return t;
    }
}

/// <summary>Fades the panel or widget on the object.</summary>
public class TweenAlpha : UITweener
{
    public float from = 1f, to = 1f;

    public float value
    {
        // A panel takes precedence over a widget; with neither present the result is 1, and the
        // setter does nothing.
        get
        {
            var p = GetComponent<UIPanel>();
            if (p != null) return p.alpha;
            return GetComponent<UIWidget>()?.alpha ?? 1f;
        }
        set
        {
            var p = GetComponent<UIPanel>();
            if (p != null) { p.alpha = value; return; }
            var w = GetComponent<UIWidget>();
            if (w != null) w.alpha = value;
        }
    }

    protected override void OnUpdate(float f, bool finished) => value = from + (to - from) * f;

    public static TweenAlpha Begin(GameObject go, float duration, float alpha)
    {
        var t = Begin<TweenAlpha>(go, duration);
        t.from = t.value;
        t.to = alpha;
        if (duration <= 0f) { t.Sample(1f, true); t.Enabled = false; }
        return t;
    }
}
