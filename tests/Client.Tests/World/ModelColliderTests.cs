/*
 * Checks that a mesh collider built from a model follows its object's position and scale under
 * raycasts, and that unreadable model data leaves it with no triangles.
 */
using System.Numerics;
using Engine;
using Tools.Content;

namespace Client.Tests.World;

public sealed class ModelColliderTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless();
    public void Dispose() => host.Dispose();

    [Fact]
    public void A_mesh_collider_takes_the_triangles_of_a_model_with_its_node_placement_and_scale()
    {
        // a 2 × 3 × 4 box standing on its base, as the content tools make it
        var model = new ModelAsset("Crate", Meshes.Box("Crate", Vector4.One, new Vector3(2, 3, 4)));
        var go = new GameObject("crate");
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.LocalScale = new Vector3(1, 2, 1);
        var mc = go.AddComponent<MeshCollider>();
        mc.model = model;
        // A box has six faces of two triangles each.
        Assert.True(mc.Triangles!.TriangleCount >= 12);

        Assert.True(host.Physics.Raycast(new Vector3(10.5f, 50, 0.5f), -Vector3.UnitY, out var top, 100));
        // Height 3 times the Y scale of 2 puts the top at 6.
        Assert.Equal(6f, top.point.Y, 3);
        Assert.Equal(Vector3.UnitY, top.normal);
        Assert.True(host.Physics.Raycast(new Vector3(0, 1, 0.3f), Vector3.UnitX, out var side, 100));
        // The width of 2 around X = 10 puts the near side at 9.
        Assert.Equal(9f, side.point.X, 3);

        var broken = new GameObject("broken").AddComponent<MeshCollider>();
        // Three bytes hold no model; Triangles must still be non-null, just empty.
        broken.model = new ModelAsset("Bad", [1, 2, 3]);
        Assert.Equal(0, broken.Triangles!.TriangleCount);
    }
}
