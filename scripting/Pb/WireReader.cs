/*
 * Walks one span of protobuf wire data with a forward cursor shared by its reads: a caller takes a
 * tag with Varint, then the read or Skip that fits its wire type, and a failure throws without
 * moving the cursor back.
 */
namespace Scripting.Pb;

/// <summary>Reads protobuf wire data; a truncated or malformed payload throws <see cref="ScriptError"/>.</summary>
internal ref struct WireReader
{
    readonly ReadOnlySpan<byte> data;
    int pos;

    public WireReader(ReadOnlySpan<byte> data) { this.data = data; pos = 0; }

    public bool AtEnd => pos >= data.Length;

    public ulong Varint()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (pos >= data.Length) throw new ScriptError("truncated message (varint)");
            byte b = data[pos++];
            // The lowest seven bits come first: AC 02 gives 0x2C + (2 << 7) = 300. In a tenth byte
            // (shift 63) only the lowest bit survives.
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new ScriptError("malformed varint");
    }

    public uint Fixed32()
    {
        if (data.Length - pos < 4) throw new ScriptError("truncated message (fixed32)");
        uint v = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data[pos..]);
        pos += 4;
        return v;
    }

    public ulong Fixed64()
    {
        if (data.Length - pos < 8) throw new ScriptError("truncated message (fixed64)");
        ulong v = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(data[pos..]);
        pos += 8;
        return v;
    }

    public ReadOnlySpan<byte> Bytes()
    {
        ulong n = Varint();
        // Compared as ulong before the cast, so a length above int.MaxValue throws instead of
        // turning negative.
        if (n > (ulong)(data.Length - pos)) throw new ScriptError("truncated message (length-delimited field)");
        var s = data.Slice(pos, (int)n);
        pos += (int)n;
        return s;
    }

    public void Skip(int wireType)
    {
        switch (wireType)
        {
            case 0: Varint(); break;
            case 1: Fixed64(); break;
            case 2: Bytes(); break;
            case 5: Fixed32(); break;
            // Group tags (3 and 4) land here too, unlike in PbReader.
            default: throw new ScriptError($"unsupported wire type {wireType}");
        }
    }
}
