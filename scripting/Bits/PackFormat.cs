namespace Scripting.Bits;

public static partial class LuaTablePackWrap
{
    /// <summary>Type bytes of the packed table format.</summary>
    public enum DATATYPE : byte
    {
        TypeBoolean = 0,
        TypeUint8 = 1,
        TypeUint16 = 2,
        TypeUint32 = 3,
        TypeDouble = 4,
        TypeString = 5,
        TypeTable = 6,
        TypeTableTail = 7,
        TypeEnd = 8,
        TypeString8 = 9,
        TypeString16 = 10,
    }

    /// <summary>The version the writers put first (bytes 01 01 00 00).</summary>
    public const int packVersion = 257;

    /// <summary>Depths 0 to 19 are allowed.</summary>
    public const int MaxDepth = 19;
}

/// <summary>A little-endian reader over packed bytes; reading past the end throws.</summary>
internal sealed class PackReader
{
    readonly byte[] data;

    public PackReader(byte[] data, int start = 0) { this.data = data; Position = start; }

    public int Position { get; private set; }
    public int Length => data.Length;
    public bool AtEnd => Position >= data.Length;

    ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || data.Length - Position < n)
            throw new EndOfStreamException($"ByteStream: {n} bytes needed at offset {Position}, {data.Length - Position} left");
        var span = data.AsSpan(Position, n);
        Position += n;
        return span;
    }

    public byte Byte() => Take(1)[0];
    public ushort UInt16() => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public uint UInt32() => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public double Double() => System.Buffers.Binary.BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
    public ReadOnlySpan<byte> Bytes(int n) => Take(n);
}

/// <summary>The escape layer: eight byte values become '=' and a letter, so packed bytes hold no zero, line break, quote or backslash.</summary>
public static class PackEscape
{
    const byte Esc = 0x3D;
    static readonly byte[] Raw = { 0x00, 0x0A, 0x0D, 0x1A, 0x22, 0x27, 0x3D, 0x5C };
    static readonly byte[] Second = { (byte)'0', (byte)'n', (byte)'r', (byte)'Z', (byte)'Q', (byte)'q', (byte)'=', (byte)'S' };

    public static byte[] Escape(ReadOnlySpan<byte> body)
    {
        var output = new List<byte>(body.Length + 16);
        foreach (byte b in body)
        {
            int k = Array.IndexOf(Raw, b);
            if (k < 0) output.Add(b);
            else { output.Add(Esc); output.Add(Second[k]); }
        }
        return output.ToArray();
    }

    /// <summary>Undoes the layer; '=' before an unknown byte drops both; a '=' as the last byte is malformed.</summary>
    public static byte[] Unescape(ReadOnlySpan<byte> data)
    {
        var output = new List<byte>(data.Length);
        for (int i = 0; i < data.Length; i++)
        {
            if (data[i] != Esc) { output.Add(data[i]); continue; }
            if (i + 1 >= data.Length) throw new FormatException("escaped data ends with '='");
            int k = Array.IndexOf(Second, data[++i]);
            if (k >= 0) output.Add(Raw[k]);
        }
        return output.ToArray();
    }
}
