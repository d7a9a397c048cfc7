using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;
using ProtoBuf;
using ProtoBuf.Meta;

namespace Protocol;

/// <summary>A payload that could not be decoded (truncated, or not the message it claims to be).</summary>
public sealed class ProtoDecodeException(string message, Exception inner) : Exception(message, inner);

/// <summary>
/// Encodes and decodes message objects; any decoding failure is a <see cref="ProtoDecodeException"/>.
/// Generated messages (<see cref="IWireMessage"/>) run their own serialization code: nothing is compiled at
/// run time. Other protobuf-net contracts go through protobuf-net; those given to <see cref="Precompile"/> use
/// one compiled serializer model, the rest the default model.
/// </summary>
public static class ProtoCodec
{
    private static volatile Dictionary<Type, TypeModel> compiled = new();
    private static readonly object compileLock = new();
    // a cache by design: one factory per message class
    private static readonly ConcurrentDictionary<Type, Func<object>?> factories = new();

    /// <summary>
    /// Compiles one serializer model for the protobuf-net contracts among <paramref name="roots"/> and the
    /// messages they embed; generated messages need none and are left out.
    /// </summary>
    public static void Precompile(IEnumerable<Type> roots)
    {
        var list = roots.Where(t => t != null && !typeof(IWireMessage).IsAssignableFrom(t)).Distinct().ToList();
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
        if (message is IWireMessage wire)
        {
            var bytes = new byte[wire.ComputeSize()];
            var w = new WireWriter(bytes);
            wire.WriteTo(ref w);
            return bytes;
        }
        using var ms = new MemoryStream();
        ModelFor(message.GetType()).Serialize(ms, message);
        return ms.ToArray();
    }

    /// <summary>Writes the payload of <paramref name="message"/> at the stream's position.</summary>
    public static void Encode(Stream into, object? message)
    {
        if (message == null) return;
        if (message is not IWireMessage wire)
        {
            ModelFor(message.GetType()).Serialize(into, message);
            return;
        }
        int size = wire.ComputeSize();
        if (size <= 256)
        {
            Span<byte> small = stackalloc byte[size];
            var w = new WireWriter(small);
            wire.WriteTo(ref w);
            into.Write(small);
            return;
        }
        if (into is MemoryStream ms && ms.CanWrite)
        {
            // Straight into the stream's own buffer when it lends it.
            long at = ms.Position;
            long end = at + size;
            if (end > ms.Length) ms.SetLength(end);
            if (ms.TryGetBuffer(out var segment))
            {
                var w = new WireWriter(segment.AsSpan(checked((int)at), size));
                wire.WriteTo(ref w);
                ms.Position = end;
                return;
            }
        }
        var rented = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            var w = new WireWriter(rented.AsSpan(0, size));
            wire.WriteTo(ref w);
            into.Write(rented, 0, size);
        }
        finally { ArrayPool<byte>.Shared.Return(rented); }
    }

    public static T Decode<T>(ReadOnlyMemory<byte> payload) => (T)Decode(typeof(T), payload);

    public static object Decode(Type type, ReadOnlyMemory<byte> payload)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (factories.GetOrAdd(type, FactoryOf) is { } make) return Decode(type, make, payload.Span);
        try
        {
            return ModelFor(type).Deserialize(type, payload);
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            throw Failure(type, payload.Length, e);
        }
    }

    public static object Decode(Type type, ReadOnlySpan<byte> payload)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (factories.GetOrAdd(type, FactoryOf) is { } make) return Decode(type, make, payload);
        return Decode(type, (ReadOnlyMemory<byte>)payload.ToArray());
    }

    private static object Decode(Type type, Func<object> make, ReadOnlySpan<byte> payload)
    {
        var message = (IWireMessage)make();
        var r = new WireReader(payload);
        try
        {
            message.MergeFrom(ref r);
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            throw Failure(type, payload.Length, e);
        }
        return message;
    }

    private static bool IsDecodeFailure(Exception e) =>
        e is WireFormatException or ProtoException or EndOfStreamException or IOException
            or InvalidOperationException or OverflowException or ArgumentException;

    private static ProtoDecodeException Failure(Type type, int length, Exception e) =>
        new($"cannot decode {type.FullName} from {length} bytes: {e.Message}", e);

    /// <summary>The generated constructor call of a message type, or null for a type without generated code.</summary>
    private static Func<object>? FactoryOf(Type type) =>
        typeof(IWireMessage).IsAssignableFrom(type)
            ? type.GetMethod("__New", BindingFlags.NonPublic | BindingFlags.Static, Type.EmptyTypes)?.CreateDelegate<Func<object>>()
            : null;
}
