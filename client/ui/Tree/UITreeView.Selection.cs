/*
 * Moves the selection, deletes nodes and positions the rows. Clicks and key lookups end in
 * UpdateSelectedNode, which may first build a trunk's queued leaves, then swaps the marks and
 * fires onChange. Structural changes only set isInvalid; the next LateUpdate, or UpdateNow on an
 * active tree, runs Layout once for them together. Layout walks the open trunks depth first and
 * keeps the running position in totalOffset, which must be zeroed before each walk.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

public partial class UITreeView
{
    public virtual void UpdateSelectedNode(UITreeNodeRender? newNode)
    {
        if (newNode != null)
        {
            // Runs before the canSelectedTrunkNode test, so an empty trunk gets its queued leaves
            // and opens even where trunks can't be selected. The zero child count keeps a second
            // selection from building the same leaves again.
            if (!newNode.isLeaf && newNode.ChildCount == 0 && isCreateChildByOpen) CreateQueuedLeaves(newNode);
            if (!canSelectedTrunkNode && !newNode.isLeaf) return;
            if (newNode == _selectedNode)
            {
                if (isForceNotify) Notify(onChange);
                return;
            }
            if (!newNode.isLeaf)
            {
                if (_selectedNode is { } prev)
                {
                    prev.SetSelected(false);
                    SetNodeOpen(prev.key, false);
                    // Selecting a trunk folds away the previous selection and its direct parent;
                    // the root is exempt because closing it would hide the whole tree.
                    if (prev.parent is { } pp && pp != _rootNode && pp.isOpen) { pp.SetSelected(false); SetNodeOpen(pp.key, false); }
                }
                _selectedNode = newNode;
                newNode.SetSelected(true);
                Notify(onChange);
                if (newNode.parent is { } p && p != _rootNode) p.SetSelected(true);
                return;
            }
        }
        // A previous trunk with children keeps its mark when a leaf is selected or the selection
        // is cleared; a previous leaf loses it.
        _selectedNode?.SetSelected(_selectedNode.ChildCount > 0);
        _selectedNode = newNode;
        if (newNode != null) { newNode.SetSelected(true); Notify(onChange); }
    }

    public void SetSelectedNode(string? key)
    {
        if (key == null) { UpdateSelectedNode(null); return; }
        if (SelectKnown(key) || !isCreateChildByOpen) return;
        string? trunkKey = null;
        foreach (var (k, keys) in childDicNode) if (keys.Contains(key)) trunkKey = k;
        if (trunkKey == null || !dicNodes.TryGetValue(trunkKey, out var trunk)) return;
        UpdateSelectedNode(trunk);
        // a leaf queued after its trunk was expanded is created on its own; the retry runs once
        if (!dicNodes.ContainsKey(key)) CreateQueuedLeaves(trunk, key);
        SelectKnown(key);
    }

    bool SelectKnown(string key)
    {
        if (!dicNodes.TryGetValue(key, out var node)) return false;
        // Opens the direct parent only; trunks further up keep their state.
        if (node.parent is { } p && p != _rootNode) SetNodeOpen(p.key, true);
        SetNodeOpen(key, true);
        UpdateSelectedNode(node);
        return true;
    }

    public virtual void HandlerOnClickNode(GameObject obj)
    {
        var node = obj.GetComponent<UITreeNodeRender>();
        if (node == null) return;
        if (!canRepeatSelected) { SetSelectedNode(node.key); return; }
        // Toggling comes first: SetNodeOpen can't open an empty trunk, so with isCreateChildByOpen
        // the selection below builds the leaves and opens it.
        SetNodeOpen(node.key, !node.isOpen);
        UpdateSelectedNode(node);
    }

    public void DeleteNode(string key, bool isDeleteCurNode)
    {
        if (!dicNodes.TryGetValue(key, out var node)) return;
        var parent = node.parent;
        Delete(node, isDeleteCurNode);
        if (parent != null && parent != _rootNode && parent.ChildCount == 0) SetNodeOpen(parent.key, false);
    }

    /// <summary>
    /// Descendants are always removed, children before their parent; the flag spares only the
    /// starting node, which is closed instead unless it is the root. A deleted selection is dropped
    /// without onChange.
    /// </summary>
    void Delete(UITreeNodeRender node, bool isDeleteCurNode)
    {
        while (node.ChildCount > 0) Delete(node.childNodes![0], true);
        if (isDeleteCurNode)
        {
            if (node == _selectedNode) _selectedNode = null;
            dicNodes.Remove(node.key);
            node.parent?.childNodes?.Remove(node);
            Discard(node.childContainer);
            Discard(node.GameObject);
        }
        else if (node != _rootNode) node.isOpen = false;
        isInvalid = true;
    }

    static void Discard(GameObject? go)
    {
        if (go == null || !go.IsAlive) return;
        go.SetActive(false);
        go.Transform.SetParent(null, false);
        Destroy(go);
    }

    public void ClearAll()
    {
        childDicNode.Clear();
        childDicData.Clear();
        helpClearList.Clear();
        // Keys are collected first because DeleteNode changes dicNodes; a nested trunk already
        // removed with its parent is simply not found later.
        foreach (var n in dicNodes.Values) if (!n.isLeaf && n != _rootNode) helpClearList.Add(n.key);
        foreach (var k in helpClearList) DeleteNode(k, true);
        helpClearList.Clear();
        isInvalid = true;
    }

    protected override void LateUpdate() { if (isInvalid) Layout(); }

    public void UpdateNow() { if (GameObject.ActiveInHierarchy && isInvalid) Layout(); }

    void Layout()
    {
        if (!isInitOffset && GameObject.ActiveInHierarchy)
        {
            offsetLeaf = Measure(prefabLeafNode);
            offsetTrunck = Measure(prefabTrunkNode);
            isInitOffset = true;
        }
        isInvalid = false;
        totalOffset = Vector3.Zero;
        Place(rootNode);
        if (mScrollView != null)
        {
            mScrollView.InvalidateBounds();
            mScrollView.RestrictWithinBounds(true);
            mScrollView.UpdateScrollbars(false);
        }
        Notify(onLayout);
    }

    /// <summary>Hides the containers of the trunks below a closed one (containers hang off the tree, not off their trunk).</summary>
    static void HideBranches(UITreeNodeRender trunk)
    {
        if (trunk.childNodes == null) return;
        foreach (var n in trunk.childNodes)
        {
            if (n.isLeaf) continue;
            n.childContainer?.SetActive(false);
            HideBranches(n);
        }
    }

    /// <summary>
    /// Measures a throwaway copy and returns its scaled left edge, top edge and height. A 200 by 40
    /// template centred on its origin at scale 1 gives (-100, 20, 40).
    /// </summary>
    Vector3 Measure(GameObject? template)
    {
        if (template == null) return Vector3.Zero;
        var copy = Instantiate(template, Transform, false);
        copy.SetActive(true);
        var b = UIMath.CalculateRelativeWidgetBounds(copy.Transform, copy.Transform);
        var s = copy.Transform.LocalScale;
        copy.SetActive(false);
        copy.Transform.SetParent(null, false);
        DestroyImmediate(copy);
        return new Vector3(b.min.X * s.X, b.max.Y * s.Y, b.size.Y * s.Y);
    }

    void Place(UITreeNodeRender trunk)
    {
        trunk.childContainer?.SetActive(trunk.isOpen);
        if (!trunk.isOpen) { HideBranches(trunk); return; }
        if (trunk.childNodes == null) return;
        var root = rootNode.Transform;
        foreach (var n in trunk.childNodes)
        {
            var o = n.isLeaf ? offsetLeaf : offsetTrunck;
            float f = trunk == _rootNode && n == trunk.childNodes[0] ? 0 : -vGap;
            // Subtracting the edges aligns rows by their top left corner. With that template, vGap
            // 0 and depthOffsetX 20, the first row at depth 1 lands at (100, -20) and a child
            // below it at (120, -60).
            var local = new Vector3(totalOffset.X - o.X + depthOffsetX * (n.depth - 1), f + totalOffset.Y - o.Y, totalOffset.Z);
            n.Transform.Position = root.TransformPoint(local);
            totalOffset.Y -= vGap + o.Z;
            if (!n.isLeaf) Place(n);
        }
    }
}
