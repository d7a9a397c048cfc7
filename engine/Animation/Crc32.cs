/*
 * Computes a table-driven, bit-reflected CRC-32 over the UTF-8 bytes of a string, with the table
 * built once for the whole program.
 */
using System.Text;

namespace Engine;

/// <summary>CRC-32 (IEEE), for name hashes.</summary>
static class Crc32
{
    static readonly uint[] table = MakeTable();

    static uint[] MakeTable()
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

    public static uint Of(string s)
    {
        // Names up to 256 UTF-16 units are encoded on the stack; longer ones take a heap array.
        Span<byte> buf = s.Length <= 256 ? stackalloc byte[Encoding.UTF8.GetMaxByteCount(s.Length)] : new byte[Encoding.UTF8.GetMaxByteCount(s.Length)];
        int n = Encoding.UTF8.GetBytes(s, buf);
        uint c = 0xFFFFFFFFu;
        for (int i = 0; i < n; i++) c = table[(c ^ buf[i]) & 0xFF] ^ (c >> 8);
        return ~c;
    }
}
