using Tools.Servers;

namespace Client.Tests.Worlds;

/// <summary>A local form collector on 127.0.0.1 for the length of a using block.</summary>
public sealed class CollectorScope(CollectorServer s) : IDisposable
{
    public readonly CollectorServer S = s;

    public static CollectorScope Start() => new(CollectorServer.StartAsync().GetAwaiter().GetResult());

    public void Dispose() => S.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
