using System.Buffers;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Threading.Channels;

namespace Client;

public enum NetSocketEventKind { Open, Binary, Text, Close, Error }

/// <summary>One event of a socket, raised on the main thread when the owner drains the socket.</summary>
public readonly record struct NetSocketEvent(NetSocketEventKind Kind, byte[]? Data = null, string? Text = null,
    int StatusCode = 0, string? Reason = null);

/// <summary>
/// One WebSocket connection. Connecting, receiving and sending run on their own tasks; everything they see
/// reaches the main thread through one concurrent queue that the owner drains once per frame. Once a close or
/// an error was raised nothing more is: a socket ends with exactly one of them.
/// </summary>
public sealed class NetSocket
{
    const int ReceiveChunk = 16 * 1024;

    readonly ClientWebSocket ws = new();
    readonly CancellationTokenSource cts = new();
    readonly ConcurrentQueue<NetSocketEvent> events = new();
    readonly Channel<byte[]> outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    int ended;

    public string Address { get; }

    /// <summary>True once the open event was drained and until a close or error was drained (main thread).</summary>
    public bool IsOpen { get; private set; }

    NetSocket(string address) => Address = address;

    /// <summary>Starts connecting to <paramref name="uri"/>.</summary>
    public static NetSocket Open(string address, Uri uri)
    {
        var s = new NetSocket(address);
        _ = Task.Run(() => s.RunAsync(uri));
        return s;
    }

    /// <summary>A socket that never connects: its only event is the error <paramref name="message"/>.</summary>
    public static NetSocket Refused(string address, string message)
    {
        var s = new NetSocket(address);
        s.End(new NetSocketEvent(NetSocketEventKind.Error, Text: message));
        return s;
    }

    /// <summary>Hands one binary message to the send task.</summary>
    public void Send(byte[] message) => outbox.Writer.TryWrite(message);

    /// <summary>Takes the next pending event (main thread); tracks the open state.</summary>
    public bool TryTake(out NetSocketEvent e)
    {
        if (!events.TryDequeue(out e)) return false;
        if (e.Kind == NetSocketEventKind.Open) IsOpen = true;
        else if (e.Kind is NetSocketEventKind.Close or NetSocketEventKind.Error) IsOpen = false;
        return true;
    }

    public int PendingEvents => events.Count;

    /// <summary>Closes from our side: raises no event; pending events are dropped by the owner.</summary>
    public void Close()
    {
        IsOpen = false;
        Interlocked.Exchange(ref ended, 1);
        outbox.Writer.TryComplete();
        _ = Task.Run(CloseQuietlyAsync);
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
        events.Enqueue(new NetSocketEvent(NetSocketEventKind.Open));
        _ = Task.Run(SendLoopAsync);
        await ReceiveLoopAsync().ConfigureAwait(false);
    }

    async Task ReceiveLoopAsync()
    {
        var chunk = ArrayPool<byte>.Shared.Rent(ReceiveChunk);
        var whole = new ArrayBufferWriter<byte>(ReceiveChunk);
        try
        {
            while (true)
            {
                var r = await ws.ReceiveAsync(chunk.AsMemory(), cts.Token).ConfigureAwait(false);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    var status = (int)(ws.CloseStatus ?? WebSocketCloseStatus.Empty);
                    var reason = ws.CloseStatusDescription ?? "";
                    try { await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).ConfigureAwait(false); }
                    catch (Exception) { /* answering the close is a courtesy */ }
                    End(new NetSocketEvent(NetSocketEventKind.Close, StatusCode: status, Reason: reason));
                    return;
                }
                whole.Write(chunk.AsSpan(0, r.Count));
                if (!r.EndOfMessage) continue;
                var data = whole.WrittenSpan.ToArray();
                whole.ResetWrittenCount();
                if (Volatile.Read(ref ended) != 0) return;
                events.Enqueue(r.MessageType == WebSocketMessageType.Binary
                    ? new NetSocketEvent(NetSocketEventKind.Binary, data)
                    : new NetSocketEvent(NetSocketEventKind.Text, Text: System.Text.Encoding.UTF8.GetString(data)));
            }
        }
        catch (Exception e)
        {
            End(new NetSocketEvent(NetSocketEventKind.Error, Text: Describe(e)));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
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
        events.Enqueue(last);
        cts.Cancel();
        ws.Dispose();
    }

    static string Describe(Exception e)
    {
        var inner = e.InnerException;
        return inner == null || inner.Message == e.Message ? e.Message : e.Message + " (" + inner.Message + ")";
    }
}
