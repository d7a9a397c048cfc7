/*
 * Checks which changes move a transform's HierarchyVersion and which leave it alone. Tree builds a
 * three-level chain and an unconnected object, then steps one frame. After that each test reads
 * version numbers, makes its change and compares. The theory changes leaf in one way per row and
 * looks at both ancestors and the outsider, while the fact makes changes that must leave root's
 * number equal.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

/// <summary>The hierarchy version of a transform: what can change the live components below it moves it, a pose change does not.</summary>
public class HierarchyVersionTests : HostTest
{
    public class Probe : Component { }

    // root > mid > leaf, each with a probe; a sibling tree beside it
    (Transform root, Transform mid, Transform leaf, Transform other) Tree()
    {
        var root = new GameObject("root", typeof(Probe)).Transform;
        var mid = new GameObject("mid", typeof(Probe)).Transform;
        var leaf = new GameObject("leaf", typeof(Probe)).Transform;
        var other = new GameObject("other").Transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        host.Step(Frame);
        return (root, mid, leaf, other);
    }

    [Theory]
    [InlineData("disable a component below")]
    [InlineData("deactivate an object below")]
    [InlineData("add a component below")]
    [InlineData("add a child below")]
    [InlineData("move a child away")]
    [InlineData("destroy an object below")]
    [InlineData("activate an object below again")]
    public void A_change_to_what_lives_below_moves_the_version_of_every_ancestor(string change)
    {
        var (root, mid, leaf, other) = Tree();
        // The deactivation must come before the versions are read. Done later, it would move the
        // numbers by itself and the case would say nothing about activation.
        if (change == "activate an object below again") { leaf.GameObject.SetActive(false); host.Step(Frame); }
        int r = root.HierarchyVersion, m = mid.HierarchyVersion, o = other.HierarchyVersion;
        switch (change)
        {
            case "disable a component below": leaf.GameObject.GetComponent<Probe>()!.Enabled = false; break;
            case "deactivate an object below": leaf.GameObject.SetActive(false); break;
            case "add a component below": leaf.GameObject.AddComponent<Probe>(); break;
            case "add a child below": new GameObject("late").Transform.SetParent(leaf, false); break;
            case "move a child away": leaf.SetParent(other, false); break;
            // Destroy takes effect at the end of a frame, so the step is needed before the
            // versions are compared.
            case "destroy an object below": EngineObject.Destroy(leaf.GameObject); host.Step(Frame); break;
            case "activate an object below again": leaf.GameObject.SetActive(true); break;
        }
        Assert.NotEqual(r, root.HierarchyVersion);
        Assert.NotEqual(m, mid.HierarchyVersion);
        // Moving leaf under other changes what lives below both its old and its new ancestors, so
        // other moves too. In the remaining cases other must keep its number, which shows that a
        // change in one tree does not touch another.
        if (change == "move a child away") Assert.NotEqual(o, other.HierarchyVersion);
        else Assert.Equal(o, other.HierarchyVersion);
    }

    [Fact]
    public void Moving_renaming_and_frames_leave_the_version_alone()
    {
        var (root, mid, leaf, _) = Tree();
        int r = root.HierarchyVersion;
        root.LocalPosition = new Vector3(1, 2, 3);
        mid.LocalRotation = Transform.FromEuler(new Vector3(0, 90, 0));
        leaf.LocalScale = new Vector3(2, 2, 2);
        leaf.GameObject.Name = "renamed";
        leaf.GameObject.GetComponent<Probe>()!.Enabled = true;   // already enabled
        host.Step(Frame, 3);
        Assert.Equal(r, root.HierarchyVersion);
    }
}
