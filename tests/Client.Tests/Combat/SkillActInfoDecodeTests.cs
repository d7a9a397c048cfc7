/*
 * Writes protobuf bytes by hand for a one-row skill action table and decodes them with ProtoCodec,
 * so the wire form is under the test's control. Table nests the split-hit bytes in an event, a
 * section and a row, and the tests vary only those innermost bytes.
 */
using PBFightConfig;
using Protocol;

namespace Client.Tests.Combat;

/// <summary>The skill action table as the start-up read decodes it.</summary>
public sealed class SkillActInfoDecodeTests
{
    /// <summary>
    /// Wire type 2 means length-delimited: key, length, body. Tag 32 gives the key 32 × 8 + 2 =
    /// 258, which needs two bytes.
    /// </summary>
    static byte[] Field(int tag, byte[] body) => [.. Varint((uint)(tag << 3 | 2)), .. Varint((uint)body.Length), .. body];
    static byte[] Varint(uint v)
    {
        var b = new List<byte>();
        // Low seven bits go first, with the high bit set while more follow: 258 becomes 0x82,
        // 0x02.
        for (; v >= 0x80; v >>= 7) b.Add((byte)(v | 0x80));
        b.Add((byte)v);
        return [.. b];
    }

    // A table of one row: skill 5, one section with one split-hit event whose two lists are written by the given writer.
    static byte[] Table(byte[] splitHit)
    {
        byte[] ev = [0x10, 28, .. Field(32, splitHit)];
        byte[] section = Field(4, ev);
        byte[] row = [0x08, 5, .. Field(2, section)];
        return Field(1, row);
    }

    static byte[] F(float f) => BitConverter.GetBytes(f);

    [Fact]
    public void Packed_and_unpacked_lists_decode_to_the_same_rows()
    {
        // Unpacked floats repeat their key before every value: 0x0D is field 1 and 0x15 field 2,
        // both of the four-byte wire type 5.
        byte[] unpacked = [0x0D, .. F(0.5f), 0x0D, .. F(1f), 0x15, .. F(0.25f)];
        byte[] packed = [.. Field(1, [.. F(0.5f), .. F(1f)]), .. Field(2, F(0.25f))];

        var a = ProtoCodec.Decode<DB_PBSkillActInfo>(Table(unpacked));
        var b = ProtoCodec.Decode<DB_PBSkillActInfo>(Table(packed));

        var hit = b.dataList[0].sectionList[0].eventList[0].data_TimeSplitOutHit!;
        Assert.Equal([0.5f, 1f], hit.showTimes);
        Assert.Equal([0.25f], hit.showRatios);
        Assert.Equal(ProtoCodec.Encode(a), ProtoCodec.Encode(b));
    }

    [Fact]
    public void Absent_fields_read_as_empty_strings_lists_and_no_record()
    {
        // The split-hit field is present with length zero, so it decodes to a record with empty
        // lists, while the absent animation field stays null.
        var t = ProtoCodec.Decode<DB_PBSkillActInfo>(Table([]));
        var row = t.dataList[0];
        var section = row.sectionList[0];
        var ev = section.eventList[0];
        Assert.Equal("", row.des);
        Assert.Equal("", section.actTime);
        Assert.Empty(row.triggerList);
        Assert.Equal(0f, section.totalTime);
        Assert.Null(ev.data_PlayAnimation);
        Assert.Empty(ev.data_TimeSplitOutHit!.showTimes);
    }
}
