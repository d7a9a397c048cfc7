/*
 * Holds the tree's state and builds its nodes. AddNode either instantiates a row at once or, for
 * leaves under a named trunk while isCreateChildByOpen is set, only records key and data;
 * CreateQueuedLeaves turns those records into rows when the trunk is selected. Both ways end in
 * Attach, which links the node to its parent, registers it in dicNodes and marks the layout stale.
 * The root is made on first use and is itself an entry of dicNodes, so loops over the nodes have
 * to allow for it.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// A collapsible list of trunk and leaf nodes addressed by key: lays the open nodes out top to bottom, indented by
/// depth, keeps one selection, and can create a trunk's leaves only when the trunk is first selected.
/// </summary>
public partial class UITreeView : Component
{
    public const string rootNodekey = "__UITreeView_Root";
    /// <summary>
    /// The view whose callbacks are running, so a handler can tell which tree fired; Notify
    /// restores the former value afterwards, which keeps nested notifications right.
    /// </summary>
    public static UITreeView? current;
    /// <summary>
    /// Scratch list shared by all views; ClearAll leaves it empty.
    /// </summary>
    static readonly List<string> helpClearList = new();

    public List<EventDelegate> onChange = new();
    public List<EventDelegate> onLayout = new();
    public Dictionary<string, UITreeNodeRender> dicNodes = new(StringComparer.Ordinal);
    public float depthOffsetX = 20;
    public float vGap;
    public UIScrollView? mScrollView;
    public GameObject? prefabTrunkNode, prefabLeafNode;
    public bool isInvalid = true;
    protected UITreeNodeRender? _selectedNode;
    public bool canSelectedTrunkNode = true;
    public bool isForceNotify;
    public bool canRepeatSelected = true;
    public bool isCreateChildByOpen;
    /// <summary>
    /// Maps a trunk key to the keys of its queued leaves. childDicData holds their data at the same
    /// index, so both lists must change together. Creating the leaves doesn't remove the records.
    /// </summary>
    public Dictionary<string, List<string>> childDicNode = new(StringComparer.Ordinal);
    public Dictionary<string, List<object?>> childDicData = new(StringComparer.Ordinal);
    UITreeNodeRender? _rootNode;
    /// <summary>
    /// offsetLeaf and offsetTrunck pack a row's scaled left edge, top edge and height into X, Y and
    /// Z.
    /// </summary>
    Vector3 offsetLeaf, offsetTrunck, totalOffset;
    bool isInitOffset;

    /// <summary>
    /// Setting this to false makes the next layout of an active tree measure the templates again,
    /// as is needed after a template changes.
    /// </summary>
    public bool IsInitOffset { get => isInitOffset; set => isInitOffset = value; }

    public UITreeNodeRender rootNode
    {
        get
        {
            if (_rootNode != null) return _rootNode;
            var go = new GameObject("RootNode");
            go.Transform.SetParent(Transform, false);
            var r = go.AddComponent<UITreeNodeRender>();
            r.depth = 0;
            r.key = rootNodekey;
            r.childContainer = new GameObject("Container");
            r.childContainer.Transform.SetParent(go.Transform, false);
            r.isOpen = true;
            dicNodes[rootNodekey] = r;
            return _rootNode = r;
        }
    }

    public UITreeNodeRender? selectedNode => _selectedNode;
    public object? selectedData => _selectedNode?.data;
    public string selectedNodeKey => (_selectedNode ?? throw new InvalidOperationException("no node is selected")).key;
    /// <summary>
    /// Gives 0 for a key that isn't an int, such as "a1", so that result can't be told from key
    /// "0"; throws when nothing is selected.
    /// </summary>
    public int selectedNodeIntKey => int.TryParse(selectedNodeKey, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : 0;

    public void AddNode(string? parentKey, string childKey, object? data, bool isLeafNode)
    {
        if (isLeafNode && isCreateChildByOpen && !string.IsNullOrEmpty(parentKey))
        {
            Queue(childDicNode, parentKey).Add(childKey);
            Queue(childDicData, parentKey).Add(data);
            return;
        }
        // A named parent must already exist here, so trunks have to be added before their
        // children; the queued path above makes no such check.
        var parent = string.IsNullOrEmpty(parentKey) ? rootNode
            : dicNodes.GetValueOrDefault(parentKey) ?? throw new ArgumentException("no tree node " + parentKey, nameof(parentKey));
        var node = MakeNode(parent, isLeafNode);
        if (!isLeafNode)
        {
            node.childContainer = new GameObject("Container");
            node.childContainer.Transform.SetParent(Transform, false);
            node.childContainer.SetActive(!isCreateChildByOpen);
            // An eager trunk starts open, yet adding a child closes it through closeParent; a lazy
            // one stays closed until its leaves are built.
            node.isOpen = !isCreateChildByOpen;
        }
        Attach(parent, node, childKey, data, isLeafNode, closeParent: !string.IsNullOrEmpty(parentKey));
    }

    static List<T> Queue<T>(Dictionary<string, List<T>> map, string key)
    {
        if (!map.TryGetValue(key, out var l)) map[key] = l = new List<T>();
        return l;
    }

    UITreeNodeRender MakeNode(UITreeNodeRender parent, bool leaf)
    {
        var template = (leaf ? prefabLeafNode : prefabTrunkNode) ?? throw new InvalidOperationException("tree view " + GameObject.Name + " has no node template");
        var go = Instantiate(template, parent.childContainer!.Transform, false);
        go.SetActive(true);
        var node = go.GetComponent<UITreeNodeRender>() ?? throw new InvalidOperationException("node template " + template.Name + " has no node render");
        node.isOpen = false;
        return node;
    }

    void Attach(UITreeNodeRender parent, UITreeNodeRender node, string key, object? data, bool leaf, bool closeParent)
    {
        parent.childNodes!.Add(node);
        var l = UIEventListener.Get(node.GameObject);
        l.onClick += HandlerOnClickNode;
        UIEventListener.SetSoundUrl(node.GameObject, UIEventListener.DefaultSoundUrl);
        // Keys must be unique in the whole tree, since the dictionary keeps only the last node
        // added under a key.
        dicNodes[key] = node;
        // Comes after the callers' writes to isOpen, which would show an indicator again. A new
        // UITreeNodeTrunkRender therefore shows none until isOpen is next written, for instance
        // when a child is added.
        node.isHideTips = true;
        if (closeParent) parent.isOpen = false;
        node.parent = parent;
        node.isLeaf = leaf;
        node.SetSelected(false);
        node.key = key;
        node.SetData(data);
        node.depth = parent.depth + 1;
        isInvalid = true;
    }

    /// <summary>Creates the queued leaves of a trunk that has none yet (or the one queued <paramref name="onlyKey"/>).</summary>
    void CreateQueuedLeaves(UITreeNodeRender trunk, string? onlyKey = null)
    {
        if (!childDicNode.TryGetValue(trunk.key, out var keys)) return;
        var datas = childDicData[trunk.key];
        trunk.childContainer?.SetActive(true);
        for (int i = 0; i < keys.Count; i++)
        {
            if (onlyKey != null && keys[i] != onlyKey) continue;
            var leaf = MakeNode(trunk, true);
            Attach(trunk, leaf, keys[i], datas[i], true, closeParent: false);
            trunk.isOpen = true;
        }
    }

    public void SetNodeOpen(string key, bool open)
    {
        if (!dicNodes.TryGetValue(key, out var n)) return;
        // Only a trunk with children can be opened: a request to open a leaf or an empty trunk
        // counts as closing it. An unchanged state returns early and spares a layout.
        bool state = open && !n.isLeaf && n.ChildCount > 0;
        if (state == n.isOpen) return;
        n.isOpen = state;
        isInvalid = true;
    }

    public void UpdateNodeData(string key, object? data) { if (dicNodes.TryGetValue(key, out var n)) n.SetData(data); }

    public void UpdateDataList()
    {
        foreach (var n in dicNodes.Values) if (n != _rootNode) n.UpdateUI();
    }

    public void SortAllChildNode(string? parentKey, Func<object?, object?, int> sortFun)
    {
        var p = parentKey == null ? rootNode : dicNodes.GetValueOrDefault(parentKey);
        if (p?.childNodes == null) return;
        // List.Sort isn't stable, so entries that compare equal may change places.
        p.childNodes.Sort((a, b) => sortFun(a.data, b.data));
        isInvalid = true;
    }

    public void Invalidate() => isInvalid = true;
    public void CloseRepeatSelect() => canRepeatSelected = false;

    protected void Notify(List<EventDelegate> list)
    {
        if (!list.Any(d => d.callback != null)) return;
        var prev = current;
        current = this;
        try { EventDelegate.Execute(list); }
        finally { current = prev; }
    }
}
