/*
 * Checks what START_UP does on the client's facade: its progress marks, the commands, proxies and
 * bundle lists it leaves, and the moment the scripts hear of it. A recording mediator and a Lua
 * state write into one shared list, so the order between native progress and script notices can be
 * compared as a single string. The other tests call the bundle registration directly in editor
 * mode and register one command type under several names.
 */
using Client;
using Engine;
using Facade;

namespace Client.Tests;

public class StartUpCommandTests
{
    /// <summary>
    /// Keeps each progress value with the frame it came in. The optional callback runs inside the
    /// same notification, so whatever it records keeps its place among the script notices.
    /// </summary>
    sealed class Progress : Mediator
    {
        public readonly List<(float value, int frame)> Got = new();
        readonly Action<float>? seen;
        public Progress(Action<float>? seen = null) : base("progress") => this.seen = seen;
        public override IEnumerable<string> ListNotificationInterests() => new[] { NoticeConst.LOADING_UPDATE_SCENE_PROGRESS };
        public override void HandleNotification(INotification n)
        {
            Got.Add(((float)n.Body!, Time.FrameCount));
            seen?.Invoke((float)n.Body!);
        }
    }

    /// <summary>A script state whose notification receiver records, in one list with the progress marks, what reaches the scripts.</summary>
    static LuaMainState ScriptsRecording()
    {
        var state = new LuaMainState();
        Bindings.Register(state);
        // The receiver appends each notice name to the global list got, which the test also writes
        // to; the caller disposes the state.
        state.DoString("got = {} LuaFacade.fnNotification = function(name) got[#got + 1] = name end");
        return state;
    }

    /// <summary>
    /// Answers every table request with one commonList entry, and clears the cached tables first so
    /// that no earlier content is used instead. Call it before the bundle lists are registered.
    /// </summary>
    static void ScriptPreloadTable()
    {
        PreLoadBundle.preLoadDic.Clear();
        PreLoadBundle.GetDBTable = _ => new Dictionary<string, object?> { ["commonList"] = new List<object?> { "UI/Common.kbnd" } };
    }

    [Fact]
    public void Start_up_task_builds_groups_and_hands_over_after_077()
    {
        using var f = new ClientFixture();
        ScriptPreloadTable();
        ClientBoot.CreateFirstScene();
        using var scripts = ScriptsRecording();
        // Invariant formatting keeps the decimal point; a culture with decimal commas would write
        // 0,76 and break the comma-joined comparison.
        var progress = new Progress(v => scripts.DoString($"got[#got + 1] = '{v.ToString(System.Globalization.CultureInfo.InvariantCulture)}'"));
        var facade = AppFacade.instance!;
        facade.RegisterMediator(progress);
        string Received() => (string)scripts.DoString("return table.concat(got, ',')")[0]!;
        facade.SendNotification(NoticeConst.START_UP);
        // No frame has been stepped yet, so the first mark must be sent within SendNotification
        // itself.
        Assert.Equal("0.76", Received());
        f.Host.Step(1f / 30, 10);

        Assert.Equal(new[] { 0.76f, 0.77f }, progress.Got.Select(p => p.value));
        // The work between the marks is spread over frames: 0.77 has to come at least three frames
        // after 0.76.
        Assert.True(progress.Got[1].frame - progress.Got[0].frame >= 3);
        // The scripts get START_UP last, after the native side has reported 0.77.
        Assert.Equal("0.76,0.77,START_UP", Received());
        Assert.False(facade.HasCommand(NoticeConst.START_UP));
        // the nine groups registered their proxies and commands
        foreach (var p in new[] { "TestModuleProxy", "MainCityModuleProxy", "ExpandCityModuleProxy", "SysTipModuleProxy", "StoryModuleProxy",
                     "GameDataManagerProxy", "ServerInfoProxy", "GameQualityProxy", "ControlUIProxy", "RoleSelectUIProxy" })
            Assert.True(facade.HasProxy(p), p);
        Assert.True(facade.HasCommand("CS_TEST_MESSAGE"));
        Assert.True(facade.HasCommand("SELF_PLAYER_PLAN_AUTO_SETTING_CHANGE"));
        Assert.NotNull(GameObject.Find("SOCKET_NORMAL"));
        Assert.Contains("effect", Client.LoadUtil.AssetBundleLoader.dicAutoDecode);
        Assert.Contains("map/texture", Client.LoadUtil.AssetBundleLoader.dicKeepBundle);
        Assert.Contains("map", Client.LoadUtil.AssetBundleLoader.dicKeepBundle);
        // The table's UI/Common.kbnd is kept under its lower-case name.
        Assert.Contains("ui/common.kbnd", GameVars.loader!.keepMemBundle);

        // a second START_UP runs no native command
        facade.SendNotification(NoticeConst.START_UP);
        f.Host.Step(1f / 30, 10);
        Assert.Equal(2, progress.Got.Count);
    }

    [Fact]
    public void Editor_mode_skips_the_common_keep_list_only()
    {
        using var f = new ClientFixture();
        ScriptPreloadTable();
        ClientBoot.CreateFirstScene();
        MainCityModule.isEditorMode = true;
        // The flag is static, so it is put back even if RegisterLoad throws.
        try { StartUpCommand.RegisterLoad(); }
        finally { MainCityModule.isEditorMode = false; }
        // Stays empty although the table offers a common bundle, while the auto-decode list is
        // still filled.
        Assert.Empty(GameVars.loader!.keepMemBundle);
        Assert.Contains("effect", Client.LoadUtil.AssetBundleLoader.dicAutoDecode);
    }

    [Fact]
    public void Multi_command_registration()
    {
        using var f = new ClientFixture();
        var facade = AppFacade.instance!;
        // An empty name list must be accepted without an exception.
        facade.RegisterMultiCommand(typeof(TestMonoModuleCommand), Array.Empty<string>());
        facade.RegisterMultiCommand(typeof(TestMonoModuleCommand), new[] { "A", "B" });
        Assert.True(facade.HasCommand("A") && facade.HasCommand("B"));
        facade.RemoveMultiCommand(new[] { "A", "B" });
        Assert.False(facade.HasCommand("A") || facade.HasCommand("B"));
        Assert.Null(facade.GetProxy<TestMonoModuleProxy>("none"));
    }
}
