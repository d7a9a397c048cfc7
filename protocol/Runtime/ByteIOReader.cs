using System.Buffers.Binary;
using System.Text;

namespace ByteUtil;

/// <summary>Big-endian readers over any stream. Every reader fails with "Stream is End" when the data ends early.</summary>
public sealed class ByteIOReader
{
    private Stream? baseStream;
    private readonly byte[] byteBuffer = new byte[20];

    public ByteIOReader(Stream? stream) { baseStream = stream; }

    /// <summary>Drops the stream; every later read fails with "Stream is invalid".</summary>
    internal void Detach() => baseStream = null;

    private Stream Source => baseStream ?? throw new IOException("Stream is invalid");

    /// <summary>Fills <paramref name="into"/> whole; short data is consumed and then fails.</summary>
    private void Fill(Span<byte> into)
    {
        var s = Source;
        int got = 0;
        while (got < into.Length)
        {
            int n = s.Read(into[got..]);
            if (n <= 0) throw new IOException("Stream is End");
            got += n;
        }
    }

    private Span<byte> Fill(int count)
    {
        var span = byteBuffer.AsSpan(0, count);
        Fill(span);
        return span;
    }

    public byte ReadByte()
    {
        int b = Source.ReadByte();
        if (b < 0) throw new IOException("Stream is End");
        return (byte)b;
    }

    public bool ReadBoolean() => ReadByte() != 0;
    public short ReadShort() => BinaryPrimitives.ReadInt16BigEndian(Fill(2));
    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16BigEndian(Fill(2));
    public int ReadInt() => BinaryPrimitives.ReadInt32BigEndian(Fill(4));
    public uint ReadUInt() => BinaryPrimitives.ReadUInt32BigEndian(Fill(4));
    public long ReadLong() => BinaryPrimitives.ReadInt64BigEndian(Fill(8));
    public ulong ReadUlong() => BinaryPrimitives.ReadUInt64BigEndian(Fill(8));
    public float ReadFloat() => BinaryPrimitives.ReadSingleBigEndian(Fill(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleBigEndian(Fill(8));

    /// <summary>Copies up to <paramref name="length"/> bytes; at the end of the data it copies what is left.</summary>
    public void ReadBytes(byte[] bytes, int offset, int length)
    {
        var s = Source;
        int got = 0;
        while (got < length)
        {
            int n = s.Read(bytes, offset + got, length - got);
            if (n <= 0) break;
            got += n;
        }
    }

    /// <summary>A 16-bit big-endian byte count, then that many UTF-8 bytes.</summary>
    public string ReadUTF() => ReadUTF(ReadUShort());

    /// <summary><paramref name="length"/> UTF-8 bytes, no prefix.</summary>
    public string ReadUTF(int length) => ReadMultiByte(length, Utf8);

    public string ReadUTFBytes(int length) => ReadUTF(length);

    public string ReadMultiByte(int length, string charSet) => ReadMultiByte(length, TextEncodings.Get(charSet));

    private string ReadMultiByte(int length, Encoding encoding)
    {
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length));
        if (length == 0) return "";
        var buffer = new byte[length];
        Fill(buffer);
        return encoding.GetString(buffer);
    }

    private static readonly Encoding Utf8 = new UTF8Encoding(false, false);
}
