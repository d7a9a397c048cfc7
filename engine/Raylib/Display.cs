namespace Engine.Raylib;

/// <summary>Whether a window can open: raylib's InitWindow crashes the process without a display.</summary>
public static class Display
{
    public static bool Available =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Whether GL will be drawn by the CPU: asked for (LIBGL_ALWAYS_SOFTWARE), or on Linux with no GPU device to
    /// draw with (no DRM render node and no NVIDIA device), where Mesa falls back to its software rasteriser.
    /// </summary>
    public static bool SoftwareGl => SoftwareRequested(Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE"))
        || (OperatingSystem.IsLinux() && !HasGpuDevice());

    internal static bool SoftwareRequested(string? value) =>
        value is { Length: > 0 } v && v != "0" && !v.Equals("false", StringComparison.OrdinalIgnoreCase);

    static bool HasGpuDevice()
    {
        try
        {
            return File.Exists("/dev/nvidiactl")
                || (Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }
}
