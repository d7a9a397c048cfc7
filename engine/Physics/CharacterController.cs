using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// An upright capsule moved by code: <see cref="Move"/> sweeps it, slides along walls, climbs steps up to
/// <see cref="stepOffset"/>, refuses slopes steeper than <see cref="slopeLimit"/>, and keeps
/// <see cref="skinWidth"/> away from what it touches. Other bodies collide with it; rays on its layer hit it.
/// </summary>
public sealed class CharacterController : CapsuleCollider
{
    const int MaxSlides = 4;
    const float MinMove = 1e-5f;

    public float skinWidth { get; set; } = 0.08f;
    public float slopeLimit { get; set; } = 45f;
    public float stepOffset { get; set; } = 0.3f;
    public float minMoveDistance { get; set; }
    public bool isGrounded { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }
    /// <summary>The velocity of the last move: travelled distance over the frame's delta.</summary>
    public Vector3 velocity { get; private set; }

    public CharacterController() { height = 2f; radius = 0.5f; center = new Vector3(0f, 1f, 0f); }

    internal override bool NeedsOwnMotion => true;

    internal override RigidBodyShape[] CreateShapes(Vector3 scale)
    {
        var (r, half) = Dimensions(scale);
        return [new CapsuleShape(r, half * 2f)];
    }

    /// <summary>Moves by <paramref name="motion"/> as far as the world allows; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var world = this.world ?? Host.Physics;
        if (this.world == null) return CollisionFlags.None;
        int mask = CollisionMask(world);
        world.SyncTransforms(mask | 1 << GameObject.Layer);
        if (motion.Length() < minMoveDistance) return collisionFlags;
        var t = Transform;
        var start = t.Position;
        var scale = t.LossyScale;
        var offset = center * scale;
        var (r, half) = Dimensions(scale);
        var ctx = new Sweep(world, this, r, half, skinWidth, mask, MathF.Cos(slopeLimit * MathF.PI / 180f));

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        bool walks = horizontal.LengthSquared() > MinMove * MinMove;
        float step = walks ? MathF.Max(0f, stepOffset) : 0f;
        var flags = CollisionFlags.None;
        var c = ctx.Run(start + offset, horizontal, motion.Y, step, ref flags, out var groundNormal);
        // a step that lands on a slope too steep to stand on is no step
        if (step > 0f && (flags & CollisionFlags.Below) != 0 && groundNormal.Y < ctx.MinGroundY && c.Y - offset.Y > start.Y + 1e-4f)
        {
            flags = CollisionFlags.None;
            c = ctx.Run(start + offset, horizontal, motion.Y, 0f, ref flags, out _);
        }
        var end = c - offset;
        t.Position = end;
        world.SyncTransforms(1 << GameObject.Layer);
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Host.Clock.DeltaTime;
        velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Moves with gravity (<see cref="Physics.gravity"/>) over the frame's delta and <paramref name="speed"/> per second.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Host.Clock.DeltaTime;
        Move(new Vector3(speed.X, 0f, speed.Z) * dt + Host.Physics.Gravity * dt * dt);
        return isGrounded;
    }

    int CollisionMask(PhysicsWorld world) => world.CollisionMask(GameObject.Layer);

    /// <summary>The sweeps of one move: up by the step, across (sliding), down by the step plus any fall.</summary>
    readonly struct Sweep(PhysicsWorld world, CharacterController self, float radius, float half, float skin, int mask, float minGroundY)
    {
        public float MinGroundY => minGroundY;

        public Vector3 Run(Vector3 c, Vector3 horizontal, float vertical, float step, ref CollisionFlags flags, out Vector3 groundNormal)
        {
            groundNormal = Vector3.UnitY;
            float up = step + MathF.Max(vertical, 0f);
            if (up > 0f && Cast(c, Vector3.UnitY, up, out float d, out _))
            {
                if (d - skin < up && vertical > 0f) flags |= CollisionFlags.Above;
                up = MathF.Max(0f, d - skin);
            }
            c.Y += up;
            c = Slide(c, horizontal, ref flags);
            float down = MathF.Max(0f, up - MathF.Max(vertical, 0f)) + MathF.Max(-vertical, 0f);
            if (down > 0f)
            {
                if (Cast(c, -Vector3.UnitY, down + skin, out float fall, out var n))
                {
                    c.Y -= MathF.Max(0f, fall - skin);
                    flags |= CollisionFlags.Below;
                    groundNormal = n;
                }
                else if (GroundAt(c, out float lift, out n))
                {
                    // set down touching the ground or a little into it: a sweep from there sees no ground, so it
                    // would fall through; it stands on it, back at its skin's width
                    c.Y += lift;
                    flags |= CollisionFlags.Below;
                    groundNormal = n;
                }
                else c.Y -= down;
            }
            return c;
        }

        Vector3 Slide(Vector3 c, Vector3 move, ref CollisionFlags flags)
        {
            for (int i = 0; i < MaxSlides; i++)
            {
                float dist = move.Length();
                if (dist < MinMove) break;
                var dir = move / dist;
                if (!Cast(c, dir, dist + skin, out float d, out var n)) { c += move; break; }
                float travel = MathF.Max(0f, d - skin);
                c += dir * travel;
                flags |= n.Y < -0.5f ? CollisionFlags.Above : CollisionFlags.Sides;
                var rest = move - dir * travel;
                // walls stay walls: the slide keeps to the ground plane
                var wall = new Vector3(n.X, 0f, n.Z);
                float wl = wall.Length();
                if (wl < 1e-4f) break;
                wall /= wl;
                move = rest - wall * Vector3.Dot(rest, wall);
                move.Y = 0f;
            }
            return c;
        }

        /// <summary>
        /// Ground that the lower end touches or sinks into (up to its radius): a ray down from the centre of the lower
        /// sphere; <paramref name="lift"/> takes the feet back to the skin's width above it.
        /// </summary>
        bool GroundAt(Vector3 c, out float lift, out Vector3 normal)
        {
            var low = c - new Vector3(0f, half, 0f);
            lift = 0f;
            normal = Vector3.UnitY;
            if (!world.Raycast(low, -Vector3.UnitY, out var hit, radius + skin, mask, self.body) || hit.normal.Y < minGroundY) return false;
            lift = MathF.Max(0f, hit.point.Y + skin - (low.Y - radius));
            normal = hit.normal;
            return true;
        }

        bool Cast(Vector3 c, Vector3 dir, float dist, out float d, out Vector3 normal)
        {
            var p1 = c - new Vector3(0f, half, 0f);
            var p2 = c + new Vector3(0f, half, 0f);
            if (world.CapsuleCast(p1, p2, radius, dir, out var hit, dist, mask, self.body))
            {
                d = hit.distance;
                normal = hit.normal;
                return true;
            }
            d = dist;
            normal = Vector3.UnitY;
            return false;
        }
    }
}
