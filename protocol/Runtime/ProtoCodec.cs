using ProtoBuf;
using ProtoBuf.Meta;

namespace Protocol;

/// <summary>A payload that could not be decoded (truncated, or not the message it claims to be).</summary>
public sealed class ProtoDecodeException(string message, Exception inner) : Exception(message, inner);

/// <summary>
/// Encodes and decodes generated message objects; any decoding failure is a <see cref="ProtoDecodeException"/>.
/// Message types given to <see cref="Precompile"/> use one fully compiled serializer model (about twice as
/// fast as protobuf-net's default model, at a one-time cost of a few milliseconds per type); the rest use
/// the default model.
/// </summary>
public static class ProtoCodec
{
    private static volatile Dictionary<Type, TypeModel> compiled = new();
    private static readonly object compileLock = new();

    /// <summary>Compiles one serializer model for <paramref name="roots"/> and the messages they embed.</summary>
    public static void Precompile(IEnumerable<Type> roots)
    {
        var list = roots.Where(t => t != null).Distinct().ToList();
        if (list.Count == 0) return;
        lock (compileLock)
        {
            var model = RuntimeTypeModel.Create();
            foreach (var t in list) model.Add(t, true);
            var typeModel = model.Compile();
            var next = new Dictionary<Type, TypeModel>(compiled);
            foreach (var t in list) next[t] = typeModel;
            compiled = next;
        }
    }

    private static TypeModel ModelFor(Type t) => compiled.TryGetValue(t, out var m) ? m : RuntimeTypeModel.Default;

    /// <summary>The payload of <paramref name="message"/>; a missing message gives an empty payload.</summary>
    public static byte[] Encode(object? message)
    {
        if (message == null) return [];
        using var ms = new MemoryStream();
        ModelFor(message.GetType()).Serialize(ms, message);
        return ms.ToArray();
    }

    /// <summary>Writes the payload of <paramref name="message"/> at the stream's position.</summary>
    public static void Encode(Stream into, object? message)
    {
        if (message != null) ModelFor(message.GetType()).Serialize(into, message);
    }

    public static T Decode<T>(ReadOnlyMemory<byte> payload) => (T)Decode(typeof(T), payload);

    public static object Decode(Type type, ReadOnlyMemory<byte> payload)
    {
        ArgumentNullException.ThrowIfNull(type);
        try
        {
            return ModelFor(type).Deserialize(type, payload);
        }
        catch (Exception e) when (e is ProtoException or EndOfStreamException or IOException
                                      or InvalidOperationException or OverflowException or ArgumentException)
        {
            throw new ProtoDecodeException($"cannot decode {type.FullName} from {payload.Length} bytes: {e.Message}", e);
        }
    }
}
