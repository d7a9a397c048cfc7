/*
 * Checks scenes, the transform tree and layers through the public calls of the engine. The scene
 * tests load by name and look at which objects survive and when the load completes. The transform
 * tests build small parent chains, change one link and compare world values with figures worked
 * out by hand, mostly through AssertNear because rotation brings rounding. Others cover lookup by
 * path, refused parents, Euler conversion and the layer range.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class SceneTests : HostTest
{
    [Fact]
    public void Kept_objects_survive_a_scene_load_and_the_others_are_destroyed()
    {
        var log = new List<string>();
        Recorder.Shared = log;
        try
        {
            var kept = new GameObject("kept");
            var keptChild = new GameObject("keptChild");
            keptChild.Transform.SetParent(kept.Transform);
            // Called on the child, yet kept is saved as well. Marking only the child would lose it
            // together with its parent.
            EngineObject.DontDestroyOnLoad(keptChild);   // applies to its root
            var gone = new GameObject("gone");
            gone.AddComponent<Recorder>().Tag = "gone";
            Scene? loaded = null;
            host.Scenes.SceneLoaded += s => loaded = s;
            // Lets scene time build up, so that the exact zero after the load proves a reset.
            host.Step(Frame, 3);
            Assert.True(Time.TimeSinceSceneLoad > 0.09f);

            SceneManager.LoadScene("Town");

            Assert.Equal("Town", loaded?.Name);
            Assert.Same(loaded, SceneManager.ActiveScene);
            Assert.Equal(0f, Time.TimeSinceSceneLoad);
            Assert.True(gone == null);
            Assert.Contains("gone:OnDestroy", log);
            Assert.True(kept.IsAlive && keptChild.IsAlive);
            // A kept object moves into a scene of its own, but Find still sees it there, and new
            // objects go into the loaded scene.
            Assert.Equal(SceneSet.KeptSceneName, kept.Scene?.Name);
            Assert.Same(kept, GameObject.Find("kept"));
            Assert.Same(keptChild, GameObject.Find("kept/keptChild"));
            var fresh = new GameObject("fresh");
            Assert.Same(loaded, fresh.Scene);
        }
        finally { Recorder.Shared = null; }
    }

    [Fact]
    public void Async_scene_load_completes_on_the_next_frame()
    {
        var op = SceneManager.LoadSceneAsync("Map1");
        // The call only queues the load; the active scene changes during the next step.
        Assert.False(op.IsDone);
        host.Step(Frame);
        Assert.True(op.IsDone);
        Assert.Equal("Map1", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Find_by_name_and_path_sees_active_objects_only()
    {
        var root = new GameObject("UI Root");
        var panel = new GameObject("Panel"); panel.Transform.SetParent(root.Transform);
        var button = new GameObject("Button"); button.Transform.SetParent(panel.Transform);
        var hidden = new GameObject("Hidden"); hidden.Transform.SetParent(panel.Transform); hidden.SetActive(false);

        Assert.Same(button, GameObject.Find("Button"));
        Assert.Same(button, GameObject.Find("UI Root/Panel/Button"));
        // A path without a leading slash may start at any level, so Panel matches although it is a
        // child of UI Root.
        Assert.Same(button, GameObject.Find("Panel/Button"));
        Assert.Null(GameObject.Find("/Panel/Button"));     // a leading '/' needs a root
        Assert.Same(button, GameObject.Find("/UI Root/Panel/Button"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Same(hidden.Transform, root.Transform.Find("Panel/Hidden"));   // child paths see inactive ones
        Assert.Null(root.Transform.Find("Panel/Nope"));
        Assert.Equal("UI Root/Panel/Button", button.Transform.GetPath());
        // FindDeep finds an inactive object by its bare name further down, where Find on a
        // transform takes the path from its children.
        Assert.Same(hidden.Transform, root.Transform.FindDeep("Hidden"));
    }

    [Fact]
    public void Children_keep_their_order_and_world_transform_on_reparent()
    {
        var a = new GameObject("a");
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        a.Transform.LocalRotation = Transform.FromEuler(new Vector3(0, 90, 0));
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var c1 = new GameObject("c1"); var c2 = new GameObject("c2"); var c3 = new GameObject("c3");
        c2.Transform.Position = new Vector3(1, 2, 3);
        // SetParent without a second argument keeps the world position, so c2 stays at (1, 2, 3)
        // although the parent is moved, turned and scaled.
        foreach (var c in new[] { c1, c2, c3 }) c.Transform.SetParent(a.Transform);
        Assert.Equal(new[] { "c1", "c2", "c3" }, Enumerable.Range(0, 3).Select(i => a.Transform.GetChild(i).Name));
        AssertNear(new Vector3(1, 2, 3), c2.Transform.Position);
        c3.Transform.SetSiblingIndex(0);
        Assert.Equal("c3", a.Transform.GetChild(0).Name);

        var local = new GameObject("local");
        local.Transform.SetParent(a.Transform, false);
        local.Transform.LocalPosition = new Vector3(0, 0, 1);   // forward of a parent turned 90° about Y is +X
        // The offset of 1 is doubled by the parent's scale and turned onto +X, then added to the
        // parent's 10, which gives 12.
        AssertNear(new Vector3(12, 0, 0), local.Transform.Position);
        AssertNear(new Vector3(0, 90, 0), local.Transform.EulerAngles);
        Assert.Equal(new Vector3(2, 2, 2), local.Transform.LossyScale);
    }

    [Fact]
    public void A_world_matrix_read_once_follows_every_later_change_above_it()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform, false);
        leaf.Transform.SetParent(mid.Transform, false);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Reading the world position before any change matters: a value kept from this read would
        // be out of date in the checks that follow.
        AssertNear(new Vector3(0, 0, 1), leaf.Transform.Position);
        root.Transform.LocalPosition = new Vector3(5, 0, 0);
        AssertNear(new Vector3(5, 0, 1), leaf.Transform.Position);
        mid.Transform.LocalRotation = Transform.FromEuler(new Vector3(0, 90, 0));
        // The quarter turn of mid swings leaf's offset from +Z to +X, so x is 5 + 1 = 6 and z
        // falls to 0.
        AssertNear(new Vector3(6, 0, 0), Vector3.Transform(Vector3.Zero, leaf.Transform.LocalToWorldMatrix));
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        // The root's scale doubles the offset but not the root's own position: 5 + 2 × 1 = 7.
        AssertNear(new Vector3(7, 0, 0), leaf.Transform.TransformPoint(Vector3.Zero));

        var other = new GameObject("other");
        other.Transform.LocalPosition = new Vector3(0, 3, 0);
        // With false mid keeps its local values, including the turn. Below other at (0, 3, 0), and
        // without the root's scale, leaf ends at (1, 3, 0).
        mid.Transform.SetParent(other.Transform, false);
        AssertNear(new Vector3(1, 3, 0), leaf.Transform.Position);
        EngineObject.DestroyImmediate(other);
        // leaf is destroyed with other because mid now hangs below it; root has lost that branch
        // and stays where it was.
        Assert.False(leaf.IsAlive);
        AssertNear(new Vector3(5, 0, 0), root.Transform.Position);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_deactivates_and_cycles_are_refused()
    {
        var p = new GameObject("p"); p.SetActive(false);
        var c = new GameObject("c");
        c.Transform.SetParent(p.Transform);
        // The object's own flag stays set; only the state derived from its parents changes.
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
        // This would make p a descendant of itself. The call returns without throwing and leaves p
        // without a parent.
        p.Transform.SetParent(c.Transform);   // refused
        Assert.Null(p.Transform.Parent);
        var dead = new GameObject("dead");
        EngineObject.DestroyImmediate(dead);
        c.Transform.SetParent(dead.Transform);   // refused
        // A refused parent leaves the previous one in place; it does not detach the child.
        Assert.Same(p.Transform, c.Transform.Parent);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 270, 10)]
    [InlineData(80, 180, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var back = Transform.FromEuler(Transform.ToEuler(q));
        // The quaternions q and -q describe the same rotation, hence the absolute value. Comparing
        // rotations, not angles, also accepts different angles for the same turn, such as -20 and
        // 340.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Layers_have_names_and_range_checks()
    {
        Layers.SetName(8, "UIShow");
        Assert.Equal(8, Layers.NameToLayer("UIShow"));
        Assert.Equal("Default", Layers.LayerToName(0));
        // An unknown name gives -1, which cannot be mistaken for layer 0.
        Assert.Equal(-1, Layers.NameToLayer("none"));
        var go = new GameObject("g") { Layer = 31 };
        Assert.Equal(31, go.Layer);
        // Layer 31 is the highest accepted; 32 throws in the setter.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
    }

    /// <summary>
    /// Allows a distance below 0.001, since turned and scaled floats rarely match exactly.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
