/*
 * Encodes messages in two passes over caller-supplied memory. WireSize first works out how many
 * bytes each value takes, and WireWriter then puts those bytes into a span of that size, moving
 * one shared position forward with each write. The span does not grow, so each size method must
 * agree exactly with its write counterpart, and a write past the end throws. Embedded messages
 * recurse through WriteMessage and WireSize.Message, and the message must stay unchanged between
 * the passes.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using ProtoBuf;

namespace Protocol;

/// <summary>
/// Writes protocol-buffer fields into a span sized by <see cref="IWireMessage.ComputeSize"/> beforehand, for the
/// generated <see cref="IWireMessage.WriteTo"/> code.
/// </summary>
public ref struct WireWriter
{
    private readonly Span<byte> buffer;
    /// <summary>
    /// Index of the next byte to write, and so also the count of bytes written so far.
    /// </summary>
    private int pos;

    public WireWriter(Span<byte> into) => buffer = into;

    public readonly int Position => pos;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteTag(uint tag)
    {
        // Field numbers 1 to 15 give a key below 0x80, which fits one byte.
        if (tag < 0x80) buffer[pos++] = (byte)tag;
        else WriteVarint32(tag);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteVarint32(uint v)
    {
        if (v < 0x80) { buffer[pos++] = (byte)v; return; }
        WriteVarint64Slow(v);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteVarint64(ulong v)
    {
        if (v < 0x80) { buffer[pos++] = (byte)v; return; }
        WriteVarint64Slow(v);
    }

    private void WriteVarint64Slow(ulong v)
    {
        var b = buffer;
        int p = pos;
        while (v >= 0x80)
        {
            // The cast keeps the low eight bits and the OR sets the continuation bit, so seven
            // bits go out per byte, lowest first: 300 becomes AC 02.
            b[p++] = (byte)(v | 0x80);
            v >>= 7;
        }
        b[p++] = (byte)v;
        pos = p;
    }

    /// <summary>A negative value takes ten bytes, as the format requires.</summary>
    public void WriteInt32(int v) => WriteVarint64((ulong)(long)v);
    public void WriteUInt32(uint v) => WriteVarint32(v);
    public void WriteInt64(long v) => WriteVarint64((ulong)v);
    public void WriteUInt64(ulong v) => WriteVarint64(v);
    /// <summary>
    /// Zigzag: the arithmetic right shift yields all ones for a negative value, so 0, -1, 1, -2 map
    /// to 0, 1, 2, 3 and small magnitudes stay short.
    /// </summary>
    public void WriteSInt32(int v) => WriteVarint32((uint)((v << 1) ^ (v >> 31)));
    public void WriteSInt64(long v) => WriteVarint64((ulong)((v << 1) ^ (v >> 63)));
    public void WriteBool(bool v) => buffer[pos++] = v ? (byte)1 : (byte)0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteFixed32(uint v)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.Slice(pos, 4), v);
        pos += 4;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteFixed64(ulong v)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.Slice(pos, 8), v);
        pos += 8;
    }

    public void WriteSFixed32(int v) => WriteFixed32((uint)v);
    public void WriteSFixed64(long v) => WriteFixed64((ulong)v);
    public void WriteFloat(float v) => WriteFixed32((uint)BitConverter.SingleToInt32Bits(v));
    public void WriteDouble(double v) => WriteFixed64((ulong)BitConverter.DoubleToInt64Bits(v));

    public void WriteString(string v)
    {
        if (v.Length == 0) { buffer[pos++] = 0; return; }
        // One byte per character is the common case; the length prefix then takes its final size at once.
        int max = Encoding.UTF8.GetMaxByteCount(v.Length);
        // The UTF-8 bound is three bytes per character plus three, so up to 41 characters (126)
        // the length surely fits a one-byte prefix, and -1 says no exact count is needed.
        int n = max < 0x80 ? -1 : Encoding.UTF8.GetByteCount(v);
        if (n < 0)
        {
            // Leaves one byte free for the prefix, which is filled in once the encoded length is
            // known.
            int written = Encoding.UTF8.GetBytes(v, buffer.Slice(pos + 1));
            buffer[pos] = (byte)written;
            pos += 1 + written;
            return;
        }
        WriteVarint32((uint)n);
        pos += Encoding.UTF8.GetBytes(v, buffer.Slice(pos));
    }

    public void WriteBytes(byte[] v)
    {
        WriteVarint32((uint)v.Length);
        v.CopyTo(buffer.Slice(pos));
        pos += v.Length;
    }

    /// <summary>An embedded message, its size taken from the preceding size pass.</summary>
    public void WriteMessage(IWireMessage message)
    {
        // The prefix goes out before the body, so a cached size that differs from what WriteTo
        // emits would misplace every following field.
        WriteVarint32((uint)message.CachedSize);
        message.WriteTo(ref this);
    }

    /// <summary>The undeclared fields a decode kept, as they arrived.</summary>
    public void WriteUnknown(IExtension? store)
    {
        if (store == null) return;
        var stream = store.BeginQuery();
        try
        {
            if (stream == null) return;
            // The stored bytes already carry their own keys, so no key or length is added.
            int n = stream.Read(buffer.Slice(pos));
            pos += n;
        }
        finally { store.EndQuery(stream); }
    }
}

/// <summary>Encoded sizes, for the generated <see cref="IWireMessage.ComputeSize"/> code.</summary>
public static class WireSize
{
    /// <summary>
    /// Rounds the bit count up to groups of seven: for 300, Log2 is 8 and 15 / 7 gives 2 bytes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Varint32(uint v) => v < 0x80 ? 1 : (BitOperations.Log2(v) + 7) / 7;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Varint64(ulong v) => v < 0x80 ? 1 : (BitOperations.Log2(v) + 7) / 7;

    /// <summary>
    /// Sign extension to 64 bits sets the top bit, hence ten bytes, matching WriteInt32.
    /// </summary>
    public static int Int32(int v) => v >= 0 ? Varint32((uint)v) : 10;
    public static int Int64(long v) => Varint64((ulong)v);
    public static int SInt32(int v) => Varint32((uint)((v << 1) ^ (v >> 31)));
    public static int SInt64(long v) => Varint64((ulong)((v << 1) ^ (v >> 63)));

    public static int String(string v)
    {
        int n = v.Length == 0 ? 0 : Encoding.UTF8.GetByteCount(v);
        // An empty string still costs one byte, its zero length.
        return Varint32((uint)n) + n;
    }

    public static int Bytes(byte[] v) => Varint32((uint)v.Length) + v.Length;

    /// <summary>Size of an embedded message with its length prefix; caches the message's sizes for the write.</summary>
    public static int Message(IWireMessage message)
    {
        int n = message.ComputeSize();
        return Varint32((uint)n) + n;
    }

    /// <summary>
    /// A null store counts as zero, as WriteUnknown then writes nothing.
    /// </summary>
    public static int Unknown(IExtension? store) => store?.GetLength() ?? 0;
}
