/*
 * Turns a click on a trunk into a toggle plus the selection of its first child, unless a direct
 * child is already selected. A childless node is selected itself. Selecting opens the ancestors,
 * which can reopen a trunk the click just closed.
 */
using Engine;

namespace Client;

/// <summary>A tree view whose clicks open a trunk and select a leaf inside it; the selection marks every ancestor.</summary>
public class UITreeViewTrunkLeafSelect : UITreeView
{
    public override void HandlerOnClickNode(GameObject obj)
    {
        var node = obj.GetComponent<UITreeNodeRender>();
        if (node == null) return;
        SetNodeOpen(node.key, !node.isOpen);
        if (node.ChildCount == 0) { UpdateSelectedNode(node); return; }
        if (_selectedNode != null && node.childNodes!.Contains(_selectedNode)) return;
        UpdateSelectedNode(node.childNodes![0]);
    }

    public override void UpdateSelectedNode(UITreeNodeRender? newNode)
    {
        if (newNode != null && ((!newNode.isLeaf && !canSelectedTrunkNode) || newNode == _selectedNode)) return;
        // Old marks go first, because ancestors shared by both selections would otherwise lose the
        // marks set below.
        for (var n = _selectedNode; n != null; n = n.parent) n.SetSelected(false);
        _selectedNode = newNode;
        if (newNode == null) return;
        newNode.SetSelected(true);
        for (var n = newNode.parent; n != null; n = n.parent) { n.SetSelected(true); SetNodeOpen(n.key, true); }
        Notify(onChange);
    }
}
