/*
 * Pins down how the loader queues, shares, orders and ends requests, and how scripts receive the
 * results. Requests for cached paths can end inside Load; others occupy one of four slots and
 * finish while the test steps the world, so whether a check stands before or after StepUntil is
 * part of what it proves. Paths are matched without regard to case throughout, while failures are
 * reported in the caller's own spelling. The second class covers requests made by id through
 * lua_load, whose callbacks are registered once on the loader.
 */
using Client.LoadUtil;
using Engine;

namespace Client.Tests.Resources;

[Collection(EngineCollection.Name)]
public class LoaderQueueTests : IDisposable
{
    readonly ResourceWorld w = new();
    public void Dispose() => w.Dispose();

    [Fact]
    public void A_request_whose_paths_are_cached_ends_inside_Load_in_order()
    {
        w.WriteFile("a.txt", "hello"u8.ToArray());
        bool first = false;
        w.Loader.Load("a.txt", () => first = true);
        Assert.True(w.StepUntil(() => first));

        var calls = new List<string>();
        // Nothing is stepped between this call and the check, so all three callbacks must have run
        // before Load returned. Both spellings match the entry cached as "a.txt".
        w.Loader.Load(new List<string> { "A.TXT", "a.txt" }, () => calls.Add("complete"), p => calls.Add("progress " + p), () => calls.Add("start"));
        Assert.Equal(["start", "progress 1", "complete"], calls);
        Assert.Equal("hello"u8.ToArray(), (byte[])w.Loader.GetData_Obj("A.txt")!);
    }

    [Fact]
    public void An_empty_list_completes_at_once_with_progress_1()
    {
        // The start value of -1 tells a missing progress call apart from a real one.
        float last = -1; bool done = false;
        w.Loader.Load(new List<string>(), () => done = true, p => last = p);
        Assert.True(done);
        Assert.Equal(1f, last);
    }

    [Fact]
    public void Two_requests_for_one_path_share_one_load_and_a_repeated_path_counts_once()
    {
        w.WriteFile("shared.txt", new byte[10]);
        int loads = 0, done = 0;
        // The handle is static and runs once per finished path, so it counts actual loads where
        // done counts finished requests.
        LoaderTools.onLoadToolsHandle = _ => loads++;
        var r1 = w.Loader.Load(new List<string> { "shared.txt", "SHARED.txt" }, () => done++);
        // The two spellings collapse into one path, so the request waits for one load and not two.
        Assert.Equal(1, r1.curloadCount);
        w.Loader.Load("Shared.TXT", () => done++);
        Assert.True(w.StepUntil(() => done == 2));
        Assert.Equal(1, loads);
    }

    [Fact]
    public void A_script_set_load_handle_hears_each_finished_path()
    {
        w.WriteFile("heard.txt", new byte[10]);
        using var lua = new LuaMainState();
        Bindings.Register(lua);
        lua.DoString("heard = {} LoaderTools.onLoadToolsHandle = function(p) heard[#heard + 1] = p end");
        bool done = false;
        w.Loader.Load("heard.txt", () => done = true);
        Assert.True(w.StepUntil(() => done));
        Assert.Equal("heard.txt", lua.DoString("return heard[1]")[0]);
        // Lua numbers come back as doubles, hence 1.0. The length shows that the script heard the
        // path exactly once.
        Assert.Equal(1.0, lua.DoString("return #heard")[0]);
    }

    [Fact]
    public void Never_more_than_four_loads_run_and_four_run_while_work_waits()
    {
        var paths = Enumerable.Range(0, 20).Select(i => $"f{i}.txt").ToList();
        foreach (var p in paths) w.WriteFile(p, new byte[100]);
        int done = 0, max = 0;
        // Samples are taken only while done is below 16. At least five one-file requests are then
        // unfinished, so a free slot would mean the queue failed to refill it; later, fewer than
        // four may be left.
        var busyFrames = new List<int>();
        foreach (var p in paths) w.Loader.Load(p, () => done++);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The time limit turns a stalled queue into a failed count below instead of an endless
        // loop.
        while (done < 20 && wall.Elapsed.TotalSeconds < 20)
        {
            max = Math.Max(max, w.Loader.curConnect);
            if (done < 16) busyFrames.Add(w.Loader.curConnect);
            w.Step();
        }
        Assert.Equal(20, done);
        Assert.Equal(4, max);
        Assert.All(busyFrames, c => Assert.Equal(4, c));
    }

    [Fact]
    public void With_four_loads_running_a_cached_request_waits_for_a_slot()
    {
        w.WriteFile("c.txt", new byte[1]);
        bool cached = false;
        w.Loader.Load("c.txt", () => cached = true);
        Assert.True(w.StepUntil(() => cached));
        // These four fill every slot. A cached request, which would otherwise end inside Load,
        // then has to queue like the rest.
        for (int i = 0; i < 4; i++) { w.WriteFile($"b{i}.txt", new byte[1]); w.Loader.Load($"b{i}.txt"); }
        bool done = false;
        w.Loader.Load("c.txt", () => done = true);
        Assert.False(done);
        Assert.True(w.StepUntil(() => done));
    }

    [Fact]
    public void Higher_priority_begins_first_and_a_waiting_request_can_be_stopped()
    {
        // With the slots taken the next three requests must wait, and only then can priority
        // decide their order. With free slots the first would simply begin first.
        for (int i = 0; i < 4; i++) { w.WriteFile($"busy{i}.txt", new byte[1]); w.Loader.Load($"busy{i}.txt"); }
        w.WriteFile("x.txt", new byte[1]);
        var order = new List<string>();
        w.Loader.Load("x.txt", () => order.Add("low"), priority: LoadDataItem.pri_low);
        w.Loader.Load("x.txt", () => order.Add("high"), priority: LoadDataItem.pri_veryHight);
        var stopped = w.Loader.Load("x.txt", () => order.Add("stopped"));
        // A waiting request can be withdrawn, and its callback then stays silent: order ends with
        // two names, not three.
        Assert.True(w.Loader.StopLoad(stopped));
        Assert.True(w.StepUntil(() => order.Count == 2));
        Assert.Equal(["high", "low"], order);
    }

    [Fact]
    public void Paused_requests_wait_and_begin_when_resumed()
    {
        w.WriteFile("p.txt", new byte[1]);
        w.Loader.PauseLoad(true);
        bool done = false;
        w.Loader.Load("p.txt", () => done = true);
        // Five steps with every slot free show that the pause, and not a lack of slots, holds the
        // request back.
        w.Step(5);
        Assert.False(done);
        Assert.Single(w.Loader.queue_LoadDataItem);
        w.Loader.PauseLoad(false);
        Assert.True(w.StepUntil(() => done));
    }

    /// <summary>
    /// Two requests share one missing path under different spellings. Each gets its error callback
    /// with the spelling it used itself, while the warning carries that of the request that came
    /// first.
    /// </summary>
    [Fact]
    public void A_failure_calls_only_the_error_callback_after_every_try_and_progress_stays_below_1()
    {
        w.WriteFile("ok.txt", new byte[3]);
        List<string>? failed = null;
        bool completed = false;
        var progress = new List<float>();
        List<string>? failedToo = null;
        w.Loader.Load(new List<string> { "ok.txt", "Missing.txt" }, () => completed = true, progress.Add, null, f => failed = f, maxTry: 2);
        w.Loader.Load("MISSING.TXT", fnLoadError: f => failedToo = f);
        Assert.True(w.StepUntil(() => failed != null && failedToo != null));
        Assert.Equal(["MISSING.TXT"], failedToo);
        Assert.Equal(["Missing.txt"], failed);
        Assert.False(completed);
        Assert.NotEmpty(progress);
        // One of two paths loads, but the failed one never counts as finished, so progress must
        // not reach 1.
        Assert.All(progress, p => Assert.True(p < 1f));
        Assert.Contains(w.Warnings, m => m.StartsWith("载入失败~~~~~Missing.txt  [", StringComparison.Ordinal));
        Assert.False(w.Loader.IsLoadedData("Missing.txt"));
        // The good path stays cached even though its request failed as a whole.
        Assert.True(w.Loader.IsLoadedData("ok.txt"));
        // A failed load gives its slot back; otherwise four failures would block the queue for
        // good.
        Assert.Equal(0, w.Loader.curConnect);
    }

    /// <summary>
    /// An empty path is treated as a failed one and does not throw out of Load. It must also leave
    /// no request behind in now_loadItems.
    /// </summary>
    [Fact]
    public void An_empty_path_fails_the_request_through_its_error_callback_and_the_queue_goes_on()
    {
        w.WriteFile("fine.txt", new byte[1]);
        List<string>? failed = null;
        w.Loader.Load(new List<string> { "fine.txt", "" }, fnLoadError: f => failed = f);
        Assert.True(w.StepUntil(() => failed != null));
        Assert.Equal([""], failed);
        Assert.Empty(w.Loader.now_loadItems);
        bool next = false;
        w.Loader.Load("fine.txt", () => next = true);
        // True without stepping: fine.txt was cached by the request that failed, so this one ends
        // inside Load.
        Assert.True(next);
        List<string>? onlyEmpty = null;
        w.Loader.Load(new List<string> { "" }, fnLoadError: f => onlyEmpty = f);
        // With nothing real to load, the error callback runs before Load returns.
        Assert.Equal([""], onlyEmpty);
    }

    /// <summary>
    /// Failures are not remembered: once the file exists, the same path loads normally.
    /// </summary>
    [Fact]
    public void A_failed_path_is_tried_again_by_a_later_request()
    {
        List<string>? failed = null;
        w.Loader.Load("late.txt", fnLoadError: f => failed = f);
        Assert.True(w.StepUntil(() => failed != null));
        w.WriteFile("late.txt", new byte[2]);
        bool done = false;
        w.Loader.Load("late.txt", () => done = true);
        Assert.True(w.StepUntil(() => done));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_queue_keeps_working()
    {
        w.WriteFile("t.txt", new byte[1]);
        // Declares the logged exception as expected before the callback throws it.
        Faults.Expect("InvalidOperationException: boom");
        bool done = false;
        w.Loader.Load("t.txt", () => throw new InvalidOperationException("boom"));
        // Waits for the same path as the throwing request, so its completion shows that one bad
        // callback neither stops the others nor leaves its own request running.
        w.Loader.Load("t.txt", () => done = true);
        Assert.True(w.StepUntil(() => done));
        Assert.Empty(w.Loader.now_loadItems);
    }

    [Fact]
    public void Safe_clear_refuses_while_the_path_is_loading()
    {
        w.WriteFile("busy.txt", new byte[1]);
        bool done = false;
        w.Loader.Load("busy.txt", () => done = true);
        Assert.Contains("busy.txt", w.Loader.GetNowLoadUrls());
        // While the path is loading, SafeClearData refuses whatever the spelling. StopLoad refuses
        // as well, because the request has already begun.
        Assert.False(w.Loader.SafeClearData("BUSY.txt", true));
        Assert.False(w.Loader.StopLoad(w.Loader.now_loadItems[0]));
        Assert.True(w.StepUntil(() => done));
        // The same call succeeds once the load is over, so the refusal came from the running load
        // and not from the path.
        Assert.True(w.Loader.SafeClearData("BUSY.txt", true));
        Assert.Empty(w.Loader.GetLoadedAllUrls());
    }

    [Fact]
    public void Dispose_respects_the_keep_list_and_releases_bundles()
    {
        w.WriteBundle("UI/Keep.kbnd", Sample.Bytes("a", 10));
        bool done = false;
        w.Loader.Load("UI/Keep.kbnd", () => done = true);
        Assert.True(w.StepUntil(() => done));
        // Kept in a local so that its unloaded state can still be read after the cache entry is
        // gone.
        var bundle = w.Loader.GetData_Obj<AssetBundle>("ui/keep.kbnd")!;
        w.Loader.AddKeepMemBundleName("UI/Keep.kbnd");
        // The keep list takes precedence over disposal, and the path becomes disposable again only
        // after it is removed from the list.
        Assert.False(w.Loader.DisposeData("UI/Keep.kbnd", true));
        w.Loader.RemoveKeepMemBundleName("UI/Keep.kbnd");
        Assert.True(w.Loader.DisposeData("UI/Keep.kbnd", true));
        Assert.True(bundle.isUnloaded);
        // A second dispose finds no entry and returns false. Looking the path up then gives null
        // and a warning, not an exception.
        Assert.False(w.Loader.DisposeData("UI/Keep.kbnd", true));
        Assert.Null(w.Loader.GetData_Obj("UI/Keep.kbnd"));
        Assert.Contains(w.Warnings, m => m == "GetData_Obj error : UI/Keep.kbnd");
    }
}

[Collection(EngineCollection.Name)]
public class ScriptRequestTests : IDisposable
{
    readonly ResourceWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// The callbacks are shared by all script requests, so the id is what tells them apart, and the
    /// flags decide which callbacks a request may reach. The first request sets only the second
    /// flag and is heard through progress alone.
    /// </summary>
    [Fact]
    public void A_script_request_reports_only_through_the_functions_its_flags_name_with_its_id()
    {
        w.WriteFile("s.txt", new byte[20]);
        var calls = new List<string>();
        w.Loader.registerOnComplete(id => calls.Add("complete " + id));
        w.Loader.registerOnLoading((id, p) => calls.Add("progress " + id));
        w.Loader.registerOnStartLoad(id => calls.Add("start " + id));
        w.Loader.lua_load("s.txt", 7, false, true, false, false, 0, 0);
        // The completion flag is off, so the test watches the cache and the running list instead
        // of waiting for a callback.
        Assert.True(w.StepUntil(() => w.Loader.IsLoadedData("s.txt") && w.Loader.now_loadItems.Count == 0));
        Assert.NotEmpty(calls);
        Assert.All(calls, c => Assert.Equal("progress 7", c));

        List<string>? failed = null;
        int failedId = 0;
        w.Loader.registerOnLoadError((id, f) => { failedId = id; failed = f; });
        // Passes the paths as a list of objects, where the first call passed a plain string;
        // lua_load accepts both.
        w.Loader.lua_load(new List<object?> { "nope.txt" }, 9, true, false, false, true, 0, 0);
        Assert.True(w.StepUntil(() => failed != null));
        Assert.Equal(9, failedId);
        Assert.Equal(["nope.txt"], failed);
        // The completion callback is still registered, but a failed request must not reach it.
        Assert.DoesNotContain(calls, c => c.StartsWith("complete"));
    }
}
