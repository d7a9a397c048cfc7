using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Puts the colliders of its object under physics: dynamic bodies fall and collide, kinematic ones are moved
/// by code and push dynamic ones. The body's pose is written back to the transform after each physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    float massValue = 1f;
    bool gravity = true, kinematic;
    internal PhysicsWorld? world;
    internal RigidBody? body;
    internal int syncedVersion = int.MinValue;
    internal readonly List<Collider> colliders = new();
    internal int index = -1;

    public float mass
    {
        get => massValue;
        set { massValue = MathF.Max(value, 1e-6f); if (body != null && !kinematic) body.SetMassInertia(massValue); }
    }

    public bool useGravity
    {
        get => gravity;
        set { gravity = value; if (body != null) body.AffectedByGravity = value; }
    }

    public bool isKinematic
    {
        get => kinematic;
        set { kinematic = value; world?.ApplyMotion(this); }
    }

    public Vector3 velocity
    {
        get => body?.Velocity ?? Vector3.Zero;
        set { if (body != null) { body.Velocity = value; body.SetActivationState(true); } }
    }

    public Vector3 angularVelocity
    {
        get => body?.AngularVelocity ?? Vector3.Zero;
        set { if (body != null) { body.AngularVelocity = value; body.SetActivationState(true); } }
    }

    /// <summary>Adds a force (newtons) that acts over the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (body == null || kinematic) return;
        JVector f = force;
        body.AddForce(f, true);
    }

    public bool IsSleeping() => body == null || !body.IsActive;
    public void WakeUp() => body?.SetActivationState(true);
    public void Sleep() => body?.SetActivationState(false);

    /// <summary>Moves the body (and its object) to a pose at once; the next step continues from there.</summary>
    public void MovePosition(Vector3 position)
    {
        Transform.Position = position;
        world?.SyncTransforms();
    }

    protected internal override void OnEnable() => Host.Physics.Add(this);
    protected internal override void OnDisable() => world?.Remove(this);
}
