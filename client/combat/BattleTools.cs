using System.Numerics;
using Engine;

namespace Client;

/// <summary>Geometry and object helpers of the combat code.</summary>
public static class BattleTools
{
    /// <summary>The distance in the ground plane (height ignored).</summary>
    public static float GetDistanceFor2D(Vector3 start, Vector3 end)
    {
        float dx = end.X - start.X, dz = end.Z - start.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Puts the object and all its descendants on the layer.</summary>
    public static void ChangeAllLayer(Transform transform, int layer)
    {
        transform.GameObject.Layer = layer;
        for (int i = 0; i < transform.ChildCount; i++) ChangeAllLayer(transform.GetChild(i), layer);
    }
}
