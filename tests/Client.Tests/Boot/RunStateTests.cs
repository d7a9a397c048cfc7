using Tools;

namespace Client.Tests;

/// <summary>
/// A booted run leaves nothing behind: after the sample game booted into the town and its host was disposed, every
/// static field of the product holds what a fresh process holds, except the caches listed here.
/// </summary>
public class RunStateTests
{
    /// <summary>Statics that may differ after a run: caches by design, and values that differ between any two processes.</summary>
    static readonly HashSet<string> allowed =
    [
        // tables built once from the code or the settings files, the same in every run
        "Client.BuffImpactControl.m_dicImpactAction", "Client.CodeTemplateAssets.templates", "Client.ThinkDataManager.dotNames",
        "Client.PlatformSettings.current", "Client.ScriptSettings.current",
        "Engine.BuiltinShaders.made", "Engine.ComponentRegistry.byName", "Engine.ComponentRegistry.looked", "Engine.ComponentRegistry.scanned",
        "Engine.ComponentType.cache", "Engine.Shader.ids", "Engine.Shader.idNames", "Engine.Layers.names", "Protocol.ProtoCodec.factories",
        "Scripting.Binding.ClassPlan.Plans", "Scripting.Binding.ClassPlan.extensionClasses", "Scripting.Binding.ClassPlan.extensionMethods",
        "Scripting.Binding.DelegateFactory.Factories", "Scripting.Libraries.Lpeg.LpegRe.Source",
        // the pb library's global state, shared by every Lua state of the process as in the reference library
        "Scripting.Pb.PbContext.lastLoaded",
        // scratch buffers, emptied or overwritten before each use
        "Client.ChatUtil.spaceBuilderHelper", "Client.ChatUtil.stringBuilderHelper", "Client.ControlUI.helpSortBtnList",
        "Client.NavPathUtils.bufferV", "Client.NavPathUtils.helpsNavMeshPath",
        // a weak table: its entries go with their keys
        "Client.UseSkillHelpControl.controls",
        // the native entry table of the script host: freed slots are reused
        "Scripting.Core.NativeEntry.free", "Scripting.Core.NativeEntry.handlers", "Scripting.Core.NativeEntry.next",
        // process-wide counters: ids stay unique across runs
        "Engine.EngineObject.nextId", "Engine.Scene.nextHandle", "Engine.Transform.<ChangeStamp>k__BackingField",
        "Engine.Transform.<PhysicsPlaceStamp>k__BackingField", "Widgets.LabelLayoutStamp.changes",
        // the pool of large map arrays, kept across map loads and runs by design: its count of arrays made
        "Engine.LargeArrays.made",
        // the pool of arrays bundle files are read into, kept across map loads and runs by design
        "Client.BundleBytes.Pool",
        // the framework's instance: a fresh facade with nothing registered
        "Facade.NotificationFacade.instance",
    ];

    /// <summary>The child process's side: the statics of a fresh process, or of one after a booted run.</summary>
    internal static void WriteSnapshot(string kind, string file)
    {
        if (kind == "booted") BootAndDispose().GetAwaiter().GetResult();
        using var w = new StreamWriter(file);
        StaticSnapshot.Write(w);
    }

    static async Task BootAndDispose()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        if (!boot.Fx.Host.StepUntil(() => MainCityModule.GetHero() != null && MainCityModule.instance?.sceneLogic is GameSceneLogic
                && !GameScene.instance.isBusy, 12000, 60))
            throw new InvalidOperationException("the sample game did not reach the town:\n" + boot.Log());
    }

    static Dictionary<string, string> Snapshot(string kind)
    {
        var file = Path.Combine(Path.GetTempPath(), "statics-" + kind + "-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            using var p = ChildProcessEntry.Start("statics", kind, file);
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(240_000)) { p.Kill(true); throw new TimeoutException("the " + kind + " child did not end"); }
            Assert.True(p.ExitCode == 0, kind + " child failed (" + p.ExitCode + "):\n" + err.Result + output.Result);
            return StaticSnapshot.Read(File.ReadAllText(file));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void After_a_booted_run_and_its_disposal_every_static_is_as_in_a_fresh_process_but_the_listed_caches()
    {
        var fresh = Task.Run(() => Snapshot("fresh"));
        var booted = Snapshot("booted");
        var diffs = new List<string>();
        foreach (var (k, v) in fresh.Result)
        {
            if (allowed.Contains(k)) continue;
            var after = booted.GetValueOrDefault(k, "<missing>");
            if (!StaticSnapshot.Same(v, after)) diffs.Add(k + "\n    fresh:  " + v + "\n    booted: " + after);
        }
        Assert.True(diffs.Count == 0, diffs.Count + " statics differ after a run:\n" + string.Join("\n", diffs));
    }

    [Fact]
    public void The_boot_keeps_what_the_launcher_set_before_it_and_the_host_s_disposal_ends_the_run()
    {
        ClientRun run;
        using (var f = new ClientFixture())
        {
            GameVars.launchResUrl = "http://127.0.0.1:1/res";   // the launcher's, set before the boot
            run = ClientRun.Current;
            ClientBoot.CreateFirstScene();
            Assert.Same(run, ClientRun.Current);
            Assert.Same(f.Host, run.host);
            Assert.Equal("http://127.0.0.1:1/res", GameVars.launchResUrl);
            MainCityModuleCommand.lastSwitchMode = MainCityModuleCommand.SwitchMode.CustomLoading;
            UIMultiLanguage.dic["UI_BTN_OK"] = "确定";
            HttpHelp.rootUrl = "http://127.0.0.1:9/";
        }
        Assert.NotSame(run, ClientRun.Current);
        Assert.Null(ClientRun.Current.host);
        Assert.Null(GameVars.launchResUrl);
        Assert.Equal(MainCityModuleCommand.SwitchMode.InPlace, MainCityModuleCommand.lastSwitchMode);
        Assert.Empty(UIMultiLanguage.dic);
        Assert.NotEqual("http://127.0.0.1:9/", HttpHelp.rootUrl);
    }

    [Fact]
    public void A_host_whose_run_was_replaced_leaves_the_current_run_alone_when_disposed()
    {
        var first = new ClientFixture();
        try
        {
            ClientBoot.CreateFirstScene();
            using var second = new ClientFixture();   // a fresh run, booted on the second host
            ClientBoot.CreateFirstScene();
            var run = ClientRun.Current;
            GameVars.launchResUrl = "http://127.0.0.1:2/res";
            first.Dispose();
            Assert.Same(run, ClientRun.Current);
            Assert.Same(second.Host, run.host);
            Assert.Equal("http://127.0.0.1:2/res", GameVars.launchResUrl);
        }
        finally { first.Dispose(); }
    }
}
