using System.Numerics;
using Client.Tests.World;
using Engine;

namespace Client.Tests.Presentation;

/// <summary>Effects placed in the scene of an entered map go into its thing container, where they were placed.</summary>
public sealed class PlacedEffectTests : IDisposable
{
    readonly MapWorld w = new();

    public PlacedEffectTests() => w.Enter(1);

    public void Dispose() => w.Dispose();

    [Fact]
    public void Scene_placed_effects_sit_under_the_maps_things_at_their_place()
    {
        var things = w.Module.thingsContainer.thingContainer!;
        var m = EffectManager.ins;
        var ground = m.AddEffectToScene("ring", new Vector3(13, 0.5f, 14), new Vector3(0, 90, 0), Vector3.One)!;
        Assert.Same(things, ground.Transform.Parent);
        Assert.Equal(new Vector3(13, 0.5f, 14), ground.Transform.Position);

        // back in the pool it leaves the map, and a second placement takes it out again
        ground.Recover();
        Assert.NotSame(things, ground.Transform.Parent);
        Assert.Same(ground, m.AddEffectToScene("ring", new Vector3(15, 0, 15), Vector3.Zero, Vector3.One));
        Assert.Same(things, ground.Transform.Parent);
        Assert.Equal(new Vector3(15, 0, 15), ground.Transform.Position);
    }
}
