/*
 * Draws the two kinds of row in a tree. Both write the entry's text to an optional label and
 * switch an optional selection mark, so a template may omit either. The trunk also flips its open
 * and closed indicators on each write to isOpen, and a missing indicator throws at that point.
 */
using Engine;
using Widgets;

namespace Client;

/// <summary>A leaf: shows its selection mark and its data as text.</summary>
public class UITreeNodeLeafRender : UITreeNodeRender
{
    public GameObject? selectObj;
    public UILabel? label;

    public override void SetData(object? d)
    {
        base.SetData(d);
        if (label != null) label.text = d?.ToString() ?? "";
    }

    public override void SetSelected(bool selected) => selectObj?.SetActive(selected);
}

/// <summary>A trunk: as a leaf, plus open and closed indicators (both required).</summary>
public class UITreeNodeTrunkRender : UITreeNodeRender
{
    public GameObject? selectObj;
    public UILabel? label;
    public GameObject? openTips;
    public GameObject? closeTips;

    GameObject Open => openTips ?? throw new InvalidOperationException("trunk node " + GameObject.Name + " has no openTips");
    GameObject Close => closeTips ?? throw new InvalidOperationException("trunk node " + GameObject.Name + " has no closeTips");

    public override void SetData(object? d)
    {
        base.SetData(d);
        if (label != null) label.text = d?.ToString() ?? "";
    }

    public override void SetSelected(bool selected) => selectObj?.SetActive(selected);

    public override bool isOpen
    {
        get => _isOpen;
        set { _isOpen = value; Open.SetActive(value); Close.SetActive(!value); }
    }

    /// <summary>
    /// Hiding switches both indicators off but leaves _isOpen alone; the next write to isOpen shows
    /// one of them again.
    /// </summary>
    public override bool isHideTips
    {
        get => _isHide;
        set { _isHide = value; Open.SetActive(!value); Close.SetActive(!value); }
    }
}
