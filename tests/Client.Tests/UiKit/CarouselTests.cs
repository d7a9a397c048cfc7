using System.Numerics;
using Engine;
using Xunit;

namespace Client.Tests;

public sealed class CarouselTests
{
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
        foreach (var expected in turns)
        {
            float before = Yaw(m.dragPanel);
            m.OnUpdateDrag();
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
        Assert.Equal(60, m.dragOffset.X);
        m.OnDragUI(null, new Vector2(-10, 0));
        Assert.Equal(-10, m.dragOffset.X);
        m.OnPressUI(m.GameObject, true);
        m.OnUpdateDrag(); // the drag step of this frame
        m.OnUpdateDrag(); // no step since: the spin stops
        Assert.Equal(0, m.dragOffset.X);
    }
}
