/*
 * Runs the configuration step of start-up in two forms, as a coroutine spread over frames and as
 * one blocking call, and compares the trace that each leaves in DebugTimeStep.debugList. A package
 * goes into a loader's cache, or is unpacked straight into ConfigManager.datas, before the step
 * runs; the assertions then read static state such as ConfigManager, ModuleManager, GameScene and
 * the language table. The coroutine only advances when the fixture's host is stepped, so those
 * tests drive the frames themselves. The final test needs no package and checks only the order in
 * which ConfigInfo calls its objects.
 */
using ConfigData;
using Engine;

namespace Client.Tests.CoreServices;

/// <summary>The configuration step of start-up over the sample package.</summary>
public sealed class ConfigStartupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share a fixture, and
    /// Dispose ends it after the test.
    /// </summary>
    readonly ClientFixture fx = new();
    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Common prefix of the trace names; the expected lists are made by adding a suffix to it.
    /// </summary>
    const string Step = "varn GameStartLoader ConfigManager ReadyConfig";
    /// <summary>
    /// The order matters: the names are appended to the expected trace as they stand here and
    /// compared position by position.
    /// </summary>
    static readonly string[] Tables =
        { "EffectInfo", "EquipDisplayInfo", "SkillActInfo", "herotemplate", "MapData", "ClientMapThings", "MutilLanguageInfo", "BoneVisibleTable" };

    [Fact]
    public void Eight_caches_fill_one_per_frame_with_the_progress_marks_in_order()
    {
        var loader = ConfigTestPackage.InstallInLoader(ConfigTestPackage.Sample());
        var progress = new ConfigTestPackage.ProgressRecorder();
        // Registered before the coroutine starts, so that no progress mark can arrive unrecorded.
        AppFacade.instance!.RegisterMediator(progress);

        var task = loader.StartCoroutine(ConfigManager.ReadyConfigCoroutine())!;
        // The cap of 100 steps turns a coroutine that never ends into a failed assertion instead
        // of an endless loop.
        Assert.True(fx.Host.StepUntil(() => task.IsDone, maxSteps: 100));

        Assert.Equal(new[] { 0.71f, 0.72f, 0.73f }, progress.marks.Select(m => m.value));
        // The strict comparison means that no two marks may arrive in the same frame.
        Assert.True(progress.marks[0].frame < progress.marks[1].frame && progress.marks[1].frame < progress.marks[2].frame);

        var steps = DebugTimeStep.debugList.Select(d => d.stepName).ToList();
        var expected = new List<string> { Step, Step + " GetConfigData", Step + " CreateCustomConfig" };
        expected.AddRange(Tables.Select(t => Step + " " + t));
        expected.Add(Step + " All Done");
        expected.Add(Step + " ConfigInfo.LoadAll");
        // Compares the whole trace, 3 opening entries, 8 tables and 2 closing ones, so an extra,
        // missing or moved step fails.
        Assert.Equal(expected, steps);

        var tableFrames = DebugTimeStep.debugList.Where(d => Tables.Any(t => d.stepName == Step + " " + t)).Select(d => d.frame).ToList();
        // Eight different frames for eight entries means one table per frame; the next assertion
        // adds that they were recorded in frame order.
        Assert.Equal(8, tableFrames.Distinct().Count());
        Assert.Equal(tableFrames.OrderBy(f => f), tableFrames);
        // The last mark, 0.73, may only come in a later frame than the last table.
        Assert.True(progress.marks[2].frame > tableFrames[^1]);

        // The loader's copy of the package is gone; the tables stay readable.
        Assert.False(loader.data.ContainsKey("conf/data.txt"));
        Assert.NotEmpty(ConfigManager.datas);
    }

    [Fact]
    public void The_sample_package_fills_every_reader()
    {
        ConfigTestPackage.InstallInLoader(ConfigTestPackage.Sample());
        ConfigManager.ReadyConfig();

        Assert.Equal("hit", ConfigManager.GetConfigData_ItemById<EffectInfo>(1001)!.imgId);
        Assert.NotNull(ConfigManager.GetConfigData_ItemById<PBFightConfig.PBSkillActInfo>(101001001));
        Assert.Equal(new[] { 1002 }, ConfigManager.GetConfigData_ItemById<herotemplate>(2001)!.modelEffIds);
        Assert.Equal(new[] { 4f, 0f, 6f }, ConfigManager.GetConfigData_ItemById<MapData>(1)!.bornPoints);
        Assert.True(ConfigManager.GetConfigData_ItemById<ClientMapThings>(2)!.manualCreate);
        // This table does not count as loaded after the sample package, although the coroutine
        // test still expects a trace entry under its name.
        Assert.False(ConfigManager.IsConfigLoad<BoneVisibleTable>());
        Assert.Equal(new[] { "Bip001 Weapon" }, Config_AvatarHideBoneInfoManager.GetHideBones("hero", "Attack"));
        Assert.Equal("AvatarRes/Model/Model_hero.kbnd", Config_AvatarCellInfo.GetAvatarCellInfo(100601)!.resUrl);
        Assert.Equal("确定", MultiLanguageManager.GetValue("UI_BTN_OK"));
        Assert.Equal("欢迎来到测试服", MultiLanguageManager.GetValue("UI_TEXT_WELCOME"));
        // Both names refer to one dictionary, so a change made through either is seen through the
        // other.
        Assert.Same(MultiLanguageManager.dicCache, UIMultiLanguage.dicLanguage);

        var modules = ModuleManager.instance.dicModuleInfo;
        Assert.Contains("LoginUI", modules.Keys);
        Assert.Equal(new[] { "UI/ModuleUI/RoleSelectUI_Image.kbnd", "UI/ModuleUI/RoleSelectUI_Raw.kbnd" }, modules["RoleSelectUI"].urlsList);
        Assert.Equal("MainCityModule", GameScene.instance.dicInfo[10].mainModule);
        Assert.Equal(new[] { "LoginUI" }, GameScene.instance.dicInfo[999].moduleList);
        Assert.Equal("smile", ChatUtil.chatInfo["#01"].face_name);

        var steps = DebugTimeStep.debugList.Select(d => d.stepName).ToArray();
        // The blocking form leaves six entries: a single CreateConfig stands where the coroutine
        // has its table entries, and ChatUtil.instance is traced as well.
        Assert.Equal(new[] { Step, Step + " GetConfigData", Step + " CreateCustomConfig", Step + " CreateConfig", Step + " ChatUtil.instance", Step + " ConfigInfo.LoadAll" }, steps);
    }

    [Fact]
    public void The_PC_browser_build_takes_the_PC_views()
    {
        ConfigManager.datas = UpdateTools.UnPackConf(ConfigTestPackage.Sample());
        GameVars.isWebGLPC = true;
        // The flag is static, so the finally block puts it back even when Init throws; otherwise
        // it would stay set for tests that run later.
        try { ModuleManager.instance.Init(null); }
        finally { GameVars.isWebGLPC = false; }
        Assert.Equal("ControlUI-PC", ModuleManager.instance.dicModuleInfo["ControlUI"].viewName);
        // The flag changes the view of some modules only: LoginUI keeps its plain name while
        // ControlUI gets the PC one.
        Assert.Equal("LoginUI", ModuleManager.instance.dicModuleInfo["LoginUI"].viewName);
    }

    [Fact]
    public void A_start_up_without_the_package_fails_with_a_clear_error()
    {
        var loader = ConfigTestPackage.InstallInLoader(Array.Empty<byte>());
        // Removes the entry that InstallInLoader has just made, so the case tested is a missing
        // package and not an empty one.
        loader.data.Clear();
        var task = loader.StartCoroutine(ConfigManager.ReadyConfigCoroutine())!;
        fx.Host.StepUntil(() => task.IsDone, maxSteps: 10);
        Assert.True(task.IsDone);
        Assert.Contains(fx.Lines, l => l.Contains("the configuration package Conf/data.txt is not loaded"));
        // The step has to stop before its second trace entry, so nothing is unpacked after the
        // error.
        Assert.DoesNotContain(DebugTimeStep.debugList, d => d.stepName == Step + " GetConfigData");
    }

    [Fact]
    public void Registered_configuration_objects_load_in_order()
    {
        var order = new List<string>();
        // The instance is discarded because constructing it is enough for LoadAll and UnLoadAll to
        // reach it.
        _ = new Recorder("a", order);
        _ = new Recorder("b", order);
        ConfigInfo.LoadAll();
        ConfigInfo.UnLoadAll();
        // Unloading follows the order of creation too, not the reverse.
        Assert.Equal(new[] { "load a", "load b", "unload a", "unload b" }, order);
    }

    sealed class Recorder(string name, List<string> order) : ConfigInfo
    {
        public override void LoadData() => order.Add("load " + name);
        public override void UnLoad() => order.Add("unload " + name);
    }
}
