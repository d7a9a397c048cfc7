using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// An upright capsule moved by code: <see cref="Move"/> sweeps it, slides along walls, climbs steps up to
/// <see cref="stepOffset"/>, refuses slopes steeper than <see cref="slopeLimit"/>, and keeps
/// <see cref="skinWidth"/> away from what it touches. Put into a solid (placed there, or a solid placed on it),
/// the next move first takes it out to the nearest free place, or (stuck) leaves it where it is, warns once and
/// reports <see cref="CollisionFlags.Sides"/> until a move finds it free.
/// Other bodies collide with it; rays on its layer hit it. Sweeps: CharacterController.Sweep.cs.
/// </summary>
public sealed partial class CharacterController : CapsuleCollider
{
    const int MaxSlides = 4;
    const int MaxPushes = 4;
    const float MinMove = 1e-5f;
    const float ReachMargin = 0.1f;
    // where the last move left the capsule (free of solids): a move from anywhere else first checks where it stands
    Vector3 restedAt = new(float.NaN);
    bool stuck;   // the last move found no way out of a solid (warned once)
    Vector3 fallVelocity;

    public float skinWidth { get; set; } = 0.08f;
    public float slopeLimit { get; set; } = 45f;
    public float stepOffset { get; set; } = 0.3f;
    public float minMoveDistance { get; set; }
    /// <summary>
    /// A walk whose sweeps would meet nothing but one plane of walkable ground is solved as a ground follow (the same
    /// place and flags, without the sweeps); anything else in reach, or an edge under the feet, takes the sweeps.
    /// </summary>
    public bool followsGround { get; set; }
    /// <summary>How many moves were solved as a ground follow (a figure for benchmarks and checks).</summary>
    public int groundFollows { get; private set; }
    public bool isGrounded { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }
    /// <summary>The velocity of the last move: travelled distance over the frame's delta.</summary>
    public Vector3 velocity { get; private set; }

    public CharacterController() { height = 2f; radius = 0.5f; center = new Vector3(0f, 1f, 0f); }

    internal override bool NeedsOwnMotion => true;

    internal override RigidBodyShape[] CreateShapes(Vector3 scale)
    {
        var (r, half) = Dimensions(scale);
        return [new ControllerCapsule(r, half * 2f)];
    }

    /// <summary>Moves by <paramref name="motion"/> as far as the world allows; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var world = this.world ?? Host.Physics;
        if (this.world == null) return CollisionFlags.None;
        int mask = CollisionMask(world);
        world.SyncTransforms(mask | 1 << GameObject.Layer);
        var t = Transform;
        var scale = t.LossyScale;
        var offset = center * scale;
        var (r, half) = Dimensions(scale);
        var ctx = new Sweep(world, this, r, half, skinWidth, mask, MathF.Cos(slopeLimit * MathF.PI / 180f));
        var start = t.Position;
        // placed by code, perhaps into a solid: out to the nearest free place first
        if (start != restedAt || stuck)
        {
            bool wasStuck = stuck;
            stuck = !ctx.Free(start + offset, out var freed);
            if (stuck)
            {
                if (!wasStuck) Log.Warning($"CharacterController on {GameObject.Name}: stuck inside a solid at {start}, no free place near");
                collisionFlags = CollisionFlags.Sides;
                isGrounded = false;
                velocity = Vector3.Zero;
                return collisionFlags;
            }
            start = freed - offset;
        }
        if (motion.Length() < minMoveDistance)
        {
            if (start != t.Position) { t.Position = start; world.SyncTransforms(1 << GameObject.Layer); }
            restedAt = start;
            return collisionFlags;
        }

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        bool walks = horizontal.LengthSquared() > MinMove * MinMove;
        float step = walks ? MathF.Max(0f, stepOffset) : 0f;
        var flags = CollisionFlags.None;
        var from = start + offset;
        // everything the move's sweeps and rays can reach: up by the step and any rise, across, down by any fall
        float across = horizontal.Length() + skinWidth + r + ReachMargin;
        world.BeginMove(from - new Vector3(across, half + r + MathF.Max(-motion.Y, 0f) + skinWidth + ReachMargin, across),
            from + new Vector3(across, half + r + step + MathF.Max(motion.Y, 0f) + skinWidth + ReachMargin, across), mask, body);
        Vector3 c;
        try
        {
            if (followsGround && walks && motion.Y <= 0f && step > 0f && ctx.FollowGround(from, horizontal, motion.Y, step, start.Y, offset.Y, out c, out bool grounded))
            {
                flags = grounded ? CollisionFlags.Below : CollisionFlags.None;
                groundFollows++;
            }
            else c = Swept(ctx, from, horizontal, motion.Y, step, start, offset, ref flags);
        }
        finally { world.EndMove(); }
        var end = c - offset;
        t.Position = end;
        restedAt = end;
        world.SyncTransforms(1 << GameObject.Layer);
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Host.Clock.DeltaTime;
        velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>The move by its sweeps: up by the step, across, down; without the step when the lift found nothing to step onto.</summary>
    Vector3 Swept(in Sweep ctx, Vector3 from, Vector3 horizontal, float vertical, float step, Vector3 start, Vector3 offset, ref CollisionFlags flags)
    {
        var c = ctx.Run(from, horizontal, vertical, step, ref flags, out var ground);
        // a lift that did not end on something the feet may step onto is no step: the move again without it
        if (step > 0f && (flags & CollisionFlags.Below) != 0 && c.Y - offset.Y > start.Y + 1e-4f
                && !ctx.CanStepOnto(ground, c, start.Y - skinWidth + step))
        {
            flags = CollisionFlags.None;
            c = ctx.Run(from, horizontal, vertical, 0f, ref flags, out _);
        }
        return c;
    }

    /// <summary>
    /// Moves at <paramref name="speed"/> per second over the ground (its vertical part is ignored) while falling
    /// under <see cref="Physics.gravity"/>: the fall speeds up every frame in the air and stops on landing.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Host.Clock.DeltaTime;
        if (isGrounded) fallVelocity = Vector3.Zero;
        fallVelocity += Host.Physics.Gravity * dt;
        Move(new Vector3(speed.X, 0f, speed.Z) * dt + fallVelocity * dt);
        if (isGrounded) fallVelocity = Vector3.Zero;
        return isGrounded;
    }

    int CollisionMask(PhysicsWorld world) => world.CollisionMask(GameObject.Layer);
}
