namespace Client;

/// <summary>Logging switches, all off until the scripts turn them on.</summary>
public static class LogEnableVars
{
    public static bool enableLoadLog;
    public static bool enableNetLog;
    public static bool enableErrorNetLog;
    public static bool enableLuaConfigLog;
    public static bool enableAnimationModule;
    public static bool enableStoryModule;
    /// <summary>Every log level in a shipped build (the launcher's "--log-all"); set before the boot object wakes.</summary>
    public static bool enableAllLogLevels;
}
