using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tools.Servers;

/// <summary>A quiet Kestrel server on 127.0.0.1 with one handler; its base address ends with "/".</summary>
static class Loopback
{
    /// <summary>A builder for Kestrel on 127.0.0.1:<paramref name="port"/>: no logging, a short shutdown, no signal handlers.</summary>
    public static WebApplicationBuilder Builder(int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Loopback, port));
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromMilliseconds(200));
        ProcessOwnedLifetime.Use(builder.Services);
        return builder;
    }

    public static async Task<(WebApplication app, string baseUrl)> StartAsync(int port, RequestDelegate handler)
    {
        var app = Builder(port).Build();
        app.Run(handler);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (app, address.TrimEnd('/') + "/");
    }
}
