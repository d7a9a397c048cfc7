namespace Engine;

/// <summary>What the client asks of the device: the graphics API's version text and the processor's clock and model.</summary>
public static class SystemInfo
{
    /// <summary>The graphics device's version text (the Raylib backend draws through OpenGL 3.3).</summary>
    public static string graphicsDeviceVersion = "OpenGL 3.3";
    /// <summary>The processor's highest clock rate in MHz, 0 when unknown.</summary>
    public static int processorFrequency = ReadCpuInfo("cpu MHz", out _);
    public static string processorType = ReadModel();
    public static bool supportsRenderTextures = true;
    public static bool supportsImageEffects = true;
    /// <summary>The backend draws every renderer on its own.</summary>
    public static bool supportsInstancing = false;
    public static string deviceModel = Environment.MachineName;
    public static string deviceName = Environment.MachineName;
    public static string deviceType = "Desktop";
    public static string operatingSystem = Environment.OSVersion.ToString();
    public static int systemMemorySize = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 1048576);
    /// <summary>The graphics device: name, interface, memory in MB, ids and vendor (the windowed backend fills what its driver tells).</summary>
    public static string graphicsDeviceName = "none";
    public static string graphicsDeviceType = "Null";
    public static int graphicsMemorySize;
    public static int graphicsDeviceID, graphicsDeviceVendorID;
    public static string graphicsDeviceVendor = "";
    /// <summary>A stable id of this machine (a digest of its machine id), empty when it has none.</summary>
    public static string deviceUniqueIdentifier = ReadMachineId();

    static string ReadMachineId()
    {
        try
        {
            if (!File.Exists("/etc/machine-id")) return "";
            var id = File.ReadAllText("/etc/machine-id").Trim();
            return id.Length == 0 ? "" : Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(System.Text.Encoding.UTF8.GetBytes(id))).ToLowerInvariant();
        }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }

    static string ReadModel()
    {
        ReadCpuInfo("model name", out var model);
        return model ?? Environment.GetEnvironmentVariable("PROCESSOR_IDENTIFIER") ?? "unknown";
    }

    /// <summary>The largest numeric value of a /proc/cpuinfo field (and its last text); 0 where there is no such file.</summary>
    static int ReadCpuInfo(string field, out string? text)
    {
        text = null;
        double best = 0;
        try
        {
            if (!File.Exists("/proc/cpuinfo")) return 0;
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
            {
                if (!line.StartsWith(field)) continue;
                int colon = line.IndexOf(':');
                if (colon < 0) continue;
                text = line[(colon + 1)..].Trim();
                if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v))
                    best = Math.Max(best, v);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (int)best;
    }
}
