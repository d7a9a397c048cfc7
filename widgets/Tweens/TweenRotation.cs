using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>Turns the object's local rotation between two sets of Euler angles (degrees).</summary>
public class TweenRotation : UITweener
{
    public Vector3 from, to;

    public Vector3 value { get => Transform.LocalEulerAngles; set => Transform.LocalEulerAngles = value; }

    protected override void OnUpdate(float f, bool finished) => value = Vector3.Lerp(from, to, f);
}
