/*
 * Runs the error-report robot against a collector on this machine and checks what arrives there.
 * World starts the collector, points the platform settings at it and then creates the robot; a
 * test logs or sends a report, steps the host until the posts show up, and reads their bodies
 * through Contents or their query through Posts. Sending needs frames to pass, so a test that
 * expects silence also steps some frames before it looks. The settings, the first-entry flag and
 * the resend delay are static, and World sets them anew for each test.
 */
using System.Text.Json;
using Client;
using Engine;
using Tools.Servers;

namespace Client.Tests.Platform;

/// <summary>The error-report robot against the local collector standing in for the webhook.</summary>
public class RobotTests
{
    const string Token = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    sealed class World : IDisposable
    {
        public readonly PlatformWorld W = new();
        public readonly CollectorServer Collector = CollectorServer.StartAsync().GetAwaiter().GetResult();
        public readonly HttpPostDingDingRobot Robot;

        public World(bool token = true)
        {
            // The collector must already be running, since its address goes into the settings. The
            // error token is the normal one with its first character replaced by "e", so a post's
            // query tells which of the two webhooks was used.
            PlatformSettings.Current = PlatformSettings.Parse(JsonSerializer.Serialize(new
            {
                robotHost = Collector.BaseUrl.TrimEnd('/'),
                robotToken = token ? Token : "",
                robotErrorToken = token ? "e" + Token[1..] : "",
            }));
            // With the flag false, reports go to the normal webhook; the test for the time before
            // the first map entry turns it back on.
            MainCityModuleCommand.isFirstEnterMap = false;
            Robot = HttpPostDingDingRobot.CreatePost();
            HttpPostDingDingRobot.resendDelay = 0.05f;
        }

        /// <summary>The reports' "content" texts received so far.</summary>
        public List<string> Contents() => Collector.Posts.Select(p => JsonDocument.Parse(p.body).RootElement.GetProperty("text").GetProperty("content").GetString()!).ToList();

        /// <summary>
        /// Returns false when the frames run out before done holds, so callers wrap it in
        /// Assert.True.
        /// </summary>
        public bool WaitFor(Func<bool> done) => W.F.Host.StepUntil(done, 3000, 10);

        public void Dispose()
        {
            // One test destroys the robot itself, hence the check. The robot goes before the host
            // it runs in, and the collector goes last, when nothing posts to it any more.
            if (Robot.IsAlive) EngineObject.DestroyImmediate(Robot.GameObject);
            W.Dispose();
            Collector.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    [Fact]
    public void Errors_and_exceptions_are_reported_with_their_stack_and_warnings_and_info_are_not()
    {
        using var w = new World();
        Log.Info("just info");
        Log.Warning("a warning");
        Log.Write(LogLevel.Error, "broken thing", "\n  at Game.Step()");
        Log.Exception(new InvalidOperationException("bad state"));
        // Waits for the robot's success lines as well as the posts, because the collector has a
        // post before the robot has handled the answer.
        Assert.True(w.WaitFor(() => w.Contents().Count(c => c.Contains("bad state") || c.Contains("broken thing")) >= 2
            && w.W.Lines().Count(l => l.StartsWith("Send Success : ")) >= 2));
        // A few more frames give a wrongly sent info or warning report time to arrive before its
        // absence is checked.
        w.W.F.Host.Step(1f / 30, 5);
        var contents = w.Contents();
        Assert.Single(contents, c => c.EndsWith("\nbroken thing\n  at Game.Step()"));
        Assert.Single(contents, c => c.Contains("\nInvalidOperationException: bad state"));
        Assert.DoesNotContain(contents, c => c.Contains("just info") || c.Contains("a warning"));
        var post = w.Collector.Posts[0];
        Assert.Equal(("/robot/send", "?access_token=" + Token, "application/json"), (post.path, post.query, post.contentType));
        Assert.Contains("Send Success : ok", w.W.Lines());
        Assert.DoesNotContain(w.W.Lines(), l => l.Contains(Token)); // the token is never logged
    }

    [Fact]
    public void Six_identical_reports_send_one_and_six_distinct_then_the_first_send_seven()
    {
        using var w = new World();
        for (int i = 0; i < 6; i++) w.Robot.SendErrorReport("same");
        Assert.True(w.WaitFor(() => w.Collector.Posts.Count >= 1));
        // Further copies would arrive during these frames; without them the single post could just
        // be the first of several.
        w.W.F.Host.Step(1f / 30, 10);
        Assert.Single(w.Collector.Posts);

        // Forgets "same", so the next seven reports start from an empty list. The letters a to e
        // fill its five places, f pushes out a, and the last a therefore counts as new. That makes
        // 7 posts on top of the first, 8 in all, while the list stays at five.
        w.Robot.m_errorInfoList.Clear();
        foreach (var t in new[] { "a", "b", "c", "d", "e", "f", "a" }) w.Robot.SendErrorReport(t);
        Assert.True(w.WaitFor(() => w.Collector.Posts.Count >= 8));
        Assert.Equal(5, w.Robot.m_errorInfoList.Count);
    }

    [Fact]
    public void A_repeat_refreshes_its_place_among_the_last_five()
    {
        using var w = new World();
        var r = w.Robot;
        // After a to e the repeated a moves to the newest place, giving b c d e a. Then f pushes
        // out b instead of a, so the next a is still a repeat, while b has been forgotten and
        // counts as new. Without the move, f would have pushed out a.
        Assert.Equal([false, false, false, false, false, true, false, true, false],
            new[] { "a", "b", "c", "d", "e", "a", "f", "a", "b" }.Select(r.IsRepeat));
        // The list holds 32-character upper-case keys and not the report texts, which here are one
        // letter long.
        Assert.Equal(32, r.m_errorInfoList[0].Length);
        Assert.Equal(r.m_errorInfoList[0], r.m_errorInfoList[0].ToUpperInvariant());
    }

    /// <summary>
    /// The word is matched by case and only past index 0: "Sound clip missing" has it at 0 and is
    /// sent, "PlaySound failed" has it at 4 and is skipped, and "no sound here" has no capital S
    /// and is sent.
    /// </summary>
    [Theory]
    [InlineData("Sound clip missing", true)]
    [InlineData("PlaySound failed", false)]
    [InlineData("no sound here", true)]
    public void Texts_with_the_word_Sound_after_their_first_character_are_skipped(string text, bool sent)
    {
        using var w = new World();
        var started = new List<string>();
        HttpPostDingDingRobot.ReportStarted += started.Add;
        w.Robot.SendErrorReport(text);
        // No frame is stepped before this check, so ReportStarted has to be raised inside
        // SendErrorReport. That also lets the skipped case be decided without waiting for a post
        // that should not come.
        Assert.Equal(sent, started.Contains(text));
        if (sent) Assert.True(w.WaitFor(() => w.Contents().Any(c => c.EndsWith("\n" + text))));
    }

    [Fact]
    public void The_header_names_the_device_before_login_and_the_role_after()
    {
        using var w = new World();
        var before = HttpPostDingDingRobot.Header();
        Assert.Matches(@"^IP\[[0-9.]*\] System\[.+\] DName\[.+\] Channel\[gm\] ResVersion\[\]$", before);
        var player = GameDataManager.Inst.playerBaseData;
        player.isLoginIn = true;
        // The id is above int.MaxValue (2147483647), so a header that passed it through an int
        // would show another number.
        player.userId = 4000000001;
        var after = HttpPostDingDingRobot.Header();
        Assert.Contains("] RoleId[4000000001] Channel[gm]", after);
        Assert.DoesNotContain("DName[", after);
    }

    [Fact]
    public void Quotes_line_feeds_and_backslashes_arrive_as_sent_with_backslashes_as_two_slashes()
    {
        using var w = new World();
        w.Robot.SendErrorReport("path C:\\game\\data \"quoted\"\n\tnext line 中文");
        Assert.True(w.WaitFor(() => w.Collector.Posts.Count >= 1));
        var root = JsonDocument.Parse(w.Collector.Posts[0].body).RootElement; // valid JSON
        Assert.Equal("text", root.GetProperty("msgtype").GetString());
        Assert.Equal("morvo_bug", root.GetProperty("text").GetProperty("title").GetString());
        var content = root.GetProperty("text").GetProperty("content").GetString()!;
        Assert.StartsWith("morvo_bug:IP[", content);
        Assert.EndsWith("\npath C://game//data \"quoted\"\n\tnext line 中文", content);
    }

    [Fact]
    public void With_no_token_set_nothing_leaves_the_machine()
    {
        using var w = new World(token: false);
        Assert.Equal("", HttpPostDingDingRobot.DingDingRobotURL);
        w.Robot.SendErrorReport("kept here");
        // The collector is listening and the host is set, so a post would be seen here; the
        // missing token alone has to hold the report back.
        w.W.F.Host.Step(1f / 30, 10);
        Assert.Empty(w.Collector.Posts);
    }

    [Fact]
    public void The_shipped_settings_hold_no_token_so_no_report_leaves_the_machine()
    {
        // Reads the settings file copied beside the test program, not the ones World makes up.
        var shipped = PlatformSettings.Load(Path.Combine(AppContext.BaseDirectory, PlatformSettings.FileName));
        Assert.Equal(("", ""), (shipped.robotToken, shipped.robotErrorToken));
        Assert.Equal(("", ""), (shipped.RobotUrl, shipped.RobotErrorUrl));
        Assert.NotEqual("", shipped.robotHost);
        // a missing or broken file gives the same: nothing is sent
        Assert.Equal("", PlatformSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-43", "platform.json")).RobotUrl);
    }

    [Fact]
    public void Before_the_first_map_entry_the_error_webhook_is_used()
    {
        using var w = new World();
        // Set after World, whose constructor turns the flag off.
        MainCityModuleCommand.isFirstEnterMap = true;
        w.Robot.SendErrorReport("early");
        Assert.True(w.WaitFor(() => w.Collector.Posts.Count >= 1));
        Assert.Equal("?access_token=e" + Token[1..], w.Collector.Posts[0].query);
    }

    [Fact]
    public void Each_failing_report_is_resent_twice_after_a_pause_then_dropped()
    {
        using var w = new World();
        w.Collector.Status = 500;
        w.Robot.SendErrorReport("first");
        w.Robot.SendErrorReport("second");
        // The drop line must come once for each report. Two resends after the first try make three
        // posts of each, six in all.
        Assert.True(w.WaitFor(() => w.W.Lines().Count(l => l == "error report dropped after 2 resends") == 2));
        w.W.F.Host.Step(1f / 30, 10);
        // three tries of each report: the count is kept per report, not over the robot's life
        Assert.Equal(3, w.Contents().Count(c => c.EndsWith("\nfirst")));
        Assert.Equal(3, w.Contents().Count(c => c.EndsWith("\nsecond")));

        // The same robot must still deliver after it has dropped reports, and a report that
        // succeeds is posted once.
        w.Collector.Status = 200;
        w.Robot.SendErrorReport("third");
        Assert.True(w.WaitFor(() => w.W.Lines().Contains("Send Success : ok")));
        Assert.Single(w.Contents(), c => c.EndsWith("\nthird"));
    }

    [Fact]
    public void Resends_wait_a_pause_that_doubles()
    {
        using var w = new World();
        // Set after World, whose constructor shortens the delay to 0.05. The pauses are then 0.5 s
        // before the first resend and 1 s before the second.
        HttpPostDingDingRobot.resendDelay = 0.5f;
        w.Collector.Status = 500;
        w.Robot.SendErrorReport("slow");
        var arrivals = new List<float>();
        // The condition doubles as a recorder: each time it is checked, it stamps the posts that
        // came in since the last check with the current time. It ends at three, the first try and
        // two resends.
        Assert.True(w.WaitFor(() =>
        {
            while (arrivals.Count < w.Collector.Posts.Count) arrivals.Add(Time.RealtimeSinceStartup);
            return arrivals.Count == 3;
        }));
        const float frames = 3f / 30; // when a post is seen and when its failure is handled may differ by a frame or two
        // The lower bounds come to 0.4 s and 0.9 s, so a second pause that stayed at 0.5 s would
        // fail. The upper bound is wide because a slow machine may stretch the gaps.
        Assert.InRange(arrivals[1] - arrivals[0], 0.5f - frames, 5f);
        Assert.InRange(arrivals[2] - arrivals[1], 1.0f - frames, 5f);
    }

    [Fact]
    public void The_robot_is_made_once_and_again_after_it_was_destroyed()
    {
        using var w = new World();
        Assert.Same(w.Robot, HttpPostDingDingRobot.CreatePost());
        Assert.Equal("HttpPostWebRequest", w.Robot.GameObject.Name);
        // Destroying the robot has to clear the static instance, or CreatePost would hand out the
        // dead one.
        EngineObject.DestroyImmediate(w.Robot.GameObject);
        Assert.Null(HttpPostDingDingRobot.instance);
        // An error logged while no robot exists must post nothing, which shows that the destroyed
        // one no longer acts on the log.
        Log.Error("after the robot");
        w.W.F.Host.Step(1f / 30, 5);
        var again = HttpPostDingDingRobot.CreatePost();
        Assert.NotSame(w.Robot, again);
        Assert.Empty(w.Collector.Posts);
    }

    [Fact]
    public void TestBug_raises_an_index_failure()
    {
        using var w = new World();
        // Gives the list an entry first, so finding it empty afterwards shows that TestBug clears
        // it before the exception leaves.
        w.Robot.SendErrorReport("x");
        Assert.Throws<IndexOutOfRangeException>(w.Robot.TestBug);
        Assert.Empty(w.Robot.m_errorInfoList);
    }
}
