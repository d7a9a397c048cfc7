using System.Net.WebSockets;
using System.Threading.Channels;

namespace Tools;

/// <summary>One connected client. Sends go out in call order from one send task.</summary>
public sealed class GameServerSession
{
    readonly WebSocket ws;
    readonly Channel<Func<Task>> outbox = Channel.CreateUnbounded<Func<Task>>(new UnboundedChannelOptions { SingleReader = true });

    public int Id { get; }
    /// <summary>True when the client sent a close.</summary>
    public volatile bool ClosedByClient;

    internal GameServerSession(int id, WebSocket ws)
    {
        Id = id;
        this.ws = ws;
    }

    public void SendFrame(ushort id, byte[] payload) => SendRaw(GameFrame.Build(id, payload));

    public void SendFrame(ushort id, object? message) => SendRaw(GameFrame.Build(id, Protocol.ProtoCodec.Encode(message)));

    /// <summary>Any bytes as one binary message (tests send broken frames with it).</summary>
    public void SendRaw(byte[] message) =>
        outbox.Writer.TryWrite(() => ws.SendAsync(message, WebSocketMessageType.Binary, true, CancellationToken.None));

    public void SendText(string text) =>
        outbox.Writer.TryWrite(() => ws.SendAsync(System.Text.Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None));

    /// <summary>Closes after the sends queued before it.</summary>
    public void Close(WebSocketCloseStatus status = WebSocketCloseStatus.NormalClosure, string reason = "bye") =>
        outbox.Writer.TryWrite(() => ws.CloseOutputAsync(status, reason, CancellationToken.None));

    /// <summary>Drops the connection without a close handshake.</summary>
    public void Abort()
    {
        outbox.Writer.TryComplete();
        ws.Abort();
    }

    internal void Complete() => outbox.Writer.TryComplete();

    internal async Task RunSendLoopAsync()
    {
        await foreach (var send in outbox.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            if (ws.State is not (WebSocketState.Open or WebSocketState.CloseReceived)) continue;
            await send().ConfigureAwait(false);
        }
    }
}
