/*
 * Drives UI components through frames and checks what they report: the root's pixel scaling,
 * tweens, a slider, a toggle group, a draggable window and an object's event listeners. Each test
 * builds its own world, changes a property or the injected pointer, and steps the host so that the
 * change is taken up before the result is read. The pointer tests work in screen pixels, where
 * (640, 360) falls on the UI origin and y grows downwards, while UI positions grow upwards.
 */
using System.Numerics;
using Client;
using Engine;
using Widgets;

namespace Client.Tests;

public class WidgetBehaviourTests
{
    /// <summary>
    /// Constrained divides a fixed height by the screen's, so 720 / 1440 gives 0.5. Flexible stays
    /// at 1 until the screen is lower than the minimum, where 320 / 200 gives 1.6.
    /// </summary>
    [Theory]
    [InlineData(UIRoot.Scaling.Constrained, 1280, 720, 1f)]
    [InlineData(UIRoot.Scaling.Constrained, 2560, 1440, 0.5f)]
    [InlineData(UIRoot.Scaling.Flexible, 2560, 1440, 1f)]
    [InlineData(UIRoot.Scaling.Flexible, 400, 200, 1.6f)]   // below the minimum height of 320
    public void Pixel_size_follows_the_scaling_style(UIRoot.Scaling style, int w, int h, float expected)
    {
        using var fx = new ClientFixture();
        UIScreen.width = w;
        UIScreen.height = h;
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        root.scalingStyle = style;
        Assert.Equal(expected, root.pixelSizeAdjustment, 4);
        fx.Host.Step(1 / 30f);
        // The root is scaled by the inverse, so an adjustment of 0.5 becomes a scale of 2; unlike
        // the adjustment, it is read after a step.
        Assert.Equal(1 / expected, root.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Tweens_of_position_scale_and_alpha_run_on_real_time_and_report_their_end()
    {
        using var fx = new ClientFixture();
        var go = new GameObject("t");
        var panel = go.AddComponent<UIPanel>();
        var pos = TweenPosition.Begin(go, 1f, new Vector3(100, 0, 0));
        var scale = TweenScale.Begin(go, 1f, new Vector3(2, 2, 2));
        var alpha = TweenAlpha.Begin(go, 1f, 0f);
        int finished = 0;
        EventDelegate.Add(alpha.onFinished, () => finished++);
        // Five steps of 0.1 s reach about the middle of the one-second tweens, hence ranges around
        // 50 and 0.5 and not exact values.
        fx.Host.Step(0.1f, 5);
        Assert.InRange(go.Transform.LocalPosition.X, 40, 60);
        Assert.InRange(panel.alpha, 0.4f, 0.6f);
        // Seven more steps make 1.2 s, past the end: the tweens must rest on their targets, switch
        // themselves off and report the end once, not again on the extra steps.
        fx.Host.Step(0.1f, 7);
        Assert.Equal(100, go.Transform.LocalPosition.X, 3);
        Assert.Equal(2, go.Transform.LocalScale.X, 3);
        Assert.Equal(0, panel.alpha, 3);
        Assert.Equal(1, finished);
        Assert.False(pos.Enabled || scale.Enabled || alpha.Enabled);
    }

    [Fact]
    public void Slider_follows_the_pointer_toggles_of_a_group_are_exclusive_and_drag_moves_an_object()
    {
        using var w = new UiWorld();
        var go = new GameObject("slider") { Layer = GameLayer.UI_LAYER };
        go.Transform.SetParent(w.root.Transform, false);
        var bg = go.AddComponent<UISprite>();
        bg.SetDimensions(200, 20);
        go.AddComponent<UIBoxCollider>();
        var slider = go.AddComponent<UISlider>();
        // One sprite plays both parts: its 200 units are the track, and its fillAmount shows the
        // value.
        slider.backgroundWidget = bg;
        slider.foregroundWidget = bg;
        bg.type = UISprite.Type.Filled;
        int changes = 0;
        EventDelegate.Add(slider.onChange, () => changes++);
        // The track runs from 540 to 740 on screen, so the pointer at 690 gives (690 - 540) / 200
        // = 0.75.
        w.input.Down(640 + 50, 360);      // three quarters along
        w.fx.Host.Step(1 / 30f);
        Assert.Equal(0.75f, slider.value, 3);
        Assert.Equal(0.75f, bg.fillAmount, 3);
        w.input.Move(640 - 100, 360);
        w.fx.Host.Step(1 / 30f);
        Assert.Equal(0f, slider.value, 3);
        w.input.Up();
        w.fx.Host.Step(1 / 30f);
        // The press and the move each changed the value; the release left it at 0 and must not
        // count.
        Assert.Equal(2, changes);

        var a = new GameObject("a").AddComponent<UIToggle>();
        var b = new GameObject("b").AddComponent<UIToggle>();
        a.group = b.group = 3;
        a.startsActive = true;
        w.fx.Host.Step(1 / 30f);
        b.value = true;
        // No step lies between, so setting b has to clear a at once.
        Assert.False(a.value);
        Assert.Same(b, UIToggle.GetActiveToggle(3));

        var win = new GameObject("win") { Layer = GameLayer.UI_LAYER };
        win.Transform.SetParent(w.root.Transform, false);
        win.Transform.LocalPosition = new Vector3(300, 0, 0);
        win.AddComponent<UISprite>().SetDimensions(100, 100);
        win.AddComponent<UIBoxCollider>();
        win.AddComponent<UIDragObject>();
        var drops = new List<string>();
        // The window covers 250 to 350 in UI units, so this press hits its middle, clear of the
        // slider, which ends at 100.
        w.input.Down(640 + 300, 360);
        w.fx.Host.Step(1 / 30f);
        // This is 20 to the right and, as screen y falls from 360 to 350, 10 up in UI units.
        w.input.Move(640 + 320, 350);
        w.fx.Host.Step(1 / 30f);
        w.input.Up();
        w.fx.Host.Step(1 / 30f);
        Assert.Equal(new Vector3(320, 10, 0), win.Transform.LocalPosition);
    }

    [Fact]
    public void Listener_lists_get_hover_press_double_click_drag_and_drop()
    {
        using var w = new UiWorld();
        GameObject Box(string name, float x)
        {
            var go = new GameObject(name) { Layer = GameLayer.UI_LAYER };
            go.Transform.SetParent(w.root.Transform, false);
            go.Transform.LocalPosition = new Vector3(x, 0, 0);
            go.AddComponent<UISprite>().SetDimensions(100, 100);
            go.AddComponent<UIBoxCollider>();
            return go;
        }
        var src = Box("src", 0);
        var dst = Box("dst", 200);
        var log = new List<string>();
        var l = UIEventListener.Get(src);
        l.onHover += (g, b) => log.Add("hover " + b);
        l.onPress += (g, b) => log.Add("press " + b);
        l.onClick += g => log.Add("click");
        l.onDoubleClick += g => log.Add("double");
        l.onDragStart += g => log.Add("dragstart");
        l.onDragEnd += g => log.Add("dragend");
        // Both listeners write to one log, so the order between source and target is checked as
        // well.
        UIEventListener.Get(dst).onDrop += (g, o) => log.Add("drop " + o.Name);

        w.input.Move(640, 360);
        w.fx.Host.Step(1 / 30f);
        for (int i = 0; i < 2; i++)
        {
            w.input.Down(640, 360);
            w.fx.Host.Step(1 / 30f);
            w.input.Up();
            w.fx.Host.Step(1 / 30f);
        }
        // The second click still logs "click" before "double": a double click comes on top of the
        // single one.
        Assert.Equal(new[] { "hover True", "press True", "press False", "click", "press True", "press False", "click", "double" }, log);
        log.Clear();
        w.input.Down(640, 360);
        w.fx.Host.Step(1 / 30f);
        w.input.Move(840, 360);
        w.fx.Host.Step(1 / 30f);
        w.input.Up();
        w.fx.Host.Step(1 / 30f);
        // A press that turns into a drag gives no click, and the source hears its drag end before
        // the target hears the drop.
        Assert.Equal(new[] { "press True", "dragstart", "press False", "dragend", "drop src" }, log);
    }
}
