using System.Buffers.Binary;
using Protocol;

namespace ByteUtil;

/// <summary>
/// A byte buffer with one position shared by reading and writing. Numbers are big-endian unless
/// <see cref="isBigerEndian"/> is set (then little-endian); text always has a 16-bit big-endian byte count.
/// </summary>
public sealed class ByteStream : IDisposable
{
    private MemoryStream? memoryStream;
    private ByteIOReader? ioReader;
    private ByteIOWrite? ioWrite;

    /// <summary>True: multi-byte numbers least significant byte first.</summary>
    public bool isBigerEndian;

    /// <summary>Over a given array: fixed size, position 0.</summary>
    public ByteStream(byte[] buffer) : this(new MemoryStream(buffer, 0, buffer.Length, true, false)) { }

    /// <summary>Empty and growable.</summary>
    public ByteStream() : this(new MemoryStream()) { }

    private ByteStream(MemoryStream store)
    {
        memoryStream = store;
        ioReader = new ByteIOReader(store);
        ioWrite = new ByteIOWrite(store);
    }

    private MemoryStream Store => memoryStream ?? throw new ObjectDisposedException(nameof(ByteStream));
    private ByteIOReader Reader => ioReader ?? throw new ObjectDisposedException(nameof(ByteStream));
    private ByteIOWrite Writer => ioWrite ?? throw new ObjectDisposedException(nameof(ByteStream));

    public short ReadShort() => isBigerEndian ? BigerEndianUtil.ReadBigEndianToShort(Reader.ReadShort()) : Reader.ReadShort();
    public ushort ReadUShort() => isBigerEndian ? BigerEndianUtil.ReadBigEndianToUShort(Reader.ReadUShort()) : Reader.ReadUShort();
    public int ReadInt() => isBigerEndian ? BigerEndianUtil.ReadBigEndianToInt(Reader.ReadInt()) : Reader.ReadInt();
    public uint ReadUInt() => isBigerEndian ? BigerEndianUtil.ReadBigEndianToUInt(Reader.ReadUInt()) : Reader.ReadUInt();
    public long ReadLong() => isBigerEndian ? BigerEndianUtil.ReadBigEndianToLong(Reader.ReadLong()) : Reader.ReadLong();
    public ulong ReadUlong() => isBigerEndian ? BigerEndianUtil.ReadBigEndianToULong(Reader.ReadUlong()) : Reader.ReadUlong();
    public float ReadFloat() => isBigerEndian ? BigerEndianUtil.ReadBigEndianToFloat(Reader.ReadFloat()) : Reader.ReadFloat();
    public double ReadDouble() => isBigerEndian ? BigerEndianUtil.ReadBigEndianToDouble(Reader.ReadDouble()) : Reader.ReadDouble();

    public void WriteShort(int value)
    {
        if (!isBigerEndian) { Writer.WriteShort(value); return; }
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(b, unchecked((short)value));
        Writer.WriteSpan(b);
    }

    public void WriteUShort(ushort value)
    {
        if (!isBigerEndian) { Writer.WriteUShort(value); return; }
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, value);
        Writer.WriteSpan(b);
    }

    public void WriteInt(int value)
    {
        if (!isBigerEndian) { Writer.WriteInt(value); return; }
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        Writer.WriteSpan(b);
    }

    public void WriteUInt(uint value)
    {
        if (!isBigerEndian) { Writer.WriteUInt(value); return; }
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, value);
        Writer.WriteSpan(b);
    }

    public void WriteLong(long value)
    {
        if (!isBigerEndian) { Writer.WriteLong(value); return; }
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(b, value);
        Writer.WriteSpan(b);
    }

    public void WriteUlong(ulong value)
    {
        if (!isBigerEndian) { Writer.WriteUlong(value); return; }
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(b, value);
        Writer.WriteSpan(b);
    }

    public void WriteFloat(float value)
    {
        if (!isBigerEndian) { Writer.WriteFloat(value); return; }
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, value);
        Writer.WriteSpan(b);
    }

    public void WriteDouble(double value)
    {
        if (!isBigerEndian) { Writer.WriteDouble(value); return; }
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleLittleEndian(b, value);
        Writer.WriteSpan(b);
    }

    /// <summary>One byte; at the end of the data it fails with "Stream is End".</summary>
    public byte ReadByte() => Reader.ReadByte();
    public void WriteByte(byte value) => Writer.WriteByte(value);

    /// <summary>True for any non-zero byte; at the end of the data it fails with "Stream is End".</summary>
    public bool ReadBoolean() => Reader.ReadBoolean();
    public void WriteBoolean(bool value) => Writer.WriteBoolean(value);

    /// <summary>Copies up to <paramref name="length"/> bytes; at the end it copies what is left.</summary>
    public void ReadBytes(byte[] bytes, int offset, int length) => Reader.ReadBytes(bytes, offset, length);
    public void WriteBytes(byte[] bytes, int offset, int length) => Writer.WriteBytes(bytes, offset, length);

    public string ReadUTF() => Reader.ReadUTF();
    public void WriteUTF(string value) => Writer.WriteUTF(value);
    public string ReadUTFBytes(int length) => Reader.ReadUTFBytes(length);
    public void WriteUTFBytes(string value) => Writer.WriteUTFBytes(value);
    public string ReadMultiByte(int length, string charSet) => Reader.ReadMultiByte(length, charSet);
    public void WriteMultiByte(string value, string charSet) => Writer.WriteMultiByte(value, charSet);

    /// <summary>Valid bytes.</summary>
    public long Length => Store.Length;

    public long Position
    {
        get => Store.Position;
        set => Store.Position = value;
    }

    public long bytesAvailable => Store.Length - Store.Position;

    /// <summary>Position and length to 0; the capacity stays.</summary>
    public void Clear()
    {
        Store.Position = 0;
        Store.SetLength(0);
    }

    /// <summary>A new array of the <see cref="Length"/> valid bytes.</summary>
    public byte[] ToArray() => Store.ToArray();

    /// <summary>The growable store's own array (its size is the capacity); a stream over a given array refuses.</summary>
    public byte[] GetBuffer() => Store.GetBuffer();

    public void Dispose()
    {
        memoryStream?.Dispose();
        memoryStream = null;
        ioReader?.Detach();
        ioWrite?.Detach();
        ioReader = null;
        ioWrite = null;
    }
}
