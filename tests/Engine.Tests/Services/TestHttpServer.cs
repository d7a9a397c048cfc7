/*
 * Serves predictable bodies over real HTTP, with routes that stop or pause partway so that tests
 * can look at a transfer in flight. InitializeAsync maps the routes, starts the server and only
 * then fills BaseUrl, so URLs must be built after it has run. The /halves route and Release meet
 * through the shared gates, keyed by the id in the query. DisposeAsync opens the gates before it
 * stops the server.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Engine.Tests.Services;

/// <summary>
/// A Kestrel server on 127.0.0.1 for web request tests:
/// /bytes/{n} (n known bytes), /unannounced/{n} (the same with no length, in parts), /text, /status/{code}, /stall (100 of 1000 bytes, then nothing),
/// /halves/{n}?id=X (first half, then waits for <see cref="Release"/>), /range (echoes the Range header, 206).
/// </summary>
public sealed class TestHttpServer : IAsyncLifetime
{
    public const string Text = "版本 version.dat\nline two ✓";
    WebApplication? app;
    /// <summary>
    /// Whichever side asks first creates the gate, so a Release that comes before its request still
    /// counts.
    /// </summary>
    readonly ConcurrentDictionary<string, TaskCompletionSource> gates = new();

    public string BaseUrl { get; private set; } = "";

    /// <summary>
    /// A period of 251 does not divide the usual buffer sizes, so misplaced blocks show: the byte
    /// at 16384 is 69, not 0.
    /// </summary>
    public static byte[] Bytes(int n) => Enumerable.Range(0, n).Select(i => (byte)(i % 251)).ToArray();

    public void Release(string id) => Gate(id).TrySetResult();

    /// <summary>
    /// Asynchronous continuations keep the rest of the route handler off the thread that calls
    /// Release.
    /// </summary>
    TaskCompletionSource Gate(string id) => gates.GetOrAdd(id, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, which can be read only after the start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        // Keeps a request that is still open from holding up the end of the tests.
        builder.WebHost.UseShutdownTimeout(TimeSpan.FromMilliseconds(200));
        app = builder.Build();

        app.MapGet("/bytes/{n:int}", (int n) => Results.Bytes(Bytes(n), "application/octet-stream"));
        app.MapGet("/text", () => Results.Text(Text, "text/plain; charset=utf-8"));
        app.MapGet("/unannounced/{n:int}", async (int n, HttpContext c) =>
        {
            var body = Bytes(n);
            // Flushing each part with no length set sends the body unannounced; 300000 bytes go
            // out as 18 full parts and one of 5088.
            for (int i = 0; i < n; i += 16384) { await c.Response.Body.WriteAsync(body.AsMemory(i, Math.Min(16384, n - i))); await c.Response.Body.FlushAsync(); }
        });
        app.MapGet("/status/{code:int}", (int code) => Results.StatusCode(code));
        app.MapGet("/range", (HttpContext c) =>
        {
            c.Response.StatusCode = 206;
            return c.Response.WriteAsync(c.Request.Headers.Range.ToString());
        });
        app.MapGet("/stall", async (HttpContext c) =>
        {
            c.Response.ContentLength = 1000;
            await c.Response.Body.WriteAsync(Bytes(100));
            await c.Response.Body.FlushAsync();
            // Holds the connection open, 900 bytes short of the promised length, until the client
            // leaves.
            try { await Task.Delay(Timeout.Infinite, c.RequestAborted); } catch (OperationCanceledException) { }
        });
        app.MapGet("/halves/{n:int}", async (int n, string id, HttpContext c) =>
        {
            var body = Bytes(n);
            c.Response.ContentLength = n;
            await c.Response.Body.WriteAsync(body.AsMemory(0, n / 2));
            await c.Response.Body.FlushAsync();
            // Also ends when the client disconnects, so an abandoned request does not wait for its
            // gate.
            await Gate(id).Task.WaitAsync(c.RequestAborted);
            await c.Response.Body.WriteAsync(body.AsMemory(n / 2));
        });

        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseUrl = address.TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        foreach (var g in gates.Values) g.TrySetResult();
        if (app != null) await app.DisposeAsync();
    }
}
