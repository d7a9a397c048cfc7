using System.Numerics;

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
        if (Transform.MovedPhysics.Count > 0) CollectMoved();
        int stamp = Transform.ChangeStamp;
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

    // moved transforms with colliders of this world go to their layer's bucket; another host's wait for it
    void CollectMoved()
    {
        var moved = Transform.MovedPhysics;
        int keep = 0;
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            var go = t.GameObject;
            bool mine = false, foreign = false;
            for (int k = 0; k < go.ComponentCount; k++)
            {
                var w = go.GetComponentAt(k) switch { Collider c => c.world, Rigidbody rb => rb.world, _ => null };
                if (w == this) mine = true; else if (w != null) foreign = true;
            }
            if (mine) { pending[go.Layer].Add(t); pendingLayers |= 1 << go.Layer; }
            else if (foreign) moved[keep++] = t;
            else t.physicsMoved = false;
        }
        moved.RemoveRange(keep, moved.Count - keep);
    }

    void SyncOwn(Transform t)
    {
        t.physicsMoved = false;
        var go = t.GameObject;
        for (int k = 0; k < go.ComponentCount; k++)
        {
            var comp = go.GetComponentAt(k);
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
        // each set refreshes the body's bounds: leave alone what did not change
        bool moved = false;
        if ((Vector3)body.Position != pos) { body.Position = pos; moved = true; }
        if ((Quaternion)body.Orientation != rot) { body.Orientation = rot; moved = true; }
        if (moved) c.grid = null;
    }

    void PoseBody(Rigidbody rb)
    {
        var body = rb.body!;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        if (!rb.isKinematic) body.SetActivationState(true);
    }

}
