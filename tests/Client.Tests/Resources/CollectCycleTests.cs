/*
 * Runs AssetsManager's collect cycle against a ResourceWorld and checks which cached entries
 * survive, then tests reference counts, preload lists and path building without a world. The
 * collection tests share one shape: write files, load them through w.Loader, give some assets a
 * user, collect, then ask the loader what is still loaded. Loads and collections are waited for by
 * stepping the world until a flag changes, so a check made before that wait sees the running
 * state. AssetsManager and PreLoadBundle keep static state, which the second class resets around
 * its own use.
 */
using Client.LoadUtil;
using Engine;

namespace Client.Tests.Resources;

[Collection(EngineCollection.Name)]
public class CollectCycleTests : IDisposable
{
    readonly ResourceWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Loads the paths as one request and returns once it has completed. If a path fails, done
    /// stays false, so the StepUntil assertion also fails the test should the loader catch the
    /// exception that Assert.Fail throws inside the callback.
    /// </summary>
    void LoadAll(params string[] paths)
    {
        bool done = false;
        w.Loader.Load(paths.ToList(), () => done = true, fnLoadError: _ => Assert.Fail("load failed"));
        Assert.True(w.StepUntil(() => done));
    }

    /// <summary>
    /// Gives true only when two Collect calls in a row led to exactly one completion callback. The
    /// counter is a local captured by its own callback, so one registered by an earlier call cannot
    /// change this count.
    /// </summary>
    bool RunCollect()
    {
        int completes = 0;
        AssetsManager.fnCollectComplete.Add(() => completes++);
        AssetsManager.Collect();
        AssetsManager.Collect();   // ignored while the first runs
        Assert.True(w.StepUntil(() => !AssetsManager.isWaitingGC));
        return completes == 1;
    }

    [Fact]
    public void Collect_keeps_assets_in_use_and_frees_the_rest()
    {
        w.WriteBundle("Texture/UITexture/Used.kbnd", Sample.Texture("Used"));
        w.WriteBundle("Texture/UITexture/Unused.kbnd", Sample.Texture("Unused"));
        w.WriteBundle("Texture/UITexture/ViaTemplate.kbnd", Sample.Texture("ViaTemplate"));
        w.WriteBundle("UI/Common.kbnd", Sample.Bytes("x", 3));
        w.WriteBundle("UI/Win.bundle.kbnd", Sample.Template("Win", "{}"));
        w.WriteFile("Conf/data.txt", new byte[4]);
        LoadAll("Texture/UITexture/Used.kbnd", "Texture/UITexture/Unused.kbnd", "Texture/UITexture/ViaTemplate.kbnd",
            "UI/Common.kbnd", "UI/Win.bundle.kbnd", "Conf/data.txt");

        var used = w.Loader.GetData_Obj<TextureAsset>("Texture/UITexture/Used.kbnd")!;
        var unused = w.Loader.GetData_Obj<TextureAsset>("Texture/UITexture/Unused.kbnd")!;
        var viaTemplate = w.Loader.GetData_Obj<TextureAsset>("Texture/UITexture/ViaTemplate.kbnd")!;
        // What counts as use is the reference from a component, not the test's local variables:
        // unused is held by a local too and is still freed.
        new GameObject("widget").AddComponent<AssetHolder>().texture = used;
        // Second way to be in use: the texture is referenced only from a component on the bundle's
        // template, which is never instantiated here.
        var template = AssetsManager.LoadPrefab("UI/Win.bundle.kbnd", "Win")!;
        template.AddComponent<AssetHolder>();
        template.GetComponent<AssetHolder>()!.others.Add(viaTemplate);

        Assert.True(RunCollect());

        Assert.True(w.Loader.IsLoadedData("Texture/UITexture/Used.kbnd"));
        Assert.Same(used, w.Loader.GetData_Obj("Texture/UITexture/Used.kbnd"));
        Assert.True(w.Loader.IsLoadedData("Texture/UITexture/ViaTemplate.kbnd"));
        // Of the six loaded paths this is the one that goes, and both halves are checked: the
        // cache entry is removed and the texture itself is no longer alive.
        Assert.False(w.Loader.IsLoadedData("Texture/UITexture/Unused.kbnd"));
        Assert.False(unused.IsAlive);
        // No component refers to these three results, yet they stay, so lacking a user is not
        // enough to drop every kind of entry.
        Assert.True(w.Loader.IsLoadedData("UI/Common.kbnd"));
        Assert.True(w.Loader.IsLoadedData("UI/Win.bundle.kbnd"));
        Assert.True(w.Loader.IsLoadedData("Conf/data.txt"));
        // A loader left paused after the cycle would hold back later requests.
        Assert.False(w.Loader.isPauseLoad);
    }

    /// <summary>
    /// Three paths are spared for three different reasons, none of them a component reference.
    /// Busy's reason is temporary, so a second collection must drop it while the other two remain.
    /// </summary>
    [Fact]
    public void Collect_spares_manual_release_paths_kept_paths_and_paths_of_running_requests()
    {
        w.WriteBundle("Effect/Manual.kbnd", Sample.Texture("Manual"));
        w.WriteBundle("Effect/Busy.kbnd", Sample.Texture("Busy"));
        w.WriteBundle("Effect/Kept.kbnd", Sample.Texture("Kept"));
        bool manual = false;
        // The flag on the request marks the path for manual release. LoadAll cannot pass it, hence
        // the separate request and its own wait below.
        w.Loader.Load("Effect/Manual.kbnd", () => manual = true, isManuallyDestroy: true);
        // a preload list's bundle (named in another case): kept in memory though nothing uses it
        w.Loader.AddKeepMemBundleName("effect/kept.KBND");
        LoadAll("Effect/Busy.kbnd", "Effect/Kept.kbnd");
        var kept = w.Loader.GetData_Obj("Effect/Kept.kbnd") as EngineObject;
        Assert.NotNull(kept);
        Assert.True(w.StepUntil(() => manual));

        // a running request that lists the cached path and an uncached one
        w.WriteFile("slow.txt", new byte[10]);
        bool busyDone = false;
        // Busy.kbnd is already cached, but slow.txt is not, so the request is still unfinished
        // when Collect is called. Were both cached, it would end inside Load and protect nothing.
        w.Loader.Load(new List<string> { "Effect/Busy.kbnd", "slow.txt" }, () => busyDone = true);
        AssetsManager.Collect();
        // Both ends are awaited: the cycle must be over for the checks to mean anything, and the
        // request must be over so that it no longer protects Busy in the next collection.
        Assert.True(w.StepUntil(() => !AssetsManager.isWaitingGC && busyDone));
        Assert.True(w.Loader.IsLoadedData("Effect/Manual.kbnd"));
        Assert.True(w.Loader.IsLoadedData("Effect/Busy.kbnd"));

        RunCollect();   // nothing runs and nothing uses it now
        Assert.False(w.Loader.IsLoadedData("Effect/Busy.kbnd"));
        Assert.True(w.Loader.IsLoadedData("Effect/Manual.kbnd"));
        Assert.Same(kept, w.Loader.GetData_Obj("Effect/Kept.kbnd"));
        Assert.True(kept.IsAlive);
    }

    /// <summary>
    /// Collect comes before Load here, so the request has to stay in the queue until the cycle
    /// ends, and then begin without a further call.
    /// </summary>
    [Fact]
    public void Loads_wait_while_the_cycle_runs()
    {
        w.WriteFile("during.txt", new byte[1]);
        AssetsManager.Collect();
        bool done = false;
        w.Loader.Load("during.txt", () => done = true);
        // Checked before any step: the request is queued, not started.
        Assert.Single(w.Loader.queue_LoadDataItem);
        Assert.True(w.StepUntil(() => done));
        Assert.False(AssetsManager.isWaitingGC);
    }

    /// <summary>
    /// The false result does not mean that nothing happened. The entry counts as loaded while it
    /// waits for collection, and DisposeData takes it out of the cache even though it returns
    /// false.
    /// </summary>
    [Fact]
    public void Dispose_of_an_entry_waiting_for_collection_removes_it_and_returns_false()
    {
        w.WriteBundle("Texture/UITexture/W.kbnd", Sample.Texture("W"));
        LoadAll("Texture/UITexture/W.kbnd");
        ((AssetReference)w.Loader.data["texture/uitexture/w.kbnd"]).SwitchWaitGC(true);
        Assert.True(w.Loader.IsLoadedData("Texture/UITexture/W.kbnd"));
        Assert.False(w.Loader.DisposeData("Texture/UITexture/W.kbnd", false));
        Assert.False(w.Loader.IsLoadedData("Texture/UITexture/W.kbnd"));
    }

    /// <summary>
    /// Clearing by prefix matches manual paths without regard to case, so B is spared although
    /// registered as "Effect/B.KBND". ClearAsset on a single path is stricter about spelling, as
    /// the end of the test shows.
    /// </summary>
    [Fact]
    public void Clear_by_prefix_spares_manual_paths_and_lowers_the_callers_list()
    {
        w.WriteBundle("Effect/A.kbnd", Sample.Bytes("a", 1));
        w.WriteBundle("Effect/B.kbnd", Sample.Bytes("b", 1));
        w.WriteBundle("UI/C.kbnd", Sample.Bytes("c", 1));
        LoadAll("Effect/A.kbnd", "Effect/B.kbnd", "UI/C.kbnd");
        AssetsManager.AddManuallyDestroyUrls(["Effect/B.KBND"]);
        AssetsManager.AddManuallyDestroyUrl("UI/C.kbnd");
        // Both prefixes cover A.kbnd once lowered, so an overlap must do no harm. The list is
        // changed in place: "EFFECT/a" comes back to the caller as "effect/a".
        var prefixes = new List<string> { "Effect", "EFFECT/a" };
        AssetsManager.ClearAssetsByPath(prefixes);
        Assert.Equal(["effect", "effect/a"], prefixes);
        Assert.False(w.Loader.IsLoadedData("Effect/A.kbnd"));
        Assert.True(w.Loader.IsLoadedData("Effect/B.kbnd"));
        AssetsManager.ClearAsset("ui/c.kbnd");   // registered with another spelling: released
        Assert.False(w.Loader.IsLoadedData("UI/C.kbnd"));
    }
}

public class AssetsManagerCountTests
{
    /// <summary>
    /// The counts are static, so the test resets them first and leaves them empty for whatever runs
    /// next.
    /// </summary>
    [Fact]
    public void Reference_counts_keep_alive_add_and_remove()
    {
        AssetsManager.Reset();
        AssetsManager.AddKeepLive("k", false);
        AssetsManager.DelRef("k", false, false);
        // A plain DelRef leaves a kept-alive key at its full value; an ordinary decrement would
        // give 0x3FFFFFFE. Only the call with the last argument true removes it.
        Assert.Equal(0x3FFFFFFF, AssetsManager.refDic["k"]);
        AssetsManager.DelRef("k", false, true);
        Assert.False(AssetsManager.refDic.ContainsKey("k"));
        AssetsManager.AddRef("f", true, 2);
        AssetsManager.AddRef("f", true, 3);
        // The second argument selects the folder table, where 2 and 3 add up to 5; the plain table
        // gets no entry for the same key.
        Assert.Equal(5, AssetsManager.refDicFolder["f"]);
        Assert.False(AssetsManager.refDic.ContainsKey("f"));
        AssetsManager.AddRef("one", false, 1);
        AssetsManager.DelRef("one", false, false);
        AssetsManager.DelRef("absent", false, false);
        // A count going from 1 to 0 removes its key, and DelRef on an absent key does not create
        // one with a negative count.
        Assert.Empty(AssetsManager.refDic);
        AssetsManager.Reset();
    }

    /// <summary>
    /// The table function counts its calls, which separates a cached answer from a fresh read. Each
    /// list costs one read, a missing one included.
    /// </summary>
    [Fact]
    public void Preload_lists_are_read_once_from_the_script_table()
    {
        var table = new Dictionary<string, object?>
        {
            ["commonList"] = new List<object?> { "UI/Common.kbnd", "Shader/S_Common.kbnd" },
            ["proList"] = new Dictionary<object, object?> { [1.0] = new List<object?> { "AvatarRes/Model/Model_1.kbnd" } },
        };
        int reads = 0;
        PreLoadBundle.preLoadDic.Clear();
        PreLoadBundle.GetDBTable = _ => { reads++; return table; };
        try
        {
            Assert.Equal(["UI/Common.kbnd", "Shader/S_Common.kbnd"], PreLoadBundle.GetCommonLoadList());
            table["commonList"] = new List<object?>();
            // The table's list is empty by now, so a length of 2 can only come from the cached
            // first result.
            Assert.Equal(2, PreLoadBundle.GetCommonLoadList().Length);
            // The table key is the double 1.0 while the caller passes the integer 1, so the lookup
            // has to bridge the two number types.
            Assert.Equal(["AvatarRes/Model/Model_1.kbnd"], PreLoadBundle.GetProLoadList(1));
            Assert.Equal(2, reads);
            // a job the table lacks keeps nothing, and is looked up once
            Assert.Empty(PreLoadBundle.GetProLoadList(7));
            int afterMissing = reads;
            Assert.Empty(PreLoadBundle.GetProLoadList(7));
            Assert.Equal(afterMissing, reads);
        }
        finally
        {
            // Done in finally because both members are static: a failed assertion would otherwise
            // leave this table in place for other tests.
            PreLoadBundle.GetDBTable = null;
            PreLoadBundle.preLoadDic.Clear();
        }
    }

    /// <summary>
    /// The prefixes are not uniform: the mounts path is all lower case while the body path is not.
    /// Exact spelling matters wherever files are looked up case-sensitively. GetMapConfig adds the
    /// data folder and ".txt", whereas GetMapDependFile takes a name that already has its
    /// extension.
    /// </summary>
    [Fact]
    public void Resource_paths_keep_their_prefix_case()
    {
        Assert.Equal("AvatarRes/Model/Model_7.kbnd", UrlManager.GetBodyPath("7"));
        Assert.Equal("avatarres/mounts/m.kbnd", UrlManager.GetMountsPath("m"));
        Assert.Equal("Map/data/m1.txt", UrlManager.GetMapConfig("m1"));
        Assert.Equal("Map/a.bytes", UrlManager.GetMapDependFile("a.bytes"));
    }
}
