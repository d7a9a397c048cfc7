/*
 * Covers the start-up load from the choice of its files to a whole headless boot. StartUpList
 * gives the ordered names for a channel, and ApplyDropRules then removes those that need no load,
 * judging by the version registry and by what the pre-start loader already holds. PackedSamples
 * supplies the files: they are packed once on first use and copied into the package folder of each
 * test that asks. Much of the state is static, so tests reset it on entry and restore it on exit.
 */
using Client.LoadUtil;
using Engine;
using Facade;
using Tools.Packer;

namespace Client.Tests.Resources;

/// <summary>The packed sample set, made once per test run and copied into each test's package folder.</summary>
public static class PackedSamples
{
    /// <summary>
    /// Lazy runs the factory once, even when several threads ask at the same time. It also keeps an
    /// exception, so a failed pack fails each later use in the same way. The process id keeps
    /// parallel runs apart, and a folder left by an earlier process with the same id is deleted
    /// first.
    /// </summary>
    static readonly Lazy<string> dir = new(() =>
    {
        var d = Path.Combine(Path.GetTempPath(), "packed-samples-" + Environment.ProcessId);
        if (Directory.Exists(d)) Directory.Delete(d, true);
        // The null server folder asks for the package only. Bundles are left unscrambled.
        ResourcePacker.Pack(SamplePack.SamplesDir!, null, d, new PackOptions { Scramble = false, RemoteResUrl = "http://127.0.0.1:9/PublishResouce/Android" });
        return d;
    });

    /// <summary>
    /// Tests work on a copy because some delete or overwrite files; doing that in the shared folder
    /// would break the tests after them.
    /// </summary>
    public static void CopyTo(string packageDir) => TempDir.Copy(dir.Value, packageDir);

    /// <summary>A whole boot over the packed set: fresh loader statics, the client's classes, the set in the package.</summary>
    public static void PrepareBoot()
    {
        ResourceWorld.ResetStatics();
        GamePreStartLoader.Reset();
        PreLoadBundle.preLoadDic.Clear();
        ComponentRegistry.RegisterAssembly(typeof(LoadingUI).Assembly);
        // The path is read at the moment of the call, so the test's own folders must be set up
        // before this method runs.
        CopyTo(AppPaths.StreamingAssetsPath);
    }

    /// <summary>
    /// Clears the statics that a boot fills. Call it even when the boot failed, or the next test
    /// starts with bundles that are already noted as loaded.
    /// </summary>
    public static void EndBoot()
    {
        PreLoadBundle.preLoadDic.Clear();
        GamePreStartLoader.Reset();
        LoadingUI.loadingTexture1 = null;
    }
}

[Collection(EngineCollection.Name)]
public class StartUpListTests : IDisposable
{
    readonly ResourceWorld w = new();
    public StartUpListTests() => GamePreStartLoader.Reset();
    public void Dispose()
    {
        GamePreStartLoader.Reset();
        w.Dispose();
    }

    [Fact]
    public void The_list_holds_12_entries_for_gm_and_13_for_another_channel()
    {
        // For gm the channel's own loading texture is the gm one, so it is listed once, at index
        // 10. Another channel lists its own texture and then the gm one as well, which makes 13
        // and moves the configuration to index 12.
        var gm = GameStartLoader.StartUpList("gm");
        Assert.Equal(12, gm.Count);
        Assert.Equal("Lua.txt", gm[0]);
        Assert.Equal("Texture/Loading/gm_loading_1.kbnd", gm[10]);
        Assert.Equal("Conf/data.txt", gm[11]);
        var other = GameStartLoader.StartUpList("vivo");
        Assert.Equal(13, other.Count);
        Assert.Equal(["Texture/Loading/vivo_loading_1.kbnd", "Texture/Loading/gm_loading_1.kbnd", "Conf/data.txt"], other[10..]);
        // The delegate is static, so it is saved here and put back in the finally block. When it
        // gives null the list is one entry shorter, 11 instead of 12.
        var keep = GameStartLoader.getLoadConfig;
        GameStartLoader.getLoadConfig = () => null;
        try { Assert.Equal(11, GameStartLoader.StartUpList("gm").Count); }
        finally { GameStartLoader.getLoadConfig = keep; }
    }

    /// <summary>
    /// Version and local version are equal, so an entry made here counts as current.
    /// </summary>
    static com.morvo.proto.FileVersion F(string name, string md5) =>
        new() { fileName = name, version = 1, localVersion = 1, fileMD5Name = md5, size = 1 };

    /// <summary>
    /// The list knows Lua.txt but not UI/Common.kbnd. With hot update on, the unknown name is
    /// dropped; with it off, it stays. The known name stays in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void An_entry_the_version_list_does_not_know_is_dropped_only_with_hot_update(bool hotUpdate, bool stays)
    {
        var list = new com.morvo.proto.ResouceVersion { version = 1, svnVersion = 1, saveTime = "" };
        list.versionFiles.Add(F("Lua.txt", "LUA.txt"));
        AssetVersion.instance.Init(null, list);
        GameVars.isHotUpdate = hotUpdate;
        var entries = new List<string> { "Lua.txt", "UI/Common.kbnd" };
        GameStartLoader.ApplyDropRules(entries);
        Assert.Equal(stays, entries.Contains("UI/Common.kbnd"));
        Assert.Contains("Lua.txt", entries);
    }

    /// <summary>
    /// Sets up two bundles held by the pre-start loader. The font was loaded as FONT1 while the
    /// list now says FONT2, so its bundle is unloaded and its entry stays to be loaded again. The
    /// loading screen was loaded as LOAD1, which is still right, so its entry goes and its bundle
    /// is kept.
    /// </summary>
    [Fact]
    public void Pre_start_bundles_drop_when_current_and_load_again_after_an_update()
    {
        var list = new com.morvo.proto.ResouceVersion { version = 2, svnVersion = 2, saveTime = "" };
        list.versionFiles.Add(F("UI/Font.kbnd", "FONT2.kbnd"));
        list.versionFiles.Add(F("UI/ModuleUI/LoadingUI.bundle.kbnd", "LOAD1.kbnd"));
        AssetVersion.instance.Init(null, list);
        var font = AssetBundle.Create(KbndFormat.Write([Sample.Bytes("Font", 4)]));
        // Loaded before the drop rules run, so the test can check that unloading the bundle leaves
        // assets already taken from it alive.
        var fontAsset = font.LoadAsset("Font")!;
        var loading = AssetBundle.Create(KbndFormat.Write([Sample.Bytes("x", 4)]));
        GamePreStartLoader.bundleDic["UI/Font.kbnd"] = font;
        GamePreStartLoader.md5NameDic["UI/Font.kbnd"] = "FONT1.kbnd";               // replaced since
        GamePreStartLoader.bundleDic["UI/ModuleUI/LoadingUI.bundle.kbnd"] = loading;
        GamePreStartLoader.md5NameDic["UI/ModuleUI/LoadingUI.bundle.kbnd"] = "LOAD1.kbnd"; // current
        // Puts the bundle straight into the loader's cache, as if the pre-start loader had left it
        // there.
        w.Loader.data["ui/font.kbnd"] = AssetReference.Create(font);
        w.Loader.data["ui/modului/loadingui.bundle.kbnd"] = AssetReference.Create(loading);

        var entries = GameStartLoader.StartUpList("gm");
        GameStartLoader.ApplyDropRules(entries);
        // Of the 12 entries for gm only the loading screen is dropped, hence 11.
        Assert.Equal(11, entries.Count);
        Assert.DoesNotContain("UI/ModuleUI/LoadingUI.bundle.kbnd", entries);
        Assert.Contains("UI/Font.kbnd", entries);
        Assert.True(font.isUnloaded);
        Assert.True(fontAsset.IsAlive);
        // The old copy must leave the loader as well, since the entry is still in the list to be
        // loaded anew.
        Assert.False(w.Loader.IsLoadedData("UI/Font.kbnd"));
        Assert.False(loading.isUnloaded);
    }
}

/// <summary>The boot from the packed sample set to the end of the start-up load, headless.</summary>
public class StartUpBootTests
{
    /// <summary>
    /// Records each progress value in the order it is sent. Convert.ToSingle accepts any boxed
    /// number, so the sender's numeric type does not matter.
    /// </summary>
    sealed class Progress : Mediator
    {
        public readonly List<float> Got = new();
        public Progress() : base("progress-test") { }
        public override IEnumerable<string> ListNotificationInterests() => [NoticeConst.LOADING_UPDATE_SCENE_PROGRESS];
        public override void HandleNotification(INotification n) => Got.Add(Convert.ToSingle(n.Body));
    }

    [Fact]
    public void Boot_reaches_the_end_of_the_start_up_load_with_every_file_loaded()
    {
        using var f = new ClientFixture();
        ResourceWorld.ResetStatics();
        GamePreStartLoader.Reset();
        PreLoadBundle.preLoadDic.Clear();
        // Answers each table request with the same one-entry common list. The last check in the
        // try block looks for that bundle among those kept in memory.
        PreLoadBundle.GetDBTable = _ => new Dictionary<string, object?> { ["commonList"] = new List<object?> { "UI/Common.kbnd" } };
        ComponentRegistry.RegisterAssembly(typeof(LoadingUI).Assembly);
        PackedSamples.CopyTo(AppPaths.StreamingAssetsPath);
        try
        {
            var progress = new Progress();
            // Registered before the boot starts, otherwise the first value, 0, would be missed.
            AppFacade.instance!.RegisterMediator(progress);
            ClientBoot.CreateFirstScene();
            bool reached = f.Host.StepUntil(() => f.Steps().Any(s => s.StartsWith("DebugTimeStep: varn GameStartLoader OnStartLoadComplete End")), 5000, 30);
            // On a timeout the collected log lines are written out before the assert fails, so
            // there is something to look at afterwards.
            if (!reached) File.WriteAllLines("/tmp/boot-test.log", f.Lines);
            Assert.True(reached);

            var steps = f.Steps();
            Assert.Contains(steps, s => s.StartsWith("DebugTimeStep: varn GameStartLoader.Load End"));
            var loader = GameVars.loader!;
            // the loading texture was dropped ("remove2"): the loading screen holds it
            // the configuration step unpacks "Conf/data.txt" into its tables and drops the loader's copy; the script host drops "Lua.txt"
            foreach (var entry in GameStartLoader.StartUpList("gm").Where(e => !e.StartsWith("Texture/Loading/") && e != ConfigManager.configFileName && e != "Lua.txt"))
                Assert.True(loader.IsLoadedData(entry), entry + " not loaded");
            // The tables were unpacked, as the next check shows, so the loader's packed copy must
            // be gone by now.
            Assert.False(loader.IsLoadedData(ConfigManager.configFileName));
            Assert.True(ConfigManager.datas.ContainsKey("module"));
            var allDone = steps.FindIndex(s => s.StartsWith("DebugTimeStep: varn GameStartLoader ConfigManager ReadyConfig All Done"));
            // FindIndex gives -1 for a missing line. The first test catches that for allDone, and
            // the comparison catches it for the other line, since no index from 0 up is below -1.
            Assert.True(allDone >= 0 && allDone < steps.FindIndex(s => s.StartsWith("DebugTimeStep: varn GameStartLoader OnStartLoadComplete")));
            Assert.Contains(f.Lines, l => l == "remove2Texture/Loading/gm_loading_1.kbnd");
            Assert.NotNull(AssetsManager.LoadPrefab("UI/ModuleUI/LoadingUI.bundle.kbnd", "LoadingUI"));
            Assert.IsType<FontAsset>(loader.GetData_Obj<AssetBundle>("UI/Font.kbnd")!.LoadAsset("Font"));
            Assert.NotNull(LoadingUI.loadingTexture1);
            // Both pre-start bundles get this log line, although the loop above found them loaded.
            // It therefore does not mean that the loader has let them go.
            Assert.Contains(f.Lines, l => l == "remove2UI/Font.kbnd");
            Assert.Contains(f.Lines, l => l == "remove2UI/ModuleUI/LoadingUI.bundle.kbnd");
            Assert.DoesNotContain(f.Lines, l => l.StartsWith("载入失败~~~~~"));

            // Takes the leading run of values up to 0.3, the share of the start-up load. The small
            // tolerance keeps a last value that rounding put just above 0.3.
            var startUp = progress.Got.TakeWhile(p => p <= 0.3f + 1e-6f).ToList();
            Assert.Equal(0f, startUp[0]);
            Assert.Equal(0.3f, startUp[^1], 5);
            // the script host's marks come between the load and the configuration tables
            Assert.Equal([0.65f, 0.61f, 0.62f, 0.63f, 0.64f, 0.65f, 0.66f, 0.67f, 0.7f, 0.71f, 0.72f, 0.73f, 0.74f], progress.Got.Skip(startUp.Count).Take(13));
            // The table spells the name UI/Common.kbnd; the loader keeps it in lower case.
            Assert.Contains("ui/common.kbnd", loader.keepMemBundle);
        }
        finally
        {
            // Runs even after a failed assert, because these statics outlive the test. The fixture
            // is declared outside the try block, so it is disposed after this.
            PreLoadBundle.GetDBTable = null;
            PreLoadBundle.preLoadDic.Clear();
            GamePreStartLoader.Reset();
            LoadingUI.loadingTexture1 = null;
        }
    }
}
