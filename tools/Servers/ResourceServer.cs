using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tools.Servers;

/// <summary>
/// A local resource server: serves one folder over HTTP on 127.0.0.1 (any file type, Range requests), as the
/// resource server serves a packed resource set.
/// </summary>
public sealed class ResourceServer : IAsyncDisposable
{
    readonly WebApplication app;

    public string BaseUrl { get; }
    /// <summary>Requests served so far (path and query), for checks.</summary>
    public List<string> Requests { get; } = new();

    /// <summary>Bytes per second of each response body; 0 sends at full speed. May change at any time.</summary>
    public long BytesPerSecond { get; set; }

    /// <summary>Paths (as "/ver/2/NAME") answered with their bytes altered, as a broken mirror would.</summary>
    public HashSet<string> Corrupt { get; } = new();

    /// <summary>Bytes served at a path (as "/appVersion.dat") in place of the folder's file.</summary>
    public System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> Overrides { get; } = new();

    /// <summary>
    /// Bytes served at a path once each, oldest first, before <see cref="Overrides"/> or the folder answer it (a
    /// transfer that came out different in one read).
    /// </summary>
    public System.Collections.Concurrent.ConcurrentDictionary<string, System.Collections.Concurrent.ConcurrentQueue<byte[]>> Once { get; } = new();

    /// <summary>Paths answered with this status code and no body (a broken mirror's 404 or 500).</summary>
    public System.Collections.Concurrent.ConcurrentDictionary<string, int> Statuses { get; } = new();

    /// <summary>
    /// Paths whose answer announces the whole body, sends the first half, and then holds the connection open without
    /// another byte until the client gives up (a transfer stalled mid-body).
    /// </summary>
    public HashSet<string> Stalls { get; } = new();

    /// <summary>Body bytes sent so far over all responses.</summary>
    public long BytesSent => Interlocked.Read(ref bytesSent);
    internal long bytesSent;

    ResourceServer(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>Starts serving <paramref name="root"/>; port 0 picks a free port.</summary>
    public static async Task<ResourceServer> StartAsync(string root, int port = 0)
    {
        Directory.CreateDirectory(root);
        var app = Loopback.Builder(port).Build();
        ResourceServer? self = null;
        app.Use(async (ctx, next) =>
        {
            if (self == null) { ctx.Response.StatusCode = 503; return; } // a request before the start finished
            lock (self.Requests) self.Requests.Add(ctx.Request.Path + ctx.Request.QueryString);
            bool corrupt;
            var path = ctx.Request.Path.Value ?? "";
            lock (self.Corrupt) corrupt = self.Corrupt.Contains(path);
            if (self.Statuses.TryGetValue(path, out var status)) { ctx.Response.StatusCode = status; return; }
            bool stall;
            lock (self.Stalls) stall = self.Stalls.Contains(path);
            if (stall) { await Stall(ctx, Path.Combine(root, path.TrimStart('/'))); return; }
            ctx.Response.Body = new ThrottledStream(ctx.Response.Body, self, corrupt);
            if ((self.Once.TryGetValue(path, out var once) && once.TryDequeue(out var bytes)) || self.Overrides.TryGetValue(path, out bytes))
            {
                ctx.Response.ContentType = "application/octet-stream";
                ctx.Response.ContentLength = bytes.Length;
                await ctx.Response.Body.WriteAsync(bytes);
                return;
            }
            await next();
        });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(Path.GetFullPath(root)),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        self = new ResourceServer(app, address.TrimEnd('/') + "/");
        return self;
    }

    static async Task Stall(Microsoft.AspNetCore.Http.HttpContext ctx, string file)
    {
        var bytes = File.Exists(file) ? await File.ReadAllBytesAsync(file) : new byte[4096];
        ctx.Response.ContentType = "application/octet-stream";
        ctx.Response.ContentLength = bytes.Length;
        await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
        await ctx.Response.Body.FlushAsync();
        try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); }
        catch (OperationCanceledException) { }
    }

    int disposed;

    /// <summary>Stops the server (open connections are cut after a short grace); a second call does nothing.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
