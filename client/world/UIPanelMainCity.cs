using System.Numerics;
using Engine;

namespace Client;

/// <summary>The map touch panel; so far only its shared steering direction, which the keys and the joystick write.</summary>
public class UIPanelMainCity : Component
{
    /// <summary>The steering direction in the world plane (x, 0, z); zero when nothing steers.</summary>
    public static Vector3 moveDir;
}
