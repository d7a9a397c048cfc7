using System.Runtime.InteropServices;

namespace Bench;

/// <summary>CPU time of the calling thread (Linux; elsewhere 0), so a loaded machine's waits are not counted as work.</summary>
static partial class ThreadCpuTime
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long sec, nsec; }

    const int ClockThreadCpuTimeId = 3;

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    static readonly bool available = OperatingSystem.IsLinux();

    /// <summary>Milliseconds of CPU this thread has used.</summary>
    public static double NowMs()
    {
        if (!available || ClockGetTime(ClockThreadCpuTimeId, out var t) != 0) return 0;
        return t.sec * 1000.0 + t.nsec / 1e6;
    }
}
