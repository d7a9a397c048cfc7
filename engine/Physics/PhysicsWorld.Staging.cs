using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Large static meshes in and out over frames: prebuilt bodies wait for their collider (see <see cref="MeshPrebuild"/>),
/// and a static body of many shapes that loses its collider leaves the world a budget per frame. Such bodies are
/// inert meanwhile: no query, contact or trigger sees them.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A static mesh of at least this many triangles is worth building ahead and is released over frames.</summary>
    public const int LargeMeshShapes = 1024;
    /// <summary>Main-thread time per frame for releasing bodies.</summary>
    public const double ReleaseBudgetMs = 4;
    const int ReleaseBatch = 256;

    static readonly object inertTag = new();
    readonly List<MeshPrebuild> prebuilds = new();
    readonly List<RigidBody> releasing = new();
    readonly RigidBodyShape[] releaseBuffer = new RigidBodyShape[ReleaseBatch];

    /// <summary>Static bodies still leaving the world.</summary>
    public int ReleasingCount => releasing.Count;

    /// <summary>
    /// Starts making the static body of a mesh collider that will be enabled with this mesh, world scale and
    /// centre at this world pose (a pose that differs later still works; it only costs a move then).
    /// </summary>
    public MeshPrebuild PrebuildMesh(PhysicsMesh mesh, Vector3 scale, Vector3 center, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var p = new MeshPrebuild(this, mesh, scale, center, position, rotation);
        if (disposed) p.Abandon();
        else prebuilds.Add(p);
        return p;
    }

    internal void Forget(MeshPrebuild p) => prebuilds.Remove(p);

    internal RigidBody CreateInertBody(Vector3 position, Quaternion rotation)
    {
        var body = world.CreateRigidBody();
        body.Tag = inertTag;
        body.MotionType = MotionType.Static;
        body.AffectedByGravity = false;
        body.Position = position;
        body.Orientation = rotation;
        return body;
    }

    static bool IsInert(IDynamicTreeProxy proxy) => proxy is RigidBodyShape { RigidBody.Tag: var tag } && ReferenceEquals(tag, inertTag);

    // the first open prebuild of this collider's mesh, scale and centre, finished at once
    RigidBody? TakePrebuilt(MeshCollider c, out RigidBodyShape[] shapes)
    {
        shapes = Array.Empty<RigidBodyShape>();
        var mesh = c.Triangles;
        if (mesh == null) return null;
        for (int i = 0; i < prebuilds.Count; i++)
        {
            var p = prebuilds[i];
            if (!ReferenceEquals(p.Mesh, mesh) || p.Scale != c.builtScale || p.Center != c.center) continue;
            prebuilds.RemoveAt(i);
            return p.Take(out shapes);
        }
        return null;
    }

    // a body that lost its collider: small ones leave at once, large ones over frames
    void RemoveBody(RigidBody body)
    {
        if (body.MotionType != MotionType.Static || body.Shapes.Count < LargeMeshShapes) { world.Remove(body); return; }
        if (onBegin != null) body.BeginCollide -= onBegin;
        if (onEnd != null) body.EndCollide -= onEnd;
        ReleaseLater(body);
    }

    internal void ReleaseLater(RigidBody body)
    {
        // contacts go now: a pair the world already tracks would keep colliding (removing one wakes what rested on it)
        foreach (var arbiter in body.Contacts.ToArray()) world.Remove(arbiter);
        body.Tag = inertTag;
        body.SetActivationState(false);
        releasing.Add(body);
    }

    /// <summary>Takes shapes of released bodies out of the world for up to <paramref name="budgetMs"/> (at least one batch).</summary>
    public void RunReleases(double budgetMs = ReleaseBudgetMs)
    {
        if (releasing.Count == 0 || disposed) return;
        long start = Stopwatch.GetTimestamp();
        do
        {
            var body = releasing[^1];
            var list = body.Shapes;
            // from the end: the body's list then shrinks without shifting
            int n = Math.Min(ReleaseBatch, list.Count);
            for (int i = 0; i < n; i++) releaseBuffer[i] = list[list.Count - 1 - i];
            if (n > 0) body.RemoveShapes(new ArraySegment<RigidBodyShape>(releaseBuffer, 0, n), MassInertiaUpdateMode.Preserve);
            Array.Clear(releaseBuffer, 0, n);
            body.SetActivationState(false);   // removing wakes it: an awake body's boxes are refreshed each step
            if (body.Shapes.Count == 0) { world.Remove(body); releasing.RemoveAt(releasing.Count - 1); }
        }
        while (releasing.Count > 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs);
    }
}
