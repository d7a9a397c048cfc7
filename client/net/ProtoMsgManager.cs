using Engine;
using Protocol;

namespace Client;

/// <summary>A payload that the id's registered type cannot decode; the message is "Deserialize Error\t" and the id's name.</summary>
public sealed class NetDeserializeException(string message, Exception inner) : Exception(message, inner);

/// <summary>The process-wide registry: which type decodes an id for native listeners, and which ids go to the scripts.</summary>
public static class ProtoMsgManager
{
    public static readonly Dictionary<ushort, Type> dicTypes = new();
    public static readonly HashSet<int> dicLuaMsg = new();

    public static void Init() { }

    /// <summary>Sets the decode type of <paramref name="msgId"/>; the last registration wins.</summary>
    public static void RegisterMsgType(ushort msgId, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        dicTypes[msgId] = type;
    }

    public static void RegisterLuaMsg(int msgId) => dicLuaMsg.Add((ushort)msgId);

    public static bool HasLuaCallBack(int msgId) => dicLuaMsg.Contains((ushort)msgId);

    /// <summary>
    /// The payload in <paramref name="source"/> decoded with the id's type; null (with an error line) when the id
    /// has no type. A payload that does not decode throws <see cref="NetDeserializeException"/>.
    /// </summary>
    public static object? DeserializeObj(int msgId, Stream source)
    {
        var id = (ushort)msgId;
        if (!dicTypes.TryGetValue(id, out var type))
        {
            Log.Error("协议类型没注册\tmsgId" + id);
            return null;
        }
        try
        {
            if (source is MemoryStream ms && ms.TryGetBuffer(out var buffer))
                return ProtoCodec.Decode(type, buffer.AsSpan((int)ms.Position, (int)(ms.Length - ms.Position)));
            using var copy = new MemoryStream();
            source.CopyTo(copy);
            return ProtoCodec.Decode(type, copy.GetBuffer().AsSpan(0, (int)copy.Length));
        }
        catch (Exception e)
        {
            throw new NetDeserializeException("Deserialize Error\t" + NetConst.GetPbIdStrName(id), e);
        }
    }

    /// <summary>Forgets every registration (a new run in the same process).</summary>
    public static void Reset()
    {
        dicTypes.Clear();
        dicLuaMsg.Clear();
    }
}
