/*
 * Exercises small interface pieces without booting the game: the gravity tween, the list item
 * roller, the wide screen fit and the label colour table. Tests that need game objects open a
 * ClientFixture, build a small object tree and, where time matters, step its host by hand. The
 * height formula and the colour table are plain static calls and need no fixture.
 */
using System.Numerics;
using Engine;
using Widgets;
using Xunit;

namespace Client.Tests.Head;

public sealed class SmallWidgetTests
{
    [Theory]
    [InlineData(1, 1)]   // one point
    [InlineData(2, 1)]   // not one duration per point
    public void Gravity_tween_with_bad_parameters_logs_and_stays_idle(int points, int durations)
    {
        using var fx = new ClientFixture();
        var g = new GameObject("g").AddComponent<UITweenGravity>();
        g.paths = new Vector3[points];
        g.useTs = new float[durations];
        g.Play();
        // Bad parameters are reported through the log, not by an exception, and the text is
        // matched word for word.
        Assert.Contains("UITweenGravity With Error Params!! (must sure container 2 points and more)", fx.Lines);
        // An index of -1 means that no segment was started.
        Assert.Equal(-1, g.m_currIndex);
    }

    [Fact]
    public void Gravity_tween_reaches_the_last_point_after_its_time_and_ends_once()
    {
        using var fx = new ClientFixture();
        var target = new GameObject("t").Transform;
        var g = new GameObject("g").AddComponent<UITweenGravity>();
        g.target = target;
        g.paths = [Vector3.Zero, new Vector3(10, 10, 0)];
        // There is one duration per point, though the last point starts no segment, so its 0 adds
        // nothing and the whole run takes 1 s.
        g.useTs = [1f, 0f];
        int ends = 0;
        EventDelegate.Add(g.fnPlayEnd, () => ends++);
        g.Play();
        int frames = 0;
        // The tween disables itself at the end, which stops the loop. The limit of 100 frames
        // turns a tween that never ends into a failure instead of a hang.
        while (g.Enabled && frames < 100) { fx.Host.Step(0.1f); frames++; }
        Assert.Equal(new Vector3(10, 10, 0), target.LocalPosition);
        Assert.Equal(1, ends);
        // Ten steps of 0.1 s make 1 s, but 0.1 is not exact in a float, so the sum may land on
        // either side of the end and cost one more frame.
        Assert.InRange(frames, 10, 11);   // the first frame after 1 s
        fx.Host.Step(0.1f);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// Falling loses the square of the time: 10 - 10 × 0.5² = 7.5. Rising follows the square root:
    /// 10 × √0.5 ≈ 7.0711. The two directions therefore do not mirror each other.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 7.5f)]           // falling: a quarter of the height at half the time
    [InlineData(0f, 10f, 7.0711f)]        // rising: about 71 %
    public void Gravity_height_at_half_time(float y0, float y1, float y)
    {
        var p = UITweenGravity.Sample(new Vector3(0, y0, 0), new Vector3(4, y1, 2), 0.5f);
        Assert.Equal(y, p.Y, 3);
        // X and Z move evenly, so half the time gives half of 4 and half of 2, whatever the height
        // does.
        Assert.Equal(new Vector2(2, 1), new Vector2(p.X, p.Z));
    }

    [Theory]
    [InlineData(UIPanel.Clipping.None, false)]
    [InlineData(UIPanel.Clipping.SoftClip, true)]
    public void A_roller_without_soft_clip_destroys_its_object(UIPanel.Clipping clipping, bool stays)
    {
        using var fx = new ClientFixture();
        var view = new GameObject("view");
        view.AddComponent<UIPanel>().clipping = clipping;
        view.AddComponent<UIScrollView>();
        var item = new GameObject("item");
        item.Transform.SetParent(view.Transform, false);
        item.AddComponent<UISprite>();
        new GameObject("label").AddComponent<UILabel>().Transform.SetParent(item.Transform, false);
        // The roller goes on last, when the clipping panel and scroll view above it and the sprite
        // and label are already in place.
        var roller = item.AddComponent<UIListItemRoller>();
        fx.Host.Step(1f / 30);
        fx.Host.Step(1f / 30);
        Assert.Equal(stays, item.IsAlive);
    }

    [Fact]
    public void Wide_screen_fit_and_side_masks()
    {
        using var fx = new ClientFixture();
        // The screen size is static and outlives the test, so the finally block must reset it even
        // when an assertion fails.
        UIScreen.width = 2400; UIScreen.height = 1080;
        try
        {
            var root = new GameObject("root").AddComponent<UIRoot>();
            var go = new GameObject("match");
            go.Transform.SetParent(root.Transform, false);
            // The object stays inactive while its fields are filled, so that the fit sees the
            // height and masks when SetActive(true) starts it. Activating it earlier would run it
            // with unset fields.
            go.SetActive(false);
            var m = go.AddComponent<UIMatchUtil>();
            m.height = 960;
            m.mask = new GameObject("mask").AddComponent<UIPanel>();
            m.leftMask = new GameObject("l").AddComponent<UITexture>();
            m.rightMask = new GameObject("r").AddComponent<UITexture>();
            m.upMask = new GameObject("u").AddComponent<UITexture>();
            go.SetActive(true);
            Assert.Equal(960, root.activeHeight);
            // With 960 units of height, a 2400 by 1080 screen is 960 × 2400 / 1080 ≈ 2133 units
            // wide. The spare room is at the sides, so the side masks get a size and the upper one
            // is switched off.
            Assert.Equal(189, m.leftMask.width);
            Assert.Equal(962, m.leftMask.height);
            Assert.False(m.upMask.GameObject.ActiveSelf);
        }
        finally { UIScreen.Reset(); }
    }

    [Fact]
    public void Label_colour_table()
    {
        // All four channels are compared, so an entry must also be fully opaque to match.
        Assert.Equal(new Color32(255, 0, 0, 255), UIlabelHelper.GetColorByEnum(LabelColor.Color_HongSe));
        Assert.Equal(new Color32(255, 255, 255, 255), UIlabelHelper.GetColorByEnum(LabelColor.Color_LvSe));
    }
}
