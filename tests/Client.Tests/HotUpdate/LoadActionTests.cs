/*
 * Runs one update world through a full download, then a second world over the cache the first one
 * left, and compares the load events that reach the fake host. ApelChannel needs a started world,
 * because it steps that world's host, and has to come before the check so the bridge is up when
 * events are sent. Events then reads the result back from the calls the host recorded.
 */
using Client.Tests.Platform;
using Engine;

namespace Client.Tests.HotUpdate;

/// <summary>Analytics action 24 of the check, seen as the records the publisher's channel receives through the host SDK.</summary>
public class LoadActionTests
{
    /// <summary>A started Android bridge on the one channel that takes role actions.</summary>
    static FakeHost ApelChannel(UpdateWorld w)
    {
        var host = new FakeHost();
        host.Answers["sdk.getMainChannel"] = "apel-tha";
        host.Answers["sdk.getSubChannel"] = "500210000";
        GameVars.isUseSdkLogin = GameVersion.isUseSdkLogin = true;
        var go = new GameObject("BridgeControl");
        // The object stays inactive until platform and host are set, so the bridge is first
        // activated with the fake host already in place.
        go.SetActive(false);
        var b = go.AddComponent<BridgeControl>();
        b.platform = RuntimePlatform.Android;
        b.host = host;
        go.SetActive(true);
        w.F.Host.Step(1f / 30);
        return host;
    }

    /// <summary>
    /// Keeps the order of the calls, so a test can compare sequence as well as count; submissions
    /// with another data_type are dropped.
    /// </summary>
    static List<string> Events(FakeHost host) => host.Calls.Where(c => c.method == "submitExtendData")
        .Select(c => System.Text.Json.JsonDocument.Parse((string)c.args[0]!).RootElement)
        .Where(e => e.GetProperty("data_type").GetInt32() == 24)
        .Select(e => e.GetProperty("custom_event_name").GetString()!).ToList();

    [Fact]
    public async Task A_download_reports_each_stored_file_then_the_end_and_a_later_check_with_nothing_to_fetch_reports_the_end()
    {
        string kept;
        try
        {
            await using (var w = await UpdateWorld.StartAsync())
            {
                var host = ApelChannel(w);
                Faults.Expect("getAppJsonInfo Error", "getJsonConfig Error");
                Assert.True(w.BootCheckAndDownload());
                var events = Events(host);
                // One load_loading per changed file and a single load_finish at the end: three
                // changed files would give four events.
                Assert.Equal(Enumerable.Repeat("load_loading", UpdateWorld.Packed.Changed.Count).Append("load_finish"), events);
                kept = w.KeepCache();
            }
            await using (var w2 = await UpdateWorld.StartAsync(seedCache: kept))
            {
                var host = ApelChannel(w2);
                GameVars.launchResUrl = w2.Server.BaseUrl.TrimEnd('/'); // the cached record names the first server
                Assert.True(w2.Run(w2.Help.InitLocalVersionData()));
                Assert.True(w2.Run(w2.Help.initRes()));
                // A total of zero shows that the cache was accepted as current, so the lone
                // load_finish below comes from a check that downloaded nothing.
                Assert.Equal(0, w2.Help.totleSize);
                Assert.Equal(["load_finish"], Events(host));
                // the app record and the merged list are both the server's
                w2.AssertConsistent();
                Assert.All(w2.SavedList()!.versionFiles, f => Assert.Equal(f.version, f.localVersion));
            }
            Directory.Delete(kept, true);
        }
        finally { GameVars.isUseSdkLogin = GameVersion.isUseSdkLogin = false; }
    }
}
