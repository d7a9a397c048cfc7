using System.Numerics;
using Engine;
using Engine.Tests.Services;

namespace Engine.Tests.Physics;

/// <summary>
/// A map's large collision data across loads: the grid and the shapes' inputs of a map loaded again after another
/// are made in the arrays the earlier loads gave back, and its moves and rays answer as on its first load.
/// Counts arrays made process-wide, so it runs alone.
/// </summary>
[Collection(GlobalsCollection.Name)]
public sealed class MapBuffersTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless();
    public void Dispose() => host.Dispose();

    // n × n bumpy quads: 2 n² triangles; the two maps differ in size and bumps
    static PhysicsMesh Map(int n, float bumps)
    {
        var v = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                v[z * (n + 1) + x] = new Vector3(x - n / 2f, bumps * MathF.Sin(x * 1.3f) * MathF.Cos(z * 0.9f), z - n / 2f);
        var idx = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                idx.AddRange([a, c, b, b, c, d]);
            }
        return new PhysicsMesh(v, idx.ToArray());
    }

    // the map's ground put up the way a map load does (shapes made ahead, then the collider takes them), its grid made
    GameObject Load(PhysicsMesh mesh)
    {
        var pre = host.Physics.PrebuildMesh(mesh, Vector3.One, Vector3.Zero, new Vector3(3, 0, -2), Quaternion.Identity);
        while (!pre.Step(50)) Thread.Sleep(1);
        var go = new GameObject("ground");
        go.Transform.Position = new Vector3(3, 0, -2);
        go.AddComponent<MeshCollider>().sharedMesh = mesh;
        pre.Dispose();
        host.Physics.FinishMeshGrids();
        return go;
    }

    // where walkers end and where rays straight down meet the ground
    List<Vector3> Answers()
    {
        var found = new List<Vector3>();
        var rng = new Random(5);
        for (int i = 0; i < 12; i++)
        {
            var at = new Vector3(3 + (rng.NextSingle() - 0.5f) * 40f, 2f, -2 + (rng.NextSingle() - 0.5f) * 40f);
            Assert.True(host.Physics.Raycast(at, -Vector3.UnitY, out var hit, 10f));
            found.Add(hit.point);
            var walker = new GameObject("walker");
            walker.Transform.Position = at;
            var cc = walker.AddComponent<CharacterController>();
            cc.Move(new Vector3(rng.NextSingle() - 0.5f, -3f, rng.NextSingle() - 0.5f));
            found.Add(walker.Transform.Position);
            EngineObject.DestroyImmediate(walker);
        }
        return found;
    }

    [Fact]
    public void A_map_loaded_again_after_another_reuses_its_buffers_and_answers_as_before()
    {
        var town = Map(120, 0.2f);
        var field = Map(90, 0.35f);
        var first = Load(town);
        var townAnswers = Answers();
        EngineObject.DestroyImmediate(first);
        var other = Load(field);
        Assert.NotEqual(townAnswers, Answers());
        EngineObject.DestroyImmediate(other);

        long made = LargeArrays.Made;
        var again = Load(town);
        Assert.Equal(made, LargeArrays.Made);
        Assert.Equal(townAnswers, Answers());
        EngineObject.DestroyImmediate(again);
        // and the other map after it: made in what the town gave back
        Load(field);
        Assert.Equal(made, LargeArrays.Made);
    }
}
