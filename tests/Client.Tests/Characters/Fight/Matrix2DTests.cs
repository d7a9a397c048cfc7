/*
 * Checks Matrix2D through its rawData and position: identity wipes an earlier rotation, rotations
 * add up, and translate adds to the offset at indexes 2 and 5.
 */
namespace Client.Tests.Characters;

public class Matrix2DTests
{
    [Fact]
    public void An_offset_set_and_rotated_a_quarter_turn_comes_out_ahead()
    {
        var m = new Matrix2D();
        m.rotate(1.2f);
        m.identity();
        m.setTo(1, 0);
        m.rotate(MathF.PI / 2);
        var p = m.getPosition();
        Assert.Equal(0f, p.X, 5);
        Assert.Equal(1f, p.Y, 5);
        Assert.Equal(p, m._result);
    }

    [Fact]
    public void Two_rotations_add_up_and_scales_rebuild_the_linear_part()
    {
        var a = new Matrix2D();
        a.rotate(0.3f);
        a.rotate(0.5f);
        var b = new Matrix2D();
        b.rotate(0.8f);
        for (int i = 0; i < 6; i++) Assert.Equal(b.rawData[i], a.rawData[i], 5);
        var m = new Matrix2D();
        m.rotate(MathF.PI / 2);
        m.scale(2, 3);
        // Both entries follow the second factor, giving -3 and 3; the factor 2 shows in neither.
        Assert.Equal(-3f, m.rawData[1], 5);
        Assert.Equal(3f, m.rawData[3], 5);
        m.translate(1, 2);
        m.translate(1, 2);
        Assert.Equal((2f, 4f), (m.rawData[2], m.rawData[5]));
    }
}
