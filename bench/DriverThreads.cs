namespace Bench;

/// <summary>
/// CPU time of the GL driver's own threads in this process (Linux): Mesa's software rasteriser ("llvmpipe-N") and its
/// threaded dispatch (":gl" in the name). What the swap waits for shows here, whatever the frame pacing sleeps.
/// </summary>
static class DriverThreads
{
    public readonly record struct Reading(double RasterMs, int RasterThreads, double DispatchMs);

    public static Reading Now()
    {
        double raster = 0, dispatch = 0;
        int threads = 0;
        if (!OperatingSystem.IsLinux()) return default;
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                string comm, stat;
                try { comm = File.ReadAllText(Path.Combine(task, "comm")).Trim(); stat = File.ReadAllText(Path.Combine(task, "stat")); }
                catch (IOException) { continue; }
                bool rast = comm.StartsWith("llvmpipe-", StringComparison.Ordinal), gl = comm.Contains(":gl", StringComparison.Ordinal);
                if (!rast && !gl) continue;
                // utime and stime are the 14th and 15th fields; the name (2nd) may hold spaces, so count from its ')'
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                double ms = (long.Parse(f[11]) + long.Parse(f[12])) * 1000.0 / TicksPerSecond;
                if (rast) { raster += ms; threads++; } else dispatch += ms;
            }
        }
        catch (IOException) { }
        return new Reading(raster, threads, dispatch);
    }

    /// <summary>The driver threads' CPU a frame between two readings.</summary>
    public static string PerFrame(Reading from, Reading to, int frames)
    {
        int f = Math.Max(1, frames);
        return $"rasteriser threads ({to.RasterThreads}) {(to.RasterMs - from.RasterMs) / f:F1} ms CPU a frame, GL dispatch thread {(to.DispatchMs - from.DispatchMs) / f:F1} ms";
    }

    // the kernel's clock ticks of /proc (USER_HZ): 100 on Linux
    const double TicksPerSecond = 100;
}
