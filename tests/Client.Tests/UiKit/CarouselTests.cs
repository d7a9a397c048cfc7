/*
 * Checks two carousels by calling their drag handlers directly. DragManager turns a panel about
 * the vertical axis and coasts after release; CircleDragManager moves a selection through a ring
 * of twelve items and ignores drags while a move is under way, which is why its tests step 0.35 s
 * between actions.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Client.Tests;

public sealed class CarouselTests
{
    /// <summary>
    /// For a turn about Y alone, Y is sin(a/2) and W is cos(a/2), so twice their arctangent is the
    /// angle: at 90°, both are 0.707, which gives 2 * 45°.
    /// </summary>
    static float Yaw(GameObject go) { var q = go.Transform.LocalRotation; return 2 * MathF.Atan2(q.Y, q.W) * 180 / MathF.PI; }

    [Theory]
    [InlineData(200f, new[] { 25f, 25f, 25f, 102.4f * 25 / 120 })] // fast release: 25° a frame, then |offset|·25/120
    [InlineData(100f, new[] { 100f * 8 / 120, 80f * 8 / 120 })]     // slower: |offset|·8/120
    public void Coasting_after_a_release(float offset, float[] turns)
    {
        using var fx = new ClientFixture();
        var m = new GameObject("m").AddComponent<DragManager>();
        m.dragPanel = new GameObject("stand");
        m.dragOffset = new Vector2(offset, 0);
        // The offset shrinks to 0.8 of itself each frame: 200, 160, 128, 102.4. At 25/120 the
        // first three would turn 41.7°, 33.3° and 26.7° and are cut to 25°; the fourth turns
        // 21.3°. From 100 the turns are 6.7° and 5.3°.
        foreach (var expected in turns)
        {
            float before = Yaw(m.dragPanel);
            m.OnUpdateDrag();
            // A positive offset turns the panel by a negative angle. The sum stays under 100°, so
            // the yaw does not wrap at 180°.
            Assert.Equal(-expected, Yaw(m.dragPanel) - before, 2);
        }
    }

    [Fact]
    public void Holding_still_stops_and_reversing_restarts_the_offset()
    {
        using var fx = new ClientFixture();
        var m = new GameObject("m").AddComponent<DragManager>();
        m.OnDragUI(null, new Vector2(30, 0));
        m.OnDragUI(null, new Vector2(30, 0));
        // Drags in one direction add up, 30 + 30; the reversal below starts afresh at -10 and does
        // not give 50.
        Assert.Equal(60, m.dragOffset.X);
        m.OnDragUI(null, new Vector2(-10, 0));
        Assert.Equal(-10, m.dragOffset.X);
        m.OnPressUI(m.GameObject, true);
        m.OnUpdateDrag(); // the drag step of this frame
        m.OnUpdateDrag(); // no step since: the spin stops
        Assert.Equal(0, m.dragOffset.X);
    }
}

public sealed class CircleCarouselTests
{
    static CircleDragManager Ring(ClientFixture fx)
    {
        var m = new GameObject("ring").AddComponent<CircleDragManager>();
        var items = Enumerable.Range(0, 12).Select(i =>
        {
            var go = new GameObject("item" + i);
            go.Transform.LocalPosition = new Vector3(i * 100, 0, 0);
            var panel = new GameObject("panel");
            panel.AddComponent<Widgets.UIWidget>();
            panel.Transform.SetParent(go.Transform, false);
            return go;
        }).ToList();
        m.InitCircleDragManager(items, 0);
        // Lets the 0.3 s pause after a move run out, so the first drag of a test is accepted.
        fx.Host.Step(0.35f);
        return m;
    }

    [Fact]
    public void A_drag_of_minus_80_selects_the_next_item_and_pauses_drags()
    {
        using var fx = new ClientFixture();
        var m = Ring(fx);
        m.OnDragUI(new Vector2(-80, 0));
        Assert.Equal(1, m.CurSelectIndex);
        Assert.True(m.beginChangeNextPos);
        m.OnDragUI(new Vector2(-80, 0)); // ignored for 0.3 s
        Assert.Equal(1, m.CurSelectIndex);
        fx.Host.Step(0.35f);
        Assert.False(m.beginChangeNextPos);
    }

    [Theory]
    [InlineData(50f, 2)] // past half of 80: one step back
    [InlineData(30f, 3)] // springs back
    public void Release_moves_or_springs_back(float drag, int selected)
    {
        using var fx = new ClientFixture();
        var m = Ring(fx);
        // Selecting an item starts a move too, so time must pass before the drag below can count.
        m.DragSelectIndex(3);
        fx.Host.Step(0.35f);
        m.OnDragUI(new Vector2(drag, 0));
        m.Release();
        Assert.Equal(selected, m.CurSelectIndex);
        Assert.Equal(Vector2.Zero, m.dragOffset);
    }

    [Fact]
    public void Minus_one_stores_the_count()
    {
        using var fx = new ClientFixture();
        var m = Ring(fx);
        m.CurSelectIndex = -1;
        Assert.Equal(12, m.CurSelectIndex);
    }
}
