using ProtoBuf;

namespace Protocol;

/// <summary>A payload that could not be decoded (truncated, or not the message it claims to be).</summary>
public sealed class ProtoDecodeException(string message, Exception inner) : Exception(message, inner);

/// <summary>Encodes and decodes generated message objects; any decoding failure is a <see cref="ProtoDecodeException"/>.</summary>
public static class ProtoCodec
{
    /// <summary>The payload of <paramref name="message"/>; a missing message gives an empty payload.</summary>
    public static byte[] Encode(object? message)
    {
        if (message == null) return [];
        using var ms = new MemoryStream();
        Serializer.NonGeneric.Serialize(ms, message);
        return ms.ToArray();
    }

    /// <summary>Writes the payload of <paramref name="message"/> at the stream's position.</summary>
    public static void Encode(Stream into, object? message)
    {
        if (message != null) Serializer.NonGeneric.Serialize(into, message);
    }

    public static T Decode<T>(ReadOnlySpan<byte> payload) => (T)Decode(typeof(T), payload);

    public static object Decode(Type type, ReadOnlySpan<byte> payload)
    {
        ArgumentNullException.ThrowIfNull(type);
        try
        {
            return ProtoBuf.Meta.RuntimeTypeModel.Default.Deserialize(type, payload);
        }
        catch (Exception e) when (e is ProtoException or EndOfStreamException or IOException
                                      or InvalidOperationException or OverflowException or ArgumentException)
        {
            throw new ProtoDecodeException($"cannot decode {type.FullName} from {payload.Length} bytes: {e.Message}", e);
        }
    }
}
