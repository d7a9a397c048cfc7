namespace Client;

/// <summary>The platform the client runs on; the bridge is chosen by it.</summary>
public enum RuntimePlatform { WindowsPlayer, LinuxPlayer, OSXPlayer, Android, IPhonePlayer, WebGLPlayer }

public static class PlatformInfo
{
    /// <summary>The desktop system this process runs on.</summary>
    public static RuntimePlatform Desktop =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}
