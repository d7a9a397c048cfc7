/*
 * Forwards messages and exceptions to the engine log behind one shared switch. The overloads
 * taking a context drop it and call the plain ones.
 */
using Engine;

namespace Client;

/// <summary>A log wrapper that writes only while <see cref="isEnabled"/> is set.</summary>
public static class GameDebug
{
    /// <summary>
    /// Starts false, so errors and exceptions are discarded too until something sets it.
    /// </summary>
    public static bool isEnabled;

    /// <summary>
    /// While disabled, ToString is not called on the message; a null message is written as "Null".
    /// </summary>
    public static void Log(object? message) { if (isEnabled) Engine.Log.Info(message?.ToString() ?? "Null"); }
    public static void Log(object? message, object? context) => Log(message);
    public static void LogWarning(object? message) { if (isEnabled) Engine.Log.Warning(message?.ToString() ?? "Null"); }
    public static void LogWarning(object? message, object? context) => LogWarning(message);
    public static void LogError(object? message) { if (isEnabled) Engine.Log.Error(message?.ToString() ?? "Null"); }
    public static void LogError(object? message, object? context) => LogError(message);
    public static void LogException(Exception e) { if (isEnabled) Engine.Log.Exception(e); }
    public static void LogException(Exception e, object? context) => LogException(e);
}
