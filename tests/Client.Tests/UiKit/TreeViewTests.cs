/*
 * Tests the tree view's layout, opening, selection and lazy creation of leaves. TreeFixture builds
 * a tree with trunk and leaf templates and counts change events, and the test classes drive it
 * through AddNode, SetNodeOpen, SetSelectedNode, clicks or a script. Layout is deferred, so
 * UpdateNow has to run before positions or visibility are read; Top and X do this themselves.
 */
using Engine;
using Widgets;
using Xunit;

namespace Client.Tests;

/// <summary>A tree view with 30-unit-high node templates and a vGap of 5.</summary>
sealed class TreeFixture : IDisposable
{
    public readonly ClientFixture fx = new();
    public readonly UITreeView tree;
    public int changes;

    /// <summary>
    /// With lazy set, leaves are queued until they are needed. With trunkLeafSelect, the variant
    /// that selects a leaf when a trunk is clicked takes the place of the plain tree.
    /// </summary>
    public TreeFixture(bool lazy = false, bool trunkLeafSelect = false)
    {
        var go = new GameObject("tree");
        tree = trunkLeafSelect ? go.AddComponent<UITreeViewTrunkLeafSelect>() : go.AddComponent<UITreeView>();
        tree.vGap = 5;
        tree.isCreateChildByOpen = lazy;
        tree.prefabTrunkNode = Template(true);
        tree.prefabLeafNode = Template(false);
        // Counts selection changes, so tests can also prove that an action raised no event.
        EventDelegate.Add(tree.onChange, () => changes++);
    }

    static GameObject Template(bool trunk)
    {
        var go = new GameObject(trunk ? "trunk" : "leaf");
        var w = go.AddComponent<UIWidget>();
        // With a top-left pivot the node's position is its top edge, so Top can be compared
        // directly with heights and gaps.
        w.pivot = UIWidget.Pivot.TopLeft;
        w.SetDimensions(100, 30);
        if (trunk)
        {
            var r = go.AddComponent<UITreeNodeTrunkRender>();
            (r.openTips = new GameObject("open")).Transform.SetParent(go.Transform, false);
            (r.closeTips = new GameObject("close")).Transform.SetParent(go.Transform, false);
        }
        else go.AddComponent<UITreeNodeLeafRender>();
        // The template stays inactive so that it does not take part as a visible node itself.
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Adds two top-level trunks with two leaves apiece; the last argument of AddNode tells a leaf
    /// (true) from a trunk (false).
    /// </summary>
    public void AddAB()
    {
        foreach (var t in new[] { "A", "B" })
        {
            tree.AddNode("", t, t, false);
            tree.AddNode(t, t + "1", t + "1", true);
            tree.AddNode(t, t + "2", t + "2", true);
        }
    }

    /// <summary>
    /// Y falls down the tree, so lower nodes have more negative tops.
    /// </summary>
    public float Top(string key) { tree.UpdateNow(); return tree.dicNodes[key].Transform.Position.Y; }
    public float X(string key) { tree.UpdateNow(); return tree.dicNodes[key].Transform.Position.X; }
    public void Dispose() => fx.Dispose();
}

public sealed class TreeViewTests
{
    [Fact]
    public void Layout_gaps_and_indentation()
    {
        using var t = new TreeFixture();
        t.AddAB();
        Assert.False(t.tree.dicNodes["A"].isOpen); // adding leaves closed the trunk
        Assert.Equal(0, t.Top("A"));
        // A closed trunk takes up its own 30 units, and its hidden leaves take none.
        Assert.Equal(-30 - 2 * 5, t.Top("B")); // the first gap is 2·vGap
        t.tree.SetNodeOpen("A", true);
        Assert.Equal(-40, t.Top("A1"));
        Assert.Equal(20, t.X("A1"));
        // Later rows follow at 30 + 5 = 35 units: A1 at −40, A2 at −75 and B at −110.
        Assert.Equal(-75, t.Top("A2"));
        Assert.Equal(-110, t.Top("B"));
    }

    [Fact]
    public void Leaves_of_a_branch_inside_a_closed_trunk_stay_hidden_until_both_are_open()
    {
        using var t = new TreeFixture();
        t.tree.AddNode("", "A", "A", false);
        t.tree.AddNode("A", "AA", "AA", false);
        t.tree.AddNode("AA", "leaf", "leaf", true);
        t.tree.UpdateNow();
        Assert.False(t.tree.dicNodes["leaf"].GameObject.ActiveInHierarchy);
        t.tree.SetNodeOpen("A", true);
        t.tree.UpdateNow();
        Assert.True(t.tree.dicNodes["AA"].GameObject.ActiveInHierarchy);
        // Opening A shows the branch AA, but AA is still closed, so its leaf stays hidden.
        Assert.False(t.tree.dicNodes["leaf"].GameObject.ActiveInHierarchy);
        t.tree.SetNodeOpen("AA", true);
        t.tree.UpdateNow();
        Assert.True(t.tree.dicNodes["leaf"].GameObject.ActiveInHierarchy);
        // AA is left open here, so the leaf must be hidden by the closed trunk above it.
        t.tree.SetNodeOpen("A", false);
        t.tree.UpdateNow();
        Assert.False(t.tree.dicNodes["leaf"].GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Clicking_a_closed_trunk_opens_and_selects_it()
    {
        using var t = new TreeFixture();
        t.AddAB();
        // The handler takes the node's game object, as a click would deliver it.
        t.tree.HandlerOnClickNode(t.tree.dicNodes["A"].GameObject);
        Assert.True(t.tree.dicNodes["A"].isOpen);
        Assert.Equal("A", t.tree.selectedNodeKey);
        Assert.Equal(1, t.changes);
        // Clearing the selection raises no change event, so the count stays at 1.
        t.tree.SetSelectedNode(null);
        Assert.Null(t.tree.selectedNode);
        Assert.Equal(1, t.changes);
    }

    [Fact]
    public void Lazy_leaves_are_made_when_their_trunk_is_selected()
    {
        using var t = new TreeFixture(lazy: true);
        t.AddAB();
        // The trunk exists already, but its leaves are still queued and have no node.
        Assert.False(t.tree.dicNodes.ContainsKey("A1"));
        // Selecting a queued leaf expands its trunk and creates the siblings too, so A1 appears.
        // Trunk B is untouched.
        t.tree.SetSelectedNode("A2");
        Assert.Equal("A2", t.tree.selectedNodeKey);
        Assert.True(t.tree.dicNodes.ContainsKey("A1"));
        Assert.False(t.tree.dicNodes.ContainsKey("B1"));
    }

    [Fact]
    public void A_leaf_queued_after_its_trunk_expanded_is_created_once_not_retried_forever()
    {
        using var t = new TreeFixture(lazy: true);
        t.AddAB();
        // Expands A, so its queue has already been worked through when A3 arrives.
        t.tree.SetSelectedNode("A1");
        t.tree.AddNode("A", "A3", "A3", true); // queued late
        t.tree.SetSelectedNode("A3");
        Assert.Equal("A3", t.tree.selectedNodeKey);
        // A1, A2 and A3 are there once: the second pass did not create the first two again.
        Assert.Equal(3, t.tree.dicNodes["A"].childNodes!.Count);
        t.tree.SetSelectedNode("nowhere"); // unknown and unqueued: nothing
        Assert.Equal("A3", t.tree.selectedNodeKey);
    }

    [Fact]
    public void ClearAll_keeps_leaves_under_the_root()
    {
        using var t = new TreeFixture();
        t.AddAB();
        t.tree.AddNode("", "top", "top", true);
        t.tree.ClearAll();
        // Both trunks and their four leaves are gone; the root and its direct leaf remain.
        Assert.Equal(new[] { UITreeView.rootNodekey, "top" }, t.tree.dicNodes.Keys.Order());
        Assert.Single(t.tree.rootNode.childNodes!);
    }

    [Fact]
    public void Trunk_leaf_select_opens_a_trunk_on_its_first_leaf_and_keeps_it()
    {
        using var t = new TreeFixture(trunkLeafSelect: true);
        t.AddAB();
        var a = t.tree.dicNodes["A"].GameObject;
        t.tree.HandlerOnClickNode(a);
        Assert.True(t.tree.dicNodes["A"].isOpen);
        // The click lands on the trunk, but the selection goes to its first leaf.
        Assert.Equal("A1", t.tree.selectedNodeKey);
        t.tree.HandlerOnClickNode(a);
        Assert.False(t.tree.dicNodes["A"].isOpen);
        Assert.Equal("A1", t.tree.selectedNodeKey);
        // The second click closes the trunk without touching the selection, so just the first
        // click counts as a change.
        Assert.Equal(1, t.changes);
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData("a", 0)]
    public void Int_key_of_the_selection(string key, int expected)
    {
        using var t = new TreeFixture();
        t.tree.AddNode("", key, key, true);
        t.tree.SetSelectedNode(key);
        // A key that is not a number gives 0 and does not throw.
        Assert.Equal(expected, t.tree.selectedNodeIntKey);
    }
}

public sealed class UiKitScriptTests
{
    [Fact]
    public void Scripts_drive_the_tree_and_the_wrap_switches()
    {
        using var t = new TreeFixture();
        using var lua = new LuaMainState();
        Bindings.Register(lua);
        lua.SetGlobal("tree", t.tree);
        lua.DoString("""
            tree:AddNode("", "7", "seven", false)
            tree:AddNode("7", "8", "eight", true)
            tree:SetSelectedNode("8")
            key = tree.selectedNodeIntKey
            TextLayout.isMarkTheEndOfWord = true
            """);
        // The conversion makes the check independent of the numeric type in which the script
        // returns the value.
        Assert.Equal(8L, Convert.ToInt64(lua.GetGlobal("key")));
        Assert.True(TextLayout.isMarkTheEndOfWord);
        // Trunk 7 was not opened by the script; selecting its leaf did that.
        Assert.True(t.tree.dicNodes["7"].isOpen);
    }
}
