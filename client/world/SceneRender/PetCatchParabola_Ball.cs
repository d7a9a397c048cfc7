using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The pet-catch aiming arc: the parabola of a throw power and angle in this object's vertical plane, drawn as a
/// dotted line of effects with a ground marker where it first meets the ground, and a speed rule for flying along it.
/// </summary>
public class PetCatchParabola_Ball : Component
{
    public List<UEffectMovie> lineObjs = new();
    public string? lineBallUrl;
    public UEffectMovie? ball, groundEffect;
    public GameObject? lineNode;
    public float power = 1, angle = 45, basePower = 5;
    public float dis = 5;
    public int count = 100;
    public float a = 1, b = 1, c = 0;
    public float h = 10, k = 10;
    public float maxX;
    public bool isHideLine;
    public float gravitySpeed = 1, startSpeed = 16, currSpeed;
    public float miniSpeed = 1, maxSpeed = 20, flySpeed = 3;

    public float lineA => a;
    public float lineB => b;
    public float lineC => c;
    public float lineMaxX => maxX;

    public void SetBallUrl(string ballUrl, string lineUrl, string groundUrl)
    {
        ball = PetCatchEffects.Make(Transform, ballUrl, Vector3.Zero);
        groundEffect = PetCatchEffects.Make(Transform, groundUrl, Vector3.Zero, 0.1f);
        groundEffect.GameObject.SetActive(false);
        lineBallUrl = lineUrl;
    }

    /// <summary>The parabola through (0, 0), the top (h, k) and the landing point (2h, or −h above 90 degrees).</summary>
    public void InitLineABC()
    {
        float v = basePower * power, rad = angle * MathF.PI / 180f;
        h = v * MathF.Sin(rad);
        k = v * MathF.Cos(rad);
        if (h == 0) { Log.Warning("PetCatchParabola_Ball: a power or an angle of 0 gives no arc"); return; }
        float x1 = 0, y1 = 0, x2 = h, y2 = k, x3 = angle > 90 ? -h : 2 * h, y3 = 0;
        b = ((y1 - y2) * (x2 * x2 - x3 * x3) - (y2 - y3) * (x1 * x1 - x2 * x2)) / ((x1 - x2) * (x2 * x2 - x3 * x3) - (x2 - x3) * (x1 * x1 - x2 * x2));
        a = ((y1 - y2) - (x1 - x2) * b) / (x1 * x1 - x2 * x2);
        c = y1 - a * x1 * x1 - b * x1;
    }

    public Vector3 getBallPos(float x) => new(x, a * x * x + b * x + c, 0);

    /// <summary>The forward coordinate of the dot after the one at <paramref name="x"/>: closer where the arc is steep.</summary>
    float NextDot(float x) => x + MathF.Sqrt(dis) / (MathF.Abs(b + 2 * a * x) + 1);

    public void ExecuteLine()
    {
        ClearLine();
        InitLineABC();
        if (lineNode == null || lineBallUrl == null) return;
        float x = 0;
        for (int i = 0; i < count; i++)
        {
            var dot = PetCatchEffects.Make(lineNode.Transform, lineBallUrl, Vector3.Zero);
            dot.Transform.LocalPosition = new Vector3(0, a * x * x + b * x + c, x);
            lineObjs.Add(dot);
            maxX = x;
            x = NextDot(x);
        }
    }

    public void ClearLine()
    {
        foreach (var d in lineObjs) if (d != null && d.IsAlive) EngineObject.Destroy(d);
        lineObjs.Clear();
    }

    public void SetLineShow(bool show)
    {
        lineNode?.SetActive(show);
        groundEffect?.GameObject.SetActive(false);
        isHideLine = !show;
    }

    protected override void Update()
    {
        if (isHideLine || lineObjs.Count == 0) return;
        InitLineABC();
        float x = 0;
        foreach (var d in lineObjs)
        {
            if (d != null && d.IsAlive) d.Transform.LocalPosition = new Vector3(0, a * x * x + b * x + c, x);
            maxX = x;
            x = NextDot(x);
        }
        bool hit = false;
        for (int i = 2; i < lineObjs.Count && !hit; i++)
        {
            var prev = lineObjs[i - 1].Transform.Position;
            var cur = lineObjs[i].Transform.Position;
            if (cur.Y >= prev.Y) continue;
            var dir = PetCatchEffects.SafeNormal(cur - prev);
            if (!Physics.Raycast(prev, dir, out var rh, dis, Layers.Mask("Ground"))) continue;
            hit = true;
            if (groundEffect != null)
            {
                groundEffect.GameObject.SetActive(true);
                groundEffect.Transform.Position = rh.point;
            }
        }
        if (!hit) groundEffect?.GameObject.SetActive(false);
    }

    /// <summary>The next forward coordinate of a ball flying along the arc; the speed falls going up and rises coming down.</summary>
    public float MoveX(float x)
    {
        if (x <= 0) currSpeed = startSpeed;
        float s = b + 2 * a * x, dt = Time.DeltaTime;
        currSpeed += s > 0 ? -gravitySpeed * dt : gravitySpeed * dt;
        currSpeed = Math.Clamp(currSpeed, miniSpeed, maxSpeed);
        return x + MathF.Sqrt(currSpeed * dt) / (MathF.Abs(s) + 1);
    }
}
