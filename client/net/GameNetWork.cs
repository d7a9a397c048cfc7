using ByteUtil;
using Engine;
using Protocol;

namespace Client;

/// <summary>
/// The game-server connection of one key: frames and queues outgoing messages, dispatches received frames
/// to the scripts and to native listeners. The scripts set the five <c>func…</c> callbacks.
/// </summary>
public partial class GameNetWork : NetWork
{
    public const string NormalKey = "SOCKET_NORMAL";

    /// <summary>Drops every outgoing message instead of queuing it.</summary>
    public static bool TestNoNet;

    public static readonly Dictionary<string, GameNetWork> cacheNetWork = new();

    public readonly NetEventDispatcher dispatcher = new();
    public readonly MemoryStream csSerializeMs = new();
    public readonly MemoryStream csDeserializeMs = new();
    public readonly NetMsgData buildCsMsgNetData = new();

    // The script side: called with no arguments, and with (message id, payload) for registered ids.
    public Action? funcOnConnect;
    public Action? funcOnClose;
    public Action? funcOnIOError;
    public Action? funcOnConnectFailed;
    public Action<int, byte[]>? funcOnReadData;

    public string key = "";
    public float TIME_OUT_TIMES = 5f;
    public float m_curr_time;
    public int sendCount;
    public int maxSendCount = 5;
    public readonly HashSet<int> dicIgnoreLog = new();

    /// <summary>The client of <paramref name="key"/>, created on first request on a hidden object of that name.</summary>
    public static GameNetWork GetInstance(string key)
    {
        if (cacheNetWork.TryGetValue(key, out var n) && n != null) return n;
        var go = new GameObject(key) { HideFlags = HideFlags.HideAndDontSave };
        DontDestroyOnLoad(go);
        n = go.AddComponent<GameNetWork>();
        n.key = key;
        cacheNetWork[key] = n;
        return n;
    }

    protected override void Awake()
    {
        onConnect += OnConnect;
        onClose += OnClose;
        onIOError += OnIOError;
    }

    void OnConnect()
    {
        m_curr_time = 0;
        CallScript(funcOnConnect, "funcOnConnect");
    }

    void OnClose() => CallScript(funcOnClose, "funcOnClose");
    void OnIOError() => CallScript(funcOnIOError, "funcOnIOError");

    static void CallScript(Action? fn, string name)
    {
        if (fn == null) return;
        try { fn(); }
        catch (Exception e) { Log.Error("GameNetWork." + name + " failed: " + e.Message); }
    }

    public override void Dispose() => DisposeWS();

    /// <summary>Serialises, frames and queues <paramref name="pbData"/> (none: an empty payload), then flushes.</summary>
    public void Cs_Send(int msgId, object? pbData, bool canShowLog = true)
    {
        if (TestNoNet) return;
        csSerializeMs.Position = 0;
        csSerializeMs.SetLength(0);
        if (canShowLog && LogEnableVars.enableNetLog && !dicIgnoreLog.Contains(msgId))
        {
            var head = "<color=#00ff00ff>SendData:</color>\nMsgId:" + msgId + string.Format("({0})", NetConst.GetPbIdStrName((ushort)msgId)) + "\n";
            Log.Info(pbData == null ? head : head + NetMsgDump.Decode(pbData));
        }
        ProtoCodec.Encode(csSerializeMs, pbData);
        SendData(BuildSendData(msgId, csSerializeMs.GetBuffer(), (int)csSerializeMs.Length, true));
    }

    /// <summary>Frames and queues the bytes as they are, then flushes.</summary>
    public void Lua_SendByteBuffer(int msgId, byte[] buffer)
    {
        if (TestNoNet) return;
        buffer ??= [];
        SendData(BuildSendData(msgId, buffer, buffer.Length, true));
    }

    /// <summary>
    /// A pooled stream holding the frame: id (low 16 bits), payload length + 10, 188, then the payload.
    /// With <paramref name="toBigEndian"/> set (every caller) the header is little-endian.
    /// </summary>
    public ByteStream BuildSendData(int msgId, byte[] byteData, int validDataLen, bool toBigEndian)
    {
        var s = CreateByteStream();
        s.isBigerEndian = toBigEndian;
        s.WriteUShort(unchecked((ushort)msgId));
        s.WriteInt(validDataLen + 10);
        s.WriteInt(188);
        if (validDataLen > 0) s.WriteBytes(byteData, 0, validDataLen);
        return s;
    }

    void SendData(ByteStream frame)
    {
        cacheSendQueue.Enqueue(frame);
        for (int i = sendCount; i < maxSendCount; i++) SendMessage();
    }

    /// <summary>The per-frame flush loop; nothing calls it.</summary>
    public void UpdateSend(bool resetCount)
    {
        if (resetCount) sendCount = 0;
        for (int i = sendCount; i < maxSendCount; i++) SendMessage();
    }

    protected override void Update()
    {
        DrainSocket();
        sendCount = 0;
        for (int i = 0; i < maxSendCount; i++) SendMessage();
    }

    protected override void OnDestroy()
    {
        DisposeWS();
        csSerializeMs.Dispose();
        csDeserializeMs.Dispose();
        funcOnConnect = funcOnClose = funcOnIOError = funcOnConnectFailed = null;
        funcOnReadData = null;
        if (cacheNetWork.TryGetValue(key, out var n) && ReferenceEquals(n, this)) cacheNetWork.Remove(key);
    }

    /// <summary>Closes every client and forgets them and the send switch (a new run in the same process).</summary>
    public static void ResetAll()
    {
        foreach (var n in cacheNetWork.Values)
            if (n != null) n.DisposeWS();
        cacheNetWork.Clear();
        TestNoNet = false;
    }
}

/// <summary>The record handed to native listeners: the decoded message, valid during the listener call.</summary>
public sealed class NetMsgData
{
    public object? data;
}
