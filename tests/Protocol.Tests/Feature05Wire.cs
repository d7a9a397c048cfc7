/*
 * Wraps protobuf-net's non-generic serializer for messages whose type is known only at run time,
 * and converts between bytes and space-separated hex.
 */
using ProtoBuf;

namespace Protocol.Tests;

/// <summary>Encode/decode through protobuf-net and hex formatting for the feature message tests.</summary>
internal static class Feature05Wire
{
    public static byte[] Encode(object message)
    {
        using var ms = new MemoryStream();
        Serializer.NonGeneric.Serialize(ms, message);
        return ms.ToArray();
    }

    public static object Decode(Type type, byte[] payload)
    {
        using var ms = new MemoryStream(payload);
        return Serializer.NonGeneric.Deserialize(type, ms);
    }

    public static T Decode<T>(string hex) => (T)Decode(typeof(T), Bytes(hex));

    public static string Hex(byte[] bytes) => string.Join(" ", bytes.Select(b => b.ToString("X2")));

    /// <summary>
    /// Splitting an empty text still yields one empty piece, which Convert.ToByte rejects, hence
    /// the separate case for an empty payload.
    /// </summary>
    public static byte[] Bytes(string hex) =>
        hex.Length == 0 ? [] : hex.Split(' ').Select(h => Convert.ToByte(h, 16)).ToArray();
}
