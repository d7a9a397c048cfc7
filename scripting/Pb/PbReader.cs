using System.Buffers.Binary;

namespace Scripting.Pb;

/// <summary>A malformed value met while reading protobuf data, with the reference library's text.</summary>
internal sealed class PbReadError(string message) : Exception(message)
{
    /// <summary>The 0-based offset in the whole input where the failed read began.</summary>
    public int At { get; init; } = -1;
}

/// <summary>Reads protobuf wire data; offsets in errors are 1-based from <c>origin</c> (the start of the whole input).</summary>
internal ref struct PbReader
{
    readonly ReadOnlySpan<byte> data;
    readonly int origin;
    public int Pos;

    public PbReader(ReadOnlySpan<byte> data, int origin = 0) { this.data = data; this.origin = origin; Pos = 0; }

    public readonly bool AtEnd => Pos >= data.Length;
    public readonly int Offset => origin + Pos + 1;
    public readonly int Remaining => data.Length - Pos;

    public bool TryVarint(out ulong v)
    {
        v = 0;
        int p = Pos;
        for (int shift = 0; shift < 70 && p < data.Length; shift += 7)
        {
            byte b = data[p++];
            if (shift < 64) v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) { Pos = p; return true; }
        }
        return false;
    }

    public ulong Varint()
    {
        if (!TryVarint(out ulong v)) throw new PbReadError($"invalid varint value at offset {Offset}") { At = origin + Pos };
        return v;
    }

    /// <summary>The next tag; false at the end or on a truncated tag.</summary>
    public bool TryTag(out int number, out int wireType)
    {
        number = wireType = 0;
        if (AtEnd || !TryVarint(out ulong t)) return false;
        number = (int)(uint)(t >> 3);
        wireType = (int)(t & 7);
        return true;
    }

    public uint Fixed32()
    {
        if (Remaining < 4) throw new PbReadError($"invalid fixed32 value at offset {Offset}") { At = origin + Pos };
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(data[Pos..]);
        Pos += 4;
        return v;
    }

    public ulong Fixed64()
    {
        if (Remaining < 8) throw new PbReadError($"invalid fixed64 value at offset {Offset}") { At = origin + Pos };
        ulong v = BinaryPrimitives.ReadUInt64LittleEndian(data[Pos..]);
        Pos += 8;
        return v;
    }

    public ReadOnlySpan<byte> Bytes() => Bytes(out _);

    /// <summary>A length-delimited value; <paramref name="start"/> is its offset in this reader's data.</summary>
    public ReadOnlySpan<byte> Bytes(out int start)
    {
        int at = Offset, begin = origin + Pos;
        if (!TryVarint(out ulong n)) throw new PbReadError($"invalid bytes length: 0 (at offset {at})") { At = begin };
        if (n > int.MaxValue) throw new PbReadError($"invalid bytes length: {n} (at offset {at})") { At = begin };
        if ((int)n > Remaining) throw new PbReadError($"unfinished bytes (len {n} at offset {Offset})") { At = begin };
        start = Pos;
        var s = data.Slice(Pos, (int)n);
        Pos += (int)n;
        return s;
    }

    public readonly int Origin => origin;

    /// <summary>A reader over the next length-delimited value, its offsets counted in the whole input.</summary>
    public PbReader Sub()
    {
        var body = Bytes(out int start);
        return new PbReader(body, origin + start);
    }

    public void Skip(int wireType)
    {
        if (!TrySkip(wireType)) throw new PbReadError($"invalid {PbWire.WireName(wireType)} value at offset {Offset}") { At = origin + Pos };
    }

    /// <summary>Skips one value of the wire type; false (nothing consumed) when it is malformed or the wire type is invalid.</summary>
    public bool TrySkip(int wireType)
    {
        int p = Pos;
        switch (wireType)
        {
            case 0: if (TryVarint(out _)) return true; break;
            case 1: if (Remaining >= 8) { Pos += 8; return true; } break;
            case 5: if (Remaining >= 4) { Pos += 4; return true; } break;
            case 2:
                if (TryVarint(out ulong n) && n <= (ulong)Remaining) { Pos += (int)n; return true; }
                break;
            case 3: // a group: skip to its end tag
                while (TryTag(out int num, out int wt))
                {
                    if (wt == 4) return true;
                    if (!TrySkip(wt)) break;
                }
                break;
            case 4: return true;
        }
        Pos = p;
        return false;
    }
}
