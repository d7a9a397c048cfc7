/*
 * Boots the client from packed samples and watches what it sends over HTTP while frames are
 * stepped. Boot clears static state, points both the report robot and the SDK configuration at one
 * collector address, and creates the first scene; the tests then wait for the login line in the
 * log. A Thrower component raises an exception inside a frame to set off an error report. One test
 * reads the posts a running collector received, the other counts log lines when nothing listens at
 * the address.
 */
using System.Text.Json;
using Client;
using Client.Tests.Resources;
using Engine;
using Tools.Servers;

namespace Client.Tests.Platform;

/// <summary>
/// The whole boot over the packed samples on an Android device under SDK login, with the local collector as
/// both the funnel's collector and the report webhook.
/// </summary>
public class DemoReportTests
{
    const string LoggedIn = "SampleHero: 艾琳 logged in";

    /// <summary>Throws once from its per-frame hook when armed.</summary>
    public sealed class Thrower : Component
    {
        /// <summary>
        /// Stays false until a test has the boot behind it, so the failure cannot disturb the
        /// start-up.
        /// </summary>
        public bool armed;
        protected override void Update()
        {
            if (!armed) return;
            // Disarmed before the throw, since the throw leaves the method; otherwise the
            // exception would come again in each later frame.
            armed = false;
            throw new InvalidOperationException("demo failure 7731");
        }
    }

    /// <summary>
    /// Statics outlive a test, so they are reset first, and the settings, version flags and host
    /// answers are in place before the first scene is created. The address is expected to end in a
    /// slash, as "qelk/" is appended to it directly.
    /// </summary>
    static LMainApp Boot(PlatformWorld w, string collectorUrl)
    {
        ResourceWorld.ResetStatics();
        GamePreStartLoader.Reset();
        PreLoadBundle.preLoadDic.Clear();
        ComponentRegistry.RegisterAssembly(typeof(LoadingUI).Assembly);
        PackedSamples.CopyTo(AppPaths.StreamingAssetsPath);
        GameVersion.isUseSdkLogin = true;
        GameVersion.platform = ""; // the build whose boot makes the robot
        // The host is given without its final slash; reports then arrive at the path /robot/send.
        PlatformSettings.Current = PlatformSettings.Parse(JsonSerializer.Serialize(new { robotHost = collectorUrl.TrimEnd('/'), robotToken = "t0k" }));
        // A short delay keeps the wait between resends to a few frames.
        HttpPostDingDingRobot.resendDelay = 0.1f;
        w.Host.Answers["sdk.getValue"] = JsonSerializer.Serialize(new { sdk_url = collectorUrl + "qelk/", app_id = "5", main_channel = "gm" });
        w.Host.Answers["sdk.getAppInfo"] = """{"platform":"android","app_version":"1.0"}""";
        w.Host.Answers["sdk.getMainChannel"] = "gm";
        return ClientBoot.CreateFirstScene(platform: RuntimePlatform.Android, host: w.Host);
    }

    /// <summary>
    /// Runs in a finally block so that a failed test does not hand its preloaded tables and texture
    /// to the next one.
    /// </summary>
    static void Cleanup()
    {
        PreLoadBundle.GetDBTable = null;
        PreLoadBundle.preLoadDic.Clear();
        GamePreStartLoader.Reset();
        LoadingUI.loadingTexture1 = null;
    }

    [Fact]
    public void A_thrown_exception_posts_one_report_and_every_dot_arrives_once_in_order()
    {
        using var w = new PlatformWorld();
        Faults.Expect("InvalidOperationException: demo failure 7731");
        using var collector = CollectorScope.Start();
        try
        {
            var app = Boot(w, collector.S.BaseUrl);
            // The limits are 5000 frames and 30 seconds, whichever comes first; on failure the
            // last log lines show how far the boot came.
            Assert.True(w.F.Host.StepUntil(() => w.Lines().Contains(LoggedIn), 5000, 30), string.Join("\n", w.Lines().TakeLast(30)));
            Assert.IsType<AndroidBrige>(app.bridgeControl!.bridge);
            Assert.NotNull(HttpPostDingDingRobot.instance);

            var thrower = new GameObject("Thrower").AddComponent<Thrower>();
            thrower.armed = true;
            // Matches on the message too, so a report of some other error would not be taken for
            // this one.
            bool Reported() => collector.S.Posts.Any(p => p.path == "/robot/send" && p.body.Contains("demo failure 7731"));
            Assert.True(w.F.Host.StepUntil(Reported, 3000, 10));
            // the start-up's dots: each posted once, in the order the start-up recorded them
            var recorded = w.Lines().Where(l => l.StartsWith("varn :: Print Dot : ")).Select(l => l["varn :: Print Dot : ".Length..]).Distinct().ToList();
            // A repeated dot is logged again but posted once, hence the distinct names in
            // recorded. Waiting for at least that many posts and then stepping 30 more frames lets
            // a surplus post show up in the comparison below.
            Assert.True(w.F.Host.StepUntil(() => collector.S.Posts.Count(p => p.path == "/qelk/dot") >= recorded.Count, 3000, 10));
            w.F.Host.Step(1f / 30, 30);

            var reports = collector.S.Posts.Where(p => p.path == "/robot/send" && p.body.Contains("demo failure 7731")).ToList();
            var report = Assert.Single(reports);
            var content = JsonDocument.Parse(report.body).RootElement.GetProperty("text").GetProperty("content").GetString()!;
            Assert.Contains("] Channel[gm] ResVersion[", content);
            Assert.Contains("\nInvalidOperationException: demo failure 7731", content);
            Assert.Contains("Thrower.Update", content); // the stack trace follows the message

            var dots = collector.S.Posts.Where(p => p.path == "/qelk/dot").Select(p => p.Form().Single(f => f.Key == "data_type").Value).ToList();
            // The log has the enum's name in lower case and the form has its number, so a name
            // such as start_game is parsed without regard to case and becomes "100".
            var expected = recorded.Select(n => ((int)Enum.Parse<EnumPrintDotType>(n, ignoreCase: true)).ToString()).ToList();
            Assert.Equal(expected, dots);
            // Literal numbers are needed as well: the comparison above reads the same enum on both
            // sides and would not notice a changed value.
            Assert.Equal(["100", "200", "220", "250", "280", "300"], dots.Take(6));
            Assert.Contains("800", dots);
        }
        finally { Cleanup(); }
    }

    [Fact]
    public void With_the_collector_down_the_game_runs_on_and_reports_are_dropped_after_their_resends()
    {
        using var w = new PlatformWorld();
        Faults.Expect("InvalidOperationException: demo failure 7731");
        // Starting a collector and closing it yields an address with a real port on which
        // connections are then refused.
        var collector = CollectorServer.StartAsync().GetAwaiter().GetResult();
        var url = collector.BaseUrl;
        collector.DisposeAsync().AsTask().GetAwaiter().GetResult(); // nobody listens there now
        try
        {
            var started = new List<string>();
            // Collects each report as it starts, including any the boot itself causes, so the
            // counts below hold however many there are.
            HttpPostDingDingRobot.ReportStarted += started.Add;
            Boot(w, url);
            Assert.True(w.F.Host.StepUntil(() => w.Lines().Contains(LoggedIn), 5000, 30), string.Join("\n", w.Lines().TakeLast(40)));

            new GameObject("Thrower").AddComponent<Thrower>().armed = true;
            int frames = 0;
            int Dropped() => w.Lines().Count(l => l == "error report dropped after 2 resends");
            // The condition also counts the calls made to it. It is met once the thrown
            // exception's report has started and as many reports were dropped as were started.
            Assert.True(w.F.Host.StepUntil(() => { frames++; return started.Any(r => r.Contains("demo failure 7731")) && Dropped() == started.Count; }, 3000, 20),
                $"{Dropped()} of {started.Count} dropped:\n" + string.Join("\n", started.Select(r => r.Split('\n')[0])));
            Assert.True(frames > 3); // frames ran on while the report waited between its tries
            w.F.Host.Step(1f / 30, 30);
            Assert.Equal(started.Count, Dropped()); // every report was tried three times, then dropped
            // One first try and two resends make three failed connections per report; two reports
            // would give six lines. Failed dots are logged with a different opening, checked
            // below.
            Assert.Equal(3 * started.Count, w.Lines().Count(l => l.StartsWith("Cannot connect to destination host")));
            Assert.Contains("isOk : False", w.Lines());
            Assert.Contains(w.Lines(), l => l.StartsWith("url : " + url + "qelk/dot, error info : "));
        }
        finally { Cleanup(); }
    }
}
