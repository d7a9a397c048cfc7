using com.morvo.proto;
using Engine;
using Facade;
using Tools.Packer;

namespace Client.Tests.HotUpdate;

/// <summary>No list is complete on its say-so: a short list, a damaged cache file and a failed start-up load.</summary>
public class TrustTests
{
    sealed class Tips() : Mediator("tips")
    {
        public readonly List<LoadingTipData> Got = new();
        public override IEnumerable<string> ListNotificationInterests() => [NoticeConst.OPEN_LOADING_TIP_PANEL];
        public override void HandleNotification(INotification n) => Got.Add((LoadingTipData)n.Body!);
    }

    const string ErrorText = "网络异常，请重试";

    /// <summary>The loading screen runs the check as at boot; prompts land in <paramref name="tips"/>.</summary>
    static void OpenLoadingScreen(UpdateWorld w, Tips tips)
    {
        LocalGameConfig.Decode($$"""{ "loadingErrorDownload": "{{ErrorText}}" }""");
        var facade = AppFacade.instance!;
        facade.RegisterMediator(new LoadingMediator());
        facade.RegisterMediator(tips);
        Assert.True(w.Run(w.Help.InitLocalVersionData()));
        var template = GameObject.CreateTemplate("LoadingUI");
        template.AddComponent<LoadingUI>();
        facade.SendNotification(NoticeConst.OPEN_LOADING_PANEL, template);
    }

    /// <summary>The served list cut cleanly after its first five entries: same version, valid bytes, no script package.</summary>
    static void ServeCutList(UpdateWorld w)
    {
        var full = UpdateWorld.Packed.ServerList;
        var cut = new ResouceVersion { version = full.version, svnVersion = full.svnVersion, saveTime = full.saveTime };
        cut.versionFiles.AddRange(full.versionFiles.Take(5));
        Assert.DoesNotContain(cut.versionFiles, f => f.fileName == "Lua.txt");
        w.Server.Overrides["/ver/2/version.dat"] = ResourcePacker.Serialize(cut);
    }

    static bool Prompted(UpdateWorld w, Tips tips) =>
        w.F.Host.StepUntil(() => tips.Got.Count > 0 || w.Completed, 6000, 30) && tips.Got.Count > 0;

    [Fact]
    public async Task A_list_cut_at_an_entry_boundary_ends_in_the_prompt_and_the_next_boot_after_the_fix_completes()
    {
        string kept;
        await using (var w = await UpdateWorld.StartAsync())
        {
            ServeCutList(w);
            var tips = new Tips();
            OpenLoadingScreen(w, tips);
            Assert.True(Prompted(w, tips), "no prompt: " + string.Join("\n", w.F.Lines.TakeLast(40)));
            Assert.False(w.Completed);
            var tip = Assert.Single(tips.Got);
            Assert.Equal((LoadingTipType.DOUBLE_BTN, ErrorText), (tip.tipType, tip.label));
            Assert.NotNull(tip.okFun);
            Assert.Contains(w.F.Lines, l => l.StartsWith("update not done: ") && l.Contains("Lua.txt"));
            Assert.Equal(0, w.SavedList()!.version); // the short list is not trusted again
            Assert.Null(LMainApp.Instatce); // nothing entered the game
            kept = w.KeepCache();
        }
        // the server is fixed; the very next boot completes
        await using (var w = await UpdateWorld.StartAsync(seedCache: kept))
        {
            Assert.True(w.BootCheckAndDownload());
            var saved = w.SavedList()!;
            Assert.Equal(UpdateSet.UpdateVersion, saved.version);
            Assert.Contains(saved.versionFiles, f => f.fileName == "Lua.txt" && f.localVersion == f.version);
            Assert.Equal(UpdateWorld.Packed.ServerList.versionFiles.Count, saved.versionFiles.Count);
            w.AssertConsistent();
        }
        Directory.Delete(kept, true);
    }

    [Fact]
    public async Task The_prompts_retry_fetches_the_list_again_and_completes_once_the_server_is_fixed()
    {
        await using var w = await UpdateWorld.StartAsync();
        ServeCutList(w);
        var tips = new Tips();
        OpenLoadingScreen(w, tips);
        Assert.True(Prompted(w, tips));
        int listFetches() { lock (w.Server.Requests) return w.Server.Requests.Count(r => r.StartsWith("/ver/2/version.dat")); }
        int before = listFetches();
        w.Server.Overrides.TryRemove("/ver/2/version.dat", out _);
        tips.Got.Single().okFun!(); // the player presses the button
        Assert.True(w.F.Host.StepUntil(() => w.Completed, 6000, 30), "the retry did not complete the update");
        Assert.True(listFetches() > before);
        Assert.Single(tips.Got);
        w.AssertConsistent();
    }

    [Fact]
    public async Task At_boot_a_damaged_or_missing_cached_file_is_fetched_again()
    {
        string kept;
        await using (var w = await UpdateWorld.StartAsync())
        {
            Assert.True(w.BootCheckAndDownload());
            kept = w.KeepCache();
        }
        var changed = UpdateWorld.Packed.Changed;
        var damaged = changed.First(f => f.fileName == "Lua.txt");
        var missing = changed.First(f => f.fileName!.StartsWith("Update/"));
        File.WriteAllText(Path.Combine(kept, damaged.fileMD5Name!), "not the script package");
        File.Delete(Path.Combine(kept, missing.fileMD5Name!));
        File.Delete(Path.Combine(kept, ResourcePacker.AppVersionFile)); // the record names the first server's port
        await using (var w = await UpdateWorld.StartAsync(seedCache: kept))
        {
            Assert.True(w.BootCheckAndDownload(), string.Join("\n", w.F.Lines.TakeLast(40)));
            Assert.Equal(2, w.Fetched());
            Assert.Contains(w.F.Lines, l => l.StartsWith("cache check: the cached version list is not trusted: missing or damaged in the cache: Lua.txt"));
            w.AssertConsistent();
        }
        Directory.Delete(kept, true);
    }

    [Fact]
    public async Task A_start_up_file_that_fails_after_the_update_ends_in_the_prompt_and_is_fetched_again()
    {
        await using var w = await UpdateWorld.StartAsync();
        var tips = new Tips();
        AppFacade.instance!.RegisterMediator(tips);
        Assert.True(w.BootCheckAndDownload());
        w.Help.StartUpLoadFailed(["Lua.txt"]);
        Assert.Single(tips.Got);
        Assert.Equal(UpdateAssetState.ERROR_DOWNLOAD, w.Help.resRemoteState);
        var saved = w.SavedList()!;
        Assert.Equal(0, saved.version);
        Assert.Equal(0, saved.versionFiles.Single(f => f.fileName == "Lua.txt").localVersion);
    }
}
