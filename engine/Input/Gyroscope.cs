using System.Numerics;

namespace Engine;

/// <summary>
/// The device's gyroscope as a gravity vector in device axes. A desktop has none: the gravity is a simulated value,
/// (0, −1, 0) for a device held upright, that tests and developer tools set.
/// </summary>
public sealed class Gyroscope
{
    public static readonly Gyroscope device = new();
    public bool enabled;
    /// <summary>The gravity direction in device axes; set by hand on the desktop.</summary>
    public Vector3 gravity = new(0, -1, 0);
}
