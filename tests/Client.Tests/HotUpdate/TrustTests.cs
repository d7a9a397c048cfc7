/*
 * Drives the update with a version list or cache that looks usable but is not, and checks that the
 * result is a prompt or a new download. A test damages one thing (the served list, a cached file
 * or a file needed at start-up), steps an UpdateWorld until it prompts or completes, then reads
 * the saved list to see what is still trusted. Tests that span two boots carry the cache folder
 * from one world to the next, and delete it themselves. Prompts are caught by a LoadingFlow.Tips
 * mediator, which must be registered before the step that raises them.
 */
using com.morvo.proto;
using Engine;
using Tools.Packer;

namespace Client.Tests.HotUpdate;

/// <summary>No list is complete on its say-so: a short list, a damaged cache file and a failed start-up load.</summary>
public class TrustTests
{
    const string ErrorText = "网络异常，请重试";
    /// <summary>
    /// The placeholder takes the names of the damaged files, so a label can begin with the text
    /// before it followed by "Lua.txt, ".
    /// </summary>
    const string DamagedText = "资源损坏：{0}";

    static void OpenLoadingScreen(UpdateWorld w, LoadingFlow.Tips tips) =>
        LoadingFlow.Open(w, tips, $$"""{ "loadingErrorDownload": "{{ErrorText}}", "loadingErrorDamaged": "{{DamagedText}}" }""");

    /// <summary>The served list cut cleanly after its first five entries: same version, valid bytes, no script package.</summary>
    static void ServeCutList(UpdateWorld w)
    {
        var full = UpdateWorld.Packed.ServerList;
        var cut = new ResouceVersion { version = full.version, svnVersion = full.svnVersion, saveTime = full.saveTime };
        cut.versionFiles.AddRange(full.versionFiles.Take(5));
        // Guards the premise: the tests look for Lua.txt among the missing files, so the packer's
        // order must keep it out of the first five entries.
        Assert.DoesNotContain(cut.versionFiles, f => f.fileName == "Lua.txt");
        w.Server.Overrides["/ver/2/version.dat"] = ResourcePacker.Serialize(cut);
    }

    /// <summary>
    /// Stops at the first of prompt and completion, so an update that wrongly completes returns
    /// false early instead of using up all 6000 steps.
    /// </summary>
    static bool Prompted(UpdateWorld w, LoadingFlow.Tips tips) =>
        w.F.Host.StepUntil(() => tips.Got.Count > 0 || w.Completed, 6000, 30) && tips.Got.Count > 0;

    [Fact]
    public async Task A_list_cut_at_an_entry_boundary_ends_in_the_prompt_and_the_next_boot_after_the_fix_completes()
    {
        string kept;
        await using (var w = await UpdateWorld.StartAsync())
        {
            ServeCutList(w);
            Faults.Expect("update not done: start-up files not in the list", "viewObj is null \tUI/ModuleUI/LoadingUI.bundle.kbnd\tLoadingTipPanel");
            var tips = new LoadingFlow.Tips();
            OpenLoadingScreen(w, tips);
            Assert.True(Prompted(w, tips), "no prompt: " + string.Join("\n", w.F.Lines.TakeLast(40)));
            Assert.False(w.Completed);
            var tip = Assert.Single(tips.Got);
            Assert.Equal(LoadingTipType.DOUBLE_BTN, tip.tipType);
            Assert.StartsWith("资源损坏：Lua.txt, ", tip.label); // a damaged list, not the network
            Assert.NotNull(tip.okFun);
            Assert.Contains(w.F.Lines, l => l.StartsWith("update not done: ") && l.Contains("Lua.txt"));
            Assert.Equal(0, w.SavedList()!.version); // the short list is not trusted again
            Assert.Null(LMainApp.Instatce); // nothing entered the game
            // Taken before the world is disposed, because the second world starts from this
            // folder; from here the test has to delete it.
            kept = w.KeepCache();
        }
        // the server is fixed; the very next boot completes
        await using (var w = await UpdateWorld.StartAsync(seedCache: kept))
        {
            Assert.True(w.BootCheckAndDownload());
            var saved = w.SavedList()!;
            Assert.Equal(UpdateSet.UpdateVersion, saved.version);
            Assert.Contains(saved.versionFiles, f => f.fileName == "Lua.txt" && f.localVersion == f.version);
            // The full count shows that the new list replaced the five-entry one instead of
            // keeping its cut length.
            Assert.Equal(UpdateWorld.Packed.ServerList.versionFiles.Count, saved.versionFiles.Count);
            w.AssertConsistent();
        }
        Directory.Delete(kept, true);
    }

    [Fact]
    public async Task The_prompts_retry_fetches_the_list_again_and_completes_once_the_server_is_fixed()
    {
        await using var w = await UpdateWorld.StartAsync();
        Faults.Expect("update not done: start-up files not in the list", "viewObj is null \tUI/ModuleUI/LoadingUI.bundle.kbnd\tLoadingTipPanel");
        ServeCutList(w);
        var tips = new LoadingFlow.Tips();
        OpenLoadingScreen(w, tips);
        Assert.True(Prompted(w, tips));
        // Counts under the lock because the server can add requests while the test reads them.
        int listFetches() { lock (w.Server.Requests) return w.Server.Requests.Count(r => r.StartsWith("/ver/2/version.dat")); }
        int before = listFetches();
        // Has to come before the button press, or the retry would be served the cut list again.
        w.Server.Overrides.TryRemove("/ver/2/version.dat", out _);
        tips.Got.Single().okFun!(); // the player presses the button
        Assert.True(w.F.Host.StepUntil(() => w.Completed, 6000, 30), "the retry did not complete the update");
        Assert.True(listFetches() > before);
        // Still the one prompt from before: the retry raised no second one.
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
        // A second, different file, so that altered content and a missing file are both covered
        // and exactly two downloads are expected.
        var missing = changed.First(f => f.fileName!.StartsWith("Update/"));
        // The file keeps its MD5 name and only its bytes are wrong, so a check that merely looks
        // for the file would pass it.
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
    public async Task A_start_up_file_that_fails_to_load_after_the_update_ends_in_the_prompt_and_is_fetched_again()
    {
        await using var w = await UpdateWorld.StartAsync();
        var tips = new LoadingFlow.Tips();
        AppFacade.instance!.RegisterMediator(tips);
        Assert.True(w.BootCheckAndDownload());
        var script = UpdateWorld.Packed.Changed.Single(f => f.fileName == "Lua.txt");
        File.Delete(Path.Combine(w.Cache, script.fileMD5Name!)); // gone after the update, the package has an older one
        // The start-up load reads through GameVars.loader, so a new loader is pointed at the
        // package folder before GameStartLoader is added.
        GameVars.loader = Client.LoadUtil.LoaderTools.CreateLoader(typeof(Client.LoadUtil.GameLoader)) as Client.LoadUtil.GameLoader;
        GameVars.loader!.BaseUrl = AppPaths.StreamingAssetsPath + "/";
        var keep = GameStartLoader.startScriptHost;
        bool scriptsStarted = false, completed = false;
        // Stands in for the script host and reports done at once. If the start wrongly got past
        // the failed load, both flags would turn true instead of the test hanging on real scripts.
        GameStartLoader.startScriptHost = (_, done) => { scriptsStarted = true; done(); };
        try
        {
            var start = GameVars.getCommonObj().AddComponent<GameStartLoader>();
            start.fnComplete = () => completed = true;
            // Waits for either outcome, so the assertions below can tell a wrong start from a
            // prompt that never came.
            Assert.True(w.F.Host.StepUntil(() => tips.Got.Count > 0 || completed, 3000, 20), "neither a prompt nor the start");
        }
        finally { GameStartLoader.startScriptHost = keep; }
        Assert.Single(tips.Got);
        Assert.False(scriptsStarted);
        Assert.False(completed);
        // The update had already completed, so the failed load must move the state back to an
        // error.
        Assert.Equal(UpdateAssetState.ERROR_DOWNLOAD, w.Help.resRemoteState);
        Assert.Contains(w.F.Lines, l => l.StartsWith("start-up load failed after the update: ") && l.Contains("Lua.txt"));
        var saved = w.SavedList()!;
        Assert.Equal(0, saved.version); // not trusted again
        // A localVersion that differs from the entry's version marks the file as not stored, which
        // is what makes an update fetch it.
        Assert.Equal(0, saved.versionFiles.Single(f => f.fileName == "Lua.txt").localVersion);
    }
}
