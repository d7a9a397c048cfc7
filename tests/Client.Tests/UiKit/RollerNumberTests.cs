/*
 * Tests the rolling digit display, which spins a wrapped strip of digits and then shows the target
 * on a single label. Roller assembles the panel, wrap container and digit prefab, and the tests
 * step the host at 30 frames per second to watch speed, timing and the rebuilt strip.
 */
using Engine;
using Widgets;
using Xunit;

namespace Client.Tests;

public sealed class RollerNumberTests
{
    static UIRollerNumber Roller()
    {
        var go = new GameObject("roller");
        go.AddComponent<UIPanel>();
        var r = go.AddComponent<UIRollerNumber>();
        r.movement = UIScrollView.Movement.Vertical;
        var wrap = new GameObject("wrap").AddComponent<UIWrapContent>();
        wrap.itemSize = 40;
        // Wrap and prefab are siblings, so the wrap's child count covers the strip's digits
        // without the prefab.
        wrap.Transform.SetParent(go.Transform, false);
        var prefab = new GameObject("num");
        prefab.Transform.SetParent(go.Transform, false);
        prefab.AddComponent<UILabel>().text = "0";
        r.m_wrapContent = wrap;
        r.m_prefab = prefab;
        return r;
    }

    [Fact]
    public void Speed_ramps_up_to_the_target_in_ten_frames()
    {
        using var fx = new ClientFixture();
        var r = Roller();
        r.ScrollToNumber(3, 100, 10); // builds the strip before the component started
        var speeds = new List<float>();
        for (int i = 0; i < 12; i++) { fx.Host.Step(1f / 30); speeds.Add(MathF.Round(r.m_currSpeed, 3)); }
        // The target speed of 10 is split into ten equal steps of 1 per frame and then holds.
        Assert.Equal(new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 10 }, speeds);
    }

    [Fact]
    public void Wait_then_spin_then_rest_on_the_target()
    {
        using var fx = new ClientFixture();
        var r = Roller();
        fx.Host.Step(1f / 30);
        // Times are taken relative to this moment, because one frame has already passed.
        float t0 = Time.TimeSinceSceneLoad;
        r.WaitScrollToNumber(2, 7, 3);
        float started = -1, stopped = -1;
        while (Time.TimeSinceSceneLoad - t0 < 6)
        {
            fx.Host.Step(1f / 30);
            if (started < 0 && r.isRolling) started = Time.TimeSinceSceneLoad - t0;
            if (started >= 0 && stopped < 0 && !r.isRolling) stopped = Time.TimeSinceSceneLoad - t0;
        }
        Assert.InRange(started, 2, 2.1);
        // A wait of 2 s and a spin of 3 s end at 5 s. The 0.1 s margin allows three frames of 1/30
        // s.
        Assert.InRange(stopped, 5, 5.1);
        Assert.Equal("7", r.m_prefab!.GetComponent<UILabel>()!.text);
        Assert.True(r.m_prefab.ActiveSelf);
        // At rest the strip is hidden and the prefab itself shows the digit.
        Assert.False(r.m_wrapContent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ReInit_replaces_the_strip()
    {
        using var fx = new ClientFixture();
        var r = Roller();
        fx.Host.Step(1f / 30);
        Assert.Equal(10, r.m_wrapContent!.Transform.ChildCount);
        // Kept so the test can tell that the old digit object was destroyed and not reused.
        var first = r.m_dicObj[0];
        r.ReInit();
        Assert.Equal(10, r.m_wrapContent.Transform.ChildCount);
        Assert.False(first.IsAlive);
        Assert.NotSame(first, r.m_dicObj[0]);
    }
}
