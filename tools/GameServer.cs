using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Tools;

/// <summary>Handles one received frame of a session.</summary>
public delegate void GameFrameHandler(GameServerSession session, GameFrame frame);

/// <summary>
/// A local game server: WebSocket on 127.0.0.1 (a free port), one game frame per binary message, a handler per
/// message id. Every received frame is also kept in <see cref="Received"/>.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly ConcurrentDictionary<ushort, GameFrameHandler> handlers = new();
    readonly ConcurrentDictionary<int, GameServerSession> sessions = new();
    int nextSession;

    public readonly ConcurrentQueue<GameFrame> Received = new();
    /// <summary>Every binary message as it arrived, frame or not.</summary>
    public readonly ConcurrentQueue<byte[]> ReceivedRaw = new();
    /// <summary>Messages that were not frames (shorter than 10 bytes, or text).</summary>
    public int BadMessages;

    /// <summary>Raised on the server's thread when a client connected.</summary>
    public event Action<GameServerSession>? Connected;
    /// <summary>Raised on the server's thread when a session ended (close, error or abort).</summary>
    public event Action<GameServerSession>? Disconnected;

    public int Port { get; private set; }
    public string Url => $"ws://127.0.0.1:{Port}/";
    public IReadOnlyCollection<GameServerSession> Sessions => sessions.Values.ToList();

    GameServer(WebApplication app) => this.app = app;

    public static async Task<GameServer> StartAsync(int port = 0)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o => o.Listen(IPAddress.Loopback, port));
        builder.Services.AddRoutingCore();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromMilliseconds(300));
        Servers.ProcessOwnedLifetime.Use(builder.Services);
        var app = builder.Build();
        var server = new GameServer(app);
        app.UseWebSockets();
        app.Run(server.HandleAsync);
        await app.StartAsync().ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(address).Port;
        return server;
    }

    /// <summary>Sets the handler of <paramref name="id"/> (null removes it).</summary>
    public void On(ushort id, GameFrameHandler? handler)
    {
        if (handler == null) handlers.TryRemove(id, out _);
        else handlers[id] = handler;
    }

    async Task HandleAsync(HttpContext ctx)
    {
        if (!ctx.WebSockets.IsWebSocketRequest)
        {
            ctx.Response.StatusCode = 400;
            return;
        }
        using var ws = await ctx.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        var session = new GameServerSession(Interlocked.Increment(ref nextSession), ws);
        sessions[session.Id] = session;
        var sending = session.RunSendLoopAsync();
        try
        {
            Connected?.Invoke(session);
            await ReceiveLoopAsync(session, ws, ctx.RequestAborted).ConfigureAwait(false);
        }
        finally
        {
            session.Complete();
            try { await sending.ConfigureAwait(false); } catch (Exception) { /* the client went away */ }
            sessions.TryRemove(session.Id, out _);
            Disconnected?.Invoke(session);
        }
    }

    async Task ReceiveLoopAsync(GameServerSession session, WebSocket ws, CancellationToken ct)
    {
        var buffer = new byte[64 * 1024];
        using var whole = new MemoryStream();
        try
        {
            while (ws.State == WebSocketState.Open)
            {
                var r = await ws.ReceiveAsync(buffer, ct).ConfigureAwait(false);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    session.ClosedByClient = true;
                    return;
                }
                whole.Write(buffer, 0, r.Count);
                if (!r.EndOfMessage) continue;
                var bytes = whole.ToArray();
                whole.SetLength(0);
                if (r.MessageType == WebSocketMessageType.Binary) ReceivedRaw.Enqueue(bytes);
                if (r.MessageType != WebSocketMessageType.Binary || !GameFrame.TryParse(bytes, out var frame))
                {
                    Interlocked.Increment(ref BadMessages);
                    continue;
                }
                Received.Enqueue(frame);
                if (handlers.TryGetValue(frame.Id, out var h))
                {
                    // a faulty handler costs its frame, not the session
                    try { h(session, frame); }
                    catch (Exception e) { Engine.Log.Error($"game server: the handler of {frame.Id} failed: {e.Message}"); }
                }
            }
        }
        catch (Exception) when (ws.State != WebSocketState.Open) { /* aborted or reset */ }
        catch (WebSocketException) { }
        catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var s in sessions.Values) s.Abort();
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }
}
