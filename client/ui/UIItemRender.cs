using Engine;

namespace Client;

/// <summary>Base of list item renderers: the list hands each item its data and selection.</summary>
public class UIItemRender : Component
{
    /// <summary>Set and read by the scripts; the lists never use it.</summary>
    public Component? root;
    public object? data;
    /// <summary>The index in the list's data this render shows.</summary>
    public int __index;

    public virtual void UpdateUI() { }
    public virtual void SetSelected(bool value) { }
    public virtual void SetData(object? data) => this.data = data;
    public virtual object? getDataByName(string name) => null;
    public virtual object? GetData() => data;
    protected override void OnDestroy() => data = null;
}

/// <summary>Base of tree-view node renderers: data, open and hidden-tip state, and the node's place in the tree.</summary>
public class UITreeNodeRender : Component
{
    public object? data;
    public bool _isOpen;
    public bool _isHide;
    public int depth;
    public UITreeNodeRender? parent;
    public GameObject? childContainer;
    public string key = "";
    public List<UITreeNodeRender>? childNodes = new();
    public bool isLeaf;

    // copies take the state from the fields; the setters drive the indicators
    [NotCopied] public virtual bool isHideTips { get => _isHide; set => _isHide = value; }
    [NotCopied] public virtual bool isOpen { get => _isOpen; set => _isOpen = value; }
    protected override void OnDestroy() => childNodes = null;
    public virtual void SetData(object? data) => this.data = data;
    public virtual void UpdateUI() { }
    public virtual object? GetData() => data;
    public virtual T? GetData<T>() => data is T t ? t : default;
    public virtual void SetSelected(bool value) { }
    internal int ChildCount => childNodes?.Count ?? 0;
}
