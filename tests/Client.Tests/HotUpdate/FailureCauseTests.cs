/*
 * Breaks the update in one way per case and checks what the player and the log are told about it.
 * Break changes the test server or the record address first, then LoadingFlow.Open runs the
 * loading screen with label texts from Config, and the host is stepped until a prompt appears or
 * the update completes. Two further tests cover an oversized body and a stalled transfer.
 * ContainmentTests, separate from the update, checks that GameLoader refuses logical names that
 * lead out of its folders.
 */
using com.morvo.proto;
using Engine;
using Tools.Packer;

namespace Client.Tests.HotUpdate;

/// <summary>
/// Every way the update can fail ends in the error prompt with the text of its cause (not always the network's),
/// and a log line naming what failed.
/// </summary>
public class FailureCauseTests
{
    /// <summary>
    /// One distinct text for each kind of cause, so the label alone tells which was chosen. The {0}
    /// takes the name of the damaged file: a wrong digest on Lua.txt gives "损坏：Lua.txt".
    /// </summary>
    const string Config = """{ "loadingErrorDownload": "网络：", "loadingErrorServer": "服务器：", "loadingErrorDamaged": "损坏：{0}" }""";
    /// <summary>
    /// Single throws unless exactly one changed file has this name, so a changed sample package
    /// fails here and not in a misleading way later.
    /// </summary>
    static readonly FileVersion Script = UpdateWorld.Packed.Changed.Single(f => f.fileName == "Lua.txt");
    static string ScriptPath => $"/ver/2/{Script.fileMD5Name}";

    /// <summary>How the server (or the way to it) breaks, the prompt text, and the start of the log line that names the failure.</summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "no server", "网络：", "resource check failed: the app record http://127.0.0.1:1/appVersion.dat" },
        { "app record 500", "服务器：", "resource check failed: the app record " },
        { "app record damaged", "损坏：appVersion.dat", "resource check failed: the app record " },
        { "list 404", "服务器：", "resource check failed: the version list " },
        { "list damaged", "损坏：version.dat", "resource check failed: the version list " },
        { "file 404", "服务器：", "resource download failed: Lua.txt (" },
        { "file 500", "服务器：", "resource download failed: Lua.txt (" },
        { "wrong digest", "损坏：Lua.txt", "resource download failed: Lua.txt (" },
        { "oversized body", "损坏：Lua.txt", "resource download failed: Lua.txt (" },
    };

    /// <summary>
    /// Must run before the flow is opened, as the check reads the record and list at its start. The
    /// strings have to match those in Cases: an unknown one changes nothing, and the update would
    /// then complete and fail the test.
    /// </summary>
    static void Break(UpdateWorld w, string how)
    {
        var s = w.Server;
        switch (how)
        {
            case "no server": w.PointRecordsAt("http://127.0.0.1:1"); break;
            case "app record 500": s.Statuses["/appVersion.dat"] = 500; break;
            // The server still answers, but with bytes that do not parse as a record, so the cause
            // is damage and not the server.
            case "app record damaged": s.Overrides["/appVersion.dat"] = [0x0A, 0xFF, 0xFF, 0xFF]; break;
            case "list 404": s.Statuses["/ver/2/version.dat"] = 404; break;
            case "list damaged": s.Overrides["/ver/2/version.dat"] = [0x08, 0x02, 0x22, 0x7F, 0x01]; break;
            case "file 404": s.Statuses[ScriptPath] = 404; break;
            case "file 500": s.Statuses[ScriptPath] = 500; break;
            // The set is locked because the server may read it on its own threads while requests
            // run.
            case "wrong digest": lock (s.Corrupt) s.Corrupt.Add(ScriptPath); break;
            // Four times the size given in the list, so it is refused for its length and counts as
            // damage, like a wrong digest.
            case "oversized body": s.Overrides[ScriptPath] = new byte[Script.size * 4]; break;
        }
    }

    [Theory, MemberData(nameof(Cases))]
    public async Task Each_failure_shows_the_prompt_text_of_its_cause_and_logs_what_failed(string how, string text, string logged)
    {
        await using var w = await UpdateWorld.StartAsync();
        Break(w, how);
        // Only failures of single files get as far as the download stage, so only they announce
        // the download error and the missing panel as expected log lines.
        if (logged.StartsWith("resource download failed: "))
        {
            w.ExpectDownloadFailed();
            w.F.Expect(LoadingFlow.NoPanel);
        }
        var tips = new LoadingFlow.Tips();
        LoadingFlow.Open(w, tips, Config);
        // Completion also ends the wait, so an update that wrongly succeeds fails at the next line
        // at once instead of running into the step limit. The last 30 log lines serve as the
        // failure message.
        Assert.True(w.F.Host.StepUntil(() => tips.Got.Count > 0 || w.Completed, 12000, 60), string.Join("\n", w.F.Lines.TakeLast(30)));
        Assert.False(w.Completed);
        var tip = Assert.Single(tips.Got);
        Assert.Equal(text, tip.label);
        Assert.NotNull(tip.okFun); // sure runs the check again
        Assert.Contains(w.F.Lines, l => l.StartsWith(logged));
        Assert.False(File.Exists(Path.Combine(w.Cache, Script.fileMD5Name!)));
        Assert.Empty(Directory.GetFiles(w.Cache, "*" + CacheFiles.TempSuffix));
        w.AssertConsistent();
        // Lists the errors a failed update may log, by their wording; an error outside this list
        // fails the test, even if the prompt was right.
        w.AssertOnlyErrors(LoadingFlow.NoPanel, ">>>>>>>>版本文件读取错误", "resource check failed: ", "resource download failed: ", "HttpPreDldFile: ", "local file : ", "SaveLocalVersionFile");
    }

    [Fact]
    public async Task An_oversized_body_is_refused_at_its_announced_length_before_a_temporary_file_is_made()
    {
        await using var w = await UpdateWorld.StartAsync();
        // 64 << 20 is 67,108,864 bytes, the number expected in the log line below.
        w.Server.Overrides[ScriptPath] = new byte[64 << 20]; // 64 MB where the list says a few KB
        Assert.False(w.BootCheckAndDownload());
        // The limit is the size from the version list. The words "bytes announced" show that the
        // refusal rests on the length header and not on counting received data.
        Assert.Contains(w.F.Lines, l => l.StartsWith("resource download failed: Lua.txt (") && l.EndsWith($"Body too large: {64 << 20} bytes announced, at most {Script.size} taken"));
        Assert.False(File.Exists(Path.Combine(w.Cache, Script.fileMD5Name! + CacheFiles.TempSuffix)));
    }

    [Fact]
    public async Task A_transfer_that_stops_mid_body_is_given_up_after_the_stall_interval_and_ends_in_the_prompt()
    {
        // The settings are static, so the current ones are kept and put back in the finally block;
        // otherwise the short stall interval would carry over into other tests.
        var keep = ResourceSettings.Current;
        // Works on the exact text of the settings file. If that value or its spacing changes,
        // Replace alters nothing and the interval stays long, which the "0.5 s" in the expected
        // log line reveals.
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, ResourceSettings.FileName)).Replace("\"stallSeconds\": 20", "\"stallSeconds\": 0.5");
        ResourceSettings.Current = ResourceSettings.Parse(json);
        try
        {
            await using var w = await UpdateWorld.StartAsync();
            // Only the script stalls; the count of written files below shows that one stuck
            // transfer does not hold up the others.
            lock (w.Server.Stalls) w.Server.Stalls.Add(ScriptPath);
            w.ExpectDownloadFailed();
            w.F.Expect(LoadingFlow.NoPanel);
            var tips = new LoadingFlow.Tips();
            LoadingFlow.Open(w, tips, Config);
            Assert.True(w.F.Host.StepUntil(() => tips.Got.Count > 0 || w.Completed, 12000, 60), string.Join("\n", w.F.Lines.TakeLast(30)));
            Assert.Equal("网络：", Assert.Single(tips.Got).label);
            Assert.Contains(w.F.Lines, l => l.StartsWith("resource download failed: Lua.txt (") && l.EndsWith("Transfer stalled: no data for 0.5 s"));
            lock (w.Server.Requests) Assert.Equal(2, w.Server.Requests.Count(r => r.StartsWith(ScriptPath))); // once more, then given up
            Assert.Equal(UpdateWorld.Packed.Changed.Count - 1, w.Written()); // the others arrived
            Assert.False(File.Exists(Path.Combine(w.Cache, Script.fileMD5Name! + CacheFiles.TempSuffix)));
        }
        finally { ResourceSettings.Current = keep; }
    }
}

/// <summary>Logical names come from scripts and tables: none reaches outside the cache and the application package.</summary>
public class ContainmentTests
{
    /// <summary>
    /// Covers a direct step up, one hidden behind a folder ("UI/../../" enters one folder and
    /// leaves two), one behind "./", one with a backslash, and an absolute path.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("UI/../../outside.txt")]
    [InlineData("./../outside.txt")]
    [InlineData("..\\outside.txt")]
    [InlineData("/tmp/outside.txt")]
    public void A_logical_name_leading_out_of_the_folders_is_refused_and_its_load_fails(string name)
    {
        using var f = new ClientFixture();
        // Both roots lie one level deeper than needed, so that "../outside.txt" leads to a file
        // that exists. Without the planted files a load would fail just because nothing was there,
        // and prove nothing.
        var package = Path.Combine(f.Root, "pkg", "inner");
        GameVars.localCacheAssetPath = Path.Combine(f.Root, "cache", "inner") + "/";
        Directory.CreateDirectory(package);
        Directory.CreateDirectory(GameVars.localCacheAssetPath);
        File.WriteAllText(Path.Combine(f.Root, "pkg", "outside.txt"), "secret");
        File.WriteAllText(Path.Combine(f.Root, "cache", "outside.txt"), "secret");
        var loader = (Client.LoadUtil.GameLoader)Client.LoadUtil.LoaderTools.CreateLoader(typeof(Client.LoadUtil.GameLoader));
        loader.BaseUrl = package + "/";
        List<string>? failed = null;
        bool completed = false;
        loader.Load(name, () => completed = true, fnLoadError: l => failed = l);
        // Waits for either callback, so a name that is wrongly loaded ends the wait too and fails
        // on the next line.
        Assert.True(f.Host.StepUntil(() => failed != null || completed, 300, 10));
        Assert.False(completed);
        Assert.Equal([name], failed);
        Assert.Contains(f.Lines, l => l == $"refused resource path \"{name}\": it leads outside the cache and the application package");
        Assert.Null(loader.GetData_Obj(name));
    }

    /// <summary>
    /// Segments are judged whole: "a..b" is an ordinary folder name, while "x/.." is refused
    /// although it would end inside the root. An empty name and one with a drive prefix are refused
    /// as well.
    /// </summary>
    [Theory]
    [InlineData("UI/Common.kbnd", true)]
    [InlineData("Lua.txt", true)]
    [InlineData("a..b/c.txt", true)]
    [InlineData("../x", false)]
    [InlineData("x/..", false)]
    [InlineData("x/./y", false)]
    [InlineData("", false)]
    [InlineData("C:x", false)]
    public void Contained_names(string name, bool contained) => Assert.Equal(contained, Client.LoadUtil.GameLoader.IsContained(name));
}
