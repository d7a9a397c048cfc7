/*
 * Encodes numbers and text onto a stream at its current position. Multi-byte numbers are laid out
 * in a small stack buffer and sent through WriteSpan, which ByteStream also calls with its own
 * little-endian bytes. Each write reaches the stream through Target, so it fails once Detach has
 * dropped the stream. The stream is never disposed here; that stays with its owner.
 */
using System.Buffers.Binary;
using System.Text;

namespace ByteUtil;

/// <summary>Big-endian writers over any stream.</summary>
public sealed class ByteIOWrite
{
    private Stream? baseStream;
    /// <summary>
    /// Unpaired surrogates do not throw; each is encoded as the three-byte replacement character.
    /// </summary>
    private readonly Encoding encoding = new UTF8Encoding(false);

    public ByteIOWrite(Stream? stream) { baseStream = stream; }

    internal void Detach() => baseStream = null;

    /// <summary>
    /// Checked at each write, so a null stream passes the constructor and fails at the first write.
    /// </summary>
    private Stream Target => baseStream ?? throw new IOException("Stream is invalid");

    internal void WriteSpan(ReadOnlySpan<byte> bytes) => Target.Write(bytes);

    public void WriteByte(byte value) => Target.WriteByte(value);
    public void WriteBoolean(bool value) => Target.WriteByte(value ? (byte)1 : (byte)0);

    /// <summary>The low 16 bits of <paramref name="value"/>.</summary>
    public void WriteShort(int value)
    {
        Span<byte> b = stackalloc byte[2];
        // Higher bits are dropped without an error: 70000 (0x11170) goes out as 11 70, and -1 as
        // FF FF.
        BinaryPrimitives.WriteInt16BigEndian(b, unchecked((short)value));
        WriteSpan(b);
    }

    public void WriteUShort(ushort value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(b, value);
        WriteSpan(b);
    }

    public void WriteInt(int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, value);
        WriteSpan(b);
    }

    public void WriteUInt(uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, value);
        WriteSpan(b);
    }

    public void WriteLong(long value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteInt64BigEndian(b, value);
        WriteSpan(b);
    }

    public void WriteUlong(ulong value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64BigEndian(b, value);
        WriteSpan(b);
    }

    public void WriteFloat(float value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleBigEndian(b, value);
        WriteSpan(b);
    }

    public void WriteDouble(double value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleBigEndian(b, value);
        WriteSpan(b);
    }

    public void WriteBytes(byte[] bytes, int offset, int length) => Target.Write(bytes, offset, length);

    /// <summary>The array's bytes last first; nothing for a missing array.</summary>
    public void WriteBigEndian(byte[]? bytes)
    {
        // Returns before Target is read, so a null array raises no error even after Detach.
        if (bytes == null) return;
        for (int i = bytes.Length - 1; i >= 0; i--) Target.WriteByte(bytes[i]);
    }

    /// <summary>A 16-bit big-endian count of UTF-8 bytes, then the bytes; more than 65,535 bytes are refused.</summary>
    public void WriteUTF(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var bytes = encoding.GetBytes(value);
        // The limit counts encoded bytes, not characters, and is tested before the prefix goes
        // out, so a refused string leaves the stream unchanged. "é" is written as 00 02 C3 A9.
        if (bytes.Length > ushort.MaxValue)
            throw new ArgumentException($"WriteUTF takes at most 65535 UTF-8 bytes, not {bytes.Length}", nameof(value));
        WriteUShort((ushort)bytes.Length);
        WriteSpan(bytes);
    }

    public void WriteUTFBytes(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        // No length is written, so the reader must be given the byte count, as ReadUTFBytes is.
        WriteSpan(encoding.GetBytes(value));
    }

    public void WriteMultiByte(string value, string charSet)
    {
        ArgumentNullException.ThrowIfNull(value);
        // Neither length nor charset name is stored; reading back needs the encoded byte count and
        // the same charSet.
        WriteSpan(TextEncodings.Get(charSet).GetBytes(value));
    }
}
