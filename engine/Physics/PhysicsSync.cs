using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>Pose sync: what code wrote into transforms reaches the bodies before a query or a step.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Copies poses that code wrote into transforms to the bodies (cheap when nothing moved).</summary>
    public void SyncTransforms() => SyncTransforms(-1);

    /// <summary>
    /// Copies the poses a query on <paramref name="layerMask"/> can see. Moved objects wait by layer until a query
    /// looks at their layer or the physics steps, so probes of one layer do not pay for movers on another.
    /// </summary>
    internal void SyncTransforms(int layerMask)
    {
        if (disposed) return;
        int stamp = Transform.ChangeStamp;
        // on a full sync (below) every pose is read anyway: none now
        if (Transform.MovedPhysics.Count > 0) CollectMoved(stamp == syncedStamp ? layerMask : 0);
        if (stamp != syncedStamp)
        {
            for (int i = 0; i < colliders.Count; i++) Sync(colliders[i]);
            for (int i = 0; i < rigidbodies.Count; i++) Sync(rigidbodies[i]);
            syncedStamp = stamp;
            layerMask = -1;   // every waiting pose is current now: let the buckets go
            moverLayersStale = true;   // perhaps a layer changed
        }
        int need = pendingLayers & layerMask;
        while (need != 0)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(need);
            need &= need - 1;
            var bucket = pending[layer];
            for (int i = 0; i < bucket.Count; i++) SyncOwn(bucket[i]);
            bucket.Clear();
            pendingLayers &= ~(1 << layer);
        }
    }

    readonly List<Transform>[] pending = Enumerable.Range(0, Layers.Count).Select(_ => new List<Transform>()).ToArray();
    int pendingLayers;

    // moved transforms with colliders of this world on a layer of syncNow are synced now (in the one look at their
    // components), others go to their layer's bucket; another host's wait for it
    void CollectMoved(int syncNow)
    {
        var moved = Transform.MovedPhysics;
        int keep = 0;
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            var go = t.GameObject;
            bool now = ((syncNow >> go.Layer) & 1) != 0;
            bool mine = false, foreign = false;
            foreach (var comp in t.PhysicsParts)
            {
                if (comp is Rigidbody rb)
                {
                    if (rb.world == this) { mine = true; if (now) Sync(rb); }
                    else if (rb.world != null) foreign = true;
                }
                else if (comp is Collider c)
                {
                    if (c.world == this) { mine = true; if (now) Sync(c); }
                    else if (c.world != null) foreign = true;
                }
            }
            if (mine && now) t.physicsMoved = false;
            else if (mine) { pending[go.Layer].Add(t); pendingLayers |= 1 << go.Layer; }
            else if (foreign) moved[keep++] = t;
            else t.physicsMoved = false;
        }
        moved.RemoveRange(keep, moved.Count - keep);
    }

    void SyncOwn(Transform t)
    {
        t.physicsMoved = false;
        foreach (var comp in t.PhysicsParts)
        {
            if (comp is Collider c && c.world == this) Sync(c);
            else if (comp is Rigidbody rb && rb.world == this) Sync(rb);
        }
    }

    void Sync(Collider c)
    {
        int v = c.Transform.ChainVersion;
        if (v == c.syncedVersion) return;
        c.syncedVersion = v;
        if (c.Transform.LossyScale != c.builtScale) { Rebuild(c); return; }
        if (c.attached == null) PoseCollider(c);
    }

    void Sync(Rigidbody rb)
    {
        int v = rb.Transform.ChainVersion;
        if (v == rb.syncedVersion) return;
        rb.syncedVersion = v;
        PoseBody(rb);
    }

    void PoseCollider(Collider c)
    {
        var t = c.Transform;
        var rot = t.Rotation;
        var pos = t.Position;
        if (c is not MeshCollider) pos += Vector3.Transform(c.center * c.builtScale, rot);
        var body = c.body!;
        if (c.shapes is [ControllerCapsule cap])
        {
            PoseController(body, cap, pos, rot);
            if (c.inCells) controllerCells.Place(c, cap.WorldBoundingBox);
            return;
        }
        // each set refreshes the body's bounds: leave alone what did not change
        bool moved = false;
        if ((Vector3)body.Position != pos) { body.Position = pos; moved = true; }
        if ((Quaternion)body.Orientation != rot) { body.Orientation = rot; moved = true; }
        if (!moved) return;
        c.grid?.Release();
        c.grid = null;   // a grid in the making is checked against the pose when it is done
        if (c.listIndex >= 0 && !c.listedMoving) StaticBox(c);
    }

    /// <summary>
    /// A controller's pose, moved every frame: inside the wide leaf the tree keeps for its capsule the body moves alone
    /// (no tree update); out of it, or with contacts to refresh, the body is set the usual way and the tree gets a new
    /// wide leaf about it. Every query sees the capsule where it is either way. While the world has no dynamic body the
    /// controller's body is left asleep (a set pose would wake it): the step then neither updates it nor refits its leaf.
    /// </summary>
    void PoseController(RigidBody body, ControllerCapsule cap, Vector3 pos, Quaternion rot)
    {
        ref var data = ref body.Data;
        if ((Vector3)data.Position == pos && (Quaternion)data.Orientation == rot) return;
        bool rest = dynamicBodies == 0 && body.Contacts.Count == 0;
        if (body.Contacts.Count == 0)
        {
            var oldPos = data.Position;
            var oldRot = data.Orientation;
            data.Position = pos;
            data.Orientation = rot;
            cap.UpdateWorldBoundingBox();
            if (world.DynamicTree.Nodes[((IDynamicTreeProxy)cap).NodePtr].ExpandedBox.Contains(cap.WorldBoundingBox))
            {
                if (rest) Rest(body);
                else body.SetActivationState(true);   // moved: awake, as a set pose would keep it
                return;
            }
            data.Position = oldPos;
            data.Orientation = oldRot;
        }
        // the leaf reaches ahead along this move too: a walk goes on the same way for a while
        var ahead = (pos - (Vector3)data.Position) * ControllerCapsule.LeadMoves;
        float al = ahead.Length();
        cap.ahead = al > ControllerCapsule.MaxLead ? ahead * (ControllerCapsule.MaxLead / al) : ahead;
        cap.room = ControllerCapsule.LeafRoom;
        data.Orientation = rot;
        if (rest)
        {
            // what setting the position does for a kinematic body without contacts, the wake aside
            data.Position = pos;
            world.DynamicTree.Update(cap);
            Rest(body);
        }
        else body.Position = pos;
        cap.room = 0f;
        cap.ahead = Vector3.Zero;
        cap.UpdateWorldBoundingBox();
    }

    // an awake controller goes to sleep at the next step; one asleep stays so
    static void Rest(RigidBody body)
    {
        if (body.IsActive) body.SetActivationState(false);
    }

    void PoseBody(Rigidbody rb)
    {
        var body = rb.body!;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        if (!rb.isKinematic) body.SetActivationState(true);
    }

}

/// <summary>
/// A character controller's capsule. While <see cref="room"/> is set its box takes in that much room all round and
/// reaches <see cref="ahead"/>: the tree then makes a leaf wide enough for the next moves to stay inside (see
/// PhysicsWorld.PoseController).
/// </summary>
internal sealed class ControllerCapsule(float radius, float length) : CapsuleShape(radius, length)
{
    internal const float LeafRoom = 0.5f, LeadMoves = 8f, MaxLead = 2f;
    internal float room;
    internal Vector3 ahead;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        if (!(room > 0f)) return;
        box.Min -= new JVector(room) - Vector3.Min(ahead, Vector3.Zero);
        box.Max += new JVector(room) + Vector3.Max(ahead, Vector3.Zero);
    }
}

