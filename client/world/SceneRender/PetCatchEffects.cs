using System.Numerics;
using Engine;

namespace Client;

/// <summary>Effects of the pet-catch helpers: a looping effect by name under a parent, placed at the origin.</summary>
public static class PetCatchEffects
{
    public static UEffectMovie Make(Transform parent, string url, Vector3 euler, float scale = 1)
    {
        var go = new GameObject("UEffectMovie");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = new Vector3(scale);
        go.Transform.LocalEulerAngles = euler;
        var fx = go.AddComponent<UEffectMovie>();
        fx.isLoop = true;
        fx.SetEffectKey(url);
        fx.Play();
        return fx;
    }

    /// <summary>The quadratic Bézier point at t by two nested linear blends.</summary>
    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        var a = (1 - t) * p0 + t * p1;
        var b = (1 - t) * p1 + t * p2;
        return (1 - t) * a + t * b;
    }

    /// <summary>The flight points: i / count for i below count (the last stops short of the end).</summary>
    public static void FillCurve(List<Vector3> into, Vector3 start, Vector3 control, Vector3 end, int count)
    {
        into.Clear();
        for (int i = 0; i < count; i++) into.Add(Bezier(start, control, end, i / (float)count));
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    public static Vector3 SafeNormal(Vector3 v) => v.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(v);
}

/// <summary>A flight along a Bézier curve in 0.01 s steps, halfway between consecutive points; shared by the two balls.</summary>
public sealed class CurveFlight
{
    public readonly List<Vector3> pointList = new();
    public int pointCount = 30;
    public Vector3 conPosOffet = new(5, 5, 5);
    public bool isCurveMove;
    public float m_timer;
    public int pointItem = 1;
    public Vector3 controlPos, startPos;

    public bool Start(Vector3 from, Vector3 dir, Vector3 target)
    {
        startPos = from;
        controlPos = from + PetCatchEffects.Scale(dir, conPosOffet);
        PetCatchEffects.FillCurve(pointList, startPos, controlPos, target, pointCount);
        isCurveMove = pointList.Count == pointCount && pointCount > 1;
        return isCurveMove;
    }

    public void Retarget(Vector3 target)
    {
        if (pointList.Count > 0) PetCatchEffects.FillCurve(pointList, startPos, controlPos, target, pointCount);
    }

    /// <summary>One frame: true when the flight ended in it.</summary>
    public bool Step(Transform moved, float dt)
    {
        if (!isCurveMove) return false;
        m_timer += dt;
        if (m_timer <= 0.01f) return false;
        m_timer = 0;
        moved.Position = (pointList[pointItem - 1] + pointList[pointItem]) * 0.5f;
        pointItem++;
        if (pointItem < pointCount) return false;
        pointItem = 1;
        isCurveMove = false;
        return true;
    }
}
