using System.Text;

namespace Engine;

/// <summary>CRC-32 (IEEE 802.3, reflected, polynomial 0xEDB88320): bundle tables, journals, PNG chunks, name hashes.</summary>
public static class Crc32
{
    static readonly uint[] table = Build();

    static uint[] Build()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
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
