using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Threading.Channels;

namespace Client;

public enum NetSocketEventKind { Open, Binary, Text, Close, Error }

/// <summary>
/// One event of a socket, raised on the main thread when the owner drains the socket; <see cref="Received"/> is
/// when it came off the socket (a <see cref="Stopwatch"/> timestamp).
/// </summary>
public readonly record struct NetSocketEvent(NetSocketEventKind Kind, byte[]? Data = null, string? Text = null,
    int StatusCode = 0, string? Reason = null, long Received = 0);

/// <summary>
/// One WebSocket connection. Connecting, receiving and sending run on their own tasks; everything they see
/// reaches the main thread through one concurrent queue that the owner drains once per frame. Once a close or
/// an error was raised nothing more is: a socket ends with exactly one of them.
/// A message over the size limit closes the connection ("message too big") with an error event; while the
/// messages waiting in the queue hold more than the pending limit, the receive task stops reading.
/// </summary>
public sealed class NetSocket : IDisposable
{
    const int ReceiveChunk = 16 * 1024;
    /// <summary>A receive buffer grown past this is dropped after its message.</summary>
    const int KeptBufferBytes = 64 * 1024;
    /// <summary>Queue bookkeeping counted per waiting message besides its bytes.</summary>
    const int EventOverhead = 64;

    readonly ClientWebSocket ws = new();
    readonly int maxMessageBytes;
    readonly long maxPendingBytes;
    long pendingBytes;
    readonly CancellationTokenSource cts = new();
    readonly ConcurrentQueue<NetSocketEvent> events = new();
    readonly Channel<byte[]> outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    int ended;
    int disposed;

    public string Address { get; }

    /// <summary>True once the open event was drained and until a close or error was drained (main thread).</summary>
    public bool IsOpen { get; private set; }

    NetSocket(string address, NetSettings? limits = null)
    {
        Address = address;
        limits ??= NetSettings.Current;
        maxMessageBytes = limits.maxMessageBytes;
        maxPendingBytes = limits.maxPendingBytes;
    }

    /// <summary>Starts connecting to <paramref name="uri"/> with the connection limits (default: the settings).</summary>
    public static NetSocket Open(string address, Uri uri, NetSettings? limits = null)
    {
        var s = new NetSocket(address, limits);
        _ = Task.Run(() => s.RunAsync(uri));
        return s;
    }

    /// <summary>A socket that never connects: its only event is the error <paramref name="message"/>.</summary>
    public static NetSocket Refused(string address, string message)
    {
        var s = new NetSocket(address, new NetSettings());
        s.End(new NetSocketEvent(NetSocketEventKind.Error, Text: message));
        return s;
    }

    /// <summary>Hands one binary message to the send task.</summary>
    public void Send(byte[] message) => outbox.Writer.TryWrite(message);

    /// <summary>Takes the next pending event (main thread); tracks the open state.</summary>
    public bool TryTake(out NetSocketEvent e)
    {
        if (!events.TryDequeue(out e)) return false;
        if (e.Kind is NetSocketEventKind.Binary or NetSocketEventKind.Text) Interlocked.Add(ref pendingBytes, -Cost(e));
        else if (e.Kind == NetSocketEventKind.Open) IsOpen = true;
        else if (e.Kind is NetSocketEventKind.Close or NetSocketEventKind.Error) IsOpen = false;
        return true;
    }

    public int PendingEvents => events.Count;

    /// <summary>Whether the next pending event came off the socket at or before <paramref name="timestamp"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    public bool NextWaitingSince(long timestamp) => events.TryPeek(out var e) && e.Received <= timestamp;

    void Arrived(in NetSocketEvent e) => events.Enqueue(e with { Received = Stopwatch.GetTimestamp() });

    /// <summary>Bytes of received messages not taken yet (with a small per-message overhead).</summary>
    public long PendingBytes => Volatile.Read(ref pendingBytes);

    static long Cost(in NetSocketEvent e) => (e.Data?.Length ?? e.Text?.Length ?? 0) + EventOverhead;

    /// <summary>Closes from our side: raises no event; pending events are dropped by the owner.</summary>
    public void Close()
    {
        IsOpen = false;
        Interlocked.Exchange(ref ended, 1);
        outbox.Writer.TryComplete();
        _ = Task.Run(CloseQuietlyAsync);
    }

    /// <summary>Closes from our side (<see cref="Close"/>); the socket is released once its close completes.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 0) Close();
    }

    async Task CloseQuietlyAsync()
    {
        try
        {
            if (ws.State == WebSocketState.Open)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token).ConfigureAwait(false);
            }
        }
        catch (Exception) { /* the peer may already be gone */ }
        finally
        {
            cts.Cancel();
            ws.Abort();
            ws.Dispose();
        }
    }

    async Task RunAsync(Uri uri)
    {
        try
        {
            await ws.ConnectAsync(uri, cts.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            End(new NetSocketEvent(NetSocketEventKind.Error, Text: Describe(e)));
            return;
        }
        if (Volatile.Read(ref ended) != 0) return;
        Arrived(new NetSocketEvent(NetSocketEventKind.Open));
        _ = Task.Run(SendLoopAsync);
        await ReceiveLoopAsync().ConfigureAwait(false);
    }

    async Task ReceiveLoopAsync()
    {
        var buffer = new byte[ReceiveChunk];
        int count = 0;
        try
        {
            while (true)
            {
                while (Volatile.Read(ref pendingBytes) > maxPendingBytes) await Task.Delay(5, cts.Token).ConfigureAwait(false);
                if (count == buffer.Length) buffer = Grow(buffer, count);
                var r = await ws.ReceiveAsync(buffer.AsMemory(count), cts.Token).ConfigureAwait(false);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    var status = (int)(ws.CloseStatus ?? WebSocketCloseStatus.Empty);
                    var reason = ws.CloseStatusDescription ?? "";
                    try { await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).ConfigureAwait(false); }
                    catch (Exception) { /* answering the close is a courtesy */ }
                    End(new NetSocketEvent(NetSocketEventKind.Close, StatusCode: status, Reason: reason));
                    return;
                }
                count += r.Count;
                if (count > maxMessageBytes)
                {
                    await RefuseTooBigAsync(count, r.EndOfMessage).ConfigureAwait(false);
                    return;
                }
                if (!r.EndOfMessage) continue;
                var data = buffer.AsSpan(0, count).ToArray();
                count = 0;
                if (buffer.Length > KeptBufferBytes) buffer = new byte[ReceiveChunk];
                if (Volatile.Read(ref ended) != 0) return;
                var e = r.MessageType == WebSocketMessageType.Binary
                    ? new NetSocketEvent(NetSocketEventKind.Binary, data)
                    : new NetSocketEvent(NetSocketEventKind.Text, Text: System.Text.Encoding.UTF8.GetString(data));
                Interlocked.Add(ref pendingBytes, Cost(e));
                Arrived(e);
            }
        }
        catch (Exception e)
        {
            End(new NetSocketEvent(NetSocketEventKind.Error, Text: Describe(e)));
        }
    }

    /// <summary>A full receive buffer doubled, up to one byte over the limit (enough to see a message is too big).</summary>
    byte[] Grow(byte[] buffer, int count)
    {
        var bigger = new byte[(int)Math.Min((long)buffer.Length * 2, (long)maxMessageBytes + 1)];
        buffer.AsSpan(0, count).CopyTo(bigger);
        return bigger;
    }

    /// <summary>Closes with "message too big" and raises the error that names the limit.</summary>
    async Task RefuseTooBigAsync(int seen, bool whole)
    {
        var text = string.Format("message too big: {0}{1} bytes, the limit is {2} bytes; connection closed",
            seen, whole ? "" : "+", maxMessageBytes);
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            await ws.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "message too big", timeout.Token).ConfigureAwait(false);
        }
        catch (Exception) { /* the close is a courtesy; the socket is dropped either way */ }
        End(new NetSocketEvent(NetSocketEventKind.Error, Text: text));
    }

    async Task SendLoopAsync()
    {
        try
        {
            await foreach (var m in outbox.Reader.ReadAllAsync(cts.Token).ConfigureAwait(false))
                await ws.SendAsync(m, WebSocketMessageType.Binary, true, cts.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            End(new NetSocketEvent(NetSocketEventKind.Error, Text: Describe(e)));
        }
    }

    /// <summary>Raises the socket's last event, unless one was raised or we closed it ourselves.</summary>
    void End(NetSocketEvent last)
    {
        if (Interlocked.Exchange(ref ended, 1) != 0) return;
        outbox.Writer.TryComplete();
        Arrived(last);
        cts.Cancel();
        ws.Dispose();
    }

    static string Describe(Exception e)
    {
        var inner = e.InnerException;
        return inner == null || inner.Message == e.Message ? e.Message : e.Message + " (" + inner.Message + ")";
    }
}
