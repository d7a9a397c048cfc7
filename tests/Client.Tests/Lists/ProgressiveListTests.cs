/*
 * Exercises two list components in a scripted UI world: a chat list that keeps a window of items
 * over a longer message sequence, and a simpler list that stacks objects edge to edge. ChatScene
 * builds the panel, the item templates and the Lua item class; Fill passes messages from Lua to
 * the list, and the items report back into the Lua table filled. Item names are message indexes,
 * so the tests read from them which messages the window covers. Reuse lists and pooled objects are
 * emptied a frame later, so those tests step the host before looking.
 */
using System.Numerics;
using Client;
using Engine;
using Scripting;
using Widgets;

namespace Client.Tests;

/// <summary>A 300 × 600 clipping panel (a fit of 19) with the chat list, two item types of 100 and 50 units, and scripted items.</summary>
sealed class ChatScene : IDisposable
{
    public readonly UiWorld w = new();
    public readonly UIPanel panel;
    public readonly UIScrollView view;
    public readonly UIProgressiveCycleListView chat;
    public readonly GameObject[] holders;

    /// <summary>
    /// Message n gets the text "m" plus n and the type n % 2, counting from 0 although Lua tables
    /// start at 1, so message 81 is "m81" of type 1. SetInfo appends to filled, which keeps the
    /// order in which items were filled.
    /// </summary>
    const string Script = """
        function AddLuaComponent(go, cls)
          local o = setmetatable({}, { __index = _G[cls] })
          o.gameObject = go
          LuaBehaviourProxy.AddLuaBehavior(go, o)
          return o
        end
        filled = {}
        ChatItem = {}
        function ChatItem:InitWidget() self.ready = true end
        function ChatItem:SetInfo(msg, t) filled[#filled + 1] = msg.text .. "/" .. t end
        function msgs(n) local m, t = {}, {} for i = 1, n do m[i] = { text = "m" .. (i - 1) } t[i] = (i - 1) % 2 end return m, t end
        """;

    public ChatScene()
    {
        // Bindings and script go in before any item exists, because the helper and the ChatItem
        // class must be Lua globals by the time an item is attached to them.
        Bindings.Register(w.lua);
        w.lua.DoString(Script);
        (panel, view) = ScrollPanel.Make(w, "chat", 300, 600);
        var go = panel.GameObject;
        var listGo = new GameObject("list") { Layer = GameLayer.UI_LAYER };
        listGo.Transform.SetParent(go.Transform, false);
        // Half of 300 and half of 600 put the origin at the top left corner of a centred panel, so
        // items stack downwards at negative y.
        listGo.Transform.LocalPosition = new Vector3(-150, 300, 0);
        chat = listGo.AddComponent<UIProgressiveCycleListView>();
        holders = new[] { Holder("cache0"), Holder("cache1") };
        // Both arrays are indexed by item type, so holder t and template t must stay in the same
        // order.
        chat.cacheLists = holders;
        chat.modelObjLists = new[] { Template("type0", 100), Template("type1", 50) };
    }

    GameObject Holder(string name)
    {
        var h = new GameObject(name) { Layer = GameLayer.UI_LAYER };
        // A holder is a sibling of the panel, so recycled items parked under it leave the panel's
        // subtree.
        h.Transform.SetParent(panel.Transform.Parent, false);
        return h;
    }

    static GameObject Template(string name, int height)
    {
        var t = new GameObject(name) { Layer = GameLayer.UI_LAYER };
        var s = t.AddComponent<UISprite>();
        s.pivot = UIWidget.Pivot.TopLeft;
        s.SetDimensions(300, height);
        t.AddComponent<UIBoxCollider>();
        t.AddComponent<UIListView_DragScrollView>();
        // Switched off before the proxy is added, so luaClass is set while the object is still
        // inactive.
        t.SetActive(false);
        t.AddComponent<LuaBehaviourProxy>().luaClass = "ChatItem";
        return t;
    }

    /// <summary>InitData with <paramref name="n"/> messages, alternating types.</summary>
    public void Fill(int n)
    {
        // The Lua table has a gap at index 2: messages sit at 1, types at 3 and the flag at 4.
        var r = w.lua.DoString($"local m, t = msgs({n}) return {{ m, nil, t, true }}");
        chat.InitData((LuaTable)r[0]!);
    }

    public List<string> Filled() => w.lua.GetTable("filled")!.Sequence().Select(o => o!.ToString()!).ToList();
    public List<int> Names() => chat.mItemList.Select(o => int.Parse(o.Name)).ToList();
    /// <summary>
    /// The text is pasted into a single-quoted Lua string, so it must contain no single quote or
    /// backslash.
    /// </summary>
    public LuaTable Msg(string text) => (LuaTable)w.lua.DoString($"return {{ text = '{text}' }}")[0]!;
    public void Step(int n = 1) => w.fx.Host.Step(1 / 30f, n);
    public void Dispose() => w.Dispose();
}

public class ProgressiveListTests
{
    [Fact]
    public void A_600_high_chat_fits_19_and_a_newest_first_window_of_100_holds_81_to_99()
    {
        using var c = new ChatScene();
        c.Fill(100);
        Assert.Equal(19, c.chat.mFitNumb);
        // The window takes the last 19 messages and starts at 100 − 19 = 81. Filling runs upwards
        // from there, so the first record is message 81 with type 81 % 2 = 1.
        Assert.Equal(Enumerable.Range(81, 19), c.Names());
        Assert.Equal("m81/1", c.Filled()[0]);
        Assert.False(c.view.restrictWithinPanel);
        Assert.True(c.chat.isCheck);
        // stacked edge to edge: type 1 (odd) is 50 high, type 0 is 100
        Assert.Equal(0, c.chat.mItemList[0].Transform.LocalPosition.Y);
        Assert.Equal(-50, c.chat.mItemList[1].Transform.LocalPosition.Y);
        Assert.Equal(-150, c.chat.mItemList[2].Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_short_chat_creates_every_item_and_appends_until_the_window_is_full()
    {
        using var c = new ChatScene();
        c.Fill(10);
        Assert.Equal(Enumerable.Range(0, 10), c.Names());
        Assert.True(c.view.restrictWithinPanel);
        Assert.True(c.view.disableDragIfFits);
        // Nine appends take the list from 10 items to the 19 that fit; one more raises mMaxCount
        // to 20 but creates no item.
        for (int i = 10; i < 19; i++) c.chat.AddChatItemToLast(c.Msg("m" + i), i % 2);
        Assert.Equal(19, c.chat.Count);
        c.chat.AddChatItemToLast(c.Msg("m19"), 1);
        Assert.Equal(19, c.chat.Count);   // the twentieth is reached by scrolling
        Assert.Equal(20, c.chat.mMaxCount);
    }

    [Fact]
    public void An_empty_chat_takes_its_first_message_through_a_fresh_set_up()
    {
        using var c = new ChatScene();
        // No Fill came first, so the append itself has to set the list up.
        c.chat.AddChatItemToLast(c.Msg("hello"), 0);
        Assert.Equal(new[] { 0 }, c.Names());
        Assert.Equal(new[] { "hello/0" }, c.Filled());
    }

    [Fact]
    public void Scrolling_moves_one_item_per_clip_move_recycles_per_type_and_stops_at_the_first_message()
    {
        using var c = new ChatScene();
        c.Fill(100);
        // pull the content down: the top items come into view, so older messages are added above
        for (int k = 0; k < 400; k++)
        {
            // Messages 0 to 80 measure 41 × 100 + 40 × 50 = 6100 units, about 122 moves of 50. The
            // limit of 400 is reached only if the list stops short, and the check of names[0] then
            // fails.
            c.view.MoveRelative(new Vector3(0, -50, 0));
            if (c.Names()[0] == 0) break;
        }
        var names = c.Names();
        Assert.Equal(0, names[0]);
        // A run without gaps shows that no message was skipped or doubled while items were added
        // above and recycled.
        Assert.Equal(Enumerable.Range(0, names.Count), names);
        Assert.True(c.chat.cacheObjLists[0].Count + c.chat.cacheObjLists[1].Count > 0);
        // every recycled item sits in its own type's list, under its type's holder
        for (int t = 0; t < 2; t++)
            Assert.All(c.chat.cacheObjLists[t], o => Assert.Equal(c.holders[t].Transform, o.Transform.Parent));
        Assert.All(c.chat.cacheObjLists[1], o => Assert.Equal(50, o.GetComponent<UISprite>()!.height));
        // at message 0 nothing more is added and the scroll view restricts again, so it springs back
        c.view.MoveRelative(new Vector3(0, -50, 0));
        Assert.Equal(0, c.Names()[0]);
        Assert.True(c.view.restrictWithinPanel);
    }

    [Fact]
    public void Oldest_first_hides_the_items_past_the_end_and_clearing_empties_the_reuse_lists_next_frame()
    {
        using var c = new ChatScene();
        c.chat.direction = true;
        c.Fill(25);
        c.chat.SetMaxStartIndex(20);
        c.chat.mStartIndex = 10;
        c.chat.SetToDirectionInfo(true);
        // Nineteen items from 10 reach 28, but the messages end at 24, so items 25 to 28 exist and
        // stay inactive.
        Assert.Equal(Enumerable.Range(10, 19), c.Names());
        Assert.All(c.chat.mItemList.Where(o => int.Parse(o.Name) >= 25), o => Assert.False(o.ActiveSelf));
        Assert.Equal(4, c.chat.mItemList.Count(o => !o.ActiveSelf));

        // The spare makes the delay visible: ClearAll drops the shown items and the clip handler
        // at once, while the reuse list keeps its object until a frame has run.
        c.chat.cacheObjLists[0].Add(new GameObject("spare"));
        c.chat.ClearAll();
        Assert.Empty(c.chat.mItemList);
        Assert.Null(c.panel.onClipMove);
        Assert.Single(c.chat.cacheObjLists[0]);
        c.Step();
        Assert.Empty(c.chat.cacheObjLists[0]);
    }

    [Fact]
    public void Before_set_up_a_window_reset_only_logs()
    {
        using var c = new ChatScene();
        c.chat.SetToDirectionInfo(false);
        Assert.Contains(c.w.fx.Lines, l => l.Contains("没有初始化"));
        c.chat.Init(-1);
        Assert.False(c.chat.isInit);
    }
}

public class StackingListTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    static (UiWorld w, UIProgressiveListView list) Make()
    {
        var w = new UiWorld();
        var go = new GameObject("stack") { Layer = GameLayer.UI_LAYER };
        go.Transform.SetParent(w.root.Transform, false);
        var list = go.AddComponent<UIProgressiveListView>();
        w.fx.Host.Step(1 / 30f);
        return (w, list);
    }

    static GameObject Item(int height, UIWidget.Pivot pivot = UIWidget.Pivot.Center)
    {
        var go = new GameObject("i" + height);
        var s = go.AddComponent<UISprite>();
        s.pivot = pivot;
        s.SetDimensions(80, height);
        return go;
    }

    [Fact]
    public void Items_of_any_pivot_stack_edge_to_edge()
    {
        var (w, list) = Make();
        using var _ = w;
        list.addObjToLast(Item(40, UIWidget.Pivot.TopLeft));
        list.addObjToLast(Item(60));
        list.addObjToFirst(Item(20, UIWidget.Pivot.BottomLeft));
        // bottom-left 20 at −20; top-left 40 with its top at −20; a centred 60 with its centre at −60 − 30
        Assert.Equal(new[] { -20f, -20f, -90f }, list.showList.Select(o => o.Transform.LocalPosition.Y));
        // An item 80 wide with a centred pivot needs x = 40 to have its left edge at 0.
        Assert.Equal(40f, list.showList[2].Transform.LocalPosition.X);
        Assert.Equal(120, list.height);
        Assert.Equal(80, list.width);
        // Without a UIWidget there is no size to stack by, so the object is logged and left out.
        list.addObjToLast(new GameObject("bare"));
        Assert.Equal(3, list.Count);
        Assert.Contains(w.fx.Lines, l => l.Contains("not contain UIWidget"));
    }

    [Fact]
    public void Removed_items_wait_in_the_pool_until_the_next_frame_unless_taken_back()
    {
        var (w, list) = Make();
        using var _ = w;
        var a = Item(10); var b = Item(10); var c = Item(10);
        list.addObjToLast(a); list.addObjToLast(b); list.addObjToLast(c);
        Assert.Null(list.removeFromHead(0));
        Assert.Contains(w.fx.Lines, l => l.Contains("Can not remove item for number less than 0"));
        // Asking for 5 of 3 items returns all three, last one first, instead of failing.
        var removed = list.removeFromLast(5)!;
        Assert.Equal(new[] { c, b, a }, removed);
        Assert.Equal(0, list.Count);
        // Adding b again takes it out of the pool, so the next step destroys a but leaves b alive.
        list.addObjToLast(b);   // taken back in the same frame
        w.fx.Host.Step(1 / 30f);
        Assert.True(b.IsAlive);
        Assert.False(a.IsAlive);
        Assert.Null(list.removeGameObject(a));
        Assert.Contains(w.fx.Lines, l => l.Contains("Can not find GameOnject in list"));
        Assert.Same(b, list.removeGameObject(b));
        Assert.Equal(list.cache_pool.Transform, b.Transform.Parent);
        Assert.Equal(Vector3.One, list.cache_pool.Transform.LocalPosition);
    }
}
