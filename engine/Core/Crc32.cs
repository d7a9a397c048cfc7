using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>CRC-32 (IEEE 802.3, reflected, polynomial 0xEDB88320): bundle tables, journals, PNG chunks, name hashes.</summary>
/// <remarks>Eight bytes per step through eight tables (table k gives the CRC of a byte followed by k zero bytes), so
/// the script package's entries and bundle tables are checked at memory speed rather than one table lookup per byte.</remarks>
public static class Crc32
{
    const int Tables = 8;
    static readonly uint[] table = Build();

    static uint[] Build()
    {
        var t = new uint[256 * Tables];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        for (int k = 1; k < Tables; k++)
            for (int i = 0; i < 256; i++)
            {
                uint prev = t[(k - 1) * 256 + i];
                t[k * 256 + i] = t[prev & 0xFF] ^ (prev >> 8);
            }
        return t;
    }

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        ReadOnlySpan<uint> t = table;
        int i = 0;
        for (int end = data.Length - 8; i <= end; i += 8)
        {
            uint lo = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(i, 4)) ^ c;
            uint hi = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(i + 4, 4));
            c = t[7 * 256 + (int)(lo & 0xFF)] ^ t[6 * 256 + (int)((lo >> 8) & 0xFF)]
              ^ t[5 * 256 + (int)((lo >> 16) & 0xFF)] ^ t[4 * 256 + (int)(lo >> 24)]
              ^ t[3 * 256 + (int)(hi & 0xFF)] ^ t[2 * 256 + (int)((hi >> 8) & 0xFF)]
              ^ t[256 + (int)((hi >> 16) & 0xFF)] ^ t[(int)(hi >> 24)];
        }
        for (; i < data.Length; i++) c = t[(int)((c ^ data[i]) & 0xFF)] ^ (c >> 8);
        return ~c;
    }

    /// <summary>The CRC of a text's UTF-8 bytes.</summary>
    public static uint Of(string s)
    {
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        Span<byte> buf = max <= 1024 ? stackalloc byte[max] : new byte[max];
        return Compute(buf[..Encoding.UTF8.GetBytes(s, buf)]);
    }
}
