using System.Buffers.Binary;

namespace Tools;

/// <summary>One game frame as the server sees it: id and payload (the header's length and constant are not checked).</summary>
public readonly record struct GameFrame(ushort Id, byte[] Payload)
{
    public const int HeaderSize = 10;
    public const int Constant = 188;

    /// <summary>The frame bytes: id, payload length + 10, 188 (all little-endian), payload.</summary>
    public static byte[] Build(ushort id, ReadOnlySpan<byte> payload)
    {
        var b = new byte[HeaderSize + payload.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(b, id);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(2), payload.Length + HeaderSize);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(6), Constant);
        payload.CopyTo(b.AsSpan(HeaderSize));
        return b;
    }

    public static bool TryParse(ReadOnlySpan<byte> message, out GameFrame frame)
    {
        frame = default;
        if (message.Length < HeaderSize) return false;
        frame = new GameFrame(BinaryPrimitives.ReadUInt16LittleEndian(message), message[HeaderSize..].ToArray());
        return true;
    }
}
