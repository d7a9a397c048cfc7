using Scripting;

namespace Client;

/// <summary>Notifications to the scripts, through the one receiver the scripts set.</summary>
public static class LuaFacade
{
    /// <summary>The scripts' notification receiver; empty until the scripts set it.</summary>
    public static LuaFunction? fnNotification;

    /// <summary>Native observers of what is sent to the scripts (developer tools, tests); called whether or not the scripts listen.</summary>
    public static event Action<string, object?>? Sent;

    /// <summary>Calls the receiver with the name alone; nothing happens (nothing is queued) while it is empty.</summary>
    public static void SendNotification(string notificationName)
    {
        Sent?.Invoke(notificationName, null);
        if (LuaRef.IsPresent(fnNotification)) fnNotification!.Call(notificationName);
    }

    public static void SendNotification(string notificationName, object? body)
    {
        Sent?.Invoke(notificationName, body);
        if (LuaRef.IsPresent(fnNotification)) fnNotification!.Call(notificationName, body);
    }

    public static void SendNotification(string notificationName, object? body, string? type)
    {
        Sent?.Invoke(notificationName, body);
        if (LuaRef.IsPresent(fnNotification)) fnNotification!.Call(notificationName, body, type);
    }
}
