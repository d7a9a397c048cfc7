/*
 * Runs simple tweens on interface elements. Position, alpha and scale go through toolkit tweeners
 * that share one start routine, while paths go to a component that samples the route once and then
 * walks it in Update. Each kind reuses the component already on the element, so a new tween takes
 * over from a running one of its kind.
 */
using System.Numerics;
using Engine;
using Scripting;
using Widgets;

namespace Client;

public static partial class UIEffectUtil
{
    public static void StartTweenPos(Transform tfElement, Vector3 from, Vector3 to, float duration, Action? onEnd)
    {
        var tw = UITools.GetOrCreateComponent<TweenPosition>(tfElement.GameObject);
        tw.from = from; tw.to = to;
        Start(tw, duration, onEnd);
    }

    public static void StartTweenAlpha(Transform tfElement, float from, float to, float duration, Action? onEnd)
    {
        var tw = UITools.GetOrCreateComponent<TweenAlpha>(tfElement.GameObject);
        tw.from = from; tw.to = to;
        Start(tw, duration, onEnd);
    }

    public static void StartTweenScale(Transform tfElement, Vector3 from, Vector3 to, float duration, Action? onEnd)
    {
        var tw = UITools.GetOrCreateComponent<TweenScale>(tfElement.GameObject);
        tw.from = from; tw.to = to;
        Start(tw, duration, onEnd);
    }

    static void Start(UITweener tw, float duration, Action? onEnd)
    {
        tw.duration = duration;
        // The tweener may be a reused one, so the callbacks of its earlier run are dropped before
        // the new one is added.
        tw.onFinished.Clear();
        if (onEnd != null) EventDelegate.Add(tw.onFinished, () => onEnd());
        // Rewinds a reused tweener, which could otherwise carry on from where its last run
        // stopped.
        tw.ResetToBeginning();
        tw.PlayForward();
    }

    /// <summary>Moves the element through the points 1..n of the table over <paramref name="time"/> seconds (path 0 straight, others curved).</summary>
    public static void StartTweenDoLocalPath(Transform tfElement, LuaTable table, float time, int path)
    {
        var points = new List<Vector3>();
        // Script tables count from 1; entries that are not a Vector3 are skipped, and a table
        // without any leaves the element untouched.
        for (int i = 1; i <= table.Length; i++)
            if (table[i] is Vector3 v) points.Add(v);
        if (points.Count == 0) return;
        var tw = UITools.GetOrCreateComponent<UILocalPathTween>(tfElement.GameObject);
        tw.Begin(points, time, path, 10);
    }
}

/// <summary>A local-position tween through points, straight or along a Catmull-Rom curve sampled at a resolution per segment.</summary>
public class UILocalPathTween : Component
{
    readonly List<Vector3> samples = new();
    float duration, elapsed;
    bool running;

    public void Begin(List<Vector3> points, float time, int pathType, int resolution)
    {
        samples.Clear();
        // The route begins at the element's current position, so it does not jump when a path
        // starts.
        var all = new List<Vector3> { Transform.LocalPosition };
        all.AddRange(points);
        // A single target leaves nothing to curve through, so it runs straight whatever the path
        // type.
        if (pathType == 0 || all.Count < 3) samples.AddRange(all);
        else
            for (int i = 0; i < all.Count - 1; i++)
            {
                // At both ends the missing neighbour is replaced by the end point itself.
                Vector3 p0 = all[Math.Max(0, i - 1)], p1 = all[i], p2 = all[i + 1], p3 = all[Math.Min(all.Count - 1, i + 2)];
                // Stops short of the segment's end, which the next segment adds as its own start;
                // only the last segment adds it here. Three targets at resolution 10 give 3 * 10 +
                // 1 = 31 samples.
                for (int k = 0; k < resolution; k++) samples.Add(CatmullRom(p0, p1, p2, p3, k / (float)resolution));
                if (i == all.Count - 2) samples.Add(p2);
            }
        // The lower bound keeps Update from dividing by zero.
        duration = Math.Max(time, 1e-4f);
        elapsed = 0;
        running = true;
    }

    public bool isPlaying => running;

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    protected override void Update()
    {
        if (!running) return;
        elapsed += Time.DeltaTime;
        float t = Math.Clamp(elapsed / duration, 0, 1);
        Transform.LocalPosition = Sample(t);
        if (t >= 1) running = false;
    }

    /// <summary>
    /// Finds the point at fraction t of the route's length, so speed is even however the samples
    /// are spaced. For samples at x = 0, 10 and 40 with t = 0.5, want is 20; the first stretch uses
    /// 10, and a third of the next gives x = 20.
    /// </summary>
    Vector3 Sample(float t)
    {
        float total = 0;
        for (int i = 1; i < samples.Count; i++) total += Vector3.Distance(samples[i - 1], samples[i]);
        if (total <= 0) return samples[^1];
        float want = t * total;
        for (int i = 1; i < samples.Count; i++)
        {
            float d = Vector3.Distance(samples[i - 1], samples[i]);
            if (want <= d) return Vector3.Lerp(samples[i - 1], samples[i], d > 0 ? want / d : 1);
            want -= d;
        }
        // Reached only when rounding leaves a remainder after the last stretch.
        return samples[^1];
    }
}
