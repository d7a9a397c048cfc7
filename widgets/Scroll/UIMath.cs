using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>An axis-aligned box given by its two corners.</summary>
public record struct Bounds(Vector3 min, Vector3 max)
{
    public Vector3 size => max - min;
    public Vector3 center => (min + max) * 0.5f;

    public void Encapsulate(Vector3 p)
    {
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
    }
}

/// <summary>Layout and easing arithmetic shared by the scroll views.</summary>
public static class UIMath
{
    [ThreadStatic] static List<UIWidget>? scratch;

    /// <summary>
    /// The box around every active widget under <paramref name="content"/> (itself included), in the local space
    /// of <paramref name="relativeTo"/>; a zero box at the origin when there is none.
    /// </summary>
    public static Bounds CalculateRelativeWidgetBounds(Transform relativeTo, Transform content)
    {
        var list = scratch ??= new List<UIWidget>();
        list.Clear();
        CollectWidgets(content, list);
        if (list.Count == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        var toLocal = relativeTo.WorldToLocalMatrix;
        var b = new Bounds(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var w in list)
        {
            var r = w.localRect;
            var m = w.Transform.LocalToWorldMatrix * toLocal;
            b.Encapsulate(Vector3.Transform(new Vector3(r.x, r.y, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(r.x, r.yMax, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(r.xMax, r.y, 0), m));
        }
        list.Clear();
        return b;
    }

    static void CollectWidgets(Transform t, List<UIWidget> into)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        for (int i = 0; i < go.ComponentCount; i++)
            if (go.GetComponentAt(i) is UIWidget w && w.Enabled) into.Add(w);
        for (int i = 0; i < t.ChildCount; i++) CollectWidgets(t.GetChild(i), into);
    }

    /// <summary>Moves <paramref name="from"/> toward <paramref name="to"/> as a spring evaluated once per millisecond.</summary>
    public static float SpringLerp(float from, float to, float strength, float deltaTime)
    {
        if (deltaTime > 1f) deltaTime = 1f;
        int ms = (int)MathF.Round(deltaTime * 1000f);
        float k = MathF.Min(1f, 0.001f * strength);
        return to + (from - to) * MathF.Pow(1f - k, ms);
    }

    public static Vector3 SpringLerp(Vector3 from, Vector3 to, float strength, float deltaTime) =>
        new(SpringLerp(from.X, to.X, strength, deltaTime), SpringLerp(from.Y, to.Y, strength, deltaTime), SpringLerp(from.Z, to.Z, strength, deltaTime));

    /// <summary>Dampens <paramref name="velocity"/> over the frame and returns the distance it travels meanwhile.</summary>
    public static Vector3 SpringDampen(ref Vector3 velocity, float strength, float deltaTime)
    {
        if (deltaTime > 1f) deltaTime = 1f;
        float factor = 1f - strength * 0.001f;
        int ms = (int)MathF.Round(deltaTime * 1000f);
        float total = MathF.Pow(factor, ms);
        var travelled = velocity * ((total - 1f) / MathF.Log(factor));
        velocity *= total;
        return travelled * 0.06f;
    }
}
