namespace Client;

/// <summary>Notifications to the scripts.</summary>
public static class LuaFacade
{
    /// <summary>Names sent to the scripts, in order, until the script host is running (read by tests).</summary>
    public static readonly List<string> sentBeforeHost = new();

    public static void SendNotification(string name, object? body = null)
    {
        sentBeforeHost.Add(name);
    }
}
