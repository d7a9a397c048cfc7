using System.Numerics;
using Engine;

namespace Client;

/// <summary>Moves its object along a quadratic arc from <see cref="startPos"/> to <see cref="desPos"/> over <see cref="totalTime"/>.</summary>
public class MoveByBezier : Component
{
    public BezierData bezierData;
    public float totalTime;
    public float time;
    public Vector3 oldPos;
    public object? data;
    public float height;
    public Vector3 startPos, desPos;
    public bool isLookForDir;
    public Action<MoveByBezier>? fnComplete;

    /// <summary>Starts the move: the arc's top lies <see cref="height"/> above the midpoint.</summary>
    public void Go()
    {
        Enabled = true;
        var mid = (startPos + desPos) / 2f;
        bezierData.SetData(startPos, new Vector3(mid.X, (startPos.Y + desPos.Y) / 2f + 2f * height, mid.Z), desPos);
        time = 0f;
        oldPos = Transform.Position;
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        // a zero duration lands at once
        float t = totalTime > 0f ? Math.Clamp(time / totalTime, 0f, 1f) : 1f;
        var p = bezierData.Lerp(t);
        Transform.Position = p;
        if (isLookForDir)
        {
            var move = p - oldPos;
            if (move.Length() >= 1e-5f) Transform.Rotation = LookRotation(move);
            oldPos = p;
        }
        if (t >= 1f && fnComplete != null)
        {
            var fn = fnComplete;
            fnComplete = null;
            Enabled = false;
            fn(this);
        }
    }

    /// <summary>The rotation that turns +z to the direction (y up).</summary>
    static Quaternion LookRotation(Vector3 dir)
    {
        var f = Vector3.Normalize(dir);
        var up = MathF.Abs(Vector3.Dot(f, Vector3.UnitY)) > 0.9999f ? Vector3.UnitZ : Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
