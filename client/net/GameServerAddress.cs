namespace Client;

/// <summary>Where the game server is: set by the launcher (a local server, or the one named on the command line).</summary>
public static class GameServerAddress
{
    public static string url = "";

    /// <summary>Points the client at <paramref name="address"/> until the result is disposed, which puts the previous one back.</summary>
    public static IDisposable Override(string address)
    {
        var previous = url;
        url = address ?? "";
        return new Restore(previous);
    }

    sealed class Restore(string previous) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            url = previous;
        }
    }
}
