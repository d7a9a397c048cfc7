namespace Scripting.Pb;

/// <summary>
/// Walks a FileDescriptorSet in reading order, as the reference's loader parses it before it loads anything, and
/// finds the first read that fails: a length past its record, a cut varint, an invalid wire type, a stray or
/// mismatched group end. Its position (right after the tag whose value could not be read) is what <c>pb.load</c>
/// reports, ahead of a nameless type met later.
/// </summary>
internal static class PbLoadCheck
{
    enum Kind { Set, File, Message, Field, Enum, EnumValue, Options, Oneof }

    /// <summary>The 0-based offset where reading failed, or −1 when every read succeeds.</summary>
    public static int FirstError(ReadOnlySpan<byte> data) => Walk(data, 0, data.Length, Kind.Set);

    static int Walk(ReadOnlySpan<byte> d, int p, int end, Kind kind)
    {
        while (p < end)
        {
            if (!Varint(d, ref p, end, out ulong tag)) return -1; // a cut last tag ends the record
            int num = (int)(uint)(tag >> 3), wt = (int)(tag & 7);
            int at = p;
            if (wt == 2)
            {
                if (!Varint(d, ref p, end, out ulong n) || n > (ulong)(end - p)) return at;
                int bodyEnd = p + (int)n;
                if (Nested(kind, num) is { } inner)
                {
                    int bad = Walk(d, p, bodyEnd, inner);
                    if (bad >= 0) return bad;
                }
                p = bodyEnd;
            }
            else if (!Skip(d, ref p, end, num, wt)) return at;
        }
        return -1;
    }

    /// <summary>The records the loader reads into (the others are skipped whole).</summary>
    static Kind? Nested(Kind kind, int num) => (kind, num) switch
    {
        (Kind.Set, 1) => Kind.File,
        (Kind.File, 4) or (Kind.Message, 3) => Kind.Message,
        (Kind.File, 5) or (Kind.Message, 4) => Kind.Enum,
        (Kind.File, 7) or (Kind.Message, 2) or (Kind.Message, 6) => Kind.Field,
        (Kind.Message, 7) or (Kind.Field, 8) => Kind.Options,
        (Kind.Message, 8) => Kind.Oneof,
        (Kind.Enum, 2) => Kind.EnumValue,
        _ => null,
    };

    static bool Skip(ReadOnlySpan<byte> d, ref int p, int end, int num, int wt)
    {
        int start = p;
        bool ok = wt switch
        {
            0 => Varint(d, ref p, end, out _),
            1 => Advance(ref p, end, 8),
            5 => Advance(ref p, end, 4),
            2 => Varint(d, ref p, end, out ulong n) && n <= (ulong)(end - p) && Advance(ref p, end, (int)n),
            3 => Group(d, ref p, end, num),
            _ => false, // a group end with no group open, and the wire types 6 and 7
        };
        if (!ok) p = start;
        return ok;
    }

    static bool Group(ReadOnlySpan<byte> d, ref int p, int end, int num)
    {
        while (Varint(d, ref p, end, out ulong tag))
        {
            int n = (int)(uint)(tag >> 3), wt = (int)(tag & 7);
            if (wt == 4) return n == num;
            if (!Skip(d, ref p, end, n, wt)) return false;
        }
        return false;
    }

    static bool Advance(ref int p, int end, int n)
    {
        if (end - p < n) return false;
        p += n;
        return true;
    }

    static bool Varint(ReadOnlySpan<byte> d, ref int p, int end, out ulong v)
    {
        v = 0;
        int q = p;
        for (int shift = 0; shift < 70 && q < end; shift += 7)
        {
            byte b = d[q++];
            if (shift < 64) v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) { p = q; return true; }
        }
        return false;
    }
}
