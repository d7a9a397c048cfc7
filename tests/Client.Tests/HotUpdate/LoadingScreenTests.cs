/*
 * Opens the loading screen over an update world or a bare client fixture, drives it by
 * notifications, direct calls and host steps, and checks the state and texts it exposes. The
 * download tests use LoadingFlow, which registers the mediators and starts the check, and read
 * prompts from notifications instead of from a panel. Tests that swap the application service or
 * the static tip hooks put them back in a finally block.
 */
using Engine;
using Facade;

namespace Client.Tests.HotUpdate;

/// <summary>
/// Covers the screen itself: when it prompts, what its progress and size texts say, which
/// background it picks and how it ages the data loaded while it shows.
/// </summary>
public class LoadingScreenTests
{
    /// <summary>
    /// Stands for the device's network, the one input that differs between the two prompt cases.
    /// </summary>
    sealed class Net(NetworkReachability reach) : IApplicationService
    {
        public bool IsQuitRequested { get; private set; }
        public void Quit() => IsQuitRequested = true;
        public bool OpenURL(string url) => false;
        public NetworkReachability InternetReachability => reach;
    }

    /// <summary>
    /// The raw string is not interpolated, so {0} and {1} reach the configuration as format slots
    /// for the sizes.
    /// </summary>
    static LoadingUI Open(UpdateWorld w, LoadingFlow.Tips tips) =>
        LoadingFlow.Open(w, tips, """{ "loadingNeedUpdate": "发现新资源，大小 {0}，是否下载？", "loadingDownLoadSpeed": "{0}/{1}" }""");

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    public async Task Download_prompt_only_on_a_mobile_network(NetworkReachability reach, bool prompts)
    {
        await using var w = await UpdateWorld.StartAsync();
        var before = Application.Service;
        Application.Service = new Net(reach);
        try
        {
            var tips = new LoadingFlow.Tips();
            var ui = Open(w, tips);
            // The remote state is tested first because neither a prompt nor a running update means
            // anything until the check has found something to fetch. After that, either outcome
            // ends the wait, and the branch below decides which was right.
            Assert.True(w.F.Host.StepUntil(() => w.Help.resRemoteState != UpdateAssetState.NO_NEED_UPDATE && (tips.Got.Count > 0 || w.Help.updateState == UpdateAssetHelp.UpdateState.Update), 3000, 20));
            if (prompts)
            {
                var tip = Assert.Single(tips.Got);
                Assert.Equal(LoadingTipType.DOUBLE_BTN, tip.tipType);
                Assert.Equal($"发现新资源，大小 {LoadingUI.updateAssetSize(w.Help.totleSize)}，是否下载？", tip.label);
                Assert.Null(tip.cancelFun);
                // No panel exists here to click, so the prompt's callback is called directly; the
                // download waits for it.
                tip.okFun!(); // the player accepts
            }
            else Assert.Empty(tips.Got);
            Assert.True(w.DownloadEnds());
            Assert.Equal(LoadingUI.PanelState.UpdateComplete, ui.state);
            Assert.Equal(1f, ui.lastProgress);
            Assert.Equal("100%", ui.progressText);
        }
        finally { Application.Service = before; }
    }

    [Fact]
    public void The_desktop_counts_as_a_local_network() =>
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, new DesktopApplicationService().InternetReachability);

    [Fact]
    public async Task Progress_and_map_download_texts()
    {
        await using var w = await UpdateWorld.StartAsync();
        var ui = Open(w, new LoadingFlow.Tips());
        AppFacade.instance!.SendNotification(NoticeConst.LOADING_UPDATE_SCENE_PROGRESS, 0.5f);
        Assert.Equal("50%", ui.progressText);
        // The notification carries only the total. The loaded part comes from the progress sent
        // before: 0.5 of 2000 gives 1000.
        AppFacade.instance.SendNotification(NoticeConst.LOADING_UPDATE_SCENE_DOWNLOAD, 2000L);
        Assert.Equal(LoadingUI.updateAssetSize(1000) + "/" + LoadingUI.updateAssetSize(2000), ui.sizeText);
        Assert.True(ui.showSize);
        Assert.False(ui.showState);
        AppFacade.instance.SendNotification(NoticeConst.UPDATE_FINISH);
        // The screen is checked after one more frame, which lets its closing take effect.
        w.F.Host.Step(1f / 30);
        Assert.False(ui.IsAlive);
        Assert.Contains("LOADING_UI_CLOSE_SIGN", w.Scripts.Names);
    }

    [Theory]
    [InlineData(3600, true)]
    [InlineData(-3600, false)]
    public void Before_the_audit_time_the_background_comes_from_the_audit_set(int secondsAhead, bool audit)
    {
        using var f = new ClientFixture();
        // With two dollar signs only double braces interpolate, so the single ones stay JSON. The
        // time is local and an hour off either way, so a slow run cannot cross it.
        LocalGameConfig.Decode($$"""{ "auditTime": "{{DateTime.Now.AddSeconds(secondsAhead):yyyy-MM-dd HH:mm:ss}}" }""");
        var go = new GameObject("screen");
        var ui = go.AddComponent<LoadingUI>();
        var normal = new TextureAsset("normal", 1, 1, new byte[4]);
        var auditTex = new TextureAsset("audit", 1, 1, new byte[4]);
        ui.randomTextures = [normal];
        ui.randomAuditTextures = [auditTex];
        ui.UpdateBgImage(true);
        Assert.Same(audit ? auditTex : normal, ui.background);
    }

    [Fact]
    public void While_the_screen_shows_what_each_frame_keeps_reaches_the_old_generation_within_two_frames()
    {
        using var f = new ClientFixture();
        new GameObject("screen").AddComponent<LoadingUI>();
        f.Host.Step(1f / 30);
        // a loading frame's data: small objects that live on, past the collections' threshold
        static List<byte[]> Load() => [.. Enumerable.Range(0, (int)(2 * LoadingCollections.MinAllocatedBytes / 128)).Select(i => new byte[100])];
        // On a 64-bit runtime a 100-byte array takes 128 bytes with header and padding, so one
        // load allocates about twice the threshold.
        var first = Load();
        f.Host.Step(1f / 30);
        Assert.NotEqual(0, GC.GetGeneration(first[^1]));
        var second = Load();
        f.Host.Step(1f / 30);
        // Each collection a live object survives moves it up one generation: the first load went
        // from 0 to 1 and now to 2, while the second has been through one step only.
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(first[^1]));
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(first[0]));
        Assert.NotEqual(0, GC.GetGeneration(second[^1]));
        GC.KeepAlive(second);
    }
}

/// <summary>
/// Checks the timing of tips by counting calls to the tip source, with time advanced purely by host
/// steps.
/// </summary>
public class LoadingTipTests
{
    [Fact]
    public void Tips_change_at_most_every_four_seconds_and_only_while_progress_shows()
    {
        using var f = new ClientFixture();
        int asked = 0;
        LoadingUI.TipSource = cur => { asked++; return "tip" + asked; };
        LoadingUI.TipTitle = () => "Tip: ";
        try
        {
            var ui = new GameObject("screen").AddComponent<LoadingUI>();
            f.Host.Step(1f / 30, 30);
            Assert.Equal(0, asked); // progress hidden: no tips
            ui.UpdateLoadSceneProgress(0.2f);
            f.Host.Step(1f / 30);
            Assert.Equal(1, asked);
            Assert.Equal("Tip: tip1", ui.tipLabelStr);
            Assert.True(ui.tipNodeShown);
            // 110 steps of a thirtieth of a second stay just under the four-second interval; the
            // ten that follow bring it to 120 steps, or 4.0 s, and the second tip.
            f.Host.Step(1f / 30, 110); // 3.7 s
            Assert.Equal(1, asked);
            f.Host.Step(1f / 30, 10);
            Assert.Equal(2, asked);
            ui.changeState(LoadingUI.PanelState.UpdateComplete);
            // 200 steps are about 6.7 s, well past the interval, so an unchanged count shows that
            // the completed state stops the tips.
            f.Host.Step(1f / 30, 200);
            Assert.Equal(2, asked);
            Assert.False(ui.tipNodeShown);
        }
        finally { LoadingUI.TipSource = null; LoadingUI.TipTitle = null; }
    }
}
