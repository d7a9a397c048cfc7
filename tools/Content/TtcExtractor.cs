/*
 * Turns one face of a collection into a font of its own in two passes over its table directory.
 * The first checks each table's range and adds up the output size; the second writes new directory
 * entries and copies the tables behind them.
 */
using System.Buffers.Binary;

namespace Tools.Content;

/// <summary>Copies one face of a TrueType collection (.ttc) into a standalone .ttf.</summary>
public static class TtcExtractor
{
    public static byte[] ExtractFace(ReadOnlySpan<byte> ttc, int face)
    {
        if (ttc.Length < 12 || !ttc[..4].SequenceEqual("ttcf"u8)) throw new InvalidDataException("not a font collection");
        int faces = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc[8..]);
        if (face < 0 || face >= faces) throw new ArgumentOutOfRangeException(nameof(face), $"collection has {faces} faces");
        int dir = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc[(12 + 4 * face)..]);
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(ttc[(dir + 4)..]);
        // A 12-byte header plus 16 bytes per directory entry, so 10 tables give 172, where the
        // first table's data starts.
        int headLength = 12 + 16 * numTables;
        var tables = new List<(uint tag, uint sum, int off, int len)>();
        int total = headLength;
        for (int i = 0; i < numTables; i++)
        {
            var r = ttc[(dir + 12 + 16 * i)..];
            var t = (BinaryPrimitives.ReadUInt32BigEndian(r), BinaryPrimitives.ReadUInt32BigEndian(r[4..]),
                (int)BinaryPrimitives.ReadUInt32BigEndian(r[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(r[12..]));
            // A length or offset above int.MaxValue turned negative in the cast; the sum is taken
            // as long so it can't wrap.
            if (t.Item3 < 0 || t.Item4 < 0 || (long)t.Item3 + t.Item4 > ttc.Length) throw new InvalidDataException("font table out of range");
            tables.Add(t);
            // Rounds up to a multiple of 4 (5 becomes 8, 8 stays), and must match the step of at
            // below.
            total += (t.Item4 + 3) & ~3;
        }
        var ttf = new byte[total];
        ttc.Slice(dir, 12).CopyTo(ttf);
        int at = headLength;
        for (int i = 0; i < tables.Count; i++)
        {
            var (tag, sum, off, len) = tables[i];
            var r = ttf.AsSpan(12 + 16 * i);
            BinaryPrimitives.WriteUInt32BigEndian(r, tag);
            BinaryPrimitives.WriteUInt32BigEndian(r[4..], sum);
            BinaryPrimitives.WriteUInt32BigEndian(r[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(r[12..], (uint)len);
            ttc.Slice(off, len).CopyTo(ttf.AsSpan(at));
            at += (len + 3) & ~3;
        }
        return ttf;
    }
}
