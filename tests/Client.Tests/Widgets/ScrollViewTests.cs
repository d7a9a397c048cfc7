/*
 * Covers scrolling: drags, momentum, spring-back, limits, scroll bars, the wheel and the clipping
 * of drawn rows. ScrollScene builds a soft-clipped view with a stack of rows, and tests drive it
 * either by real pointer frames through Drag or by calling the view directly. The rule behind most
 * assertions is that the panel's local position and its clipOffset change by opposite amounts, so
 * content moves while the clip stays fixed on screen. With ten rows of 100 in a view of 200, the
 * vertical position rests between 0 and 800.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client.Tests;

/// <summary>A clipping panel 300 × 200 at the screen centre with a vertical scroll view and a stack of rows.</summary>
sealed class ScrollScene : IDisposable
{
    /// <summary>
    /// Created by a field initializer, so it exists before the constructor body uses it to build
    /// the panel.
    /// </summary>
    public readonly UiWorld w = new();
    public readonly UIPanel panel;
    public readonly UIScrollView view;
    public readonly List<GameObject> rows = new();
    public int clipMoves;

    public ScrollScene(int rowCount, int rowHeight = 100, UIScrollView.Movement movement = UIScrollView.Movement.Vertical)
    {
        (panel, view) = ScrollPanel.Make(w, "scroll", 300, 200);
        var go = panel.GameObject;
        panel.onClipMove += _ => clipMoves++;
        view.movement = movement;
        for (int i = 0; i < rowCount; i++)
        {
            var row = new GameObject("row" + i) { Layer = GameLayer.UI_LAYER };
            row.Transform.SetParent(go.Transform, false);
            var s = row.AddComponent<UISprite>();
            s.pivot = UIWidget.Pivot.TopLeft;
            s.SetDimensions(300, rowHeight);
            // With the top-left pivot, row i covers y from 100 − 100i down to −100i at the default
            // height. Row 0 thus starts at the clip's top-left corner, and position 0 is the
            // resting place at the top.
            row.Transform.LocalPosition = new Vector3(-150, 100 - i * rowHeight, 0);
            row.AddComponent<UIBoxCollider>();
            row.AddComponent<UIDragScrollView>();
            rows.Add(row);
        }
    }

    public void Step(int frames = 1) => w.fx.Host.Step(1 / 30f, frames);

    /// <summary>A real press, a drag of <paramref name="dy"/> screen pixels (down positive) in steps, and a release.</summary>
    public void Drag(float x, float y, float dx, float dy, int steps = 5, bool release = true)
    {
        w.input.Down(x, y);
        Step();
        // Repeated Down calls while held act as moves. The distance is spread evenly, so −150 in
        // five steps is 30 px a frame, and the last step lands on the full offset.
        for (int i = 1; i <= steps; i++) { w.input.Down(x + dx * i / steps, y + dy * i / steps); Step(); }
        if (release) { w.input.Up(); Step(); }
    }

    public void Dispose() => w.Dispose();
}

public class ScrollViewTests
{
    [Fact]
    public void A_drag_moves_the_content_and_the_clip_offset_the_other_way_so_the_clip_stays_on_screen()
    {
        using var s = new ScrollScene(10);
        var clipBefore = s.panel.GetFinalClip();
        int started = 0, finished = 0;
        s.view.onDragStarted += () => started++;
        s.view.onDragFinished += () => finished++;
        s.Drag(640, 360, 0, -150, release: false);   // pointer up the screen: content moves up
        float y = s.panel.Transform.LocalPosition.Y;
        // A range rather than exactly 150, since the content need not follow the pointer's first
        // few pixels.
        Assert.InRange(y, 140, 151);
        Assert.Equal(-y, s.panel.clipOffset.Y, 3);
        Assert.Equal(0, s.panel.Transform.LocalPosition.X);
        Assert.Equal(clipBefore, s.panel.GetFinalClip());
        Assert.True(s.view.isDragging);
        Assert.True(s.clipMoves > 0);
        s.w.input.Up();
        s.Step();
        // The finish is reported at release, although momentum goes on moving the content
        // afterwards.
        Assert.Equal((1, 1), (started, finished));
        // momentum carries the content on after release, then it stops
        s.Step(60);
        Assert.True(s.panel.Transform.LocalPosition.Y > y + 1);
        Assert.Equal(-s.panel.Transform.LocalPosition.Y, s.panel.clipOffset.Y, 2);
    }

    [Fact]
    public void Dragging_past_the_top_springs_back_inside_the_bounds()
    {
        using var s = new ScrollScene(10);
        // At rest the first row already touches the top of the clip, so pulling down opens a gap
        // there. The drag may enter it, and after release the view returns to 0.
        s.Drag(640, 360, 0, 120);   // pull the content down past its top
        Assert.True(s.panel.Transform.LocalPosition.Y < -50);
        s.Step(90);
        Assert.Equal(0, s.panel.Transform.LocalPosition.Y, 1);
        Assert.Equal(0, s.panel.clipOffset.Y, 1);
    }

    [Theory]
    [InlineData(UIScrollView.Movement.Vertical, 0f, 1f)]
    [InlineData(UIScrollView.Movement.Horizontal, 1f, 0f)]
    [InlineData(UIScrollView.Movement.Unrestricted, 1f, 1f)]
    public void The_axis_decides_which_part_of_a_drag_moves_the_content(UIScrollView.Movement movement, float xMoves, float yMoves)
    {
        using var s = new ScrollScene(10, 100, movement);
        // Limits and drag effects are off so that the delta reaches the panel unchanged; otherwise
        // bounds or momentum would blur the exact comparison.
        s.view.restrictWithinPanel = false;
        s.view.dragEffect = UIScrollView.DragEffect.None;
        s.view.Press(true);
        s.view.Drag(new Vector2(30, 40));
        // With Vertical, for example, a drag of (30, 40) moves the panel by (0, 40) and the clip
        // offset by (0, −40).
        Assert.Equal(new Vector2(30 * xMoves, 40 * yMoves), new Vector2(s.panel.Transform.LocalPosition.X, s.panel.Transform.LocalPosition.Y));
        Assert.Equal(new Vector2(-30 * xMoves, -40 * yMoves), s.panel.clipOffset);
    }

    [Fact]
    public void Restricting_at_once_pulls_the_content_inside_and_a_fitting_content_can_refuse_drags()
    {
        using var s = new ScrollScene(10);
        s.view.MoveRelative(new Vector3(0, 5000, 0));
        // The result tells whether a correction was made: true for the overshoot of 5000, then
        // false once the content is inside.
        Assert.True(s.view.RestrictWithinBounds(true));
        // content spans y 100 … −900; view 200 high: the bottom row ends at the clip's bottom edge
        Assert.Equal(800, s.panel.Transform.LocalPosition.Y, 2);
        Assert.False(s.view.RestrictWithinBounds(true));

        // One row of 100 fits the 200-high view, so there is nothing to scroll and the drag is
        // refused.
        using var small = new ScrollScene(1);
        small.view.disableDragIfFits = true;
        small.view.Press(true);
        small.view.Drag(new Vector2(0, 50));
        Assert.Equal(0, small.panel.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Reset_and_drag_amounts_place_the_view_and_the_scroll_bar_follows()
    {
        using var s = new ScrollScene(10);
        var barGo = new GameObject("bar");
        var bar = barGo.AddComponent<UIScrollBar>();
        // The bar must be attached before the view is moved, since the assertions expect it to
        // follow.
        s.view.verticalScrollBar = bar;
        s.view.SetDragAmount(0, 1, true);
        Assert.Equal(800, s.panel.Transform.LocalPosition.Y, 2);
        Assert.Equal(1f, bar.value, 3);
        // The bar size is the visible share of the content: 200 of 1000.
        Assert.Equal(0.2f, bar.barSize, 3);
        s.view.ResetPosition();
        Assert.Equal(0, s.panel.Transform.LocalPosition.Y, 2);
        Assert.Equal(0f, bar.value, 3);
        // moving the bar moves the content
        bar.value = 0.5f;
        // The value scales the scrollable distance, not the content height: 0.5 × (1000 − 200) =
        // 400.
        Assert.Equal(400, s.panel.Transform.LocalPosition.Y, 2);
    }

    /// <summary>
    /// A thumb of 0.3 × 200 = 60 leaves 140 of free track, so its centre travels 70 to either side
    /// of the track's centre. The fill direction decides which end value 0 stands for.
    /// </summary>
    [Theory]
    [InlineData(UIProgressBar.FillDirection.TopToBottom, 0f, 70f)]
    [InlineData(UIProgressBar.FillDirection.TopToBottom, 1f, -70f)]
    [InlineData(UIProgressBar.FillDirection.BottomToTop, 0f, -70f)]
    [InlineData(UIProgressBar.FillDirection.BottomToTop, 0.5f, 0f)]
    public void A_scroll_bar_thumb_is_bar_size_long_and_placed_along_its_track_by_the_value(UIProgressBar.FillDirection dir, float value, float y)
    {
        using var s = new ScrollScene(10);
        var track = new GameObject("track").AddComponent<UISprite>();
        track.SetDimensions(20, 200);
        var thumb = new GameObject("thumb").AddComponent<UISprite>();
        thumb.Transform.SetParent(track.Transform, false);
        thumb.SetDimensions(20, 200);
        var bar = track.GameObject.AddComponent<UIScrollBar>();
        (bar.fillDirection, bar.backgroundWidget, bar.foregroundWidget) = (dir, track, thumb);
        bar.barSize = 0.3f;
        bar.value = value;
        // Applies size and position at once, as no frame is stepped here.
        bar.ForceUpdate();
        Assert.Equal(60, thumb.height);
        Assert.Equal(y, thumb.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void The_wheel_scrolls_and_the_spring_panel_reports_its_end()
    {
        using var s = new ScrollScene(10);
        // The pointer is put over the rows for a frame first, so the wheel has a widget to go to.
        s.w.input.Move(640, 360);
        s.Step();
        // A negative wheel amount moves the content up, towards later rows.
        s.w.input.Scroll(-4);
        s.Step(30);
        Assert.True(s.panel.Transform.LocalPosition.Y > 1);

        int done = 0;
        var sp = SpringPanel.Begin(s.panel.GameObject, new Vector3(0, 300, 0), 8f);
        sp.onFinished = () => done++;
        // Four seconds are enough for the spring to settle; it must then report once and disable
        // itself, or it would keep holding the panel at its target.
        s.Step(120);
        Assert.Equal(300, s.panel.Transform.LocalPosition.Y, 2);
        Assert.Equal(-300, s.panel.clipOffset.Y, 2);
        Assert.Equal(1, done);
        Assert.False(sp.Enabled);
    }

    [Fact]
    public void A_pressed_item_that_is_disabled_ends_the_press()
    {
        using var s = new ScrollScene(10);
        s.w.input.Down(640, 360);
        s.Step();
        // The 30 px move turns the press into a drag, so that there is a drag whose end can be
        // reported.
        s.w.input.Down(640, 330);
        s.Step();
        Assert.True(s.view.isPressed);
        int finished = 0;
        s.view.onDragFinished += () => finished++;
        // The press lies exactly on the edge shared by rows 0 and 1, so both are disabled to be
        // sure to include the pressed one. The end is still reported just once.
        s.rows[1].SetActive(false);   // the row under the pointer (y 0 … −100 in the panel: screen y 360 … 460)
        s.rows[0].SetActive(false);
        Assert.False(s.view.isPressed);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Soft_clipping_drops_widgets_that_scrolled_out_and_cuts_those_on_the_edge()
    {
        using var s = new ScrollScene(10);
        var list = new DrawList();
        UIDrawQueue.Build(s.w.root, list);
        int before = list.Commands.ToArray().Count(c => c.Kind == DrawKind.TexturedQuad);
        s.view.MoveRelative(new Vector3(0, 150, 0));
        // A new list keeps the commands of the first build out of the second count.
        list = new DrawList();
        UIDrawQueue.Build(s.w.root, list);
        var quads = list.Commands.ToArray().Where(c => c.Kind == DrawKind.TexturedQuad).ToList();
        Assert.Equal(2, before);   // rows 0 and 1 fill the 200-high view
        // Moved up by 150, row 0 lies at 250 … 150 and is dropped. Row 1 (150 … 50) is cut at 100,
        // row 2 is whole, and row 3 (−50 … −150) is cut at −100.
        Assert.Equal(3, quads.Count);   // rows 1, 2 and 3, the first and last cut by the clip
        Assert.Equal(260f, quads.Min(q => q.Rect.Y));   // the clip's top edge on screen (360 − 100)
        Assert.Equal(460f, quads.Max(q => q.Rect.Y + q.Rect.W));
    }
}
