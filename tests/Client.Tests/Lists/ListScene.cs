/*
 * Builds a scrollable list in a UI world for the list tests and records what the list does with
 * its renders. The constructor makes the panel, an inactive item template and the content object,
 * configures the list, adds the data "d0", "d1" and so on, and runs one step so that the first
 * layout is done before the test starts. Tests then scroll the view or change the data, call Step,
 * and read the created renders and their recorded bindings.
 */
using System.Numerics;
using Client;
using Engine;
using Widgets;

namespace Client.Tests;

/// <summary>A render that records what it was bound to.</summary>
public class RecordingRender : UIItemRender
{
    /// <summary>
    /// One entry per binding, repeats included, so the count tells how often the render was bound.
    /// </summary>
    public readonly List<object?> bound = new();
    public readonly List<bool> selected = new();
    public override void SetData(object? data) { base.SetData(data); bound.Add(data); }
    /// <summary>
    /// Only records; the base method is not called.
    /// </summary>
    public override void SetSelected(bool value) => selected.Add(value);
}

/// <summary>A 300 × 200 clipping panel with a scroll view; the list's content sits at the clip's top-left corner.</summary>
sealed class ListScene<T> : IDisposable where T : UIVirtualList
{
    public readonly UiWorld w = new();
    public readonly UIPanel panel;
    public readonly UIScrollView view;
    public readonly T list;
    public readonly GameObject template;
    public readonly List<UIItemRender> created = new();

    public ListScene(int count, UIListViewLayout layout = UIListViewLayout.Vertical, bool active = true, Action<T>? setup = null)
    {
        (panel, view) = ScrollPanel.Make(w, "scroll", 300, 200);
        var go = panel.GameObject;
        view.movement = layout == UIListViewLayout.Horizontal ? UIScrollView.Movement.Horizontal : UIScrollView.Movement.Vertical;
        template = new GameObject("item") { Layer = GameLayer.UI_LAYER };
        var s = template.AddComponent<UISprite>();
        s.pivot = UIWidget.Pivot.TopLeft;
        s.SetDimensions(100, 100);
        template.AddComponent<UIBoxCollider>();
        template.AddComponent<UIListView_DragScrollView>();
        template.AddComponent<RecordingRender>();
        template.SetActive(false);
        var contentGo = new GameObject("content") { Layer = GameLayer.UI_LAYER };
        contentGo.Transform.SetParent(go.Transform, false);
        // The panel is centred on its origin, so half of 300 to the left and half of 200 up is the
        // corner.
        contentGo.Transform.LocalPosition = new Vector3(-150, 100, 0);
        // Done before the list component is added, so the list starts out inactive.
        if (!active) contentGo.SetActive(false);
        list = contentGo.AddComponent<T>();
        list.layout = layout;
        list.itemPrefab = template;
        list.fnOnCreateItem = r => created.Add(r);
        // Runs after the defaults, so it can override them, and before any data is added, so the
        // first layout already uses its settings.
        setup?.Invoke(list);
        for (int i = 0; i < count; i++) list.AddData("d" + i);
        Step();
    }

    public void Step(int n = 1) => w.fx.Host.Step(1 / 30f, n);

    /// <summary>
    /// Sorted because a dictionary promises no key order.
    /// </summary>
    public IEnumerable<int> Shown() => list.dirCurItems.Keys.OrderBy(k => k);

    public void Dispose() => w.Dispose();
}
