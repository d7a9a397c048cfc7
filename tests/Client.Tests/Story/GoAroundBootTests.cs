/*
 * Boots the client against a demo server and checks that the elder's plot from the packed town
 * scene creates him and makes him walk.
 */
using Engine;
using Tools;

namespace Client.Tests.Story;

/// <summary>The whole boot over the packed samples: the town's scene holds the elder's go-around plot, which walks him.</summary>
public class GoAroundBootTests
{
    [Fact]
    public async Task The_towns_go_around_elder_is_made_by_the_map_registry_and_walks_his_route()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        // Declared after the server, the client is disposed first and does not lose its server
        // while still running.
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        // The log is read after the wait has finished, so a failure message includes what happened
        // during it.
        Assert.True(f.Host.StepUntil(() => MainCityModule.instance?.thingsContainer.GetCharacter(801) != null, 6000, 60), boot.Log());
        Assert.NotNull(GameObject.Find("GoAround_3001")?.GetComponent<SceneGoAroundCharacter>());
        var things = MainCityModule.instance!.thingsContainer;
        var elder = (DummyCharacter)things.GetCharacter(801)!;
        Assert.Same(things.thingContainer, elder.Transform.Parent);
        Assert.Equal(1007, elder.info!.type);
        var born = elder.Transform.Position;
        // The tolerance allows for steps the elder may already have taken.
        Assert.Equal(40, born.X, 0.5f);
        Assert.Equal(42, born.Z, 0.5f);
        Assert.True(f.Host.StepUntil(() => elder.Transform.Position.X > 43, 300, 30), boot.Log());
        Assert.DoesNotContain(f.Lines, l => l.Contains("CreateNpcObject"));
    }
}
