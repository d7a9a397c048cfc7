using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The queries of one controller move: what the move can reach is gathered once (a box around all of its sweeps),
/// then its casts and rays run over that short list, triangles and upright capsules solved exactly. Nothing walks the
/// physics tree: the world keeps its static colliders (a large mesh's triangles binned in a <see cref="MeshGrid"/>)
/// and the colliders on moving bodies in lists of their own. A cast or ray that leaves the box goes to the tree.
/// </summary>
public sealed partial class PhysicsWorld
{
    static readonly Vector3 Pad = new(1e-3f);

    /// <summary>A static mesh of at least this many triangles is binned in a grid for controller moves.</summary>
    const int GridShapes = 64;

    readonly MoveReach reach = new();
    JBoundingBox reachBox;
    int reachMask;
    RigidBody? reachIgnore;
    bool moveOpen, gathered;
    readonly List<Collider> statics = new();  // solid colliders on static bodies
    readonly List<Collider> movers = new();   // colliders on moving bodies, controllers aside
    readonly ControllerCells controllerCells = new();
    readonly List<Collider> nearControllers = new();
    int controllerCount;
    int moverLayers;
    bool moverLayersStale;

    /// <summary>
    /// Opens a move's queries over the box, on <paramref name="mask"/>, other than <paramref name="ignore"/> (the
    /// controller's own body) and triggers. Poses must be synced.
    /// </summary>
    internal void BeginMove(Vector3 min, Vector3 max, int mask, RigidBody? ignore)
    {
        reach.count = 0;
        moveOpen = !disposed;
        gathered = false;
        reachBox = new JBoundingBox(min, max);
        reachMask = mask;
        reachIgnore = ignore;
    }

    /// <summary>Closes the move's queries and lets go of what they held.</summary>
    internal void EndMove()
    {
        reach.Clear();
        reachIgnore = null;
        moveOpen = false;
    }

    // on the move's first cast or ray (a move that casts nothing gathers nothing)
    void GatherReach()
    {
        gathered = true;
        Vector3 lo = reachBox.Min, hi = reachBox.Max;
        for (int i = 0; i < statics.Count; i++)
        {
            var s = statics[i];
            if (!Overlaps(s.staticMin, s.staticMax, lo, hi) || ((reachMask >> s.GameObject.Layer) & 1) == 0) continue;
            if (s.shapes.Length >= GridShapes && s is MeshCollider && !s.gridRefused)
            {
                if (GridOf(s) is { } grid) grid.Gather(lo, hi, s, reach);
                else GatherFromTree(s);
                continue;
            }
            AddShapes(s, lo, hi);
        }
        if ((reachMask & MoverLayers()) == 0) return;
        controllerCells.Collect(lo, hi, nearControllers);
        foreach (var m in nearControllers) AddMover(m, lo, hi);
        nearControllers.Clear();
        for (int i = 0; i < movers.Count; i++) AddMover(movers[i], lo, hi);
    }

    void AddMover(Collider m, Vector3 lo, Vector3 hi)
    {
        if (((reachMask >> m.GameObject.Layer) & 1) == 0 || m.isTrigger || ReferenceEquals(m.body, reachIgnore)) return;
        AddShapes(m, lo, hi);
    }

    /// <summary>
    /// Makes the grids of the large static meshes now, waiting for the workers (the end of a map's loading, or a
    /// test that wants the moves' steady state); otherwise a grid is made after the first move that needs it.
    /// </summary>
    public void FinishMeshGrids()
    {
        if (disposed) return;
        SyncTransforms();
        foreach (var s in statics)
        {
            if (s.shapes.Length < GridShapes || s is not MeshCollider) continue;
            // a faulted worker is not thrown here: the next look at the grid logs it
            for (int i = 0; i < 2 && !s.gridRefused && GridOf(s) == null; i++)
                if (s.gridTask is IAsyncResult making) making.AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(30));
        }
    }

    // A large mesh's grid, made on a worker from the mesh's triangles and the body's pose read here; null until it
    // is ready. One is made at a time: one made for a pose or shapes the collider no longer has is dropped and made
    // again for the present ones.
    static MeshGrid? GridOf(Collider s)
    {
        if (s.grid != null) return s.grid;
        ref var data = ref s.body!.Data;
        if (s.gridTask is { } task)
        {
            if (!task.IsCompleted) return null;
            s.gridTask = null;
            if (!task.IsCompletedSuccessfully)
            {
                var e = task.Exception?.GetBaseException();
                Log.Error($"MeshCollider on {s.GameObject.Name}: no grid for controller moves ({e?.GetType().Name}: {e?.Message}); they read its triangles from the tree");
                s.gridRefused = true;
                return null;
            }
            var made = task.Result;
            if (made == null) { s.gridRefused = true; return null; }
            if (made.IsFor(s.shapes, data.Position, data.Orientation)) return s.grid = made;
            made.Release();
        }
        s.gridTask = MakeGrid(s.shapes, data.Position, data.Orientation);
        return null;
    }

    // apart from GridOf: the lambda's captures would be allocated on every call of the method that holds them
    static Task<MeshGrid?> MakeGrid(RigidBodyShape[] shapes, JVector position, JQuaternion orientation) =>
        Task.Run(() => MeshGrid.Build(shapes, position, orientation));

    struct OwnSink(PhysicsWorld world, Collider owner) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (item is TriangleShape tri && ReferenceEquals(tri.RigidBody, owner.body)) world.AddTriangle(tri, owner);
        }
    }

    // a large mesh whose grid is not made yet: its triangles in the move's box, from the tree
    void GatherFromTree(Collider s)
    {
        var sink = new OwnSink(this, s);
        world.DynamicTree.Query(ref sink, in reachBox);
    }

    void AddTriangle(TriangleShape tri, Collider owner)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja, b = jb, c = jc;
        reach.AddTriangle(tri, owner, a, b, c, Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
    }

    // the layers that movers are on (read again after a layer changed)
    int MoverLayers()
    {
        if (moverLayersStale)
        {
            moverLayers = 0;
            staticTriggerLayers = 0;
            foreach (var m in movers) moverLayers |= 1 << m.GameObject.Layer;
            foreach (var c in colliders)
            {
                if (c.inCells) moverLayers |= 1 << c.GameObject.Layer;
                else if (c.isTrigger && !c.listedMoving) staticTriggerLayers |= 1 << c.GameObject.Layer;
            }
            moverLayersStale = false;
        }
        return moverLayers;
    }

    void AddShapes(Collider owner, Vector3 lo, Vector3 hi)
    {
        foreach (var shape in owner.shapes)
        {
            var box = shape.WorldBoundingBox;
            if (!Overlaps(box.Min, box.Max, lo, hi)) continue;
            if (shape is TriangleShape tri)
            {
                tri.GetWorldVertices(out var ja, out var jb, out var jc);
                reach.AddTriangle(shape, owner, ja, jb, jc, box.Min, box.Max);
            }
            else reach.AddShape(shape, owner, shape is CapsuleShape ? MoveReach.Kind.UprightCapsule : MoveReach.Kind.Other, box.Min, box.Max);
        }
    }

    // a built collider joins the statics (solid ones) or the movers; a static one that moves loses its grid
    void Listed(Collider c)
    {
        c.listedMoving = c.body!.MotionType != MotionType.Static;
        if (c.shapes is [ControllerCapsule cap])
        {
            // room for the crowd when it comes, not while it roams
            controllerCount++;
            controllerCells.Reserve(controllerCount);
            nearControllers.EnsureCapacity(controllerCount);
            controllerCells.Place(c, cap.WorldBoundingBox);
            moverLayersStale = true;
        }
        else if (c.listedMoving) { c.listIndex = movers.Count; movers.Add(c); moverLayersStale = true; }
        else if (!c.isTrigger) { c.listIndex = statics.Count; statics.Add(c); StaticBox(c); }
        else moverLayersStale = true;   // a static trigger: the tree answers rays on its layer
    }

    // a static's box round its shapes where they are now (a move skips a static whose box it misses)
    static void StaticBox(Collider c)
    {
        if (c.shapes.Length == 0) { c.staticMin = new Vector3(float.PositiveInfinity); c.staticMax = new Vector3(float.NegativeInfinity); return; }
        var box = c.shapes[0].WorldBoundingBox;
        for (int i = 1; i < c.shapes.Length; i++) JBoundingBox.CreateMerged(box, c.shapes[i].WorldBoundingBox, out box);
        c.staticMin = box.Min;
        c.staticMax = box.Max;
    }

    void Unlisted(Collider c)
    {
        if (c.inCells)
        {
            controllerCells.Remove(c);
            controllerCount--;
            moverLayersStale = true;
        }
        if (c.isTrigger) moverLayersStale = true;
        if (c.listIndex < 0) return;
        var list = c.listedMoving ? movers : statics;
        SwapRemove(list, c.listIndex, static (x, i) => x.listIndex = i);
        moverLayersStale |= c.listedMoving;
        c.listIndex = -1;
        c.grid?.Release();
        c.grid = null;
        c.gridTask = null;
        c.gridRefused = false;
    }

    static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    bool InReach(Vector3 min, Vector3 max) =>
        min.X >= reachBox.Min.X && min.Y >= reachBox.Min.Y && min.Z >= reachBox.Min.Z
        && max.X <= reachBox.Max.X && max.Y <= reachBox.Max.Y && max.Z <= reachBox.Max.Z;

    /// <summary>The nearest hit of the move's capsule swept along the unit <paramref name="dir"/>, as <see cref="CapsuleCast"/> with its own body ignored.</summary>
    internal bool MoveCast(Vector3 p1, Vector3 p2, float radius, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!moveOpen || !(maxDistance > 0f) || !(radius > 0f)) return false;
        var end = dir * maxDistance;
        var lo = Vector3.Min(p1, p2) - new Vector3(radius) + Vector3.Min(end, Vector3.Zero);
        var hi = Vector3.Max(p1, p2) + new Vector3(radius) + Vector3.Max(end, Vector3.Zero);
        if (!InReach(lo, hi)) return CapsuleCast(p1, p2, radius, dir, out hit, maxDistance, reachMask, reachIgnore);
        if (!gathered) GatherReach();

        BeginSweep(p1, p2, radius, dir, maxDistance);
        queryIgnore = reachIgnore;
        Collider? solved = null;
        float solvedAt = float.PositiveInfinity;
        Vector3 solvedP = default, solvedN = default;
        swept = null;
        sweptAt = float.PositiveInfinity;
        // out of this sweep's own box (the move's is wider): out of its reach
        lo -= Pad;
        hi += Pad;
        var boxes = reach.boxes;
        for (int i = 0, count = reach.count; i < count; i++)
        {
            ref var e = ref boxes[i];
            if (!Overlaps(e.min, e.max, lo, hi)) continue;
            bool? exact = null;
            float lambda = 0f;
            Vector3 point = default, normal = default;
            if (e.kind == MoveReach.Kind.Triangle)
            {
                ref var t = ref reach.corners[i];
                if (!CanReach(t.a, t.b, t.c)) continue;
                exact = TriangleHit(t.a, t.b, t.c, out lambda, out point, out normal);
            }
            else if (e.kind == MoveReach.Kind.UprightCapsule && sweepUpright) exact = UprightCapsuleHit((CapsuleShape)reach.sources[i].shape, out lambda, out point, out normal);
            if (exact == false) continue;
            ref var src = ref reach.sources[i];
            if (exact == true)
            {
                if (lambda > sweepBest) continue;
                sweepBest = solvedAt = lambda;
                solved = src.owner; solvedP = point; solvedN = normal;
                continue;
            }
            NarrowSweep(src.shape, src.owner);
        }
        queryIgnore = null;
        touchProxy = null;
        var narrow = swept;
        swept = null;
        if (solved != null && solvedAt <= sweptAt)
        {
            hit = new RaycastHit(solvedP, solvedN, solvedAt, solved);
            return true;
        }
        if (narrow == null) return false;
        hit = new RaycastHit(sweptP, sweptN, sweptAt, narrow);
        return true;
    }

    // the running move sweep's nearest hit from the narrow phase
    Collider? swept;   // whose shape it hit
    float sweptAt;
    Vector3 sweptP, sweptN;

    // the narrow phase decides; overlaps at the start count only as a solid the sweep starts touching and moves into
    void NarrowSweep(RigidBodyShape shape, Collider owner)
    {
        // another capsule, in closed form where the start decides: one the sweep's capsule clearly starts inside
        // blocks it if the move goes into it; one it starts clear of is never met while the move does not come nearer
        // (the distance of a capsule moving straight from another only falls from where it is falling)
        if (shape is CapsuleShape cap)
        {
            CapsuleAxis(cap, out var b1, out var b2);
            if (CapsuleContact.Solve(sweepP1, sweepP2, sweepRadius, b1, b2, cap.Radius, out _, out var onB, out var into, out float depth))
            {
                float closing = Vector3.Dot(into, sweepDir);
                if (depth < 0f && closing <= 0f) return;
                if (depth > 1e-3f)
                {
                    if (!(closing > 1e-3f)) return;
                    sweepBest = sweptAt = 0f;
                    swept = owner; sweptP = onB; sweptN = -into;
                    return;
                }
            }
            // one stood on the other's axis (characters sent to one spot): no way out is nearer than another, so none
            // says a move goes into it; the move is let go, which takes them apart (along the axis, exactly so)
            else if (CapsuleContact.Stacked(sweepP1, sweepP2, b1, b2)) return;
        }
        var (center, orientation, half) = CapsulePose(sweepP1, sweepP2);
        var support = SupportPrimitives.CreateCapsule(sweepRadius, half);
        JVector dir = sweepDir;
        if (!shape.Sweep(support, orientation, center, dir, out _, out var pointB, out var sweepNormal, out float l)) return;
        if (!(l > 0f || ((Vector3)sweepNormal).LengthSquared() > 0f))
        {
            if (!StartTouchBlocks(shape)) return;
            l = 0f; pointB = touchPoint; sweepNormal = -touchNormal;
        }
        else if (l > sweepBest) return;
        sweepBest = sweptAt = l;
        swept = owner; sweptP = pointB; sweptN = SurfaceNormal(sweepNormal, dir);
    }

    /// <summary>The nearest hit of a ray along the unit <paramref name="dir"/> within the move's reach, as <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/> with its own body ignored.</summary>
    internal bool MoveRay(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!moveOpen || !(maxDistance > 0f)) return false;
        var end = origin + dir * maxDistance;
        if (!InReach(Vector3.Min(origin, end), Vector3.Max(origin, end))) return Raycast(origin, dir, out hit, maxDistance, reachMask, reachIgnore);
        if (!gathered) GatherReach();
        Collider? nearest = null;
        float best = maxDistance;
        Vector3 bestNormal = default;
        JVector o = origin, jd = dir;
        var rayLo = Vector3.Min(origin, end);
        var rayHi = Vector3.Max(origin, end);
        var boxes = reach.boxes;
        for (int i = 0, count = reach.count; i < count; i++)
        {
            ref var e = ref boxes[i];
            if (!Overlaps(e.min, e.max, rayLo - Pad, rayHi + Pad)) continue;
            float lambda;
            Vector3 normal;
            if (e.kind == MoveReach.Kind.Triangle)
            {
                ref var t = ref reach.corners[i];
                if (!RayTriangle(origin, dir, t.a, t.b, t.c, out lambda, out normal)) continue;
            }
            else
            {
                if (!reach.sources[i].shape.RayCast(o, jd, out var jn, out lambda) || lambda < 0f) continue;
                normal = jn;
            }
            if (lambda > best || nearest != null && lambda == best) continue;
            best = lambda; nearest = reach.sources[i].owner; bestNormal = normal;
        }
        if (nearest == null) return false;
        hit = new RaycastHit(origin + dir * best, bestNormal, best, nearest);
        return true;
    }

    /// <summary>
    /// A ray on a triangle's front (the side its corners run counter-clockwise about), edges included so that a ray
    /// along an edge two triangles share hits one; the normal faces the ray.
    /// </summary>
    static bool RayTriangle(Vector3 origin, Vector3 dir, Vector3 wa, Vector3 wb, Vector3 wc, out float lambda, out Vector3 normal)
    {
        lambda = 0f; normal = default;
        // about the ray's origin, for precision far from the origin
        Vector3 a = wa - origin, b = wb - origin, c = wc - origin;
        var n = Vector3.Cross(b - a, c - a);
        float dn = Vector3.Dot(dir, n);
        if (!(dn < 0f)) return false;   // the back, or along the plane
        float h = Vector3.Dot(a, n);
        if (h > 0f) return false;       // the origin behind the plane
        lambda = h / dn;
        var p = lambda * dir;
        float room = -1e-6f * n.LengthSquared();
        if (Vector3.Dot(Vector3.Cross(b - a, p - a), n) < room || Vector3.Dot(Vector3.Cross(c - b, p - b), n) < room
            || Vector3.Dot(Vector3.Cross(a - c, p - c), n) < room) return false;
        normal = Vector3.Normalize(n);
        return true;
    }
}
