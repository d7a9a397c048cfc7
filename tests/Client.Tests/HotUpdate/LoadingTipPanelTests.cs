/*
 * Builds a bare tip panel, presses one of its buttons by calling the handler, and reports the
 * effects as a tuple that each test reads in part. Click does the whole run: it swaps in a
 * recording application service, prepares the version data, shows the prompt, checks the button
 * layout for its type, and steps one frame before gathering results. The tests vary prompt type,
 * callback, button and switches.
 */
using System.Numerics;
using Engine;
using Facade;

namespace Client.Tests.HotUpdate;

public class LoadingTipPanelTests
{
    /// <summary>
    /// Records opened addresses and the quit request instead of acting on them, so opening a page
    /// and quitting can be told apart.
    /// </summary>
    sealed class App : IApplicationService
    {
        public readonly List<string> Opened = new();
        public bool IsQuitRequested { get; private set; }
        public void Quit() => IsQuitRequested = true;
        public bool OpenURL(string url) { Opened.Add(url); return true; }
        public NetworkReachability InternetReachability => NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>
    /// Counts the hide notifications; a count of one shows that the panel announced its closing
    /// exactly once.
    /// </summary>
    sealed class Hidden() : Mediator("hidden")
    {
        public int Count;
        public override IEnumerable<string> ListNotificationInterests() => [NoticeConst.HIDE_LOADING_TIP_PANEL];
        public override void HandleNotification(INotification n) => Count++;
    }

    static LoadingTipPanel Panel()
    {
        var go = new GameObject("LoadingTipPanel");
        var other = new GameObject("otherPanel");
        // The buttons are parented and named before the panel component is added, so they are
        // there for it to find.
        other.Transform.SetParent(go.Transform, false);
        new GameObject("cancelBtn").Transform.SetParent(other.Transform, false);
        new GameObject("sureBtn").Transform.SetParent(other.Transform, false);
        return go.AddComponent<LoadingTipPanel>();
    }

    /// <summary>Runs one click on a fresh panel; gives what happened.</summary>
    static (bool quit, List<string> opened, int hidden, bool alive, bool okCalled) Click(LoadingTipType type, bool withOk, bool sure, bool switchesOn = true)
    {
        using var f = new ClientFixture();
        var app = new App();
        var before = Application.Service;
        Application.Service = app;
        try
        {
            // Both switches move together; the install page is expected only when they are on.
            GameVars.isHotUpdate = GameVars.isUseSdkLogin = switchesOn;
            var help = GameVars.updateAssetHelp = GameVars.getCommonObj().AddComponent<UpdateAssetHelp>();
            help.serverData = Tools.Packer.ResourcePacker.AppRecord(2, new Tools.Packer.PackOptions());
            help.serverData.packageUrl = "https://127.0.0.1/install";
            var hidden = new Hidden();
            AppFacade.instance!.RegisterMediator(hidden);
            var panel = Panel();
            bool ok = false;
            // The cancel callback is null in each run, so a cancel click shows the panel's default
            // action.
            panel.Show(null, withOk ? () => ok = true : null, "text", type);
            Assert.Equal(type == LoadingTipType.DOUBLE_BTN, panel.cancelBtn!.ActiveSelf);
            // With two buttons the sure button sits to the right at x = 85; alone it is centred at
            // 0.
            Assert.Equal(new Vector3(type == LoadingTipType.DOUBLE_BTN ? 85 : 0, -82, 0), panel.sureBtnBtn!.Transform.LocalPosition);
            if (sure) panel.OnSureClick(); else panel.OnCancelClick();
            // One frame passes before the panel's life is read, so that a requested destruction
            // has been carried out.
            f.Host.Step(1f / 30);
            return (app.IsQuitRequested, app.Opened, hidden.Count, panel.IsAlive, ok);
        }
        finally { Application.Service = before; }
    }

    [Fact]
    public void Sure_with_a_callback_runs_it_and_hides()
    {
        var r = Click(LoadingTipType.DOUBLE_BTN, withOk: true, sure: true);
        Assert.True(r.okCalled);
        Assert.Equal(1, r.hidden);
        Assert.False(r.alive);
        Assert.False(r.quit);
    }

    [Theory]
    [InlineData(LoadingTipType.SINGLE_BTN, true)]
    [InlineData(LoadingTipType.DOUBLE_BTN, false)]
    public void Without_callbacks_the_error_and_refused_prompts_quit(LoadingTipType type, bool sure)
    {
        // The two cases press different buttons, sure on the single-button prompt and cancel on
        // the double one, yet share the outcome of quitting without a page.
        var r = Click(type, withOk: false, sure: sure);
        Assert.True(r.quit);
        Assert.Empty(r.opened);
    }

    [Fact]
    public void Forced_update_sure_opens_the_install_page_and_the_panel_stays()
    {
        var r = Click(LoadingTipType.FORCE_UPDATE, withOk: false, sure: true);
        // The panel appends both channel names as a query to the record's package address.
        Assert.Equal(["https://127.0.0.1/install?mainChannel=gm&subChannel=gm"], r.opened);
        Assert.True(r.alive);
        Assert.False(r.quit);
    }

    [Fact]
    public void Forced_update_cancel_opens_the_install_page_then_quits()
    {
        var r = Click(LoadingTipType.FORCE_UPDATE, withOk: false, sure: false);
        Assert.Single(r.opened);
        Assert.True(r.quit);
        Assert.False(r.alive);
    }

    [Fact]
    public void Forced_update_without_the_switches_sure_quits()
    {
        // The type and button match the case that opens the install page; only the switches
        // differ, so they alone turn the click into a quit.
        var r = Click(LoadingTipType.FORCE_UPDATE, withOk: false, sure: true, switchesOn: false);
        Assert.Empty(r.opened);
        Assert.True(r.quit);
    }
}
