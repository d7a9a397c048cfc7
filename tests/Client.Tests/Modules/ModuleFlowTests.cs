/*
 * Drives the module life cycle from open and close notifications through asset loading to the
 * module's place in the view tree. A test registers a component type, describes a module with
 * AddModule, sends act_Open or act_Close, and then ends each queued load by hand with CompleteNext
 * or FailNext, so the state between request and completion can be inspected. Outcomes are read
 * from the script notices, the pending asset queue and ModuleManager's dictionaries. The manager
 * is reached through a static instance, so a UiWorld is created before it is used.
 */
using Client;
using Engine;

namespace Client.Tests;

/// <summary>A plain native module that listens to one notification (so it registers with the facade).</summary>
public class ListeningModule : Module
{
    public readonly List<object?> shown = new();
    public override List<string>? GetListNotificationInterests() => new() { "SOME_NOTICE" };
    public override void Show(object? data) => shown.Add(data);
}

public class ModuleFlowTests
{
    /// <summary>
    /// S can be sent without a matching F when a request does not finish, so the exact sequences
    /// asserted below count abandoned requests as well as completed ones.
    /// </summary>
    const string S = "WINDOW_OPEN_OR_CLOSE_START", F = "WINDOW_OPEN_OR_CLOSE_FINISH";

    [Fact]
    public void Open_and_close_a_loaded_module_and_the_cases_of_a_pending_load()
    {
        using var w = new UiWorld();
        Engine.ComponentRegistry.Register<ListeningModule>();
        w.AddModule("Bag", nameof(ListeningModule), urls: new[] { "ui/bag.kbnd" }, cacheUrls: new[] { "ui/bag.kbnd" });
        var mm = ModuleManager.instance;

        // close of a module never opened: nothing to the scripts
        UiWorld.Send("Bag", ModuleParams.act_Close);
        Assert.Empty(w.ScriptNotices());

        // open while not loaded: START, then after the load START again and FINISH
        UiWorld.Send("Bag", ModuleParams.act_Open, "d1");
        Assert.Equal(new[] { S }, w.ScriptNotices());
        // Loads end only here: until this call the open has given one START and no module exists.
        w.assets.CompleteNext();
        Assert.Equal(new[] { S, S, F }, w.ScriptNotices());
        var m = (ListeningModule)mm.dicModules["Bag"];
        Assert.Equal(new object?[] { "d1" }, m.shown);
        // AddModule was given no container name, and the view lands under UIBaseView; other
        // containers have to be named.
        Assert.Equal(w.view.GetViewContainer("UIBaseView")!.Transform, m.Transform.Parent);
        Assert.False(mm.dicLoadingInfo.ContainsKey("Bag"));

        // close an open module: START, FINISH; not cached, so disposed and unlocked
        w.ClearScriptNotices();
        UiWorld.Send("Bag", ModuleParams.act_Close);
        Assert.Equal(new[] { S, F }, w.ScriptNotices());
        Assert.False(mm.HasModule("Bag"));
        // The url stays in dicUnUseAsset with the count 0, so the lookup itself also proves that
        // closing the module left an entry behind.
        Assert.Equal(0, mm.dicUnUseAsset["ui/bag.kbnd"]);
        // m was taken before the close, because the manager no longer hands the module out
        // afterwards.
        Assert.True(m.isDispose);
    }

    /// <summary>
    /// The close withdraws the open but not the load. When the load ends, no module is made and no
    /// FINISH is sent, yet the assets have arrived, so the second open queues nothing and gives
    /// START and FINISH without a CompleteNext.
    /// </summary>
    [Fact]
    public void Close_before_the_load_ends_creates_nothing_and_a_later_open_needs_no_load()
    {
        using var w = new UiWorld();
        Engine.ComponentRegistry.Register<ListeningModule>();
        w.AddModule("Bag", nameof(ListeningModule), urls: new[] { "ui/bag.kbnd" }, cacheUrls: new[] { "ui/bag.kbnd" });
        var mm = ModuleManager.instance;

        UiWorld.Send("Bag", ModuleParams.act_Open);
        UiWorld.Send("Bag", ModuleParams.act_Close);
        w.assets.CompleteNext();
        Assert.Equal(new[] { S, S }, w.ScriptNotices());
        Assert.False(mm.HasModule("Bag"));
        // A withdrawn open must not leave its loading entry behind once the load has ended.
        Assert.Empty(mm.dicLoadingInfo);

        w.ClearScriptNotices();
        UiWorld.Send("Bag", ModuleParams.act_Open);
        Assert.Empty(w.assets.pending);
        Assert.Equal(new[] { S, F }, w.ScriptNotices());
        Assert.True(mm.HasModule("Bag"));
    }

    /// <summary>
    /// Each open queues its own load, and one close withdraws only one of them. The first
    /// completion creates nothing and clears the loading entry; the second then opens the module,
    /// although the close was the last request sent.
    /// </summary>
    [Fact]
    public void Open_twice_while_loading_then_close_opens_on_the_second_completion()
    {
        using var w = new UiWorld();
        Engine.ComponentRegistry.Register<ListeningModule>();
        w.AddModule("Bag", nameof(ListeningModule), urls: new[] { "ui/bag.kbnd" }, cacheUrls: new[] { "ui/bag.kbnd" });
        var mm = ModuleManager.instance;

        UiWorld.Send("Bag", ModuleParams.act_Open);
        UiWorld.Send("Bag", ModuleParams.act_Open);
        UiWorld.Send("Bag", ModuleParams.act_Close);
        Assert.Equal(2, w.assets.pending.Count);

        w.assets.CompleteNext();
        Assert.False(mm.HasModule("Bag"));
        Assert.False(mm.dicLoadingInfo.ContainsKey("Bag"));

        w.assets.CompleteNext();
        Assert.True(mm.HasModule("Bag"));
        // The two opens give S, S; the close and the first completion together add one S; the
        // second completion adds S, F. That makes four STARTs and a single FINISH.
        Assert.Equal(new[] { S, S, S, S, F }, w.ScriptNotices());
    }

    [Fact]
    public void Mediator_names_count_from_ten_in_registration_order()
    {
        using var w = new UiWorld();
        Engine.ComponentRegistry.Register<ListeningModule>();
        // Without urls there is nothing to load, so the opens below create their modules before
        // Send returns.
        w.AddModule("A", nameof(ListeningModule));
        w.AddModule("B", nameof(ListeningModule));
        UiWorld.Send("A", ModuleParams.act_Open);
        UiWorld.Send("B", ModuleParams.act_Open);
        var mm = ModuleManager.instance;
        // The name is "Mediator___", the module name and a number from a counter shared by the
        // modules: A takes 10, so B gets 11 and not its own 10.
        Assert.Equal("Mediator___A10", mm.dicModules["A"].MediatorName);
        Assert.Equal("Mediator___B11", mm.dicModules["B"].MediatorName);
        Assert.True(AppFacade.instance!.HasMediator("Mediator___B11"));
    }

    [Fact]
    public void Unknown_module_and_missing_view_raise_their_messages()
    {
        using var w = new UiWorld();
        Faults.Expect("Mediator Method is not implemented");
        var e = Assert.Throws<InvalidOperationException>(() => ModuleManager.instance.LoadModule("Nope", null));
        Assert.Equal("模块路径不存在,检查配置module.xml,Nope", e.Message);
        // The module is known this time, but its view url was never loaded, so GetModule fails on
        // the view object and not on the configuration lookup.
        var info = w.AddModule("V", nameof(ListeningModule));
        info.viewUrl = "ui/v.kbnd";
        info.viewName = "V";
        var e2 = Assert.Throws<InvalidOperationException>(() => ModuleManager.instance.GetModule("V"));
        Assert.Equal("viewObj is null \tui/v.kbnd\tV", e2.Message);
        var e3 = Assert.Throws<NotImplementedException>(() => new GameObject("m").AddComponent<BareMediator>().RegisterMediator());
        Assert.Equal("Mediator Method is not implemented", e3.Message);
    }
}

/// <summary>
/// Declares an interest but overrides nothing to handle it, so registering it runs into the base
/// class's NotImplementedException.
/// </summary>
public class BareMediator : BehaviourMediator
{
    public override List<string>? GetListNotificationInterests() => new() { "X" };
}

public class ModuleLoadTests
{
    /// <summary>
    /// LoadModuleHandler works in two steps: urls that are not bundles go first, and bundles are
    /// requested only after that batch completes. The type name "x" is not registered as a
    /// component, which does no harm here because the modules are loaded and never created.
    /// </summary>
    [Fact]
    public void Plain_resources_load_before_bundles_and_nothing_to_load_completes_at_once()
    {
        using var w = new UiWorld();
        w.AddModule("A", "x", urls: new[] { "ui/a_bundle.kbnd", "ui/a.png", "ui/shared.png" });
        w.AddModule("B", "x", urls: new[] { "ui/shared.png", "ui/b_bundle.kbnd" });
        w.assets.cache.Add("ui/cached.png");
        int done = 0;
        ModuleManager.instance.LoadModuleHandler(new List<string> { "A", "B" }, new List<string> { "ui/more.png", "ui/more.png", "ui/cached.png" },
            () => done++, null, null, null);
        // ui/shared.png belongs to both modules but is listed once, while the repeated ui/more.png
        // of the extra list stays twice. ui/cached.png is left out because it is already in the
        // cache.
        Assert.Equal(new[] { "ui/a.png", "ui/shared.png", "ui/more.png", "ui/more.png" }, w.assets.pending[0].urls);
        w.assets.CompleteNext();
        // The second request carries the four plain urls again, ahead of the two bundles, so a
        // count of requested urls is not a count of distinct assets.
        Assert.Equal(new[] { "ui/a.png", "ui/shared.png", "ui/more.png", "ui/more.png", "ui/a_bundle.kbnd", "ui/b_bundle.kbnd" }, w.assets.pending[0].urls);
        Assert.Equal(0, done);
        w.assets.CompleteNext();
        Assert.Equal(1, done);

        ModuleManager.instance.LoadModuleHandler(new List<string> { "A" }, null, () => done++, null, null, null);
        // A's assets are all cached by now, so the callback runs inside LoadModuleHandler, with no
        // CompleteNext.
        Assert.Equal(2, done);
    }

    /// <summary>
    /// The plain ui/a.png forms the first batch, so its failure ends the request before
    /// ui/a_bundle.kbnd is ever queued. The error callback gets the original request and only the
    /// urls of the failed batch.
    /// </summary>
    [Fact]
    public void A_failed_first_batch_reports_the_request_and_creates_nothing()
    {
        using var w = new UiWorld();
        ComponentRegistry.Register<ListeningModule>();
        w.AddModule("A", nameof(ListeningModule), urls: new[] { "ui/a.png", "ui/a_bundle.kbnd" }, cacheUrls: new[] { "ui/a.png" });
        var failures = new List<string>();
        ModuleManager.instance.onModuleLoadError = (p, urls) => failures.Add(p.moduleName + ":" + string.Join(",", urls));
        UiWorld.Send("A", ModuleParams.act_Open);
        w.assets.FailNext();
        Assert.Equal(new[] { "A:ui/a.png" }, failures);
        Assert.Empty(w.assets.pending);
        Assert.False(ModuleManager.instance.HasModule("A"));
        // The entry outlives the failure with the value true, so its presence alone does not prove
        // that a load is still running.
        Assert.True(ModuleManager.instance.dicLoadingInfo["A"]);

        // a module whose cacheUrls is empty counts as loaded
        w.AddModule("B", nameof(ListeningModule), urls: new[] { "ui/never.png" });
        Assert.True(ModuleManager.instance.IsLoadedModule("B"));
        Assert.False(ModuleManager.instance.IsLoadedModule("Nope"));
    }
}
