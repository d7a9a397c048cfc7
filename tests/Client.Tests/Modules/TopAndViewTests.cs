/*
 * Checks the rules that decide whether top windows and module views are visible, and the notices
 * that TipCenter sends. Windows go straight into TopUpCenter, while views are opened through
 * module notifications. Visibility is mostly a matter of the game object's layer, HIDE or
 * UI_LAYER; only the cached close is checked through the active flag.
 */
using Client;
using Engine;
using Widgets;

namespace Client.Tests;

public class TopAndViewTests
{
    /// <summary>
    /// The id has to be set before AddTopUp, which gives a window without one a generated TopWin_
    /// id; the keep lists are matched by id.
    /// </summary>
    static UITopWindow Top(string id)
    {
        var t = new GameObject(id).AddComponent<UITopWindow>();
        t.winId = id;
        TopUpCenter.AddTopUp(t, false, null);
        return t;
    }

    [Fact]
    public void Scene_switch_list_keeps_SystemTip_and_hiding_spares_the_listed_windows()
    {
        using var w = new UiWorld();
        var tip = Top("SystemTip");
        var reconnect = Top("LoginReConnectUI");
        var other = Top("Bag");
        int closes = 0;
        other.onClose += _ => closes++;
        TopUpCenter.AddTopUp(other, false, null);   // added again: still one stack handler
        TopUpCenter.HideSomeTopWindow();
        Assert.Equal(GameLayer.HIDE, other.GameObject.Layer);
        Assert.Equal(GameLayer.UI_LAYER, reconnect.GameObject.Layer);

        TopUpCenter.CloseAllWindowWithout(TopUpCenter.notCloseList);
        Assert.True(TopUpCenter.ContainsWin("SystemTip"));
        Assert.False(TopUpCenter.ContainsWin("Bag"));
        Assert.Equal(1, closes);
        // SystemTip survives the switch and holds the lowest slot of the top stack, 4401.
        Assert.Equal(4401, tip.depth);
        // With null there are no exceptions, so even SystemTip is closed.
        TopUpCenter.CloseAllWindowWithout(null);
        Assert.Empty(TopUpCenter.winDic);
    }

    [Fact]
    public void Opened_views_follow_the_layer_rule_of_their_container()
    {
        using var w = new UiWorld();
        ComponentRegistry.Register<ListeningModule>();
        // Done before the opens, to show that a view takes the layer of its container at the
        // moment it is opened.
        w.view.SetUIMountNodesStatus(8, false);
        w.AddModule("TopThing", nameof(ListeningModule), "UITopView");
        w.AddModule("BaseThing", nameof(ListeningModule));
        UiWorld.Send("TopThing", ModuleParams.act_Open);
        UiWorld.Send("BaseThing", ModuleParams.act_Open);
        var mm = ModuleManager.instance;
        Assert.Equal(GameLayer.HIDE, mm.dicModules["TopThing"].GameObject.Layer);
        Assert.Equal(GameLayer.UI_LAYER, mm.dicModules["BaseThing"].GameObject.Layer);
        Assert.Equal(w.view.GetViewContainer("UITopView")!.Transform, mm.dicModules["TopThing"].Transform.Parent);
        // The module is open in the manager, yet counts as not shown because it sits on the HIDE
        // layer.
        Assert.False(w.view.CheckUIIsShow("TopThing"));
        Assert.True(w.view.CheckUIIsShow("BaseThing"));

        // a cached plain module only hides on close and keeps its place in the manager
        mm.dicModules["BaseThing"].isCache = true;
        UiWorld.Send("BaseThing", ModuleParams.act_Close);
        Assert.Contains("BaseThing", mm.GetAllOpenModuleName());
        Assert.False(mm.dicModules["BaseThing"].GameObject.ActiveSelf);
    }

    [Fact]
    public void Tip_center_sends_its_four_notices()
    {
        using var w = new UiWorld();
        var log = new NoticeLog(NoticeConst.SHOW_NEW_SYS_TIP, NoticeConst.SHOW_NEW_SYS_POP_TIP, NoticeConst.SHOW_NEW_POP_TIP, NoticeConst.CLEAR_ALL_SYS_AND_POP_TIP);
        AppFacade.instance!.RegisterMediator(log);
        TipCenter.ShowSysTip("a");
        TipCenter.ShowSysPopTip("b");
        TipCenter.ShowPopTip("c", true);
        TipCenter.ClearSystemTip();
        Assert.Equal(new[] { "SHOW_NEW_SYS_TIP", "SHOW_NEW_SYS_POP_TIP", "SHOW_NEW_POP_TIP", "CLEAR_ALL_SYS_AND_POP_TIP" }, log.Names);
        // ShowPopTip packs its two arguments into one object array, so a receiver has to unpack
        // the text and the flag by position.
        Assert.Equal(new object[] { "c", true }, (object[])log.seen[2].body!);
    }
}
