using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A ray straight down (a ground probe) answered from the world's list of statics rather than the physics tree: a
/// large mesh's triangles from its <see cref="MeshGrid"/>, a small static's shapes by their boxes, each shape tested
/// with its own ray test and the nearest hit kept, as the tree does. Only on layers that no mover, controller or
/// static trigger is on; otherwise, or while a large mesh has no grid yet, the tree answers. A static's shapes are on
/// its own body, so the collider met is the static whose shape was hit (what <see cref="OwnerOf"/> finds).
/// </summary>
public sealed partial class PhysicsWorld
{
    int staticTriggerLayers;   // refreshed with the movers' layers

    static bool IsDown(JVector dir) => dir.X == 0f && dir.Z == 0f && dir.Y < 0f;

    // false when the tree must answer; otherwise found tells whether the ray hit, and owner whose shape it met
    bool DownRay(Vector3 origin, float max, int mask, out bool found, out Collider? owner, out JVector normal, out float lambda)
    {
        found = false; owner = null; normal = default; lambda = float.PositiveInfinity;
        RigidBodyShape? nearest = null;
        if ((mask & (MoverLayers() | staticTriggerLayers)) != 0) return false;
        // the shapes' own tests may take a point a hair outside their boxes
        float slack = 1e-3f + 1e-5f * MathF.Max(MathF.Abs(origin.X), MathF.Abs(origin.Z));
        float x0 = origin.X - slack, x1 = origin.X + slack, z0 = origin.Z - slack, z1 = origin.Z + slack;
        float top = origin.Y + slack, bottom = origin.Y - max - slack;
        JVector o = origin, down = -JVector.UnitY;
        for (int i = 0; i < statics.Count; i++)
        {
            var s = statics[i];
            if (((mask >> s.GameObject.Layer) & 1) == 0) continue;
            if (s.staticMin.X > x1 || s.staticMax.X < x0 || s.staticMin.Z > z1 || s.staticMax.Z < z0 || s.staticMin.Y > top || s.staticMax.Y < bottom) continue;
            if (s.shapes.Length >= GridShapes && s is MeshCollider)
            {
                if (s.gridRefused || GridOf(s) is not { } grid) return false;
                var before = nearest;
                grid.RayDown(o, x0, z0, x1, z1, max, ref nearest, ref normal, ref lambda);
                if (!ReferenceEquals(nearest, before)) owner = s;
                continue;
            }
            foreach (var shape in s.shapes)
            {
                var box = shape.WorldBoundingBox;
                if (box.Min.X > x1 || box.Max.X < x0 || box.Min.Z > z1 || box.Max.Z < z0) continue;
                if (shape.RayCast(o, down, out var n, out float l) && l <= max && l < lambda) { lambda = l; nearest = shape; normal = n; owner = s; }
            }
        }
        found = nearest != null;
        return true;
    }
}
