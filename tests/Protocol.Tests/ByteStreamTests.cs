/*
 * Pins down the bytes, positions and exceptions of ByteStream, of the ByteIOReader and ByteIOWrite
 * pair, and of the byte-swapping helpers in BigerEndianUtil. Writer cases run from a table through
 * Written, which turns a fresh stream's content into hex; reader cases start from bytes given as
 * hex. Reads and writes share one position, so a test that reads back what it wrote rewinds first.
 */
using ByteUtil;
using Protocol;
using static Protocol.Tests.Wire;

namespace Protocol.Tests;

public class ByteStreamTests
{
    private static string Written(Action<ByteStream> write, bool little = false)
    {
        // Setting isBigerEndian to true selects little-endian order, whatever the name suggests:
        // WriteInt(1) gives 01 00 00 00 with it and 00 00 00 01 without it.
        using var s = new ByteStream { isBigerEndian = little };
        write(s);
        return Hex(s.ToArray());
    }

    /// <summary>
    /// Each row is a name, the write, the little-endian flag and the expected bytes. WriteShort
    /// takes an int and keeps its low 16 bits, so 0x12345 becomes 23 45. The WriteUTF length counts
    /// bytes, not characters (é is 2), and stays big-endian under either flag.
    /// </summary>
    public static TheoryData<string, Action<ByteStream>, bool, string> Writes => new()
    {
        { "WriteInt(1)", s => s.WriteInt(1), false, "00 00 00 01" },
        { "WriteInt(1) little", s => s.WriteInt(1), true, "01 00 00 00" },
        { "WriteShort low 16 bits", s => s.WriteShort(0x12345), false, "23 45" },
        { "WriteShort little", s => s.WriteShort(0x12345), true, "45 23" },
        { "WriteUShort", s => s.WriteUShort(0xFFFE), false, "FF FE" },
        { "WriteUInt", s => s.WriteUInt(0xDEADBEEF), false, "DE AD BE EF" },
        { "WriteLong", s => s.WriteLong(-2), false, "FF FF FF FF FF FF FF FE" },
        { "WriteUlong little", s => s.WriteUlong(0x0102030405060708), true, "08 07 06 05 04 03 02 01" },
        { "WriteFloat", s => s.WriteFloat(1f), false, "3F 80 00 00" },
        { "WriteFloat little", s => s.WriteFloat(1f), true, "00 00 80 3F" },
        { "WriteDouble", s => s.WriteDouble(1.0), false, "3F F0 00 00 00 00 00 00" },
        { "WriteBoolean", s => { s.WriteBoolean(true); s.WriteBoolean(false); }, false, "01 00" },
        { "WriteUTF empty", s => s.WriteUTF(""), false, "00 00" },
        { "WriteUTF é", s => s.WriteUTF("é"), false, "00 02 C3 A9" },
        { "WriteUTF é little keeps big-endian count", s => s.WriteUTF("é"), true, "00 02 C3 A9" },
        { "WriteUTFBytes no prefix", s => s.WriteUTFBytes("é"), false, "C3 A9" },
        { "WriteUTFBytes empty", s => s.WriteUTFBytes(""), false, "" },
        { "WriteMultiByte gb2312", s => s.WriteMultiByte("中", "gb2312"), false, "D6 D0" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Writers_produce_their_bytes(string name, Action<ByteStream> write, bool little, string hex)
    {
        Assert.True(Norm(hex) == Written(write, little), name);
    }

    [Fact]
    public void Readers_in_both_orders()
    {
        // The same two bytes FF FE are read twice: as a signed short they are -2, as an unsigned
        // one 65534.
        using var be = new ByteStream(Bytes("FF FE FF FE 00 00 00 01"));
        Assert.Equal(-2, be.ReadShort());
        Assert.Equal(0xFFFE, be.ReadUShort());
        Assert.Equal(1, be.ReadInt());

        // Least significant byte first: the leading 01 and the closing 80 of the first eight bytes
        // become the lowest and highest byte of the long, and 00 00 80 3F is the float 0x3F800000,
        // which is 1.
        using var le = new ByteStream(Bytes("01 00 00 00 00 00 00 80 00 00 80 3F 01 00 00 00")) { isBigerEndian = true };
        Assert.Equal(unchecked((long)0x8000000000000001UL), le.ReadLong());
        Assert.Equal(1f, le.ReadFloat());
        Assert.Equal(1, le.ReadInt());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_number_round_trips(bool little)
    {
        using var s = new ByteStream { isBigerEndian = little };
        s.WriteShort(-300); s.WriteUShort(65000); s.WriteInt(int.MinValue); s.WriteUInt(uint.MaxValue);
        s.WriteLong(long.MinValue); s.WriteUlong(ulong.MaxValue); s.WriteFloat(-1.5f); s.WriteDouble(Math.PI);
        s.Position = 0;
        // The reads must follow the order of the writes, since the stream stores no type marks.
        // The sizes 2+2+4+4+8+8+4+8 make 40 bytes, all used up when bytesAvailable is 0.
        Assert.Equal(-300, s.ReadShort());
        Assert.Equal(65000, s.ReadUShort());
        Assert.Equal(int.MinValue, s.ReadInt());
        Assert.Equal(uint.MaxValue, s.ReadUInt());
        Assert.Equal(long.MinValue, s.ReadLong());
        Assert.Equal(ulong.MaxValue, s.ReadUlong());
        Assert.Equal(-1.5f, s.ReadFloat());
        Assert.Equal(Math.PI, s.ReadDouble());
        Assert.Equal(0, s.bytesAvailable);
    }

    [Fact]
    public void Text_round_trips_and_bad_utf8_becomes_replacement()
    {
        // Each "ab中" takes 1+1+3 bytes. A length of 300 is 01 2C, so both bytes of the length
        // prefix matter.
        var text = string.Concat(Enumerable.Repeat("ab中", 60)); // 300 bytes
        using var s = new ByteStream();
        s.WriteUTF(text);
        s.WriteUTF("");
        s.Position = 0;
        Assert.Equal(text, s.ReadUTF());
        Assert.Equal("", s.ReadUTF());

        // The length says one byte, and C3 only opens a two-byte character, so decoding puts
        // U+FFFD in its place instead of throwing.
        using var bad = new ByteStream(Bytes("00 01 C3"));
        Assert.Equal("\uFFFD", bad.ReadUTF());
        using var gb = new ByteStream(Bytes("D6 D0"));
        // The 2 is a count of bytes; in gb2312 they make one character.
        Assert.Equal("中", gb.ReadMultiByte(2, "gb2312"));
    }

    [Fact]
    public void Short_data_fails_with_stream_is_end_and_consumes_it()
    {
        using var s = new ByteStream(Bytes("01 02 03"));
        var e = Assert.Throws<IOException>(() => s.ReadInt());
        Assert.Equal("Stream is End", e.Message);
        // The failed four-byte read has used up the three bytes there were; the position does not
        // go back.
        Assert.Equal(3, s.Position);
        // At the end, single bytes fail like the other readers (no 255, no true).
        Assert.Equal("Stream is End", Assert.Throws<IOException>(() => s.ReadByte()).Message);
        Assert.Equal("Stream is End", Assert.Throws<IOException>(() => s.ReadBoolean()).Message);

        // The length prefix promises 5 bytes and 2 follow, so the read fails with all 4 bytes
        // consumed.
        using var t = new ByteStream(Bytes("00 05 41 42"));
        Assert.Equal("Stream is End", Assert.Throws<IOException>(() => t.ReadUTF()).Message);
        Assert.Equal(4, t.Position);
    }

    [Fact]
    public void ReadBytes_at_the_end_copies_what_is_left()
    {
        using var s = new ByteStream(Bytes("01 02"));
        // The nines show which slots are touched: offset 1 is respected, and the last slot stays 9
        // because the source had two of the three bytes asked for.
        var into = new byte[] { 9, 9, 9, 9 };
        s.ReadBytes(into, 1, 3);
        Assert.Equal(new byte[] { 9, 1, 2, 9 }, into);
    }

    [Fact]
    public void Fixed_stream_cannot_grow_and_growable_one_can()
    {
        // A stream over a given array keeps that array's size: the double fills all 8 bytes, and
        // the next byte has no room.
        using var fixedOne = new ByteStream(new byte[8]);
        fixedOne.WriteDouble(1.0);
        Assert.Throws<NotSupportedException>(() => fixedOne.WriteByte(1));
        Assert.Throws<UnauthorizedAccessException>(() => fixedOne.GetBuffer());

        using var grow = new ByteStream();
        for (int i = 0; i < 1000; i++) grow.WriteInt(i);
        Assert.Equal(4000, grow.Length);
        grow.Clear();
        Assert.Equal((0L, 0L), (grow.Length, grow.Position));

        grow.WriteBytes([1, 2, 3], 0, 3);
        Assert.True(grow.GetBuffer().Length >= 3);
        // The buffer may be longer than the content, so only its first three bytes are compared;
        // ToArray gives exactly the content.
        Assert.Equal(new byte[] { 1, 2, 3 }, grow.GetBuffer()[..3]);
        Assert.Equal(3, grow.ToArray().Length);
    }

    [Fact]
    public void Oversized_or_missing_text_is_refused()
    {
        using var s = new ByteStream();
        // The 16-bit length holds at most 65535 bytes. Longer text is refused before anything is
        // written, so Length stays 0; the longest allowed text takes 2 + 65535 = 65537 bytes.
        Assert.Throws<ArgumentException>(() => s.WriteUTF(new string('a', 65536)));
        Assert.Equal(0, s.Length);
        Assert.Throws<ArgumentNullException>(() => s.WriteUTF(null!));
        s.WriteUTF(new string('a', 65535));
        Assert.Equal(65537, s.Length);
    }

    [Fact]
    public void Disposed_stream_fails_every_operation()
    {
        var s = new ByteStream();
        s.WriteInt(1);
        s.Dispose();
        Assert.Throws<ObjectDisposedException>(() => s.ReadInt());
        Assert.Throws<ObjectDisposedException>(() => s.WriteInt(1));
        Assert.Throws<ObjectDisposedException>(() => s.Length);
    }

    [Fact]
    public void Reader_without_stream_is_invalid_and_writer_reverses()
    {
        // The constructor accepts null; the failure comes with the first read.
        Assert.Equal("Stream is invalid", Assert.Throws<IOException>(() => new ByteIOReader(null).ReadInt()).Message);
        var ms = new MemoryStream();
        var w = new ByteIOWrite(ms);
        w.WriteBigEndian([1, 2, 3]);
        // Null adds no bytes, so the output is just the reversed 1, 2, 3.
        w.WriteBigEndian(null);
        Assert.Equal("03 02 01", Hex(ms.ToArray()));
        ms.Position = 0;
        // This overload takes the byte count as an argument and reads no length prefix.
        Assert.Equal("\u0003\u0002\u0001", new ByteIOReader(ms).ReadUTF(3));
    }

    [Fact]
    public void BigerEndianUtil_reverses()
    {
        Assert.Equal(new byte[] { 3, 2, 1 }, BigerEndianUtil.ReverseBytes([1, 2, 3]));
        Assert.Equal(new byte[] { 7 }, BigerEndianUtil.ReverseBytes([7]));
        Assert.Equal(0x3412, BigerEndianUtil.ReadBigEndianToShort(0x1234));
        Assert.Equal(0xFEFFu, BigerEndianUtil.ReadBigEndianToUShort(unchecked((short)0xFFFE)));
        Assert.Equal(0x78563412, BigerEndianUtil.ReadBigEndianToInt(0x12345678));
        Assert.Equal(BigerEndianUtil.ReadBigEndianToUInt(0x12345678u), BigerEndianUtil.ReadBigEndianToUint(0x12345678u));
        Assert.Equal(0x0807060504030201UL, BigerEndianUtil.ReadBigEndianToULong(0x0102030405060708UL));
        // The argument is the float whose bits are 0x0000803F; swapped, they are 0x3F800000, which
        // is 1.
        Assert.Equal(1f, BigerEndianUtil.ReadBigEndianToFloat(BitConverter.Int32BitsToSingle(0x0000803F)));
        Assert.Equal(1.0, BigerEndianUtil.ReadBigEndianToDouble(BitConverter.Int64BitsToDouble(0x000000000000F03FL)));
        // The result starts with the lowest byte, 78, whatever the method name suggests.
        Assert.Equal(new byte[] { 0x78, 0x56, 0x34, 0x12 }, BigerEndianUtil.GetBigEndianBytes(0x12345678));
        Assert.Equal(new byte[] { 0x34, 0x12 }, BigerEndianUtil.GetBigEndianBytes((short)0x1234));
    }
}
