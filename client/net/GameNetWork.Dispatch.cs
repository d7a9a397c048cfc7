using Engine;
using Protocol;

namespace Client;

public partial class GameNetWork
{
    public void AddCallBack(ushort msgId, NetEventDispatcher.EventCallBack funCallBack, Type? msgType = null)
    {
        if (msgType != null) ProtoMsgManager.RegisterMsgType(msgId, msgType);
        dispatcher.AddEventListener(msgId, funCallBack);
    }

    /// <summary>
    /// Listens to <paramref name="msgId"/> with a handler of its message type, taken from <see cref="NetMsgTypes"/>:
    /// a handler of another type, or an id the table gives no type, fails here rather than at the first message.
    /// Returns the listener, for <see cref="RemoveCallBack"/>.
    /// </summary>
    public NetEventDispatcher.EventCallBack On<T>(ushort msgId, Action<T> handler) where T : class
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!NetMsgTypes.ById.TryGetValue(msgId, out var type))
            throw new ArgumentException($"message {msgId} has no type in the message table", nameof(msgId));
        if (type != typeof(T))
            throw new ArgumentException($"message {msgId} carries {type.FullName}, not {typeof(T).FullName}", nameof(handler));
        ProtoMsgManager.RegisterMsgType(msgId, type);
        NetEventDispatcher.EventCallBack listener = e => { if ((e.data as NetMsgData)?.data is T msg) handler(msg); };
        dispatcher.AddEventListener(msgId, listener);
        return listener;
    }

    public void RemoveCallBack(ushort msgId, NetEventDispatcher.EventCallBack funCallBack) =>
        dispatcher.RemoveEventListener(msgId, funCallBack);

    public bool HasCallBack(int msgId) => dispatcher.HasEventListener((ushort)msgId);

    /// <summary>One received frame: the scripts get the raw payload first, then native listeners the decoded message.</summary>
    public override void OnNetEventDispatcher(byte[] bytes)
    {
        if (bytes == null || bytes.Length < 10) return;
        ushort msgId = (ushort)(bytes[0] | bytes[1] << 8);
        bool netLog = LogEnableVars.enableNetLog;
        if (netLog) Log.Info(string.Format("<color=#ffff00ff>ReceiveData:</color> 收到协议，协议号!\nMsgId:{0}", msgId));

        csDeserializeMs.Position = 0;
        csDeserializeMs.SetLength(0);
        csDeserializeMs.Write(bytes, 10, bytes.Length - 10);
        csDeserializeMs.Position = 0;

        bool forLua = ProtoMsgManager.HasLuaCallBack(msgId);
        if (forLua && funcOnReadData != null) CallLuaReadData(msgId, bytes.AsSpan(10).ToArray());

        bool native = dispatcher.HasEventListener(msgId);
        if (native) DispatchNative(msgId, netLog);

        if (netLog && LogEnableVars.enableErrorNetLog && !native && !forLua)
            Log.Error("<color=#ffff00ff>ReceiveData:</color> 协议没注册!\nMsgId:" + msgId);
        ReleaseBigPayload();
    }

    /// <summary>The reused receive stream gives back the memory of a big payload once it is dispatched.</summary>
    void ReleaseBigPayload()
    {
        if (csDeserializeMs.Capacity <= KeptPayloadBytes) return;
        csDeserializeMs.SetLength(0);
        csDeserializeMs.Capacity = 0;
    }

    const int KeptPayloadBytes = 64 * 1024;

    void DispatchNative(ushort msgId, bool netLog)
    {
        object? msg;
        try
        {
            msg = ProtoMsgManager.DeserializeObj(msgId, csDeserializeMs);
        }
        catch (NetDeserializeException e)
        {
            Log.Error(e.Message);
            return;
        }
        if (msg == null) return;
        if (netLog && !dicIgnoreLog.Contains(msgId))
            Log.Info("<color=#ffff00ff>ReceiveData:</color>\nMsgId:" + msgId + string.Format("({0})", NetConst.GetPbIdStrName(msgId)) + "\n" + NetMsgDump.Decode(msg));
        buildCsMsgNetData.data = msg;
        try
        {
            dispatcher.DispatcherEvent(msgId, buildCsMsgNetData);
        }
        catch (Exception e)
        {
            Log.Error("GameNetWork listener of " + msgId + " failed: " + e);
        }
        finally
        {
            buildCsMsgNetData.data = null;
        }
    }

    /// <summary>Calls the scripts' read function with the id and the payload; a script error is logged.</summary>
    public void CallLuaReadData(int msgId, byte[] data)
    {
        var fn = funcOnReadData;
        if (fn == null) return;
        try { fn(msgId, data); }
        catch (Exception e) { Log.Error("GameNetWork.funcOnReadData failed for " + msgId + ": " + e.Message); }
    }
}
