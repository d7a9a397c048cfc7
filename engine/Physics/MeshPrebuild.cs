using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// A static triangle mesh made ready before its <see cref="MeshCollider"/> is enabled, so that no single frame
/// pays for a whole map's ground: the triangles become shapes on a worker thread (plain data, no engine object),
/// then <see cref="Step"/> puts them into the world a budget at a time on a body that nothing sees yet. The first
/// mesh collider enabled with the same mesh, scale and centre takes the body over; one never taken is released
/// (over frames) by <see cref="Dispose"/>. Made by <see cref="PhysicsWorld.PrebuildMesh"/>.
/// </summary>
public sealed class MeshPrebuild : IDisposable
{
    const int ShapesPerBatch = 256;
    readonly PhysicsWorld world;
    readonly Task<RigidBodyShape[]> shaping;
    RigidBodyShape[]? shapes;
    RigidBody? body;
    int added;
    bool failed;

    public PhysicsMesh Mesh { get; }
    public Vector3 Scale { get; }
    public Vector3 Center { get; }
    internal Vector3 Position { get; }
    internal Quaternion Rotation { get; }

    /// <summary>A collider took the body over, or the prebuild was disposed.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Every shape is in the world (or making them failed, and the collider will build its own).</summary>
    public bool IsReady => failed || (shapes != null && added == shapes.Length);

    internal MeshPrebuild(PhysicsWorld world, PhysicsMesh mesh, Vector3 scale, Vector3 center, Vector3 position, Quaternion rotation)
    {
        this.world = world;
        Mesh = mesh; Scale = scale; Center = center; Position = position; Rotation = rotation;
        var vertices = mesh.Vertices; var indices = mesh.Indices;
        shaping = Task.Run(() => PhysicsMesh.CreateShapes(vertices, indices, scale, center));
    }

    /// <summary>Adds shapes until <paramref name="budgetMs"/> is spent (at least one batch); true once ready.</summary>
    public bool Step(double budgetMs)
    {
        if (world.IsDisposed) Abandon();
        if (IsClosed || IsReady) return IsReady;
        long start = Stopwatch.GetTimestamp();
        // the last map's ground leaves first: while both lie in one place the broad phase pairs their triangles
        if (world.ReleasingCount > 0)
        {
            world.RunReleases(budgetMs);
            if (world.ReleasingCount > 0 || Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) return false;
        }
        if (shapes == null)
        {
            if (!shaping.IsCompleted) return false;
            if (!TakeShapes()) return true;
        }
        do AddBatch();
        while (added < shapes!.Length && Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs);
        return IsReady;
    }

    /// <summary>Finishes at once (waiting for the worker) and hands the body over; null when making it failed.</summary>
    internal RigidBody? Take(out RigidBodyShape[] taken)
    {
        taken = Array.Empty<RigidBodyShape>();
        if (shapes == null && !TakeShapes()) { IsClosed = true; return null; }
        while (added < shapes!.Length) AddBatch();
        IsClosed = true;
        var b = body ?? world.CreateInertBody(Position, Rotation);
        body = null;
        taken = shapes;
        return b;
    }

    bool TakeShapes()
    {
        try { shapes = shaping.GetAwaiter().GetResult(); return true; }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.Error($"mesh {Mesh.Name}: collision shapes could not be made ahead ({e.Message})");
            failed = true;
            return false;
        }
    }

    void AddBatch()
    {
        body ??= world.CreateInertBody(Position, Rotation);
        int n = Math.Min(ShapesPerBatch, shapes!.Length - added);
        if (n > 0) body.AddShapes(new ArraySegment<RigidBodyShape>(shapes, added, n), MassInertiaUpdateMode.Preserve);
        // adding wakes the body, and the broad phase would refresh every box of an awake body each step
        body.SetActivationState(false);
        added += n;
    }

    /// <summary>The world went away: the body went with it, and nothing is left to wait for.</summary>
    internal void Abandon()
    {
        IsClosed = true;
        failed = true;
        body = null;
    }

    /// <summary>Drops the prebuild: a body no collider took is released over the next frames.</summary>
    public void Dispose()
    {
        if (world.IsDisposed) Abandon();
        if (IsClosed) return;
        IsClosed = true;
        world.Forget(this);
        if (body != null) world.ReleaseLater(body);
        body = null;
    }
}
