/*
 * Runs ClientBoot.CreateFirstScene inside a ClientFixture and checks what the boot leaves behind:
 * notifications, timing steps, number format, log level, language, and the registered mediators
 * and objects. Tests that wait for a notification register a Recorder with the facade before the
 * boot is created, then step the host until it has received something. The culture and the
 * hot-update flag outlive a test, so the tests that change them restore or clear them in a
 * finally.
 */
using Client;
using Engine;
using Facade;

namespace Client.Tests;

public class BootSequenceTests
{
    /// <summary>
    /// Keeps each notification it receives together with the frame it came on, so a test can both
    /// wait for the first and count them all.
    /// </summary>
    sealed class Recorder : Mediator
    {
        readonly string[] names;
        public readonly List<(string name, object? body, int frame)> Got = new();
        public Recorder(params string[] names) : base("Recorder") => this.names = names;
        public override IEnumerable<string> ListNotificationInterests() => names;
        public override void HandleNotification(INotification n) => Got.Add((n.Name, n.Body, Time.FrameCount));
    }

    [Fact]
    public void Boot_sends_openLoadingPanel_once_after_timing_steps_in_order()
    {
        using var f = new ClientFixture();
        var rec = new Recorder(NoticeConst.OPEN_LOADING_PANEL);
        // Registered before the boot, so a notification sent during creation itself would be
        // recorded too.
        AppFacade.instance!.RegisterMediator(rec);
        ClientBoot.CreateFirstScene();
        // the version files and the pre-start bundles are real file reads
        Assert.True(f.Host.StepUntil(() => rec.Got.Count > 0, 3000, 20));
        // Five more frames give a second notification the chance to arrive, which Single would
        // then report.
        f.Host.Step(1f / 30, 5);

        Assert.Single(rec.Got);
        // A line such as "DebugTimeStep: a \t useTime: ..." is cut at the space and tab, then
        // loses its prefix, which leaves the step's name, here "a".
        var steps = f.Steps().Select(s => s.Split(" \t")[0]["DebugTimeStep: ".Length..]).ToList();
        // Without a mask the steps go from 1 straight to 3; step 2.1 shows up in the test that
        // passes a mask.
        Assert.Equal(new[]
        {
            "varn start game", "varn start game 1", "varn start game 3", "varn start game 4", "varn start game 5",
            "varn GamePreStartLoader.PreStartLoader", "varn GamePreStartLoader.PreStartLoader End",
        }, steps);
        Assert.Equal(30, Time.TargetFrameRate);
        Assert.Equal(LogLevel.Info, Log.MinLevel); // the fixture's switch for every level
    }

    [Fact]
    public void The_boot_formats_numbers_alike_on_a_machine_with_a_comma_culture()
    {
        var was = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            using var f = new ClientFixture();
            // German writes a decimal comma, so this proves the test's culture is in force and
            // that the point seen after CreateFirstScene comes from the boot.
            Assert.Equal("1,5", 1.5.ToString());
            ClientBoot.CreateFirstScene();
            Assert.Equal("1.5", 1.5.ToString());
            Assert.Equal("1.5", Task.Run(() => 1.5.ToString()).Result); // threads the boot starts later too
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = was; }
    }

    [Theory]
    [InlineData(false, false, LogLevel.Error)]
    [InlineData(true, false, LogLevel.Info)]
    [InlineData(false, true, LogLevel.Info)]
    public void The_shipped_build_logs_errors_only_unless_pre_update_or_the_switch_for_every_level(bool preUpdate, bool allLevels, LogLevel expected)
    {
        using var f = new ClientFixture();
        LogEnableVars.enableAllLogLevels = allLevels;
        // a pre-update build: hot update on and the device's pre-update preference set
        GameVersion.isHotUpdate = preUpdate;
        PlayerPrefs.SetInt(PlayerPrefsMacro.APP_IsPreUpdate, preUpdate ? 1 : 0);
        // The static flag would carry over into later tests. GameVars.isPreUpdate keeps what the
        // boot read, so the asserts below still hold once the flag is cleared.
        try { ClientBoot.CreateFirstScene(); }
        finally { GameVersion.isHotUpdate = false; }
        Assert.Equal(preUpdate, GameVars.isPreUpdate);
        Assert.Equal(expected, Log.MinLevel);
        Log.Warning("kept only with every level");
        // A minimum level of Info lets the warning through and Error holds it back, so the line is
        // missing in the first case only.
        Assert.Equal(allLevels || preUpdate, f.Lines.Contains("kept only with every level"));
    }

    [Fact]
    public void With_a_mask_only_the_boot_task_sends_openLoadingPanel()
    {
        using var f = new ClientFixture();
        var rec = new Recorder(NoticeConst.OPEN_LOADING_PANEL);
        AppFacade.instance!.RegisterMediator(rec);
        var mask = new GameObject("mask");
        // Hidden beforehand, so that the ActiveSelf check further down shows that the boot
        // switched it on.
        mask.SetActive(false);
        var app = ClientBoot.CreateFirstScene(mask: mask);
        f.Host.Step(1f / 30);
        Assert.Empty(rec.Got); // the first-frame step's mask branch sends nothing
        Assert.True(f.Host.StepUntil(() => rec.Got.Count > 0, 3000, 20));
        f.Host.Step(1f / 30, 5);
        Assert.Single(rec.Got);
        Assert.True(mask.ActiveSelf);
        Assert.Contains(f.Steps(), s => s.StartsWith("DebugTimeStep: varn start game 2.1 "));
        app.HideMask();
        f.Host.Step(1f / 30);
        // The variable still holds the reference used above, so equality with null means the
        // engine counts the object as destroyed; the frame stepped after HideMask comes before
        // this check.
        Assert.True(mask == null);
    }

    [Theory]
    [InlineData(LanguageType.en_en, true, "en_en")]
    [InlineData(LanguageType.cn_cn, false, "cn_cn")]
    [InlineData(LanguageType.tw_tw, false, "tw_tw")]
    public void Language_switch_is_set_before_settings_init(LanguageType lang, bool ignoreWordEnd, string code)
    {
        using var f = new ClientFixture();
        var app = ClientBoot.CreateFirstScene(lang);
        Assert.Equal(ignoreWordEnd, Widgets.TextLayout.isIgnoreMarkTheEndOfWord);
        Assert.Equal(code, app.languageType);
        Assert.False(GameVars.isDebug);
    }

    [Fact]
    public void Unknown_language_value_gives_the_stored_text()
    {
        using var f = new ClientFixture();
        var app = ClientBoot.CreateFirstScene();
        // An enum variable can hold a number outside the listed languages; languageType then
        // returns languageTypeText instead of a code of its own.
        app.languageArea = (LanguageType)42;
        app.languageTypeText = "xx_xx";
        Assert.Equal("xx_xx", app.languageType);
    }

    [Fact]
    public void Long_lived_services_and_registrations_exist_after_creation()
    {
        using var f = new ClientFixture();
        ClientBoot.CreateFirstScene();
        var facade = AppFacade.instance!;
        Assert.True(facade.HasCommand(NoticeConst.START_UP));
        Assert.True(facade.HasMediator(ModuleWorkMediator.NAME));
        Assert.True(facade.HasMediator(LoadingMediator.NAME));
        Assert.True(facade.HasMediator("AutoFightRobot"));
        Assert.True(facade.HasMediator("SearchPathRobot"));
        // This object is the shared parent: SoundRoot and GvoiceMgr are looked up as its children,
        // not in the whole scene.
        var common = GameObject.Find("GameVars_common");
        Assert.NotNull(common);
        Assert.NotNull(common!.Transform.Find("SoundRoot"));
        Assert.NotNull(common.Transform.Find("GvoiceMgr"));
        Assert.NotNull(GameVars.uiRoot);
        Assert.NotNull(GameVars.uiCamera);
        Assert.NotNull(GameVars.mainCamera);
        Assert.NotNull(GameVars.loader);
    }
}
