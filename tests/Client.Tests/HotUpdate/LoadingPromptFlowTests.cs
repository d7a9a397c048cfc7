/*
 * Boots the client from its first scene against a test server until a prompt panel appears, then
 * clicks the panel's real buttons and checks whether the client quits, downloads or asks again.
 * BootToPrompt sets static switches that outlive a test, so each flow ends in Restore, either
 * through WithApp or in its own finally block. Panel is read afresh after a click, since a retry
 * replaces the panel object.
 */
using System.Numerics;
using Engine;
using Tools.Servers;
using Widgets;

namespace Client.Tests.HotUpdate;

/// <summary>The boot's prompts as a player meets them: the real boot, the panel from the loading bundle, clicks on its buttons.</summary>
public class LoadingPromptFlowTests
{
    static int FreePort() => PointerClicks.FreePort();

    /// <summary>
    /// Gives null when the mediator is not registered, when it has no panel, and when its panel is
    /// no longer alive, so a closed prompt counts as no prompt.
    /// </summary>
    static LoadingTipPanel? Panel() =>
        (AppFacade.instance!.RetrieveMediator(LoadingMediator.NAME) as LoadingMediator)?.m_loadingTipPanel is { IsAlive: true } p ? p : null;

    static void Click(ClientFixture f, GameObject button) => PointerClicks.Click(f, button);

    /// <summary>
    /// Only records the request to quit, so a test can assert it while the test process keeps
    /// running. The network kind is fixed at construction.
    /// </summary>
    sealed class App(NetworkReachability reach) : IApplicationService
    {
        public bool IsQuitRequested { get; private set; }
        public void Quit() => IsQuitRequested = true;
        public bool OpenURL(string url) => false;
        public NetworkReachability InternetReachability => reach;
    }

    /// <summary>Boots against the world's server (or <paramref name="url"/>) until the prompt shows.</summary>
    static LoadingTipPanel BootToPrompt(UpdateWorld w, string? url = null)
    {
        // The records must point at the other address before the first scene is created, because
        // the boot reads them from then on.
        if (url != null) w.PointRecordsAt(url);
        GameVersion.isHotUpdate = true;
        GameVersion.isAssetBundleEncrypt = false; // the shared test set is packed unscrambled
        PreLoadBundle.preLoadDic[0] = [];
        UICamera.input = new EngineUIInput();
        ClientBoot.CreateFirstScene();
        // If no prompt shows within the allowed steps, the last ten log lines become the failure
        // message.
        Assert.True(w.F.Host.StepUntil(() => Panel() != null, 3000, 20), string.Join("\n", w.F.Lines.TakeLast(10)));
        return Panel()!;
    }

    /// <summary>
    /// Undoes the static state set by BootToPrompt and the pointer input left by clicks; without it
    /// the next test in the process would start with hot update on and encryption off.
    /// </summary>
    static void Restore()
    {
        PointerInput.Reset();
        GameVersion.isHotUpdate = false; GameVersion.isAssetBundleEncrypt = true; PreLoadBundle.preLoadDic.Clear();
    }

    /// <summary>Runs a booted prompt flow with an application service that reports the network as given.</summary>
    static async Task WithApp(NetworkReachability reach, Func<UpdateWorld, App, Task> flow)
    {
        // The world is disposed only after the finally block, so the service and the switches are
        // already back when it shuts down.
        await using var w = await UpdateWorld.StartAsync();
        var before = Application.Service;
        var app = new App(reach);
        Application.Service = app;
        try { await flow(w, app); }
        finally { Application.Service = before; Restore(); }
    }

    [Fact]
    public Task Cancel_on_the_error_prompt_quits() => WithApp(NetworkReachability.ReachableViaLocalAreaNetwork, (w, app) =>
    {
        // Nothing listens on the free port, so the check cannot reach its server and ends in the
        // error prompt.
        var panel = BootToPrompt(w, $"http://127.0.0.1:{FreePort()}");
        Click(w.F, panel.cancelBtn!);
        Assert.True(app.IsQuitRequested);
        Assert.Null(Panel());
        return Task.CompletedTask;
    });

    [Fact]
    public Task On_mobile_data_the_download_prompt_names_the_size_and_sure_downloads() => WithApp(NetworkReachability.ReachableViaCarrierDataNetwork, (w, app) =>
    {
        var panel = BootToPrompt(w);
        Assert.Equal(LoadingTipType.DOUBLE_BTN, panel.m_tipType);
        Assert.Equal(string.Format(LocalGameConfig.GetValue("loadingNeedUpdate")!, LoadingUI.updateAssetSize(GameVars.updateAssetHelp!.totleSize)), panel.descLabel!.text);
        // Nothing may be fetched before the player agrees; the download has to start from the
        // click below.
        Assert.Equal(0, w.Fetched());
        Click(w.F, panel.sureBtnBtn!);
        Assert.True(w.F.Host.StepUntil(() => w.Completed, 6000, 30));
        Assert.False(app.IsQuitRequested);
        return Task.CompletedTask;
    });

    [Fact]
    public Task A_forced_update_shows_one_button_that_quits_without_an_install_page() => WithApp(NetworkReachability.ReachableViaLocalAreaNetwork, (w, app) =>
    {
        // The served app record keeps the update's version and differs by its force key, which
        // turns the ordinary update into a forced one.
        var opts = new Tools.Packer.PackOptions { RemoteResUrl = w.Server.BaseUrl.TrimEnd('/'), ForceUpdateKey = "reinstall" };
        w.Server.Overrides["/" + Tools.Packer.ResourcePacker.AppVersionFile] =
            Tools.Packer.ResourcePacker.Serialize(Tools.Packer.ResourcePacker.AppRecord(Tools.Packer.UpdateSet.UpdateVersion, opts));
        var panel = BootToPrompt(w);
        Assert.Equal(LoadingTipType.FORCE_UPDATE, panel.m_tipType);
        Assert.Equal(LocalGameConfig.GetValue("loadingForceUpdate"), panel.descLabel!.text);
        Assert.False(panel.cancelBtn!.ActiveInHierarchy);
        Click(w.F, panel.sureBtnBtn!);
        Assert.True(app.IsQuitRequested); // the desktop build has no SDK login: no install page
        return Task.CompletedTask;
    });

    [Fact]
    public async Task Unreachable_server_shows_the_error_prompt_and_retry_completes_once_the_server_is_up()
    {
        await using var w = await UpdateWorld.StartAsync();
        // The number is kept because the server started later must listen on this same port, the
        // one the records already name.
        int port = FreePort();
        ResourceServer? late = null;
        try
        {
            var panel = BootToPrompt(w, $"http://127.0.0.1:{port}");
            Assert.Equal(LocalGameConfig.GetValue("loadingErrorDownload"), panel.descLabel!.text);
            Assert.Equal("取消", panel.cancelBtnLabel!.text);
            Assert.Equal("确定", panel.sureBtnLabel!.text);
            Assert.True(panel.cancelBtn!.ActiveInHierarchy && panel.sureBtnBtn!.ActiveInHierarchy);
            Assert.NotNull(panel.descLabel.font); // the loading screen's face

            // retry with the server still closed: the check runs again and ends in the prompt again
            Click(w.F, panel.sureBtnBtn);
            // Comparing with the first panel matters: a bare null check could be met by the old
            // prompt before the retry had run.
            Assert.True(w.F.Host.StepUntil(() => Panel() != null && Panel() != panel, 3000, 20));
            Assert.Single(w.F.Lines, "retry the resource check");

            late = await ResourceServer.StartAsync(UpdateWorld.ServerDir, port);
            // The late server has to give the same special answers as the world's own, or the
            // retried check would read different records.
            foreach (var (k, v) in w.Server.Overrides) late.Overrides[k] = v;
            Click(w.F, Panel()!.sureBtnBtn!);
            Assert.True(w.F.Host.StepUntil(() => w.Completed, 6000, 30), string.Join("\n", w.F.Lines.TakeLast(10)));
            Assert.Null(Panel());
            w.AssertConsistent();
        }
        finally
        {
            if (late != null) await late.DisposeAsync();
            Restore();
        }
    }
}
