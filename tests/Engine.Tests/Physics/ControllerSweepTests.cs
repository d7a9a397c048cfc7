using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// The controller's sweeps solved exactly in every direction, against what it can reach as the world stands at each
/// move (statics moved, added, removed or put on another layer; other controllers and rays seeing it where it is).
/// </summary>
public sealed class ControllerSweepTests : IDisposable
{
    const int Ignored = 9;
    readonly EngineHost host = EngineHost.CreateHeadless();

    public void Dispose() => host.Dispose();

    static GameObject Mesh(string name, Vector3[] v, int[] idx)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshCollider>().sharedMesh = new PhysicsMesh(v, idx);
        return go;
    }

    // a flat ground of many triangles (a map's ground is binned in a grid for the moves)
    static GameObject FlatGround(Vector3 center, float size = 40f, int cells = 10)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                v.Add(center + new Vector3((x / (float)cells - 0.5f) * size, 0, (z / (float)cells - 0.5f) * size));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                idx.AddRange([a, c, b, b, c, d]);
            }
        return Mesh("ground", v.ToArray(), idx.ToArray());
    }

    // an upright quad facing −x at x, from y0 to y1, across z
    static GameObject WallX(float x, float y0, float y1, float z0 = -20, float z1 = 20) =>
        Mesh("wall x", [new(x, y0, z0), new(x, y0, z1), new(x, y1, z1), new(x, y1, z0)], [0, 2, 1, 0, 3, 2]);

    static GameObject WallZ(float z, float y0, float y1, float x0 = -20, float x1 = 20) =>
        Mesh("wall z", [new(x0, y0, z), new(x1, y0, z), new(x1, y1, z), new(x0, y1, z)], [0, 1, 2, 0, 2, 3]);

    // a beam across z at x (its near face), from y0 to y1, 0.2 deep
    static GameObject BeamX(float x, float y0, float y1)
    {
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) != 0 ? x + 0.2f : x, (i & 2) != 0 ? y1 : y0, (i & 4) != 0 ? 20 : -20);
        int[] quads = [0, 4, 6, 2, 1, 3, 7, 5, 0, 1, 5, 4, 2, 6, 7, 3, 0, 2, 3, 1, 4, 5, 7, 6];
        var idx = new List<int>();
        for (int q = 0; q < quads.Length; q += 4) idx.AddRange([quads[q], quads[q + 1], quads[q + 2], quads[q], quads[q + 2], quads[q + 3]]);
        return Mesh("beam", v, idx.ToArray());
    }

    static CharacterController Walker(Vector3 feet, string name = "walker")
    {
        var go = new GameObject(name);
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        // settled on the ground, its skin's width above it
        for (int i = 0; i < 3; i++) cc.Move(new Vector3(0, -0.1f, 0));
        return cc;
    }

    public static TheoryData<string, Vector3, float, float> Stops => new()
    {
        // into a face at an angle: one skin short along the way, then the rest along the wall
        { "wall", new Vector3(2, 0, 1), 1.5f - 0.08f * 2 / MathF.Sqrt(5), 1f },
        // into a corner: both faces at once, nothing left to slide along
        { "corner", new Vector3(3, 0, 3), 1.5f - 0.08f / MathF.Sqrt(2), 1.5f - 0.08f / MathF.Sqrt(2) },
        // a beam at chest height meets the capsule's side with its edges, a flat spike's tip with its corner
        { "beam", new Vector3(2, 0, 0), 1.42f, 0f },
        { "spike", new Vector3(2, 0, 0), 1.42f, 0f },
    };

    [Theory, MemberData(nameof(Stops))]
    public void A_move_stops_exactly_a_skin_short_of_a_face_a_corner_and_an_edge_at_its_side(string scene, Vector3 move, float x, float z)
    {
        FlatGround(Vector3.Zero);
        if (scene == "beam") BeamX(2, 1.0f, 1.2f);
        else if (scene == "spike") Mesh("spike", [new(2, 1.1f, 0), new(3, 1.1f, -0.5f), new(3, 1.1f, 0.5f)], [0, 2, 1]);
        else WallX(2, -1, 4);
        if (scene == "corner") WallZ(2, -1, 4);
        var cc = Walker(Vector3.Zero);

        var flags = cc.Move(move);
        var p = cc.Transform.Position;
        Assert.True((flags & CollisionFlags.Sides) != 0, $"{scene}: {flags}");
        Assert.Equal(x, p.X, 1e-3f);
        Assert.Equal(z, p.Z, 1e-3f);
        Assert.InRange(p.Y, 0f, 0.1f);
    }

    [Fact]
    public void Random_walks_over_bumps_walls_and_beams_far_from_the_origin_never_enter_them()
    {
        // uneven cells near (140, -90), an upright wall, a slanted one and a beam at chest height
        var o = new Vector3(140, 0, -90);
        var rng = new Random(11);
        var verts = new List<Vector3>();
        var idx = new List<int>();
        const int n = 12;
        for (int z = 0; z <= n; z++) for (int x = 0; x <= n; x++) verts.Add(o + new Vector3(x * 0.8f, rng.NextSingle() * 0.25f, z * 0.8f));
        for (int z = 0; z < n; z++) for (int x = 0; x < n; x++)
        {
            int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
            if (((x + z) & 1) == 0) idx.AddRange([a, c, b, b, c, d]); else idx.AddRange([a, d, b, a, c, d]);
        }
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int k = verts.Count;
            verts.AddRange([a, b, c, d]);
            idx.AddRange([k, k + 1, k + 2, k, k + 2, k + 3]);
        }
        Quad(o + new Vector3(3, -1, 2), o + new Vector3(6, -1, 3), o + new Vector3(6, 3, 3), o + new Vector3(3, 3, 2));
        Quad(o + new Vector3(2, -1, 7), o + new Vector3(2.8f, 3, 6), o + new Vector3(5.8f, 3, 8), o + new Vector3(5, -1, 9));
        Quad(o + new Vector3(7, 1.0f, 1), o + new Vector3(7, 1.0f, 9), o + new Vector3(7, 1.2f, 9), o + new Vector3(7, 1.2f, 1));
        Mesh("field", verts.ToArray(), idx.ToArray());
        var tris = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < idx.Count; i += 3) tris.Add((verts[idx[i]], verts[idx[i + 1]], verts[idx[i + 2]]));

        var walkers = new[] { Walker(o + new Vector3(1, 0.5f, 1), "a"), Walker(o + new Vector3(8, 0.5f, 5), "b"), Walker(o + new Vector3(4, 0.5f, 5), "c") };
        int blocked = 0;
        for (int step = 0; step < 300; step++)
            foreach (var cc in walkers)
            {
                float angle = rng.NextSingle() * MathF.Tau, len = 0.05f + rng.NextSingle() * 0.4f;
                var flags = cc.Move(new Vector3(MathF.Cos(angle) * len, -0.1f, MathF.Sin(angle) * len));
                if ((flags & CollisionFlags.Sides) != 0) blocked++;
                var feet = cc.Transform.Position;
                // keep them on the field
                if (feet.X < o.X + 0.8f || feet.X > o.X + 8.8f || feet.Z < o.Z + 0.8f || feet.Z > o.Z + 8.8f) continue;
                var p1 = feet + new Vector3(0, 0.5f, 0);
                var p2 = feet + new Vector3(0, 1.5f, 0);
                float gap = Distance(p1, p2, tris) - 0.5f;
                Assert.True(gap > -2e-3f, $"{cc.GameObject.Name} at {feet} after move {step} is {-gap} inside");
            }
        Assert.True(blocked > 20, $"only {blocked} moves met something");
    }

    static float Distance(Vector3 p1, Vector3 p2, List<(Vector3 a, Vector3 b, Vector3 c)> tris)
    {
        float best = float.MaxValue;
        for (int k = 0; k <= 100; k++)
        {
            var p = Vector3.Lerp(p1, p2, k / 100f);
            foreach (var (a, b, c) in tris) best = MathF.Min(best, Vector3.Distance(p, Closest(p, a, b, c)));
        }
        return best;
    }

    // closest point of a triangle, found another way than the code's: the foot on the plane when it lies inside,
    // else the nearest point of the three edges
    static Vector3 Closest(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var foot = p - Vector3.Dot(p - a, n) * n;
        bool Inside(Vector3 u, Vector3 v) => Vector3.Dot(Vector3.Cross(v - u, foot - u), n) >= 0f;
        if (Inside(a, b) && Inside(b, c) && Inside(c, a)) return foot;
        static Vector3 OnSegment(Vector3 p, Vector3 u, Vector3 v) =>
            u + Math.Clamp(Vector3.Dot(p - u, v - u) / Vector3.Dot(v - u, v - u), 0f, 1f) * (v - u);
        Vector3 best = OnSegment(p, a, b);
        foreach (var q in new[] { OnSegment(p, b, c), OnSegment(p, c, a) })
            if (Vector3.DistanceSquared(p, q) < Vector3.DistanceSquared(p, best)) best = q;
        return best;
    }

    [Fact]
    public void A_ray_and_another_controller_see_a_controller_where_its_last_move_left_it_in_the_same_frame()
    {
        FlatGround(Vector3.Zero);
        var a = Walker(Vector3.Zero, "a");
        var b = Walker(new Vector3(8, 0, 0), "b");
        int mask = 1 << a.GameObject.Layer;

        // a short move, and one far beyond where the tree last put it
        foreach (float x in new[] { 0.3f, 4f })
        {
            a.Move(new Vector3(x - a.Transform.Position.X, -0.05f, 0));
            Assert.Equal(x, a.Transform.Position.X, 1e-3f);
            Assert.True(host.Physics.Raycast(new Vector3(x, 1, -5), Vector3.UnitZ, out var hit, 10, mask));
            Assert.Same(a, hit.collider);
            Assert.Equal(4.5f, hit.distance, 1e-3f);
        }
        Assert.False(host.Physics.Raycast(new Vector3(0.3f, 1, -5), Vector3.UnitZ, out _, 10, mask), "still seen where it was");

        // b walks into a where a is now: stopped two radii and a skin from it
        b.Move(new Vector3(-3, -0.05f, 0));
        Assert.True((b.collisionFlags & CollisionFlags.Sides) != 0);
        Assert.Equal(4f + 1f + 0.08f, b.Transform.Position.X, 1e-3f);

        host.Step(1 / 30f);
        Assert.True(host.Physics.Raycast(new Vector3(4, 1, -5), Vector3.UnitZ, out var after, 10, mask));
        Assert.Same(a, after.collider);
    }

    [Fact]
    public void Statics_are_met_where_they_are_at_each_move_moved_added_removed_or_put_on_an_ignored_layer()
    {
        host.Physics.IgnoreLayerCollision(0, Ignored);
        var ground = FlatGround(Vector3.Zero);
        var cc = Walker(new Vector3(-6, 0, 0));
        cc.Move(new Vector3(0.5f, -0.05f, 0));

        // the ground lowered by code: the walker comes down onto it where it is now
        ground.Transform.Position = new Vector3(0, -0.25f, 0);
        for (int i = 0; i < 10; i++) cc.Move(new Vector3(0.1f, -0.1f, 0));
        Assert.True(cc.isGrounded);
        Assert.Equal(-0.25f + 0.08f, cc.Transform.Position.Y, 0.02f);

        // a wall put in the way stops it; on an ignored layer, or gone, it lets it by
        var x0 = cc.Transform.Position.X;
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(x0 + 2, 1, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.4f, 3, 10);
        cc.Move(new Vector3(3, -0.05f, 0));
        Assert.Equal(x0 + 2 - 0.2f - 0.5f - 0.08f, cc.Transform.Position.X, 2e-3f);
        wall.Layer = Ignored;
        cc.Move(new Vector3(3, -0.05f, 0));
        Assert.True(cc.Transform.Position.X > x0 + 2.7f, "walks through a wall it ignores");
        wall.Layer = 0;
        wall.GetComponent<BoxCollider>()!.enabled = false;
        cc.Move(new Vector3(-4, -0.05f, 0));
        Assert.True(cc.Transform.Position.X < x0 + 1f, "walks back where the wall was");
    }
}
