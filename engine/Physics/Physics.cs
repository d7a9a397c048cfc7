/*
 * Forwards static calls to the physics world of the current engine host, so callers need no
 * reference to a world. The class keeps no state: its members look the world up anew through one
 * private property and pass their arguments on unchanged. A host must be current before they are
 * used.
 */
using System.Numerics;

namespace Engine;

/// <summary>Physics of the current host: queries, gravity and the layer matrix (see <see cref="PhysicsWorld"/>).</summary>
public static class Physics
{
    /// <summary>
    /// Looked up on each access rather than cached, so a change of host takes effect at the next
    /// call; with none current it throws InvalidOperationException.
    /// </summary>
    static PhysicsWorld World => (EngineHost.Current ?? throw new InvalidOperationException("no engine host")).Physics;

    public static Vector3 gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>
    /// The default mask −1 has all 32 bits set, and the default distance is unbounded.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask);

    /// <summary>
    /// Unlike the ray queries, maxDistance has no default here: the caller must state one.
    /// </summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = -1) =>
        World.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask);

    public static int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask = -1) =>
        World.CapsuleCastNonAlloc(point1, point2, radius, direction, results, maxDistance, layerMask);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);
    public static void SyncTransforms() => World.SyncTransforms();
}
