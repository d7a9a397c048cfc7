using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// Builds the chat pieces of a window in code (for the scripts and the sample content): a clipping scroll panel,
/// the chat list with two item types, an input line with faces, face buttons, and click or Enter handlers.
/// </summary>
public static class ChatUIFactory
{
    public const int ItemHeight = 64;

    static GameObject Child(GameObject parent, string name, float x, float y)
    {
        var go = new GameObject(name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        return go;
    }

    /// <summary>A vertical scroll view on a soft-clipping panel of the given size; a drag on its empty area scrolls too.</summary>
    public static UIScrollView AddScrollPanel(GameObject parent, string name, float x, float y, int width, int height, int depth)
    {
        var go = Child(parent, name, x, y);
        var panel = go.AddComponent<UIPanel>();
        panel.depth = (parent.GetComponentInParent<UIPanel>()?.depth ?? 0) + depth;
        panel.clipping = UIPanel.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, width, height);
        panel.clipSoftness = new Vector2(4, 4);
        var view = go.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        var back = UIFactory.AddSprite(parent, name + "Back", x, y, width, height, "161b28ff", 1);
        back.GameObject.AddComponent<UIBoxCollider>();
        back.GameObject.AddComponent<UIDragScrollView>().scrollView = view;
        return view;
    }

    /// <summary>The chat list at the panel's top-left corner with item types 0 (others) and 1 (own lines), driven by <paramref name="itemLuaClass"/>.</summary>
    public static UIProgressiveCycleListView AddChatList(UIScrollView view, string itemLuaClass, int width)
    {
        var panelGo = view.GameObject;
        var clip = view.panel.baseClipRegion;
        var listGo = Child(panelGo, "ChatList", clip.X - clip.Z / 2 + 4, clip.Y + clip.W / 2 - 4);
        var list = listGo.AddComponent<UIProgressiveCycleListView>();
        var holders = new GameObject[2];
        var templates = new GameObject[2];
        for (int t = 0; t < 2; t++)
        {
            holders[t] = Child(panelGo.Transform.Parent!.GameObject, "ChatCache" + t, 0, 0);
            templates[t] = Template(panelGo.Transform.Parent!.GameObject, "ChatItem" + t, itemLuaClass, width, t == 1);
        }
        list.cacheLists = holders;
        list.modelObjLists = templates;
        return list;
    }

    static GameObject Template(GameObject parent, string name, string luaClass, int width, bool own)
    {
        var go = Child(parent, name, 0, 0);
        go.SetActive(false);
        var bg = go.AddComponent<UISprite>();
        bg.pivot = UIWidget.Pivot.TopLeft;
        bg.SetDimensions(width, ItemHeight);
        bg.color = UIFactory.ParseColor(own ? "24402cff" : "242c40ff");
        bg.depth = 1;
        go.AddComponent<UIBoxCollider>();
        go.AddComponent<UIListView_DragScrollView>();
        var who = Child(go, "Name", 6, -4).AddComponent<UILabel>();
        who.pivot = UIWidget.Pivot.TopLeft;
        who.SetDimensions(width - 12, 20);
        who.fontSize = 16;
        who.overflowMethod = UILabel.Overflow.ClampContent;
        who.color = UIFactory.ParseColor(own ? "8de08dff" : "f0c860ff");
        who.depth = 2;
        var text = Child(go, "Text", 6, -26).AddComponent<UILabel>();
        text.pivot = UIWidget.Pivot.TopLeft;
        text.SetDimensions(width - 12, ItemHeight - 28);
        text.fontSize = 18;
        text.overflowMethod = UILabel.Overflow.ClampContent;
        text.depth = 2;
        var rich = text.GameObject.AddComponent<RichLabel>();
        rich.label = text;
        rich.m_depth = 3;
        go.AddComponent<LuaBehaviourProxy>().luaClass = luaClass;
        return go;
    }

    /// <summary>A one-line input field over a dark box, with faces drawn after <see cref="RichInput.convert"/>.</summary>
    public static RichInput AddInputLine(GameObject parent, string name, float x, float y, int width, int height, string defaultText)
    {
        var box = UIFactory.AddSprite(parent, name, x, y, width, height, "0e1220ff", 2);
        box.GameObject.AddComponent<UIBoxCollider>();
        var label = Child(box.GameObject, "Label", -width / 2 + 8, 0).AddComponent<UILabel>();
        label.pivot = UIWidget.Pivot.Left;
        label.SetDimensions(width - 16, height - 8);
        label.fontSize = 20;
        label.overflowMethod = UILabel.Overflow.ClampContent;
        label.maxLineCount = 1;
        label.depth = 3;
        label.text = defaultText;
        label.color = UIFactory.ParseColor("8890a0ff");
        var input = box.GameObject.AddComponent<UIInput>();
        input.label = label;
        input.selectAllTextOnFocus = false;
        input.characterLimit = 120;
        var rich = box.GameObject.AddComponent<RichInput>();
        rich.labInput = input;
        rich.m_depth = 4;
        return rich;
    }

    /// <summary>A button showing the first frame of a chat face.</summary>
    public static GameObject AddFaceButton(GameObject parent, string name, string faceName, float x, float y)
    {
        var s = Child(parent, name, x, y).AddComponent<UISprite>();
        s.atlas = UIAtlasHelp.chatFaceAtlas;
        s.spriteName = faceName + "1";
        s.SetDimensions(32, 32);
        s.depth = 3;
        s.GameObject.AddComponent<UIBoxCollider>();
        return s.GameObject;
    }

    public static void OnClick(GameObject go, Action fn) => UIEventListener.Get(go).onClick += _ => fn();

    /// <summary>Calls <paramref name="fn"/> when Enter is pressed while the component's object is selected.</summary>
    public static void OnEnter(Component c, Action fn) => UIEventListener.Get(c.GameObject).onKey += (_, k) => { if (UIKey.IsEnter(k)) fn(); };

    public static RichLabel? GetRichLabel(GameObject go, string path) =>
        (string.IsNullOrEmpty(path) ? go.Transform : go.Transform.Find(path))?.GameObject.GetComponent<RichLabel>();

    public static void Place(GameObject go, float x, float y) => go.Transform.LocalPosition = new Vector3(x, y, 0);
}
