using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;
using ProtoBuf;

namespace Protocol;

/// <summary>
/// Reads protocol-buffer fields from a span for the generated <see cref="IWireMessage.MergeFrom"/> code. Every read
/// checks the current limit (the end of the payload or of the embedded message being read) and fails with a
/// <see cref="WireFormatException"/>. A field accepts the wire types protobuf-net accepts for it: varint kinds
/// also read fixed32/fixed64 values, floats and doubles read either width, repeated scalars read packed runs.
/// </summary>
public ref struct WireReader
{
    /// <summary>Nesting of embedded messages and groups a payload may have.</summary>
    public const int MaxDepth = 100;

    private readonly ReadOnlySpan<byte> buffer;
    private int pos;
    private int limit;
    private int depth;

    public WireReader(ReadOnlySpan<byte> payload)
    {
        buffer = payload;
        limit = payload.Length;
    }

    public readonly int Position => pos;

    /// <summary>The next field's key (field number &lt;&lt; 3 | wire type), or 0 at the limit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint ReadTag()
    {
        if (pos >= limit) return 0;
        uint tag = buffer[pos];
        if (tag < 0x80) pos++;
        else tag = ReadKeySlow();
        if (tag < 8) throw Fail("field number 0");
        return tag;
    }

    private uint ReadKeySlow()
    {
        ulong v = ReadVarint64();
        if (v > uint.MaxValue) throw Fail("field key out of range");
        return (uint)v;
    }

    // ---- varints ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ulong ReadVarint64()
    {
        if (pos < limit && buffer[pos] < 0x80) return buffer[pos++];
        return ReadVarint64Slow();
    }

    private ulong ReadVarint64Slow()
    {
        ulong result = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (pos >= limit) throw Fail("varint cut short");
            byte b = buffer[pos++];
            if (shift == 63 && b > 1) throw Fail("varint out of range");
            result |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return result;
        }
        throw Fail("varint longer than ten bytes");
    }

    /// <summary>A varint of at most 32 bits, or a negative 32-bit value sign-extended to ten bytes.</summary>
    private uint ReadVarint32()
    {
        int start = pos;
        ulong v = ReadVarint64();
        if (v <= uint.MaxValue) return (uint)v;
        if (pos - start == 10 && (long)v < 0 && (long)v >= int.MinValue) return (uint)v;
        throw Fail("varint out of the range of 32 bits");
    }

    // ---- scalars: wire type given by the key ----

    public int ReadInt32(uint tag) => (tag & 7) switch
    {
        0 => (int)ReadVarint32(),
        5 => (int)ReadRawFixed32(),
        1 => Int32From64((long)ReadRawFixed64()),
        _ => throw WrongType(tag),
    };

    public uint ReadUInt32(uint tag) => (tag & 7) switch
    {
        0 => ReadVarint32(),
        5 => ReadRawFixed32(),
        1 => UInt32From64(ReadRawFixed64()),
        _ => throw WrongType(tag),
    };

    public long ReadInt64(uint tag) => (tag & 7) switch
    {
        0 => (long)ReadVarint64(),
        5 => (int)ReadRawFixed32(),
        1 => (long)ReadRawFixed64(),
        _ => throw WrongType(tag),
    };

    public ulong ReadUInt64(uint tag) => (tag & 7) switch
    {
        0 => ReadVarint64(),
        5 => ReadRawFixed32(),
        1 => ReadRawFixed64(),
        _ => throw WrongType(tag),
    };

    public int ReadSInt32(uint tag)
    {
        if ((tag & 7) != 0) return ReadInt32(tag);
        uint n = ReadVarint32();
        return (int)(n >> 1) ^ -(int)(n & 1);
    }

    public long ReadSInt64(uint tag)
    {
        if ((tag & 7) != 0) return ReadInt64(tag);
        ulong n = ReadVarint64();
        return (long)(n >> 1) ^ -(long)(n & 1);
    }

    public bool ReadBool(uint tag) => ReadUInt32(tag) != 0;

    public float ReadFloat(uint tag) => (tag & 7) switch
    {
        5 => BitConverter.Int32BitsToSingle((int)ReadRawFixed32()),
        1 => (float)BitConverter.Int64BitsToDouble((long)ReadRawFixed64()),
        _ => throw WrongType(tag),
    };

    public double ReadDouble(uint tag) => (tag & 7) switch
    {
        1 => BitConverter.Int64BitsToDouble((long)ReadRawFixed64()),
        5 => BitConverter.Int32BitsToSingle((int)ReadRawFixed32()),
        _ => throw WrongType(tag),
    };

    public uint ReadFixed32(uint tag) => (tag & 7) == 5 ? ReadRawFixed32() : ReadUInt32(tag);
    public ulong ReadFixed64(uint tag) => (tag & 7) == 1 ? ReadRawFixed64() : ReadUInt64(tag);
    public int ReadSFixed32(uint tag) => (tag & 7) == 5 ? (int)ReadRawFixed32() : ReadInt32(tag);
    public long ReadSFixed64(uint tag) => (tag & 7) == 1 ? (long)ReadRawFixed64() : ReadInt64(tag);

    private readonly int Int32From64(long v) => v is >= int.MinValue and <= int.MaxValue ? (int)v : throw Fail("value out of range");
    private readonly uint UInt32From64(ulong v) => v <= uint.MaxValue ? (uint)v : throw Fail("value out of range");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint ReadRawFixed32()
    {
        if (limit - pos < 4) throw Fail("fixed32 cut short");
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(buffer.Slice(pos, 4));
        pos += 4;
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ulong ReadRawFixed64()
    {
        if (limit - pos < 8) throw Fail("fixed64 cut short");
        ulong v = BinaryPrimitives.ReadUInt64LittleEndian(buffer.Slice(pos, 8));
        pos += 8;
        return v;
    }

    // ---- length-delimited ----

    private int ReadLength()
    {
        ulong n = ReadVarint64();
        if (n > (ulong)(limit - pos)) throw Fail("length past the end");
        return (int)n;
    }

    public string ReadString(uint tag)
    {
        if ((tag & 7) != 2) throw WrongType(tag);
        int n = ReadLength();
        if (n == 0) return "";
        var s = Encoding.UTF8.GetString(buffer.Slice(pos, n));
        pos += n;
        return s;
    }

    public byte[] ReadBytes(uint tag)
    {
        if ((tag & 7) != 2) throw WrongType(tag);
        int n = ReadLength();
        var b = buffer.Slice(pos, n).ToArray();
        pos += n;
        return b;
    }

    /// <summary>Merges one embedded message into <paramref name="message"/>.</summary>
    public void ReadMessage(uint tag, IWireMessage message)
    {
        if ((tag & 7) != 2) throw WrongType(tag);
        int n = ReadLength();
        if (++depth > MaxDepth) throw Fail("messages nested too deep");
        int outer = limit;
        limit = pos + n;
        message.MergeFrom(ref this);
        limit = outer;
        depth--;
    }

    /// <summary>
    /// For a repeated scalar whose key says length-delimited: sets the limit to the end of the packed run and returns
    /// the outer limit for <see cref="EndPacked"/>; loop while <see cref="InPacked"/>.
    /// </summary>
    public int BeginPacked()
    {
        int n = ReadLength();
        int outer = limit;
        limit = pos + n;
        return outer;
    }

    public readonly bool InPacked => pos < limit;

    public void EndPacked(int outer) => limit = outer;

    // ---- fields the message does not declare ----

    /// <summary>
    /// Moves an undeclared field into the message's extension store, as protobuf-net keeps it: the key, varints and
    /// lengths in their shortest form, groups field by field.
    /// </summary>
    public void KeepUnknown(uint tag, ref IExtension? store)
    {
        var ext = Extensible.GetExtensionObject(ref store, true);
        var stream = ext.BeginAppend();
        bool done = false;
        try
        {
            Copy(tag, stream);
            done = true;
        }
        finally { ext.EndAppend(stream, done); }
    }

    private void Copy(uint tag, Stream to)
    {
        Put(to, tag);
        switch (tag & 7)
        {
            case 0: Put(to, ReadVarint64()); break;
            case 1: ReadRawFixed64(); to.Write(buffer.Slice(pos - 8, 8)); break;
            case 2:
                int n = ReadLength();
                Put(to, (uint)n);
                to.Write(buffer.Slice(pos, n));
                pos += n;
                break;
            case 3:
                if (++depth > MaxDepth) throw Fail("groups nested too deep");
                while (true)
                {
                    uint t = ReadTag();
                    if (t == 0) throw Fail("group never closed");
                    if ((t & 7) == 4)
                    {
                        if (t >> 3 != tag >> 3) throw Fail("group end does not match its start");
                        Put(to, t);
                        break;
                    }
                    Copy(t, to);
                }
                depth--;
                break;
            case 4: throw Fail("end of a group that was not started");
            case 5: ReadRawFixed32(); to.Write(buffer.Slice(pos - 4, 4)); break;
            default: throw Fail($"wire type {tag & 7}");
        }
    }

    private static void Put(Stream to, ulong v)
    {
        Span<byte> b = stackalloc byte[10];
        int n = 0;
        while (v >= 0x80) { b[n++] = (byte)(v | 0x80); v >>= 7; }
        b[n++] = (byte)v;
        to.Write(b[..n]);
    }

    private readonly WireFormatException WrongType(uint tag) =>
        Fail($"field {tag >> 3} declared with another wire type than {tag & 7}");

    private readonly WireFormatException Fail(string what) => new($"{what} at byte {pos}");
}
