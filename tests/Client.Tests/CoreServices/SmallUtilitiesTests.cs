/*
 * Checks small helpers with literal inputs and exact results: a 32-bit flag map, string splitting
 * and number parsing, colour conversion and a text dump of objects. None of it needs the client
 * fixture or stepped frames, so the tests just call and compare. The dump tests fix the output
 * down to its indentation and trailing commas.
 */
using System.Numerics;

namespace Client.Tests.CoreServices;

public class SmallUtilitiesTests
{
    [Fact]
    public void Bit_map_wraps_indexes_and_prints_in_base_two()
    {
        var m = new BitBoolMap();
        Assert.Equal("0", m.ToString());
        // Indexes wrap at 32, so 33 sets bit 1. That is why bit 1 reads true and the map prints as
        // binary 10.
        m.SetBitValue(33, true);
        Assert.True(m.GetBitValue(1));
        Assert.Equal("10", m.ToString());
        m.SetBitValue(31, true);
        Assert.True(m.GetBitValue(31));
        // With the top bit set the text has all 32 digits and no minus sign.
        Assert.Equal(32, m.ToString().Length);
        m.SetBitValue(1, false);
        Assert.False(m.GetBitValue(33));
    }

    [Fact]
    public void Splitting_keeps_empty_pieces_and_parsing_fails_on_them()
    {
        Assert.Equal(new[] { "1", "", "2" }, OperateUtil.splitString("1||2", SplitChar.SPLIT_2));
        // An empty text gives null, not an empty array, so callers have to check before using the
        // result.
        Assert.Null(OperateUtil.splitString("", SplitChar.SPLIT_2));
        Assert.Throws<FormatException>(() => OperateUtil.splitStringToInt("1||2", SplitChar.SPLIT_2));
        Assert.Equal(new[] { 3, -4 }, OperateUtil.splitStringToInt("3,-4", SplitChar.SPLIT_8));
        Assert.Equal(new[] { 1.5f }, OperateUtil.changeArrayStringToFloat(new[] { "1.5" }));
        Assert.Null(OperateUtil.changeArrayStringToInt(null));
        // The fraction is cut towards zero; rounding or flooring would give -3.
        Assert.Equal(-2, OperateUtil.doubleToInt(-2.9));
    }

    /// <summary>
    /// Each channel has a level from 0 to 3 and the value 63 * (level + 1), so 0 gives 63 and 3
    /// gives 252. Bit 0 adds one level to blue, giving 126; bit 3 adds two to red, giving 189.
    /// </summary>
    [Theory]
    [InlineData(0, 63, 63, 63)]
    [InlineData(63, 252, 252, 252)]
    [InlineData(1, 63, 63, 126)]
    [InlineData(0b001000, 189, 63, 63)]
    public void Palette_colours_from_six_bits(int i, int r, int g, int b)
    {
        Assert.Equal(new Vector4(r / 255f, g / 255f, b / 255f, 0.5f), ColorUtil.IntToColor(i, 0.5f));
    }

    [Fact]
    public void Colour_helpers()
    {
        // The sign bit comes back as -1, not 1, so a caller should compare with 0. In the next
        // line the index wraps at 32: 34 acts as 2, and bit 2 of 4 is set.
        Assert.Equal(-1, ColorUtil.bit(int.MinValue, 31));
        Assert.Equal(1, ColorUtil.bit(4, 34));
        Assert.Equal(new Vector4(0x12 / 255f, 0x34 / 255f, 0x56 / 255f, 1), ColorUtil.HexToColor(0x123456, 1));
        Assert.Equal(Vector4.One, ColorUtil.GetColorByEnum(LabelColor.Select));
        Assert.Equal(Vector4.One, ColorUtil.GetColorByEnum((LabelColor)16));
        Assert.Equal(ColorUtil.Color_LvSe_OutLine, ColorUtil.GetColorByEnum(LabelColor.Color_LvSe_OutLine));
        Assert.Equal(new Vector4(81 / 255f, 54 / 255f, 54 / 255f, 1), ColorUtil.GetColorByEnum(LabelColor.Color_def_HeiZongSe));
    }

    /// <summary>
    /// Combines a public field, two collections without setters and a null reference, so that one
    /// dump passes through each form.
    /// </summary>
    public class Msg
    {
        public int id = 5;
        public List<int> list { get; } = new() { 7 };
        public Dictionary<string, string> map { get; } = new() { ["k"] = "v" };
        public Msg? child { get; set; }
    }

    [Fact]
    public void Dump_of_plain_values_lists_and_objects()
    {
        Assert.Equal("Null,\n", DecodeObjectUtils.Decode(null));
        Assert.Equal("5,\n", DecodeObjectUtils.Decode(5));
        Assert.Equal("{\n},\n", DecodeObjectUtils.Decode(new List<int>()));
        var six = "      ";
        // Each level indents by six spaces. A nested collection opens its brace on the line of its
        // name, after the padding of its level; list items print as index and value, map items as
        // key and value.
        Assert.Equal(
            "{\n" +
            six + "id = 5,\n" +
            six + "list = " + six + "{\n" +
            six + six + "[0] : 7,\n" +
            six + "},\n" +
            six + "map = " + six + "{\n" +
            six + six + "k = v,\n" +
            six + "},\n" +
            six + "child = Null,\n" +
            "},\n",
            DecodeObjectUtils.Decode(new Msg()));
    }

    [Fact]
    public void Dump_of_a_protocol_message_lists_its_fields()
    {
        var row = new ConfigData.ClientMapThings { id = 3, model = "Tent" };
        row.pos.AddRange(new[] { 1f, 2f });
        var text = DecodeObjectUtils.Decode(row);
        // Only parts of the text are checked, so the message may print further fields. The item
        // [1] is the second number of pos, two levels deep and thus indented by twelve spaces.
        Assert.StartsWith("{\n", text);
        Assert.Contains("      id = 3,\n", text);
        Assert.Contains("      model = Tent,\n", text);
        Assert.Contains("            [1] : 2,\n", text);
        Assert.EndsWith("},\n", text);
    }
}
