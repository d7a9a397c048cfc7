using Engine;
using Tools;

namespace Client.Tests.Worlds;

/// <summary>A fresh client (see <see cref="ClientFixture"/>) and a local game server; network waits step the engine.</summary>
public sealed class NetFixture : IDisposable
{
    public readonly ClientFixture Client = new();
    public readonly GameServer Server = GameServer.StartAsync().GetAwaiter().GetResult();
    public readonly List<string> Calls = new();

    public EngineHost Host => Client.Host;

    /// <summary>The normal client with its script callbacks recording into <see cref="Calls"/>.</summary>
    public GameNetWork Net()
    {
        var n = GameNetWork.GetInstance(GameNetWork.NormalKey);
        n.funcOnConnect = () => Calls.Add("connect");
        n.funcOnClose = () => Calls.Add("close");
        n.funcOnIOError = () => Calls.Add("error");
        return n;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds (capped); fails the test otherwise.</summary>
    public void Until(Func<bool> done, string what)
    {
        if (!Host.StepUntil(done, maxSteps: 3000, maxWallSeconds: 10)) Assert.Fail("timed out waiting for " + what);
    }

    public GameNetWork Connected()
    {
        var n = Net();
        n.Connect(Server.Url);
        Until(() => n.isConnected && Server.Sessions.Count == 1, "the connection");
        return n;
    }

    public GameServerSession Session => Server.Sessions.Single();

    public List<string> Lines() { lock (Client.Lines) return Client.Lines.ToList(); }

    public bool Logged(string text) => Lines().Any(l => l.Contains(text));

    public void Dispose()
    {
        GameNetWork.ResetAll();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Client.Dispose();
    }
}
