namespace Client;

/// <summary>Where the game server is: set by the launcher (a local server, or the one named on the command line).</summary>
public static class GameServerAddress
{
    public static string url = "";
}
