using Engine;
using System.Buffers.Binary;
using System.Text;

namespace Client;

/// <summary>Kinds of named entries in a bundle.</summary>
public enum KbndKind : byte
{
    Template = 1,   // scene-object tree with components, as JSON
    Texture = 2,    // PNG
    Model = 3,      // GLB with meshes, skeleton and clips
    Audio = 4,      // WAV or OGG
    Font = 5,       // TTF
    Bytes = 6,      // raw bytes
    Clip = 7,       // GLB holding one animation clip
    Mesh = 8,       // collision triangles ("KMSH")
    NavMesh = 9,    // navigation mesh ("KNAV")
}

public readonly record struct KbndEntry(string name, KbndKind kind, ReadOnlyMemory<byte> data);

/// <summary>A bundle file that cannot be read: truncated, damaged, scrambled or of another build.</summary>
public sealed class KbndFormatException(string message) : IOException(message);

/// <summary>
/// The bundle container. Layout (little-endian): the 32-byte head (<see cref="AssetBundleEncrypt.AssetHead"/>:
/// magic "KBND", format version, build tag), entry count (u32), file length (u32), CRC-32 of every byte from
/// offset 44 on (u32), then per entry: name length (u16), UTF-8 name, kind (u8), data offset (u32), data
/// length (u32); then the entry data.
/// </summary>
public static class KbndFormat
{
    public const int HeadLength = 32, TableStart = 44;
    public const ushort Version = 1;
    static readonly byte[] magic = "KBND"u8.ToArray();

    public static byte[] Write(IReadOnlyList<KbndEntry> entries)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        int tableLength = 0;
        foreach (var e in entries)
        {
            if (string.IsNullOrEmpty(e.name)) throw new ArgumentException("bundle entry without a name");
            if (!names.Add(e.name)) throw new ArgumentException("duplicate bundle entry: " + e.name);
            int n = Encoding.UTF8.GetByteCount(e.name);
            if (n > ushort.MaxValue) throw new ArgumentException("bundle entry name too long: " + e.name);
            tableLength += 2 + n + 1 + 4 + 4;
        }
        long total = TableStart + tableLength + entries.Sum(e => (long)e.data.Length);
        if (total > int.MaxValue) throw new ArgumentException("bundle too large");
        var buf = new byte[total];
        AssetBundleEncrypt.AssetHead.CopyTo(buf, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(buf.AsSpan(32), (uint)entries.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(buf.AsSpan(36), (uint)total);
        int p = TableStart, d = TableStart + tableLength;
        foreach (var e in entries)
        {
            int n = Encoding.UTF8.GetBytes(e.name, buf.AsSpan(p + 2));
            BinaryPrimitives.WriteUInt16LittleEndian(buf.AsSpan(p), (ushort)n);
            p += 2 + n;
            buf[p++] = (byte)e.kind;
            BinaryPrimitives.WriteUInt32LittleEndian(buf.AsSpan(p), (uint)d); p += 4;
            BinaryPrimitives.WriteUInt32LittleEndian(buf.AsSpan(p), (uint)e.data.Length); p += 4;
            e.data.Span.CopyTo(buf.AsSpan(d));
            d += e.data.Length;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(buf.AsSpan(40), Crc32.Compute(buf.AsSpan(TableStart)));
        return buf;
    }

    /// <summary>Reads the entry table; entry data are slices of <paramref name="bytes"/>.</summary>
    public static List<KbndEntry> Read(ReadOnlyMemory<byte> bytes)
    {
        var s = bytes.Span;
        if (s.Length < TableStart) throw new KbndFormatException($"bundle truncated: {s.Length} bytes, the head alone takes {TableStart}");
        CheckHead(s);
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(s[32..]);
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(s[36..]);
        if (length != s.Length)
            throw new KbndFormatException(length > s.Length
                ? $"bundle truncated: {s.Length} of {length} bytes"
                : $"bundle length mismatch: {s.Length} bytes, head says {length}");
        if (Crc32.Compute(s[TableStart..]) != BinaryPrimitives.ReadUInt32LittleEndian(s[40..]))
            throw new KbndFormatException("bundle damaged: checksum mismatch");
        var list = new List<KbndEntry>((int)Math.Min(count, 4096));
        int p = TableStart;
        for (uint i = 0; i < count; i++)
        {
            if (p + 2 > s.Length) throw Bad(i, "table runs past the end");
            int n = BinaryPrimitives.ReadUInt16LittleEndian(s[p..]);
            if (p + 2 + n + 9 > s.Length) throw Bad(i, "table runs past the end");
            string name = Encoding.UTF8.GetString(s.Slice(p + 2, n));
            p += 2 + n;
            byte kind = s[p++];
            if (kind < (byte)KbndKind.Template || kind > (byte)KbndKind.NavMesh) throw Bad(i, $"unknown kind {kind} of '{name}'");
            uint off = BinaryPrimitives.ReadUInt32LittleEndian(s[p..]); p += 4;
            uint len = BinaryPrimitives.ReadUInt32LittleEndian(s[p..]); p += 4;
            if (off < TableStart || (ulong)off + len > (ulong)s.Length) throw Bad(i, $"data of '{name}' out of range");
            list.Add(new KbndEntry(name, (KbndKind)kind, bytes.Slice((int)off, (int)len)));
        }
        return list;
    }

    /// <summary>Checks the first 32 bytes against this build's bundle head.</summary>
    public static void CheckHead(ReadOnlySpan<byte> s)
    {
        if (s.Length < HeadLength) throw new KbndFormatException($"bundle truncated: {s.Length} bytes");
        if (!s[..4].SequenceEqual(magic))
            throw new KbndFormatException(s[..14].SequenceEqual(AssetBundleEncrypt.VarnHead)
                ? "bundle is scrambled: descramble it before loading"
                : "not a bundle: bad magic");
        ushort v = BinaryPrimitives.ReadUInt16LittleEndian(s[4..]);
        if (v != Version) throw new KbndFormatException($"bundle format version {v}, this build reads {Version}");
        if (!s[..HeadLength].SequenceEqual(AssetBundleEncrypt.AssetHead))
            throw new KbndFormatException("bundle head does not match this build");
    }

    static KbndFormatException Bad(uint i, string what) => new($"bundle damaged: entry {i}: {what}");
}
