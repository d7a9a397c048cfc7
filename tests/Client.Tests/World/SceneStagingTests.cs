/*
 * Checks four small scene components in a headless engine: staged child activation, the
 * transparent-occlusion marker, the trigger circle that plays a tween, and the packing of display
 * roles. A test builds its own objects, adds the component, steps frames of 1/30 s where the
 * component needs time, and reads the result from the objects. The shared state is the host, which
 * has to be current before a GameObject is created and is disposed after the test.
 */
using System.Numerics;
using Client.Tests.Resources;
using Engine;
using Widgets;

namespace Client.Tests.World;

[Collection(EngineCollection.Name)]
public sealed class SceneStagingTests : IDisposable
{
    readonly EngineHost host;

    public SceneStagingTests()
    {
        host = EngineHost.CreateHeadless();
        host.MakeCurrent();
    }

    public void Dispose() => host.Dispose();

    void Step(int frames = 1) => host.Step(1f / 30f, frames);

    [Fact]
    public void A_staged_root_switches_on_one_child_per_frame_after_a_tenth_of_a_second()
    {
        var root = new GameObject("staged");
        var kids = Enumerable.Range(0, 3).Select(i =>
        {
            var c = new GameObject("c" + i);
            c.Transform.SetParent(root.Transform, false);
            c.SetActive(false);
            return c;
        }).ToList();
        root.AddComponent<SceneCoroutineShowRoot>();
        Step(3);   // 0.1 s
        var seen = new List<int>();
        for (int f = 0; f < 5; f++) { Step(); seen.Add(kids.Count(k => k.ActiveSelf)); }
        // Rounding of three times 1/30 s may put the first child one frame later, so leading zeros
        // are skipped and the growth 1, 2, 3 is what counts.
        Assert.Equal(new[] { 1, 2, 3 }, seen.SkipWhile(n => n == 0).Take(3).ToArray());   // one more each frame
        Assert.Equal(3, seen[^1]);
    }

    [Fact]
    public void A_marker_without_a_renderer_cannot_be_set_and_one_with_a_box_becomes_a_trigger()
    {
        var bare = new GameObject("bare").AddComponent<SceneTransparentOcclusion>();
        var wall = new GameObject("wall");
        wall.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad("w", 1);
        var r = wall.AddComponent<MeshRenderer>();
        var box = wall.AddComponent<BoxCollider>();
        var marker = wall.AddComponent<SceneTransparentOcclusion>();
        Step();
        Assert.False(bare.CanBeSet);
        // With no renderer to change, the call has to return quietly; an exception would fail the
        // test.
        bare.SetMat(new Material(Shader.Find("Unlit/Color")));
        Assert.True(marker.CanBeSet);
        Assert.True(box.isTrigger);
        Assert.Same(wall, marker.TriggerObject);
        var glass = new Material(Shader.Find("Legacy Shaders/Diffuse Alpha"));
        marker.SetMat(glass);
        Assert.Same(glass, r.sharedMaterial);
    }

    [Theory]
    [InlineData(true, TweenState.from)]
    [InlineData(false, TweenState.to)]
    public void A_trigger_circle_plays_the_move_forward_and_back_only_when_allowed(bool canReset, TweenState after)
    {
        var go = new GameObject("gate");
        var tween = go.AddComponent<TweenPosition>();
        var control = go.AddComponent<AutoDetectMoveObjectControl>();
        control.can_reset = canReset;
        control.m_trigger_pos = new Vector3(10, 0, 10);
        control.SetParentLogic(new object());
        Step();
        // Measured from (10, 0, 10) this is d² = 200, outside the circle, so the tween stays at
        // its start.
        control.TestTrigger(new Vector3(20, 0, 20));
        Assert.Equal(TweenState.from, control.tweenState);
        // The height of 5 must not count: with it d² would be 43 and the gate would stay shut.
        control.TestTrigger(new Vector3(13, 5, 13));   // d² = 18 ≤ 25
        Assert.Equal(TweenState.to, control.tweenState);
        control.TestTrigger(new Vector3(13, 0, 13));   // still inside: nothing more
        Assert.Equal(TweenState.to, control.tweenState);
        control.TestTrigger(new Vector3(30, 0, 30));
        // Leaving the circle plays the tween back when can_reset is true; otherwise it stays at
        // its end.
        Assert.Equal(after, control.tweenState);
        Assert.Same(tween, control.m_tween);
    }

    [Fact]
    public void Display_role_parts_are_found_depth_first_and_repacking_keeps_the_model()
    {
        var root = new GameObject("root");
        var a = new GameObject("a"); a.Transform.SetParent(root.Transform, false);
        var deep = new GameObject("wing"); deep.Transform.SetParent(a.Transform, false);
        var b = new GameObject("b"); b.Transform.SetParent(root.Transform, false);
        var near = new GameObject("hair"); near.Transform.SetParent(b.Transform, false);
        // The search has to go down through a to reach wing, then for hair leave that branch and
        // go on into b.
        Assert.Same(deep.Transform, PackRoleInScene.FindChildRecursive(root.Transform, "wing"));
        Assert.Same(near.Transform, PackRoleInScene.FindChildRecursive(root.Transform, "hair"));
        Assert.Null(PackRoleInScene.FindChildRecursive(root.Transform, "mount"));
        // The result starts at the Assets folder, and a path without one throws instead of giving
        // back a wrong asset path.
        Assert.Equal("Assets/Art/x.prefab", PackRoleInScene.GetAssetPath("/home/p/Assets/Art/x.prefab"));
        Assert.Throws<ArgumentException>(() => PackRoleInScene.GetAssetPath("/home/p/x.prefab"));

        var pack = new GameObject("pack").AddComponent<PackRoleInScene>();
        pack.info.body = "Body";
        pack.PackRole(true);
        var model = pack.model!;
        new GameObject("old part").Transform.SetParent(model.Transform, false);
        pack.PackRole(false);
        Assert.Same(model, pack.model);
        // Read with no frame in between, so the old parts must be detached during the call and not
        // at the end of the frame.
        Assert.Equal(0, model.Transform.ChildCount);
        // The run action shares the same info object, so later edits to pack.info reach it too.
        Assert.Same(pack.info, model.GetComponent<PackRoleRunAction>()!.info);
    }
}
