/*
 * Drives a SceneShowChange spot in a headless engine by moving the hero it looks at and stepping
 * frames of 1/30 s. The constructor sets up the static main camera and look-at target that the
 * component reads, and Dispose clears the camera before the host goes away. Spot starts both tests
 * from the same state: hero 40 units off, hidden root switched off. From there the tests change
 * the hero's distance and read the fade value, the state, the render texture and the fog setting.
 */
using System.Numerics;
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.World;

[Collection(EngineCollection.Name)]
public sealed class SceneShowChangeTests : IDisposable
{
    readonly EngineHost host;
    readonly GameObject hero = null!;

    public SceneShowChangeTests()
    {
        ClientRuntime.Reset();
        host = EngineHost.CreateHeadless();
        host.MakeCurrent();
        var cam = new GameObject("Main Camera").AddComponent<Engine.Camera>();
        cam.isMain = true;
        GameVars.mainCamera = cam;
        hero = new GameObject("hero");
        SceneShowChange.lookAtTarget = hero;
    }

    public void Dispose()
    {
        GameVars.mainCamera = null;
        host.Dispose();
        ClientRuntime.Reset();
    }

    void Step(int frames = 1) => host.Step(1f / 30f, frames);

    (SceneShowChange, GameObject) Spot(bool fog)
    {
        host.Render.Settings.fog = fog;
        var root = new GameObject("hidden scene");
        var spot = new GameObject("spot").AddComponent<SceneShowChange>();
        spot.m_root = root;
        hero.Transform.Position = new Vector3(40, 0, 0);
        // The root is created active, so this frame at distance 40 is what lets the component hide
        // it.
        Step();
        Assert.False(root.ActiveSelf);
        return (spot, root);
    }

    [Fact]
    public void The_hidden_scene_fades_in_near_holds_between_16_and_18_and_fades_out_beyond()
    {
        var (spot, root) = Spot(fog: true);
        hero.Transform.Position = new Vector3(15, 3, 0);
        Step();
        Assert.True(root.ActiveSelf);
        Assert.Equal(SceneShowChangeStatue.Changing, spot.m_statue);
        Assert.False(host.Render.Settings.fog);
        Assert.Equal((1024, 576), (spot.textureBG!.Width, spot.textureBG.Height));
        Assert.Same(spot.textureBG, spot.m_changeCamera!.targetTexture);
        // 60 frames are 2 s, longer than the 1.6 s fade, so the value has reached 1.
        Step(60);
        Assert.True(spot.m_lerpValue >= 1);
        hero.Transform.Position = new Vector3(17, 0, 0);
        Step(10);
        Assert.Equal(SceneShowChangeStatue.Changing, spot.m_statue);
        hero.Transform.Position = new Vector3(19, 0, 0);
        Step(24);                                     // 0.8 s of the 1.6 s fade
        Assert.Equal(SceneShowChangeStatue.Backing, spot.m_statue);
        float reached = spot.m_lerpValue;
        Assert.InRange(reached, 0.4f, 0.6f);
        hero.Transform.Position = new Vector3(10, 0, 0);
        Step();
        Assert.True(spot.m_lerpValue > reached, "fades in again from where it was");
        hero.Transform.Position = new Vector3(30, 0, 0);
        // 3 s outlast what is left of the fade, and the root, texture and fog are released or
        // restored once it ends.
        Step(90);
        Assert.False(root.ActiveSelf);
        Assert.Null(spot.textureBG);
        Assert.True(host.Render.Settings.fog);
        Assert.False(spot.m_showObject!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_map_without_fog_never_touches_the_fog_setting()
    {
        var (spot, _) = Spot(fog: false);
        hero.Transform.Position = new Vector3(1, 0, 0);
        Step(3);
        Assert.False(host.Render.Settings.fog);
        hero.Transform.Position = new Vector3(50, 0, 0);
        Step(90);
        Assert.False(host.Render.Settings.fog);
        // Backing shows that the fade-out branch did run, so the unchanged fog above is a real
        // result.
        Assert.Equal(SceneShowChangeStatue.Backing, spot.m_statue);
    }
}
