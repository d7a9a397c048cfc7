using Engine;
using Scripting;
using Widgets;

namespace Client;

/// <summary>A list of items made from one template, laid out by a grid; each item's renderer gets one entry of the data.</summary>
public class UIItemList : Component
{
    public GameObject? itemTemplate;
    public UIGrid? grid;
    public readonly List<UIItemRender> items = new();

    /// <summary>One item per entry, in order; surplus items are destroyed.</summary>
    public void SetDataList(IList<object?> dataList)
    {
        if (itemTemplate == null) throw new InvalidOperationException("the list " + Name + " has no item template");
        var parent = (grid != null ? grid.Transform : Transform);
        for (int i = 0; i < dataList.Count; i++)
        {
            if (i >= items.Count)
            {
                var go = EngineObject.Instantiate(itemTemplate, parent);
                go.Name = "Item" + i;
                go.SetActive(true);
                UITools.SetAllLayer(go.Transform, parent.GameObject.Layer);
                items.Add(go.GetComponent<UIItemRender>() ?? go.AddComponent<UIItemRender>());
            }
            items[i].SetData(dataList[i]);
            items[i].UpdateUI();
        }
        for (int i = items.Count - 1; i >= dataList.Count; i--)
        {
            Destroy(items[i].GameObject);
            items.RemoveAt(i);
        }
        grid?.Reposition();
    }

    /// <summary>The entries 1 to n of a script table.</summary>
    public void SetLuaDataList(LuaTable list) => SetDataList(list.Sequence());

    public void SetSelectedIndex(int index)
    {
        for (int i = 0; i < items.Count; i++) items[i].SetSelected(i == index);
    }
}
