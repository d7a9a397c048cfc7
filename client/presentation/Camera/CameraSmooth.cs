/*
 * Computes one frame of spring easing and keeps no state of its own. The caller passes its
 * velocity by reference and must hand the same one back next frame, or the motion loses its
 * momentum. SmoothDampAngle reduces the angle case to the scalar one by way of DeltaAngle.
 */
using System.Numerics;

namespace Client;

/// <summary>
/// The critically damped spring every eased camera value uses: a smooth time, a maximum speed and a velocity the
/// caller keeps between frames. Scalar, vector and angle (degrees, the shortest way round) forms.
/// </summary>
public static class CameraSmooth
{
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float dt)
    {
        // The floor keeps a smooth time of zero from dividing by zero below.
        float s = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / s;
        float x = omega * dt;
        // Approximates exp(-x): for x = 1 it gives 0.3683 against 0.3679.
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float original = target;
        float maxChange = maxSpeed * s;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * e;
        float result = target + (change + temp) * e;
        // True when the step has passed the original target; the value then lands there with no
        // velocity, so it does not swing back.
        if (original - current > 0f == result > original)
        {
            result = original;
            velocity = 0f;
        }
        return result;
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, dt);

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float dt)
    {
        float s = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / s;
        float x = omega * dt;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var original = target;
        float maxChange = maxSpeed * s;
        float len = change.Length();
        // Shortening the whole vector keeps its direction, which clamping each axis would not.
        if (len > maxChange && len > 0) change *= maxChange / len;
        target = current - change;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * e;
        var result = target + (change + temp) * e;
        if (Vector3.Dot(original - current, result - original) > 0f)
        {
            result = original;
            velocity = Vector3.Zero;
        }
        return result;
    }

    /// <summary>The signed shortest turn from <paramref name="current"/> to <paramref name="target"/>, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // The % operator keeps the sign of the dividend: from 350 to 10 gives -340, then 20, and
        // from 10 to 350 gives 340, then -20.
        float d = (target - current) % 360f;
        if (d < 0) d += 360f;
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>
    /// The goal is restated next to current, so the result is not wrapped: easing from 350 to 10
    /// heads for 370.
    /// </summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float dt) =>
        SmoothDamp(current, current + DeltaAngle(current, target), ref velocity, smoothTime, float.PositiveInfinity, dt);

    /// <summary>An angle in [0, 360).</summary>
    public static float Wrap360(float a)
    {
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }
}
