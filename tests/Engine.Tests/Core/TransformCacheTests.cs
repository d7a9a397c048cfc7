/*
 * Checks that world matrices, positions, rotations and inverses stay right when a transform or
 * something above it changes after a read. Chain and ChainRotation rebuild the expected values
 * from local ones, and Matches compares a transform with them. Matches also reads the world
 * values, so a test calls it before a change to fill the cache and again afterwards to expose a
 * stale one. Chain3 supplies a small tree for the fixed scenarios, while the last test makes
 * seeded random changes and compares through Near.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

/// <summary>Cached world values against the chain computed afresh, after every kind of change above a read.</summary>
public class TransformCacheTests : HostTest
{
    // the world matrix from the local values, walked up without any cache
    static Matrix4x4 Chain(Transform t)
    {
        var m = Matrix4x4.Identity;
        // System.Numerics uses row vectors, so the local matrix comes first and each parent is
        // multiplied on the right. Reversing the order would apply the root's transform first.
        for (var x = t; x != null; x = x.Parent) m *= x.LocalMatrix;
        return m;
    }

    /// <summary>
    /// Quaternions multiply the other way round from the matrices: the right-hand factor acts
    /// first, so the parent stands on the left. Scale takes no part.
    /// </summary>
    static Quaternion ChainRotation(Transform t) => t.Parent == null ? t.LocalRotation : ChainRotation(t.Parent) * t.LocalRotation;

    static void Matches(Transform t)
    {
        var m = Chain(t);
        var got = t.LocalToWorldMatrix;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(m[r, c], got[r, c], 4);
        Assert.Equal(m.Translation.X, t.Position.X, 4);
        Assert.Equal(m.Translation.Y, t.Position.Y, 4);
        Assert.Equal(m.Translation.Z, t.Position.Z, 4);
        // Equal unit quaternions have a dot product of 1. Flipped signs describe the same turn but
        // give -1, so the signs must agree too.
        Assert.True(Quaternion.Dot(ChainRotation(t), t.Rotation) > 0.99999f, $"{t.Name}: rotation {t.Rotation}");
        var p = Vector3.Transform(new Vector3(1, 2, 3), m);
        Assert.Equal(p.X, t.TransformPoint(new Vector3(1, 2, 3)).X, 3);
        Assert.Equal(p.Z, t.TransformPoint(new Vector3(1, 2, 3)).Z, 3);
    }

    static (Transform root, Transform mid, Transform leaf) Chain3()
    {
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid").Transform;
        var leaf = new GameObject("leaf").Transform;
        // Parented with false, so local values are kept as they are. The root has no rotation or
        // scale, so mid ends up at world (1, 2, 3) + (0, 1, 0) = (1, 3, 3).
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        root.LocalPosition = new Vector3(1, 2, 3);
        mid.LocalPosition = new Vector3(0, 1, 0);
        mid.LocalRotation = Transform.FromEuler(new Vector3(0, 90, 0));
        leaf.LocalPosition = new Vector3(0, 0, 2);
        leaf.LocalScale = new Vector3(2, 2, 2);
        return (root, mid, leaf);
    }

    [Theory]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("scale")]
    [InlineData("world position of the middle")]
    [InlineData("euler angles of the root")]
    public void A_change_above_a_read_reaches_every_level_below(string change)
    {
        var (root, mid, leaf) = Chain3();
        Matches(leaf);   // every level is read and cached now
        // Kept to prove that the change really moved the leaf; otherwise a case without effect
        // would pass unnoticed. In the "position" case the leaf shifts by (-5, -2, 4), the same as
        // the root.
        var before = leaf.Position;
        switch (change)
        {
            case "position": root.LocalPosition = new Vector3(-4, 0, 7); break;
            case "rotation": root.LocalRotation = Transform.FromEuler(new Vector3(30, 0, 10)); break;
            case "scale": root.LocalScale = new Vector3(1, 3, 0.5f); break;
            case "world position of the middle": mid.Position = new Vector3(9, 9, 9); break;
            case "euler angles of the root": root.EulerAngles = new Vector3(0, 45, 0); break;
        }
        Assert.NotEqual(before, leaf.Position);
        Matches(leaf);
        Matches(mid);
        Matches(root);
        Assert.Equal(leaf.Parent!.LossyScale * leaf.LocalScale, leaf.LossyScale);
    }

    [Fact]
    public void A_change_in_the_middle_leaves_the_root_and_moves_only_what_is_below()
    {
        var (root, mid, leaf) = Chain3();
        var sibling = new GameObject("sibling").Transform;
        sibling.SetParent(root, false);
        sibling.LocalPosition = new Vector3(5, 0, 0);
        Matches(leaf);
        var siblingBefore = sibling.Position;
        var rootBefore = root.LocalToWorldMatrix;

        mid.LocalRotation = Transform.FromEuler(new Vector3(0, 0, 90));
        // Compared exactly, without tolerance: nothing above or beside the middle has changed, so
        // even a rounding difference would be a failure.
        Assert.Equal(rootBefore, root.LocalToWorldMatrix);
        Assert.Equal(siblingBefore, sibling.Position);
        Matches(leaf);

        // the leaf read, the root changed, then the middle changed before the leaf was read again
        root.LocalPosition += new Vector3(0, 10, 0);
        // Reading mid brings it and the root up to date while the leaf is still unread since the
        // root moved. The next change to mid must still reach the leaf from that mixed state.
        Matches(mid);
        mid.LocalScale = new Vector3(3, 3, 3);
        Matches(leaf);
        Matches(sibling);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_takes_the_new_parents_pose_and_forgets_the_old_one(bool worldPositionStays)
    {
        var (root, _, leaf) = Chain3();
        var other = new GameObject("other").Transform;
        other.LocalPosition = new Vector3(-10, 0, 0);
        other.LocalRotation = Transform.FromEuler(new Vector3(0, 180, 0));
        Matches(leaf);
        var world = leaf.Position;

        leaf.SetParent(other, worldPositionStays);
        Matches(leaf);
        // When the world position stays, the leaf's local values must be recomputed for the new
        // parent. Otherwise its local (0, 0, 2) is read inside other, which is turned half round
        // at (-10, 0, 0), giving about (-10, 0, -2).
        if (worldPositionStays)
        {
            Assert.Equal(world.X, leaf.Position.X, 4);
            Assert.Equal(world.Z, leaf.Position.Z, 4);
        }
        else Assert.Equal(Vector3.Transform(new Vector3(0, 0, 2), other.LocalToWorldMatrix), leaf.Position);

        var now = leaf.Position;
        // The far move would show at once if the leaf still listened to its former ancestors.
        root.LocalPosition = new Vector3(100, 100, 100);   // the old chain no longer carries it
        Assert.Equal(now, leaf.Position);
        other.LocalPosition = new Vector3(0, 5, 0);        // the new one does
        Matches(leaf);

        leaf.SetParent(null, worldPositionStays);
        Matches(leaf);
        other.LocalPosition = Vector3.Zero;
        // Without a parent, local and world position are the same, whichever flag was used. Moving
        // other just before must have no effect.
        Assert.Equal(leaf.LocalPosition, leaf.Position);
    }

    [Fact]
    public void A_copy_under_a_moved_parent_and_a_child_added_to_a_read_tree_are_current()
    {
        var (root, _, leaf) = Chain3();
        var holder = new GameObject("holder").Transform;
        holder.LocalPosition = new Vector3(0, 0, 50);
        Matches(leaf);
        // The source tree has just been read, so any world values carried over with the copy would
        // lack the holder's offset of 50 along Z.
        var copy = EngineObject.Instantiate(root.GameObject, holder, false).Transform;
        var copiedLeaf = copy.Find("mid/leaf")!;
        Matches(copiedLeaf);
        holder.LocalRotation = Transform.FromEuler(new Vector3(0, 30, 0));
        Matches(copiedLeaf);
        Matches(leaf);

        var late = new GameObject("late").Transform;
        late.LocalPosition = new Vector3(1, 0, 0);
        Matches(late);   // read as a root first
        // The local values do not change here, only the parent link, so the reparenting itself
        // must discard the world values read while this was a root.
        late.SetParent(leaf, false);
        Matches(late);
        // The change is made three levels above late and has to pass through mid and leaf.
        root.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        Matches(late);
    }

    [Theory]
    [InlineData(1f, 2f, 3f, 0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(-4f, 0.5f, 9f, 30f, 45f, 60f, 2f, 0.5f, 3f)]
    [InlineData(0f, 0f, 0f, 0f, 180f, 0f, -1f, 1f, 1f)]
    [InlineData(7f, -3f, 2f, 89f, 10f, -120f, 0.01f, 100f, 1f)]
    public void The_local_matrix_is_scale_then_rotation_then_translation(float px, float py, float pz, float ex, float ey, float ez, float sx, float sy, float sz)
    {
        var t = new GameObject("t").Transform;
        t.LocalPosition = new Vector3(px, py, pz);
        t.LocalRotation = Transform.FromEuler(new Vector3(ex, ey, ez));
        t.LocalScale = new Vector3(sx, sy, sz);
        // With row vectors the leftmost factor acts first. The first data row has no turn and unit
        // scale, so its matrix is the identity with (1, 2, 3) in the fourth row. Expected values
        // use the rotation stored in t, so FromEuler itself is not under test.
        var expected = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        var got = t.LocalMatrix;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], got[r, c], 5);
    }

    [Theory]
    [InlineData("position of the root")]
    [InlineData("rotation of the middle")]
    [InlineData("scale of the root")]
    [InlineData("reparenting the middle")]
    public void World_to_local_follows_a_change_above_after_it_was_read(string change)
    {
        var (root, mid, leaf) = Chain3();
        var other = new GameObject("other").Transform;
        other.LocalPosition = new Vector3(0, -6, 1);
        var first = leaf.WorldToLocalMatrix;   // read and kept
        // Two reads with no change between them must agree exactly.
        Assert.Equal(first, leaf.WorldToLocalMatrix);
        switch (change)
        {
            case "position of the root": root.LocalPosition = new Vector3(-4, 0, 7); break;
            case "rotation of the middle": mid.LocalRotation = Transform.FromEuler(new Vector3(0, 0, 90)); break;
            case "scale of the root": root.LocalScale = new Vector3(1, 3, 0.5f); break;
            case "reparenting the middle": mid.SetParent(other, false); break;
        }
        // Invert returns false for a singular matrix. The scales used here are non-zero, so an
        // inverse exists, and the assertion makes sure that expected is usable.
        Assert.True(Matrix4x4.Invert(Chain(leaf), out var expected));
        var got = leaf.WorldToLocalMatrix;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], got[r, c], 4);
        // a world position set below the changed chain lands where it was asked, and reads back
        var child = new GameObject("child").Transform;
        child.SetParent(leaf, false);
        // Setting a world position means converting it into the parent's space, so an outdated
        // inverse on the leaf would put the child somewhere else.
        child.Position = new Vector3(3, -2, 8);
        Assert.Equal(3f, child.Position.X, 3);
        Assert.Equal(-2f, child.Position.Y, 3);
        Assert.Equal(8f, child.Position.Z, 3);
        var back = leaf.InverseTransformPoint(leaf.TransformPoint(new Vector3(1, 2, 3)));
        Assert.Equal(2f, back.Y, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Reads_and_changes_in_any_order_across_branches_keep_every_world_current(int seed)
    {
        // A fixed seed replays the same sequence of operations, so a failing case can be repeated.
        var rng = new Random(seed);
        var nodes = new List<Transform>();
        for (int i = 0; i < 10; i++)
        {
            var t = new GameObject("n" + i).Transform;
            // The parent is picked among the nodes already made (indices 0 to i - 1), so the
            // starting tree has a single root and no loops.
            if (i > 0) t.SetParent(nodes[rng.Next(i)], false);
            t.LocalPosition = new Vector3(i, 1, -i);
            nodes.Add(t);
        }
        Transform Any() => nodes[rng.Next(nodes.Count)];
        // Adds the copy with its whole subtree, so that later steps can pick the copied
        // descendants too.
        void AddTree(Transform t) { nodes.Add(t); for (int i = 0; i < t.ChildCount; i++) AddTree(t.GetChild(i)); }
        for (int step = 0; step < 600; step++)
        {
            var t = Any();
            switch (rng.Next(7))
            {
                case 0: t.LocalPosition = new Vector3(rng.Next(-5, 6), rng.Next(-5, 6), rng.Next(-5, 6)); break;
                case 1: t.LocalRotation = Transform.FromEuler(new Vector3(rng.Next(360), rng.Next(360), rng.Next(360))); break;
                // Gives a uniform scale of 0.5, 1, 1.5 or 2. It is never zero, which keeps the
                // matrices invertible.
                case 2: t.LocalScale = new Vector3(0.5f + rng.Next(4) * 0.5f); break;
                case 3:
                    // One time in four the node becomes a root. A target below t is skipped,
                    // because hanging t under it would close a loop and Chain would never end.
                    var to = rng.Next(4) == 0 ? null : Any();
                    if (to == null || !to.IsChildOf(t)) t.SetParent(to, rng.Next(2) == 0);
                    break;
                case 4:
                    // The limit is tested before copying, so the list can pass 16: with 15 nodes,
                    // copying a tree that holds them all gives 30.
                    if (nodes.Count < 16) AddTree(EngineObject.Instantiate(t.GameObject, Any(), false).Transform);
                    break;
                case 5:
                    // Only nodes without children go, so no listed descendant is destroyed along
                    // with them. The node leaves the list first, so later picks cannot return it,
                    // and at least four remain.
                    if (t.ChildCount == 0 && nodes.Count > 4) { nodes.Remove(t); EngineObject.DestroyImmediate(t.GameObject); }
                    break;
                default: _ = t.WorldToLocalMatrix; break;   // a read between the changes
            }
            // Only one random node is read per step, which leaves others unread through several
            // changes. The loop at the end then checks every node.
            Near(Any());
        }
        foreach (var t in nodes) Near(t);
    }

    // the cached world matrix against the chain, relative to its size (deep scaled chains reach large values)
    static void Near(Transform t)
    {
        var m = Chain(t);
        var got = t.LocalToWorldMatrix;
        // The allowed error is 0.001 for entries up to 1 in size and grows with larger ones: an
        // expected 50 may be off by 0.05.
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(m[r, c] - got[r, c]) <= 1e-3f * MathF.Max(1f, MathF.Abs(m[r, c])), $"{t.GetPath()} [{r},{c}]: {got[r, c]}, the chain gives {m[r, c]}");
    }
}
