/*
 * Answers whether a font can draw a character, from the cmap table in its TrueType bytes. HasGlyph
 * asks the cache; on a font's first lookup Read finds the table, ReadCmap picks a subtable, and
 * Format4 or Format12 turns it into a set of characters. A null set means no usable map was found,
 * and HasGlyph then answers true.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Engine;

namespace Client;

/// <summary>Which characters a TrueType font has glyphs for (its Unicode character map, read once per font).</summary>
public static class FontCoverage
{
    /// <summary>
    /// Keys are weak, so a cached set does not keep its font alive. A null result is cached too, so
    /// an unreadable font is not parsed again.
    /// </summary>
    static readonly ConditionalWeakTable<FontAsset, HashSet<int>?> maps = new();

    /// <summary>False only when the font's map was read and lacks the character; fonts without a readable map cover everything.</summary>
    public static bool HasGlyph(FontAsset font, char c)
    {
        var set = maps.GetValue(font, f => Read(f.Ttf));
        return set == null || set.Contains(c);
    }

    static HashSet<int>? Read(byte[] ttf)
    {
        // Offsets come straight from the font data. A slice past the end throws, and the catch
        // below turns that into null instead of failing the caller.
        try
        {
            if (ttf.Length < 12) return null;
            var s = ttf.AsSpan();
            int tables = BinaryPrimitives.ReadUInt16BigEndian(s[4..]);
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + i * 16;
                if (s.Slice(rec, 4).SequenceEqual("cmap"u8))
                    return ReadCmap(s, (int)BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 8)..]));
            }
            return null;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException) { return null; }
    }

    static HashSet<int>? ReadCmap(ReadOnlySpan<byte> s, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(s[(cmap + 2)..]);
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(s[rec..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(s[(rec + 2)..]);
            int off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 4)..]);
            // Accepts platform 3 with encoding 1 or 10, and platform 0. The first accepted
            // subtable in format 4 or 12 wins; other formats fall through to the next record.
            if (!(platform == 3 && (encoding == 1 || encoding == 10)) && platform != 0) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(s[off..]);
            if (format == 4) return Format4(s, off);
            if (format == 12) return Format12(s, off);
        }
        return null;
    }

    static HashSet<int> Format4(ReadOnlySpan<byte> s, int off)
    {
        var set = new HashSet<int>();
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(s[(off + 6)..]);
        // Four parallel arrays, with 2 padding bytes after the first: for off 0 and segX2 4 they
        // start at 14, 20, 24 and 28.
        int ends = off + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int k = 0; k < segX2 / 2; k++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(s[(ends + 2 * k)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + 2 * k)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(s[(deltas + 2 * k)..]);
            int range = BinaryPrimitives.ReadUInt16BigEndian(s[(ranges + 2 * k)..]);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Wraps at 65536: character 65 with delta -29 gives glyph 36.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range value is a byte distance from its own array entry, so that entry's
                    // position is part of the sum.
                    int at = ranges + 2 * k + range + 2 * (c - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }

    static HashSet<int> Format12(ReadOnlySpan<byte> s, int off)
    {
        var set = new HashSet<int>();
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(off + 12)..]);
        for (int g = 0; g < groups; g++)
        {
            int rec = off + 16 + g * 12;
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(s[rec..]);
            int end = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 4)..]);
            // Stops at 0xFFFF because HasGlyph looks up a single char; a group starting above that
            // adds nothing.
            for (int c = start; c <= end && c <= 0xFFFF; c++) set.Add(c);
        }
        return set;
    }
}
