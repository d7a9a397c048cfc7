namespace Client;

/// <summary>Tells a full disk (or an exhausted quota) from other write failures.</summary>
public static class StorageErrors
{
    /// <summary>The text a download failure carries when the device has no space left.</summary>
    public const string FullPrefix = "storage full: ";

    public static bool IsFull(Exception e)
    {
        if (e is not IOException io) return false;
        // errno on Unix (ENOSPC 28, EDQUOT 122); ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL in an HRESULT on Windows
        int code = io.HResult;
        if (OperatingSystem.IsWindows()) return (code & 0xFFFF) is 0x70 or 0x27;
        return code is 28 or 122 || io.Message.Contains("No space left on device", StringComparison.Ordinal);
    }
}
