using System.Numerics;
using Engine;
using Tools;

namespace Client.Tests.World;

/// <summary>
/// The sample maps' decoration in the booted game: the town's props under the level-of-detail grid and its market
/// shown gradually; in the field the grass bends behind the hero walking in, the pool mirrors the main camera, and
/// the hidden standing stones fade in when the hero walks up to them and out again when it leaves.
/// </summary>
public class MapDecorBootTests
{
    [Fact]
    public async Task The_maps_decoration_runs_for_the_hero_in_town_and_field()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        SampleGameBoot? boot = null;
        ClientFixture f = null!;
        bool Seen(string line) { lock (f.Lines) return f.Lines.Contains(line); }
        var errors = new List<string>();
        void OnLog(LogLevel level, string message, string stack) { if (level >= LogLevel.Error) lock (errors) errors.Add(message); }
        Log.MessageReceived += OnLog;
        try
        {
            boot = new SampleGameBoot(server.Url);
            f = boot.Fx;
            Assert.True(f.Host.StepUntil(() => Seen("MapTour: entered map 1001"), 8000, 60), boot.Log());
            f.Host.Step(1 / 30f, 10);
            var hero = MainCityModule.GetHero()!;
            // the town: lamps and crates near the hero are on, those beyond the grid's window off
            var grid = SceneItemCustomLod.ins!;
            Assert.Same(hero.GameObject, SceneItemCustomLod.m_lockObj);
            var props = GameObject.Find("SceneRoot/SceneItems")!.GetComponentsInChildren<MeshRenderer>(true);
            Assert.Equal(12, props.Length);
            var heroAt = hero.cacheTransform.Position;
            foreach (var p in props)
            {
                var at = p.Transform.Position;
                int dx = Math.Abs((int)at.X / 16 - (int)heroAt.X / 16), dz = Math.Abs((int)at.Z / 16 - (int)heroAt.Z / 16);
                Assert.True(p.GameObject.ActiveSelf == (dx <= 2 && dz <= 2), $"{p.GameObject.Name} at {at}, hero at {heroAt}");
            }
            Assert.Contains(props, p => !p.GameObject.ActiveSelf);
            // the market's stalls, off in the scene, are all on by now
            var staged = GameObject.Find("SceneRoot/Staged")!.Transform;
            Assert.Equal(4, staged.ChildCount);
            for (int i = 0; i < staged.ChildCount; i++) Assert.True(staged.GetChild(i).GameObject.ActiveSelf);

            Assert.True(f.Host.StepUntil(() => Seen("MapTour: entered map 1002"), 3000, 120), boot.Log());
            Assert.True(f.Host.StepUntil(() => !SearchPathRobot.ins.IsAutoMoveUse, 900, 60), boot.Log());
            AutoFightRobot.ins.IsAutoFightUse = false;
            hero = MainCityModule.GetHero()!;
            Assert.NotSame(grid, SceneItemCustomLod.ins);
            Assert.Same(hero.GameObject, SceneItemCustomLod.m_lockObj);

            // the grass under the hero holds a fresh trail point where the hero walked
            var items = GameObject.Find("SceneRoot/SceneItems")!;
            var grass = items.GetComponentsInChildren<PlayerWorlkPos>(true);
            Assert.Equal(30, grass.Length);
            var mat = grass[0].material!;
            Assert.Equal("Scene/GrassTrail", mat.shader!.Name);
            Assert.All(grass, g => Assert.Same(mat, g.material));
            var trail = mat.GetVectorArray("_EffectParams")!;
            heroAt = hero.cacheTransform.Position;
            Assert.Contains(trail, t => Vector2.Distance(new(t.X, t.Y), new(heroAt.X, heroAt.Z)) < 3 && t.Z > Time.TimeSinceSceneLoad);
            Assert.Equal(new Vector4(56, 2, 58, 1), mat.GetVectorArray("_LightParams")![0]);

            // the pool's mirror camera renders into the texture the water reads, mirrored through the surface
            var pool = GameObject.Find("SceneRoot/Water/Pool_1")!;
            var refl = pool.GetComponent<Reflection>()!;
            Assert.Same(pool.Transform, refl.Panel);
            var cam = refl.RefCamera!;
            Assert.NotNull(cam.targetTexture);
            Assert.Same(cam.targetTexture, refl.RefMat!.GetTexture("_RefTexture"));
            Assert.Equal("Scene/WaterReflect", refl.RefMat.shader!.Name);
            Assert.Equal(0, cam.cullingMask & Layers.Mask("Water", "Ground"));
            var main = GameVars.mainCamera!.Transform.Position;
            float surface = pool.Transform.Position.Y;
            Assert.Equal(2 * surface - main.Y, cam.Transform.Position.Y, 2);
            Assert.Equal(main.X, cam.Transform.Position.X, 2);

            // the standing stones: hidden until the hero comes near, then faded in on the change quad
            var spot = GameObject.Find("SceneRoot/ShowChanges/ShowChange_1")!.GetComponent<SceneShowChange>()!;
            Assert.Same(hero.GameObject, SceneShowChange.lookAtTarget);
            Assert.False(spot.m_root!.ActiveSelf);
            SearchPathRobot.ins.SearchPathToMapPointRun(1002, new Vector3(24, 0, 18), null, 0, 1);
            Assert.True(f.Host.StepUntil(() => spot.m_statue == SceneShowChangeStatue.Changing, 1500, 60), boot.Log());
            Assert.True(spot.m_root.ActiveSelf);
            // the hidden scene is drawn by the spot's own camera, into the texture on the quad before the main camera
            foreach (var r in spot.m_root.GetComponentsInChildren<MeshRenderer>())
                Assert.NotEqual(0, spot.m_changeCamera!.cullingMask & (1 << r.GameObject.Layer));
            Assert.Same(spot.textureBG, spot.m_showObject!.texture);
            Assert.True(f.Host.StepUntil(() => spot.m_lerpValue >= 1, 200, 30));
            Assert.True(f.Host.StepUntil(() => !SearchPathRobot.ins.IsAutoMoveUse, 900, 60), boot.Log());
            SearchPathRobot.ins.SearchPathToMapPointRun(1002, new Vector3(56, 0, 50), null, 0, 1);
            Assert.True(f.Host.StepUntil(() => !spot.m_root.ActiveSelf, 1500, 60), boot.Log());
            Assert.Equal(SceneShowChangeStatue.Backing, spot.m_statue);
            lock (f.Lines) Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
            lock (errors) Assert.Empty(errors);
        }
        finally
        {
            Log.MessageReceived -= OnLog;
            boot?.Dispose();
        }
    }
}
