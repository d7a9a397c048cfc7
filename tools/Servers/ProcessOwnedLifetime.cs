using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Tools.Servers;

/// <summary>
/// The lifetime of a server hosted inside another program: it takes no console or signal handlers, so Ctrl+C and
/// a termination signal end the program as they would without the server (the default lifetime swallows them to
/// stop only the server, leaving the program running).
/// </summary>
sealed class ProcessOwnedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public static void Use(IServiceCollection services) => services.AddSingleton<IHostLifetime, ProcessOwnedLifetime>();
}
