/*
 * Pins down the depth numbers, modal masks and back-key order of stacked windows. Windows opened
 * as modules join the PopUpCenter stack, and the numbering test adds windows to TopUpCenter and
 * PopUpCenter by hand. Opening, pressing or closing a window renumbers its stack from the bottom,
 * so depths depend only on the current order. The back-key test replaces the static
 * Application.Service and must put it back.
 */
using Client;
using Engine;
using Widgets;

namespace Client.Tests;

/// <summary>
/// Counts quit requests instead of ending the process, so a test can tell one request from none or
/// two.
/// </summary>
public class RecordingAppService : IApplicationService
{
    public int quits;
    public void Quit() => quits++;
    public bool IsQuitRequested => quits > 0;
    public bool OpenURL(string url) => false;
    public NetworkReachability InternetReachability => NetworkReachability.ReachableViaLocalAreaNetwork;
}

public class WindowStackTests
{
    /// <summary>
    /// The module has no urls, so it exists as soon as Send returns and can be looked up at once.
    /// The cache flag is set on the live window and matters only when it is closed.
    /// </summary>
    static UIWindow Win(UiWorld w, string name, bool cache = false)
    {
        ComponentRegistry.Register<UIWindow>();
        w.AddModule(name, nameof(UIWindow));
        UiWorld.Send(name, ModuleParams.act_Open);
        var win = (UIWindow)ModuleManager.instance.dicModules[name];
        win.isCache = cache;
        return win;
    }

    [Fact]
    public void Three_windows_with_the_middle_modal_get_3501_3601_3701_and_one_mask_at_3600()
    {
        using var w = new UiWorld();
        var a = Win(w, "A");
        // Opened without the helper, because Win has no way to pass modal: true.
        ComponentRegistry.Register<UIWindow>();
        w.AddModule("B", nameof(UIWindow));
        UiWorld.Send("B", ModuleParams.act_Open, null, modal: true);
        var b = (UIWindow)ModuleManager.instance.dicModules["B"];
        var c = Win(w, "C");
        // Depth is 3501 plus 100 for each window below, and a mask lies one under its own window:
        // 3601 - 1 = 3600.
        Assert.Equal(new[] { 3501, 3601, 3701 }, new[] { a.depth, b.depth, c.depth });
        Assert.NotNull(b.winMask);
        Assert.True(b.winMask!.ActiveSelf);
        Assert.Equal(3600, b.winMask.GetComponent<UIPanel>()!.depth);
        Assert.Equal(3600, b.winMask.GetComponent<UIPanel>()!.startingRenderQueue);

        // pressing the lowest raises it and renumbers everything
        a.OnPress(true);
        // The order from the bottom is now B, C, A. B drops to 3501 and its mask follows to 3500.
        Assert.Equal(new[] { 3701, 3501, 3601 }, new[] { a.depth, b.depth, c.depth });
        Assert.Equal(3500, b.winMask.GetComponent<UIPanel>()!.depth);

        // closing the modal window destroys its mask and renumbers
        UiWorld.Send("B", ModuleParams.act_Close);
        Assert.Null(b.winMask);
        // With B gone, C is the lowest at 3501 and A moves down from 3701 to 3601.
        Assert.Equal(new[] { 3601, 3501 }, new[] { a.depth, c.depth });
        Assert.False(PopUpCenter.ContainsWin("B"));
    }

    /// <summary>
    /// Each modal window owns a mask, but only that of the uppermost visible one is active, so
    /// backgrounds are not darkened twice. Hiding the cached B has to hand the active mask back to
    /// A even though B stays in the manager.
    /// </summary>
    [Fact]
    public void Two_modal_windows_show_only_the_upper_mask_and_a_cached_window_only_hides()
    {
        using var w = new UiWorld();
        ComponentRegistry.Register<UIWindow>();
        w.AddModule("A", nameof(UIWindow));
        w.AddModule("B", nameof(UIWindow));
        UiWorld.Send("A", ModuleParams.act_Open, null, true);
        UiWorld.Send("B", ModuleParams.act_Open, null, true);
        var a = (UIWindow)ModuleManager.instance.dicModules["A"];
        var b = (UIWindow)ModuleManager.instance.dicModules["B"];
        Assert.False(a.winMask!.ActiveSelf);
        Assert.True(b.winMask!.ActiveSelf);

        b.isCache = true;
        UiWorld.Send("B", ModuleParams.act_Close);
        Assert.True(ModuleManager.instance.HasModule("B"));
        Assert.False(b.GameObject.ActiveSelf);
        Assert.True(a.winMask!.ActiveSelf);
        // DisposeWindow removes the window for good, whatever its cache flag says.
        PopUpCenter.DisposeWindow(b);
        Assert.False(ModuleManager.instance.HasModule("B"));
    }

    [Fact]
    public void Top_windows_are_numbered_from_4401_in_steps_of_50_with_TopWin_ids()
    {
        using var w = new UiWorld();
        var t1 = new GameObject("x").AddComponent<UITopWindow>();
        var t2 = new GameObject("y").AddComponent<UITopWindow>();
        TopUpCenter.AddTopUp(t1, false, null);
        TopUpCenter.AddTopUp(t2, false, null);
        // The first generated number is 2, and the id also replaces the game object's name, as "y"
        // becoming TopWin_3 shows.
        Assert.Equal("TopWin_2", t1.winId);
        Assert.Equal("TopWin_3", t2.GameObject.Name);
        Assert.Equal(new[] { 4401, 4451 }, new[] { t1.depth, t2.depth });
        t1.OnPress(true);
        Assert.Equal(new[] { 4451, 4401 }, new[] { t1.depth, t2.depth });
        var pop = new GameObject("p").AddComponent<UIWindow>();
        PopUpCenter.AddPopUp(pop, false, null);
        // Pop-ups count separately from top windows: two TopWin_ ids are already taken, and this
        // one still gets 2.
        Assert.Equal("Win_2", pop.winId);
    }

    [Fact]
    public void Back_key_skips_ignored_windows_closes_the_top_one_and_otherwise_asks_to_quit()
    {
        using var w = new UiWorld();
        var app = new RecordingAppService();
        var old = Application.Service;
        Application.Service = app;
        try
        {
            var ignored = Win(w, "SystemPopTip");
            var win = Win(w, "Bag");
            // the ignored window is the top-most one, yet the back key closes "Bag"
            ignored.OnPress(true);
            w.view.SuccessivelyToCloseTopOrPopModule();
            Assert.False(ModuleManager.instance.HasModule("Bag"));
            Assert.True(ModuleManager.instance.HasModule("SystemPopTip"));

            // only the ignored window is left: the quit path shows the confirm dialog; its answer quits
            var lua = w.lua;
            // The script stub stores its first argument. As asked starts at 0, reading 1
            // afterwards proves that the dialog function was called.
            lua.DoString("asked = 0 function LuaPort_ShowTipConfirmUI(kind, title, text, cost, check) asked = kind end");
            w.view.SuccessivelyToCloseTopOrPopModule();
            Assert.Equal(1L, Convert.ToInt64(lua.GetGlobal("asked")));
            Assert.Equal(0, app.quits);
            PopUpCenter.TipConfirmUIOkFunc(false);
            // Of the two answers only true may quit, so the count is 1 after both.
            PopUpCenter.TipConfirmUIOkFunc(true);
            Assert.Equal(1, app.quits);

            // while a scene switch runs the back key does nothing
            GameScene.instance._isBusy = true;
            var again = Win(w, "Mail");
            w.view.SuccessivelyToCloseTopOrPopModule();
            Assert.True(ModuleManager.instance.HasModule("Mail"));
        }
        finally
        {
            // Runs even when an assertion fails; otherwise later code would keep using the
            // recording service.
            Application.Service = old;
        }
    }
}
