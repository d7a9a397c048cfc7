using Scripting;

namespace Client;

/// <summary>Notifications to the scripts, through the one receiver the scripts set.</summary>
public static class LuaFacade
{
    /// <summary>The scripts' notification receiver; empty until the scripts set it.</summary>
    public static LuaFunction? fnNotification;

    /// <summary>Calls the receiver with the name alone; nothing happens (nothing is queued) while it is empty.</summary>
    public static void SendNotification(string notificationName)
    {
        if (LuaRef.IsPresent(fnNotification)) fnNotification!.Call(notificationName);
    }

    public static void SendNotification(string notificationName, object? body)
    {
        if (LuaRef.IsPresent(fnNotification)) fnNotification!.Call(notificationName, body);
    }

    public static void SendNotification(string notificationName, object? body, string? type)
    {
        if (LuaRef.IsPresent(fnNotification)) fnNotification!.Call(notificationName, body, type);
    }
}
