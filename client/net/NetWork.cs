using System.Diagnostics;
using ByteUtil;
using Engine;

namespace Client;

/// <summary>
/// A component that owns one WebSocket at a time and a send queue that outlives it. Frames queued while no
/// socket is open wait, in order, for the first flush after the next open.
/// </summary>
[FrameSlot(FrameSlot.Network)]
public class NetWork : Component, IDisposable
{
    public readonly Queue<ByteStream> objectPoolStream = new();
    public readonly Queue<ByteStream> cacheSendQueue = new();
    public event Action? onConnect;
    public event Action? onClose;
    public event Action? onIOError;
#pragma warning disable CS0067 // kept for the scripts' sake; the connection never raises it
    public event Action? onConnectFailed;
#pragma warning restore CS0067
    public NetSocket? ws;
    public string address = "";

    /// <summary>Closes a current connection, then opens one to <paramref name="address"/>.</summary>
    public void Connect(string address)
    {
        if (ws != null) DisposeWS();
        opened = false;
        this.address = address ?? "";
        Log.Info("Socket connect : " + this.address);
        var uri = NetAddress.Check(address, out var refusal);
        if (uri == null)
        {
            Log.Error("Socket refused : " + refusal);
            ws = NetSocket.Refused(this.address, refusal);
        }
        else ws = NetSocket.Open(this.address, uri);
    }

    /// <summary>Closes the current connection (<see cref="DisposeWS"/>); the client can connect again.</summary>
    public virtual void Dispose() => DisposeWS();

    /// <summary>Closes the current connection without any close event; the send queue stays.</summary>
    public void DisposeWS()
    {
        if (ws == null) return;
        var old = ws;
        ws = null;
        old.Dispose();
        Log.Info("Socket DisposeWS this.address : " + address + ", undeal msg : " + cacheSendQueue.Count);
        address = "";
    }

    public bool isConnected => ws != null && ws.IsOpen;

    /// <summary>A frame stream from the pool, or a new growable one.</summary>
    public ByteStream CreateByteStream() => objectPoolStream.Count > 0 ? objectPoolStream.Dequeue() : new ByteStream();

    /// <summary>Handles one received binary message.</summary>
    public virtual void OnNetEventDispatcher(byte[] bytes) { }

    /// <summary>Sends every queued frame, oldest first, when the socket is open.</summary>
    protected void SendMessage()
    {
        var s = ws;
        if (s == null || !s.IsOpen) return;
        while (cacheSendQueue.Count > 0)
        {
            var frame = cacheSendQueue.Dequeue();
            objectPoolStream.Enqueue(frame);
            s.Send(frame.ToArray());
            frame.Clear();
        }
    }

    /// <summary>
    /// Raises the events that the socket's tasks handed over since the last frame, at most
    /// <see cref="NetSettings.maxDispatchPerFrame"/> messages of them; the rest wait, in order, for the next frames,
    /// except those that came off the socket <see cref="NetSettings.maxDispatchDelayMs"/> or more ago: they are raised
    /// now, so a server that sends faster than the budget lets through is still heard (its heartbeat answers too)
    /// within that delay.
    /// </summary>
    protected void DrainSocket()
    {
        var s = ws;
        if (s == null) return;
        var settings = NetSettings.Current;
        int n = s.PendingEvents, budget = settings.maxDispatchPerFrame, messages = 0;
        long late = Stopwatch.GetTimestamp() - (long)(settings.maxDispatchDelayMs * (Stopwatch.Frequency / 1000.0));
        for (int i = 0; i < n && ws == s; i++)
        {
            if (messages >= budget && !s.NextWaitingSince(late)) break;
            if (!s.TryTake(out var e)) break;
            if (e.Kind is NetSocketEventKind.Binary or NetSocketEventKind.Text) messages++;
            try { Raise(e); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        bool behind = ws == s && messages >= budget && s.PendingEvents > 0;
        if (behind && !backlogged) Log.Info(string.Format("Socket receive backlog: {0} messages wait for the next frames ({1} per frame)", s.PendingEvents, budget));
        backlogged = behind;
    }

    bool backlogged;
    /// <summary>The current connection was made (its open event was raised).</summary>
    bool opened;

    void Raise(in NetSocketEvent e)
    {
        switch (e.Kind)
        {
            case NetSocketEventKind.Open:
                Log.Info(string.Format("Socket Connected: {0}", address));
                opened = true;
                onConnect?.Invoke();
                break;
            case NetSocketEventKind.Close:
                Log.Info(string.Format("Socket Connect Close : {0}", address));
                Log.Info(string.Format("Socket Closed : StatusCode: {0}, Reason: {1}", e.StatusCode, e.Reason));
                onClose?.Invoke();
                break;
            case NetSocketEventKind.Error:
                // after the connection was made, the error is the connection's, not the connect's
                Log.Error(string.Format(opened ? "Socket Receive Error : {0}" : "Socket Connect Error : {0}", address));
                Log.Error(string.Format("Socket Error: {0}", e.Text));
                opened = false;
                onIOError?.Invoke();
                break;
            case NetSocketEventKind.Binary:
                var data = e.Data!;
                if (LogEnableVars.enableNetLog) LogReceivedBytes(data);
                OnNetEventDispatcher(data);
                break;
            case NetSocketEventKind.Text:
                Log.Info(string.Format("Receive: {0}", e.Text));
                break;
        }
    }

    static void LogReceivedBytes(byte[] data)
    {
        var sensitive = data.Length >= 2 && NetMsgDump.IsSensitiveId((ushort)(data[0] | data[1] << 8));
        var text = sensitive ? NetMsgDump.RedactedText : System.Text.Encoding.UTF8.GetString(data);
        Log.Info(string.Format("Socket Receive Bytes ({1}): {0}", text, data.Length));
    }
}
