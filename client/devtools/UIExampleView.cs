/*
 * Assembles the showcase in code and links it to a UIExample, which adds the sample data and
 * handlers once it starts. Some widgets are handed over through fields, the others only through
 * their object names, so a renamed object would be skipped without an error. The whole view stays
 * inactive until it is complete. The private helpers each build one control at a given position,
 * and both bars share a generic one.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// The showcase's layout: the sample list (pull up past its end for more), tabs, the multi-language label, a text
/// field, progress bar, slider, vertical scroll bar, pager, popup list and the task tree, with a <see cref="UIExample"/>.
/// </summary>
public static class UIExampleView
{
    public static UIExample Build(GameObject parent)
    {
        var view = new GameObject("UIExample") { Layer = GameLayer.UI_LAYER };
        view.Transform.SetParent(parent.Transform, false);
        // Kept inactive until the last line of the build, so that UIExample starts with its fields
        // set and its named children in place.
        view.SetActive(false);
        UIFactory.AddBackground(view, 1240, 680, "1a1f2cf0");
        var ex = view.AddComponent<UIExample>();
        ex.uiList = List(view);
        ex.tabPanel = UiKitFactory.AddTabs(view, "TabPanel", -40, 290, ["Tab1", "Tab2", "Tab3"], 380, 90);
        var ml = UIFactory.AddLabel(view, "lblMultiLanguage", "", -40, 150, 360, 36, 26, 4);
        // The same key that UIExample.Test puts in the text table.
        ml.AddComponent<UIMultiLanguage>().key = "key1";
        // Hidden while it has no text; UIExample.Test fills it and shows it.
        ml.GameObject.SetActive(false);
        ex.lblMultiLanguage = ml;
        Input(view, -40, 90);
        Bar(view, -40, 35);
        DevToolsViews.Text(view, "SliderCaption", "Slider", -230, -20, 120);
        DevToolsViews.Slider(view, "Slider", -20, -20, 300);
        ScrollBar(view, 200, 10);
        var pager = UiKitFactory.AddPager(view, "PagePart", -40, -90);
        // UIExample looks the pager up by this name, so it is set here explicitly.
        pager.GameObject.Name = "PagePart";
        Combo(view, -40, -160);
        ex.treeView = UiKitFactory.AddTree(view, "TreeView", 300, 300, 260);
        view.SetActive(true);
        return ex;
    }

    /// <summary>A clipping panel 240 × 560 with a scroll view that asks for more at its bottom, and a list of 220 × 50 entries.</summary>
    static UIListView List(GameObject view)
    {
        var go = new GameObject("ListPanel") { Layer = GameLayer.UI_LAYER };
        go.Transform.SetParent(view.Transform, false);
        go.Transform.LocalPosition = new Vector3(-480, 0, 0);
        var panel = go.AddComponent<UIPanel>();
        panel.depth = 5;
        panel.clipping = UIPanel.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, 240, 560);
        panel.clipSoftness = Vector2.Zero;
        var scroll = go.AddComponent<UIScrollView>();
        scroll.movement = UIScrollView.Movement.Vertical;
        // Only sets the pull at the bottom; what a refresh does is assigned in UIExample.Test,
        // through the scroll view's object.
        go.AddComponent<UIDragRefresh>().dragMode = UIDragRefresh.DragMode.Bottom;
        // The template hangs under the view, not in the scrolled content, and is switched off
        // below, so it serves only as the pattern for entries.
        var item = new GameObject("ItemTemplate") { Layer = GameLayer.UI_LAYER };
        item.Transform.SetParent(view.Transform, false);
        var bg = item.AddComponent<UISprite>();
        // With the pivot at the top left, the middle of the 230 × 50 entry is at (115, -25), where
        // the selection mark and the label are placed.
        bg.pivot = UIWidget.Pivot.TopLeft;
        bg.SetDimensions(230, 50);
        bg.color = UIFactory.ParseColor("2f4158ff");
        bg.depth = 2;
        item.AddComponent<UIBoxCollider>();
        item.AddComponent<UIListView_DragScrollView>();
        var render = item.AddComponent<Example_ItemList>();
        render.selectObj = UIFactory.AddSprite(item, "Select", 115, -25, 230, 50, "e0a84090", 3).GameObject;
        render.lable = UIFactory.AddLabel(item, "Label", "", 115, -25, 200, 40, 24, 4);
        item.SetActive(false);
        var content = new GameObject("Content") { Layer = GameLayer.UI_LAYER };
        content.Transform.SetParent(go.Transform, false);
        // The panel's clip region is centred and 560 high, so y = 280 is its top edge. x = -115 is
        // half the entry width of 230, which leaves 5 free on each side of the 240 wide panel.
        content.Transform.LocalPosition = new Vector3(-115, 280, 0);
        var list = content.AddComponent<UIListView>();
        list.itemPrefab = item;
        // Entries are 50 high, so a step of 56 leaves a gap of 6. Ten rows fill the 560 of the
        // panel, and the 15 sample entries therefore need scrolling.
        list.itemHeight = 56;
        list.itemWidth = 230;
        return list;
    }

    static void Input(GameObject view, float x, float y)
    {
        var s = UIFactory.AddSprite(view, "TextInput", x, y, 360, 40, "0e1220ff", 3);
        // The collider sits on the same object as the UIInput, so the whole field takes the click
        // and not just its label.
        s.GameObject.AddComponent<UIBoxCollider>();
        var label = UIFactory.AddLabel(s.GameObject, "Label", "", 0, 0, 340, 34, 22, 4);
        label.alignment = UILabel.Alignment.Left;
        var input = s.GameObject.AddComponent<UIInput>();
        input.label = label;
        input.defaultText = "type here";
    }

    /// <summary>A bar of kind <typeparamref name="T"/> on a track sprite, its foreground a child sprite.</summary>
    static T Bar<T>(GameObject view, string name, float x, float y, int w, int h, string fill, UIWidget.Pivot pivot, Vector3 at) where T : UIProgressBar
    {
        var track = UIFactory.AddSprite(view, name, x, y, w, h, "20263aff", 3);
        var bar = track.GameObject.AddComponent<T>();
        // The fill is 4 smaller than the track both ways, a border of 2 on each side, and one
        // depth higher so that it is drawn over it.
        var fg = UIFactory.AddSprite(track.GameObject, "Fill", at.X, at.Y, w - 4, h - 4, fill, 4);
        fg.pivot = pivot;
        bar.foregroundWidget = fg;
        bar.backgroundWidget = track;
        return bar;
    }

    /// <summary>
    /// The fill is 364 - 4 = 360 wide, so its left pivot goes at x = -180. The value 0.3 holds
    /// until UIExample.Test sets it to 1.
    /// </summary>
    static void Bar(GameObject view, float x, float y) =>
        Bar<UIProgressBar>(view, "ProgressBar", x, y, 364, 24, "7ee08aff", UIWidget.Pivot.Left, new Vector3(-180, 0, 0)).value = 0.3f;

    static void ScrollBar(GameObject view, float x, float y)
    {
        // The fill is 204 - 4 = 200 high, so its top pivot goes at y = 100, in keeping with the
        // top-to-bottom direction set below.
        var sb = Bar<UIScrollBar>(view, "VScrollBar", x, y, 24, 204, "5aa0ffff", UIWidget.Pivot.Top, new Vector3(0, 100, 0));
        sb.GameObject.AddComponent<UIBoxCollider>();
        sb.fillDirection = UIProgressBar.FillDirection.TopToBottom;
        sb.value = 0;
    }

    static void Combo(GameObject view, float x, float y)
    {
        // Depths 6 and 7 put the box and its label above the other controls here, which use 3 and
        // 4. The items come from UIExample.Test.
        var s = UIFactory.AddSprite(view, "ComboBox", x, y, 240, 40, "3b4560ff", 6);
        s.GameObject.AddComponent<UIBoxCollider>();
        var popup = s.GameObject.AddComponent<UIPopupList>();
        popup.textLabel = UIFactory.AddLabel(s.GameObject, "Label", "", 0, 0, 220, 34, 22, 7);
    }
}
