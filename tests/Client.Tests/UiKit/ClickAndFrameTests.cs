/*
 * Covers small click and frame components: the click sound of UIEventListener, the press scaling
 * of UIClickScale, the wiring done by UIEventBinder, the frame player UIMovieClip and the label
 * filler UIMultiLanguage. Components that read their settings when they become active are added to
 * an inactive object, set up, and then switched on. Time is moved in steps of the fixture's host
 * and measured on the engine's own clock.
 */
using System.Numerics;
using Engine;
using Widgets;
using Xunit;

namespace Client.Tests;

public sealed class ClickFeedbackTests
{
    [Theory]
    [InlineData(true, true, "s.kbnd", new[] { "click", "sound s.kbnd" })]
    [InlineData(false, true, "s.kbnd", new[] { "sound s.kbnd" })]   // no click callback: the sound still plays
    [InlineData(true, false, "s.kbnd", new[] { "sound s.kbnd" })]   // collider off: no callback, but the sound
    [InlineData(true, true, "", new[] { "click" })]                 // an empty address plays nothing
    public void Click_sound_follows_the_click(bool callback, bool collider, string url, string[] expected)
    {
        using var fx = new ClientFixture();
        var order = new List<string>();
        // The sound handler is static, so it is set back to null at the end. An entry marked "with
        // callback" would fail the comparison, so the rows also prove that a click sound carries
        // no completion callback.
        UIEventListener.onSoundManagerEventPlayOneShot2DHandler = (u, done) => order.Add("sound " + u + (done == null ? "" : " with callback"));
        try
        {
            var go = new GameObject("b");
            go.AddComponent<UIBoxCollider>().Enabled = collider;
            var l = UIEventListener.Get(go);
            if (callback) l.onClick = _ => order.Add("click");
            UIEventListener.SetSoundUrl(go, url);
            l.OnClick();
            Assert.Equal(expected, order);
        }
        finally { UIEventListener.onSoundManagerEventPlayOneShot2DHandler = null; }
    }

    [Fact]
    public void Before_the_sound_manager_a_click_plays_nothing()
    {
        using var fx = new ClientFixture();
        UIEventListener.onSoundManagerEventPlayOneShot2DHandler = null;
        var go = new GameObject("b");
        UIEventListener.SetSoundUrl(go, UIEventListener.DefaultSoundUrl);
        // No sound handler is set, and the test passes as long as the click does not throw.
        UIEventListener.Get(go).OnClick();
        Assert.Equal("Sound/Effect/tongyongyinxiao.kbnd", UIEventListener.DefaultSoundUrl);
    }

    /// <summary>
    /// Steps until the engine clock has moved on by the given time, so it can overshoot by about
    /// one step. The scale is rounded to three decimals to allow exact comparison.
    /// </summary>
    static float ScaleAfter(ClientFixture fx, Transform t, float seconds)
    {
        float t0 = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup - t0 < seconds) fx.Host.Step(0.01f);
        return MathF.Round(t.LocalScale.X, 3);
    }

    [Fact]
    public void Press_scales_to_nine_tenths_and_release_back()
    {
        using var fx = new ClientFixture();
        var go = new GameObject("b");
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var cs = go.AddComponent<UIClickScale>();
        // Nine tenths of 2, taken as soon as the component is added, so the object's scale has to
        // be set before that.
        Assert.Equal(new Vector3(1.8f, 1.8f, 1.8f), cs.vecPressScale);
        fx.Host.Step(0.01f);
        cs.OnPress(true);
        Assert.Equal(UITweener.Method.EaseOut, cs.tmp!.method);
        Assert.Equal(0.06f, cs.tmp.duration);
        // 0.08 s is past the press tween's 0.06 s, so the scale has arrived at 1.8.
        Assert.Equal(1.8f, ScaleAfter(fx, go.Transform, 0.08f));
        cs.OnPress(false);
        Assert.Equal(0.16f, cs.tmp!.duration, 3);
        // After 0.05 s of 0.16 s the scale is on its way from 1.8 to 2; the next 0.15 s bring the
        // total to 0.2 s, past the end.
        float mid = ScaleAfter(fx, go.Transform, 0.05f);
        Assert.InRange(mid, 1.81f, 1.99f);
        Assert.Equal(2f, ScaleAfter(fx, go.Transform, 0.15f));
    }

    [Fact]
    public void Switching_off_mid_press_ends_the_tween_where_it_is()
    {
        using var fx = new ClientFixture();
        var go = new GameObject("b");
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var cs = go.AddComponent<UIClickScale>();
        fx.Host.Step(0.01f);
        cs.OnPress(false);            // the slow release tween (0.16 s) from 2 to 2: make it move first
        // From 1 the release tween has a real distance to cover back to 2, so the switch-off below
        // catches it in motion.
        go.Transform.LocalScale = new Vector3(1, 1, 1);
        cs.OnPress(false);
        fx.Host.Step(0.05f);
        go.SetActive(false);
        Assert.False(cs.vaild);
        cs.OnPress(true);             // ignored while off
        // Taken after the ignored press, so it also shows that nothing moves the scale once the
        // object is back on.
        float held = go.Transform.LocalScale.X;
        go.SetActive(true);
        Assert.True(cs.vaild);
        Assert.Null(cs.tmp);
        fx.Host.Step(0.05f);
        Assert.Equal(held, go.Transform.LocalScale.X);   // the tween does not resume
        cs.OnPress(true);
        Assert.NotNull(cs.tmp);
    }

    [Fact]
    public void Event_binder_forwards_clicks_to_its_own_object_with_the_default_sound()
    {
        using var fx = new ClientFixture();
        var a = new GameObject("a");
        var b = new GameObject("b");
        // This handler throws if it is still called, so the test fails unless the binder has put
        // its own in its place.
        UIEventListener.Get(a).onClick = _ => throw new Exception("replaced");
        var host = new GameObject("binder");
        host.SetActive(false);
        host.AddComponent<UIEventBinder>().clickList = [a, b];
        var cd = host.AddComponent<UIButtonClickCD>();
        // Without a cool-down both clicks count, though no time passes between them.
        cd.cdTime = 0;
        int runs = 0;
        EventDelegate.Add(cd.onClick, () => runs++);
        host.SetActive(true);
        UIEventListener.Get(a).OnClick();
        UIEventListener.Get(b).OnClick();
        Assert.Equal(2, runs);
        Assert.Equal(UIEventListener.DefaultSoundUrl, UIEventListener.Get(b).m_soundUrl);
    }
}

public sealed class MovieClipTests
{
    static UIMovieClip Clip(int fps, bool loop, bool sprite = true)
    {
        var go = new GameObject("clip");
        // Inactive while it is built, so that the clip starts with its frames, rate and loop
        // setting already in place. Frame i moves the object to (10i, -i), which lets a test tell
        // the frames apart by position.
        go.SetActive(false);
        if (sprite) go.AddComponent<UISprite>();
        var c = go.AddComponent<UIMovieClip>();
        c.framerate = fps;
        c.loop = loop;
        c.isSnap = false;
        c.frames = Enumerable.Range(0, 4).Select(i => new FrameData { key = "f" + i, fx = i * 10, fy = -i }).ToArray();
        go.SetActive(true);
        return c;
    }

    /// <summary>The frames shown over <paramref name="seconds"/>, with the time each appeared.</summary>
    static List<(int frame, float at)> Run(ClientFixture fx, UIMovieClip c, float seconds)
    {
        var seen = new List<(int, float)>();
        float t0 = Time.RealtimeSinceStartup;
        // Starts at -1, which is no frame index, so the very first frame is recorded too.
        int last = -1;
        while (Time.RealtimeSinceStartup - t0 < seconds)
        {
            // Polls every 0.01 s and notes changes only; a frame shown for less than a step would
            // be missed, but at ten per second each lasts about ten steps.
            fx.Host.Step(0.01f);
            if (c.mIndex != last) { last = c.mIndex; seen.Add((last, Time.RealtimeSinceStartup - t0)); }
        }
        return seen;
    }

    [Fact]
    public void Four_frames_at_ten_per_second_loop_a_tenth_apart()
    {
        using var fx = new ClientFixture();
        var c = Clip(10, true);
        Assert.Equal(0.4f, c.totalTime, 5);
        // The loop takes 4 / 10 = 0.4 s, so 0.47 s shows the first frame a second time and ends
        // before the second frame returns at 0.5 s.
        var seen = Run(fx, c, 0.47f);
        Assert.Equal(new[] { 0, 1, 2, 3, 0 }, seen.Select(s => s.frame));
        // Starts at 2 because the first entry marks the first poll and not a frame change, so the
        // gap after it may be off.
        for (int i = 2; i < seen.Count; i++) Assert.InRange(seen[i].at - seen[i - 1].at, 0.09f, 0.12f);
        Assert.Equal("f0", c.GetComponent<UISprite>()!.spriteName);
        Assert.Equal(new Vector3(0, 0, 0), c.Transform.LocalPosition);
    }

    [Fact]
    public void Without_loop_it_stops_on_the_last_frame_and_reports_once()
    {
        using var fx = new ClientFixture();
        var c = Clip(10, false);
        int done = 0;
        c.onPlayComplete = () => done++;
        // One second is more than two full loops, time enough for a wrong restart or a second
        // report to show.
        var seen = Run(fx, c, 1f);
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.Select(s => s.frame));
        Assert.False(c.isPlaying);
        Assert.Equal(1, done);
        // Frame 3 leaves its own offset, (3 * 10, -3), in place after the stop.
        Assert.Equal(new Vector3(30, -3, 0), c.Transform.LocalPosition);
    }

    [Fact]
    public void A_negative_rate_runs_backward_from_the_last_frame()
    {
        using var fx = new ClientFixture();
        var c = Clip(-10, true);
        Assert.Equal(new[] { 3, 2, 1, 0, 3 }, Run(fx, c, 0.47f).Select(s => s.frame));
    }

    [Fact]
    public void Without_a_sprite_the_clip_switches_off()
    {
        using var fx = new ClientFixture();
        var c = Clip(10, true, sprite: false);
        fx.Host.Step(0.01f);
        Assert.False(c.isPlaying);
    }

    [Theory]
    [InlineData("k", "text of k")]
    [InlineData("missing", "")]
    public void Multi_language_label_is_filled_once(string key, string expected)
    {
        using var fx = new ClientFixture();
        UIMultiLanguage.dic = new Dictionary<string, string> { ["k"] = "text of k" };
        var go = new GameObject("l");
        go.SetActive(false);
        var label = go.AddComponent<UILabel>();
        label.text = "old";
        var m = go.AddComponent<UIMultiLanguage>();
        m.key = key;
        go.SetActive(true);
        // A key missing from the dictionary empties the label; the old text does not stay.
        Assert.Equal(expected, label.text);
        // The component switches itself off after filling the label, so it does its work once.
        Assert.False(m.Enabled);
    }
}
