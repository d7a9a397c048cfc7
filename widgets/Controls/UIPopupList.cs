using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>
/// A drop-down choice: a click opens the entries below the control (a sprite and label per entry); a click on an
/// entry selects it and closes the list; a click on the control again closes it. <see cref="onChange"/> runs on
/// every change of <see cref="value"/>, with <see cref="current"/> the list that raised it.
/// </summary>
public class UIPopupList : Component, IUIEventReceiver
{
    public static UIPopupList? current;

    public List<string> items = new();
    public List<object?> itemData = new();
    public UILabel? textLabel;
    public int itemHeight = 36;
    public Color32 backgroundColor = new(40, 48, 70, 240), highlightColor = new(90, 130, 200, 255);
    public List<EventDelegate> onChange = new();
    string mSelected = "";
    GameObject? mChild;

    public string value
    {
        get => mSelected;
        set
        {
            if (value == mSelected) return;
            mSelected = value ?? "";
            if (textLabel != null) textLabel.text = mSelected;
            var prev = current;
            current = this;
            try { EventDelegate.Execute(onChange); }
            finally { current = prev; }
        }
    }

    /// <summary>The data of the selected entry, or null.</summary>
    public object? data
    {
        get
        {
            int i = items.IndexOf(mSelected);
            return i >= 0 && i < itemData.Count ? itemData[i] : null;
        }
    }

    public bool isOpen => mChild != null && mChild.IsAlive;

    public void AddItem(string text, object? itemDataValue = null)
    {
        items.Add(text);
        itemData.Add(itemDataValue);
    }

    public void Clear()
    {
        items.Clear();
        itemData.Clear();
    }

    public void OnClick()
    {
        if (isOpen) Close(); else Open();
    }

    public void Open()
    {
        Close();
        var owner = GetComponent<UIWidget>();
        int width = owner?.width ?? 200, baseDepth = (owner?.depth ?? 0) + 10;
        float top = -(owner?.height ?? itemHeight) / 2f;
        mChild = new GameObject("Drop-down List") { Layer = GameObject.Layer };
        mChild.Transform.SetParent(Transform, false);
        for (int i = 0; i < items.Count; i++)
        {
            var entry = new GameObject(items[i]) { Layer = GameObject.Layer };
            entry.Transform.SetParent(mChild.Transform, false);
            entry.Transform.LocalPosition = new Vector3(0, top - itemHeight * (i + 0.5f), 0);
            var bg = entry.AddComponent<UISprite>();
            bg.SetDimensions(width, itemHeight);
            bg.depth = baseDepth;
            bg.color = items[i] == mSelected ? highlightColor : backgroundColor;
            entry.AddComponent<UIBoxCollider>();
            var labelGo = new GameObject("Label") { Layer = GameObject.Layer };
            labelGo.Transform.SetParent(entry.Transform, false);
            var label = labelGo.AddComponent<UILabel>();
            label.SetDimensions(width - 12, itemHeight - 4);
            label.fontSize = Math.Max(12, itemHeight - 14);
            label.depth = baseDepth + 1;
            label.text = items[i];
            string text = items[i];
            UIEventListener.Get(entry).onClick += _ => { value = text; Close(); };
        }
    }

    public void Close()
    {
        if (mChild != null && mChild.IsAlive) Destroy(mChild);
        mChild = null;
    }
}
